/*
 * Checks the range and repeatability of GameRandom's draws. A generator stuck at its lowest or
 * highest draw pins the exact ends of Range for real and whole numbers, and seeded generators then
 * check the bounds over many draws and that equal seeds give equal sequences. Each test builds its
 * own generators, as a draw moves a generator on.
 */
using Threefold.Game.Services;

namespace Threefold.Tests.Game.Services;

public class GameRandomTests
{
    /// <summary>A generator stuck at its lowest or its highest draw, whichever way it is asked.</summary>
    private sealed class Stuck(bool top) : Random
    {
        public override int Next(int minValue, int maxValue) => top ? maxValue - 1 : minValue;
        public override int Next(int maxValue) => top ? maxValue - 1 : 0;
        public override int Next() => top ? int.MaxValue - 1 : 0;
        public override long NextInt64(long minValue, long maxValue) => top ? maxValue - 1 : minValue;
        /// <summary>
        /// NextDouble excludes 1, so the highest draw is the largest double below it.
        /// </summary>
        public override double NextDouble() => top ? Math.BitDecrement(1.0) : 0.0;
        public override float NextSingle() => top ? MathF.BitDecrement(1f) : 0f;
        protected override double Sample() => NextDouble();
    }

    /// <summary>
    /// Only the first generator is stuck, so a result at an exact end must come from that one.
    /// </summary>
    private static GameRandom At(bool top) => new(new Stuck(top), new Random(1));

    [Theory]
    [InlineData(3f, 4f)]
    [InlineData(-5f, 5f)]
    [InlineData(-1.7f, 2.9f)]
    [InlineData(0.1f, 0.7f)]
    [InlineData(2f, 2f)]
    [InlineData(5f, 3f)]
    public void Real_draws_reach_both_ends_and_never_leave_them(float min, float max)
    {
        Assert.Equal(min, At(top: false).Range(min, max));
        // The upper end is reached although the raw draw stays below 1. With 5 and 3 the lowest
        // draw gives 5 and the highest 3: reversed bounds are run through, not swapped.
        Assert.Equal(max, At(top: true).Range(min, max));
        var rng = new GameRandom(4);
        for (var i = 0; i < 2000; i++)
            Assert.InRange(rng.Range(min, max), MathF.Min(min, max), MathF.Max(min, max));
    }

    [Fact]
    public void Whole_number_draws_leave_out_their_maximum()
    {
        Assert.Equal(2, At(top: true).Range(0, 3));
        // An empty range yields its minimum; a bare maxValue - 1 would give 6.
        Assert.Equal(7, At(top: true).Range(7, 7));
        var seen = new HashSet<int>();
        var rng = new GameRandom(4);
        for (var i = 0; i < 500; i++) seen.Add(rng.Range(0, 3));
        Assert.Equal([0, 1, 2], seen.Order());
    }

    [Fact]
    public void A_seed_repeats_every_draw_and_handing_out_seeds_does_not_shift_them()
    {
        var plain = new GameRandom(9);
        var forking = new GameRandom(9);
        // Only this generator hands out a seed and a fork, so the draws below match only if
        // neither uses up a draw of the main sequence.
        _ = forking.NextSeed();
        var fork = forking.Fork();
        for (var i = 0; i < 50; i++)
        {
            Assert.Equal(plain.Range(0, 1000), forking.Range(0, 1000));
            Assert.Equal(plain.Range(-1f, 1f), forking.Range(-1f, 1f));
        }

        // A generator handed out follows from the seed as well.
        var other = new GameRandom(9);
        // Repeats the NextSeed call made above, so that both forks are taken at the same point.
        _ = other.NextSeed();
        Assert.Equal(Draws(fork), Draws(other.Fork()));
        Assert.NotEqual(Draws(new GameRandom(9).Fork()), Draws(new GameRandom(10).Fork()));
    }

    private static List<int> Draws(GameRandom rng)
    {
        var list = new List<int>();
        for (var i = 0; i < 20; i++) list.Add(rng.Range(0, 1000));
        return list;
    }
}
