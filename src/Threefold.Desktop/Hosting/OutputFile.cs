using System.Runtime.InteropServices;

namespace Threefold.Desktop.Hosting;

/// <summary>
/// The files the program writes on request (the test hook's JSON, the screenshot): only regular files, in a folder
/// that already exists, replaced whole by a rename from a fresh file beside them. Never written through a link, into a
/// device or over a folder.
/// </summary>
public static class OutputFile
{
    public enum Kind { Missing, Regular, Directory, Link, Other }

    /// <summary>What is at <paramref name="path"/> itself (a link is not followed).</summary>
    public static Kind KindOf(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget is not null) return Kind.Link;
        if (System.IO.Directory.Exists(path)) return Kind.Directory;
        if (!info.Exists) return Kind.Missing;
        return FileType.IsRegular(path) ?? true ? Kind.Regular : Kind.Other;
    }

    /// <summary>Null when <paramref name="path"/> can take the file, else one line saying why not, naming the flag.</summary>
    public static string? Problem(string flag, string path)
    {
        if (string.IsNullOrWhiteSpace(path)) return $"{flag} takes a file name, not an empty one";
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"{flag} takes a file name, not '{path}'";
        }
        if (Path.EndsInDirectorySeparator(path) || System.IO.Directory.Exists(full)) return $"{flag} takes a file name, not the folder {full}";
        var folder = Path.GetDirectoryName(full);
        if (folder is null) return $"{flag} takes a file name, not '{path}'";
        if (!System.IO.Directory.Exists(folder)) return $"{flag}: there is no folder {folder} (none is made)";
        switch (KindOf(full))
        {
            case Kind.Link: return $"{flag}: {full} is a link; only a regular file is written";
            case Kind.Other: return $"{flag}: {full} is not a regular file (a device or a pipe); only a regular file is written";
        }
        if (!CanCreateIn(folder)) return $"{flag}: cannot write in {folder}";
        return null;
    }

    /// <summary>
    /// Writes the file through <paramref name="write"/> (given a fresh file beside the target) and renames it over the
    /// target, which may only be missing or a regular file. Returns the reason when it did not.
    /// </summary>
    public static string? Replace(string path, Action<string> write, string extension = ".tmp")
    {
        var full = Path.GetFullPath(path);
        switch (KindOf(full))
        {
            case Kind.Missing or Kind.Regular: break;
            default: return $"{full} is no longer a regular file; it is left alone";
        }
        var folder = Path.GetDirectoryName(full)!;
        var temp = Path.Combine(folder, $".{Path.GetFileName(full)}.{Environment.ProcessId}{extension}");
        try
        {
            // Made fresh, so the writer never follows a link or opens a device left under the temporary name.
            if (File.Exists(temp) && KindOf(temp) == Kind.Regular) File.Delete(temp);
            using (new FileStream(temp, FileMode.CreateNew, FileAccess.Write)) { }
            write(temp);
            File.Move(temp, full, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            return e.Message;
        }
    }

    private static bool CanCreateIn(string folder)
    {
        var probe = Path.Combine(folder, $".threefold-probe-{Environment.ProcessId}-{Guid.NewGuid():N}");
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            if (KindOf(path) == Kind.Regular) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A leftover temporary file is harmless; the next write makes its own.
        }
    }

    /// <summary>.NET does not tell a device from a regular file on Unix; Linux's statx does.</summary>
    private static unsafe class FileType
    {
        private const int AtFdCwd = -100;
        private const int AtSymlinkNoFollow = 0x100;
        private const uint StatxType = 0x1;
        private const int ModeOffset = 28;
        private const int TypeMask = 0xF000;
        private const int RegularType = 0x8000;

        [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
        private static extern int Statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte* buffer);

        /// <summary>True for a regular file, false for anything else, null where this cannot be asked.</summary>
        public static bool? IsRegular(string path)
        {
            if (!OperatingSystem.IsLinux()) return null;
            byte* buffer = stackalloc byte[256];
            try
            {
                if (Statx(AtFdCwd, path, AtSymlinkNoFollow, StatxType, buffer) != 0) return null;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                return null;
            }
            var mode = *(ushort*)(buffer + ModeOffset);
            return (mode & TypeMask) == RegularType;
        }
    }
}
