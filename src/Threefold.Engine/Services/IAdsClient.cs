namespace Threefold.Engine.Services;

/// <summary>The ad formats an ads client serves.</summary>
public enum AdFormat
{
    AppOpen,
    Interstitial,
    Banner,
    Rewarded,
    RewardedInterstitial,
}

/// <summary>The form of an ad unit id: "ca-app-pub-", a 16-digit publisher number, "/" and a 10-digit unit number.</summary>
public static class AdUnitId
{
    private const string Prefix = "ca-app-pub-";

    public static bool IsWellFormed(string? id)
    {
        if (id is null || id.Length != Prefix.Length + 16 + 1 + 10 || !id.StartsWith(Prefix, StringComparison.Ordinal)) return false;
        for (var i = Prefix.Length; i < id.Length; i++)
        {
            var c = id[i];
            var slash = i == Prefix.Length + 16;
            if (slash ? c != '/' : c is < '0' or > '9') return false;
        }
        return true;
    }
}

/// <summary>One ad request: optional keywords that describe where the ad will be seen.</summary>
public sealed class AdRequest
{
    private readonly List<string> _keywords = new();

    public IReadOnlyList<string> Keywords => _keywords;

    public AdRequest AddKeyword(string keyword)
    {
        _keywords.Add(keyword);
        return this;
    }
}

/// <summary>Why a load or a showing failed, in the service's own words.</summary>
public sealed record AdError(int Code, string Message)
{
    public override string ToString() => $"Code: {Code}, Message: {Message}";
}

/// <summary>What the service says about the ad it served; its text form goes into the log.</summary>
public sealed record ResponseInfo(string ResponseId, string AdSource)
{
    public override string ToString() => $"ResponseId: {ResponseId}, AdSource: {AdSource}";
}

/// <summary>What an impression earned: a value in micro-units of a currency.</summary>
public readonly record struct AdValue(long Value, string CurrencyCode);

/// <summary>A reward the player earned by watching a rewarded ad to its end.</summary>
public readonly record struct AdReward(string Type, double Amount);

/// <summary>A banner's size in density-independent points.</summary>
public readonly record struct AdSize(int Width, int Height)
{
    /// <summary>The service's standard banner.</summary>
    public static readonly AdSize Banner = new(320, 50);
}

public enum AdPosition
{
    Top,
    Bottom,
}

/// <summary>
/// A loaded full-screen ad (app-open, interstitial, rewarded, rewarded interstitial). Each can be shown once.
/// The events may be raised on any thread.
/// </summary>
public interface IFullScreenAd
{
    AdFormat Format { get; }

    bool CanShowAd();

    /// <summary>Shows an app-open ad or an interstitial.</summary>
    void Show();

    /// <summary>Shows a rewarded ad or rewarded interstitial; <paramref name="onReward"/> runs once the reward is earned, on any thread.</summary>
    void Show(Action<AdReward> onReward);

    void Destroy();

    ResponseInfo? GetResponseInfo();

    event Action<AdValue>? OnAdPaid;
    event Action? OnAdImpressionRecorded;
    event Action? OnAdClicked;
    event Action? OnAdFullScreenContentOpened;
    event Action? OnAdFullScreenContentClosed;
    event Action<AdError>? OnAdFullScreenContentFailed;
}

/// <summary>A banner view at an edge of the screen. The events may be raised on any thread.</summary>
public interface IBannerView
{
    AdSize Size { get; }
    AdPosition Position { get; }

    void LoadAd(AdRequest request);

    void Destroy();

    ResponseInfo? GetResponseInfo();

    event Action? OnBannerAdLoaded;
    event Action<AdError>? OnBannerAdLoadFailed;
    event Action<AdValue>? OnAdPaid;
    event Action? OnAdImpressionRecorded;
    event Action? OnAdClicked;
    event Action? OnAdFullScreenContentOpened;
    event Action? OnAdFullScreenContentClosed;
}

/// <summary>
/// The mobile ads service, by role. Completions and events may arrive on a thread of the service's own; whatever the
/// game does with them that touches its state or the screen must go through the main-thread queue.
/// </summary>
public interface IAdsClient
{
    /// <summary>Starts the service; <paramref name="onInitialized"/> runs when it is ready (any thread).</summary>
    void Initialize(Action onInitialized);

    /// <summary>
    /// Loads a full-screen ad of <paramref name="format"/> from a unit; the completion receives the ad, or a load error
    /// (exactly one of the two), on any thread.
    /// </summary>
    void Load(AdFormat format, string unitId, AdRequest request, Action<IFullScreenAd?, AdError?> completion);

    IBannerView CreateBannerView(string unitId, AdSize size, AdPosition position);
}
