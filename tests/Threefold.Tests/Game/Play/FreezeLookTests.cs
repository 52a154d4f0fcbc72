/*
 * Boots a game at level 10, uses the freeze power-up and checks what is on screen. One test
 * follows a freeze from start to end through the frost's place, the clock's colours and the ring;
 * the other works out from the draw commands where each frost piece's thick corner lands. Both run
 * two frames and lay out the interface before they read any rectangle.
 */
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
        // Remembered before the freeze so that the end of the test can show the very same colours
        // coming back.
        var (fillBefore, textBefore) = (fill.Color, text.Color);
        game.Game.UseIngameItem(PowerUps.Freeze);
        Assert.True(game.Game.isFreeze);
        game.Host.RunFrames(2);
        game.Engine.Ui.Layout();

        var frost = ui.Frozen.Look.frame!.ScreenRect;
        var top = ui.TopBar.Root.ScreenRect;
        var bottom = ui.PowerUps.Root.ScreenRect;
        // Y grows downwards, so the frost starts at the top bar's lower edge or at most 20 below
        // it, and ends likewise just above the power-ups.
        Assert.InRange(frost.Y, top.Y + top.Height, top.Y + top.Height + 20f);
        Assert.InRange(frost.Y + frost.Height, bottom.Y - 20f, bottom.Y);
        Assert.Equal(FreezeLook.Ice, fill.Color);
        Assert.Equal(FreezeLook.IceText, text.Color);
        var ring = ui.PowerUps.FreezeRing;
        Assert.True(ring.IsActiveAndEnabled);
        // Arc is the share of the freeze still left, so after two frames it is only just below 1.
        Assert.InRange(ring.Arc, 0.97f, 1f);
        // The ring is an outline alone, and it is drawn.
        var list = new Threefold.Engine.Rendering.RenderList();
        game.Engine.FillRenderList(list);
        Assert.Contains(list.Ui, c => c.Kind == Threefold.Engine.Rendering.UiCommandKind.Rect && c.Arc > 0.97f && c.OutlineWidth > 0f && c.OutlineColor == FreezeLook.Ice);

        // Half of the ten seconds, so the arc should stand near 0.5.
        game.Host.RunSeconds(5f);
        Assert.InRange(ring.Arc, 0.45f, 0.55f);

        // 5 + 5.2 seconds is a little over the ten, so the freeze has run out.
        game.Host.RunSeconds(5.2f);
        Assert.False(game.Game.isFreeze);
        Assert.False(ring.IsActiveAndEnabled);
        Assert.Equal(fillBefore, fill.Color);
        Assert.Equal(textBefore, text.Color);
    }

    [Fact]
    public void One_frost_picture_is_turned_so_that_its_thick_corner_lies_in_each_corner_of_the_board()
    {
        using var game = GameHarness.Boot(db: FlowHarness.AtLevel(10), settle: false);
        game.Game.UseIngameItem(PowerUps.Freeze);
        game.Host.RunFrames(2);
        game.Engine.Ui.Layout();
        var frame = game.Ui.Frozen.Look.frame!.ScreenRect;
        var list = new Threefold.Engine.Rendering.RenderList();
        game.Engine.FillRenderList(list);
        var pieces = list.Ui.FindAll(c => c.Kind == Threefold.Engine.Rendering.UiCommandKind.Image && ReferenceEquals(c.Sprite, Threefold.Game.Content.UiIcons.FrostCorner));
        Assert.Equal(4, pieces.Count);
        var corners = new HashSet<(bool Right, bool Bottom)>();
        foreach (var c in pieces)
        {
            // Where the picture's top-left corner (its thick frost) lands: turned about the box's centre, clockwise on screen.
            var turn = c.Rotation * MathF.PI / 180f;
            // The offset from the box's centre to its top-left corner, rotated below. For a 100 by
            // 100 box turned by 90 degrees, (-50, -50) becomes (50, -50), the top-right corner.
            float hx = -c.Width / 2f, hy = -c.Height / 2f;
            var x = c.X + c.Width / 2f + hx * MathF.Cos(turn) - hy * MathF.Sin(turn);
            var y = c.Y + c.Height / 2f + hx * MathF.Sin(turn) + hy * MathF.Cos(turn);
            // The box's centre tells which quarter of the frame the piece belongs to, and so which
            // corner its thick frost must reach, within 1 either way.
            var right = c.X + c.Width / 2f > frame.X + frame.Width / 2f;
            var bottom = c.Y + c.Height / 2f > frame.Y + frame.Height / 2f;
            Assert.InRange(x, (right ? frame.X + frame.Width : frame.X) - 1f, (right ? frame.X + frame.Width : frame.X) + 1f);
            Assert.InRange(y, (bottom ? frame.Y + frame.Height : frame.Y) - 1f, (bottom ? frame.Y + frame.Height : frame.Y) + 1f);
            corners.Add((right, bottom));
        }
        // The set drops duplicates, so four entries from four pieces mean that no corner is
        // covered twice or left bare.
        Assert.Equal(4, corners.Count);
    }
}
