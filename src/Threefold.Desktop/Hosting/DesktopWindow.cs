using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Threefold.Desktop.Input;
using Threefold.Engine.Logging;
using Sprite = Threefold.Engine.Rendering.Sprite;

namespace Threefold.Desktop.Hosting;

public sealed record DesktopWindowOptions
{
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public string Title { get; init; } = "Threefold";
    /// <summary>How edges are smoothed; the edge filter needs no multisampled window.</summary>
    public Antialiasing Antialiasing { get; init; } = Antialiasing.EdgeFilter;
    /// <summary>How the edge filter runs, when it is the way (the benchmark compares others).</summary>
    public Rendering.EdgeFilterWay EdgeFilter { get; init; } = Rendering.EdgeFilterWay.Default;
    /// <summary>Open out of sight; <see cref="DesktopHost.Run"/> shows it with the first frame its runtime is ready to show.</summary>
    public bool StartHidden { get; init; } = true;
    /// <summary>Where raylib's warnings and the host's own notices go, one line each.</summary>
    public Action<string>? Log { get; init; }
}

/// <summary>
/// How the window smooths the edges of the 3D pass. Measured on a software rasteriser on the settled board
/// (bench antialiasing), four samples a pixel cost every frame about half again; the edge filter, a pass as dear as a
/// quarter of the frame, is paid once each time the scene comes to rest, on the picture the window keeps.
/// </summary>
public enum Antialiasing
{
    None,
    /// <summary>
    /// A filter pass over the 3D picture kept while the scene is still (<see cref="Rendering.EdgeFilter"/>); frames
    /// whose 3D part moves are drawn straight into the window.
    /// </summary>
    EdgeFilter,
    /// <summary>Four samples a pixel (the window's multisampling hint).</summary>
    Msaa4,
}

/// <summary>
/// The one raylib window of the process: opening it (or failing with <see cref="DisplayUnavailableException"/>),
/// full screen, size and focus, the mouse, and closing it.
/// </summary>
public sealed class DesktopWindow : IDisposable
{
    private static DesktopWindow? _open;
    private static bool s_multisampled;
    private readonly Action<string> _log;
    private bool _closed;

    private DesktopWindow(Action<string> log, IPointerSource pointer, string graphics, WindowWait wait)
    {
        _log = log;
        Pointer = pointer;
        Graphics = graphics;
        Waiting = wait;
    }

    /// <summary>Sleeping until the window system has something for the loop.</summary>
    internal WindowWait Waiting { get; }

    /// <summary>The OpenGL renderer and version the window draws with, for the log.</summary>
    public string Graphics { get; }

    /// <summary>The mouse, read once a frame; the window made it and closes it.</summary>
    public IPointerSource Pointer { get; }

    /// <summary>True when every button change is seen, so clicks shorter than a frame are kept.</summary>
    public bool ButtonHookActive => Pointer.SeesEveryChange;

    public Action<string> Log => _log;

    public Antialiasing Antialiasing { get; private init; }

    /// <summary>Opens the window. Throws <see cref="DisplayUnavailableException"/> when there is nothing to show it on.</summary>
    public static DesktopWindow Open(DesktopWindowOptions? options = null)
    {
        options ??= new DesktopWindowOptions();
        var log = options.Log ?? Console.Error.WriteLine;
        if (_open is not null) throw new InvalidOperationException("a window is already open in this process");

        // raylib takes the whole process down when GLFW cannot reach the display, so look first.
        if (DisplayProbe.ProblemHere(out var held) is { } problem) throw new DisplayUnavailableException(problem);

        RaylibLog.Install(log);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow;
        if (options.Antialiasing == Antialiasing.Msaa4) flags |= ConfigFlags.Msaa4xHint;
        // raylib adds flags to the ones set before and keeps them: once one window of the process asked for four
        // samples, every later one has them, and smooths its edges that way.
        var antialiasing = s_multisampled ? Antialiasing.Msaa4 : options.Antialiasing;
        s_multisampled |= antialiasing == Antialiasing.Msaa4;
        if (options.StartHidden) flags |= ConfigFlags.HiddenWindow;
        Raylib.SetConfigFlags(flags);
        using (held) Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib.IsWindowReady())
        {
            string where = Environment.GetEnvironmentVariable("DISPLAY") ?? "the desktop";
            throw new DisplayUnavailableException($"could not open an OpenGL 3.3 window on {where}");
        }
        // The game decides what Escape means; only the window's close button quits.
        Raylib.SetExitKey(KeyboardKey.Null);

        IPointerSource? pointer = MouseButtonHook.TryInstall(out string reason);
        if (pointer is null)
        {
            log($"input: clicks shorter than a frame may be missed ({reason})");
            pointer = new SampledPointerSource();
        }
        var wait = WindowWait.Open();
        if (wait.Problem.Length > 0) log($"window: a still frame waits a whole frame for input ({wait.Problem})");
        var window = new DesktopWindow(log, pointer, GlStrings.Describe(), wait) { Antialiasing = antialiasing };
        _open = window;
        return window;
    }

    public int Width => Raylib.GetScreenWidth();
    public int Height => Raylib.GetScreenHeight();
    public bool CloseRequested => Raylib.WindowShouldClose();
    public bool Focused => Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();
    public Vector2 Position => Raylib.GetWindowPosition();
    public bool Visible => !Raylib.IsWindowHidden();

    /// <summary>Brings a window opened out of sight onto the screen.</summary>
    public void Show()
    {
        if (Visible) return;
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        _focusAsks = FocusAskFrames;
    }

    // A window manager gives a new window the focus; without one (a bare X server) the ask made as the window maps can
    // come before the map is done and be lost, so it is asked again for a few frames until the window has it once.
    private const int FocusAskFrames = 30;
    private int _focusAsks;

    /// <summary>Once a frame: asks for the focus again while a window just shown has never had it.</summary>
    public void TakeFocusOnShow()
    {
        if (_focusAsks <= 0) return;
        if (Raylib.IsWindowFocused())
        {
            _focusAsks = 0;
            return;
        }
        _focusAsks--;
        Raylib.SetWindowFocused();
    }

    /// <summary>
    /// Gives the window its icon, one picture per size (RGBA): the window manager picks the nearest for the title bar,
    /// the task bar and the switcher. macOS windows have no icon of their own (the Dock shows the bundle's), and GLFW
    /// would only complain there.
    /// </summary>
    public unsafe void SetIcon(IReadOnlyList<Sprite> sizes)
    {
        if (sizes.Count == 0 || OperatingSystem.IsMacOS()) return;
        var pins = new GCHandle[sizes.Count];
        var images = new Image[sizes.Count];
        try
        {
            for (int i = 0; i < sizes.Count; i++)
            {
                pins[i] = GCHandle.Alloc(sizes[i].Rgba, GCHandleType.Pinned);
                images[i] = new Image
                {
                    Data = (void*)pins[i].AddrOfPinnedObject(), Width = sizes[i].Width, Height = sizes[i].Height, Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
            }
            // GLFW copies the pixels into the window's property before this returns.
            fixed (Image* first = images) Raylib.SetWindowIcons(first, images.Length);
        }
        finally
        {
            foreach (var pin in pins)
                if (pin.IsAllocated) pin.Free();
        }
    }

    /// <summary>Borderless full screen on the current monitor, or back to the window it came from.</summary>
    public void ToggleFullScreen() => Raylib.ToggleBorderlessWindowed();

    public bool FullScreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();

    public bool Maximized => Raylib.IsWindowMaximized();

    /// <summary>Where the window is and how: read once in a while to remember it.</summary>
    public WindowState State
    {
        get
        {
            var p = Raylib.GetWindowPosition();
            return new WindowState(new ScreenRect((int)p.X, (int)p.Y, Width, Height), Maximized, FullScreen, Raylib.IsWindowMinimized());
        }
    }

    /// <summary>
    /// Pixels to one of the monitor's points (2 on a monitor set to 200 %), for sizes meant the same on every monitor.
    /// On macOS a window is measured in points already, so there it is 1.
    /// </summary>
    public float PixelsPerPoint
    {
        get
        {
            if (OperatingSystem.IsMacOS()) return 1f;
            var scale = Raylib.GetWindowScaleDPI().X;
            return float.IsFinite(scale) ? Math.Clamp(scale, 0.5f, 4f) : 1f;
        }
    }

    /// <summary>The monitors' rectangles on the desktop, the primary first.</summary>
    public List<ScreenRect> Monitors()
    {
        var count = Raylib.GetMonitorCount();
        var monitors = new List<ScreenRect>(count);
        for (int i = 0; i < count; i++)
        {
            var p = Raylib.GetMonitorPosition(i);
            int w = Raylib.GetMonitorWidth(i), h = Raylib.GetMonitorHeight(i);
            if (w > 0 && h > 0) monitors.Add(new ScreenRect((int)p.X, (int)p.Y, w, h));
        }
        return monitors;
    }

    /// <summary>Gives the window its place and size (before it is shown, it appears there).</summary>
    public void Place(ScreenRect rect)
    {
        Raylib.SetWindowSize(rect.Width, rect.Height);
        Raylib.SetWindowPosition(rect.X, rect.Y);
    }

    public void Maximize() => Raylib.MaximizeWindow();

    /// <summary>
    /// Writes what is on screen now (call after drawing, before the frame ends) to a PNG file: only ever a regular
    /// file, in a folder that exists, replaced whole. False (with a log line) when it could not.
    /// </summary>
    public bool SaveScreenshot(string path)
    {
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var problem = OutputFile.Replace(path, temp =>
            {
                if (!Raylib.ExportImage(image, temp)) throw new IOException("the picture could not be encoded");
            }, ".tmp.png");
            if (problem is null) return true;
            _log($"screenshot: could not write {OutsideText.ForLog(path)}: {OutsideText.ForLog(problem)}");
            return false;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Copies what is drawn so far this frame (call before the frame ends); for tests and tools.</summary>
    public unsafe ScreenCapture Capture()
    {
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var pixels = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels);
            return new ScreenCapture(image.Width, image.Height, pixels);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        Waiting.Dispose();
        Pointer.Dispose();
        Raylib.CloseWindow();
        Rendering.Geometry.ForgetContext();
        _open = null;
    }
}

/// <summary>RGBA8 pixels of the window, rows top to bottom.</summary>
public sealed class ScreenCapture(int width, int height, byte[] rgba)
{
    public int Width { get; } = width;
    public int Height { get; } = height;
    public byte[] Rgba { get; } = rgba;

    public (byte R, byte G, byte B, byte A) Pixel(int x, int y)
    {
        int o = (y * Width + x) * 4;
        return (Rgba[o], Rgba[o + 1], Rgba[o + 2], Rgba[o + 3]);
    }
}
