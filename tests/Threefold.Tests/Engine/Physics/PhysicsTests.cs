/*
 * Exercises the physics bodies through a running engine: gravity, kinematic and static modes,
 * impulses, switched-off shapes, leaving and rejoining the world, and sleeping. Each test builds a
 * scene in a callback, keeps the bodies it needs in captured locals, advances frames and then
 * reads the transforms or the underlying body. Most scenes use frames of 0.02 s, so that simulated
 * time and distance can be worked out by hand. Position ranges allow for the solver, while exact
 * comparisons mark cases where the body must not move at all.
 */
using System.Numerics;
using Threefold.Engine.Physics;
using Threefold.Tests.Support;

namespace Threefold.Tests.Engine.Physics;

public class PhysicsTests
{
    [Fact]
    public void A_body_falls_under_gravity_and_comes_to_rest_on_a_static_floor()
    {
        PhysicsBody? ball = null;
        var rig = EngineRig.WithScene(e =>
        {
            e.Floor();
            ball = e.Body("Ball", new Vector3(0, 2f, 0));
        }, frameSeconds: 0.02f);

        rig.Host.RunSeconds(0.3f);
        // Free fall: about 2 − ½·9.81·0.3² ≈ 1.56 m, a little lower with step-wise integration.
        Assert.InRange(ball!.Transform.Position.Y, 1.45f, 1.6f);
        // 9.81 · 0.3 gives about 2.94 m/s downwards, in the middle of the range.
        Assert.InRange(ball.Velocity.Y, -3.2f, -2.7f);

        rig.Host.RunSeconds(3f);
        // At rest on top of the floor: half its thickness plus the ball's radius.
        Assert.InRange(ball.Transform.Position.Y, 0.3f, 0.4f);
        Assert.True(ball.Velocity.Length() < 0.1f, $"still moving at {ball.Velocity}");
        Assert.InRange(ball.Transform.Position.X, -0.01f, 0.01f);
    }

    [Fact]
    public void Gravity_can_be_switched_off_per_body()
    {
        PhysicsBody? ball = null;
        var rig = EngineRig.WithScene(e =>
        {
            ball = e.Body("Ball", new Vector3(0, 2f, 0));
            ball.UseGravity = false;
        }, frameSeconds: 0.02f);
        rig.Host.RunSeconds(1f);
        // Under gravity one second would take the ball nearly 5 m down, so four equal decimals
        // leave no room for even a weak pull.
        Assert.Equal(2f, ball!.Transform.Position.Y, 4);
    }

    [Fact]
    public void A_kinematic_body_does_not_fall_and_follows_its_transform_until_switched_back()
    {
        PhysicsBody? body = null;
        var rig = EngineRig.WithScene(e =>
        {
            body = e.Body("K", new Vector3(0, 2f, 0));
            body.IsKinematic = true;
        }, frameSeconds: 0.02f);

        rig.Host.RunSeconds(1f);
        Assert.Equal(new Vector3(0, 2f, 0), body!.Transform.Position);

        // For a kinematic body the transform leads: one frame must carry the new place into the
        // physics body and leave the transform as it was set.
        body.Transform.Position = new Vector3(1f, 3f, -1f);
        rig.RunFrame();
        var p = body.Body!.Position;
        Assert.Equal(new Vector3(1f, 3f, -1f), new Vector3(p.X, p.Y, p.Z));
        Assert.Equal(new Vector3(1f, 3f, -1f), body.Transform.Position);

        body.IsKinematic = false;
        rig.Host.RunSeconds(0.3f);
        // Falling for 0.3 s from the new height of 3 ends near 2.56, so being under 2.8 shows that
        // gravity acts again.
        Assert.True(body.Transform.Position.Y < 2.8f, $"y = {body.Transform.Position.Y}");
    }

    [Fact]
    public void A_kinematic_body_pushes_dynamic_bodies_out_of_its_way()
    {
        PhysicsBody? pusher = null;
        PhysicsBody? ball = null;
        var rig = EngineRig.WithScene(e =>
        {
            pusher = e.Body("Pusher", new Vector3(-1f, 0, 0), new BoxCollider(new Vector3(0.5f, 0.5f, 0.5f)));
            pusher.IsKinematic = true;
            ball = e.Body("Ball", Vector3.Zero);
            // Without gravity the ball stays in the pusher's path and only contact can move it.
            ball.UseGravity = false;
        }, frameSeconds: 0.02f);

        // 50 steps of 0.04 carry the pusher 2 units, from x = -1 to x = 1, past the place where
        // the ball started.
        for (var i = 0; i < 50; i++)
        {
            pusher!.Transform.Position += new Vector3(0.04f, 0, 0);
            rig.RunFrame();
        }

        // Moved by its transform, the pusher has no velocity of its own: contacts only push the ball apart.
        Assert.True(ball!.Transform.Position.X > pusher!.Transform.Position.X,
            $"ball at {ball.Transform.Position.X}, pusher at {pusher.Transform.Position.X}");
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(0.25f)]
    public void An_impulse_changes_velocity_at_once_by_impulse_over_mass(float mass)
    {
        PhysicsBody? body = null;
        var rig = EngineRig.WithScene(e =>
        {
            body = e.Body("B", Vector3.Zero, new BoxCollider(new Vector3(0.3f, 0.2f, 0.5f)), mass: mass);
            body.UseGravity = false;
        });
        // The frame comes before the impulse and none follows it, so the velocity read below is
        // the impulse's own effect.
        rig.RunFrame();

        body!.AddImpulse(new Vector3(0, 1.5f, -3f));

        var v = body.Velocity;
        // For a mass of 0.25 the impulse (0, 1.5, -3) gives a velocity of (0, 6, -12).
        Assert.Equal(1.5f / mass, v.Y, 4);
        Assert.Equal(-3f / mass, v.Z, 4);
        Assert.Equal(0f, v.X, 4);
    }

    [Fact]
    public void Switching_a_static_body_to_kinematic_and_back_leaves_it_static()
    {
        PhysicsBody? wall = null;
        var rig = EngineRig.WithScene(e => wall = e.Body("Wall", Vector3.Zero, isStatic: true));
        wall!.IsKinematic = true;
        // Leaving kinematic mode must restore the static type the body was made with; as a dynamic
        // body it would start to fall during the ten frames.
        wall.IsKinematic = false;
        rig.RunFrames(10);
        Assert.Equal(Jitter2.Dynamics.MotionType.Static, wall.Body!.MotionType);
        Assert.Equal(Vector3.Zero, wall.Transform.Position);
    }

    [Fact]
    public void An_impulse_on_a_static_or_kinematic_body_does_nothing()
    {
        PhysicsBody? wall = null;
        PhysicsBody? kinematic = null;
        var rig = EngineRig.WithScene(e =>
        {
            wall = e.Body("Wall", Vector3.Zero, isStatic: true);
            kinematic = e.Body("K", Vector3.One);
            kinematic.IsKinematic = true;
        });
        // Neither kind may take up velocity, so both must stand exactly where they were made after
        // ten frames.
        wall!.AddImpulse(Vector3.UnitX);
        kinematic!.AddImpulse(Vector3.UnitX);
        rig.RunFrames(10);
        Assert.Equal(Vector3.Zero, wall.Transform.Position);
        Assert.Equal(Vector3.One, kinematic.Transform.Position);
        rig.AssertNoErrors();
    }

    [Theory]
    [InlineData("ball")]
    [InlineData("floor")]
    public void A_switched_off_collision_shape_is_not_collided_with(string which)
    {
        PhysicsBody? ball = null;
        PhysicsBody? floor = null;
        var rig = EngineRig.WithScene(e =>
        {
            floor = e.Floor();
            ball = e.Body("Ball", new Vector3(0, 1f, 0));
        }, frameSeconds: 0.02f);
        (which == "ball" ? ball! : floor!).ColliderEnabled = false;

        rig.Host.RunSeconds(1.5f);
        // Resting on the floor would leave the ball above zero; 1.5 s of free fall takes it about
        // 11 m down, well below -2.
        Assert.True(ball!.Transform.Position.Y < -2f, $"y = {ball.Transform.Position.Y}");
    }

    [Fact]
    public void A_shape_switched_back_on_collides_again()
    {
        PhysicsBody? ball = null;
        PhysicsBody? floor = null;
        var rig = EngineRig.WithScene(e =>
        {
            floor = e.Floor();
            ball = e.Body("Ball", new Vector3(0, 1f, 0));
        }, frameSeconds: 0.02f);
        floor!.ColliderEnabled = false;
        // Off and on again with no frame between, so the shape must be back before the ball
        // arrives.
        floor.ColliderEnabled = true;
        rig.Host.RunSeconds(2f);
        Assert.InRange(ball!.Transform.Position.Y, 0.3f, 0.4f);
    }

    [Fact]
    public void A_hidden_body_leaves_the_world_and_comes_back_where_its_object_is()
    {
        PhysicsBody? ball = null;
        var rig = EngineRig.WithScene(e =>
        {
            e.Floor();
            ball = e.Body("Ball", new Vector3(0, 0.35f, 0));
        }, frameSeconds: 0.02f);
        rig.Host.RunSeconds(0.5f);
        // Counted while the ball is in the world, to compare with the counts after hiding and
        // after showing it.
        var bodies = rig.Engine.Physics.Bodies.Count;

        ball!.GameObject.SetActive(false);
        // No frame has run since the object was hidden: the body has to leave the list at once.
        Assert.Equal(bodies - 1, rig.Engine.Physics.Bodies.Count);
        // Moved while out of the world. Landing at x = 2 shows that the body rejoins at its
        // object's present place and not where it was when hidden.
        ball.Transform.Position = new Vector3(2f, 3f, 0);
        ball.GameObject.SetActive(true);
        rig.Host.RunSeconds(2f);

        Assert.Equal(bodies, rig.Engine.Physics.Bodies.Count);
        Assert.InRange(ball.Transform.Position.X, 1.99f, 2.01f);
        Assert.InRange(ball.Transform.Position.Y, 0.3f, 0.4f);
    }

    [Fact]
    public void A_destroyed_body_leaves_the_world()
    {
        PhysicsBody? ball = null;
        var rig = EngineRig.WithScene(e => ball = e.Body("Ball", Vector3.Zero));
        // The world may hold bodies that the engine's own list does not, so this count is compared
        // by difference, while the list itself must end up empty.
        var inWorld = rig.Engine.Physics.World.RigidBodies.Count;
        rig.Engine.Destroy(ball!.GameObject);
        rig.RunFrame();
        Assert.Empty(rig.Engine.Physics.Bodies);
        Assert.Equal(inWorld - 1, rig.Engine.Physics.World.RigidBodies.Count);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_kinematic_body_that_stands_still_lets_the_pile_against_it_sleep_until_it_moves(bool colliderOn)
    {
        PhysicsBody? holder = null;
        var pile = new List<PhysicsBody>();
        var rig = EngineRig.WithScene(e =>
        {
            e.Floor();
            // The boxes are 0.4 high and 0.41 apart, with centres at 0.3, 0.71 and 1.12, so they
            // start with small gaps and settle.
            for (var i = 0; i < 3; i++)
                pile.Add(e.Body("Box" + i, new Vector3(0, 0.3f + 0.41f * i, 0), new BoxCollider(new Vector3(0.4f, 0.4f, 0.4f))));
            // Box edges at 0.2 and 0.25 leave a gap of 0.05 between the pile and the holder.
            holder = e.Body("Holder", new Vector3(0.45f, 0.3f, 0), new BoxCollider(new Vector3(0.4f, 0.4f, 0.4f)));
            holder.IsKinematic = true;
            holder.ColliderEnabled = colliderOn;
        }, frameSeconds: 0.02f);

        rig.Host.RunSeconds(4f);
        // Nothing moves any more, so the engine lets every body rest, the still kinematic one included.
        Assert.All(pile, b => Assert.False(b.Body!.IsActive, $"{b.GameObject.Name} still awake"));
        Assert.False(holder!.Body!.IsActive, "the kinematic body keeps waking");
        var rested = pile.Select(b => b.Transform.Position).ToList();
        rig.Host.RunSeconds(1f);
        // Sleeping bodies are not moved by the solver, so the positions must match exactly and not
        // just closely.
        Assert.Equal(rested, pile.Select(b => b.Transform.Position).ToList());

        // Moved by its transform, it wakes and pushes what it reaches.
        for (var i = 0; i < 10; i++)
        {
            // Ten steps of 0.03 bring the holder from x = 0.45 to 0.15. Its edge then stands at
            // -0.05, so the bottom box has to give way by about 0.25, unless the holder's shape is
            // switched off.
            holder.Transform.Position -= new Vector3(0.03f, 0, 0);
            rig.RunFrame();
        }
        Assert.True(holder.Body.IsActive);
        if (colliderOn) Assert.True(pile[0].Transform.Position.X < rested[0].X - 0.1f, $"bottom box at {pile[0].Transform.Position.X}");
        else Assert.Equal(rested[0].X, pile[0].Transform.Position.X, 3);
    }
}
