namespace Threefold.Engine.Services.Local;

/// <summary>
/// Reads the small files the desktop services are handed (a settings file, a stored answer, a message): only a plain
/// file, never more than a cap, whatever its length says. A link is not followed and a pipe or a device is never
/// opened: a pipe would hold the reading thread for good, a device may never end.
/// </summary>
public static class SmallFile
{
    /// <summary>
    /// The bytes of <paramref name="path"/>, or null with why not in <paramref name="problem"/> (a link, empty or not a
    /// plain file, larger than <paramref name="maxBytes"/>). Null with no problem when nothing is there. Throws the
    /// system's IOException or UnauthorizedAccessException when the file is there but cannot be read.
    /// </summary>
    public static byte[]? Read(string path, int maxBytes, out string? problem)
    {
        problem = null;
        var info = new FileInfo(path);
        if (info.LinkTarget is not null)
        {
            problem = "a link";
            return null;
        }
        if (!info.Exists) return null;
        // A pipe or a device shows a length of 0, as an empty file does: none of them is opened.
        if (info.Length == 0)
        {
            problem = "empty, or not a plain file";
            return null;
        }
        if (info.Length > maxBytes)
        {
            problem = $"larger than {maxBytes} bytes";
            return null;
        }
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
        // Swapped for something else since the look: a pipe cannot seek, a device has no length.
        if (!stream.CanSeek || stream.Length == 0)
        {
            problem = "not a plain file";
            return null;
        }
        var buffer = new byte[maxBytes + 1];
        var read = 0;
        while (read < buffer.Length)
        {
            var n = stream.Read(buffer, read, buffer.Length - read);
            if (n == 0) break;
            read += n;
        }
        if (read > maxBytes)
        {
            problem = $"larger than {maxBytes} bytes";
            return null;
        }
        return buffer[..read];
    }

    /// <summary>
    /// Writes <paramref name="text"/> as a new plain file at <paramref name="path"/>, a name the service owns (a
    /// temporary file): whatever stands there (a link, a pipe, an old copy) is removed first, never followed or
    /// opened, and the file is made afresh. Throws the system's IOException or UnauthorizedAccessException.
    /// </summary>
    public static void WriteNew(string path, string text)
    {
        // Deleting a link removes the link itself, never the file it points to.
        File.Delete(path);
        using var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        stream.Write(System.Text.Encoding.UTF8.GetBytes(text));
    }

    /// <summary>
    /// Readies <paramref name="path"/>, a file the service appends to, to be its own plain file: a link (whether or not
    /// it leads anywhere) or anything without content (a pipe, a device, an empty file) is moved aside by name, never
    /// followed or opened, and the name it now has is returned; null when the file is fine or missing.
    /// </summary>
    public static string? SetAsideUnlessPlain(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget is null && (!info.Exists || info.Length > 0)) return null;
        var aside = path + ".broken-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
        File.Move(path, aside);
        return aside;
    }

    /// <summary>The bytes without a UTF-8 byte order mark, which the JSON reader does not take.</summary>
    public static ReadOnlyMemory<byte> WithoutBom(byte[] bytes) =>
        bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? bytes.AsMemory(3) : bytes;
}
