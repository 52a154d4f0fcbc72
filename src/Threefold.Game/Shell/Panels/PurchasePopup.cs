/*
 * Builds the popup that offers a pack of a power-up for coins or for a video, and leaves it
 * hidden. Build puts a PurchaseItemPanel component on the scrim's root, copies each power-up's
 * picture and price into its lists, lays out the card, then hands the component the widgets. The
 * price starts at 0, the name and explanation start empty, and neither offer button gets a click
 * handler here, so those widget references must be set before the popup is shown.
 */
using System.Numerics;
using Threefold.Engine.Scenes;
using Threefold.Engine.UI;
using Threefold.Game.Content;
using Threefold.Game.Economy;
using Threefold.Game.Play;
using Threefold.Game.Text;

namespace Threefold.Game.Shell.Panels;

public sealed record PurchasePopupParts(
    GameObject Root,
    PurchaseItemPanel Panel,
    UiImage Card,
    UiImage Icon,
    PriceButtonParts Price,
    UiText Explain,
    UiButton Ad,
    UiText Name,
    UiButton Close) : IFocusPanel
{
    /// <summary>Three for coins.</summary>
    public IReadOnlyList<UiButton> Main => [Price.Button, Ad, Close];
}

/// <summary>The popup of an empty power-up: its picture, name and explanation, three for coins or three for a video.</summary>
public static class PurchasePopup
{
    public static PurchasePopupParts Build(GameObject canvas)
    {
        var topCentre = new Vector2(0.5f, 1f);
        var bottomCentre = new Vector2(0.5f, 0f);
        var centre = new Vector2(0.5f, 0.5f);
        var root = UiKit.Scrim(canvas, UiNames.PurchaseItemPanel);
        var popup = root.GameObject.AddComponent<PurchaseItemPanel>();
        // The two lists run in step: an index means the same power-up in both, in the order of
        // PowerUps.All, so add to both or to neither.
        foreach (var powerUp in PowerUps.All)
        {
            popup.itemIcon.Add(powerUp.Picture);
            popup.itemPrice.Add(powerUp.Price);
        }
        popup.FillTexts();

        var size = new Vector2(820, 1000);
        var card = UiKit.Panel(UiKit.ClearArea(root.GameObject), "Card", UiKit.Card, 56f, 30f);
        card.Place(centre, Vector2.Zero, size);
        UiKit.Grows(root, card);
        // A radius of 130 on a 260 square gives a circle. It spans 150 to 410 below the card's top
        // and the icon 170 to 390, so both centre on 280; move them together.
        var glow = UiKit.Panel(card.GameObject, "Glow", UiKit.CardTint, 130f, 0f);
        glow.Place(topCentre, new Vector2(0, -150), new Vector2(260, 260), topCentre);
        glow.RaycastTarget = false;
        var icon = UiKit.Icon(card.GameObject, "Icon", UiIcons.Magnet);
        icon.Place(topCentre, new Vector2(0, -170), new Vector2(220, 220), topCentre);
        var price = PriceButtonParts.Build(card.GameObject, UiNames.PriceButton, 0, null, 50f, 84f);
        price.Button.Place(bottomCentre, new Vector2(0, 250), new Vector2(560, 136), bottomCentre);
        // "× 3" with the price beside its coin: the price buys a pack.
        UiKit.Text(price.Button.GameObject, "Three", Texts.Of("Purchase.Pack", GameRules.PackSize), 50f, UiKit.OnAccent).Place(new Vector2(0f, 0.5f), new Vector2(24, 0), new Vector2(120, 100), new Vector2(0f, 0.5f));
        // PriceButtonParts.Build put the coin at 14 and the price at 110, where the pack label now
        // stands. The label spans 24 to 144, so the coin moves to 170 to 254 and the price to 262.
        // Coin is not null here, since that Build sets it.
        price.Coin!.Place(new Vector2(0f, 0.5f), new Vector2(170, 0), new Vector2(84, 84), new Vector2(0f, 0.5f));
        price.Price.Stretch(262, 8, 20, 8);
        price.Price.Align = Engine.Rendering.TextAlign.Left;
        var explain = UiKit.Text(card.GameObject, "Explain", "", 44f, UiKit.InkSoft, bold: false, wrap: true);
        explain.Place(topCentre, new Vector2(0, -420), new Vector2(720, 130), topCentre);
        var ad = UiKit.Button(card.GameObject, UiNames.AdButton, Texts.Of("Purchase.Ad", GameRules.PackSize), null, primary: false, fontSize: 40f);
        ad.Place(bottomCentre, new Vector2(0, 96), new Vector2(520, 120), bottomCentre);
        var name = UiKit.Text(card.GameObject, "Name", "", 76f);
        name.Place(topCentre, new Vector2(0, -30), new Vector2(540, 100), topCentre);
        var close = UiKit.CloseButton(card.GameObject, UiNames.CloseButton, () => root.GameObject.SetActive(false));
        root.GameObject.SetActive(false);

        popup.icon = icon;
        popup.priceButton = price;
        popup.explain = explain;
        popup.adButton = ad;
        popup.nameLabel = name;
        return new PurchasePopupParts(root.GameObject, popup, card, icon, price, explain, ad, name, close);
    }
}
