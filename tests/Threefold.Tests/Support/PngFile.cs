/*
 * Encodes 8-bit RGBA pixels as a PNG file and composes square tiles into one picture. Write puts
 * down the signature, then the IHDR, IDAT and IEND chunks in that order, and Chunk frames each
 * with its length and checksum. Sheet knows nothing of the file format, but its buffer and the two
 * sizes it hands out fit straight into Write. No state is kept between calls.
 */
using System.IO.Compression;
using System.Text;

namespace Threefold.Tests.Support;

/// <summary>Minimal RGBA8 PNG writer so rendered pictures can be looked at by eye.</summary>
internal static class PngFile
{
    public static void Write(string path, int width, int height, byte[] rgba)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        using var file = File.Create(path);
        file.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        var header = new byte[13];
        WriteBigEndian(header, 0, (uint)width);
        WriteBigEndian(header, 4, (uint)height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        Chunk(file, "IHDR", header);
        using var raw = new MemoryStream();
        // Disposing z before raw is read flushes the last compressed data and the zlib checksum,
        // without which IDAT would be cut short.
        using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
        {
            for (int y = 0; y < height; y++)
            {
                z.WriteByte(0); // no filter
                z.Write(rgba, y * width * 4, width * 4);
            }
        }
        Chunk(file, "IDAT", raw.ToArray());
        Chunk(file, "IEND", Array.Empty<byte>());
    }

    /// <summary>Lays equal-sized RGBA tiles out in rows over a background colour.</summary>
    public static byte[] Sheet(IReadOnlyList<byte[]> tiles, int tile, int columns, (byte R, byte G, byte B) background, out int width, out int height)
    {
        // Rounds up so that a partly filled last row gets its space: 7 tiles in 3 columns give (7
        // + 2) / 3 = 3 rows.
        int rows = (tiles.Count + columns - 1) / columns;
        width = columns * tile;
        height = rows * tile;
        var sheet = new byte[width * height * 4];
        for (int i = 0; i < sheet.Length; i += 4)
        {
            sheet[i] = background.R; sheet[i + 1] = background.G; sheet[i + 2] = background.B; sheet[i + 3] = 255;
        }
        for (int t = 0; t < tiles.Count; t++)
        {
            // With 3 columns, tile 4 lands in column 1 of row 1.
            int ox = t % columns * tile, oy = t / columns * tile;
            for (int y = 0; y < tile; y++)
            {
                for (int x = 0; x < tile; x++)
                {
                    int s = (y * tile + x) * 4, d = ((oy + y) * width + ox + x) * 4;
                    float a = tiles[t][s + 3] / 255f;
                    // Blends the tile over the background by its alpha; the added 0.5 makes the
                    // truncating cast round to nearest. The sheet's own alpha stays 255.
                    for (int c = 0; c < 3; c++) sheet[d + c] = (byte)(tiles[t][s + c] * a + sheet[d + c] * (1 - a) + 0.5f);
                }
            }
        }
        return sheet;
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        WriteBigEndian(len, 0, (uint)data.Length);
        s.Write(len);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        // The checksum covers type and data but not the length, so the running value passes from
        // one call to the next and is inverted only once, at the end.
        uint crc = Crc(typeBytes, 0xFFFFFFFFu);
        crc = Crc(data, crc) ^ 0xFFFFFFFFu;
        var crcBytes = new byte[4];
        WriteBigEndian(crcBytes, 0, crc);
        s.Write(crcBytes);
    }

    private static uint Crc(byte[] data, uint crc)
    {
        foreach (byte b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        return crc;
    }

    private static void WriteBigEndian(byte[] buffer, int offset, uint value)
    {
        buffer[offset] = (byte)(value >> 24);
        buffer[offset + 1] = (byte)(value >> 16);
        buffer[offset + 2] = (byte)(value >> 8);
        buffer[offset + 3] = (byte)value;
    }
}
