using Threefold.Game.Play;
using Threefold.Tests.Support;

namespace Threefold.Tests.Game.Play;

/// <summary>A freeze shows: frost over the board and clear of the bars, an icy clock, and a ring counting the ten seconds down.</summary>
public class FreezeLookTests
{
    [Fact]
    public void The_frost_lies_between_the_bars_the_clock_turns_icy_and_a_ring_counts_down()
    {
        using var game = GameHarness.Boot(db: FlowHarness.AtLevel(10), settle: false);
        var ui = game.Ui;
        var fill = ui.TopBar.Clock.Fill;
        var text = ui.TopBar.Clock.TimeText;
        var (fillBefore, textBefore) = (fill.Color, text.Color);
        game.Game.UseIngameItem(PowerUps.Freeze);
        Assert.True(game.Game.isFreeze);
        game.Host.RunFrames(2);
        game.Engine.Ui.Layout();

        var frost = ui.Frozen.Look.frame!.ScreenRect;
        var top = ui.TopBar.Root.ScreenRect;
        var bottom = ui.PowerUps.Root.ScreenRect;
        Assert.InRange(frost.Y, top.Y + top.Height, top.Y + top.Height + 20f);
        Assert.InRange(frost.Y + frost.Height, bottom.Y - 20f, bottom.Y);
        Assert.Equal(FreezeLook.Ice, fill.Color);
        Assert.Equal(FreezeLook.IceText, text.Color);
        var ring = ui.PowerUps.FreezeRing;
        Assert.True(ring.IsActiveAndEnabled);
        Assert.InRange(ring.Arc, 0.97f, 1f);
        // The ring is an outline alone, and it is drawn.
        var list = new Threefold.Engine.Rendering.RenderList();
        game.Engine.FillRenderList(list);
        Assert.Contains(list.Ui, c => c.Kind == Threefold.Engine.Rendering.UiCommandKind.Rect && c.Arc > 0.97f && c.OutlineWidth > 0f && c.OutlineColor == FreezeLook.Ice);

        game.Host.RunSeconds(5f);
        Assert.InRange(ring.Arc, 0.45f, 0.55f);

        game.Host.RunSeconds(5.2f);
        Assert.False(game.Game.isFreeze);
        Assert.False(ring.IsActiveAndEnabled);
        Assert.Equal(fillBefore, fill.Color);
        Assert.Equal(textBefore, text.Color);
    }
}
