using System.Diagnostics;
using Threefold.Engine.Services;
using Threefold.Engine.Services.Local;
using Threefold.Tests.Support;

namespace Threefold.Tests.Engine.Services;

/// <summary>
/// The inbox of push messages against files no sender would write: whatever lies in it, each bad file is set aside
/// with one line that cannot forge another, and the messages after it still arrive.
/// </summary>
public sealed class InboxTests
{
    private const string Good = """{ "sender": "news", "title": "after", "body": "the bad one" }""";

    /// <summary>The messaging service on the wall clock, polling often, with what it logged and delivered.</summary>
    private sealed class Rig : IDisposable
    {
        private readonly TempFolder _folder = new();
        private readonly List<string> _lines = new();
        private readonly List<RemoteMessage> _received = new();

        public Rig()
        {
            Inbox = Directory.CreateDirectory(_folder.File(InboxMessaging.FolderName)).FullName;
            Outside = Directory.CreateDirectory(_folder.File("outside")).FullName;
            Messaging = new InboxMessaging(Inbox, log: l => { lock (_lines) _lines.Add(l); }, pollSeconds: 0.05);
        }

        public string Inbox { get; }
        public string Outside { get; }
        public InboxMessaging Messaging { get; }

        public IReadOnlyList<string> Lines
        {
            get { lock (_lines) return _lines.ToArray(); }
        }

        public IReadOnlyList<RemoteMessage> Received
        {
            get { lock (_received) return _received.ToArray(); }
        }

        public void Start() => Messaging.MessageReceived += (_, e) => { lock (_received) _received.Add(e.Message); };

        /// <summary>A file the inbox judges at once: written long enough ago to be whole.</summary>
        public string Drop(string name, string text)
        {
            var path = Path.Combine(Inbox, name);
            File.WriteAllText(path, text);
            File.SetLastWriteTimeUtc(path, DateTime.UtcNow - InboxMessaging.SettleTime - TimeSpan.FromSeconds(1));
            return path;
        }

        /// <summary>The service's thread is real: waits on the wall clock, ten seconds at most.</summary>
        public void Await(Func<bool> done, string what)
        {
            var watch = Stopwatch.StartNew();
            while (!done())
            {
                Assert.True(watch.Elapsed < TimeSpan.FromSeconds(10), "never: " + what + "; logged: " + string.Join(" | ", Lines));
                Thread.Sleep(5);
            }
        }

        public void Dispose()
        {
            Messaging.Dispose();
            _folder.Dispose();
        }
    }

    private static void AssertOneLineEach(IEnumerable<string> lines)
    {
        foreach (var line in lines)
        {
            Assert.DoesNotContain(line, c => char.IsControl(c) || c is '\u2028' or '\u2029');
            Assert.True(line.Length < 1000, "a line without a cap: " + line.Length);
        }
    }

    private static readonly string Forged = "\n1999-01-01 00:00:00.000 [ERR] forged";

    /// <summary>Names, paths and parser messages from the inbox reach the log made safe, like the messages' texts.</summary>
    [Theory]
    [InlineData("a name with a line break")]
    [InlineData("bad JSON quoting a line")]
    [InlineData("a name that cannot be moved away")]
    public void Nothing_from_an_inbox_file_forges_a_log_line(string setup)
    {
        if (OperatingSystem.IsWindows()) return;
        using var rig = new Rig();
        rig.Start();
        switch (setup)
        {
            case "a name with a line break":
                rig.Drop("x" + Forged + ".json", "not a message");
                break;
            case "bad JSON quoting a line":
                rig.Drop("b.json", "tru" + Forged);
                break;
            case "a name that cannot be moved away":
                // Where rejected files go is a file: the move fails, and its system message names the path.
                File.WriteAllText(Path.Combine(rig.Inbox, InboxMessaging.RejectedFolder), "");
                rig.Drop("x" + Forged + "\u2028.json", "not a message");
                break;
        }
        rig.Await(() => rig.Lines.Count > 0, "a line about the file");
        if (setup == "a name that cannot be moved away") rig.Await(() => rig.Lines.Count > 1, "a line about the move");
        AssertOneLineEach(rig.Lines);
        Assert.All(rig.Lines, l => Assert.StartsWith("messaging: ", l));
        Assert.Empty(rig.Received);
    }

    /// <summary>
    /// A bad file costs one line and is set aside, never the messaging: no read past the size cap, no link followed,
    /// no device or pipe opened, and the message dropped in after it is delivered.
    /// </summary>
    [Theory]
    [InlineData("a lone surrogate in a text")]
    [InlineData("a link to an endless device")]
    [InlineData("a pipe")]
    [InlineData("a file over the size cap")]
    [InlineData("a link to a message outside")]
    [InlineData("a dangling link")]
    [InlineData("an empty file")]
    [InlineData("a list, not an object")]
    public void A_bad_inbox_file_is_set_aside_and_the_next_message_still_arrives(string setup)
    {
        if (OperatingSystem.IsWindows()) return;
        using var rig = new Rig();
        var bad = Path.Combine(rig.Inbox, "a.json");
        switch (setup)
        {
            case "a lone surrogate in a text":
                rig.Drop("a.json", """{ "sender": "s", "title": "\ud800" }""");
                break;
            case "a link to an endless device":
                File.CreateSymbolicLink(bad, "/dev/zero");
                break;
            case "a pipe":
                using (var mkfifo = Process.Start("mkfifo", bad))
                    mkfifo.WaitForExit();
                Assert.True(File.Exists(bad));
                break;
            case "a file over the size cap":
                rig.Drop("a.json", "{ \"sender\": \"" + new string('s', InboxMessaging.MaxMessageBytes) + "\" }");
                break;
            case "a link to a message outside":
                var elsewhere = Path.Combine(rig.Outside, "message.json");
                File.WriteAllText(elsewhere, Good);
                File.CreateSymbolicLink(bad, elsewhere);
                break;
            case "a dangling link":
                File.CreateSymbolicLink(bad, Path.Combine(rig.Outside, "missing.json"));
                break;
            case "an empty file":
                rig.Drop("a.json", "");
                break;
            case "a list, not an object":
                rig.Drop("a.json", "[1, 2]");
                break;
        }
        rig.Start();
        rig.Await(() => rig.Lines.Count > 0, "a line about the bad file");
        rig.Drop("b.json", Good);
        rig.Await(() => rig.Received.Count > 0, "the message after the bad file");

        var message = Assert.Single(rig.Received);
        Assert.Equal("after", message.Notification?.Title);
        var line = Assert.Single(rig.Lines);
        Assert.StartsWith("messaging: a.json is not a message (", line);
        AssertOneLineEach(rig.Lines);
        // Set aside, so the next start does not meet it again; the link itself moved, not what it leads to.
        Assert.Empty(Directory.GetFileSystemEntries(rig.Inbox, "*.json"));
        var aside = new FileInfo(Path.Combine(rig.Inbox, InboxMessaging.RejectedFolder, "a.json"));
        Assert.True(aside.Exists || aside.LinkTarget is not null, "the bad file was not set aside");
        if (setup == "a link to a message outside") Assert.Equal(Good, File.ReadAllText(Path.Combine(rig.Outside, "message.json")));
        Assert.True(File.Exists(Path.Combine(rig.Inbox, InboxMessaging.DeliveredFolder, "b.json")));
    }
}
