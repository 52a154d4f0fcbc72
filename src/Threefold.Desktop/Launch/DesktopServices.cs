using Threefold.Engine.Hosting;
using Threefold.Engine.Logging;
using Threefold.Engine.Services;
using Threefold.Engine.Services.Local;
using Threefold.Engine.Storage;
using Threefold.Game.Ads;
using Threefold.Game.Board;
using Threefold.Game.Shell;

namespace Threefold.Desktop.Launch;

/// <summary>
/// The outside services of a windowed run: the local ad network (ads.json in the settings folder, or --ads), the consent
/// answer (consent.json, there too), analytics (analytics.jsonl in the data folder), push messages (its inbox folder), the system's browser
/// for the store page, and the network's reachability (or --offline).
/// </summary>
internal sealed class DesktopServices : IDisposable
{
    private readonly LocalAdNetwork _ads;
    private readonly LocalConsentService _consent;
    private readonly InboxMessaging _messaging;
    private readonly DesktopReviewService _review;
    private readonly JsonLinesAnalytics _analytics;
    private readonly IReachability? _reachability;
    private readonly IUrlOpener _urls;
    private readonly FolderPictureSaver _pictures;
    private readonly AdServiceOptions _adService;
    private readonly IMotionPreference _motion;

    private DesktopServices(GameFolders folders, Launcher.LaunchOptions options, ILog log)
    {
        var settings = AdSettings(folders, log);
        if (options.Ads is { } fill) settings = settings.WithAll(fill);
        _ads = new LocalAdNetwork(settings, log: log.Warning);
        _consent = new LocalConsentService(SettingsFile(folders, LocalConsentService.FileName, log), log: log.Warning);
        var folder = folders.Data;
        var inbox = Path.Combine(folder, InboxMessaging.FolderName);
        try
        {
            Directory.CreateDirectory(inbox);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"messaging: the inbox {OutsideText.ForLog(inbox)} cannot be made ({OutsideText.Reason(ex)}); no push messages in this run");
        }
        _messaging = new InboxMessaging(inbox, log: log.Warning);
        _review = new DesktopReviewService();
        _analytics = new JsonLinesAnalytics(Path.Combine(folder, JsonLinesAnalytics.FileName), log: log.Warning);
        _reachability = options.Offline ? new FixedReachability(false) : null;
        _urls = new SystemUrlOpener(log.Warning);
        // Looked up at the first save, not at every start.
        _pictures = new FolderPictureSaver(() => PicturesFolder.Resolve(), log: log.Warning);
        _adService = new AdServiceOptions { GateStartSeconds = options.GateStartSeconds ?? 0f };
        // Asked on a thread of its own: the window does not wait for the desktop's answer.
        _motion = Hosting.DesktopMotionPreference.Start();
    }

    public static DesktopServices Open(GameFolders folders, Launcher.LaunchOptions options, ILog log) => new(folders, options, log);

    /// <summary>The ad network's settings file of the settings folder; what cannot be used in it is said in one line.</summary>
    public static AdNetworkSettings AdSettings(GameFolders folders, ILog log)
    {
        var settings = AdNetworkSettings.Load(SettingsFile(folders, AdNetworkSettings.FileName, log), out var problem);
        if (problem is not null) log.Warning(problem);
        return settings;
    }

    /// <summary>A settings file in the settings folder, where an old copy in the data folder is moved first (said in the log).</summary>
    private static string SettingsFile(GameFolders folders, string name, ILog log)
    {
        var notes = new List<string>(1);
        var path = FolderMoves.SettingsFile(folders, name, notes);
        foreach (var note in notes) log.Info(note);
        return path;
    }

    public GameSetupOptions SetupOptions(GameDatabase database, LevelData levels, int? seed) => new()
    {
        Database = database,
        Levels = levels,
        Seed = seed,
        Reachability = _reachability,
        Ads = _ads,
        Consent = _consent,
        Analytics = _analytics,
        Messaging = _messaging,
        Review = _review,
        UrlOpener = _urls,
        AdService = _adService,
        PictureSaver = _pictures,
        // A player's window teaches the first level once; a recorded run, like a headless one, does not.
        HowToPlay = true,
        Motion = _motion,
    };

    public void Dispose()
    {
        _ads.Dispose();
        _consent.Dispose();
        _messaging.Dispose();
        _review.Dispose();
        _pictures.Dispose();
    }
}
