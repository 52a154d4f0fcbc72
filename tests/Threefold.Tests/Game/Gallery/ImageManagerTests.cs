/*
 * Boots a game from an in-memory database with the level planted beforehand, then checks which
 * illustration the board, the win card, the special-stage offer and the gallery end up with.
 * BootAt plants the level and sets how many illustrations there are; Images reads a static
 * instance, so a game has to be booted first. Levels and illustration names count from 1, list
 * indices from 0. The last test needs no game and checks the crop that PictureRenderer.Cover
 * computes.
 */
using System.Numerics;
using Threefold.Engine.Rendering;
using Threefold.Engine.Storage;
using Threefold.Engine.Logging;
using Threefold.Game.Gallery;
using Threefold.Game.Progress;
using Threefold.Game.Shell;
using Threefold.Tests.Support;

namespace Threefold.Tests.Game.Gallery;

/// <summary>Which illustration a level shows, where it shows it, and which ones the gallery is given.</summary>
public sealed class ImageManagerTests
{
    private static GameHarness BootAt(int level, int count = 100)
    {
        var db = GameDatabase.OpenInMemory(new MemoryLog());
        // Stored before the boot, so that the game comes up at this level rather than being moved
        // to it afterwards.
        db.Saves.SetInt("originLv", level);
        return GameHarness.Boot(db: db, settle: false, start: false, illustrations: IllustrationSettings.Thumbnails with { Count = count });
    }

    private static ImageManager Images => ImageManager.Instance!;

    /// <summary>
    /// With 100 illustrations level n shows number (n - 1) % 100 + 1 and offers the one after it:
    /// level 100 offers 1, and level 101 shows 1 again.
    /// </summary>
    [Theory]
    // level, the picture under the board and on the win card, the picture on the special-stage offer
    [InlineData(1, 1, 2)]
    [InlineData(100, 100, 1)]
    [InlineData(101, 1, 2)]
    public void A_level_shows_its_own_illustration_on_the_board_and_the_win_card_and_the_next_on_the_offer(int level, int shown, int offered)
    {
        using var game = BootAt(level);

        Assert.Equal($"Illustration {shown}", game.Ui.Win.Illustration.Sprite?.Name);
        Assert.Same(game.Ui.Win.Illustration, Images.victoryImage);
        Assert.Same(game.Ui.Special.Illustration, Images.specialImage);
        Assert.Equal($"Illustration {offered}", game.Ui.Special.Illustration.Sprite?.Name);
        var list = new RenderList();
        game.Engine.FillRenderList(list);
        var board = Assert.Single(list.Pictures);
        Assert.Equal($"Illustration {shown} (board)", board.Sprite.Name);
        Assert.Equal($"Illustration {shown}", Images.GetStageImage(level)?.Name);
        game.AssertHealthy();
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(7, 6)]
    // Past the last illustration every one is listed, the last too (the gallery used to stop one short).
    [InlineData(150, 100)]
    public void The_gallery_is_given_the_illustrations_of_the_levels_passed_in_one_shared_list(int level, int listed)
    {
        using var game = BootAt(level);
        var first = Images.GetStageImages();
        Assert.Equal(listed, first.Count);
        // The list runs in order from the first illustration and stops before the current level's
        // own: level 7 gets indices 0 to 5.
        for (int i = 0; i < first.Count; i++) Assert.Equal(i, first[i].Index);
        // A stray entry must not survive the next call, which returns the same list object with
        // the right count again.
        Images.getSprites.Add(Images.illustList[0]);
        Assert.Same(first, Images.GetStageImages());
        Assert.Equal(listed, first.Count);
        Assert.Equal(100, Images.GetMaxStageLevel());
    }

    [Theory]
    [InlineData(5, 4)]
    [InlineData(100, 99)]
    [InlineData(0, null)]
    [InlineData(101, null)]
    public void A_special_stage_picture_is_looked_up_without_wrapping(int stage, int? entry)
    {
        using var game = BootAt(1);
        // Stage 5 is entry 4. Stages 0 and 101 find no sprite, so the index is null too, where
        // GetStageImage would wrap 101 to the first.
        Assert.Equal(entry, Images.GetSpecialSprite(stage)?.Index);
    }

    [Fact]
    public void The_number_of_special_stages_follows_the_illustrations_from_the_first_scene_on()
    {
        using var game = BootAt(1, count: 12);
        Assert.Equal(2, DataManager.Instance!.specialUnlockedList.Count);
        Assert.Equal(2, DataManager.Instance.specialClearList.Count);
    }

    /// <summary>
    /// In the first row the board is flatter than the picture, so 1.36 / 1.5 = 0.9067 of the height
    /// shows and the remaining 0.0933 is split into 0.0467 above and below. In the second the width
    /// is cut instead: 1.5 / 2 = 0.75, with 0.125 off each side.
    /// </summary>
    [Theory]
    // picture height over width, surface depth over width, the part shown (left, top, width, height)
    [InlineData(1.5f, 1.36f, 0f, 0.0467f, 1f, 0.9067f)]
    [InlineData(1.5f, 2f, 0.125f, 0f, 0.75f, 1f)]
    [InlineData(1.5f, 1.5f, 0f, 0f, 1f, 1f)]
    public void The_picture_covers_the_board_cut_evenly_at_two_edges(float picture, float surface, float x, float y, float w, float h)
    {
        var uv = PictureRenderer.Cover(picture, surface);
        Assert.Equal(new Vector4(x, y, w, h), uv, new ToleranceComparer(0.001f));
    }

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<Vector4>
    {
        public bool Equals(Vector4 a, Vector4 b) => Vector4.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors within the tolerance count as equal and so must share a hash; a constant is the
        /// simple way to keep that rule.
        /// </summary>
        public int GetHashCode(Vector4 v) => 0;
    }
}
