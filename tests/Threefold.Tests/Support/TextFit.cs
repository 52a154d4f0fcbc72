using Threefold.Desktop.Rendering;
using Threefold.Engine.Rendering;
using Threefold.Engine.UI;
using Threefold.Game.Text;

namespace Threefold.Tests.Support;

/// <summary>
/// How much a label has to shrink to fit its box, measured with the shipped face as the window draws it: a label
/// drawn at its own size answers 1, one squeezed to two thirds of it 0.67.
/// </summary>
public static class TextFit
{
    /// <summary>The shipped faces, holding every character of the text tables, as a measurer for headless layouts.</summary>
    public static FontFileMeasurer Measurer() =>
        FontFileMeasurer.Shipped(GameTexts.Everything()) ?? throw new InvalidOperationException("the shipped fonts are not beside the tests");

    /// <summary>The share of its asked size <paramref name="text"/> is drawn at in the box it was laid out in.</summary>
    public static float Share(UiText text, ITextMeasurer measurer)
    {
        var r = text.ScreenRect;
        if (text.RectSize.X <= 0f || r.Width <= 0f || string.IsNullOrEmpty(text.Text)) return 1f;
        var size = text.FontSize * r.Width / text.RectSize.X;
        if (text.Wrap)
        {
            // As the label wraps: at spaces to the width, shrinking step by step while the lines overflow the height.
            var (wrapped, fitted) = UiText.WrapToFit(text.Text, size, r.Width, r.Height, measurer, text.Bold);
            var wide = measurer.Measure(wrapped, fitted, text.Bold).X;
            if (wide > r.Width) fitted *= r.Width / wide;
            return fitted / size;
        }
        // A single line no taller than its box is the label's design, not a squeeze.
        var asked = MathF.Min(size, r.Height * 1.1f);
        var width = measurer.Measure(text.Text, asked, text.Bold).X;
        return width <= r.Width ? 1f : r.Width / width;
    }
}
