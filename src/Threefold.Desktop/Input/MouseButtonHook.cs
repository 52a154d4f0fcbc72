using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Threefold.Engine.Hosting;

namespace Threefold.Desktop.Input;

/// <summary>
/// Sees every left-button press and release as the window system delivers it, so a click that starts and
/// ends between two frames is not lost (raylib only keeps the last state per frame). raylib links GLFW
/// statically and does not export it, so the GLFW setter is found through the library's symbol table and
/// raylib's own callback is chained behind ours. Linux x64 only; elsewhere, or if anything does not
/// check out, <see cref="TryInstall"/> says why and the window falls back to <see cref="SampledPointerSource"/>.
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
        reason = "";
        if (!OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture != Architecture.X64)
        {
            reason = "only available on Linux x64";
            return null;
        }
        try
        {
            var handle = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            var initWindow = NativeLibrary.GetExport(handle, "InitWindow");
            if (!FindMapping((ulong)initWindow, out string path, out ulong mappingBase))
            {
                reason = "raylib is not a mapped file";
                return null;
            }
            var symbols = ElfSymbols.FindFunctions(File.ReadAllBytes(path), ["InitWindow", "glfwSetMouseButtonCallback"]);
            if (!symbols.TryGetValue("InitWindow", out ulong initValue) || !symbols.TryGetValue("glfwSetMouseButtonCallback", out ulong setValue))
            {
                reason = "raylib's symbol table has no GLFW button setter";
                return null;
            }
            ulong loadBase = (ulong)initWindow - initValue;
            if (loadBase != mappingBase)
            {
                reason = "raylib's symbol table does not match the loaded library";
                return null;
            }
            var window = (IntPtr)Raylib.GetWindowHandle();
            if (window == IntPtr.Zero)
            {
                reason = "no window";
                return null;
            }
            var hook = new MouseButtonHook((delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)(loadBase + setValue), window);
            hook.Install();
            return hook;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            reason = e.Message;
            return null;
        }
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

    private static bool FindMapping(ulong address, out string path, out ulong mappingBase)
    {
        path = "";
        mappingBase = 0;
        string[] lines;
        try { lines = File.ReadAllLines("/proc/self/maps"); }
        catch (IOException) { return false; }
        foreach (var line in lines)
        {
            if (!TryParseMapping(line, out ulong start, out ulong end, out string file)) continue;
            if (address >= start && address < end) { path = file; break; }
        }
        if (path.Length == 0) return false;
        mappingBase = ulong.MaxValue;
        foreach (var line in lines)
        {
            if (TryParseMapping(line, out ulong start, out _, out string file) && file == path) mappingBase = Math.Min(mappingBase, start);
        }
        return true;
    }

    private static bool TryParseMapping(string line, out ulong start, out ulong end, out string file)
    {
        start = end = 0;
        file = "";
        var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 6) return false;
        int dash = parts[0].IndexOf('-');
        if (dash < 0) return false;
        if (!ulong.TryParse(parts[0].AsSpan(0, dash), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out start)) return false;
        if (!ulong.TryParse(parts[0].AsSpan(dash + 1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out end)) return false;
        file = parts[5].Trim();
        return file.StartsWith('/');
    }
}
