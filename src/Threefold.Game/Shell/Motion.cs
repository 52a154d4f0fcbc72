using Threefold.Engine.Rendering;
using Threefold.Engine.Scenes;
using Threefold.Engine.Tweens;
using Threefold.Engine.UI;
using Threefold.Game.Progress;

namespace Threefold.Game.Shell;

/// <summary>
/// What reduced motion changes, in one place: whether it is on, and the fades that stand in for pops, bumps and bursts.
/// Camera shake keeps still on its own (<see cref="CameraShake.Still"/>, wired where the game is set up).
/// </summary>
public static class Motion
{
    /// <summary>Whether the player (or the desktop, by default) asked for less motion.</summary>
    public static bool Reduced => ViewSettings.MotionReduced;

    /// <summary>Fades <paramref name="element"/> and everything on it from <paramref name="from"/> to fully seen, in real time.</summary>
    public static Tween FadeIn(GameObject element, float seconds, float from = 0f)
    {
        var group = GroupOf(element);
        group.Alpha = from;
        return element.FloatTo(() => group.Alpha, a => group.Alpha = a, 1f, seconds).SetRealTime();
    }

    /// <summary>Fades <paramref name="element"/> out to nothing, in real time.</summary>
    public static Tween FadeOut(GameObject element, float seconds)
    {
        var group = GroupOf(element);
        return element.FloatTo(() => group.Alpha, a => group.Alpha = a, 0f, seconds).SetRealTime();
    }

    /// <summary>Puts <paramref name="element"/> back to fully seen at once (a fade cut short).</summary>
    public static void Show(GameObject element)
    {
        if (element.GetComponent<CanvasGroup>() is { } group) group.Alpha = 1f;
    }

    /// <summary>A burst that glows where it is and fades, instead of throwing its pieces out with a flash.</summary>
    public static void Soften(ParticleEmitter burst)
    {
        burst.Count = Math.Min(burst.Count, 10);
        burst.Shape = ParticleShape.Disc;
        burst.Speed = 0.25f;
        burst.Gravity = 0f;
        burst.Spin = 0f;
        burst.FlashTime = 0f;
        burst.Size *= 1.6f;
    }

    private static CanvasGroup GroupOf(GameObject element)
    {
        var group = element.GetComponent<CanvasGroup>() ?? element.AddComponent<CanvasGroup>();
        return group;
    }
}
