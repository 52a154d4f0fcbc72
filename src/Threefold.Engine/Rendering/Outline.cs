using System.Numerics;

namespace Threefold.Engine.Rendering;

/// <summary>
/// Closed 2D outlines for <see cref="MeshBuilder.Extrude"/>: traced from a signed distance function
/// (negative inside), smoothed, resampled to evenly spaced points and wound counter-clockwise.
/// </summary>
public static class Outline
{
    /// <summary>
    /// Traces the zero contour of <paramref name="sdf"/> inside the square [-extent, extent]², keeps the longest loop
    /// and returns it as <paramref name="points"/> evenly spaced points. <paramref name="smoothing"/> rounds
    /// the sharp corners a distance function leaves (a few passes of shrink-free smoothing).
    /// </summary>
    public static Vector2[] FromSdf(Func<Vector2, float> sdf, float extent, int points, int smoothing = 4, int grid = 160)
    {
        var loop = TraceLongestLoop(sdf, extent, grid);
        var resampled = Resample(loop, points);
        for (int i = 0; i < smoothing; i++)
        {
            resampled = Smooth(resampled, 0.5f);
            resampled = Smooth(resampled, -0.53f);
        }
        resampled = Resample(resampled, points);
        return MakeCounterClockwise(resampled);
    }

    /// <summary>Outline r(θ) around the origin, θ from 0 counter-clockwise.</summary>
    public static Vector2[] Polar(Func<float, float> radius, int points)
    {
        var result = new Vector2[points];
        for (int i = 0; i < points; i++)
        {
            float a = 2 * MathF.PI * i / points;
            result[i] = radius(a) * new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        return Resample(result, points);
    }

    /// <summary>Signed area, positive for counter-clockwise.</summary>
    public static float SignedArea(IReadOnlyList<Vector2> poly)
    {
        float a = 0;
        for (int i = 0; i < poly.Count; i++)
        {
            var p = poly[i];
            var q = poly[(i + 1) % poly.Count];
            a += p.X * q.Y - q.X * p.Y;
        }
        return a / 2;
    }

    /// <summary>Outward unit normals at the vertices of a counter-clockwise outline.</summary>
    public static Vector2[] VertexNormals(IReadOnlyList<Vector2> poly)
    {
        int n = poly.Count;
        var result = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            var d = poly[(i + 1) % n] - poly[(i - 1 + n) % n];
            var nn = new Vector2(d.Y, -d.X);
            result[i] = nn.LengthSquared() > 0 ? Vector2.Normalize(nn) : Vector2.UnitX;
        }
        return result;
    }

    /// <summary>Ear-clipping triangulation of a simple counter-clockwise polygon; indices wind counter-clockwise.</summary>
    public static int[] Triangulate(IReadOnlyList<Vector2> poly)
    {
        var remaining = new List<int>(poly.Count);
        for (int i = 0; i < poly.Count; i++) remaining.Add(i);
        var tris = new List<int>((poly.Count - 2) * 3);
        int guard = 0;
        while (remaining.Count > 3 && guard < poly.Count * poly.Count)
        {
            guard++;
            int m = remaining.Count;
            int bestEar = -1;
            float bestScore = float.MinValue;
            // Take the fattest ear each time: avoids slivers and keeps the result deterministic.
            for (int k = 0; k < m; k++)
            {
                int ia = remaining[(k - 1 + m) % m], ib = remaining[k], ic = remaining[(k + 1) % m];
                var a = poly[ia]; var b = poly[ib]; var c = poly[ic];
                float cross = Cross(b - a, c - b);
                if (cross <= 1e-12f) continue;
                bool empty = true;
                for (int q = 0; q < m && empty; q++)
                {
                    int iq = remaining[q];
                    if (iq == ia || iq == ib || iq == ic) continue;
                    if (InTriangle(poly[iq], a, b, c)) empty = false;
                }
                if (!empty) continue;
                float score = MinAngleCos(a, b, c);
                if (score > bestScore) { bestScore = score; bestEar = k; }
            }
            if (bestEar < 0) bestEar = 0; // not simple any more: clip anyway rather than loop forever
            int ea = remaining[(bestEar - 1 + m) % m], eb = remaining[bestEar], ec = remaining[(bestEar + 1) % m];
            tris.Add(ea); tris.Add(eb); tris.Add(ec);
            remaining.RemoveAt(bestEar);
        }
        if (remaining.Count == 3)
        {
            tris.Add(remaining[0]); tris.Add(remaining[1]); tris.Add(remaining[2]);
        }
        return tris.ToArray();
    }

    /// <summary>
    /// Indices of the points that keep the polyline within <paramref name="tolerance"/> of where it was
    /// (Douglas-Peucker), in order. An open line keeps both ends; a closed loop keeps at least three points.
    /// </summary>
    public static int[] Simplify(IReadOnlyList<Vector2> points, float tolerance, bool closed)
    {
        int n = points.Count;
        if (n <= 3 || tolerance <= 0)
        {
            var all = new int[n];
            for (int i = 0; i < n; i++) all[i] = i;
            return all;
        }
        var keep = new bool[n];
        if (closed)
        {
            // Split the loop at its first point and the point farthest from it, then treat the halves as open lines.
            int far = 0;
            float best = -1;
            for (int i = 1; i < n; i++)
            {
                float d = Vector2.DistanceSquared(points[0], points[i]);
                if (d > best) { best = d; far = i; }
            }
            keep[0] = keep[far] = true;
            Split(points, 0, far, tolerance, keep);
            Split(points, far, n, tolerance, keep);
            int count = 0;
            foreach (var k in keep) if (k) count++;
            if (count < 3)
            {
                // A loop folded onto a line: add the point farthest from that line so an area remains.
                int extra = -1;
                float most = -1;
                for (int i = 0; i < n; i++)
                {
                    if (keep[i]) continue;
                    float d = DistanceToSegment(points[i], points[0], points[far]);
                    if (d > most) { most = d; extra = i; }
                }
                if (extra >= 0) keep[extra] = true;
            }
        }
        else
        {
            keep[0] = keep[n - 1] = true;
            Split(points, 0, n - 1, tolerance, keep);
        }
        var result = new List<int>(n);
        for (int i = 0; i < n; i++) if (keep[i]) result.Add(i);
        return result.ToArray();
    }

    /// <summary>Keeps the point farthest from the chord <paramref name="from"/>..<paramref name="to"/> (index taken modulo the count) if it strays too far, and recurses.</summary>
    private static void Split(IReadOnlyList<Vector2> points, int from, int to, float tolerance, bool[] keep)
    {
        int n = points.Count;
        if (to - from < 2) return;
        var a = points[from % n];
        var b = points[to % n];
        int worst = -1;
        float most = tolerance;
        for (int i = from + 1; i < to; i++)
        {
            float d = DistanceToSegment(points[i % n], a, b);
            if (d > most) { most = d; worst = i; }
        }
        if (worst < 0) return;
        keep[worst % n] = true;
        Split(points, from, worst, tolerance, keep);
        Split(points, worst, to, tolerance, keep);
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0, 1) : 0;
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>Evenly spaced points along the closed polyline, starting at its first point.</summary>
    public static Vector2[] Resample(IReadOnlyList<Vector2> loop, int points)
    {
        int n = loop.Count;
        var cumulative = new float[n + 1];
        for (int i = 0; i < n; i++) cumulative[i + 1] = cumulative[i] + Vector2.Distance(loop[i], loop[(i + 1) % n]);
        float total = cumulative[n];
        var result = new Vector2[points];
        int seg = 0;
        for (int k = 0; k < points; k++)
        {
            float s = total * k / points;
            while (seg < n - 1 && cumulative[seg + 1] < s) seg++;
            float len = cumulative[seg + 1] - cumulative[seg];
            float t = len > 0 ? (s - cumulative[seg]) / len : 0;
            result[k] = Vector2.Lerp(loop[seg], loop[(seg + 1) % n], t);
        }
        return result;
    }

    private static Vector2[] Smooth(Vector2[] poly, float factor)
    {
        int n = poly.Length;
        var result = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            var mid = (poly[(i - 1 + n) % n] + poly[(i + 1) % n]) / 2;
            result[i] = poly[i] + (mid - poly[i]) * factor;
        }
        return result;
    }

    private static Vector2[] MakeCounterClockwise(Vector2[] poly)
    {
        if (SignedArea(poly) < 0) Array.Reverse(poly);
        // Start at the topmost point so the seam of every outline sits in the same place.
        int start = 0;
        for (int i = 1; i < poly.Length; i++)
        {
            if (poly[i].Y > poly[start].Y + 1e-6f || (MathF.Abs(poly[i].Y - poly[start].Y) <= 1e-6f && poly[i].X < poly[start].X)) start = i;
        }
        var result = new Vector2[poly.Length];
        for (int i = 0; i < poly.Length; i++) result[i] = poly[(start + i) % poly.Length];
        return result;
    }

    /// <summary>Marching squares on a grid of sdf samples; returns the longest closed loop.</summary>
    private static List<Vector2> TraceLongestLoop(Func<Vector2, float> sdf, float extent, int grid)
    {
        int n = grid + 1;
        float step = 2 * extent / grid;
        var values = new float[n, n];
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
                values[i, j] = sdf(new Vector2(-extent + i * step, -extent + j * step));

        // Edge ids: horizontal edge (i,j)-(i+1,j) = 2*(j*n+i), vertical edge (i,j)-(i,j+1) = 2*(j*n+i)+1.
        var next = new Dictionary<int, int>();
        var point = new Dictionary<int, Vector2>();
        Vector2 P(int i, int j) => new(-extent + i * step, -extent + j * step);
        int H(int i, int j) => 2 * (j * n + i);
        int V(int i, int j) => 2 * (j * n + i) + 1;
        Vector2 Cut(int e)
        {
            if (point.TryGetValue(e, out var p)) return p;
            int cell = e / 2, i = cell % n, j = cell / n;
            int i2 = (e & 1) == 0 ? i + 1 : i, j2 = (e & 1) == 0 ? j : j + 1;
            float a = values[i, j], b = values[i2, j2];
            float t = Math.Abs(a - b) > 1e-12f ? a / (a - b) : 0.5f;
            p = Vector2.Lerp(P(i, j), P(i2, j2), Math.Clamp(t, 0, 1));
            point[e] = p;
            return p;
        }
        for (int j = 0; j < grid; j++)
        {
            for (int i = 0; i < grid; i++)
            {
                bool a = values[i, j] < 0, b = values[i + 1, j] < 0, c = values[i + 1, j + 1] < 0, d = values[i, j + 1] < 0;
                int bottom = H(i, j), right = V(i + 1, j), top = H(i, j + 1), left = V(i, j);
                int code = (a ? 1 : 0) | (b ? 2 : 0) | (c ? 4 : 0) | (d ? 8 : 0);
                // Segments keep the outside on their left, so loops come out clockwise; the caller flips them.
                void Seg(int from, int to) { next[from] = to; Cut(from); Cut(to); }
                switch (code)
                {
                    case 0: case 15: break;
                    case 1: Seg(left, bottom); break;
                    case 2: Seg(bottom, right); break;
                    case 3: Seg(left, right); break;
                    case 4: Seg(right, top); break;
                    case 5: Seg(left, top); Seg(right, bottom); break;
                    case 6: Seg(bottom, top); break;
                    case 7: Seg(left, top); break;
                    case 8: Seg(top, left); break;
                    case 9: Seg(top, bottom); break;
                    case 10: Seg(bottom, left); Seg(top, right); break;
                    case 11: Seg(top, right); break;
                    case 12: Seg(right, left); break;
                    case 13: Seg(right, bottom); break;
                    case 14: Seg(bottom, left); break;
                }
            }
        }
        var visited = new HashSet<int>();
        List<Vector2> best = new();
        var starts = new List<int>(next.Keys);
        starts.Sort();
        foreach (var start in starts)
        {
            if (visited.Contains(start)) continue;
            var loop = new List<Vector2>();
            int e = start;
            while (!visited.Contains(e) && next.TryGetValue(e, out int to))
            {
                visited.Add(e);
                loop.Add(point[e]);
                e = to;
            }
            if (loop.Count > best.Count) best = loop;
        }
        if (best.Count < 3) throw new InvalidOperationException("the distance function has no inside in the traced square");
        return best;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c) =>
        Cross(b - a, p - a) >= 0 && Cross(c - b, p - b) >= 0 && Cross(a - c, p - c) >= 0;

    private static float MinAngleCos(Vector2 a, Vector2 b, Vector2 c)
    {
        // Larger is better: the negated largest cosine of the three angles.
        static float Cos(Vector2 p, Vector2 q, Vector2 r)
        {
            var u = Vector2.Normalize(q - p); var v = Vector2.Normalize(r - p);
            return Vector2.Dot(u, v);
        }
        return -MathF.Max(Cos(a, b, c), MathF.Max(Cos(b, c, a), Cos(c, a, b)));
    }
}

/// <summary>2D signed distance helpers (negative inside) for building outlines.</summary>
public static class Sdf2
{
    public static float Circle(Vector2 p, Vector2 centre, float radius) => Vector2.Distance(p, centre) - radius;

    public static float Ellipse(Vector2 p, Vector2 centre, Vector2 radii)
    {
        // Scaled-circle approximation: exact enough for outlines traced at its zero level.
        var q = (p - centre) / radii;
        float k = q.Length();
        return (k - 1) * MathF.Min(radii.X, radii.Y);
    }

    /// <summary>Box of half size <paramref name="half"/> with corners rounded by <paramref name="radius"/>.</summary>
    public static float Box(Vector2 p, Vector2 centre, Vector2 half, float radius = 0)
    {
        var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
    }

    /// <summary>Thick segment (a 2D capsule).</summary>
    public static float Segment(Vector2 p, Vector2 a, Vector2 b, float radius)
    {
        var pa = p - a; var ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0, 1);
        return (pa - ba * h).Length() - radius;
    }

    /// <summary>Exact distance to a polygon (any winding), negative inside.</summary>
    public static float Polygon(Vector2 p, IReadOnlyList<Vector2> v)
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1;
        for (int i = 0, j = v.Count - 1; i < v.Count; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0, 1);
            d = MathF.Min(d, b.LengthSquared());
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    }

    public static float Union(float a, float b) => MathF.Min(a, b);

    public static float Subtract(float a, float b) => MathF.Max(a, -b);

    public static float Intersect(float a, float b) => MathF.Max(a, b);

    /// <summary>Union that blends the two shapes over a fillet of size <paramref name="k"/>.</summary>
    public static float SmoothUnion(float a, float b, float k)
    {
        float h = Math.Clamp(0.5f + 0.5f * (b - a) / k, 0, 1);
        return b + (a - b) * h - k * h * (1 - h);
    }

    /// <summary>Subtraction with a fillet of size <paramref name="k"/> along the cut.</summary>
    public static float SmoothSubtract(float a, float b, float k)
    {
        float h = Math.Clamp(0.5f - 0.5f * (a + b) / k, 0, 1);
        return a + (-b - a) * h + k * h * (1 - h);
    }

    /// <summary>Regular star polygon with <paramref name="points"/> tips, first tip straight up.</summary>
    public static Vector2[] StarPolygon(int points, float outer, float inner, float rotationDegrees = 90)
    {
        var v = new Vector2[points * 2];
        for (int i = 0; i < points * 2; i++)
        {
            float a = rotationDegrees * MathF.PI / 180 + MathF.PI * i / points;
            float r = i % 2 == 0 ? outer : inner;
            v[i] = r * new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        return v;
    }
}

/// <summary>Smooth curves through control points, for lathe profiles.</summary>
public static class Curve
{
    /// <summary>Open Catmull-Rom spline through <paramref name="points"/>, <paramref name="steps"/> pieces per span.</summary>
    public static List<Vector2> CatmullRom(IReadOnlyList<Vector2> points, int steps)
    {
        var result = new List<Vector2>();
        int n = points.Count;
        for (int i = 0; i < n - 1; i++)
        {
            var p0 = points[Math.Max(0, i - 1)];
            var p1 = points[i];
            var p2 = points[i + 1];
            var p3 = points[Math.Min(n - 1, i + 2)];
            for (int k = 0; k < steps; k++)
            {
                float t = (float)k / steps;
                float t2 = t * t, t3 = t2 * t;
                result.Add(0.5f * (2 * p1 + (p2 - p0) * t + (2 * p0 - 5 * p1 + 4 * p2 - p3) * t2 + (3 * p1 - p0 - 3 * p2 + p3) * t3));
            }
        }
        result.Add(points[n - 1]);
        // The spline may dip below the axis between points; a lathe radius never does.
        for (int i = 0; i < result.Count; i++) result[i] = result[i] with { X = MathF.Max(0, result[i].X) };
        return result;
    }
}
