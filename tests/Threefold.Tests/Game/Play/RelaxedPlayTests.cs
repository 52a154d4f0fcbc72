using Threefold.Engine.Storage;
using Threefold.Game.AutoPlay;
using Threefold.Game.Play;
using Threefold.Game.Progress;
using Threefold.Game.Shell.Panels;
using Threefold.Game.Text;
using Threefold.Tests.Support;

namespace Threefold.Tests.Game.Play;

/// <summary>
/// Relaxed replays of passed levels from the gallery: no clock (the time taken instead), power-ups that cost nothing,
/// no coins, no ad between, no revive for sale, back to the gallery on the same entry, and the design's keys exactly
/// as they were.
/// </summary>
public class RelaxedPlayTests
{
    private static GameHarness Boot(GameDatabase db, Threefold.Engine.Services.Local.AdNetworkSettings? ads = null) =>
        GameHarness.Boot(ModeHarness.OneRandomRecord, db: db, settle: false, start: false, ads: ads,
            services: ads is null ? null : (o, _) => o with { AdService = new Threefold.Game.Ads.AdServiceOptions { GateStartSeconds = GameRules.AdGateSeconds, AppOpenAd = false } });

    [Fact]
    public void A_relaxed_replay_is_won_without_a_clock_or_a_coin_and_leaves_every_design_key_as_it_was()
    {
        var db = FlowHarness.AtLevel(7, itemCounts: [2, 2, 2, 0], coins: 150);
        using var game = Boot(db);
        game.PressStart();
        var before = db.DesignRows();
        var bestsBefore = db.TableRows(StoreRow.BestsTable);

        game.StartRelaxed(2);
        var gm = game.Game;
        Assert.Equal(3, gm.levelNo);
        Assert.Equal(7, gm.ReachedLevel);
        Assert.Equal("Level 3", game.Ui.StartPanel.Title.Text);
        Assert.Equal(StartCard.RelaxedBody, game.Ui.StartPanel.Body.Text);
        Assert.True(game.IsShown(game.Ui.StartPanel.Back));
        Assert.False(game.IsShown(game.Ui.StartPanel.Daily));
        // Every power-up the level reached has unlocked is there, each free.
        var buttons = game.Ui.PowerUps.Buttons.buttons;
        for (var i = 0; i < PowerUps.Count; i++)
        {
            Assert.Equal(PowerUps.At(i)!.UnlockLevel <= 7, buttons[i].Unlocked.GameObject.ActiveSelf);
            Assert.Equal(Threefold.Game.Play.IngameItem.FreeMark, buttons[i].Count.Text);
        }
        game.PressStart();

        // The clock bar says "Relaxed" and counts the time taken; no clock runs out, so nothing offers to take it off.
        var clock = game.Ui.TopBar.Clock;
        Assert.True(clock.Relaxed.GameObject.ActiveInHierarchy);
        Assert.False(clock.Track.GameObject.ActiveInHierarchy);
        Assert.True(game.IsShown(clock.Leave));
        game.Host.RunSeconds(65.2f);
        Assert.Equal("1:05", clock.TimeText.Text);
        Assert.False(clock.Timeless.GameObject.ActiveSelf);
        Assert.False(gm.isRetry);

        // A power-up is used as usual and spends nothing; the empty freeze needs no purchase.
        game.ClickButton(buttons[PowerUps.Shuffle].Unlocked);
        game.Host.RunSeconds(3.5f);
        Assert.Equal([2, 2, 2, 0], game.Data().ingameItemList);
        Assert.Equal(1, gm.PowerUpsUsed);
        Assert.False(game.Ui.Purchase.Root.IsShown());

        var result = game.PlayOut();
        Assert.True(result.Won);
        var win = game.Ui.Win;
        Assert.False(win.Paid.ActiveSelf);
        Assert.Equal(GameTexts.English.Get("Mode.BackToGallery"), win.NextLabel.Text);
        Assert.Equal(150, game.Coins().collectedMoney);
        Assert.Equal(before, db.DesignRows());

        // Only the level's own bests are new: a relaxed time and the taps, never a time left.
        var bests = db.TableRows(StoreRow.BestsTable);
        foreach (var row in bestsBefore) Assert.Contains(row, bests);
        var added = bests.FindAll(r => !bestsBefore.Contains(r)).ConvertAll(r => r.Key);
        Assert.Equal(["level.3.relaxed", "level.3.taps"], added);
        var best = game.Engine.Services.Get<PersonalBests>().OfLevel(3);
        Assert.True(best.RelaxedSeconds > 65, $"relaxed in {best.RelaxedSeconds} s");
        Assert.Equal(gm.Taps, best.Taps);
        var stats = game.Engine.Services.Get<Statistics>().Read();
        Assert.Equal((0, 0, 1, 1), (stats.LevelsWon, stats.LevelsLost, stats.RelaxedClears, stats.PowerUpsUsed));

        // Back to the gallery, on the same entry, over the level reached.
        game.LeaveBy(win.Next);
        Assert.Equal(PlayKind.Normal, game.Game.Mode.Kind);
        Assert.Equal(7, game.Game.levelNo);
        Assert.True(game.Ui.Gallery.Root.IsShown());
        Assert.Equal(2, game.Ui.Gallery.Gallery.FocusedEntry);
        game.AssertHealthy();
    }

    /// <summary>
    /// A full tray in a relaxed replay: the card says why, with "Try again" and "Leave" and no price; trying again
    /// replays the same level in the same mode with no interstitial, though the gate is open; leaving goes back to
    /// the gallery. A window closed meanwhile opens on the level reached. None of it touches a design key.
    /// </summary>
    [Fact]
    public void A_relaxed_loss_offers_only_another_try_or_leaving_and_no_ad_comes_between()
    {
        var db = FlowHarness.AtLevel(9, coins: 500);
        using var game = Boot(db, AdsHarness.Quick());
        game.CatchUp();
        game.PressStart();
        game.StartRelaxed(5);
        var before = db.DesignRows();
        var result = game.PlayOut(AutoPlayMode.Lose);
        Assert.False(result.Won);

        var loss = game.Ui.Retry;
        Assert.True(game.Host.RunUntil(() => loss.Root.IsShown(), 300));
        game.Host.RunSeconds(4.5f);
        Assert.Equal(GameTexts.English.Get("Loss.TrayFull"), loss.PlainReason.Text);
        Assert.True(loss.PlainReason.GameObject.ActiveInHierarchy);
        foreach (var offer in new[] { loss.PlatformReason, loss.TimeReason, loss.CoinRevive, loss.Skip.Button.GameObject, loss.Gauge.GameObject })
            Assert.False(offer.ActiveInHierarchy, offer.Name + " is offered");
        Assert.True(game.IsShown(loss.Reload));
        Assert.True(game.IsShown(loss.Leave));
        Assert.True(game.Ads().isADReady_Re, "the restart gate is not open: the test proves nothing");

        game.AwaitNewScene(() => game.ClickButton(loss.Reload));
        Assert.Null(game.AdScreen().Showing);
        Assert.Equal((PlayKind.Relaxed, 6), (game.Game.Mode.Kind, game.Game.levelNo));
        Assert.Equal(before, db.DesignRows());
        Assert.Equal(0, game.Engine.Services.Get<Statistics>().Read().LevelsLost);

        game.AwaitNewScene(() => game.ClickButton(game.Ui.StartPanel.Back));
        Assert.Null(game.AdScreen().Showing);
        Assert.Equal(9, game.Game.levelNo);
        Assert.Equal(5, game.Ui.Gallery.Gallery.FocusedEntry);

        // The mode lives in memory: a new start on the same stores plays the level reached.
        game.StartRelaxed(1);
        using var again = GameHarness.Boot(ModeHarness.OneRandomRecord, db: db, settle: false, start: false);
        Assert.Equal((PlayKind.Normal, 9), (again.Game.Mode.Kind, again.Game.levelNo));
    }

    /// <summary>Which entries offer "Play relaxed": every level passed, and of the special stages only those won.</summary>
    [Fact]
    public void Every_passed_level_and_every_won_special_stage_offers_a_relaxed_replay()
    {
        var db = FlowHarness.AtLevel(17);
        // Stage 5 won, stage 10 unlocked and not won, stage 15 locked.
        db.Saves.SetBoolList(DataManager.SpecialUnlockedListKey, [true, true, .. new bool[18]]);
        db.Saves.SetBoolList(DataManager.SpecialClearListKey, [true, .. new bool[19]]);
        using var game = Boot(db);
        game.PressStart();
        var entries = ModeHarness.GalleryOpen(game).Gallery.entries;
        Assert.Equal(16, entries.Count);
        for (var i = 0; i < entries.Count; i++)
            Assert.True(entries[i].Relaxed.GameObject.ActiveSelf == (i is not (9 or 14)), $"entry {i}");

        game.StartRelaxed(4);
        Assert.Equal(5, game.Game.levelNo);
        Assert.True(game.Game.IsSpecialStage);
        Assert.Equal("Special 5", game.Game.levelText!.Text);
    }

    /// <summary>
    /// "That level's own board": a relaxed replay lays out the kinds and counts the level was won on; a level won
    /// before boards were kept gets one drawn from its number, the same each time.
    /// </summary>
    [Fact]
    public void A_relaxed_replay_plays_the_board_the_level_was_won_on()
    {
        var db = FlowHarness.AtLevel(1);
        using var game = Boot(db);
        var played = game.Spawner.PlayedBoard()!;
        Assert.True(game.PlayOut().Won);
        game.LeaveBy(game.Ui.Win.Next);
        Assert.Equal(2, game.Game.levelNo);

        game.PressStart();
        game.StartRelaxed(0);
        var replayed = game.Spawner.PlayedBoard()!;
        Assert.Equal(played.Kinds, replayed.Kinds);
        Assert.Equal(played.Counts, replayed.Counts);
        Assert.Equal(replayed.Counts.Sum(), game.Spawner.BoardItems.Count);

        // Without a kept board: drawn from the level's number, so two replays agree.
        db.Bests.DeleteKey(PersonalBests.LevelKey(1) + ".board");
        game.AwaitNewScene(() => game.Game.StartRelaxed(1, 0));
        var drawn = game.Spawner.PlayedBoard()!;
        game.AwaitNewScene(() => game.Game.StartRelaxed(1, 0));
        Assert.Equal(drawn.Format(), game.Spawner.PlayedBoard()!.Format());
    }
}
