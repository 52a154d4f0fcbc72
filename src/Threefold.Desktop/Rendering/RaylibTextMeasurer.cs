using System.Numerics;
using Threefold.Engine.Rendering;

namespace Threefold.Desktop.Rendering;

/// <summary>Measures text with the very rasters <see cref="UiRenderer"/> draws it from.</summary>
public sealed class RaylibTextMeasurer(FontLibrary fonts) : ITextMeasurer
{
    public Vector2 Measure(string text, float fontSize, bool bold) => fonts.Measure(text, fontSize, bold);
}
