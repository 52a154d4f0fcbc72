/*
 * Draws boards with BoardPlan.Seeded from the random source of a DailyLevel and checks the kinds
 * and counts laid out. One test covers a year of dates in both board modes, with and without the
 * limit to round kinds; the other starves the catalogue of round kinds. Both take their catalogue
 * as parallel id and name lists.
 */
using Threefold.Game.Board;
using Threefold.Game.Content;
using Threefold.Game.Play;

namespace Threefold.Tests.Game.Board;

/// <summary>A board drawn from a seed: the parts it lays out, and the round kinds the level of the day keeps to.</summary>
public class BoardPlanTests
{
    private static readonly int[] Targets = [12, 9, 15];

    /// <summary>
    /// An id and its name share an index in the two lists; the tests rely on that to get from a
    /// planned name back to its id.
    /// </summary>
    private static (List<int> Ids, List<string> Names) Catalogue(Func<int, bool> keep)
    {
        var ids = new List<int>();
        var names = new List<string>();
        foreach (var kind in ItemCatalogue.Shared)
        {
            if (!keep(kind.Id)) continue;
            ids.Add(kind.Id);
            names.Add(kind.Name);
        }
        return (ids, names);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(false, false)]
    public void A_year_of_days_lays_out_every_target_and_only_round_kinds_when_asked(bool randomMode, bool roundOnly)
    {
        var (ids, names) = Catalogue(_ => true);
        var flat = 0;
        var kinds = new HashSet<string>();
        for (var d = 0; d < 365; d++)
        {
            var day = DailyLevel.For(new DateOnly(2027, 1, 1).AddDays(d), 40, 100);
            var plan = BoardPlan.Seeded(day.BoardRandom(), ids, names, Targets, randomMode, roundOnly);
            Assert.Equal(randomMode ? ItemsSpawner.RandomModeParts : Targets.Length + ItemsSpawner.ExtraParts, plan.Kinds.Count);
            // The targets' counts come first and in the order given; the extra parts follow them.
            Assert.Equal(Targets, plan.Counts.Take(Targets.Length));
            Assert.Equal(plan.Kinds.Count, plan.Kinds.Distinct().Count());
            foreach (var kind in plan.Kinds)
            {
                kinds.Add(kind);
                if (ItemCatalogue.LiesFlat(ids[names.IndexOf(kind)])) flat++;
            }
        }
        // Over 365 flat kinds means more than one a board on average, so the zero in the
        // round-only case is the limit's doing and not chance.
        if (roundOnly) Assert.Equal(0, flat);
        else Assert.True(flat > 365, $"only {flat} flat kinds in a year of boards drawn from the whole catalogue");
        Assert.True(kinds.Count > 40, $"a year of boards laid out only {kinds.Count} kinds");
    }

    [Fact]
    public void A_catalogue_with_too_few_round_kinds_still_lays_out_every_part()
    {
        // At most one kind here, id 0, does not lie flat, so a board of four distinct kinds can
        // only be filled by letting flat ones in despite roundKindsOnly.
        var (ids, names) = Catalogue(id => ItemCatalogue.LiesFlat(id) || id == 0);

        var plan = BoardPlan.Seeded(DailyLevel.For(new DateOnly(2027, 1, 1), 40, 100).BoardRandom(), ids, names, Targets, randomMode: true, roundKindsOnly: true);

        Assert.Equal(ItemsSpawner.RandomModeParts, plan.Kinds.Count);
        Assert.Equal(plan.Kinds.Count, plan.Kinds.Distinct().Count());
    }
}
