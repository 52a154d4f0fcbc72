/*
 * Checks that the overlay set on the engine's rendering reaches the frame's UI commands only while
 * the window lacks focus, and that the game's own paused card then ends the command list. The
 * first test uses a bare headless host with a marker overlay, the second the booted game. Both
 * change the focus, run frames, fill a render list and inspect its commands.
 */
using Threefold.Engine.Hosting;
using Threefold.Engine.Rendering;
using Threefold.Game.Shell;
using Threefold.Tests.Support;

namespace Threefold.Tests.Game.Shell;

public class PausedCardTests
{
    private sealed class Marker : IScreenOverlay
    {
        public void Fill(List<UiCommand> into, int screenWidth, int screenHeight) =>
            into.Add(new UiCommand { Kind = UiCommandKind.Text, Text = "marker", Width = screenWidth, Height = screenHeight });
    }

    [Fact]
    public void The_paused_overlay_is_drawn_over_the_frame_only_while_the_window_has_no_focus()
    {
        var host = new HeadlessHost();
        var list = new RenderList();
        // One list serves all the calls, so the later False checks hold only if FillRenderList
        // drops the commands of the fill before.
        bool Shown()
        {
            host.Engine.FillRenderList(list);
            return list.Ui.Any(c => c.Text == "marker");
        }

        host.Engine.Rendering.PausedOverlay = new Marker();
        host.RunFrames(2);
        Assert.False(Shown());
        host.Engine.SetFocused(false);
        host.RunFrames(2);
        Assert.True(Shown());
        // The marker copies the size it is handed, so its width and height show what the overlay
        // was given.
        Assert.Equal((540f, 960f), (list.Ui[^1].Width, list.Ui[^1].Height));

        // No frame runs before the next check: the fill itself must notice that the overlay is
        // gone.
        host.Engine.Rendering.PausedOverlay = null;
        Assert.False(Shown());
        host.Engine.Rendering.PausedOverlay = new Marker();
        host.Engine.SetFocused(true);
        host.RunFrame();
        Assert.False(Shown());
    }

    [Fact]
    public void The_game_shows_its_paused_card_on_top_of_everything_while_unfocused()
    {
        using var game = GameHarness.Boot();
        var list = new RenderList();
        game.Engine.FillRenderList(list);
        Assert.DoesNotContain(list.Ui, c => c.Text == "Paused");

        game.Engine.SetFocused(false);
        game.Host.RunFrames(2);
        game.Engine.FillRenderList(list);
        // Counting from the end proves that nothing is drawn after the card's two texts.
        Assert.Equal(UiCommandKind.Text, list.Ui[^1].Kind);
        Assert.Equal("Paused", list.Ui[^2].Text);
        // And how to go on, under it.
        Assert.Equal("Click to go on", list.Ui[^1].Text);
        Assert.True(list.Ui[^1].Y > list.Ui[^2].Y);
        // The scrim under the card covers the whole window.
        Assert.Contains(list.Ui, c => c.Kind == UiCommandKind.Rect && c.Width == game.Engine.ScreenWidth && c.Height == game.Engine.ScreenHeight);
    }
}
