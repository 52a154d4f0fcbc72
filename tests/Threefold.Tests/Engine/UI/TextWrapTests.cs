using Threefold.Engine.Rendering;
using Threefold.Engine.UI;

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
}
