using Threefold.Engine.Input;
using Threefold.Game.Shell;
using Threefold.Tests.Support;

namespace Threefold.Tests.Game.Shell;

/// <summary>After a run that ended on an unexpected error: a card over the start card says so and where the report is, once.</summary>
public class CrashCardTests
{
    private static GameHarness BootTold(List<string> seen) => GameHarness.Boot(settle: false, start: false, services: (options, engine) =>
    {
        engine.Services.Add(new CrashNotice("/data/threefold/crash-20300506-120000.txt", () => seen.Add("seen")));
        return options;
    });

    [Fact]
    public void The_card_covers_the_start_card_names_the_report_and_once_closed_stays_closed()
    {
        var seen = new List<string>();
        using var game = BootTold(seen);
        var card = game.Ui.Crash;

        Assert.True(game.IsShown(card.Ok));
        Assert.Equal("/data/threefold/crash-20300506-120000.txt", card.Path.Text);
        // Its scrim takes the presses meant for what lies under it.
        game.Host.Click(game.Ui.TopBar.Settings.ScreenRect.Center);
        game.Host.RunFrame();
        Assert.False(game.Ui.Settings.Root.ActiveInHierarchy);
        Assert.True(card.Root.ActiveInHierarchy);
        Assert.Empty(seen);

        game.ClickButton(card.Ok);
        game.Host.RunFrames(2);
        Assert.False(card.Root.ActiveInHierarchy);
        Assert.Equal(["seen"], seen);

        // The next level's interface is built afresh; the notice has been given.
        game.StartLevel();
        game.Restart();
        Assert.False(game.Ui.Crash.Root.ActiveInHierarchy);
        Assert.Equal(["seen"], seen);
    }

    [Fact]
    public void Esc_closes_the_card_as_its_button_does()
    {
        var seen = new List<string>();
        using var game = BootTold(seen);

        game.Engine.QueueNavigation(Threefold.Engine.Input.NavInput.Back);
        game.Host.RunFrames(2);

        Assert.False(game.Ui.Crash.Root.ActiveInHierarchy);
        Assert.True(game.Game.startPanel!.ActiveSelf);
        Assert.Equal(["seen"], seen);
    }

    [Fact]
    public void Without_a_report_to_tell_of_no_card_comes()
    {
        using var game = GameHarness.Boot(settle: false, start: false);
        Assert.False(game.Ui.Crash.Root.ActiveInHierarchy);
    }
}
