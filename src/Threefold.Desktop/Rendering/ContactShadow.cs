using System.Numerics;

namespace Threefold.Desktop.Rendering;

/// <summary>A dark patch on the board under one mesh: centre on the board plane, radius, opacity.</summary>
public readonly record struct ContactPatch(float X, float Z, float Radius, float Opacity);

public static class ContactShadow
{
    /// <summary>The board plane the patches lie on.</summary>
    public const float BoardY = 0f;
    /// <summary>Height of the mesh's lowest point above the board at which the patch has faded out.</summary>
    public const float FadeHeight = 0.9f;
    public const float MaxOpacity = 0.5f;

    /// <summary>
    /// Sizes the patch from the mesh's bounds under its world transform: as wide as the footprint,
    /// spreading and fading as the lowest point rises. Opacity 0 means nothing is drawn.
    /// </summary>
    public static ContactPatch Compute(Vector3 boundsMin, Vector3 boundsMax, in Matrix4x4 world)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3(
                (i & 1) == 0 ? boundsMin.X : boundsMax.X,
                (i & 2) == 0 ? boundsMin.Y : boundsMax.Y,
                (i & 4) == 0 ? boundsMin.Z : boundsMax.Z);
            var w = Vector3.Transform(corner, world);
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }
        float height = MathF.Max(0f, min.Y - BoardY);
        float fade = 1f - height / FadeHeight;
        if (fade <= 0f || float.IsNaN(fade)) return new ContactPatch((min.X + max.X) * 0.5f, (min.Z + max.Z) * 0.5f, 0f, 0f);
        // The camera looks down, so only the rim of the patch outside the silhouette shows: about 1.2 radii for a ball.
        float halfX = (max.X - min.X) * 0.5f, halfZ = (max.Z - min.Z) * 0.5f;
        float radius = MathF.Sqrt(halfX * halfX + halfZ * halfZ) * 0.85f * (1f + height * 0.8f);
        return new ContactPatch((min.X + max.X) * 0.5f, (min.Z + max.Z) * 0.5f, radius, MaxOpacity * fade * fade);
    }
}
