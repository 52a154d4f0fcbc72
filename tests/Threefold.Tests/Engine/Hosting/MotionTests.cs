/*
 * Checks how the engine reports whether anything in it still moves and, if not, how long it will
 * stay that way. Motion.Check gives a cause, a stillness flag and StillFor, the real seconds until
 * the next wait falls due: 0 while something moves, infinite when no wait will come due. The tests
 * start a source of motion or a timed wait, run frames, and read the report between them. They
 * also cover losing focus, the wake-up for work queued by another thread, and the report's
 * allocations.
 */
using System.Collections;
using System.Numerics;
using Threefold.Engine.Hosting;
using Threefold.Engine.Physics;
using Threefold.Engine.Rendering;
using Threefold.Engine.Scenes;
using Threefold.Engine.Timing;
using Threefold.Engine.Tweens;
using Threefold.Tests.Support;

namespace Threefold.Tests.Engine.Hosting;

public class MotionTests
{
    /// <summary>A component that animates in its own steps for a number of frames and says so.</summary>
    private sealed class Pulse : Component
    {
        /// <summary>
        /// Updates left that will animate; at 0 or below, Update returns early and reports nothing.
        /// </summary>
        public int Frames;

        protected internal override void Update()
        {
            if (Frames <= 0) return;
            Frames--;
            // Frames is already lowered here, so a start of 3 gives scales 1.02, 1.01 and 1.00,
            // and the last animated frame ends at normal size.
            Transform.LocalScale = new Vector3(1f + Frames * 0.01f);
            // Has to be called again in each frame that animates, as the report does not carry
            // over to the next one.
            Animating();
        }
    }

    private static IEnumerator EveryFrame(int frames)
    {
        for (var i = 0; i < frames; i++) yield return null;
    }

    /// <summary>
    /// A condition may turn true in any frame, so this wait counts as motion, unlike the timed
    /// waits started through Wait.
    /// </summary>
    private static IEnumerator Until(Func<bool> condition)
    {
        yield return new WaitUntil(condition);
    }

    private static IEnumerator Wait(object wait)
    {
        yield return wait;
    }

    private static FrameMotion After(EngineRig rig)
    {
        rig.RunFrame();
        return rig.Engine.Motion.Check();
    }

    public static TheoryData<string, MotionCause> Sources() => new()
    {
        { "tween", MotionCause.Tween },
        { "sequence", MotionCause.Sequence },
        { "condition", MotionCause.Sequence },
        { "particles", MotionCause.Particles },
        { "shake", MotionCause.Shake },
        { "body", MotionCause.Physics },
        { "component", MotionCause.Component },
        { "queue", MotionCause.Pending },
    };

    [Theory]
    [MemberData(nameof(Sources))]
    public void Each_source_of_motion_keeps_the_frames_coming_until_it_is_over(string source, MotionCause cause)
    {
        // Bodies take their shapes from a scene's build, where creation steps wait for the fields to be set.
        var rig = source == "body"
            ? EngineRig.WithScene(static e => { e.Floor(); e.Body("Crate", new Vector3(0f, 1f, 0f), new BoxCollider(new Vector3(0.3f))); })
            : EngineRig.Empty();
        var e = rig.Engine;
        // These sources start from an engine shown to be still, so the cause read later comes from
        // the source itself. The crate is in the scene from the load on, so the check is left out
        // for it.
        if (source != "body")
        {
            rig.RunFrames(2);
            Assert.True(e.Motion.Check().IsStill, e.Motion.Check().ToString());
        }

        var go = e.CreateObject("Thing");
        var done = false;
        switch (source)
        {
            case "tween": go.Transform.MoveTo(new Vector3(1f, 0f, 0f), 0.2f); break;
            case "sequence": go.AddComponent<Probe>().StartCoroutine(EveryFrame(10)); break;
            case "condition": go.AddComponent<Probe>().StartCoroutine(Until(() => done)); break;
            case "particles": go.AddComponent<ParticleEmitter>().Lifetime = 0.3f; break;
            case "shake": e.Shake.Kick(0.2f, 5f); break;
            case "component": go.AddComponent<Pulse>().Frames = 10; break;
            case "queue": e.MainThread.Enqueue(() => go.Transform.Position = Vector3.One); break;
        }
        // A frame would run the queued action and empty the queue, so that source is checked
        // before any frame. The others get one frame to take effect.
        if (source != "queue") rig.RunFrame();

        var motion = e.Motion.Check();
        Assert.Equal(cause, motion.Cause);
        Assert.Equal(0, motion.StillFor);

        // Matters to the "condition" case: it releases the WaitUntil, which would otherwise keep
        // the engine moving through all 600 frames allowed below.
        done = true;
        // Every source ends by itself (the crate falls asleep on the floor within a few seconds).
        Assert.True(rig.Host.RunUntil(() => e.Motion.Check().IsStill, 60 * 10), e.Motion.Check().ToString());
        Assert.True(double.IsPositiveInfinity(e.Motion.Check().StillFor));
    }

    [Fact]
    public void A_component_that_stops_saying_it_animates_is_still_in_the_frame_after()
    {
        var rig = EngineRig.Empty();
        var pulse = rig.Engine.CreateObject("Badge").AddComponent<Pulse>();
        pulse.Frames = 3;
        var causes = new List<MotionCause>();
        for (var i = 0; i < 6; i++) causes.Add(After(rig).Cause);
        // Three frames of Update that animate, then none.
        Assert.Equal([MotionCause.Component, MotionCause.Component, MotionCause.Component, MotionCause.None, MotionCause.None, MotionCause.None], causes);
    }

    /// <summary>
    /// Waits in game time are divided by the time scale: 2 s at scale 0.5 fall due in 2 / 0.5 = 4
    /// real seconds, and at scale 0 never. Realtime waits ignore the scale. Of two waits the sooner
    /// one counts, hence 0.5 in the last row.
    /// </summary>
    public static TheoryData<string, float, double> DueCases() => new()
    {
        // What waits, at what time scale, and in how many real seconds the engine says it falls due.
        { "seconds 2", 1f, 2.0 },
        { "seconds 2", 0.5f, 4.0 },
        { "seconds 2", 0f, double.PositiveInfinity },
        { "realtime 1", 0f, 1.0 },
        { "invoke 3", 1f, 3.0 },
        { "invoke 3", 0f, double.PositiveInfinity },
        { "delayed tween 1.5", 1f, 1.5 },
        { "realtime 1 and invoke 0.5", 1f, 0.5 },
    };

    [Theory]
    [MemberData(nameof(DueCases))]
    public void A_still_engine_says_how_long_until_its_next_wait_falls_due(string what, float scale, double dueIn)
    {
        var rig = EngineRig.Empty();
        var e = rig.Engine;
        var probe = rig.Probe("Waiting");
        rig.RunFrame();
        e.Time.TimeScale = scale;
        switch (what)
        {
            case "seconds 2": probe.StartCoroutine(Wait(new WaitForSeconds(2f))); break;
            case "realtime 1": probe.StartCoroutine(Wait(new WaitForSecondsRealtime(1f))); break;
            case "invoke 3": probe.Invoke("Later", static () => { }, 3f); break;
            case "delayed tween 1.5": probe.Transform.MoveTo(Vector3.One, 0.5f).SetDelay(1.5f); break;
            case "realtime 1 and invoke 0.5":
                probe.StartCoroutine(Wait(new WaitForSecondsRealtime(1f)));
                probe.Invoke("Sooner", static () => { }, 0.5f);
                break;
        }
        // No frame has run since the wait began, so its whole length is still left and can be
        // compared to three decimals.
        var motion = e.Motion.Check();
        Assert.True(motion.IsStill, motion.ToString());
        Assert.Equal(dueIn, motion.StillFor, 3);

        if (double.IsPositiveInfinity(dueIn)) return;
        // Half way there, half the wait is left.
        rig.Host.RunSeconds((float)(dueIn / 2));
        // Time passes in whole frames, so one decimal is compared here. At scale 0.5 the 2 real
        // seconds use up 1 game second, and the one left takes 1 / 0.5 = 2 more.
        Assert.Equal(dueIn / 2, e.Motion.Check().StillFor, 1);
    }

    [Fact]
    public void An_unfocused_engine_is_still_whatever_runs_in_it()
    {
        var rig = EngineRig.Empty();
        var go = rig.Engine.CreateObject("Mover");
        go.Transform.MoveTo(Vector3.One, 5f);
        rig.RunFrames(2);
        Assert.Equal(MotionCause.Tween, rig.Engine.Motion.Check().Cause);

        // Focus changes the report at once, without a frame, while the tween stays alive: giving
        // focus back names it as the cause again.
        rig.Engine.SetFocused(false);
        Assert.True(rig.Engine.Motion.Check().IsStill);
        Assert.True(double.IsPositiveInfinity(rig.Engine.Motion.Check().StillFor));
        rig.Engine.SetFocused(true);
        Assert.Equal(MotionCause.Tween, rig.Engine.Motion.Check().Cause);
    }

    [Fact]
    public async Task Work_queued_from_another_thread_wakes_the_waiting_host_and_keeps_the_next_frame()
    {
        var rig = EngineRig.Empty();
        IGameRuntime runtime = rig.Engine;
        var woken = 0;
        // The callback may run on the thread that queues the work, hence the interlocked count.
        runtime.Wake = () => Interlocked.Increment(ref woken);
        await Task.Run(() => rig.Engine.MainThread.Enqueue(static () => { }));

        Assert.Equal(1, woken);
        Assert.Equal(MotionCause.Pending, runtime.Motion.Cause);
        // The await may have resumed on a different thread, so the engine is made current here
        // before it runs a frame. That frame empties the queue, which ends the motion.
        rig.Engine.MakeCurrent();
        rig.RunFrame();
        Assert.True(runtime.Motion.IsStill);
    }

    [Fact]
    public void Asking_whether_anything_moves_allocates_nothing()
    {
        var rig = EngineRig.WithScene(static e => { e.Floor(); e.Body("Crate", new Vector3(0f, 1f, 0f), new BoxCollider(new Vector3(0.3f))); });
        var probe = rig.Probe("Waiting");
        probe.Invoke("Later", static () => { }, 30f);
        rig.RunFrames(3);
        // One call ahead of the measurement keeps first-call costs out of the 100 counted ones.
        // The counter is per thread, so work on other threads does not disturb it.
        rig.Engine.Motion.Check();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) rig.Engine.Motion.Check();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
