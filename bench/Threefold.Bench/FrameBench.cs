using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Threefold.Engine.Hosting;
using Threefold.Engine.Physics;
using Threefold.Engine.Services.Local;
using Threefold.Engine.Storage;
using Threefold.Engine.Timing;
using Threefold.Game.Board;
using Threefold.Game.Gallery;
using Threefold.Game.Play;
using Threefold.Game.Shell;

namespace Threefold.Bench;

/// <summary>
/// Headless frame cost on a board of a given size, settling under physics while taps go on, against a bare
/// Jitter2 world holding the same bodies and shapes, stepped the same way (on as many threads as the game's).
/// </summary>
public static class FrameBench
{
    public const float Frame = 1f / 60f;

    /// <summary>The bench loads the board far past what a level may hold, and with more targets than the panel shows.</summary>
    private static readonly LevelLimits StressLimits = new(int.MaxValue, int.MaxValue);

    /// <param name="AllocatedBytesPerFrame">Managed bytes the game thread allocated per measured frame, taps included.</param>
    public sealed record Result(int Items, double[] FrameMs, double[] PhysicsMs, double AllocatedBytesPerFrame);

    /// <param name="banner">Show the banner strip along the bottom edge (the local ad network's house banner) while measuring.</param>
    public static Result Run(int items, int frames, int seed = 11, bool banner = false)
    {
        using var db = GameDatabase.OpenInMemory();
        var levels = LevelData.Parse(LevelJson(items), "bench", runRandom: false, StressLimits);
        if (!levels.Ok) throw new InvalidOperationException(string.Join("; ", levels.Errors));
        var host = HeadlessGame.Boot(new HeadlessGameOptions { Database = db, Levels = levels.Data!, Seed = seed, FrameSeconds = Frame, Ads = banner ? BannerOnly : null }).Host;
        var engine = host.Engine;
        host.RunUntil(() => ItemsSpawner.Instance is { dividedPartsNoIndex: > 0 }, 200);
        host.RunFrame();
        if (banner && !host.RunUntil(() => { Thread.Sleep(1); return Threefold.Game.Shell.Panels.GameUi.Instance?.Ads.Screen.BannerShown == true; }, 2000))
            throw new InvalidOperationException("the banner never came up");

        // Capture the spawned bodies before anything moves, for the bare physics world.
        var snapshot = new List<(ColliderShape Shape, Vector3 Position, float Mass)>();
        foreach (var body in engine.Physics.Bodies)
            snapshot.Add((body.Shape, body.Transform.Position, body.IsStatic ? 0f : body.Mass));
        var statics = new List<bool>();
        foreach (var body in engine.Physics.Bodies) statics.Add(body.IsStatic);

        var frameMs = new double[frames];
        var rng = new Random(seed);
        var sw = new Stopwatch();
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        for (var f = 0; f < frames; f++)
        {
            if (f % 12 == 6) TapSomething(engine, rng);
            sw.Restart();
            engine.RunFrame(Frame);
            frameMs[f] = sw.Elapsed.TotalMilliseconds;
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        var physicsMs = RunBarePhysics(snapshot, statics, frames, engine.Physics.StepsMultiThreaded);
        return new Result(CountItems(), frameMs, physicsMs, allocated / (double)frames);
    }

    private const int MinWarmUpRuns = 4;

    /// <summary>
    /// Runs the 150-item board until its frames stop getting faster: the runtime compiles a method quickly at first and
    /// again, optimised, once it has been called often, on a thread of its own after a quiet spell. Returns the runs it
    /// took; the figures after it are the game's steady frames.
    /// </summary>
    public static int WarmUp(int maxRuns = 10)
    {
        double last = double.MaxValue;
        for (int run = 1; run <= maxRuns; run++)
        {
            var median = Median(Run(150, 300).FrameMs, 60);
            // The optimising compiler waits for a quiet spell before it starts.
            Thread.Sleep(300);
            // The first runs can stand still before the optimised code comes in: they do not count as steady.
            if (run >= MinWarmUpRuns && median > last * 0.95) return run;
            last = median;
        }
        return maxRuns;
    }

    /// <summary>The game on a board of about <paramref name="items"/> items, as a runtime for a window to draw.</summary>
    public static IGameRuntime MakeRuntime(int items, int seed = 11, bool banner = false)
    {
        var db = GameDatabase.OpenInMemory();
        var levels = LevelData.Parse(LevelJson(items), "bench", runRandom: false, StressLimits);
        // The level's own picture at full size under the board, as the window shows it; the others are never drawn.
        return HeadlessGame.Boot(new HeadlessGameOptions { Database = db, Levels = levels.Data!, Seed = seed, Illustrations = IllustrationSettings.Default with { Background = false }, Ads = banner ? BannerOnly : null }).Engine;
    }

    /// <summary>The local ad network serving the banner at once and nothing else.</summary>
    private static readonly AdNetworkSettings BannerOnly = AdNetworkSettings.All(AdFill.Pending) with { Banner = AdFill.Fill, LoadSeconds = 0 };

    private static int CountItems() => ItemsSpawner.Instance?.itemContainer?.Transform.ChildCount ?? 0;

    /// <summary>Queues a press and release on a random board item where it is seen; clears a filling platform so taps go on.</summary>
    private static void TapSomething(EngineHost engine, Random rng)
    {
        var platform = PlatformManager.Instance;
        var container = ItemsSpawner.Instance?.itemContainer?.Transform;
        if (platform is null || container is null || container.ChildCount == 0 || engine.MainCamera is null) return;
        if (platform.items.Count >= 5 || GameManager.Instance is { isRetry: true })
        {
            GameManager.Instance?.blockMouseInput?.SetActive(false);
            platform.CleanPlatformForRevive();
        }
        var item = container.GetChild(rng.Next(container.ChildCount));
        var screen = engine.MainCamera.WorldToScreenPoint(item.Position, engine.ScreenWidth, engine.ScreenHeight);
        engine.QueuePointer(new PointerEvent(PointerAction.Press, screen));
        engine.QueuePointer(new PointerEvent(PointerAction.Release, screen));
    }

    /// <summary>Wall and process CPU seconds per game second of the board under taps, with physics on one thread or many.</summary>
    public sealed record Cost(int Items, bool MultiThreaded, double GameSeconds, double WallPerGameSecond, double CpuPerGameSecond);

    /// <summary>
    /// The game on a board of about <paramref name="items"/> items, headless on the fake clock as fast as it goes, for
    /// <paramref name="gameSeconds"/> of game time, with taps going on (five a second) or on a settled board nobody
    /// touches (a player thinking); measures the whole process's CPU time, worker threads included.
    /// </summary>
    public static Cost RunCost(int items, double gameSeconds, bool multiThreaded, bool tapping = true, int seed = 11)
    {
        using var db = GameDatabase.OpenInMemory();
        var levels = LevelData.Parse(LevelJson(items), "bench", runRandom: false, StressLimits);
        if (!levels.Ok) throw new InvalidOperationException(string.Join("; ", levels.Errors));
        var host = HeadlessGame.Boot(new HeadlessGameOptions
        {
            Database = db, Levels = levels.Data!, Seed = seed, FrameSeconds = Frame,
            Prepare = engine =>
            {
                engine.Physics.Deterministic = false;
                engine.Physics.MultiThreaded = multiThreaded;
            },
        }).Host;
        var engine = host.Engine;
        host.RunUntil(() => ItemsSpawner.Instance is { dividedPartsNoIndex: > 0 }, 200);
        host.RunFrame();
        // The board settles first: untouched, it then sleeps as it does while a player looks at it.
        if (!tapping) host.RunSeconds(5f);
        var rng = new Random(seed);
        var frames = (int)Math.Ceiling(gameSeconds / Frame);
        using var self = Process.GetCurrentProcess();
        self.Refresh();
        var cpuBefore = self.TotalProcessorTime;
        var wall = Stopwatch.StartNew();
        for (var f = 0; f < frames; f++)
        {
            if (tapping && f % 12 == 6) TapSomething(engine, rng);
            engine.RunFrame(Frame);
        }
        var wallSeconds = wall.Elapsed.TotalSeconds;
        self.Refresh();
        var cpuSeconds = (self.TotalProcessorTime - cpuBefore).TotalSeconds;
        var game = frames * (double)Frame;
        return new Cost(CountItems(), multiThreaded, game, wallSeconds / game, cpuSeconds / game);
    }

    private static double[] RunBarePhysics(List<(ColliderShape Shape, Vector3 Position, float Mass)> bodies, List<bool> statics, int frames, bool multiThread)
    {
        var world = new World();
        PhysicsWorld.Configure(world);
        var dynamics = new List<RigidBody>();
        var shapes = new Dictionary<RigidBody, RigidBodyShape>();
        for (var i = 0; i < bodies.Count; i++)
        {
            var (shape, pos, mass) = bodies[i];
            var rb = world.CreateRigidBody();
            var s = PhysicsWorld.MakeShape(shape, Vector3.One);
            rb.AddShape(s);
            shapes[rb] = s;
            rb.Position = new JVector(pos.X, pos.Y, pos.Z);
            if (statics[i]) rb.MotionType = MotionType.Static;
            else
            {
                rb.SetMassInertia(mass);
                dynamics.Add(rb);
            }
            rb.Friction = 0.6f;
            rb.Restitution = 0.1f;
            rb.Damping = PhysicsBody.Damping;
        }
        var ms = new double[frames];
        var accumulator = 0.0;
        var sw = new Stopwatch();
        var rng = new Random(5);
        var disturbance = new Disturbance(dynamics, shapes, BoardLayout.SpawnPoints(), rng);
        for (var f = 0; f < frames; f++)
        {
            if (f % 12 == 6) disturbance.Tap();
            sw.Restart();
            // The returning bodies' flight is frame work in the game too, so it is timed here.
            disturbance.Fly(Frame);
            accumulator += Frame;
            var steps = 0;
            while (accumulator >= GameTime.FixedStep - 1e-7 && steps < GameTime.MaxPhysicsStepsPerFrame)
            {
                accumulator -= GameTime.FixedStep;
                steps++;
                world.Step(GameTime.FixedStep, multiThread);
            }
            ms[f] = sw.Elapsed.TotalMilliseconds;
        }
        return ms;
    }

    /// <summary>
    /// The game's disturbance of the pile, done straight on Jitter bodies: a tapped body turns kinematic and loses
    /// its shape; once five are out they all fly back along an arc as kinematic bodies with their shapes on, pushing
    /// through whatever is in the way, and turn dynamic where they land.
    /// </summary>
    private sealed class Disturbance(List<RigidBody> dynamics, Dictionary<RigidBody, RigidBodyShape> shapes, List<Vector3> spawn, Random rng)
    {
        private const float FlightSpeed = 7f;
        private const float FlightHeight = 0.5f;
        private static readonly Vector3 Tray = new(0, 0.3f, -1.4f);
        private readonly List<RigidBody> _lifted = new();
        private readonly List<(RigidBody Body, Vector3 From, Vector3 To)> _flying = new();
        private float _flight = 1f;

        public void Tap()
        {
            if (_lifted.Count >= 5 && _flying.Count == 0)
            {
                foreach (var rb in _lifted)
                {
                    rb.AddShape(shapes[rb], MassInertiaUpdateMode.Preserve);
                    _flying.Add((rb, new Vector3(rb.Position.X, rb.Position.Y, rb.Position.Z), spawn[rng.Next(spawn.Count)]));
                }
                _lifted.Clear();
                _flight = 0f;
            }
            if (dynamics.Count == 0) return;
            var pick = dynamics[rng.Next(dynamics.Count)];
            dynamics.Remove(pick);
            pick.MotionType = MotionType.Kinematic;
            pick.Velocity = JVector.Zero;
            pick.AngularVelocity = JVector.Zero;
            pick.AffectedByGravity = false;
            pick.RemoveShape(shapes[pick], MassInertiaUpdateMode.Preserve);
            var p = Tray + new Vector3(0.3f * _lifted.Count, 0, 0);
            pick.Position = new JVector(p.X, p.Y, p.Z);
            _lifted.Add(pick);
        }

        public void Fly(float dt)
        {
            if (_flying.Count == 0) return;
            var done = _flight >= 1f;
            foreach (var (rb, from, to) in _flying)
            {
                var p = done ? to : Vector3.Lerp(from, to, _flight) + Vector3.UnitY * (MathF.Sin(_flight * MathF.PI) * FlightHeight);
                rb.Position = new JVector(p.X, p.Y, p.Z);
                if (!done) continue;
                rb.MotionType = MotionType.Dynamic;
                rb.AffectedByGravity = true;
                rb.SetActivationState(true);
                dynamics.Add(rb);
            }
            if (done) _flying.Clear();
            _flight += dt * FlightSpeed;
        }
    }

    /// <summary>A window-mode level of about <paramref name="items"/> target items, in parts of at most 24.</summary>
    private static string LevelJson(int items)
    {
        var extras = 4 * 15;
        var targets = Math.Max(3, items - extras);
        var parts = new List<int>();
        while (targets > 0)
        {
            var n = Math.Min(24, targets);
            n -= n % 3;
            if (n <= 0) break;
            parts.Add(n);
            targets -= n;
        }
        return "{ \"levelTime\": 600, \"runRandom\": false, \"levels\": [ { \"levelTarget\": [" + string.Join(",", parts) + "] } ] }";
    }

    public static double Median(double[] values, int skip = 0)
    {
        var copy = values[skip..];
        Array.Sort(copy);
        return copy.Length == 0 ? 0 : copy[copy.Length / 2];
    }

    public static double Percentile(double[] values, double p, int skip = 0)
    {
        var copy = values[skip..];
        Array.Sort(copy);
        return copy.Length == 0 ? 0 : copy[Math.Min(copy.Length - 1, (int)Math.Ceiling(p * copy.Length) - 1)];
    }
}
