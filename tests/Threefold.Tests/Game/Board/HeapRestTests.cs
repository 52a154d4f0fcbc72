using Threefold.Engine.Physics;
using Threefold.Game.Board;
using Threefold.Game.Content;
using Threefold.Game.Services;
using Threefold.Tests.Support;
using Xunit.Abstractions;

namespace Threefold.Tests.Game.Board;

/// <summary>
/// In a real heap, and after taps have stirred it, the items a player sees rest showing their face; and the heap goes
/// to sleep, so the righting never keeps the board moving.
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

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Items_seen_in_a_heap_rest_face_up_before_and_after_taps_stir_it(int seed)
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
        game.Host.RunSeconds(6f);
        var (up1, seen1) = FacesSeen(game);
        game.Host.RunSeconds(10f);
        var awake = game.BoardItems().Count(i => i.GetComponent<PhysicsBody>()!.IsMoving);
        output.WriteLine($"seed {seed}: settled {up0}/{seen0}, stirred {up1}/{seen1}, {awake} awake at the end");
        Assert.True(up0 >= 0.85f * seen0, $"after settling {up0} of {seen0} seen items show their face");
        Assert.True(up1 >= 0.7f * seen1, $"after the taps {up1} of {seen1} seen items show their face");
        Assert.Equal(0, awake);
    }
}
