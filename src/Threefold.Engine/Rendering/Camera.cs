using System.Numerics;
using Threefold.Engine.Scenes;

namespace Threefold.Engine.Rendering;

public readonly record struct Ray(Vector3 Origin, Vector3 Direction);

/// <summary>
/// Perspective camera at its transform's position, looking at <see cref="Target"/>. The same matrices
/// draw the frame and turn pointer positions into picking rays, so a click hits what is seen.
/// </summary>
public sealed class Camera : Component
{
    public Vector3 Target;
    public Vector3 Up = Vector3.UnitZ;
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 35f;
    public float Near = 0.05f;
    public float Far = 100f;
    public Color Background = new(0.93f, 0.90f, 0.84f);
    /// <summary>Colour the scene's key and fill lights are multiplied by; white leaves them as they are.</summary>
    public Color LightTint = Color.White;
    /// <summary>Strength of every light of the scene, ambient included; 1 is the house light.</summary>
    public float LightIntensity = 1f;

    protected internal override void OnEnable() => Host.MainCamera = this;

    protected internal override void OnDisable()
    {
        if (ReferenceEquals(Host.MainCamera, this)) Host.MainCamera = null;
    }

    /// <summary>
    /// World to view. The world is laid out left-handed, as the game sees it: looking down at the board with +z up
    /// the screen, +x runs to the right. A right-handed look-at would show +x on the left (every scene mirrored, the
    /// platform's first slot at the right end), so the view flips its x axis.
    /// </summary>
    public Matrix4x4 ViewMatrix => Matrix4x4.CreateLookAt(Transform.Position, Target, Up) * Matrix4x4.CreateScale(-1f, 1f, 1f);

    public Matrix4x4 ProjectionMatrix(float aspect) =>
        Matrix4x4.CreatePerspectiveFieldOfView(FieldOfView * MathF.PI / 180f, aspect, Near, Far);

    public Ray ScreenPointToRay(Vector2 screen, int width, int height)
    {
        var ndcX = screen.X / width * 2f - 1f;
        var ndcY = 1f - screen.Y / height * 2f;
        var viewProj = ViewMatrix * ProjectionMatrix((float)width / height);
        Matrix4x4.Invert(viewProj, out var inv);
        var near = Unproject(new Vector4(ndcX, ndcY, 0f, 1f), inv);
        var far = Unproject(new Vector4(ndcX, ndcY, 1f, 1f), inv);
        return new Ray(near, Vector3.Normalize(far - near));
    }

    /// <summary>Window pixel position of a world point (for tests and the autoplayer's eye).</summary>
    public Vector2 WorldToScreenPoint(Vector3 world, int width, int height)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewMatrix * ProjectionMatrix((float)width / height));
        var ndc = new Vector2(clip.X / clip.W, clip.Y / clip.W);
        return new Vector2((ndc.X + 1f) * 0.5f * width, (1f - ndc.Y) * 0.5f * height);
    }

    private static Vector3 Unproject(Vector4 ndc, Matrix4x4 inv)
    {
        var v = Vector4.Transform(ndc, inv);
        return new Vector3(v.X, v.Y, v.Z) / v.W;
    }
}
