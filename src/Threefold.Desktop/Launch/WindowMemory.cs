using Threefold.Desktop.Hosting;
using Threefold.Engine.Storage;

namespace Threefold.Desktop.Launch;

/// <summary>
/// The window as the settings store keeps it: its place in pixels of the desktop, its size as a window in the
/// monitor's points (so that it means the same on a monitor of another scale), maximised and full screen.
/// </summary>
internal readonly record struct RememberedWindow(int? X, int? Y, int Width, int Height, bool Maximized, bool FullScreen);

/// <summary>
/// Remembers the window across runs: restores it at the start (a place off every monitor opens centred on the
/// primary one), and stores it again once it has been still for a moment after a change, and at the end of the run.
/// Its place and size as a window are kept while it is maximised or full screen, so it comes back to them.
/// </summary>
internal sealed class WindowMemory
{
    public const string XKey = "WindowX";
    public const string YKey = "WindowY";
    public const string WidthKey = "WindowWidth";
    public const string HeightKey = "WindowHeight";
    public const string MaximizedKey = "WindowMaximized";
    public const string FullScreenKey = "WindowFullScreen";

    /// <summary>How long the window must stay as it is before it is stored: a drag or a resize writes once, at its end.</summary>
    public const double CalmSeconds = 1.0;

    /// <summary>Further off the desktop's origin than this no place is taken as a real one.</summary>
    private const int PositionLimit = 100_000;
    private const int SizeLimit = 8000;

    private readonly PrefsStore _prefs;
    private RememberedWindow? _stored;
    private RememberedWindow? _pending;
    private double _changedAt;
    private ScreenRect? _normal;

    public WindowMemory(PrefsStore prefs)
    {
        _prefs = prefs;
        Stored = _stored = Read(prefs);
    }

    /// <summary>What the store held at the start, or null when it held no usable window.</summary>
    public RememberedWindow? Stored { get; }

    private static RememberedWindow? Read(PrefsStore prefs)
    {
        if (!prefs.HasKey(WidthKey) || !prefs.HasKey(HeightKey)) return null;
        int w = prefs.GetInt(WidthKey, 0, WindowPlacement.MinSide, SizeLimit), h = prefs.GetInt(HeightKey, 0, WindowPlacement.MinSide, SizeLimit);
        if (w == 0 || h == 0) return null;
        // Without a place the window opens centred.
        var placed = prefs.HasKey(XKey) && prefs.HasKey(YKey);
        return new RememberedWindow(
            placed ? prefs.GetInt(XKey, 0, -PositionLimit, PositionLimit) : null, placed ? prefs.GetInt(YKey, 0, -PositionLimit, PositionLimit) : null, w, h,
            prefs.GetInt(MaximizedKey, 0, 0, 1) == 1, prefs.GetInt(FullScreenKey, 0, 0, 1) == 1);
    }

    /// <summary>
    /// Where a window with nothing remembered (<paramref name="width"/> × <paramref name="height"/> points), or the
    /// remembered one, opens now; and whether it then goes maximised and full screen.
    /// </summary>
    public (ScreenRect? Rect, bool Maximized, bool FullScreen) Plan(int width, int height, float pixelsPerPoint, IReadOnlyList<ScreenRect> monitors)
    {
        var saved = _stored;
        int w = WindowPlacement.ToPixels(saved?.Width ?? width, pixelsPerPoint), h = WindowPlacement.ToPixels(saved?.Height ?? height, pixelsPerPoint);
        (int, int)? at = saved is { X: { } x, Y: { } y } ? (x, y) : null;
        var rect = WindowPlacement.Place(w, h, at, monitors);
        _normal = rect;
        return (rect, saved?.Maximized ?? false, saved?.FullScreen ?? false);
    }

    /// <summary>
    /// Looks at the window as it is at <paramref name="seconds"/> (a clock of the run's own): a change is stored once
    /// the window has kept it for <see cref="CalmSeconds"/>. True when it stored one.
    /// </summary>
    public bool Observe(WindowState now, float pixelsPerPoint, double seconds)
    {
        if (Wanted(now, pixelsPerPoint) is not { } wanted) return false;
        if (wanted != _pending)
        {
            _pending = wanted;
            _changedAt = seconds;
            return false;
        }
        if (IsStored(wanted) || seconds - _changedAt < CalmSeconds) return false;
        Write(wanted);
        return true;
    }

    /// <summary>Stores the window as it is now, at the end of the run, if it differs from what is stored.</summary>
    public void Save(WindowState now, float pixelsPerPoint)
    {
        if (Wanted(now, pixelsPerPoint) is { } wanted && !IsStored(wanted)) Write(wanted);
    }

    /// <summary>What the store holds already (a reset of the settings may have taken it since).</summary>
    private bool IsStored(RememberedWindow wanted) => wanted == _stored && _prefs.HasKey(WidthKey);

    private RememberedWindow? Wanted(WindowState now, float pixelsPerPoint)
    {
        // A minimised window's place and size are the system's business, not the player's choice: the last seen stands.
        if (now.Minimized) return _pending;
        if (!now.Maximized && !now.FullScreen && now.Rect.Width > 0 && now.Rect.Height > 0) _normal = now.Rect;
        if (_normal is not { } n) return null;
        return new RememberedWindow(n.X, n.Y,
            Math.Clamp(WindowPlacement.ToPoints(n.Width, pixelsPerPoint), WindowPlacement.MinSide, SizeLimit),
            Math.Clamp(WindowPlacement.ToPoints(n.Height, pixelsPerPoint), WindowPlacement.MinSide, SizeLimit),
            now.Maximized, now.FullScreen);
    }

    private void Write(RememberedWindow w)
    {
        _prefs.SetInt(XKey, Math.Clamp(w.X ?? 0, -PositionLimit, PositionLimit));
        _prefs.SetInt(YKey, Math.Clamp(w.Y ?? 0, -PositionLimit, PositionLimit));
        _prefs.SetInt(WidthKey, w.Width);
        _prefs.SetInt(HeightKey, w.Height);
        _prefs.SetInt(MaximizedKey, w.Maximized ? 1 : 0);
        _prefs.SetInt(FullScreenKey, w.FullScreen ? 1 : 0);
        _stored = w;
    }
}
