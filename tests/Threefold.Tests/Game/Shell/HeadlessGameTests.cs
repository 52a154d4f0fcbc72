/*
 * Checks the order in which HeadlessGame.Install brings up a game: the recorder attaches to an
 * engine already sized but without the game, then wraps the network, and Prepare later finds the
 * game's services in place. Start alone brings in the first scene. The recorder and the Prepare
 * callback note what they see at the moment they are called, and the tests compare those notes
 * once Install has returned.
 */
using Threefold.Engine.Hosting;
using Threefold.Engine.Services;
using Threefold.Engine.Storage;
using Threefold.Game.Board;
using Threefold.Game.Shell;
using Threefold.Tests.Support;

namespace Threefold.Tests.Game.Shell;

/// <summary>The one headless boot: what a replay's recorder and a planted fault rely on about its order.</summary>
public class HeadlessGameTests
{
    private static LevelData Levels()
    {
        var parsed = LevelData.Parse(GameHarness.DefaultLevels, "test-levels.json");
        Assert.True(parsed.Ok);
        return parsed.Data!;
    }

    [Fact]
    public void The_recorder_sees_the_sized_engine_before_the_game_and_the_game_reads_the_network_it_watches()
    {
        using var db = GameDatabase.OpenInMemory();
        var recorder = new OrderRecorder();
        var network = new FixedReachability(true);
        var game = HeadlessGame.Install(new HeadlessGameOptions { Database = db, Levels = Levels(), Seed = 4, Width = 700, Height = 500, Reachability = network, Recorder = recorder });

        // The whole list is compared, so an extra, missing or swapped call fails, as does a size
        // other than the 700x500 asked for.
        Assert.Equal(["attach 700x500, game installed: False", "watch"], recorder.Calls);
        // The game must get the recorder's wrapper, not the bare network, or its reads would
        // bypass the recorder.
        Assert.Same(recorder.Watched, game.Engine.Services.Get<IReachability>());
        Assert.Same(network, recorder.Watched!.Inner);
    }

    [Fact]
    public void Prepare_runs_on_the_installed_game_and_the_first_scene_waits_for_start()
    {
        using var db = GameDatabase.OpenInMemory();
        string? seenScene = null;
        var installed = false;
        var game = HeadlessGame.Install(new HeadlessGameOptions
        {
            Database = db, Levels = Levels(), Seed = 4,
            Prepare = engine =>
            {
                // Noted inside the callback, since a look after Install could not tell whether the
                // database was there when Prepare ran.
                installed = engine.Services.TryGet<GameDatabase>() is not null;
                seenScene = engine.Scenes.Active.Name;
            },
        });
        // Runs a frame without Start, to show that stepping the host does not load the scene by
        // itself.
        game.Host.RunFrame();
        Assert.True(installed);
        Assert.Equal("", seenScene);
        Assert.Equal("", game.Engine.Scenes.Active.Name);
        // A seed means a repeatable run: physics on one thread.
        Assert.True(game.Engine.Physics.Deterministic);

        game.Start();
        Assert.True(game.Host.RunUntil(() => game.Engine.Scenes.Active.Name == GameScenes.Game, 600));
    }

    private sealed class OrderRecorder : IRunRecorder
    {
        public List<string> Calls { get; } = new();
        public Watching? Watched { get; private set; }

        /// <summary>
        /// A registered GameDatabase serves as the sign that the game is installed.
        /// </summary>
        public void Attach(EngineHost engine) =>
            Calls.Add($"attach {engine.ScreenWidth}x{engine.ScreenHeight}, game installed: {engine.Services.TryGet<GameDatabase>() is not null}");

        public IReachability Watch(IReachability network)
        {
            Calls.Add("watch");
            // Keeps the very instance it returns, which the test needs for its identity check.
            return Watched = new Watching(network);
        }
    }

    private sealed class Watching(IReachability inner) : IReachability
    {
        public IReachability Inner { get; } = inner;
        /// <summary>
        /// Asks the inner network at each read, so a later change would show through.
        /// </summary>
        public bool IsReachable => Inner.IsReachable;
    }
}
