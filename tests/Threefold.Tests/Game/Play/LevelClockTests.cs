/*
 * Drives a running game through a harness on simulated time and checks the level clock at chosen
 * moments. Started boots a game and hands back the time of the start press, so at t0 plus an
 * offset the time left is the level time minus that offset, plus any time the clock was held. The
 * signs of a loss come in order: the text reaches 0:00, isRetry turns on at zero, and the loss
 * panel follows 1.5 s later. Holds are proved by running well past the point where a moving clock
 * would have shown a change.
 */
using Threefold.Game.Play;
using Threefold.Tests.Support;

namespace Threefold.Tests.Game.Play;

/// <summary>The level clock: its reading, the no-clock offer, the loss by time, the freeze and time-free levels.</summary>
public class LevelClockTests
{
    /// <summary>
    /// With 125 s the text starts at 2:05, and one second is worth 10 / 125 = 0.08 of the slider;
    /// the expected values below are worked out from these numbers.
    /// </summary>
    private const string Clock125 = """{ "levelTime": 125, "levels": [ { "levelTarget": [3, 6] } ] }""";

    /// <summary>Boots at <paramref name="level"/> (no tutorial level), presses start and returns the game time the clock began.</summary>
    private static (GameHarness game, double start) Started(string levels, int level = 1)
    {
        // The boot must leave the start button alone: the click below starts the clock, and
        // reading game.Now straight after it gives callers the zero point for their offsets.
        var game = GameHarness.Boot(levels, runRandom: false, db: FlowHarness.AtLevel(level), settle: false, start: false);
        game.ClickButton(game.Ui.StartPanel.Play);
        return (game, game.Now);
    }

    [Fact]
    public void A_125_second_clock_reads_down_offers_no_clock_under_a_minute_and_loses_a_second_and_a_half_after_zero()
    {
        var (game, t0) = Started(Clock125);
        using var _ = game;
        var gm = game.Game;
        Assert.True(gm.gamePanel.IsShown());
        Assert.Equal("2:05", game.Clock());
        Assert.Equal(10f, gm.slider!.Value, 3);
        // The text drops fractions of a second, so a single frame below 125 s already turns 2:05
        // into 2:04.
        game.Host.RunFrame();
        Assert.Equal("2:04", game.Clock());

        // The checks stand 0.1 s either side of the minute: 60.1 s left reads 1:00 without the
        // offer, 59.9 s left reads 0:59 with it.
        game.RunUntilTime(t0 + 64.9);
        Assert.Equal("1:00", game.Clock());
        Assert.False(gm.timelessBtn.IsShown(), "a minute is left: no offer yet");
        game.RunUntilTime(t0 + 65.1);
        Assert.Equal("0:59", game.Clock());
        Assert.True(gm.timelessBtn.IsShown());
        // The expected value is 4.808 and 59.9 s gives 4.792; both round to 4.8 at the one decimal
        // compared.
        Assert.Equal(10f * 60.1f / 125f, gm.slider.Value, 1);

        // Here 0.7 s are left, so 0:00 on the text is not yet a loss; isRetry waits for the
        // remainder itself to run out.
        game.RunUntilTime(t0 + 124.3);
        Assert.Equal("0:00", game.Clock());
        Assert.False(gm.isRetry);
        game.RunUntilTime(t0 + 125.05, 1 / 60.0);
        Assert.True(gm.isRetry, "the clock reports the loss at zero");
        Assert.Equal(0f, gm.slider.Value);
        Assert.True(gm.timeBtn!.ActiveSelf);
        Assert.False(gm.platformBtn!.ActiveSelf);
        // Zero falls at t0 + 125 and the panel is due at t0 + 126.5, so these two checks bracket
        // it by 0.05 s on each side.
        game.RunUntilTime(t0 + 126.45, 1 / 60.0);
        Assert.False(gm.retryPanel.IsShown(), "the loss panel waits 1.5 s after zero");
        game.RunUntilTime(t0 + 126.55, 1 / 60.0);
        Assert.True(gm.retryPanel.IsShown());
        Assert.Equal(1, game.PlayedCount("Retry"));
        game.AssertHealthy();
    }

    [Fact]
    public void A_full_tray_stops_the_clock_where_it_stands_and_a_revive_lets_it_run_on_from_there()
    {
        const string sevenKinds = """{ "levelTime": 125, "levels": [ { "levelTarget": [3, 3, 3] } ] }""";
        var (game, _) = Started(sevenKinds, level: 10);
        using var _ = game;
        var gm = game.Game;
        var platform = game.Platform;
        game.Host.RunSeconds(2f);
        // Seven items of seven different kinds fill the tray without ever putting three alike in
        // it. The list therefore holds each kind once, and the count is asserted so that a poor
        // board fails here and not as a missing loss.
        var kinds = new List<int>();
        foreach (var item in game.BoardItems())
            if (!kinds.Contains(item.id)) kinds.Add(item.id);
        Assert.True(kinds.Count >= 7, $"only {kinds.Count} kinds on the board");
        foreach (var kind in kinds.Take(7)) game.BoardItems().First(i => i.id == kind).AutoMatch();
        Assert.True(gm.isRetry);
        // Read straight after the loss with no frame in between, so even one frame of further
        // running would show up in the exact slider comparison.
        var (text, slider) = (game.Clock(), gm.slider!.Value);

        // Five seconds outlast the 1.5 s before the loss panel, and would take 0.4 off the slider
        // if the clock still ran.
        game.Host.RunSeconds(5f);
        Assert.True(gm.retryPanel.IsShown());
        Assert.Equal(text, game.Clock());
        Assert.Equal(slider, gm.slider.Value);

        gm.retryPanel!.SetActive(false);
        platform.blockMouseInput!.SetActive(false);
        platform.CleanPlatformForRevive();
        game.Host.RunSeconds(3f);
        Assert.NotEqual(text, game.Clock());
        // Three seconds are worth 10 * 3 / 125 = 0.24 of the slider. The range allows 0.2 s of
        // slack either way, a drop of 0.224 to 0.256, which also rules out the five lost seconds
        // being charged afterwards.
        Assert.InRange(gm.slider.Value, slider - 10f * 3.2f / 125f, slider - 10f * 2.8f / 125f);
        game.AssertHealthy();
    }

    [Fact]
    public void A_freeze_holds_the_clock_and_the_loss_fades_the_overlay_out_and_hides_it()
    {
        // Freeze is unlocked from level 8; level 10 is nobody's tutorial.
        var (game, t0) = Started(Clock125, level: 10);
        using var _ = game;
        var gm = game.Game;
        var frozen = gm.frozenPanel!.GetComponent<Frozen>()!;
        game.RunUntilTime(t0 + 20.5);
        var text = game.Clock();
        var value = gm.slider!.Value;

        game.ClickButton(game.PowerUpButton(3));
        var freezeStart = game.Now;
        Assert.True(gm.isFreeze);
        Assert.True(gm.frozenPanel.IsShown());
        Assert.True(frozen.Opacity > 0.99f, $"the overlay starts at {frozen.Opacity}");

        // The opacity checks fit an even fade over ten seconds: 1 at the start, 0.5 halfway, and
        // about 0.005 at 9.95 s, below the 0.02 allowed.
        game.RunUntilTime(freezeStart + 5.0);
        Assert.Equal(text, game.Clock());
        Assert.Equal(value, gm.slider.Value);
        Assert.Equal(0.5f, frozen.Opacity, 1);

        game.RunUntilTime(freezeStart + 9.95, 1 / 60.0);
        Assert.True(gm.frozenPanel.IsShown());
        Assert.Equal(text, game.Clock());
        Assert.True(frozen.Opacity < 0.02f, $"the overlay is still at {frozen.Opacity} at the end of the freeze");
        Assert.True(game.Host.RunUntil(() => !gm.frozenPanel.IsShown(), 3), "the overlay is hidden right after 10 s");
        Assert.False(gm.isFreeze);
        // Measured instead of assumed to be 10 s, because the hidden panel is noticed only after a
        // frame has run; the offsets below include that small excess.
        var frozenFor = game.Now - freezeStart;

        // The clock goes on from where it stood: the loss comes later by the time it was frozen.
        game.RunUntilTime(t0 + 125 + frozenFor - 0.3);
        Assert.False(gm.isRetry, "lost before the frozen time was made up");
        // The loss falls at t0 + 125 + frozenFor and its panel 1.5 s later, so 1.3 is still too
        // early and 1.8 is past it.
        game.RunUntilTime(t0 + 125 + frozenFor + 1.3);
        Assert.False(gm.retryPanel.IsShown());
        game.RunUntilTime(t0 + 125 + frozenFor + 1.8, 1 / 60.0);
        Assert.True(gm.retryPanel.IsShown());
        Assert.Equal(2, game.Data().GetIngameItemCount(PowerUps.Freeze));
        game.AssertHealthy();
    }

    [Fact]
    public void A_time_free_level_shows_no_clock_and_never_loses_by_time()
    {
        const string shortClock = """{ "levelTime": 2, "levels": [ { "levelTarget": [3, 6] } ] }""";
        using var game = GameHarness.Boot(shortClock, runRandom: false, db: FlowHarness.AtLevel(1, timeless: true), settle: false);
        var gm = game.Game;
        Assert.True(gm.isTimeless);
        // Six seconds pass both the 2 s limit and the 1.5 s before a loss panel, so a clock
        // running out of sight would have lost by then.
        game.RunUntilTime(game.Now + 6);
        Assert.False(gm.gamePanel.IsShown());
        Assert.False(gm.isRetry);
        Assert.False(gm.retryPanel.IsShown());
        Assert.False(gm.timeBtn!.ActiveSelf);
        Assert.Equal(0, game.PlayedCount("Retry"));
    }

    [Fact]
    public void A_clock_made_time_free_while_it_runs_stops_without_a_loss()
    {
        const string shortClock = """{ "levelTime": 3, "levels": [ { "levelTarget": [3, 6] } ] }""";
        var (game, t0) = Started(shortClock);
        using var _ = game;
        // Half of the 3 s is left when the flag is set; running on to 6 s passes the zero at 3 s
        // and the panel that would follow at 4.5 s.
        game.RunUntilTime(t0 + 1.5);
        game.Game.isTimeless = true;
        var text = game.Clock();
        game.RunUntilTime(t0 + 6);
        Assert.Equal(text, game.Clock());
        Assert.False(game.Game.isRetry);
        Assert.False(game.Game.timeBtn!.ActiveSelf);
    }

    [Fact]
    public void Losing_focus_holds_the_clock_and_the_waits_and_they_go_on_where_they_were()
    {
        var (game, t0) = Started(Clock125, level: 10);
        using var _ = game;
        var gm = game.Game;
        game.RunUntilTime(t0 + 10.5);
        Assert.Equal("1:54", game.Clock());

        // The clock, and a real-time wait (the magnet's), while the level is in play.
        game.ClickButton(game.PowerUpButton(0));
        Assert.True(game.Spawner.isAuto);
        // Had these four seconds counted, the clock would read 1:50 and the magnet's wait, which
        // ends between 1.3 and 1.7 s, would be over. The stock of 3 also shows that the press
        // itself does not use up a magnet.
        game.Engine.SetFocused(false);
        game.Host.RunSeconds(4f);
        Assert.Equal("1:54", game.Clock());
        Assert.True(game.Spawner.isAuto, "the magnet's wait went on without focus");
        Assert.Equal(3, game.Data().GetIngameItemCount(PowerUps.Magnet));

        game.Engine.SetFocused(true);
        game.Host.RunSeconds(1.3f);
        Assert.Equal("1:53", game.Clock());
        Assert.True(game.Spawner.isAuto);
        game.Host.RunSeconds(0.4f);
        Assert.False(game.Spawner.isAuto);
        Assert.Equal(2, game.Data().GetIngameItemCount(PowerUps.Magnet));

        // A game-time wait (the loss panel, 1.5 s after the loss; the lost level's clock holds meanwhile).
        gm.Retry();
        // The focused time adds up to 0.5 + 0.9 = 1.4 s, just short of the 1.5 s wait, and the
        // last 0.2 s pass it. About 112.8 s were left at the loss; a clock that ran through these
        // 1.6 s would read 1:51.
        game.Host.RunSeconds(0.5f);
        game.Engine.SetFocused(false);
        game.Host.RunSeconds(4f);
        Assert.False(gm.retryPanel.IsShown());
        game.Engine.SetFocused(true);
        game.Host.RunSeconds(0.9f);
        Assert.False(gm.retryPanel.IsShown());
        game.Host.RunSeconds(0.2f);
        Assert.True(gm.retryPanel.IsShown());
        Assert.Equal("1:52", game.Clock());
    }

    /// <summary>
    /// The cases are names because the panels exist only once a game is booted. A new name needs
    /// its own arm in the switch below, or it falls through to the review panel.
    /// </summary>
    public static TheoryData<string> BoardCovers() => new() { "tutorial", "shop", "purchase", "review" };

    [Theory]
    [MemberData(nameof(BoardCovers))]
    public void The_clock_stands_still_while_a_panel_covers_the_board_and_goes_on_where_it_stood(string cover)
    {
        // Level 2 opens the undo tutorial with the level; level 10 is nobody's tutorial.
        var (game, t0) = Started(Clock125, level: cover == "tutorial" ? 2 : 10);
        using var _ = game;
        var gm = game.Game;
        var panel = cover switch
        {
            "tutorial" => gm.itemTutorialPanel!,
            "shop" => gm.shopPanel!,
            "purchase" => gm.purchaseItemPanel!,
            _ => Threefold.Game.Economy.UIManager.Instance!.reviewPanel!,
        };
        if (cover == "tutorial") Assert.True(panel.IsShown(), "the tutorial opens with the level");
        else
        {
            game.RunUntilTime(t0 + 5.5);
            Assert.Equal("1:59", game.Clock());
            panel.SetActive(true);
        }
        var text = game.Clock();
        var value = gm.slider!.Value;

        // Without the hold, 70 s would leave 55 s in the tutorial case and 49.5 s in the others,
        // both under the minute that brings the no-clock offer.
        game.RunUntilTime(game.Now + 70);
        Assert.Equal(text, game.Clock());
        Assert.Equal(value, gm.slider.Value);
        Assert.False(gm.timelessBtn.IsShown());

        var covered = game.Now;
        panel.SetActive(false);
        // The tutorial covers the board from the start press, the other panels from 5.5 s later,
        // so coveredFor is about 70 s either way. Adding it to t0 gives a shifted start, with 0.7
        // s left at 124.3 and none at 125.
        var coveredFor = covered - (cover == "tutorial" ? t0 : t0 + 5.5);
        game.RunUntilTime(t0 + coveredFor + 124.3);
        Assert.Equal("0:00", game.Clock());
        Assert.False(gm.isRetry, "the time under the panel was counted");
        game.RunUntilTime(t0 + coveredFor + 125.1, 1 / 60.0);
        Assert.True(gm.isRetry);
    }

    [Fact]
    public void After_a_win_the_clock_shows_where_it_stopped_and_never_offers_the_no_clock_or_the_time_revive()
    {
        const string shortClock = """{ "levelTime": 62, "levels": [ { "levelTarget": [3, 6] } ] }""";
        var (game, t0) = Started(shortClock);
        using var _ = game;
        var gm = game.Game;
        // The win comes with 60.5 s left, just above the minute, so a clock that ran on would
        // bring the offer within half a second and a loss at t0 + 62.
        game.RunUntilTime(t0 + 1.5);
        Assert.Equal("1:00", game.Clock());
        gm.Win();
        game.Host.RunFrame();
        var value = gm.slider!.Value;

        game.RunUntilTime(t0 + 70);
        Assert.True(gm.winPanel.IsShown());
        Assert.Equal("1:00", game.Clock());
        Assert.Equal(value, gm.slider.Value);
        Assert.False(gm.timelessBtn.IsShown());
        Assert.False(gm.timeBtn!.ActiveSelf);
        Assert.False(gm.isRetry);
        Assert.Equal(0, game.PlayedCount("Retry"));
    }
}
