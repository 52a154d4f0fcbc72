using Threefold.Engine.Scenes;
using Threefold.Engine.Services;
using Threefold.Engine.Timing;
using Threefold.Game.Ads;

namespace Threefold.Game.Services;

/// <summary>
/// Asks for advertising consent in its first frame, and in the same frame shows the app-open ad once per launch; on a
/// launch whose question was never answered, the ads wait for the answer and the app-open ad comes after it. The
/// consent service answers on a thread of its own; the form it may then show is asked for on the main thread.
/// </summary>
public sealed class GDPR : Component
{
    private IConsentService _consent = null!;
    private MainThreadQueue _main = null!;

    protected override void Awake()
    {
        _consent = Host.Services.Get<IConsentService>();
        _main = Host.MainThread;
    }

    protected override void Start()
    {
        var parameters = new ConsentRequestParameters { TagForUnderAgeOfConsent = false };
        _consent.RequestConsentInfoUpdate(parameters, OnConsentInfoUpdated);
        // Asked first: the question comes before any ad.
        if (ADMob.Instance is { IsAwaitingConsent: true }) return;
        ShowAppOpenAd();
    }

    /// <summary>The consent update's completion, on the consent service's thread.</summary>
    public void OnConsentInfoUpdated(FormError? consentError)
    {
        var log = Host.Log;
        var main = _main;
        if (consentError is not null)
        {
            log.Error(consentError.ToString());
            main.Enqueue(ConsentSettled);
            return;
        }
        var consent = _consent;
        main.Enqueue(() => consent.LoadAndShowConsentFormIfRequired(formError =>
        {
            if (formError is not null) log.Error(formError.ToString());
            main.Enqueue(ConsentSettled);
        }));
    }

    /// <summary>On the main thread, once the question is answered or cannot be asked: held ads may come, the app-open ad first.</summary>
    private static void ConsentSettled()
    {
        if (ADMob.Instance is not { IsAwaitingConsent: true } ads) return;
        ads.ConsentSettled();
        ShowAppOpenAd();
    }

    private static void ShowAppOpenAd()
    {
        if (ADMob.Instance is not { isNewStart: true } ads) return;
        ads.isNewStart = false;
        if (ads.isOpenADLoaded) ads.ShowAppOpenAd();
    }
}
