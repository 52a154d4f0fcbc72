namespace Threefold.Game.Services;

/// <summary>
/// The game's random draws: whole numbers uniform over [min, max), real numbers uniform over [min, max].
/// One per host, seedable so that tests and benchmarks repeat exactly.
/// </summary>
public sealed class GameRandom(int? seed = null)
{
    private readonly Random _rng = seed is { } s ? new Random(s) : new Random();

    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _rng.Next(minInclusive, maxExclusive);

    public float Range(float min, float max) => min + (float)_rng.NextDouble() * (max - min);
}
