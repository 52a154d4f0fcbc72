namespace Threefold.Engine.Services;

/// <summary>What a consent request says about the player.</summary>
public sealed record ConsentRequestParameters
{
    /// <summary>The player is under the age of consent: no form is asked and ads are chosen without personal data.</summary>
    public bool TagForUnderAgeOfConsent { get; init; }
}

/// <summary>Why the consent service could not update its information or show its form.</summary>
public sealed record FormError(int ErrorCode, string Message)
{
    public override string ToString() => $"Code: {ErrorCode}, Message: {Message}";
}

public enum ConsentStatus
{
    Unknown,
    NotRequired,
    Required,
    Obtained,
}

/// <summary>
/// The advertising-consent service, by role. Its completions may arrive on a thread of its own; the form is shown on
/// the main thread only, so a caller answering a completion passes the request for the form through the main-thread queue.
/// </summary>
public interface IConsentService
{
    /// <summary>What is known of the player's answer: before the first update, what the last launch left (unknown on a first start).</summary>
    ConsentStatus Status { get; }

    /// <summary>Brings the consent information up to date; <paramref name="onUpdated"/> receives an error or null, on any thread.</summary>
    void RequestConsentInfoUpdate(ConsentRequestParameters parameters, Action<FormError?> onUpdated);

    /// <summary>
    /// Loads and shows the consent form when the information says one is required (call on the main thread);
    /// <paramref name="onDismissed"/> receives an error or null once the player has answered or no form was needed.
    /// </summary>
    void LoadAndShowConsentFormIfRequired(Action<FormError?> onDismissed);
}
