/*
 * Plays one merge from the third item's insertion to the last item's destruction and times it on
 * the game's clock. A loop steps one frame at a time and notes when each event is first seen; the
 * checks come after it, on those times, the last positions, and the counts of sounds, particles
 * and vibrations.
 */
using Threefold.Game.Board;
using Threefold.Tests.Support;

namespace Threefold.Tests.Game.Board;

/// <summary>The three items of a triple after it forms: when each rises, slides and goes, and what only the middle one does.</summary>
public class MergeTests
{
    /// <summary>
    /// Events are looked for only after a whole frame, so one may be seen up to this much late.
    /// </summary>
    private const float Frame = 1f / 60f;
    private const double Slack = 1e-3;

    [Fact]
    public void Triple_rises_slides_together_and_is_gone_after_eight_tenths_of_a_second()
    {
        using var game = GameHarness.Boot(runRandom: false, settle: false);
        var left = game.NewItem(150);
        var middle = game.NewItem(150);
        var right = game.NewItem(150);
        left.AutoMatch();
        middle.AutoMatch();
        // Lets the first two items arrive before the baselines below are counted.
        game.Host.RunSeconds(1f);
        var vibrationsBefore = game.Vibration.Calls.Count;
        var mergesBefore = game.PlayedCount("Merge");

        var formed = game.Now;
        right.AutoMatch();
        // The triple leaves the platform's list at once, though its items live on until they have
        // merged.
        Assert.Empty(game.Platform.items);

        // Null means not seen yet; ??= keeps the first time and ignores later frames.
        double? leftTop = null, leftRise = null, middleRise = null, rightRise = null, leftGone = null, middleGone = null, rightGone = null, merged = null;
        float leftX = 0, middleX = 0, rightX = 0;
        var particlePosition = default(System.Numerics.Vector3);
        var middlePositionAtMerge = default(System.Numerics.Vector3);
        // A set, because the same particle object is met again on many frames.
        var particles = new HashSet<Threefold.Engine.Scenes.GameObject>();
        while (game.Now - formed < 1.2)
        {
            game.Host.RunFrame();
            var t = game.Now - formed;
            // Stays null while the call is pending and takes the time of the first frame on which
            // it no longer is.
            leftRise ??= left.IsInvoking(nameof(Item.JumpAndMoveRightInvoke)) ? null : t;
            middleRise ??= middle.IsInvoking(nameof(Item.JumpInvoke)) ? null : t;
            rightRise ??= right.IsInvoking(nameof(Item.JumpAndMoveLeftInvoke)) ? null : t;
            foreach (var o in game.Engine.Objects)
                if (o.Name == "MergeParticle") particles.Add(o);
            if (merged is null && game.PlayedCount("Merge") > mergesBefore)
            {
                merged = t;
                particlePosition = game.Engine.Objects.First(o => o.Name == "MergeParticle").Transform.Position;
                middlePositionAtMerge = middle.Transform.Position;
            }
            if (!left.GameObject.IsDestroyed && left.Transform.Position.Z >= left.jumpHeight - 1e-4f) leftTop ??= t;
            // Keeps the last position before destruction, for the checks after the loop.
            if (!left.GameObject.IsDestroyed) leftX = left.Transform.Position.X;
            if (!middle.GameObject.IsDestroyed) middleX = middle.Transform.Position.X;
            if (!right.GameObject.IsDestroyed) rightX = right.Transform.Position.X;
            if (left.GameObject.IsDestroyed) leftGone ??= t;
            if (middle.GameObject.IsDestroyed) middleGone ??= t;
            if (right.GameObject.IsDestroyed) rightGone ??= t;
        }

        // The right item runs 0.05 s ahead, but each item goes 0.5 s after its rise: 0.25 to 0.75,
        // 0.30 to 0.80.
        AssertAt(0.30, leftRise, "left rise");
        AssertAt(0.30, middleRise, "middle rise");
        AssertAt(0.25, rightRise, "right rise");
        // The rise takes 0.1 s; the middle one's sound, effect and vibration come at its end.
        AssertAt(0.40, leftTop, "left at the top of its rise");
        AssertAt(0.40, merged, "merge sound");
        AssertAt(0.80, leftGone, "left destroyed");
        AssertAt(0.80, middleGone, "middle destroyed");
        AssertAt(0.75, rightGone, "right destroyed");

        // The outer two slid one slot width onto the middle one.
        Assert.Equal(BoardLayout.SlotX(1), middleX, 3);
        Assert.Equal(middleX, leftX, 3);
        Assert.Equal(middleX, rightX, 3);

        Assert.Equal(mergesBefore + 1, game.PlayedCount("Merge"));
        Assert.Single(particles);
        Assert.Equal(middlePositionAtMerge, particlePosition);
        Assert.Equal([30], game.Vibration.Calls.Skip(vibrationsBefore));
        game.AssertHealthy();
    }

    private static void AssertAt(double expected, double? actual, string what)
    {
        Assert.True(actual is not null, $"{what} never happened");
        // Early by the slack only, late by a frame more: 0.30 accepts about 0.299 to 0.318.
        Assert.True(actual >= expected - Slack && actual <= expected + Frame + Slack,
            $"{what} at {actual:0.0000} s, expected {expected:0.000} s to within a frame");
    }
}
