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

    /// <summary>What <paramref name="list"/> at this window size changes against the frame kept.</summary>
    public FrameChange Compare(RenderList list, int width, int height)
    {
        if (!_held || width != _width || height != _height || !SameScene(list)) return FrameChange.Scene;
        return SameInterface(list) ? FrameChange.None : FrameChange.Interface;
    }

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
