using Threefold.Engine.Scenes;

namespace Threefold.Engine.Rendering;

/// <summary>Draws a mesh at its object's transform. The tint is this renderer's own material colour.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh;
    public Color Tint = Color.White;
    /// <summary>Outline highlight, 0 off to 1 full.</summary>
    public float Outline;
    public bool ContactShadow;
    /// <summary>A wash towards white, 0 none to 1 all white.</summary>
    public float Flash;

    protected internal override void Awake() => Host.Rendering.Renderers.Add(this);
}
