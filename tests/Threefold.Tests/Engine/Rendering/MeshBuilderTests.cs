/*
 * Checks generated geometry by measuring it instead of comparing stored meshes. Solids are built
 * through delegates and tested for signed volume and for triangles that agree with their normals;
 * further tests cover hard edges, flat facets, fitting, colours per part, and the tracing and
 * triangulating of 2D outlines. Winding matters throughout: counter-clockwise outlines have
 * positive area and outward faces add positive volume, so a flipped part shows as a wrong sign or
 * a wrong sum.
 */
using System.Numerics;
using Threefold.Engine.Rendering;
using Xunit;

namespace Threefold.Tests.Engine.Rendering;

public sealed class MeshBuilderTests
{
    private static readonly Color White = Color.White;

    /// <summary>
    /// Each primitive built closed and wound outwards encloses its analytic volume (the divergence sum is signed,
    /// so an inward-wound or open part shows up as a wrong or negative volume) within the faceting error.
    /// </summary>
    public static TheoryData<string, Action<MeshBuilder>, float> Solids => new()
    {
        { "sphere", b => b.Sphere(1, White, Vector3.Zero, 32, 20), 4f / 3 * MathF.PI },
        { "ellipsoid", b => b.Ellipsoid(new Vector3(1, 2, 0.5f), White, Matrix4x4.Identity, 32, 20), 4f / 3 * MathF.PI },
        { "box", b => b.RoundedBox(new Vector3(2, 1, 3), 1e-4f, White, Matrix4x4.Identity, 1), 6f },
        { "rounded box", b => b.RoundedBox(new Vector3(2, 2, 2), 1f, White, Matrix4x4.Identity, 6), 4f / 3 * MathF.PI },
        { "capsule", b => b.Capsule(0.5f, 2, White, Matrix4x4.Identity, 32, 8), MathF.PI * 0.25f * 2 + 4f / 3 * MathF.PI * 0.125f },
        { "cylinder", b => b.RoundedCylinder(1, 2, 1e-4f, White, Matrix4x4.Identity, 48, 1), MathF.PI * 2 },
        { "cone", b => b.Cone(1, 3, 1e-3f, 1e-3f, White, Matrix4x4.Identity, 48), MathF.PI },
        { "torus", b => b.Torus(2, 0.5f, White, Matrix4x4.Identity, 48, 24), 2 * MathF.PI * MathF.PI * 2 * 0.25f },
        { "extruded square", b => b.Extrude(new[] { new Vector2(-1, -1), new Vector2(1, -1), new Vector2(1, 1), new Vector2(-1, 1) }, 0.5f, 0, 0, White, Matrix4x4.Identity), 2f },
        { "mirrored sphere", b => b.Append(new MeshBuilder().Sphere(1, White, Vector3.Zero, 32, 20), Matrix4x4.CreateScale(-1, 1, 1)), 4f / 3 * MathF.PI },
    };

    [Theory]
    [MemberData(nameof(Solids))]
    public void Each_primitive_encloses_its_volume_with_outward_faces(string name, Action<MeshBuilder> build, float volume)
    {
        var b = new MeshBuilder();
        build(b);
        var mesh = b.Build(name);
        // Flat facets cut inside a curved surface, so more room is left below the exact volume
        // than above it. The mirrored sphere must come out positive too, which needs its winding
        // turned over when a reflecting matrix is applied.
        Assert.InRange(SignedVolume(mesh), volume * 0.97f, volume * 1.01f);
        // Every triangle faces the way its vertex normals say.
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            // The corners are named a, c and d because b is the builder.
            var (a, c, d) = (mesh.Indices[t], mesh.Indices[t + 1], mesh.Indices[t + 2]);
            var face = Vector3.Cross(mesh.Positions[c] - mesh.Positions[a], mesh.Positions[d] - mesh.Positions[a]);
            // A triangle without area gives zero here and fails as well.
            Assert.True(Vector3.Dot(face, mesh.Normals[a] + mesh.Normals[c] + mesh.Normals[d]) > 0, $"{name}: triangle {t / 3} faces inwards");
        }
    }

    [Fact]
    public void A_lathe_keeps_sharp_corners_hard_and_smooths_the_rest()
    {
        // A plain cylinder profile: the two rim corners are 90 degrees, so the caps stay flat.
        var mesh = new MeshBuilder().Lathe(new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) }, White, Matrix4x4.Identity, 16).Build("can");
        for (int i = 0; i < mesh.Positions.Length; i++)
        {
            var p = mesh.Positions[i]; var n = mesh.Normals[i];
            // A normal averaged over the 90-degree rim would have a Y near 0.71 and fit neither
            // case, so smoothing across the corner is caught.
            bool onCap = MathF.Abs(n.Y) > 0.99f, onWall = MathF.Abs(n.Y) < 0.01f;
            Assert.True(onCap || onWall, $"vertex at {p} has a bent normal {n}");
        }
    }

    [Fact]
    public void Facet_gives_each_triangle_its_own_flat_normal()
    {
        var b = new MeshBuilder().Sphere(1, White, Vector3.Zero, 8, 6);
        b.Facet(0);
        var mesh = b.Build("facets");
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            var n0 = mesh.Normals[mesh.Indices[t]];
            // Compared exactly: the three corners must carry the same normal, not nearly the same
            // one.
            Assert.Equal(n0, mesh.Normals[mesh.Indices[t + 1]]);
            Assert.Equal(n0, mesh.Normals[mesh.Indices[t + 2]]);
        }
        // As many vertices as indices means that no vertex is shared; a shared one could not hold
        // the flat normals of two faces.
        Assert.Equal(mesh.Indices.Length, mesh.Positions.Length);
    }

    [Fact]
    public void Fitting_the_largest_extent_scales_uniformly_and_centres()
    {
        var mesh = new MeshBuilder()
            .RoundedBox(new Vector3(4, 2, 1), 0.1f, White, Matrix4x4.CreateTranslation(3, -1, 2))
            .FitLargestExtent(0.5f)
            .Build("fitted");
        var size = mesh.BoundsMax - mesh.BoundsMin;
        // The longest side, 4, becomes 0.5, a factor of 0.125, which takes 2 to 0.25 and 1 to
        // 0.125.
        Assert.Equal(0.5f, size.X, 4);
        Assert.Equal(0.25f, size.Y, 4);
        Assert.Equal(0.125f, size.Z, 4);
        // The box was built around (3, -1, 2), so a centre at the origin shows that fitting also
        // moves it.
        Assert.True(((mesh.BoundsMax + mesh.BoundsMin) / 2).Length() < 1e-5f);
    }

    [Fact]
    public void Parts_keep_their_own_colours()
    {
        var red = new Color(1, 0, 0);
        var b = new MeshBuilder().Sphere(1, red, Vector3.Zero, 8, 6);
        // Read between the two parts, this is the index of the second part's first vertex,
        // provided that vertices stay in the order they were added.
        int body = b.VertexCount;
        var mesh = b.Sphere(0.2f, White, new Vector3(0, 1.1f, 0), 8, 6).Build("two tone");
        for (int i = 0; i < mesh.Positions.Length; i++)
        {
            Assert.Equal(i < body ? red : White, mesh.Colors![i]);
            // Each part keeps to its own place: the cap's vertices lie on the small sphere.
            if (i >= body) Assert.Equal(0.2f, Vector3.Distance(mesh.Positions[i], new Vector3(0, 1.1f, 0)), 4);
        }
    }

    [Fact]
    public void An_outline_from_a_distance_function_traces_the_shape_counter_clockwise()
    {
        var circle = Outline.FromSdf(p => Sdf2.Circle(p, new Vector2(0.1f, 0), 0.8f), 1.3f, 48);
        Assert.Equal(48, circle.Length);
        Assert.True(Outline.SignedArea(circle) > 0);
        // The points are traced from a distance function, so they may lie up to 0.02 off the
        // radius of 0.8.
        Assert.All(circle, p => Assert.InRange(Vector2.Distance(p, new Vector2(0.1f, 0)), 0.78f, 0.82f));
        // The area of the circle is π · 0.8², about 2.011; an even polygon of 48 corners inside it
        // has about 2.005, well within the tolerance of 0.03.
        Assert.Equal(MathF.PI * 0.64f, Outline.SignedArea(circle), 0.03f);
        // The seam sits at the top.
        Assert.All(circle, p => Assert.True(p.Y <= circle[0].Y + 1e-6f));
    }

    [Fact]
    public void Triangulating_a_concave_outline_covers_it_exactly_once()
    {
        var star = Sdf2.StarPolygon(5, 1f, 0.4f);
        var tris = Outline.Triangulate(star);
        // A simple polygon of n corners splits into n - 2 triangles: ten corners would give 8
        // triangles and 24 indices.
        Assert.Equal((star.Length - 2) * 3, tris.Length);
        float sum = 0;
        for (int t = 0; t < tris.Length; t += 3)
        {
            var a = star[tris[t]]; var b = star[tris[t + 1]]; var c = star[tris[t + 2]];
            // Half the cross product of two edges, positive when the corners run
            // counter-clockwise.
            float area = ((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2;
            Assert.True(area > 0, "triangles wind counter-clockwise");
            sum += area;
        }
        // With each area positive, overlaps would push the sum above the outline's area and gaps
        // would pull it below.
        Assert.Equal(Outline.SignedArea(star), sum, 4);
    }

    /// <summary>
    /// Adds up the signed tetrahedra between the origin and each triangle. The corners (1,0,0),
    /// (0,1,0), (0,0,1) in that order give 1/6, and in reverse order -1/6. For a closed mesh the
    /// parts outside the solid cancel, so the result does not depend on where the origin lies; an
    /// open mesh has no such guarantee.
    /// </summary>
    private static float SignedVolume(Mesh mesh)
    {
        // Summed in double so that rounding does not build up over many small terms.
        double v = 0;
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            var a = mesh.Positions[mesh.Indices[t]]; var b = mesh.Positions[mesh.Indices[t + 1]]; var c = mesh.Positions[mesh.Indices[t + 2]];
            v += Vector3.Dot(a, Vector3.Cross(b, c)) / 6.0;
        }
        return (float)v;
    }
}
