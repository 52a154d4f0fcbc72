namespace Threefold.Engine.Tweens;

public enum Ease
{
    /// <summary>The default: a gentle ease-out (quadratic).</summary>
    Default,
    Linear,
    /// <summary>Overshoots the end a little and settles: springy, for things that appear.</summary>
    OutBack,
    /// <summary>Pulls back a little, then goes: quick, for things that leave.</summary>
    InBack,
    /// <summary>A snap: most of the way at once, then a short settle.</summary>
    Flash,
    InOutQuad,
}

public static class Easing
{
    private const float Overshoot = 1.70158f;

    public static float Evaluate(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case Ease.Linear:
                return t;
            case Ease.OutBack:
            {
                var u = t - 1f;
                return 1f + u * u * ((Overshoot + 1f) * u + Overshoot);
            }
            case Ease.InBack:
                return t * t * ((Overshoot + 1f) * t - Overshoot);
            case Ease.Flash:
                return 1f - MathF.Pow(1f - t, 4f);
            case Ease.InOutQuad:
                return t < 0.5f ? 2f * t * t : 1f - MathF.Pow(-2f * t + 2f, 2f) / 2f;
            default:
                return 1f - (1f - t) * (1f - t);
        }
    }
}
