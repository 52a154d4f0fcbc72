using MeshRenderer = Threefold.Desktop.Rendering.MeshRenderer;
using System.Diagnostics;
using Raylib_cs;
using Threefold.Desktop.Audio;
using Threefold.Desktop.Input;
using Threefold.Desktop.Rendering;
using Threefold.Engine.Audio;
using Threefold.Engine.Hosting;
using Threefold.Engine.Input;
using Threefold.Engine.Rendering;

namespace Threefold.Desktop.Hosting;

public sealed record DesktopHostOptions
{
    public DesktopWindowOptions Window { get; init; } = new();
    /// <summary>Open the audio device (otherwise <see cref="DesktopHost.AudioBackend"/> is a silent recorder).</summary>
    public bool Audio { get; init; } = true;
    /// <summary>Fonts to draw with; null asks fontconfig.</summary>
    public FontChoice? Fonts { get; init; }
    /// <summary>Texts whose every character the font atlases hold (the game's text tables), beside Latin-1 and Latin Extended-A.</summary>
    public IEnumerable<string>? Texts { get; init; }
}

/// <summary>Knobs for one <see cref="DesktopHost.Run"/>, mostly for tools and tests.</summary>
public sealed record RunOptions
{
    /// <summary>Stop after this many shown frames (0 = until the window closes or the game quits).</summary>
    public int MaxFrames { get; init; }
    /// <summary>Hand every frame this much real time instead of the measured time (deterministic captures).</summary>
    public double? FixedDelta { get; init; }
    /// <summary>Wait for the runtime's target frame rate (off for benchmarks).</summary>
    public bool Paced { get; init; } = true;
    /// <summary>Called after a frame is drawn and before it is shown: the back buffer can be read here. Only shown frames are drawn.</summary>
    public Action<HostFrame>? AfterDraw { get; init; }
    /// <summary>Called before the frame's input is read and the runtime runs, with the number of frames run so far (shown or not).</summary>
    public Action<int>? BeforeFrame { get; init; }
}

/// <summary>One drawn frame, as seen by <see cref="RunOptions.AfterDraw"/>; <c>Index</c> counts shown frames from 0.</summary>
public readonly record struct HostFrame(int Index, RenderList List, MeshPassStats Meshes, UiPassStats Ui, double DrawSeconds);

/// <summary>
/// The desktop side of the game: a window, the 3D and interface renderers, text measuring and audio,
/// and the frame loop that drives an <see cref="IGameRuntime"/> through them.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    private readonly RaylibAudioBackend? _audio;
    private readonly List<PointerEvent> _events = new(16);
    private readonly RenderList _list = new();
    private readonly EdgeFilter? _edges;
    private readonly FrameOverlay _overlay = new();
    private readonly NavigationSource _navigation = new();
    private readonly List<NavInput> _navInputs = new(8);
    private Func<IReadOnlyList<Sprite>>? _paintIcon;
    private Task<IReadOnlyList<Sprite>>? _icon;

    /// <exception cref="DisplayUnavailableException">No window can be opened.</exception>
    public DesktopHost(DesktopHostOptions? options = null)
    {
        options ??= new DesktopHostOptions();
        NativeHeap.Tune();
        Window = DesktopWindow.Open(options.Window);
        try
        {
            Fonts = new FontLibrary(options.Fonts ?? FontDiscovery.Discover(), Window.Log, options.Texts);
            Meshes = new MeshRenderer();
            if (Window.Antialiasing == Antialiasing.EdgeFilter) _edges = new EdgeFilter();
            Ui = new UiRenderer(Fonts);
            TextMeasurer = new RaylibTextMeasurer(Fonts);
            if (options.Audio) _audio = new RaylibAudioBackend(Window.Log);
            AudioBackend = (IAudioBackend?)_audio ?? new RecordingAudioBackend();
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public DesktopWindow Window { get; }
    public FontLibrary Fonts { get; } = null!;
    public MeshRenderer Meshes { get; } = null!;
    public UiRenderer Ui { get; } = null!;
    public ITextMeasurer TextMeasurer { get; } = null!;
    public IAudioBackend AudioBackend { get; } = null!;

    /// <summary>
    /// The window's icon: painted on a worker once the first frame is shown (before it, the painting slowed the first
    /// frame), and set in the first frame after it is done (GLFW wants the main thread).
    /// </summary>
    public void UseIcon(Func<IReadOnlyList<Sprite>> paint) => _paintIcon = paint;

    private void ApplyIconWhenPainted()
    {
        if (_icon is not { IsCompleted: true } painting) return;
        _icon = null;
        if (painting.IsCompletedSuccessfully) Window.SetIcon(painting.Result);
        else Window.Log($"window: no icon ({painting.Exception?.GetBaseException().Message ?? "cancelled"})");
    }

    /// <summary>The frame-time overlay (F3): fps, frame time, draw calls and triangles.</summary>
    public bool OverlayShown
    {
        get => _overlay.Shown;
        set => _overlay.Shown = value;
    }

    /// <summary>
    /// Draws one frame of <paramref name="list"/>: the 3D pass (through the edge filter when the window uses it),
    /// the interface, and the overlay when shown. Call between BeginDrawing and EndDrawing.
    /// </summary>
    public void DrawFrame(RenderList list, int width, int height)
    {
        var background = UiRenderer.ToRaylib(list.Background with { A = 1f });
        // A frame with nothing in 3D (the loading overlay) has no edges to smooth and skips the offscreen pass.
        if (_edges is not null && list.HasScene)
        {
            // The filtered copy covers every pixel of the window, so only the offscreen picture is cleared.
            _edges.Begin(width, height, background);
            Meshes.Draw(list, width, height);
            _edges.End();
        }
        else
        {
            Raylib.ClearBackground(background);
            Meshes.Draw(list, width, height);
        }
        Ui.Draw(list, width, height);
        _overlay.Draw(Meshes.LastStats, Ui.LastStats);
    }

    /// <summary>
    /// Runs frames until the window is closed, the game asks to quit, or <see cref="RunOptions.MaxFrames"/> frames have
    /// been shown. A frame the runtime is not ready to show (<see cref="IGameRuntime.ReadyToShow"/>) runs but is not
    /// presented; a window opened hidden appears with the first frame that is. Returns the frames shown.
    /// </summary>
    public int Run(IGameRuntime runtime, RunOptions? options = null)
    {
        options ??= new RunOptions();
        int width = Window.Width, height = Window.Height;
        runtime.SetScreenSize(width, height);
        bool focused = FocusedForRuntime();
        runtime.SetFocused(focused);
        int rate = runtime.TargetFrameRate;
        Raylib.SetTargetFPS(options.Paced ? rate : 0);
        Window.Pointer.Forget();

        var clock = Stopwatch.StartNew();
        double last = -1.0 / Math.Max(1, rate);
        int shown = 0, ran = 0;
        while (!Window.CloseRequested && !runtime.QuitRequested && (options.MaxFrames <= 0 || shown < options.MaxFrames))
        {
            options.BeforeFrame?.Invoke(ran);
            if (_icon is not null) ApplyIconWhenPainted();
            var hostKeys = ReadKeys(runtime);
            if ((hostKeys & HostKeys.FullScreen) != 0) Window.ToggleFullScreen();
            if ((hostKeys & HostKeys.Overlay) != 0) _overlay.Shown = !_overlay.Shown;

            int w = Window.Width, h = Window.Height;
            if ((w != width || h != height) && w > 0 && h > 0)
            {
                width = w;
                height = h;
                runtime.SetScreenSize(w, h);
            }

            Window.TakeFocusOnShow();
            bool f = FocusedForRuntime();
            if (f != focused)
            {
                focused = f;
                // Whatever the button did while away is not the game's: no release is made up, no stale press kept.
                Window.Pointer.Forget();
                _navigation.Forget();
                runtime.SetFocused(f);
            }

            if (focused)
            {
                Window.Pointer.Read(_events);
                var wheel = Raylib.GetMouseWheelMove();
                if (wheel != 0f) _events.Add(new PointerEvent(PointerAction.Wheel, Input.Sampled.Position, wheel));
                foreach (var e in _events) runtime.QueuePointer(e);
                _events.Clear();
            }

            if (runtime.TargetFrameRate != rate)
            {
                rate = runtime.TargetFrameRate;
                if (options.Paced) Raylib.SetTargetFPS(rate);
            }

            double now = clock.Elapsed.TotalSeconds;
            long workStart = Stopwatch.GetTimestamp();
            runtime.RunFrame(options.FixedDelta ?? now - last);
            last = now;
            ran++;
            _audio?.Update();

            if (!runtime.ReadyToShow)
            {
                // Nothing stale reaches the screen: the window keeps what it showed last, or stays out of sight.
                SkipPresent(options.Paced ? rate : 0, clock.Elapsed.TotalSeconds - now);
                continue;
            }

            _list.Clear();
            runtime.FillRenderList(_list);
            long drawStart = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            DrawFrame(_list, width, height);
            double drawSeconds = Stopwatch.GetElapsedTime(drawStart).TotalSeconds;
            _overlay.Count(now, Stopwatch.GetElapsedTime(workStart).TotalSeconds);
            options.AfterDraw?.Invoke(new HostFrame(shown, _list, Meshes.LastStats, Ui.LastStats, drawSeconds));
            // Shown only now, with its first frame drawn and about to be presented: no empty window in between.
            Window.Show();
            Raylib.EndDrawing();
            shown++;
            if (_paintIcon is { } paint)
            {
                _paintIcon = null;
                _icon = Task.Run(paint);
            }
        }
        return shown;
    }

    /// <summary>A window not yet shown counts as focused: the game must run its frames to become ready to show.</summary>
    private bool FocusedForRuntime() => !Window.Visible || Window.Focused;

    /// <summary>What presenting would have done besides presenting: take the window's events and keep the frame pace.</summary>
    private static void SkipPresent(int rate, double spentSeconds)
    {
        Raylib.PollInputEvents();
        if (rate <= 0) return;
        var wait = 1.0 / rate - spentSeconds;
        if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
    }

    [Flags]
    private enum HostKeys { None = 0, FullScreen = 1, Overlay = 2 }

    /// <summary>
    /// Reads raylib's queue of key presses rather than the sampled key state, which loses a tap that is
    /// pressed and released between two frames. F11 and F3 are the host's; the rest go to the game as navigation
    /// inputs, with the repeats of a held focus key and whatever the pads plugged in now do.
    /// </summary>
    private HostKeys ReadKeys(IGameRuntime runtime)
    {
        var keys = HostKeys.None;
        for (int key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            if (key == (int)KeyboardKey.F11) keys |= HostKeys.FullScreen;
            else if (key == (int)KeyboardKey.F3) keys |= HostKeys.Overlay;
            else if (NavigationSource.OfKey(key) is { } input) runtime.QueueNavigation(input);
        }
        _navigation.ReadHeldAndPads(_navInputs);
        foreach (var input in _navInputs) runtime.QueueNavigation(input);
        _navInputs.Clear();
        return keys;
    }

    public void Dispose()
    {
        _audio?.Dispose();
        _edges?.Dispose();
        Ui?.Dispose();
        Meshes?.Dispose();
        Fonts?.Dispose();
        Window.Dispose();
    }
}
