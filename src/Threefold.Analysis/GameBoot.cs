using Threefold.Engine.Hosting;
using Threefold.Engine.Logging;
using Threefold.Engine.Services;
using Threefold.Engine.Storage;
using Threefold.Game.AutoPlay;
using Threefold.Game.Board;
using Threefold.Game.Shell;

namespace Threefold.Analysis;

public sealed record BootOptions
{
    public required GameDatabase Database { get; init; }
    public required LevelData Levels { get; init; }
    public int Seed { get; init; }
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    /// <summary>Real (and game) seconds of one headless frame.</summary>
    public float FrameSeconds { get; init; } = AutoPlayRunOptions.FastestStableFrame;
    public ILog? Log { get; init; }
    public IReachability? Reachability { get; init; }
    /// <summary>Writes down every input from the first frame's set-up on.</summary>
    public Replays.ReplayRecorder? Recorder { get; init; }
    /// <summary>Makes the engine (a window's, with its sound and text); null makes a silent one.</summary>
    public Func<EngineHost>? NewEngine { get; init; }
    /// <summary>Runs after the game is set up and before its first scene (a test's planted fault goes in here).</summary>
    public Action<EngineHost>? Prepare { get; init; }
    /// <summary>
    /// The local ad network on the host's fake clock; null plays without ads. Its answers come from a thread of its own,
    /// so a run with ads does not repeat frame for frame.
    /// </summary>
    public Engine.Services.Local.AdNetworkSettings? Ads { get; init; }
}

/// <summary>
/// The game in a headless host on a fake clock, set up the way every tool here needs it: silent, no vibration, a
/// seed (so physics steps on one thread and the run repeats itself), and the network reachable unless told otherwise.
/// </summary>
public sealed class GameBoot
{
    private GameBoot(HeadlessHost host) => Host = host;

    public HeadlessHost Host { get; }
    public EngineHost Engine => Host.Engine;

    public static GameBoot Start(BootOptions options)
    {
        var engine = options.NewEngine?.Invoke() ?? new EngineHost(options.Log ?? NullLog.Instance, new SilentAudioBackend());
        engine.SetScreenSize(options.Width, options.Height);
        options.Recorder?.Attach(engine);
        var host = new HeadlessHost(engine, options.FrameSeconds);
        GameSetup.Install(engine, new GameSetupOptions
        {
            Database = options.Database,
            Levels = options.Levels,
            Reachability = options.Recorder is { } r ? r.Watch(options.Reachability ?? new FixedReachability(true)) : options.Reachability ?? new FixedReachability(true),
            Vibration = new NoVibration(),
            Seed = options.Seed,
            Ads = options.Ads is { } ads ? new Engine.Services.Local.LocalAdNetwork(ads, () => engine.Time.UnscaledTime, engine.Log.Warning) : null,
            // The tools play many games side by side: tiny pictures painted only when asked for.
            Illustrations = Threefold.Game.Gallery.IllustrationSettings.Thumbnails,
        });
        options.Prepare?.Invoke(engine);
        GameSetup.Start(engine);
        return new GameBoot(host);
    }
}
