/*
 * Checks tweens frame by frame: exact landing, ease shapes, delays, real time against game time,
 * completion callbacks, rotation and early ends. Tests start a tween on a transform, or on a
 * getter and setter pair, then step a rig of fixed frame length and compare the value after a
 * known number of frames. Options such as ease, delay and callback are chained onto the tween
 * before the first frame runs. End values are often compared without tolerance, because a tween
 * has to finish on its end value itself and not merely near it.
 */
using System.Numerics;
using Threefold.Engine.Rendering;
using Threefold.Engine.Scenes;
using Threefold.Engine.Tweens;
using Threefold.Tests.Support;

namespace Threefold.Tests.Engine.Tweens;

public class TweenTests
{
    /// <summary>
    /// Mover has no parent, so its local and world positions are the same.
    /// </summary>
    private static (EngineRig rig, Transform t) Rig(float frame = 1f / 60f, Vector3? start = null)
    {
        var rig = EngineRig.Empty(frame);
        var t = rig.Engine.CreateObject("Mover").Transform;
        t.Position = start ?? Vector3.Zero;
        return (rig, t);
    }

    /// <summary>Frames until the first frame at or past <paramref name="seconds"/>, as the fake clock counts them.</summary>
    private static int FramesFor(float seconds, float frame) => (int)MathF.Ceiling(seconds / frame - 1e-4f);

    /// <summary>
    /// A frame of 1/60 s divides 0.3 s evenly, while 1/7 s does not: there the last frame jumps
    /// past the end time, and the value must still stop on the end.
    /// </summary>
    public static TheoryData<float, string> MoveCases() => new()
    {
        { 1f / 60f, "MoveTo" }, { 1f / 7f, "MoveTo" },
        { 1f / 60f, "MoveXTo" }, { 1f / 7f, "MoveXTo" },
        { 1f / 60f, "LocalMoveTo" }, { 1f / 60f, "ScaleTo" }, { 1f / 7f, "ScaleTo" },
    };

    [Theory]
    [MemberData(nameof(MoveCases))]
    public void A_0_3_s_tween_lands_exactly_on_its_end_in_the_frame_that_reaches_0_3_s(float frame, string kind)
    {
        // Start values whose difference does not round-trip in floats: a plain a + (b - a) * t misses the end.
        var (rig, t) = Rig(frame, new Vector3(5f, -2.2f, 1f));
        t.LocalScale = new Vector3(5f);
        // LocalMoveTo can be read through the world position because the object has no parent.
        Func<Vector3> read = kind == "ScaleTo" ? () => t.LocalScale : () => t.Position;
        // MoveXTo must leave Y and Z alone, so its expected end keeps the start's -2.2 and 1.
        var end = kind switch
        {
            "MoveXTo" => new Vector3(0.1f, -2.2f, 1f),
            "ScaleTo" => new Vector3(0.3f),
            _ => new Vector3(0.1f, 0.7f, 0.3f),
        };
        _ = kind switch
        {
            "MoveTo" => t.MoveTo(end, 0.3f),
            "MoveXTo" => t.MoveXTo(end.X, 0.3f),
            "LocalMoveTo" => t.LocalMoveTo(end, 0.3f),
            _ => t.ScaleTo(0.3f, 0.3f),
        };

        // 0.3 s takes 18 frames at 1/60 s; at 1/7 s the quotient 2.1 rounds up to 3.
        var frames = FramesFor(0.3f, frame);
        rig.RunFrames(frames - 1);
        Assert.NotEqual(end, read());
        rig.RunFrame();
        Assert.Equal(end, read());
        // Further frames must neither move the value nor leave the finished tween in the active
        // count.
        rig.RunFrames(5);
        Assert.Equal(end, read());
        Assert.Equal(0, rig.Engine.Tweens.ActiveCount);
    }

    [Fact]
    public void A_colour_tween_lands_exactly_on_its_end()
    {
        var rig = EngineRig.Empty();
        var go = rig.Engine.CreateObject("Tinted");
        var c = new Color(5f, 1f, 1.5f, 1f);
        var end = new Color(0.1f, 0.2f, 0.3f, 0.7f);
        // The tween reads and writes the local variable through these two lambdas; the object only
        // serves as its target.
        go.ColorTo(() => c, v => c = v, end, 0.2f);
        rig.RunFrames(12);
        Assert.Equal(end, c);
    }

    /// <summary>The value of a 0-to-1 tween with <paramref name="ease"/>, sampled every frame of 1/100 s over 1 s.</summary>
    private static List<float> Samples(Ease ease)
    {
        var rig = EngineRig.Empty(0.01f);
        var go = rig.Engine.CreateObject("Eased");
        var v = 0f;
        go.FloatTo(() => v, x => v = x, 1f, 1f).SetEase(ease);
        var samples = new List<float>();
        for (var i = 0; i < 100; i++)
        {
            rig.RunFrame();
            // Sampling follows the frame, so index i holds the value after i + 1 frames: [49] is
            // at 0.5 s, [^1] at 1 s, and the start value 0 is not in the list.
            samples.Add(v);
        }
        return samples;
    }

    [Fact]
    public void The_default_ease_starts_fast_and_slows_into_the_end_without_overshooting()
    {
        var s = Samples(Ease.Default);
        for (var i = 1; i < s.Count; i++) Assert.True(s[i] >= s[i - 1]);
        // Linear would be at 0.5 here, so 0.6 proves the fast start.
        Assert.True(s[49] > 0.6f, $"half way the default ease is at {s[49]}");
        Assert.True(s[^1] == 1f);
        Assert.All(s, x => Assert.InRange(x, 0f, 1f));
    }

    [Fact]
    public void Linear_is_half_way_at_half_time()
    {
        Assert.Equal(0.5f, Samples(Ease.Linear)[49], 4);
    }

    [Fact]
    public void Out_back_overshoots_the_end_then_settles_on_it()
    {
        var s = Samples(Ease.OutBack);
        var peak = s.IndexOf(s.Max());
        Assert.True(s[peak] > 1.05f, $"peak {s[peak]}");
        // The overshoot has to come in the later part, from 0.41 s to 0.96 s, with time left to
        // settle.
        Assert.InRange(peak, 40, 95);
        Assert.Equal(1f, s[^1]);
        Assert.All(s, x => Assert.True(x >= 0f));
    }

    [Fact]
    public void In_back_dips_below_the_start_first_then_reaches_the_end()
    {
        var s = Samples(Ease.InBack);
        var low = s.IndexOf(s.Min());
        Assert.True(s[low] < -0.05f, $"low {s[low]}");
        // Mirrors the out-back check: the dip belongs to the first half, and the last assertion
        // rules out an overshoot at the end.
        Assert.InRange(low, 10, 50);
        Assert.Equal(1f, s[^1]);
        Assert.All(s, x => Assert.True(x <= 1f));
    }

    [Fact]
    public void A_delayed_tween_holds_still_then_starts_from_where_the_value_is_when_the_delay_ends()
    {
        var (rig, t) = Rig(0.1f);
        t.MoveXTo(10f, 0.3f).SetDelay(0.2f).SetEase(Ease.Linear);

        rig.RunFrame();
        Assert.Equal(0f, t.Position.X);
        // Moved during the delay, so a tween that had stored its start when created would set off
        // from 0 instead of 4.
        t.Position = new Vector3(4f, 0, 0);
        rig.RunFrame();
        Assert.Equal(4f, t.Position.X, 4);
        rig.RunFrame();
        // The delay ended with frame 2, so this is one third of the way from 4 to 10: 4 + 6 / 3 =
        // 6.
        Assert.Equal(6f, t.Position.X, 3);
        rig.RunFrames(2);
        Assert.Equal(10f, t.Position.X);
    }

    [Fact]
    public void At_time_scale_0_real_time_tweens_run_and_game_time_tweens_stand_still()
    {
        var rig = EngineRig.Empty();
        var game = rig.Engine.CreateObject("Game").Transform;
        var real = rig.Engine.CreateObject("Real").Transform;
        game.MoveXTo(1f, 0.3f);
        real.MoveXTo(1f, 0.3f).SetRealTime();
        // Set before any frame runs, so the game-time tween has made no progress and later needs
        // its full 18 frames.
        rig.Engine.Time.TimeScale = 0f;

        rig.RunFrames(18);
        Assert.Equal(1f, real.Position.X);
        Assert.Equal(0f, game.Position.X);

        rig.Engine.Time.TimeScale = 1f;
        rig.RunFrames(18);
        Assert.Equal(1f, game.Position.X);
    }

    [Fact]
    public void The_completion_callback_runs_once_and_a_tween_chained_in_it_starts_from_there()
    {
        var (rig, t) = Rig(0.1f);
        var done = 0;
        var chainedDone = 0;
        t.MoveXTo(1f, 0.3f).OnComplete(() =>
        {
            done++;
            // Started inside the callback in frame 3, it moves only Y and lands three frames
            // later, in frame 6, leaving X at 1.
            t.MoveYTo(2f, 0.3f).OnComplete(() => chainedDone++);
        });

        rig.RunFrames(3);
        Assert.Equal(1, done);
        Assert.Equal(new Vector3(1f, 0f, 0f), t.Position);

        rig.RunFrames(2);
        Assert.InRange(t.Position.Y, 0.01f, 1.99f);
        rig.RunFrame();
        Assert.Equal(new Vector3(1f, 2f, 0f), t.Position);
        // Extra frames would reveal a callback that fires again after its tween has finished.
        rig.RunFrames(10);
        Assert.Equal(1, done);
        Assert.Equal(1, chainedDone);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_rotation_goes_the_short_way_through_0_degrees(int axis)
    {
        var (rig, t) = Rig(0.01f);
        static Vector3 About(int axis, float degrees) => axis switch { 0 => new(degrees, 0, 0), 1 => new(0, degrees, 0), _ => new(0, 0, degrees) };
        t.LocalEulerAngles = About(axis, 350f);
        // From 350° to 10° is 20° through zero but 340° the other way, which is what interpolating
        // the plain angles would give.
        t.LocalRotateTo(About(axis, 10f), 1f).SetEase(Ease.Linear);

        var largest = 0f;
        var nearestZero = 180f;
        for (var i = 0; i < 100; i++)
        {
            rig.RunFrame();
            var fromStart = AngleBetween(t.LocalRotation, Transform.EulerToQuaternion(About(axis, 350f)));
            // The largest turn from the start tells the two ways apart: the short one stays within
            // 20°, the long one goes far beyond. Passing close to 0° then confirms the path
            // itself.
            largest = MathF.Max(largest, fromStart);
            nearestZero = MathF.Min(nearestZero, AngleBetween(t.LocalRotation, Quaternion.Identity));
        }

        Assert.True(largest <= 20.01f, $"turned {largest}° from the start: the long way");
        Assert.True(nearestZero < 0.5f, $"came within {nearestZero}° of 0°");
        Assert.True(AngleBetween(t.LocalRotation, Transform.EulerToQuaternion(About(axis, 10f))) < 0.01f);
    }

    private static float AngleBetween(Quaternion a, Quaternion b)
    {
        // The dot product is the cosine of half the angle. Abs is needed because q and -q are the
        // same rotation, and Min because rounding above 1 would make Acos return NaN. For 20°
        // apart the dot is cos 10°, about 0.985, which the next line doubles back to 20.
        var dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))));
        return 2f * MathF.Acos(dot) * 180f / MathF.PI;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_tween_dies_with_its_target_and_never_calls_back(bool destroyParent)
    {
        var rig = EngineRig.Empty();
        var parent = rig.Engine.CreateObject("Parent");
        var t = rig.Engine.CreateObject("Mover", parent.Transform).Transform;
        var called = false;
        t.MoveXTo(1f, 0.3f).OnComplete(() => called = true);
        // Stops part way through, so the tween is still active when its target goes.
        rig.RunFrames(5);

        rig.Engine.Destroy(destroyParent ? parent : t.GameObject);
        rig.RunFrames(30);

        Assert.False(called);
        Assert.Equal(0, rig.Engine.Tweens.ActiveCount);
        rig.AssertNoErrors();
    }

    [Fact]
    public void A_killed_tween_stops_where_it_is()
    {
        var (rig, t) = Rig(0.1f);
        var tween = t.MoveXTo(1f, 1f).SetEase(Ease.Linear);
        rig.RunFrames(3);
        tween.Kill();
        rig.RunFrames(10);
        // Three frames of 0.1 s out of 1 s give 0.3. Ten more would have reached the end, so the
        // value shows that Kill neither finishes nor rewinds the tween.
        Assert.Equal(0.3f, t.Position.X, 4);
    }
}
