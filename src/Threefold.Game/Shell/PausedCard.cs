/*
 * Appends a scrim, a centred card and its two lines of text to the caller's command list,
 * computing everything from the given window size and keeping no layout between calls.
 */
using Threefold.Engine.Rendering;
using Threefold.Game.Text;

namespace Threefold.Game.Shell;

/// <summary>The card over a dimmed frame while the window has no focus and the level stands still, in the player's language.</summary>
public sealed class PausedCard(PlayerLanguage language) : IScreenOverlay
{
    /// <summary>
    /// Looked up at each read rather than stored, so the wording comes from whatever Texts the
    /// language holds then.
    /// </summary>
    public string Text => language.Texts.Get("Paused.Title");
    public string GoOn => language.Texts.Get("Paused.GoOn");

    public void Fill(List<UiCommand> into, int screenWidth, int screenHeight)
    {
        var w = (float)screenWidth;
        var h = (float)screenHeight;
        // Goes in ahead of the card and text, which are meant to lie over it.
        into.Add(new UiCommand { Kind = UiCommandKind.Rect, X = 0, Y = 0, Width = w, Height = h, Color = UiKit.ScrimColor });
        // The tighter limit wins: 1920x1080 gives min(1152, 540) = 540 wide and 237.6 high, so the
        // card fits either window shape.
        var cardW = MathF.Min(w * 0.6f, h * 0.5f);
        var cardH = cardW * 0.44f;
        var x = (w - cardW) / 2f;
        var y = (h - cardH) / 2f;
        into.Add(new UiCommand
        {
            Kind = UiCommandKind.Rect, X = x, Y = y, Width = cardW, Height = cardH,
            Color = UiKit.Card, Radius = cardH * 0.25f, Shadow = cardH * 0.12f,
        });
        into.Add(new UiCommand
        {
            Kind = UiCommandKind.Text, X = x, Y = y + cardH * 0.08f, Width = cardW, Height = cardH * 0.56f,
            Color = UiKit.Ink, Text = Text, FontSize = cardH * 0.38f, Bold = true, Align = TextAlign.Center,
        });
        into.Add(new UiCommand
        {
            Kind = UiCommandKind.Text, X = x, Y = y + cardH * 0.6f, Width = cardW, Height = cardH * 0.28f,
            Color = UiKit.InkSoft, Text = GoOn, FontSize = cardH * 0.17f, Bold = false, Align = TextAlign.Center,
        });
    }
}
