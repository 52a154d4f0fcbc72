using System.Buffers.Binary;
using SkiaSharp;
using Threefold.Engine.Rendering;
using Threefold.Game.Gallery.Drawing;

namespace Threefold.Game.Gallery;

/// <summary>
/// The game's icon at any size from 16 to 512 pixels: as pixels for the window, as PNG files for the desktop's icon
/// theme, and packed into the Windows (.ico) and macOS (.icns) containers. The same size always gives the same bytes.
/// </summary>
public static class GameIcon
{
    public const int Smallest = 16;
    public const int Largest = 512;

    /// <summary>The sizes a desktop's icon theme looks for.</summary>
    public static readonly int[] ThemeSizes = [16, 24, 32, 48, 64, 128, 256, 512];

    /// <summary>What the window hands the window manager: it picks the nearest for the title bar, the task bar and Alt+Tab.</summary>
    public static readonly int[] WindowSizes = [16, 32, 48, 64, 128];

    /// <summary>The sizes in the .ico: Windows shows 16 to 48 in lists and the task bar, 256 in large views.</summary>
    public static readonly int[] IcoSizes = [16, 24, 32, 48, 64, 128, 256];

    /// <summary>RGBA pixels (not premultiplied), rows top to bottom.</summary>
    public static Sprite Paint(int size)
    {
        using var bitmap = IconPainter.Paint(CheckSize(size));
        return PictureFiles.ToSprite(bitmap, $"icon-{size}");
    }

    public static byte[] Png(int size)
    {
        using var bitmap = IconPainter.Paint(CheckSize(size));
        using var pixels = bitmap.PeekPixels();
        using var data = pixels.Encode(SKPngEncoderOptions.Default)
            ?? throw new InvalidOperationException($"the {size} px icon could not be encoded");
        return data.ToArray();
    }

    /// <summary>A Windows icon file holding one PNG per size (read by Windows Vista and later).</summary>
    public static byte[] Ico(IReadOnlyList<int> sizes)
    {
        var images = new byte[sizes.Count][];
        for (int i = 0; i < sizes.Count; i++)
        {
            if (sizes[i] > 256) throw new ArgumentOutOfRangeException(nameof(sizes), "an .ico entry is at most 256 pixels");
            images[i] = Png(sizes[i]);
        }
        const int header = 6, entry = 16;
        int offset = header + entry * sizes.Count, total = offset;
        foreach (var png in images) total += png.Length;
        var file = new byte[total];
        var span = file.AsSpan();
        BinaryPrimitives.WriteUInt16LittleEndian(span[2..], 1); // type: icon
        BinaryPrimitives.WriteUInt16LittleEndian(span[4..], (ushort)sizes.Count);
        for (int i = 0; i < sizes.Count; i++)
        {
            var e = span.Slice(header + entry * i, entry);
            // 256 is written as 0: the field is a byte.
            e[0] = (byte)(sizes[i] & 0xFF);
            e[1] = (byte)(sizes[i] & 0xFF);
            BinaryPrimitives.WriteUInt16LittleEndian(e[4..], 1); // planes
            BinaryPrimitives.WriteUInt16LittleEndian(e[6..], 32); // bits a pixel
            BinaryPrimitives.WriteUInt32LittleEndian(e[8..], (uint)images[i].Length);
            BinaryPrimitives.WriteUInt32LittleEndian(e[12..], (uint)offset);
            images[i].CopyTo(span[offset..]);
            offset += images[i].Length;
        }
        return file;
    }

    /// <summary>The macOS icon file: PNG entries from 16 to 512 pixels, the doubled ones for sharp screens among them.</summary>
    public static byte[] Icns()
    {
        // Each entry's type names the size it holds; "ic11".."ic14" are the @2x versions of 16, 32, 128 and 256.
        (string Type, int Size)[] entries =
        [
            ("icp4", 16), ("icp5", 32), ("ic11", 32), ("ic12", 64), ("ic07", 128), ("ic13", 256), ("ic08", 256), ("ic14", 512), ("ic09", 512),
        ];
        var painted = new Dictionary<int, byte[]>();
        int total = 8;
        foreach (var (_, size) in entries)
        {
            if (!painted.TryGetValue(size, out var png)) painted[size] = png = Png(size);
            total += 8 + png.Length;
        }
        var file = new byte[total];
        var span = file.AsSpan();
        WriteType(span, "icns");
        BinaryPrimitives.WriteUInt32BigEndian(span[4..], (uint)total);
        int at = 8;
        foreach (var (type, size) in entries)
        {
            var png = painted[size];
            WriteType(span[at..], type);
            BinaryPrimitives.WriteUInt32BigEndian(span[(at + 4)..], (uint)(8 + png.Length));
            png.CopyTo(span[(at + 8)..]);
            at += 8 + png.Length;
        }
        return file;
    }

    private static void WriteType(Span<byte> at, string type)
    {
        for (int i = 0; i < 4; i++) at[i] = (byte)type[i];
    }

    private static int CheckSize(int size)
    {
        if (size is < Smallest or > Largest) throw new ArgumentOutOfRangeException(nameof(size), size, $"the icon is drawn from {Smallest} to {Largest} pixels");
        return size;
    }
}
