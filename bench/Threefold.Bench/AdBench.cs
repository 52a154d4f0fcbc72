using System.Diagnostics;
using Threefold.Engine.Hosting;
using Threefold.Engine.Services;
using Threefold.Engine.Services.Local;
using Threefold.Engine.Storage;
using Threefold.Game.Ads;
using Threefold.Game.Board;
using Threefold.Game.Shell;

namespace Threefold.Bench;

/// <summary>
/// How long an ad service's report waits for the main thread: from the moment the local ad network answers a load on
/// its own thread to the moment the ad service's handler for it runs on the main thread, with the game's frames
/// paced at 60 per second of wall time as in a window.
/// </summary>
public static class AdBench
{
    public sealed record Result(int Events, double MedianMs, double P99Ms, double MedianFrames, double MaxFrames);

    public static Result Run(int events = 150)
    {
        using var db = GameDatabase.OpenInMemory();
        var levels = LevelData.Load(Path.Combine(AppContext.BaseDirectory, LevelData.FileName));
        if (!levels.Ok) throw new InvalidOperationException(string.Join("; ", levels.Errors));
        var network = new LocalAdNetwork(AdNetworkSettings.All(AdFill.Pending) with { Interstitial = AdFill.Fill, LoadSeconds = 0 });
        var engine = HeadlessGame.Boot(new HeadlessGameOptions
        {
            Database = db, Levels = levels.Data!, Seed = 3,
            // Ads on the wall clock, as in a window: the probe times each answer to its handler.
            Services = (setup, engine) => setup with { Ads = new Probe(network, engine) },
        }).Engine;
        var probe = (Probe)engine.Services.Get<IAdsClient>();

        var rng = new Random(7);
        var frame = TimeSpan.FromSeconds(1.0 / 60);
        var clock = Stopwatch.StartNew();
        var next = clock.Elapsed;
        var asked = 0;
        while (probe.Delays.Count < events)
        {
            engine.RunFrame(frame.TotalSeconds);
            // A load every few frames, answered at a random point of the frame that follows.
            if (ADMob.Instance is { } ads && engine.Time.FrameCount % 3 == 0 && asked++ < events * 2)
            {
                network.Settings = network.Settings with { LoadSeconds = rng.NextDouble() * frame.TotalSeconds };
                ads.LoadInterstitialAd();
            }
            next += frame;
            var wait = next - clock.Elapsed;
            if (wait > TimeSpan.Zero) Thread.Sleep(wait);
        }
        var ms = probe.Delays.Select(d => d.Ms).ToArray();
        var frames = probe.Delays.Select(d => (double)d.Frames).ToArray();
        return new Result(ms.Length, FrameBench.Median(ms), FrameBench.Percentile(ms, 0.99), FrameBench.Median(frames), frames.Max());
    }

    /// <summary>
    /// The network with a stopwatch on its load answers: the answer's time is taken on the network's thread, and a probe
    /// queued right behind the ad service's own handler reads the clock when the main thread gets to it.
    /// </summary>
    private sealed class Probe(LocalAdNetwork network, EngineHost engine) : IAdsClient
    {
        public readonly List<(double Ms, long Frames)> Delays = new();

        public void Initialize(Action onInitialized) => network.Initialize(onInitialized);

        public IBannerView CreateBannerView(string unitId, AdSize size, AdPosition position) => network.CreateBannerView(unitId, size, position);

        public void Load(AdFormat format, string unitId, AdRequest request, Action<IFullScreenAd?, AdError?> completion) =>
            network.Load(format, unitId, request, (ad, error) =>
            {
                var at = Stopwatch.GetTimestamp();
                var frameAt = engine.Time.FrameCount;
                completion(ad, error);
                engine.MainThread.Enqueue(() => Delays.Add((Stopwatch.GetElapsedTime(at).TotalMilliseconds, engine.Time.FrameCount - frameAt)));
            });
    }
}
