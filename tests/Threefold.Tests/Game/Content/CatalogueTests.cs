/*
 * Checks the shared item catalogue through its public data: numbering, names, mesh bounds,
 * platform pose and colliders. The tests do not depend on one another, but they read the same
 * cached list through Kinds, so none may change a kind. The silhouette test has two helpers:
 * ColliderMesh turns a collider into a drawable mesh, and Mask renders a mesh from one side into a
 * grid of covered pixels, so item and collider can be compared pixel by pixel.
 */
using System.Numerics;
using Threefold.Engine.Physics;
using Threefold.Engine.Rendering;
using Threefold.Game.Content;
using Xunit;
using Xunit.Abstractions;

namespace Threefold.Tests.Game.Content;

public sealed class CatalogueTests(ITestOutputHelper output)
{
    private static IReadOnlyList<ItemKind> Kinds => ItemCatalogue.Shared;

    [Fact]
    public void The_catalogue_holds_two_hundred_kinds_numbered_in_order_with_distinct_names()
    {
        Assert.Equal(200, Kinds.Count);
        for (int i = 0; i < Kinds.Count; i++) Assert.Equal(i, Kinds[i].Id);
        var names = Kinds.Select(k => k.Name).ToList();
        Assert.Equal(names.Count, names.Distinct(StringComparer.Ordinal).Count());
        // Letters alone, two or more, starting with a capital. As no name can hold a comma, the
        // comma-joined string hashed in Kind_names_stay_as_saved splits into names in one way.
        Assert.All(names, n => Assert.Matches("^[A-Z][A-Za-z]+$", n));
        Assert.All(Kinds, k => Assert.Equal(k.Name, k.Mesh.Name));
    }

    /// <summary>Saved board orders refer to kinds by name: renaming or reordering kinds breaks players' saves.</summary>
    [Fact]
    public void Kind_names_stay_as_saved()
    {
        var expected = new Dictionary<int, string>
        {
            [0] = "RedBall", [1] = "YellowStar", [2] = "WhitePear", [39] = "PinkIceCream",
            [40] = "RedCherry", [100] = "SkySnowman", [137] = "OrangeBear", [199] = "PinkGem",
        };
        foreach (var (id, name) in expected) Assert.Equal(name, Kinds[id].Name);
        // FNV-1a in 64 bits, starting from its standard offset basis; the multiplication wraps on
        // overflow. Each step takes a whole char, which equals a byte here because the names are
        // plain ASCII letters. The dictionary above says which kind moved for a few ids, while the
        // hash covers the whole list and its order.
        ulong hash = 14695981039346656037UL;
        foreach (char c in string.Join(",", Kinds.Select(k => k.Name)))
        {
            hash ^= c;
            hash *= 1099511628211UL;
        }
        Assert.Equal(NamesHash, hash);
    }

    private const ulong NamesHash = 3153210811348578771UL;

    [Fact]
    public void The_shared_catalogue_is_built_once_and_a_build_is_repeatable()
    {
        Assert.Same(ItemCatalogue.Shared, ItemCatalogue.Shared);
        // Build makes a second catalogue beside the shared one. Positions are compared element by
        // element, so randomness that differs from one build to the next would show up here.
        var again = ItemCatalogue.Build();
        for (int i = 0; i < again.Count; i++)
        {
            Assert.Equal(Kinds[i].Name, again[i].Name);
            Assert.Equal(Kinds[i].Mesh.Positions, again[i].Mesh.Positions);
            Assert.Equal(Kinds[i].Collider, again[i].Collider);
        }
    }

    [Fact]
    public void Every_kind_fits_the_board_size_and_the_platform_slot()
    {
        var rotation = Matrix4x4.CreateFromQuaternion(ItemCatalogue.PlatformRotation);
        foreach (var kind in Kinds)
        {
            var size = kind.Mesh.BoundsMax - kind.Mesh.BoundsMin;
            float largest = MathF.Max(size.X, MathF.Max(size.Y, size.Z));
            Assert.InRange(largest, 0.44f, 0.56f);
            // Centred, so physics and picking turn the item about its middle.
            Assert.True(Vector3.Distance((kind.Mesh.BoundsMax + kind.Mesh.BoundsMin) / 2, Vector3.Zero) < 1e-3f, kind.Name);

            // In the slot the camera looks down -y: world x and z are the picture's axes.
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var p in kind.Mesh.Positions)
            {
                var q = Vector3.Transform(p * ItemCatalogue.PlatformScale, rotation);
                min = Vector3.Min(min, q);
                max = Vector3.Max(max, q);
            }
            Assert.True(max.X - min.X <= 0.36f && max.Z - min.Z <= 0.36f, $"{kind.Name} is {max.X - min.X:0.000} x {max.Z - min.Z:0.000} in a 0.36 slot");
        }
    }

    [Fact]
    public void The_platform_pose_shows_the_front_of_the_model_upright()
    {
        // The model's +y must point up the screen (+z) and its front (+z) towards the camera (+y).
        var rotation = ItemCatalogue.PlatformRotation;
        // A rotation that swaps y and z has to send +x to -x. That is to the right for a camera
        // looking down -y with +z up, so the picture is not mirrored.
        AssertClose(Vector3.UnitZ, Vector3.Transform(Vector3.UnitY, rotation));
        AssertClose(Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, rotation));
    }

    [Fact]
    public void Meshes_are_well_formed_and_within_the_triangle_budget()
    {
        foreach (var kind in Kinds)
        {
            var mesh = kind.Mesh;
            Assert.NotNull(mesh.Colors);
            Assert.InRange(mesh.TriangleCount, 40, 1000);
            Assert.All(mesh.Indices, i => Assert.InRange(i, 0, mesh.Positions.Length - 1));
            Assert.All(mesh.Normals, n => Assert.InRange(n.Length(), 0.99f, 1.01f));
            Assert.Equal(1f, kind.Mass);
        }
        output.WriteLine($"triangles per kind: {Kinds.Min(k => k.Mesh.TriangleCount)} to {Kinds.Max(k => k.Mesh.TriangleCount)}");
    }

    /// <summary>
    /// The collider is what a tap hits and what rests on the board, so seen from the front, the side and above it
    /// must cover nearly all of the visible item and not reach far beyond it.
    /// </summary>
    [Fact]
    public void The_collider_covers_the_silhouette_from_every_side()
    {
        // Mask looks along -z, so each turn brings another side round to +z: identity leaves the
        // front there, the quarter turn about y brings -x, and the one about x brings +y.
        var views = new (string Name, Matrix4x4 Turn)[]
        {
            ("front", Matrix4x4.Identity),
            ("side", Matrix4x4.CreateRotationY(MathF.PI / 2)),
            ("top", Matrix4x4.CreateRotationX(MathF.PI / 2)),
        };
        var failures = new List<string>();
        float worstCover = 1, worstExcess = 0;
        foreach (var kind in Kinds)
        {
            var colliderMesh = ColliderMesh(kind.Collider);
            foreach (var (name, turn) in views)
            {
                var item = Mask(kind.Mesh, turn);
                var collider = Mask(colliderMesh, turn);
                int itemArea = 0, inside = 0, colliderArea = 0;
                for (int i = 0; i < item.Length; i++)
                {
                    if (item[i]) { itemArea++; if (collider[i]) inside++; }
                    if (collider[i]) colliderArea++;
                }
                // With 1000 item pixels, 1500 collider pixels and 900 in common, cover is 0.9 and
                // excess 1.5, which passes. Failures are collected rather than asserted at once,
                // so one run lists the kinds and views that are out of range.
                float cover = (float)inside / itemArea, excess = (float)colliderArea / itemArea;
                worstCover = MathF.Min(worstCover, cover);
                worstExcess = MathF.Max(worstExcess, excess);
                if (cover < 0.8f || excess > 2.6f) failures.Add($"{kind.Name} {name}: covers {cover:P0}, collider/item area {excess:0.00}");
            }
        }
        output.WriteLine($"lowest coverage {worstCover:P1}, largest collider/item area {worstExcess:0.00}");
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    private static bool[] Mask(Mesh mesh, Matrix4x4 turn)
    {
        // A view 0.7 wide over 64 pixels makes a pixel about 0.011 units, so an item of the
        // largest size allowed, 0.56, takes about 51 of them. Depths 0.5 to 3.5 from a camera at z
        // = 2 cover world z from 1.5 down to -1.5. Back faces are drawn too, so the mask does not
        // depend on triangle winding.
        const int pixels = 64;
        var raster = new SoftwareRasterizer(pixels, pixels) { CullBackFaces = false };
        var view = Matrix4x4.CreateLookAt(new Vector3(0, 0, 2), Vector3.Zero, Vector3.UnitY);
        raster.Draw(mesh, turn, view, Matrix4x4.CreateOrthographic(0.7f, 0.7f, 0.5f, 3.5f), Color.White);
        var mask = new bool[pixels * pixels];
        for (int i = 0; i < mask.Length; i++) mask[i] = raster.Pixels[i * 4 + 3] > 127;
        return mask;
    }

    /// <summary>
    /// Builds the collider's shape at its offset, with edge rounding of 1e-4 so that box and
    /// cylinder stay practically sharp. A collider type without a case throws, so a new type needs
    /// one here before a kind can use it.
    /// </summary>
    private static Mesh ColliderMesh(ColliderShape shape)
    {
        var b = new MeshBuilder();
        var at = Matrix4x4.CreateTranslation(shape.Offset);
        switch (shape)
        {
            case SphereCollider s: b.Sphere(s.Radius, Color.White, shape.Offset, 24, 16); break;
            case BoxCollider box: b.RoundedBox(box.Size, 1e-4f, Color.White, at, 1); break;
            case CapsuleCollider c: b.Capsule(c.Radius, c.Length, Color.White, at, 24, 6); break;
            case CylinderCollider c: b.RoundedCylinder(c.Radius, c.Height, 1e-4f, Color.White, at, 24, 1); break;
            default: throw new NotSupportedException(shape.GetType().Name);
        }
        return b.Build("collider");
    }

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");
}
