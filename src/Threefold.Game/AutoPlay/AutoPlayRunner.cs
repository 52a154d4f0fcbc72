using System.Diagnostics;
using System.Globalization;
using Threefold.Engine.Hosting;
using Threefold.Engine.Logging;
using Threefold.Engine.Services;
using Threefold.Engine.Services.Local;
using Threefold.Engine.Storage;
using Threefold.Game.Board;
using Threefold.Game.Shell;
using Threefold.Game.Play;

namespace Threefold.Game.AutoPlay;

public sealed record AutoPlayRunOptions
{
    public required GameDatabase Database { get; init; }
    public required LevelData Levels { get; init; }
    public ILog? Log { get; init; }
    public int? Seed { get; init; }
    public AutoPlayMode Mode { get; init; } = AutoPlayMode.Win;
    public bool UsePowerUps { get; init; } = true;
    /// <summary>Length of one frame on the fake clock.</summary>
    public float FrameSeconds { get; init; } = HeadlessGameOptions.FastestStableFrame;
    /// <summary>Game seconds a level may take before the run gives up on it as stuck.</summary>
    public double MaxLevelSeconds { get; init; } = 900;
    /// <summary>
    /// Wall time the first level may take to load (its pictures and models are made on worker threads, slower the
    /// busier the machine) before the run gives up on it.
    /// </summary>
    public TimeSpan MaxLoadingWall { get; init; } = TimeSpan.FromMinutes(2);
    public int ScreenWidth { get; init; } = 540;
    public int ScreenHeight { get; init; } = 960;
    public Gallery.IllustrationSettings Illustrations { get; init; } = Gallery.IllustrationSettings.Thumbnails;
    /// <summary>
    /// The local ad network's behaviour, on the run's fake clock (so house ads pass in game time, not wall time);
    /// null runs without ads, the interstitial gates closed.
    /// </summary>
    public AdNetworkSettings? Ads { get; init; }
    /// <summary>Revive each level's first loss for a rewarded ad.</summary>
    public bool ReviveByAd { get; init; }
    /// <summary>The languages the system asks for, which the game's texts (and its log's language line) follow.</summary>
    public SystemLanguage? SystemLanguage { get; init; }
    /// <summary>Play each special stage offered for a rewarded ad instead of skipping it.</summary>
    public bool PlaySpecialByAd { get; init; }
    /// <summary>Play with the pointer, the keys or a pad.</summary>
    public AutoPlayHands Hands { get; init; } = AutoPlayHands.Pointer;
}

/// <summary>The outcome of a headless run: every level played, and the wall time it took.</summary>
public sealed record AutoPlayRun(IReadOnlyList<AutoPlayLevelResult> Levels, double GameSeconds, TimeSpan Wall, string? Stuck)
{
    public int Won
    {
        get
        {
            var n = 0;
            foreach (var l in Levels) if (l.Won) n++;
            return n;
        }
    }

    public int Lost => Levels.Count - Won;

    public string Summary() => string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"autoplay: {Levels.Count} levels, {Won} won, {Lost} lost, {GameSeconds:0.0} game s, {Wall.TotalSeconds:0.0} s wall");
}

/// <summary>
/// Boots the game in a headless host on a fake clock and lets the autoplayer play level after level, going on
/// after a win and restarting after a loss, until it has played the levels asked for.
/// </summary>
public sealed class AutoPlayRunner
{
    public AutoPlayRunner(AutoPlayRunOptions options)
    {
        Options = options;
        // Installed now, started by the first Play: a recorder attaches to the engine in between.
        Host = HeadlessGame.Install(new HeadlessGameOptions
        {
            Database = options.Database,
            Levels = options.Levels,
            Log = options.Log,
            Seed = options.Seed,
            Width = options.ScreenWidth,
            Height = options.ScreenHeight,
            FrameSeconds = options.FrameSeconds,
            Illustrations = options.Illustrations,
            Ads = options.Ads,
            SystemLanguage = options.SystemLanguage,
        }).Host;
        Player = new AutoPlayer(Engine, AutoPlaySettings.Fastest with { Mode = options.Mode, UsePowerUps = options.UsePowerUps, ReviveByAd = options.ReviveByAd,
            PlaySpecialByAd = options.PlaySpecialByAd, Hands = options.Hands });
    }

    public AutoPlayRunOptions Options { get; }
    public HeadlessHost Host { get; }
    public EngineHost Engine => Host.Engine;
    public AutoPlayer Player { get; }

    private bool _started;

    /// <summary>Plays until <paramref name="levels"/> more levels have ended (or one gets stuck).</summary>
    public AutoPlayRun Play(int levels, Action<AutoPlayLevelResult>? onLevel = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(levels, 1);
        if (!_started)
        {
            _started = true;
            GameSetup.Start(Engine);
        }
        var wall = Stopwatch.StartNew();
        var gameStart = Engine.Time.Time;
        var first = Player.Results.Count;
        var goal = first + levels;
        var maxFrames = (long)Math.Ceiling(Options.MaxLevelSeconds / Options.FrameSeconds);
        var stuck = AwaitPlayable();
        var reported = first;
        while (stuck is null && Player.Results.Count < goal)
        {
            var before = Player.Results.Count;
            long frames = 0;
            while (Player.Results.Count == before && frames++ < maxFrames)
            {
                Player.Tick();
                Host.RunFrame();
            }
            for (; reported < Player.Results.Count; reported++) onLevel?.Invoke(Player.Results[reported]);
            if (Player.Results.Count == before)
            {
                stuck = $"level {GameManager.Instance?.levelNo} did not end within {Options.MaxLevelSeconds:0} game s";
                break;
            }
        }
        var played = new List<AutoPlayLevelResult>();
        for (var i = first; i < Player.Results.Count; i++) played.Add(Player.Results[i]);
        return new AutoPlayRun(played, Engine.Time.Time - gameStart, wall.Elapsed, stuck);
    }

    /// <summary>
    /// Runs the frames of the first level's loading until the level can be played; null, or why it never could. While
    /// only the workers have something to do the run waits on the wall clock instead of running frames, which would
    /// only count fake time against nothing (and a level's limit counts from here).
    /// </summary>
    private string? AwaitPlayable()
    {
        Engine.MakeCurrent();
        var preparation = Engine.Services.TryGet<GamePreparation>();
        var waited = Stopwatch.StartNew();
        while (!IsPlayable(Engine))
        {
            if (waited.Elapsed > Options.MaxLoadingWall)
                return string.Create(CultureInfo.InvariantCulture, $"the first level did not load within {Options.MaxLoadingWall.TotalSeconds:0.###} s");
            if (LoadingSceneController.Existing is { IsShown: true } && preparation is { Progress: < 1f })
            {
                Thread.Sleep(1);
                continue;
            }
            Player.Tick();
            Host.RunFrame();
        }
        return null;
    }

    /// <summary>The level is on screen and takes input: the "Game" scene is active and the loading overlay has gone.</summary>
    public static bool IsPlayable(EngineHost engine) =>
        engine.Scenes.Active.Name == GameScenes.Game && LoadingSceneController.Existing is not { IsShown: true };

    /// <summary>Runs on until the last level's result panel is in view (the player would press it next).</summary>
    public bool RunUntilResultShown(int maxFrames = 2000) =>
        Host.RunUntil(() =>
        {
            Player.Tick();
            return Player.Done || (GameManager.Instance is { } gm && (gm.winPanel?.ActiveInHierarchy == true || gm.retryPanel?.ActiveInHierarchy == true));
        }, maxFrames);
}
