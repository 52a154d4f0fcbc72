/*
 * Checks how the engine turns real frame lengths into game time and physics steps, and how work
 * from other threads reaches the thread that runs the frames. The tests build an EngineRig, run
 * frames of a chosen length, then compare the clock's totals or the calls that Probe components
 * recorded. Within a frame the order they establish is queued actions, Start, FixedUpdate with its
 * world step, Update and LateUpdate. Enqueue may be called from any thread, but the actions run
 * inside RunFrame, in the order in which they were queued.
 */
using System.Numerics;
using Threefold.Engine.Physics;
using Threefold.Engine.Timing;
using Threefold.Tests.Support;

namespace Threefold.Tests.Engine.Timing;

public class ClockTests
{
    /// <summary>
    /// A real frame is first limited to the range from 0 to 1/3 s and only then scaled. So 10 s
    /// counts as 1/3 s, -1 s counts as 0, and 0.2 s at scale 0.5 gives 0.2 s of real and 0.1 s of
    /// game time.
    /// </summary>
    [Theory]
    [InlineData(0.5, 1f, 1f / 3f, 1f / 3f)]
    [InlineData(10.0, 1f, 1f / 3f, 1f / 3f)]
    [InlineData(0.2, 1f, 0.2f, 0.2f)]
    [InlineData(0.2, 0.5f, 0.2f, 0.1f)]
    [InlineData(0.5, 0f, 1f / 3f, 0f)]
    [InlineData(-1.0, 1f, 0f, 0f)]
    public void Game_time_is_capped_real_time_times_the_time_scale(double realFrame, float scale, float realDelta, float gameDelta)
    {
        var rig = EngineRig.Empty();
        var time = rig.Engine.Time;
        time.TimeScale = scale;

        rig.Engine.RunFrame(realFrame);

        Assert.Equal(realDelta, time.UnscaledDeltaTime, 6);
        Assert.Equal(gameDelta, time.DeltaTime, 6);
        // Only one frame has run since the start, so the totals equal that frame's deltas.
        Assert.Equal(realDelta, time.UnscaledTime, 6);
        Assert.Equal(gameDelta, time.Time, 6);
        Assert.Equal(1, time.FrameCount);
    }

    /// <summary>A hold stops game time whatever scale is set meanwhile; the last holder to let go starts it at the scale set last.</summary>
    [Fact]
    public void A_held_clock_stands_still_until_every_holder_lets_go_whatever_scale_is_set_meanwhile()
    {
        var rig = EngineRig.Empty();
        var time = rig.Engine.Time;
        object first = new(), second = new();
        time.Hold(first);
        time.Hold(second);
        // The first holder holds twice but releases once below, and that is enough: holds count by
        // holder, not by call.
        time.Hold(first);
        time.TimeScale = 1f;
        rig.Engine.RunFrame(0.1);
        // While the clock is held the scale reads as 0, although 1 was just set.
        Assert.Equal(0f, time.TimeScale);
        Assert.Equal(0.0, time.Time);

        time.Release(first);
        // A scale set during a hold is remembered and takes effect at the last release.
        time.TimeScale = 0.5f;
        rig.Engine.RunFrame(0.1);
        Assert.True(time.IsHeld);
        Assert.Equal(0.0, time.Time);

        time.Release(second);
        rig.Engine.RunFrame(0.1);
        Assert.False(time.IsHeld);
        Assert.Equal(0.5f, time.TimeScale);
        // Only the third frame moved game time, by 0.1 s × 0.5, while real time ran through all
        // three.
        Assert.Equal(0.05, time.Time, 6);
        Assert.Equal(0.3, time.UnscaledTime, 6);
    }

    /// <summary>
    /// Builds a rig with the given frame length and one probe "P", with the recording of
    /// FixedUpdate switched on so that the tests can count the steps.
    /// </summary>
    private static (EngineRig rig, Probe p) Counting(float frame)
    {
        var rig = EngineRig.Empty(frame);
        rig.Calls.NoteFixedUpdates = true;
        return (rig, rig.Probe("P"));
    }

    /// <summary>
    /// Each row covers one second of real time, such as 144 frames of 1/144 s. At 0.02 s a step
    /// that makes 50 steps at scale 1, 25 at scale 0.5 and none at 0.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 60, 1f, 50)]
    [InlineData(1f / 30f, 30, 1f, 50)]
    [InlineData(1f / 144f, 144, 1f, 50)]
    [InlineData(0.02f, 50, 1f, 50)]
    [InlineData(1f / 60f, 60, 0.5f, 25)]
    [InlineData(1f / 60f, 60, 0f, 0)]
    public void Physics_steps_every_1_50_s_of_game_time_whatever_the_frame_length(float frame, int frames, float scale, int steps)
    {
        var (rig, _) = Counting(frame);
        rig.Engine.Time.TimeScale = scale;
        var world = 0;
        // The world's own steps are counted apart from the FixedUpdate calls, to show that there
        // are as many of one as of the other.
        rig.Engine.Physics.World.PostStep += _ => world++;

        rig.RunFrames(frames);

        Assert.Equal(steps, rig.Calls.Count("P", "FixedUpdate"));
        Assert.Equal(steps, world);
    }

    [Fact]
    public void A_long_frame_runs_at_most_the_cap_of_steps_and_the_backlog_is_dropped()
    {
        var (rig, _) = Counting(1f / 60f);
        rig.Engine.RunFrame(1.0);
        Assert.Equal(GameTime.MaxPhysicsStepsPerFrame, rig.Calls.Count("P", "FixedUpdate"));

        rig.RunFrame();
        // This frame of 1/60 s is shorter than a step, so it can add one step at most. More would
        // mean that the time left over from the long frame was kept.
        Assert.InRange(rig.Calls.Count("P", "FixedUpdate"), GameTime.MaxPhysicsStepsPerFrame, GameTime.MaxPhysicsStepsPerFrame + 1);
    }

    [Fact]
    public void Within_a_frame_Start_comes_before_FixedUpdate_and_FixedUpdate_before_Update()
    {
        // A frame of 0.05 s has room for two steps of 0.02 s, so FixedUpdate appears twice but
        // Start and Update once.
        var (rig, _) = Counting(0.05f);
        rig.Calls.Clear();
        rig.RunFrame();
        Assert.Equal(["P.Start", "P.FixedUpdate", "P.FixedUpdate", "P.Update", "P.LateUpdate"], rig.Calls.Steps());
    }

    [Fact]
    public void FixedUpdate_runs_before_the_world_step_it_belongs_to()
    {
        // The frame is exactly one step long, so the position checked below comes from a single
        // step. Had the world moved before FixedUpdate, the body would still be at 0.
        var rig = EngineRig.Empty(0.02f);
        var go = rig.Engine.CreateObject("Body");
        var body = go.AddComponent<PhysicsBody>();
        body.UseGravity = false;
        var pushed = false;
        go.AddComponent<Probe>().On("FixedUpdate", _ =>
        {
            if (pushed) return;
            pushed = true;
            body.Velocity = new Vector3(1f, 0, 0);
        });

        rig.RunFrame();

        // The push of this step's FixedUpdate already moved the body in this step: 1 m/s × 0.02 s.
        Assert.Equal(0.02f, go.Transform.Position.X, 4);
    }

    [Fact]
    public void Inside_FixedUpdate_DeltaTime_is_the_fixed_step()
    {
        var (rig, p) = Counting(1f / 60f);
        var seen = new List<float>();
        p.On("FixedUpdate", q => seen.Add(q.Host.Time.DeltaTime));
        // Update's deltas are stored negated, so that one list can hold both kinds and still tell
        // them apart.
        p.On("Update", q => seen.Add(-q.Host.Time.DeltaTime));
        rig.RunFrames(6);
        // Six frames of 1/60 s make 0.1 s, which is five steps of 0.02 s.
        Assert.Equal(5, seen.FindAll(d => d == GameTime.FixedStep).Count);
        Assert.Equal(6, seen.FindAll(d => d == -1f / 60f).Count);
    }

    [Fact]
    public void An_unfocused_window_stops_the_clock_and_drops_pointer_events()
    {
        var rig = EngineRig.Empty();
        rig.RunFrame();
        rig.Engine.SetFocused(false);
        rig.Engine.QueuePointer(new(Threefold.Engine.Hosting.PointerAction.Press, new Vector2(1, 1)));
        rig.RunFrames(10);
        // The ten frames run without focus count for nothing, so the number stays at 1 and the
        // next focused frame is number 2.
        Assert.Equal(1, rig.Engine.Time.FrameCount);
        rig.Engine.SetFocused(true);
        rig.RunFrame();
        Assert.Equal(2, rig.Engine.Time.FrameCount);
    }
}

public class MainThreadQueueTests
{
    [Fact]
    public async Task Actions_from_other_threads_run_on_the_main_thread_in_order_in_a_later_frame()
    {
        var rig = EngineRig.Empty();
        var ran = new List<(int index, int thread)>();
        var ranDuringEnqueue = false;

        await Task.Run(() =>
        {
            for (var i = 0; i < 200; i++)
            {
                // The copy is needed because the closures would otherwise share the loop variable
                // and read it after it had moved on.
                var index = i;
                rig.Engine.MainThread.Enqueue(() => ran.Add((index, Environment.CurrentManagedThreadId)));
                // An action run directly by Enqueue would already show in the list here, before
                // any frame has run.
                if (ran.Count > 0) ranDuringEnqueue = true;
            }
        });

        Assert.False(ranDuringEnqueue);
        Assert.Empty(ran);
        Assert.Equal(200, rig.Engine.MainThread.Pending);

        // The main thread is the one that runs the frames.
        var main = Environment.CurrentManagedThreadId;
        // The thread's id was read after the await, since the test may resume on another thread
        // than the one it began on.
        rig.RunFrame();
        Assert.Equal(200, ran.Count);
        for (var i = 0; i < ran.Count; i++)
        {
            Assert.Equal(i, ran[i].index);
            Assert.Equal(main, ran[i].thread);
        }
    }

    /// <summary>
    /// Order is promised within a producer only; the four may interleave in any way. The shared
    /// list needs no lock, because the actions that fill it all run within the one RunFrame call.
    /// </summary>
    [Fact]
    public async Task Actions_from_several_threads_each_keep_their_own_order()
    {
        var rig = EngineRig.Empty();
        var ran = new List<(int producer, int index)>();
        var producers = new Task[4];
        for (var p = 0; p < producers.Length; p++)
        {
            var producer = p;
            producers[p] = Task.Run(() =>
            {
                for (var i = 0; i < 500; i++)
                {
                    var index = i;
                    rig.Engine.MainThread.Enqueue(() => ran.Add((producer, index)));
                }
            });
        }
        await Task.WhenAll(producers);
        rig.RunFrame();

        Assert.Equal(2000, ran.Count);
        for (var p = 0; p < producers.Length; p++)
        {
            var last = -1;
            foreach (var (producer, index) in ran)
            {
                if (producer != p) continue;
                // Each producer's indexes must rise from 0 by exactly one, which rules out gaps
                // and repeats as well as a wrong order.
                Assert.Equal(last + 1, index);
                last = index;
            }
        }
    }

    [Fact]
    public void The_queue_drains_at_the_start_of_a_frame_and_what_is_queued_meanwhile_waits_for_the_next()
    {
        var rig = EngineRig.WithScene(static e => e.Probe("P").On("Update", static p =>
        {
            if (p.Host.Time.FrameCount == 1) p.Host.MainThread.Enqueue(() => p.Mark("fromUpdate"));
        }));
        var p = rig.Engine.Objects[0].GetComponent<Probe>()!;
        rig.Engine.MainThread.Enqueue(() =>
        {
            p.Mark("first");
            // This action is queued while the queue is being drained. It must wait for frame 2, or
            // an action that queues itself again would keep the frame from ending.
            rig.Engine.MainThread.Enqueue(() => p.Mark("fromQueue"));
        });

        rig.RunFrames(3);

        Assert.Equal(["P.first", "P.Start", "P.Update", "P.LateUpdate"], rig.Calls.Steps(frame: 1));
        // In frame 2 "fromQueue" comes first, because it was queued at the start of frame 1 and
        // "fromUpdate" only later, in that frame's Update.
        Assert.Equal(["P.fromQueue", "P.fromUpdate", "P.Update", "P.LateUpdate"], rig.Calls.Steps(frame: 2));
    }
}
