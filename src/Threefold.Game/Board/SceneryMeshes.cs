/*
 * Builds a box mesh from ten flat quads: a top inset by the bevel, four sloping strips around it,
 * four sides and a bottom. Slab works out the corner points and passes them to Quad, which appends
 * vertices, normals and indices to three shared lists. Positions and normals must stay index for
 * index, and one colour per vertex is added once the last quad is in.
 */
using System.Numerics;
using Threefold.Engine.Rendering;

namespace Threefold.Game.Board;

/// <summary>Meshes of the board scenery: slabs for the felt, the rim walls, the tray and the slot tiles.</summary>
public static class SceneryMeshes
{
    /// <summary>A box with bevelled top edges, centred on the origin, in one colour.</summary>
    public static Mesh Slab(string name, Vector3 size, Color color, float bevel = 0.04f)
    {
        // Ten quads bring 40 vertices and 60 indices, so these capacities are not outgrown.
        var p = new List<Vector3>(64);
        var n = new List<Vector3>(64);
        var idx = new List<int>(96);
        var h = size / 2f;
        // Capped at 90 % of the smaller horizontal half size, so the top face keeps some area: a
        // slab 0.05 deep has a half depth of 0.025, and its bevel drops from 0.04 to 0.0225.
        var b = MathF.Min(bevel, MathF.Min(h.X, h.Z) * 0.9f);
        // Top face, inset by the bevel.
        Quad(p, n, idx, new Vector3(-h.X + b, h.Y, -h.Z + b), new Vector3(h.X - b, h.Y, -h.Z + b), new Vector3(h.X - b, h.Y, h.Z - b), new Vector3(-h.X + b, h.Y, h.Z - b), Vector3.UnitY);
        // Bevel strips, tilted halfway between top and side.
        var yb = h.Y - b;
        // Each strip rises by b while moving in by b, so its slope is 45 degrees for any bevel.
        // Neighbouring strips share their slanted corner edge, which leaves no gap to fill.
        Quad(p, n, idx, new Vector3(-h.X, yb, -h.Z), new Vector3(h.X, yb, -h.Z), new Vector3(h.X - b, h.Y, -h.Z + b), new Vector3(-h.X + b, h.Y, -h.Z + b), Vector3.Normalize(new Vector3(0, 1, -1)));
        Quad(p, n, idx, new Vector3(h.X, yb, h.Z), new Vector3(-h.X, yb, h.Z), new Vector3(-h.X + b, h.Y, h.Z - b), new Vector3(h.X - b, h.Y, h.Z - b), Vector3.Normalize(new Vector3(0, 1, 1)));
        Quad(p, n, idx, new Vector3(-h.X, yb, h.Z), new Vector3(-h.X, yb, -h.Z), new Vector3(-h.X + b, h.Y, -h.Z + b), new Vector3(-h.X + b, h.Y, h.Z - b), Vector3.Normalize(new Vector3(-1, 1, 0)));
        Quad(p, n, idx, new Vector3(h.X, yb, -h.Z), new Vector3(h.X, yb, h.Z), new Vector3(h.X - b, h.Y, h.Z - b), new Vector3(h.X - b, h.Y, -h.Z + b), Vector3.Normalize(new Vector3(1, 1, 0)));
        // Sides and bottom.
        Quad(p, n, idx, new Vector3(-h.X, -h.Y, -h.Z), new Vector3(h.X, -h.Y, -h.Z), new Vector3(h.X, yb, -h.Z), new Vector3(-h.X, yb, -h.Z), -Vector3.UnitZ);
        Quad(p, n, idx, new Vector3(h.X, -h.Y, h.Z), new Vector3(-h.X, -h.Y, h.Z), new Vector3(-h.X, yb, h.Z), new Vector3(h.X, yb, h.Z), Vector3.UnitZ);
        Quad(p, n, idx, new Vector3(-h.X, -h.Y, h.Z), new Vector3(-h.X, -h.Y, -h.Z), new Vector3(-h.X, yb, -h.Z), new Vector3(-h.X, yb, h.Z), -Vector3.UnitX);
        Quad(p, n, idx, new Vector3(h.X, -h.Y, -h.Z), new Vector3(h.X, -h.Y, h.Z), new Vector3(h.X, yb, h.Z), new Vector3(h.X, yb, -h.Z), Vector3.UnitX);
        Quad(p, n, idx, new Vector3(-h.X, -h.Y, h.Z), new Vector3(h.X, -h.Y, h.Z), new Vector3(h.X, -h.Y, -h.Z), new Vector3(-h.X, -h.Y, -h.Z), -Vector3.UnitY);
        var colors = new Color[p.Count];
        Array.Fill(colors, color);
        return new Mesh(name, p.ToArray(), n.ToArray(), idx.ToArray(), colors);
    }

    /// <summary>
    /// Corners must run around the outline, because the quad is split along a to c. Vertices are
    /// not shared between quads, which keeps the edges hard.
    /// </summary>
    private static void Quad(List<Vector3> p, List<Vector3> n, List<int> idx, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal)
    {
        var i = p.Count;
        p.Add(a); p.Add(b); p.Add(c); p.Add(d);
        for (var k = 0; k < 4; k++) n.Add(normal);
        // Wind each quad so its front faces along the normal.
        var front = Vector3.Dot(Vector3.Cross(b - a, c - a), normal) >= 0;
        // The top face takes the other branch: its first three corners give a cross product
        // pointing down, against +Y, so both triangles are reversed.
        if (front) idx.AddRange([i, i + 1, i + 2, i, i + 2, i + 3]);
        else idx.AddRange([i, i + 2, i + 1, i, i + 3, i + 2]);
    }
}
