/*
 * Drives two frame duties by calling AfterDraw after each frame, as a window run would. The
 * screenshot duty gets a bare frame counter and a callback that notes when it saves. The duty that
 * quits once a level is playable gets a real headless game, and the loop runs a game frame, notes
 * whether the level takes input and only then calls the duty.
 */
using Threefold.Desktop.Hosting;
using Threefold.Desktop.Launch;
using Threefold.Desktop.Rendering;
using Threefold.Engine.Logging;
using Threefold.Engine.Rendering;
using Threefold.Engine.Storage;
using Threefold.Game.AutoPlay;
using Threefold.Game.Board;
using Threefold.Game.Shell;
using Threefold.Tests.Support;

namespace Threefold.Tests.Desktop.Launch;

/// <summary>What a window run does around its frames, driven here without a window.</summary>
public class FrameDutyTests
{
    /// <summary>
    /// Only the index tells one frame from another; the render list is empty and the statistics are
    /// zero.
    /// </summary>
    private static HostFrame Frame(int index) => new(index, new RenderList(), default(MeshPassStats), default(UiPassStats), 0);

    /// <summary>
    /// Frames are counted from 0, so with --frames 3 the last one has index 2.
    /// </summary>
    public static TheoryData<string, int, int, int[]> Shots() => new()
    {
        // what, --frames, the frame the autoplayer is done from (-1: never), frames a screenshot is saved on
        { "the frame --frames ends on", 3, -1, [2] },
        { "the autoplayer's last result, before --frames", 10, 4, [4] },
        { "the autoplayer's last result, without --frames", 0, 1, [1] },
        { "nothing asked to end", 0, -1, [] },
    };

    [Theory]
    [MemberData(nameof(Shots))]
    public void The_screenshot_is_taken_once_on_the_last_frame(string what, int maxFrames, int doneFrom, int[] savedOn)
    {
        var index = 0;
        var saved = new List<int>();
        // The done check and the save callback both read the index variable the loop below
        // advances, so they see the current frame.
        var duty = new ScreenshotDuty("shot.png", maxFrames, () => doneFrom >= 0 && index >= doneFrom, path =>
        {
            Assert.Equal("shot.png", path);
            saved.Add(index);
            return true;
        });
        // Runs on to index 7, past each expected frame. In the second row the autoplayer is done
        // from 4 through 7, so a duty that saved more than once would show up.
        for (; index < 8; index++) ((IFrameDuty)duty).AfterDraw(Frame(index));
        Assert.True(savedOn.AsSpan().SequenceEqual(saved.ToArray()), $"{what}: saved on [{string.Join(", ", saved)}]");
    }

    [Fact]
    public void The_run_ends_with_the_first_frame_the_level_takes_input_and_says_after_how_many()
    {
        var log = new MemoryLog();
        using var db = GameDatabase.OpenInMemory(log);
        var parsed = LevelData.Parse(GameHarness.DefaultLevels, "test-levels.json");
        var game = HeadlessGame.Boot(new HeadlessGameOptions { Database = db, Levels = parsed.Data!, Seed = 4, Log = log, FrameSeconds = 1f / 60f });
        IFrameDuty duty = new QuitWhenPlayableDuty(game.Engine, log);
        var frame = 0;
        var playableFrom = -1;
        // The limit makes a level that never becomes playable fail the test instead of looping
        // forever.
        while (!game.Engine.QuitRequested && frame < 2000)
        {
            game.Host.RunFrame();
            if (playableFrom < 0 && AutoPlayRunner.IsPlayable(game.Engine)) playableFrom = frame;
            duty.AfterDraw(Frame(frame++));
        }
        Assert.True(game.Engine.QuitRequested, "the level never became playable");
        // Not a frame earlier, nor later: the figure is the launch to the first playable frame.
        Assert.Equal(playableFrom + 1, frame);
        Assert.Equal([$"Playable after {frame} frames"], log.Lines.Where(l => l.StartsWith("Playable", StringComparison.Ordinal)));
    }
}
