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

    /// <summary>
    /// The check for this process (Linux only; elsewhere there is always a desktop). On success the probe's
    /// own X connection is handed back to be held until the window is open: an X server resets when its
    /// last client leaves, and a window opened during that reset fails.
    /// </summary>
    internal static string? ProblemHere(out IDisposable? held)
    {
        held = null;
        if (!OperatingSystem.IsLinux()) return null;
        XConnection? connection = null;
        string? problem = Problem(Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"),
            display => XConnection.TryOpen(display, out connection));
        held = connection;
        return problem;
    }

    private sealed class XConnection : IDisposable
    {
        private readonly IntPtr _lib;
        private readonly delegate* unmanaged[Cdecl]<void*, int> _close;
        private void* _display;

        private XConnection(IntPtr lib, delegate* unmanaged[Cdecl]<void*, int> close, void* display)
        {
            _lib = lib;
            _close = close;
            _display = display;
        }

        /// <summary>True with an open connection, false when the server does not answer within about a second, null when X11 is not installed.</summary>
        public static bool? TryOpen(string display, out XConnection? connection)
        {
            connection = null;
            if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return null;
            if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close))
            {
                NativeLibrary.Free(lib);
                return null;
            }
            var name = System.Text.Encoding.UTF8.GetBytes(display + "\0");
            fixed (byte* n = name)
            {
                // A server that is resetting (its last client just left) refuses for a moment: ask again.
                for (int attempt = 0; attempt < 10; attempt++)
                {
                    void* d = ((delegate* unmanaged[Cdecl]<byte*, void*>)open)(n);
                    if (d != null)
                    {
                        connection = new XConnection(lib, (delegate* unmanaged[Cdecl]<void*, int>)close, d);
                        return true;
                    }
                    Thread.Sleep(100);
                }
            }
            NativeLibrary.Free(lib);
            return false;
        }

        public void Dispose()
        {
            if (_display == null) return;
            _close(_display);
            _display = null;
            NativeLibrary.Free(_lib);
        }
    }
}
