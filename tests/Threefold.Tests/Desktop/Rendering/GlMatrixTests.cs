/*
 * Checks how GlMatrix carries System.Numerics matrices, which multiply row vectors, over to OpenGL
 * and raylib. Two helpers model the GLSL product and raylib's upload in plain floats, so no window
 * or shader is needed. The later tests project points through a view-projection matrix and compare
 * what happens on screen with FlipsWinding and ScreenShift.
 */
using System.Numerics;
using Threefold.Desktop.Rendering;
using Xunit;

namespace Threefold.Tests.Desktop.Rendering;

public class GlMatrixTests
{
    /// <summary>
    /// Uneven scale, three rotations and a translation leave no symmetry, so a transposed or
    /// misplaced element changes the result.
    /// </summary>
    private static readonly Matrix4x4 World =
        Matrix4x4.CreateScale(0.6f, 0.8f, 1.3f) * Matrix4x4.CreateFromYawPitchRoll(0.4f, -1.1f, 0.3f) * Matrix4x4.CreateTranslation(0.3f, 0.15f, -1.5f);

    /// <summary>
    /// The camera looks straight down the Y axis, so Y cannot serve as the up vector; Z does.
    /// </summary>
    private static readonly Matrix4x4 View = Matrix4x4.CreateLookAt(new Vector3(0f, 7.5f, 0.9f), new Vector3(0f, 0f, 0.9f), Vector3.UnitZ);
    private static readonly Matrix4x4 Projection = Matrix4x4.CreatePerspectiveFieldOfView(0.61f, 540f / 960f, 0.5f, 20f);

    /// <summary>GLSL's <c>M * v</c> with M read column-major from <paramref name="m"/>.</summary>
    private static Vector4 GlMultiply(ReadOnlySpan<float> m, Vector4 v) => new(
        m[0] * v.X + m[4] * v.Y + m[8] * v.Z + m[12] * v.W,
        m[1] * v.X + m[5] * v.Y + m[9] * v.Z + m[13] * v.W,
        m[2] * v.X + m[6] * v.Y + m[10] * v.Z + m[14] * v.W,
        m[3] * v.X + m[7] * v.Y + m[11] * v.Z + m[15] * v.W);

    /// <summary>
    /// raylib's rlMatrixToFloat, which feeds glUniformMatrix4fv: Raylib-cs lays Matrix4x4's fields over
    /// raylib's m0, m4, m8, m12, m1, ... so float k of the upload is field (row k % 4, column k / 4).
    /// </summary>
    private static float[] RaylibUpload(Matrix4x4 passed)
    {
        var f = new float[16];
        // Element 12, where GLSL reads the x translation, comes from row 0, column 3.
        // System.Numerics keeps that translation in row 3, column 0, hence the need to transpose
        // first.
        for (int k = 0; k < 16; k++) f[k] = passed[k % 4, k / 4];
        return f;
    }

    [Fact]
    public void Column_major_upload_transforms_like_System_Numerics()
    {
        var mvp = World * View * Projection;
        var gl = new float[16];
        GlMatrix.WriteColumnMajor(mvp, gl);
        foreach (var p in new[] { Vector3.Zero, new Vector3(0.1f, -0.2f, 0.3f), new Vector3(-1f, 2f, 0.5f) })
        {
            var expected = Vector4.Transform(new Vector4(p, 1f), mvp);
            var actual = GlMultiply(gl, new Vector4(p, 1f));
            Assert.Equal(expected.X, actual.X, 4);
            Assert.Equal(expected.Y, actual.Y, 4);
            Assert.Equal(expected.Z, actual.Z, 4);
            Assert.Equal(expected.W, actual.W, 4);
        }
    }

    [Fact]
    public void Matrix_handed_to_raylib_reaches_the_shader_as_the_same_transform()
    {
        var mvp = World * View * Projection;
        var expected = new float[16];
        GlMatrix.WriteColumnMajor(mvp, expected);
        // Compared without a tolerance: the hand-over may rearrange elements but not change their
        // values.
        Assert.Equal(expected, RaylibUpload(GlMatrix.ForRaylib(mvp)));
        // And handing it over untransposed would be wrong, which is the mistake this guards against.
        Assert.NotEqual(expected, RaylibUpload(mvp));
    }

    /// <summary>
    /// Two of the four views contain one mirror, which reverses the winding on screen, so both
    /// answers of FlipsWinding are exercised.
    /// </summary>
    public static TheoryData<string, Matrix4x4> Views => new()
    {
        { "right-handed look-at", View },
        { "mirrored so +x is screen right", View * Matrix4x4.CreateScale(-1f, 1f, 1f) },
        { "tilted camera", Matrix4x4.CreateLookAt(new Vector3(1f, 5f, -3f), Vector3.Zero, Vector3.UnitY) },
        { "mirrored in z", Matrix4x4.CreateScale(1f, 1f, -1f) * View },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void Winding_flip_matches_what_a_front_facing_triangle_does_on_screen(string _, Matrix4x4 view)
    {
        var viewProjection = view * Projection;
        // The inverse of the view places the camera in the world: its translation is the eye, and
        // view space looks along -Z.
        Matrix4x4.Invert(view, out var cameraToWorld);
        var eye = cameraToWorld.Translation;
        var forward = Vector3.TransformNormal(-Vector3.UnitZ, cameraToWorld);
        var toEye = -Vector3.Normalize(forward);
        var centre = eye + forward * 4f;
        // The helper axis must not be parallel to toEye, or the cross product is zero and
        // normalizing it gives NaN. For the first view toEye is +Y, so X is taken.
        var a = Vector3.Normalize(Vector3.Cross(toEye, MathF.Abs(toEye.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
        var b = Vector3.Cross(toEye, a);
        // Counter-clockwise about the normal pointing at the eye: a front face by the usual convention.
        Vector3 p0 = centre, p1 = centre + a * 0.3f, p2 = centre + b * 0.3f;
        Assert.True(Vector3.Dot(Vector3.Cross(p1 - p0, p2 - p0), toEye) > 0);

        static Vector2 Ndc(Vector3 p, Matrix4x4 m)
        {
            var c = Vector4.Transform(new Vector4(p, 1f), m);
            return new Vector2(c.X / c.W, c.Y / c.W);
        }
        Vector2 s0 = Ndc(p0, viewProjection), s1 = Ndc(p1, viewProjection), s2 = Ndc(p2, viewProjection);
        // Twice the signed area, with y pointing up: (0,0), (1,0), (0,1) gives +1,
        // counter-clockwise, so a negative value means clockwise.
        float area = (s1.X - s0.X) * (s2.Y - s0.Y) - (s2.X - s0.X) * (s1.Y - s0.Y);
        bool clockwiseOnScreen = area < 0;
        Assert.Equal(clockwiseOnScreen, GlMatrix.FlipsWinding(viewProjection));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(7f, -3f)]
    [InlineData(-12.5f, 20f)]
    public void Screen_shift_moves_every_point_by_the_same_pixels(float dx, float dy)
    {
        const int w = 540, h = 960;
        var vp = View * Projection;
        // With row vectors the shift goes on the right, after the projection. It must survive the
        // division by W to move near and far points alike: 7 pixels of 540 are 14 / 540, about
        // 0.026, in normalized coordinates.
        var shifted = vp * GlMatrix.ScreenShift(new Vector2(dx, dy), w, h);
        foreach (var p in new[] { Vector3.Zero, new Vector3(1.2f, 0.3f, 2.5f), new Vector3(-1.4f, 0f, -1.8f) })
        {
            var moved = Pixel(p, shifted) - Pixel(p, vp);
            Assert.Equal(dx, moved.X, 3);
            Assert.Equal(dy, moved.Y, 3);
        }

        static Vector2 Pixel(Vector3 p, Matrix4x4 m)
        {
            var c = Vector4.Transform(new Vector4(p, 1f), m);
            // Pixel rows count down from the top, so y is flipped: a normalized y of 1 lands on
            // row 0.
            return new Vector2((c.X / c.W * 0.5f + 0.5f) * w, (0.5f - c.Y / c.W * 0.5f) * h);
        }
    }
}
