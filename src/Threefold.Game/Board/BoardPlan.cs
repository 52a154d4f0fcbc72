using System.Globalization;
using System.Text;
using Threefold.Game.Content;
using Threefold.Game.Services;

namespace Threefold.Game.Board;

/// <summary>
/// One board as a list of parts: each part's kind (the item template's name) and how many of it, the targets first.
/// A level's board as it was played is kept with its bests, so a relaxed replay lays out the same kinds; the level of
/// the day makes its board from the date.
/// </summary>
public sealed record BoardPlan(IReadOnlyList<string> Kinds, IReadOnlyList<int> Counts)
{
    /// <summary>The board order of a seeded board: the catalogue shuffled by the seed alone, as the game shuffles its own.</summary>
    public static List<int> SeededOrder(StableRandom rng, int kinds)
    {
        var order = new List<int>(kinds);
        for (var i = 0; i < kinds; i++) order.Add(i);
        for (var n = order.Count; n > 1; n--)
        {
            var k = rng.Next(n);
            (order[k], order[n - 1]) = (order[n - 1], order[k]);
        }
        return order;
    }

    /// <summary>
    /// The board a seed makes from <paramref name="targets"/>: the parts (targets, then extra kinds of 9 to 24 items)
    /// taken from the seeded order as the spawner takes them (four parts in random mode, past clashing kinds; every part
    /// from a window of the catalogue otherwise). <paramref name="templateIds"/> are the item templates' kinds, by position.
    /// With <paramref name="roundKindsOnly"/> the kinds that lie flat are passed over (while enough others are left).
    /// </summary>
    public static BoardPlan Seeded(StableRandom rng, IReadOnlyList<int> templateIds, IReadOnlyList<string> templateNames, IReadOnlyList<int> targets, bool randomMode,
        bool roundKindsOnly = false)
    {
        var counts = new List<int>(targets);
        for (var i = 0; i < ItemsSpawner.ExtraParts; i++)
        {
            var r = rng.Range(10, ItemsSpawner.LargestExtraCount + 1);
            counts.Add(r - r % 3);
        }
        var positions = new List<int>(counts.Count);
        var kinds = new List<string>();
        if (templateIds.Count == 0) return new BoardPlan(kinds, new List<int>());
        if (randomMode)
        {
            var order = SeededOrder(rng, templateIds.Count);
            if (roundKindsOnly) KeepRound(order, templateIds, Math.Min(ItemsSpawner.RandomModeParts, counts.Count));
            var ids = new List<int>(order.Count);
            foreach (var position in order) ids.Add(templateIds[position]);
            BoardKinds.Pick(ids, 0, Math.Min(ItemsSpawner.RandomModeParts, counts.Count), positions);
            foreach (var p in positions) kinds.Add(templateNames[order[p]]);
        }
        else
        {
            var catalogue = new List<int>(templateIds.Count);
            for (var i = 0; i < templateIds.Count; i++) catalogue.Add(i);
            if (roundKindsOnly) KeepRound(catalogue, templateIds, counts.Count);
            var ids = new List<int>(catalogue.Count);
            foreach (var position in catalogue) ids.Add(templateIds[position]);
            var windows = Math.Max(1, ids.Count / 4);
            BoardKinds.Pick(ids, rng.Next(windows) * 4, counts.Count, positions);
            foreach (var p in positions) kinds.Add(templateNames[catalogue[p]]);
        }
        counts.RemoveRange(kinds.Count, counts.Count - kinds.Count);
        return new BoardPlan(kinds, counts);
    }

    /// <summary>Drops the positions of <paramref name="order"/> whose kind lies flat, unless fewer than <paramref name="parts"/> would be left.</summary>
    private static void KeepRound(List<int> order, IReadOnlyList<int> templateIds, int parts)
    {
        var round = 0;
        foreach (var position in order)
            if (!ItemCatalogue.LiesFlat(templateIds[position])) round++;
        if (round < parts) return;
        order.RemoveAll(position => ItemCatalogue.LiesFlat(templateIds[position]));
    }

    /// <summary>"RedApple:3,BlueCup:6": how the plan is stored.</summary>
    public string Format()
    {
        var sb = new StringBuilder();
        for (var i = 0; i < Kinds.Count && i < Counts.Count; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append(Kinds[i]).Append(':').Append(Counts[i].ToString(CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    /// <summary>The plan stored as <see cref="Format"/> writes it; null for text that is not one (a hand-edited or older file).</summary>
    public static BoardPlan? Parse(string text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        var kinds = new List<string>();
        var counts = new List<int>();
        foreach (var part in text.Split(','))
        {
            var colon = part.LastIndexOf(':');
            if (colon <= 0 || !int.TryParse(part.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var count)
                || count <= 0 || count % 3 != 0 || count > BoardLayout.MaxItems) return null;
            kinds.Add(part[..colon]);
            counts.Add(count);
        }
        return new BoardPlan(kinds, counts);
    }
}
