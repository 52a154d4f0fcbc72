using System.Numerics;
using Threefold.Engine.Scenes;
using Threefold.Engine.UI;
using Threefold.Game.Play;
using Threefold.Game.Text;

namespace Threefold.Game.Shell.Panels;

public sealed record TutorialCardParts(UiImage Card, UiButton Close);

/// <summary>The tutorial panel and its cards; card i belongs to power-up i. The undo card points at the tray's last item.</summary>
public sealed record TutorialPanelParts(GameObject Root, IReadOnlyList<TutorialCardParts> Cards, PointerMarkParts UndoPointer) : IFocusPanel
{
    /// <summary>The shown card's close button.</summary>
    public IReadOnlyList<UiButton> Main
    {
        get
        {
            var main = new UiButton[Cards.Count];
            for (var i = 0; i < main.Length; i++) main[i] = Cards[i].Close;
            return main;
        }
    }
}

/// <summary>
/// While the undo card is shown, rings the item its level put on the tray (the last one, the one undo sends back) and
/// says so, following it as it flies to its slot.
/// </summary>
public sealed class UndoPointer : Component
{
    /// <summary>World units from a tray item's middle to the ring round it.</summary>
    public const float ItemRadius = Board.BoardLayout.SlotWidth * 0.55f;
    public static readonly Func<string> Caption = Texts.Of("Tutorial.UndoPointer");

    public GameObject? undoCard;
    public PointerMark? mark;

    protected override void LateUpdate()
    {
        if (mark is null) return;
        var items = Board.PlatformManager.Instance?.items;
        if (undoCard is not { ActiveSelf: true } || items is not { Count: > 0 } || Host.MainCamera is not { } camera)
        {
            mark.Hide();
            return;
        }
        int w = Host.ScreenWidth, h = Host.ScreenHeight;
        var at = items[^1].Transform.Position;
        var centre = camera.WorldToScreenPoint(at, w, h);
        var edge = camera.WorldToScreenPoint(at + new Vector3(ItemRadius, 0f, 0f), w, h);
        mark.PointAt(centre, MathF.Max(8f, Vector2.Distance(centre, edge)), MarkSide.Above);
    }
}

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
            // The undo card stands higher, leaving room above the tray for the pointer at the item it sends back.
            card.Place(new Vector2(0.5f, 0.5f), powerUp.Index == PowerUps.Undo ? new Vector2(0, UndoCardRise) : Vector2.Zero, new Vector2(820, 760));
            UiKit.Text(card.GameObject, "Title", () => Texts.Format("Tutorial.Title", powerUp.Title), 76f).Place(topCentre, new Vector2(0, -60), new Vector2(740, 100), topCentre);
            UiKit.Icon(card.GameObject, "Icon", powerUp.Picture).Place(topCentre, new Vector2(0, -170), new Vector2(220, 220), topCentre);
            UiKit.Text(card.GameObject, "Body", () => Texts.Format("Tutorial.Body", powerUp.Explanation), 44f, UiKit.InkSoft, bold: false, wrap: true)
                .Place(topCentre, new Vector2(0, -410), new Vector2(720, 130), topCentre);
            var close = UiKit.Button(card.GameObject, UiNames.CloseButton, Texts.Of("Tutorial.Close"), gm.CloseItemTutorial);
            close.Place(bottomCentre, new Vector2(0, 60), new Vector2(460, 136), bottomCentre);
            card.GameObject.SetActive(false);
            cards.Add(new TutorialCardParts(card, close));
        }
        var pointer = PointerMark.Build(root.GameObject, UiNames.TutorialPointer, dims: false);
        pointer.Caption.Show(UndoPointer.Caption);
        var follow = root.GameObject.AddComponent<UndoPointer>();
        follow.undoCard = cards[PowerUps.Undo].Card.GameObject;
        follow.mark = pointer.Mark;
        // Its cards are shown one at a time before the panel itself: only the scrim's fade is the panel's own.
        UiKit.Grows(root, null);
        root.GameObject.SetActive(false);
        return new TutorialPanelParts(root.GameObject, cards, pointer);
    }

    /// <summary>Canvas units the undo card stands above the middle.</summary>
    public const float UndoCardRise = 230f;
}
