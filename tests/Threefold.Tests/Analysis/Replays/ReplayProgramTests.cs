/*
 * Checks that a recorded run can be repeated from its file alone. The first test starts the
 * program twice, once to record and once to play back, and compares the end digest; the second
 * calls the launcher inside the test process with a file it must reject.
 */
using Threefold.Analysis.Replays;
using Threefold.Tests.Support;

namespace Threefold.Tests.Analysis.Replays;

/// <summary>A run recorded by one process of the program plays back in another: a seed repeats a run across processes.</summary>
public class ReplayProgramTests
{
    [Fact]
    public void A_headless_run_recorded_by_one_process_ends_as_recorded_when_another_plays_it_back()
    {
        // Stays undisposed until the test ends, because the second process reads the file whose
        // path came from here.
        using var recording = new GameProcess();
        var file = recording.File("run.jsonl");

        var (code, _, _) = recording.Run("--autoplay", "2", "--headless", "--seed", "9", "--record", file);
        Assert.Equal(0, code);
        var recorded = Replay.Load(file, out var error);
        Assert.Null(error);
        Assert.Equal(9, recorded!.Seed);
        Assert.NotNull(recorded.End);

        using var playing = new GameProcess();
        (code, var output, _) = playing.Run("--replay", file);
        // Only the replay file is passed, with no seed or autoplay flag, so both must come from
        // the recording.
        Assert.True(code == 0, output);
        Assert.Contains("ended as recorded: " + recorded.End!.Digest, output);
    }

    [Fact]
    public void A_replay_file_that_is_not_one_is_answered_in_one_line_with_code_2()
    {
        using var folder = new TempFolder();
        var file = folder.File("broken.jsonl");
        File.WriteAllText(file, "{\"threefold-replay\":1}\n");
        var error = new StringWriter();

        Assert.Equal(2, Threefold.Desktop.Launch.Launcher.Start(["--replay", file, "--data-dir", folder.Path], error));

        var line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("threefold: broken.jsonl line 1:", line);
    }
}
