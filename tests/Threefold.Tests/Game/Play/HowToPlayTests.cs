using Threefold.Engine.Storage;
using Threefold.Game.AutoPlay;
using Threefold.Game.Play;
using Threefold.Tests.Support;

namespace Threefold.Tests.Game.Play;

/// <summary>
/// How to play on the first level: three steps over the real board, each waiting for the player, the clock standing
/// still until the last; skippable, stored once seen, shown again from the settings at no cost.
/// </summary>
public class HowToPlayTests
{
    /// <summary>A first play of level 1 in a run that teaches, the start card's Play pressed.</summary>
    private static GameHarness FirstPlay(int seed = 7, GameDatabase? db = null)
    {
        var game = GameHarness.Boot(db: db, seed: seed, settle: false, start: false, howToPlay: true);
        game.ClickButton(game.Ui.StartPanel.Play);
        game.Host.RunFrames(2);
        return game;
    }

    private static HowToPlay Teaching(GameHarness game) => game.Ui.HowToPlay.Teaching;

    /// <summary>A click in the middle of the ring, as a player follows it.</summary>
    private static void TapTheRing(GameHarness game)
    {
        game.Engine.Ui.Layout();
        Assert.True(game.Ui.HowToPlay.Mark.Mark.IsShown, $"no ring on step {Teaching(game).Step}");
        game.Host.Click(game.Ui.HowToPlay.Mark.Ring.ScreenRect.Center);
        game.Host.RunSeconds(0.8f);
    }

    /// <summary>
    /// Following the ring takes an item, then leads to a merge, on boards where the kind taken is partly buried too:
    /// the second step rings more of the tray's kind (a part that shows, when its middle is covered), so the merge
    /// comes in the three taps a triple takes, or one more. The clock shows its whole time and stands still until the
    /// last step's "Got it".
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(6)]
    [InlineData(10)]
    [InlineData(25)]
    [InlineData(27)]
    public void Following_the_ring_goes_through_the_three_steps_with_the_clock_held_until_the_last(int seed)
    {
        using var game = FirstPlay(seed);
        var teaching = Teaching(game);
        var parts = game.Ui.HowToPlay;
        var whole = LevelClock.FormatClock(2, 30);
        Assert.Equal(HowToPlayStep.Take, teaching.Step);
        Assert.True(game.IsShown(parts.Skip));
        Assert.False(game.IsShown(parts.Done));
        Assert.Equal(whole, game.Clock());
        game.Host.RunSeconds(4f);
        Assert.Equal(whole, game.Clock());
        Assert.Empty(game.Platform.items);

        TapTheRing(game);
        Assert.Single(game.Platform.items);
        Assert.Equal(HowToPlayStep.Merge, teaching.Step);

        var taps = 1;
        while (teaching.Step == HowToPlayStep.Merge && taps < 7)
        {
            TapTheRing(game);
            taps++;
        }
        Assert.True(teaching.Step == HowToPlayStep.Targets, $"still on step {teaching.Step} after {taps} taps; tray {string.Join(",", game.PlatformKinds())}");
        Assert.True(taps <= 4, $"the merge took {taps} taps");
        Assert.False(game.IsShown(parts.Skip));
        Assert.True(game.IsShown(parts.Done));
        game.Host.RunSeconds(3f);
        Assert.Equal(whole, game.Clock());
        Assert.Equal(LevelClock.StartValue, game.Game.slider!.Value);

        game.ClickButton(parts.Done);
        game.Host.RunSeconds(2.5f);
        Assert.False(parts.Root.IsShown());
        Assert.Equal(HowToPlayStep.None, teaching.Step);
        Assert.True(game.Saves().GetBool(HowToPlay.DoneKey));
        Assert.Equal(LevelClock.FormatClock(2, 27), game.Clock());
        Assert.Empty(game.InvariantFaults);
        game.AssertHealthy();
    }

    public static TheoryData<string, Action<GameHarness>> WaysOut => new()
    {
        { "skip on the first step", g => g.ClickButton(g.Ui.HowToPlay.Skip) },
        { "skip on the second step", g => { TapTheRing(g); g.ClickButton(g.Ui.HowToPlay.Skip); } },
        { "the level lost", g => g.Game.PlatformFilled() },
        { "the level won", g => g.Game.Win() },
    };

    /// <summary>However it ends, it is stored as seen and gone from the board; the clock runs from then on.</summary>
    [Theory]
    [MemberData(nameof(WaysOut))]
    public void Every_way_out_ends_it_and_stores_it_as_seen(string way, Action<GameHarness> leave)
    {
        using var game = FirstPlay();
        leave(game);
        game.Host.RunFrames(2);
        Assert.False(game.Ui.HowToPlay.Root.IsShown(), way);
        Assert.True(game.Saves().GetBool(HowToPlay.DoneKey), way);
        Assert.False(game.Ui.HowToPlay.Mark.Mark.IsShown, way);
    }

    /// <summary>Once seen, neither a restart, nor a reset of the settings, nor the next start of the game teaches again.</summary>
    [Fact]
    public void Once_seen_it_never_comes_again()
    {
        List<StoreRow> rows;
        using (var game = FirstPlay())
        {
            game.ClickButton(game.Ui.HowToPlay.Skip);
            game.Host.RunFrame();
            // The restart presses the new start card's Play.
            game.Restart();
            game.Host.RunFrames(2);
            Assert.False(game.Ui.HowToPlay.Root.IsShown(), "a restart taught again");

            game.AwaitNewScene(() => game.Game.ResetGame());
            game.ClickButton(game.Ui.StartPanel.Play);
            game.Host.RunFrames(2);
            Assert.False(game.Ui.HowToPlay.Root.IsShown(), "a reset taught again");
            rows = game.Database.Rows();
        }
        var db = GameDatabase.OpenInMemory();
        db.Restore(rows);
        using var again = FirstPlay(db: db);
        Assert.False(again.Ui.HowToPlay.Root.IsShown(), "the next start taught again");
        Assert.Equal(1, again.Game.levelNo);
    }

    /// <summary>Only a first play of level 1 in a run that teaches (a window's) teaches; the clock of any other start runs at once.</summary>
    [Theory]
    [InlineData(true, 1, false, true)]
    [InlineData(false, 1, false, false)]
    [InlineData(true, 1, true, false)]
    [InlineData(true, 2, false, false)]
    [InlineData(true, 3, false, false)]
    public void Which_starts_teach(bool runTeaches, int level, bool seen, bool teaches)
    {
        var db = FlowHarness.AtLevel(level);
        if (seen) db.Saves.SetBool(HowToPlay.DoneKey, true);
        using var game = GameHarness.Boot(FlowHarness.TwoTargets, db: db, settle: false, start: false, howToPlay: runTeaches);
        game.ClickButton(game.Ui.StartPanel.Play);
        game.CloseStartPopups();
        var clock = game.Clock();
        game.Host.RunSeconds(2f);
        Assert.Equal(teaches, game.Ui.HowToPlay.Root.IsShown());
        Assert.Equal(teaches, clock == game.Clock());
    }

    /// <summary>
    /// "How to play" in the settings shows it again over the level being played: it starts at the first step, costs no
    /// coins, no progress and no time (the clock stands still until it ends), and asks nothing of the store.
    /// </summary>
    [Fact]
    public void The_settings_show_it_again_on_the_level_being_played_at_no_cost()
    {
        using var game = GameHarness.Boot(FlowHarness.TwoTargets, db: FlowHarness.AtLevel(3, coins: 250));
        game.Host.RunSeconds(3f);
        game.ClickButton(game.Ui.TopBar.Settings);
        game.Host.RunSeconds(0.5f);
        game.ClickButton(game.Ui.Settings.HowToPlay);
        game.Host.RunFrames(2);
        Assert.False(game.Ui.Settings.Root.IsShown());
        Assert.True(game.Ui.HowToPlay.Root.IsShown());
        Assert.Equal(HowToPlayStep.Take, Teaching(game).Step);
        var clock = game.Clock();
        var slider = game.Game.slider!.Value;

        game.Host.RunSeconds(5f);
        TapTheRing(game);
        Assert.Equal(HowToPlayStep.Merge, Teaching(game).Step);
        Assert.Equal(clock, game.Clock());
        Assert.Equal(slider, game.Game.slider.Value);
        game.ClickButton(game.Ui.HowToPlay.Skip);
        game.Host.RunSeconds(2f);
        Assert.NotEqual(clock, game.Clock());
        Assert.Equal(250, game.Coins().collectedMoney);
        Assert.Equal(3, game.Saves().GetInt("originLv"));
        Assert.Equal(3, game.Game.levelNo);
    }

    /// <summary>The autoplayer gets through it as a player does: its own taps take the item and make the merge, and it presses "Got it".</summary>
    [Fact]
    public void The_autoplayer_follows_it_and_wins_the_level()
    {
        using var game = GameHarness.Boot(settle: false, start: false, howToPlay: true);
        var player = new AutoPlayer(game.Engine, AutoPlaySettings.Fastest with { LevelLimit = 1, BoardTapInterval = 0.4 });
        var steps = new HashSet<HowToPlayStep>();
        Assert.True(game.Host.RunUntil(() =>
        {
            player.Tick();
            steps.Add(Teaching(game).Step);
            return player.Done;
        }, 60 * 120), "the autoplayer never finished the level");
        Assert.True(player.Results[0].Won, player.Results[0].ToString());
        Assert.Superset(new HashSet<HowToPlayStep> { HowToPlayStep.Take, HowToPlayStep.Merge, HowToPlayStep.Targets }, steps);
        Assert.Contains(game.Log.Entries, e => e.Message == "How to play: done at step 3");
        Assert.True(game.Saves().GetBool(HowToPlay.DoneKey));
    }
}
