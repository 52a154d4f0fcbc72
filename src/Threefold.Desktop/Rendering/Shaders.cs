/*
 * Holds the GLSL text of the renderers as vertex and fragment pairs, which ShaderProgram compiles
 * and links. The two halves of a pair meet through their varyings, so an output renamed or retyped
 * in a vertex source must change in its fragment source as well. The location numbers written
 * inside the GLSL repeat the constants at the top of the class, which the C# buffer layouts use,
 * so both must move together. Slots from 10 up carry per-instance data and mean different things
 * in different shaders. RectFragment writes colour already multiplied by alpha; the other fragment
 * shaders leave that to the blend mode.
 */
namespace Threefold.Desktop.Rendering;

/// <summary>GLSL 3.30 sources of the host's shaders.</summary>
internal static class Shaders
{
    // Attribute slots shared by the packed vertex layout and the instance streams.
    public const int LocPosition = 0;
    /// <summary>
    /// The normal used for lighting in both lit vertex shaders. This slot and the colour slot below
    /// match the ones raylib binds for its own meshes, and LitVertexSingle depends on that because
    /// raylib's DrawMesh feeds it.
    /// </summary>
    public const int LocNormal = 2;
    /// <summary>
    /// Multiplied by the instance tint in the batched shader and by colDiffuse in the single one.
    /// LitFragment squares the product to reach linear light, so a vertex colour of 0.5 under a
    /// white tint is lit as 0.25.
    /// </summary>
    public const int LocColor = 3;
    /// <summary>
    /// Kept apart from slot 2 so one vertex can hold a normal for shading and another for pushing
    /// the outline shell outwards. Vertices at the same position must agree on this direction, or
    /// the shell splits open along hard edges.
    /// </summary>
    public const int LocOutlineNormal = 8;
    /// <summary>
    /// A mat4 attribute is fed as four vec4 columns, each in its own slot, so a buffer layout has
    /// to describe all four separately. Shadows, particles and rectangles take no matrix and read
    /// plain vec4 values from this same range.
    /// </summary>
    public const int LocInstance0 = 10; // mat4 takes 10..13
    /// <summary>
    /// Tint for the lit meshes, but PictureVertex reads its texture window (left, top, width,
    /// height) from this slot and its tint from 15. A picture layout that followed the constant
    /// names would swap the two.
    /// </summary>
    public const int LocInstanceTint = 14;
    /// <summary>
    /// For lit meshes and their shell, x is the outline strength, y the distance the shell slides
    /// towards the eye and z the flash towards white. Slot 15 is the last of the sixteen OpenGL
    /// guarantees, so more instance data has to be packed into existing slots.
    /// </summary>
    public const int LocInstanceParams = 15;

    /// <summary>
    /// Spliced into both lit vertex shaders so that either can feed LitFragment, which repeats
    /// these five declarations by hand as inputs. If a name or type differs, linking fails and
    /// ShaderProgram throws. The single-mesh shader still writes fragOutline and fragFlash, as 0,
    /// because an output left unwritten is undefined.
    /// </summary>
    private const string LitVaryings = """
        out vec3 fragWorldPos;
        out vec3 fragNormal;
        out vec4 fragColor;
        out float fragOutline;
        out float fragFlash;
        """;

    /// <summary>
    /// Normal matrix from the cofactors of the linear part: correct under squash and stretch without an
    /// inverse, and the sign fix keeps mirrored transforms lit from the right side.
    /// </summary>
    private const string NormalTransform = """
        vec3 transformNormal(mat4 m, vec3 n) {
            vec3 c0 = m[0].xyz, c1 = m[1].xyz, c2 = m[2].xyz;
            mat3 cof = mat3(cross(c1, c2), cross(c2, c0), cross(c0, c1));
            float det = dot(c0, cross(c1, c2));
            return normalize(cof * n) * (det < 0.0 ? -1.0 : 1.0);
        }
        """;

    /// <summary>
    /// Normals go through transformNormal because a stretch tilts surfaces: with scale (2, 1, 1)
    /// the cofactors are (1, 2, 2), so a normal along (1, 1, 0) turns to (1, 2, 0) before
    /// normalising. A mirror in x has determinant -1, and the sign turns (1, 0, 0) into (-1, 0, 0),
    /// as the mirrored surface needs. The $$ string keeps GLSL's single braces literal and fills in
    /// only the doubled ones.
    /// </summary>
    public static readonly string LitVertexInstanced = $$"""
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 3) in vec4 vertexColor;
        layout(location = 10) in mat4 instanceWorld;
        layout(location = 14) in vec4 instanceTint;
        layout(location = 15) in vec4 instanceParams;
        uniform mat4 viewProj;
        {{LitVaryings}}
        {{NormalTransform}}
        void main() {
            vec4 world = instanceWorld * vec4(vertexPosition, 1.0);
            fragWorldPos = world.xyz;
            fragNormal = transformNormal(instanceWorld, vertexNormal);
            fragColor = vertexColor * instanceTint;
            fragOutline = instanceParams.x;
            fragFlash = instanceParams.z;
            gl_Position = viewProj * world;
        }
        """;

    /// <summary>Same lighting through raylib's DrawMesh uniforms, for the unbatched comparison.</summary>
    public static readonly string LitVertexSingle = $$"""
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 3) in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform vec4 colDiffuse;
        {{LitVaryings}}
        {{NormalTransform}}
        void main() {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragWorldPos = world.xyz;
            fragNormal = transformNormal(matModel, vertexNormal);
            fragColor = vertexColor * colDiffuse;
            fragOutline = 0.0;
            fragFlash = 0.0;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Toy lighting: warm key from the upper left, cool weaker fill, a sky/ground ambient, glossy
    /// highlights and a fresnel rim that separates items in a pile; lit in linear light.
    /// </summary>
    public const string LitFragment = """
        #version 330
        in vec3 fragWorldPos;
        in vec3 fragNormal;
        in vec4 fragColor;
        in float fragOutline;
        in float fragFlash;
        uniform vec3 cameraPos;
        uniform vec3 keyDir;
        uniform vec3 fillDir;
        uniform vec3 lightTint;
        uniform float lightIntensity;
        out vec4 finalColor;

        const vec3 houseKey = vec3(1.00, 0.90, 0.76) * 0.78;
        const vec3 houseFill = vec3(0.60, 0.72, 1.00) * 0.26;
        const vec3 houseSky = vec3(0.36, 0.38, 0.44);
        const vec3 groundColor = vec3(0.16, 0.13, 0.13);
        const vec3 rimColor = vec3(0.80, 0.88, 1.00);
        const vec3 glowColor = vec3(1.00, 0.96, 0.72);

        // Fixed powers by squaring: a software rasteriser pays dearly for pow().
        float power24(float x) { float x2 = x * x, x4 = x2 * x2, x8 = x4 * x4; return x8 * x8 * x8; }
        float power48(float x) { float x3 = x * x * x, x6 = x3 * x3, x12 = x6 * x6, x24 = x12 * x12; return x24 * x24; }

        vec3 shoulder(vec3 c) {
            // Linear up to 0.8, then a soft roll-off so bright tints never clip to flat white.
            vec3 over = max(c - 0.8, 0.0);
            return min(c, vec3(0.8)) + over / (1.0 + over * 5.0);
        }

        void main() {
            // The scene's light: tinted key and fill, every term scaled by its strength.
            vec3 keyColor = houseKey * lightTint * lightIntensity;
            vec3 fillColor = houseFill * lightTint * lightIntensity;
            vec3 skyColor = houseSky * mix(vec3(1.0), lightTint, 0.5) * lightIntensity;
            vec3 n = normalize(fragNormal);
            vec3 v = normalize(cameraPos - fragWorldPos);
            vec3 lk = normalize(-keyDir);
            vec3 lf = normalize(-fillDir);
            vec3 albedo = fragColor.rgb * fragColor.rgb; // gamma 2 is close enough and far cheaper than pow on a software rasteriser

            float nk = dot(n, lk);
            float key = clamp((nk + 0.35) / 1.35, 0.0, 1.0);
            float fill = clamp((dot(n, lf) + 0.5) / 1.5, 0.0, 1.0);
            vec3 ambient = mix(groundColor * lightIntensity, skyColor, n.y * 0.5 + 0.5);
            vec3 color = albedo * (keyColor * key * key + fillColor * fill + ambient);

            float shine = power48(max(dot(n, normalize(lk + v)), 0.0)) * smoothstep(0.0, 0.2, nk);
            float fillShine = power24(max(dot(n, normalize(lf + v)), 0.0));
            color += vec3(1.0, 0.97, 0.92) * shine * 0.55 + fillColor * fillShine * 0.35;

            float edge = 1.0 - clamp(dot(n, v), 0.0, 1.0);
            float fresnel = edge * edge * edge;
            color += rimColor * fresnel * 0.22 * (0.4 + 0.6 * clamp(n.y + 0.6, 0.0, 1.0));
            color += glowColor * fragOutline * (0.04 + fresnel * 0.6);

            finalColor = vec4(mix(sqrt(shoulder(color)), vec3(1.0), clamp(fragFlash, 0.0, 1.0)), fragColor.a);
        }
        """;

    /// <summary>
    /// The highlight shell: the mesh again, pushed out along its welded normals by a fixed number of pixels and
    /// drawn with front faces culled, so only a bright band around the silhouette shows.
    /// </summary>
    public const string OutlineVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 8) in vec3 vertexOutlineNormal;
        layout(location = 10) in mat4 instanceWorld;
        layout(location = 15) in vec4 instanceParams;
        uniform mat4 viewProj;
        uniform vec2 outlinePixels; // shell width in NDC units per unit of outline strength
        uniform vec3 cameraPos;
        out float fragStrength;
        void main() {
            vec4 world = instanceWorld * vec4(vertexPosition, 1.0);
            // Slide towards the eye (same pixel) so the band still shows where a neighbour overlaps the edge.
            world.xyz += normalize(cameraPos - world.xyz) * instanceParams.y;
            vec3 n = normalize(mat3(instanceWorld) * vertexOutlineNormal);
            vec4 clip = viewProj * world;
            vec4 ahead = viewProj * vec4(world.xyz + n * 0.01, 1.0);
            vec2 dir = ahead.xy / ahead.w - clip.xy / clip.w;
            float len = length(dir);
            dir = len > 1e-7 ? dir / len : vec2(0.0);
            float strength = clamp(instanceParams.x, 0.0, 1.0);
            clip.xy += dir * outlinePixels * (0.35 + 0.65 * strength) * clip.w;
            fragStrength = strength;
            gl_Position = clip;
        }
        """;

    /// <summary>
    /// Strength sets both the band's opacity here and its width in OutlineVertex: at 0.5 the band
    /// is 0.35 + 0.65 * 0.5 = 0.675 of full width and half opaque, and at 0 it is invisible
    /// although the shell keeps 0.35 of its width. The vertex shader multiplies the push by clip.w,
    /// which cancels the perspective divide, so the band is as wide on far items as on near ones.
    /// </summary>
    public const string OutlineFragment = """
        #version 330
        in float fragStrength;
        uniform vec3 outlineColor;
        out vec4 finalColor;
        void main() { finalColor = vec4(outlineColor, fragStrength); }
        """;

    /// <summary>A picture on the unit square of the x–z plane; its top rows lie towards +z.</summary>
    public const string PictureVertex = """
        #version 330
        layout(location = 0) in vec2 corner; // 0..1
        layout(location = 10) in mat4 instanceWorld;
        layout(location = 14) in vec4 instanceUv;   // left, top, width, height
        layout(location = 15) in vec4 instanceTint;
        uniform mat4 viewProj;
        out vec2 uv;
        out vec4 tint;
        void main() {
            uv = instanceUv.xy + vec2(corner.x, 1.0 - corner.y) * instanceUv.zw;
            tint = instanceTint;
            gl_Position = viewProj * (instanceWorld * vec4(corner.x - 0.5, 0.0, corner.y - 0.5, 1.0));
        }
        """;

    /// <summary>
    /// The tint scales all four channels, so its alpha fades the picture. PictureVertex flips v
    /// because image rows run downwards: with the window (0.5, 0, 0.5, 1), corner (0, 1) samples
    /// (0.5, 0), the top left of the right half, and corner (1, 0) samples (1, 1). Fully
    /// transparent texels are not discarded, so they still write depth if depth writes are on.
    /// </summary>
    public const string PictureFragment = """
        #version 330
        in vec2 uv;
        in vec4 tint;
        uniform sampler2D picture;
        out vec4 finalColor;
        void main() { finalColor = texture(picture, uv) * tint; }
        """;

    /// <summary>
    /// Lays a flat quad on the plane y = boardY, so one draw shares a single ground height. The
    /// corners must run from -1 to 1, because ShadowFragment measures its fade from uv (0, 0) to
    /// distance 1. The patch's second value is a world z: patch (2, 3, 0.5, 0.4) with corner (1,
    /// -1) lands at x = 2.5, z = 2.5, with opacity 0.4.
    /// </summary>
    public const string ShadowVertex = """
        #version 330
        layout(location = 0) in vec2 corner;
        layout(location = 10) in vec4 shadowPatch; // x, z, radius, opacity
        uniform mat4 viewProj;
        uniform float boardY;
        out vec2 uv;
        out float opacity;
        void main() {
            uv = corner;
            opacity = shadowPatch.w;
            vec3 p = vec3(shadowPatch.x + corner.x * shadowPatch.z, boardY, shadowPatch.y + corner.y * shadowPatch.z);
            gl_Position = viewProj * vec4(p, 1.0);
        }
        """;

    /// <summary>
    /// The exponential alone would leave exp(-2.6), about 7 percent, where the circle touches the
    /// quad's sides, and the square would show. The smoothstep brings it to exactly 0 at d2 = 1.
    /// Both work on the squared distance, so the extra fade starts at a radius of about 0.74, not
    /// 0.55.
    /// </summary>
    public const string ShadowFragment = """
        #version 330
        in vec2 uv;
        in float opacity;
        out vec4 finalColor;
        void main() {
            float d2 = dot(uv, uv);
            float a = opacity * exp(-d2 * 2.6) * (1.0 - smoothstep(0.55, 1.0, d2));
            finalColor = vec4(0.16, 0.11, 0.08, a);
        }
        """;

    /// <summary>
    /// Spans a quad along the camera's right and up vectors so that it faces the viewer; corners
    /// run from -1 to 1, hence half the diameter. The turn is applied to uv while the quad stays
    /// upright, so a shape must fit the unit circle to avoid being cut at some angle; the star's
    /// tips reach 0.98. Dividing uv.x by squash narrows a flake: at the 0.15 floor its half width
    /// of 0.55 covers about 0.08 of the quad. The floor also prevents a division by zero.
    /// </summary>
    public const string ParticleVertex = """
        #version 330
        layout(location = 0) in vec2 corner;
        layout(location = 10) in vec4 particle; // position, diameter
        layout(location = 11) in vec4 particleColor;
        layout(location = 12) in vec4 particleLook; // shape, rotation
        uniform mat4 viewProj;
        uniform vec3 cameraRight;
        uniform vec3 cameraUp;
        out vec2 uv;
        out vec4 color;
        flat out float shape;
        void main() {
            float c = cos(particleLook.y), s = sin(particleLook.y);
            // A flake flips as it turns: its width follows the turn.
            float squash = particleLook.x > 1.5 ? max(0.15, abs(c)) : 1.0;
            uv = vec2(c * corner.x + s * corner.y, -s * corner.x + c * corner.y) / vec2(squash, 1.0);
            shape = particleLook.x;
            color = particleColor;
            vec3 p = particle.xyz + (cameraRight * corner.x + cameraUp * corner.y) * (particle.w * 0.5);
            gl_Position = viewProj * vec4(p, 1.0);
        }
        """;

    /// <summary>
    /// Shape codes are compared at half-way points, so 0 gives a round glow, 1 a star and 2 paper;
    /// flat interpolation keeps the code constant over the quad. Each discard lies beyond the point
    /// where alpha has reached 0 (0.042 against 0.05 for paper, 0.036 against 0.06 for the star),
    /// so it never cuts a visible edge, and changing a softness factor means checking its limit. In
    /// the star, angle 0 points up and gives k = 1, a tip at 0.98; 36 degrees on, k = 0 gives a
    /// notch at 0.45.
    /// </summary>
    public const string ParticleFragment = """
        #version 330
        in vec2 uv;
        in vec4 color;
        flat in float shape;
        out vec4 finalColor;
        // Distance outside a plump five-pointed star (negative inside): the radius swings between the notches and the tips.
        float star(vec2 p) {
            float a = atan(p.x, p.y);
            float k = 0.5 + 0.5 * cos(5.0 * a);
            return length(p) - mix(0.45, 0.98, k * k * k);
        }
        void main() {
            if (shape > 1.5) {
                // Paper: a flat rectangle with softened edges.
                vec2 q = abs(uv) - vec2(0.55, 0.85);
                float d = max(q.x, q.y);
                if (d > 0.05) discard;
                finalColor = vec4(color.rgb, color.a * clamp(0.5 - d * 12.0, 0.0, 1.0));
                return;
            }
            if (shape > 0.5) {
                float d = star(uv);
                if (d > 0.06) discard;
                float edge = clamp(0.5 - d * 14.0, 0.0, 1.0);
                // A bright heart, the kind's colour towards the points.
                vec3 c = mix(color.rgb, vec3(1.0), clamp(0.5 - length(uv) * 0.9, 0.0, 0.5));
                finalColor = vec4(c, color.a * edge);
                return;
            }
            float d2 = dot(uv, uv);
            if (d2 >= 1.0) discard;
            float falloff = 1.0 - d2;
            // A hot centre fading out through the colour, no hard rim.
            vec3 c = mix(color.rgb, vec3(1.0), falloff * falloff * 0.55);
            finalColor = vec4(c, color.a * falloff * sqrt(falloff) * 1.15);
        }
        """;

    /// <summary>
    /// Grows the quad beyond the box to make room for the shadow, plus a pixel for the soft edge.
    /// RectFragment shifts the shadow down by 0.45 of its size and fades it out over one size more,
    /// so it reaches 1.45 sizes below, within the 1.6 allowed here; change these factors together.
    /// A box at (100, 50) of 200 by 40 with shadow 10 gets a quad from (87, 37) to (313, 107).
    /// Pixel y runs downwards, hence the flipped y in gl_Position. params.w carries the arc share
    /// of a countdown ring.
    /// </summary>
    public const string RectVertex = """
        #version 330
        layout(location = 0) in vec2 corner; // 0..1
        layout(location = 10) in vec4 rect;     // x, y, w, h in pixels
        layout(location = 11) in vec4 fill;
        layout(location = 12) in vec4 stroke;
        layout(location = 13) in vec4 params;   // radius, shadow, stroke width
        uniform vec2 screenSize;
        out vec2 pixel;
        flat out vec4 vRect;
        flat out vec4 vFill;
        flat out vec4 vStroke;
        flat out vec4 vParams;
        void main() {
            float shadow = max(params.y, 0.0);
            vec2 lo = rect.xy - vec2(shadow * 1.2 + 1.0);
            vec2 hi = rect.xy + rect.zw + vec2(shadow * 1.2 + 1.0, shadow * 1.6 + 1.0);
            pixel = mix(lo, hi, corner);
            vRect = rect; vFill = fill; vStroke = stroke; vParams = params;
            gl_Position = vec4(pixel.x / screenSize.x * 2.0 - 1.0, 1.0 - pixel.y / screenSize.y * 2.0, 0.0, 1.0);
        }
        """;

    /// <summary>Rounded box by signed distance: anti-aliased edge, outline band and soft drop shadow in one quad (premultiplied output).</summary>
    public const string RectFragment = """
        #version 330
        in vec2 pixel;
        flat in vec4 vRect;
        flat in vec4 vFill;
        flat in vec4 vStroke;
        flat in vec4 vParams;
        out vec4 finalColor;
        float roundBox(vec2 p, vec2 halfSize, float r) {
            vec2 q = abs(p) - halfSize + r;
            return length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - r;
        }
        void main() {
            vec2 halfSize = vRect.zw * 0.5;
            vec2 centre = vRect.xy + halfSize;
            float r = clamp(vParams.x, 0.0, min(halfSize.x, halfSize.y));
            float d = roundBox(pixel - centre, halfSize, r);
            vec4 c = vec4(0.0);
            float shadow = vParams.y;
            if (shadow > 0.0) {
                float ds = roundBox(pixel - centre - vec2(0.0, shadow * 0.45), halfSize, r);
                float sa = (1.0 - smoothstep(-shadow * 0.7, shadow, ds)) * 0.26 * max(vFill.a, vStroke.a);
                c = vec4(vec3(0.20, 0.14, 0.10) * sa, sa);
            }
            float inside = clamp(0.5 - d, 0.0, 1.0);
            float fa = vFill.a * inside;
            c = vec4(vFill.rgb * fa, fa) + c * (1.0 - fa);
            float w = vParams.z;
            if (w > 0.0) {
                float oa = vStroke.a * inside * clamp(d + w + 0.5, 0.0, 1.0);
                if (vParams.w > 0.0) {
                    // A ring counting down: only the share clockwise from the top is drawn.
                    vec2 q = pixel - centre;
                    float turn = fract(atan(q.x, -q.y) / 6.2831853 + 1.0);
                    oa *= clamp((vParams.w - turn) * length(q) * 6.2831853 + 0.5, 0.0, 1.0);
                }
                c = vec4(vStroke.rgb * oa, oa) + c * (1.0 - oa);
            }
            finalColor = c;
        }
        """;
}
