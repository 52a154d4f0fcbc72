/*
 * Checks when coroutines run, what they wait for and what ends them. The helper sequences leave a
 * mark on a Probe at each stage, and the tests compare the order of the marks and the frame
 * numbers they carry. StartCoroutine runs a sequence up to its first wait before it returns; from
 * then on the engine resumes it between Update and LateUpdate in the frame where its wait is over.
 * Frames run only when a test asks for them, so the frame numbers are exact.
 */
using System.Collections;
using Threefold.Engine.Timing;
using Threefold.Tests.Support;

namespace Threefold.Tests.Engine.Timing;

public class CoroutineTests
{
    /// <summary>
    /// Marks "step0", then yields each wait in turn and marks the next number after it, so two
    /// waits give step0 to step2. With no waits it ends on its first run. A single literal null
    /// would be taken for the array itself, which is why callers that want plain one-frame waits
    /// pass two or more.
    /// </summary>
    private static IEnumerator Steps(Probe p, params object?[] waits)
    {
        p.Mark("step0");
        for (var i = 0; i < waits.Length; i++)
        {
            yield return waits[i];
            p.Mark($"step{i + 1}");
        }
    }

    [Fact]
    public void Starting_runs_the_sequence_up_to_its_first_wait_before_returning()
    {
        var rig = EngineRig.Empty();
        var p = rig.Probe("P");
        rig.Calls.Clear();

        var co = p.StartCoroutine(Steps(p, null, null));

        // No frame has run yet, so this mark was made inside StartCoroutine.
        Assert.Equal(["P.step0"], rig.Calls.Steps());
        Assert.False(co.IsDone);
    }

    [Fact]
    public void A_sequence_without_waits_is_done_when_StartCoroutine_returns()
    {
        var rig = EngineRig.Empty();
        var p = rig.Probe("P");
        var co = p.StartCoroutine(Steps(p));
        Assert.True(co.IsDone);
        // A sequence that finished on its first run must not stay with the scheduler.
        Assert.Equal(0, rig.Engine.Scheduler.CoroutineCount);
    }

    [Fact]
    public void Yield_null_resumes_in_the_next_frame_between_Update_and_LateUpdate()
    {
        var rig = EngineRig.WithScene(static e => e.Probe("P").On("Update", static p =>
        {
            if (p.Host.Time.FrameCount == 2) p.StartCoroutine(Steps(p, null, null));
        }));

        rig.RunFrames(5);

        // The sequence starts inside frame 2's Update and makes its first mark there. The sequence
        // phase of that same frame must not resume it, so step1 waits for frame 3.
        Assert.Equal(["P.Update", "P.step0", "P.LateUpdate"], rig.Calls.Steps(frame: 2));
        Assert.Equal(["P.Update", "P.step1", "P.LateUpdate"], rig.Calls.Steps(frame: 3));
        Assert.Equal(["P.Update", "P.step2", "P.LateUpdate"], rig.Calls.Steps(frame: 4));
        Assert.Equal(["P.Update", "P.LateUpdate"], rig.Calls.Steps(frame: 5));
    }

    /// <summary>
    /// The delay is rounded up to whole frames: at 1/7 s a frame, two frames make 0.286 s and fall
    /// short of 0.3 s, so the third resumes it. In the last row three frames of 0.1 s must be
    /// enough, and rounding errors must not cost a fourth.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 0.5f, 30)]
    [InlineData(1f / 50f, 0.1f, 5)]
    [InlineData(1f / 50f, 1f, 50)]
    [InlineData(1f / 7f, 0.3f, 3)]
    [InlineData(0.1f, 0.3f, 3)]
    public void WaitForSeconds_resumes_in_the_first_frame_at_or_past_the_delay(float frame, float seconds, int expectedFrames)
    {
        var rig = EngineRig.Empty(frame);
        var p = rig.Probe("P");
        var started = rig.Frame;
        p.StartCoroutine(Steps(p, new WaitForSeconds(seconds)));

        // The two extra frames, with a single frame number expected, also show that the step is
        // not run twice.
        rig.RunFrames(expectedFrames + 2);

        Assert.Equal([started + expectedFrames], rig.Calls.FramesOf("P", "step1"));
    }

    [Fact]
    public void Game_time_waits_stand_still_at_time_scale_0_and_real_time_waits_go_on()
    {
        var rig = EngineRig.Empty();
        var game = rig.Probe("Game");
        var real = rig.Probe("Real");
        game.StartCoroutine(Steps(game, new WaitForSeconds(0.5f)));
        real.StartCoroutine(Steps(real, new WaitForSecondsRealtime(0.5f)));
        rig.RunFrames(10);
        rig.Engine.Time.TimeScale = 0f;

        rig.RunFrames(200);
        // Half a second is 30 frames of 1/60 s. The real-time wait began before frame 1 and ends
        // in frame 30, well inside the pause.
        Assert.Equal([30L], rig.Calls.FramesOf("Real", "step1"));
        Assert.Empty(rig.Calls.FramesOf("Game", "step1"));

        rig.Engine.Time.TimeScale = 1f;
        rig.RunFrames(25);
        // 10 frames of game time had passed before the pause; 20 more are owed after it.
        Assert.Equal([230L], rig.Calls.FramesOf("Game", "step1"));
    }

    /// <summary>
    /// Conditions are tested after Update, so a flag set in frame 6's Update releases the sequence
    /// in frame 6 itself.
    /// </summary>
    [Fact]
    public void WaitUntil_resumes_in_the_frame_the_condition_first_holds()
    {
        var open = false;
        var rig = EngineRig.WithScene(e => e.Probe("P").On("Update", p =>
        {
            if (p.Host.Time.FrameCount == 6) open = true;
        }));
        var p = rig.Engine.Objects[0].GetComponent<Probe>()!;
        p.StartCoroutine(Steps(p, new WaitUntil(() => open), new WaitWhile(() => open)));
        rig.RunFrames(8);
        Assert.Equal([6L], rig.Calls.FramesOf("P", "step1"));

        // Changed between frames 8 and 9, so WaitWhile first sees it in frame 9.
        open = false;
        rig.RunFrames(2);
        Assert.Equal([9L], rig.Calls.FramesOf("P", "step2"));
    }

    /// <summary>
    /// Started outside a frame at 1/60 s a frame, this marks inner0 at once, inner1 in frame 1 and
    /// innerEnd in frame 4, as 0.05 s is three more frames.
    /// </summary>
    private static IEnumerator Inner(Probe p)
    {
        p.Mark("inner0");
        yield return null;
        p.Mark("inner1");
        yield return new WaitForSeconds(0.05f);
        p.Mark("innerEnd");
    }

    /// <summary>
    /// The inner part is created only when the sequence reaches its yield. It may be a plain
    /// enumerator, which this sequence then runs itself, or a Coroutine already started on another
    /// probe.
    /// </summary>
    private static IEnumerator Outer(Probe p, Func<Probe, object> inner)
    {
        p.Mark("outer0");
        yield return inner(p);
        p.Mark("outerEnd");
    }

    [Fact]
    public void A_yielded_enumerator_runs_to_its_end_first_and_the_outer_one_goes_on_in_the_same_step()
    {
        var rig = EngineRig.Empty();
        var p = rig.Probe("P");
        rig.Calls.Clear();
        p.StartCoroutine(Outer(p, static q => Inner(q)));
        // The nested enumerator's first stretch also runs before StartCoroutine returns, with no
        // frame lost on the way in.
        Assert.Equal(["P.outer0", "P.inner0"], rig.Calls.Steps());

        rig.RunFrames(6);

        Assert.Equal(["P.outer0", "P.inner0", "P.inner1", "P.innerEnd", "P.outerEnd"],
            rig.Calls.Only("outer0", "inner0", "inner1", "innerEnd", "outerEnd"));
        // No frame is lost on the way out either: the outer sequence goes on in the frame where
        // the inner one ends.
        Assert.Equal(rig.Calls.FramesOf("P", "innerEnd"), rig.Calls.FramesOf("P", "outerEnd"));
        Assert.Equal([1L], rig.Calls.FramesOf("P", "inner1"));
        Assert.Equal([4L], rig.Calls.FramesOf("P", "innerEnd"));
    }

    [Fact]
    public void Yielding_a_coroutine_waits_until_it_has_finished()
    {
        var rig = EngineRig.Empty();
        var p = rig.Probe("P");
        var other = rig.Probe("Other");
        rig.Calls.Clear();
        Coroutine? inner = null;
        // Here the inner sequence is a coroutine of its own on "Other", and the outer one only
        // waits for it. The captured variable lets the test ask for its state afterwards.
        p.StartCoroutine(Outer(p, _ => inner = other.StartCoroutine(Inner(other))));

        rig.RunFrames(6);

        Assert.True(inner!.IsDone);
        Assert.Equal([4L], rig.Calls.FramesOf("Other", "innerEnd"));
        Assert.Equal([4L], rig.Calls.FramesOf("P", "outerEnd"));
    }

    /// <summary>
    /// Each way of ending comes after step1 has run in frame 1, so three more steps are still owed
    /// and none of them may happen.
    /// </summary>
    [Theory]
    [InlineData("hide")]
    [InlineData("destroy")]
    [InlineData("hide and show again")]
    [InlineData("StopCoroutine")]
    [InlineData("StopAllCoroutines")]
    public void Hiding_destroying_or_stopping_ends_the_sequence_for_good(string how)
    {
        var rig = EngineRig.Empty();
        var p = rig.Probe("P");
        var co = p.StartCoroutine(Steps(p, null, null, null, null));
        // Acts late in frame 1, after its sequence step: a destroy then lands at the end of this same frame.
        p.On("LateUpdate", q =>
        {
            if (q.Host.Time.FrameCount != 1) return;
            switch (how)
            {
                case "hide": q.GameObject.SetActive(false); break;
                case "destroy": q.Host.Destroy(q.GameObject); break;
                // Even a hide that is undone at once ends the sequence, so the active state at the
                // next frame is not what decides.
                case "hide and show again": q.GameObject.SetActive(false); q.GameObject.SetActive(true); break;
                case "StopCoroutine": q.StopCoroutine(co); break;
                case "StopAllCoroutines": q.StopAllCoroutines(); break;
            }
        });

        rig.RunFrames(5);
        // Showing the object again must not revive what hiding it ended.
        if (how == "hide") p.GameObject.SetActive(true);
        rig.RunFrames(5);

        Assert.Equal(["P.step0", "P.step1"], rig.Calls.Only("step0", "step1", "step2", "step3", "step4"));
        Assert.True(co.IsDone);
        Assert.Equal(0, rig.Engine.Scheduler.CoroutineCount);
    }

    [Fact]
    public void Hiding_a_parent_stops_the_sequences_of_its_children()
    {
        var rig = EngineRig.Empty();
        var parent = rig.Probe("Parent");
        var child = rig.Probe("Child", parent.Transform);
        child.StartCoroutine(Steps(child, null, null, null));

        // The child itself is not switched off; it is hidden through its parent, and that ends its
        // sequence just the same. The first mark remains because it was made at the start.
        parent.GameObject.SetActive(false);
        parent.GameObject.SetActive(true);
        rig.RunFrames(4);

        Assert.Equal(["Child.step0"], rig.Calls.Only("step0", "step1", "step2", "step3"));
    }

    /// <summary>
    /// Unlike hiding the object, switching off just the component leaves its sequence running to
    /// the end.
    /// </summary>
    [Fact]
    public void Disabling_only_the_component_lets_its_sequence_go_on()
    {
        var rig = EngineRig.Empty();
        var p = rig.Probe("P");
        p.StartCoroutine(Steps(p, null, null));
        p.Enabled = false;
        rig.RunFrames(3);
        Assert.Equal(["P.step0", "P.step1", "P.step2"], rig.Calls.Only("step0", "step1", "step2"));
    }

    /// <summary>
    /// Waits one frame so that it starts the other sequence from within the sequence phase. The
    /// marks on either side show whether the new sequence's first stretch runs inside the call.
    /// </summary>
    private static IEnumerator Starter(Probe p, Probe other)
    {
        yield return null;
        p.Mark("starting");
        other.StartCoroutine(Steps(other, null, null));
        p.Mark("started");
    }

    [Fact]
    public void A_sequence_started_during_the_sequence_phase_runs_at_once_then_waits_for_the_next_frame()
    {
        var rig = EngineRig.Empty();
        var p = rig.Probe("P");
        var other = rig.Probe("Other");
        p.StartCoroutine(Starter(p, other));
        rig.Calls.Clear();

        rig.RunFrames(3);

        Assert.Equal(["P.starting", "Other.step0", "P.started"], rig.Calls.Only("starting", "step0", "started"));
        // The new sequence joins while the scheduler is going through its sequences. It must not
        // be resumed again in that pass, so step1 comes in frame 2.
        Assert.Equal([1L], rig.Calls.FramesOf("Other", "step0"));
        Assert.Equal([2L], rig.Calls.FramesOf("Other", "step1"));
        Assert.Equal([3L], rig.Calls.FramesOf("Other", "step2"));
    }

    /// <summary>
    /// Stopping doesn't interrupt the C# body, which runs on to its next yield. With the flag set
    /// it still hands over a nested enumerator after the stop, and the scheduler must not start it,
    /// so neither "inner0" nor "after" may appear.
    /// </summary>
    private static IEnumerator StopsItself(Probe p, bool thenYieldsNested)
    {
        p.Mark("a");
        yield return null;
        p.StopAllCoroutines();
        if (!thenYieldsNested) yield break;
        yield return Inner(p);
        p.Mark("after");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_sequence_that_stops_itself_runs_no_further(bool thenYieldsNested)
    {
        var rig = EngineRig.Empty();
        var p = rig.Probe("P");
        var other = rig.Probe("Other");
        rig.Calls.Clear();
        var co = p.StartCoroutine(StopsItself(p, thenYieldsNested));
        // This sequence follows the one that stops itself in the middle of a pass, and it must not
        // miss a step because of that.
        other.StartCoroutine(Steps(other, null, null, null));

        rig.RunFrames(8);

        Assert.True(co.IsDone);
        Assert.Equal(["P.a"], rig.Calls.Only("a", "inner0", "inner1", "innerEnd", "after"));
        Assert.Equal(["Other.step0", "Other.step1", "Other.step2", "Other.step3"], rig.Calls.Only("step0", "step1", "step2", "step3"));
        rig.AssertNoErrors();
    }
}
