using Threefold.Game.Content;

namespace Threefold.Game.Board;

/// <summary>
/// Which kinds of the catalogue order one board holds: they are taken in order from the window's start, and a kind
/// whose colour group or silhouette is already on the board is stepped past, so no two kinds of a board are told
/// apart by shape alone or by colour alone. The order itself (shuffled, saved, restored) is never changed.
/// </summary>
public static class BoardKinds
{
    /// <summary>Whether two kinds share a colour group or a silhouette; kinds outside the catalogue share neither.</summary>
    public static bool Clash(int a, int b)
    {
        if (a == b) return true;
        if (!ItemCatalogue.IsKind(a) || !ItemCatalogue.IsKind(b)) return false;
        return ColoursClash(ItemCatalogue.ColourSlotOf(a), ItemCatalogue.ColourSlotOf(b)) || ItemCatalogue.ShapeOf(a) == ItemCatalogue.ShapeOf(b);
    }

    /// <summary>
    /// One colour group, or white and pink: those two stay apart for most eyes but come within a shade of each other
    /// for a red-green colour blind player. Window boards of eight kinds take all eight colours; there they meet.
    /// </summary>
    public static bool ColoursClash(int slotA, int slotB) =>
        slotA == slotB || (Math.Min(slotA, slotB) == WhiteSlot && Math.Max(slotA, slotB) == PinkSlot);

    private const int WhiteSlot = 2;
    private const int PinkSlot = 7;

    /// <summary>
    /// Fills <paramref name="positions"/> with <paramref name="count"/> positions of <paramref name="ids"/> (the kind of
    /// each position of the order), walking from <paramref name="start"/> round the order. A board of more kinds than
    /// there are colour groups lets the later ones share a colour, never a silhouette where it can help it.
    /// </summary>
    public static void Pick(IReadOnlyList<int> ids, int start, int count, List<int> positions)
    {
        positions.Clear();
        var n = ids.Count;
        if (n == 0 || count <= 0) return;
        start = ((start % n) + n) % n;
        for (var pass = 0; pass < 3 && positions.Count < count; pass++)
        {
            for (var k = 0; k < n && positions.Count < count; k++)
            {
                var position = (start + k) % n;
                if (positions.Contains(position) || !Fits(ids, positions, ids[position], pass)) continue;
                positions.Add(position);
            }
        }
        // Fewer distinct positions than parts: the walk starts over, as window boards always have.
        for (var k = 0; positions.Count < count; k++) positions.Add((start + k) % n);
    }

    /// <summary>Pass 0 wants nothing shared, pass 1 a shared colour at most, pass 2 takes what is left.</summary>
    private static bool Fits(IReadOnlyList<int> ids, List<int> taken, int id, int pass)
    {
        if (pass == 2) return true;
        for (var i = 0; i < taken.Count; i++)
        {
            var other = ids[taken[i]];
            if (pass == 0 ? Clash(other, id) : SameShape(other, id)) return false;
        }
        return true;
    }

    private static bool SameShape(int a, int b) =>
        a == b || (ItemCatalogue.IsKind(a) && ItemCatalogue.IsKind(b) && ItemCatalogue.ShapeOf(a) == ItemCatalogue.ShapeOf(b));
}
