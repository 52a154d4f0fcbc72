namespace Threefold.Game.Audio.Sounds;

/// <summary>Seeded xorshift white noise, so every render is bit-for-bit the same.</summary>
internal struct NoiseSource
{
    private uint _state;

    public NoiseSource(uint seed) => _state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>Uniform in [-1, 1).</summary>
    public float Next()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return (_state >> 8) * (2f / (1 << 24)) - 1f;
    }

    /// <summary>Uniform in [min, max).</summary>
    public double Range(double min, double max) => min + (Next() + 1) * 0.5 * (max - min);
}
