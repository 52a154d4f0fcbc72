/*
 * Boots a game, brings one screen up over the board and sends it clicks or navigation keys, then
 * checks whether the board, a power-up or a panel reacted. BootWith turns an Open value into a
 * running game with that screen up; Panel and MainOf turn the same value into the objects and the
 * button to check, so the three must agree on what each value means. Queued input takes effect
 * when the host runs a frame, so the tests run frames between acting and asserting. Each test
 * boots and disposes its own game, and no state passes from one to the next.
 */
using Threefold.Engine.Input;
using Threefold.Engine.Scenes;
using Threefold.Engine.UI;
using Threefold.Game.Economy;
using Threefold.Game.Play;
using Threefold.Tests.Support;

namespace Threefold.Tests.Game.Play;

/// <summary>The interface in front of the board: a click on it never taps an item behind it; Esc and the number keys.</summary>
public class InterfaceInputTests
{
    /// <summary>
    /// The screen a test wants in front of the board; None is the bare board of a started level. A
    /// new value needs a way to open in BootWith and an arm in both Panel and MainOf, whose
    /// fallbacks otherwise return nulls or an empty array.
    /// </summary>
    public enum Open { None, Start, Win, Loss, Shop, Popup, Tutorial, Review, Settings, ResetQuestion }

    /// <summary>Boots a level with <paramref name="open"/> on screen, the board settled.</summary>
    private static GameHarness BootWith(Open open)
    {
        // The level decides what comes up: 8 unlocks the freeze and so shows its tutorial, 4
        // brings the review card, and 10 unlocks nothing that would get in the way.
        var level = open switch { Open.Tutorial => 8, Open.Review => 4, _ => 10 };
        // With no magnets in stock, the click on button 0 below opens the purchase popup instead
        // of starting a magnet.
        var db = FlowHarness.AtLevel(level, open == Open.Popup ? [0, 3, 3, 3] : null);
        // Three screens need the start card left alone: Start is that card, the tutorial follows
        // the press of Play made below, and the review comes up on level 4 without any action
        // here.
        var game = GameHarness.Boot(FlowHarness.TwoTargets, runRandom: false, db: db, settle: false, start: open is not (Open.Start or Open.Tutorial or Open.Review));
        var gm = game.Game;
        switch (open)
        {
            case Open.Win: gm.Win(); break;
            case Open.Loss: gm.Retry(); break;
            case Open.Shop: game.ClickButton(game.Ui.CoinBar.Shop); break;
            case Open.Popup: game.ClickButton(game.PowerUpButton(0)); break;
            case Open.Tutorial: game.ClickButton(game.Ui.StartPanel.Play); break;
            case Open.Settings: game.ClickButton(game.Ui.TopBar.Settings); break;
            // The question belongs to the settings, so they have to be opened before their reset
            // button can be clicked.
            case Open.ResetQuestion:
                game.ClickButton(game.Ui.TopBar.Settings);
                game.ClickButton(game.Ui.Settings.Reset);
                break;
        }
        // The boot did not wait for the heap to settle, so this pause does, and it also gives the
        // panel time to finish appearing before a test looks for points on it.
        game.Host.RunSeconds(2.6f);
        return game;
    }

    /// <summary>The open panel's root (its scrim) and its card.</summary>
    private static (GameObject? Root, GameObject? Card) Panel(GameHarness game, Open open)
    {
        var ui = game.Ui;
        // The card lies inside the root, so a point within the root but not within the card is on
        // the scrim. None has neither and yields nulls.
        return open switch
        {
            Open.Start => (game.Game.startPanel, ui.StartPanel.Card.GameObject),
            Open.Win => (game.Game.winPanel, ui.Win.Card.GameObject),
            Open.Loss => (game.Game.retryPanel, ui.Retry.Card.GameObject),
            Open.Shop => (game.Game.shopPanel, ui.Shop.Card.GameObject),
            Open.Popup => (game.Game.purchaseItemPanel, ui.Purchase.Card.GameObject),
            // The tutorial's cards are one per item; the one shown is its card.
            Open.Tutorial => (game.Game.itemTutorialPanel, ui.Tutorial.Cards[PowerUps.Freeze].Card.GameObject),
            Open.Review => (UIManager.Instance!.reviewPanel, ui.Review.Card.GameObject),
            Open.Settings => (ui.Settings.Root, ui.Settings.Card.GameObject),
            Open.ResetQuestion => (ui.Settings.Confirm.Root, ui.Settings.Confirm.Card.GameObject),
            _ => (null, null),
        };
    }

    public static TheoryData<Open, bool> PanelParts()
    {
        // Nine panels with two parts each give 18 cases; None is left out because it has no root
        // or card to click.
        var data = new TheoryData<Open, bool>();
        foreach (var open in new[] { Open.Start, Open.Win, Open.Loss, Open.Shop, Open.Popup, Open.Tutorial, Open.Review, Open.Settings, Open.ResetQuestion })
        {
            data.Add(open, true);
            data.Add(open, false);
        }
        return data;
    }

    /// <summary>A click on a panel's card or on the scrim around it, where an item lies behind, taps nothing.</summary>
    [Theory]
    [MemberData(nameof(PanelParts))]
    public void While_a_panel_is_open_no_item_can_be_tapped(Open open, bool onCard)
    {
        using var game = BootWith(open);
        var (root, card) = Panel(game, open);
        Assert.True(root.IsShown());
        // The two tests together pick the part: with onCard true the topmost hit must be inside
        // the card, with false it must be inside the root but outside the card. The search also
        // needs an item behind that point, or the click would prove nothing.
        var found = game.ItemUnderOrPlaced(hit => hit.IsWithin(root) && hit.IsWithin(card) == onCard);
        Assert.True(found.HasValue, $"no item lies behind the {(onCard ? "card" : "scrim")} of the {open} panel");
        var (item, point) = found.Value;
        // Taken before the click, so the assertion is about what the click changed and does not
        // depend on the tray being empty.
        var platformBefore = game.Platform.items.Count;

        game.Host.Click(point);
        game.Host.RunFrames(2);

        Assert.True(item.IsOnBoard);
        Assert.Equal(platformBefore, game.Platform.items.Count);
    }

    /// <summary>
    /// The strips of interface that stay on screen while a level is played, tested apart from the
    /// panels because they have no scrim.
    /// </summary>
    public enum Bar { Top, Bottom, Coins }

    [Theory]
    [InlineData(Bar.Top)]
    [InlineData(Bar.Bottom)]
    [InlineData(Bar.Coins)]
    public void A_click_on_a_bar_never_taps_the_item_behind_it(Bar bar)
    {
        using var game = BootWith(Open.None);
        var root = bar switch { Bar.Top => game.Ui.TopBar.Root.GameObject, Bar.Bottom => game.Ui.PowerUps.Root.GameObject, _ => game.Ui.CoinBar.Root.GameObject };
        // A button would swallow the click and act on it, so the search looks for a part of the
        // bar that is not one.
        var found = game.ItemUnderOrPlaced(hit => hit.IsWithin(root) && hit is not UiButton);
        Assert.NotNull(found);
        var (item, point) = found.Value;
        // The search looks at the object hit, while a click goes to the pointer target found from
        // it. This checks that target too, so a hit that leads to a button cannot pass for bare
        // bar.
        Assert.False(UiSystem.PointerTarget(game.Engine.Ui.HitTest(point)) is UiButton, "the point is on a button: the click would do something");

        game.Host.Click(point);
        game.Host.RunFrames(2);

        Assert.True(item.IsOnBoard);
        Assert.Empty(game.Platform.items);
    }

    [Fact]
    public void The_frost_of_a_freeze_lets_taps_through_to_the_board()
    {
        using var game = BootWith(Open.None);
        // Index 3 is the freeze in the order magnet, undo, shuffle, freeze.
        game.ClickButton(game.PowerUpButton(3));
        Assert.True(game.Game.frozenPanel.IsShown());
        // The frost pieces' screen rectangles are read below, so they are laid out first, now that
        // the panel is up.
        game.Engine.Ui.Layout();
        var frost = game.Ui.Frozen.Frozen.frost;
        Threefold.Game.Board.Item? tapped = null;
        foreach (var item in game.BoardItems())
        {
            // A usable item has to meet two conditions: picking at its centre finds the item
            // itself, so it is not buried, and a piece of frost covers that same point. Without
            // the second the tap would pass even if the frost blocked input.
            var point = game.Host.ScreenPointOf(item.Transform.Position);
            if (!ReferenceEquals(game.Engine.PickObject(point), item.GameObject)) continue;
            foreach (var piece in frost)
                if (piece.ScreenRect.Contains(point)) tapped = item;
            if (tapped is not null) break;
        }
        Assert.NotNull(tapped);

        Assert.True(game.Tap(tapped), "an item under the frost could not be tapped");
        Assert.Single(game.Platform.items);
    }

    /// <summary>
    /// Level 0 leaves the choice to BootWith. The last case names level 7, one below the freeze's
    /// unlock level, and is booted directly because BootWith would start level 10, where the freeze
    /// is unlocked.
    /// </summary>
    public static TheoryData<string, Open, NavInput, int, bool> Keys() => new()
    {
        // case, open, key, level (0: as booted), used
        { "freeze by key 4", Open.None, NavInput.PowerUp4, 0, true },
        { "magnet by key 1", Open.None, NavInput.PowerUp1, 0, true },
        { "shuffle by key 3", Open.None, NavInput.PowerUp3, 0, true },
        { "shop covers the buttons", Open.Shop, NavInput.PowerUp4, 0, false },
        { "start panel covers them", Open.Start, NavInput.PowerUp4, 0, false },
        { "tutorial covers them", Open.Tutorial, NavInput.PowerUp4, 0, false },
        { "loss panel covers them", Open.Loss, NavInput.PowerUp1, 0, false },
        { "freeze locked below level 8", Open.None, NavInput.PowerUp4, 7, false },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void A_number_key_uses_a_power_up_only_where_its_button_could_be_clicked(string name, Open open, NavInput key, int level, bool used)
    {
        // The name only labels the case in the test results.
        _ = name;
        using var game = level == 0
            ? BootWith(open)
            : GameHarness.Boot(FlowHarness.TwoTargets, runRandom: false, db: FlowHarness.AtLevel(level), settle: false);
        // The subtraction relies on the number keys and the power-ups being in the same order:
        // PowerUp4 - PowerUp1 is 3, the freeze.
        var item = key - NavInput.PowerUp1;
        // A copy, so the counts from before the key stay as they were when a use lowers the live
        // list.
        var before = game.Data().ingameItemList.ToArray();

        game.Engine.QueueNavigation(key);
        game.Host.RunFrame();

        // Read one frame after the key, while a magnet or shuffle still runs, since their flags do
        // not outlast the effect. No case presses the undo key, so it needs no arm.
        var started = item switch
        {
            PowerUps.Magnet => game.Spawner.isAuto,
            PowerUps.Shuffle => game.Spawner.isShuffling,
            PowerUps.Freeze => game.Game.isFreeze,
            _ => false,
        };
        Assert.Equal(used, started);
        game.Host.RunSeconds(3.2f);
        // The magnet and the shuffle pay when they end, up to 3 s after the key, hence the 3.2 s
        // wait. A used key costs one; an ignored key leaves the count alone.
        Assert.Equal(before[item] - (used ? 1 : 0), game.Data().GetIngameItemCount(item));
        Assert.False(game.Game.purchaseItemPanel.IsShown());
    }

    [Fact]
    public void Esc_closes_the_topmost_popup_first_and_leaves_the_level_panels_alone()
    {
        using var game = BootWith(Open.Popup);
        // The popup's price button leads to the shop when the coins do not cover it, which stacks
        // two popups for Back to work through.
        game.ClickButton(game.Ui.Purchase.Price.Button);
        Assert.True(game.Game.shopPanel.IsShown(), "coins are short: the shop opens over the popup");

        // One Back closes one layer: the shop goes and the popup under it must survive until the
        // next press.
        game.Engine.QueueNavigation(NavInput.Back);
        game.Host.RunFrame();
        Assert.False(game.Game.shopPanel.IsShown());
        Assert.True(game.Game.purchaseItemPanel.IsShown());

        game.Engine.QueueNavigation(NavInput.Back);
        game.Host.RunFrame();
        Assert.False(game.Game.purchaseItemPanel.IsShown());

        // With both popups gone, a loss panel is put up to show that Back has no effect on it; the
        // 2 s let it appear first.
        game.Game.Retry();
        game.Host.RunSeconds(2f);
        game.Engine.QueueNavigation(NavInput.Back);
        game.Host.RunFrame();
        Assert.True(game.Game.retryPanel.IsShown(), "the loss panel is no popup");
    }

    [Theory]
    [InlineData(Open.None, false)]
    [InlineData(Open.Start, false)]
    [InlineData(Open.Win, false)]
    [InlineData(Open.Loss, false)]
    [InlineData(Open.Shop, true)]
    [InlineData(Open.Popup, true)]
    [InlineData(Open.Tutorial, true)]
    [InlineData(Open.Review, true)]
    [InlineData(Open.Settings, true)]
    [InlineData(Open.ResetQuestion, true)]
    public void The_panels_a_player_reads_while_the_level_waits_count_as_covering_the_board(Open open, bool covered)
    {
        // Start, Win and Loss expect false although a panel is up, so this property must not be
        // read as "some panel is open".
        using var game = BootWith(open);
        Assert.Equal(covered, game.Ui.IsBoardCovered);
    }

    [Theory]
    [InlineData(Open.Review)]
    [InlineData(Open.Tutorial)]
    public void Esc_closes_the_review_and_the_tutorial(Open open)
    {
        using var game = BootWith(open);
        // The root is looked up before Back is sent, while the panel is still open.
        var (root, _) = Panel(game, open);
        game.Engine.QueueNavigation(NavInput.Back);
        game.Host.RunFrame();
        Assert.False(root.IsShown());
    }
    public static TheoryData<Open> Cards() => [Open.Start, Open.Win, Open.Loss, Open.Shop, Open.Popup, Open.Tutorial, Open.Review, Open.Settings, Open.ResetQuestion];

    /// <summary>The button a card opens on: the one that goes on, the purchase, the first row of a list, the answer that changes nothing.</summary>
    private static UiButton[] MainOf(GameHarness game, Open open)
    {
        var ui = game.Ui;
        // Each known screen gives one button, which must match the one focused on opening. In the
        // shop that is the first row that can be bought, or the coin ad when no row can; None
        // gives an empty array, which matches nothing.
        return open switch
        {
            Open.Start => [ui.StartPanel.Play],
            Open.Win => [ui.Win.Next],
            // Shown by the level controller without a cause, the loss card offers no revive: "Try again".
            Open.Loss => [ui.Retry.Reload],
            Open.Shop => [ui.Shop.Rows.FirstOrDefault(r => r.Button.Interactable)?.Button ?? ui.Shop.CoinAd],
            Open.Popup => [ui.Purchase.Price.Button],
            Open.Tutorial => [ui.Tutorial.Cards[PowerUps.Freeze].Close],
            Open.Review => [ui.Review.Rate],
            Open.Settings => [ui.Settings.Sound],
            Open.ResetQuestion => [ui.Settings.Confirm.Cancel],
            _ => [],
        };
    }

    [Theory]
    [MemberData(nameof(Cards))]
    public void Each_card_opens_with_the_focus_on_its_main_button_and_the_directions_stay_on_it(Open open)
    {
        using var game = BootWith(open);
        var focus = game.Engine.Ui.Focus;
        Assert.True(MainOf(game, open).Contains(focus.FocusedButton), $"the {open} card opened on {focus.FocusedButton?.GameObject.Name}");

        // Around the card, nothing behind its scrim takes the focus: no board item, no bar button (the coin balance's
        // "+" lies over every popup, and a click reaches it there).
        var (root, _) = Panel(game, open);
        // The walk goes around in all four directions and then presses Down again twice, to push
        // the focus against the card's edge. Each direction gets its own frame, so the check sees
        // every stop and not just the last.
        foreach (var direction in new[] { NavInput.Down, NavInput.Right, NavInput.Up, NavInput.Left, NavInput.Down, NavInput.Down })
        {
            game.Engine.QueueNavigation(direction);
            game.Host.RunFrame();
            Assert.Null(focus.FocusedObject);
            var on = focus.FocusedButton;
            Assert.True(on is not null && (on.IsWithin(root) || ReferenceEquals(on, game.Ui.CoinBar.Shop)), $"{direction} took the focus to {on?.GameObject.Name} off the {open} card");
        }
    }

    [Fact]
    public void A_loss_by_a_full_tray_opens_on_its_ad_revive_and_the_time_loss_on_its_own()
    {
        // The reason for the loss decides which revive is focused: a full tray offers the platform
        // ad, a clock run out the time ad. A second game is started for the latter because the
        // first is already lost.
        using var game = LossHarness.Started();
        game.FillTray();
        game.AwaitLossPanel();
        Assert.Same(game.Ui.Retry.PlatformAd, game.Engine.Ui.Focus.FocusedButton);

        using var late = LossHarness.Started();
        late.RunClockOut();
        late.AwaitLossPanel();
        Assert.Same(late.Ui.Retry.TimeAd, late.Engine.Ui.Focus.FocusedButton);
    }

    [Theory]
    [InlineData(Open.None, true)]
    [InlineData(Open.Start, false)]
    [InlineData(Open.Shop, false)]
    public void Menu_opens_the_settings_where_their_button_could_be_clicked_and_closes_them_again(Open open, bool opens)
    {
        using var game = BootWith(open);
        var settings = game.Ui.Settings.Root;

        game.Engine.QueueNavigation(NavInput.Menu);
        game.Host.RunFrame();
        Assert.Equal(opens, settings.IsShown());
        // Where the key must do nothing there is nothing to close, so those cases end here.
        if (!opens) return;

        // The settings get time to open before the focus is checked; the same key then has to work
        // as a toggle.
        game.Host.RunSeconds(0.5f);
        Assert.Same(game.Ui.Settings.Sound, game.Engine.Ui.Focus.FocusedButton);
        game.Engine.QueueNavigation(NavInput.Menu);
        game.Host.RunFrame();
        Assert.False(settings.IsShown());
    }
}
