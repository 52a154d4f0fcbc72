/*
 * Plays small levels through the test harness and checks that the target counts, the panel's
 * entries and the win and loss panels change at the right moment. Items are collected by calling
 * AutoMatch on them, not by tapping. The third item of a kind changes the platform's targetList at
 * once, but the panel's text follows only when the triple bursts, so frames must run between a
 * match and a check of the panel. Exact waits are counted in frames of 1/60 s and checked just
 * before and just after the moment due.
 */
using Threefold.Game.Board;
using Threefold.Tests.Support;

namespace Threefold.Tests.Game.Board;

/// <summary>Collecting the targets: the panel's counts, the entries leaving, and the win with the last one.</summary>
public class TargetTests
{
    private const string TwoTargets = """{ "levelTime": 150, "levels": [ { "levelTarget": [3, 6] } ] }""";

    [Fact]
    public void Targets_count_down_on_the_panel_leave_when_done_and_the_last_one_wins()
    {
        using var game = GameHarness.Boot(TwoTargets, runRandom: false, settle: false);
        // Entries come out 0.3 s apart, so half a second is enough for both to be showing.
        game.Host.RunSeconds(0.5f);
        var panel = game.TargetPanel;
        var gm = game.Game;
        Assert.Equal(("3", "6"), (panel.CountText(0), panel.CountText(1)));
        Assert.True(game.TargetEntry(0).ActiveSelf && game.TargetEntry(1).ActiveSelf);
        Assert.False(game.TargetEntry(2).ActiveSelf);

        // A triple of a kind that is no target leaves the panel as it was.
        for (var n = 0; n < 3; n++) game.NewItem(150).AutoMatch();
        Assert.Equal(("3", "6"), (panel.CountText(0), panel.CountText(1)));
        Assert.Equal([3, 6], game.Platform.targetList);
        game.Host.RunSeconds(1f);
        Assert.True(game.TargetEntry(0).ActiveSelf && game.TargetEntry(1).ActiveSelf);

        var first = game.BoardItemsOfKind(game.Platform.targetNoList[0]);
        Assert.Equal(3, first.Count);
        foreach (var item in first) item.AutoMatch();
        // The platform's count falls as soon as the third item matches; the badge still reads 3
        // because no frame has run since.
        Assert.Equal([0, 6], game.Platform.targetList);
        Assert.Equal("3", panel.CountText(0));
        ShowsAtTheBurst(game, 0, "0");
        Assert.Equal("6", panel.CountText(1));
        Assert.False(gm.isWin, "one target is still open");
        // 0.3 s is 18 frames: at 17 the entry must still be there, and at 19 it must be gone.
        game.Host.RunFrames(17);
        Assert.True(game.TargetEntry(0).ActiveSelf, "the entry leaves 0.3 s after its count reached 0, not before");
        game.Host.RunFrames(2);
        Assert.False(game.TargetEntry(0).ActiveSelf);
        Assert.True(game.TargetEntry(1).ActiveSelf);

        var second = game.BoardItemsOfKind(game.Platform.targetNoList[1]);
        Assert.Equal(6, second.Count);
        for (var n = 0; n < 3; n++) second[n].AutoMatch();
        ShowsAtTheBurst(game, 1, "3");
        Assert.False(gm.isWin);
        for (var n = 3; n < 6; n++) second[n].AutoMatch();
        Assert.Equal([0, 0], game.Platform.targetList);
        Assert.True(gm.isWin, "the last target's triple wins at once");
        Assert.False(gm.isRetry);
        // The frame of the win is noted here because ShowsAtTheBurst runs 24 or 25 frames itself.
        // Taking those off 119 leaves 95 or 94, so the next check falls on frame 119 after the win
        // and the one after it on 121, either side of 2 s.
        var won = game.Engine.Time.FrameCount;
        ShowsAtTheBurst(game, 1, "0");

        game.Host.RunFrames(119 - (int)(game.Engine.Time.FrameCount - won));
        Assert.False(gm.winPanel!.ActiveSelf, "the win panel waits 2 s");
        Assert.Equal(0, game.PlayedCount("Win"));
        game.Host.RunFrames(2);
        Assert.True(gm.winPanel.ActiveSelf);
        Assert.Equal(1, game.PlayedCount("Win"));
        Assert.False(game.TargetEntry(1).ActiveSelf);
        game.AssertHealthy();
    }

    /// <summary>
    /// The badge of target <paramref name="index"/> shows <paramref name="expected"/> as the triple bursts, 0.4 s after it
    /// formed (the rise after 0.3 s, 0.1 s long), and not before.
    /// </summary>
    private static void ShowsAtTheBurst(GameHarness game, int index, string expected)
    {
        var merges = game.PlayedCount("Merge");
        var frames = 0;
        // The limit of 40 frames makes a count that never changes fail the assertions below
        // instead of looping for ever. Each pass first checks that no merge has sounded while the
        // old count still shows.
        while (game.TargetPanel.CountText(index) != expected && frames < 40)
        {
            Assert.Equal(merges, game.PlayedCount("Merge"));
            game.Host.RunFrame();
            frames++;
        }
        Assert.Equal(expected, game.TargetPanel.CountText(index));
        Assert.Equal(merges + 1, game.PlayedCount("Merge"));
        // 0.4 s is 24 frames, with one more allowed. A badge that changed before any frame ran
        // would give 0 and fail.
        Assert.InRange(frames, 24, 25);
    }

    [Fact]
    public void A_full_platform_is_lost_and_the_loss_panel_comes_after_a_second_and_a_half()
    {
        using var game = GameHarness.Boot(TwoTargets, runRandom: false, settle: false);
        var gm = game.Game;
        // Seven different kinds, 150 to 156, can form no triple, so they stay and fill the
        // platform.
        for (var k = 0; k < 7; k++) game.NewItem(150 + k).AutoMatch();
        Assert.True(gm.isRetry);
        Assert.False(gm.isWin);

        game.Host.RunFrames(89);
        Assert.False(gm.retryPanel!.ActiveSelf, "the loss panel waits 1.5 s");
        game.Host.RunFrames(2);
        Assert.True(gm.retryPanel.ActiveSelf);
        Assert.Equal(1, game.PlayedCount("Retry"));
        game.AssertHealthy();
    }

    [Fact]
    public void A_target_finished_before_its_entry_shows_is_never_shown_and_a_lowered_count_shows_as_it_is()
    {
        const string threeTargets = """{ "levelTime": 150, "levels": [ { "levelTarget": [3, 6, 3] } ] }""";
        using var game = GameHarness.Boot(threeTargets, runRandom: false, settle: false);
        // Entry 0 is out; entries 1 and 2 come 0.3 s and 0.6 s later.
        Assert.True(game.TargetEntry(0).ActiveSelf);
        Assert.False(game.TargetEntry(1).ActiveSelf || game.TargetEntry(2).ActiveSelf);
        var kinds = game.Platform.targetNoList;
        // Three of the six items take the second target from 6 to 3, and all of the third kind
        // take the last from 3 to 0, before either entry is out.
        foreach (var item in game.BoardItemsOfKind(kinds[1]).Take(3)) item.AutoMatch();
        foreach (var item in game.BoardItemsOfKind(kinds[2])) item.AutoMatch();
        Assert.Equal([3, 3, 0], game.Platform.targetList);

        // Gathered with |= over 60 frames, so even a single frame of showing is caught. That
        // second runs past the 0.6 s at which the third entry would have come out.
        var thirdEverShown = false;
        for (var frame = 0; frame < 60; frame++)
        {
            game.Host.RunFrame();
            thirdEverShown |= game.TargetEntry(2).ActiveSelf;
        }

        Assert.False(thirdEverShown, "a finished target came back on the panel");
        Assert.True(game.TargetEntry(1).ActiveSelf);
        Assert.Equal("3", game.TargetPanel.CountText(1));
        Assert.Equal("3", game.TargetPanel.CountText(0));
    }

    [Fact]
    public void A_count_below_zero_shows_as_0_and_a_leaving_entry_neither_pulses_nor_leaves_twice()
    {
        const string targets = """{ "levelTime": 150, "levels": [ { "levelTarget": [6, 3] } ] }""";
        using var game = GameHarness.Boot(targets, runRandom: false, settle: false);
        game.Host.RunSeconds(0.8f);
        var panel = game.TargetPanel;
        var kind = game.Platform.targetNoList[0];
        foreach (var item in game.BoardItemsOfKind(kind)) item.AutoMatch();
        // Just past the burst at 0.4 s, so the count reads 0 but the entry, which goes 0.3 s
        // later, is still leaving.
        game.Host.RunSeconds(0.42f);
        Assert.Equal("0", panel.CountText(0));

        // A third triple of the finished kind while its entry is leaving: the platform takes the count to -3.
        game.NewItem(kind).AutoMatch();
        game.NewItem(kind).AutoMatch();
        var last = game.NewItem(kind);
        var entry = game.TargetEntry(0);
        // Marked after two of the three items are in, so the tweens examined are those begun by
        // the item that completes the triple.
        var mark = game.TweenMark;
        last.AutoMatch();
        Assert.Equal("0", panel.CountText(0));
        Assert.DoesNotContain(game.TweensSince(mark), t => ReferenceEquals(t.Target, entry));
        game.Host.RunSeconds(0.3f);
        Assert.False(entry.ActiveSelf);
        // Together with the 0.3 s above this makes 0.8 s since the extra triple formed, long
        // enough for its burst at 0.4 s and for a second leaving 0.3 s after that.
        game.Host.RunSeconds(0.5f);
        Assert.False(entry.ActiveSelf);

        // A count set below a multiple of three goes to -1 on the platform, 0 on the panel.
        game.Platform.targetList[1] = 2;
        foreach (var item in game.BoardItemsOfKind(game.Platform.targetNoList[1]).Take(3)) item.AutoMatch();
        game.Host.RunSeconds(0.42f);
        Assert.Equal("0", panel.CountText(1));
        // Both entries of the platform's own list must read 0 by now as well, not a negative
        // number.
        Assert.Equal([0, 0], game.Platform.targetList);
    }
}
