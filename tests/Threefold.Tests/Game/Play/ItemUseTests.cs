/*
 * Presses the power-up buttons in booted levels and checks what starts, what is paid, when the
 * purchase popup opens and which face a button shows. The level is set through the save data: on
 * an item's unlock level (undo 2, magnet 3, shuffle 6, freeze 8) its use is free, while level 10
 * unlocks nothing. A start can be seen right after the click, but the magnet and the shuffle pay
 * when they end, so tests check the start first, run the game on and then check the count. The
 * later tests cover the magnet's triples, including a loss, a win and an item held by the pointer.
 */
using System.Numerics;
using Threefold.Engine.Hosting;
using Threefold.Engine.Input;
using Threefold.Engine.UI;
using Threefold.Game.Play;
using Threefold.Tests.Support;
using Threefold.Game.Progress;

namespace Threefold.Tests.Game.Play;

/// <summary>Using the power-ups: what is spent, what starts, when the purchase popup opens; the buttons' faces.</summary>
public class ItemUseTests
{
    /// <summary>
    /// What has happened in the level before the button is pressed; it is set up after the boot and
    /// before the state to compare with is read.
    /// </summary>
    public enum Before { Nothing, OneOnPlatform, UsedJustBefore, Won, Lost }

    /// <summary>One use of an item, by its button through the pointer.</summary>
    public sealed record Use(string Case, int Item, int Level, int Count, Before Before, int CountAfter, bool Started, bool Popup);

    /// <summary>
    /// In the "while one runs" rows the first press pays and the second does nothing, so 3 becomes
    /// 2 and not 1. Undo on level 2 needs no item placed first, because that level's tutorial puts
    /// one on the platform. A free use still needs one in stock: the freeze on level 8 with a count
    /// of 0 opens the popup.
    /// </summary>
    public static TheoryData<Use> Uses() => new()
    {
        // Level 10 is nobody's unlock level, so every use there is paid.
        new("magnet", PowerUps.Magnet, 10, 3, Before.Nothing, 2, true, false),
        new("magnet while one runs", PowerUps.Magnet, 10, 3, Before.UsedJustBefore, 2, false, false),
        new("undo", PowerUps.Undo, 10, 3, Before.OneOnPlatform, 2, true, false),
        new("undo, empty platform", PowerUps.Undo, 10, 3, Before.Nothing, 3, false, false),
        new("shuffle", PowerUps.Shuffle, 10, 3, Before.Nothing, 2, true, false),
        new("shuffle while one runs", PowerUps.Shuffle, 10, 3, Before.UsedJustBefore, 2, false, false),
        new("freeze", PowerUps.Freeze, 10, 3, Before.Nothing, 2, true, false),
        new("freeze while one runs", PowerUps.Freeze, 10, 3, Before.UsedJustBefore, 2, false, false),
        new("magnet, none left", PowerUps.Magnet, 10, 0, Before.Nothing, 0, false, true),
        new("undo, none left", PowerUps.Undo, 10, 0, Before.OneOnPlatform, 0, false, true),
        new("freeze, none left", PowerUps.Freeze, 10, 0, Before.Nothing, 0, false, true),
        new("magnet after a win", PowerUps.Magnet, 10, 3, Before.Won, 3, false, false),
        new("freeze after a loss", PowerUps.Freeze, 10, 3, Before.Lost, 3, false, false),
        new("magnet, none left, after a loss", PowerUps.Magnet, 10, 0, Before.Lost, 0, false, false),
        // On an unlock level that item's uses are free; another item there is paid.
        new("magnet on its tutorial level", PowerUps.Magnet, 3, 3, Before.Nothing, 3, true, false),
        new("undo on the magnet's level", PowerUps.Undo, 3, 3, Before.OneOnPlatform, 2, true, false),
        new("undo on its tutorial level", PowerUps.Undo, 2, 3, Before.Nothing, 3, true, false),
        new("freeze on its tutorial level", PowerUps.Freeze, 8, 3, Before.Nothing, 3, true, false),
        new("freeze, none left, on its tutorial level", PowerUps.Freeze, 8, 0, Before.Nothing, 0, false, true),
    };

    [Theory]
    [MemberData(nameof(Uses))]
    public void An_item_use_spends_starts_or_opens_the_popup(Use use)
    {
        // The other items keep 3, so a popup or a missing start can only come from the count of
        // the item under test.
        int[] counts = [3, 3, 3, 3];
        counts[use.Item] = use.Count;
        using var game = GameHarness.Boot(FlowHarness.TwoTargets, runRandom: false, db: FlowHarness.AtLevel(use.Level, counts), settle: false);
        game.Host.RunSeconds(0.5f);
        var gm = game.Game;
        // Undo needs something to send back, so one item of kind 150 is put straight on the
        // platform.
        if (use.Before == Before.OneOnPlatform) game.NewItem(150).AutoMatch();
        if (use.Before == Before.Won) gm.Win();
        if (use.Before == Before.Lost) gm.Retry();
        if (use.Before == Before.UsedJustBefore) game.ClickButton(game.PowerUpButton(use.Item));
        // Read after the setup above, so that an effect already running is not mistaken for one
        // started by the click under test.
        var onPlatform = game.Platform.items.Count;
        var onBoard = game.BoardItems().Count;
        var magnetRuns = game.Spawner.isAuto;
        var shuffleRuns = game.Spawner.isShuffling;
        var frozen = gm.isFreeze;

        game.ClickButton(game.PowerUpButton(use.Item));

        // The magnet, shuffle and freeze have flags, which must go from off to on. Undo has none
        // and shows by the platform losing an item, as from 1 to 0.
        var started = use.Item switch
        {
            PowerUps.Magnet => !magnetRuns && game.Spawner.isAuto,
            PowerUps.Undo => game.Platform.items.Count < onPlatform,
            PowerUps.Shuffle => !shuffleRuns && game.Spawner.isShuffling,
            _ => !frozen && gm.isFreeze,
        };
        Assert.Equal(use.Started, started);
        // The platform is empty in the rows where a magnet starts, so the whole triple comes off
        // the board, and at once.
        if (use.Item == PowerUps.Magnet && use.Started) Assert.Equal(onBoard - 3, game.BoardItems().Count);
        Assert.Equal(use.Popup, gm.purchaseItemPanel.IsShown());
        if (use.Popup) Assert.Equal(use.Item, game.Popup().ShownItem);
        // The magnet and the shuffle pay when they end, 1.5 s and 3 s later.
        game.Host.RunSeconds(3.2f);
        // The count is checked both in the running data and in the saved list, so a use that was
        // never stored would fail here.
        Assert.Equal(use.CountAfter, game.Data().GetIngameItemCount(use.Item));
        Assert.Equal(use.CountAfter, game.Saves().GetIntList(DataManager.IngameItemListKey)![use.Item]);
        game.AssertHealthy();
    }

    [Fact]
    public void The_undo_tutorial_starts_with_an_item_on_the_platform_to_undo()
    {
        // The start card is left up to show that the platform is empty until Play is pressed; the
        // item comes with the tutorial, not with the level.
        using var game = GameHarness.Boot(FlowHarness.TwoTargets, runRandom: false, db: FlowHarness.AtLevel(2), settle: false, start: false);
        Assert.Empty(game.Platform.items);
        game.ClickButton(game.Ui.StartPanel.Play);
        Assert.True(game.Game.itemTutorialPanel.IsShown());
        Assert.True(game.Ui.Tutorial.Cards[PowerUps.Undo].Card.GameObject.ActiveSelf);
        // The game reaches the card through its own list, indexed by power-up, so both references
        // have to lead to the same object.
        Assert.Same(game.Ui.Tutorial.Cards[PowerUps.Undo].Card.GameObject, game.Game.itemTutorials[PowerUps.Undo]);
        Assert.Single(game.Platform.items);
        Assert.Contains(game.Platform.items[0].id, game.Platform.targetNoList);
        Assert.True(game.Game.isItemTutorial);
    }

    /// <summary>
    /// The undo card rings the item it put on the tray, follows it into its slot and says why it is there; the
    /// ring and its words are the card's and go with it. Other cards ring nothing.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void The_undo_tutorial_rings_the_item_it_put_on_the_tray_and_says_why(int width, int height)
    {
        // The size is set before the first frame, so the interface is laid out for this window
        // from the start, once upright and once wide.
        using var game = GameHarness.Boot(FlowHarness.TwoTargets, runRandom: false, db: FlowHarness.AtLevel(2), settle: false, start: false,
            beforeFirstFrame: e => e.SetScreenSize(width, height));
        game.ClickButton(game.Ui.StartPanel.Play);
        var pointer = game.Ui.Tutorial.UndoPointer;
        var item = Assert.Single(game.Platform.items);
        // Four looks, 0.3 s apart, follow the item on its way to the slot. Each lays the interface
        // out again first, so the ring's rectangle belongs to the item's present position, and
        // allows 2 pixels between the centres.
        for (var i = 0; i < 4; i++)
        {
            game.Host.RunSeconds(0.3f);
            game.Engine.Ui.Layout();
            Assert.True(pointer.Mark.IsShown);
            var ring = pointer.Ring.ScreenRect;
            Assert.True(Vector2.Distance(ring.Center, game.Host.ScreenPointOf(item.Transform.Position)) < 2f, $"the ring ({ring}) is off the item");
        }
        var slot = game.Host.ScreenPointOf(game.Platform.SlotRestPosition(0));
        Assert.True(Vector2.Distance(pointer.Ring.ScreenRect.Center, slot) < 4f, "the ring did not come to rest on the slot");
        // The distance from slot 0 to slot 2 is two slots wide, so the ring stays clear of being a
        // mark around several items.
        Assert.True(pointer.Ring.ScreenRect.Width < game.Host.ScreenPointOf(game.Platform.SlotRestPosition(2)).X - slot.X, "the ring is wider than two slots");
        Assert.Equal("Undo sends this one back to the board", pointer.Caption.Text);
        var arrow = pointer.Arrow.ScreenRect;
        var caption = pointer.CaptionPill.ScreenRect;
        // Screen Y grows downwards: the arrow's bottom edge, Y plus height, may not pass the
        // ring's top edge by more than a pixel. The same sum puts the words above the arrow.
        Assert.True(arrow.Y + arrow.Height <= pointer.Ring.ScreenRect.Y + 1f, "the arrow is not above the ring");
        Assert.True(caption.Y + caption.Height <= arrow.Y + 1f, "the words are not above the arrow");
        Assert.False(caption.Overlaps(game.Ui.Tutorial.Cards[PowerUps.Undo].Card.ScreenRect), "the words lie under the card");
        Assert.True(caption.X >= 0f && caption.X + caption.Width <= width, $"the words ({caption}) leave the window");

        game.ClickButton(game.Ui.Tutorial.Cards[PowerUps.Undo].Close);
        game.Host.RunFrame();
        Assert.False(pointer.Root.IsShown());
    }

    /// <summary>
    /// Level 3 reads MCLL: the magnet unlocks there and shows its marker, undo came at level 2 and
    /// shows its count, and the other two are still locked.
    /// </summary>
    public static TheoryData<int, string> Faces() => new()
    {
        // One letter per item (magnet, undo, shuffle, freeze): L locked, M marker, C count.
        { 1, "LLLL" },
        { 2, "LMLL" },
        { 3, "MCLL" },
        { 6, "CCML" },
        { 7, "CCCL" },
        { 8, "CCCM" },
        { 9, "CCCC" },
    };

    [Theory]
    [MemberData(nameof(Faces))]
    public void The_buttons_show_locked_below_the_unlock_level_the_marker_on_it_and_the_count_after(int level, string faces)
    {
        // The counts 4 to 7 differ for each item, so a button showing another item's count is
        // caught.
        using var game = GameHarness.Boot(FlowHarness.TwoTargets, runRandom: false, db: FlowHarness.AtLevel(level, [4, 5, 6, 7]), settle: false);
        var seen = "";
        for (var i = 0; i < PowerUps.Count; i++)
        {
            var button = game.ItemFaces(i);
            var (unlocked, locked) = (button.Unlocked.GameObject, button.Locked);
            Assert.NotEqual(unlocked.ActiveSelf, locked.ActiveSelf);
            var count = button.CountText;
            var marker = button.Marker;
            // The question mark stands for an unlocked button with both the marker and the count,
            // or neither; it matches no expected string, so the comparison at the end fails and
            // shows which item it was.
            seen += locked.ActiveSelf ? "L" : marker.ActiveSelf && !count.ActiveSelf ? "M" : count.ActiveSelf && !marker.ActiveSelf ? "C" : "?";
            // The text is filled in even behind the lock or the marker: item i always has 4 + i
            // here.
            Assert.Equal((4 + i).ToString(), button.Count.Text);
            // A locked button takes no click, by pointer or by key.
            Assert.Equal(!locked.ActiveSelf, game.IsShown(button.Unlocked));
        }
        Assert.Equal(faces, seen);
    }

    /// <summary>
    /// On its unlock level an item shows the "new" marker for its free use; once that use is spent the marker gives way
    /// to the count (unchanged: the use was free), and the level's other items keep their faces.
    /// </summary>
    [Theory]
    [InlineData(PowerUps.Magnet, 3)]
    [InlineData(PowerUps.Undo, 2)]
    [InlineData(PowerUps.Shuffle, 6)]
    [InlineData(PowerUps.Freeze, 8)]
    public void The_marker_gives_way_to_the_count_once_the_free_use_is_spent(int item, int level)
    {
        using var game = GameHarness.Boot(FlowHarness.TwoTargets, runRandom: false, db: FlowHarness.AtLevel(level, [4, 5, 6, 7]), settle: false);
        game.Host.RunSeconds(0.5f);
        var faces = game.ItemFaces(item);
        Assert.True(faces.Marker.ActiveSelf);
        Assert.False(faces.CountText.ActiveSelf);
        // The free undo needs an item to send back, and the tutorial has to have supplied it by
        // now.
        if (item == PowerUps.Undo) Assert.NotEmpty(game.Platform.items);

        game.ClickButton(game.PowerUpButton(item));
        // The magnet and the shuffle are spent when they end.
        game.Host.RunSeconds(3.2f);

        Assert.False(faces.Marker.ActiveSelf, "the marker stayed after the free use");
        Assert.True(faces.CountText.ActiveSelf);
        // The free use leaves the count as it was, for example 7 for the freeze, which would read
        // 6 if it had been paid.
        Assert.Equal((4 + item).ToString(), faces.Count.Text);
        for (var other = 0; other < PowerUps.Count; other++)
            if (other != item) Assert.False(game.ItemFaces(other).Marker.ActiveSelf);
    }

    [Fact]
    public void The_count_turns_into_a_green_plus_when_the_last_one_is_used_and_back_after_buying()
    {
        // One freeze left, so a single use empties it, and enough coins to buy more afterwards.
        using var game = GameHarness.Boot(FlowHarness.TwoTargets, runRandom: false, db: FlowHarness.AtLevel(10, [3, 3, 3, 1], coins: 500), settle: false);
        var faces = game.ItemFaces(PowerUps.Freeze);
        var label = faces.Count;
        var badge = faces.CountText.GetComponent<Threefold.Engine.UI.UiImage>()!;
        Assert.Equal(IngameItem.AvailableColor, label.Color);
        Assert.Equal("1", label.Text);
        Assert.Equal(Threefold.Game.Shell.UiKit.Accent, badge.Color);

        // The freeze pays at once, so the label and badge can be checked straight after the click.
        game.ClickButton(game.PowerUpButton(3));
        Assert.Equal(IngameItem.BuyMark, label.Text);
        Assert.Equal(IngameItem.EmptyColor, label.Color);
        Assert.Equal(Threefold.Game.Shell.UiKit.Good, badge.Color);

        game.ClickButton(game.Ui.CoinBar.Shop);
        // Row 3 sells freezes: the count goes from 0 to 3 and the coins from 500 to 400.
        game.ClickButton(game.Ui.Shop.Rows[3].Button);
        Assert.Equal("3", label.Text);
        Assert.Equal(IngameItem.AvailableColor, label.Color);
        Assert.Equal(Threefold.Game.Shell.UiKit.Accent, badge.Color);
        Assert.Equal(400, game.Coins().collectedMoney);
    }

    /// <summary>The magnet with the platform holding some items: (of its kind, of other kinds) → items flown in, loss reported.</summary>
    [Theory]
    [InlineData(0, 0, 3, false)]
    [InlineData(1, 0, 2, false)]
    [InlineData(2, 0, 1, false)]
    [InlineData(0, 4, 3, false)]
    [InlineData(1, 4, 2, false)]
    [InlineData(0, 5, 2, true)]
    public void The_magnet_completes_one_triple_of_a_target(int ofKind, int others, int flown, bool lost)
    {
        // A single target that needs six items, so one triple brings it to 3 without winning the
        // level.
        const string oneTarget = """{ "levelTime": 150, "levels": [ { "levelTarget": [6] } ] }""";
        using var game = GameHarness.Boot(oneTarget, runRandom: false, db: FlowHarness.AtLevel(10), settle: false);
        game.Host.RunSeconds(0.5f);
        var kind = game.Platform.targetNoList[0];
        var ofTheKind = game.BoardItemsOfKind(kind);
        for (var n = 0; n < ofKind; n++) ofTheKind[n].AutoMatch();
        // The others are all of different kinds, so they form no triple of their own; 160 steps in
        // should the target be one of the numbers used here.
        for (var n = 0; n < others; n++) game.NewItem(kind == 150 + n ? 160 : 150 + n).AutoMatch();
        // Counted after the setup, so the items moved to the platform by hand are not taken for
        // the magnet's.
        var before = game.BoardItemsOfKind(kind).Count;

        game.ClickButton(game.PowerUpButton(0));

        // The magnet fetches what the triple lacks: with one on the platform, two. With 1 + 4
        // there, the second makes seven items but completes the triple, so the level goes on. With
        // five others, the second also makes seven, no triple is complete, and the loss comes
        // before a third flies.
        Assert.Equal(flown, before - game.BoardItemsOfKind(kind).Count);
        Assert.Equal(lost, game.Game.isRetry);
        // A lost triple was never merged, so the target still needs all 6.
        Assert.Equal(lost ? 6 : 3, game.Platform.targetList[0]);
        if (!lost)
        {
            Assert.Equal(others, game.Platform.items.Count);
            Assert.DoesNotContain(game.Platform.items, i => i.id == kind);
        }
        game.Host.RunSeconds(2f);
        Assert.Equal(lost, game.Game.retryPanel.IsShown());
        // One magnet is paid in every row, also in the one that loses the level.
        Assert.Equal(2, game.Data().GetIngameItemCount(PowerUps.Magnet));
        Assert.Empty(game.InvariantFaults);
    }

    [Fact]
    public void A_magnet_that_wins_the_level_is_still_paid_for()
    {
        // The target needs just three items, so the magnet's one triple wins the level.
        const string oneTarget = """{ "levelTime": 150, "levels": [ { "levelTarget": [3] } ] }""";
        using var game = GameHarness.Boot(oneTarget, runRandom: false, db: FlowHarness.AtLevel(10), settle: false);
        game.Host.RunSeconds(0.5f);
        game.ClickButton(game.PowerUpButton(0));
        // The win comes at the click, before the magnet has ended and paid. The 1.6 s that follow
        // take it just past its 1.5 s, so this checks that winning does not cut the payment off.
        Assert.True(game.Game.isWin);
        game.Host.RunSeconds(1.6f);
        Assert.Equal(2, game.Data().GetIngameItemCount(PowerUps.Magnet));
        Assert.False(game.Spawner.isAuto);
    }

    [Fact]
    public void An_item_the_magnet_takes_while_it_is_held_is_not_inserted_again_on_release()
    {
        const string oneTarget = """{ "levelTime": 150, "levels": [ { "levelTarget": [6] } ] }""";
        using var game = GameHarness.Boot(oneTarget, runRandom: false, db: FlowHarness.AtLevel(10));
        var kind = game.Platform.targetNoList[0];
        // One more of the kind dropped on top of the pile, where the pointer can reach it.
        game.NewItem(kind);
        game.Host.RunSeconds(1.5f);
        // The item has to be one the pointer can really reach, or the press below would go to
        // whatever covers it; failing here names that cause.
        var held = game.ClickableItem(kind) ?? throw new InvalidOperationException("no target item in reach");
        // The magnet takes the first items of the kind in board order: make the held one the first.
        held.Transform.SetSiblingIndex(0);
        var point = game.Host.ScreenPointOf(held.Transform.Position);

        // A press with no release keeps the item held. The magnet is then started by its key,
        // because the pointer is busy holding.
        game.Engine.QueuePointer(new PointerEvent(PointerAction.Press, point));
        game.Host.RunFrame();
        Assert.True(held.isMouseDown);
        game.Engine.QueueNavigation(NavInput.PowerUp1);
        game.Host.RunFrame();
        Assert.True(held.IsMerging, "the magnet took the held item into its triple");
        // Counted after the magnet has taken its items, so any further vibration must come from
        // the release.
        var vibrations = game.Vibration.Calls.Count;

        game.Engine.QueuePointer(new PointerEvent(PointerAction.Release, point));
        game.Host.RunFrame();
        Assert.Empty(game.Platform.items);
        Assert.Equal(vibrations, game.Vibration.Calls.Count);
        game.Host.RunSeconds(1f);
        Assert.Empty(game.Platform.items);
        // One triple was counted, 6 to 3, and the released item was neither put on the platform
        // nor counted a second time.
        Assert.Equal(3, game.Platform.targetList[0]);
        game.AssertHealthy();
    }
}
