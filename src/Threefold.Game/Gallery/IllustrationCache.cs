using System.Buffers.Binary;

namespace Threefold.Game.Gallery;

/// <summary>
/// The illustrations' PNG files in one folder per painter version and size, so a changed painter never shows an
/// old picture. Files are written whole or not at all: to a temporary name first, then moved into place.
/// </summary>
internal sealed class IllustrationCache
{
    private static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
    private static ReadOnlySpan<byte> HeaderChunk => [0x00, 0x00, 0x00, 0x0D, 0x49, 0x48, 0x44, 0x52];
    private static ReadOnlySpan<byte> EndChunk => [0x00, 0x00, 0x00, 0x00, 0x49, 0x45, 0x4E, 0x44, 0xAE, 0x42, 0x60, 0x82];

    private readonly int _width, _height;

    public IllustrationCache(string root, int width, int height)
    {
        Root = root;
        _width = width;
        _height = height;
        Folder = Path.Combine(root, GenerationName(width));
    }

    public string Root { get; }
    public string Folder { get; }

    public static string GenerationName(int width) => $"v{Drawing.IllustrationPainter.Version}-{width}";

    public string PathOf(int index) => Path.Combine(Folder, $"illustration-{index + 1:000}.png");

    /// <summary>Makes the folder and removes the folders of other painter versions and sizes. Throws when the folder cannot be made.</summary>
    public void Prepare()
    {
        Directory.CreateDirectory(Folder);
        // A stale generation, or a file half written when a run was killed, only takes up room; whatever cannot be
        // removed now is tried again next start.
        try
        {
            // This run's own are being written now by other threads.
            var mine = "." + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".";
            foreach (var part in Directory.EnumerateFiles(Folder, "*.part"))
                if (!Path.GetFileName(part).Contains(mine, StringComparison.Ordinal)) File.Delete(part);
            foreach (var dir in Directory.EnumerateDirectories(Root, "v*"))
                if (!string.Equals(Path.GetFileName(dir), GenerationName(_width), StringComparison.Ordinal))
                    Directory.Delete(dir, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Whether the file is there, starts as a PNG of the right size and ends with the closing chunk: a truncated
    /// or foreign file fails here. Damage inside shows when it is decoded.
    /// </summary>
    public bool LooksWhole(int index)
    {
        try
        {
            using var file = new FileStream(PathOf(index), FileMode.Open, FileAccess.Read, FileShare.Read, 1);
            if (file.Length < 33 + EndChunk.Length) return false;
            Span<byte> head = stackalloc byte[24];
            file.ReadExactly(head);
            if (!head[..8].SequenceEqual(Signature) || !head[8..16].SequenceEqual(HeaderChunk)) return false;
            if (BinaryPrimitives.ReadInt32BigEndian(head[16..]) != _width || BinaryPrimitives.ReadInt32BigEndian(head[20..]) != _height) return false;
            Span<byte> tail = stackalloc byte[12];
            file.Seek(-tail.Length, SeekOrigin.End);
            file.ReadExactly(tail);
            return tail.SequenceEqual(EndChunk);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    public byte[]? Read(int index)
    {
        try
        {
            return File.ReadAllBytes(PathOf(index));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Writes the file whole; throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when it cannot.</summary>
    public void Write(int index, byte[] png)
    {
        var path = PathOf(index);
        var temporary = path + "." + Environment.ProcessId + "." + Environment.CurrentManagedThreadId + ".part";
        try
        {
            File.WriteAllBytes(temporary, png);
            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
