/*
 * Drives a headless engine through losing and regaining focus and looks for the paused text among
 * the UI commands of a freshly filled render list.
 */
using Threefold.Engine.Hosting;
using Threefold.Engine.Rendering;

namespace Threefold.Tests.Engine;

public class PausedCardTests
{
    [Fact]
    public void An_unfocused_window_shows_the_paused_card_over_the_frame_until_focus_returns()
    {
        var host = new HeadlessHost();
        var list = new RenderList();
        bool Paused()
        {
            host.Engine.FillRenderList(list);
            return list.Ui.Any(c => c.Kind == UiCommandKind.Text && c.Text == "Paused");
        }

        host.RunFrames(2);
        Assert.False(Paused());
        host.Engine.SetFocused(false);
        host.RunFrames(2);
        Assert.True(Paused());
        // Being last in the list, the text is drawn over the other commands.
        Assert.Equal(UiCommandKind.Text, list.Ui[^1].Kind);

        // No frame runs before the next check, so the change must show on the next fill.
        host.Engine.PausedText = null;
        Assert.False(Paused());
        host.Engine.PausedText = "Paused";
        host.Engine.SetFocused(true);
        host.RunFrame();
        Assert.False(Paused());
    }
}
