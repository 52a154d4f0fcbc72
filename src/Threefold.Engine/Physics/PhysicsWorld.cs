using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Threefold.Engine.Physics;

/// <summary>The host's Jitter2 world: gravity along −y, fixed steps, and ray picking of enabled shapes.</summary>
public sealed class PhysicsWorld
{
    private readonly List<PhysicsBody> _bodies = new(1024);
    private readonly DynamicTree.RayCastFilterPre _pickFilter;

    public PhysicsWorld()
    {
        World = new World();
        Configure(World);
        _pickFilter = static proxy => proxy is RigidBodyShape { RigidBody.Tag: PhysicsBody { IsPickable: true } };
    }

    public World World { get; }

    /// <summary>
    /// Whether Jitter2 spreads a step over its worker threads. Off by default: one thread keeps even a 1000-item board
    /// under steady taps well inside a 60 Hz frame, while the workers spin: two to three times the CPU under taps and
    /// up to 25 times on a settled board, to save wall time only a headless run notices (bench physics).
    /// </summary>
    public const bool DefaultMultiThreaded = false;

    public bool MultiThreaded { get; set; } = DefaultMultiThreaded;

    /// <summary>
    /// One thread whatever <see cref="MultiThreaded"/> says, and Jitter2's repeatable solving order, so the same inputs
    /// give the same world run after run and process after process (steps are always of a fixed length). Set when the
    /// run has a seed.
    /// </summary>
    public bool Deterministic
    {
        get => World.SolveMode == SolveMode.Deterministic;
        set => World.SolveMode = value ? SolveMode.Deterministic : SolveMode.Regular;
    }

    /// <summary>Whether steps run on more than the calling thread.</summary>
    public bool StepsMultiThreaded => MultiThreaded && !Deterministic;

    /// <summary>The solver settings of every world the game steps.</summary>
    public static void Configure(World world)
    {
        world.Gravity = new JVector(0, -9.81f, 0);
        world.SubstepCount = 1;
        world.SolverIterations = (6, 2);
    }

    public IReadOnlyList<PhysicsBody> Bodies => _bodies;

    /// <summary>Steps physics: kinematic bodies follow their transforms, dynamic transforms follow their bodies.</summary>
    public void Step(float dt)
    {
        for (var i = 0; i < _bodies.Count; i++) _bodies[i].PushToBody();
        World.Step(dt, multiThread: StepsMultiThreaded);
        for (var i = 0; i < _bodies.Count; i++) _bodies[i].PullFromBody();
    }

    internal RigidBody Add(PhysicsBody owner)
    {
        var rb = World.CreateRigidBody();
        rb.Tag = owner;
        _bodies.Add(owner);
        return rb;
    }

    internal void Remove(PhysicsBody owner, RigidBody rb)
    {
        _bodies.Remove(owner);
        World.Remove(rb);
    }

    /// <summary>The nearest pickable shape along a ray.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out PhysicsBody? body, out float distance)
    {
        var o = new JVector(origin.X, origin.Y, origin.Z);
        var d = new JVector(direction.X, direction.Y, direction.Z);
        if (World.DynamicTree.RayCast(o, d, _pickFilter, null, out var proxy, out _, out var lambda)
            && proxy is RigidBodyShape { RigidBody.Tag: PhysicsBody hit })
        {
            body = hit;
            distance = lambda;
            return true;
        }
        body = null;
        distance = 0;
        return false;
    }

    internal static RigidBodyShape MakeShape(ColliderShape shape, Vector3 scale)
    {
        var s = MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        RigidBodyShape core = shape switch
        {
            SphereCollider c => new SphereShape(c.Radius * s),
            BoxCollider c => new BoxShape(c.Size.X * scale.X, c.Size.Y * scale.Y, c.Size.Z * scale.Z),
            CapsuleCollider c => new CapsuleShape(c.Radius * s, c.Length * s),
            CylinderCollider c => new CylinderShape(c.Height * s, c.Radius * s),
            ConeCollider c => new ConeShape(c.Radius * s, c.Height * s),
            _ => throw new ArgumentOutOfRangeException(nameof(shape)),
        };
        if (shape.Offset == Vector3.Zero) return core;
        var off = shape.Offset * scale;
        return new TransformedShape(core, new JVector(off.X, off.Y, off.Z));
    }
}
