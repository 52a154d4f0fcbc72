using System.Numerics;
using Threefold.Engine.Rendering;
using Threefold.Engine.Scenes;
using Threefold.Engine.UI;

namespace Threefold.Game.Shell.Panels;

public sealed record ConnectionAlertParts(GameObject Root, UiImage Card, UiText Title, UiText Body);

/// <summary>
/// The offline card: a card on its own scrim over every panel while the network cannot be reached. Like every panel
/// it dims what lies under it and takes every press, so nothing of the level can be started, tapped or used; the
/// level's clock and the loss card's gauge wait behind it, and the level goes on where it was once the network is back.
/// </summary>
public static class ConnectionAlert
{
    public static ConnectionAlertParts Build(GameObject canvas)
    {
        var topCentre = new Vector2(0.5f, 1f);
        var card = UiKit.CardPanel(canvas, UiNames.ConnectionAlert, new Vector2(820, 360), out var root);
        var band = UiKit.Panel(card.GameObject, "Band", new Color(0.93f, 0.36f, 0.30f), 48f, 0f);
        band.RaycastTarget = false;
        band.Place(topCentre, Vector2.Zero, new Vector2(820, 24), topCentre);
        var title = UiKit.Text(card.GameObject, "Title", "No connection", 72f);
        title.Place(topCentre, new Vector2(0, -60), new Vector2(760, 100), topCentre);
        var body = UiKit.Text(card.GameObject, "Body", "The game waits until this computer is back online.", 42f, UiKit.InkSoft, bold: false, wrap: true);
        body.Place(topCentre, new Vector2(0, -170), new Vector2(740, 140), topCentre);
        return new ConnectionAlertParts(root, card, title, body);
    }
}
