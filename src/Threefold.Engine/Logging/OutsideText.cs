using System.Runtime.InteropServices;
using System.Text;

namespace Threefold.Engine.Logging;

/// <summary>
/// Text that comes from outside the game (file names, paths, file contents, parser and system messages, message
/// texts), made safe to put into one log line.
/// </summary>
public static class OutsideText
{
    public const int MaxLength = 200;

    /// <summary>
    /// <paramref name="text"/> without control characters or line and paragraph breaks (each becomes a space), cut to
    /// <see cref="MaxLength"/> characters, so that it cannot start a log line of its own. Null reads as empty.
    /// </summary>
    public static string ForLog(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var sb = new StringBuilder(Math.Min(text.Length, MaxLength));
        foreach (var c in text)
        {
            if (sb.Length == MaxLength) break;
            // Surrogate halves are kept, except a lone high one that the cut would leave at the end.
            var breaks = char.IsControl(c) || c is '\u2028' or '\u2029' or '\u0085';
            sb.Append(breaks ? ' ' : c);
        }
        if (sb.Length > 0 && char.IsHighSurrogate(sb[^1])) sb.Length--;
        return sb.ToString();
    }

    /// <summary>The file or folder name at the end of <paramref name="path"/>, made safe: where the log must not name the folder.</summary>
    public static string FileName(string? path) => ForLog(Path.GetFileName(path));

    /// <summary>
    /// The kind of <paramref name="failure"/> without its message, which names paths: the exception's type and, for a
    /// system error, the system's short text for it ("IOException (Read-only file system)").
    /// </summary>
    public static string Reason(Exception failure)
    {
        var kind = failure.GetType().Name;
        for (var e = failure; e is not null; e = e.InnerException)
        {
            if (SystemError(e) is not { } code) continue;
            var text = ForLog(Marshal.GetPInvokeErrorMessage(code));
            return text.Length > 0 ? kind + " (" + text + ")" : kind;
        }
        return kind;
    }

    // A file error carries the system's own code: errno on Unix, a Win32 code inside the HRESULT on Windows.
    private static int? SystemError(Exception e)
    {
        if (e is System.ComponentModel.Win32Exception win32) return win32.NativeErrorCode > 0 ? win32.NativeErrorCode : null;
        if (e is not IOException) return null;
        var code = e.HResult;
        if (OperatingSystem.IsWindows()) return unchecked((uint)code) >> 16 == 0x8007 ? code & 0xFFFF : null;
        return code is > 0 and < 4096 ? code : null;
    }
}
