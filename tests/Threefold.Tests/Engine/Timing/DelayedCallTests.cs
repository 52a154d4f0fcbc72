/*
 * Checks when delayed and repeating calls run, what cancels them and what outlives them. Each test
 * builds an engine rig with a fixed frame length, schedules calls on a probe component, steps
 * whole frames, then reads the rig's call log by frame number or step order. Because time advances
 * only through RunFrames, a delay in seconds turns into an exact frame count. Calls must be
 * scheduled before the frames that are meant to reach them.
 */
using Threefold.Tests.Support;
namespace Threefold.Tests.Engine.Timing;

public class DelayedCallTests
{
    /// <summary>
    /// Expected frames are delay divided by frame length: 0.5 s at 1/60 s is 30. A zero delay still
    /// gives 1, since a call scheduled between frames has to wait for the next one.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 0.5f, 30)]
    [InlineData(1f / 50f, 0.3f, 15)]
    [InlineData(0.1f, 0.3f, 3)]
    [InlineData(1f / 60f, 0f, 1)]
    public void A_delayed_call_runs_once_in_the_first_frame_at_or_past_its_delay(float frame, float delay, int expectedFrames)
    {
        var rig = EngineRig.Empty(frame);
        var p = rig.Probe("P");
        var start = rig.Frame;
        p.Invoke("Fire", () => p.Mark("fire"), delay);
        Assert.True(p.IsInvoking("Fire"));

        // The five extra frames would expose a late or second run, because the assertion compares
        // the whole list of frames.
        rig.RunFrames(expectedFrames + 5);

        Assert.Equal([start + expectedFrames], rig.Calls.FramesOf("P", "fire"));
        Assert.False(p.IsInvoking("Fire"));
    }

    [Fact]
    public void A_delayed_call_runs_after_the_frame_sequences_and_before_tweens_and_LateUpdate()
    {
        var rig = EngineRig.Empty();
        var p = rig.Probe("P");
        p.On("Update", q =>
        {
            // Update runs again in frame 2, so without this guard a second call and coroutine
            // would blur the order being checked.
            if (q.Host.Time.FrameCount != 1) return;
            q.Invoke("Now", () => q.Mark("call"), 0f);
            q.StartCoroutine(Wait(q));
        });
        rig.RunFrames(2);

        // Scheduled from Update with zero delay, the call still runs in that same frame. The
        // coroutine's part after the yield comes a frame later, between Update and LateUpdate.
        Assert.Equal(["P.Update", "P.call", "P.LateUpdate"], rig.Calls.Steps(frame: 1).FindAll(s => s != "P.Start"));
        Assert.Equal(["P.Update", "P.resumed", "P.LateUpdate"], rig.Calls.Steps(frame: 2));

        static System.Collections.IEnumerator Wait(Probe q)
        {
            yield return null;
            q.Mark("resumed");
        }
    }

    [Fact]
    public void CancelInvoke_by_name_cancels_only_that_name()
    {
        var rig = EngineRig.Empty();
        var p = rig.Probe("P");
        // Two pending calls share the name, so cancelling must remove both, not just the first
        // match.
        p.Invoke("A", () => p.Mark("a"), 0.1f);
        p.Invoke("A", () => p.Mark("a2"), 0.2f);
        p.Invoke("B", () => p.Mark("b"), 0.1f);

        p.CancelInvoke("A");
        rig.RunFrames(30);

        Assert.Equal(["P.b"], rig.Calls.Only("a", "a2", "b"));
        Assert.False(p.IsInvoking("A"));
    }

    [Fact]
    public void The_handle_cancels_one_call_and_CancelInvoke_without_a_name_cancels_all_of_the_component()
    {
        var rig = EngineRig.Empty();
        var p = rig.Probe("P");
        var other = rig.Probe("Other");
        var handle = p.Invoke("A", () => p.Mark("a"), 0.1f);
        p.Invoke("B", () => p.Mark("b"), 0.1f);
        other.Invoke("A", () => other.Mark("a"), 0.1f);

        handle.Cancel();
        // These frames must stay short of 0.1 s, so that B is still pending when CancelInvoke
        // comes. Other's call has the same name as the cancelled one but belongs to another
        // component, so it survives.
        rig.RunFrames(3);
        p.CancelInvoke();
        rig.RunFrames(30);

        Assert.Equal(["Other.a"], rig.Calls.Only("a", "b"));
    }

    [Theory]
    [InlineData("destroy object")]
    [InlineData("destroy parent")]
    [InlineData("scene load")]
    public void A_delayed_call_dies_with_its_component(string how)
    {
        var rig = new EngineRig().Scene("One", static e =>
        {
            var parent = e.Probe("Parent");
            e.Probe("P", parent.Transform);
        }).Scene("Two", static _ => { });
        rig.Engine.LoadFirstScene();
        // Relies on Parent being the first object the scene creates, with P as its first child.
        var parent = rig.Engine.Objects[0];
        var p = parent.Transform.GetChild(0).GameObject.GetComponent<Probe>()!;
        p.Invoke("Fire", () => p.Mark("fire"), 0.1f);

        switch (how)
        {
            case "destroy object": rig.Engine.Destroy(p.GameObject); break;
            case "destroy parent": rig.Engine.Destroy(parent); break;
            case "scene load": rig.Engine.Scenes.LoadScene("Two"); break;
        }
        rig.RunFrames(30);

        Assert.Empty(rig.Calls.FramesOf("P", "fire"));
        // The component is gone by now, yet it must still answer the question with false.
        Assert.False(p.IsInvoking("Fire"));
    }

    [Fact]
    public void A_delayed_call_on_a_hidden_object_still_runs()
    {
        var rig = EngineRig.Empty();
        var p = rig.Probe("P");
        p.Invoke("Fire", () => p.Mark("fire"), 0.1f);
        p.GameObject.SetActive(false);
        rig.RunFrames(10);
        Assert.Single(rig.Calls.FramesOf("P", "fire"));
    }

    [Fact]
    public void InvokeRepeating_runs_after_the_delay_then_at_the_rate_until_cancelled()
    {
        var rig = EngineRig.Empty(1f / 50f);
        var p = rig.Probe("P");
        void Tick() => p.Mark("tick");
        // No name is passed, so the call has to answer to the name of the method, which the checks
        // below use.
        p.InvokeRepeating(Tick, 0.1f, 0.2f);

        rig.RunFrames(40);
        // At 0.02 s a frame, 0.1 s is frame 5 and 0.2 s is ten frames more; the next tick would be
        // frame 45, after the cancel.
        Assert.Equal([5L, 15L, 25L, 35L], rig.Calls.FramesOf("P", "tick"));
        Assert.True(p.IsInvoking(nameof(Tick)));

        p.CancelInvoke(nameof(Tick));
        rig.RunFrames(40);
        Assert.Equal(4, rig.Calls.Count("P", "tick"));
    }

    [Fact]
    public void Time_scale_0_holds_delayed_calls_and_they_go_on_where_they_stopped()
    {
        var rig = EngineRig.Empty(1f / 50f);
        var p = rig.Probe("P");
        p.Invoke("Fire", () => p.Mark("fire"), 0.2f);
        rig.RunFrames(5);
        rig.Engine.Time.TimeScale = 0f;
        rig.RunFrames(100);
        Assert.Empty(rig.Calls.FramesOf("P", "fire"));

        rig.Engine.Time.TimeScale = 1f;
        rig.RunFrames(10);
        // Five frames use up 0.1 s, the 100 frozen ones add nothing, and five more finish the
        // delay: 5 + 100 + 5 = 110.
        Assert.Equal([110L], rig.Calls.FramesOf("P", "fire"));
    }

    [Fact]
    public void A_delayed_call_made_by_a_delayed_call_waits_at_least_until_the_next_frame()
    {
        var rig = EngineRig.Empty();
        var p = rig.Probe("P");
        p.Invoke("First", () =>
        {
            p.Mark("first");
            // Were this run in the same pass, a call that reschedules itself with zero delay would
            // keep the frame from ending.
            p.Invoke("Second", () => p.Mark("second"), 0f);
        }, 0f);

        rig.RunFrames(3);

        Assert.Equal([1L], rig.Calls.FramesOf("P", "first"));
        Assert.Equal([2L], rig.Calls.FramesOf("P", "second"));
    }
}
