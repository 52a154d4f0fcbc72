/*
 * Checks the numbers and pictures a player meets as a level begins: the start card's targets, the
 * loading overlay that gives way to the level, and the coin balance in its bar. Each test boots a
 * game and, where drawing matters, fills a render list after the frame under test. The two Draws
 * helpers then link a laid-out label or picture to a command in that list, so a value that is set
 * but not drawn fails.
 */
using Threefold.Engine.Rendering;
using Threefold.Engine.UI;
using Threefold.Game.Gallery;
using Threefold.Game.Play;
using Threefold.Game.Shell;
using Threefold.Tests.Support;

namespace Threefold.Tests.Game.Shell;

public class StartCardTests
{
    [Fact]
    public void The_start_card_shows_each_target_with_its_picture_and_count_centred_as_a_row()
    {
        using var game = GameHarness.Boot(settle: false, start: false);
        // Inactive entries are left out, so index i below means target i only while the active
        // ones stand in target order.
        var shown = game.Ui.StartPanel.Content.entries.Where(e => e.GameObject.ActiveSelf).ToList();

        Assert.Equal(2, shown.Count);
        for (var i = 0; i < shown.Count; i++)
        {
            Assert.Same(ImageManager.Instance!.ItemIcon(game.Platform.targetNoList[i]), shown[i].Picture.Sprite);
            Assert.Equal(game.Platform.targetList[i].ToString(), shown[i].Count.Text);
        }
        Assert.Equal(["3", "6"], shown.Select(e => e.Count.Text));
        // Equal distances either side of the middle cancel out: -60 and 60, say, sum to 0. This
        // works as a centring check because the row holds exactly two entries.
        Assert.Equal(0f, shown[0].Picture.AnchoredPosition.X + shown[1].Picture.AnchoredPosition.X, 3);
    }

    /// <summary>Whether the render list draws <paramref name="label"/>'s text where the label is laid out.</summary>
    private static bool Draws(RenderList list, UiText label)
    {
        // The text alone is not enough, since a short count such as "6" could be drawn elsewhere
        // too; the position, to within half a pixel on each axis, ties the command to this label.
        var r = label.ScreenRect;
        foreach (var c in list.Ui)
            if (c.Kind == UiCommandKind.Text && c.Text == label.Text && MathF.Abs(c.X - r.X) < 0.5f && MathF.Abs(c.Y - r.Y) < 0.5f)
                return true;
        return false;
    }

    private static bool Draws(RenderList list, UiImage picture)
    {
        // Sprites are compared by reference, so another sprite at the same place does not pass.
        var r = picture.ScreenRect;
        foreach (var c in list.Ui)
            if (c.Kind == UiCommandKind.Image && ReferenceEquals(c.Sprite, picture.Sprite) && MathF.Abs(c.X - r.X) < 0.5f && MathF.Abs(c.Y - r.Y) < 0.5f)
                return true;
        return false;
    }

    /// <summary>
    /// The window opens on the loading overlay, not on a level half built: the overlay covers the scene in the frame it
    /// is built, and the level first shows through it, fading out, with the real start card and counts.
    /// </summary>
    [Fact]
    public void The_window_opens_on_the_loading_overlay_and_the_level_shows_through_it_only_with_its_real_start_card()
    {
        const string levels = """{ "levelTime": 150, "levels": [ { "levelTarget": [9, 6] } ] }""";
        var db = FlowHarness.AtLevel(9, [11, 12, 13, 14]);
        using var game = GameHarness.Boot(levels, runRandom: false, db: db, wait: false);
        var engine = game.Engine;
        Assert.False(engine.ReadyToShow, "the window would show before the game has anything to show");
        game.Host.RunFrame();
        Assert.True(engine.ReadyToShow, "the overlay is up: the window shows it");
        // The overlay comes up a frame before there is a game manager, so the window has something
        // to show while the scene loads.
        Assert.Null(GameManager.Instance);
        var overlay = LoadingSceneController.Existing!;
        Assert.True(overlay.IsShown);
        // The limit of 300 frames turns a load that never ends into a failure of the next
        // assertion instead of a hang.
        var frames = 0;
        while (GameManager.Instance is null && frames++ < 300) game.Host.RunFrame();
        Assert.NotNull(GameManager.Instance);
        // The scene is built but none of its first-frame steps has run: the overlay still covers all of it.
        Assert.Equal(1f, overlay.Alpha);
        Assert.True(overlay.IsShown);

        // This single frame must both fill in the level and start the fade; running more could
        // miss a first visible frame with an unfinished card.
        game.Host.RunFrame();
        var list = new RenderList();
        engine.FillRenderList(list);

        // Strictly between clear and opaque, so the level is already visible through the overlay
        // when the card is checked.
        Assert.InRange(overlay.Alpha, 0.01f, 0.99f);
        var ui = game.Ui;
        Assert.Equal("Level 9", ui.StartPanel.Title.Text);
        Assert.True(Draws(list, ui.StartPanel.Title));
        var platform = game.Platform;
        Assert.Equal([9, 6], platform.targetList);
        for (var i = 0; i < platform.targetNoList.Count; i++)
        {
            var entry = ui.StartPanel.Content.entries[i];
            Assert.Same(ImageManager.Instance!.ItemIcon(platform.targetNoList[i]), entry.Picture.Sprite);
            Assert.True(Draws(list, entry.Picture), $"target {i}'s picture is not drawn");
            Assert.Equal(platform.targetList[i].ToString(), entry.Count.Text);
            Assert.True(Draws(list, entry.Count), $"target {i}'s count is not drawn");
        }
        for (var i = 0; i < PowerUps.Count; i++)
        {
            var count = game.ItemFaces(i).Count;
            // The stored counts 11 to 14 all differ, so slot 2 must show 13 and a swapped slot is
            // caught.
            Assert.Equal((11 + i).ToString(), count.Text);
            Assert.True(Draws(list, count), $"power-up {i}'s count is not drawn");
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(100)]
    [InlineData(9999)]
    [InlineData(123456)]
    public void The_coin_balance_fits_beside_the_plus_at_any_length(int coins)
    {
        using var game = GameHarness.Boot(db: FlowHarness.AtLevel(1, coins: coins), settle: false);
        // The resize comes before the frame, so the rectangles and the commands read below belong
        // to the 540 by 960 layout.
        game.Engine.SetScreenSize(540, 960);
        game.Host.RunFrame();
        var list = new RenderList();
        game.Engine.FillRenderList(list);
        var bar = game.Ui.CoinBar;
        var plus = bar.Shop.ScreenRect;
        var box = bar.Balance.ScreenRect;
        Assert.True(box.X + box.Width <= plus.X + 0.5f, $"the balance's box {box} runs under the plus {plus}");

        // English groups its digits: "123,456".
        var drawn = list.Ui.Single(c => c.Kind == UiCommandKind.Text && c.Text == coins.ToString("N0", System.Globalization.CultureInfo.GetCultureInfo("en-US")) && MathF.Abs(c.X - box.X) < 0.5f);
        // Measured with the command's own size and weight, as the box may be wider than the digits
        // in it.
        var width = game.Engine.Ui.Measurer.Measure(drawn.Text!, drawn.FontSize, drawn.Bold).X;
        // Takes the text as centred in the command's width: 50 wide in a box of 80 at X 100 starts
        // at 115 and ends at 165.
        var left = drawn.X + (drawn.Width - width) / 2f;
        Assert.True(left + width <= plus.X + 0.5f, $"{coins} ends at {left + width}, under the plus at {plus.X}");
        Assert.True(left >= box.X - 0.5f, $"{coins} starts at {left}, left of its box");
        // Without a lower bound, a balance shrunk until unreadable would still pass the two fit
        // checks.
        Assert.True(drawn.FontSize >= 10f, $"{coins} is drawn {drawn.FontSize} px high");
    }
}
