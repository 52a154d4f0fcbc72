namespace Threefold.Engine.UI;

/// <summary>A bar that shows a value between two bounds by the fill of its <see cref="Fill"/> image.</summary>
public sealed class UiSlider : UiElement
{
    public float MinValue;
    public float MaxValue = 1f;
    public UiImage? Fill;
    private float _value;

    public float Value
    {
        get => _value;
        set
        {
            _value = Math.Clamp(value, Math.Min(MinValue, MaxValue), Math.Max(MinValue, MaxValue));
            if (Fill is not null) Fill.FillAmount = NormalizedValue;
        }
    }

    public float NormalizedValue => MaxValue == MinValue ? 0f : (_value - MinValue) / (MaxValue - MinValue);
}
