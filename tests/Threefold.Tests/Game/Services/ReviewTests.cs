using Threefold.Engine.Logging;
using Threefold.Engine.Services;
using Threefold.Engine.Services.Local;
using Threefold.Game.Services;
using Threefold.Tests.Support;

namespace Threefold.Tests.Game.Services;

/// <summary>
/// The review offer's "Rate": the in-app review when the device has one, else the game's store page in the browser;
/// only ever an https address, handed on from the main thread.
/// </summary>
public class ReviewTests
{
    /// <summary>A review service that answers as the test says, from another thread.</summary>
    private sealed class ScriptedReview(int error, ReviewInfo? result, bool throws = false) : IReviewService, IReviewManager
    {
        public int Launched;
        public readonly ManualResetEventSlim Answered = new(throws);

        public IReviewManager CreateManager() => throws ? throw new InvalidOperationException("review service crashed") : this;

        public ReviewOperation<ReviewInfo> RequestReviewFlow()
        {
            var op = new ReviewOperation<ReviewInfo>();
            // A thread of its own, as the service's would be: the test pool's workers can all be busy on a loaded machine.
            new Thread(() =>
            {
                op.Finish(error, result);
                Answered.Set();
            }) { IsBackground = true, Name = "scripted review" }.Start();
            return op;
        }

        public ReviewOperation<object> LaunchReviewFlow(ReviewInfo info)
        {
            Launched++;
            return new ReviewOperation<object>();
        }
    }

    /// <summary>Opens nothing; notes each address with the number of log lines written before it and the thread it came on.</summary>
    private sealed class Opener(MemoryLog log) : IUrlOpener
    {
        public readonly List<(Uri Url, int LinesBefore, int Thread)> Opened = new();

        public bool Open(Uri url)
        {
            lock (Opened) Opened.Add((url, log.Entries.Count, Environment.CurrentManagedThreadId));
            return true;
        }
    }

    private static (GameHarness Game, Opener Urls) Boot(IReviewService? review = null)
    {
        Opener? urls = null;
        var game = GameHarness.Boot(FlowHarness.TwoTargets, runRandom: false, db: FlowHarness.AtLevel(4), settle: false, start: false,
            services: (o, engine) =>
            {
                urls = new Opener((MemoryLog)engine.Log);
                return o with { UrlOpener = urls, Review = review ?? o.Review };
            });
        return (game, urls!);
    }


    /// <summary>The desktop has no in-app review: "Rate" opens the store page, from the main thread, with no line for it.</summary>
    [Fact]
    public void Rate_on_the_review_offer_opens_the_store_page_in_the_browser()
    {
        var (game, urls) = Boot();
        using var _ = game;
        var testThread = Environment.CurrentManagedThreadId;
        Assert.True(game.Ui.Review.Root.IsShown());
        var lines = game.Log.Entries.Count;
        game.ClickButton(game.Ui.Review.Rate);
        Assert.False(game.Ui.Review.Root.IsShown());
        game.CatchUp();

        var (url, _, thread) = Assert.Single(urls.Opened);
        Assert.Equal(GooglePlayManager.REVIEW_URL, url.OriginalString);
        Assert.Equal(testThread, thread);
        Assert.Equal(lines, game.Log.Entries.Count);
    }

    public static TheoryData<string, string?, bool> Answers() => new()
    {
        // what the review service does, the line written (before the page opens when both happen), page opened
        { "error code", null, true },
        { "review information", GooglePlayManager.ReviewReceivedLine, false },
        { "no information", GooglePlayManager.ReviewMissingLine, true },
        { "throws", "review service crashed", true },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void The_review_answer_decides_between_the_review_flow_and_the_store_page(string answer, string? line, bool opened)
    {
        var review = answer switch
        {
            "error code" => new ScriptedReview(ReviewErrorCode.NotAvailable, null),
            "review information" => new ScriptedReview(ReviewErrorCode.NoError, new ReviewInfo("r1")),
            "no information" => new ScriptedReview(ReviewErrorCode.NoError, null),
            _ => new ScriptedReview(0, null, throws: true),
        };
        var (game, urls) = Boot(review);
        using var _ = game;
        var before = game.Log.Entries.Count;
        GooglePlayManager.Instance!.LaunchReview();
        Assert.True(review.Answered.Wait(TimeSpan.FromSeconds(30)), "the review service never answered");
        game.CatchUp();

        var added = game.Log.Entries.Skip(before).ToList();
        if (line is null) Assert.Empty(added);
        else Assert.Equal(line, Assert.Single(added).Message);
        Assert.Equal(answer == "throws" ? LogLevel.Error : LogLevel.Info, line is null ? LogLevel.Info : added[0].Level);
        Assert.Equal(opened ? 1 : 0, urls.Opened.Count);
        Assert.Equal(answer == "review information" ? 1 : 0, review.Launched);
        if (!opened) return;
        Assert.Equal(Environment.CurrentManagedThreadId, urls.Opened[0].Thread);
        // Opened after the line when there is one, except for a request that threw: the page first, then the message.
        var linesBefore = urls.Opened[0].LinesBefore - before;
        Assert.Equal(answer == "no information" ? 1 : 0, linesBefore);
    }

    [Theory]
    [InlineData("https://play.google.com/store/apps/details?id=dev.threefold.game", true)]
    [InlineData("https://example.com/", true)]
    [InlineData("http://example.com/", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("ftp://example.com/", false)]
    [InlineData("https://user@example.com/", false)]
    [InlineData("https://example.com/a b", false)]
    [InlineData("https://example.com/\nnext", false)]
    [InlineData("https://example.com/\"; rm -rf ~", false)]
    [InlineData("//example.com/", false)]
    [InlineData("", false)]
    public void Only_a_plain_https_address_is_handed_to_the_system(string address, bool accepted)
    {
        Assert.Equal(accepted, HttpsAddress.Parse(address) is not null);

        var (game, urls) = Boot();
        using var _ = game;
        var manager = GooglePlayManager.Instance!;
        manager.reviewUrl = address;
        var errors = game.Log.Count(LogLevel.Error);
        manager.OpenUrl();
        Assert.Equal(accepted ? 1 : 0, urls.Opened.Count);
        Assert.Equal(accepted ? errors : errors + 1, game.Log.Count(LogLevel.Error));
        if (!accepted) Assert.StartsWith("REVIEW_URL '", game.Log.Entries[^1].Message);

        // The system's own opener refuses it as well, whoever calls it.
        var refused = new List<string>();
        if (!accepted && Uri.TryCreate(address, UriKind.RelativeOrAbsolute, out var uri))
        {
            Assert.False(new SystemUrlOpener(refused.Add).Open(uri));
            Assert.Single(refused);
        }
    }

    [Fact]
    public void The_build_setting_is_an_https_address()
    {
        Assert.NotNull(HttpsAddress.Parse(GooglePlayManager.REVIEW_URL));
        Assert.NotNull(HttpsAddress.Parse(BuildSettings.REVIEW_URL));
    }
}
