/*
 * Checks what a crash leaves behind: the text of the report, the names and the one-time
 * announcement of report files, and the exit code, log and store after a run that failed. The
 * first two tests call CrashReports directly with a fixed time. The third runs the launcher inside
 * the test process with --crash-test, and the last goes through GameProcess to make a worker
 * thread or an unawaited task fail. Both of these find the report in the data folder and then open
 * the store again with a fresh log to see whether opening it complains.
 */
using Threefold.Desktop.Launch;
using Threefold.Engine.Logging;
using Threefold.Engine.Storage;
using Threefold.Tests.Support;

namespace Threefold.Tests.Desktop.Launch;

/// <summary>
/// An error nothing contains ends the run with code 70, one line (in the log, and so on the terminal) and a whole report
/// beside the store; the store opens clean afterwards; the next start is told of the report once.
/// </summary>
public class CrashReportTests
{
    /// <summary>
    /// Report names are built from this time, so it is fixed: it gives crash-20300506-120000.txt.
    /// </summary>
    private static readonly DateTime Noon = new(2030, 5, 6, 12, 0, 0, DateTimeKind.Local);

    /// <summary>
    /// An exception has no stack trace until it is thrown, so it is thrown and caught here to give
    /// the report real stack lines. Calls can be nested: the inner one runs inside make and returns
    /// a cause that has a stack of its own.
    /// </summary>
    private static Exception Thrown(Func<Exception> make)
    {
        try
        {
            throw make();
        }
        catch (Exception e)
        {
            return e;
        }
    }

    [Fact]
    public void A_report_holds_the_facts_of_the_run_the_error_chain_with_its_stacks_and_the_last_log_records()
    {
        var failure = Thrown(() => new InvalidOperationException("the board\nbroke\u0007 at /home/ann/x", Thrown(() => new IOException("disk"))));
        var facts = new CrashFacts(Noon, "1.2.3+abc", "Linux (X64, .NET 10)", "llvmpipe, 4.5", "/home/ann/.local/share/threefold", "special stage 5", "42", "in a frame");

        var text = CrashReports.Compose(facts, failure, ["first record", "second record\n  its stack"]);

        string[] expected =
        [
            "Version: 1.2.3+abc", "System: Linux (X64, .NET 10)", "GL renderer: llvmpipe, 4.5", "Data folder: /home/ann/.local/share/threefold",
            "Level: special stage 5", "Seed: 42", "Where: in a frame",
            // The message may carry outside text: it stays on its one line.
            "System.InvalidOperationException: the board broke  at /home/ann/x",
            "caused by:", "  System.IO.IOException: disk",
            "The last 2 log records:", "first record", "second record",
        ];
        var lines = text.Split(Environment.NewLine);
        // Each search starts just after the line found before, so the expected lines must come in
        // this order, while other lines, such as stack frames, may stand between them.
        var at = 0;
        foreach (var line in expected)
        {
            // The second record has a bare line feed inside it, which splits it only where
            // Environment.NewLine is that same character. Matching it by its start works on either
            // kind of system; the other lines must match exactly.
            var found = Array.FindIndex(lines, at, l => l == line || (line.StartsWith("second", StringComparison.Ordinal) && l.StartsWith(line, StringComparison.Ordinal)));
            Assert.True(found >= 0, $"'{line}' missing or out of order in:\n{text}");
            at = found + 1;
        }
        // Thrown is on the stack of both exceptions, so its name in an "at" line shows that real
        // stack frames were written.
        Assert.Contains(lines, l => l.StartsWith("   at ", StringComparison.Ordinal) && l.Contains(nameof(Thrown), StringComparison.Ordinal));
        Assert.Contains("Nothing was sent anywhere", text);
        Assert.Contains("GL renderer: none (no window)", CrashReports.Compose(facts with { Graphics = null }, failure, []));
    }

    [Fact]
    public void Reports_are_written_whole_under_names_never_taken_twice_and_the_newest_unseen_is_announced_once()
    {
        using var folder = new TempFolder();
        Assert.Null(CrashReports.Unseen(folder.Path));

        var first = CrashReports.Write(folder.Path, Noon, "one", out _);
        // The same second as the first report: the name is taken, so this one gets the suffix -2
        // and the first keeps its text.
        var second = CrashReports.Write(folder.Path, Noon, "two", out _);
        Assert.Equal(folder.File("crash-20300506-120000.txt"), first);
        Assert.Equal(folder.File("crash-20300506-120000-2.txt"), second);
        Assert.Equal("one", File.ReadAllText(first!));
        Assert.Equal("two", File.ReadAllText(second!));
        // Just the two reports, so writing them left no temporary file behind.
        Assert.Equal(2, Directory.GetFiles(folder.Path).Length);

        // Two writes in a row may carry the same file time; setting the first one back makes the
        // second clearly the newer.
        File.SetLastWriteTimeUtc(first!, DateTime.UtcNow.AddMinutes(-5));
        // A link planted under a report's name is nobody's report.
        File.CreateSymbolicLink(folder.File("crash-20990101-000000.txt"), "/etc/hostname");
        // The link's name has the latest date of the three, so a choice by name alone would pick
        // it.
        Assert.Equal(second, CrashReports.Unseen(folder.Path));
        Assert.True(CrashReports.MarkSeen(folder.Path, second!));
        // Only the second report was marked, yet the older first one is not announced in its
        // place.
        Assert.Null(CrashReports.Unseen(folder.Path));

        var third = CrashReports.Write(folder.Path, Noon.AddDays(1), "three", out _);
        // Marking covers the reports there were at the time; one written later is announced again.
        Assert.Equal(third, CrashReports.Unseen(folder.Path));
    }

    [Fact]
    public void A_headless_crash_test_ends_with_code_70_a_report_beside_the_store_and_a_store_that_opens_clean()
    {
        using var folder = new TempFolder();

        // Here --crash-test comes last and has no value, and the error is then thrown in a frame.
        var code = Launcher.Start(["--data-dir", folder.Path, "--autoplay", "1", "--headless", "--seed", "3", "--crash-test"], new StringWriter());

        Assert.Equal(CrashReports.ExitCode, code);
        var report = Assert.Single(Directory.GetFiles(folder.Path, "crash-*.txt"));
        var text = File.ReadAllText(report);
        foreach (var fact in new[] { "GL renderer: none (no window)", $"Data folder: {folder.Path}", "Level: level 1", "Seed: 3", "Where: in a frame" })
            Assert.Contains(fact, text);
        Assert.Contains(typeof(CrashTestException).FullName + ": crash test: a frame threw", text);
        // The log's records up to the crash, the launch line among them, never more than fifty.
        var records = text[text.IndexOf("log records:", StringComparison.Ordinal)..].Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries)[1..];
        // The slice above drops its first piece, the rest of the heading line, so that only
        // records are counted.
        Assert.InRange(records.Length, 2, CrashReports.LogRecords);
        Assert.Contains(records, r => r.Contains($"Threefold {LaunchReport.Version} on ", StringComparison.Ordinal));

        // The services' threads may still note a line of their own after it: the crash's line is the log's one error.
        var log = File.ReadAllLines(folder.File("threefold.log"));
        // Assert.Single fails on none as well as on two, so the crash must be logged as an error
        // exactly once.
        var crashLine = Assert.Single(log, l => l.Contains("[ERR] ", StringComparison.Ordinal));
        // The 6 is the length of "[ERR] ": what stands before the message, such as the time, is
        // cut off and the rest must match in full.
        Assert.Equal($"The game stopped on an unexpected error in a frame (CrashTestException: crash test: a frame threw); a report is in {report}",
            crashLine[(crashLine.IndexOf("[ERR] ", StringComparison.Ordinal) + 6)..]);
        var reopened = new MemoryLog();
        // This opening writes to a log of its own, so the counts below leave out whatever the
        // crashed run noted.
        using (GameDatabase.Open(folder.File("threefold.db"), reopened)) { }
        Assert.Equal(0, reopened.Count(LogLevel.Error) + reopened.Count(LogLevel.Warning));
        Assert.Empty(Directory.GetFiles(folder.Path, "*.tmp"));
    }

    [Theory]
    [InlineData("worker", "on the thread \"crash test\"", "a worker thread threw")]
    [InlineData("task", "in a task nobody waited for", "a task threw and nobody waited for it")]
    public void An_error_on_a_worker_or_in_a_forgotten_task_ends_the_program_the_same_way(string kind, string where, string message)
    {
        // An unhandled error on a thread ends the whole process in .NET, so these cases are run
        // through GameProcess and judged by its exit code and outputs.
        using var game = new GameProcess();

        var (code, output, errors) = game.Run("--autoplay", "1", "--headless", "--seed", "3", "--crash-test", kind);

        Assert.Equal(CrashReports.ExitCode, code);
        var report = Assert.Single(Directory.GetFiles(game.DataDir, "crash-*.txt"));
        Assert.Contains($"Where: {where}", File.ReadAllText(report));
        // One line on the terminal, and not the runtime's own account of an unhandled error.
        var said = Assert.Single(errors.Split('\n'), l => l.Contains("unexpected error", StringComparison.Ordinal));
        // Only the end is compared, since other text may come first on the line; TrimEnd takes off
        // a carriage return that splitting at the line feed leaves.
        Assert.EndsWith($"{where} (CrashTestException: crash test: {message}); a report is in {report}", said.TrimEnd());
        Assert.DoesNotContain("   at ", output + errors);
        Assert.DoesNotContain("Unhandled exception", output + errors);
        var reopened = new MemoryLog();
        using (GameDatabase.Open(game.File("threefold.db"), reopened)) { }
        Assert.Equal(0, reopened.Count(LogLevel.Error));
    }
}
