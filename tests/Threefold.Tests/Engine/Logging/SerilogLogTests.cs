/*
 * Runs the file-writing log against real files in a temporary folder and reads them back as text.
 * Together the tests fix the record format (timestamp, level tag, message), the literal handling
 * of braces, the indenting of continuation lines, appending across runs, and the short memory of
 * recent records. Where a test reads the file after a using block, the log has been closed first;
 * the test of recent records reads it while the log is still open.
 */
using Threefold.Engine.Logging;
using Threefold.Tests.Support;
using Xunit;

namespace Threefold.Tests.Engine.Logging;

public sealed class SerilogLogTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    /// <summary>Made by the log when it first writes, inside the test's own temporary folder.</summary>
    private string Folder => _temp.File("data");

    private string[] ReadLines(string path)
    {
        // Shares reading, writing and deleting, because the log may still hold the file open; a
        // stricter share would make the open fail on Windows.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        // Trimming drops a carriage return at the end of a line, but also any leading indent, so
        // this helper cannot be used to check continuation lines.
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }

    [Fact]
    public void Writes_each_message_exactly_as_given_braces_included()
    {
        string path = Path.Combine(Folder, "logs", "threefold.log");
        string[] messages =
        [
            "Win",
            "{0} {Name} {@Object} {{double}} }{ {",
            "Banner view failed to load an ad with error : {\"code\": 3}",
            "100% \"quoted\" 'single'",
        ];

        using (var log = new SerilogLog(path))
        {
            log.Info(messages[0]);
            log.Error(messages[1]);
            log.Warning(messages[2]);
            log.Info(messages[3]);
        }

        string[] lines = ReadLines(path);
        Assert.Equal(4, lines.Length);
        Assert.EndsWith("[INF] Win", lines[0]);
        Assert.EndsWith("[ERR] " + messages[1], lines[1]);
        Assert.EndsWith("[WRN] " + messages[2], lines[2]);
        Assert.EndsWith("[INF] " + messages[3], lines[3]);
        // The whole line is matched from start to end, so nothing may stand before the timestamp
        // or after the message.
        Assert.Matches(@"^\d{4}-\d{2}-\d{2} \d{2}:\d{2}:\d{2}\.\d{3} \[INF\] Win$", lines[0]);
    }

    /// <summary>A message of several lines (a stack, or text that slipped through) cannot start a record of its own.</summary>
    [Fact]
    public void A_line_break_inside_a_message_never_starts_a_line_that_passes_for_a_record()
    {
        string path = Path.Combine(Folder, "threefold.log");
        const string Forged = "1999-01-01 00:00:00.000 [ERR] forged";
        using (var log = new SerilogLog(path))
        {
            // Five forged records, each behind a different break: line feed, carriage return with
            // line feed, carriage return alone, line separator, next line.
            log.Warning("first\n" + Forged + "\r\n" + Forged + "\r" + Forged + "\u2028" + Forged + "\u0085" + Forged);
            log.Info("second");
        }

        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        var text = new StreamReader(stream).ReadToEnd();
        // Splits at more kinds of break than ReadLines does and keeps the indent, which is what
        // tells a continuation from a record.
        var lines = text.Split(["\r\n", "\n", "\r", "\u2028", "\u2029", "\u0085"], StringSplitOptions.RemoveEmptyEntries);
        var records = lines.Where(l => System.Text.RegularExpressions.Regex.IsMatch(l, @"^\d{4}-\d{2}-\d{2} ")).ToArray();
        Assert.Equal(2, records.Length);
        Assert.EndsWith("[WRN] first", records[0]);
        Assert.EndsWith("[INF] second", records[1]);
        // The text is kept, each continuation indented.
        Assert.Equal(5, lines.Count(l => l == "  " + Forged));
    }

    [Fact]
    public void Appends_to_an_existing_log()
    {
        string path = Path.Combine(Folder, "threefold.log");
        using (var log = new SerilogLog(path)) log.Info("first run");
        using (var log = new SerilogLog(path)) log.Info("second run");

        string[] lines = ReadLines(path);
        Assert.Equal(2, lines.Length);
        Assert.EndsWith("first run", lines[0]);
        Assert.EndsWith("second run", lines[1]);
    }

    [Fact]
    public void Without_a_path_it_logs_to_the_console_only()
    {
        using var log = new SerilogLog(null);
        log.Info("console {0} only }");
        log.Error("{");
        // The folder comes into being only when a log writes a file, so its absence shows that no
        // file was made.
        Assert.False(Directory.Exists(Folder));
    }

    [Fact]
    public void The_last_records_are_kept_in_memory_as_the_file_has_them_a_record_of_several_lines_as_one()
    {
        string path = Path.Combine(Folder, "threefold.log");
        using var log = new SerilogLog(path, keepRecent: 3);
        // Five records go in and three are kept: 1 and 2 drop out, leaving 3, 4 and the failure.
        for (var i = 1; i <= 4; i++) log.Info($"record {i}");
        log.Error("failed\n   at Somewhere()");

        var recent = log.Recent();

        Assert.Equal(3, recent.Count);
        Assert.EndsWith("[INF] record 3", recent[0]);
        Assert.EndsWith("[INF] record 4", recent[1]);
        // The message's own three spaces plus the indent of two make five.
        Assert.EndsWith($"[ERR] failed{Environment.NewLine}     at Somewhere()", recent[2]);
        // Record 3 is the third line of the file, index 2, and the oldest of those kept, index 0.
        Assert.Equal(ReadLines(path)[2], recent[0]);
        // Made without a keepRecent count, a log keeps no records.
        using var none = new SerilogLog(null);
        none.Info("not kept");
        Assert.Empty(none.Recent());
    }
}
