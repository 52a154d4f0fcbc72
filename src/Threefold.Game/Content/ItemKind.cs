using Threefold.Engine.Physics;
using Threefold.Engine.Rendering;

namespace Threefold.Game.Content;

/// <summary>One kind of board item: its look, its collision shape and the name saved board orders refer to.</summary>
public sealed class ItemKind
{
    public ItemKind(int id, string name, Mesh mesh, Color baseColor, ColliderShape collider, float mass = 1f)
    {
        Id = id;
        Name = name;
        Mesh = mesh;
        BaseColor = baseColor;
        Collider = collider;
        Mass = mass;
    }

    /// <summary>The kind number; equal ids match, and the id indexes the kind's icon.</summary>
    public int Id { get; }
    /// <summary>Stable identifier written into saved board orders.</summary>
    public string Name { get; }
    /// <summary>Model at scale 1, centred on the origin; its front (+z) faces the camera on the platform.</summary>
    public Mesh Mesh { get; }
    /// <summary>The dominant colour, for merge particles and panel tints.</summary>
    public Color BaseColor { get; }
    /// <summary>Primitive fitted to the mesh, used for physics and for picking.</summary>
    public ColliderShape Collider { get; }
    public float Mass { get; }

    public override string ToString() => $"{Id} {Name}";
}
