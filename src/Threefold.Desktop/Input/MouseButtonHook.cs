using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Threefold.Desktop.Input;

/// <summary>
/// Sees every left-button press and release as the window system delivers it, so a click that starts and
/// ends between two frames is not lost (raylib only keeps the last state per frame). raylib links GLFW
/// statically and does not export it, so the GLFW setter is found through the library's symbol table and
/// raylib's own callback is chained behind ours. Linux x64 only; elsewhere, or if anything does not
/// check out, <see cref="TryInstall"/> says why and the host falls back to sampled state.
/// </summary>
internal static unsafe class MouseButtonHook
{
    private const int GlfwMouseButtonLeft = 0;
    private const int GlfwPress = 1;
    private const int GlfwRelease = 0;

    private static delegate* unmanaged[Cdecl]<void*, int, int, int, void> _previous;
    private static readonly ButtonEdge[] Edges = new ButtonEdge[64];
    private static int _count;
    private static bool _installed;

    public static bool Installed => _installed;

    /// <summary>Edges recorded since the last <see cref="Clear"/>, oldest first.</summary>
    public static ReadOnlySpan<ButtonEdge> Pending => Edges.AsSpan(0, _count);

    public static void Clear() => _count = 0;

    public static bool TryInstall(out string reason)
    {
        reason = "";
        if (_installed) return true;
        if (!OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture != Architecture.X64)
        {
            reason = "only available on Linux x64";
            return false;
        }
        try
        {
            var handle = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            var initWindow = NativeLibrary.GetExport(handle, "InitWindow");
            if (!FindMapping((ulong)initWindow, out string path, out ulong mappingBase))
            {
                reason = "raylib is not a mapped file";
                return false;
            }
            var symbols = ElfSymbols.FindFunctions(File.ReadAllBytes(path), ["InitWindow", "glfwSetMouseButtonCallback"]);
            if (!symbols.TryGetValue("InitWindow", out ulong initValue) || !symbols.TryGetValue("glfwSetMouseButtonCallback", out ulong setValue))
            {
                reason = "raylib's symbol table has no GLFW button setter";
                return false;
            }
            ulong loadBase = (ulong)initWindow - initValue;
            if (loadBase != mappingBase)
            {
                reason = "raylib's symbol table does not match the loaded library";
                return false;
            }
            var setter = (delegate* unmanaged[Cdecl]<void*, delegate* unmanaged[Cdecl]<void*, int, int, int, void>, delegate* unmanaged[Cdecl]<void*, int, int, int, void>>)(loadBase + setValue);
            void* window = Raylib.GetWindowHandle();
            if (window == null)
            {
                reason = "no window";
                return false;
            }
            _previous = setter(window, &OnMouseButton);
            _count = 0;
            _installed = true;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            reason = e.Message;
            return false;
        }
    }

    /// <summary>The window is gone; raylib's callback went with it.</summary>
    public static void Forget()
    {
        _installed = false;
        _previous = null;
        _count = 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouseButton(void* window, int button, int action, int mods)
    {
        try
        {
            if (button == GlfwMouseButtonLeft && (action == GlfwPress || action == GlfwRelease))
            {
                // Cursor events are delivered in order before the button event, so raylib's position is the click's.
                var at = Raylib.GetMousePosition();
                if (_count == Edges.Length)
                {
                    Array.Copy(Edges, 1, Edges, 0, Edges.Length - 1);
                    _count--;
                }
                Edges[_count++] = new ButtonEdge(action == GlfwPress, new Vector2(at.X, at.Y));
            }
        }
        catch
        {
            // Nothing may unwind into native code.
        }
        if (_previous != null) _previous(window, button, action, mods);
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
