using Threefold.Engine.Physics;
using Threefold.Engine.Rendering;

namespace Threefold.Game.Content;

/// <summary>What a kind looks like and how it collides: built together, the first time any of it is asked for.</summary>
/// <param name="Mesh">The full model, for icons and wherever the item is drawn large.</param>
/// <param name="BoardMesh">The same shape at a few hundred triangles at most, for the board and the tray.</param>
/// <param name="Collider">Primitive fitted to the full model.</param>
public sealed record ItemModel(Mesh Mesh, Mesh BoardMesh, ColliderShape Collider);

/// <summary>One kind of board item: its look, its collision shape and the name saved board orders refer to.</summary>
public sealed class ItemKind
{
    private readonly Lazy<ItemModel> _model;

    public ItemKind(int id, string name, Mesh mesh, Color baseColor, ColliderShape collider, float mass = 1f)
        : this(id, name, baseColor, () => new ItemModel(mesh, mesh, collider), mass)
    {
    }

    /// <param name="build">Makes the kind's model; called once, on whichever thread first needs it.</param>
    public ItemKind(int id, string name, Color baseColor, Func<ItemModel> build, float mass = 1f)
    {
        Id = id;
        Name = name;
        BaseColor = baseColor;
        Mass = mass;
        _model = new Lazy<ItemModel>(build, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    /// <summary>The kind number; equal ids match, and the id indexes the kind's icon.</summary>
    public int Id { get; }
    /// <summary>Stable identifier written into saved board orders.</summary>
    public string Name { get; }
    /// <summary>Model at scale 1, centred on the origin; its front (+z) faces the camera on the platform.</summary>
    public Mesh Mesh => _model.Value.Mesh;
    /// <summary>The model as drawn on the board and in the tray: the same shape and fit with far fewer triangles.</summary>
    public Mesh BoardMesh => _model.Value.BoardMesh;
    /// <summary>The dominant colour, for merge particles and panel tints.</summary>
    public Color BaseColor { get; }
    /// <summary>Primitive fitted to the mesh, used for physics and for picking.</summary>
    public ColliderShape Collider => _model.Value.Collider;
    public float Mass { get; }

    /// <summary>True once the meshes and collider exist.</summary>
    public bool IsBuilt => _model.IsValueCreated;

    /// <summary>Builds the model now if nothing has yet.</summary>
    public ItemModel Model => _model.Value;

    public override string ToString() => $"{Id} {Name}";
}
