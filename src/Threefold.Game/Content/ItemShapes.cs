/*
 * Builds the game's item meshes in code: a fixed catalogue pairs a name, size, collider choice and
 * colour tone with a drawing method. A caller takes an entry from All and invokes its Build with a
 * mesh builder and an ItemPaint, which derives the accent colours from one body colour. Flat
 * silhouettes are traced from signed distance functions into outlines and extruded, while rounder
 * ones are lathed from a profile or assembled from primitives. The outlines are static arrays,
 * computed once when the class is initialised and shared by later builds, so a drawing method must
 * not alter them.
 */
using System.Numerics;
using Threefold.Engine.Rendering;

namespace Threefold.Game.Content;

/// <summary>How a kind's collider is fitted to its mesh bounds.</summary>
internal enum ColliderFit { Sphere, Box, Capsule, Cylinder }

/// <summary>
/// One silhouette of the catalogue. <see cref="Build"/> draws it in a frame where x is right, y is up and +z faces
/// the viewer, at any scale: the catalogue scales it so its largest extent is <see cref="Extent"/>.
/// </summary>
internal sealed record ItemShape(string Name, float Extent, ColliderFit Fit, Action<MeshBuilder, ItemPaint> Build, WarmTone Warm = WarmTone.Yellow)
{
    /// <summary>How the shape lies on the board to show its face: turned shapes on their side, round ones any way, the rest flat.</summary>
    public RestFace Rest => Name switch
    {
        "Ball" or "Dice" => RestFace.Any,
        "Lemon" or "Candy" => RestFace.SideAcross,
        "Pear" or "Bell" or "Bottle" or "Drop" or "Apple" or "Mushroom" or "Pill" or "Hat" or "Cone" or "Top" or "Gem"
            or "Pine" or "IceCream" or "Pumpkin" => RestFace.SideUp,
        _ => RestFace.Front,
    };
}

/// <summary>Which colour a shape takes in the warm light slot of the palette.</summary>
internal enum WarmTone { Yellow, Orange, Lime }

/// <summary>The colours one kind paints with: its body colour and accents derived from it.</summary>
internal readonly record struct ItemPaint(Color Body)
{
    /// <summary>
    /// These colours stay the same whatever the body colour is, so a stem or a wafer looks alike on
    /// every kind that has one.
    /// </summary>
    public static readonly Color Cream = new(0.98f, 0.96f, 0.90f);
    public static readonly Color Ink = new(0.15f, 0.14f, 0.19f);
    public static readonly Color Stem = new(0.50f, 0.31f, 0.17f);
    public static readonly Color Leaf = new(0.27f, 0.68f, 0.24f);
    public static readonly Color Gold = new(1.00f, 0.78f, 0.22f);
    public static readonly Color Wafer = new(0.90f, 0.68f, 0.40f);

    /// <summary>
    /// Weighs the channels by how bright they look to the eye, green most and blue least. Gold
    /// (1.00, 0.78, 0.22) gives 0.30 + 0.46 + 0.02 = 0.78 and counts as light, while Leaf (0.27,
    /// 0.68, 0.24) gives 0.51 and counts as dark. Tint and Contrast both switch on this, so moving
    /// the threshold changes them together.
    /// </summary>
    public bool IsLight => 0.3f * Body.R + 0.59f * Body.G + 0.11f * Body.B > 0.65f;
    /// <summary>
    /// The second tone of a two-toned kind: a deeper shade of the body, only a little deeper on light bodies.
    /// Shading every body the same way keeps kinds of one shape as far apart in colour as their bodies are.
    /// </summary>
    public Color Tint => Color.Lerp(Body, Ink, IsLight ? 0.22f : 0.4f);

    /// <summary>A paler body colour for small light parts (a muzzle, a stalk).</summary>
    public Color Pale => Color.Lerp(Body, Color.White, 0.5f);
    /// <summary>Small details (eyes, pips, bands) that must stand out from the body.</summary>
    public Color Contrast => IsLight ? Ink : Cream;
}

/// <summary>The catalogue's forty silhouettes. Their order and names make the kinds' saved names: never change either.</summary>
internal static class ItemShapes
{
    // Flat shapes: depth and rounded rim relative to a silhouette about 2 units across.
    private const float FlatDepth = 0.78f, RimInset = 0.16f, RimDepth = 0.32f;
    /// <summary>
    /// Shared by all outlines that go through Trace. Gear goes round it, because its eight teeth
    /// need a count that divides evenly among them.
    /// </summary>
    private const int OutlinePoints = 56;

    /// <summary>
    /// The entries hold method references, so nothing is drawn here and the outline fields further
    /// down may be initialised after this one. Rest matches on the same name strings: a name it
    /// does not list falls to RestFace.Front without an error, so a new shape that should lie on
    /// its side needs adding there too.
    /// </summary>
    public static readonly IReadOnlyList<ItemShape> All = new ItemShape[]
    {
        new("Ball", 0.44f, ColliderFit.Sphere, Ball),
        new("Star", 0.54f, ColliderFit.Box, Star),
        new("Pear", 0.54f, ColliderFit.Capsule, Pear, WarmTone.Lime),
        new("Bone", 0.56f, ColliderFit.Box, Bone),
        new("Dice", 0.44f, ColliderFit.Box, Dice),
        new("Heart", 0.50f, ColliderFit.Box, Heart),
        new("Fish", 0.55f, ColliderFit.Box, Fish, WarmTone.Orange),
        new("Bell", 0.50f, ColliderFit.Cylinder, Bell),
        new("Moon", 0.52f, ColliderFit.Box, Moon),
        new("Bottle", 0.56f, ColliderFit.Cylinder, Bottle),
        new("Flower", 0.52f, ColliderFit.Box, Flower),
        new("Candy", 0.56f, ColliderFit.Box, Candy),
        new("Drop", 0.5f, ColliderFit.Capsule, Drop),
        new("Cross", 0.48f, ColliderFit.Box, Cross),
        new("Apple", 0.55f, ColliderFit.Sphere, Apple),
        new("Bolt", 0.55f, ColliderFit.Box, Bolt, WarmTone.Orange),
        new("Mushroom", 0.50f, ColliderFit.Cylinder, Mushroom),
        new("Cloud", 0.55f, ColliderFit.Box, Cloud),
        new("Pill", 0.52f, ColliderFit.Capsule, Pill),
        new("Gear", 0.50f, ColliderFit.Box, Gear),
        new("Crown", 0.50f, ColliderFit.Box, Crown),
        new("Lemon", 0.52f, ColliderFit.Box, Lemon),
        new("Hat", 0.50f, ColliderFit.Cylinder, Hat),
        new("Leaf", 0.54f, ColliderFit.Box, LeafShape, WarmTone.Lime),
        new("Bear", 0.50f, ColliderFit.Sphere, Bear, WarmTone.Orange),
        new("Arrow", 0.54f, ColliderFit.Box, Arrow),
        new("Cone", 0.52f, ColliderFit.Cylinder, Cone),
        new("Donut", 0.47f, ColliderFit.Box, Donut),
        new("House", 0.50f, ColliderFit.Box, House),
        new("Cherry", 0.52f, ColliderFit.Box, Cherry),
        new("Top", 0.50f, ColliderFit.Cylinder, Top),
        new("Brick", 0.54f, ColliderFit.Box, Brick),
        new("Ghost", 0.48f, ColliderFit.Box, Ghost),
        new("Clover", 0.52f, ColliderFit.Box, Clover, WarmTone.Lime),
        new("Mug", 0.50f, ColliderFit.Box, Mug),
        new("Gem", 0.48f, ColliderFit.Cylinder, Gem),
        new("Pumpkin", 0.52f, ColliderFit.Box, Pumpkin, WarmTone.Orange),
        new("Pine", 0.54f, ColliderFit.Cylinder, Pine),
        new("Snowman", 0.54f, ColliderFit.Box, Snowman),
        new("IceCream", 0.54f, ColliderFit.Cylinder, IceCream),
    };

    // ---- placement helpers -------------------------------------------------------------------------------

    private static Matrix4x4 At(float x, float y, float z = 0) => Matrix4x4.CreateTranslation(x, y, z);
    /// <summary>
    /// With System.Numerics the left matrix of a product acts first, so Rz(25) * At(x, y) turns a
    /// part about its own origin and then moves it. Swapped round, the part would swing about the
    /// origin of the whole shape. Positive degrees turn counter-clockwise as the viewer sees it.
    /// </summary>
    private static Matrix4x4 Rz(float degrees) => Matrix4x4.CreateRotationZ(degrees * MathF.PI / 180);
    /// <summary>
    /// A positive quarter turn carries +y to +z. Rings, hubs and cones are made about the y axis,
    /// so Rx(90) makes them face the viewer.
    /// </summary>
    private static Matrix4x4 Rx(float degrees) => Matrix4x4.CreateRotationX(degrees * MathF.PI / 180);
    /// <summary>
    /// Positive degrees carry +x towards -z, which is why Pumpkin passes a negated angle.
    /// </summary>
    private static Matrix4x4 Ry(float degrees) => Matrix4x4.CreateRotationY(degrees * MathF.PI / 180);
    private static Matrix4x4 Scale(float x, float y, float z) => Matrix4x4.CreateScale(x, y, z);
    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// Scales the rim's depth with the slab but keeps its inset, so a thinner shape keeps its bevel
    /// in proportion: at depth 0.6 the rim is 0.32 * 0.6 / 0.78 = 0.25 deep. The slab is centred on
    /// z = 0, so details on its face belong at half the depth, 0.39 by default and 0.3 at depth
    /// 0.6.
    /// </summary>
    private static void Flat(MeshBuilder b, Vector2[] outline, Color color, float depth = FlatDepth) =>
        b.Extrude(outline, depth, RimInset, RimDepth * depth / FlatDepth, color, Matrix4x4.Identity, bevelSteps: 2);

    /// <summary>
    /// Turns a signed distance function, negative inside the shape, into a closed outline.
    /// Subtracting a constant from such a function pushes the edge outwards by that amount and
    /// rounds its corners, which most outlines below rely on. Shapes with hard corners, such as
    /// Bolt and House, pass a smoothing of 3 instead of 4 to stay crisper.
    /// </summary>
    private static Vector2[] Trace(Func<Vector2, float> sdf, int smoothing = 4) => Outline.FromSdf(sdf, 1.3f, OutlinePoints, smoothing);

    /// <summary>A small flattened dot sitting on the front face of a flat shape (eyes, pips, studs).</summary>
    private static void Dot(MeshBuilder b, float x, float y, float z, float r, Color c, float flatten = 0.45f) =>
        b.Ellipsoid(new Vector3(r, r, r * flatten), c, At(x, y, z), 8, 4);

    /// <summary>
    /// Spins a profile about the y axis: x is the radius and y the height, listed from bottom to
    /// top. The curve passes through the control points, and the profiles given here begin and end
    /// at x = 0, which closes the solid at both poles.
    /// </summary>
    private static void Lathe(MeshBuilder b, Vector2[] controls, Color c, Matrix4x4 placement, int steps = 2, int segments = 18) =>
        b.Lathe(Curve.CatmullRom(controls, steps), c, placement, segments);

    // ---- the shapes --------------------------------------------------------------------------------------

    private static void Ball(MeshBuilder b, ItemPaint p)
    {
        // The rings' centre line lies at 0.99 with a tube of 0.07, so they bite into the unit
        // sphere and stand 0.06 proud of it. One runs level and the other is turned upright, and
        // they cross at the point facing the viewer.
        b.Sphere(1f, p.Body, Vector3.Zero, 18, 12);
        b.Torus(0.99f, 0.07f, p.Tint, Matrix4x4.Identity, 20, 6);
        b.Torus(0.99f, 0.07f, p.Tint, Rz(90), 20, 6);
    }

    /// <summary>
    /// The points are built at 0.92 and grown by 0.1, so they end rounded at about 1.02.
    /// </summary>
    private static readonly Vector2[] StarOutline = Trace(q => Sdf2.Polygon(q, Sdf2.StarPolygon(5, 0.92f, 0.44f)) - 0.1f, 6);

    private static void Star(MeshBuilder b, ItemPaint p) => Flat(b, StarOutline, p.Body);

    private static void Pear(MeshBuilder b, ItemPaint p)
    {
        // The widest point, 0.88 at a height of -0.34, lies well below the middle, and the radius
        // then narrows to the neck, which makes the pear's outline.
        Lathe(b, new[] { V(0, -1), V(0.5f, -0.97f), V(0.84f, -0.74f), V(0.88f, -0.34f), V(0.68f, 0.0f), V(0.42f, 0.26f), V(0.34f, 0.56f), V(0.26f, 0.78f), V(0, 0.86f) }, p.Body, Matrix4x4.Identity);
        // The stem is centred at 0.96 and 0.28 long, so its lower end is buried below the fruit's
        // top at 0.86 and no gap shows when it leans.
        b.Capsule(0.07f, 0.28f, ItemPaint.Stem, Rz(-12) * At(0.02f, 0.96f), 8, 2);
        b.Ellipsoid(new Vector3(0.26f, 0.1f, 0.06f), ItemPaint.Leaf, Rz(25) * At(0.26f, 0.98f), 10, 6);
    }

    private static readonly Vector2[] BoneOutline = Trace(q =>
    {
        // The shaft is a thick line, and four knobs at the corners of a rectangle are blended into
        // it in turn. The blend of 0.12 fills the creases where a knob meets the shaft or its
        // neighbour.
        float d = Sdf2.Segment(q, V(-0.62f, 0), V(0.62f, 0), 0.27f);
        foreach (var sx in new[] { -0.88f, 0.88f })
            foreach (var sy in new[] { -0.28f, 0.28f })
                d = Sdf2.SmoothUnion(d, Sdf2.Circle(q, V(sx, sy), 0.3f), 0.12f);
        return d;
    });

    private static void Bone(MeshBuilder b, ItemPaint p) => Flat(b, BoneOutline, p.Body);

    private static void Bell(MeshBuilder b, ItemPaint p)
    {
        // The profile starts on the axis at -0.66 and runs out to the lip, so the mouth is closed
        // by a nearly flat floor instead of being hollow.
        Lathe(b, new[] { V(0, -0.66f), V(0.9f, -0.68f), V(1.0f, -0.6f), V(0.88f, -0.44f), V(0.7f, -0.05f), V(0.62f, 0.32f), V(0.5f, 0.6f), V(0.24f, 0.76f), V(0, 0.78f) }, p.Body, Matrix4x4.Identity);
        // The clapper spans -0.94 to -0.54, so its upper part is hidden by the floor at -0.66 and
        // the rest hangs below.
        b.Sphere(0.2f, p.Tint, new Vector3(0, -0.74f, 0), 10, 6);
        b.Torus(0.17f, 0.07f, p.Tint, Rx(90) * At(0, 0.92f), 12, 6);
    }

    private static readonly Vector2[] HeartOutline = Trace(q =>
    {
        // A plain union keeps the notch between the lobes sharp. The lobes overlap by 0.04 on each
        // side of the middle, so the notch bottoms out near y = 0.5 and does not split the heart.
        // Only the join with the lower point is blended.
        float lobes = Sdf2.Union(Sdf2.Circle(q, V(-0.46f, 0.3f), 0.5f), Sdf2.Circle(q, V(0.46f, 0.3f), 0.5f));
        float point = Sdf2.Polygon(q, new[] { V(-0.9f, 0.16f), V(0.9f, 0.16f), V(0, -0.9f) }) - 0.04f;
        return Sdf2.SmoothUnion(lobes, point, 0.12f);
    });

    private static void Heart(MeshBuilder b, ItemPaint p) => Flat(b, HeartOutline, p.Body);

    private static readonly Vector2[] FishOutline = Trace(q =>
    {
        // The body reaches from -0.58 to 0.98 and the tail's tip starts at -0.45, inside it, so
        // the two overlap before the blend. The fish looks to the right, and the eye is placed to
        // match.
        float body = Sdf2.Ellipse(q, V(0.2f, 0), V(0.78f, 0.54f));
        float tail = Sdf2.Polygon(q, new[] { V(-0.45f, 0), V(-1.02f, 0.52f), V(-1.02f, -0.52f) }) - 0.05f;
        return Sdf2.SmoothUnion(body, tail, 0.12f);
    });

    private static void Fish(MeshBuilder b, ItemPaint p)
    {
        Flat(b, FishOutline, p.Body);
        Dot(b, 0.52f, 0.12f, FlatDepth / 2, 0.13f, p.Contrast);
    }

    private static void Dice(MeshBuilder b, ItemPaint p)
    {
        b.RoundedBox(new Vector3(1.6f), 0.2f, p.Body, Matrix4x4.Identity, 2);
        // f is half the box's edge of 1.6, which puts the pips' centres exactly on the faces. A
        // change to the box size has to be carried over here, or the pips sink in or float.
        const float f = 0.8f, o = 0.42f;
        foreach (var (x, y) in new[] { (-o, -o), (o, o), (0f, 0f), (-o, o), (o, -o) }) Dot(b, x, y, f, 0.115f, p.Contrast, 0.3f);
        // Three on top and two on the right, for the three-quarter icon.
        foreach (var (x, z) in new[] { (-o, -o), (0f, 0f), (o, o) }) b.Ellipsoid(new Vector3(0.115f, 0.04f, 0.115f), p.Contrast, At(x, f, z), 8, 4);
        // A pip is thin along the normal of its face: x here, y on the top and z on the front.
        foreach (var (y, z) in new[] { (-o, o), (o, -o) }) b.Ellipsoid(new Vector3(0.04f, 0.115f, 0.115f), p.Contrast, At(f, y, z), 8, 4);
    }

    /// <summary>
    /// The bite is centred 0.55 from the middle, up and to the right, with a radius of 0.8. It
    /// therefore reaches 0.25 past the centre and also breaks through the far rim, leaving a
    /// crescent about 0.75 thick whose horns point that way.
    /// </summary>
    private static readonly Vector2[] MoonOutline = Trace(q =>
        Sdf2.SmoothSubtract(Sdf2.Circle(q, V(0, 0), 1f), Sdf2.Circle(q, V(0.5f, 0.22f), 0.8f), 0.08f) - 0.02f);

    private static void Moon(MeshBuilder b, ItemPaint p) => Flat(b, MoonOutline, p.Body);

    private static void Bottle(MeshBuilder b, ItemPaint p)
    {
        Lathe(b, new[] { V(0, -1), V(0.46f, -1), V(0.57f, -0.9f), V(0.59f, -0.4f), V(0.57f, 0.1f), V(0.42f, 0.4f), V(0.25f, 0.56f), V(0.23f, 0.74f), V(0, 0.76f) }, p.Body, Matrix4x4.Identity);
        // The cap spans 0.69 to 0.95 and is wider than the neck, so it swallows the neck's top at
        // 0.76.
        b.RoundedCylinder(0.3f, 0.26f, 0.08f, p.Tint, At(0, 0.82f), 14);
    }

    private static readonly Vector2[] FlowerOutline = Trace(q =>
    {
        float d = Sdf2.Circle(q, V(0, 0), 0.46f);
        for (int i = 0; i < 5; i++)
        {
            // Starting at a quarter turn points the first petal straight up, and the others follow
            // 72 degrees apart. Each reaches 0.64 + 0.38 = 1.02 from the centre.
            float a = MathF.PI / 2 + 2 * MathF.PI * i / 5;
            d = Sdf2.SmoothUnion(d, Sdf2.Circle(q, 0.64f * V(MathF.Cos(a), MathF.Sin(a)), 0.38f), 0.06f);
        }
        return d;
    });

    private static void Flower(MeshBuilder b, ItemPaint p)
    {
        Flat(b, FlowerOutline, p.Body, 0.6f);
        // The centre sits at z = 0.3, half the depth of 0.6 passed to Flat. Change both together.
        b.Ellipsoid(new Vector3(0.3f, 0.3f, 0.2f), p.Tint, At(0, 0, 0.3f), 14, 8);
    }

    private static void Candy(MeshBuilder b, ItemPaint p)
    {
        b.Ellipsoid(new Vector3(0.62f, 0.52f, 0.48f), p.Body, Matrix4x4.Identity, 16, 10);
        // A cone stands on its base and rises along y. Turned by -90 degrees and moved to x =
        // -1.08, its wide end faces outwards and its tip ends at -0.46, inside the sweet, whose
        // half-width is 0.62. The next line mirrors it.
        b.Cone(0.46f, 0.62f, 0.04f, 0.08f, p.Tint, Rz(-90) * At(-1.08f, 0, 0), 14);
        b.Cone(0.46f, 0.62f, 0.04f, 0.08f, p.Tint, Rz(90) * At(1.08f, 0, 0), 14);
    }

    private static void Drop(MeshBuilder b, ItemPaint p) =>
        Lathe(b, new[] { V(0, -1), V(0.4f, -0.94f), V(0.64f, -0.72f), V(0.68f, -0.4f), V(0.56f, -0.02f), V(0.36f, 0.4f), V(0.17f, 0.76f), V(0.04f, 1.0f), V(0, 1.04f) }, p.Body, Matrix4x4.Identity, 3, 18);

    private static readonly Vector2[] CrossOutline = Trace(q =>
        Sdf2.SmoothUnion(Sdf2.Box(q, V(0, 0), V(0.96f, 0.34f), 0.2f), Sdf2.Box(q, V(0, 0), V(0.34f, 0.96f), 0.2f), 0.14f));

    private static void Cross(MeshBuilder b, ItemPaint p) => Flat(b, CrossOutline, p.Body);

    private static void Apple(MeshBuilder b, ItemPaint p)
    {
        // Both ends of the profile turn back towards the middle of the fruit: the base rises from
        // -0.92 to -0.8 at the axis and the top falls from 0.76 to 0.52. That makes the dimple the
        // stem stands in.
        Lathe(b, new[] { V(0, -0.8f), V(0.3f, -0.92f), V(0.7f, -0.82f), V(0.96f, -0.42f), V(1.0f, 0.04f), V(0.9f, 0.48f), V(0.66f, 0.74f), V(0.4f, 0.76f), V(0.18f, 0.62f), V(0, 0.52f) }, p.Body, Matrix4x4.Identity);
        b.Capsule(0.07f, 0.36f, ItemPaint.Stem, Rz(-10) * At(0.03f, 0.78f), 8, 2);
        b.Ellipsoid(new Vector3(0.3f, 0.11f, 0.06f), ItemPaint.Leaf, Rz(28) * At(0.3f, 0.86f), 10, 6);
    }

    private static readonly Vector2[] BoltOutline = Trace(q =>
        Sdf2.Polygon(q, new[] { V(0.12f, 1f), V(-0.56f, -0.08f), V(-0.04f, -0.08f), V(-0.26f, -1f), V(0.58f, 0.16f), V(0.06f, 0.16f), V(0.44f, 1f) }) - 0.07f, 3);

    private static void Bolt(MeshBuilder b, ItemPaint p) => Flat(b, BoltOutline, p.Body);

    private static void Mushroom(MeshBuilder b, ItemPaint p)
    {
        Lathe(b, new[] { V(0, -0.02f), V(0.5f, 0.02f), V(0.92f, -0.04f), V(1.0f, 0.08f), V(0.93f, 0.36f), V(0.7f, 0.64f), V(0.38f, 0.8f), V(0, 0.84f) }, p.Body, Matrix4x4.Identity);
        // The stalk spans -0.52 to 0.04, so its top is buried in the cap, whose underside meets
        // the axis at -0.02.
        b.RoundedCylinder(0.28f, 0.56f, 0.12f, p.Pale, At(0, -0.24f), 14);
        foreach (var (x, y, r) in new[] { (-0.42f, 0.42f, 0.14f), (0.36f, 0.56f, 0.12f), (0.64f, 0.22f, 0.1f) })
        {
            // An estimate of the cap's outward direction at the spot, not one read from the lathed
            // profile. It only has to be close enough for the spot to lie flat.
            var n = Vector3.Normalize(new Vector3(x, y * 1.2f, 0.75f));
            // CreateWorld points local -z along the given forward vector, so passing -n turns the
            // spot's thin z axis outwards. The depth falls with x to follow the round cap: 0.57 at
            // x = -0.42 and 0.48 at x = 0.64.
            b.Ellipsoid(new Vector3(r, r, r * 0.4f), p.Contrast, Matrix4x4.CreateWorld(new Vector3(x, y, 0.64f - 0.4f * (x * x)), -n, Vector3.UnitY), 10, 6);
        }
    }

    private static readonly Vector2[] CloudOutline = Trace(q =>
    {
        // The corner radius equals the half-height, so the bar has round ends. Its underside at
        // -0.56 is lower than any of the puffs added next, the lowest of which reaches -0.44, so
        // the cloud keeps a flat base.
        float d = Sdf2.Box(q, V(0, -0.3f), V(0.85f, 0.26f), 0.26f);
        d = Sdf2.SmoothUnion(d, Sdf2.Circle(q, V(-0.5f, -0.02f), 0.42f), 0.1f);
        d = Sdf2.SmoothUnion(d, Sdf2.Circle(q, V(0.08f, 0.22f), 0.54f), 0.1f);
        d = Sdf2.SmoothUnion(d, Sdf2.Circle(q, V(0.62f, -0.06f), 0.36f), 0.1f);
        return d;
    });

    private static void Cloud(MeshBuilder b, ItemPaint p) => Flat(b, CloudOutline, p.Body);

    private static void Pill(MeshBuilder b, ItemPaint p)
    {
        // Two halves of one capsule so the colour change is a crisp seam.
        const float r = 0.46f, h = 0.56f;
        // The lower profile runs from the pole up the side to the rim and then in to the axis, and
        // the upper one mirrors it. They go straight to the builder because the curve in the Lathe
        // helper would round off the corner at the seam. The whole pill is 2 * (0.56 + 0.46) =
        // 2.04 tall.
        var bottom = new List<Vector2>();
        MeshBuilder.AddArc(bottom, V(0, -h), r, -90, 0, 5);
        bottom.Add(V(r, 0));
        bottom.Add(V(0, 0));
        var top = new List<Vector2> { V(0, 0), V(r, 0) };
        MeshBuilder.AddArc(top, V(0, h), r, 0, 90, 5);
        b.Lathe(bottom, p.Body, Matrix4x4.Identity, 18);
        b.Lathe(top, p.Tint, Matrix4x4.Identity, 18);
    }

    private static readonly Vector2[] GearOutline = Outline.Polar(a =>
    {
        // Eight waves per turn make eight teeth. The tanh flattens the tops and valleys, and
        // dividing by tanh(3) restores the full range of -1 to 1, so the radius runs from 0.6 in a
        // gap to 1.0 on a tooth. At 64 points every tooth gets eight, and so all come out the
        // same.
        float c = MathF.Cos(8 * a);
        return 0.8f + 0.2f * MathF.Tanh(3 * c) / MathF.Tanh(3);
    }, 64);

    private static void Gear(MeshBuilder b, ItemPaint p)
    {
        Flat(b, GearOutline, p.Body, 0.6f);
        // Turned to face the viewer, the hub is 0.76 long against a slab of 0.6, so it stands out
        // 0.08 on the front and on the back.
        b.RoundedCylinder(0.3f, 0.76f, 0.12f, p.Tint, Rx(90), 12, 2);
    }

    private static readonly Vector2[] CrownOutline = Trace(q =>
        Sdf2.Polygon(q, new[] { V(-0.88f, -0.62f), V(0.88f, -0.62f), V(0.96f, 0.5f), V(0.48f, 0.04f), V(0, 0.66f), V(-0.48f, 0.04f), V(-0.96f, 0.5f) }) - 0.06f, 3);

    private static void Crown(MeshBuilder b, ItemPaint p)
    {
        Flat(b, CrownOutline, p.Body, 0.6f);
        // The balls are centred 0.06 above the polygon's three spikes, the same amount by which
        // the outline is grown.
        foreach (var (x, y) in new[] { (-0.96f, 0.56f), (0f, 0.72f), (0.96f, 0.56f) }) b.Sphere(0.15f, p.Pale, new Vector3(x, y, 0), 8, 6);
        Dot(b, 0, -0.28f, 0.3f, 0.17f, p.Tint);
    }

    /// <summary>
    /// The profile is drawn upright with the nipples at y = -1 and 1, then laid on its side so that
    /// the long axis runs along x.
    /// </summary>
    private static void Lemon(MeshBuilder b, ItemPaint p) =>
        Lathe(b, new[] { V(0, -1), V(0.1f, -0.94f), V(0.36f, -0.76f), V(0.54f, -0.42f), V(0.58f, 0), V(0.54f, 0.42f), V(0.36f, 0.76f), V(0.1f, 0.94f), V(0, 1) }, p.Body, Rz(90), 2, 18);

    private static void Hat(MeshBuilder b, ItemPaint p)
    {
        // The crown spans -0.38 to 0.78, and its foot lies at the middle of the brim. The band
        // starts at -0.3, the brim's upper face, and is 0.025 wider than the crown so that it
        // shows.
        b.RoundedCylinder(0.6f, 1.16f, 0.14f, p.Body, At(0, 0.2f), 18);
        b.RoundedCylinder(1.0f, 0.16f, 0.07f, p.Body, At(0, -0.38f), 20);
        b.RoundedCylinder(0.625f, 0.16f, 0.05f, p.Tint, At(0, -0.22f), 18);
    }

    private static readonly Vector2[] LeafOutline = Trace(q =>
    {
        // Works in a frame turned by 45 degrees, where the leaf stands upright: the lens is the
        // overlap of two circles, 0.48 to each side and 0.88 up and down. In the finished shape
        // the tip points to the upper left and the stem to the lower right. The midrib's Rz(45)
        // has to match this angle.
        var r = Vector2.Transform(q, Matrix3x2.CreateRotation(-MathF.PI / 4));
        float lens = Sdf2.Intersect(Sdf2.Circle(r, V(0.56f, 0), 1.04f), Sdf2.Circle(r, V(-0.56f, 0), 1.04f));
        float stem = Sdf2.Segment(r, V(0, -0.6f), V(0, -1.05f), 0.1f);
        return Sdf2.SmoothUnion(lens - 0.03f, stem, 0.1f);
    });

    private static void LeafShape(MeshBuilder b, ItemPaint p)
    {
        Flat(b, LeafOutline, p.Body, 0.6f);
        // Midrib: a raised ridge along the leaf's axis.
        b.Capsule(0.06f, 1.2f, p.Pale, Rz(45) * At(0, 0, 0.3f), 8, 2);
    }

    private static void Bear(MeshBuilder b, ItemPaint p)
    {
        b.Ellipsoid(new Vector3(0.8f, 0.74f, 0.7f), p.Body, At(0, -0.12f), 18, 11);
        b.Sphere(0.3f, p.Body, new Vector3(-0.6f, 0.5f, 0), 10, 6);
        b.Sphere(0.3f, p.Body, new Vector3(0.6f, 0.5f, 0), 10, 6);
        // The muzzle reaches z = 0.8, beyond the head's front at 0.7, and the nose is placed at
        // 0.79 on its face.
        b.Ellipsoid(new Vector3(0.34f, 0.26f, 0.2f), p.Pale, At(0, -0.36f, 0.6f), 10, 6);
        b.Ellipsoid(new Vector3(0.1f, 0.08f, 0.06f), ItemPaint.Ink, At(0, -0.26f, 0.79f), 8, 4);
        // The head's surface at this x and y lies at about z = 0.63, so an eye at 0.62 is half
        // sunk. Resizing or moving the head means working this depth out again.
        Dot(b, -0.28f, 0.08f, 0.62f, 0.08f, ItemPaint.Ink, 0.6f);
        Dot(b, 0.28f, 0.08f, 0.62f, 0.08f, ItemPaint.Ink, 0.6f);
    }

    private static readonly Vector2[] ArrowOutline = Trace(q =>
        Sdf2.Polygon(q, new[] { V(-0.96f, 0.2f), V(0.12f, 0.2f), V(0.12f, 0.64f), V(0.98f, 0), V(0.12f, -0.64f), V(0.12f, -0.2f), V(-0.96f, -0.2f) }) - 0.08f, 3);

    private static void Arrow(MeshBuilder b, ItemPaint p) => Flat(b, ArrowOutline, p.Body);

    private static void Cone(MeshBuilder b, ItemPaint p)
    {
        // A cone is placed by its base: from -0.82 with a height of 1.64 it ends at 0.82, where
        // the ball covers the tip.
        b.Cone(0.78f, 1.64f, 0.06f, 0.1f, p.Body, At(0, -0.82f), 18);
        b.Torus(0.76f, 0.09f, p.Tint, At(0, -0.78f), 18, 6);
        b.Sphere(0.22f, p.Pale, new Vector3(0, 0.84f, 0), 10, 6);
    }

    private static void Donut(MeshBuilder b, ItemPaint p)
    {
        b.Torus(0.64f, 0.36f, p.Body, Rx(90), 22, 10);
        for (int i = 0; i < 7; i++)
        {
            // The 0.3 turns the ring of sprinkles a little so that none lies exactly on the x
            // axis.
            float a = 2 * MathF.PI * (i + 0.3f) / 7;
            var centre = new Vector3(0.64f * MathF.Cos(a), 0.64f * MathF.Sin(a), 0.34f);
            // Steps of 53 degrees point the sprinkles in scattered directions without random
            // numbers, so every build is the same. At z = 0.34 with a radius of 0.045 they stand
            // 0.025 above the ring, whose tube is 0.36 thick.
            b.Capsule(0.045f, 0.12f, p.Contrast, Rz(i * 53) * Matrix4x4.CreateTranslation(centre), 6, 1);
        }
    }

    private static readonly Vector2[] HouseOutline = Trace(q =>
        Sdf2.Union(
            Sdf2.Polygon(q, new[] { V(-0.62f, -0.96f), V(0.62f, -0.96f), V(0.62f, -0.06f), V(1.0f, -0.06f), V(0, 1.0f), V(-1.0f, -0.06f), V(-0.62f, -0.06f) }),
            Sdf2.Box(q, V(0.5f, 0.5f), V(0.13f, 0.3f))) - 0.05f, 3);

    private static void House(MeshBuilder b, ItemPaint p)
    {
        Flat(b, HouseOutline, p.Body);
        // Centred on the front face, half of the door's depth of 0.2 is sunk in the wall and 0.1
        // stands out.
        b.RoundedBox(new Vector3(0.36f, 0.56f, 0.2f), 0.09f, p.Contrast, At(0, -0.66f, FlatDepth / 2), 1);
        Dot(b, 0, 0.28f, FlatDepth / 2, 0.15f, p.Pale);
    }

    private static void Cherry(MeshBuilder b, ItemPaint p)
    {
        b.Sphere(0.44f, p.Body, new Vector3(-0.44f, -0.44f, 0), 14, 10);
        b.Sphere(0.44f, p.Body, new Vector3(0.46f, -0.54f, 0.04f), 14, 10);
        var top = new Vector3(0.12f, 0.76f, 0);
        // The stems start 0.04 below the top of each cherry, so their ends are buried, and they
        // meet at one shared point.
        foreach (var start in new[] { new Vector3(-0.44f, -0.04f, 0), new Vector3(0.46f, -0.14f, 0.04f) })
        {
            var d = top - start;
            float len = d.Length();
            // A capsule is centred and runs along y, so it goes at the midpoint with y turned
            // along the stem. CreateWorld squares that direction to the forward axis, so each stem
            // stays at the depth of its midpoint, 0.02 for the right-hand one.
            var m = Matrix4x4.CreateWorld((start + top) / 2, Vector3.UnitZ, Vector3.Normalize(d));
            b.Capsule(0.06f, len, ItemPaint.Stem, m, 8, 2);
        }
        b.Ellipsoid(new Vector3(0.3f, 0.11f, 0.06f), ItemPaint.Leaf, Rz(20) * At(0.4f, 0.82f), 10, 6);
    }

    private static void Top(MeshBuilder b, ItemPaint p)
    {
        Lathe(b, new[] { V(0, -1), V(0.14f, -0.9f), V(0.46f, -0.6f), V(0.86f, -0.24f), V(1.0f, 0.02f), V(0.96f, 0.26f), V(0.74f, 0.5f), V(0.38f, 0.62f), V(0, 0.64f) }, p.Body, Matrix4x4.Identity);
        b.Torus(0.97f, 0.07f, p.Pale, At(0, 0.03f), 20, 6);
        b.RoundedCylinder(0.13f, 0.44f, 0.06f, p.Pale, At(0, 0.8f), 10);
    }

    private static void Brick(MeshBuilder b, ItemPaint p)
    {
        b.RoundedBox(new Vector3(2f, 1f, 1f), 0.12f, p.Body, At(0, -0.18f), 2);
        // The studs span 0.24 to 0.6 and the brick's top is at 0.32, so they are rooted in it and
        // no gap can open under them.
        b.RoundedCylinder(0.3f, 0.36f, 0.08f, p.Body, At(-0.5f, 0.42f), 14);
        b.RoundedCylinder(0.3f, 0.36f, 0.08f, p.Body, At(0.5f, 0.42f), 14);
    }

    private static readonly Vector2[] GhostOutline = Trace(q =>
    {
        float d = Sdf2.SmoothUnion(Sdf2.Circle(q, V(0, 0.3f), 0.66f),
            Sdf2.Polygon(q, new[] { V(-0.66f, 0.3f), V(0.66f, 0.3f), V(0.92f, -0.9f), V(-0.92f, -0.9f) }), 0.1f);
        // The cutting circles are centred below the hem at -0.9 and reach up to -0.75, so they
        // nibble three scallops 0.15 deep out of it.
        foreach (var x in new[] { -0.62f, 0f, 0.62f }) d = Sdf2.SmoothSubtract(d, Sdf2.Circle(q, V(x, -1.02f), 0.27f), 0.06f);
        return d;
    });

    private static void Ghost(MeshBuilder b, ItemPaint p)
    {
        Flat(b, GhostOutline, p.Body);
        Dot(b, -0.26f, 0.24f, FlatDepth / 2, 0.13f, ItemPaint.Ink, 0.5f);
        Dot(b, 0.26f, 0.24f, FlatDepth / 2, 0.13f, ItemPaint.Ink, 0.5f);
        Dot(b, 0, -0.14f, FlatDepth / 2, 0.1f, ItemPaint.Ink, 0.5f);
    }

    private static readonly Vector2[] CloverOutline = Trace(q =>
    {
        float d = Sdf2.Segment(q, V(0, 0), V(0.18f, -1f), 0.1f);
        for (int i = 0; i < 3; i++)
        {
            // The first leaf points straight up and the others follow 120 degrees apart, around a
            // point 0.16 above the origin where the stalk begins.
            float a = MathF.PI / 2 + 2 * MathF.PI * i / 3;
            d = Sdf2.SmoothUnion(d, Sdf2.Circle(q, V(0, 0.16f) + 0.46f * V(MathF.Cos(a), MathF.Sin(a)), 0.42f), 0.1f);
        }
        return d;
    });

    private static void Clover(MeshBuilder b, ItemPaint p) => Flat(b, CloverOutline, p.Body, 0.6f);

    private static void Mug(MeshBuilder b, ItemPaint p)
    {
        b.RoundedCylinder(0.7f, 1.4f, 0.14f, p.Body, At(-0.2f, 0), 20);
        // The ring is centred at 0.54, just outside the mug's wall at 0.5, so its left half is
        // hidden in the body and the right half forms the handle. The mug is shifted left by 0.2
        // to make room for it.
        b.Torus(0.4f, 0.13f, p.Body, Rx(90) * At(0.54f, 0.02f), 16, 8);
        b.RoundedCylinder(0.72f, 0.12f, 0.05f, p.Tint, At(-0.2f, 0.4f), 20);
    }

    private static void Gem(MeshBuilder b, ItemPaint p)
    {
        // Has to be read before the lathe adds its vertices: Facet starts from this index, so
        // parts built earlier into the same mesh keep their smooth shading.
        int from = b.VertexCount;
        // The profile skips the curve of the Lathe helper to keep its corners. With eight sides of
        // 45 degrees, the turn of 22.5 is half a side.
        b.Lathe(new[] { V(0, -1), V(0.76f, 0.14f), V(0.73f, 0.32f), V(0.42f, 0.64f), V(0, 0.64f) }, p.Body, Ry(22.5f), 8, 10f);
        b.Facet(from);
    }

    private static void Pumpkin(MeshBuilder b, ItemPaint p)
    {
        for (int i = 0; i < 6; i++)
        {
            float a = 2 * MathF.PI * (i + 0.5f) / 6;
            // Turns a rib's x axis outwards and then moves it out along that direction. The ribs
            // are centred 0.5 from the axis with a radius of 0.52, so they just pass the middle
            // and leave no hole there.
            b.Ellipsoid(new Vector3(0.52f, 0.72f, 0.52f), p.Body, Ry(-a * 180 / MathF.PI) * At(0.5f * MathF.Cos(a), 0, 0.5f * MathF.Sin(a)), 12, 6);
        }
        b.RoundedCylinder(0.14f, 0.44f, 0.05f, ItemPaint.Stem, Rz(-12) * At(0.04f, 0.8f), 10);
    }

    private static void Pine(MeshBuilder b, ItemPaint p)
    {
        // The tiers end at 0.24, 0.66 and 1.06, and each of the upper two starts below the tip of
        // the one beneath. The ball sits exactly on the last tip.
        b.Cone(0.92f, 0.86f, 0.3f, 0.1f, p.Body, At(0, -0.62f), 18);
        b.Cone(0.74f, 0.8f, 0.26f, 0.1f, p.Body, At(0, -0.14f), 18);
        b.Cone(0.54f, 0.76f, 0.08f, 0.08f, p.Body, At(0, 0.3f), 18);
        b.RoundedCylinder(0.2f, 0.36f, 0.06f, ItemPaint.Stem, At(0, -0.8f), 10);
        b.Sphere(0.14f, p.Pale, new Vector3(0, 1.06f, 0), 8, 6);
    }

    private static void Snowman(MeshBuilder b, ItemPaint p)
    {
        b.Sphere(0.58f, p.Body, new Vector3(0, -0.42f, 0), 16, 10);
        b.Sphere(0.42f, p.Body, new Vector3(0, 0.44f, 0), 14, 8);
        b.RoundedCylinder(0.24f, 0.3f, 0.06f, p.Tint, At(0, 0.92f), 12, 2);
        b.RoundedCylinder(0.36f, 0.07f, 0.03f, p.Tint, At(0, 0.78f), 12, 1);
        Dot(b, -0.15f, 0.54f, 0.38f, 0.06f, p.Contrast, 0.6f);
        Dot(b, 0.15f, 0.54f, 0.38f, 0.06f, p.Contrast, 0.6f);
        // The turn sends the nose forwards from z = 0.36 to 0.64. Its base is inside the head,
        // whose front is at about 0.42.
        b.Cone(0.07f, 0.28f, 0.02f, 0.02f, ItemPaint.Gold, Rx(90) * At(0, 0.42f, 0.36f), 8);
    }

    private static void IceCream(MeshBuilder b, ItemPaint p)
    {
        // Turned upside down, the wafer runs from its wide end at 0.1 to its tip at -0.76. The
        // scoop reaches down to -0.16, and a ring of the same colour hides the wafer's edge.
        b.Cone(0.36f, 0.86f, 0.05f, 0.06f, ItemPaint.Wafer, Rz(180) * At(0, 0.1f), 16);
        b.Sphere(0.66f, p.Body, new Vector3(0, 0.5f, 0), 16, 10);
        b.Torus(0.5f, 0.16f, p.Body, At(0, 0.14f), 16, 6);
        b.Sphere(0.13f, p.Contrast, new Vector3(0.05f, 1.2f, 0), 8, 6);
    }
}
