using System.Globalization;

namespace Threefold.Engine.Services.Local;

/// <summary>
/// The game's own ad network for the desktop: it serves house ads for every unit id of the right form. Loads answer
/// after a delay, and every completion and event is reported on the network's own thread, as a real service would.
/// The ads are drawn by the game through <see cref="Presenter"/>; what a format does (fill, no fill, failures, a slow
/// answer) is set per format by <see cref="AdNetworkSettings"/>. Like a real service, it is driven from the main
/// thread only: a call from any other thread is counted in <see cref="WrongThreadCalls"/>, and a showing asked for
/// there fails instead of touching the screen.
/// </summary>
public sealed class LocalAdNetwork : IAdsClient, IDisposable
{
    public const string AdSource = "Threefold house ads";
    /// <summary>House ads earn nothing: the paid events report 0 in the code for "no currency".</summary>
    public const string Currency = "XXX";
    public static readonly AdReward HouseReward = new("Reward", 1);

    private readonly Action<string>? _log;
    private Action<Action>? _postToUi;
    private int _uiThread;
    private int _wrongThreadCalls;
    private int _creatives;
    private int _responses;

    /// <param name="clock">Seconds, rising, that the load delays count on; the wall clock when null.</param>
    /// <param name="log">Told, one line each, about calls from the wrong thread and jobs that failed.</param>
    public LocalAdNetwork(AdNetworkSettings? settings = null, Func<double>? clock = null, Action<string>? log = null)
    {
        Settings = settings ?? AdNetworkSettings.Default;
        _log = log;
        Thread = new ServiceThread("local ad network", clock, log);
        _uiThread = Environment.CurrentManagedThreadId;
    }

    public AdNetworkSettings Settings { get; set; }

    /// <summary>The thread the network reports on (tests wait on it).</summary>
    public ServiceThread Thread { get; }

    private IHouseAdPresenter? _presenter;
    /// <summary>The banner on screen, handed to every new presenter (a new scene draws it again).</summary>
    private HouseBanner? _bannerOnScreen;

    /// <summary>Draws the house ads; set on the main thread. Without one, a showing fails to open.</summary>
    public IHouseAdPresenter? Presenter
    {
        get => _presenter;
        set
        {
            _presenter = value;
            if (value is not null && _bannerOnScreen is { } banner) value.ShowBanner(banner);
        }
    }

    public int WrongThreadCalls => Volatile.Read(ref _wrongThreadCalls);

    /// <summary>
    /// The main thread, and how to run work there: a loaded banner goes on screen through it. Called on the main
    /// thread, which from then on is the only one the network may be driven from.
    /// </summary>
    public void AttachMainThread(Action<Action> post)
    {
        _postToUi = post;
        _uiThread = Environment.CurrentManagedThreadId;
    }

    public void Initialize(Action onInitialized)
    {
        OnMainThread(nameof(Initialize));
        Thread.Post(onInitialized);
    }

    public void Load(AdFormat format, string unitId, AdRequest request, Action<IFullScreenAd?, AdError?> completion)
    {
        OnMainThread(nameof(Load));
        var fill = Settings.FillOf(format);
        if (fill == AdFill.Pending) return;
        Thread.Post(() =>
        {
            if (Refusal(unitId, fill) is { } error)
            {
                completion(null, error);
                return;
            }
            completion(new HouseFullScreenAd(this, format, fill, NextResponse()), null);
        }, Settings.LoadDelay(format));
    }

    public IBannerView CreateBannerView(string unitId, AdSize size, AdPosition position)
    {
        OnMainThread(nameof(CreateBannerView));
        return new HouseBannerView(this, unitId, size, position);
    }

    private static AdError? Refusal(string unitId, AdFill fill)
    {
        if (!AdUnitId.IsWellFormed(unitId)) return new AdError(1, "Invalid request: the ad unit id is not of the form ca-app-pub-XXXXXXXXXXXXXXXX/NNNNNNNNNN.");
        return fill switch
        {
            AdFill.NoFill => new AdError(3, "No fill."),
            AdFill.FailLoad => new AdError(2, "Network error: the local ad network did not answer."),
            _ => null,
        };
    }

    private ResponseInfo NextResponse() =>
        new("house-" + Interlocked.Increment(ref _responses).ToString(CultureInfo.InvariantCulture), AdSource);

    private int NextCreative() => Interlocked.Increment(ref _creatives);

    /// <summary>True on the main thread; otherwise counts the call and says so once per call.</summary>
    private bool OnMainThread(string call)
    {
        if (Environment.CurrentManagedThreadId == _uiThread) return true;
        Interlocked.Increment(ref _wrongThreadCalls);
        _log?.Invoke($"local ad network: {call} was called off the main thread");
        return false;
    }

    private void RunOnUi(Action action)
    {
        if (_postToUi is { } post) post(action);
    }

    public void Dispose() => Thread.Dispose();

    private sealed class HouseFullScreenAd(LocalAdNetwork network, AdFormat format, AdFill fill, ResponseInfo response) : IFullScreenAd
    {
        private enum State { Loaded, Showing, Done }

        private State _state;
        private HouseAdShowing? _showing;
        private Action<AdReward>? _onReward;

        public AdFormat Format => format;

        public event Action<AdValue>? OnAdPaid;
        public event Action? OnAdImpressionRecorded;
        public event Action? OnAdClicked;
        public event Action? OnAdFullScreenContentOpened;
        public event Action? OnAdFullScreenContentClosed;
        public event Action<AdError>? OnAdFullScreenContentFailed;

        public bool CanShowAd()
        {
            network.OnMainThread(nameof(CanShowAd));
            return _state == State.Loaded;
        }

        public void Show() => Show(null);

        public void Show(Action<AdReward>? onReward)
        {
            if (!network.OnMainThread(nameof(Show)))
            {
                Fail(new AdError(4, "The ad must be shown from the main thread."));
                return;
            }
            if (_state != State.Loaded)
            {
                Fail(new AdError(5, "The ad has already been shown or destroyed."));
                return;
            }
            _state = State.Done;
            if (fill == AdFill.FailShow)
            {
                Fail(new AdError(6, "The local ad network could not show the ad."));
                return;
            }
            var rewarded = format is AdFormat.Rewarded or AdFormat.RewardedInterstitial;
            var settings = network.Settings;
            var showing = new HouseAdShowing(format, network.NextCreative(), settings.CloseAfter(format), rewarded ? settings.RewardedSeconds : 0, Answered);
            if (network.Presenter is not { } presenter)
            {
                Fail(new AdError(7, "No screen to show the ad on."));
                return;
            }
            if (presenter.Present(showing) is { } refusal)
            {
                Fail(new AdError(8, refusal));
                return;
            }
            _state = State.Showing;
            _showing = showing;
            _onReward = onReward;
            network.Thread.Post(() =>
            {
                OnAdFullScreenContentOpened?.Invoke();
                OnAdImpressionRecorded?.Invoke();
                OnAdPaid?.Invoke(new AdValue(0, Currency));
            });
        }

        private void Answered(HouseAdShowing showing, HouseAdEvent e)
        {
            switch (e)
            {
                case HouseAdEvent.Clicked:
                    network.Thread.Post(() => OnAdClicked?.Invoke());
                    break;
                case HouseAdEvent.Watched:
                    var reward = _onReward;
                    network.Thread.Post(() => reward?.Invoke(HouseReward));
                    break;
                case HouseAdEvent.Closed:
                    _state = State.Done;
                    _showing = null;
                    network.Thread.Post(() => OnAdFullScreenContentClosed?.Invoke());
                    break;
            }
        }

        private void Fail(AdError error) => network.Thread.Post(() => OnAdFullScreenContentFailed?.Invoke(error));

        public void Destroy()
        {
            network.OnMainThread(nameof(Destroy));
            if (_showing is { IsClosed: false } showing)
            {
                network.Presenter?.Dismiss(showing);
                showing.ReportClosed();
            }
            _state = State.Done;
        }

        public ResponseInfo? GetResponseInfo() => response;
    }

    private sealed class HouseBannerView(LocalAdNetwork network, string unitId, AdSize size, AdPosition position) : IBannerView
    {
        private HouseBanner? _banner;
        private ResponseInfo? _response;
        private bool _destroyed;
        private int _loads;

        public AdSize Size => size;
        public AdPosition Position => position;

        public event Action? OnBannerAdLoaded;
        public event Action<AdError>? OnBannerAdLoadFailed;
        public event Action<AdValue>? OnAdPaid;
        public event Action? OnAdImpressionRecorded;
        public event Action? OnAdClicked;

        // A house banner opens nothing full screen.
        public event Action? OnAdFullScreenContentOpened { add { } remove { } }
        public event Action? OnAdFullScreenContentClosed { add { } remove { } }

        public void LoadAd(AdRequest request)
        {
            network.OnMainThread(nameof(LoadAd));
            var fill = network.Settings.FillOf(AdFormat.Banner);
            if (fill == AdFill.Pending) return;
            var load = ++_loads;
            network.Thread.Post(() =>
            {
                if (Volatile.Read(ref _destroyed) || load != Volatile.Read(ref _loads)) return;
                if (Refusal(unitId, fill) is { } error)
                {
                    OnBannerAdLoadFailed?.Invoke(error);
                    return;
                }
                var response = network.NextResponse();
                var banner = new HouseBanner(network.NextCreative(), size, position, Clicked);
                // The strip goes on screen on the main thread; the view reports its load from here.
                network.RunOnUi(() => Place(banner));
                Volatile.Write(ref _response, response);
                OnBannerAdLoaded?.Invoke();
                OnAdImpressionRecorded?.Invoke();
                OnAdPaid?.Invoke(new AdValue(0, Currency));
            }, network.Settings.LoadDelay(AdFormat.Banner));
        }

        private void Place(HouseBanner banner)
        {
            if (_destroyed) return;
            if (_banner is { } old) network.Presenter?.HideBanner(old);
            _banner = banner;
            network._bannerOnScreen = banner;
            network.Presenter?.ShowBanner(banner);
        }

        private void Clicked()
        {
            if (!_destroyed) network.Thread.Post(() => OnAdClicked?.Invoke());
        }

        public void Destroy()
        {
            network.OnMainThread(nameof(Destroy));
            Volatile.Write(ref _destroyed, true);
            if (_banner is { } banner)
            {
                network.Presenter?.HideBanner(banner);
                if (ReferenceEquals(network._bannerOnScreen, banner)) network._bannerOnScreen = null;
            }
            _banner = null;
        }

        public ResponseInfo? GetResponseInfo() => Volatile.Read(ref _response);
    }
}
