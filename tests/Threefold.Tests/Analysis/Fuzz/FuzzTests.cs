using Threefold.Analysis;
using Threefold.Analysis.Fuzz;
using Threefold.Analysis.Replays;
using Threefold.Engine.Hosting;
using Threefold.Engine.Services;
using Threefold.Game.Ads;
using Threefold.Game.Board;
using Threefold.Tests.Support;

namespace Threefold.Tests.Analysis.Fuzz;

/// <summary>The fuzzer: the shipped game keeps its rules through 20,000 random actions, and a planted fault is found and shrunk.</summary>
public class FuzzTests
{
    // Window mode makes every part: two targets and four extra kinds, so random taps soon line up eight lone items.
    private static readonly LevelFile SixKinds = LevelFile.FromJson("six-kinds.json",
        """{ "levelTime": 120, "runRandom": false, "levels": [ { "levelTarget": [9, 9] } ] }""");

    private static void PlantTrayFault(EngineHost engine) => engine.Services.Add(new PlantedFaults { SkipTrayFullCheck = true });

    [Fact]
    public void A_tray_that_skips_its_full_check_is_found_shrunk_and_written_as_a_replay_that_shows_it()
    {
        // A seed whose walk reaches the fault within a few dozen actions with the buttons the interface has now (a
        // new button changes every walk: the gallery's made seed 4 wander through it for hundreds of actions, and the
        // language chooser's made seed 8 shrink to a restart before the first frame, which a replay does not repeat).
        var options = new FuzzOptions { Levels = SixKinds, Actions = 3000, Seed = 7, Prepare = PlantTrayFault, ShrinkTime = TimeSpan.FromSeconds(40) };

        var run = Fuzzer.Run(options);

        Assert.NotNull(run.Fault);
        Assert.Equal(FaultKind.Tray, run.Fault.Kind);
        Assert.Contains("items on the tray's 7 slots", run.Fault.What);
        Assert.True(run.Shrunk.Count < run.Actions, $"{run.Shrunk.Count} actions of {run.Actions}");
        Assert.True(run.Shrunk.Count <= 40, $"shrunk only to {run.Shrunk.Count} actions: " + string.Join("; ", run.Shrunk));
        Assert.Equal(FaultKind.Tray, Fuzzer.Replay(options, run.Shrunk)?.Kind);

        // The replay plays the fault back on its own: the same planted fault, eight items on the tray at its end.
        var replay = run.Replay!;
        Assert.StartsWith("fuzz: Tray:", replay.Note);
        var back = ReplayPlayer.Play(replay, new PlaybackOptions { Levels = SixKinds, Prepare = PlantTrayFault });
        Assert.True(back.Matched, back.Summary());
        Assert.Equal(8, back.EndDigest.Split(" | ")[1].Split(' ').Length - 1);

        // Without the fault, the same actions break nothing.
        Assert.Null(Fuzzer.Replay(options with { Prepare = null }, run.Shrunk));
    }

    /// <summary>
    /// A coin skip through the open continue gate stores the way on at once, and the lost level stays on screen under
    /// the interstitial until it closes: the checks take that level as gone on, and still catch a store that is not.
    /// </summary>
    [Theory]
    [InlineData(10, false, 11)]
    // Before a special stage the skip passes the stage's offer, whose own skip goes on past the stage.
    [InlineData(4, true, 6)]
    public void A_coin_skip_under_its_interstitial_counts_as_gone_on(int level, bool offer, int wayOn)
    {
        var client = new ScriptedAdsClient();
        using var game = GameHarness.Boot(FlowHarness.TwoTargets, runRandom: false, db: FlowHarness.AtLevel(level, coins: 500), settle: false, start: false,
            services: (o, _) => o with { Ads = client, AdService = new AdServiceOptions() });
        game.PressStart();
        var interstitial = client.Fill(AdFormat.Interstitial);
        game.Host.RunFrame();
        var checks = new FuzzChecks(game.Log, game.Database);
        Assert.Null(checks.Check(game.Engine));
        var lost = game.Game;
        lost.Retry();
        game.AwaitLossPanel();
        game.Ads().isADReady_Con = true;

        game.ClickButton(game.Ui.Retry.Skip.Button);
        if (offer)
        {
            Assert.True(game.Ui.Special.Root.IsShown(), "no offer of the stage after the skipped level");
            game.Host.RunSeconds(0.6f);
            game.ClickButton(game.Ui.Special.Skip);
        }
        game.Host.RunFrames(3);

        Assert.Equal(1, interstitial.Shows);
        Assert.Same(lost, game.Game);
        Assert.Equal(wayOn, game.Saves().GetInt("originLv", 1));
        Assert.Null(checks.Check(game.Engine));
        // Had the skip stored nothing, the level shown and the one stored would still disagree.
        game.Saves().SetInt("originLv", level);
        Assert.Equal(FaultKind.Shown, checks.Check(game.Engine)?.Kind);
        game.Saves().SetInt("originLv", wayOn);

        interstitial.Closed();
        game.AwaitNewScene(() => game.Host.RunFrames(2));
        Assert.Equal(wayOn, game.Game.levelNo);
        Assert.Null(checks.Check(game.Engine));
    }

    /// <summary>20,000 actions on the shipped levels, shared among the cores; THREEFOLD_FUZZ_ACTIONS sets another number.</summary>
    [Fact]
    public void The_shipped_game_keeps_its_rules_through_twenty_thousand_random_actions()
    {
        var actions = int.TryParse(Environment.GetEnvironmentVariable("THREEFOLD_FUZZ_ACTIONS"), out var n) && n > 0 ? n : 20_000;
        var levels = LevelFile.Load(LevelFile.ShippedPath, out var errors) ?? throw new InvalidOperationException(string.Join("\n", errors));
        var workers = Math.Clamp(Environment.ProcessorCount / 2, 2, 8);
        var runs = new FuzzRun[workers];

        Parallel.For(0, workers, w => runs[w] = Fuzzer.Run(new FuzzOptions
        {
            Levels = levels,
            Actions = actions / workers,
            Seed = 1000 + w,
            ShrinkTime = TimeSpan.FromSeconds(30),
        }));

        foreach (var run in runs)
        {
            if (run.Fault is null) continue;
            Assert.Fail($"after {run.Actions} actions: {run.Fault.Kind}: {run.Fault.What}\nshrunk to:\n  " + string.Join("\n  ", run.Shrunk));
        }
        Assert.Equal(actions / workers * workers, runs.Sum(r => r.Actions));
        // The run reached what it is for: levels won and lost, buttons pressed, restarts.
        foreach (var kind in Enum.GetValues<FuzzActionKind>()) Assert.True(runs.Sum(r => r.Done.GetValueOrDefault(kind)) > 0, $"no {kind} in the run");
        Assert.True(runs.Sum(r => r.Levels.Won) > 0 && runs.Sum(r => r.Levels.Lost) > 0 && runs.Sum(r => r.Levels.Left) > 0,
            string.Join("; ", runs.Select(r => r.Levels)));
    }
}
