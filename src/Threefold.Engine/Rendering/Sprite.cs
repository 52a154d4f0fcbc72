namespace Threefold.Engine.Rendering;

/// <summary>An RGBA8 picture (rows top to bottom, 4 bytes a pixel). The host turns it into a texture once.</summary>
public sealed class Sprite
{
    public Sprite(string name, int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel buffer has the wrong size", nameof(rgba));
        Name = name;
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }
    /// <summary>Bumped when the pixels change so the host re-uploads them.</summary>
    public int Version { get; private set; }
    public void MarkChanged() => Version++;
}
