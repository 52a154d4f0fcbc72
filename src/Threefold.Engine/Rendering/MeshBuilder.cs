using System.Numerics;

namespace Threefold.Engine.Rendering;

/// <summary>
/// Builds rounded, toy-like meshes out of smooth parts (ellipsoids, lathes, tori, rounded boxes, extruded outlines),
/// each with its own vertex colour and placement, and merges them into one <see cref="Mesh"/>.
/// Conventions: y is the axis of every surface of revolution, +z is the front of extruded outlines,
/// and triangles are wound counter-clockwise seen from outside.
/// <para>
/// With a <see cref="Tolerance"/> every part is built with as few pieces as keep it within that distance of the
/// exact surface (never more than its caller asks for), and round parts are widened so they cover as much as
/// the finely built part does: a coarse copy of the same shape for drawing small.
/// </para>
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Color> _colors = new();
    private readonly List<int> _indices = new();

    /// <summary>How far a coarse part may stray from the exact surface, in the builder's units; 0 builds every part as asked.</summary>
    public float Tolerance { get; init; }

    /// <summary>The same for the rounding of edges and rims (boxes, cylinders, capsules, cones, outline rims); 0 takes <see cref="Tolerance"/>.</summary>
    public float RoundingTolerance { get; init; }

    /// <summary>
    /// How far a coarse round part is widened towards covering what the fine part covers: 0 leaves its corners on the
    /// exact surface, 1 gives it the fine part's area (and moves a thinned outline out by the area it lost). Parts that overlap outline their union with their corners, so
    /// less than 1 often matches better.
    /// </summary>
    public float Plumpness { get; init; } = 0.5f;

    private bool Coarse => Tolerance > 0;

    /// <summary>Radius at which a coarse part keeps the tolerance as given; shapes are built about 2 units across.</summary>
    private const float SizeOfLargePart = 0.5f;

    /// <summary>The same for outlines and lathe profiles, thinned to the points that keep them within it; 0 takes <see cref="Tolerance"/>.</summary>
    public float OutlineTolerance { get; init; }

    private float Rounding => RoundingTolerance > 0 ? RoundingTolerance : Tolerance;

    private float Thinning => OutlineTolerance > 0 ? OutlineTolerance : Tolerance;

    public int VertexCount => _positions.Count;
    public int TriangleCount => _indices.Count / 3;

    /// <summary>Axis-aligned bounds of everything added so far.</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var p in _positions)
            {
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            return _positions.Count > 0 ? (min, max) : (Vector3.Zero, Vector3.Zero);
        }
    }

    // ---- parts -------------------------------------------------------------------------------------------

    /// <summary>Ellipsoid with the given semi-axes, centred on the placement's origin.</summary>
    public MeshBuilder Ellipsoid(Vector3 radii, Color color, Matrix4x4 placement, int segments = 20, int rings = 12)
    {
        var part = new Part(this, color, placement);
        int askedSegments = segments, askedRings = rings;
        segments = Pieces(segments, MathF.Max(radii.X, radii.Z), 2 * MathF.PI, 4);
        // An even count keeps the equator ring, which is the outline seen from either pole.
        if (Coarse) rings = Math.Min(askedRings, (Pieces(rings, MathF.Max(radii.Y, MathF.Max(radii.X, radii.Z)), MathF.PI, 2) + 1) & ~1);
        float around = Plump(segments, askedSegments);
        var widen = new Vector3(around, Plump(2 * rings, 2 * askedRings), around);
        var grid = new int[rings + 1, segments + 1];
        for (int i = 0; i <= rings; i++)
        {
            float v = MathF.PI * i / rings;
            float sy = MathF.Cos(v), sr = MathF.Sin(v);
            for (int j = 0; j <= segments; j++)
            {
                float u = 2 * MathF.PI * j / segments;
                var unit = new Vector3(sr * MathF.Cos(u), sy, -sr * MathF.Sin(u));
                var p = unit * radii * widen;
                var n = unit / radii;
                grid[i, j] = part.Vertex(p, n);
            }
        }
        part.Grid(grid, rings, segments);
        return this;
    }

    public MeshBuilder Sphere(float radius, Color color, Vector3 center, int segments = 20, int rings = 12) =>
        Ellipsoid(new Vector3(radius), color, Matrix4x4.CreateTranslation(center), segments, rings);

    /// <summary>
    /// Surface of revolution about y. <paramref name="profile"/> holds (radius, y) points from bottom to top; a point
    /// with radius 0 closes the surface there. Corners sharper than <paramref name="creaseDegrees"/> keep a hard edge.
    /// </summary>
    public MeshBuilder Lathe(IReadOnlyList<Vector2> profile, Color color, Matrix4x4 placement, int segments = 20, float creaseDegrees = 55f)
    {
        if (profile.Count < 2) throw new ArgumentException("a profile needs two points", nameof(profile));
        var rings = ProfileRings(profile, creaseDegrees);
        if (Coarse) rings = ThinRings(rings, profile);
        float reach = 0;
        foreach (var p in profile) reach = MathF.Max(reach, p.X);
        int pieces = Pieces(segments, reach, 2 * MathF.PI, 5);
        var part = new Part(this, color, placement);
        LatheRings(part, rings, pieces, Plump(pieces, segments));
        return this;
    }

    /// <summary>Ring about the y axis: <paramref name="majorRadius"/> to the tube's centre, tube radius <paramref name="minorRadius"/>.</summary>
    public MeshBuilder Torus(float majorRadius, float minorRadius, Color color, Matrix4x4 placement, int segments = 24, int sides = 12)
    {
        var part = new Part(this, color, placement);
        int askedSegments = segments, askedSides = sides;
        segments = Pieces(segments, majorRadius + minorRadius, 2 * MathF.PI, 5);
        sides = Pieces(sides, minorRadius, 2 * MathF.PI, 4);
        float tube = minorRadius * Plump(sides, askedSides), around = Plump(segments, askedSegments);
        var grid = new int[sides + 1, segments + 1];
        for (int i = 0; i <= sides; i++)
        {
            float a = 2 * MathF.PI * i / sides;
            float nr = MathF.Cos(a), ny = MathF.Sin(a);
            float r = (majorRadius + tube * nr) * around, y = tube * ny;
            for (int j = 0; j <= segments; j++)
            {
                float u = 2 * MathF.PI * j / segments;
                float c = MathF.Cos(u), s = -MathF.Sin(u);
                grid[i, j] = part.Vertex(new Vector3(r * c, y, r * s), new Vector3(nr * c, ny, nr * s));
            }
        }
        part.Grid(grid, sides, segments);
        return this;
    }

    /// <summary>Box of the given full size whose edges and corners are rounded with <paramref name="radius"/>.</summary>
    public MeshBuilder RoundedBox(Vector3 size, float radius, Color color, Matrix4x4 placement, int roundSteps = 2)
    {
        var half = size / 2;
        radius = MathF.Min(radius, MathF.Min(half.X, MathF.Min(half.Y, half.Z)));
        var inner = half - new Vector3(radius);
        roundSteps = Pieces(roundSteps, radius, MathF.PI / 2, 1, Rounding);
        var part = new Part(this, color, placement);
        float[] Coords(float h, float innerH)
        {
            // Steps in the rounded band are spaced by equal angle so the bend stays smooth.
            var list = new List<float>();
            for (int k = roundSteps; k >= 1; k--) list.Add(-innerH - radius * MathF.Tan(MathF.PI / 4 * k / roundSteps));
            list.Add(-innerH);
            if (innerH > 1e-5f) list.Add(innerH);
            for (int k = 1; k <= roundSteps; k++) list.Add(innerH + radius * MathF.Tan(MathF.PI / 4 * k / roundSteps));
            return list.ToArray();
        }
        var cx = Coords(half.X, inner.X);
        var cy = Coords(half.Y, inner.Y);
        var cz = Coords(half.Z, inner.Z);
        // Six faces: (axis, sign) with two in-face axes.
        for (int axis = 0; axis < 3; axis++)
        {
            for (int sign = -1; sign <= 1; sign += 2)
            {
                int ua = (axis + 1) % 3, va = (axis + 2) % 3;
                float[] uc = ua == 0 ? cx : ua == 1 ? cy : cz;
                float[] vc = va == 0 ? cx : va == 1 ? cy : cz;
                var grid = new int[uc.Length, vc.Length];
                for (int i = 0; i < uc.Length; i++)
                {
                    for (int j = 0; j < vc.Length; j++)
                    {
                        var onCube = Vector3.Zero;
                        Set(ref onCube, axis, sign * (Get(inner, axis) + radius));
                        Set(ref onCube, ua, uc[i]);
                        Set(ref onCube, va, vc[j]);
                        var clamped = Vector3.Clamp(onCube, -inner, inner);
                        var dir = onCube - clamped;
                        var n = dir.LengthSquared() > 1e-12f ? Vector3.Normalize(dir) : Vector3.Zero;
                        grid[i, j] = part.Vertex(clamped + n * radius, n);
                    }
                }
                part.Grid(grid, uc.Length - 1, vc.Length - 1);
            }
        }
        return this;
    }

    /// <summary>Capsule along y: <paramref name="length"/> is the straight part between the two caps.</summary>
    public MeshBuilder Capsule(float radius, float length, Color color, Matrix4x4 placement, int segments = 20, int capSteps = 5)
    {
        var profile = new List<Vector2>();
        float h = length / 2;
        capSteps = Pieces(capSteps, radius, MathF.PI / 2, 1, Rounding);
        for (int k = 0; k <= capSteps; k++)
        {
            float a = -MathF.PI / 2 + MathF.PI / 2 * k / capSteps;
            profile.Add(new Vector2(radius * MathF.Cos(a), -h + radius * MathF.Sin(a)));
        }
        for (int k = 0; k <= capSteps; k++)
        {
            float a = MathF.PI / 2 * k / capSteps;
            profile.Add(new Vector2(radius * MathF.Cos(a), h + radius * MathF.Sin(a)));
        }
        return Lathe(profile, color, placement, segments, 80f);
    }

    /// <summary>Cylinder along y, centred, whose rims are rounded with <paramref name="edgeRadius"/>.</summary>
    public MeshBuilder RoundedCylinder(float radius, float height, float edgeRadius, Color color, Matrix4x4 placement, int segments = 20, int edgeSteps = 3)
    {
        edgeRadius = MathF.Min(edgeRadius, MathF.Min(radius, height / 2));
        edgeSteps = Pieces(edgeSteps, edgeRadius, MathF.PI / 2, 1, Rounding);
        float h = height / 2;
        var profile = new List<Vector2> { new(0, -h) };
        AddArc(profile, new Vector2(radius - edgeRadius, -h + edgeRadius), edgeRadius, -90, 0, edgeSteps);
        AddArc(profile, new Vector2(radius - edgeRadius, h - edgeRadius), edgeRadius, 0, 90, edgeSteps);
        profile.Add(new Vector2(0, h));
        return Lathe(profile, color, placement, segments, 80f);
    }

    /// <summary>Cone along y with its base centred at y = 0, a rounded tip and a rounded rim.</summary>
    public MeshBuilder Cone(float radius, float height, float tipRadius, float edgeRadius, Color color, Matrix4x4 placement, int segments = 20)
    {
        // Half the apex angle; it is also the angle of the slanted side's outward normal above the horizontal.
        float slope = MathF.Atan2(radius, height);
        float slopeDegrees = slope * 180 / MathF.PI;
        var profile = new List<Vector2> { new(0, 0) };
        // The rim's rounding circle touches the base and the side: its centre lies on the corner's bisector.
        float halfCorner = (MathF.PI / 2 - slope) / 2;
        float along = edgeRadius / MathF.Tan(halfCorner);
        AddArc(profile, new Vector2(radius - along, edgeRadius), edgeRadius, -90, slopeDegrees, Pieces(3, edgeRadius, MathF.PI / 2 + slope, 1, Rounding));
        // The tip's rounding circle sits on the axis, tangent to the slanted side.
        float cy = height - tipRadius / MathF.Sin(slope);
        AddArc(profile, new Vector2(0, cy), tipRadius, slopeDegrees, 90, Pieces(3, tipRadius, MathF.PI / 2 - slope, 1, Rounding));
        return Lathe(profile, color, placement, segments, 80f);
    }

    /// <summary>
    /// Extrudes a closed counter-clockwise outline in the xy plane along z, centred on z = 0, with rounded rims:
    /// the rim bulges <paramref name="bevelDepth"/> along z and eats <paramref name="bevelInset"/> into the outline.
    /// </summary>
    public MeshBuilder Extrude(IReadOnlyList<Vector2> outline, float depth, float bevelInset, float bevelDepth, Color color, Matrix4x4 placement, int bevelSteps = 3)
    {
        if (outline.Count < 3) throw new ArgumentException("an outline needs three points", nameof(outline));
        bevelDepth = MathF.Min(bevelDepth, depth / 2);
        var normals2 = Outline.VertexNormals(outline);
        if (Coarse)
        {
            // Fewer outline points, each keeping the normal the fine outline has there, so the rim shades as smoothly.
            var kept = Outline.Simplify(outline, Thinning, closed: true);
            var points = new Vector2[kept.Length];
            var normals = new Vector2[kept.Length];
            for (int i = 0; i < kept.Length; i++)
            {
                points[i] = outline[kept[i]];
                normals[i] = normals2[kept[i]];
            }
            // Chords cut the bulges and bridge the dents: move the points out (or in) by what that changed in area.
            float perimeter = 0;
            for (int i = 0; i < points.Length; i++) perimeter += Vector2.Distance(points[i], points[(i + 1) % points.Length]);
            float grow = perimeter > 0 ? (Outline.SignedArea(outline) - Outline.SignedArea(points)) / perimeter : 0;
            for (int i = 0; i < points.Length; i++) points[i] += normals[i] * grow * Plumpness;
            outline = points;
            normals2 = normals;
            bevelSteps = Pieces(bevelSteps, MathF.Max(bevelInset, bevelDepth), MathF.PI / 2, 0, Rounding);
        }
        int n = outline.Count;
        var cap = Outline.Triangulate(outline);
        var part = new Part(this, color, placement);
        float wall = depth / 2 - bevelDepth;
        // Profile rings from the back cap, round the rim, to the front cap.
        var rings = new List<(float Inset, float Z, float Nxy, float Nz)>();
        if (bevelSteps == 0)
        {
            // No rounding left: a plain wall as deep as the rounded rim is on average, its edges shaded as if still round.
            float edge = wall + bevelDepth * MathF.PI / 4;
            var (_, _, nxy, nz) = Ring(MathF.PI / 4, 1);
            rings.Add((0f, -edge, nxy, -nz));
            rings.Add((0f, edge, nxy, nz));
        }
        for (int k = bevelSteps; k >= 0 && bevelSteps > 0; k--)
        {
            float a = MathF.PI / 2 * k / bevelSteps;
            rings.Add(Ring(a, -1));
        }
        for (int k = 0; k <= bevelSteps && bevelSteps > 0; k++)
        {
            float a = MathF.PI / 2 * k / bevelSteps;
            rings.Add(Ring(a, +1));
        }
        (float, float, float, float) Ring(float a, int side)
        {
            float inset = bevelInset * (1 - MathF.Cos(a));
            float z = side * (wall + bevelDepth * MathF.Sin(a));
            // Normal of an ellipse with semi-axes inset and depth.
            float nx = MathF.Cos(a) / MathF.Max(bevelInset, 1e-4f);
            float nz = side * MathF.Sin(a) / MathF.Max(bevelDepth, 1e-4f);
            float len = MathF.Sqrt(nx * nx + nz * nz);
            return (inset, z, nx / len, nz / len);
        }
        var grid = new int[rings.Count, n + 1];
        for (int r = 0; r < rings.Count; r++)
        {
            var ring = rings[r];
            for (int i = 0; i <= n; i++)
            {
                int k = i % n;
                var p2 = outline[k] - normals2[k] * ring.Inset;
                var nn = new Vector3(normals2[k] * ring.Nxy, ring.Nz);
                grid[r, i] = i == n ? grid[r, 0] : part.Vertex(new Vector3(p2, ring.Z), nn);
            }
        }
        part.Grid(grid, rings.Count - 1, n);
        // Caps reuse the innermost rings, whose normals are already straight along z.
        int back = 0, front = rings.Count - 1;
        for (int t = 0; t < cap.Length; t += 3)
        {
            part.Triangle(grid[front, cap[t]], grid[front, cap[t + 1]], grid[front, cap[t + 2]]);
            part.Triangle(grid[back, cap[t]], grid[back, cap[t + 2]], grid[back, cap[t + 1]]);
        }
        return this;
    }

    /// <summary>Copies another builder's geometry in, moved by <paramref name="placement"/>.</summary>
    public MeshBuilder Append(MeshBuilder other, Matrix4x4 placement)
    {
        int baseIndex = _positions.Count;
        var normalMatrix = NormalMatrix(placement);
        for (int i = 0; i < other._positions.Count; i++)
        {
            _positions.Add(Vector3.Transform(other._positions[i], placement));
            _normals.Add(SafeNormalize(Vector3.TransformNormal(other._normals[i], normalMatrix)));
            _colors.Add(other._colors[i]);
        }
        bool mirrored = placement.GetDeterminant() < 0;
        for (int t = 0; t < other._indices.Count; t += 3)
        {
            _indices.Add(baseIndex + other._indices[t]);
            _indices.Add(baseIndex + other._indices[mirrored ? t + 2 : t + 1]);
            _indices.Add(baseIndex + other._indices[mirrored ? t + 1 : t + 2]);
        }
        return this;
    }

    /// <summary>Recolours vertices from <paramref name="fromVertex"/> on, given position, normal and current colour.</summary>
    public MeshBuilder Paint(int fromVertex, Func<Vector3, Vector3, Color, Color> paint)
    {
        for (int i = fromVertex; i < _colors.Count; i++) _colors[i] = paint(_positions[i], _normals[i], _colors[i]);
        return this;
    }

    /// <summary>
    /// Gives the triangles built from <paramref name="fromVertex"/> on their own vertices with flat normals,
    /// for cut facets such as a gem's.
    /// </summary>
    public MeshBuilder Facet(int fromVertex)
    {
        var keep = new List<int>();
        var flat = new List<int>();
        for (int t = 0; t < _indices.Count; t += 3)
        {
            bool mine = _indices[t] >= fromVertex && _indices[t + 1] >= fromVertex && _indices[t + 2] >= fromVertex;
            (mine ? flat : keep).AddRange(new[] { _indices[t], _indices[t + 1], _indices[t + 2] });
        }
        var pos = _positions.GetRange(fromVertex, _positions.Count - fromVertex);
        var col = _colors.GetRange(fromVertex, _colors.Count - fromVertex);
        _positions.RemoveRange(fromVertex, pos.Count);
        _normals.RemoveRange(fromVertex, pos.Count);
        _colors.RemoveRange(fromVertex, pos.Count);
        _indices.Clear();
        _indices.AddRange(keep);
        for (int t = 0; t < flat.Count; t += 3)
        {
            var a = pos[flat[t] - fromVertex]; var b = pos[flat[t + 1] - fromVertex]; var c = pos[flat[t + 2] - fromVertex];
            var n = SafeNormalize(Vector3.Cross(b - a, c - a));
            for (int k = 0; k < 3; k++)
            {
                int src = flat[t + k] - fromVertex;
                _indices.Add(_positions.Count);
                _positions.Add(pos[src]);
                _normals.Add(n);
                _colors.Add(col[src]);
            }
        }
        return this;
    }

    /// <summary>Moves and scales everything added so far.</summary>
    public MeshBuilder Transform(Matrix4x4 m)
    {
        var copy = new MeshBuilder();
        copy.Append(this, m);
        _positions.Clear(); _positions.AddRange(copy._positions);
        _normals.Clear(); _normals.AddRange(copy._normals);
        _indices.Clear(); _indices.AddRange(copy._indices);
        return this;
    }

    /// <summary>Scales uniformly so the largest extent equals <paramref name="extent"/> and centres the bounds on the origin.</summary>
    public MeshBuilder FitLargestExtent(float extent) => Transform(FitTransform(extent));

    /// <summary>The move and uniform scale that <see cref="FitLargestExtent"/> applies, to fit another build of the same shape alike.</summary>
    public Matrix4x4 FitTransform(float extent)
    {
        var (min, max) = Bounds;
        var size = max - min;
        float largest = MathF.Max(size.X, MathF.Max(size.Y, size.Z));
        if (largest <= 0) return Matrix4x4.Identity;
        var centre = (min + max) / 2;
        return Matrix4x4.CreateTranslation(-centre) * Matrix4x4.CreateScale(extent / largest);
    }

    public Mesh Build(string name) =>
        new(name, _positions.ToArray(), _normals.ToArray(), _indices.ToArray(), _colors.ToArray());

    // ---- internals ---------------------------------------------------------------------------------------

    /// <summary>
    /// Pieces for an arc of <paramref name="turn"/> radians at <paramref name="radius"/>: as asked, or when coarse as
    /// few as keep each chord within the tolerance of the arc, at least <paramref name="least"/>.
    /// </summary>
    private int Pieces(int asked, float radius, float turn, int least) => Pieces(asked, radius, turn, least, Tolerance);

    private int Pieces(int asked, float radius, float turn, int least, float tolerance)
    {
        if (!Coarse || asked <= least) return asked;
        // Large parts make the outline, small ones sit inside it: the small may stray further.
        tolerance *= Math.Clamp(MathF.Sqrt(SizeOfLargePart / MathF.Max(radius, 1e-6f)), 0.6f, 3f);
        float ratio = tolerance / MathF.Max(radius, 1e-6f);
        if (ratio >= 1) return least;
        int n = (int)MathF.Ceiling(turn / (2 * MathF.Acos(1 - ratio)));
        return Math.Clamp(n, least, asked);
    }

    /// <summary>
    /// Widening towards giving a ring of <paramref name="pieces"/> the area a ring of <paramref name="asked"/> pieces
    /// has (all the way at <see cref="Plumpness"/> 1): a coarse round part then covers what the fine one covers
    /// instead of shrinking inside it.
    /// </summary>
    private float Plump(int pieces, int asked)
    {
        if (pieces >= asked || pieces < 3) return 1f;
        static float Share(int n) => n * MathF.Sin(2 * MathF.PI / n) / (2 * MathF.PI);
        return MathF.Pow(Share(asked) / Share(pieces), 0.5f * Plumpness);
    }

    /// <summary>Vertices of one part share a colour and a placement.</summary>
    private readonly struct Part
    {
        private readonly MeshBuilder _b;
        private readonly Color _color;
        private readonly Matrix4x4 _m;
        private readonly Matrix4x4 _nm;

        public Part(MeshBuilder b, Color color, Matrix4x4 placement)
        {
            _b = b;
            _color = color;
            _m = placement;
            _nm = NormalMatrix(placement);
        }

        public int Vertex(Vector3 p, Vector3 n)
        {
            _b._positions.Add(Vector3.Transform(p, _m));
            _b._normals.Add(SafeNormalize(Vector3.TransformNormal(n, _nm)));
            _b._colors.Add(_color);
            return _b._positions.Count - 1;
        }

        /// <summary>
        /// Adds a triangle wound to agree with its vertex normals; degenerate ones (at poles) are dropped.
        /// Orienting by the normals keeps every primitive's winding right whatever its parametrisation.
        /// </summary>
        public void Triangle(int a, int b, int c)
        {
            var pa = _b._positions[a];
            var face = Vector3.Cross(_b._positions[b] - pa, _b._positions[c] - pa);
            if (face.LengthSquared() < 1e-16f) return;
            var n = _b._normals[a] + _b._normals[b] + _b._normals[c];
            if (Vector3.Dot(face, n) < 0) (b, c) = (c, b);
            _b._indices.Add(a);
            _b._indices.Add(b);
            _b._indices.Add(c);
        }

        public void Grid(int[,] g, int rows, int cols)
        {
            for (int i = 0; i < rows; i++)
            {
                for (int j = 0; j < cols; j++)
                {
                    int a = g[i, j], b = g[i + 1, j], c = g[i + 1, j + 1], d = g[i, j + 1];
                    if (a < 0 || b < 0 || c < 0 || d < 0) continue;
                    Triangle(a, b, c);
                    Triangle(a, c, d);
                }
            }
        }
    }

    /// <summary>One ring of a lathe: its profile point and normal, whether it joins the ring after it, and which profile point it came from.</summary>
    private readonly record struct ProfileRing(Vector2 Point, Vector2 Normal, bool JoinsNext, int Source);

    /// <summary>Turns a (radius, y) polyline into rings with smooth normals, doubling the rings at creases.</summary>
    private static List<ProfileRing> ProfileRings(IReadOnlyList<Vector2> profile, float creaseDegrees)
    {
        int n = profile.Count;
        float creaseCos = MathF.Cos(creaseDegrees * MathF.PI / 180);
        Vector2 SegNormal(int i)
        {
            var d = profile[i + 1] - profile[i];
            var nn = new Vector2(d.Y, -d.X);
            return nn.LengthSquared() > 0 ? Vector2.Normalize(nn) : Vector2.UnitY;
        }
        var rings = new List<ProfileRing>();
        for (int i = 0; i < n; i++)
        {
            var before = i > 0 ? SegNormal(i - 1) : SegNormal(i);
            var after = i < n - 1 ? SegNormal(i) : before;
            if (Vector2.Dot(before, after) < creaseCos)
            {
                rings.Add(new ProfileRing(profile[i], before, false, i));
                rings.Add(new ProfileRing(profile[i], after, true, i));
            }
            else
            {
                var avg = before + after;
                rings.Add(new ProfileRing(profile[i], avg.LengthSquared() > 0 ? Vector2.Normalize(avg) : after, true, i));
            }
        }
        // The pole rings face straight along the axis.
        if (profile[0].X < 1e-5f) rings[0] = rings[0] with { Normal = new Vector2(0, -1) };
        if (profile[n - 1].X < 1e-5f) rings[^1] = rings[^1] with { Normal = new Vector2(0, 1) };
        return rings;
    }

    /// <summary>
    /// The rings of the profile points a coarse build keeps: those the simplified profile needs, and every crease.
    /// Each keeps the normal the fine profile gives it.
    /// </summary>
    private List<ProfileRing> ThinRings(List<ProfileRing> rings, IReadOnlyList<Vector2> profile)
    {
        var keep = new bool[profile.Count];
        foreach (int i in Outline.Simplify(profile, Thinning, closed: false)) keep[i] = true;
        foreach (var r in rings) if (!r.JoinsNext) keep[r.Source] = true;
        var result = new List<ProfileRing>(rings.Count);
        foreach (var r in rings) if (keep[r.Source]) result.Add(r);
        return result;
    }

    private static void LatheRings(Part part, List<ProfileRing> rings, int segments, float widen)
    {
        var grid = new int[rings.Count, segments + 1];
        for (int r = 0; r < rings.Count; r++)
        {
            var ring = rings[r];
            for (int j = 0; j <= segments; j++)
            {
                if (j == segments) { grid[r, j] = grid[r, 0]; continue; }
                float u = 2 * MathF.PI * j / segments;
                float c = MathF.Cos(u), s = -MathF.Sin(u);
                grid[r, j] = part.Vertex(
                    new Vector3(ring.Point.X * widen * c, ring.Point.Y, ring.Point.X * widen * s),
                    new Vector3(ring.Normal.X * c, ring.Normal.Y, ring.Normal.X * s));
            }
        }
        for (int r = 0; r + 1 < rings.Count; r++)
        {
            if (!rings[r].JoinsNext) continue;
            for (int j = 0; j < segments; j++)
            {
                part.Triangle(grid[r, j], grid[r + 1, j], grid[r + 1, j + 1]);
                part.Triangle(grid[r, j], grid[r + 1, j + 1], grid[r, j + 1]);
            }
        }
    }

    /// <summary>Appends arc points (centre, radius, degrees from..to, counter-clockwise when to &gt; from).</summary>
    public static void AddArc(List<Vector2> points, Vector2 centre, float radius, float fromDegrees, float toDegrees, int steps)
    {
        for (int k = 0; k <= steps; k++)
        {
            float a = (fromDegrees + (toDegrees - fromDegrees) * k / steps) * MathF.PI / 180;
            points.Add(centre + radius * new Vector2(MathF.Cos(a), MathF.Sin(a)));
        }
    }

    private static Matrix4x4 NormalMatrix(Matrix4x4 m)
    {
        var linear = m with { M41 = 0, M42 = 0, M43 = 0 };
        return Matrix4x4.Invert(linear, out var inv) ? Matrix4x4.Transpose(inv) : linear;
    }

    private static Vector3 SafeNormalize(Vector3 v) => v.LengthSquared() > 1e-20f ? Vector3.Normalize(v) : Vector3.UnitY;

    private static float Get(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    private static void Set(ref Vector3 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else if (axis == 1) v.Y = value;
        else v.Z = value;
    }
}
