/*
 * Runs one small level at a time from inline JSON and checks how AutoPlaySettings holds the
 * autoplayer back: the least time between taps, and whether it may use power-ups. Start boots a
 * seeded headless game on an in-memory database and pairs it with a player; PlayOut then drives
 * both frame by frame until the first result. Observers must be attached between the two calls, or
 * they miss the start of the level.
 */
using Threefold.Analysis;
using Threefold.Engine.Storage;
using Threefold.Game.AutoPlay;
using Threefold.Game.Play;
using Threefold.Game.Progress;
using Threefold.Game.Shell;

namespace Threefold.Tests.Game.AutoPlay;

/// <summary>The autoplayer as a fair stand-in for a person: a person's pace against the clock, power-ups only when allowed.</summary>
public class AutoPlayPaceTests
{
    private static (HeadlessGame Boot, AutoPlayer Player, GameDatabase Db) Start(string levels, int level, AutoPlaySettings settings)
    {
        // The caller owns the database and disposes it. The level is saved before the boot so that
        // the game finds it there when it starts.
        var db = GameDatabase.OpenInMemory();
        db.Saves.SetInt("originLv", level);
        var file = LevelFile.FromJson("pace.json", levels);
        var boot = HeadlessGame.Boot(new HeadlessGameOptions { Database = db, Levels = file.Data, Seed = 6 });
        return (boot, new AutoPlayer(boot.Engine, settings), db);
    }

    private static void PlayOut(HeadlessGame boot, AutoPlayer player, Action? everyFrame = null, int maxFrames = 6000)
    {
        // Stops at the first finished level; a player that gets stuck runs out of frames and fails
        // the assertion below instead of hanging the test.
        for (var f = 0; f < maxFrames && player.Results.Count == 0; f++)
        {
            player.Tick();
            boot.Host.RunFrame();
            everyFrame?.Invoke();
        }
        Assert.NotEmpty(player.Results);
    }

    [Fact]
    public void At_a_persons_pace_no_two_taps_on_the_board_come_closer_than_the_interval_of_game_time()
    {
        var (boot, player, db) = Start("""{ "levelTime": 120, "runRandom": true, "levels": [ { "levelTarget": [9, 6] } ] }""", 10,
            AutoPlaySettings.Fastest with { BoardTapInterval = 0.4, UsePowerUps = false });
        using var _ = db;
        // Game time of each insertion, the same clock the interval is meant to hold on, so the
        // speed of the test machine plays no part.
        var times = new List<double>();
        player.LevelStarted += platform => platform!.Inserted += _ => times.Add(boot.Engine.Time.Time);

        PlayOut(boot, player);

        Assert.True(player.Results[0].Won);
        // The targets ask for 9 + 6 = 15 items, so a win takes at least 15 taps.
        Assert.True(times.Count >= 15, $"{times.Count} taps");
        for (var i = 1; i < times.Count; i++) Assert.True(times[i] - times[i - 1] >= 0.4 - 1e-6, $"taps {i - 1} and {i} {times[i] - times[i - 1]:0.000} s apart");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Power_ups_are_pressed_only_when_allowed_and_then_the_freeze_when_the_clock_runs_short(bool allowed)
    {
        // Thirty-six taps in 18 s at 0.4 s a tap: the clock runs short before the targets are done.
        var (boot, player, db) = Start("""{ "levelTime": 18, "runRandom": true, "levels": [ { "levelTarget": [12, 12, 12] } ] }""", 10,
            AutoPlaySettings.Fastest with { BoardTapInterval = 0.4, UsePowerUps = allowed });
        using var _ = db;
        // Latched over all frames, since the freeze may be over by the time the level ends.
        var frozen = false;

        PlayOut(boot, player, () => frozen |= GameManager.Instance is { isFreeze: true });

        var counts = db.Saves.GetIntList(DataManager.IngameItemListKey);
        if (allowed)
        {
            Assert.True(frozen, "the clock ran short and no freeze was pressed");
            Assert.True(player.Results[0].PowerUps > 0);
        }
        else
        {
            Assert.False(frozen);
            Assert.Equal(0, player.Results[0].PowerUps);
            // Either no counts were ever stored or each is still 3: nothing was spent.
            Assert.True(counts is null || counts.TrueForAll(c => c == 3), string.Join(",", counts ?? []));
        }
    }
}
