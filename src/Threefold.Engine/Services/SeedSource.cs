namespace Threefold.Engine.Services;

/// <summary>
/// Hands out seeds for generators of their own (a particle burst, a shuffle), so that every random draw of a run
/// comes from one seeded source and a run with a given seed repeats exactly.
/// </summary>
public interface ISeedSource
{
    int NextSeed();
}
