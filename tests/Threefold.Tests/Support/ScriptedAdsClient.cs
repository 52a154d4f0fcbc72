/*
 * Plays the ads service for code under test, which calls Initialize, Load and CreateBannerView as
 * usual. Loads and banners are recorded in lists; the test then answers a recorded load through
 * Fill or Fail and drives the resulting ad or banner through methods such as Opened, Paid and
 * Closed. Those go through OnWorker, which blocks until the handlers have returned, so their
 * direct effects can be checked on the next line. An exception thrown in a handler reaches the
 * test wrapped in an AggregateException.
 */
using Threefold.Engine.Services;

namespace Threefold.Tests.Support;

/// <summary>
/// An ads client the test drives by hand: loads wait until the test answers them, and every answer and event is
/// raised on another thread, as the real service does, so the handlers' way onto the main thread is the real one.
/// </summary>
internal sealed class ScriptedAdsClient : IAdsClient
{
    /// <summary>
    /// In call order. Answered loads stay in the list, so its length is the number of loads asked
    /// for, not of those still waiting.
    /// </summary>
    public readonly List<(AdFormat Format, string Unit, AdRequest Request, Action<IFullScreenAd?, AdError?> Completion)> Loads = new();
    public readonly List<ScriptedBanner> Banners = new();
    public int Initializations;

    public void Initialize(Action onInitialized)
    {
        Initializations++;
        // The callback has finished before Initialize returns; one that waited for the calling
        // thread would hang here.
        OnWorker(onInitialized);
    }

    public void Load(AdFormat format, string unitId, AdRequest request, Action<IFullScreenAd?, AdError?> completion) =>
        Loads.Add((format, unitId, request, completion));

    public IBannerView CreateBannerView(string unitId, AdSize size, AdPosition position)
    {
        var banner = new ScriptedBanner(unitId, size, position);
        Banners.Add(banner);
        return banner;
    }

    public List<(AdFormat Format, string Unit, AdRequest Request, Action<IFullScreenAd?, AdError?> Completion)> LoadsOf(AdFormat format) =>
        Loads.FindAll(l => l.Format == format);

    /// <summary>Answers the latest load of <paramref name="format"/> with an ad, from another thread.</summary>
    public ScriptedAd Fill(AdFormat format, ResponseInfo? response = null)
    {
        var ad = new ScriptedAd(format, response);
        // A load of this format must have been asked for, or the index throws. After two loads of
        // one format, this answers the second and leaves the first waiting.
        var load = LoadsOf(format)[^1];
        OnWorker(() => load.Completion(ad, null));
        return ad;
    }

    /// <summary>
    /// Counterpart of Fill: the completion gets no ad. A null error is passed on as it is, so a
    /// test can also answer with neither ad nor error.
    /// </summary>
    public void Fail(AdFormat format, AdError? error)
    {
        var load = LoadsOf(format)[^1];
        OnWorker(() => load.Completion(null, error));
    }

    /// <summary>Runs <paramref name="action"/> on a thread of the pool and waits for it.</summary>
    public static void OnWorker(Action action) => Task.Run(action).Wait();
}

/// <summary>
/// An ad that counts what is done to it and raises no event by itself: Show does not lead to Opened
/// or Closed until the test calls them.
/// </summary>
internal sealed class ScriptedAd(AdFormat format, ResponseInfo? response) : IFullScreenAd
{
    /// <summary>
    /// Set to false to have an ad refuse to be shown although it is neither used nor destroyed.
    /// </summary>
    public bool ShowAllowed = true;
    public int Shows;
    public int Destroyed;
    /// <summary>
    /// Null until the Show overload that takes a callback has run.
    /// </summary>
    public Action<AdReward>? RewardCallback;

    public AdFormat Format => format;

    public event Action<AdValue>? OnAdPaid;
    public event Action? OnAdImpressionRecorded;
    public event Action? OnAdClicked;
    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;
    public event Action<AdError>? OnAdFullScreenContentFailed;

    /// <summary>
    /// An ad is good for one showing: after the first Show or Destroy this stays false. Show does
    /// not consult it, so a showing against the answer still counts in Shows.
    /// </summary>
    public bool CanShowAd() => ShowAllowed && Shows == 0 && Destroyed == 0;

    public void Show() => Shows++;

    public void Show(Action<AdReward> onReward)
    {
        Shows++;
        RewardCallback = onReward;
    }

    public void Destroy() => Destroyed++;

    public ResponseInfo? GetResponseInfo() => response;

    public void Paid(long value, string currency) => ScriptedAdsClient.OnWorker(() => OnAdPaid?.Invoke(new AdValue(value, currency)));
    public void Impression() => ScriptedAdsClient.OnWorker(() => OnAdImpressionRecorded?.Invoke());
    public void Clicked() => ScriptedAdsClient.OnWorker(() => OnAdClicked?.Invoke());
    public void Opened() => ScriptedAdsClient.OnWorker(() => OnAdFullScreenContentOpened?.Invoke());
    public void Closed() => ScriptedAdsClient.OnWorker(() => OnAdFullScreenContentClosed?.Invoke());
    public void FailedToOpen(AdError error) => ScriptedAdsClient.OnWorker(() => OnAdFullScreenContentFailed?.Invoke(error));
    /// <summary>
    /// Needs an earlier Show with a callback. It is independent of Closed, so a test can pay before
    /// or after closing, or not at all.
    /// </summary>
    public void Reward(string type, double amount) => ScriptedAdsClient.OnWorker(() => RewardCallback!(new AdReward(type, amount)));
}

/// <summary>
/// A banner that only counts LoadAd and Destroy; a load ends when the test calls Loaded or
/// LoadFailed.
/// </summary>
internal sealed class ScriptedBanner(string unit, AdSize size, AdPosition position) : IBannerView
{
    public readonly string Unit = unit;
    public int LoadCalls;
    public int Destroyed;
    public ResponseInfo? Response;

    public AdSize Size => size;
    public AdPosition Position => position;

    public event Action? OnBannerAdLoaded;
    public event Action<AdError>? OnBannerAdLoadFailed;
    public event Action<AdValue>? OnAdPaid;
    public event Action? OnAdImpressionRecorded;
    public event Action? OnAdClicked;
    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;

    public void LoadAd(AdRequest request) => LoadCalls++;

    public void Destroy() => Destroyed++;

    public ResponseInfo? GetResponseInfo() => Response;

    public void Loaded(ResponseInfo? response)
    {
        // Set before the event is raised, so a handler calling GetResponseInfo already sees the
        // new response. LoadFailed leaves the previous one in place.
        Response = response;
        ScriptedAdsClient.OnWorker(() => OnBannerAdLoaded?.Invoke());
    }

    public void LoadFailed(AdError error) => ScriptedAdsClient.OnWorker(() => OnBannerAdLoadFailed?.Invoke(error));
    public void Paid(long value, string currency) => ScriptedAdsClient.OnWorker(() => OnAdPaid?.Invoke(new AdValue(value, currency)));
    public void Impression() => ScriptedAdsClient.OnWorker(() => OnAdImpressionRecorded?.Invoke());
    public void Clicked() => ScriptedAdsClient.OnWorker(() => OnAdClicked?.Invoke());
    public void Opened() => ScriptedAdsClient.OnWorker(() => OnAdFullScreenContentOpened?.Invoke());
    public void Closed() => ScriptedAdsClient.OnWorker(() => OnAdFullScreenContentClosed?.Invoke());
}
