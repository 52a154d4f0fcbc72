/*
 * Checks the paths given to --test-hook and --screenshot, and how the hook writes its file. Bad
 * paths go through the launcher, which must refuse them before it creates anything; good ones are
 * put to OutputFile.Problem, where null means no objection. The last test calls the hook frame
 * after frame and swaps its file for a link halfway, to see that the link's target is not
 * overwritten.
 */
using System.Text.Json;
using Threefold.Desktop.Hosting;
using Threefold.Desktop.Launch;
using Threefold.Tests.Support;

namespace Threefold.Tests.Desktop.Launch;

/// <summary>The files written on request (test hook, screenshot) are only ever regular files in folders that exist.</summary>
public class OutputPathTests
{
    /// <summary>
    /// Rows name a kind of place and not a path, because the temporary folders the paths lie in are
    /// only made once the test runs.
    /// </summary>
    public static TheoryData<string, string> BadPaths => new()
    {
        { "--test-hook", "missing folder" }, { "--screenshot", "missing folder" },
        { "--test-hook", "empty" }, { "--screenshot", "empty" },
        { "--test-hook", "folder" }, { "--screenshot", "folder" },
        { "--test-hook", "folder with a slash" }, { "--screenshot", "folder with a slash" },
        { "--test-hook", "device" }, { "--screenshot", "device" },
        { "--test-hook", "link to a file" }, { "--screenshot", "link to a file" },
        { "--test-hook", "dangling link" }, { "--screenshot", "dangling link" },
        { "--test-hook", "unwritable place" }, { "--screenshot", "unwritable place" },
    };

    [Theory]
    [MemberData(nameof(BadPaths))]
    public void A_bad_output_path_is_answered_with_one_line_and_code_2_before_anything_opens(string flag, string place)
    {
        // Two folders, so that the data folder can be checked for being empty while the tried
        // paths and their targets lie in the other.
        using var data = new TempFolder();
        using var other = new TempFolder();
        var target = other.File("target.txt");
        File.WriteAllText(target, "keep me");
        // The two links differ in their target: one points at the file with "keep me", the other
        // at nothing. /proc is a virtual file system of Linux where programs cannot create files
        // of their own.
        var path = place switch
        {
            "missing folder" => other.File(Path.Combine("nope", "out.json")),
            "empty" => "",
            "folder" => other.Path,
            "folder with a slash" => other.Path + Path.DirectorySeparatorChar,
            "device" => "/dev/null",
            "link to a file" => Link(other.File("link.json"), target),
            "dangling link" => Link(other.File("dangling.json"), other.File("nothing-here")),
            "unwritable place" => "/proc/threefold-out.json",
            _ => throw new ArgumentOutOfRangeException(nameof(place)),
        };
        var error = new StringWriter();

        // With --frames 1, a path accepted by mistake would still lead to a short run.
        var code = Launcher.Start(["--data-dir", data.Path, flag, path, "--frames", "1"], error);

        Assert.Equal(2, code);
        var lines = error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.StartsWith($"threefold: {flag}", lines[0]);
        Assert.DoesNotContain("System.", lines[0]);
        // Neither a log nor a store was made, so the refusal came before either was opened.
        Assert.Empty(Directory.GetFileSystemEntries(data.Path));
        Assert.False(Directory.Exists(other.File("nope")), "a folder was made");
        Assert.Equal("keep me", File.ReadAllText(target));
        Assert.Equal(OutputFile.Kind.Other, OutputFile.KindOf("/dev/null"));
    }

    /// <summary>
    /// Returns the link's own path, so that creating it fits into an arm of the switch.
    /// </summary>
    private static string Link(string at, string to)
    {
        File.CreateSymbolicLink(at, to);
        return at;
    }

    [Fact]
    public void A_good_path_passes_whether_the_file_is_new_or_was_written_before()
    {
        using var folder = new TempFolder();
        var path = folder.File("hook.json");
        Assert.Null(OutputFile.Problem("--test-hook", path));
        File.WriteAllText(path, "old");
        Assert.Null(OutputFile.Problem("--test-hook", path));
        // The same existing file by a relative path, which must be accepted too.
        Assert.Null(OutputFile.Problem("--test-hook", Path.GetRelativePath(Environment.CurrentDirectory, path)));
    }

    [Fact]
    public void The_hook_replaces_its_own_file_whole_and_stops_once_the_path_is_no_longer_a_regular_file()
    {
        using var folder = new TempFolder();
        using var game = GameHarness.Boot();
        var path = folder.File("hook.json");
        var reports = new List<string>();
        var hook = new TestHook(path, reports.Add);

        // Six calls, and the state read back says frame 6, so the file holds the latest frame and
        // not an earlier one.
        for (var i = 0; i < 6; i++) hook.AfterFrame(game.Engine);
        var state = JsonSerializer.Deserialize<TestHook.HookState>(File.ReadAllText(path))!;
        Assert.Equal(6, state.Frame);
        // The hook's file is the only entry, so no temporary file stays beside it.
        Assert.Equal([path], Directory.GetFileSystemEntries(folder.Path));

        // The path turns into a link to someone else's file: it is left alone, with one report.
        var other = folder.File("other.txt");
        File.WriteAllText(other, "keep me");
        File.Delete(path);
        File.CreateSymbolicLink(path, other);
        for (var i = 0; i < 11; i++) hook.AfterFrame(game.Engine);
        Assert.Equal("keep me", File.ReadAllText(other));
        // The path is still a link: the hook neither wrote through it nor put a file of its own in
        // its place.
        Assert.NotNull(new FileInfo(path).LinkTarget);
        // Eleven calls met the link, but only one report was made.
        Assert.Single(reports);
        Assert.Equal(2, Directory.GetFileSystemEntries(folder.Path).Length);
    }
}
