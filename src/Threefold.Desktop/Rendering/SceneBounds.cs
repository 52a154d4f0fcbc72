using System.Numerics;
using System.Runtime.InteropServices;
using Threefold.Engine.Rendering;

namespace Threefold.Desktop.Rendering;

/// <summary>Where on screen a frame's 3D part can differ from the background: the box around every mesh, picture and particle.</summary>
public static class SceneBounds
{
    /// <summary>
    /// The window pixels (left, top, width, height; top-left origin) that hold all of the list's 3D draws, grown by
    /// <paramref name="margin"/> pixels; the whole window when anything reaches behind the camera.
    /// </summary>
    public static (int X, int Y, int Width, int Height) Of(RenderList list, int width, int height, float margin)
    {
        var viewProjection = list.View * list.Projection * GlMatrix.ScreenShift(list.ShakeOffset, width, height);
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        bool whole = false;
        foreach (ref readonly var d in CollectionsMarshal.AsSpan(list.Meshes))
        {
            if (d.Mesh is null) continue;
            // The outline shell stands out of the mesh by up to a third of its thinnest side.
            var lift = new Vector3(d.Outline > 0f ? MeshRenderer.OutlineLift(d.Mesh, d.World) : 0f);
            whole |= !AddBox(d.Mesh.BoundsMin - lift, d.Mesh.BoundsMax + lift, d.World, viewProjection, ref minX, ref minY, ref maxX, ref maxY);
        }
        foreach (ref readonly var p in CollectionsMarshal.AsSpan(list.Pictures))
            whole |= !AddBox(new Vector3(-0.5f, 0f, -0.5f), new Vector3(0.5f, 0f, 0.5f), p.World, viewProjection, ref minX, ref minY, ref maxX, ref maxY);
        foreach (ref readonly var p in CollectionsMarshal.AsSpan(list.Particles))
        {
            // A particle faces the camera: a box of its size on every side holds it.
            var r = new Vector3(p.Size * 1.5f);
            whole |= !AddBox(p.Position - r, p.Position + r, Matrix4x4.Identity, viewProjection, ref minX, ref minY, ref maxX, ref maxY);
        }
        if (whole) return (0, 0, width, height);
        if (minX > maxX) return (0, 0, 0, 0);
        // Clip space to pixels, y down.
        float left = (minX * 0.5f + 0.5f) * width - margin, right = (maxX * 0.5f + 0.5f) * width + margin;
        float top = (0.5f - maxY * 0.5f) * height - margin, bottom = (0.5f - minY * 0.5f) * height + margin;
        int x0 = Math.Clamp((int)MathF.Floor(left), 0, width), x1 = Math.Clamp((int)MathF.Ceiling(right), 0, width);
        int y0 = Math.Clamp((int)MathF.Floor(top), 0, height), y1 = Math.Clamp((int)MathF.Ceiling(bottom), 0, height);
        return (x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>Adds the eight corners of a box in normalised device coordinates; false when one lies behind the camera.</summary>
    private static bool AddBox(Vector3 min, Vector3 max, in Matrix4x4 world, in Matrix4x4 viewProjection,
        ref float minX, ref float minY, ref float maxX, ref float maxY)
    {
        var m = world * viewProjection;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            var c = Vector4.Transform(new Vector4(corner, 1f), m);
            if (c.W <= 1e-4f) return false;
            float x = c.X / c.W, y = c.Y / c.W;
            if (x < minX) minX = x;
            if (x > maxX) maxX = x;
            if (y < minY) minY = y;
            if (y > maxY) maxY = y;
        }
        return true;
    }
}
