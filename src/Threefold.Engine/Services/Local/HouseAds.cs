namespace Threefold.Engine.Services.Local;

/// <summary>
/// Where the local ad network's house ads appear: the game draws them (a full-screen card, a banner strip) and tells
/// the network what the player did. Every call both ways happens on the main thread.
/// </summary>
public interface IHouseAdPresenter
{
    /// <summary>Puts a full-screen house ad on screen; null when it is shown, otherwise why it cannot be now.</summary>
    string? Present(HouseAdShowing showing);

    /// <summary>Takes an ad off the screen without the player (the ad was destroyed while shown).</summary>
    void Dismiss(HouseAdShowing showing);

    void ShowBanner(HouseBanner banner);

    void HideBanner(HouseBanner banner);
}

/// <summary>One full-screen house ad on screen: what to draw, and the player's answers back to the network.</summary>
public sealed class HouseAdShowing
{
    private readonly Action<HouseAdShowing, HouseAdEvent> _report;

    internal HouseAdShowing(AdFormat format, int creative, double closeAfterSeconds, double watchSeconds, Action<HouseAdShowing, HouseAdEvent> report)
    {
        Format = format;
        Creative = creative;
        CloseAfterSeconds = closeAfterSeconds;
        WatchSeconds = watchSeconds;
        _report = report;
    }

    public AdFormat Format { get; }
    /// <summary>Which of the house ads this is: picks the picture and the tip.</summary>
    public int Creative { get; }
    /// <summary>Seconds before the close button shows.</summary>
    public double CloseAfterSeconds { get; }
    /// <summary>Seconds of watching that earn the reward; 0 for a format without one.</summary>
    public double WatchSeconds { get; }
    public bool IsRewarded => WatchSeconds > 0;
    public bool Watched { get; private set; }
    public bool IsClosed { get; private set; }

    public void ReportClicked()
    {
        if (!IsClosed) _report(this, HouseAdEvent.Clicked);
    }

    /// <summary>The player watched to the end: the reward is earned (once).</summary>
    public void ReportWatched()
    {
        if (IsClosed || Watched || !IsRewarded) return;
        Watched = true;
        _report(this, HouseAdEvent.Watched);
    }

    public void ReportClosed()
    {
        if (IsClosed) return;
        IsClosed = true;
        _report(this, HouseAdEvent.Closed);
    }
}

/// <summary>A house banner in its strip.</summary>
public sealed class HouseBanner
{
    private readonly Action _clicked;

    internal HouseBanner(int creative, AdSize size, AdPosition position, Action clicked)
    {
        Creative = creative;
        Size = size;
        Position = position;
        _clicked = clicked;
    }

    public int Creative { get; }
    public AdSize Size { get; }
    public AdPosition Position { get; }

    public void ReportClicked() => _clicked();
}

public enum HouseAdEvent
{
    Clicked,
    Watched,
    Closed,
}
