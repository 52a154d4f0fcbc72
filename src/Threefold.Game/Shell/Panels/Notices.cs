/*
 * Builds two hidden message strips on the given canvas and returns the handles for showing them:
 * the toast by its ToastAnimation, the failed-video note as a plain object.
 */
using System.Numerics;
using Threefold.Engine.Scenes;
using Threefold.Game.Text;

namespace Threefold.Game.Shell.Panels;

public sealed record NoticesParts(ToastAnimation Toast, GameObject AdLoadFail);

/// <summary>Short messages over everything that take no clicks: "not enough coins" (the toast) and "no video".</summary>
public static class Notices
{
    public static NoticesParts Build(GameObject canvas)
    {
        var centre = new Vector2(0.5f, 0.5f);
        var toast = UiKit.Panel(canvas, UiNames.Toast, UiKit.Ink.WithAlpha(0.92f), 40f, 10f);
        // Both strips are 110 tall and their offsets lie 140 apart (-520 and -380), so as placed
        // here they leave a gap of 30 and can be up together. Changing a height or an offset must
        // keep that gap.
        toast.Place(centre, new Vector2(0, -520), new Vector2(700, 110));
        toast.RaycastTarget = false;
        UiKit.Text(toast.GameObject, "Text", Texts.Of("Notice.NoCoins"), 48f, UiKit.OnAccent).Stretch(20, 8, 20, 8);
        var animation = toast.GameObject.AddComponent<ToastAnimation>();
        toast.GameObject.AddComponent<NoticePlacement>();
        // Hidden only after its text and components are in place; the second strip follows the
        // same order.
        toast.GameObject.SetActive(false);

        var fail = UiKit.Panel(canvas, UiNames.AdLoadFail, UiKit.Ink.WithAlpha(0.92f), 40f, 10f);
        fail.Place(centre, new Vector2(0, -380), new Vector2(760, 110));
        fail.RaycastTarget = false;
        UiKit.Text(fail.GameObject, "Text", Texts.Of("Notice.NoVideo"), 44f, UiKit.OnAccent).Stretch(20, 8, 20, 8);
        fail.GameObject.AddComponent<NoticePlacement>();
        fail.GameObject.SetActive(false);
        return new NoticesParts(animation, fail.GameObject);
    }
}
