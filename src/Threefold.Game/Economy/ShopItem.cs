using Threefold.Engine.Scenes;
using Threefold.Game.Ads;
using Threefold.Game.Play;
using Threefold.Game.Progress;

namespace Threefold.Game.Economy;

/// <summary>The shop panel's buttons: three of an in-game item for a fixed coin price, and coins for an ad.</summary>
public sealed class ShopItem : Component
{
    public int magnetItemPrice = 150;
    public int undoItemPrice = 30;
    public int shuffleItemPrice = 50;
    public int freezeItemPrice = 100;

    public void ClickCoinAd()
    {
        if (ADMob.Instance is not { } ads) return;
        ads.IsGainResources = true;
        ads.ShowRewardedAd(0);
    }

    public void ClickBuyMagnet() => Buy(IngameItem.Magnet, magnetItemPrice);

    public void ClickBuyUndo() => Buy(IngameItem.Undo, undoItemPrice);

    public void ClickBuyShuffle() => Buy(IngameItem.Shuffle, shuffleItemPrice);

    public void ClickBuyFreeze() => Buy(IngameItem.Freeze, freezeItemPrice);

    public int PriceOf(int itemIndex) => itemIndex switch
    {
        IngameItem.Magnet => magnetItemPrice,
        IngameItem.Undo => undoItemPrice,
        IngameItem.Shuffle => shuffleItemPrice,
        IngameItem.Freeze => freezeItemPrice,
        _ => throw new ArgumentOutOfRangeException(nameof(itemIndex)),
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
