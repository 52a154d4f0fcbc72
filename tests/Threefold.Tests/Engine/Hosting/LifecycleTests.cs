/*
 * Pins down when the engine calls Awake, OnEnable, Start, Update, LateUpdate, OnDisable and
 * OnDestroy as objects are created, shown, hidden, moved, copied and destroyed. Each test builds a
 * rig, usually through a scene callback, and the probes in it write their calls to the rig's log
 * as "Name.Step" entries. The test then runs frames and compares the entries, by frame or in
 * total. Loading counts as frame 0 and the first RunFrame as frame 1, so the frame numbers in the
 * assertions depend on how many frames ran before.
 */
using System.Numerics;
using Threefold.Engine.Scenes;
using Threefold.Tests.Support;

namespace Threefold.Tests.Engine.Hosting;

public class LifecycleTests
{
    [Fact]
    public void Loading_a_scene_wakes_every_object_in_creation_order_before_any_Start()
    {
        var rig = EngineRig.WithScene(static e =>
        {
            var a = e.Probe("A");
            e.Probe("B");
            e.Probe("C", a.Transform);
        });

        // Awake and OnEnable come as a pair per object, not as two passes. C follows B although it
        // is A's child: creation order decides, not the hierarchy.
        Assert.Equal(["A.Awake", "A.OnEnable", "B.Awake", "B.OnEnable", "C.Awake", "C.OnEnable"], rig.Calls.Steps(frame: 0));

        rig.RunFrames(2);
        // Start is a full pass ahead of the first Update, and Update a full pass ahead of
        // LateUpdate. Frame 2 has no Start because each probe gets it once.
        Assert.Equal(["A.Start", "B.Start", "C.Start", "A.Update", "B.Update", "C.Update", "A.LateUpdate", "B.LateUpdate", "C.LateUpdate"],
            rig.Calls.Steps(frame: 1));
        Assert.Equal(["A.Update", "B.Update", "C.Update", "A.LateUpdate", "B.LateUpdate", "C.LateUpdate"], rig.Calls.Steps(frame: 2));
        rig.AssertNoErrors();
    }

    [Fact]
    public void An_object_made_during_a_frame_wakes_at_once_and_starts_in_the_next_frame_before_its_Updates()
    {
        Probe? made = null;
        var rig = EngineRig.WithScene(e => e.Probe("Maker").On("Update", p =>
        {
            // This runs inside frame 2's Update, so the new object's Awake and OnEnable land
            // between Maker's Update and LateUpdate. Its Start waits for frame 3, where it comes
            // before even Maker.Update.
            if (p.Host.Time.FrameCount == 2) made = p.Host.CreateObject("New").AddComponent<Probe>();
        }));

        rig.RunFrames(3);

        Assert.NotNull(made);
        Assert.Equal(["Maker.Update", "New.Awake", "New.OnEnable", "Maker.LateUpdate"], rig.Calls.Steps(frame: 2));
        Assert.Equal(["New.Start", "Maker.Update", "New.Update", "Maker.LateUpdate", "New.LateUpdate"], rig.Calls.Steps(frame: 3));
        Assert.Equal(1, rig.Calls.Count("New", "Start"));
    }

    [Fact]
    public void A_copy_made_in_an_Awake_is_awake_when_Instantiate_returns_and_later_objects_keep_their_turn()
    {
        var seenAwake = false;
        var rig = EngineRig.WithScene(e =>
        {
            var template = e.CreateTemplate("Copy");
            template.AddComponent<Probe>();
            e.Probe("A").On("Awake", p =>
            {
                p.Host.Instantiate(template);
                // The count has to be read here, inside A's Awake: after the load it would be 1
                // even if the copy had woken late.
                seenAwake = p.Host.Services.Get<CallLog>().Count("Copy", "Awake") == 1;
            });
            e.Probe("B");
        });

        Assert.True(seenAwake, "the copy was not awake when Instantiate returned");
        // The copy's waking nests inside A's: A.OnEnable follows once the copy is done, and B
        // still comes after both.
        Assert.Equal(["A.Awake", "Copy.Awake", "Copy.OnEnable", "A.OnEnable", "B.Awake", "B.OnEnable"], rig.Calls.Steps(frame: 0));
    }

    [Fact]
    public void Showing_an_object_while_the_scene_is_built_keeps_the_creation_order()
    {
        var rig = EngineRig.WithScene(static e =>
        {
            e.Probe("A");
            var late = e.CreateObject("Shown");
            // Hidden before the probe is added and shown again after B exists. Waking waits until
            // the scene is built, so Shown keeps its place between A and B.
            late.SetActive(false);
            late.AddComponent<Probe>();
            e.Probe("B");
            late.SetActive(true);
        });

        Assert.Equal(["A.Awake", "Shown.Awake", "B.Awake"], rig.Calls.Only("Awake"));
    }

    [Fact]
    public void A_hidden_object_runs_no_steps_until_shown_and_then_starts_in_the_next_frame()
    {
        GameObject? hidden = null;
        var rig = EngineRig.WithScene(e =>
        {
            e.Probe("Seen");
            hidden = e.CreateObject("Hidden");
            hidden.SetActive(false);
            hidden.AddComponent<Probe>();
            e.Probe("Child", hidden.Transform);
        });

        rig.RunFrames(3);
        Assert.Empty(rig.Calls.FramesOf("Hidden", "Awake"));
        // Child is not hidden itself, but its hidden parent keeps it from waking too.
        Assert.DoesNotContain(rig.Calls.All, c => c.Who is "Hidden" or "Child");

        rig.Calls.Clear();
        hidden!.SetActive(true);
        // SetActive(true) wakes the parent and then the child within the call; no frame has run in
        // between.
        Assert.Equal(["Hidden.Awake", "Hidden.OnEnable", "Child.Awake", "Child.OnEnable"], rig.Calls.Steps());

        rig.Calls.Clear();
        rig.RunFrame();
        Assert.Equal(["Hidden.Start", "Child.Start", "Seen.Update", "Hidden.Update", "Child.Update"], rig.Calls.Only("Start", "Update"));
        rig.AssertNoErrors();
    }

    [Fact]
    public void A_component_hidden_after_waking_waits_with_its_Start_until_shown_again()
    {
        GameObject? go = null;
        var rig = EngineRig.WithScene(e => go = e.Probe("P").GameObject);
        // Awake and OnEnable ran during the load, but no frame has run yet, so Start is still
        // owed. Frames 1 to 3 pass without it, and it runs in frame 4 together with the first
        // Update.
        go!.SetActive(false);

        rig.RunFrames(3);
        Assert.Empty(rig.Calls.FramesOf("P", "Start"));
        Assert.Equal(["P.Awake", "P.OnEnable", "P.OnDisable"], rig.Calls.Steps());

        go.SetActive(true);
        rig.RunFrame();
        Assert.Equal([4L], rig.Calls.FramesOf("P", "Start"));
        Assert.Equal([4L], rig.Calls.FramesOf("P", "Update"));
    }

    [Fact]
    public void Destroy_during_a_frame_takes_effect_at_its_end_with_OnDisable_then_OnDestroy()
    {
        GameObject? victim = null;
        var rig = EngineRig.WithScene(e =>
        {
            e.Probe("Killer").On("Update", p =>
            {
                // Killer updates before Victim, so removing the victim on the spot would lose
                // Victim.Update and Child.Update from this same frame.
                if (p.Host.Time.FrameCount == 2) p.Host.Destroy(victim!);
            });
            victim = e.Probe("Victim").GameObject;
            e.Probe("Child", victim.Transform);
        });

        rig.RunFrames(3);

        var frame2 = rig.Calls.Steps(frame: 2);
        // The victim still finishes the frame; removal comes after every LateUpdate.
        Assert.Equal(["Killer.Update", "Victim.Update", "Child.Update", "Killer.LateUpdate", "Victim.LateUpdate", "Child.LateUpdate"], frame2.GetRange(0, 6));
        // After the six frame steps (3 probes with Update and LateUpdate) comes the removal:
        // OnDisable and OnDestroy for two objects, 4 entries. The order between Victim and Child
        // is left open; what counts is OnDisable before OnDestroy for each.
        var removal = frame2.GetRange(6, frame2.Count - 6);
        Assert.Equal(4, removal.Count);
        foreach (var who in new[] { "Victim", "Child" })
            Assert.True(removal.IndexOf($"{who}.OnDisable") < removal.IndexOf($"{who}.OnDestroy"), string.Join(", ", removal));
        Assert.Equal(["Killer.Update", "Killer.LateUpdate"], rig.Calls.Steps(frame: 3));
        Assert.True(victim!.IsDestroyed);
        Assert.DoesNotContain(victim, rig.Engine.Objects);
    }

    [Fact]
    public void Destroying_a_hidden_object_calls_OnDestroy_but_not_OnDisable_again()
    {
        GameObject? go = null;
        var rig = EngineRig.WithScene(e => go = e.Probe("P").GameObject);
        rig.RunFrame();
        go!.SetActive(false);
        // Clearing drops the OnDisable logged by hiding, so a second one caused by the destroy
        // would show up in the list below.
        rig.Calls.Clear();

        rig.Engine.Destroy(go);
        rig.RunFrame();

        Assert.Equal(["P.OnDestroy"], rig.Calls.Steps());
    }

    [Fact]
    public void A_copy_of_a_template_gets_its_own_state_and_the_template_never_wakes()
    {
        var rig = EngineRig.Empty();
        var template = rig.Engine.CreateTemplate("T");
        // The copy's entries read "T" as well, so a template that woke would show as a second
        // T.Awake in the list below.
        template.AddComponent<Probe>().Label = "T";
        rig.Engine.CreateTemplate("Unused");

        var copy = rig.Engine.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Identity);
        rig.RunFrames(2);

        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
        Assert.Equal(["T.Awake", "T.OnEnable", "T.Start", "T.Update", "T.LateUpdate", "T.Update", "T.LateUpdate"], rig.Calls.Steps());
        Assert.NotSame(template.GetComponent<Probe>(), copy.GetComponent<Probe>());
        Assert.DoesNotContain(template, rig.Engine.Objects);
    }

    [Fact]
    public void Disabling_a_component_calls_OnDisable_and_stops_its_frame_steps_until_enabled_again()
    {
        Probe? p = null;
        var rig = EngineRig.WithScene(e => p = e.Probe("P"));
        rig.RunFrame();
        rig.Calls.Clear();

        p!.Enabled = false;
        rig.RunFrames(2);
        p.Enabled = true;
        rig.RunFrame();

        // Start ran in the frame before the clear and is not repeated. The 2 frames spent disabled
        // leave no entry.
        Assert.Equal(["P.OnDisable", "P.OnEnable", "P.Update", "P.LateUpdate"], rig.Calls.Steps());
    }

    [Fact]
    public void A_component_disabled_before_its_first_frame_wakes_but_starts_only_once_enabled()
    {
        // Disabled while the scene is still being built, before anything wakes. Awake needs the
        // object to be active, but OnEnable and Start also need the component to be enabled, so
        // Awake is all that is logged.
        var rig = EngineRig.WithScene(static e => e.Probe("P").Enabled = false);
        rig.RunFrames(2);
        Assert.Equal(["P.Awake"], rig.Calls.Steps());

        rig.Engine.Objects[0].GetComponent<Probe>()!.Enabled = true;
        rig.RunFrame();
        Assert.Equal(["P.Awake", "P.OnEnable", "P.Start", "P.Update", "P.LateUpdate"], rig.Calls.Steps());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Moving_an_object_under_a_hidden_parent_hides_it_and_moving_it_out_shows_it(bool worldPositionStays)
    {
        Probe? mover = null;
        GameObject? hiddenParent = null;
        var rig = EngineRig.WithScene(e =>
        {
            mover = e.Probe("Mover");
            hiddenParent = e.CreateObject("HiddenParent");
            hiddenParent.SetActive(false);
        });
        rig.RunFrame();
        rig.Calls.Clear();

        // Nothing sets the mover's own active state; it becomes inactive through its parent. The
        // log must come out the same whichever way the move treats the world position.
        mover!.Transform.SetParent(hiddenParent!.Transform, worldPositionStays);
        Assert.False(mover.GameObject.ActiveInHierarchy);
        rig.RunFrames(2);
        mover.Transform.SetParent(null, worldPositionStays);
        rig.RunFrame();

        Assert.Equal(["Mover.OnDisable", "Mover.OnEnable", "Mover.Update", "Mover.LateUpdate"], rig.Calls.Steps());
    }

    [Fact]
    public void A_never_shown_object_moved_under_a_shown_parent_wakes_then()
    {
        GameObject? hiddenParent = null;
        Probe? child = null;
        var rig = EngineRig.WithScene(e =>
        {
            hiddenParent = e.CreateObject("HiddenParent");
            hiddenParent.SetActive(false);
            child = e.Probe("Child", hiddenParent.Transform);
        });
        rig.RunFrame();
        Assert.Empty(rig.Calls.Steps());

        // A null parent puts the child at the root, where nothing hides it, so it wakes for the
        // first time inside SetParent. Its Start then waits for the next frame.
        child!.Transform.SetParent(null);
        Assert.Equal(["Child.Awake", "Child.OnEnable"], rig.Calls.Steps());
        rig.RunFrame();
        Assert.Equal(["Child.Awake", "Child.OnEnable", "Child.Start", "Child.Update", "Child.LateUpdate"], rig.Calls.Steps());
    }

    [Fact]
    public void The_phases_of_a_frame_run_in_order_sequences_delayed_calls_tweens_then_LateUpdate()
    {
        var rig = EngineRig.WithScene(static e => e.Probe("P").On("Update", static p =>
        {
            // Without this return, frame 2 would schedule everything again. The sequence yields
            // once, the call is due one frame of 1/60 s later, and the zero-length tween completes
            // in the next frame, so all three marks land in frame 2 and show the order of the
            // phases.
            if (p.Host.Time.FrameCount != 1) return;
            p.StartCoroutine(ResumeNextFrame(p));
            p.Invoke("Call", () => p.Mark("call"), 1f / 60f);
            Threefold.Engine.Tweens.TweenExtensions.MoveXTo(p.Transform, 1f, 0f).OnComplete(() => p.Mark("tween"));
        }));

        rig.RunFrames(2);

        Assert.Equal(["P.Update", "P.sequence", "P.call", "P.tween", "P.LateUpdate"], rig.Calls.Steps(frame: 2));

        static System.Collections.IEnumerator ResumeNextFrame(Probe p)
        {
            yield return null;
            p.Mark("sequence");
        }
    }
}
