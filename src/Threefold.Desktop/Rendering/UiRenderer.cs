using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Threefold.Engine.Rendering;
using EColor = Threefold.Engine.Rendering.Color;
using RColor = Raylib_cs.Color;

namespace Threefold.Desktop.Rendering;

/// <summary>What one interface pass cost.</summary>
public readonly record struct UiPassStats(int Commands, int RectBatches, int Texts, int Images);

/// <summary>
/// Draws the interface commands in list order: runs of rectangles as one instanced call of a rounded-box
/// shader (edge, outline and soft shadow in one quad), text from <see cref="FontLibrary"/>, sprites as
/// textured quads. Text shrinks to fit its box rather than spill out of it.
/// </summary>
public sealed class UiRenderer : IDisposable
{
    /// <summary>
    /// Four vec4 attributes of 16 bytes each. The layout below, the write order in AddRect and the
    /// inputs of RectVertex must agree.
    /// </summary>
    private const int RectFloats = 16;
    private static readonly AttributeSpec[] RectLayout =
    [
        new(Shaders.LocInstance0, 4, AttributeSpec.Float, false, 0),
        new(Shaders.LocInstance0 + 1, 4, AttributeSpec.Float, false, 16),
        new(Shaders.LocInstance0 + 2, 4, AttributeSpec.Float, false, 32),
        new(Shaders.LocInstance0 + 3, 4, AttributeSpec.Float, false, 48),
    ];

    private readonly FontLibrary _fonts;
    private readonly ShaderProgram _rect;
    private readonly Geometry _quad;
    private readonly SpriteTextures _sprites = new();
    // One stream per rectangle run in a frame, so no buffer is rewritten after a draw has used it.
    private readonly List<InstanceStream> _runs = new();
    /// <summary>
    /// Index of the stream being filled; those before it were already drawn this frame. When it
    /// equals the list's count, no stream has been opened for the next run yet.
    /// </summary>
    private int _run;
    private int _width, _height;
    private int _rectBatches, _texts, _images;

    public UiRenderer(FontLibrary fonts)
    {
        _fonts = fonts;
        _rect = new ShaderProgram("ui rect", Shaders.RectVertex, Shaders.RectFragment);
        _quad = Geometry.Quad(0f, 1f);
    }

    public FontLibrary Fonts => _fonts;
    public UiPassStats LastStats { get; private set; }

    public void Draw(RenderList list, int width, int height) => Draw(list, width, height, new PixelBox(0, 0, width, height));

    /// <summary>
    /// Draws the commands that reach into <paramref name="within"/>, and nothing outside it: the part of the interface
    /// that changed, over the frame drawn before.
    /// </summary>
    public void Draw(RenderList list, int width, int height, PixelBox within)
    {
        _width = width;
        _height = height;
        _run = 0;
        _rectBatches = _texts = _images = 0;
        _within = within;
        _limited = within.X > 0 || within.Y > 0 || within.Width < width || within.Height < height;
        _sprites.BeginFrame();
        if (_limited) Scissor(within.X, within.Y, within.Width, within.Height);

        foreach (ref readonly var c in CollectionsMarshal.AsSpan(list.Ui))
        {
            if (_limited && c.Kind != UiCommandKind.Clip && !within.Overlaps(UiBounds.Of(c)))
            {
                // Still on screen, from the frame kept: its texture stays.
                if (c.Kind == UiCommandKind.Image && c.Sprite is { } kept) _sprites.Touch(kept);
                continue;
            }
            switch (c.Kind)
            {
                case UiCommandKind.Rect:
                    AddRect(c);
                    break;
                case UiCommandKind.Text:
                    FlushRects();
                    DrawText(c);
                    break;
                case UiCommandKind.Image:
                    FlushRects();
                    DrawImage(c);
                    break;
                case UiCommandKind.Clip:
                    FlushRects();
                    Clip(c);
                    break;
            }
        }
        FlushRects();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        LastStats = new UiPassStats(list.Ui.Count, _rectBatches, _texts, _images);
    }

    private PixelBox _within;
    private bool _limited;

    /// <summary>What was queued so far draws unclipped (or under the old clip); what follows, inside the new one.</summary>
    private void Clip(in UiCommand c)
    {
        Rlgl.DrawRenderBatchActive();
        if (c.Width < 0f)
        {
            if (_limited) Scissor(_within.X, _within.Y, _within.Width, _within.Height);
            else Rlgl.DisableScissorTest();
            return;
        }
        int x = (int)MathF.Floor(c.X), y = (int)MathF.Floor(c.Y);
        int w = (int)MathF.Ceiling(c.X + c.Width) - x, h = (int)MathF.Ceiling(c.Y + c.Height) - y;
        if (_limited)
        {
            // Both the clip and the part being drawn again.
            int x1 = Math.Min(x + w, _within.X + _within.Width), y1 = Math.Min(y + h, _within.Y + _within.Height);
            x = Math.Max(x, _within.X);
            y = Math.Max(y, _within.Y);
            w = x1 - x;
            h = y1 - y;
        }
        Scissor(x, y, w, h);
    }

    private void Scissor(int x, int y, int w, int h)
    {
        Rlgl.EnableScissorTest();
        // GL counts rows from the bottom.
        Rlgl.Scissor(x, _height - (y + Math.Max(0, h)), Math.Max(0, w), Math.Max(0, h));
    }

    private void AddRect(in UiCommand c)
    {
        if (c.Width <= 0f || c.Height <= 0f) return;
        // A box with neither a visible fill nor a visible outline is dropped whole, so it casts no
        // shadow either.
        if (c.Color.A <= 0f && (c.OutlineWidth <= 0f || c.OutlineColor.A <= 0f)) return;
        if (_run == _runs.Count) _runs.Add(new InstanceStream(RectFloats, RectLayout, 64));
        var s = _runs[_run].Append();
        s[0] = c.X; s[1] = c.Y; s[2] = c.Width; s[3] = c.Height;
        s[4] = c.Color.R; s[5] = c.Color.G; s[6] = c.Color.B; s[7] = c.Color.A;
        s[8] = c.OutlineColor.R; s[9] = c.OutlineColor.G; s[10] = c.OutlineColor.B; s[11] = c.OutlineColor.A;
        // Arc reaches the shader as params.w: 0 draws the whole outline, 0.25 only the quarter
        // clockwise from the top.
        s[12] = c.Radius; s[13] = c.Shadow; s[14] = c.OutlineWidth; s[15] = c.Arc;
    }

    private void FlushRects()
    {
        if (_run == _runs.Count || _runs[_run].Count == 0) return;
        var stream = _runs[_run++];
        // Text and sprites queued before this run must land underneath it.
        Rlgl.DrawRenderBatchActive();
        stream.Upload();
        // RectFragment outputs colour already multiplied by alpha; the ordinary mode is restored
        // below for text and sprites.
        Rlgl.SetBlendMode(BlendMode.AlphaPremultiply);
        Rlgl.DisableBackfaceCulling();
        _rect.Use();
        _rect.Set("screenSize", new Vector2(_width, _height));
        stream.Draw(_quad);
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        // The next frame starts again at stream 0 and relies on finding it empty.
        stream.Reset();
        _rectBatches++;
    }

    private void DrawText(in UiCommand c)
    {
        var text = c.Text;
        if (string.IsNullOrEmpty(text) || c.FontSize <= 0f || c.Color.A <= 0f) return;
        _texts++;
        bool bold = c.Bold;
        // A box width of 0 or less turns fitting off and keeps the asked size.
        float size = TextLayout.FitSize(text, c.FontSize, c.Width, _fonts.Glyphs(bold));
        // Chosen from the fitted size, not the asked one: 23 draws from the 24 raster at a scale
        // of about 0.96.
        var font = _fonts.Get(bold, TextLayout.BucketFor(size));
        float scale = size / font.BaseSize;
        float lineStep = size * TextLayout.LineSpacing;
        int lines = TextLayout.LineCount(text);
        // Centre the capitals, not the line box: looks centred whatever the face's ascent.
        float capCentre = (font.CapTop + font.CapHeight * 0.5f) * scale;
        // Three lines at size 20 step by 24, so the first centre lies 24 pixels above the middle
        // of the box.
        float firstCentre = c.Y + c.Height * 0.5f - (lines - 1) * lineStep * 0.5f;
        var tint = ToRaylib(c.Color);

        int line = 0;
        // The <= lets a trailing newline yield a last empty line, matching LineCount; start then
        // passes the length and the loop ends.
        for (int start = 0; start <= text.Length; line++)
        {
            int end = TextLayout.LineEnd(text, start);
            float w = TextLayout.LineWidth(text, start, end, size, font);
            float x = c.Align switch
            {
                TextAlign.Center => c.X + (c.Width - w) * 0.5f,
                TextAlign.Right => c.X + c.Width - w,
                _ => c.X,
            };
            float top = MathF.Round(firstCentre + line * lineStep - capCentre);
            // Only the line's start snaps to a whole pixel; advances stay fractional, so the drawn
            // width matches LineWidth.
            x = MathF.Round(x);
            for (int i = start; i < end; i++)
            {
                int cp = TextLayout.NextCodepoint(text, ref i);
                int index = font.IndexOrFallback(cp);
                float advance = font.Advance(cp) * scale;
                if (TextLayout.IsDigit(cp))
                {
                    // Centres the digit in a cell as wide as the widest digit, the same width
                    // LineWidth counted; otherwise right and centre alignment would drift.
                    float cell = font.DigitAdvance * scale;
                    font.DrawGlyph(index, x + (cell - advance) * 0.5f, top, scale, tint);
                    x += cell;
                }
                else
                {
                    if (cp != ' ') font.DrawGlyph(index, x, top, scale, tint);
                    x += advance;
                }
            }
            start = end + 1;
        }
    }

    private void DrawImage(in UiCommand c)
    {
        var sprite = c.Sprite;
        if (sprite is null || c.Width <= 0f || c.Height <= 0f) return;
        float fill = Math.Clamp(c.Fill, 0f, 1f);
        if (fill <= 0f) return;
        _images++;
        var texture = _sprites.Get(sprite);
        // A colour left at its default means "no tint"; any colour set, even transparent white, is used.
        var tint = c.Color == default ? RColor.White : ToRaylib(c.Color);
        var src = new Rectangle(0, 0, sprite.Width * fill, sprite.Height);
        // Fill crops the sprite and shrinks the target alike: at 0.25, a sprite 64 wide in a box
        // 200 wide shows 16 source pixels over 50. Position and origin still use the full box, so
        // the left edge stays put and rotation turns about the full box's centre.
        var dst = new Rectangle(c.X + c.Width * 0.5f, c.Y + c.Height * 0.5f, c.Width * fill, c.Height);
        Raylib.DrawTexturePro(texture, src, dst, new Vector2(c.Width * 0.5f, c.Height * 0.5f), c.Rotation, tint);
    }

    internal static RColor ToRaylib(EColor c)
    {
        // Red sits in the lowest byte and alpha in the highest.
        uint v = c.ToRgba32();
        return new RColor((byte)v, (byte)(v >> 8), (byte)(v >> 16), (byte)(v >> 24));
    }

    /// <summary>
    /// Leaves the font library alone, since the caller passed it in.
    /// </summary>
    public void Dispose()
    {
        foreach (var s in _runs) s.Dispose();
        _runs.Clear();
        _sprites.Dispose();
        _quad.Dispose();
        _rect.Dispose();
    }
}
