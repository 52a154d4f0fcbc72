using System.Numerics;
using Threefold.Engine.Rendering;

namespace Threefold.Bench.Demo;

/// <summary>Simple plump shapes built from raw vertex arrays, for the demo board.</summary>
public static class DemoMeshes
{
    /// <summary>Per-vertex colour from position and normal (null = white).</summary>
    public delegate Color Paint(Vector3 position, Vector3 normal);

    /// <summary>
    /// A shape given as an inner core plus a rounding radius: each point of a subdivided cube is pulled
    /// to the core's nearest point and pushed out by the radius along the way it came. Boxes, pucks,
    /// pills and balls are all this with different cores.
    /// </summary>
    private static Mesh Rounded(string name, Func<Vector3, Vector3> nearestOnCore, float radius, int segments, Paint? paint)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<int>();
        Span<Vector3> axes = [Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitX, -Vector3.UnitY, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            u = Vector3.Cross(v, n);
            int start = positions.Count;
            for (int j = 0; j <= segments; j++)
            for (int i = 0; i <= segments; i++)
            {
                // Tangent spacing evens out the cells once they are bent round.
                float a = MathF.Tan(((float)i / segments * 2f - 1f) * MathF.PI / 4f);
                float b = MathF.Tan(((float)j / segments * 2f - 1f) * MathF.PI / 4f);
                var q = (n + u * a + v * b) * 10f;
                var core = nearestOnCore(q);
                var dir = Vector3.Normalize(q - core);
                positions.Add(core + dir * radius);
                normals.Add(dir);
            }
            for (int j = 0; j < segments; j++)
            for (int i = 0; i < segments; i++)
            {
                int k = start + j * (segments + 1) + i;
                indices.AddRange([k, k + 1, k + segments + 2, k, k + segments + 2, k + segments + 1]);
            }
        }
        var pos = positions.ToArray();
        var nor = normals.ToArray();
        var idx = indices.ToArray();
        // The face basis above is left-handed on some faces; make every triangle wind counter-clockwise seen from outside.
        for (int t = 0; t < idx.Length; t += 3)
        {
            var face = Vector3.Cross(pos[idx[t + 1]] - pos[idx[t]], pos[idx[t + 2]] - pos[idx[t]]);
            if (Vector3.Dot(face, nor[idx[t]]) < 0) (idx[t + 1], idx[t + 2]) = (idx[t + 2], idx[t + 1]);
        }
        return new Mesh(name, pos, nor, idx, Colors(pos, nor, paint));
    }

    private static Color[]? Colors(Vector3[] p, Vector3[] n, Paint? paint)
    {
        if (paint is null) return null;
        var c = new Color[p.Length];
        for (int i = 0; i < p.Length; i++) c[i] = paint(p[i], n[i]);
        return c;
    }

    public static Mesh Ball(float radius, int segments = 10, Paint? paint = null) =>
        Rounded("ball", _ => Vector3.Zero, radius, segments, paint);

    public static Mesh RoundedBox(Vector3 half, float radius, int segments = 10, Paint? paint = null)
    {
        var core = Vector3.Max(half - new Vector3(radius), Vector3.Zero);
        return Rounded("box", q => Vector3.Clamp(q, -core, core), radius, segments, paint);
    }

    /// <summary>A round-edged disc standing on its flat side (axis along y).</summary>
    public static Mesh Puck(float radius, float halfHeight, float rounding, int segments = 12, Paint? paint = null)
    {
        float coreRadius = radius - rounding, coreHalf = MathF.Max(0f, halfHeight - rounding);
        return Rounded("puck", q =>
        {
            var flat = new Vector2(q.X, q.Z);
            float len = flat.Length();
            if (len > coreRadius) flat *= coreRadius / len;
            return new Vector3(flat.X, Math.Clamp(q.Y, -coreHalf, coreHalf), flat.Y);
        }, rounding, segments, paint);
    }

    /// <summary>A capsule lying along x.</summary>
    public static Mesh Pill(float radius, float halfLength, int segments = 10, Paint? paint = null) =>
        Rounded("pill", q => new Vector3(Math.Clamp(q.X, -halfLength, halfLength), 0f, 0f), radius, segments, paint);

    public static Mesh Torus(float major, float minor, int around = 28, int tube = 14, Paint? paint = null)
    {
        var p = new Vector3[(around + 1) * (tube + 1)];
        var n = new Vector3[p.Length];
        int k = 0;
        for (int i = 0; i <= around; i++)
        {
            float a = i * MathF.Tau / around;
            var radial = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            for (int j = 0; j <= tube; j++)
            {
                float b = j * MathF.Tau / tube;
                var normal = radial * MathF.Cos(b) + Vector3.UnitY * MathF.Sin(b);
                p[k] = radial * major + normal * minor;
                n[k] = normal;
                k++;
            }
        }
        var idx = new List<int>();
        for (int i = 0; i < around; i++)
        for (int j = 0; j < tube; j++)
        {
            int a0 = i * (tube + 1) + j, a1 = a0 + tube + 1;
            idx.AddRange([a0, a0 + 1, a1, a1, a0 + 1, a1 + 1]);
        }
        return new Mesh("torus", p, n, idx.ToArray(), Colors(p, n, paint));
    }

    /// <summary>A flat board with a soft vignette, subdivided so the vertex colours can shade it.</summary>
    public static Mesh Board(float halfX, float halfZ, Color centre, Color edge, int cells = 16)
    {
        var p = new List<Vector3>();
        var c = new List<Color>();
        for (int j = 0; j <= cells; j++)
        for (int i = 0; i <= cells; i++)
        {
            float x = ((float)i / cells * 2f - 1f), z = ((float)j / cells * 2f - 1f);
            p.Add(new Vector3(x * halfX, 0f, z * halfZ));
            float d = MathF.Min(1f, MathF.Pow(MathF.Max(MathF.Abs(x), MathF.Abs(z)), 3f));
            c.Add(Color.Lerp(centre, edge, d));
        }
        var idx = new List<int>();
        for (int j = 0; j < cells; j++)
        for (int i = 0; i < cells; i++)
        {
            int k = j * (cells + 1) + i;
            idx.AddRange([k, k + cells + 1, k + 1, k + 1, k + cells + 1, k + cells + 2]);
        }
        var n = new Vector3[p.Count];
        Array.Fill(n, Vector3.UnitY);
        return new Mesh("board", p.ToArray(), n, idx.ToArray(), c.ToArray());
    }
}
