using System.Diagnostics;
using Threefold.Engine.Logging;

namespace Threefold.Engine.Services.Local;

/// <summary>
/// The desktop's pictures: an album is a folder under the user's Pictures folder (<see cref="PicturesFolder"/>). A save
/// never replaces a file (a name already taken becomes "…_1.png", "…_2.png"), never writes outside the album (the
/// names are checked; the album's real folder, every link on the way followed, must lie inside the Pictures folder's
/// real folder; nothing is written through a link), and writes through a temporary file that is moved into place, so
/// an interrupted save never leaves half a picture under the final name. The writing runs on the saver's own thread;
/// completion is reported on the main thread once one is attached. A failure is logged with the file's name and the
/// kind of failure, never a folder.
/// </summary>
public sealed class FolderPictureSaver : IPictureSaver, IDisposable
{
    private readonly Func<string> _pictures;
    private readonly Action<string>? _log;
    private Action<Action>? _main;

    /// <param name="pictures">The Pictures folder, asked for at each save (it is looked up lazily).</param>
    /// <param name="log">Told, in one line, why a save failed.</param>
    public FolderPictureSaver(Func<string> pictures, Func<double>? clock = null, Action<string>? log = null)
    {
        _pictures = pictures;
        _log = log;
        Thread = new ServiceThread("pictures", clock, log);
    }

    /// <summary>Into a fixed folder (tests, <c>THREEFOLD_PICTURES_DIR</c>).</summary>
    public FolderPictureSaver(string pictures, Func<double>? clock = null, Action<string>? log = null) : this(() => pictures, clock, log) { }

    public ServiceThread Thread { get; }

    /// <summary>Completions go through <paramref name="enqueue"/> (the host's main-thread queue) from now on.</summary>
    public void AttachMainThread(Action<Action> enqueue) => _main = enqueue;

    public PicturePermission SaveImageToGallery(byte[] bytes, string album, string fileName, Action<bool, string?> completed)
    {
        Thread.Post(() =>
        {
            string? path = null;
            try
            {
                path = Write(bytes, album, fileName);
            }
            catch (Exception e)
            {
                // The name and the kind of failure only: a system's message names the folder, the user's home in it.
                var why = e is ArgumentException or PictureRefusedException ? OutsideText.ForLog(e.Message) : OutsideText.Reason(e);
                _log?.Invoke($"The picture {OutsideText.FileName(fileName)} could not be saved: {why}");
            }
            Report(completed, path);
        });
        // A desktop asks nobody: whether the folder takes the file is the completion's to say.
        return PicturePermission.Granted;
    }

    private void Report(Action<bool, string?> completed, string? path)
    {
        if (_main is { } main) main(() => completed(path is not null, path));
        else completed(path is not null, path);
    }

    /// <summary>Writes the picture and answers its full path (as seen from the Pictures folder); throws when it cannot.</summary>
    public string Write(byte[] bytes, string album, string fileName)
    {
        if (bytes is null || bytes.Length == 0) throw new ArgumentException("there is nothing to save");
        if (PictureNames.Problem(album) is { } badAlbum) throw new ArgumentException($"the album is refused: {badAlbum}");
        if (PictureNames.Problem(fileName) is { } badName) throw new ArgumentException($"the file is refused: {badName}");
        var root = Path.GetFullPath(_pictures());
        var folder = Path.Combine(root, album);
        if (!Inside(Path.GetFullPath(folder), root)) throw new ArgumentException($"the album {album} lies outside the pictures folder");
        Directory.CreateDirectory(root);
        // The Pictures folder may be a link (the user's own choice): where it leads is the bound the album must keep to.
        var realRoot = RealPath(root) ?? throw new PictureRefusedException("the pictures folder cannot be followed to a folder");
        // Only a name with nothing behind it, not even a dangling link, is made afresh, as a real folder.
        if (!Exists(folder)) Directory.CreateDirectory(folder);
        var real = RealPath(folder) ?? throw new PictureRefusedException($"the album {album} is a loop of links");
        if (!Directory.Exists(real))
            throw new PictureRefusedException(File.Exists(real) ? $"the album {album} is not a folder" : $"the album {album} is a link to nothing");
        if (!Same(real, realRoot) && !Inside(real, realRoot))
            throw new PictureRefusedException($"the album {album} leads outside the pictures folder");
        var stem = Path.GetFileNameWithoutExtension(fileName);
        var extension = Path.GetExtension(fileName);
        var temp = Path.Combine(real, "." + stem + "." + Guid.NewGuid().ToString("N") + ".part");
        try
        {
            // CreateNew: a link already lying at the name is never followed.
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            for (var n = 0; n < 10000; n++)
            {
                var name = n == 0 ? fileName : stem + "_" + n.ToString(System.Globalization.CultureInfo.InvariantCulture) + extension;
                var target = Path.Combine(real, name);
                if (!Inside(Path.GetFullPath(target), real)) throw new ArgumentException($"the file {name} lies outside the album");
                if (Exists(target)) continue;
                try
                {
                    // Never over anything: a file, a folder or a link at the name makes the move fail.
                    File.Move(temp, target, overwrite: false);
                    return Path.Combine(folder, name);
                }
                catch (IOException) when (Exists(target))
                {
                    // Taken between the look and the move: try the next name.
                }
            }
            throw new IOException($"every name for {fileName} in the album is taken");
        }
        finally
        {
            if (File.Exists(temp)) TryDelete(temp);
        }
    }

    /// <summary>Anything at all at <paramref name="path"/>: a file, a folder, or a link, dangling or not.</summary>
    private static bool Exists(string path) => File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget is not null;

    /// <summary>Links a path may pass through before it is taken for a loop (the system's own limit is 40).</summary>
    private const int MaxLinks = 40;

    /// <summary>
    /// Where <paramref name="path"/> really is: every link along it followed, relative targets from the link's own
    /// folder, ".." after a link from where the link led. Null for a loop. A part that does not exist stays as named.
    /// </summary>
    internal static string? RealPath(string path)
    {
        var full = Path.GetFullPath(path);
        var current = Path.GetPathRoot(full)!;
        var pending = new Stack<string>();
        Push(pending, full[current.Length..]);
        var links = 0;
        while (pending.Count > 0)
        {
            var part = pending.Pop();
            if (part is "" or ".") continue;
            if (part == "..")
            {
                current = Path.GetDirectoryName(current) ?? current;
                continue;
            }
            var next = Path.Combine(current, part);
            if (new FileInfo(next).LinkTarget is { } target)
            {
                if (++links > MaxLinks) return null;
                var from = Path.IsPathRooted(target) ? Path.GetPathRoot(target)! : "";
                if (from.Length > 0) current = from;
                Push(pending, target[from.Length..]);
                continue;
            }
            current = next;
        }
        return current;
    }

    private static void Push(Stack<string> pending, string relative)
    {
        var parts = relative.Split(SeparatorChars, StringSplitOptions.RemoveEmptyEntries);
        for (var i = parts.Length - 1; i >= 0; i--) pending.Push(parts[i]);
    }

    private static readonly char[] SeparatorChars = [Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar];

    private static StringComparison PathComparison => OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    private static bool Inside(string path, string folder)
    {
        var f = Path.TrimEndingDirectorySeparator(folder) + Path.DirectorySeparatorChar;
        return path.StartsWith(f, PathComparison) && path.Length > f.Length;
    }

    private static bool Same(string a, string b) => string.Equals(Path.TrimEndingDirectorySeparator(a), Path.TrimEndingDirectorySeparator(b), PathComparison);

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    public void Dispose() => Thread.Dispose();
}

/// <summary>A save the saver itself refuses; its message names no folder.</summary>
public sealed class PictureRefusedException(string message) : IOException(message);

/// <summary>Where the user keeps pictures on this system.</summary>
public static class PicturesFolder
{
    /// <summary>Points the saver at another folder: for tests and runs that must not touch the user's own pictures.</summary>
    public const string OverrideVariable = "THREEFOLD_PICTURES_DIR";

    /// <summary>
    /// The override when set; on Linux the XDG pictures folder (user-dirs.dirs, else <c>xdg-user-dir PICTURES</c>);
    /// elsewhere the system's own; ~/Pictures when none answers.
    /// </summary>
    public static string Resolve(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        if (environment(OverrideVariable) is { Length: > 0 } chosen) return chosen;
        var home = environment("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsLinux())
        {
            var config = environment("XDG_CONFIG_HOME") is { Length: > 0 } c ? c : Path.Combine(home, ".config");
            if (FromUserDirs(Path.Combine(config, "user-dirs.dirs"), home) is { } listed) return listed;
            if (FromXdgUserDir(home) is { } asked) return asked;
        }
        else if (Environment.GetFolderPath(Environment.SpecialFolder.MyPictures) is { Length: > 0 } system)
        {
            return system;
        }
        return Path.Combine(home, "Pictures");
    }

    /// <summary>XDG_PICTURES_DIR from a user-dirs.dirs file, with $HOME expanded; null when it is not there or is the home folder itself.</summary>
    public static string? FromUserDirs(string file, string home)
    {
        try
        {
            if (!File.Exists(file)) return null;
            foreach (var raw in File.ReadLines(file))
            {
                var line = raw.Trim();
                if (!line.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal)) continue;
                var value = line["XDG_PICTURES_DIR=".Length..].Trim().Trim('"');
                if (value.StartsWith("$HOME", StringComparison.Ordinal)) value = home + value["$HOME".Length..];
                return Usable(value, home);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return null;
    }

    private static string? FromXdgUserDir(string home)
    {
        try
        {
            var start = new ProcessStartInfo("xdg-user-dir", "PICTURES") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            using var process = Process.Start(start);
            if (process is null) return null;
            var output = process.StandardOutput.ReadToEnd().Trim();
            if (!process.WaitForExit(2000) || process.ExitCode != 0) return null;
            return Usable(output, home);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    // The home folder itself means "not set" to the XDG tools: pictures would land loose in the home folder.
    private static string? Usable(string value, string home) =>
        value.Length > 0 && Path.IsPathRooted(value) && Path.TrimEndingDirectorySeparator(value) != Path.TrimEndingDirectorySeparator(home) ? value : null;
}

/// <summary>Keeps saved pictures in memory: the stand-in for runs that must not write to the user's folders.</summary>
public sealed class MemoryPictureSaver : IPictureSaver
{
    private readonly object _gate = new();
    private readonly List<(string Album, string FileName, byte[] Bytes)> _saved = new();

    public IReadOnlyList<(string Album, string FileName, byte[] Bytes)> Saved
    {
        get { lock (_gate) return _saved.ToArray(); }
    }

    public PicturePermission Permission { get; set; } = PicturePermission.Granted;

    public PicturePermission SaveImageToGallery(byte[] bytes, string album, string fileName, Action<bool, string?> completed)
    {
        var ok = PictureNames.Problem(album) is null && PictureNames.Problem(fileName) is null && bytes is { Length: > 0 };
        if (ok) lock (_gate) _saved.Add((album, fileName, bytes));
        completed(ok, ok ? album + "/" + fileName : null);
        return Permission;
    }
}
