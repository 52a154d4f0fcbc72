/*
 * Turns GLFW routine names into callable addresses by working out where the raylib library file
 * sits in memory. TryFind takes the live address of one exported function, has FindMapping look up
 * the file and lowest address mapped around it, and reads that file's symbols through ElfSymbols.
 * The export's live address minus its symbol value gives the load base, which is added to each
 * wanted symbol's value. Failures it foresees come back as null plus a reason, so callers can fall
 * back.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Threefold.Desktop.Input;

/// <summary>
/// GLFW routines inside the loaded raylib library. raylib links GLFW statically and does not export it, so they are
/// found through the library's symbol table, checked against where the library is mapped. Linux x64 only; elsewhere,
/// or if anything does not check out, <see cref="TryFind"/> says why.
/// </summary>
internal static class GlfwFunctions
{
    /// <summary>The addresses of <paramref name="names"/> in the loaded raylib, or null with the reason.</summary>
    public static Dictionary<string, IntPtr>? TryFind(IReadOnlyCollection<string> names, out string reason)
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
            // InitWindow is the anchor: it is exported, so its live address is known, and its
            // symbol value shows how far the file was shifted when loaded.
            var wanted = new List<string>(names) { "InitWindow" };
            var symbols = ElfSymbols.FindFunctions(File.ReadAllBytes(path), wanted);
            if (!symbols.TryGetValue("InitWindow", out ulong initValue))
            {
                reason = "raylib's symbol table has no InitWindow";
                return null;
            }
            // For example, a live address of 0x7f0000012340 and a symbol value of 0x12340 give a
            // base of 0x7f0000000000. The lowest mapping must start exactly there, or the computed
            // pointers would land on the wrong code.
            ulong loadBase = (ulong)initWindow - initValue;
            if (loadBase != mappingBase)
            {
                reason = "raylib's symbol table does not match the loaded library";
                return null;
            }
            var found = new Dictionary<string, IntPtr>(StringComparer.Ordinal);
            // All or nothing: one missing name fails the whole lookup, so callers can index the
            // result by any name they asked for.
            foreach (var name in names)
            {
                if (!symbols.TryGetValue(name, out ulong value))
                {
                    reason = $"raylib's symbol table has no {name}";
                    return null;
                }
                found[name] = (IntPtr)(loadBase + value);
            }
            return found;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            reason = e.Message;
            return null;
        }
    }

    /// <summary>
    /// Works in two passes, because a library is mapped as several segments: the first finds the
    /// file whose range holds the address (end excluded), the second takes the lowest start among
    /// that file's segments.
    /// </summary>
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

    /// <summary>
    /// Expects lines such as "7f10a000-7f10b000 r-xp 00001000 08:01 42 /usr/lib/x.so". The limit of
    /// six parts keeps a path with spaces whole. Anonymous mappings have no sixth part, and names
    /// like [stack] fail the slash test.
    /// </summary>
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
