using System.Numerics;
using Threefold.Engine.Scenes;
using Threefold.Engine.Tweens;
using Threefold.Engine.UI;

namespace Threefold.Game.Shell;

/// <summary>
/// A short message that pops up, stays a moment and fades away, started by the trigger "Toast".
/// A new trigger while one shows starts it again from the beginning.
/// </summary>
public sealed class ToastAnimation : Component
{
    public const string Trigger = "Toast";
    public float holdSeconds = 1.4f;
    public int timesPlayed;

    public void SetTrigger(string trigger)
    {
        if (trigger != Trigger) return;
        timesPlayed++;
        var group = GameObject.GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        Host.Tweens.KillAll(GameObject);
        CancelInvoke(nameof(FadeOut));
        GameObject.SetActive(true);
        group.Alpha = 1f;
        if (Motion.Reduced)
        {
            // Less motion: the message fades in at its size.
            Transform.LocalScale = Vector3.One;
            Motion.FadeIn(GameObject, 0.2f);
        }
        else
        {
            Transform.LocalScale = new Vector3(0.7f);
            Transform.ScaleTo(1f, 0.25f).SetEase(Ease.OutBack).SetRealTime();
        }
        Invoke(FadeOut, holdSeconds);
    }

    public void FadeOut()
    {
        var group = GameObject.GetComponent<CanvasGroup>()!;
        GameObject.FloatTo(() => group.Alpha, a => group.Alpha = a, 0f, 0.35f).SetRealTime()
            .OnComplete(() => GameObject.SetActive(false));
    }
}
