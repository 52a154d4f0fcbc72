using Threefold.Engine.Physics;
using Threefold.Game.Board;
using Threefold.Game.Content;
using Threefold.Game.Services;
using Threefold.Tests.Support;
using Xunit.Abstractions;

namespace Threefold.Tests.Game.Board;

/// <summary>
/// In a real heap, and after taps have stirred it, the items a player sees rest showing their face (those the heap
/// left on an edge or end are turned once more when it has come to rest); and the heap goes to sleep, so the righting
/// never keeps the board moving.
/// </summary>
public class HeapRestTests(ITestOutputHelper output)
{
    private const string BigBoard = """{ "levelTime": 300, "runRandom": false, "levels": [ { "levelTarget": [15, 15, 15] } ] }""";
    /// <summary>Leaning on its neighbours an item is seldom flat; this far off it still reads as itself.</summary>
    private const float MaxFaceAngle = 45f;

    /// <summary>Of the items the pick ray reaches first at their own screen point, how many show their face.</summary>
    private static (int Up, int Seen) FacesSeen(GameHarness game)
    {
        var kinds = game.Engine.Services.Get<ItemCatalogueService>().Kinds;
        int up = 0, seen = 0;
        foreach (var item in game.BoardItems())
        {
            var face = kinds[item.id].Rest;
            if (face.Kind == RestKind.Any) continue;
            if (!ReferenceEquals(game.Engine.PickObject(game.Host.ScreenPointOf(item.Transform.Position)), item.GameObject)) continue;
            seen++;
            if (face.FaceAngle(item.Transform.Rotation, ItemRest.ToCamera) <= MaxFaceAngle) up++;
        }
        return (up, seen);
    }

    /// <summary>One heap: settled, then stirred by taps and left to come to rest; the faces seen each time, and whether it slept.</summary>
    private static (int Up0, int Seen0, int Up1, int Seen1, bool Slept, double Seconds) Heap(int seed)
    {
        using var game = GameHarness.Boot(BigBoard, seed: seed, settle: false);
        game.Host.RunSeconds(6f);
        var (up0, seen0) = FacesSeen(game);
        // Taking items out of the heap lets the ones that leaned on them fall and settle again.
        for (var tap = 0; tap < 12 && game.Platform.items.Count < 5; tap++)
        {
            var target = game.BoardItems().FirstOrDefault(i => game.ClickableItem(i.id) is not null);
            if (target is null) break;
            game.Tap(game.ClickableItem(target.id)!);
            game.Host.RunSeconds(0.5f);
        }
        // The heap comes to rest, its second turns included, within half a minute of the last tap.
        var start = game.Now;
        bool Asleep() => !game.BoardItems().Any(i => i.GetComponent<PhysicsBody>()!.IsMoving);
        var slept = game.Host.RunUntil(Asleep, 30 * 60);
        game.Host.RunFrames(5);
        slept &= game.Host.RunUntil(Asleep, 30 * 60) && game.Now - start < 30;
        var (up1, seen1) = FacesSeen(game);
        return (up0, seen0, up1, seen1, slept, game.Now - start);
    }

    [Fact]
    public void Items_seen_in_a_heap_rest_face_up_before_and_after_taps_stir_it()
    {
        var seeds = new[] { 1, 2, 3, 4 };
        var heaps = new (int Up0, int Seen0, int Up1, int Seen1, bool Slept, double Seconds)[seeds.Length];
        Parallel.For(0, seeds.Length, i => heaps[i] = Heap(seeds[i]));
        int up1 = 0, seen1 = 0;
        for (var i = 0; i < seeds.Length; i++)
        {
            var h = heaps[i];
            output.WriteLine($"seed {seeds[i]}: settled {h.Up0}/{h.Seen0}, stirred {h.Up1}/{h.Seen1}, asleep after {h.Seconds:0.0} s");
            Assert.True(h.Up0 >= 0.85f * h.Seen0, $"seed {seeds[i]}: after settling {h.Up0} of {h.Seen0} seen items show their face");
            Assert.True(h.Slept, $"seed {seeds[i]}: the heap never went to sleep");
            // One heap may hold a few more askew than another; across the heaps most show their face.
            Assert.True(h.Up1 >= 0.6f * h.Seen1, $"seed {seeds[i]}: after the taps {h.Up1} of {h.Seen1} seen items show their face");
            up1 += h.Up1;
            seen1 += h.Seen1;
        }
        Assert.True(up1 >= 0.8f * seen1, $"after the taps {up1} of {seen1} seen items show their face");
    }
}
