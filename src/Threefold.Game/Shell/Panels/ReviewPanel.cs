/*
 * Builds a card that asks for a review, with a rate button and a close button that both hide its
 * root. Build makes no level check, so when the card appears is up to the code that holds the
 * returned root.
 */
using System.Numerics;
using Threefold.Engine.Scenes;
using Threefold.Engine.UI;
using Threefold.Game.Services;
using Threefold.Game.Text;

namespace Threefold.Game.Shell.Panels;

public sealed record ReviewPanelParts(GameObject Root, UiImage Card, UiButton Rate, UiButton Close) : IFocusPanel
{
    /// <summary>
    /// Rate leads here, unlike the reset question, where the answer that changes nothing comes
    /// first.
    /// </summary>
    public IReadOnlyList<UiButton> Main => [Rate, Close];
}

/// <summary>The review offer shown once, on the first start of level 4. "Rate" asks for the review (on a desktop: the store page).</summary>
public static class ReviewPanel
{
    public static ReviewPanelParts Build(GameObject canvas)
    {
        var topCentre = new Vector2(0.5f, 1f);
        var bottomCentre = new Vector2(0.5f, 0f);
        var card = UiKit.CardPanel(canvas, UiNames.ReviewPanel, new Vector2(820, 600), out var root);
        UiKit.Text(card.GameObject, "Title", Texts.Of("Review.Title"), 72f).Place(topCentre, new Vector2(0, -70), new Vector2(540, 100), topCentre);
        UiKit.Text(card.GameObject, "Body", Texts.Of("Review.Body"), 42f, UiKit.InkSoft, bold: false)
            .Place(topCentre, new Vector2(0, -190), new Vector2(720, 80), topCentre);
        var hide = () => root.SetActive(false);
        var rate = UiKit.Button(card.GameObject, UiNames.RateButton, Texts.Of("Review.Rate"), () =>
        {
            // Hiding comes first and does not depend on the review call, so the card still closes
            // when there is no GooglePlayManager instance and the call is skipped.
            root.SetActive(false);
            GooglePlayManager.Instance?.LaunchReview();
        });
        rate.Place(bottomCentre, new Vector2(0, 70), new Vector2(460, 136), bottomCentre);
        var close = UiKit.CloseButton(card.GameObject, UiNames.CloseButton, hide);
        return new ReviewPanelParts(root, card, rate, close);
    }
}
