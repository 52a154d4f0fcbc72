using System.Numerics;
using Threefold.Engine.Scenes;
using Threefold.Engine.UI;
using Threefold.Game.Play;
using Threefold.Game.Text;

namespace Threefold.Game.Shell.Panels;

public sealed record TutorialCardParts(UiImage Card, UiButton Close);

/// <summary>The tutorial panel and its cards; card i belongs to power-up i.</summary>
public sealed record TutorialPanelParts(GameObject Root, IReadOnlyList<TutorialCardParts> Cards);

/// <summary>The first-use tutorial: one card per power-up of the table, shown on its unlock level.</summary>
public static class TutorialPanel
{
    public static TutorialPanelParts Build(GameObject canvas, GameManager gm)
    {
        var topCentre = new Vector2(0.5f, 1f);
        var bottomCentre = new Vector2(0.5f, 0f);
        var root = UiKit.Scrim(canvas, UiNames.ItemTutorialPanel);
        var area = UiKit.ClearArea(root.GameObject);
        var cards = new List<TutorialCardParts>(PowerUps.Count);
        foreach (var powerUp in PowerUps.All)
        {
            var card = UiKit.Panel(area, UiNames.Tutorial(powerUp.Index), UiKit.Card, 56f, 30f);
            card.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(820, 760));
            UiKit.Text(card.GameObject, "Title", () => Texts.Format("Tutorial.Title", powerUp.Title), 76f).Place(topCentre, new Vector2(0, -60), new Vector2(740, 100), topCentre);
            UiKit.Icon(card.GameObject, "Icon", powerUp.Picture).Place(topCentre, new Vector2(0, -170), new Vector2(220, 220), topCentre);
            UiKit.Text(card.GameObject, "Body", () => Texts.Format("Tutorial.Body", powerUp.Explanation), 44f, UiKit.InkSoft, bold: false, wrap: true)
                .Place(topCentre, new Vector2(0, -410), new Vector2(720, 130), topCentre);
            var close = UiKit.Button(card.GameObject, UiNames.CloseButton, Texts.Of("Tutorial.Close"), gm.CloseItemTutorial);
            close.Place(bottomCentre, new Vector2(0, 60), new Vector2(460, 136), bottomCentre);
            card.GameObject.SetActive(false);
            cards.Add(new TutorialCardParts(card, close));
        }
        // Its cards are shown one at a time before the panel itself: only the scrim's fade is the panel's own.
        UiKit.Grows(root, null);
        root.GameObject.SetActive(false);
        return new TutorialPanelParts(root.GameObject, cards);
    }
}
