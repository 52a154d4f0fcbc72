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

    public ItemKind(int id, string name, Mesh mesh, Color baseColor, ColliderShape collider, float mass = 1f, RestFace rest = default)
        : this(id, name, baseColor, () => new ItemModel(mesh, mesh, collider), mass, rest)
    {
    }

    /// <param name="build">Makes the kind's model; called once, on whichever thread first needs it.</param>
    /// <param name="buildFiner">Makes the finer board mesh; called once, on a worker, the first time one is asked for.</param>
    public ItemKind(int id, string name, Color baseColor, Func<ItemModel> build, float mass = 1f, RestFace rest = default, Func<Mesh>? buildFiner = null)
    {
        _buildFiner = buildFiner;
        Rest = rest;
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
    /// <summary>The levels of detail an item can be drawn at: the board mesh, the finer board mesh, the full model.</summary>
    public const int DetailLevels = 3;

    /// <summary>
    /// The model at a level of detail: 0 the board mesh, 1 the finer board mesh (for an item drawn larger), 2 the full
    /// model. A level not yet made answers null and starts being made on a worker.
    /// </summary>
    public Mesh? DetailMesh(int level) => level switch
    {
        <= 0 => BoardMesh,
        1 => FinerBoardMesh(),
        _ => Mesh,
    };

    private readonly Func<Mesh>? _buildFiner;
    private Mesh? _finer;
    private int _finerStarted;

    private Mesh? FinerBoardMesh()
    {
        if (Volatile.Read(ref _finer) is { } finer) return finer;
        if (_buildFiner is null) return Mesh;
        StartFiner();
        return null;
    }

    /// <summary>
    /// Makes the finer board mesh and measures how large each coarser mesh may be drawn, off the main thread: a large
    /// window's first frames draw the board mesh rather than wait for them.
    /// </summary>
    private void StartFiner()
    {
        if (_buildFiner is null || Interlocked.Exchange(ref _finerStarted, 1) != 0) return;
        var build = _buildFiner;
        Task.Run(() =>
        {
            var finer = build();
            Volatile.Write(ref _boardUpTo, BoardMeshes.GoodUpTo(Mesh, BoardMesh));
            Volatile.Write(ref _finerUpTo, BoardMeshes.GoodUpTo(Mesh, finer));
            Volatile.Write(ref _finer, finer);
        });
    }

    private float _boardUpTo = float.NaN;
    private float _finerUpTo = float.NaN;

    /// <summary>
    /// Pixels across up to which level <paramref name="level"/> shows no facets (see <see cref="BoardMeshes.GoodUpTo"/>),
    /// or <paramref name="assumed"/> until it has been measured, which asking starts. The full model has no bound.
    /// </summary>
    public float DetailUpTo(int level, float assumed)
    {
        if (level >= 2 || _buildFiner is null) return float.MaxValue;
        var measured = Volatile.Read(ref level == 0 ? ref _boardUpTo : ref _finerUpTo);
        if (!float.IsNaN(measured)) return measured;
        StartFiner();
        return assumed;
    }

    /// <summary>The dominant colour, for merge particles and panel tints.</summary>
    public Color BaseColor { get; }
    /// <summary>Primitive fitted to the mesh, used for physics and for picking.</summary>
    public ColliderShape Collider => _model.Value.Collider;
    public float Mass { get; }

    /// <summary>True once the meshes and collider exist.</summary>
    public bool IsBuilt => _model.IsValueCreated;

    /// <summary>Builds the model now if nothing has yet.</summary>
    public ItemModel Model => _model.Value;

    /// <summary>The kind's widest extent seen from above in the slot pose, at scale 1 (0 for an empty mesh).</summary>
    public float SlotFootprint
    {
        get
        {
            if (_slotFootprint >= 0f) return _slotFootprint;
            var rotation = System.Numerics.Matrix4x4.CreateFromQuaternion(ItemCatalogue.PlatformRotation);
            float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;
            foreach (var p in Mesh.Positions)
            {
                var q = System.Numerics.Vector3.Transform(p, rotation);
                minX = MathF.Min(minX, q.X); maxX = MathF.Max(maxX, q.X);
                minZ = MathF.Min(minZ, q.Z); maxZ = MathF.Max(maxZ, q.Z);
            }
            return _slotFootprint = MathF.Max(0f, MathF.Max(maxX - minX, maxZ - minZ));
        }
    }

    private float _slotFootprint = -1f;
    /// <summary>Which way the kind lies on the board so that its recognisable face looks up at the camera.</summary>
    public RestFace Rest { get; }

    public override string ToString() => $"{Id} {Name}";
}

/// <summary>How a kind shows its face: which local axis is its face and how it should lie.</summary>
public enum RestKind
{
    /// <summary>Reads the same from any side (a ball, a die).</summary>
    Any,
    /// <summary>A flat kind: its front (+z) looks up.</summary>
    Front,
    /// <summary>A kind turned about its axis: it lies on its side, the axis level, so its profile looks up.</summary>
    Side,
}

/// <summary>The rest pose of a kind: how it lies and, for <see cref="RestKind.Side"/>, the axis that lies level.</summary>
public readonly record struct RestFace(RestKind Kind, System.Numerics.Vector3 Axis)
{
    public static readonly RestFace Any = new(RestKind.Any, System.Numerics.Vector3.UnitZ);
    public static readonly RestFace Front = new(RestKind.Front, System.Numerics.Vector3.UnitZ);
    public static readonly RestFace SideUp = new(RestKind.Side, System.Numerics.Vector3.UnitY);
    public static readonly RestFace SideAcross = new(RestKind.Side, System.Numerics.Vector3.UnitX);

    /// <summary>
    /// Degrees between the camera and the nearest direction the kind shows its face along, with the body turned by
    /// <paramref name="rotation"/>: for a side-lying kind any direction square to its axis is a face.
    /// </summary>
    public float FaceAngle(System.Numerics.Quaternion rotation, System.Numerics.Vector3 toCamera)
    {
        var axis = System.Numerics.Vector3.Normalize(System.Numerics.Vector3.Transform(Axis, rotation));
        var cos = Math.Clamp(System.Numerics.Vector3.Dot(axis, System.Numerics.Vector3.Normalize(toCamera)), -1f, 1f);
        var angle = MathF.Acos(cos) * 180f / MathF.PI;
        return Kind switch
        {
            RestKind.Front => angle,
            RestKind.Side => MathF.Abs(90f - angle),
            _ => 0f,
        };
    }
}
