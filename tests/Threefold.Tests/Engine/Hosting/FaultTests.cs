/*
 * Checks that an exception thrown by user code inside the engine ends up in the log and costs
 * nothing else its turn. The theory builds an empty rig with two probes, plants one throwing
 * handler chosen by name, and gives the Good probe a sequence, a delayed call and a tween of its
 * own. Three frames then run; the log must hold the thrown message and the Good probe's marks must
 * be complete.
 */
using System.Collections;
using Threefold.Engine.Logging;
using Threefold.Engine.Tweens;
using Threefold.Tests.Support;

namespace Threefold.Tests.Engine.Hosting;

/// <summary>A throwing handler is logged and dropped; the frame, and everything else scheduled in it, goes on.</summary>
public class FaultTests
{
    private static IEnumerator Throws(Probe p)
    {
        yield return null;
        throw new InvalidOperationException("boom");
    }

    /// <summary>
    /// Throws on the first MoveNext, so the fault comes up during StartCoroutine itself, whereas
    /// Throws gets past its first step and fails on the next one.
    /// </summary>
    private static IEnumerator ThrowsAtOnce()
    {
        throw new InvalidOperationException("boom");
#pragma warning disable CS0162 // the yield makes this an iterator
        yield break;
#pragma warning restore CS0162
    }

    private static IEnumerator Counts(Probe p)
    {
        while (true)
        {
            p.Mark("tick");
            yield return null;
        }
    }

    [Theory]
    [InlineData("sequence step")]
    [InlineData("first sequence step")]
    [InlineData("delayed call")]
    [InlineData("tween callback")]
    [InlineData("tween setter")]
    [InlineData("main-thread action")]
    [InlineData("Update")]
    public void A_throwing_handler_is_logged_and_the_frame_goes_on(string where)
    {
        var rig = EngineRig.Empty();
        var bad = rig.Probe("Bad");
        var good = rig.Probe("Good");
        // Good's sequence and delayed call are scheduled before the fault and its tween after it,
        // so work on both sides of the failing entry is checked.
        good.StartCoroutine(Counts(good));
        good.Invoke("Fine", () => good.Mark("fine"), 0f);
        switch (where)
        {
            case "sequence step": bad.StartCoroutine(Throws(bad)); break;
            case "first sequence step": bad.StartCoroutine(ThrowsAtOnce()); break;
            case "delayed call": bad.Invoke("Fail", () => throw new InvalidOperationException("boom"), 0f); break;
            case "tween callback": bad.Transform.MoveXTo(1f, 0f).OnComplete(() => throw new InvalidOperationException("boom")); break;
            case "tween setter": bad.GameObject.FloatTo(() => 0f, _ => throw new InvalidOperationException("boom"), 1f, 0.1f); break;
            case "main-thread action": rig.Engine.MainThread.Enqueue(() => throw new InvalidOperationException("boom")); break;
            case "Update": bad.On("Update", _ => throw new InvalidOperationException("boom")); break;
        }
        good.Transform.MoveXTo(1f, 0f).OnComplete(() => good.Mark("tweened"));

        rig.RunFrames(3);

        Assert.True(rig.Log.Count(LogLevel.Error) >= 1);
        Assert.True(rig.Log.Contains("boom"));
        Assert.Equal([1L, 2L, 3L], rig.Calls.FramesOf("Good", "LateUpdate"));
        // StartCoroutine runs the first step at once, before any frame: 1 tick there plus 1 in
        // each of the 3 frames makes 4.
        Assert.Equal(4, rig.Calls.Count("Good", "tick"));
        Assert.Equal(1, rig.Calls.Count("Good", "fine"));
        Assert.Equal(1, rig.Calls.Count("Good", "tweened"));
    }
}
