/*
 * Checks which object a screen point picks and which one receives pointer events. Scenes place
 * crates in front of a camera, ScreenPointOf turns a world position into a screen point, and the
 * test either asks PickObject directly or sends pointer events and reads the probes' log. Queued
 * events are handled by the next frame, while Click queues and runs in one call. A press binds the
 * pointer to the object hit, and the release goes to that object wherever it happens.
 */
using System.Numerics;
using Threefold.Engine.Hosting;
using Threefold.Engine.Physics;
using Threefold.Engine.UI;
using Threefold.Tests.Support;

namespace Threefold.Tests.Engine.Hosting;

public class PickingTests
{
    /// <summary>
    /// One shape for all bodies, so what gets hit depends on their position and state, not on size.
    /// </summary>
    private static readonly BoxCollider Crate = new(new Vector3(0.6f, 0.6f, 0.6f));

    /// <summary>
    /// Camera position, and whether the near crate is created before the far one. Both creation
    /// orders occur, so a pick that went by order instead of distance would fail some row.
    /// </summary>
    public static TheoryData<Vector3, bool> Views() => new()
    {
        { new Vector3(0, 10f, 0), false },
        { new Vector3(0, 10f, 0), true },
        { new Vector3(0, 8f, -6f), false },
        { new Vector3(0, 8f, -6f), true },
        { new Vector3(7f, 3f, 0.5f), true },
    };

    /// <summary>Two crates one behind the other along the camera's line of sight.</summary>
    private static (EngineRig rig, PhysicsBody near, PhysicsBody far) Stacked(Vector3 camera, bool nearFirst)
    {
        PhysicsBody? near = null, far = null;
        var rig = EngineRig.WithScene(e =>
        {
            // The near crate sits 1.5 units from the origin towards the camera. For camera (0, 8,
            // -6), of length 10, the direction is (0, 0.8, -0.6) and the crate stands at (0, 1.2,
            // -0.9). The line from the camera to the far crate's centre therefore passes through
            // it.
            var towards = Vector3.Normalize(camera);
            e.Camera(camera);
            if (nearFirst) near = e.Body("Near", towards * 1.5f, Crate, isStatic: true);
            far = e.Body("Far", Vector3.Zero, Crate, isStatic: true);
            if (!nearFirst) near = e.Body("Near", towards * 1.5f, Crate, isStatic: true);
        });
        return (rig, near!, far!);
    }

    [Theory]
    [MemberData(nameof(Views))]
    public void A_ray_through_an_objects_screen_point_picks_the_nearest_body(Vector3 camera, bool nearFirst)
    {
        var (rig, near, far) = Stacked(camera, nearFirst);

        // The far crate's own screen point is covered by the near one: the camera sees the near one there.
        Assert.Same(near.GameObject, rig.Engine.PickObject(rig.Host.ScreenPointOf(far.Transform.Position)));
        Assert.Same(near.GameObject, rig.Engine.PickObject(rig.Host.ScreenPointOf(near.Transform.Position)));
    }

    [Theory]
    [MemberData(nameof(Views))]
    public void A_press_goes_to_the_body_the_camera_sees_and_never_to_the_one_behind(Vector3 camera, bool nearFirst)
    {
        var (rig, _, far) = Stacked(camera, nearFirst);

        rig.Host.Click(far.GameObject);

        // The click aimed at the far crate's screen point, yet Near logs both events and Far logs
        // neither.
        Assert.Equal(["Near.OnPointerDown", "Near.OnPointerUp"], rig.Calls.Only("OnPointerDown", "OnPointerUp"));
    }

    [Theory]
    [InlineData("collider off", "Far")]
    [InlineData("not pickable", "Far")]
    [InlineData("hidden", "Far")]
    [InlineData("component off", "Far")]
    [InlineData("as is", "Near")]
    public void A_body_that_cannot_be_picked_lets_the_ray_through_to_the_next(string how, string expected)
    {
        var (rig, near, far) = Stacked(new Vector3(0, 10f, 0), nearFirst: true);
        // "as is" matches no case and leaves the near crate alone. It shows that the ray stops
        // there by default, so "Far" in the other rows is due to the change made here.
        switch (how)
        {
            case "collider off": near.ColliderEnabled = false; break;
            case "not pickable": near.Pickable = false; break;
            case "hidden": near.GameObject.SetActive(false); break;
            case "component off": near.Enabled = false; break;
        }
        rig.RunFrame();

        Assert.Equal(expected, rig.Engine.PickObject(rig.Host.ScreenPointOf(far.Transform.Position))?.Name);
    }

    [Fact]
    public void A_pick_in_the_first_frame_finds_bodies_placed_by_the_scene_and_moved_since()
    {
        PhysicsBody? body = null;
        var rig = EngineRig.WithScene(e =>
        {
            e.Camera(new Vector3(0, 10f, 0));
            body = e.Body("Crate", new Vector3(1f, 0, 1f), Crate);
            body.IsKinematic = true;
        });
        // No frame has run since the load, so picking has to know the body from the scene's build
        // alone.
        Assert.Same(body!.GameObject, rig.Engine.PickObject(rig.Host.ScreenPointOf(new Vector3(1f, 0, 1f))));

        body.Transform.Position = new Vector3(-1f, 0, -1f);
        // The kinematic body is moved through its transform. After these frames it must be found
        // at the new place and no longer at the old one.
        rig.RunFrames(3);
        Assert.Same(body.GameObject, rig.Engine.PickObject(rig.Host.ScreenPointOf(new Vector3(-1f, 0, -1f))));
        Assert.Null(rig.Engine.PickObject(rig.Host.ScreenPointOf(new Vector3(1f, 0, 1f))));
    }

    [Fact]
    public void Press_and_release_go_to_the_pressed_object_even_when_the_release_is_elsewhere()
    {
        PhysicsBody? a = null, b = null;
        var rig = EngineRig.WithScene(e =>
        {
            e.Camera(new Vector3(0, 10f, 0));
            a = e.Body("A", new Vector3(-1.5f, 0, 0), Crate, isStatic: true);
            b = e.Body("B", new Vector3(1.5f, 0, 0), Crate, isStatic: true);
        });
        rig.RunFrame();

        // Each event is handled by the frame after it is queued: the press in frame 2, the release
        // over B in frame 3, a second release in frame 4. By then nothing is pressed, so the last
        // one reaches neither A nor B.
        rig.Engine.QueuePointer(new PointerEvent(PointerAction.Press, rig.Host.ScreenPointOf(a!.Transform.Position)));
        rig.RunFrame();
        rig.Engine.QueuePointer(new PointerEvent(PointerAction.Release, rig.Host.ScreenPointOf(b!.Transform.Position)));
        rig.RunFrame();
        rig.Engine.QueuePointer(new PointerEvent(PointerAction.Release, rig.Host.ScreenPointOf(b.Transform.Position)));
        rig.RunFrame();

        Assert.Equal(["A.OnPointerDown", "A.OnPointerUp"], rig.Calls.Only("OnPointerDown", "OnPointerUp"));
        Assert.Equal([2L], rig.Calls.FramesOf("A", "OnPointerDown"));
        Assert.Equal([3L], rig.Calls.FramesOf("A", "OnPointerUp"));
    }

    [Fact]
    public void Pointer_events_run_after_the_physics_steps_and_before_Update()
    {
        PhysicsBody? a = null;
        var rig = EngineRig.WithScene(e =>
        {
            e.Camera(new Vector3(0, 10f, 0));
            a = e.Body("A", Vector3.Zero, Crate, isStatic: true);
        }, frameSeconds: 0.02f);
        // Has to be switched on for FixedUpdate to appear in the log. The frame run before the
        // clear keeps Start out of the list compared below.
        rig.Calls.NoteFixedUpdates = true;
        rig.RunFrame();
        rig.Calls.Clear();

        rig.Host.Click(a!.GameObject);

        // Press and release are both handled in one frame, which here holds a single physics step;
        // they fall between that step and Update.
        Assert.Equal(["A.FixedUpdate", "A.OnPointerDown", "A.OnPointerUp", "A.Update", "A.LateUpdate"], rig.Calls.Steps());
    }

    [Fact]
    public void A_pressed_object_destroyed_before_the_release_gets_nothing_more()
    {
        PhysicsBody? a = null;
        var rig = EngineRig.WithScene(e =>
        {
            e.Camera(new Vector3(0, 10f, 0));
            a = e.Body("A", Vector3.Zero, Crate, isStatic: true);
        });
        rig.Engine.QueuePointer(new PointerEvent(PointerAction.Press, rig.Host.ScreenPointOf(Vector3.Zero)));
        rig.RunFrame();
        rig.Engine.Destroy(a!.GameObject);
        // The destroy is carried out in this frame, so the release queued next belongs to a press
        // whose object is gone.
        rig.RunFrame();
        rig.Engine.QueuePointer(new PointerEvent(PointerAction.Release, rig.Host.ScreenPointOf(Vector3.Zero)));
        rig.RunFrame();

        Assert.Equal(["A.OnPointerDown"], rig.Calls.Only("OnPointerDown", "OnPointerUp"));
        rig.AssertNoErrors();
    }

    [Theory]
    [InlineData(true, "")]
    [InlineData(false, "A.OnPointerDown,A.OnPointerUp")]
    public void An_interface_element_over_an_object_takes_the_press(bool raycastTarget, string expected)
    {
        PhysicsBody? a = null;
        UiImage? cover = null;
        var rig = EngineRig.WithScene(e =>
        {
            e.Camera(new Vector3(0, 10f, 0));
            a = e.Body("A", Vector3.Zero, Crate, isStatic: true);
            // The image is stretched over the canvas, so a click on A's screen point falls on it
            // too. RaycastTarget decides whether it takes the press or lets it through to A.
            cover = e.Canvas().Add<UiImage>("Cover").Stretch() as UiImage;
            cover!.RaycastTarget = raycastTarget;
        });

        rig.Host.Click(a!.GameObject);

        Assert.Equal(expected, string.Join(",", rig.Calls.Only("OnPointerDown", "OnPointerUp")));
    }
}
