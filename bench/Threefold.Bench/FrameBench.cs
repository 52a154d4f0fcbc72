using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Threefold.Engine.Hosting;
using Threefold.Engine.Logging;
using Threefold.Engine.Physics;
using Threefold.Engine.Services;
using Threefold.Engine.Storage;
using Threefold.Engine.Timing;
using Threefold.Game.Board;
using Threefold.Game.Play;
using Threefold.Game.Shell;

namespace Threefold.Bench;

/// <summary>
/// Headless frame cost on a board of a given size, settling under physics while taps go on, against a bare
/// Jitter2 world holding the same bodies and shapes, stepped the same way.
/// </summary>
public static class FrameBench
{
    public const float Frame = 1f / 60f;

    public sealed record Result(int Items, double[] FrameMs, double[] PhysicsMs);

    public static Result Run(int items, int frames, int seed = 11)
    {
        using var db = GameDatabase.OpenInMemory();
        var engine = new EngineHost(NullLog.Instance);
        var host = new HeadlessHost(engine, Frame);
        var levels = LevelData.Parse(LevelJson(items), "bench", runRandom: false);
        if (!levels.Ok) throw new InvalidOperationException(string.Join("; ", levels.Errors));
        GameSetup.Install(engine, new GameSetupOptions { Database = db, Levels = levels.Data!, Reachability = new FixedReachability(true), Seed = seed });
        GameSetup.Start(engine);
        host.RunUntil(() => ItemsSpawner.Instance is { dividedPartsNoIndex: > 0 }, 200);
        host.RunFrame();

        // Capture the spawned bodies before anything moves, for the bare physics world.
        var snapshot = new List<(ColliderShape Shape, Vector3 Position, float Mass)>();
        foreach (var body in engine.Physics.Bodies)
            snapshot.Add((body.Shape, body.Transform.Position, body.IsStatic ? 0f : body.Mass));
        var statics = new List<bool>();
        foreach (var body in engine.Physics.Bodies) statics.Add(body.IsStatic);

        var frameMs = new double[frames];
        var rng = new Random(seed);
        var sw = new Stopwatch();
        for (var f = 0; f < frames; f++)
        {
            if (f % 12 == 6) TapSomething(engine, rng);
            sw.Restart();
            engine.RunFrame(Frame);
            frameMs[f] = sw.Elapsed.TotalMilliseconds;
        }
        var physicsMs = RunBarePhysics(snapshot, statics, frames);
        return new Result(CountItems(), frameMs, physicsMs);
    }

    /// <summary>The game on a board of about <paramref name="items"/> items, as a runtime for a window to draw.</summary>
    public static IGameRuntime MakeRuntime(int items, int seed = 11)
    {
        var db = GameDatabase.OpenInMemory();
        var engine = new EngineHost(NullLog.Instance);
        var levels = LevelData.Parse(LevelJson(items), "bench", runRandom: false);
        GameSetup.Install(engine, new GameSetupOptions { Database = db, Levels = levels.Data!, Reachability = new FixedReachability(true), Seed = seed });
        GameSetup.Start(engine);
        return engine;
    }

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

    private static double[] RunBarePhysics(List<(ColliderShape Shape, Vector3 Position, float Mass)> bodies, List<bool> statics, int frames)
    {
        var world = new World();
        var dynamics = new List<RigidBody>();
        world.Gravity = new JVector(0, -9.81f, 0);
        world.SubstepCount = 1;
        world.SolverIterations = (6, 2);
        for (var i = 0; i < bodies.Count; i++)
        {
            var (shape, pos, mass) = bodies[i];
            var rb = world.CreateRigidBody();
            rb.AddShape(PhysicsWorld.MakeShape(shape, Vector3.One));
            rb.Position = new JVector(pos.X, pos.Y, pos.Z);
            if (statics[i]) rb.MotionType = MotionType.Static;
            else
            {
                rb.SetMassInertia(mass);
                dynamics.Add(rb);
            }
            rb.Friction = 0.6f;
            rb.Restitution = 0.1f;
            rb.Damping = (0.002f, 0.02f);
        }
        var ms = new double[frames];
        var accumulator = 0.0;
        var sw = new Stopwatch();
        var rng = new Random(5);
        var lifted = new List<RigidBody>();
        var spawn = BoardLayout.SpawnPoints();
        for (var f = 0; f < frames; f++)
        {
            // The same disturbance as the game's taps: a body leaves the pile, and every fifth one the lot drop back in.
            if (f % 12 == 6) Disturb(world, dynamics, lifted, spawn, rng);
            sw.Restart();
            accumulator += Frame;
            var steps = 0;
            while (accumulator >= GameTime.FixedStep - 1e-7 && steps < GameTime.MaxPhysicsStepsPerFrame)
            {
                accumulator -= GameTime.FixedStep;
                steps++;
                world.Step(GameTime.FixedStep, multiThread: true);
            }
            ms[f] = sw.Elapsed.TotalMilliseconds;
        }
        return ms;
    }

    private static void Disturb(World world, List<RigidBody> dynamics, List<RigidBody> lifted, List<Vector3> spawn, Random rng)
    {
        if (lifted.Count >= 5)
        {
            foreach (var rb in lifted)
            {
                var p = spawn[rng.Next(spawn.Count)];
                rb.Position = new JVector(p.X, p.Y, p.Z);
                rb.MotionType = MotionType.Dynamic;
                rb.AffectedByGravity = true;
                rb.SetActivationState(true);
                dynamics.Add(rb);
            }
            lifted.Clear();
        }
        if (dynamics.Count == 0) return;
        var pick = dynamics[rng.Next(dynamics.Count)];
        dynamics.Remove(pick);
        pick.MotionType = MotionType.Kinematic;
        pick.AffectedByGravity = false;
        pick.Position = new JVector(0, 0.3f, -1.4f - lifted.Count * 0.01f);
        lifted.Add(pick);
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
