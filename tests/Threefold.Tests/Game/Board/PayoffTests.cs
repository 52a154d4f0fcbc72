/*
 * Boots a level with a single target of three and steps it by frames or fractions of a second, so
 * that effects lasting a few frames can be timed from the test. The merge test lets two items land
 * first, then samples the frames after the third and keeps what it saw, because merged items are
 * destroyed on the way. The win test taps the target kind's items and looks shortly before and
 * after the moments the confetti and the card are due.
 */
using Threefold.Engine.Rendering;
using Threefold.Game.Board;
using Threefold.Game.Services;
using Threefold.Game.Shell;
using Threefold.Tests.Support;

namespace Threefold.Tests.Game.Board;

/// <summary>What a merge and a win show: the flash, the squash and pop, the star burst, and the confetti before the card.</summary>
public class PayoffTests
{
    private const string OneTarget = """{ "levelTime": 150, "levels": [ { "levelTarget": [3] } ] }""";

    [Fact]
    public void A_merge_flashes_its_three_items_white_briefly_squashes_them_and_bursts_into_stars_of_the_kind()
    {
        using var game = GameHarness.Boot(OneTarget, runRandom: false, settle: false);
        var items = new[] { game.NewItem(150), game.NewItem(150), game.NewItem(150) };
        items[0].AutoMatch();
        items[1].AutoMatch();
        // A second lets the first two land, so the 40 frames sampled below hold the third item's
        // arrival and the merge.
        game.Host.RunSeconds(1f);
        items[2].AutoMatch();
        var renderers = Array.ConvertAll(items, i => i.GetComponent<MeshRenderer>()!);

        var flashFrames = new int[3];
        var squashed = new bool[3];
        ParticleEmitter? burst = null;
        for (var f = 0; f < 40; f++)
        {
            game.Host.RunFrame();
            for (var i = 0; i < 3; i++)
            {
                if (items[i].GameObject.IsDestroyed) continue;
                if (renderers[i].Flash > 0f) flashFrames[i]++;
                var s = items[i].Transform.LocalScale;
                // Latched with |=, since the squash is over before the loop ends; a width above
                // 1.2 times the height counts.
                squashed[i] |= s.X > s.Y * 1.2f;
            }
            burst ??= game.Engine.Objects.FirstOrDefault(o => o.Name == "MergeParticle")?.GetComponent<ParticleEmitter>();
        }

        // 50 to 100 ms at 60 frames a second.
        Assert.All(flashFrames, n => Assert.InRange(n, 3, 6));
        Assert.All(squashed, Assert.True);
        Assert.NotNull(burst);
        Assert.InRange(burst!.Count, 20, 30);
        Assert.Equal(ParticleShape.Star, burst.Shape);
        Assert.Equal(game.Engine.Services.Get<ItemCatalogueService>().ColorOf(150), burst.Color);
        game.AssertHealthy();
    }

    [Fact]
    public void A_win_rains_confetti_over_the_board_until_the_card_and_the_card_says_plus_ten()
    {
        using var game = GameHarness.Boot(OneTarget, runRandom: false, settle: false);
        foreach (var item in game.BoardItemsOfKind(game.Platform.targetNoList[0])) item.AutoMatch();
        Assert.True(game.Game.isWin);
        // It begins as the winning triple bursts, 0.4 s after the win.
        game.Host.RunSeconds(0.38f);
        // 0.38 s is short of the start and 0.43 s is past it, which pins the start to a window of
        // 0.05 s.
        Assert.DoesNotContain(game.Engine.Objects, o => o.Name == GameScenes.ConfettiName);
        game.Host.RunSeconds(0.05f);
        var confetti = game.Engine.Objects.Single(o => o.Name == GameScenes.ConfettiName).GetComponent<ParticleEmitter>()!;
        Assert.True(confetti.Count >= 100 && confetti.Palette is { Length: > 3 }, "a shower of many colours");
        game.Host.RunSeconds(1.5f);
        Assert.False(confetti.GameObject.IsDestroyed, "the confetti falls until the card comes");
        // The last look was 1.93 s after the win, this one comes at 2.03 s, so the card must open
        // between them.
        game.Host.RunSeconds(0.1f);
        Assert.True(game.Game.winPanel!.ActiveSelf);
        Assert.Equal("+10", game.Ui.Win.RewardText.Text);
        Assert.True(game.Ui.Win.RewardText.IsActiveAndEnabled);
    }
}
