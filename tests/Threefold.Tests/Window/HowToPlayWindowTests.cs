/*
 * Starts the game twice through one GameProcess, first as a player not yet taught, and follows the
 * lesson by reading the state the game reports and clicking where it says things are. Each click
 * is followed by a wait for a state that proves it landed, because the game runs in its own
 * process. The second start checks that finishing the lesson was remembered.
 */
using Threefold.Game.Shell.Panels;
using Threefold.Tests.Support;

namespace Threefold.Tests.Window;

/// <summary>A first start in a real window teaches the first level, driven by real clicks; the next start does not.</summary>
[Trait("Category", "Display")]
[Collection("Display")]
public class HowToPlayWindowTests
{
    [DisplayFact]
    public void A_first_start_teaches_level_one_by_real_clicks_and_the_next_start_does_not()
    {
        Assert.True(DisplayFactAttribute.HasDisplay, "no DISPLAY: this test must run under xvfb-run");
        using var game = new GameProcess(ads: GameProcess.NoAds, taught: false);
        game.StartWindow();
        var window = PressPlay(game);

        // Step one: any item taken.
        var state = game.WaitFor(s => Has(s, UiNames.HowToPlaySkip) && s.Items.Count > 0, TimeSpan.FromSeconds(30));
        // The wait above guarantees at least one item, so the middle index is valid: 9 items give
        // index 4.
        var first = state.Items[state.Items.Count / 2];
        WindowDriver.Press(window, first.X, first.Y);
        state = game.WaitFor(s => s.Platform.Count == 1, TimeSpan.FromSeconds(20));
        Assert.True(Has(state, UiNames.HowToPlaySkip), "the second step has no Skip");

        // Step two: more of the tray's kind until three merge.
        for (var taps = 0; taps < 6 && !Has(state, UiNames.HowToPlayDone); taps++)
        {
            // Lets the last item settle, then the wait below insists on a newer frame, so the
            // click does not aim at an old position.
            Thread.Sleep(600);
            state = game.WaitFor(s => s.Items.Count > 0 && s.Frame > state.Frame, TimeSpan.FromSeconds(20));
            if (Has(state, UiNames.HowToPlayDone)) break;
            // Taps the kind already in the tray, since three of a kind are needed; with an empty
            // tray or no match it takes the first item.
            var kind = state.Platform.Count > 0 ? state.Platform[0] : -1;
            var next = state.Items.Find(i => i.Id == kind) ?? state.Items[0];
            WindowDriver.Press(window, next.X, next.Y);
            var before = state.Frame;
            // Twenty frames give the tap time to count before the loop looks for the last step.
            state = game.WaitFor(s => s.Frame > before + 20, TimeSpan.FromSeconds(20));
        }
        state = game.WaitFor(s => Has(s, UiNames.HowToPlayDone), TimeSpan.FromSeconds(20));
        Assert.False(Has(state, UiNames.HowToPlaySkip), "the last step still offers Skip");

        // Step three: "Got it", and the teaching is gone.
        var done = state.Buttons.First(b => b.Name == UiNames.HowToPlayDone);
        WindowDriver.Press(window, done.X, done.Y);
        game.WaitFor(s => !Has(s, UiNames.HowToPlayDone) && !Has(s, UiNames.HowToPlaySkip), TimeSpan.FromSeconds(20));
        Assert.Contains(game.LogLines(), l => l.EndsWith("How to play: done at step 3", StringComparison.Ordinal));
        game.Stop();

        game.StartWindow();
        window = PressPlay(game);
        state = game.WaitFor(s => s.Items.Count > 0 && s.Buttons.All(b => b.Name != UiNames.StartButton), TimeSpan.FromSeconds(30));
        // Watches 60 more frames, so a lesson that opens a little late is still caught.
        var later = state.Frame + 60;
        state = game.WaitFor(s => s.Frame > later, TimeSpan.FromSeconds(30));
        Assert.False(Has(state, UiNames.HowToPlaySkip), "the next start taught again");
    }

    private static bool Has(Threefold.Desktop.Launch.TestHook.HookState state, string button) => state.Buttons.Any(b => b.Name == button);

    /// <summary>
    /// Needed after each start, because a new process has a new window and the old identifier no
    /// longer applies.
    /// </summary>
    private static string PressPlay(GameProcess game)
    {
        var start = game.WaitFor(s => s.Buttons.Any(b => b.Name == UiNames.StartButton) && s.Frame > 60, TimeSpan.FromSeconds(60));
        var window = WindowDriver.FindWindow(TimeSpan.FromSeconds(20));
        var play = start.Buttons.First(b => b.Name == UiNames.StartButton);
        WindowDriver.Press(window, play.X, play.Y);
        return window;
    }
}
