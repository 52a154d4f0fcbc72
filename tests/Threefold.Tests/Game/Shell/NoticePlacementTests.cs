/*
 * Drives the game in four window shapes from a power-up button to the video button in the purchase
 * panel, then compares that button's screen rectangle with the one of the failure notice that
 * follows.
 */
using Threefold.Engine.UI;
using Threefold.Game.Play;
using Threefold.Tests.Support;

namespace Threefold.Tests.Game.Shell;

/// <summary>A notice never covers the control whose press brought it up.</summary>
public class NoticePlacementTests
{
    public static TheoryData<int, int> Shapes => new() { { 540, 960 }, { 450, 1050 }, { 960, 720 }, { 1280, 720 } };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_no_video_notice_shows_clear_of_the_button_that_asked_for_the_video(int width, int height)
    {
        using var game = GameHarness.Boot(db: FlowHarness.AtLevel(10, [0, 0, 0, 0]), settle: false);
        game.Engine.SetScreenSize(width, height);
        game.Host.RunFrames(2);
        game.ClickButton(game.PowerUpButton(PowerUps.Shuffle));
        game.Host.RunSeconds(0.5f);
        var ad = game.Ui.Purchase.Ad;
        game.ClickButton(ad);
        game.Host.RunSeconds(0.6f);
        var notice = game.Ui.Notices.AdLoadFail;
        Assert.True(notice.ActiveInHierarchy, "no notice came");
        game.Engine.Ui.Layout();
        var n = notice.GetComponent<UiElement>()!.ScreenRect;
        var b = ad.ScreenRect;
        // Strict on both axes, so rectangles that merely share an edge do not count as
        // overlapping.
        var overlaps = n.X < b.X + b.Width && b.X < n.X + n.Width && n.Y < b.Y + b.Height && b.Y < n.Y + n.Height;
        Assert.False(overlaps, $"the notice {n} covers the button {b}");
        // The notice must also fit the window from top to bottom; otherwise one pushed off screen
        // would pass.
        Assert.InRange(n.Y, 0f, height - n.Height);
    }
}
