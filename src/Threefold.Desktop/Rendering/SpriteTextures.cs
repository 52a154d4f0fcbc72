using Raylib_cs;
using Threefold.Engine.Rendering;

namespace Threefold.Desktop.Rendering;

/// <summary>GPU copies of sprites, keyed by instance and refreshed when the sprite's version moves on.</summary>
internal sealed unsafe class SpriteTextures : IDisposable
{
    private const int EvictAfterFrames = 900;
    /// <summary>
    /// A picture of this many pixels or more (a level's illustration, the frost's corners) goes sooner: each holds
    /// megabytes in the driver and, through its sprite, on the managed heap, and a finished level's are not seen again.
    /// </summary>
    internal const int LargePixels = 256 * 512;
    internal const int EvictLargeAfterFrames = 240;
    private const int SweepEveryFrames = 60;

    private readonly Dictionary<Sprite, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Sprite> _stale = new();
    private int _frame;

    private sealed class Entry
    {
        public Texture2D Texture;
        public int Version;
        public int LastFrame;
    }

    public int Count => _entries.Count;

    public void BeginFrame()
    {
        _frame++;
        if (_frame % SweepEveryFrames != 0) return;
        _stale.Clear();
        foreach (var (sprite, e) in _entries)
            if (_frame - e.LastFrame > (sprite.Width * sprite.Height >= LargePixels ? EvictLargeAfterFrames : EvictAfterFrames)) _stale.Add(sprite);
        foreach (var sprite in _stale)
        {
            Raylib.UnloadTexture(_entries[sprite].Texture);
            _entries.Remove(sprite);
        }
        _stale.Clear();
    }

    /// <summary>Counts the sprite's texture as in use this frame without drawing it (on screen, outside the part drawn again).</summary>
    public void Touch(Sprite sprite)
    {
        if (_entries.TryGetValue(sprite, out var e)) e.LastFrame = _frame;
    }

    public Texture2D Get(Sprite sprite)
    {
        if (_entries.TryGetValue(sprite, out var e))
        {
            e.LastFrame = _frame;
            if (e.Version != sprite.Version)
            {
                // Overwrites the base level in place, so a sprite must keep its size between
                // versions; the smaller levels are stale until rebuilt below.
                fixed (byte* p = sprite.Rgba) Raylib.UpdateTexture(e.Texture, p);
                Raylib.GenTextureMipmaps(ref e.Texture);
                e.Version = sprite.Version;
            }
            return e.Texture;
        }
        e = new Entry { Texture = Upload(sprite), Version = sprite.Version, LastFrame = _frame };
        _entries[sprite] = e;
        return e.Texture;
    }

    private static Texture2D Upload(Sprite sprite)
    {
        fixed (byte* p = sprite.Rgba)
        {
            // Borrows the pinned managed pixels, so this image must not be passed to UnloadImage.
            var image = new Image { Data = p, Width = sprite.Width, Height = sprite.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var texture = Raylib.LoadTextureFromImage(image);
            // Pictures are often shown much smaller than drawn; mipmaps keep them from sparkling.
            Raylib.GenTextureMipmaps(ref texture);
            Raylib.SetTextureFilter(texture, texture.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
            Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
            return texture;
        }
    }

    /// <summary>
    /// Needs the GL context still open.
    /// </summary>
    public void Dispose()
    {
        foreach (var e in _entries.Values) Raylib.UnloadTexture(e.Texture);
        _entries.Clear();
    }
}
