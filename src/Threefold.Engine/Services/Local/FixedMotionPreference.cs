namespace Threefold.Engine.Services.Local;

/// <summary>A desktop whose animation setting is known in advance: tests, headless runs, and systems the game cannot ask.</summary>
public sealed class FixedMotionPreference(bool reduced) : IMotionPreference
{
    /// <summary>Nothing asked of the animations: the game's own default (all of them) holds.</summary>
    public static readonly FixedMotionPreference None = new(false);

    public bool PrefersReducedMotion { get; set; } = reduced;
}
