/*
 * Boots the game without starting the level and checks the start card's active entries, index by
 * index, against the platform's target lists.
 */
using Threefold.Engine.UI;
using Threefold.Game.Gallery;
using Threefold.Game.Shell;
using Threefold.Tests.Support;

namespace Threefold.Tests.Shell;

public class StartCardTests
{
    [Fact]
    public void The_start_card_shows_each_target_with_its_picture_and_count_centred_as_a_row()
    {
        using var game = GameHarness.Boot(settle: false, start: false);
        var shown = game.Ui.StartPanel.Content.entries.Where(e => e.GameObject.ActiveSelf).ToList();

        Assert.Equal(2, shown.Count);
        for (var i = 0; i < shown.Count; i++)
        {
            Assert.Same(ImageManager.Instance!.ItemIcon(game.Platform.targetNoList[i]), shown[i].Picture.Sprite);
            Assert.Equal(game.Platform.targetList[i].ToString(), shown[i].Count.Text);
        }
        Assert.Equal(["3", "6"], shown.Select(e => e.Count.Text));
        // The row is centred when the two pictures' offsets cancel out, as -80 and 80 would,
        // compared to three decimals.
        Assert.Equal(0f, shown[0].Picture.AnchoredPosition.X + shown[1].Picture.AnchoredPosition.X, 3);
    }
}
