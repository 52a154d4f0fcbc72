using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

namespace Threefold.Desktop.Hosting;

/// <summary>
/// Keeps raylib's console output to its warnings and errors, one prefixed line each. Messages are
/// formatted by the C library's vsnprintf; where that cannot be found raylib prints them itself.
/// </summary>
internal static unsafe class RaylibLog
{
    private static Action<string> _sink = Console.Error.WriteLine;
    private static delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, void*, int> _vsnprintf;
    private static bool _installed;

    public static void Install(Action<string>? sink)
    {
        if (sink is not null) _sink = sink;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (_installed) return;
        if (!TryResolveFormatter()) return;
        Raylib.SetTraceLogCallback(&OnLog);
        _installed = true;
    }

    private static bool TryResolveFormatter()
    {
        string[] candidates = OperatingSystem.IsWindows() ? ["msvcrt.dll", "ucrtbase.dll"]
            : OperatingSystem.IsMacOS() ? ["/usr/lib/libSystem.dylib"]
            : ["libc.so.6", "libc"];
        foreach (var name in candidates)
        {
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "vsnprintf", out var fn))
            {
                _vsnprintf = (delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, void*, int>)fn;
                return true;
            }
        }
        return false;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnLog(int level, sbyte* text, sbyte* args)
    {
        try
        {
            const int size = 1024;
            byte* buffer = stackalloc byte[size];
            // va_list is consumed by one formatting call, so format once into a fixed buffer.
            int n = _vsnprintf(buffer, size, text, args);
            if (n < 0) return;
            int length = Math.Min(n, size - 1);
            string message = Encoding.UTF8.GetString(buffer, length).Replace('\n', ' ').TrimEnd();
            string tag = (TraceLogLevel)level switch
            {
                TraceLogLevel.Error => "error",
                TraceLogLevel.Fatal => "fatal",
                TraceLogLevel.Warning => "warning",
                _ => "info",
            };
            _sink($"raylib {tag}: {message}");
        }
        catch
        {
            // Nothing may unwind into native code.
        }
    }
}
