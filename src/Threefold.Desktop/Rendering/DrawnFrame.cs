using System.Numerics;
using System.Runtime.InteropServices;
using Threefold.Engine.Rendering;

namespace Threefold.Desktop.Rendering;

/// <summary>What a frame shows that the frame drawn last did not.</summary>
public enum FrameChange
{
    /// <summary>The same picture: nothing needs drawing.</summary>
    None,
    /// <summary>The 3D part is the same; only the interface (or the overlays over it) differs.</summary>
    Interface,
    /// <summary>The 3D part differs (or nothing was drawn before).</summary>
    Scene,
}

/// <summary>
/// A copy of the render list drawn last, to tell what the next one changes. Everything a frame's picture is made of
/// is compared: the camera and lights, every mesh, picture and particle, every interface command, the sprites'
/// versions and the window's size, so a frame found the same draws exactly what is already on screen.
/// </summary>
public sealed class DrawnFrame
{
    private readonly List<MeshDraw> _meshes = new(1024);
    private readonly List<ParticleDraw> _particles = new(256);
    private readonly List<PictureDraw> _pictures = new(4);
    private readonly List<int> _pictureVersions = new(4);
    private readonly List<UiCommand> _ui = new(256);
    private readonly List<int> _uiVersions = new(256);
    private Matrix4x4 _view, _projection;
    private Vector3 _camera, _key, _fill;
    private Color _background, _lightTint;
    private float _lightIntensity;
    private Vector2 _shake;
    private int _width, _height;
    private bool _held;

    /// <summary>Whether a frame is kept to compare with.</summary>
    public bool Holds => _held;

    /// <summary>
    /// What <paramref name="list"/> at this window size changes against the frame kept; for an interface change,
    /// <see cref="Damage"/> says where.
    /// </summary>
    public FrameChange Compare(RenderList list, int width, int height)
    {
        Damage = new PixelBox(0, 0, width, height);
        if (!_held || width != _width || height != _height || !SameScene(list)) return FrameChange.Scene;
        if (SameInterface(list)) return FrameChange.None;
        Damage = InterfaceDamage(list, width, height);
        return FrameChange.Interface;
    }

    /// <summary>
    /// After <see cref="Compare"/>: the window pixels the changed interface commands cover, before and after (the
    /// whole window for a 3D change, or when a clip or the number of commands changed).
    /// </summary>
    public PixelBox Damage { get; private set; }

    /// <summary>Keeps <paramref name="list"/> as the frame drawn last.</summary>
    public void Remember(RenderList list, int width, int height)
    {
        _held = true;
        _width = width;
        _height = height;
        _view = list.View;
        _projection = list.Projection;
        _camera = list.CameraPosition;
        _key = list.KeyLightDirection;
        _fill = list.FillLightDirection;
        _background = list.Background;
        _lightTint = list.LightTint;
        _lightIntensity = list.LightIntensity;
        _shake = list.ShakeOffset;
        Copy(list.Meshes, _meshes);
        Copy(list.Particles, _particles);
        Copy(list.Pictures, _pictures);
        _pictureVersions.Clear();
        foreach (ref readonly var p in CollectionsMarshal.AsSpan(list.Pictures)) _pictureVersions.Add(p.Sprite?.Version ?? 0);
        Copy(list.Ui, _ui);
        _uiVersions.Clear();
        foreach (ref readonly var c in CollectionsMarshal.AsSpan(list.Ui)) _uiVersions.Add(c.Sprite?.Version ?? 0);
    }

    /// <summary>Keeps nothing: the next frame draws whole.</summary>
    public void Forget() => _held = false;

    private static void Copy<T>(List<T> from, List<T> to)
    {
        to.Clear();
        to.AddRange(CollectionsMarshal.AsSpan(from));
    }

    private bool SameScene(RenderList list)
    {
        if (list.View != _view || list.Projection != _projection || list.CameraPosition != _camera || list.KeyLightDirection != _key
            || list.FillLightDirection != _fill || list.Background != _background || list.LightTint != _lightTint
            || list.LightIntensity != _lightIntensity || list.ShakeOffset != _shake) return false;

        if (!Same(list.Meshes, _meshes) || !Same(list.Particles, _particles) || !Same(list.Pictures, _pictures)) return false;
        // A sprite is the same object with new pixels once its version moves on.
        var pictures = CollectionsMarshal.AsSpan(list.Pictures);
        for (int i = 0; i < pictures.Length; i++)
            if ((pictures[i].Sprite?.Version ?? 0) != _pictureVersions[i]) return false;
        return true;
    }

    private bool SameInterface(RenderList list)
    {
        if (!Same(list.Ui, _ui)) return false;
        var ui = CollectionsMarshal.AsSpan(list.Ui);
        for (int i = 0; i < ui.Length; i++)
            if ((ui[i].Sprite?.Version ?? 0) != _uiVersions[i]) return false;
        return true;
    }

    private PixelBox InterfaceDamage(RenderList list, int width, int height)
    {
        var whole = new PixelBox(0, 0, width, height);
        if (list.Ui.Count != _ui.Count) return whole;
        var ui = CollectionsMarshal.AsSpan(list.Ui);
        var kept = CollectionsMarshal.AsSpan(_ui);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < ui.Length; i++)
        {
            if (ui[i].Equals(kept[i]) && (ui[i].Sprite?.Version ?? 0) == _uiVersions[i]) continue;
            // A clip that moves changes what every command after it shows.
            if (ui[i].Kind == UiCommandKind.Clip || kept[i].Kind == UiCommandKind.Clip) return whole;
            Grow(UiBounds.Of(ui[i]), ref x0, ref y0, ref x1, ref y1);
            Grow(UiBounds.Of(kept[i]), ref x0, ref y0, ref x1, ref y1);
        }
        return PixelBox.Covering(x0, y0, x1, y1, width, height);
    }

    private static void Grow((float X, float Y, float Width, float Height) b, ref float x0, ref float y0, ref float x1, ref float y1)
    {
        x0 = MathF.Min(x0, b.X);
        y0 = MathF.Min(y0, b.Y);
        x1 = MathF.Max(x1, b.X + b.Width);
        y1 = MathF.Max(y1, b.Y + b.Height);
    }

    /// <summary>Element by element, every field of each: the draws are record structs, so a field added later counts too.</summary>
    private static bool Same<T>(List<T> now, List<T> kept) where T : struct, IEquatable<T>
    {
        if (now.Count != kept.Count) return false;
        var a = CollectionsMarshal.AsSpan(now);
        var b = CollectionsMarshal.AsSpan(kept);
        for (int i = 0; i < a.Length; i++)
            if (!a[i].Equals(b[i])) return false;
        return true;
    }
}

/// <summary>A box of whole window pixels, top-left origin.</summary>
public readonly record struct PixelBox(int X, int Y, int Width, int Height)
{
    public bool IsEmpty => Width <= 0 || Height <= 0;

    /// <summary>The whole pixels that cover the span, inside the window.</summary>
    public static PixelBox Covering(float x0, float y0, float x1, float y1, int width, int height)
    {
        if (x0 > x1 || y0 > y1) return new PixelBox(0, 0, 0, 0);
        int left = Math.Clamp((int)MathF.Floor(x0), 0, width), right = Math.Clamp((int)MathF.Ceiling(x1), 0, width);
        int top = Math.Clamp((int)MathF.Floor(y0), 0, height), bottom = Math.Clamp((int)MathF.Ceiling(y1), 0, height);
        return new PixelBox(left, top, right - left, bottom - top);
    }

    public bool Overlaps((float X, float Y, float Width, float Height) b) =>
        b.X < X + Width && b.X + b.Width > X && b.Y < Y + Height && b.Y + b.Height > Y;
}

/// <summary>How far each interface command can draw, a little more than less.</summary>
public static class UiBounds
{
    public static (float X, float Y, float Width, float Height) Of(in UiCommand c)
    {
        switch (c.Kind)
        {
            case UiCommandKind.Rect:
            {
                // The shadow lies lower by under half its size and spreads by its size; the outline stays inside.
                float grow = c.Shadow * 1.5f + 2f;
                return (c.X - grow, c.Y - grow, c.Width + 2f * grow, c.Height + 2f * grow);
            }
            case UiCommandKind.Text:
            {
                // Text is centred on its box and shrinks to its width; a line box can stand out of a low box.
                float grow = c.FontSize + 2f;
                return (c.X - 4f, c.Y - grow, c.Width + 8f, c.Height + 2f * grow);
            }
            case UiCommandKind.Image:
            {
                // Turned about its centre, a box stays within the circle through its corners.
                float r = MathF.Sqrt(c.Width * c.Width + c.Height * c.Height) * 0.5f + 2f;
                return (c.X + c.Width * 0.5f - r, c.Y + c.Height * 0.5f - r, 2f * r, 2f * r);
            }
            default:
                return (c.X, c.Y, c.Width, c.Height);
        }
    }
}
