using Threefold.Engine.Rendering;
using Threefold.Engine.Scenes;
using Threefold.Engine.UI;
using Threefold.Game.Play;
using Threefold.Game.Text;

namespace Threefold.Game.Shell.Panels;

public sealed record HowToPlayParts(GameObject Root, UiImage Card, UiText Step, UiText Title, UiText Body, UiButton Skip, UiButton Done, PointerMarkParts Mark, HowToPlay Teaching);

/// <summary>
/// How to play over the real board: no scrim (the board stays playable under it), the mark that rings what to tap
/// with the window dimmed lightly round it, and a card with the step, its words and "Skip" (the last step: "Got it").
/// </summary>
public static class HowToPlayPanel
{
    public static HowToPlayParts Build(GameObject canvas, TopBarParts top, PowerUpBarParts bottom)
    {
        var root = UiKit.Element(canvas, UiNames.HowToPlayPanel);
        root.Stretch();
        var mark = PointerMark.Build(root.GameObject, "Mark", dims: true);
        var card = UiKit.Panel(root.GameObject, "Card", UiKit.Card, 44f, 24f);
        var step = UiKit.Text(card.GameObject, "Step", "1", 34f, UiKit.InkSoft, bold: false, align: TextAlign.Right);
        var title = UiKit.Text(card.GameObject, "Title", "", 56f, align: TextAlign.Left);
        var body = UiKit.Text(card.GameObject, "Body", "", 42f, UiKit.InkSoft, bold: false, align: TextAlign.Left, wrap: true);
        var teaching = root.GameObject.AddComponent<HowToPlay>();
        var skip = UiKit.Button(card.GameObject, UiNames.HowToPlaySkip, Texts.Of("HowTo.Skip"), teaching.Skip, primary: false, fontSize: 44f);
        var done = UiKit.Button(card.GameObject, UiNames.HowToPlayDone, Texts.Of("HowTo.Done"), teaching.Done, fontSize: 48f);
        teaching.mark = mark.Mark;
        teaching.card = card;
        teaching.stepText = step;
        teaching.title = title;
        teaching.body = body;
        teaching.skip = skip;
        teaching.done = done;
        teaching.topBar = top.Root;
        teaching.bottomBar = bottom.Root;
        teaching.clock = top.Clock.Root.GetComponent<UiElement>();
        teaching.targets = top.Targets.GameObject.GetComponent<UiElement>();
        root.GameObject.SetActive(false);
        return new HowToPlayParts(root.GameObject, card, step, title, body, skip, done, mark, teaching);
    }
}
