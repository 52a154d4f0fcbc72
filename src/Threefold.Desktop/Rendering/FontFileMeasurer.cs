using System.Numerics;
using Threefold.Engine.Rendering;

namespace Threefold.Desktop.Rendering;

/// <summary>
/// Measures text as the window would draw it with the faces of <see cref="FontChoice"/>, from the font files alone:
/// the same raster sizes, advances and stand-ins as <see cref="FontLibrary"/>, with no window open. For layouts
/// checked headless.
/// </summary>
public sealed class FontFileMeasurer : ITextMeasurer
{
    private readonly Face _regular;
    private readonly Face _bold;

    /// <exception cref="InvalidDataException">A face's file cannot be read.</exception>
    public FontFileMeasurer(FontChoice choice, IEnumerable<string>? texts = null)
    {
        var listed = texts as IReadOnlyCollection<string> ?? texts?.ToList();
        _regular = new Face(choice.RegularPath ?? choice.BoldPath, listed);
        _bold = new Face(choice.BoldPath ?? choice.RegularPath, listed);
    }

    /// <summary>The shipped faces beside the program, or null when they are not there.</summary>
    public static FontFileMeasurer? Shipped(IEnumerable<string>? texts = null) =>
        FontDiscovery.Shipped(AppContext.BaseDirectory, File.Exists) is { } choice ? new FontFileMeasurer(choice, texts) : null;

    public GlyphSet GlyphSet(bool bold) => (bold ? _bold : _regular).Glyphs;

    public Vector2 Measure(string text, float fontSize, bool bold)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0f) return new Vector2(0f, Math.Max(0f, fontSize));
        var face = bold ? _bold : _regular;
        return new Vector2(TextLayout.Width(text, fontSize, face.Advances), TextLayout.Height(text, fontSize));
    }

    private sealed class Face
    {
        private readonly TrueTypeFont _file;
        private readonly Dictionary<int, TrueTypeAdvances> _sizes = new();

        public Face(string? path, IEnumerable<string>? texts)
        {
            if (path is null) throw new InvalidDataException("no font file to measure with");
            _file = TrueTypeFont.Load(path, out var problem) ?? throw new InvalidDataException($"cannot read {Path.GetFileName(path)}: {problem}");
            Glyphs = new GlyphSet(_file, texts);
            Advances = Get;
        }

        public GlyphSet Glyphs { get; }
        public Func<int, IGlyphAdvances> Advances { get; }

        private TrueTypeAdvances Get(int bucket)
        {
            lock (_sizes)
            {
                if (!_sizes.TryGetValue(bucket, out var advances)) _sizes[bucket] = advances = new TrueTypeAdvances(_file, bucket, Glyphs.DrawnAs);
                return advances;
            }
        }
    }
}
