/*
 * Checks the log that keeps its entries in memory: order, levels, literal text, substring search,
 * clearing, and writing from several threads at once. Each test fills its own log and reads it
 * back through Entries, Lines, Count or Contains; the last one only shows that the null log
 * accepts unbalanced braces without throwing.
 */
using Threefold.Engine.Logging;
using Xunit;

namespace Threefold.Tests.Engine.Logging;

public sealed class MemoryLogTests
{
    [Fact]
    public void Keeps_levels_and_messages_in_order()
    {
        var log = new MemoryLog();
        log.Info("Win");
        // The placeholder has no argument, so it must come back as plain text, not be formatted.
        log.Error("Interstitial ad failed to load an ad with error : {0}");
        log.Warning("low");
        log.Info("Win");

        Assert.Equal(
            [
                new LogEntry(LogLevel.Info, "Win"),
                new LogEntry(LogLevel.Error, "Interstitial ad failed to load an ad with error : {0}"),
                new LogEntry(LogLevel.Warning, "low"),
                new LogEntry(LogLevel.Info, "Win"),
            ],
            log.Entries);
        Assert.Equal(["Win", "Interstitial ad failed to load an ad with error : {0}", "low", "Win"], log.Lines);
        Assert.Equal(2, log.Count(LogLevel.Info));
        Assert.Equal(1, log.Count(LogLevel.Error));
    }

    [Fact]
    public void Contains_finds_text_inside_a_line()
    {
        var log = new MemoryLog();
        log.Info("Rewarded ad loaded with response : abc");
        Assert.True(log.Contains("Rewarded ad loaded"));
        Assert.True(log.Contains("Rewarded ad loaded with response : abc"));
        // The search is case-sensitive: a lower-case r finds nothing.
        Assert.False(log.Contains("rewarded ad loaded"));
        log.Clear();
        Assert.False(log.Contains("Rewarded"));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Lines_are_a_snapshot()
    {
        var log = new MemoryLog();
        log.Info("a");
        var lines = log.Lines;
        log.Info("b");
        // The list was taken before "b" was written, so it must still hold one line.
        Assert.Single(lines);
    }

    [Fact]
    public void Keeps_every_line_written_from_many_threads()
    {
        var log = new MemoryLog();
        Parallel.For(0, 4000, i => log.Info(i.ToString(System.Globalization.CultureInfo.InvariantCulture)));

        // The numbers differ, so the list count shows lost lines and the set count shows one line
        // stored in place of another.
        var seen = new HashSet<string>(log.Lines);
        Assert.Equal(4000, log.Lines.Count);
        Assert.Equal(4000, seen.Count);
    }

    [Fact]
    public void The_null_log_takes_anything()
    {
        ILog log = NullLog.Instance;
        log.Info("{");
        log.Error("}");
        log.Warning("{0}");
    }
}
