using System.Numerics;
using Threefold.Engine.Rendering;
using Threefold.Engine.UI;
using Threefold.Tests.Support;

namespace Threefold.Tests.Engine.UI;

public class TextWrapTests
{
    /// <summary>The approximate measurer gives every plain character 0.55 × the size: 5.5 px at size 10.</summary>
    private static readonly ITextMeasurer Measurer = ApproximateTextMeasurer.Instance;

    [Theory]
    [InlineData("one two three", 1000f, "one two three")]
    [InlineData("one two three", 45f, "one two\nthree")]
    [InlineData("one two three", 20f, "one\ntwo\nthree")]
    [InlineData("unbreakableword next", 30f, "unbreakableword\nnext")]
    [InlineData("kept\nbreak here", 1000f, "kept\nbreak here")]
    [InlineData("  spaced   out  ", 1000f, "spaced out")]
    [InlineData("", 50f, "")]
    public void Words_go_to_the_next_line_when_the_line_is_full(string text, float width, string expected) =>
        Assert.Equal(expected, UiText.WrapLines(text, 10f, width, Measurer, bold: false));

    /// <summary>
    /// Wrapped text is measured line by line, as the window measures it: lines that fit their box are drawn at the size
    /// asked for, not shrunk as if they stood on one long line.
    /// </summary>
    [Fact]
    public void Wrapped_lines_that_fit_their_box_are_drawn_at_their_size()
    {
        Assert.Equal(new Vector2(7 * 5.5f, 10f + 12f), Measurer.Measure("one two\nthree", 10f, bold: false));

        var rig = EngineRig.Empty();
        rig.Engine.SetScreenSize(1080, 1920);
        var text = rig.Engine.Canvas().Add<UiText>("Text");
        text.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(500, 200));
        text.Text = "Pulls a whole set of one target onto the tray.";
        text.FontSize = 40f;
        text.Bold = false;
        text.Wrap = true;
        rig.Engine.FillRenderList(new RenderList());

        Assert.Contains('\n', text.DrawnText);
        Assert.Equal(1f, text.DrawnShare);
    }
}
