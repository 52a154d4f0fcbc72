using System.Numerics;
using Threefold.Engine.Rendering;
using Threefold.Engine.Scenes;
using Threefold.Engine.UI;

namespace Threefold.Game.Shell.Panels;

public sealed record ConnectionAlertParts(GameObject Root, UiImage Card, UiText Title, UiText Body);

/// <summary>
/// The offline alert: a clear card over the board while the network cannot be reached. It takes no clicks, so the
/// bars and panels go on working; only the board ignores taps meanwhile.
/// </summary>
public static class ConnectionAlert
{
    public static ConnectionAlertParts Build(GameObject canvas)
    {
        var topCentre = new Vector2(0.5f, 1f);
        var card = UiKit.Panel(canvas, UiNames.ConnectionAlert, UiKit.Card.WithAlpha(0.97f), 48f, 24f);
        card.RaycastTarget = false;
        card.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 80), new Vector2(820, 360));
        var band = UiKit.Panel(card.GameObject, "Band", new Color(0.93f, 0.36f, 0.30f), 48f, 0f);
        band.RaycastTarget = false;
        band.Place(topCentre, Vector2.Zero, new Vector2(820, 24), topCentre);
        var title = UiKit.Text(card.GameObject, "Title", "No connection", 72f);
        title.Place(topCentre, new Vector2(0, -60), new Vector2(760, 100), topCentre);
        var body = UiKit.Text(card.GameObject, "Body", "The board waits until this computer is back online.", 42f, UiKit.InkSoft, bold: false, wrap: true);
        body.Place(topCentre, new Vector2(0, -170), new Vector2(740, 140), topCentre);
        card.GameObject.SetActive(false);
        return new ConnectionAlertParts(card.GameObject, card, title, body);
    }
}
