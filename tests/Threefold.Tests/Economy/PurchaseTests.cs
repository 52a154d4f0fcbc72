/*
 * Boots the game with a chosen balance and item counts, clicks its buttons by name, and checks
 * what a purchase does to coins, counts, labels and panels. There are two ways to buy: the shop,
 * and the popup an item button opens when that item has run out. The popup can also ask for a
 * rewarded ad instead of coins. Item numbers double as indices into the counts, the price table
 * and the button names, as in BuyButton1 for Undo.
 */
using Threefold.Engine.UI;
using Threefold.Game.Economy;
using Threefold.Game.Play;
using Threefold.Game.Shell;
using Threefold.Tests.Support;
using Threefold.Game.Audio;

namespace Threefold.Tests.Economy;

/// <summary>Buying power-ups with coins in the shop and in the purchase popup, and with an ad in the popup.</summary>
public class PurchaseTests
{
    /// <summary>
    /// Unless a test gives its own counts, it starts with three of each item, so one purchase shows
    /// as 6.
    /// </summary>
    private static GameHarness BootWith(int coins, int[]? counts = null) =>
        GameHarness.Boot(FlowHarness.TwoTargets, runRandom: false, db: FlowHarness.AtLevel(10, counts ?? [3, 3, 3, 3], coins), settle: false);

    /// <summary>
    /// The cases sit on either side of a price: 149 coins buy no Magnet and stay 149, while 150 buy
    /// three and leave 0. Undo at 31 leaves 1, so the price is taken rather than the whole balance.
    /// </summary>
    [Theory]
    [InlineData(IngameItem.Magnet, 149, 149, 3)]
    [InlineData(IngameItem.Magnet, 150, 0, 6)]
    [InlineData(IngameItem.Undo, 29, 29, 3)]
    [InlineData(IngameItem.Undo, 31, 1, 6)]
    [InlineData(IngameItem.Shuffle, 50, 0, 6)]
    [InlineData(IngameItem.Freeze, 99, 99, 3)]
    [InlineData(IngameItem.Freeze, 100, 0, 6)]
    public void A_shop_button_buys_three_only_when_the_balance_covers_its_price(int item, int coins, int coinsAfter, int countAfter)
    {
        using var game = BootWith(coins);
        game.ClickButton("ShopButton");
        Assert.True(game.Game.shopPanel.IsShown());
        Assert.Equal(PowerUps.Prices[item], game.Game.shopPanel!.GetComponent<ShopItem>()!.PriceOf(item));

        game.ClickButton("BuyButton" + item);

        // The balance is checked in three places, the live count, the saved preference and the
        // label, because a purchase has to update them all.
        Assert.Equal(coinsAfter, game.Coins().collectedMoney);
        Assert.Equal(coinsAfter, game.Prefs.GetInt(CoinsManager.MoneyKey));
        Assert.Equal(coinsAfter.ToString(), game.Coins().collectedMoneyText!.Text);
        Assert.Equal(countAfter, game.Data().GetIngameItemCount(item));
        Assert.Equal(countAfter.ToString(), game.ItemFaces(item).unlocked.GetComponentInChildren<UiText>()!.Text);
        Assert.True(game.Game.shopPanel.IsShown(), "buying leaves the shop open");
        Assert.DoesNotContain(game.Audio.Played, n => n is "Buy" or "Coins");
    }

    [Fact]
    public void After_a_purchase_the_shop_marks_what_the_rest_of_the_balance_cannot_buy()
    {
        using var game = BootWith(180);
        game.ClickButton("ShopButton");
        game.ClickButton("BuyButton1");
        // Undo costs 30, so 180 leaves 150, exactly the price of the Magnet: a balance equal to
        // the price must still count as affordable.
        Assert.Equal(150, game.Coins().collectedMoney);

        var buttons = UIManager.Instance!.shopitemBtns;
        for (var i = 0; i < IngameItem.Count; i++)
        {
            var affordable = 150 >= PowerUps.Prices[i];
            Assert.Equal(affordable, buttons[i].Interactable);
            // The price label is found by position, as the button's second child, so reordering
            // the children breaks this lookup.
            Assert.Equal(affordable ? UIManager.Affordable : UIManager.TooDear, buttons[i].Transform.GetChild(1).GameObject.GetComponent<UiText>()!.Color);
        }

        game.ClickButton("BuyButton0");
        Assert.Equal(0, game.Coins().collectedMoney);
        Assert.All(buttons, b => Assert.False(b.Interactable));
        // With no coins left the click must change nothing: Undo stays at 6, the 3 it started with
        // plus the 3 bought above.
        game.ClickButton("BuyButton1");
        Assert.Equal(6, game.Data().GetIngameItemCount(IngameItem.Undo));
    }

    /// <summary>
    /// Starting from none, a paid purchase ends at 3. When the balance falls short, the count stays
    /// 0, no coins are taken and the shop opens instead.
    /// </summary>
    [Theory]
    [InlineData(IngameItem.Magnet, 150, 0, 3, false)]
    [InlineData(IngameItem.Magnet, 149, 149, 0, true)]
    [InlineData(IngameItem.Shuffle, 51, 1, 3, false)]
    [InlineData(IngameItem.Freeze, 0, 0, 0, true)]
    public void The_popups_price_button_pays_or_opens_the_shop(int item, int coins, int coinsAfter, int countAfter, bool shopOpens)
    {
        int[] counts = [3, 3, 3, 3];
        // The item has to be at zero for its button to bring up the purchase popup.
        counts[item] = 0;
        using var game = BootWith(coins, counts);
        game.ClickButton("ItemButton" + item);
        Assert.True(game.Game.purchaseItemPanel.IsShown());
        Assert.Equal(PowerUps.Prices[item].ToString(), game.FindButton("PriceButton")!.GameObject.GetComponentInChildren<UiText>()!.Text);

        game.ClickButton("PriceButton");

        Assert.Equal(coinsAfter, game.Coins().collectedMoney);
        Assert.Equal(countAfter, game.Data().GetIngameItemCount(item));
        Assert.Equal(shopOpens, game.Game.shopPanel.IsShown());
        Assert.True(game.Game.purchaseItemPanel.IsShown(), "paying does not close the popup");
        Assert.True(AudioManager.Instance!.GameObject.ActiveSelf, "the sound manager stays on");
        if (shopOpens)
        {
            // The shop opened from the popup is the one the player sees and can use.
            game.SetBalance(1000);
            // A balance of 1000 covers any of the prices, so this click fails only if the shop
            // opened from the popup cannot be used.
            game.ClickButton("BuyButton" + item);
            Assert.Equal(3, game.Data().GetIngameItemCount(item));
        }
    }

    [Fact]
    public void The_popup_buys_the_item_it_was_opened_for_last()
    {
        // Shuffle and Freeze both start at zero, so either button can open the popup, and the
        // second opening has to replace the item left by the first.
        using var game = BootWith(1000, [3, 3, 0, 0]);
        game.ClickButton("ItemButton2");
        game.ClickButton("CloseButton");
        Assert.False(game.Game.purchaseItemPanel.IsShown());
        game.ClickButton("ItemButton3");
        Assert.Equal(IngameItem.Freeze, game.Popup().ShownItem);
        Assert.Equal(PowerUps.Names[IngameItem.Freeze], game.Game.purchaseItemPanel!.Transform.GetChild(2).GameObject.GetComponent<UiText>()!.Text);

        game.ClickButton("PriceButton");
        // Only Freeze gains three; Shuffle, for which the popup was opened first, stays at 0.
        Assert.Equal([3, 3, 0, 3], game.Data().ingameItemList);
        Assert.Equal(1000 - PowerUps.Prices[IngameItem.Freeze], game.Coins().collectedMoney);

        var ads = Threefold.Game.Ads.ADMob.Instance!;
        game.ClickButton("AdButton");
        // The flags record which item the ad is to reward, so the one from the earlier opening
        // must not be set.
        Assert.True(ads.IsItemFreeze);
        Assert.False(ads.IsItemShuffle);
        Assert.Equal(1, ads.rewardedRequests);
        // The popup has been opened twice by now. If each opening added a listener without
        // removing the last, one click would buy or request more than once.
        Assert.Equal(1, game.FindButton("PriceButton")!.ListenerCount);
        Assert.Equal(1, game.FindButton("AdButton")!.ListenerCount);
    }

    [Fact]
    public void The_ad_path_adds_three_without_paying_and_an_unknown_item_asks_for_no_ad()
    {
        using var game = BootWith(40, [3, 0, 3, 3]);
        var ads = Threefold.Game.Ads.ADMob.Instance!;
        game.ClickButton("ItemButton1");

        // The true argument takes the ad path. The 40 coins would cover the price of 30, so a
        // mistaken charge would show up as a balance of 10.
        game.Popup().ClickBuyItem(IngameItem.Undo, true);
        Assert.Equal(3, game.Data().GetIngameItemCount(IngameItem.Undo));
        Assert.Equal(40, game.Coins().collectedMoney);
        Assert.Equal("3", game.ItemFaces(IngameItem.Undo).unlocked.GetComponentInChildren<UiText>()!.Text);

        // Items run from 0 to 3, so 4 names none of them: no ad may be requested and no reward
        // flag set.
        game.Popup().ShowADBuyItem(4);
        Assert.Equal(0, ads.rewardedRequests);
        Assert.False(ads.IsItemMagnet || ads.IsItemUndo || ads.IsItemShuffle || ads.IsItemFreeze);
    }

    [Fact]
    public void An_ad_that_cannot_be_shown_tells_the_player_and_grants_nothing()
    {
        using var game = BootWith(0, [3, 3, 0, 3]);
        game.ClickButton("ItemButton2");
        game.ClickButton("AdButton");
        // The notice is still hidden at 0.45 s and visible at 0.55 s, so it comes up after a delay
        // of about half a second rather than on the click.
        game.Host.RunSeconds(0.45f);
        Assert.False(game.Game.adLoadFail.IsShown());
        game.Host.RunSeconds(0.1f);
        Assert.True(game.Game.adLoadFail.IsShown());
        // At 3.65 s the notice has gone by itself, without a click.
        game.Host.RunSeconds(3.1f);
        Assert.False(game.Game.adLoadFail.IsShown());
        Assert.Equal(0, game.Data().GetIngameItemCount(IngameItem.Shuffle));
        Assert.Equal(0, game.Coins().collectedMoney);
    }
}
