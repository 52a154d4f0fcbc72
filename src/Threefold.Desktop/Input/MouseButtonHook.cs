using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Threefold.Engine.Hosting;

namespace Threefold.Desktop.Input;

/// <summary>
/// Sees every left-button press and release as the window system delivers it, so a click that starts and
/// ends between two frames is not lost (raylib only keeps the last state per frame). The GLFW setter is found
/// through <see cref="GlfwFunctions"/> and raylib's own callback is chained behind ours. Linux x64 only; elsewhere,
/// or if anything does not check out, <see cref="TryInstall"/> says why and the window falls back to
/// <see cref="SampledPointerSource"/>.
/// </summary>
/// <remarks>
/// The native callback is a delegate bound to this instance, turned into a function pointer: GLFW calls
/// straight into the hook that installed it, with no static slot to find it by (and GLFW's window user
/// pointer left alone). The instance keeps the delegate alive for as long as the callback is installed.
/// </remarks>
internal sealed unsafe class MouseButtonHook : IPointerSource
{
    private const int GlfwMouseButtonLeft = 0;
    private const int GlfwPress = 1;
    private const int GlfwRelease = 0;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void ButtonCallback(IntPtr window, int button, int action, int mods);

    private readonly ButtonEdge[] _edges = new ButtonEdge[64];
    private readonly PointerTranslator _translator = new();
    private readonly delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr> _setter;
    private readonly IntPtr _window;
    private readonly ButtonCallback _callback;
    private IntPtr _previous;
    private int _count;
    private bool _installed;

    private MouseButtonHook(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr> setter, IntPtr window)
    {
        _setter = setter;
        _window = window;
        _callback = OnMouseButton;
    }

    public bool SeesEveryChange => _installed;

    /// <summary>Edges recorded since the last read, oldest first.</summary>
    internal ReadOnlySpan<ButtonEdge> Pending => _edges.AsSpan(0, _count);

    public void Read(List<PointerEvent> into)
    {
        _translator.Translate(Pending, Sampled.Position, Sampled.Pressed, Sampled.Released, Sampled.Down, into);
        _count = 0;
    }

    public void Forget()
    {
        _count = 0;
        _translator.Forget();
    }

    /// <summary>Hooks the open window's button callback, or says why it cannot.</summary>
    public static MouseButtonHook? TryInstall(out string reason)
    {
        if (GlfwFunctions.TryFind(["glfwSetMouseButtonCallback"], out reason) is not { } found) return null;
        var window = (IntPtr)Raylib.GetWindowHandle();
        if (window == IntPtr.Zero)
        {
            reason = "no window";
            return null;
        }
        var hook = new MouseButtonHook((delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)found["glfwSetMouseButtonCallback"], window);
        hook.Install();
        return hook;
    }

    private void Install()
    {
        _previous = _setter(_window, Marshal.GetFunctionPointerForDelegate(_callback));
        _installed = true;
    }

    /// <summary>Gives raylib its callback back; call while the window is still open.</summary>
    public void Dispose()
    {
        if (!_installed) return;
        _installed = false;
        _setter(_window, _previous);
        _count = 0;
        GC.KeepAlive(_callback);
    }

    private void OnMouseButton(IntPtr window, int button, int action, int mods)
    {
        try
        {
            if (button == GlfwMouseButtonLeft && (action == GlfwPress || action == GlfwRelease))
            {
                // Cursor events are delivered in order before the button event, so raylib's position is the click's.
                var at = Raylib.GetMousePosition();
                if (_count == _edges.Length)
                {
                    Array.Copy(_edges, 1, _edges, 0, _edges.Length - 1);
                    _count--;
                }
                _edges[_count++] = new ButtonEdge(action == GlfwPress, new Vector2(at.X, at.Y));
            }
            if (_previous != IntPtr.Zero)
                ((delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)_previous)(window, button, action, mods);
        }
        catch
        {
            // Nothing may unwind into native code.
        }
    }
}
