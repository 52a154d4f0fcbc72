using System.Numerics;
using Threefold.Engine.Rendering;
using Threefold.Engine.Scenes;
using Threefold.Engine.UI;
using Threefold.Game.Text;

namespace Threefold.Game.Shell.Panels;

public sealed record ConnectionAlertParts(GameObject Root, UiImage Card, UiText Title, UiText Body);

/// <summary>
/// The offline card: a card on its own scrim over every panel while the network cannot be reached. Like every panel
/// it dims what lies under it and takes every press, so nothing of the level can be started, tapped or used; the
/// level's clock and the loss card's gauge wait behind it, and the level goes on where it was once the network is back.
/// </summary>
public static class ConnectionAlert
{
    /// <summary>Wider than every other card, so that it plainly lies on top of whichever panel it covers.</summary>
    public const float Width = 940f;

    public static ConnectionAlertParts Build(GameObject canvas)
    {
        var topCentre = new Vector2(0.5f, 1f);
        var card = UiKit.CardPanel(canvas, UiNames.ConnectionAlert, new Vector2(Width, 400), out var root);
        var band = UiKit.Panel(card.GameObject, "Band", new Color(0.93f, 0.36f, 0.30f), 48f, 0f);
        band.RaycastTarget = false;
        band.Place(topCentre, Vector2.Zero, new Vector2(Width, 28), topCentre);
        var title = UiKit.Text(card.GameObject, "Title", Texts.Of("Connection.Title"), 72f);
        title.Place(topCentre, new Vector2(0, -70), new Vector2(Width - 80, 100), topCentre);
        var body = UiKit.Text(card.GameObject, "Body", Texts.Of("Connection.Body"), 44f, UiKit.InkSoft, bold: false, wrap: true);
        body.Place(topCentre, new Vector2(0, -190), new Vector2(Width - 120, 150), topCentre);
        return new ConnectionAlertParts(root, card, title, body);
    }
}
