using System.Numerics;
using Threefold.Engine.Scenes;
using Threefold.Engine.Tweens;
using Threefold.Engine.UI;

namespace Threefold.Game.Shell;

/// <summary>
/// How a panel on its scrim appears: the scrim fades in over the whole window on its own, and only the card grows.
/// A popup opened by a tap pops in quickly; the level controller grows its result panels in over half a second.
/// With reduced motion the card does not grow: it fades in at its size.
/// </summary>
public sealed class PanelGrowth : Component
{
    public const float FadeSeconds = 0.25f;
    public const float PopSeconds = 0.22f;

    public UiImage? scrim;
    public UiElement? card;
    public float scrimAlpha = UiKit.ScrimColor.A;

    protected override void OnEnable() => Appear(PopSeconds, from: 0.85f, Ease.OutBack);

    /// <summary>The card grows from nothing to its size over <paramref name="seconds"/>, the scrim fading in meanwhile.</summary>
    public void GrowIn(float seconds) => Appear(seconds, from: 0f, Ease.Default);

    private void Appear(float seconds, float from, Ease ease)
    {
        if (scrim is { } s)
        {
            Host.Tweens.KillAll(s.GameObject);
            s.Color = s.Color.WithAlpha(0f);
            s.GameObject.FloatTo(() => s.Color.A, a => s.Color = s.Color.WithAlpha(a), scrimAlpha, FadeSeconds).SetRealTime();
        }
        if (card is { } c)
        {
            Host.Tweens.KillAll(c.GameObject);
            if (Motion.Reduced)
            {
                // Less motion: the card comes at its size and fades in with the scrim.
                c.Transform.LocalScale = Vector3.One;
                Motion.FadeIn(c.GameObject, FadeSeconds);
                return;
            }
            Motion.Show(c.GameObject);
            c.Transform.LocalScale = new Vector3(from);
            c.Transform.ScaleTo(1f, seconds).SetEase(ease);
        }
    }
}
