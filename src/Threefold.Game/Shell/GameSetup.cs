using Threefold.Engine.Hosting;
using Threefold.Engine.Services;
using Threefold.Engine.Services.Local;
using Threefold.Engine.Storage;
using Threefold.Game.Ads;
using Threefold.Game.Board;
using Threefold.Game.Gallery;
using Threefold.Game.Services;
using Threefold.Game.Audio;
using Threefold.Game.Content;
using Threefold.Game.Text;

namespace Threefold.Game.Shell;

/// <summary>What a run of the game needs from outside: its stores, level data and device stand-ins.</summary>
public sealed record GameSetupOptions
{
    public required GameDatabase Database { get; init; }
    public required LevelData Levels { get; init; }
    public IReachability? Reachability { get; init; }
    public IVibration? Vibration { get; init; }
    /// <summary>Seed for the game's random draws and a deterministic physics step; null draws a fresh one.</summary>
    public int? Seed { get; init; }
    /// <summary>The stage illustrations: how many, how big, where they are kept; null is the game's own, kept in memory.</summary>
    public IllustrationSettings? Illustrations { get; init; }
    /// <summary>The ads client; null: the local ad network with loads that never answer, and the gates closed (no ads, no error lines).</summary>
    public IAdsClient? Ads { get; init; }
    /// <summary>The consent service; null: one that remembers an earlier answer, so no question is asked.</summary>
    public IConsentService? Consent { get; init; }
    public IAnalytics? Analytics { get; init; }
    public IMessaging? Messaging { get; init; }
    public IReviewService? Review { get; init; }
    /// <summary>Opens web pages; null: one that opens nothing and remembers what it was asked.</summary>
    public IUrlOpener? UrlOpener { get; init; }
    public AdServiceOptions? AdService { get; init; }
    /// <summary>Where saved pictures go; null: kept in memory, nothing written.</summary>
    public IPictureSaver? PictureSaver { get; init; }
    /// <summary>The local time saved pictures are named after; null: the system's.</summary>
    public Func<DateTime>? LocalTime { get; init; }
    /// <summary>
    /// Whether a first play of level 1 teaches how to play: a window's run does; left out (headless runs, the tools,
    /// the tests) the player is taken to know, as the consent question is taken as answered.
    /// </summary>
    public bool HowToPlay { get; init; }
    /// <summary>The desktop's animation setting, the default of reduced motion; null: one that asks for nothing.</summary>
    public IMotionPreference? Motion { get; init; }
    /// <summary>The languages the system asks for; null names none, and the game speaks English unless the settings say otherwise.</summary>
    public SystemLanguage? SystemLanguage { get; init; }
}

/// <summary>The composition root: registers services, scenes and resources on a host and opens the first scene.</summary>
public static class GameSetup
{
    public static void Install(EngineHost host, GameSetupOptions options)
    {
        host.MakeCurrent();
        // Kept out of sight until the loading overlay is up: the first frame a window shows is the overlay.
        host.ReadyToShow = false;
        host.Services.Add(options.Database);
        host.Services.Add(options.Database.Prefs);
        host.Services.Add(options.Database.Saves);
        // The statistics and the bests, kept for the run: play time waits in memory for its next write.
        host.Services.Add(new Progress.Statistics(options.Database));
        host.Services.Add(new Progress.PersonalBests(options.Database));
        host.Services.Add(options.Levels);
        host.Services.Add(new Play.HowToPlayOptions(options.HowToPlay));
        // The language is known before anything is built: the loading card already speaks it.
        var language = new PlayerLanguage(options.Database.Prefs, options.SystemLanguage ?? SystemLanguage.None, host.Log);
        host.Services.Add(language);
        language.Changed += host.Ui.Relabel;
        host.Services.Add(options.Reachability ?? new NetworkInterfaceReachability());
        host.Services.Add(options.Vibration ?? new ShakeVibration(host.Shake));
        var view = new Progress.ViewSettings(options.Database.Prefs, options.Motion ?? FixedMotionPreference.None);
        host.Services.Add(view);
        host.Shake.Still = () => view.ReducedMotion;
        InstallOutsideServices(host, options);
        var random = new GameRandom(options.Seed);
        host.Services.Add(random);
        host.Services.Add<ISeedSource>(random);
        // A seed promises a repeatable run, and only a single-threaded solver repeats itself.
        host.Physics.Deterministic = options.Seed is not null;
        // The clips are made on workers from now on: the window's first frame does not wait for them.
        var sounds = new SoundLibrary();
        _ = sounds.EffectsReady;
        _ = sounds.MusicReady;
        host.Services.Add(sounds);
        host.Services.Add(new ItemCatalogueService(host, () => sounds.Effect("Tap")));
        // Read by the first scene already (the number of special stages), long before a level shows a picture. Its
        // worker starts drawing ahead once the preparation has the first level's own pictures.
        var illustrations = new IllustrationLibrary(options.Illustrations ?? IllustrationSettings.Default, host.Log);
        host.Services.Add(illustrations);
        host.Services.Add(new GalleryThumbnails(illustrations, host.MainThread.Enqueue));
        // The first level's pictures and models, made on workers once the loading overlay's first frame is out, while
        // it shows how far they have got.
        host.Services.Add(GamePreparation.For(illustrations, options.Database.Saves, host.Log, repeatable: options.Seed is not null));
        GameScenes.Register(host);
        host.Rendering.PausedOverlay = new PausedCard(language);
    }

    public static void Start(EngineHost host) => host.LoadFirstScene(0);

    /// <summary>
    /// The outside services. Left out, each is a quiet stand-in on the host's own clock: no ad ever loads, consent is
    /// already given, events stay in memory, no message arrives and no page opens.
    /// </summary>
    private static void InstallOutsideServices(EngineHost host, GameSetupOptions options)
    {
        Func<double> clock = () => host.Time.UnscaledTime;
        var ads = options.Ads ?? new LocalAdNetwork(AdNetworkSettings.All(AdFill.Pending), clock, host.Log.Warning);
        // The stand-ins that draw on screen are told which thread is the main one, and how to reach it.
        if (ads is LocalAdNetwork network) network.AttachMainThread(host.MainThread.Enqueue);
        host.Services.Add(ads);
        var consent = options.Consent ?? new LocalConsentService(answered: true, clock: clock, log: host.Log.Warning);
        if (consent is LocalConsentService local) local.AttachMainThread();
        host.Services.Add(consent);
        host.Services.Add(options.Analytics ?? new JsonLinesAnalytics());
        host.Services.Add(options.Messaging ?? new InboxMessaging(clock: clock));
        host.Services.Add(options.Review ?? new DesktopReviewService(clock));
        host.Services.Add(options.UrlOpener ?? new RecordingUrlOpener());
        var pictures = options.PictureSaver ?? new MemoryPictureSaver();
        if (pictures is FolderPictureSaver folder) folder.AttachMainThread(host.MainThread.Enqueue);
        host.Services.Add(pictures);
        var localTime = options.LocalTime is { } now ? new SaveClock(now) : SaveClock.System;
        host.Services.Add(localTime);
        host.Services.Add(new Play.PlayModes(() => localTime.Now));
        // With no ads client given there are no ads, and the gates stay closed: going on never waits for one.
        host.Services.Add(options.AdService ?? (options.Ads is null ? AdServiceOptions.NoAds : new AdServiceOptions()));
    }
}
