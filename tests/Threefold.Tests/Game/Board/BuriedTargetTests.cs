using System.Numerics;
using Threefold.Engine.Physics;
using Threefold.Engine.Scenes;
using Threefold.Game.Board;
using Threefold.Engine.UI;
using Threefold.Tests.Support;

namespace Threefold.Tests.Game.Board;

/// <summary>
/// A target none of whose items can be seen for a while is hinted at: its badge pulses and a faint ring shows where
/// one lies; the hint goes when one is seen again or the target is done, and never takes a tap.
/// </summary>
public class BuriedTargetTests
{
    private const string OneTarget = """{ "levelTime": 300, "levels": [ { "levelTarget": [6] } ] }""";

    /// <summary>A roof high over the board, so the camera's ray to every item meets it first: the whole heap is buried.</summary>
    private static GameObject Bury(GameHarness game)
    {
        // Made hidden, so the body is static from its start: a body made during play takes its kind when it wakes.
        var roof = game.Engine.CreateObject("Roof");
        roof.SetActive(false);
        roof.Transform.Position = new Vector3(0f, 2.2f, (BoardLayout.BoardMinZ + BoardLayout.BoardMaxZ) / 2f);
        var body = roof.AddComponent<PhysicsBody>();
        body.Shape = new BoxCollider(new Vector3(6f, 0.05f, 8f));
        body.IsStatic = true;
        roof.SetActive(true);
        return roof;
    }

    private static BuriedTargets Hint => BuriedTargets.Instance!;

    [Fact]
    public void A_target_unseen_for_six_seconds_pulses_its_badge_and_rings_its_highest_item_until_one_is_seen()
    {
        using var game = GameHarness.Boot(OneTarget, runRandom: false);
        var kind = game.Platform.targetNoList[0];
        var badge = game.TargetPanel.entries[0].Badge;
        Assert.NotEmpty(game.BoardItemsOfKind(kind));
        game.Host.RunSeconds(8f);
        Assert.False(Hint.IsHinting(0), "a target in view was hinted at");

        var roof = Bury(game);
        game.Host.RunSeconds(BuriedTargets.HintSeconds - 1f);
        Assert.False(Hint.IsHinting(0), "the hint came before its time");
        Assert.Equal(Vector3.One, badge.Transform.LocalScale);
        game.Host.RunSeconds(1.5f);
        Assert.True(Hint.IsHinting(0));

        // The ring marks the highest of the kind's items, where it is drawn, and lets a tap through to the board.
        var hinted = Hint.HintedItem(0)!;
        Assert.Equal(kind, hinted.id);
        Assert.Equal(game.BoardItemsOfKind(kind).Max(i => i.Transform.Position.Y), hinted.Transform.Position.Y, 3);
        var ring = Hint.Ring(0)!;
        game.Engine.Ui.Layout();
        Assert.True(ring.GameObject.ActiveInHierarchy);
        var at = game.Host.ScreenPointOf(hinted.Transform.Position);
        Assert.InRange(Vector2.Distance(ring.ScreenRect.Center, at), 0f, 2f);
        Assert.True(ring.ScreenRect.Width > 10f);
        Assert.NotSame(ring, UiSystem.PointerTarget(game.Engine.Ui.HitTest(at)));
        Assert.True(ring.OutlineColor.A < 0.7f, "the ring should be faint");

        // The badge pulses while the hint lasts.
        var scales = new List<float>();
        for (var f = 0; f < 40; f++)
        {
            game.Host.RunFrame();
            scales.Add(badge.Transform.LocalScale.X);
        }
        Assert.True(scales.Min() >= 1f && scales.Max() - scales.Min() > 0.05f, $"the badge's scale ran {scales.Min():0.00} to {scales.Max():0.00}");

        // Uncovered, the items are seen: the hint goes at once.
        game.Engine.Destroy(roof);
        game.Host.RunSeconds(BuriedTargets.LookEvery * 2f);
        Assert.False(Hint.IsHinting(0));
        Assert.Equal(Vector3.One, badge.Transform.LocalScale);
        Assert.False(ring.GameObject.ActiveSelf);
        game.AssertHealthy();
    }

    [Fact]
    public void The_hint_holds_still_without_motion_and_goes_when_the_target_is_done()
    {
        using var game = GameHarness.Boot("""{ "levelTime": 300, "levels": [ { "levelTarget": [3, 3] } ] }""", runRandom: false);
        var kind = game.Platform.targetNoList[0];
        var badge = game.TargetPanel.entries[0].Badge;
        Hint.motion = false;
        Bury(game);
        game.Host.RunSeconds(BuriedTargets.HintSeconds + 1f);
        Assert.True(Hint.IsHinting(0) && Hint.IsHinting(1));
        var still = badge.Transform.LocalScale;
        Assert.True(still.X > 1f, "without motion the badge still stands out");
        game.Host.RunSeconds(0.5f);
        Assert.Equal(still, badge.Transform.LocalScale);

        // The three items go to the tray and merge: the target is done, and so is its hint; the other's goes on.
        foreach (var item in game.BoardItemsOfKind(kind).Take(3)) item.AutoMatch();
        game.Host.RunSeconds(2f);
        Assert.Equal(0, Math.Max(0, game.Platform.targetList[0]));
        Assert.False(game.Game.isWin);
        Assert.False(Hint.IsHinting(0));
        Assert.False(Hint.Ring(0)!.GameObject.ActiveSelf);
        Assert.True(Hint.IsHinting(1));
    }
}
