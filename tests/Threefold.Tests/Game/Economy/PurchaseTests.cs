/*
 * Drives the two ways to buy power-ups, the shop and the purchase popup, by pressing their buttons
 * in a simulated game. Each test boots its own game with a chosen balance and chosen item counts,
 * mostly through BootWith, then checks balance, counts and the look of the buttons. A purchase
 * adds three of an item. The two places treat a short balance differently: the shop disables its
 * button, while the popup's price button stays usable and leads to the shop.
 */
using Threefold.Engine.UI;
using Threefold.Game.Economy;
using Threefold.Game.Play;
using Threefold.Game.Shell;
using Threefold.Game.Shell.Panels;
using Threefold.Tests.Support;
using Threefold.Game.Audio;

namespace Threefold.Tests.Game.Economy;

/// <summary>Buying power-ups with coins in the shop and in the purchase popup, and with an ad in the popup.</summary>
public class PurchaseTests
{
    /// <summary>
    /// Starts at level 10 with the given coins and, unless told otherwise, three of each item. The
    /// counts are in item order: magnet, undo, shuffle, freeze.
    /// </summary>
    private static GameHarness BootWith(int coins, int[]? counts = null, Threefold.Engine.Services.Local.AdNetworkSettings? ads = null) =>
        GameHarness.Boot(FlowHarness.TwoTargets, runRandom: false, db: FlowHarness.AtLevel(10, counts ?? [3, 3, 3, 3], coins), settle: false, ads: ads);

    /// <summary>
    /// The rows sit at or next to a price: 149 and 150 coins lie either side of the magnet's 150,
    /// and 99 and 100 either side of the freeze's 100. An undo costs 30, so 31 coins leave 1. A
    /// refused purchase leaves both the coins and the count of 3 as they were.
    /// </summary>
    [Theory]
    [InlineData(PowerUps.Magnet, 149, 149, 3)]
    [InlineData(PowerUps.Magnet, 150, 0, 6)]
    [InlineData(PowerUps.Undo, 29, 29, 3)]
    [InlineData(PowerUps.Undo, 31, 1, 6)]
    [InlineData(PowerUps.Shuffle, 50, 0, 6)]
    [InlineData(PowerUps.Freeze, 99, 99, 3)]
    [InlineData(PowerUps.Freeze, 100, 0, 6)]
    public void A_shop_button_buys_three_only_when_the_balance_covers_its_price(int item, int coins, int coinsAfter, int countAfter)
    {
        using var game = BootWith(coins);
        game.ClickButton(game.Ui.CoinBar.Shop);
        Assert.True(game.Game.shopPanel.IsShown());
        Assert.Equal(PowerUps.All[item].Price, game.Game.shopPanel!.GetComponent<ShopItem>()!.PriceOf(item));

        game.ClickButton(game.Ui.Shop.Rows[item].Button);

        Assert.Equal(coinsAfter, game.Coins().collectedMoney);
        Assert.Equal(coinsAfter, game.Prefs.GetInt(CoinsManager.MoneyKey));
        Assert.Equal(coinsAfter.ToString(), game.Coins().collectedMoneyText!.Text);
        Assert.Equal(countAfter, game.Data().GetIngameItemCount(item));
        Assert.Equal(countAfter.ToString(), game.ItemFaces(item).Count.Text);
        Assert.True(game.Game.shopPanel.IsShown(), "buying leaves the shop open");
        Assert.DoesNotContain(game.Audio.Played, n => n is "Buy" or "Coins");
    }

    [Fact]
    public void After_a_purchase_the_shop_marks_what_the_rest_of_the_balance_cannot_buy()
    {
        // 180 less 30 for the undo leaves 150, exactly the price of a magnet. The loop thus checks
        // that a balance equal to the price still counts as enough; the magnet bought after it
        // empties the balance.
        using var game = BootWith(180);
        game.ClickButton(game.Ui.CoinBar.Shop);
        game.ClickButton(game.Ui.Shop.Rows[1].Button);
        Assert.Equal(150, game.Coins().collectedMoney);

        var buttons = UIManager.Instance!.shopitemBtns;
        for (var i = 0; i < PowerUps.Count; i++)
        {
            var affordable = 150 >= PowerUps.All[i].Price;
            Assert.Equal(affordable, buttons[i].Interactable);
            Assert.Equal(affordable ? UIManager.Affordable : UIManager.TooDear, UIManager.Instance.shopitemPrices[i].Price.Color);
        }

        game.ClickButton(game.Ui.Shop.Rows[0].Button);
        Assert.Equal(0, game.Coins().collectedMoney);
        Assert.All(buttons, b => Assert.False(b.Interactable));
        // Pressing the disabled button must do nothing: the count stays at 6, the 3 from the start
        // plus the 3 bought first.
        game.ClickButton(game.Ui.Shop.Rows[1].Button);
        Assert.Equal(6, game.Data().GetIngameItemCount(PowerUps.Undo));
    }

    [Theory]
    [InlineData(PowerUps.Magnet, 150, 0, 3, false)]
    [InlineData(PowerUps.Magnet, 149, 149, 0, true)]
    [InlineData(PowerUps.Shuffle, 51, 1, 3, false)]
    [InlineData(PowerUps.Freeze, 0, 0, 0, true)]
    public void The_popups_price_button_pays_or_opens_the_shop(int item, int coins, int coinsAfter, int countAfter, bool shopOpens)
    {
        // The item under test starts at none, because pressing a power-up button opens the
        // purchase popup when there is none left to use.
        int[] counts = [3, 3, 3, 3];
        counts[item] = 0;
        using var game = BootWith(coins, counts);
        game.ClickButton(game.PowerUpButton(item));
        Assert.True(game.Game.purchaseItemPanel.IsShown());
        Assert.Equal(PowerUps.All[item].Price.ToString(), game.Ui.Purchase.Price.Price.Text);

        game.ClickButton(game.Ui.Purchase.Price.Button);

        Assert.Equal(coinsAfter, game.Coins().collectedMoney);
        Assert.Equal(countAfter, game.Data().GetIngameItemCount(item));
        Assert.Equal(shopOpens, game.Game.shopPanel.IsShown());
        Assert.True(game.Game.purchaseItemPanel.IsShown(), "paying does not close the popup");
        Assert.True(AudioManager.Instance!.GameObject.ActiveSelf, "the sound manager stays on");
        if (shopOpens)
        {
            // The shop opened from the popup is the one the player sees and can use.
            game.SetBalance(1000);
            // With 1000 coins the same item is now affordable, so its count goes from 0 to 3 if
            // the shop really receives the press.
            game.ClickButton(game.Ui.Shop.Rows[item].Button);
            Assert.Equal(3, game.Data().GetIngameItemCount(item));
        }
    }

    [Fact]
    public void The_popup_buys_the_item_it_was_opened_for_last()
    {
        // A rewarded ad is ready, so the request it is shown for stays pending while it is on screen.
        using var game = BootWith(1000, [3, 3, 0, 0], AdsHarness.Quick());
        game.CatchUp();
        // The popup is opened for the shuffle and closed, then opened for the freeze. Whatever it
        // kept from the first opening would show up below as a shuffle bought or an ad requested
        // for the wrong item.
        game.ClickButton(game.PowerUpButton(2));
        game.ClickButton(game.Ui.Purchase.Close);
        Assert.False(game.Game.purchaseItemPanel.IsShown());
        game.ClickButton(game.PowerUpButton(3));
        Assert.Equal(PowerUps.Freeze, game.Popup().ShownItem);
        Assert.Equal(PowerUps.All[PowerUps.Freeze].Name, game.Ui.Purchase.Name.Text);

        game.ClickButton(game.Ui.Purchase.Price.Button);
        Assert.Equal([3, 3, 0, 3], game.Data().ingameItemList);
        Assert.Equal(1000 - PowerUps.All[PowerUps.Freeze].Price, game.Coins().collectedMoney);

        var ads = Threefold.Game.Ads.ADMob.Instance!;
        game.ClickButton(game.Ui.Purchase.Ad);
        Assert.True(ads.IsItemFreeze);
        Assert.False(ads.IsItemShuffle);
        Assert.Equal(1, ads.rewardedRequests);
        // One listener on each button shows that opening the popup twice did not add a second
        // handler, which would make a single press buy or request twice.
        Assert.Equal(1, game.Ui.Purchase.Price.Button.ListenerCount);
        Assert.Equal(1, game.Ui.Purchase.Ad.ListenerCount);
    }

    [Fact]
    public void The_ad_path_adds_three_without_paying_and_an_unknown_item_asks_for_no_ad()
    {
        using var game = BootWith(40, [3, 0, 3, 3]);
        var ads = Threefold.Game.Ads.ADMob.Instance!;
        game.ClickButton(game.PowerUpButton(1));

        // Calls the handler directly with true, the ad path, so no ad has to run: the count goes
        // from 0 to 3 and the 40 coins stay.
        game.Popup().ClickBuyItem(PowerUps.Undo, true);
        Assert.Equal(3, game.Data().GetIngameItemCount(PowerUps.Undo));
        Assert.Equal(40, game.Coins().collectedMoney);
        Assert.Equal("3", game.ItemFaces(PowerUps.Undo).Count.Text);

        // Items are numbered 0 to 3, so 4 is the first unknown one. It must neither count as a
        // request nor set one of the four item flags.
        game.Popup().ShowADBuyItem(4);
        Assert.Equal(0, ads.rewardedRequests);
        Assert.False(ads.IsItemMagnet || ads.IsItemUndo || ads.IsItemShuffle || ads.IsItemFreeze);
    }

    [Fact]
    public void An_ad_that_cannot_be_shown_tells_the_player_and_grants_nothing()
    {
        using var game = BootWith(0, [3, 3, 0, 3]);
        game.ClickButton(game.PowerUpButton(2));
        game.ClickButton(game.Ui.Purchase.Ad);
        // The message is absent at 0.45 seconds and present at 0.55, so it appears about half a
        // second after the press.
        game.Host.RunSeconds(0.45f);
        Assert.False(game.Game.adLoadFail.IsShown());
        game.Host.RunSeconds(0.1f);
        Assert.True(game.Game.adLoadFail.IsShown());
        // By 3.65 seconds after the press the message must have gone again by itself, with no
        // button pressed to close it.
        game.Host.RunSeconds(3.1f);
        Assert.False(game.Game.adLoadFail.IsShown());
        Assert.Equal(0, game.Data().GetIngameItemCount(PowerUps.Shuffle));
        Assert.Equal(0, game.Coins().collectedMoney);
    }

    [Fact]
    public void The_shop_follows_the_balance_when_coins_are_won_after_a_purchase()
    {
        // 55 coins buy one undo at 30 and leave 25, too few for a second; the 10 coins of the win
        // then make 35, which is enough again.
        using var game = GameHarness.Boot(FlowHarness.TwoTargets, runRandom: false, db: FlowHarness.AtLevel(2, coins: 55), settle: false);
        var undo = game.Ui.Shop.Rows[PowerUps.Undo];
        game.ClickButton(game.Ui.CoinBar.Shop);
        game.ClickButton(undo.Button);
        Assert.Equal(25, game.Coins().collectedMoney);
        Assert.False(undo.Button.Interactable);
        Assert.Equal(UIManager.TooDear, undo.Price.Color);
        Assert.Equal(PriceButtonParts.MutedFace, undo.Button.Color);
        game.ClickButton(game.Ui.Shop.Close);

        game.Game.Win();
        // Waits on the balance rather than on the label, since the shop's buttons are expected to
        // follow the balance.
        Assert.True(game.Host.RunUntil(() => game.Coins().collectedMoney == 35, 400), "the win's coins never arrived");

        Assert.True(undo.Button.Interactable, "35 coins buy an undo");
        Assert.Equal(UIManager.Affordable, undo.Price.Color);
        Assert.Equal(undo.Face, undo.Button.Color);
        Assert.False(game.Ui.Shop.Rows[PowerUps.Magnet].Button.Interactable);
    }

    [Fact]
    public void Prices_the_balance_does_not_cover_look_short_and_still_say_why_when_pressed()
    {
        // 100 coins are 50 short of a magnet, and the count of 0 makes its button open the popup.
        using var game = BootWith(100, [0, 3, 3, 3]);
        var price = game.Ui.Purchase.Price;
        var skip = game.Ui.Retry.Skip;
        game.ClickButton(game.PowerUpButton(PowerUps.Magnet));
        Assert.Equal((PriceButtonParts.MutedFace, UIManager.TooDear), (price.Button.Color, price.Price.Color));
        // The price button takes the muted look but stays interactable, because pressing it is how
        // the player gets to the shop.
        Assert.True(price.Button.Interactable);
        game.ClickButton(price.Button);
        Assert.True(game.Game.shopPanel.IsShown(), "short of coins, the price button opens the shop");
        game.ClickButton(game.Ui.Shop.Close);

        game.SetBalance(150);
        Assert.Equal((price.Face, UIManager.Affordable), (price.Button.Color, price.Price.Color));
        // The skip button is checked before Retry is called, so a change of balance has to
        // recolour it without waiting for that. It is affordable at 150 coins and too dear at 99,
        // the balance set next.
        Assert.Equal((skip.Face, UIManager.Affordable), (skip.Button.Color, skip.Price.Color));

        game.SetBalance(99);
        Assert.Equal((PriceButtonParts.MutedFace, UIManager.TooDear), (price.Button.Color, price.Price.Color));
        game.ClickButton(game.Ui.Purchase.Close);
        game.Game.Retry();
        game.Host.RunSeconds(2.1f);
        Assert.Equal((PriceButtonParts.MutedFace, UIManager.TooDear), (skip.Button.Color, skip.Price.Color));
        game.ClickButton(skip.Button);
        // The press on the skip button, which the balance does not cover, is answered by a toast,
        // counted here as played once.
        Assert.Equal(1, game.Game.toast!.timesPlayed);
    }
}
