/*
 * Boots the game with file-backed analytics and a folder inbox, and judges both by the log, the
 * files and the services' own counters. Services builds the pair for a test, and its Boot hands
 * them to the harness. The tests then wait through AwaitStart or Await, which run frames until the
 * expected result appears. Message tests wait for the start line before dropping JSON files into
 * the inbox, then check where each file ended up. The last test calls the text cleaning directly,
 * without a game.
 */
using Threefold.Engine.Logging;
using Threefold.Engine.Services;
using Threefold.Engine.Services.Local;
using Threefold.Game.Services;
using Threefold.Tests.Support;

namespace Threefold.Tests.Game.Services;

/// <summary>
/// Analytics and push messaging: started once per launch with one event, messages from the inbox noted in the log in
/// one safe line each, and the registration token written nowhere.
/// </summary>
public class FirebaseTests
{
    /// <summary>
    /// Analytics and Messaging stay null until Boot has run, so a test must call it before reading
    /// them. The folder is declared ahead of this object in each test and is therefore disposed
    /// after it.
    /// </summary>
    private sealed class Services(TempFolder folder, DependencyStatus status = DependencyStatus.Available) : IDisposable
    {
        public readonly string AnalyticsFile = folder.File(JsonLinesAnalytics.FileName);
        /// <summary>
        /// Created up front, so that a test can write into it.
        /// </summary>
        public readonly string Inbox = Directory.CreateDirectory(folder.File(InboxMessaging.FolderName)).FullName;
        public JsonLinesAnalytics Analytics = null!;
        public InboxMessaging Messaging = null!;

        public GameHarness Boot()
        {
            Analytics = new JsonLinesAnalytics(AnalyticsFile, status);
            return GameHarness.Boot(FlowHarness.TwoTargets, runRandom: false, db: FlowHarness.AtLevel(10), settle: false, start: false,
                services: (o, engine) =>
                {
                    // Built inside the callback because it needs the engine's clock and log, which
                    // exist only once the harness is booting. It polls every 0.1 seconds of that
                    // clock, so nothing is picked up unless frames run.
                    Messaging = new InboxMessaging(Inbox, () => engine.Time.UnscaledTime, engine.Log.Warning, pollSeconds: 0.1);
                    return o with { Analytics = Analytics, Messaging = Messaging };
                });
        }

        /// <summary>
        /// Messaging is still null if the boot failed before the callback, hence the null check.
        /// </summary>
        public void Dispose() => Messaging?.Dispose();
    }

    /// <summary>Runs frames, giving the worker threads wall time too, until a logged line contains <paramref name="text"/>.</summary>
    private static void AwaitStart(GameHarness game, string text) => Await(game, () => game.Log.Contains(text), "never logged: " + text);

    /// <summary>
    /// Runs frames, giving the worker threads wall time too, until <paramref name="condition"/> holds: the inbox is
    /// looked at on the game's clock, which only frames move.
    /// </summary>
    private static void Await(GameHarness game, Func<bool> condition, string failure)
    {
        // Up to ten seconds of the wall clock: the service's thread may be slow to run on a loaded machine.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        // The condition is tested before the first frame and once more after the loop, so it must
        // be cheap and free of side effects.
        while (!condition() && waited.Elapsed < TimeSpan.FromSeconds(10))
        {
            Thread.Sleep(2);
            game.Host.RunFrame();
        }
        Assert.True(condition(), failure);
    }

    [Fact]
    public void It_starts_once_per_launch_with_one_event_and_the_registration_token_goes_nowhere()
    {
        using var folder = new TempFolder();
        using var services = new Services(folder);
        using var game = services.Boot();
        AwaitStart(game, "Firebase Initialized");
        game.CatchUp();
        // Two scene changes, a reload and the next level, give the start a chance to repeat; the
        // single-line checks below show that it did not.
        game.AwaitNewScene(game.Game.Reload);
        game.AwaitNewScene(game.Game.Next);
        game.CatchUp();

        Assert.Single(game.Log.Lines, l => l == "Firebase Initialized");
        Assert.Single(game.Log.Lines, l => l == "[FIREBASE] Received a registration token.");
        Assert.Equal([FirebaseManager.StartEvent], services.Analytics.Events);
        var file = File.ReadAllLines(services.AnalyticsFile);
        Assert.Contains("\"event\":\"Analytics test\"", Assert.Single(file));

        var token = services.Messaging.Token;
        // With at least 32 characters the token will not match unrelated text by chance in the
        // searches below.
        Assert.True(token.Length >= 32);
        Assert.DoesNotContain(game.Log.Lines, l => l.Contains(token, StringComparison.Ordinal));
        Assert.DoesNotContain(token, File.ReadAllText(services.AnalyticsFile), StringComparison.Ordinal);
        // Searches the subfolders too, so the inbox and whatever the services wrote beside it are
        // covered.
        foreach (var f in Directory.GetFiles(folder.Path, "*", SearchOption.AllDirectories))
            Assert.DoesNotContain(token, File.ReadAllText(f), StringComparison.Ordinal);
    }

    [Fact]
    public void Without_its_dependencies_it_logs_one_error_and_starts_nothing()
    {
        using var folder = new TempFolder();
        using var services = new Services(folder, DependencyStatus.UnavailableMissing);
        using var game = services.Boot();
        // The text is matched literally, so its spelling here must equal the logged one.
        AwaitStart(game, "[FIREBASE] Could not resolve all dependecies: UnavailableMissing");
        game.CatchUp();
        Assert.Single(game.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Empty(services.Analytics.Events);
        // The analytics file must not even be created, which is stricter than finding it empty.
        Assert.False(File.Exists(services.AnalyticsFile));
        Assert.DoesNotContain("[FIREBASE] Received a registration token.", game.Log.Lines);
        Assert.DoesNotContain("Firebase Initialized", game.Log.Lines);
    }

    /// <summary>
    /// The escapes inside the raw strings are decoded by the JSON reader, so the message holds real
    /// control characters. Each becomes one space, which is why \r\n leaves two. A missing title
    /// reads as empty. Title and body are cut at 200 characters: 250 and 201 both end as 200.
    /// </summary>
    public static TheoryData<string, string> Messages() => new()
    {
        { """{ "sender": "news", "title": "Level 30 is here", "body": "Ten new boards." }""", "[FIREBASE] From: news, Title: Level 30 is here, Text: Ten new boards." },
        { """{ "sender": "news", "body": "No title." }""", "[FIREBASE] From: news, Title: , Text: No title." },
        // A line break and control characters in the sender's texts cannot start a log line of their own.
        { """{ "sender": "a\nb", "title": "x\r\n2026-01-01 00:00:00.000 [ERR] forged", "body": "bell\u0007tab\tend\u2028sep" }""",
            "[FIREBASE] From: a b, Title: x  2026-01-01 00:00:00.000 [ERR] forged, Text: bell tab end sep" },
        { "{ \"sender\": \"s\", \"title\": \"" + new string('t', 250) + "\", \"body\": \"" + new string('b', 201) + "\" }",
            "[FIREBASE] From: s, Title: " + new string('t', 200) + ", Text: " + new string('b', 200) },
    };

    /// <summary>Each message is noted once, with its texts made safe; it then leaves the inbox for "delivered".</summary>
    [Theory]
    [MemberData(nameof(Messages))]
    public void A_push_message_is_noted_once_in_one_safe_line(string json, string line)
    {
        using var folder = new TempFolder();
        using var services = new Services(folder);
        using var game = services.Boot();
        AwaitStart(game, "Firebase Initialized");
        File.WriteAllText(Path.Combine(services.Inbox, "m1.json"), json);
        // Waiting for the first 60 characters is enough, since the full line is compared below; a
        // difference further on then shows as a mismatch and not as a timeout.
        AwaitStart(game, line.Length > 60 ? line[..60] : line);
        Assert.Single(game.Log.Lines, l => l.StartsWith("[FIREBASE] From:", StringComparison.Ordinal));
        Assert.Equal(line, game.Log.Lines.Single(l => l.StartsWith("[FIREBASE] From:", StringComparison.Ordinal)));
        Assert.DoesNotContain(game.Log.Lines, l => l.Contains('\n') || l.Contains('\r'));
        // Checked without running more frames, so the file must have been moved by the time its
        // line is seen.
        Assert.False(File.Exists(Path.Combine(services.Inbox, "m1.json")));
        Assert.True(File.Exists(Path.Combine(services.Inbox, InboxMessaging.DeliveredFolder, "m1.json")));
    }

    [Fact]
    public void A_message_without_a_notification_writes_nothing_and_a_file_that_is_no_message_is_set_aside()
    {
        using var folder = new TempFolder();
        using var services = new Services(folder);
        using var game = services.Boot();
        AwaitStart(game, "Firebase Initialized");
        File.WriteAllText(Path.Combine(services.Inbox, "a.json"), """{ "sender": "quiet" }""");
        File.WriteAllText(Path.Combine(services.Inbox, "b.json"), "not a message");
        // A message without title or body leaves no log line, so the Delivered counter is the sign
        // to wait for.
        Await(game, () => services.Messaging.Delivered == 1, "the quiet message was never delivered");
        AwaitStart(game, "messaging: b.json is not a message");
        // Still 1 after the second file was handled: a rejected file does not count as delivered.
        Assert.Equal(1, services.Messaging.Delivered);
        Assert.DoesNotContain(game.Log.Lines, l => l.StartsWith("[FIREBASE] From:", StringComparison.Ordinal));
        Assert.Equal("not a message", File.ReadAllText(Path.Combine(services.Inbox, InboxMessaging.RejectedFolder, "b.json")));
        // Looks at the top folder only, so the files moved to the subfolders are not counted.
        Assert.Empty(Directory.GetFiles(services.Inbox, "*.json"));
    }

    /// <summary>A file caught half written is not thrown out: it is read again once it is whole.</summary>
    [Fact]
    public void A_message_caught_half_written_is_delivered_once_it_is_whole()
    {
        using var folder = new TempFolder();
        using var services = new Services(folder);
        using var game = services.Boot();
        AwaitStart(game, "Firebase Initialized");
        var file = Path.Combine(services.Inbox, "m2.json");
        // Breaks off inside a property name, so it cannot be parsed as JSON yet.
        File.WriteAllText(file, """{ "sender": "s", "tit""");
        var waited = System.Diagnostics.Stopwatch.StartNew();
        // The test expects nothing to happen here, so there is no condition to await; it runs
        // frames for a fixed second to let the inbox meet the partial file.
        while (waited.Elapsed < TimeSpan.FromSeconds(1))
        {
            Thread.Sleep(5);
            game.Host.RunFrame();
        }
        Assert.True(File.Exists(file), "a file still being written was taken out of the inbox");
        // The rejected folder may not exist yet; testing that first keeps GetFiles from throwing.
        Assert.False(Directory.Exists(Path.Combine(services.Inbox, InboxMessaging.RejectedFolder)) && Directory.GetFiles(Path.Combine(services.Inbox, InboxMessaging.RejectedFolder)).Length > 0);

        File.WriteAllText(file, """{ "sender": "s", "title": "whole", "body": "now" }""");
        AwaitStart(game, "[FIREBASE] From: s, Title: whole, Text: now");
    }

    /// <summary>
    /// Null gives an empty string. A line break, U+0085 included, is replaced by a space and not
    /// dropped, so the words on either side stay apart.
    /// </summary>
    [Theory]
    [InlineData(null, "")]
    [InlineData("plain", "plain")]
    [InlineData("two\nlines", "two lines")]
    [InlineData("\u0085next", " next")]
    public void Outside_text_for_the_log_keeps_to_one_line(string? text, string expected) =>
        Assert.Equal(expected, OutsideText.ForLog(text));
}
