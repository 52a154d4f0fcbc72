namespace Threefold.Engine.Rendering;

/// <summary>Something drawn over the whole frame, after the interface, in window pixels.</summary>
public interface IScreenOverlay
{
    void Fill(List<UiCommand> into, int screenWidth, int screenHeight);
}

/// <summary>
/// Gathers what a frame shows into a <see cref="RenderList"/>: the camera's matrices, every shown mesh, picture and particle,
/// the interface, and the overlay the game draws while the window has no focus.
/// </summary>
public sealed class RenderCollector
{
    private readonly Hosting.EngineHost _host;
    internal readonly List<MeshRenderer> Renderers = new(1024);
    internal readonly List<ParticleEmitter> Emitters = new(32);
    internal readonly List<PictureRenderer> Pictures = new(4);

    internal RenderCollector(Hosting.EngineHost host) => _host = host;

    /// <summary>Drawn over the frame while the window has no focus and the game stands still; null draws nothing.</summary>
    public IScreenOverlay? PausedOverlay { get; set; }

    internal void Fill(RenderList list)
    {
        list.Clear();
        if (_host.MainCamera is { IsAlive: true } cam)
        {
            var aspect = (float)_host.ScreenWidth / _host.ScreenHeight;
            list.View = cam.ViewMatrix;
            list.Projection = cam.ProjectionMatrix(aspect);
            list.CameraPosition = cam.Transform.Position;
            list.Background = cam.Background;
            list.LightTint = cam.LightTint;
            list.LightIntensity = cam.LightIntensity;
        }
        foreach (var r in Renderers)
        {
            if (!r.IsActiveAndEnabled || r.Mesh is null) continue;
            list.Meshes.Add(new MeshDraw
            {
                Mesh = r.Mesh,
                World = r.Transform.WorldMatrix,
                Tint = r.Tint,
                Outline = r.Outline,
                ContactShadow = r.ContactShadow,
                Flash = r.Flash,
            });
        }
        foreach (var e in Emitters)
            if (e.IsActiveAndEnabled) e.Fill(list.Particles);
        foreach (var p in Pictures)
        {
            if (!p.IsActiveAndEnabled || p.Sprite is null) continue;
            list.Pictures.Add(new PictureDraw { Sprite = p.Sprite, World = p.Transform.WorldMatrix, Uv = p.Uv, Tint = p.Tint });
        }
        _host.Ui.Fill(list.Ui);
        if (!_host.IsFocused) PausedOverlay?.Fill(list.Ui, _host.ScreenWidth, _host.ScreenHeight);
        list.ShakeOffset = _host.Shake.Offset;
    }

    /// <summary>An emitter whose particles are in flight, or null.</summary>
    internal ParticleEmitter? FirstLiveEmitter()
    {
        foreach (var e in Emitters)
            if (e.IsActiveAndEnabled) return e;
        return null;
    }

    /// <summary>Forgets the renderers and emitters of destroyed objects.</summary>
    internal void Compact()
    {
        Renderers.RemoveAll(static r => !r.IsAlive);
        Emitters.RemoveAll(static e => !e.IsAlive);
        Pictures.RemoveAll(static p => !p.IsAlive);
    }
}
