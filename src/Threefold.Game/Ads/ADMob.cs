using System.Globalization;
using Threefold.Engine.Logging;
using Threefold.Engine.Scenes;
using Threefold.Engine.Services;
using Threefold.Engine.Storage;
using Threefold.Engine.Timing;
using Threefold.Game.Play;
using Threefold.Game.Services;
using Threefold.Game.Shell;

namespace Threefold.Game.Ads;

/// <summary>What the first scene sets on the ad service: test units, and where the two interstitial gates start.</summary>
public sealed record AdServiceOptions
{
    public bool IsTestId { get; init; }
    /// <summary>Seconds already counted on both gates at launch (0: the full 20 s must pass first; minus infinity: never).</summary>
    public float GateStartSeconds { get; init; }
    /// <summary>Whether an app-open ad may come at launch, so the loading overlay gives it its chance to load.</summary>
    public bool AppOpenAd { get; init; } = true;

    /// <summary>
    /// A run without ads: both gates stay closed, so going on and restarting never ask for an interstitial, and the
    /// loading overlay waits for no app-open ad.
    /// </summary>
    public static AdServiceOptions NoAds => new() { GateStartSeconds = float.NegativeInfinity, AppOpenAd = false };
}

/// <summary>
/// The advertising component. It lives for the whole run, so its flags outlive the level scene. It loads the five
/// formats, opens the two 20-second interstitial gates, shows interstitials (and then loads "Game" itself) and rewarded
/// ads, and routes each earned reward to the offer that asked for it (the reward half is in ADMob.Rewards.cs).
/// The ads client reports on threads of its own: handlers that only log run there; everything that touches an ad
/// handle, the game or the screen runs on the main thread through its queue.
/// </summary>
public sealed partial class ADMob : Component
{
    public static ADMob? Instance
    {
        get => Engine.Hosting.EngineHost.Current.Instances.Get<ADMob>();
        private set => Engine.Hosting.EngineHost.Current.Instances.Set(value);
    }

    /// <summary>
    /// A gate opens once its timer is above <see cref="GameRules.AdGateSeconds"/> of physics steps. Sums of 1/50 s
    /// steps run a hair over: 1000 steps read 20.00027 s, and 1000 steps are 20 s exactly.
    /// </summary>
    private const float GateSlack = 1e-3f;
    /// <summary>The one keyword of the rewarded interstitial's requests.</summary>
    public const string RewardedInterstitialKeyword = "puzzle";
    /// <summary>The player's banner choice in the settings store: 1 shows the banner, 0 does not.</summary>
    public const string BannerKey = "ShowBanner";

    private readonly string _appOpenadTestUnitId = "ca-app-pub-3940256099942544/9257395921";
    private readonly string _appOpenadUnitId = BuildSettings.AdUnitAppOpen;
    private readonly string _interstitialAdTestUnitId = "ca-app-pub-3940256099942544/1033173712";
    private readonly string _interstitialAdUnitId = BuildSettings.AdUnitInterstitial;
    private readonly string _bannerAdTestUnitId = "ca-app-pub-3940256099942544/6300978111";
    private readonly string _bannerAdUnitId = BuildSettings.AdUnitBanner;
    private readonly string _rewardedAdTestUnitId = "ca-app-pub-3940256099942544/5224354917";
    private readonly string _rewardedInterstitialadTestUnitId = "ca-app-pub-3940256099942544/5354046379";
    private readonly string _rewardedInterstitialadUnitId = "ca-app-pub-3940256099942544/5354046379";

    public bool isTestID;
    private IFullScreenAd? _interstitialAd;
    private IBannerView? _bannerView;
    private IFullScreenAd? _appOpenAd;
    private IFullScreenAd? _rewardedInterstitialAd;
    /// <summary>Entry 0 is the production rewarded unit and the key of <see cref="rewardedAds"/>.</summary>
    public List<string> rewardADUnitIDs = [BuildSettings.AdUnitRewarded];
    public Dictionary<string, IFullScreenAd?> rewardedAds = new();
    public bool isOpenADLoaded;
    /// <summary>Whether this run may show an app-open ad at all; without, nothing waits for one to load.</summary>
    public bool ExpectsAppOpenAd { get; private set; } = true;
    public bool isNewStart = true;
    /// <summary>
    /// A launch on which the consent question was never answered: no ad of any format shows, and the banner does not
    /// load, until the answer is given (or the question cannot be asked).
    /// </summary>
    public bool IsAwaitingConsent { get; private set; }
    public float intersTimer_Re;
    public float intersTimer_Con;
    /// <summary>The restart gate: an interstitial may be shown on a restart.</summary>
    public bool isADReady_Re;
    /// <summary>The continue gate: an interstitial may be shown on going to the next level.</summary>
    public bool isADReady_Con;
    public bool isSpecialLv;
    public bool isPlayOnGallary;

    private bool isRestart;
    private bool isContinue;

    public bool IsRestart { get => isRestart; set => isRestart = value; }
    public bool IsContinue { get => isContinue; set => isContinue = value; }

    private IAdsClient _client = null!;
    private MainThreadQueue _main = null!;
    private ILog _log = null!;

    /// <summary>The fixed texts with which the ad service reports, at error level, that an outside ad failed.</summary>
    private static readonly string[] s_failureReports =
    [
        "Interstitial ad is not ready yet.",
        "App open ad is not ready yet.",
        " failed to load an ad with error : ",
        " failed to open full screen content with error : ",
    ];

    /// <summary>
    /// Whether a logged line is one of the ad service's reports of an ad that failed outside the game (nothing to
    /// load, an opening refused): expected in play, unlike an error of the game's own.
    /// </summary>
    public static bool IsFailureReport(string line)
    {
        foreach (var text in s_failureReports)
            if (line.Contains(text, StringComparison.Ordinal)) return true;
        return false;
    }
    private bool _bannerWanted = true;
    /// <summary>
    /// The full-screen ads asked to show and not yet closed or failed, each holding game time; more than one only for
    /// the moment a second one is refused over the first.
    /// </summary>
    private readonly List<IFullScreenAd> _onScreen = new(2);

    /// <summary>A full-screen ad is on screen: nothing of the game moves or takes input.</summary>
    public bool IsShowingFullScreenAd => _onScreen.Count > 0;

    /// <summary>Whether the player wants the banner (the settings popup's switch).</summary>
    public bool IsBannerWanted => _bannerWanted;

    public bool HasBannerView => _bannerView is not null;

    /// <summary>
    /// Whether the banner is on screen: wanted, and its view holds an ad. Only then does the game keep the strip along the
    /// bottom edge free; with no ad to show (none loaded, no consent yet, switched off) the strip is the game's.
    /// </summary>
    public bool IsBannerShowing => _bannerWanted && _bannerHasAd;

    private bool _bannerHasAd;

    protected override void Awake()
    {
        _client = Host.Services.Get<IAdsClient>();
        _main = Host.MainThread;
        _log = Host.Log;
        _client.Initialize(static () => { });
        if (Instance is { IsAlive: true } && !ReferenceEquals(Instance, this))
        {
            Host.Destroy(GameObject, immediate: true);
            return;
        }
        Instance = this;
        Host.DontDestroyOnLoad(GameObject);
        if (Host.Services.TryGet<AdServiceOptions>() is { } options)
        {
            isTestID |= options.IsTestId;
            intersTimer_Re = intersTimer_Con = options.GateStartSeconds;
            ExpectsAppOpenAd = options.AppOpenAd;
        }
        IsAwaitingConsent = Host.Services.TryGet<IConsentService>() is { Status: ConsentStatus.Unknown or ConsentStatus.Required };
        CheckProductionUnits();
    }

    protected override void Start()
    {
        // The main-thread queue is the host's own and exists from its start, before any ad event can arrive.
        isContinue = false;
        _bannerWanted = ReadBannerWanted();
        Host.Scenes.SceneLoaded += FollowBannerSetting;
        LoadAppOpenAd();
        LoadInterstitialAd();
        if (_bannerWanted && !IsAwaitingConsent) LoadBannerAd();
        LoadRewardedAd(0);
    }

    /// <summary>The consent question is answered, or could not be asked: the ads held back for it may come.</summary>
    public void ConsentSettled()
    {
        if (!IsAwaitingConsent) return;
        IsAwaitingConsent = false;
        _log.Info("Consent settled: the ads may show.");
        if (_bannerWanted && _bannerView is null) LoadBannerAd();
    }

    /// <summary>Whether a show must wait for the consent answer; says so in one line.</summary>
    private bool HeldForConsent(string name)
    {
        if (!IsAwaitingConsent) return false;
        _log.Info(name + " held back: the consent question is not answered yet.");
        return true;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Host.Scenes.SceneLoaded -= FollowBannerSetting;
    }

    /// <summary>The interstitial gates, counted on physics steps of game time.</summary>
    protected override void FixedUpdate()
    {
        var step = Time.DeltaTime;
        if (!isADReady_Re)
        {
            intersTimer_Re += step;
            if (intersTimer_Re > GameRules.AdGateSeconds + GateSlack)
            {
                intersTimer_Re = 0f;
                isADReady_Re = true;
            }
        }
        if (!isADReady_Con)
        {
            intersTimer_Con += step;
            if (intersTimer_Con > GameRules.AdGateSeconds + GateSlack)
            {
                intersTimer_Con = 0f;
                isADReady_Con = true;
            }
        }
    }

    private void CheckProductionUnits()
    {
        foreach (var (name, id) in new[] { (nameof(_appOpenadUnitId), _appOpenadUnitId), (nameof(_interstitialAdUnitId), _interstitialAdUnitId), (nameof(_bannerAdUnitId), _bannerAdUnitId), ("rewardADUnitIDs[0]", rewardADUnitIDs[0]) })
            if (!AdUnitId.IsWellFormed(id))
                _log.Error($"Ad unit setting {name} is '{OutsideText.ForLog(id)}', not of the form ca-app-pub-<16 digits>/<10 digits>: its loads will fail.");
    }

    // ---- app-open, interstitial, rewarded interstitial --------------------------------------------------------------

    public void LoadAppOpenAd()
    {
        DestroyAd(ref _appOpenAd);
        _log.Info("Loading the app open ad.");
        var request = new AdRequest();
        var unit = isTestID ? _appOpenadTestUnitId : _appOpenadUnitId;
        _client.Load(AdFormat.AppOpen, unit, request, (ad, error) =>
        {
            if (ad is null || error is not null)
            {
                _log.Error("app open ad failed to load an ad with error : " + error);
                return;
            }
            _main.Enqueue(() =>
            {
                _log.Info("App open ad loaded with response : " + ad.GetResponseInfo());
                Keep(ref _appOpenAd, ad);
                RegisterEventHandlers(ad, "App open ad");
                RegisterScreenHandlers(ad);
                isOpenADLoaded = true;
            });
        });
    }

    public void LoadInterstitialAd()
    {
        DestroyAd(ref _interstitialAd);
        _log.Info("Loading the interstitial ad.");
        var request = new AdRequest();
        var unit = isTestID ? _interstitialAdTestUnitId : _interstitialAdUnitId;
        _client.Load(AdFormat.Interstitial, unit, request, (ad, error) =>
        {
            if (ad is null || error is not null)
            {
                _log.Error("interstitial ad failed to load an ad with error : " + error);
                return;
            }
            _main.Enqueue(() =>
            {
                _log.Info("Interstitial ad loaded with response : " + ad.GetResponseInfo());
                Keep(ref _interstitialAd, ad);
                RegisterEventHandlers(ad, "Interstitial ad");
                RegisterReloadHandlers(ad, "Interstitial Ad full screen content closed.", "Interstitial ad", LoadInterstitialAd);
                RegisterScreenHandlers(ad);
            });
        });
    }

    public void LoadRewardedInterstitialAd()
    {
        DestroyAd(ref _rewardedInterstitialAd);
        _log.Info("Loading the rewarded interstitial ad.");
        var request = new AdRequest().AddKeyword(RewardedInterstitialKeyword);
        var unit = isTestID ? _rewardedInterstitialadTestUnitId : _rewardedInterstitialadUnitId;
        _client.Load(AdFormat.RewardedInterstitial, unit, request, (ad, error) =>
        {
            if (ad is null || error is not null)
            {
                _log.Error("rewarded interstitial ad failed to load an ad with error : " + error);
                return;
            }
            _main.Enqueue(() =>
            {
                _log.Info("Rewarded interstitial ad loaded with response : " + ad.GetResponseInfo());
                Keep(ref _rewardedInterstitialAd, ad);
                RegisterEventHandlers(ad, "Rewarded interstitial ad");
                RegisterReloadHandlers(ad, "Rewarded interstitial ad full screen content closed.", "Rewarded interstitial ad", LoadRewardedInterstitialAd);
                RegisterScreenHandlers(ad);
            });
        });
    }

    /// <summary>Shows the interstitial, then loads "Game"; with none ready it loads "Game" at once.</summary>
    public void ShowInterstitialAd()
    {
        if (HeldForConsent("Interstitial ad"))
        {
            InterstitialContinuation();
            return;
        }
        if (_interstitialAd is { } ad && ad.CanShowAd())
        {
            _log.Info("Showing interstitial ad.");
            BeginShowing(ad);
            ad.Show();
            return;
        }
        _log.Error("Interstitial ad is not ready yet.");
        InterstitialContinuation();
    }

    /// <summary>After an interstitial (or none): the flag the caller set closes its own gate, and "Game" loads.</summary>
    private void InterstitialContinuation()
    {
        if (isRestart)
        {
            isRestart = false;
            isADReady_Re = false;
            Host.Scenes.LoadScene(GameScenes.Game);
        }
        if (isContinue)
        {
            isContinue = false;
            isADReady_Con = false;
            Host.Scenes.LoadScene(GameScenes.Game);
        }
    }

    public void ShowAppOpenAd()
    {
        if (HeldForConsent("App open ad")) return;
        if (_appOpenAd is { } ad && ad.CanShowAd())
        {
            _log.Info("Showing app open ad.");
            BeginShowing(ad);
            ad.Show();
            isOpenADLoaded = false;
            isNewStart = false;
            return;
        }
        _log.Error("App open ad is not ready yet.");
    }

    public void ShowRewardedInterstitialAd()
    {
        if (HeldForConsent("Rewarded interstitial ad") || _rewardedInterstitialAd is not { } ad || !ad.CanShowAd()) return;
        BeginShowing(ad);
        ad.Show(reward => _log.Info(Format("Rewarded interstitial ad rewarded the user. Type: {0}, amount: {1}.", reward.Type, reward.Amount)));
    }

    // ---- banner -----------------------------------------------------------------------------------------------------

    public void LoadBannerAd()
    {
        if (_bannerView is null) CreateBannerView();
        var request = new AdRequest();
        _log.Info("Loading banner ad.");
        _bannerView!.LoadAd(request);
    }

    public void CreateBannerView()
    {
        _log.Info("Creating banner view");
        if (_bannerView is not null) DestroyBannerView();
        var view = _client.CreateBannerView(isTestID ? _bannerAdTestUnitId : _bannerAdUnitId, AdSize.Banner, AdPosition.Bottom);
        _bannerView = view;
        var log = _log;
        var main = _main;
        view.OnBannerAdLoaded += () =>
        {
            log.Info("Banner view loaded an ad with response : " + view.GetResponseInfo());
            main.Enqueue(() => { if (ReferenceEquals(_bannerView, view)) _bannerHasAd = true; });
        };
        // A load that fails leaves whatever the view showed before (none, on its first load).
        view.OnBannerAdLoadFailed += error => log.Error("Banner view failed to load an ad with error : " + error);
        view.OnAdPaid += value => log.Info(Format("Banner view paid {0} {1}.", value.Value, value.CurrencyCode));
        view.OnAdImpressionRecorded += () => log.Info("Banner view recorded an impression.");
        view.OnAdClicked += () => log.Info("Banner view was clicked.");
        view.OnAdFullScreenContentOpened += () => log.Info("Banner view full screen content opened.");
        view.OnAdFullScreenContentClosed += () => log.Info("Banner view full screen content closed.");
    }

    public void DestroyBannerView()
    {
        if (_bannerView is null) return;
        _log.Info("Destroying banner view.");
        _bannerView.Destroy();
        _bannerView = null;
        _bannerHasAd = false;
    }

    /// <summary>The settings popup's banner switch: the choice is stored, and the banner comes or goes at once.</summary>
    public void SetBannerWanted(bool wanted)
    {
        Host.Services.Get<PrefsStore>().SetInt(BannerKey, wanted ? 1 : 0);
        ApplyBannerWanted(wanted);
    }

    private bool ReadBannerWanted() => Host.Services.Get<PrefsStore>().GetInt(BannerKey, 1, 0, 1) != 0;

    // A reset of the settings store brings the banner back with the next level.
    private void FollowBannerSetting(ActiveScene _) => ApplyBannerWanted(ReadBannerWanted());

    private void ApplyBannerWanted(bool wanted)
    {
        _bannerWanted = wanted;
        if (wanted && _bannerView is null && !IsAwaitingConsent) LoadBannerAd();
        else if (!wanted) DestroyBannerView();
    }

    // ---- handlers ---------------------------------------------------------------------------------------------------

    /// <summary>The event lines of a full-screen format; they only log, on whatever thread the service reports on.</summary>
    private void RegisterEventHandlers(IFullScreenAd ad, string name)
    {
        var log = _log;
        ad.OnAdPaid += value => log.Info(Format("{0} paid {1} {2}.", name, value.Value, value.CurrencyCode));
        ad.OnAdImpressionRecorded += () => log.Info(name + " recorded an impression.");
        ad.OnAdClicked += () => log.Info(name + " was clicked.");
        ad.OnAdFullScreenContentOpened += () => log.Info(name + " full screen content opened.");
        ad.OnAdFullScreenContentClosed += () =>
        {
            log.Info(name + " full screen content closed.");
            if (ad.Format == AdFormat.Interstitial) _main.Enqueue(InterstitialContinuation);
        };
        ad.OnAdFullScreenContentFailed += error =>
        {
            log.Error(name + " failed to open full screen content with error : " + error);
            if (ad.Format == AdFormat.Interstitial) _main.Enqueue(InterstitialContinuation);
        };
    }

    /// <summary>After a close or a failed opening the format loads again; the load itself runs on the main thread.</summary>
    private void RegisterReloadHandlers(IFullScreenAd ad, string closedLine, string name, Action reload)
    {
        var log = _log;
        ad.OnAdFullScreenContentClosed += () =>
        {
            log.Info(closedLine);
            _main.Enqueue(reload);
        };
        ad.OnAdFullScreenContentFailed += error =>
        {
            log.Error(name + " failed to open full screen content with error : " + error);
            _main.Enqueue(reload);
        };
    }

    /// <summary>When the ad leaves the screen, on a close or a failed opening, the game goes on.</summary>
    private void RegisterScreenHandlers(IFullScreenAd ad)
    {
        ad.OnAdFullScreenContentClosed += () => _main.Enqueue(() => EndShowing(ad, closed: true));
        ad.OnAdFullScreenContentFailed += _ => _main.Enqueue(() => EndShowing(ad, closed: false));
    }

    /// <summary>
    /// The game stands still under a full-screen ad: the level clock, the continue gauge, the delayed panels. Each ad
    /// holds game time itself, so only its own end gives the time back, whatever sets the time scale meanwhile.
    /// </summary>
    private void BeginShowing(IFullScreenAd ad)
    {
        if (!_onScreen.Contains(ad)) _onScreen.Add(ad);
        Host.Time.Hold(ad);
    }

    private void EndShowing(IFullScreenAd ad, bool closed)
    {
        if (ad.Format is AdFormat.Rewarded) RewardedAdEnded(ad, closed);
        if (!_onScreen.Remove(ad)) return;
        Host.Time.Release(ad);
    }

    private static void Keep(ref IFullScreenAd? handle, IFullScreenAd ad)
    {
        if (handle is not null && !ReferenceEquals(handle, ad)) handle.Destroy();
        handle = ad;
    }

    private static void DestroyAd(ref IFullScreenAd? handle)
    {
        handle?.Destroy();
        handle = null;
    }

    private static string Format(string format, params object?[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}
