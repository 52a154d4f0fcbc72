using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Threefold.Engine.Rendering;

namespace Threefold.Desktop.Rendering;

/// <summary>
/// The pictures lying in the scene, each a textured square drawn with the depth test after the opaque meshes, so
/// the parts hidden under items are never shaded.
/// </summary>
internal sealed unsafe class PicturePass : IDisposable
{
    private readonly ShaderProgram _shader;
    private readonly Geometry _quad;
    private readonly SpriteTextures _textures = new();
    // One stream per picture in a frame, so no buffer is rewritten after a draw has used it.
    private readonly List<InstanceStream> _streams = new(2);

    public PicturePass()
    {
        _shader = new ShaderProgram("picture", Shaders.PictureVertex, Shaders.PictureFragment);
        _quad = Geometry.Quad(0f, 1f);
    }

    /// <summary>Draws the frame's pictures with the depth state the mesh pass left; returns the draw calls made.</summary>
    public int Draw(RenderList list, in Matrix4x4 viewProjection)
    {
        _textures.BeginFrame();
        if (list.Pictures.Count == 0) return 0;
        int calls = 0, used = 0;
        Rlgl.DisableBackfaceCulling();
        _shader.Use();
        _shader.Set("viewProj", viewProjection);
        int sampler = _shader.Location("picture");
        int slot = 0;
        if (sampler >= 0) Rlgl.SetUniform(sampler, &slot, (int)ShaderUniformDataType.Int, 1);
        foreach (ref readonly var p in CollectionsMarshal.AsSpan(list.Pictures))
        {
            if (p.Sprite is null || p.Tint.A <= 0.002f) continue;
            var texture = _textures.Get(p.Sprite);
            if (used == _streams.Count) _streams.Add(new InstanceStream(InstanceStream.MeshInstanceFloats, InstanceStream.MeshInstanceLayout, 1));
            var stream = _streams[used++];
            stream.Reset();
            var at = stream.Append();
            GlMatrix.WriteColumnMajor(p.World, at);
            at[16] = p.Uv.X; at[17] = p.Uv.Y; at[18] = p.Uv.Z; at[19] = p.Uv.W;
            at[20] = p.Tint.R; at[21] = p.Tint.G; at[22] = p.Tint.B; at[23] = p.Tint.A;
            stream.Upload();
            // The shader's picture is in slot 0; raylib's own batch is flushed and idle here.
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(texture.Id);
            calls += stream.Draw(_quad);
            Rlgl.DisableTexture();
        }
        Rlgl.DisableVertexArray();
        Rlgl.EnableBackfaceCulling();
        return calls;
    }

    public void Dispose()
    {
        foreach (var s in _streams) s.Dispose();
        _streams.Clear();
        _textures.Dispose();
        _quad.Dispose();
        _shader.Dispose();
    }
}
