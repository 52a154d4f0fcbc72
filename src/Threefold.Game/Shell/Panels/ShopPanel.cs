/*
 * Builds the shop card once from the power-up table and returns its parts. Build puts a ShopItem
 * on the panel's root, gives it the prices, then adds a row per power-up whose buy button calls
 * back into that ShopItem with the power-up's index. The coin ad button goes to the same
 * component, while Close only deactivates the root, so the built objects stay in place.
 */
using System.Numerics;
using Threefold.Engine.Rendering;
using Threefold.Engine.Scenes;
using Threefold.Engine.UI;
using Threefold.Game.Economy;
using Threefold.Game.Play;
using Threefold.Game.Text;

namespace Threefold.Game.Shell.Panels;

/// <summary>The shop; row i buys three of power-up i.</summary>
public sealed record ShopPanelParts(GameObject Root, UiImage Card, ShopItem Shop, IReadOnlyList<PriceButtonParts> Rows, UiButton CoinAd, UiButton Close) : IFocusPanel
{
    /// <summary>The first row the balance pays for, else the coins for a video.</summary>
    public IReadOnlyList<UiButton> Main
    {
        // Makes a new list on each read: the buy buttons in row order, then the coin ad, then
        // Close. No balance is checked here.
        get
        {
            var main = new List<UiButton>(Rows.Count + 2);
            foreach (var row in Rows) main.Add(row.Button);
            main.Add(CoinAd);
            main.Add(Close);
            return main;
        }
    }
}

/// <summary>The shop: a row per power-up of the table, coins for a video, and Close.</summary>
public static class ShopPanel
{
    private const float RowHeight = 180f;
    private const float RowGap = 20f;

    public static ShopPanelParts Build(GameObject canvas)
    {
        var topCentre = new Vector2(0.5f, 1f);
        var bottomCentre = new Vector2(0.5f, 0f);
        var midLeft = new Vector2(0f, 0.5f);
        var card = UiKit.CardPanel(canvas, UiNames.ShopPanel, new Vector2(900, 1280), out var root);
        var shop = root.AddComponent<ShopItem>();
        // Prices are set before the rows are built, because the loop below asks shop.PriceOf for
        // each row's figure.
        shop.magnetItemPrice = PowerUps.All[PowerUps.Magnet].Price;
        shop.undoItemPrice = PowerUps.All[PowerUps.Undo].Price;
        shop.shuffleItemPrice = PowerUps.All[PowerUps.Shuffle].Price;
        shop.freezeItemPrice = PowerUps.All[PowerUps.Freeze].Price;
        UiKit.Text(card.GameObject, "Title", Texts.Of("Shop.Title"), 84f).Place(topCentre, new Vector2(0, -50), new Vector2(600, 110), topCentre);

        // The rows are a list: each is as wide as the list and 180 high, whatever the card's width.
        var count = PowerUps.Count;
        var list = UiKit.RowList(card.GameObject, RowHeight, RowGap);
        // Four rows take 4 * 180 + 3 * 20 = 780, so the list ends 950 below the card's top, just
        // where the coin ad begins (1280 - 210 - 120). A fifth row would run over it unless the
        // card grows too.
        list.Place(topCentre, new Vector2(0, -170), new Vector2(840, count * RowHeight + (count - 1) * RowGap), topCentre);
        var rows = new List<PriceButtonParts>(count);
        foreach (var powerUp in PowerUps.All)
        {
            // The table's own index ties together the names, price and purchase, but rows fill in
            // table order, so Rows[i] matches power-up i only while the table is sorted by index.
            var index = powerUp.Index;
            var row = UiKit.Panel(list.GameObject, "Row" + index, UiKit.CardTint, 36f, 0f);
            row.SizeDelta = new Vector2(820, RowHeight);
            UiKit.Icon(row.GameObject, "Icon", powerUp.Picture).Place(midLeft, new Vector2(20, 0), new Vector2(140, 140), midLeft);
            UiKit.Text(row.GameObject, "Name", () => Texts.Format("Shop.Pack", powerUp.Title, GameRules.PackSize), 48f, align: TextAlign.Left)
                .Place(midLeft, new Vector2(180, 0), new Vector2(320, 80), midLeft);
            var buy = PriceButtonParts.Build(row.GameObject, UiNames.BuyButton(index), shop.PriceOf(index), () => shop.ClickBuy(index), 46f, 76f);
            buy.Button.Place(new Vector2(1f, 0.5f), new Vector2(-20, 0), new Vector2(250, 120), new Vector2(1f, 0.5f));
            rows.Add(buy);
        }
        var coinAd = UiKit.Button(card.GameObject, UiNames.CoinAdButton, () => Texts.Count("Shop.CoinAd", GameRules.AdCoins), shop.ClickCoinAd, primary: false, fontSize: 40f);
        coinAd.Place(bottomCentre, new Vector2(0, 210), new Vector2(700, 120), bottomCentre);
        var close = UiKit.CloseButton(card.GameObject, UiNames.CloseButton, () => root.SetActive(false));
        return new ShopPanelParts(root, card, shop, rows, coinAd, close);
    }
}
