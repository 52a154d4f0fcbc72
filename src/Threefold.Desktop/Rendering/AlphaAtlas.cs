using System.Runtime.InteropServices;
using Raylib_cs;

namespace Threefold.Desktop.Rendering;

/// <summary>
/// A face rasterised at one size into an atlas of one byte a pixel, its coverage, read as white of that opacity
/// (the texture's channels swizzled): raylib's own atlas keeps a constant grey beside it, twice the memory, and a copy
/// of every glyph beside the atlas. Null where the GL library lacks what it needs; the caller loads raylib's then.
/// </summary>
internal static unsafe class AlphaAtlas
{
    /// <summary>raylib's padding around each glyph in its atlases.</summary>
    private const int Padding = 4;
    private const int Texture2D = 0x0DE1;
    private const int SwizzleR = 0x8E42, SwizzleG = 0x8E43, SwizzleB = 0x8E44, SwizzleA = 0x8E45;
    private const int One = 1, Red = 0x1903;

    private static delegate* unmanaged<int, int, int, void> s_texParameteri;
    private static int s_looked;

    public static Font? Load(string path, int size, int[] codepoints)
    {
        if (!Swizzling()) return null;
        byte[] file;
        try
        {
            file = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* points = codepoints)
            glyphs = Raylib.LoadFontData(data, file.Length, size, points, codepoints.Length, FontType.Default);
        if (glyphs is null) return null;
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, Padding, 0);
        if (atlas.Data is null || atlas.Format != PixelFormat.UncompressedGrayAlpha)
        {
            if (atlas.Data is not null) Raylib.UnloadImage(atlas);
            Raylib.UnloadFontData(glyphs, codepoints.Length);
            if (recs is not null) Raylib.MemFree(recs);
            return null;
        }
        int pixels = atlas.Width * atlas.Height;
        var coverage = (byte*)NativeMemory.Alloc((nuint)pixels);
        var pairs = (byte*)atlas.Data;
        // Grey then alpha; the grey is always full.
        for (int i = 0; i < pixels; i++) coverage[i] = pairs[2 * i + 1];
        uint id = Rlgl.LoadTexture(coverage, atlas.Width, atlas.Height, PixelFormat.UncompressedGrayscale, 1);
        NativeMemory.Free(coverage);
        // Drawing reads the glyphs from the atlas only: their own pictures would be kept for nothing.
        for (int i = 0; i < codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
        var font = new Font
        {
            BaseSize = size,
            GlyphCount = codepoints.Length,
            GlyphPadding = Padding,
            Glyphs = glyphs,
            Recs = recs,
            Texture = new Texture2D { Id = id, Width = atlas.Width, Height = atlas.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale },
        };
        Raylib.UnloadImage(atlas);
        if (id == 0)
        {
            Raylib.UnloadFont(font);
            return null;
        }
        Rlgl.EnableTexture(id);
        s_texParameteri(Texture2D, SwizzleR, One);
        s_texParameteri(Texture2D, SwizzleG, One);
        s_texParameteri(Texture2D, SwizzleB, One);
        s_texParameteri(Texture2D, SwizzleA, Red);
        Rlgl.DisableTexture();
        return font;
    }

    /// <summary>Finds glTexParameteri once; GL 1.1, so the system's GL library exports it everywhere.</summary>
    private static bool Swizzling()
    {
        if (Interlocked.Exchange(ref s_looked, 1) == 0)
        {
            string[] candidates = OperatingSystem.IsWindows() ? ["opengl32.dll"]
                : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
                : ["libGL.so.1", "libGL.so"];
            foreach (var name in candidates)
                if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glTexParameteri", out var fn))
                {
                    s_texParameteri = (delegate* unmanaged<int, int, int, void>)fn;
                    break;
                }
        }
        return s_texParameteri is not null;
    }
}
