using Threefold.Desktop.Hosting;

namespace Threefold.Desktop.Launch;

/// <summary>
/// A report folder given on the command line: made when missing (with its parents), refused when it is a file, a
/// link or a device; its files are written through <see cref="OutputFile"/>, so only regular files are ever replaced.
/// </summary>
public static class OutputFolder
{
    /// <summary>Null when <paramref name="path"/> can be the folder (it need not exist yet), else one line saying why not.</summary>
    public static string? Problem(string flag, string? path)
    {
        if (string.IsNullOrWhiteSpace(path)) return $"{flag} takes a folder, not an empty name";
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"{flag} takes a folder, not '{path}'";
        }
        // Walk up to the first part that exists: it must be a real folder, and everything below it is made.
        for (var at = Path.TrimEndingDirectorySeparator(full); !string.IsNullOrEmpty(at); at = Path.GetDirectoryName(at))
        {
            switch (OutputFile.KindOf(at))
            {
                case OutputFile.Kind.Missing: continue;
                case OutputFile.Kind.Directory: return null;
                case OutputFile.Kind.Link: return $"{flag}: {at} is a link; the report is written only into a real folder";
                default: return $"{flag}: {at} is not a folder";
            }
        }
        return $"{flag} takes a folder, not '{path}'";
    }

    /// <summary>Makes the folder; the reason when it cannot be made.</summary>
    public static string? Create(string path)
    {
        try
        {
            Directory.CreateDirectory(path);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"cannot make the folder {path}: {e.Message}";
        }
    }

    public static string? WriteText(string folder, string name, string text) =>
        OutputFile.Replace(Path.Combine(folder, name), temp => File.WriteAllText(temp, text));

    public static string? WriteBytes(string folder, string name, byte[] bytes) =>
        OutputFile.Replace(Path.Combine(folder, name), temp => File.WriteAllBytes(temp, bytes));
}
