/*
 * Builds the card in code: the public method picks the words and the press action, the private one
 * lays them out and returns the root, card and button for the caller to keep.
 */
using System.Numerics;
using Threefold.Engine.Scenes;
using Threefold.Engine.UI;
using Threefold.Game.Play;
using Threefold.Game.Text;

namespace Threefold.Game.Shell.Panels;

public sealed record OneButtonPanelParts(GameObject Root, UiImage Card, UiButton Next) : IFocusPanel
{
    public IReadOnlyList<UiButton> Main => [Next];
}

/// <summary>The small card that can follow a win: "coming soon" past the last level with a win card.</summary>
public static class AfterWinPanels
{
    /// <summary>
    /// The press is bound to this `gm` here, so a null one throws before anything is built.
    /// </summary>
    public static OneButtonPanelParts BuildComingSoon(GameObject canvas, GameManager gm) =>
        Build(canvas, UiNames.CommingSoonPanel, Texts.Of("ComingSoon.Title"), Texts.Of("ComingSoon.Next"), gm.CheckSpecial);

    private static OneButtonPanelParts Build(GameObject canvas, string name, Func<string> title, Func<string> button, Action onNext)
    {
        var card = UiKit.CardPanel(canvas, name, new Vector2(820, 560), out var root);
        UiKit.Text(card.GameObject, "Title", title, 80f).Place(new Vector2(0.5f, 1f), new Vector2(0, -80), new Vector2(740, 110), new Vector2(0.5f, 1f));
        var next = UiKit.Button(card.GameObject, UiNames.NextButton, button, onNext);
        // Measured up from the bottom edge: on the 560-high card the button starts 560 - 70 - 140
        // = 350 below the top, and the title ends at 80 + 110 = 190, leaving 160 between them.
        next.Place(new Vector2(0.5f, 0f), new Vector2(0, 70), new Vector2(520, 140), new Vector2(0.5f, 0f));
        return new OneButtonPanelParts(root, card, next);
    }
}
