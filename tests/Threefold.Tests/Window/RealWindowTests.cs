using Threefold.Game.Shell.Panels;
using Threefold.Tests.Support;

namespace Threefold.Tests.Window;

/// <summary>The real program in a real window, driven by real X pointer events.</summary>
[Trait("Category", "Display")]
[Collection("Display")]
public class RealWindowTests
{
    [DisplayFact]
    public void A_real_click_on_play_then_on_a_seen_item_lands_it_in_slot_zero()
    {
        Assert.True(DisplayFactAttribute.HasDisplay, "no DISPLAY: this test must run under xvfb-run");
        // A returning player with no ad network: nothing comes up over the start card (the ads have tests of their own).
        using var game = new GameProcess(ads: GameProcess.NoAds);
        game.StartWindow();

        // The start card covers the board: no item can be tapped until Play is pressed.
        var start = game.WaitFor(s => s.Buttons.Any(b => b.Name == UiNames.StartButton) && s.Frame > 60, TimeSpan.FromSeconds(60));
        Assert.Empty(start.Items);
        var windowId = WindowDriver.FindWindow(TimeSpan.FromSeconds(20));
        var play = start.Buttons.First(b => b.Name == UiNames.StartButton);
        WindowDriver.Press(windowId, play.X, play.Y);

        var state = game.WaitFor(s => s.Items.Count > 0 && s.Buttons.All(b => b.Name != UiNames.StartButton), TimeSpan.FromSeconds(30));
        Thread.Sleep(500);
        state = game.WaitFor(s => s.Items.Count > 0 && s.Frame > state.Frame, TimeSpan.FromSeconds(30));
        var target = state.Items[state.Items.Count / 2];
        WindowDriver.Press(windowId, target.X, target.Y);

        var after = game.WaitFor(s => s.Platform.Count > 0, TimeSpan.FromSeconds(20));
        Assert.Equal(target.Id, after.Platform[0]);

        var shot = game.File("shot.png");
        Thread.Sleep(500);
        WindowDriver.Run("import", $"-window root {shot}");
        Assert.True(File.Exists(shot));
        var deviation = WindowDriver.Run("convert", $"{shot} -format %[fx:standard_deviation] info:");
        Assert.True(double.Parse(deviation.Trim(), System.Globalization.CultureInfo.InvariantCulture) > 0.02, $"screenshot looks blank (deviation {deviation})");
    }
}
