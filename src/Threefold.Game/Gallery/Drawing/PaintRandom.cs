namespace Threefold.Game.Gallery.Drawing;

/// <summary>
/// A small generator of our own (SplitMix64), so a picture drawn from its index comes out the same on every
/// machine and every runtime version, which <see cref="Random"/> does not promise.
/// </summary>
internal sealed class PaintRandom
{
    private ulong _state;

    public PaintRandom(ulong seed) => _state = seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL;

    public ulong NextULong()
    {
        var z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Next() => (NextULong() >> 40) / (float)(1UL << 24);

    /// <summary>Uniform in [min, max).</summary>
    public float Range(float min, float max) => min + (max - min) * Next();

    /// <summary>Uniform in [min, max).</summary>
    public int Int(int min, int max) => min + (int)(NextULong() % (ulong)Math.Max(1, max - min));

    public bool Chance(float p) => Next() < p;

    public T Pick<T>(IReadOnlyList<T> items) => items[Int(0, items.Count)];

    /// <summary>A seed for Skia's noise shaders, which take a float.</summary>
    public float NoiseSeed() => Int(1, 9999);
}
