using System.Runtime.InteropServices;

namespace Threefold.Desktop.Hosting;

/// <summary>
/// Decides, before raylib is asked, whether a window can be opened: raylib's Linux build speaks X11 only
/// and crashes the process when GLFW cannot reach the display, so the host looks first.
/// </summary>
public static unsafe class DisplayProbe
{
    /// <summary>Null when a window can be tried, otherwise the one-line reason it cannot.</summary>
    /// <param name="display">DISPLAY.</param>
    /// <param name="wayland">WAYLAND_DISPLAY.</param>
    /// <param name="canConnect">Tries the X display: true or false, or null when that cannot be tested here.</param>
    public static string? Problem(string? display, string? wayland, Func<string, bool?> canConnect)
    {
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(wayland)
                ? "no display: DISPLAY is not set (run in a desktop session or under xvfb-run)"
                : "no X display: DISPLAY is not set and this build needs X11 (enable XWayland)";
        }
        return canConnect(display) == false ? $"cannot connect to the X display {display}" : null;
    }

    /// <summary>The check for this process on Linux; elsewhere there is always a desktop.</summary>
    public static string? ProblemHere() =>
        !OperatingSystem.IsLinux()
            ? null
            : Problem(Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"), CanConnectX11);

    private static bool? CanConnectX11(string display)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return null;
        try
        {
            if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close)) return null;
            var name = System.Text.Encoding.UTF8.GetBytes(display + "\0");
            fixed (byte* n = name)
            {
                void* connection = ((delegate* unmanaged[Cdecl]<byte*, void*>)open)(n);
                if (connection == null) return false;
                ((delegate* unmanaged[Cdecl]<void*, int>)close)(connection);
                return true;
            }
        }
        finally
        {
            NativeLibrary.Free(lib);
        }
    }
}
