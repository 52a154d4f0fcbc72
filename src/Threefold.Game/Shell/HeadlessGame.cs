using Threefold.Engine.Hosting;
using Threefold.Engine.Logging;
using Threefold.Engine.Services;
using Threefold.Engine.Services.Local;
using Threefold.Engine.Storage;
using Threefold.Game.Board;
using Threefold.Game.Gallery;

namespace Threefold.Game.Shell;

/// <summary>Writes a run down from its set-up on: told of the engine before the game is installed, handed the network to watch.</summary>
public interface IRunRecorder
{
    void Attach(EngineHost engine);
    IReachability Watch(IReachability network);
}

/// <summary>What a game without a window of its own needs; left out, each part is the quiet one every headless run uses.</summary>
public sealed record HeadlessGameOptions
{
    public required GameDatabase Database { get; init; }
    public required LevelData Levels { get; init; }
    /// <summary>Seed for the random draws, which also steps physics on one thread so the run repeats; null draws a fresh one.</summary>
    public int? Seed { get; init; }
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    /// <summary>Real (and game) seconds of one frame on the fake clock.</summary>
    public float FrameSeconds { get; init; } = FastestStableFrame;
    public ILog? Log { get; init; }
    /// <summary>The network; null: always reachable, so a run never hangs on the machine's network.</summary>
    public IReachability? Reachability { get; init; }
    /// <summary>Null: nothing to shake.</summary>
    public IVibration? Vibration { get; init; }
    /// <summary>
    /// The local ad network's behaviour, on the host's fake clock (house ads pass in game time); null plays without
    /// ads, the interstitial gates closed. Its answers come from a thread of its own, so a run with ads need not repeat.
    /// </summary>
    public AdNetworkSettings? Ads { get; init; }
    /// <summary>Nobody looks at a headless run's pictures: tiny ones, painted only when asked for.</summary>
    public IllustrationSettings Illustrations { get; init; } = IllustrationSettings.Thumbnails;
    /// <summary>The languages the system asks for; null names none (English, unless the stored choice says otherwise).</summary>
    public SystemLanguage? SystemLanguage { get; init; }
    /// <summary>Writes down every input from the first frame's set-up on.</summary>
    public IRunRecorder? Recorder { get; init; }
    /// <summary>Makes the engine (a window's, with its sound and text); null makes a silent one on <see cref="Log"/>.</summary>
    public Func<EngineHost>? NewEngine { get; init; }
    /// <summary>Changes the outside services before they are installed (another ads client, consent, review, ...).</summary>
    public Func<GameSetupOptions, EngineHost, GameSetupOptions>? Services { get; init; }
    /// <summary>Whether a first play of level 1 teaches how to play, as a window's first start does; by default the player knows.</summary>
    public bool HowToPlay { get; init; }
    /// <summary>Runs after the game is set up and before its first scene (a planted fault, the physics' threads).</summary>
    public Action<EngineHost>? Prepare { get; init; }

    /// <summary>
    /// Physics steps at its own fixed rate whatever the frame; longer frames only mean fewer frames per game second
    /// (and coarser flights). Measured fastest in wall time per level.
    /// </summary>
    public const float FastestStableFrame = 1f / 30f;
}

/// <summary>
/// The game on a fake clock in a headless host, set up the one way every headless run needs it (the tools, the
/// autoplayer's runs, the tests, the benchmarks): silent, nothing to shake, online, a seed, no ads unless asked for.
/// </summary>
public sealed class HeadlessGame
{
    private HeadlessGame(HeadlessHost host) => Host = host;

    public HeadlessHost Host { get; }
    public EngineHost Engine => Host.Engine;

    /// <summary>Installs the game and opens its first scene.</summary>
    public static HeadlessGame Boot(HeadlessGameOptions options) => Install(options).Start();

    /// <summary>Installs the game without opening its first scene yet.</summary>
    public static HeadlessGame Install(HeadlessGameOptions options)
    {
        var engine = options.NewEngine?.Invoke() ?? new EngineHost(options.Log ?? NullLog.Instance, new SilentAudioBackend());
        engine.SetScreenSize(options.Width, options.Height);
        options.Recorder?.Attach(engine);
        var host = new HeadlessHost(engine, options.FrameSeconds);
        var network = options.Reachability ?? new FixedReachability(true);
        var ads = options.Ads is { } settings ? new LocalAdNetwork(settings, () => engine.Time.UnscaledTime, engine.Log.Warning) : null;
        if (ads is not null) host.KeepUpWith(ads.Thread);
        var setup = new GameSetupOptions
        {
            Database = options.Database,
            Levels = options.Levels,
            Reachability = options.Recorder is { } recorder ? recorder.Watch(network) : network,
            Vibration = options.Vibration ?? new NoVibration(),
            Seed = options.Seed,
            Ads = ads,
            Illustrations = options.Illustrations,
            HowToPlay = options.HowToPlay,
            SystemLanguage = options.SystemLanguage,
        };
        GameSetup.Install(engine, options.Services?.Invoke(setup, engine) ?? setup);
        options.Prepare?.Invoke(engine);
        return new HeadlessGame(host);
    }

    public HeadlessGame Start()
    {
        GameSetup.Start(Engine);
        return this;
    }
}
