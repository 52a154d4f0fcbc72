namespace Threefold.Desktop.Hosting;

/// <summary>A rectangle of the desktop in pixels: a monitor, or a window's inside.</summary>
public readonly record struct ScreenRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;
    public int Bottom => Y + Height;
}

/// <summary>What the window is now: its place and size, whether it is maximised or full screen, or minimised.</summary>
public readonly record struct WindowState(ScreenRect Rect, bool Maximized, bool FullScreen, bool Minimized);

/// <summary>Where a window opens, from a remembered place and size and the monitors there are now.</summary>
public static class WindowPlacement
{
    /// <summary>How much of a window must lie on one monitor to count as on it: enough to take it by its title bar.</summary>
    public const int GrabWidth = 100;
    public const int GrabHeight = 50;

    /// <summary>The smallest side a window is made (the least <c>--size</c> takes).</summary>
    public const int MinSide = 200;

    /// <summary>The monitor that holds enough of <paramref name="window"/> to reach it (the one holding most), or null.</summary>
    public static ScreenRect? MonitorOf(ScreenRect window, IReadOnlyList<ScreenRect> monitors)
    {
        ScreenRect? best = null;
        long bestArea = 0;
        foreach (var m in monitors)
        {
            int w = Math.Min(window.Right, m.Right) - Math.Max(window.X, m.X);
            int h = Math.Min(window.Bottom, m.Bottom) - Math.Max(window.Y, m.Y);
            if (w < Math.Min(GrabWidth, window.Width) || h < Math.Min(GrabHeight, window.Height)) continue;
            long area = (long)w * h;
            if (area > bestArea)
            {
                best = m;
                bestArea = area;
            }
        }
        return best;
    }

    /// <summary>
    /// Where a window of <paramref name="width"/> × <paramref name="height"/> pixels opens: at <paramref name="position"/>
    /// when it lies on a monitor there, otherwise centred on the primary monitor (the first); shrunk, in its own
    /// shape, to fit the monitor it opens on. Null when no monitor is known: the window stays as the system put it.
    /// </summary>
    public static ScreenRect? Place(int width, int height, (int X, int Y)? position, IReadOnlyList<ScreenRect> monitors)
    {
        if (monitors.Count == 0) return null;
        if (position is { } p && MonitorOf(new ScreenRect(p.X, p.Y, width, height), monitors) is { } on)
        {
            var (w, h) = Fit(width, height, on);
            if (w == width && h == height) return new ScreenRect(p.X, p.Y, w, h);
            // Made smaller to fit: it is moved wholly onto its monitor as well.
            return new ScreenRect(Math.Clamp(p.X, on.X, on.Right - w), Math.Clamp(p.Y, on.Y, on.Bottom - h), w, h);
        }
        var primary = monitors[0];
        var (fw, fh) = Fit(width, height, primary);
        return new ScreenRect(primary.X + (primary.Width - fw) / 2, primary.Y + (primary.Height - fh) / 2, fw, fh);
    }

    /// <summary><paramref name="width"/> × <paramref name="height"/>, scaled down in its own shape to fit <paramref name="monitor"/> when larger.</summary>
    public static (int Width, int Height) Fit(int width, int height, ScreenRect monitor)
    {
        if (width <= monitor.Width && height <= monitor.Height) return (width, height);
        var k = Math.Min((double)monitor.Width / width, (double)monitor.Height / height);
        return (Math.Max(MinSide, (int)Math.Floor(width * k)), Math.Max(MinSide, (int)Math.Floor(height * k)));
    }

    /// <summary>A length in the monitor's points as pixels, at <paramref name="pixelsPerPoint"/>.</summary>
    public static int ToPixels(int points, float pixelsPerPoint) => (int)MathF.Round(points * pixelsPerPoint);

    /// <summary>A length in pixels as the monitor's points, at <paramref name="pixelsPerPoint"/>.</summary>
    public static int ToPoints(int pixels, float pixelsPerPoint) => (int)MathF.Round(pixels / pixelsPerPoint);
}
