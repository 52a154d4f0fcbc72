using System.Globalization;
using System.Numerics;
using Threefold.Engine.Scenes;
using Threefold.Engine.UI;
using Threefold.Game.Content;
using Threefold.Game.Play;

namespace Threefold.Game.Shell.Panels;

public sealed record RetryPanelParts(GameObject Root, UiImage Card, GameObject PlatformReason, GameObject TimeReason, UiButton Reload, PriceButtonParts Skip);

/// <summary>The loss card: why the level was lost (the platform or the clock), "Try again", and skipping for coins.</summary>
public static class RetryPanel
{
    public static RetryPanelParts Build(GameObject canvas, GameManager gm)
    {
        var topCentre = new Vector2(0.5f, 1f);
        var bottomCentre = new Vector2(0.5f, 0f);
        var card = UiKit.CardPanel(canvas, UiNames.RetryPanel, new Vector2(840, 800), out var root);
        UiKit.Icon(card.GameObject, "RetryIcon", UiIcons.Retry).Place(topCentre, new Vector2(0, 80), new Vector2(180, 180), topCentre);
        UiKit.Text(card.GameObject, "Title", "Level failed", 84f).Place(topCentre, new Vector2(0, -110), new Vector2(760, 110), topCentre);

        // Which of the two reasons shows is set by whoever ended the level.
        var full = UiKit.Text(card.GameObject, "PlatformBtn", "The tray is full.", 46f, UiKit.InkSoft, bold: false);
        full.Place(topCentre, new Vector2(0, -240), new Vector2(740, 70), topCentre);
        full.GameObject.SetActive(false);
        var time = UiKit.Text(card.GameObject, "TimeBtn", "Time is up.", 46f, UiKit.InkSoft, bold: false);
        time.Place(topCentre, new Vector2(0, -310), new Vector2(740, 70), topCentre);
        time.GameObject.SetActive(false);

        var reload = UiKit.Button(card.GameObject, UiNames.ReloadButton, "Try again", gm.Reload, fontSize: 58f);
        reload.Place(bottomCentre, new Vector2(0, 230), new Vector2(560, 150), bottomCentre);

        // "Skip level" with its price at the right: pressable when short too, so the toast can say why.
        var skip = UiKit.Button(card.GameObject, UiNames.SkipButton, "Skip level", gm.SkipLevel, out var label, primary: false, fontSize: 44f);
        skip.Place(bottomCentre, new Vector2(0, 70), new Vector2(560, 124), bottomCentre);
        label.Stretch(16, 8, 150, 8);
        var price = UiKit.Element(skip.GameObject, "Price");
        price.Place(new Vector2(1f, 0.5f), new Vector2(-20, 0), new Vector2(150, 70), new Vector2(1f, 0.5f));
        UiKit.Icon(price.GameObject, "Coin", UiIcons.Coin).Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(62, 62), new Vector2(0f, 0.5f));
        var amount = UiKit.Text(price.GameObject, "Amount", GameManager.SkipPrice.ToString(CultureInfo.InvariantCulture), 40f, UiKit.OnAccent);
        amount.Place(new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(86, 60), new Vector2(1f, 0.5f));
        return new RetryPanelParts(root, card, full.GameObject, time.GameObject, reload, new PriceButtonParts(skip, amount, skip.Color));
    }
}
