using System.Numerics;
using Threefold.Game.Board;
using Threefold.Tests.Support;

namespace Threefold.Tests.Game.Board;

/// <summary>
/// What one insertion does to the platform. Items are written by kind: T and U are the level's two targets
/// (3 and 6 to collect), A to G kinds that are no target. Each row builds the platform by inserting fresh items
/// in the order written, then inserts one more.
/// </summary>
public class InsertionTests
{
    private const string Level = """{ "levelTime": 150, "levels": [ { "levelTarget": [3, 6] } ] }""";

    // moves:   the items sent to a slot, in the order they were sent; * marks the inserted item, and the last
    //          move of an item shows its slot (an item moved twice in one insertion only lands the second time)
    // merged:  slots of the triple that started merging
    // targets: counts before -> after ("" = 3,6 -> 3,6)
    // end:     what the level controller made of it
    // reports: the platform's events during the insertion, in order (done: targets done, full: filled)
    [Theory]
    //          before           tap  after            moves                           merged   targets         end     reports
    [InlineData("A B",           'A', "A A B",         "B>2 A*>1",                     "",      "",             "",     "")]
    [InlineData("A A B",         'A', "B",             "B A*>2 B>0",                   "0 1 2", "",             "",     "")]
    [InlineData("B A A C",       'A', "B C",           "C A*>3 C>1",                   "1 2 3", "",             "",     "")]
    [InlineData("A B C",         'D', "A B C D",       "D*>3",                         "",      "",             "",     "")]
    [InlineData("A A B B",       'B', "A A",           "B*>4",                         "2 3 4", "",             "",     "")]
    [InlineData("A A B C D E",   'A', "B C D E",       "B C D E A*>2 B>0 C>1 D>2 E>3", "0 1 2", "",             "",     "")]
    [InlineData("A B C D E F",   'G', "A B C D E F G", "G*>6",                         "",      "",             "lose", "full")]
    [InlineData("A B C D E F",   'G', "A B C D E F G", "G*>6",                         "",      "0,0 -> 0,0",   "win",  "done full done")]
    [InlineData("A B C D E F G", 'A', "A B C D E F G", "",                             "",      "",             "",     "")]
    [InlineData("A A B C D E F", 'A', "A A B C D E F", "",                             "",      "",             "",     "")]
    [InlineData("T T",           'T', "",              "T*>2",                         "0 1 2", "3,6 -> 0,6",   "",     "")]
    [InlineData("U U",           'U', "",              "U*>2",                         "0 1 2", "3,6 -> 3,3",   "",     "")]
    [InlineData("A U U B",       'U', "A B",           "B U*>3 B>1",                   "1 2 3", "3,6 -> 3,3",   "",     "")]
    [InlineData("A A",           'A', "",              "A*>2",                         "0 1 2", "3,6 -> 3,6",   "",     "")]
    [InlineData("T T",           'T', "",              "T*>2",                         "0 1 2", "3,0 -> 0,0",   "win",  "done")]
    public void An_inserted_item_lines_up_behind_its_kind_and_three_side_by_side_merge(string before, char tap, string after, string moves, string merged, string targets, string end, string reports)
    {
        using var game = GameHarness.Boot(Level, runRandom: false, settle: false);
        var gm = game.Game;
        var platform = game.Platform;
        var labels = new Dictionary<Item, char>();
        Item Make(char letter)
        {
            var item = game.NewItem(KindOf(game, letter));
            labels[item] = letter;
            return item;
        }

        foreach (var letter in Letters(before)) Make(letter).AutoMatch();
        Assert.Equal(before, Describe(platform.items, labels));
        // Building a full platform ends the level; start the inserted item's turn from a level in play.
        gm.SetRetry(false);
        gm.CancelInvoke();
        gm.blockMouseInput!.SetActive(false);
        gm.platformBtn!.SetActive(false);
        var (countsBefore, countsAfter) = ParseTargets(targets);
        platform.targetList.Clear();
        platform.targetList.AddRange(countsBefore);

        var inserted = Make(tap);
        var heard = new List<string>();
        platform.TargetsDone += () => heard.Add("done");
        platform.Filled += () => heard.Add("full");
        var platformBefore = new List<Item>(platform.items);
        var positionBefore = inserted.Transform.Position;
        var sent = game.MovesDuring(inserted.AutoMatch);

        Assert.Equal(after, Describe(platform.items, labels));
        Assert.Equal(moves, DescribeMoves(sent, inserted, labels));
        Assert.Equal(countsAfter, platform.targetList);

        var merging = new List<Item>(labels.Keys).FindAll(i => i.IsMerging);
        merging.Sort((a, b) => a.previousIndex.CompareTo(b.previousIndex));
        Assert.Equal(merged, string.Join(" ", merging.ConvertAll(i => i.previousIndex)));
        if (merging.Count > 0)
        {
            Assert.Equal(3, merging.Count);
            Assert.True(merging[0].IsInvoking(nameof(Item.JumpAndMoveRightInvoke)), "the left item slides right");
            Assert.True(merging[1].IsInvoking(nameof(Item.JumpInvoke)), "the middle item rises in place");
            Assert.True(merging[2].IsInvoking(nameof(Item.JumpAndMoveLeftInvoke)), "the right item slides left");
        }

        Assert.Equal(reports, string.Join(" ", heard));
        var full = platform.items.Count == BoardLayout.SlotCount;
        Assert.Equal(end == "win", gm.isWin);
        Assert.Equal(end == "lose", gm.isRetry);
        Assert.Equal(end == "win", gm.IsInvoking(nameof(gm.InvokeWinGame)));
        Assert.Equal(end == "lose", gm.IsInvoking(nameof(gm.InvokeRetryGame)));
        Assert.Equal(full && end != "", platform.blockMouseInput!.ActiveSelf);
        Assert.Equal(full && end != "", gm.platformBtn.ActiveSelf);

        if (moves == "")
        {
            // Refused: the item is still a board item in every respect, and the platform did not stir.
            Assert.Same(game.Spawner.itemContainer!.Transform, inserted.Transform.Parent);
            Assert.True(inserted.IsOnBoard);
            Assert.False(inserted.OutlineOn);
            Assert.Equal(positionBefore, inserted.Transform.Position);
            Assert.Equal(Vector3.One, inserted.Transform.LocalScale);
            var body = inserted.GetComponent<Threefold.Engine.Physics.PhysicsBody>()!;
            Assert.True(body.ColliderEnabled);
            Assert.False(body.IsKinematic);
            Assert.Equal(platformBefore, platform.items);
        }
        else
        {
            Assert.True(inserted.OutlineOn, "the inserted item is highlighted during its insertion");
            game.Host.RunSeconds(0.12f);
            Assert.False(inserted.OutlineOn, "the highlight goes off 0.1 s after the insertion");
        }
        game.AssertHealthy();
    }

    private static int KindOf(GameHarness game, char letter) => letter switch
    {
        'T' => game.Platform.targetNoList[0],
        'U' => game.Platform.targetNoList[1],
        // Kinds far from the level's window, so they are on no target and on nothing else of the board.
        _ => 100 + (letter - 'A'),
    };

    private static IEnumerable<char> Letters(string s)
    {
        foreach (var c in s)
            if (c != ' ') yield return c;
    }

    private static string Describe(List<Item> items, Dictionary<Item, char> labels) =>
        string.Join(" ", items.ConvertAll(i => labels[i].ToString()));

    private static string DescribeMoves(List<Item> sent, Item inserted, Dictionary<Item, char> labels)
    {
        var parts = new List<string>();
        for (var k = 0; k < sent.Count; k++)
        {
            var item = sent[k];
            var text = labels[item] + (ReferenceEquals(item, inserted) ? "*" : "");
            if (sent.FindIndex(k + 1, x => ReferenceEquals(x, item)) < 0) text += ">" + item.previousIndex;
            parts.Add(text);
        }
        return string.Join(" ", parts);
    }

    private static (List<int> before, List<int> after) ParseTargets(string targets)
    {
        if (targets == "") targets = "3,6 -> 3,6";
        var halves = targets.Split("->", StringSplitOptions.TrimEntries);
        static List<int> Counts(string s) => new(Array.ConvertAll(s.Split(','), int.Parse));
        return (Counts(halves[0]), Counts(halves[1]));
    }
}
