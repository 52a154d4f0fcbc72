/*
 * Checks MeshPacking on a cube whose 24 vertices repeat each corner once per adjoining face. The
 * tests cover welded outline normals, winding detection, splitting into chunks under a vertex
 * limit, and the bytes of a packed vertex. ReadVector decodes those bytes at the offsets
 * MeshPacking publishes, and Triangles turns geometry into text, so packed and source meshes can
 * be compared although their indices differ.
 */
using System.Buffers.Binary;
using System.Numerics;
using Threefold.Desktop.Rendering;
using Threefold.Engine.Rendering;
using Xunit;

namespace Threefold.Tests.Desktop.Rendering;

public class MeshPackingTests
{
    /// <summary>A unit cube with a separate vertex per face corner (hard edges), counter-clockwise from outside.</summary>
    private static Mesh HardCube(Color[]? colors = null)
    {
        var p = new List<Vector3>();
        var n = new List<Vector3>();
        var idx = new List<int>();
        foreach (var axis in new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitX, -Vector3.UnitY, -Vector3.UnitZ })
        {
            // u must be perpendicular to the axis, so the two Y faces use Z and the others use Y;
            // v then completes the square.
            var u = MathF.Abs(axis.Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY;
            var v = Vector3.Cross(axis, u);
            int s = p.Count;
            // The corners go round the face in a ring, so the triangles s, s+1, s+2 and s, s+2,
            // s+3 share one diagonal and cover it exactly.
            foreach (var (a, b) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) })
            {
                p.Add(axis + u * a + v * b);
                n.Add(axis);
            }
            // Order so the face winds counter-clockwise about its outward normal.
            bool ccw = Vector3.Dot(Vector3.Cross(p[s + 1] - p[s], p[s + 2] - p[s]), axis) > 0;
            // For the +X face u is Y and v is Z, and the cross product is (4, 0, 0): it points
            // along the axis, so the corners are taken in ring order.
            idx.AddRange(ccw ? [s, s + 1, s + 2, s, s + 2, s + 3] : [s, s + 2, s + 1, s, s + 3, s + 2]);
        }
        return new Mesh("cube", p.ToArray(), n.ToArray(), idx.ToArray(), colors);
    }

    [Fact]
    public void Outline_normals_are_welded_across_hard_edges()
    {
        var cube = HardCube();
        var smooth = MeshPacking.SmoothNormals(cube);
        for (int i = 0; i < cube.Positions.Length; i++)
        {
            // Every corner of the cube is shared by three faces: the welded normal points along the diagonal.
            var expected = Vector3.Normalize(cube.Positions[i]);
            // At corner (1, 1, 1) the face normals X, Y and Z average to the diagonal, about 0.577
            // on each axis.
            Assert.True(Vector3.Distance(expected, smooth[i]) < 1e-5f, $"vertex {i}: {smooth[i]} vs {expected}");
        }
    }

    [Fact]
    public void Winding_convention_is_detected_from_the_normals()
    {
        var ccw = HardCube();
        Assert.False(MeshPacking.IsClockwise(ccw));
        var flipped = (int[])ccw.Indices.Clone();
        // Swapping two corners of each triangle reverses its winding while the normals stay, so
        // the two now disagree. The swap works on a clone to leave the first cube's indices alone.
        for (int t = 0; t < flipped.Length; t += 3) (flipped[t + 1], flipped[t + 2]) = (flipped[t + 2], flipped[t + 1]);
        Assert.True(MeshPacking.IsClockwise(new Mesh("cw", ccw.Positions, ccw.Normals, flipped)));
    }

    /// <summary>
    /// The cube has 24 vertices: limits 7 and 8 force a split, 24 just fits, and 65535 leaves ample
    /// room.
    /// </summary>
    [Theory]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(24)]
    [InlineData(65535)]
    public void Chunks_respect_the_vertex_limit_and_keep_every_triangle(int limit)
    {
        var cube = HardCube();
        var chunks = MeshPacking.Pack(cube, limit);

        var expected = Triangles(cube.Positions, cube.Indices);
        var actual = new List<string>();
        foreach (var c in chunks)
        {
            Assert.True(c.VertexCount <= limit);
            Assert.Equal(c.VertexCount * MeshPacking.Stride, c.Vertices.Length);
            var positions = new Vector3[c.VertexCount];
            for (int i = 0; i < c.VertexCount; i++) positions[i] = ReadVector(c.Vertices, i, MeshPacking.PositionOffset);
            var local = Array.ConvertAll(c.Indices, x => (int)x);
            // Indices count from the start of their own chunk, not of the source mesh.
            Assert.All(local, i => Assert.InRange(i, 0, c.VertexCount - 1));
            actual.AddRange(Triangles(positions, local));
        }
        // Sorting lets chunks hold the triangles in another order. The order of corners within a
        // triangle is part of its text, so a reversed or rotated one still fails.
        expected.Sort(StringComparer.Ordinal);
        actual.Sort(StringComparer.Ordinal);
        Assert.Equal(expected, actual);
        if (limit >= cube.Positions.Length) Assert.Single(chunks);
    }

    [Fact]
    public void Packed_vertex_carries_unit_normal_and_rgba_colour_bytes()
    {
        var colors = new Color[24];
        Array.Fill(colors, new Color(1f, 0.5f, 0f, 0.25f));
        var squashed = HardCube(colors);
        // Normals of length 3 show that packing normalizes them; unit input would pass even if
        // copied as it is.
        var scaledNormals = Array.ConvertAll(squashed.Normals, v => v * 3f);
        var mesh = new Mesh("scaled normals", squashed.Positions, scaledNormals, squashed.Indices, colors);
        var chunk = Assert.Single(MeshPacking.Pack(mesh));

        // Vertex 5 is looked up under its source number, so a mesh that fits one chunk must keep
        // its vertex order.
        Assert.Equal(mesh.Positions[5], ReadVector(chunk.Vertices, 5, MeshPacking.PositionOffset));
        Assert.Equal(1f, ReadVector(chunk.Vertices, 5, MeshPacking.NormalOffset).Length(), 5);
        int at = 5 * MeshPacking.Stride + MeshPacking.ColorOffset;
        // Each channel is scaled to 255 and rounded: 0.5 gives 127.5, stored as 128, and 0.25
        // gives 63.75, stored as 64.
        Assert.Equal(new byte[] { 255, 128, 0, 64 }, chunk.Vertices[at..(at + 4)]);

        var plain = Assert.Single(MeshPacking.Pack(HardCube()));
        // A mesh without colours is packed as opaque white.
        Assert.Equal(new byte[] { 255, 255, 255, 255 }, plain.Vertices[MeshPacking.ColorOffset..(MeshPacking.ColorOffset + 4)]);
    }

    private static Vector3 ReadVector(byte[] data, int vertex, int offset)
    {
        var at = data.AsSpan(vertex * MeshPacking.Stride + offset);
        return new Vector3(BinaryPrimitives.ReadSingleLittleEndian(at), BinaryPrimitives.ReadSingleLittleEndian(at[4..]), BinaryPrimitives.ReadSingleLittleEndian(at[8..]));
    }

    private static List<string> Triangles(Vector3[] positions, int[] indices)
    {
        var list = new List<string>();
        for (int t = 0; t < indices.Length; t += 3)
            list.Add($"{positions[indices[t]]}|{positions[indices[t + 1]]}|{positions[indices[t + 2]]}");
        return list;
    }
}
