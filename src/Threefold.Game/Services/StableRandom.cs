namespace Threefold.Game.Services;

/// <summary>
/// A generator whose draws depend on its seed alone, on every machine and runtime (SplitMix64): what the level of
/// the day and a replay's board are made from, so every player gets the same. The game's own draws stay with
/// <see cref="GameRandom"/>.
/// </summary>
public sealed class StableRandom
{
    private ulong _state;

    public StableRandom(ulong seed) => _state = seed;

    public ulong NextBits()
    {
        var z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>A whole number from 0 to <paramref name="maxExclusive"/> − 1 (0 for a bound of 1 or less).</summary>
    public int Next(int maxExclusive) => maxExclusive <= 1 ? 0 : (int)((NextBits() >> 32) * (ulong)maxExclusive >> 32);

    /// <summary>A whole number from <paramref name="minInclusive"/> to <paramref name="maxExclusive"/> − 1.</summary>
    public int Range(int minInclusive, int maxExclusive) => minInclusive + Next(maxExclusive - minInclusive);

    /// <summary>FNV-1a over the text's UTF-16 code units: a seed from a name or a date that no runtime changes.</summary>
    public static uint Hash(string text)
    {
        var hash = 2166136261u;
        foreach (var c in text)
        {
            hash = (hash ^ (byte)c) * 16777619u;
            hash = (hash ^ (byte)(c >> 8)) * 16777619u;
        }
        return hash;
    }
}
