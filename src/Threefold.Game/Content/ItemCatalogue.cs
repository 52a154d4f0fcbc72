using System.Numerics;
using Threefold.Engine.Physics;
using Threefold.Engine.Rendering;

namespace Threefold.Game.Content;

/// <summary>
/// The 200 item kinds. Forty silhouettes each come in five of eight palette colours, laid out so that any eight
/// consecutive ids (wrapping 199 to 0) have eight different silhouettes and eight different colours, and the five
/// kinds of one silhouette have five different colours.
/// <para>
/// Kind names ("RedBall", "YellowStar", ...) are written into saved board orders, so the palette names, the shape
/// names and the id layout below must never change; more kinds would need ids from 200 on with a layout of their own.
/// </para>
/// </summary>
public static class ItemCatalogue
{
    public const int Count = 200;
    public const int ShapeCount = 40;
    public const int ColourCount = 8;

    /// <summary>Rotation of an item sitting in a platform slot: (-90, 90, 90) degrees applied z, then x, then y.</summary>
    public static readonly Quaternion PlatformRotation =
        Quaternion.CreateFromYawPitchRoll(MathF.PI / 2, -MathF.PI / 2, MathF.PI / 2);

    /// <summary>Scale of an item sitting in a platform slot.</summary>
    public const float PlatformScale = 0.6f;

    /// <summary>Most triangles a kind's board mesh may have: 150 items on the board then cost about what 40 fine ones did.</summary>
    public const int BoardTriangles = 200;

    /// <summary>What a shape whose outline cannot be kept within <see cref="BoardTriangles"/> may have instead.</summary>
    public const int MostBoardTriangles = 480;

    private static readonly Lazy<IReadOnlyList<ItemKind>> SharedKinds = new(Build, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The catalogue built once per process; kinds are immutable, so everyone can share them.</summary>
    public static IReadOnlyList<ItemKind> Shared => SharedKinds.Value;

    /// <summary>
    /// Colours by slot (id mod 8). They are spread in lightness as well as hue, so the eight stay apart for
    /// red-green colour blind players too. The warm light slot is yellow, orange or lime, whichever suits the shape.
    /// </summary>
    private static readonly (string Name, Color Color)[] Palette =
    {
        ("Red", new Color(0.92f, 0.18f, 0.14f)),
        ("Yellow", new Color(1.00f, 0.84f, 0.18f)),
        ("White", new Color(0.96f, 0.96f, 0.95f)),
        ("Green", new Color(0.03f, 0.32f, 0.16f)),
        ("Sky", new Color(0.40f, 0.74f, 1.00f)),
        ("Blue", new Color(0.14f, 0.30f, 0.90f)),
        ("Purple", new Color(0.40f, 0.09f, 0.47f)),
        ("Pink", new Color(0.92f, 0.31f, 0.61f)),
    };

    private static readonly (string Name, Color Color) Orange = ("Orange", new Color(1.00f, 0.75f, 0.10f));
    private static readonly (string Name, Color Color) Lime = ("Lime", new Color(0.70f, 0.88f, 0.20f));

    /// <summary>
    /// Silhouette of a kind. Each block of 40 ids runs through the shapes in order, every block starting 11 shapes
    /// further back: that puts a shape's five kinds on five different colour slots and keeps the shapes around a
    /// block boundary (including 199 to 0) apart.
    /// </summary>
    public static int ShapeOf(int id) => ((id % ShapeCount - 11 * (id / ShapeCount)) % ShapeCount + ShapeCount) % ShapeCount;

    /// <summary>Palette slot of a kind: consecutive ids cycle through all eight.</summary>
    public static int ColourSlotOf(int id) => id % ColourCount;

    public static bool IsKind(int id) => id >= 0 && id < Count;

    /// <summary>
    /// Whether a kind's collider is a box: it lies flat, and a heap of such kinds settles in layers that cover the
    /// items under them whole, where round kinds (balls, capsules) leave gaps to see through.
    /// </summary>
    public static bool LiesFlat(int id) => IsKind(id) && ItemShapes.All[ShapeOf(id)].Fit == ColliderFit.Box;

    /// <summary>The kinds with their names and colours; each kind's meshes and collider are built when first needed.</summary>
    public static IReadOnlyList<ItemKind> Build()
    {
        var kinds = new ItemKind[Count];
        for (int id = 0; id < Count; id++) kinds[id] = DescribeKind(id);
        return kinds;
    }

    /// <summary>Builds the models of <paramref name="kinds"/> side by side and returns when all are built.</summary>
    public static void BuildModels(IReadOnlyList<ItemKind> kinds) => Parallel.For(0, kinds.Count, i => _ = kinds[i].Model);

    private static ItemKind DescribeKind(int id)
    {
        var shape = ItemShapes.All[ShapeOf(id)];
        var (colourName, colour) = ColourFor(ColourSlotOf(id), shape.Warm);
        string name = colourName + shape.Name;
        return new ItemKind(id, name, colour, () => BuildModel(shape, new ItemPaint(colour), name), rest: shape.Rest,
            buildFiner: () => BuildFiner(shape, new ItemPaint(colour), name));
    }

    private static Mesh BuildFiner(ItemShape shape, ItemPaint paint, string name)
    {
        var builder = new MeshBuilder();
        shape.Build(builder, paint);
        return BoardMeshes.BuildFiner(shape.Name, b => shape.Build(b, paint), builder.FitTransform(shape.Extent), name);
    }

    private static ItemModel BuildModel(ItemShape shape, ItemPaint paint, string name)
    {
        var builder = new MeshBuilder();
        shape.Build(builder, paint);
        var fit = builder.FitTransform(shape.Extent);
        var mesh = builder.Transform(fit).Build(name);
        // A turned kind lies on its side: a round-ended collider lets it, where a flat-ended one would stand it up.
        var collider = shape.Rest.Kind == RestKind.Side && shape.Fit == ColliderFit.Cylinder ? ColliderFit.Capsule : shape.Fit;
        return new ItemModel(mesh, BoardMeshes.Build(shape.Name, b => shape.Build(b, paint), fit, name), FitCollider(mesh, collider));
    }

    private static (string, Color) ColourFor(int slot, WarmTone warm) =>
        slot != 1 ? Palette[slot] : warm switch
        {
            WarmTone.Orange => Orange,
            WarmTone.Lime => Lime,
            _ => Palette[1],
        };

    private static ColliderShape FitCollider(Mesh mesh, ColliderFit fit)
    {
        var size = mesh.BoundsMax - mesh.BoundsMin;
        var centre = (mesh.BoundsMax + mesh.BoundsMin) / 2;
        float across = MathF.Max(size.X, size.Z);
        return fit switch
        {
            // A sphere a little inside the bounds: stems and ears may poke out, the body is covered.
            ColliderFit.Sphere => new SphereCollider(0.47f * MathF.Max(size.X, size.Y)) { Offset = centre },
            ColliderFit.Capsule => new CapsuleCollider(across / 2, MathF.Max(0, size.Y - across)) { Offset = centre },
            ColliderFit.Cylinder => new CylinderCollider(size.Y, across / 2) { Offset = centre },
            _ => new BoxCollider(size) { Offset = centre },
        };
    }
}
