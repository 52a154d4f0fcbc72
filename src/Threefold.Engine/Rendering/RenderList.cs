using System.Numerics;

namespace Threefold.Engine.Rendering;

/// <summary>One mesh to draw this frame.</summary>
public record struct MeshDraw
{
    public Mesh Mesh;
    public Matrix4x4 World;
    /// <summary>Multiplied with the mesh's vertex colours (white leaves them as they are).</summary>
    public Color Tint;
    /// <summary>Outline highlight strength, 0 = none, 1 = full rim.</summary>
    public float Outline;
    /// <summary>Draw a soft dark contact patch on the board under this mesh.</summary>
    public bool ContactShadow;
    /// <summary>How far the lit mesh is washed towards white, 0 none to 1 all white: a merge's flash.</summary>
    public float Flash;
}

/// <summary>A picture lying flat in the scene (see <see cref="PictureRenderer"/>), depth-tested with the meshes.</summary>
public record struct PictureDraw
{
    public Sprite Sprite;
    /// <summary>Places the unit square of the x–z plane, centred on the origin and facing +y.</summary>
    public Matrix4x4 World;
    /// <summary>Left, top, width, height of the part of the picture shown, as shares of it.</summary>
    public Vector4 Uv;
    public Color Tint;
}

/// <summary>What a particle looks like.</summary>
public enum ParticleShape
{
    /// <summary>A soft round glow.</summary>
    Disc,
    /// <summary>A five-pointed star, turned by its rotation.</summary>
    Star,
    /// <summary>A paper flake that flips as it turns: confetti.</summary>
    Flake,
}

/// <summary>A particle: a small camera-facing picture.</summary>
public record struct ParticleDraw
{
    public Vector3 Position;
    public float Size;
    public Color Color;
    public ParticleShape Shape;
    /// <summary>Turn about the view axis, in radians.</summary>
    public float Rotation;
}

public enum TextAlign { Left, Center, Right }

public enum UiCommandKind
{
    Rect,
    Text,
    Image,
    /// <summary>What follows draws only inside X, Y, Width, Height (window pixels); a width below 0 lifts the clip.</summary>
    Clip,
}

/// <summary>
/// One interface draw command in window pixels, drawn in list order after the 3D pass.
/// </summary>
public record struct UiCommand
{
    public UiCommandKind Kind;
    /// <summary>Left, top, width, height in window pixels.</summary>
    public float X, Y, Width, Height;
    public Color Color;
    /// <summary>Rect: corner radius in pixels. Text: unused.</summary>
    public float Radius;
    /// <summary>Rect: soft drop shadow under the rectangle, in pixels (0 = none).</summary>
    public float Shadow;
    /// <summary>Rect: outline width in pixels (0 = filled only); drawn in <see cref="OutlineColor"/>.</summary>
    public float OutlineWidth;
    public Color OutlineColor;
    /// <summary>Text: the string, drawn inside the box with <see cref="Align"/>, vertically centred.</summary>
    public string? Text;
    public float FontSize;
    public bool Bold;
    public TextAlign Align;
    /// <summary>Image: the picture, stretched over the box; <see cref="Fill"/> cuts it horizontally from the left (1 = whole).</summary>
    public Sprite? Sprite;
    public float Fill;
    /// <summary>Image: rotation in degrees about the box centre.</summary>
    public float Rotation;
    /// <summary>Rect: above 0, only this share of the outline band is drawn, clockwise from the top (a ring counting down).</summary>
    public float Arc;
}

/// <summary>
/// Everything the host needs to draw one frame. The game side fills it; the host only reads it.
/// View and Projection are the exact matrices used for pointer picking, so the host must draw with them.
/// Matrices follow System.Numerics conventions (row vectors, v * M).
/// </summary>
public sealed class RenderList
{
    public Matrix4x4 View = Matrix4x4.Identity;
    public Matrix4x4 Projection = Matrix4x4.Identity;
    public Vector3 CameraPosition;
    public Color Background = new(0.93f, 0.90f, 0.84f);
    /// <summary>Direction the key light shines towards (normalised).</summary>
    public Vector3 KeyLightDirection = Vector3.Normalize(new Vector3(0.5f, -1f, -0.4f));
    public Vector3 FillLightDirection = Vector3.Normalize(new Vector3(-0.6f, -0.7f, 0.3f));
    /// <summary>The camera's <see cref="Camera.LightTint"/> and <see cref="Camera.LightIntensity"/>.</summary>
    public Color LightTint = Color.White;
    public float LightIntensity = 1f;
    /// <summary>Camera shake offset in pixels for this frame.</summary>
    public Vector2 ShakeOffset;

    public readonly List<MeshDraw> Meshes = new(1024);
    public readonly List<ParticleDraw> Particles = new(256);
    public readonly List<PictureDraw> Pictures = new(4);
    public readonly List<UiCommand> Ui = new(256);

    /// <summary>Whether anything is drawn in 3D: meshes, particles or a picture on the board.</summary>
    public bool HasScene => Meshes.Count > 0 || Particles.Count > 0 || Pictures.Count > 0;

    public void Clear()
    {
        Meshes.Clear();
        Particles.Clear();
        Pictures.Clear();
        Ui.Clear();
        ShakeOffset = Vector2.Zero;
    }
}

/// <summary>Text metrics, supplied by the host (the real font) or an approximation in headless runs.</summary>
public interface ITextMeasurer
{
    /// <summary>Width and height in pixels of <paramref name="text"/> at <paramref name="fontSize"/> pixels.</summary>
    Vector2 Measure(string text, float fontSize, bool bold);
}

/// <summary>Width of an average glyph as a fraction of the font size; good enough for layout without a font.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public static readonly ApproximateTextMeasurer Instance = new();

    /// <summary>The widest line's width; lines stand <see cref="UI.UiText.LineSpacing"/> font sizes apart, as the window draws them.</summary>
    public Vector2 Measure(string text, float fontSize, bool bold)
    {
        int widest = 0, line = 0, lines = 1;
        foreach (var c in text)
        {
            if (c == '\n')
            {
                lines++;
                line = 0;
                continue;
            }
            widest = Math.Max(widest, ++line);
        }
        return new(widest * fontSize * (bold ? 0.6f : 0.55f), fontSize + (lines - 1) * fontSize * UI.UiText.LineSpacing);
    }
}
