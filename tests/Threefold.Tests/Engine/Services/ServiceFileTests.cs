using System.Diagnostics;
using Threefold.Engine.Services;
using Threefold.Engine.Services.Local;
using Threefold.Tests.Support;

namespace Threefold.Tests.Engine.Services;

/// <summary>
/// The services' own files of the data folder (the ad settings, the consent answer) when they are no plain file: the
/// start neither hangs on a pipe nor reads a device without end; the file is named in one line and the game goes on
/// as without it (the answer's file moved aside, the question asked again).
/// </summary>
public sealed class ServiceFileTests
{
    private static void Make(string path, string what)
    {
        switch (what)
        {
            case "a pipe":
                using (var mkfifo = Process.Start("mkfifo", path))
                    mkfifo.WaitForExit();
                Assert.True(File.Exists(path));
                break;
            case "a link to an endless device":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "a file far too big":
                File.WriteAllText(path, "{ \"mode\": \"nofill\", \"x\": \"" + new string('x', 1 << 20) + "\" }");
                break;
        }
    }

    /// <summary>Reads on a worker, so that a read which blocks fails the test instead of holding it.</summary>
    private static T Within<T>(Func<T> read)
    {
        // A thread of its own: the pool's workers can all be busy on a loaded machine, and a blocked read must not hold one.
        T result = default!;
        System.Runtime.ExceptionServices.ExceptionDispatchInfo? failed = null;
        var thread = new Thread(() =>
        {
            try { result = read(); }
            catch (Exception e) { failed = System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e); }
        }) { IsBackground = true, Name = "read under test" };
        thread.Start();
        Assert.True(thread.Join(TimeSpan.FromSeconds(30)), "the read never came back");
        failed?.Throw();
        return result;
    }

    [Theory]
    [InlineData("a pipe")]
    [InlineData("a link to an endless device")]
    [InlineData("a file far too big")]
    public void Ad_settings_that_are_no_plain_file_leave_the_defaults_with_one_line(string what)
    {
        if (OperatingSystem.IsWindows()) return;
        using var folder = new TempFolder();
        var path = folder.File(AdNetworkSettings.FileName);
        Make(path, what);
        var (settings, problem) = Within(() => (AdNetworkSettings.Load(path, out var p), p));
        Assert.Equal(AdNetworkSettings.Default, settings);
        Assert.StartsWith("ad settings ", problem);
        Assert.EndsWith("; the defaults are used", problem);
    }

    [Theory]
    [InlineData("a pipe")]
    [InlineData("a link to an endless device")]
    [InlineData("a file far too big")]
    public void A_consent_file_that_is_no_plain_file_is_moved_aside_and_the_question_asked_again(string what)
    {
        if (OperatingSystem.IsWindows()) return;
        using var folder = new TempFolder();
        var path = folder.File(LocalConsentService.FileName);
        Make(path, what);
        var lines = new List<string>();
        using var consent = Within(() => new LocalConsentService(path, log: lines.Add));
        Assert.Null(consent.Accepted);
        Assert.Contains("moved aside", Assert.Single(lines));
        Assert.False(File.Exists(path) || new FileInfo(path).LinkTarget is not null, "the file was left in place");
        var aside = new FileInfo(Assert.Single(Directory.GetFileSystemEntries(folder.Path, LocalConsentService.FileName + ".broken-*")));
        if (what == "a link to an endless device") Assert.Equal("/dev/zero", aside.LinkTarget);
    }

    private sealed class Accepting : IConsentFormPresenter
    {
        public string? ShowConsentForm(Action<bool> answered)
        {
            answered(true);
            return null;
        }
    }

    /// <summary>
    /// What the services write into the data folder never goes through a link planted there, nor into a pipe: the
    /// consent answer's temporary file and the analytics file are the services' own, so whatever else stands at
    /// their names is set aside (or replaced, for the temporary one), a file a link points to stays as it was, and
    /// the write neither hangs nor is lost.
    /// </summary>
    [Theory]
    [InlineData("consent", "a link to a file elsewhere")]
    [InlineData("consent", "a pipe")]
    [InlineData("analytics", "a link to a file elsewhere")]
    [InlineData("analytics", "a dangling link")]
    [InlineData("analytics", "a pipe")]
    public void A_service_file_written_never_goes_through_a_link_or_into_a_pipe(string service, string what)
    {
        if (OperatingSystem.IsWindows()) return;
        using var folder = new TempFolder();
        var elsewhere = folder.File("elsewhere.txt");
        File.WriteAllText(elsewhere, "mine");
        var planted = service == "consent" ? folder.File(LocalConsentService.FileName + ".tmp") : folder.File(JsonLinesAnalytics.FileName);
        switch (what)
        {
            case "a link to a file elsewhere": File.CreateSymbolicLink(planted, elsewhere); break;
            case "a dangling link": File.CreateSymbolicLink(planted, folder.File("nothing-here")); break;
            default: Make(planted, what); break;
        }
        var lines = new List<string>();
        if (service == "consent")
        {
            var path = folder.File(LocalConsentService.FileName);
            using var consent = new LocalConsentService(path, log: lines.Add) { FormPresenter = new Accepting() };
            consent.RequestConsentInfoUpdate(new ConsentRequestParameters(), _ => { });
            Assert.True(consent.Thread.WaitIdle(TimeSpan.FromSeconds(10)));
            consent.LoadAndShowConsentFormIfRequired(_ => { });
            Assert.True(consent.Thread.WaitIdle(TimeSpan.FromSeconds(30)), "the answer was never kept");
            Assert.Null(new FileInfo(path).LinkTarget);
            Assert.Contains("\"Accepted\":true", File.ReadAllText(path));
        }
        else
        {
            var analytics = new JsonLinesAnalytics(planted, log: lines.Add);
            var wrote = new Thread(() => analytics.LogEvent("Analytics test")) { IsBackground = true };
            wrote.Start();
            Assert.True(wrote.Join(TimeSpan.FromSeconds(30)), "the event's write never came back");
            Assert.Null(new FileInfo(planted).LinkTarget);
            Assert.Contains("Analytics test", File.ReadAllText(planted));
            Assert.Contains("set aside", Assert.Single(lines));
        }
        Assert.Equal("mine", File.ReadAllText(elsewhere));
    }
}
