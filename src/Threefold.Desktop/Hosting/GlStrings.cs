using System.Runtime.InteropServices;

namespace Threefold.Desktop.Hosting;

/// <summary>The current OpenGL context's renderer and version strings, asked of the system's GL library.</summary>
internal static unsafe class GlStrings
{
    private const uint Renderer = 0x1F01;
    private const uint Version = 0x1F02;

    /// <summary>"renderer, version", or why it is not known. Call on the thread whose context is current.</summary>
    public static string Describe()
    {
        string[] candidates = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var name in candidates)
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            if (!NativeLibrary.TryGetExport(lib, "glGetString", out var fn)) continue;
            var getString = (delegate* unmanaged<uint, byte*>)fn;
            var renderer = Marshal.PtrToStringUTF8((IntPtr)getString(Renderer));
            var version = Marshal.PtrToStringUTF8((IntPtr)getString(Version));
            if (renderer is null && version is null) return "unknown (no current context)";
            return $"{renderer ?? "unknown renderer"}, {version ?? "unknown version"}";
        }
        return "unknown (no GL library found)";
    }
}
