using Threefold.Engine.Scenes;
using Threefold.Game.Ads;
using Threefold.Game.Play;
using Threefold.Game.Progress;

namespace Threefold.Game.Economy;

/// <summary>The shop panel's buttons: a pack of an in-game item for a fixed coin price, and coins for an ad.</summary>
public sealed class ShopItem : Component
{
    public int magnetItemPrice = PowerUps.All[PowerUps.Magnet].Price;
    public int undoItemPrice = PowerUps.All[PowerUps.Undo].Price;
    public int shuffleItemPrice = PowerUps.All[PowerUps.Shuffle].Price;
    public int freezeItemPrice = PowerUps.All[PowerUps.Freeze].Price;

    public void ClickCoinAd()
    {
        if (ADMob.Instance is not { } ads) return;
        ads.IsGainResources = true;
        ads.ShowRewardedAd(0);
    }

    public void ClickBuyMagnet() => ClickBuy(PowerUps.Magnet);

    public void ClickBuyUndo() => ClickBuy(PowerUps.Undo);

    public void ClickBuyShuffle() => ClickBuy(PowerUps.Shuffle);

    public void ClickBuyFreeze() => ClickBuy(PowerUps.Freeze);

    /// <summary>The buy button of the shop row of item <paramref name="itemIndex"/>.</summary>
    public void ClickBuy(int itemIndex)
    {
        if (PowerUps.At(itemIndex) is null) return;
        Buy(itemIndex, PriceOf(itemIndex));
    }

    public int PriceOf(int itemIndex) => itemIndex switch
    {
        PowerUps.Magnet => magnetItemPrice,
        PowerUps.Undo => undoItemPrice,
        PowerUps.Shuffle => shuffleItemPrice,
        PowerUps.Freeze => freezeItemPrice,
        // A power-up without a price field of its own costs what the table says.
        _ => PowerUps.At(itemIndex)?.Price ?? throw new ArgumentOutOfRangeException(nameof(itemIndex)),
    };

    private static void Buy(int itemIndex, int price)
    {
        if (CoinsManager.Instance is not { } coins || DataManager.Instance is not { } data) return;
        if (!coins.TryPay(price)) return;
        data.BuyIngameItem(itemIndex);
        UIManager.Instance?.UpdateShowItems();
        GameManager.Instance?.ingameItem?.SetItemBtns();
    }
}
