using System.Buffers.Binary;
using System.Numerics;
using Threefold.Engine.Rendering;

namespace Threefold.Desktop.Rendering;

/// <summary>One GPU-sized piece of a mesh: interleaved vertices and 16-bit indices.</summary>
public sealed class PackedChunk
{
    public PackedChunk(byte[] vertices, ushort[] indices, int vertexCount)
    {
        Vertices = vertices;
        Indices = indices;
        VertexCount = vertexCount;
    }

    /// <summary><see cref="MeshPacking.Stride"/> bytes a vertex: position, normal, outline normal (3 floats each), RGBA8 colour.</summary>
    public byte[] Vertices { get; }
    public ushort[] Indices { get; }
    public int VertexCount { get; }
}

/// <summary>
/// Turns an engine <see cref="Mesh"/> into what the GPU path draws. Pure, so it is tested without a window.
/// </summary>
public static class MeshPacking
{
    public const int Stride = 40;
    public const int PositionOffset = 0;
    public const int NormalOffset = 12;
    public const int OutlineNormalOffset = 24;
    public const int ColorOffset = 36;

    /// <summary>raylib's instanced element draw takes 16-bit indices.</summary>
    public const int MaxChunkVertices = 65535;

    /// <summary>
    /// Normals averaged over every vertex that shares a position, so an outline shell pushed out along
    /// them stays closed at hard edges (where the shading normals split).
    /// </summary>
    public static Vector3[] SmoothNormals(Mesh mesh)
    {
        var positions = mesh.Positions;
        var normals = mesh.Normals;
        var sums = new Dictionary<Vector3, Vector3>(positions.Length);
        for (int i = 0; i < positions.Length; i++)
        {
            // Each vertex copy adds its own normal once: a hard cube corner (three copies) gets the mean of its three faces.
            sums.TryGetValue(positions[i], out var s);
            sums[positions[i]] = s + normals[i];
        }
        var result = new Vector3[positions.Length];
        for (int i = 0; i < positions.Length; i++)
        {
            var s = sums[positions[i]];
            float len = s.Length();
            result[i] = len > 1e-6f ? s / len : SafeNormalize(normals[i]);
        }
        return result;
    }

    /// <summary>
    /// True when most of the surface winds clockwise about its own normals, i.e. the mesh uses the opposite
    /// front-face convention and culling must be flipped for it.
    /// </summary>
    public static bool IsClockwise(Mesh mesh)
    {
        var p = mesh.Positions;
        var n = mesh.Normals;
        var idx = mesh.Indices;
        double score = 0;
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            int a = idx[t], b = idx[t + 1], c = idx[t + 2];
            var face = Vector3.Cross(p[b] - p[a], p[c] - p[a]);
            score += Vector3.Dot(face, n[a] + n[b] + n[c]);
        }
        return score < 0;
    }

    /// <summary>Splits the mesh into chunks of at most <paramref name="maxVertices"/> vertices, keeping every triangle whole.</summary>
    public static List<PackedChunk> Pack(Mesh mesh, int maxVertices = MaxChunkVertices)
    {
        if (maxVertices < 3) throw new ArgumentOutOfRangeException(nameof(maxVertices));
        var smooth = SmoothNormals(mesh);
        var chunks = new List<PackedChunk>(1);
        var indices = mesh.Indices;
        int vertexCount = mesh.Positions.Length;

        if (vertexCount <= maxVertices)
        {
            var all = new int[vertexCount];
            for (int i = 0; i < vertexCount; i++) all[i] = i;
            var local = new ushort[indices.Length];
            for (int i = 0; i < indices.Length; i++) local[i] = checked((ushort)indices[i]);
            chunks.Add(new PackedChunk(Interleave(mesh, smooth, all, vertexCount), local, vertexCount));
            return chunks;
        }

        // Greedy split: take triangles in order, remapping vertices, until the next one would overflow the chunk.
        var remap = new Dictionary<int, int>();
        var order = new List<int>();
        var chunkIndices = new List<ushort>();
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            int fresh = 0;
            for (int k = 0; k < 3; k++) if (!remap.ContainsKey(indices[t + k])) fresh++;
            if (order.Count + fresh > maxVertices) Flush();
            for (int k = 0; k < 3; k++)
            {
                int src = indices[t + k];
                if (!remap.TryGetValue(src, out int dst))
                {
                    dst = order.Count;
                    remap[src] = dst;
                    order.Add(src);
                }
                chunkIndices.Add((ushort)dst);
            }
        }
        Flush();
        return chunks;

        void Flush()
        {
            if (chunkIndices.Count == 0) return;
            var src = order.ToArray();
            chunks.Add(new PackedChunk(Interleave(mesh, smooth, src, src.Length), chunkIndices.ToArray(), src.Length));
            remap.Clear();
            order.Clear();
            chunkIndices.Clear();
        }
    }

    private static byte[] Interleave(Mesh mesh, Vector3[] smooth, int[] source, int count)
    {
        var data = new byte[count * Stride];
        var span = data.AsSpan();
        var colors = mesh.Colors;
        for (int i = 0; i < count; i++)
        {
            int v = source[i];
            var at = span.Slice(i * Stride, Stride);
            WriteVector(at, PositionOffset, mesh.Positions[v]);
            WriteVector(at, NormalOffset, SafeNormalize(mesh.Normals[v]));
            WriteVector(at, OutlineNormalOffset, smooth[v]);
            uint rgba = colors is null ? 0xFFFFFFFFu : colors[v].ToRgba32();
            BinaryPrimitives.WriteUInt32LittleEndian(at[ColorOffset..], rgba);
        }
        return data;
    }

    private static void WriteVector(Span<byte> at, int offset, Vector3 v)
    {
        BinaryPrimitives.WriteSingleLittleEndian(at[offset..], v.X);
        BinaryPrimitives.WriteSingleLittleEndian(at[(offset + 4)..], v.Y);
        BinaryPrimitives.WriteSingleLittleEndian(at[(offset + 8)..], v.Z);
    }

    private static Vector3 SafeNormalize(Vector3 v)
    {
        float len = v.Length();
        return len > 1e-8f ? v / len : Vector3.UnitY;
    }
}
