using System.Numerics;
using Threefold.Engine.Rendering;

namespace Threefold.Game.Content;

/// <summary>Pictures of the kinds for the interface, rendered from their meshes on the CPU.</summary>
public static class ItemIcons
{
    /// <summary>
    /// The kind turned a little to its right and tipped towards the viewer: the face it shows on the platform
    /// stays the one read first, and the turn gives it depth.
    /// </summary>
    public static readonly Matrix4x4 IconPose =
        Matrix4x4.CreateRotationY(-24f * MathF.PI / 180) * Matrix4x4.CreateRotationX(18f * MathF.PI / 180);

    private const int Supersample = 2;
    /// <summary>Share of the icon's side the object spans.</summary>
    private const float Fill = 0.88f;

    /// <summary>A <paramref name="size"/>² RGBA picture of the kind on a transparent background.</summary>
    public static Sprite Render(ItemKind kind, int size)
    {
        if (size <= 0) throw new ArgumentOutOfRangeException(nameof(size));
        var raster = new SoftwareRasterizer(size * Supersample, size * Supersample);
        var (view, projection) = FrameCamera(kind.Mesh, IconPose);
        raster.Draw(kind.Mesh, IconPose, view, projection, Color.White);
        return raster.ToSprite(kind.Name, Supersample);
    }

    /// <summary>Icons for every kind, index for index.</summary>
    public static IReadOnlyList<Sprite> RenderAll(IReadOnlyList<ItemKind> kinds, int size)
    {
        var icons = new Sprite[kinds.Count];
        Parallel.For(0, kinds.Count, i => icons[i] = Render(kinds[i], size));
        return icons;
    }

    /// <summary>Orthographic camera looking down -z that fits the posed mesh into the square with a margin.</summary>
    private static (Matrix4x4 View, Matrix4x4 Projection) FrameCamera(Mesh mesh, Matrix4x4 pose)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in mesh.Positions)
        {
            var q = Vector3.Transform(p, pose);
            min = Vector3.Min(min, q);
            max = Vector3.Max(max, q);
        }
        var centre = (min + max) / 2;
        float side = MathF.Max(max.X - min.X, max.Y - min.Y) / Fill;
        float depth = max.Z - min.Z;
        var eye = new Vector3(centre.X, centre.Y, max.Z + 1f);
        var view = Matrix4x4.CreateLookAt(eye, new Vector3(centre.X, centre.Y, centre.Z), Vector3.UnitY);
        var projection = Matrix4x4.CreateOrthographic(side, side, 0.5f, depth + 1.5f);
        return (view, projection);
    }
}
