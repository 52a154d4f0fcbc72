using System.Numerics;
using Threefold.Engine.Rendering;
using Threefold.Engine.Scenes;
using Threefold.Engine.UI;
using Threefold.Game.Content;
using Threefold.Game.Economy;

namespace Threefold.Game.Shell.Panels;

public sealed record CoinBarParts(UiElement Root, UiImage Badge, UiText Balance, UiButton Shop, CoinsManager Coins);

/// <summary>
/// The coin balance with the "+" that opens the shop, at the top right. It sits on the notice canvas so the coin
/// pile can be seen landing on it over any panel.
/// </summary>
public static class CoinBar
{
    public const float BadgeWidth = 300f;
    public const float CoinSize = 100f;
    public const float ShopSize = 78f;
    private const float Gap = 6f;

    public static CoinBarParts Build(GameObject notices, Action openShop)
    {
        var topCentre = new Vector2(0.5f, 1f);
        var topRight = new Vector2(1f, 1f);
        var midLeft = new Vector2(0f, 0.5f);
        var midRight = new Vector2(1f, 0.5f);
        var bar = UiKit.Element(notices, UiNames.CoinBar);
        bar.Place(topCentre, new Vector2(0, -18), new Vector2(1040, 140), topCentre);
        var badge = UiKit.Panel(bar.GameObject, "CoinBadge", UiKit.CardTint, 46f, 6f);
        badge.Place(topRight, new Vector2(-22, -22), new Vector2(BadgeWidth, 96), topRight);
        const float coinLeft = -14f;
        UiKit.Icon(badge.GameObject, "CoinIcon", UiIcons.Coin).Place(midLeft, new Vector2(coinLeft, 0), new Vector2(CoinSize, CoinSize), midLeft);
        const float shopRight = -8f;
        var shop = UiKit.IconButton(badge.GameObject, UiNames.ShopButton, UiIcons.Plus, openShop, UiKit.Good);
        shop.Place(midRight, new Vector2(shopRight, 0), new Vector2(ShopSize, ShopSize), midRight);
        // The number has the room between the coin and the "+", and shrinks to fit it when it is long.
        var left = coinLeft + CoinSize + Gap;
        var right = BadgeWidth + shopRight - ShopSize - Gap;
        var balance = UiKit.Text(badge.GameObject, UiNames.CoinText, "0", 50f, align: TextAlign.Center);
        balance.Place(midLeft, new Vector2(left, 0), new Vector2(right - left, 80), midLeft);
        var coins = bar.GameObject.AddComponent<CoinsManager>();
        coins.collectedMoneyText = balance;
        // Written in the language's figures: a change of language groups the digits anew.
        balance.Show(() => NumberText.Figures(coins.ShownMoney));
        return new CoinBarParts(bar, badge, balance, shop, coins);
    }
}
