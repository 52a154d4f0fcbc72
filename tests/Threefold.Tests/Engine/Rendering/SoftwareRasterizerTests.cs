/*
 * Renders small meshes into a 32 by 32 picture and checks the RGBA bytes that come back. The tests
 * share one camera, one orthographic projection and one unlit light, so positions in world units
 * translate directly into pixel columns and colours can be compared exactly. Each test builds its
 * meshes, draws them with a rasterizer of its own and samples single pixels or counts covered
 * ones. The lighting, perspective and downsampling tests swap in the light, the projection or the
 * sprite step they are about.
 */
using System.Numerics;
using Threefold.Engine.Rendering;
using Xunit;

namespace Threefold.Tests.Engine.Rendering;

public sealed class SoftwareRasterizerTests
{
    private const int Size = 32;
    /// <summary>
    /// The camera stands at z = 5 and looks down the z axis, so a larger z is nearer: z = 1 lies at
    /// distance 4, z = -1 at distance 6.
    /// </summary>
    private static readonly Matrix4x4 View = Matrix4x4.CreateLookAt(new Vector3(0, 0, 5), Vector3.Zero, Vector3.UnitY);
    /// <summary>Four world units across the picture: one pixel is an eighth of a unit.</summary>
    private static readonly Matrix4x4 Ortho = Matrix4x4.CreateOrthographic(4, 4, 1, 10);

    /// <summary>Unlit: every covered pixel shows the vertex colour exactly.</summary>
    private static readonly RasterLight Flat = new()
    {
        KeyColor = Color.Black, FillColor = Color.Black, RimColor = Color.Black, Specular = 0,
        SkyAmbient = Color.White, GroundAmbient = Color.White,
    };

    /// <summary>
    /// The corners run counter-clockwise as the camera sees them. The clockwise variant swaps only
    /// the index order and keeps the normals towards the camera, so a difference between the two
    /// can come only from winding.
    /// </summary>
    private static Mesh Quad(float x0, float y0, float x1, float y1, float z, Color color, bool clockwise = false)
    {
        var p = new[] { new Vector3(x0, y0, z), new Vector3(x1, y0, z), new Vector3(x1, y1, z), new Vector3(x0, y1, z) };
        var n = Enumerable.Repeat(Vector3.UnitZ, 4).ToArray();
        int[] idx = clockwise ? new[] { 0, 2, 1, 0, 3, 2 } : new[] { 0, 1, 2, 0, 2, 3 };
        return new Mesh("quad", p, n, idx, Enumerable.Repeat(color, 4).ToArray());
    }

    private static SoftwareRasterizer Raster(bool cull = true) => new(Size, Size) { Light = Flat, CullBackFaces = cull };

    private static (byte R, byte G, byte B, byte A) Pixel(SoftwareRasterizer r, int x, int y)
    {
        // Rows follow each other with four bytes per pixel: pixel (1, 1) of a 32 wide picture
        // starts at byte (32 + 1) * 4 = 132.
        int o = (y * r.Width + x) * 4;
        return (r.Pixels[o], r.Pixels[o + 1], r.Pixels[o + 2], r.Pixels[o + 3]);
    }

    [Fact]
    public void A_shape_covers_exactly_the_pixels_inside_it_and_leaves_the_rest_transparent()
    {
        var r = Raster();
        // World x from -2 to 0 maps to columns 0 to 15, so the right edge falls exactly between
        // columns 15 and 16 and no pixel is in doubt.
        r.Draw(Quad(-2, -2, 0, 2, 0, new Color(1, 0, 0)), Matrix4x4.Identity, View, Ortho, Color.White);
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                var p = Pixel(r, x, y);
                if (x < Size / 2) Assert.Equal((255, 0, 0, 255), ((int)p.R, (int)p.G, (int)p.B, (int)p.A));
                else Assert.Equal(0, p.A);
            }
        }
    }

    [Fact]
    public void The_nearer_surface_wins_whatever_the_draw_order()
    {
        var near = Quad(-1, -1, 1, 1, 1, new Color(0, 1, 0));
        var far = Quad(-2, -2, 2, 2, -1, new Color(0, 0, 1));
        // A fresh rasterizer for each order keeps the first picture's colour and depth out of the
        // second. The near quad spans only the middle 16 columns and rows, so pixel (1, 1) must
        // still show the far one.
        foreach (var order in new[] { new[] { near, far }, new[] { far, near } })
        {
            var r = Raster();
            foreach (var m in order) r.Draw(m, Matrix4x4.Identity, View, Ortho, Color.White);
            Assert.Equal((byte)255, Pixel(r, Size / 2, Size / 2).G);
            Assert.Equal((byte)255, Pixel(r, 1, 1).B);
        }
    }

    [Fact]
    public void Faces_wound_clockwise_on_screen_are_culled_unless_asked()
    {
        var back = Quad(-1, -1, 1, 1, 0, Color.White, clockwise: true);
        var culled = Raster();
        culled.Draw(back, Matrix4x4.Identity, View, Ortho, Color.White);
        Assert.All(Enumerable.Range(0, Size * Size), i => Assert.Equal(0, culled.Pixels[i * 4 + 3]));
        var both = Raster(cull: false);
        both.Draw(back, Matrix4x4.Identity, View, Ortho, Color.White);
        Assert.Equal(255, Pixel(both, Size / 2, Size / 2).A);
    }

    [Fact]
    public void The_key_light_brightens_the_side_facing_it_and_the_rim_lights_the_edge()
    {
        var sphere = new MeshBuilder().Sphere(1.5f, new Color(0.5f, 0.5f, 0.5f), Vector3.Zero, 32, 20).Build("ball");
        // Without the specular term, a highlight cannot account for the difference between the two
        // sampled sides.
        var r = new SoftwareRasterizer(Size, Size) { Light = RasterLight.Default with { Specular = 0 } };
        r.Draw(sphere, Matrix4x4.Identity, View, Ortho, Color.White);
        // The default key shines from the upper left, in front.
        int lit = Pixel(r, 11, 11).R, shaded = Pixel(r, 20, 20).R;
        Assert.True(lit > shaded + 40, $"lit {lit}, shaded {shaded}");
        int centre = Pixel(r, Size / 2, Size / 2).R;
        var noRim = new SoftwareRasterizer(Size, Size) { Light = RasterLight.Default with { Specular = 0, RimColor = Color.Black } };
        noRim.Draw(sphere, Matrix4x4.Identity, View, Ortho, Color.White);
        // Subtracting a render without rim light leaves only what the rim adds. The sphere's
        // radius is 12 pixels, so column 27 lies just inside its right edge, where the surface
        // turns away from the camera.
        int edgeGain = Pixel(r, 27, 16).R - Pixel(noRim, 27, 16).R, centreGain = centre - Pixel(noRim, Size / 2, Size / 2).R;
        Assert.True(edgeGain > centreGain + 20, $"rim adds {edgeGain} at the edge and {centreGain} in the middle");
    }

    [Fact]
    public void Perspective_makes_distant_things_smaller()
    {
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(MathF.PI / 3, 1, 0.5f, 50);
        // Counts pixels with any alpha. The quad is about 13.9 pixels wide at distance 4 and 6.9
        // at distance 8, so rounding to whole pixels can move the ratio noticeably away from 0.25.
        int Covered(float z)
        {
            var r = Raster();
            r.Draw(Quad(-1, -1, 1, 1, z, Color.White), Matrix4x4.Identity, View, projection, Color.White);
            return Enumerable.Range(0, Size * Size).Count(i => r.Pixels[i * 4 + 3] > 0);
        }
        int near = Covered(1), far = Covered(-3);
        // Distance 4 against 8: a quarter of the area, give or take the edge pixels.
        Assert.InRange((float)far / near, 0.18f, 0.32f);
    }

    [Fact]
    public void Downsampling_weighs_colour_by_coverage_so_edges_do_not_darken()
    {
        var r = Raster();
        r.Clear(Color.Clear);
        // Covers the left 16 pixels and the left half of column pair 8: x from -2 to 0.125 units.
        r.Draw(Quad(-2, -2, 0.125f, 2, 0, new Color(1, 0, 0)), Matrix4x4.Identity, View, Ortho, Color.White);
        // Halving 32 pixels gives 16, and sprite column 8 is made of source columns 16 (red) and
        // 17 (empty).
        var sprite = r.ToSprite("half", 2);
        Assert.Equal(16, sprite.Width);
        // Row 4, column 8. Half coverage gives alpha 127.5, hence either rounding, while red must
        // stay 255; a plain average with the empty pixels would halve it too. Column 12 lies
        // wholly outside the shape.
        int o = (4 * 16 + 8) * 4;
        Assert.InRange(sprite.Rgba[o + 3], 127, 128);
        Assert.Equal(255, sprite.Rgba[o]);
        Assert.Equal(0, sprite.Rgba[(4 * 16 + 12) * 4 + 3]);
    }
}
