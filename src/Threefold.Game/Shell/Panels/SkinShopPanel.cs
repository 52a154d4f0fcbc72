using System.Globalization;
using System.Numerics;
using Threefold.Engine.Rendering;
using Threefold.Engine.Scenes;
using Threefold.Engine.UI;
using Threefold.Game.Economy;
using Threefold.Game.Text;

namespace Threefold.Game.Shell.Panels;

/// <summary>One skin's row: its root (named with the skin number), the selected mark, select and buy buttons, picture and name.</summary>
public sealed record SkinRowParts(GameObject Root, UiImage Mark, UiButton Select, PriceButtonParts Buy, UiImage Picture, UiText Name);

public sealed record SkinShopParts(GameObject Root, UiImage Card, ShopManager Shop, IReadOnlyList<SkinRowParts> Rows, UiButton Close) : IFocusPanel
{
    /// <summary>The first row: its "Use" or its price, whichever it shows.</summary>
    public IReadOnlyList<UiButton> Main => Rows.Count > 0 ? [Rows[0].Select, Rows[0].Buy.Button, Close] : [Close];
}

/// <summary>The skin shop: a row per skin of the table, with its picture, its name, and buy or select.</summary>
public static class SkinShopPanel
{
    private const float RowHeight = 176f;
    private const float RowGap = 14f;

    public static SkinShopParts Build(GameObject canvas, ToastAnimation toast, CoinsManager coins)
    {
        var topCentre = new Vector2(0.5f, 1f);
        var midLeft = new Vector2(0f, 0.5f);
        var midRight = new Vector2(1f, 0.5f);
        var count = Skins.Count;
        var listHeight = count * RowHeight + (count - 1) * RowGap;
        var card = UiKit.CardPanel(canvas, UiNames.SkinShopPanel, new Vector2(900, listHeight + 250), out var root);
        var shop = root.AddComponent<ShopManager>();
        shop.toast = toast;
        shop.coinsManager = coins;
        UiKit.Text(card.GameObject, "Title", Texts.Of("Skins.Title"), 84f).Place(topCentre, new Vector2(0, -46), new Vector2(600, 110), topCentre);

        var list = UiKit.RowList(card.GameObject, RowHeight, RowGap);
        list.Place(topCentre, new Vector2(0, -180), new Vector2(840, listHeight), topCentre);

        var rows = new List<SkinRowParts>(count);
        foreach (var skin in Skins.All)
        {
            var number = skin.Index;
            var row = UiKit.Panel(list.GameObject, number.ToString(CultureInfo.InvariantCulture), UiKit.CardTint, 36f, 0f);
            row.SizeDelta = new Vector2(820, RowHeight);

            // The selected mark, the select button and the buy button share the right end; the buy button lies on
            // top, so a bought skin (its buy button gone) shows its select button there.
            var mark = UiKit.Panel(row.GameObject, UiNames.SkinSelectedMark(number), UiKit.Good, UiKit.ButtonRadius, 0f);
            mark.Place(midRight, new Vector2(-20, 0), new Vector2(250, 116), midRight);
            mark.RaycastTarget = false;
            UiKit.Text(mark.GameObject, "Label", Texts.Of("Skins.InUse"), 46f, UiKit.OnAccent).Stretch(12, 8, 12, 8);
            mark.GameObject.SetActive(false);
            var select = UiKit.Button(row.GameObject, UiNames.SkinSelectButton(number), Texts.Of("Skins.Use"), () => shop.Select(number), primary: false, fontSize: 48f);
            select.Place(midRight, new Vector2(-20, 0), new Vector2(250, 116), midRight);
            var buy = PriceButtonParts.Build(row.GameObject, UiNames.SkinBuyButton(number), skin.Price, () => shop.Purchase(number), 46f, 70f);
            buy.Button.Place(midRight, new Vector2(-20, 0), new Vector2(250, 116), midRight);

            var picture = UiKit.Icon(row.GameObject, "Picture", null);
            picture.Place(midLeft, new Vector2(16, 0), new Vector2(200, 150), midLeft);
            picture.CornerRadius = 22f;
            var name = UiKit.Text(row.GameObject, "Name", Texts.Of("Skin." + skin.Name), 52f, align: TextAlign.Left);
            name.Place(midLeft, new Vector2(240, 0), new Vector2(300, 80), midLeft);

            shop.prices.Add(skin.Price);
            shop.buttons.Add(row.GameObject);
            shop.selectedImg.Add(mark.GameObject);
            shop.selectButtons.Add(select.GameObject);
            shop.buyButtons.Add(buy.Button.GameObject);
            shop.priceLabels.Add(buy.Price);
            shop.pictures.Add(picture);
            shop.buyFaces.Add(buy);
            rows.Add(new SkinRowParts(row.GameObject, mark, select, buy, picture, name));
        }
        var close = UiKit.CloseButton(card.GameObject, UiNames.CloseButton, () => root.SetActive(false));
        return new SkinShopParts(root, card, shop, rows, close);
    }
}
