using System.Numerics;
using Threefold.Engine.Rendering;
using Threefold.Engine.Scenes;
using Threefold.Engine.UI;
using Threefold.Game.Content;
using Threefold.Game.Play;
using Threefold.Game.Text;

namespace Threefold.Game.Shell.Panels;

public sealed record SpecialPanelParts(GameObject Root, UiImage Card, UiText Title, UiImage Illustration, UiButton Play, UiImage AdMark, UiButton Skip) : IFocusPanel
{
    public IReadOnlyList<UiButton> Main => [Play, Skip];
}

/// <summary>
/// The offer after a win of the level before a special stage: the stage's picture (the next level's), "Play" for a
/// rewarded ad and "Skip", which goes on past the stage and leaves it locked.
/// </summary>
public static class SpecialPanel
{
    /// <summary>The special stages' gold, on the card and around the board.</summary>
    public static readonly Color Gold = new(0.96f, 0.74f, 0.20f);
    public static readonly Color GoldDark = new(0.62f, 0.40f, 0.06f);

    private static readonly Vector2 TopCentre = new(0.5f, 1f);
    private static readonly Vector2 BottomCentre = new(0.5f, 0f);
    private static readonly Vector2 MidLeft = new(0f, 0.5f);

    public static SpecialPanelParts Build(GameObject canvas, GameManager gm)
    {
        var card = UiKit.CardPanel(canvas, UiNames.SpecialPanel, new Vector2(860, 1370), out var root);
        card.OutlineWidth = 10f;
        card.OutlineColor = Gold;
        UiKit.Icon(card.GameObject, "Star", UiIcons.Star).Place(TopCentre, new Vector2(0, 90), new Vector2(200, 200), TopCentre);
        var title = UiKit.Text(card.GameObject, "Title", Texts.Of("Special.Title"), 84f, GoldDark);
        title.Place(TopCentre, new Vector2(0, -120), new Vector2(780, 110), TopCentre);
        UiKit.Text(card.GameObject, "Body", Texts.Of("Special.Body"), 44f, UiKit.InkSoft, bold: false)
            .Place(TopCentre, new Vector2(0, -240), new Vector2(780, 80), TopCentre);
        var frame = UiKit.Panel(card.GameObject, "Frame", Gold, 20f, 12f);
        frame.Place(TopCentre, new Vector2(0, -344), new Vector2(424, 624), TopCentre);
        var picture = UiKit.Icon(frame.GameObject, "Illustration", UiIcons.IllustrationPlaceholder);
        picture.Stretch(12, 12, 12, 12);

        // "Play" carries the ad mark: the stage costs one rewarded ad.
        var play = UiKit.Button(card.GameObject, UiNames.PlaySpecialButton, Texts.Of("Special.Play"), gm.RequestPlaySpecialAD, out var label, fontSize: 60f);
        play.Place(BottomCentre, new Vector2(0, 210), new Vector2(560, 150), BottomCentre);
        label.Stretch(150, 8, 16, 8);
        var mark = UiKit.Panel(play.GameObject, "AdMark", UiKit.OnAccent, 20f, 0f);
        mark.Place(MidLeft, new Vector2(28, 0), new Vector2(112, 84), MidLeft);
        mark.RaycastTarget = false;
        var markText = UiKit.Text(mark.GameObject, "Label", Texts.Of("Special.AdMark"), 44f, UiKit.AccentDark);
        markText.Stretch();

        var skip = UiKit.Button(card.GameObject, UiNames.SkipSpecialButton, Texts.Of("Special.Skip"), gm.SkipSpecialLv, primary: false, fontSize: 48f);
        skip.Place(BottomCentre, new Vector2(0, 60), new Vector2(560, 124), BottomCentre);
        return new SpecialPanelParts(root, card, title, picture, play, mark, skip);
    }
}
