using Threefold.Engine.Services;

namespace Threefold.Game.Services;

/// <summary>
/// The game's random draws: whole numbers uniform over [min, max), real numbers uniform over [min, max], both ends
/// included. One per host; every draw of a run comes from here, or from a generator it seeded, so a given seed
/// repeats a run exactly.
/// </summary>
public sealed class GameRandom : ISeedSource
{
    // Real draws take one of this many equal steps from min to max, the last landing on max itself.
    private const int RealSteps = 1 << 24;

    private readonly Random _rng;
    private readonly Random _seeds;

    /// <param name="seed">Null draws a fresh one; generators handed out are then seeded from the clock.</param>
    public GameRandom(int? seed = null)
        : this(seed is { } s ? new Random(s) : new Random(),
            // A stream of its own, so handing out seeds does not shift the game's own draws.
            seed is { } t ? new Random(unchecked(t * 7919 + 104729)) : new Random(unchecked((int)DateTime.Now.Ticks)))
    {
        Seed = seed;
    }

    internal GameRandom(Random draws, Random seeds)
    {
        _rng = draws;
        _seeds = seeds;
    }

    /// <summary>The seed the run was given, or null.</summary>
    public int? Seed { get; }

    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _rng.Next(minInclusive, maxExclusive);

    public float Range(float min, float max)
    {
        var k = _rng.Next(0, RealSteps + 1);
        if (k == RealSteps) return max;
        var value = (float)(min + ((double)max - min) * k / RealSteps);
        // Rounding to float must not step outside the bounds.
        return Math.Clamp(value, MathF.Min(min, max), MathF.Max(min, max));
    }

    /// <summary>A generator of its own for one job (the board order's shuffle), seeded from this one's seed stream.</summary>
    public GameRandom Fork() => new(new Random(NextSeed()), new Random(NextSeed()));

    public int NextSeed() => _seeds.Next();
}
