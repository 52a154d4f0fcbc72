using System.Numerics;

namespace Threefold.Desktop.Rendering;

/// <summary>
/// Bridges System.Numerics matrices (row vectors, v * M) to what OpenGL and raylib expect.
/// </summary>
public static class GlMatrix
{
    /// <summary>
    /// The matrix to hand to raylib's matrix APIs (Rlgl.SetUniformMatrix, SetMatrixProjection, DrawMesh's transform):
    /// raylib stores column-vector matrices in a struct that Raylib-cs overlays on Matrix4x4, so the same
    /// transform has to be passed transposed.
    /// </summary>
    public static Matrix4x4 ForRaylib(in Matrix4x4 rowVector) => Matrix4x4.Transpose(rowVector);

    /// <summary>
    /// Writes the 16 floats OpenGL reads as a column-major matrix (glUniformMatrix4fv without transpose, or a
    /// mat4 vertex attribute) so that <c>M * v</c> in GLSL equals <c>Vector4.Transform(v, m)</c>.
    /// That is exactly the in-memory order of a System.Numerics matrix.
    /// </summary>
    public static void WriteColumnMajor(in Matrix4x4 m, Span<float> dst)
    {
        dst[0] = m.M11; dst[1] = m.M12; dst[2] = m.M13; dst[3] = m.M14;
        dst[4] = m.M21; dst[5] = m.M22; dst[6] = m.M23; dst[7] = m.M24;
        dst[8] = m.M31; dst[9] = m.M32; dst[10] = m.M33; dst[11] = m.M34;
        dst[12] = m.M41; dst[13] = m.M42; dst[14] = m.M43; dst[15] = m.M44;
    }

    /// <summary>
    /// True when the transform maps counter-clockwise front faces to clockwise ones on screen
    /// (a mirrored view, or a projection of the opposite handedness). A standard right-handed
    /// view times a perspective projection has a negative determinant.
    /// </summary>
    public static bool FlipsWinding(in Matrix4x4 viewProjection) => viewProjection.GetDeterminant() > 0f;

    /// <summary>Clip-space translation that moves the picture by <paramref name="pixels"/> (y down) on a screen of the given size.</summary>
    public static Matrix4x4 ScreenShift(Vector2 pixels, int width, int height)
    {
        var m = Matrix4x4.Identity;
        if (width > 0 && height > 0)
        {
            // x' = x + ox * w keeps the shift constant in pixels after the perspective divide.
            m.M41 = 2f * pixels.X / width;
            m.M42 = -2f * pixels.Y / height;
        }
        return m;
    }
}
