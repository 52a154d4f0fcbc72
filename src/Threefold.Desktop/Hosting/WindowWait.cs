using System.Runtime.InteropServices;
using Raylib_cs;
using Threefold.Desktop.Input;

namespace Threefold.Desktop.Hosting;

/// <summary>
/// Lets the window loop sleep until the window system has something for it: GLFW's wait with a timeout returns at
/// once on a click, a key, a move of the mouse, a resize or a change of focus, and on a wake posted from another
/// thread. It also hears when the window's picture was lost (uncovered without a compositor), so the next frame is
/// drawn even if nothing in it changed. Where GLFW cannot be reached (see <see cref="GlfwFunctions"/>) a wait sleeps
/// for at most one frame, as a paced frame would.
/// </summary>
internal sealed unsafe class WindowWait : IDisposable
{
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void RefreshCallback(IntPtr window);

    private readonly delegate* unmanaged[Cdecl]<double, void> _waitTimeout;
    private readonly delegate* unmanaged[Cdecl]<void> _postEmpty;
    private readonly delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr> _setRefresh;
    private readonly RefreshCallback _refresh;
    private readonly IntPtr _window;
    private IntPtr _previousRefresh;
    private volatile bool _damaged;
    private volatile bool _open = true;
    private bool _installed;

    private WindowWait(Dictionary<string, IntPtr>? glfw, IntPtr window)
    {
        _refresh = OnRefresh;
        _window = window;
        if (glfw is null || window == IntPtr.Zero) return;
        _waitTimeout = (delegate* unmanaged[Cdecl]<double, void>)glfw["glfwWaitEventsTimeout"];
        _postEmpty = (delegate* unmanaged[Cdecl]<void>)glfw["glfwPostEmptyEvent"];
        _setRefresh = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)glfw["glfwSetWindowRefreshCallback"];
        _previousRefresh = _setRefresh(window, Marshal.GetFunctionPointerForDelegate(_refresh));
        _installed = true;
    }

    /// <summary>Why waits fall back to sleeping, or empty when they wake at once.</summary>
    public string Problem { get; private init; } = "";

    /// <summary>Whether a wait returns as soon as an event comes.</summary>
    public bool WakesOnEvents => _waitTimeout != null;

    /// <summary>For the window just opened.</summary>
    public static WindowWait Open()
    {
        var glfw = GlfwFunctions.TryFind(["glfwWaitEventsTimeout", "glfwPostEmptyEvent", "glfwSetWindowRefreshCallback"], out string reason);
        var window = (IntPtr)Raylib.GetWindowHandle();
        return new WindowWait(glfw, window) { Problem = glfw is null ? reason : window == IntPtr.Zero ? "no window" : "" };
    }

    /// <summary>
    /// Sleeps up to <paramref name="seconds"/>, or less when an event comes; the events are handed to raylib as it
    /// takes them, so the next frame reads them. Call on the window's thread, after the frame's input was read.
    /// </summary>
    public void Wait(double seconds, double frameSeconds)
    {
        if (seconds <= 0) return;
        if (_waitTimeout != null)
        {
            _waitTimeout(seconds);
            return;
        }
        Thread.Sleep(TimeSpan.FromSeconds(Math.Min(seconds, frameSeconds)));
    }

    /// <summary>Ends a wait from any thread (work queued for the main thread).</summary>
    public void Wake()
    {
        if (_open && _postEmpty != null) _postEmpty();
    }

    /// <summary>Whether the window's picture was lost since the last call.</summary>
    public bool TakeDamage()
    {
        if (!_damaged) return false;
        _damaged = false;
        return true;
    }

    private void OnRefresh(IntPtr window)
    {
        try
        {
            _damaged = true;
            if (_previousRefresh != IntPtr.Zero) ((delegate* unmanaged[Cdecl]<IntPtr, void>)_previousRefresh)(window);
        }
        catch
        {
            // Nothing may unwind into native code.
        }
    }

    /// <summary>Gives the window its refresh callback back; call while the window is still open.</summary>
    public void Dispose()
    {
        _open = false;
        if (!_installed) return;
        _installed = false;
        _setRefresh(_window, _previousRefresh);
        GC.KeepAlive(_refresh);
    }
}
