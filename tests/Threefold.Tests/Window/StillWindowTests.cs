/*
 * Runs the game's engine in a window and checks that a motionless start card costs almost no
 * frames, and that clicks sent by xdotool still get through. The test is a small state machine
 * advanced after each draw: card, still, pressing play, settling, tapping. Its phase, counters and
 * chosen item are locals shared by the callbacks, so they last from frame to frame. Findings are
 * collected during the run and asserted once the window has closed.
 */
using System.Diagnostics;
using System.Numerics;
using Threefold.Desktop.Hosting;
using Threefold.Desktop.Rendering;
using Threefold.Engine.Hosting;
using Threefold.Game.Board;
using Threefold.Tests.Support;
using WindowFact = Threefold.Tests.Support.DisplayFactAttribute;

namespace Threefold.Tests.Window;

/// <summary>
/// The window's side of stillness, through real window-system clicks: while the game is still the loop sleeps
/// instead of running frames, and a click wakes it into a frame that shows the click's effect.
/// </summary>
[Collection("Display")]
[Trait("Category", "Display")]
public class StillWindowTests
{
    private const int W = 540, H = 960;

    [WindowFact(Tool = "xdotool")]
    public void A_still_start_card_sleeps_and_clicks_from_the_window_system_act_in_the_frame_that_takes_them()
    {
        using var game = GameHarness.Boot(start: false, settle: false);
        var engine = game.Engine;
        engine.SetScreenSize(W, H);
        var phase = "card";
        var stillFrom = -1.0;
        int stillFrames = 0, stillDrawn = 0;
        var clock = Stopwatch.StartNew();
        Process? xdotool = null;
        Item? item = null;
        Vector3 itemAt = default;
        var seen = new List<string>();

        // Turns a point inside the window into a screen position and starts xdotool without
        // waiting for it. The loop must keep running to receive the click, so waiting here would
        // hold up the very frame that should take it.
        void Click(DesktopHost host, Vector2 at)
        {
            var screen = host.Window.Position + at;
            xdotool = Process.Start(new ProcessStartInfo("xdotool", $"mousemove --sync {(int)screen.X} {(int)screen.Y} click 1") { UseShellExecute = false });
        }

        using (var host = new DesktopHost(new DesktopHostOptions { Window = new DesktopWindowOptions { Width = W, Height = H, Title = "Threefold test" }, Audio = false }))
        {
            host.Run(engine, new RunOptions
            {
                BeforeFrame = _ =>
                {
                    // Ends the run after 60 seconds whatever the phase, so a stuck step reaches
                    // the assertion that names where it stopped.
                    if (clock.Elapsed.TotalSeconds > 60) engine.RequestQuit();
                },
                AfterDraw = f =>
                {
                    engine.MakeCurrent();
                    var now = clock.Elapsed.TotalSeconds;
                    switch (phase)
                    {
                        // Counting starts with the frame after this one, so the last frame of
                        // movement is not taken for a still one.
                        case "card" when engine.Motion.Check().IsStill:
                            phase = "still";
                            stillFrom = now;
                            break;
                        case "still":
                            stillFrames++;
                            if (f.Change != FrameChange.None) stillDrawn++;
                            // The counters cover about one second of stillness. The frame that
                            // passes the mark is counted too, and sends the first click.
                            if (now - stillFrom < 1.0) break;
                            phase = "pressing play";
                            // Layout is brought up to date first, because the click is aimed at
                            // the button's rectangle.
                            engine.Ui.Layout();
                            Click(host, game.Ui.StartPanel.Play.ScreenRect.Center);
                            break;
                        // The panel going inactive shows that the press was taken, and the frame
                        // in which that is seen must also have drawn the change.
                        case "pressing play" when !game.Game.startPanel!.ActiveSelf:
                            seen.Add($"play taken in a frame that drew {f.Change}");
                            phase = "settling";
                            break;
                        // Waits until the only cause of motion reported is a sequence run by the
                        // game object itself, then picks the first item that a click can reach.
                        case "settling" when engine.Motion.Check() is { Cause: MotionCause.Sequence } m && m.Source == game.Game:
                            foreach (var onBoard in game.BoardItems())
                                if ((item = game.ClickableItem(onBoard.id)) is not null) break;
                            // With nothing clickable yet, the phase stays as it is and the search
                            // is repeated after the next frame.
                            if (item is null) break;
                            itemAt = item.Transform.Position;
                            phase = "tapping";
                            Click(host, game.Host.ScreenPointOf(itemAt));
                            break;
                        // The click may land on a neighbour the heap turned over meanwhile: any item taken counts.
                        case "tapping" when game.Platform.items.Count > 0:
                            var taken = game.Platform.items[0];
                            // Holds when another item was taken, or when the chosen one is more
                            // than 0.0001 from where it was aimed at; either way the click's
                            // effect is visible in this same frame.
                            var moved = !ReferenceEquals(taken, item) || Vector3.Distance(itemAt, taken.Transform.Position) > 1e-4f;
                            seen.Add($"item taken in a frame that drew {f.Change}, moved {moved}");
                            engine.RequestQuit();
                            break;
                    }
                },
            });
        }
        xdotool?.WaitForExit(5000);

        Assert.True(seen.Count == 2, $"stopped at {phase}: {engine.Motion.Check()}, item {item?.IsOnBoard} at {itemAt}, tray {game.Platform.items.Count}, queue {xdotool?.HasExited}");
        // A paced window runs 60 frames a second; a still one a handful, each drawing nothing.
        Assert.InRange(stillFrames, 1, 20);
        Assert.Equal(0, stillDrawn);
        // The order matters as well: Play first, then the item, each in a frame that redrew the
        // scene.
        Assert.Equal(["play taken in a frame that drew Scene", "item taken in a frame that drew Scene, moved True"], seen);
    }
}
