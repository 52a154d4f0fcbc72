using Threefold.Engine.Logging;
using Threefold.Engine.Scenes;
using Threefold.Engine.Services;
using Threefold.Engine.Timing;

namespace Threefold.Game.Services;

/// <summary>
/// The in-app review, and the store page when the review cannot be shown (as on every desktop). The review service
/// answers on a thread of its own; what follows its answer (launching the flow, opening the page) runs on the main thread.
/// </summary>
public sealed class GooglePlayManager : Component
{
    public static GooglePlayManager? Instance
    {
        get => Engine.Hosting.EngineHost.Current.Instances.Get<GooglePlayManager>();
        private set => Engine.Hosting.EngineHost.Current.Instances.Set(value);
    }

    public const string ReviewReceivedLine = "[REVIEW] The review information was received; launching the review flow.";
    public const string ReviewMissingLine = "[REVIEW] No review information was received; opening the store page.";

    /// <summary>The game's own store page, a build setting; opened only when it is an https address.</summary>
    public static readonly string REVIEW_URL = BuildSettings.REVIEW_URL;

    private IReviewManager? _reviewManager;
    private MainThreadQueue _main = null!;

    /// <summary>The page this component opens (the build setting unless a test sets another).</summary>
    public string reviewUrl = REVIEW_URL;

    protected override void Awake()
    {
        Instance = this;
        _main = Host.MainThread;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public void LaunchReview()
    {
        try
        {
            var manager = Host.Services.Get<IReviewService>().CreateManager();
            _reviewManager = manager;
            manager.RequestReviewFlow().Completed += op => _main.Enqueue(() => OnReviewRequested(manager, op));
        }
        catch (Exception ex)
        {
            OpenUrl();
            Host.Log.Error(OutsideText.ForLog(ex.Message));
        }
    }

    private void OnReviewRequested(IReviewManager manager, ReviewOperation<ReviewInfo> op)
    {
        if (op.Error != ReviewErrorCode.NoError)
        {
            OpenUrl();
            return;
        }
        if (op.Result is { } info)
        {
            Host.Log.Info(ReviewReceivedLine);
            manager.LaunchReviewFlow(info);
            return;
        }
        Host.Log.Info(ReviewMissingLine);
        OpenUrl();
    }

    /// <summary>Opens the store page in the browser; an address that is not plain https is refused with one line.</summary>
    public void OpenUrl()
    {
        if (HttpsAddress.Parse(reviewUrl) is not { } url)
        {
            Host.Log.Error($"REVIEW_URL '{OutsideText.ForLog(reviewUrl)}' is not an https address; no page was opened.");
            return;
        }
        Host.Services.Get<IUrlOpener>().Open(url);
    }
}
