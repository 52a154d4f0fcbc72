/*
 * Wraps a property in a getter and a setter, makes a ValueTween of them and adds it to the host's
 * TweenRunner. The getter is read only when the delay is over, so the start is whatever the
 * property holds then, while the end is fixed by the call. The runner skips a tween in the frame
 * that made it, which leaves the caller time to chain a delay or an ease.
 */
using System.Numerics;
using Threefold.Engine.Rendering;
using Threefold.Engine.Scenes;

namespace Threefold.Engine.Tweens;

/// <summary>The tweens the game uses: moves, single-axis moves, rotations, uniform scales and colours.</summary>
public static class TweenExtensions
{
    /// <summary>
    /// Writes all three axes at each step. If a single-axis tween runs on the same transform, the
    /// one added later writes last in the frame and wins.
    /// </summary>
    public static Tween MoveTo(this Transform t, Vector3 end, float duration) =>
        t.GameObject.Host.Tweens.Add(new ValueTween<Vector3>(t.GameObject, duration, () => t.Position, v => t.Position = v, end, Vector3.Lerp));

    /// <summary>
    /// The setter reads the position afresh and replaces one axis, so X, Y and Z tweens can run
    /// together without undoing each other.
    /// </summary>
    public static Tween MoveXTo(this Transform t, float end, float duration) =>
        t.GameObject.Host.Tweens.Add(new ValueTween<float>(t.GameObject, duration, () => t.Position.X,
            v => { var p = t.Position; p.X = v; t.Position = p; }, end, Lerp));

    public static Tween MoveYTo(this Transform t, float end, float duration) =>
        t.GameObject.Host.Tweens.Add(new ValueTween<float>(t.GameObject, duration, () => t.Position.Y,
            v => { var p = t.Position; p.Y = v; t.Position = p; }, end, Lerp));

    public static Tween MoveZTo(this Transform t, float end, float duration) =>
        t.GameObject.Host.Tweens.Add(new ValueTween<float>(t.GameObject, duration, () => t.Position.Z,
            v => { var p = t.Position; p.Z = v; t.Position = p; }, end, Lerp));

    public static Tween LocalMoveTo(this Transform t, Vector3 end, float duration) =>
        t.GameObject.Host.Tweens.Add(new ValueTween<Vector3>(t.GameObject, duration, () => t.LocalPosition, v => t.LocalPosition = v, end, Vector3.Lerp));

    /// <summary>Rotates the local rotation to Euler angles (degrees, z then x then y), the shortest way.</summary>
    public static Tween LocalRotateTo(this Transform t, Vector3 eulerDegrees, float duration) =>
        t.GameObject.Host.Tweens.Add(new ValueTween<Quaternion>(t.GameObject, duration, () => t.LocalRotation, v => t.LocalRotation = v,
            Transform.EulerToQuaternion(eulerDegrees), Quaternion.Slerp));

    /// <summary>
    /// An uneven scale ends up even: (1, 2, 1) scaled to 3 passes (2, 2.5, 2) at the halfway blend
    /// and ends at (3, 3, 3).
    /// </summary>
    public static Tween ScaleTo(this Transform t, float end, float duration) =>
        t.GameObject.Host.Tweens.Add(new ValueTween<Vector3>(t.GameObject, duration, () => t.LocalScale, v => t.LocalScale = v, new Vector3(end), Vector3.Lerp));

    public static Tween ColorTo(this MeshRenderer r, Color end, float duration) =>
        r.Host.Tweens.Add(new ValueTween<Color>(r.GameObject, duration, () => r.Tint, v => r.Tint = v, end, Color.Lerp));

    /// <summary>A tween of any colour property, owned by <paramref name="owner"/>.</summary>
    public static Tween ColorTo(this GameObject owner, Func<Color> get, Action<Color> set, Color end, float duration) =>
        owner.Host.Tweens.Add(new ValueTween<Color>(owner, duration, get, set, end, Color.Lerp));

    /// <summary>
    /// The owner decides only how long the tween lives and which KillAll reaches it; the value can
    /// be kept anywhere.
    /// </summary>
    public static Tween FloatTo(this GameObject owner, Func<float> get, Action<float> set, float end, float duration) =>
        owner.Host.Tweens.Add(new ValueTween<float>(owner, duration, get, set, end, Lerp));

    /// <summary>
    /// The blend is not clamped, so eases that overshoot work: OutBack at half time gives about
    /// 1.088, which takes a tween from 0 to 10 to about 10.88 before it settles.
    /// </summary>
    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
