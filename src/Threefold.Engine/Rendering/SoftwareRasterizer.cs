/*
 * Turns triangle meshes into lit RGBA pixels on the CPU. Draw moves the vertices into scratch
 * arrays and hands index triples to DrawTriangle, which fills the covered pixels that pass the
 * depth test and colours each through Shade. Successive Draw calls share one colour and one depth
 * buffer, so meshes hide one another by depth until Clear resets both. ToSprite then reads the
 * finished pixels, optionally shrinking them, which smooths edges when the drawing was made larger
 * than needed.
 */
using System.Numerics;

namespace Threefold.Engine.Rendering;

/// <summary>
/// Lights for <see cref="SoftwareRasterizer"/>, in world space. Directions are the way the light travels.
/// Colours are added, so the sum of key, fill and ambient near 1 keeps a lit base colour at its own value.
/// </summary>
public sealed record RasterLight
{
    /// <summary>
    /// Shading normalises this again, so only the direction matters, but it must not be zero.
    /// </summary>
    public Vector3 KeyDirection { get; init; } = Vector3.Normalize(new Vector3(0.55f, -0.65f, -0.55f));
    public Color KeyColor { get; init; } = new(0.78f, 0.74f, 0.66f);
    public Vector3 FillDirection { get; init; } = Vector3.Normalize(new Vector3(-0.8f, -0.1f, -0.55f));
    public Color FillColor { get; init; } = new(0.20f, 0.24f, 0.32f);
    /// <summary>World direction the hemisphere ambient treats as sky; surfaces facing away get <see cref="GroundAmbient"/>.</summary>
    public Vector3 Up { get; init; } = Vector3.UnitY;
    public Color SkyAmbient { get; init; } = new(0.36f, 0.37f, 0.40f);
    public Color GroundAmbient { get; init; } = new(0.22f, 0.20f, 0.19f);
    /// <summary>Brightens silhouette edges so neighbouring shapes separate.</summary>
    public Color RimColor { get; init; } = new(0.26f, 0.27f, 0.30f);
    /// <summary>
    /// Exponent on how edge-on the surface is: higher values squeeze the rim into a thinner line.
    /// </summary>
    public float RimPower { get; init; } = 3f;
    /// <summary>Glossy highlight of the key light (Blinn-Phong).</summary>
    public float Specular { get; init; } = 0.35f;
    public float Shininess { get; init; } = 40f;

    /// <summary>
    /// One instance can be shared because the properties are init-only; a variant is made with a
    /// "with" expression.
    /// </summary>
    public static readonly RasterLight Default = new();
}

/// <summary>
/// Deterministic CPU renderer for meshes: per-pixel lit, depth buffered, writes coverage into alpha.
/// Matrices follow System.Numerics conventions (row vectors, v * M); depth runs 0 (near) to 1 (far).
/// Triangles wound counter-clockwise on screen face the camera; the others are culled.
/// </summary>
public sealed class SoftwareRasterizer
{
    /// <summary>
    /// Smallest depth drawn so far at each pixel, indexed like Pixels but without the factor of 4.
    /// </summary>
    private readonly float[] _depth;
    /// <summary>
    /// Per-vertex scratch for the current Draw. The three arrays are replaced together, so the
    /// length of this one stands for all, and entries past the current mesh's vertex count are
    /// stale.
    /// </summary>
    private Vector4[] _clip = Array.Empty<Vector4>();
    private Vector3[] _worldPos = Array.Empty<Vector3>();
    private Vector3[] _worldNormal = Array.Empty<Vector3>();

    public SoftwareRasterizer(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
        _depth = new float[width * height];
        // Needed for depth as well as colour: a new array holds zeros, and the test z >= depth
        // would then reject every pixel.
        Clear(Color.Clear);
    }

    public int Width { get; }
    public int Height { get; }
    /// <summary>RGBA8, rows top to bottom, straight alpha.</summary>
    public byte[] Pixels { get; }
    public RasterLight Light { get; set; } = RasterLight.Default;
    public bool CullBackFaces { get; set; } = true;

    /// <summary>
    /// Resets colour and depth together. Infinite depth lets the first surface at any z from 0 to 1
    /// win; the packed colour carries red in its lowest byte.
    /// </summary>
    public void Clear(Color background)
    {
        uint packed = background.ToRgba32();
        for (int i = 0; i < _depth.Length; i++)
        {
            _depth[i] = float.PositiveInfinity;
            Pixels[i * 4] = (byte)packed;
            Pixels[i * 4 + 1] = (byte)(packed >> 8);
            Pixels[i * 4 + 2] = (byte)(packed >> 16);
            Pixels[i * 4 + 3] = (byte)(packed >> 24);
        }
    }

    /// <summary>
    /// Adds one mesh to the current picture. Positions and Normals are read in parallel, so there
    /// must be a normal for each position, and Indices must hold whole triples.
    /// </summary>
    public void Draw(Mesh mesh, Matrix4x4 world, Matrix4x4 view, Matrix4x4 projection, Color tint)
    {
        int n = mesh.Positions.Length;
        if (_clip.Length < n)
        {
            _clip = new Vector4[n];
            _worldPos = new Vector3[n];
            _worldNormal = new Vector3[n];
        }
        var viewProj = view * projection;
        // Normals need the inverse transpose to stay perpendicular under uneven scale. With scale
        // (2, 1, 1), tangent (1, -1, 0) becomes (2, -1, 0) and normal (1, 1, 0) becomes (0.5, 1,
        // 0), whose dot product is still 0. A world matrix that can't be inverted, such as one
        // flattened on an axis, is used as it is.
        var normalMatrix = Matrix4x4.Invert(world with { M41 = 0, M42 = 0, M43 = 0 }, out var inv) ? Matrix4x4.Transpose(inv) : world;
        for (int i = 0; i < n; i++)
        {
            var wp = Vector3.Transform(mesh.Positions[i], world);
            _worldPos[i] = wp;
            _clip[i] = Vector4.Transform(new Vector4(wp, 1), viewProj);
            var nn = Vector3.TransformNormal(mesh.Normals[i], normalMatrix);
            // Normalising a zero vector would give NaN and spoil the lighting, so such a normal
            // points up instead.
            _worldNormal[i] = nn.LengthSquared() > 0 ? Vector3.Normalize(nn) : Vector3.UnitY;
        }

        // The inverse view matrix holds the camera's placement: its translation is the eye, and
        // its third row is the camera's z axis, which points from the scene back to the viewer.
        Matrix4x4.Invert(view, out var cameraToWorld);
        var cameraPos = cameraToWorld.Translation;
        var cameraBack = Vector3.Normalize(new Vector3(cameraToWorld.M31, cameraToWorld.M32, cameraToWorld.M33));
        // A perspective matrix derives w from z through M34; an orthographic one leaves it 0.
        bool orthographic = projection.M34 == 0;

        var ctx = new Shading(Light, tint, cameraPos, cameraBack, orthographic);
        var idx = mesh.Indices;
        var colors = mesh.Colors;
        for (int t = 0; t < idx.Length; t += 3)
        {
            int i0 = idx[t], i1 = idx[t + 1], i2 = idx[t + 2];
            DrawTriangle(ref ctx, i0, i1, i2,
                colors is null ? Color.White : colors[i0],
                colors is null ? Color.White : colors[i1],
                colors is null ? Color.White : colors[i2]);
        }
    }

    /// <summary>Averages blocks of <paramref name="factor"/>² pixels into a sprite; colour is weighted by coverage.</summary>
    public Sprite ToSprite(string name, int factor = 1)
    {
        // The factor must divide both sides exactly, so that each output pixel has a full block to
        // average.
        if (factor < 1 || Width % factor != 0 || Height % factor != 0) throw new ArgumentOutOfRangeException(nameof(factor));
        int w = Width / factor, h = Height / factor;
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (int sy = 0; sy < factor; sy++)
                {
                    for (int sx = 0; sx < factor; sx++)
                    {
                        int o = ((y * factor + sy) * Width + x * factor + sx) * 4;
                        float pa = Pixels[o + 3];
                        // Weighting by alpha keeps empty pixels from darkening edges. One opaque
                        // red pixel among three clear ones in a 2×2 block gives red 255 with alpha
                        // 255 / 4, rounded to 64.
                        r += Pixels[o] * pa; g += Pixels[o + 1] * pa; b += Pixels[o + 2] * pa; a += pa;
                    }
                }
                int d = (y * w + x) * 4;
                // A block with no coverage stays transparent black, which also avoids dividing by
                // zero.
                if (a > 0)
                {
                    rgba[d] = (byte)MathF.Round(r / a);
                    rgba[d + 1] = (byte)MathF.Round(g / a);
                    rgba[d + 2] = (byte)MathF.Round(b / a);
                }
                rgba[d + 3] = (byte)MathF.Round(a / (factor * factor));
            }
        }
        return new Sprite(name, w, h, rgba);
    }

    private readonly struct Shading
    {
        public readonly Vector3 ToKey, ToFill, Up, CameraPos, CameraBack;
        public readonly Vector3 Key, Fill, Sky, Ground, Rim, Tint;
        public readonly float RimPower, Specular, Shininess, Alpha;
        public readonly bool Orthographic;

        public Shading(RasterLight l, Color tint, Vector3 cameraPos, Vector3 cameraBack, bool orthographic)
        {
            // Light directions are reversed to point from the surface towards the light, so a
            // positive dot product in Shade means the surface is lit.
            ToKey = -Vector3.Normalize(l.KeyDirection);
            ToFill = -Vector3.Normalize(l.FillDirection);
            Up = Vector3.Normalize(l.Up);
            Key = V(l.KeyColor); Fill = V(l.FillColor); Sky = V(l.SkyAmbient); Ground = V(l.GroundAmbient); Rim = V(l.RimColor);
            Tint = V(tint);
            Alpha = tint.A;
            RimPower = l.RimPower; Specular = l.Specular; Shininess = l.Shininess;
            CameraPos = cameraPos; CameraBack = cameraBack; Orthographic = orthographic;
        }

        private static Vector3 V(Color c) => new(c.R, c.G, c.B);
    }

    private void DrawTriangle(ref Shading s, int i0, int i1, int i2, Color c0, Color c1, Color c2)
    {
        var p0 = _clip[i0]; var p1 = _clip[i1]; var p2 = _clip[i2];
        // A single vertex at or behind the eye drops the whole triangle, so the divisions by w
        // below are always by a positive number.
        if (p0.W <= 1e-6f || p1.W <= 1e-6f || p2.W <= 1e-6f) return; // behind the camera: icons never need clipping

        float iw0 = 1 / p0.W, iw1 = 1 / p1.W, iw2 = 1 / p2.W;
        // Maps -1..1 to pixels and flips y. In a 64×64 target, x = 0.5 and y = 0.5 land at column
        // 48 and row 16.
        float x0 = (p0.X * iw0 * 0.5f + 0.5f) * Width, y0 = (0.5f - p0.Y * iw0 * 0.5f) * Height;
        float x1 = (p1.X * iw1 * 0.5f + 0.5f) * Width, y1 = (0.5f - p1.Y * iw1 * 0.5f) * Height;
        float x2 = (p2.X * iw2 * 0.5f + 0.5f) * Width, y2 = (0.5f - p2.Y * iw2 * 0.5f) * Height;
        float z0 = p0.Z * iw0, z1 = p1.Z * iw1, z2 = p2.Z * iw2;

        // Screen y points down, so a face wound counter-clockwise towards the viewer has negative area here.
        float area = (x1 - x0) * (y2 - y0) - (x2 - x0) * (y1 - y0);
        // Edge-on or collapsed triangles cover nothing and would make invArea infinite.
        if (area == 0) return;
        if (area > 0 && CullBackFaces) return;
        // With culling off, swapping corners 1 and 2 gives a back face the negative area the edge
        // functions expect. Every per-corner value must swap along, or attributes would come from
        // the wrong vertex.
        if (area > 0)
        {
            (i1, i2) = (i2, i1); (c1, c2) = (c2, c1);
            (x1, x2) = (x2, x1); (y1, y2) = (y2, y1); (z1, z2) = (z2, z1); (iw1, iw2) = (iw2, iw1);
            area = -area;
        }

        // The bounding box is clamped to the target, so a triangle wholly outside ends up with min
        // above max and is skipped.
        int minX = Math.Max(0, (int)MathF.Floor(MathF.Min(x0, MathF.Min(x1, x2))));
        int maxX = Math.Min(Width - 1, (int)MathF.Ceiling(MathF.Max(x0, MathF.Max(x1, x2))));
        int minY = Math.Max(0, (int)MathF.Floor(MathF.Min(y0, MathF.Min(y1, y2))));
        int maxY = Math.Min(Height - 1, (int)MathF.Ceiling(MathF.Max(y0, MathF.Max(y1, y2))));
        if (minX > maxX || minY > maxY) return;

        float invArea = 1 / area;
        var wp0 = _worldPos[i0]; var wp1 = _worldPos[i1]; var wp2 = _worldPos[i2];
        var n0 = _worldNormal[i0]; var n1 = _worldNormal[i1]; var n2 = _worldNormal[i2];
        var col0 = new Vector3(c0.R, c0.G, c0.B); var col1 = new Vector3(c1.R, c1.G, c1.B); var col2 = new Vector3(c2.R, c2.G, c2.B);
        // Alpha is flat across the triangle: corner alphas 1, 1 and 0.4 average 0.8, and a tint
        // alpha of 0.5 makes 0.4, stored as 102.
        float alpha = (c0.A + c1.A + c2.A) / 3 * s.Alpha;
        byte a8 = (byte)Math.Clamp((int)MathF.Round(alpha * 255), 0, 255);

        for (int py = minY; py <= maxY; py++)
        {
            float cy = py + 0.5f;
            for (int px = minX; px <= maxX; px++)
            {
                float cx = px + 0.5f;
                // Edge functions with the sign flipped to match the negative area; a pixel centre on an edge counts.
                float w0 = -((x2 - x1) * (cy - y1) - (y2 - y1) * (cx - x1));
                float w1 = -((x0 - x2) * (cy - y2) - (y0 - y2) * (cx - x2));
                float w2 = -((x1 - x0) * (cy - y0) - (y1 - y0) * (cx - x0));
                if (w0 < 0 || w1 < 0 || w2 < 0) continue;
                // The three edge values sum to -area, so these weights sum to 1. For corners
                // (0,0), (0,4), (4,0) the area is -16; the centre (0.5, 0.5) gives 12, 2, 2 and
                // weights 0.75, 0.125, 0.125.
                float b0 = w0 * -invArea, b1 = w1 * -invArea, b2 = w2 * -invArea;
                // Depth after the divide by w is linear on screen, so it takes the plain weights,
                // unlike the attributes below.
                float z = b0 * z0 + b1 * z1 + b2 * z2;
                int pi = py * Width + px;
                // At equal depth the earlier triangle stays. The range check cuts at the near and
                // far planes pixel by pixel.
                if (z >= _depth[pi] || z < 0 || z > 1) continue;
                _depth[pi] = z;

                // Perspective-correct weights for the attributes.
                float q0 = b0 * iw0, q1 = b1 * iw1, q2 = b2 * iw2;
                // Nearer corners count for more: halfway along an edge with w of 1 and 3, the
                // weights become 0.75 and 0.25.
                float qs = 1 / (q0 + q1 + q2);
                q0 *= qs; q1 *= qs; q2 *= qs;
                var normal = n0 * q0 + n1 * q1 + n2 * q2;
                normal = Vector3.Normalize(normal);
                var pos = wp0 * q0 + wp1 * q1 + wp2 * q2;
                var baseColor = (col0 * q0 + col1 * q1 + col2 * q2) * s.Tint;
                var lit = Shade(ref s, normal, pos, baseColor);
                int o = pi * 4;
                Pixels[o] = ToByte(lit.X);
                Pixels[o + 1] = ToByte(lit.Y);
                Pixels[o + 2] = ToByte(lit.Z);
                // Pixels are replaced, not blended, and depth is written whatever the alpha, so a
                // translucent surface hides what lies behind it.
                Pixels[o + 3] = a8;
            }
        }
    }

    private static Vector3 Shade(ref Shading s, Vector3 n, Vector3 pos, Vector3 baseColor)
    {
        // Orthographic view rays are parallel, so one direction serves all pixels; in perspective
        // it differs per pixel.
        var toEye = s.Orthographic ? s.CameraBack : Vector3.Normalize(s.CameraPos - pos);
        float nv = Vector3.Dot(n, toEye);
        if (nv < 0)
        {
            // Interpolated normals can tilt away at the silhouette; bend them back so the edge stays lit.
            n = Vector3.Normalize(n - toEye * nv);
            nv = 0;
        }
        float key = MathF.Max(0, Vector3.Dot(n, s.ToKey));
        float fill = MathF.Max(0, Vector3.Dot(n, s.ToFill));
        // Maps the dot product from -1..1 to 0..1: facing Up takes the sky colour, facing away the
        // ground colour, and sideways an even mix.
        float hemi = Vector3.Dot(n, s.Up) * 0.5f + 0.5f;
        var ambient = s.Ground + (s.Sky - s.Ground) * hemi;
        var diffuse = ambient + s.Key * key + s.Fill * fill;
        float rim = MathF.Pow(1 - nv, s.RimPower);
        var half = Vector3.Normalize(s.ToKey + toEye);
        // Surfaces turned away from the key light get no highlight, even where the half vector
        // would give one.
        float shine = key > 0 ? s.Specular * MathF.Pow(MathF.Max(0, Vector3.Dot(n, half)), s.Shininess) : 0;
        // Rim and highlight are added without the base colour, so they show on black too. The sum
        // can pass 1; ToByte clamps it.
        return baseColor * diffuse + s.Rim * rim + s.Key * shine + new Vector3(shine * 0.25f);
    }

    /// <summary>
    /// Adding 0.5 before the cast rounds to nearest: 0.5 becomes 128, and 1.3 is held at 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255 + 0.5f), 0, 255);
}
