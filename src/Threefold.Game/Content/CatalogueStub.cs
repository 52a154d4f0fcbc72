// TEMPORARY stand-in until the catalogue lands.
using System.Numerics;
using Threefold.Engine.Physics;
using Threefold.Engine.Rendering;

namespace Threefold.Game.Content;

public sealed class ItemKind
{
    public int Id { get; init; }
    public string Name { get; init; } = "";
    public Mesh Mesh { get; init; } = null!;
    public Color BaseColor { get; init; }
    public ColliderShape Collider { get; init; } = new SphereCollider(0.25f);
    public float Mass { get; init; } = 1f;
}

public static class ItemCatalogue
{
    /// <summary>
    /// Build runs once, on first access to Shared; calling Build directly makes a new list with new
    /// kinds.
    /// </summary>
    private static readonly Lazy<IReadOnlyList<ItemKind>> s_shared = new(Build);
    public static IReadOnlyList<ItemKind> Shared => s_shared.Value;

    public static IReadOnlyList<ItemKind> Build()
    {
        var list = new List<ItemKind>();
        var cube = Cube();
        // Each factor shares no divisor with 255, so 200 ids get 200 different values in every
        // channel: id 10 gives 115, 145 and 20 over 255. All kinds share one mesh, and the 0.45
        // box matches its full width.
        for (var i = 0; i < 200; i++)
            list.Add(new ItemKind { Id = i, Name = "Kind" + i, Mesh = cube, BaseColor = new Color((i * 37 % 255) / 255f, (i * 91 % 255) / 255f, (i * 53 % 255) / 255f), Collider = new BoxCollider(new Vector3(0.45f)) });
        return list;
    }

    private static Mesh Cube()
    {
        var p = new List<Vector3>(); var n = new List<Vector3>(); var idx = new List<int>();
        Vector3[] dirs = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var d in dirs)
        {
            // Any axis square to d will do; Y serves except on the top and bottom faces, where it
            // would be parallel and the cross product zero.
            var u = MathF.Abs(d.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            // With v as d cross u, u cross v points back along d, so the corner order below winds
            // counter-clockwise seen from outside on all six faces.
            var v = Vector3.Cross(d, u);
            var b = p.Count;
            foreach (var (a, c) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) }) { p.Add((d + u * a + v * c) * 0.225f); n.Add(d); }
            idx.AddRange([b, b + 1, b + 2, b, b + 2, b + 3]);
        }
        return new Mesh("cube", p.ToArray(), n.ToArray(), idx.ToArray());
    }
}

public static class ItemIcons
{
    /// <summary>
    /// Icons are plain squares filled with the kind's base colour, in the order of the kinds; the
    /// mesh is not drawn.
    /// </summary>
    public static IReadOnlyList<Sprite> RenderAll(IReadOnlyList<ItemKind> kinds, int size)
    {
        var list = new List<Sprite>();
        foreach (var k in kinds)
        {
            var px = new byte[size * size * 4];
            var c = k.BaseColor.ToRgba32();
            for (var i = 0; i < size * size; i++) BitConverter.TryWriteBytes(px.AsSpan(i * 4), c);
            list.Add(new Sprite(k.Name, size, size, px));
        }
        return list;
    }
}
