using System.Numerics;
using Raylib_cs;

namespace Threefold.Desktop.Rendering;

/// <summary>
/// The cheap edge filter in place of multisampling: the 3D pass, drawn into the window, is copied out and drawn back
/// through a shader that finds each pixel's edge direction from the brightness around it and blends along it (fast
/// approximate anti-aliasing). Five texel reads a pixel, four more on an edge. The host smooths only the 3D picture
/// it keeps while the scene is still (see <see cref="Hosting.DesktopHost.DrawFrame(Threefold.Engine.Rendering.RenderList, int, int, FrameChange)"/>).
/// </summary>
public sealed class EdgeFilter : IDisposable
{
    private const string Fragment = Header + """
        vec3 at(vec2 uv, vec2 step) { return along(uv + step * texel); }
        """ + Body;

    // The neighbourhood read texel by texel, unfiltered: the reads a software rasteriser pays most for.
    private const string PointFragment = Header + """
        vec3 at(vec2 uv, vec2 step) { return texelFetch(texture0, clamp(ivec2(uv / texel) + ivec2(step), ivec2(box.xy / texel), ivec2(box.zw / texel)), 0).rgb; }
        """ + Body;

    private const string Header = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texel;
        // The texel centres of the part copied out: a read past its edge takes the edge's own texel, never one the
        // copy did not write (those hold an older frame, or nothing).
        uniform vec4 box;
        out vec4 finalColor;

        vec3 along(vec2 uv) { return texture(texture0, clamp(uv, box.xy, box.zw)).rgb; }

        const vec3 toLuma = vec3(0.299, 0.587, 0.114);
        const float reduceShare = 1.0 / 8.0;
        const float reduceLeast = 1.0 / 128.0;
        const float reach = 8.0;

        """;

    private const string Body = """
        void main() {
            vec2 uv = fragTexCoord;
            vec3 nw = at(uv, vec2(-1.0, -1.0));
            vec3 ne = at(uv, vec2(1.0, -1.0));
            vec3 sw = at(uv, vec2(-1.0, 1.0));
            vec3 se = at(uv, vec2(1.0, 1.0));
            vec3 m = at(uv, vec2(0.0, 0.0));
            float lnw = dot(nw, toLuma), lne = dot(ne, toLuma), lsw = dot(sw, toLuma), lse = dot(se, toLuma), lm = dot(m, toLuma);
            float lo = min(lm, min(min(lnw, lne), min(lsw, lse)));
            float hi = max(lm, max(max(lnw, lne), max(lsw, lse)));
            // Flat areas (most of the board) have no edge to smooth.
            if (hi - lo < max(1.0 / 24.0, hi * 0.125)) { finalColor = vec4(m, 1.0); return; }

            // The edge runs across the steepest change of brightness.
            vec2 dir = vec2(-((lnw + lne) - (lsw + lse)), (lnw + lsw) - (lne + lse));
            float reduce = max((lnw + lne + lsw + lse) * 0.25 * reduceShare, reduceLeast);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * scale, vec2(-reach), vec2(reach)) * texel;

            vec3 near = 0.5 * (along(uv + dir * (1.0 / 3.0 - 0.5)) + along(uv + dir * (2.0 / 3.0 - 0.5)));
            vec3 wide = near * 0.5 + 0.25 * (along(uv - dir * 0.5) + along(uv + dir * 0.5));
            float lw = dot(wide, toLuma);
            // The wide blend crossed another edge when it leaves the neighbourhood's range: keep the near one.
            finalColor = vec4((lw < lo || lw > hi) ? near : wide, 1.0);
        }
        """;

    private readonly Shader _shader;
    private readonly int _texelLoc;
    private readonly int _boxLoc;
    private readonly EdgeFilterWay _way;
    private RenderTexture2D _target;
    private int _width, _height;
    private Color _background;

    public EdgeFilter(EdgeFilterWay? way = null)
    {
        _way = way ?? EdgeFilterWay.Default;
        _shader = Raylib.LoadShaderFromMemory(null, _way.PointSampled ? PointFragment : Fragment);
        _texelLoc = Raylib.GetShaderLocation(_shader, "texel");
        _boxLoc = Raylib.GetShaderLocation(_shader, "box");
    }

    /// <summary>Starts the 3D pass, cleared to <paramref name="background"/>: in the window, or offscreen.</summary>
    public void Begin(int width, int height, Color background)
    {
        if (width != _width || height != _height || _target.Id == 0)
        {
            if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
            // Drawn into in depth only when the 3D pass goes offscreen; otherwise the window's pixels are copied in.
            _target = _way.Offscreen ? Raylib.LoadRenderTexture(width, height) : ColorTarget.Load(width, height);
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            _width = width;
            _height = height;
        }
        _background = background;
        if (!_way.Offscreen)
        {
            Raylib.ClearBackground(background);
            return;
        }
        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(background);
    }

    /// <summary>
    /// Ends the 3D pass and smooths it: the part of the window in <paramref name="bounds"/> (window pixels, top-left
    /// origin; all of it unless bounded) copied out and drawn back through the filter, or the offscreen picture drawn
    /// into the window through it.
    /// </summary>
    public void End((int X, int Y, int Width, int Height) bounds)
    {
        if (!_way.Bounded) bounds = (0, 0, _width, _height);
        // GL counts rows from the bottom.
        int glY = _height - (bounds.Y + bounds.Height);
        if (_way.Offscreen)
        {
            Raylib.EndTextureMode();
            if (_way.Bounded) Raylib.ClearBackground(_background);
        }
        else
        {
            Rlgl.DrawRenderBatchActive();
            if (bounds.Width > 0 && bounds.Height > 0) FramePicture.Copy(0, _target.Id, bounds.X, glY, bounds.Width, bounds.Height);
        }
        if (bounds.Width <= 0 || bounds.Height <= 0) return;
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(bounds.X, glY, bounds.Width, bounds.Height);
        Raylib.BeginShaderMode(_shader);
        Raylib.SetShaderValue(_shader, _texelLoc, new Vector2(1f / _width, 1f / _height), ShaderUniformDataType.Vec2);
        var box = new Vector4((bounds.X + 0.5f) / _width, (glY + 0.5f) / _height, (bounds.X + bounds.Width - 0.5f) / _width, (glY + bounds.Height - 0.5f) / _height);
        Raylib.SetShaderValue(_shader, _boxLoc, box, ShaderUniformDataType.Vec4);
        // Render textures are stored bottom row first.
        Raylib.DrawTextureRec(_target.Texture, new Rectangle(0, 0, _width, -_height), Vector2.Zero, Color.White);
        Raylib.EndShaderMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
    }

    public void Dispose()
    {
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _target = default;
        Raylib.UnloadShader(_shader);
    }
}

/// <summary>
/// How the edge filter runs. The default was chosen by the antialiasing benchmark on the settled board: the 3D pass
/// drawn straight into the window (a software rasteriser draws into a texture more slowly), only the box the 3D draws
/// lie in copied out and filtered back, its neighbourhood read texel by texel.
/// </summary>
public sealed record EdgeFilterWay(bool Offscreen = false, bool PointSampled = true, bool Bounded = true)
{
    public static readonly EdgeFilterWay Default = new();
}
