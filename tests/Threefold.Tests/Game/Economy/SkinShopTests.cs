/*
 * Drives the skin shop through a booted game: Store seeds a database, Boot starts a game on it,
 * OpenShop clicks its way to the shop, and the tests read back preferences, shop rows and board.
 * Ownership, the selected skin and the applied skin are separate stored values that change at
 * different moments: at the purchase, at the tap on select, and after a run of frames.
 * ShownSelected reads the shop's side and AssertBoardIn the board's. Values must be stored before
 * Boot, which dresses the board from them.
 */
using Threefold.Engine.Storage;
using Threefold.Game.Economy;
using Threefold.Game.Shell;
using Threefold.Tests.Support;

namespace Threefold.Tests.Game.Economy;

/// <summary>The skin shop: buying at the price, owning by the stored value, selecting one skin per frame, and the board in the skin.</summary>
public class SkinShopTests
{
    /// <summary>
    /// Null leaves a key unwritten, as on a first start, while 0 is written like any other skin
    /// number; the default call stands for a player with no coins and no stored skin.
    /// </summary>
    private static GameDatabase Store(int coins = 0, int[]? owned = null, int? selected = null, int? applied = null)
    {
        var db = FlowHarness.AtLevel(3, coins: coins);
        foreach (var skin in owned ?? []) db.Prefs.SetString(Skins.OwnershipKey(skin), Skins.PurchasedValue);
        if (selected is { } s) db.Prefs.SetInt(Skins.SelectedKey, s);
        if (applied is { } a) db.Prefs.SetInt(Skins.AppliedKey, a);
        return db;
    }

    private static GameHarness Boot(GameDatabase db) => GameHarness.Boot(FlowHarness.TwoTargets, runRandom: false, db: db, settle: false);

    private static ShopManager OpenShop(GameHarness game)
    {
        game.ClickButton(game.Ui.TopBar.Settings);
        game.ClickButton(game.Ui.Settings.Skins);
        Assert.True(game.Ui.Skins.Root.IsShown());
        Assert.True(game.Ui.IsBoardCovered, "the skin shop covers the board and stops the clock");
        return game.Ui.Skins.Shop;
    }

    private static bool BuyShown(GameHarness game, int skin) => game.Ui.Skins.Rows[skin].Buy.Button is { IsAlive: true } b && game.IsShown(b);

    /// <summary>Which skins the shop shows as selected: select button hidden and the mark shown.</summary>
    private static List<int> ShownSelected(GameHarness game)
    {
        var selected = new List<int>();
        for (var i = 0; i < Skins.Count; i++)
        {
            var row = game.Ui.Skins.Rows[i];
            // In every row, an unowned one too, exactly one of button and mark is switched on, so
            // a row with both or neither fails here instead of giving a misleading list.
            Assert.Equal(!row.Select.GameObject.ActiveSelf, row.Mark.GameObject.ActiveSelf);
            if (row.Mark.GameObject.ActiveSelf) selected.Add(i);
        }
        return selected;
    }

    private static void AssertBoardIn(GameHarness game, Skin skin)
    {
        var look = SkinLook.Instance!;
        Assert.Same(skin, look.Current);
        var tiles = look.trayTiles!;
        Assert.Same(skin, tiles.Skin);
        // The tiles are compared with the tray's own resting colour for each index; that those
        // colours belong to the right skin rests on the check before it.
        for (var i = 0; i < tiles.tiles.Count; i++) Assert.Equal(tiles.RestColor(i), tiles.tiles[i].Tint);
        Assert.All(look.walls, w => Assert.Equal(skin.Wall, w.Tint));
        Assert.Equal(skin.BoardTint, look.boardPicture!.Tint);
        Assert.Equal(skin.Felt, look.floor!.Tint);
        Assert.Equal(skin.Tray, look.trayAlarm!.restColor);
        var camera = game.Engine.MainCamera!;
        Assert.Equal(skin.Background, camera.Background);
        Assert.Equal(skin.LightTint, camera.LightTint);
        Assert.Equal(skin.LightIntensity, camera.LightIntensity);
    }

    [Fact]
    public void On_a_first_start_the_house_skin_is_owned_and_in_use_and_every_other_skin_shows_its_price()
    {
        using var game = Boot(Store());
        AssertBoardIn(game, Skins.House);
        OpenShop(game);

        Assert.False(BuyShown(game, 0));
        for (var i = 1; i < Skins.Count; i++)
        {
            Assert.True(BuyShown(game, i), $"skin {i} should be for sale");
            Assert.Equal(Skins.All[i].Price.ToString(), game.Ui.Skins.Rows[i].Buy.Price.Text);
        }
        Assert.Equal([0], ShownSelected(game));
        // The fallback of -1 tells a stored 0 from a missing key: Store wrote nothing here, so the
        // game itself must have saved the house skin.
        Assert.Equal(0, game.Prefs.GetInt(Skins.AppliedKey, -1));
        Assert.NotNull(game.Ui.Skins.Rows[Skins.Count - 1].Picture.Sprite);
    }

    /// <summary>
    /// Coins are set relative to the price: 0 is the exact price and must suffice, -1 is one coin
    /// short and must be refused, and 40 must remain after buying skin 3.
    /// </summary>
    [Theory]
    [InlineData(1, 0, true)]
    [InlineData(1, -1, false)]
    [InlineData(5, 0, true)]
    [InlineData(5, -1, false)]
    [InlineData(3, 40, true)]
    public void A_skin_is_bought_when_the_balance_covers_its_price(int skin, int overPrice, bool bought)
    {
        var price = Skins.All[skin].Price;
        using var game = Boot(Store(coins: price + overPrice));
        var shop = OpenShop(game);
        var toast = game.Ui.Notices.Toast;
        var clicks = game.PlayedCount("Click");

        game.ClickButton(game.Ui.Skins.Rows[skin].Buy.Button);
        game.Host.RunFrame();

        Assert.Equal(clicks + 1, game.PlayedCount("Click"));
        Assert.Equal(bought, shop.IsOwned(skin));
        Assert.Equal(bought ? Skins.PurchasedValue : "", game.Prefs.GetString(Skins.OwnershipKey(skin), ""));
        Assert.Equal(!bought, BuyShown(game, skin));
        // The balance is read from the manager and from the store, so coins taken in only one of
        // the two places fail the test.
        Assert.Equal(bought ? overPrice : price + overPrice, game.Coins().collectedMoney);
        Assert.Equal(bought ? overPrice : price + overPrice, game.Prefs.GetInt(CoinsManager.MoneyKey));
        Assert.Equal(bought ? 0 : 1, toast.timesPlayed);
        // Buying is not selecting: the select button now lies where the buy button was.
        if (bought) Assert.True(game.IsShown(game.Ui.Skins.Rows[skin].Select));
        Assert.Equal([0], ShownSelected(game));
        Assert.Same(Skins.House, SkinLook.Instance!.Current);
    }

    [Fact]
    public void A_skin_is_owned_only_when_its_key_holds_Purchased()
    {
        // Skin 2 is the control with the right value. The literal keys below are skin numbers as
        // text, the form of an ownership key, each holding something other than the purchased
        // value.
        var db = Store(owned: [2]);
        db.Prefs.SetString("3", "yes");
        db.Prefs.SetInt("4", 1);
        db.Prefs.SetString("5", "");
        // Selected and applied name two different unowned skins, so the shop's fallback and the
        // board's are tested apart.
        db.Prefs.SetInt(Skins.SelectedKey, 3);
        db.Prefs.SetInt(Skins.AppliedKey, 4);
        using var game = Boot(db);
        // The board does not put on a skin the player never bought.
        AssertBoardIn(game, Skins.House);
        OpenShop(game);

        Assert.False(BuyShown(game, 2));
        foreach (var skin in new[] { 3, 4, 5 }) Assert.True(BuyShown(game, skin), $"skin {skin} was never bought");
        // "Selected" names a skin not owned: the house skin is the one in use.
        Assert.Equal([0], ShownSelected(game));
        Assert.Same(Skins.House, SkinLook.Instance!.Current);
    }

    [Fact]
    public void Selecting_writes_Selected_at_the_tap_and_Skin_one_frame_per_skin_later_and_the_board_changes_then()
    {
        using var game = Boot(Store(owned: [2, 3], selected: 2, applied: 2));
        AssertBoardIn(game, Skins.All[2]);
        OpenShop(game);
        Assert.Equal([2], ShownSelected(game));
        var buys = game.PlayedCount("Buy");

        game.ClickButton(game.Ui.Skins.Rows[3].Select);

        Assert.Equal(3, game.Prefs.GetInt(Skins.SelectedKey));
        Assert.Equal(buys + 1, game.PlayedCount("Buy"));
        // The old skin must hold for one frame fewer than there are skins; the frame after the
        // loop makes the change. With six skins, frames 1 to 5 still show skin 2 and frame 6
        // brings skin 3.
        for (var frame = 1; frame < Skins.Count; frame++)
        {
            game.Host.RunFrame();
            Assert.Equal(2, game.Prefs.GetInt(Skins.AppliedKey));
            Assert.Same(Skins.All[2], SkinLook.Instance!.Current);
        }
        game.Host.RunFrame();
        Assert.Equal(3, game.Prefs.GetInt(Skins.AppliedKey));
        Assert.Equal([3], ShownSelected(game));
        AssertBoardIn(game, Skins.All[3]);
    }

    [Fact]
    public void Closing_the_shop_right_after_a_selection_still_puts_the_skin_on()
    {
        using var game = Boot(Store(owned: [4]));
        OpenShop(game);
        game.ClickButton(game.Ui.Skins.Rows[4].Select);
        // The test runs no frame between the two taps, so the pending change has to go on after
        // the shop is hidden.
        game.ClickButton(game.Ui.Skins.Close);
        Assert.False(game.Ui.Skins.Root.IsShown());

        game.Host.RunFrames(Skins.Count);
        Assert.Equal(4, game.Prefs.GetInt(Skins.AppliedKey));
        AssertBoardIn(game, Skins.All[4]);
    }

    [Fact]
    public void A_second_selection_before_the_first_ends_leaves_only_the_last_one_selected()
    {
        using var game = Boot(Store(owned: [1, 2]));
        OpenShop(game);
        game.ClickButton(game.Ui.Skins.Rows[1].Select);
        // Two frames are fewer than a selection takes, so the second tap lands while the first is
        // still pending.
        game.Host.RunFrames(2);
        game.ClickButton(game.Ui.Skins.Rows[2].Select);
        // Twice the usual wait gives a leftover of the first selection time to write skin 1 after
        // all, which the checks below would catch.
        game.Host.RunFrames(Skins.Count * 2);

        Assert.Equal([2], ShownSelected(game));
        Assert.Equal(2, game.Prefs.GetInt(Skins.SelectedKey));
        Assert.Equal(2, game.Prefs.GetInt(Skins.AppliedKey));
        AssertBoardIn(game, Skins.All[2]);
    }

    [Fact]
    public void A_bought_and_selected_skin_survives_a_level_restart_and_an_app_restart()
    {
        var db = Store(coins: 1000);
        var first = Boot(db);
        OpenShop(first);
        first.ClickButton(first.Ui.Skins.Rows[3].Buy.Button);
        first.ClickButton(first.Ui.Skins.Rows[3].Select);
        first.Host.RunFrames(Skins.Count);
        AssertBoardIn(first, Skins.All[3]);

        first.Restart();
        AssertBoardIn(first, Skins.All[3]);

        // A new program on the same stores: the board is in the skin before the shop is ever opened.
        using var second = Boot(db);
        AssertBoardIn(second, Skins.All[3]);
        OpenShop(second);
        Assert.False(BuyShown(second, 3));
        Assert.Equal([3], ShownSelected(second));
        // The price has been taken once: neither restart charged it again nor gave it back.
        Assert.Equal(1000 - Skins.All[3].Price, second.Coins().collectedMoney);
    }

    [Fact]
    public void Resetting_the_progress_takes_the_bought_skins_back_and_the_board_returns_to_the_house_skin()
    {
        using var game = Boot(Store(owned: [3], selected: 3, applied: 3));
        AssertBoardIn(game, Skins.All[3]);
        game.ClickButton(game.Ui.TopBar.Settings);
        game.ClickButton(game.Ui.Settings.Reset);
        game.ClickButton(game.Ui.Settings.Confirm.Confirm);
        game.WaitForLevel(settle: false);

        AssertBoardIn(game, Skins.House);
        OpenShop(game);
        Assert.True(BuyShown(game, 3));
        Assert.Equal([0], ShownSelected(game));
    }

    /// <summary>
    /// Each row pairs a write to the stores with the skin the board must show. The first four fall
    /// back to 0: a number above the range, one below it, text where a number belongs, and a real
    /// skin never bought. The last adds ownership to the same 5 and is honoured, so ownership alone
    /// decides between those two.
    /// </summary>
    public static TheoryData<Action<PrefsStore>, int> StoredSkins => new()
    {
        { p => p.SetInt(Skins.AppliedKey, 99), 0 },
        { p => p.SetInt(Skins.AppliedKey, -1), 0 },
        { p => p.SetString(Skins.AppliedKey, "Night"), 0 },
        { p => p.SetInt(Skins.AppliedKey, 5), 0 },
        { p => { p.SetInt(Skins.AppliedKey, 5); p.SetString("5", Skins.PurchasedValue); }, 5 },
    };

    [Theory]
    [MemberData(nameof(StoredSkins))]
    public void The_board_reads_Skin_and_falls_back_to_the_house_skin_for_a_value_it_cannot_use(Action<PrefsStore> write, int shown)
    {
        var db = Store();
        write(db.Prefs);
        using var game = Boot(db);
        AssertBoardIn(game, Skins.All[shown]);
        game.AssertHealthy();
    }
}
