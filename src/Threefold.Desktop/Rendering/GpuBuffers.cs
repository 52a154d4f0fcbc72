using Raylib_cs;

namespace Threefold.Desktop.Rendering;

/// <summary>One vertex attribute: GL location, component count, GL type, normalisation and byte offset.</summary>
internal readonly record struct AttributeSpec(uint Location, int Components, int GlType, bool Normalized, int Offset)
{
    public const int Float = 0x1406;
    public const int UnsignedByte = 0x1401;
}

/// <summary>Static vertex and 16-bit index buffers on the GPU.</summary>
internal sealed unsafe class Geometry : IDisposable
{
    private static uint _scratchVao;

    public Geometry(ReadOnlySpan<byte> vertices, ReadOnlySpan<ushort> indices, int stride, AttributeSpec[] attributes)
    {
        Stride = stride;
        Attributes = attributes;
        IndexCount = indices.Length;
        // Index buffers belong to a vertex array in a core context, so create them with a scratch one bound.
        if (_scratchVao == 0) _scratchVao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_scratchVao);
        fixed (byte* v = vertices) Vbo = Rlgl.LoadVertexBuffer(v, vertices.Length, false);
        fixed (ushort* i = indices) Ebo = Rlgl.LoadVertexBufferElement(i, indices.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
    }

    /// <summary>
    /// The window is closing with its GL context: the scratch array's name means nothing in the next window's context
    /// (where it would be some other array, whose index buffer the next geometry made would replace).
    /// </summary>
    public static void ForgetContext() => _scratchVao = 0;

    public uint Vbo { get; private set; }
    public uint Ebo { get; private set; }
    public int IndexCount { get; }
    public int Stride { get; }
    public AttributeSpec[] Attributes { get; }

    public void Dispose()
    {
        if (Vbo != 0) Rlgl.UnloadVertexBuffer(Vbo);
        if (Ebo != 0) Rlgl.UnloadVertexBuffer(Ebo);
        Vbo = Ebo = 0;
    }

    /// <summary>The 40-byte packed mesh vertex.</summary>
    public static readonly AttributeSpec[] MeshLayout =
    [
        new(Shaders.LocPosition, 3, AttributeSpec.Float, false, MeshPacking.PositionOffset),
        new(Shaders.LocNormal, 3, AttributeSpec.Float, false, MeshPacking.NormalOffset),
        new(Shaders.LocOutlineNormal, 3, AttributeSpec.Float, false, MeshPacking.OutlineNormalOffset),
        new(Shaders.LocColor, 4, AttributeSpec.UnsignedByte, true, MeshPacking.ColorOffset),
    ];

    /// <summary>A quad of two triangles with corners in <paramref name="lo"/>..<paramref name="hi"/> on both axes.</summary>
    public static Geometry Quad(float lo, float hi)
    {
        Span<float> corners = [lo, lo, hi, lo, hi, hi, lo, hi];
        Span<ushort> indices = [0, 1, 2, 0, 2, 3];
        var bytes = System.Runtime.InteropServices.MemoryMarshal.AsBytes(corners);
        return new Geometry(bytes, indices, 8, [new(Shaders.LocPosition, 2, AttributeSpec.Float, false, 0)]);
    }
}

/// <summary>
/// Per-instance data for one kind of draw, refilled every frame and drawn with one instanced call per
/// geometry. Keeps one vertex array per geometry it has drawn, rebuilt when the buffer has to grow.
/// </summary>
internal sealed unsafe class InstanceStream : IDisposable
{
    private readonly AttributeSpec[] _attributes;
    private readonly int _floats;
    private float[] _data;
    private uint _vbo;
    private int _capacity;
    private readonly List<(Geometry Geometry, uint Vao)> _vaos = new(2);

    public InstanceStream(int floatsPerInstance, AttributeSpec[] attributes, int initialCapacity = 16)
    {
        _floats = floatsPerInstance;
        _attributes = attributes;
        _data = new float[floatsPerInstance * Math.Max(1, initialCapacity)];
    }

    public int Count { get; private set; }

    public void Reset() => Count = 0;

    /// <summary>Room for one more instance; the caller writes all of its floats.</summary>
    public Span<float> Append()
    {
        int need = (Count + 1) * _floats;
        if (need > _data.Length) Array.Resize(ref _data, Math.Max(need, _data.Length * 2));
        var span = _data.AsSpan(Count * _floats, _floats);
        Count++;
        return span;
    }

    public void Upload()
    {
        if (Count == 0) return;
        if (Count > _capacity)
        {
            DropArrays();
            if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
            _capacity = Math.Max(16, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Count));
            _vbo = Rlgl.LoadVertexBuffer(null, _capacity * _floats * sizeof(float), true);
        }
        fixed (float* p = _data) Rlgl.UpdateVertexBuffer(_vbo, p, Count * _floats * sizeof(float), 0);
    }

    /// <summary>Draws every instance of this frame over <paramref name="geometry"/>. Returns the draw calls made.</summary>
    public int Draw(Geometry geometry)
    {
        if (Count == 0) return 0;
        Rlgl.EnableVertexArray(ArrayFor(geometry));
        Rlgl.DrawVertexArrayElementsInstanced(0, geometry.IndexCount, null, Count);
        return 1;
    }

    private uint ArrayFor(Geometry geometry)
    {
        foreach (var (g, vao) in _vaos) if (ReferenceEquals(g, geometry)) return vao;
        uint id = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(id);
        Rlgl.EnableVertexBuffer(geometry.Vbo);
        foreach (var a in geometry.Attributes)
        {
            Rlgl.SetVertexAttribute(a.Location, a.Components, a.GlType, a.Normalized, geometry.Stride, a.Offset);
            Rlgl.EnableVertexAttribute(a.Location);
        }
        Rlgl.EnableVertexBufferElement(geometry.Ebo);
        Rlgl.EnableVertexBuffer(_vbo);
        foreach (var a in _attributes)
        {
            Rlgl.SetVertexAttribute(a.Location, a.Components, a.GlType, a.Normalized, _floats * sizeof(float), a.Offset);
            Rlgl.EnableVertexAttribute(a.Location);
            Rlgl.SetVertexAttributeDivisor(a.Location, 1);
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        _vaos.Add((geometry, id));
        return id;
    }

    private void DropArrays()
    {
        foreach (var (_, vao) in _vaos) Rlgl.UnloadVertexArray(vao);
        _vaos.Clear();
    }

    public void Dispose()
    {
        DropArrays();
        if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
        _vbo = 0;
        _capacity = 0;
    }

    /// <summary>World matrix (four columns), tint, parameters: the lit and outline draws.</summary>
    public static readonly AttributeSpec[] MeshInstanceLayout =
    [
        new(Shaders.LocInstance0, 4, AttributeSpec.Float, false, 0),
        new(Shaders.LocInstance0 + 1, 4, AttributeSpec.Float, false, 16),
        new(Shaders.LocInstance0 + 2, 4, AttributeSpec.Float, false, 32),
        new(Shaders.LocInstance0 + 3, 4, AttributeSpec.Float, false, 48),
        new(Shaders.LocInstanceTint, 4, AttributeSpec.Float, false, 64),
        new(Shaders.LocInstanceParams, 4, AttributeSpec.Float, false, 80),
    ];

    public const int MeshInstanceFloats = 24;
}
