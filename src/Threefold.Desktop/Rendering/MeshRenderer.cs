/*
 * Turns a render list into instanced GPU draws. Draw first has Gather sort the list's meshes,
 * contact patches and particles into instance streams, then uploads those streams, then issues the
 * passes in a fixed order, changing cull, depth and shader state between them and restoring it at
 * the end. GpuMesh holds one mesh's buffers and streams and is cached between frames. The frame
 * counter ties the parts together: it tells Gather when a mesh's streams still hold the previous
 * frame's instances, and Evict when a mesh has gone unused long enough to free.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Threefold.Engine.Rendering;
using Mesh = Threefold.Engine.Rendering.Mesh;

namespace Threefold.Desktop.Rendering;

/// <summary>What one 3D pass cost.</summary>
public readonly record struct MeshPassStats(int DrawCalls, int MeshInstances, int DistinctMeshes, int Shadows, int Particles, int Uploads, int Triangles = 0);

/// <summary>
/// The 3D pass: every mesh uploaded once, all draws of one mesh in one instanced call (tint and outline
/// per instance), then pictures lying in the scene, contact patches, see-through meshes, highlight shells and particles.
/// Draws with the render list's own view and projection, so what is seen is what picking hits.
/// </summary>
public sealed class MeshRenderer : IDisposable
{
    /// <summary>
    /// Counted in calls to Draw, not in time. Evict is reached only when the counter is a multiple
    /// of 120, so a mesh last used in frame 120 goes in frame 840, and one last used in frame 239
    /// also goes in 840. A frame without a scene returns before that check.
    /// </summary>
    private const int EvictAfterFrames = 600;
    private const int CullFront = 0;
    private const int CullBack = 1;
    private static readonly Vector3 OutlineColor = new(1.0f, 0.93f, 0.42f);

    /// <summary>
    /// Keyed by object identity: two meshes with equal contents get separate buffers, and a mesh
    /// edited in place after its first draw keeps the vertices uploaded then.
    /// </summary>
    private readonly Dictionary<Mesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// The meshes of the current frame, smallest first once Gather has sorted them; the mesh passes
    /// walk it in that order.
    /// </summary>
    private readonly List<GpuMesh> _active = new(64);
    private readonly List<Mesh> _stale = new();
    private readonly ShaderProgram _lit;
    private readonly ShaderProgram _outline;
    private readonly ShaderProgram _shadow;
    private readonly ShaderProgram _particle;
    private readonly Geometry _quad;
    private readonly InstanceStream _shadows;
    private readonly InstanceStream _particles;
    private readonly PicturePass _pictures = new();
    private int _frame;
    private int _uploads;

    public MeshRenderer()
    {
        _lit = new ShaderProgram("lit", Shaders.LitVertexInstanced, Shaders.LitFragment);
        _outline = new ShaderProgram("outline", Shaders.OutlineVertex, Shaders.OutlineFragment);
        _shadow = new ShaderProgram("contact shadow", Shaders.ShadowVertex, Shaders.ShadowFragment);
        _particle = new ShaderProgram("particle", Shaders.ParticleVertex, Shaders.ParticleFragment);
        _quad = Geometry.Quad(-1f, 1f);
        // One vec4 per patch: centre X, centre Z, radius, opacity. The particle stream below takes
        // three vec4s, hence byte offsets 0, 16 and 32. Both must match the order in which Gather
        // writes the floats.
        _shadows = new InstanceStream(4, [new(Shaders.LocInstance0, 4, AttributeSpec.Float, false, 0)], 256);
        _particles = new InstanceStream(12,
            [new(Shaders.LocInstance0, 4, AttributeSpec.Float, false, 0), new(Shaders.LocInstance0 + 1, 4, AttributeSpec.Float, false, 16),
             new(Shaders.LocInstance0 + 2, 4, AttributeSpec.Float, false, 32)], 256);
    }

    public MeshPassStats LastStats { get; private set; }

    /// <summary>Meshes that currently hold GPU buffers.</summary>
    public int CachedMeshCount => _meshes.Count;

    /// <summary>
    /// Must run with the window's GL context current, as must the constructor, which uploads the
    /// quad.
    /// </summary>
    public void Draw(RenderList list, int width, int height)
    {
        // Advanced even for a frame without a scene, so cached meshes go on ageing while nothing
        // is drawn in 3D.
        _frame++;
        _uploads = 0;
        // Nothing in 3D (the loading overlay's frames): no pass is set up, so no shader is first used, and compiled, here.
        if (!list.HasScene)
        {
            LastStats = new MeshPassStats(0, 0, 0, 0, 0, 0, 0);
            return;
        }
        // Flushes what raylib has batched so far, so it is drawn before this pass and under its
        // own state, not the depth and cull settings made below.
        Rlgl.DrawRenderBatchActive();

        var viewProjection = list.View * list.Projection;
        // The shake shift is a pure translation with determinant 1, so it cannot change this
        // answer. It is multiplied on the right to act in clip space: 10 pixels on a 1000-pixel
        // width adds 0.02 * w to x, which is 10 pixels at any depth.
        bool mirrored = GlMatrix.FlipsWinding(viewProjection);
        viewProjection *= GlMatrix.ScreenShift(list.ShakeOffset, width, height);

        Gather(list);

        // Uploads come after all appends and before any draw: a stream that outgrows its buffer
        // replaces it and drops its vertex arrays, which Draw then rebuilds against the new
        // buffer.
        foreach (var g in _active) g.Upload();
        _shadows.Upload();
        _particles.Upload();

        int calls = 0;
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);

        _lit.Use();
        _lit.Set("viewProj", viewProjection);
        _lit.Set("cameraPos", list.CameraPosition);
        _lit.Set("keyDir", list.KeyLightDirection);
        _lit.Set("fillDir", list.FillLightDirection);
        _lit.Set("lightTint", new Vector3(list.LightTint.R, list.LightTint.G, list.LightTint.B));
        _lit.Set("lightIntensity", list.LightIntensity);
        foreach (var g in _active)
        {
            if (g.Opaque.Count == 0) continue;
            // A mirrored view and a clockwise mesh each swap the winding, so together they cancel
            // out and back faces are culled as usual.
            Rlgl.SetCullFace(mirrored ^ g.Clockwise ? CullFront : CullBack);
            foreach (var chunk in g.Chunks) calls += g.Opaque.Draw(chunk);
        }

        // Pictures lie on the board: under the contact patches, over what the items leave of the board.
        calls += _pictures.Draw(list, viewProjection);

        if (_shadows.Count > 0)
        {
            Rlgl.DisableBackfaceCulling();
            // Patches are tested against depth but do not write it, so overlapping ones blend
            // instead of hiding one another.
            Rlgl.DisableDepthMask();
            _shadow.Use();
            _shadow.Set("viewProj", viewProjection);
            // The small lift keeps the patches off the plane at BoardY, where nearly equal depths
            // would flicker.
            _shadow.Set("boardY", ContactShadow.BoardY + 0.004f);
            calls += _shadows.Draw(_quad);
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
        }

        bool anyTransparent = false, anyOutline = false;
        foreach (var g in _active)
        {
            anyTransparent |= g.Transparent is { Count: > 0 };
            anyOutline |= g.Outline is { Count: > 0 };
        }

        if (anyTransparent)
        {
            // The uniforms set for the opaque draws belong to the shader program and still hold,
            // so only the program is bound again.
            _lit.Use();
            foreach (var g in _active)
            {
                if (g.Transparent is not { Count: > 0 } stream) continue;
                Rlgl.SetCullFace(mirrored ^ g.Clockwise ? CullFront : CullBack);
                foreach (var chunk in g.Chunks) calls += stream.Draw(chunk);
            }
        }

        if (anyOutline)
        {
            _outline.Use();
            _outline.Set("viewProj", viewProjection);
            float px = OutlinePixels(width, height);
            // Converts pixels to clip units, where the screen is 2 wide and 2 high. At 1600 by 900
            // the rim is 675 / 110, about 6.1 pixels, giving roughly 0.0077 across and 0.0136
            // down. The floor of 1 avoids dividing by a zero size.
            _outline.Set("outlinePixels", new Vector2(2f * px / Math.Max(1, width), 2f * px / Math.Max(1, height)));
            _outline.Set("outlineColor", OutlineColor);
            _outline.Set("cameraPos", list.CameraPosition);
            foreach (var g in _active)
            {
                if (g.Outline is not { Count: > 0 } stream) continue;
                // The shell shows its inside: cull the faces that point at the camera.
                Rlgl.SetCullFace(mirrored ^ g.Clockwise ? CullBack : CullFront);
                foreach (var chunk in g.Chunks) calls += stream.Draw(chunk);
            }
        }

        if (_particles.Count > 0)
        {
            Rlgl.DisableBackfaceCulling();
            Rlgl.DisableDepthMask();
            _particle.Use();
            _particle.Set("viewProj", viewProjection);
            var v = list.View;
            // With row vectors, the view matrix's first column is the camera's right axis in world
            // space and its second column the up axis.
            _particle.Set("cameraRight", new Vector3(v.M11, v.M21, v.M31));
            _particle.Set("cameraUp", new Vector3(v.M12, v.M22, v.M32));
            calls += _particles.Draw(_quad);
            Rlgl.EnableDepthMask();
        }

        // Leave the state the way raylib's 2D drawing expects it.
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.SetCullFace(CullBack);
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();

        int triangles = 2 * (_shadows.Count + _particles.Count);
        // A mesh counts once per stream an instance is in: 100 triangles drawn opaque with an
        // outline add 200. Pictures are not included.
        foreach (var g in _active) triangles += g.Triangles * (g.Opaque.Count + (g.Transparent?.Count ?? 0) + (g.Outline?.Count ?? 0));
        // The instance figure is the length of the whole list, including entries Gather skipped,
        // while the distinct meshes are only those drawn.
        LastStats = new MeshPassStats(calls, list.Meshes.Count, _active.Count, _shadows.Count, _particles.Count, _uploads, triangles);
        if (_frame % 120 == 0) Evict();
    }

    private void Gather(RenderList list)
    {
        _active.Clear();
        _shadows.Reset();
        _particles.Reset();

        foreach (ref readonly var d in CollectionsMarshal.AsSpan(list.Meshes))
        {
            var mesh = d.Mesh;
            // A skipped draw does not stamp the mesh's frame, so a mesh kept fully faded out ages
            // towards eviction.
            if (mesh is null || mesh.Indices.Length == 0 || d.Tint.A <= 0.002f) continue;
            var g = Get(mesh);
            // True at a mesh's first draw of the frame, a new mesh included, as its stamp is 0 and
            // the counter starts at 1. Later draws of the same mesh only append.
            if (g.Frame != _frame)
            {
                g.Frame = _frame;
                g.ResetStreams();
                g.Extent = 0f;
                _active.Add(g);
            }
            g.Extent = MathF.Max(g.Extent, WorldExtent(mesh, d.World));
            var stream = d.Tint.A < 0.995f ? g.TransparentStream() : g.Opaque;
            // The span points into the stream's array, which the next Append may replace with a
            // larger one, so it is filled at once.
            WriteInstance(stream.Append(), d);
            if (d.Outline > 0.001f)
            {
                var shell = g.OutlineStream().Append();
                WriteInstance(shell, d);
                // Overwrites the zero WriteInstance left in the second parameter; only the shell's
                // copy of the instance carries a lift.
                shell[21] = OutlineLift(mesh, d.World);
            }
            if (d.ContactShadow)
            {
                var patch = ContactShadow.Compute(mesh.BoundsMin, mesh.BoundsMax, d.World);
                // The patch fades with its item: opacity 0.6 under a tint alpha of 0.5 gives 0.3.
                float opacity = patch.Opacity * d.Tint.A;
                if (opacity > 0.004f && patch.Radius > 0f)
                {
                    var s = _shadows.Append();
                    s[0] = patch.X; s[1] = patch.Z; s[2] = patch.Radius; s[3] = opacity;
                }
            }
        }

        // Small things first, big backdrops (board, tray) last: the depth test then skips shading most of
        // the backdrop hidden under items, which is most of the cost on a software rasteriser.
        for (int i = 1; i < _active.Count; i++)
        {
            var g = _active[i];
            int j = i - 1;
            // Insertion sort in place: extents 5, 1, 3 become 1, 5, 3 and then 1, 3, 5. The strict
            // comparison keeps equal extents in list order.
            while (j >= 0 && _active[j].Extent > g.Extent)
            {
                _active[j + 1] = _active[j];
                j--;
            }
            _active[j + 1] = g;
        }

        foreach (ref readonly var p in CollectionsMarshal.AsSpan(list.Particles))
        {
            if (p.Color.A <= 0.002f || p.Size <= 0f) continue;
            var s = _particles.Append();
            s[0] = p.Position.X; s[1] = p.Position.Y; s[2] = p.Position.Z; s[3] = p.Size;
            s[4] = p.Color.R; s[5] = p.Color.G; s[6] = p.Color.B; s[7] = p.Color.A;
            // The unused floats are written too, because Append does not clear what an earlier
            // frame left there.
            s[8] = (float)p.Shape; s[9] = p.Rotation; s[10] = 0f; s[11] = 0f;
        }
    }

    /// <summary>
    /// Fills all 24 floats in the order of InstanceStream.MeshInstanceLayout: matrix 0 to 15, tint
    /// 16 to 19, parameters 20 to 23.
    /// </summary>
    private static void WriteInstance(Span<float> at, in MeshDraw d)
    {
        GlMatrix.WriteColumnMajor(d.World, at);
        at[16] = d.Tint.R; at[17] = d.Tint.G; at[18] = d.Tint.B; at[19] = d.Tint.A;
        at[20] = d.Outline; at[21] = 0f; at[22] = d.Flash; at[23] = 0f;
    }

    /// <summary>Half the diagonal of the mesh's bounds under the transform's largest scale: a size to sort draws by.</summary>
    private static float WorldExtent(Mesh mesh, in Matrix4x4 world)
    {
        // Compares squared row lengths, which are the squared axis scales, and takes one root at
        // the end. A bounds diagonal of 2 at scale 3 gives 3.
        float scale = MathF.Max(new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).LengthSquared(), new Vector3(world.M31, world.M32, world.M33).LengthSquared()));
        return (mesh.BoundsMax - mesh.BoundsMin).Length() * 0.5f * MathF.Sqrt(scale);
    }

    /// <summary>How wide the highlight's rim is on screen, in pixels.</summary>
    internal static float OutlinePixels(int width, int height) => MathF.Max(3f, MathF.Min(width, height * 0.75f) / 110f);

    /// <summary>How far the shell may come forward: a third of the mesh's thinnest world extent, so it never covers the mesh's own face.</summary>
    internal static float OutlineLift(Mesh mesh, in Matrix4x4 world)
    {
        var size = mesh.BoundsMax - mesh.BoundsMin;
        // Row lengths hold the scale without the rotation, so turning an item leaves its lift
        // unchanged. A 2 by 1 by 0.3 box at scale 2 gives 0.6 * 0.33, about 0.2.
        float x = size.X * new Vector3(world.M11, world.M12, world.M13).Length();
        float y = size.Y * new Vector3(world.M21, world.M22, world.M23).Length();
        float z = size.Z * new Vector3(world.M31, world.M32, world.M33).Length();
        return MathF.Min(x, MathF.Min(y, z)) * 0.33f;
    }

    private GpuMesh Get(Mesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out var g)) return g;
        g = new GpuMesh(mesh);
        _meshes[mesh] = g;
        _uploads++;
        return g;
    }

    private void Evict()
    {
        _stale.Clear();
        foreach (var (mesh, g) in _meshes) if (_frame - g.Frame > EvictAfterFrames) _stale.Add(mesh);
        foreach (var mesh in _stale)
        {
            _meshes[mesh].Dispose();
            _meshes.Remove(mesh);
        }
        // Emptied again so the list does not keep evicted meshes alive.
        _stale.Clear();
    }

    public void Dispose()
    {
        foreach (var g in _meshes.Values) g.Dispose();
        _meshes.Clear();
        _shadows.Dispose();
        _particles.Dispose();
        _pictures.Dispose();
        _quad.Dispose();
        _lit.Dispose();
        _outline.Dispose();
        _shadow.Dispose();
        _particle.Dispose();
    }

    /// <summary>
    /// Owns one mesh's geometry and instance streams. The opaque stream always exists; the other
    /// two are made when first needed and then kept, so they may be null or empty.
    /// </summary>
    private sealed class GpuMesh : IDisposable
    {
        public GpuMesh(Mesh mesh)
        {
            Clockwise = MeshPacking.IsClockwise(mesh);
            // A mesh of more than 65535 vertices comes back as several chunks, each drawn with its
            // own call over the same instances.
            var packed = MeshPacking.Pack(mesh);
            Chunks = new Geometry[packed.Count];
            for (int i = 0; i < packed.Count; i++)
                Chunks[i] = new Geometry(packed[i].Vertices, packed[i].Indices, MeshPacking.Stride, Geometry.MeshLayout);
            Triangles = mesh.TriangleCount;
            Opaque = NewStream();
        }

        public Geometry[] Chunks { get; }
        public bool Clockwise { get; }
        public int Triangles { get; }
        public int Frame;
        /// <summary>Largest world size of this frame's instances.</summary>
        public float Extent;
        public InstanceStream Opaque { get; }
        public InstanceStream? Transparent { get; private set; }
        public InstanceStream? Outline { get; private set; }

        public InstanceStream TransparentStream() => Transparent ??= NewStream();
        public InstanceStream OutlineStream() => Outline ??= NewStream();

        /// <summary>
        /// Clears only the counts; arrays and GPU buffers stay for reuse.
        /// </summary>
        public void ResetStreams()
        {
            Opaque.Reset();
            Transparent?.Reset();
            Outline?.Reset();
        }

        public void Upload()
        {
            Opaque.Upload();
            Transparent?.Upload();
            Outline?.Upload();
        }

        private static InstanceStream NewStream() => new(InstanceStream.MeshInstanceFloats, InstanceStream.MeshInstanceLayout);

        public void Dispose()
        {
            Opaque.Dispose();
            Transparent?.Dispose();
            Outline?.Dispose();
            foreach (var c in Chunks) c.Dispose();
        }
    }
}
