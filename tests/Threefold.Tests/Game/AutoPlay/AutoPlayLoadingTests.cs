using System.Diagnostics;
using Threefold.Engine.Logging;
using Threefold.Engine.Storage;
using Threefold.Game.AutoPlay;
using Threefold.Game.Board;
using Threefold.Game.Gallery;

namespace Threefold.Tests.Game.AutoPlay;

/// <summary>
/// A headless run without a seed waits for the first level's preparation on its workers, however slow they are: on
/// the wall clock, within a bound of its own, with no fake frames spun meanwhile, and the level's own limit counted
/// from when it can be played.
/// </summary>
public class AutoPlayLoadingTests
{
    /// <summary>
    /// Slow workers: without a seed the first level waits for its own pictures to be painted (the rest are painted on
    /// one thread while it plays), here as wide as <paramref name="width"/>.
    /// </summary>
    private static IllustrationSettings PaintedAhead(int width) => IllustrationSettings.Thumbnails with { Background = true, Workers = 1, Width = width };

    private static AutoPlayRunner Runner(GameDatabase db, IllustrationSettings illustrations, TimeSpan? loadingWall = null)
    {
        var levels = LevelData.Load(Path.Combine(AppContext.BaseDirectory, LevelData.FileName));
        Assert.True(levels.Ok, string.Join("\n", levels.Errors));
        var options = new AutoPlayRunOptions
        {
            Database = db, Levels = levels.Data!, Log = NullLog.Instance, Seed = null, UsePowerUps = false, Illustrations = illustrations,
            // Far less than a loaded machine's loading would spin through as fake frames.
            MaxLevelSeconds = 60,
        };
        return new AutoPlayRunner(loadingWall is { } wall ? options with { MaxLoadingWall = wall } : options);
    }

    [Fact]
    public void Without_a_seed_the_first_level_waits_for_slow_workers_without_running_its_clock()
    {
        using var db = GameDatabase.OpenInMemory();
        var runner = Runner(db, PaintedAhead(64));
        double? levelAt = null;
        runner.Player.LevelStarted += _ => levelAt ??= runner.Engine.Time.UnscaledTime;
        try
        {
            var run = runner.Play(1);

            Assert.Null(run.Stuck);
            Assert.Single(run.Levels);
            var library = runner.Engine.Services.Get<IllustrationLibrary>();
            Assert.True(library[0].IsReady && library[1].IsReady, "the level came in before its pictures were painted");
            // The overlay's fades and its last second of the bar, and no frame for the time the workers took.
            Assert.NotNull(levelAt);
            Assert.InRange(levelAt.Value, 0, 3);
        }
        finally
        {
            runner.Engine.Services.Get<IllustrationLibrary>().Dispose();
        }
    }

    [Fact]
    public void A_preparation_that_outlasts_its_wall_clock_bound_ends_the_run_as_stuck_at_once()
    {
        using var db = GameDatabase.OpenInMemory();
        // The level's own picture this size keeps its worker busy for seconds.
        var runner = Runner(db, PaintedAhead(2048), TimeSpan.FromMilliseconds(200));
        try
        {
            var wall = Stopwatch.StartNew();
            var run = runner.Play(1);

            Assert.Empty(run.Levels);
            Assert.Equal("the first level did not load within 0.2 s", run.Stuck);
            Assert.False(runner.Engine.Services.Get<IllustrationLibrary>()[0].IsReady, "the level's picture was painted in time after all");
            Assert.True(wall.Elapsed < TimeSpan.FromSeconds(2), $"gave up only after {wall.Elapsed.TotalSeconds:0.0} s");
            Assert.True(run.GameSeconds < 1, $"{run.GameSeconds:0.0} game s ran while the workers painted");
        }
        finally
        {
            runner.Engine.Services.Get<IllustrationLibrary>().Dispose();
        }
    }
}
