/*
 * Plays the start of a level with key presses sent to the game's window and judges the result by
 * state snapshots from the running process. A key goes out only after a wait has seen the effect
 * of the one before, so the steps must stay in order. Down or Right brings the ring onto an item,
 * and Return sends that item to the tray.
 */
using Threefold.Game.Shell.Panels;
using Threefold.Tests.Support;

namespace Threefold.Tests.Window;

/// <summary>The real program in a real window, played with nothing but real X key presses.</summary>
[Trait("Category", "Display")]
[Collection("Display")]
public class KeyboardWindowTests
{
    [DisplayFact]
    public void With_only_the_keyboard_the_level_starts_and_the_items_the_ring_rests_on_are_taken_to_the_tray()
    {
        Assert.True(DisplayFactAttribute.HasDisplay, "no DISPLAY: this test must run under xvfb-run");
        using var game = new GameProcess(ads: GameProcess.NoAds);
        game.StartWindow();

        var start = game.WaitFor(s => s.Buttons.Any(b => b.Name == UiNames.StartButton) && s.Frame > 60, TimeSpan.FromSeconds(60));
        Assert.Equal(UiNames.StartButton, start.Focus?.Button);
        var windowId = WindowDriver.FindWindow(TimeSpan.FromSeconds(20));
        // The start card opens on Play: Enter presses it.
        WindowDriver.Key(windowId, "Return");
        var state = game.WaitFor(s => s.Items.Count > 0 && s.Buttons.All(b => b.Name != UiNames.StartButton), TimeSpan.FromSeconds(30));

        var taken = new List<int>();
        foreach (var key in new[] { "Down", "Right" })
        {
            WindowDriver.Key(windowId, key);
            // The wait must not accept a snapshot from before the key press, so with state.Frame
            // at 200 the first one that counts is frame 211.
            var after = state.Frame + 10;
            var focused = game.WaitFor(s => s.Frame > after && s.Focus is { Ring: true, Item: not null }, TimeSpan.FromSeconds(20));
            // The ring rests on an item a click would take there.
            Assert.Contains(focused.Items, i => i.Id == focused.Focus!.Item && MathF.Abs(i.X - focused.Focus.X) < 1f && MathF.Abs(i.Y - focused.Focus.Y) < 1f);
            taken.Add(focused.Focus!.Item!.Value);
            WindowDriver.Key(windowId, "Return");
            state = game.WaitFor(s => s.Platform.Count == taken.Count, TimeSpan.FromSeconds(20));
        }
        // Both sides are sorted, so the test checks which items reached the tray and not their
        // slots.
        Assert.Equal(taken.Order(), state.Platform.Order());
    }
}
