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
    /// <summary>
    /// Called for every shown frame; for one drawn, after it is drawn and before it is presented, so the back buffer can
    /// be read here. Only frames that show something new are drawn (and the last one of <see cref="MaxFrames"/>); a frame
    /// the window keeps as it was comes with <see cref="HostFrame.Change"/> <see cref="FrameChange.None"/>, and the back
    /// buffer then holds nothing to read.
    /// </summary>
    public Action<HostFrame>? AfterDraw { get; init; }
    /// <summary>Draw and present every shown frame, even one that changes nothing (tests that look at each frame).</summary>
    public bool PresentEveryFrame { get; init; }
    /// <summary>Called before the frame's input is read and the runtime runs, with the number of frames run so far (shown or not).</summary>
    public Action<int>? BeforeFrame { get; init; }
}

/// <summary>
/// One shown frame, as seen by <see cref="RunOptions.AfterDraw"/>; <c>Index</c> counts shown frames from 0, and
/// <c>Change</c> says what was drawn: the 3D pass and the interface, the interface over the 3D picture kept from
/// before, or nothing (the window kept its picture).
/// </summary>
public readonly record struct HostFrame(int Index, RenderList List, MeshPassStats Meshes, UiPassStats Ui, double DrawSeconds, FrameChange Change = FrameChange.Scene);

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
    private readonly DrawnFrame _drawn = new();
    private readonly FramePicture _scene = new();
    private readonly FramePicture _presented = new();

    /// <summary>
    /// The longest a still runtime's window sleeps between frames: work finished on other threads that nobody queued
    /// (and a component that animates without saying so) shows within this, game time moves as at a slow frame rate,
    /// and the music's stream is fed before its playing half runs out (see RaylibAudioBackend.StreamFrames).
    /// </summary>
    public const double MaxStillWait = 0.1;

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
            if (Window.Antialiasing == Antialiasing.EdgeFilter) _edges = new EdgeFilter(options.Window.EdgeFilter);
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

    private bool _redraw;

    /// <summary>The next shown frame is drawn even if it shows nothing new (a screenshot of what is on screen).</summary>
    public void RedrawNext() => _redraw = true;

    /// <summary>The frame-time overlay (F3): fps, frame time, draw calls and triangles.</summary>
    public bool OverlayShown
    {
        get => _overlay.Shown;
        set => _overlay.Shown = value;
    }

    /// <summary>
    /// Draws one frame of <paramref name="list"/> whose 3D part moves: the 3D pass straight into the window, the
    /// interface, and the overlay when shown. Call between BeginDrawing and EndDrawing.
    /// </summary>
    public void DrawFrame(RenderList list, int width, int height) => DrawFrame(list, width, height, FrameChange.Scene);

    /// <inheritdoc cref="DrawFrame(RenderList, int, int, FrameChange, PixelBox)"/>
    public bool DrawFrame(RenderList list, int width, int height, FrameChange change) => DrawFrame(list, width, height, change, new PixelBox(0, 0, width, height));

    /// <summary>
    /// Draws one frame whose difference from the frame drawn last is <paramref name="change"/>. A frame whose 3D part
    /// moves is drawn straight into the window. The first frame whose 3D part is the same as the last one's draws it
    /// once more, smoothed (through the edge filter, when the window uses it), and keeps it; the frames after copy the
    /// kept picture in. The interface is drawn over either; once a frame with the 3D part kept has been presented, the
    /// next such frame starts from it and draws again only <paramref name="damage"/>, where the interface changed.
    /// Returns whether the 3D pass was drawn.
    /// </summary>
    public bool DrawFrame(RenderList list, int width, int height, FrameChange change, PixelBox damage)
    {
        var unchanged = change != FrameChange.Scene;
        bool drewScene;
        // Two copies and a part of the interface pay against the whole of it when the part is under half the window.
        bool part = (long)damage.Width * damage.Height < (long)width * height / 2;
        if (part && unchanged && list.HasScene && _scene.Holds(width, height) && _presented.Holds(width, height))
        {
            // The presented frame is brought up to date where it changed, then copied in whole: one copy out of the
            // window's way, and no read of the window (each costs a software rasteriser a flush).
            _presented.CopyFrom(_scene, damage);
            _presented.BeginDrawing();
            Ui.Draw(list, width, height, damage);
            _presented.EndDrawing();
            _presented.Show();
            drewScene = false;
        }
        else
        {
            if (unchanged && list.HasScene && _scene.Holds(width, height))
            {
                _scene.Show();
                drewScene = false;
            }
            else
            {
                // Edges are smoothed where the eye rests: on a picture that stays. A moving one is not filtered.
                var keep = unchanged && list.HasScene;
                DrawScene(list, width, height, smooth: keep);
                drewScene = true;
                if (keep) _scene.Capture(width, height);
                else _scene.Forget();
            }
            Ui.Draw(list, width, height);
            // A frame over the kept 3D part is the start for the next one; a moving one is not kept (no copy to pay).
            if (unchanged && list.HasScene) _presented.Capture(width, height);
            else _presented.Forget();
        }
        _overlay.Draw(drewScene ? Meshes.LastStats : default, Ui.LastStats);
        return drewScene;
    }

    /// <summary>The next frame whose 3D part is unchanged draws and keeps it again (benchmarks of the smoothing).</summary>
    public void ForgetKeptScene()
    {
        _scene.Forget();
        _presented.Forget();
    }

    private void DrawScene(RenderList list, int width, int height, bool smooth)
    {
        var background = UiRenderer.ToRaylib(list.Background with { A = 1f });
        // A frame with nothing in 3D (the loading overlay) has no edges to smooth.
        if (smooth && _edges is not null && list.HasScene)
        {
            _edges.Begin(width, height, background);
            Meshes.Draw(list, width, height);
            _edges.End(SceneBounds.Of(list, width, height, MeshRenderer.OutlinePixels(width, height) + 4f));
            return;
        }
        Raylib.ClearBackground(background);
        Meshes.Draw(list, width, height);
    }

    /// <summary>
    /// Runs frames until the window is closed, the game asks to quit, or <see cref="RunOptions.MaxFrames"/> frames have
    /// been shown. A frame the runtime is not ready to show (<see cref="IGameRuntime.ReadyToShow"/>) runs but is not
    /// presented; a window opened hidden appears with the first frame that is. A frame that shows nothing new is not
    /// drawn (the window keeps its picture), one whose 3D part is unchanged draws only the interface over the 3D picture
    /// kept, and while the runtime is still (<see cref="IGameRuntime.Motion"/>) the loop sleeps until input comes, the
    /// runtime's next due moment or <see cref="MaxStillWait"/>. Returns the frames shown.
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
        var wait = Window.Waiting;
        runtime.Wake = wait.Wake;
        _drawn.Forget();
        _scene.Forget();
        _presented.Forget();

        try
        {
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
                var motion = runtime.Motion;
                _overlay.Motion(motion);
                var change = _drawn.Compare(_list, width, height);
                var damage = _drawn.Damage;
                // A lost picture, a window not yet on screen, the overlay's new figures and the last frame of a limited
                // run are drawn even when the game shows nothing new.
                bool lost = wait.TakeDamage() || !Window.Visible;
                bool mustDraw = lost || _redraw || hostKeys != HostKeys.None || _overlay.NeedsDrawing || options.PresentEveryFrame
                    || (options.MaxFrames > 0 && shown == options.MaxFrames - 1);
                if (change == FrameChange.None && mustDraw)
                {
                    change = FrameChange.Interface;
                    // Nothing of the game's picture changed: it is copied in whole, and only the overlay drawn again.
                    damage = default;
                }
                if (lost) _presented.Forget();

                if (change != FrameChange.None)
                {
                    _redraw = false;
                    long drawStart = Stopwatch.GetTimestamp();
                    Raylib.BeginDrawing();
                    bool drewScene = DrawFrame(_list, width, height, change, damage);
                    _drawn.Remember(_list, width, height);
                    double drawSeconds = Stopwatch.GetElapsedTime(drawStart).TotalSeconds;
                    var drawn = drewScene ? FrameChange.Scene : FrameChange.Interface;
                    _overlay.Count(now, Stopwatch.GetElapsedTime(workStart).TotalSeconds, drawn);
                    options.AfterDraw?.Invoke(new HostFrame(shown, _list, drewScene ? Meshes.LastStats : default, Ui.LastStats, drawSeconds, drawn));
                    // Shown only now, with its first frame drawn and about to be presented: no empty window in between.
                    Window.Show();
                    Raylib.EndDrawing();
                    shown++;
                    if (_paintIcon is { } paint)
                    {
                        _paintIcon = null;
                        _icon = Task.Run(paint);
                    }
                    continue;
                }

                // Nothing new to show: the window keeps its picture, and a still runtime waits for input or its next due moment.
                _overlay.Count(now, Stopwatch.GetElapsedTime(workStart).TotalSeconds, FrameChange.None);
                options.AfterDraw?.Invoke(new HostFrame(shown, _list, default, default, 0, FrameChange.None));
                shown++;
                Raylib.PollInputEvents();
                if (!options.Paced) continue;
                double spent = clock.Elapsed.TotalSeconds - now;
                if (motion.IsStill) wait.Wait(Math.Min(MaxStillWait, motion.StillFor) - spent, 1.0 / Math.Max(1, rate));
                else if (1.0 / Math.Max(1, rate) - spent is var pause and > 0) Thread.Sleep(TimeSpan.FromSeconds(pause));
            }
            return shown;
        }
        finally
        {
            runtime.Wake = null;
        }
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
        _scene.Dispose();
        _presented.Dispose();
        Ui?.Dispose();
        Meshes?.Dispose();
        Fonts?.Dispose();
        Window.Dispose();
    }
}
