/*
 * Starts the built program as a process of its own and plays it from outside: the mouse is moved
 * with xdotool, and the game's state is read from the JSON file it writes for --test-hook.
 * StartGame launches it, FindWindow gets the X window's id, WaitFor polls the hook file until a
 * condition holds, and Press clicks at coordinates taken from that state. The order matters, since
 * a click is only worth sending once the hook has shown its target. The helpers need xdotool and
 * ImageMagick's import and convert on the path.
 */
using System.Diagnostics;
using System.Text.Json;
using Threefold.Game.Shell.Panels;
using Threefold.Tests.Support;
using HookState = Threefold.Desktop.Launch.TestHook.HookState;

namespace Threefold.Tests.Desktop;

/// <summary>The real program in a real window, driven by real X pointer events.</summary>
[Trait("Category", "Display")]
[Collection("Display")]
public class RealWindowTests
{
    [DisplayFact]
    public void A_real_click_on_play_then_on_a_seen_item_lands_it_in_slot_zero()
    {
        // Stops here with a plain message when there is no X display, before a process is started.
        Assert.True(DisplayFactAttribute.HasDisplay, "no DISPLAY: this test must run under xvfb-run");
        using var folder = new TempFolder();
        var dir = folder.Path;
        var hook = Path.Combine(dir, "hook.json");
        // A returning player with no ad network: nothing comes up over the start card (the ads have tests of their own).
        File.WriteAllText(Path.Combine(dir, Threefold.Engine.Services.Local.LocalConsentService.FileName), """{ "Accepted": true }""");
        File.WriteAllText(Path.Combine(dir, Threefold.Engine.Services.Local.AdNetworkSettings.FileName), """{ "mode": "nofill" }""");
        using var game = StartGame(dir, hook);
        try
        {
            // The start card covers the board: no item can be tapped until Play is pressed.
            var start = WaitFor(hook, s => s.Buttons.Any(b => b.Name == UiNames.StartButton) && s.Frame > 60, TimeSpan.FromSeconds(60), game);
            // The hook lists the items that can be tapped, so an empty list shows that the card
            // really blocks the board.
            Assert.Empty(start.Items);
            var windowId = FindWindow(TimeSpan.FromSeconds(20));
            var play = start.Buttons.First(b => b.Name == UiNames.StartButton);
            Press(windowId, play.X, play.Y);

            var state = WaitFor(hook, s => s.Items.Count > 0 && s.Buttons.All(b => b.Name != UiNames.StartButton), TimeSpan.FromSeconds(30), game);
            Thread.Sleep(500);
            // Asks for a later frame than the one read before the pause, so that the item's
            // position is current. The condition still sees the old state while it runs, because
            // the variable is assigned only after WaitFor returns.
            state = WaitFor(hook, s => s.Items.Count > 0 && s.Frame > state.Frame, TimeSpan.FromSeconds(30), game);
            var target = state.Items[state.Items.Count / 2];
            Press(windowId, target.X, target.Y);

            var after = WaitFor(hook, s => s.Platform.Count > 0, TimeSpan.FromSeconds(20), game);
            // Platform[0] is slot zero; the ids are compared because the item's position changes
            // when it lands.
            Assert.Equal(target.Id, after.Platform[0]);

            var shot = Path.Combine(dir, "shot.png");
            Thread.Sleep(500);
            Run("import", $"-window root {shot}");
            Assert.True(File.Exists(shot));
            // The standard deviation of an evenly coloured picture is 0, so a value above 0.02
            // means that something was drawn. The picture is of the whole screen, not of the
            // window alone.
            var deviation = Run("convert", $"{shot} -format %[fx:standard_deviation] info:");
            Assert.True(double.Parse(deviation.Trim(), System.Globalization.CultureInfo.InvariantCulture) > 0.02, $"screenshot looks blank (deviation {deviation})");
        }
        finally
        {
            // Runs after a failed assertion too, so that no game is left on the display for the
            // next test.
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }
    }

    /// <summary>
    /// The caller owns the process and has to kill it. The seed is fixed, so runs do not differ by
    /// a random one.
    /// </summary>
    internal static Process StartGame(string dataDir, string hookPath)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Threefold.dll");
        Assert.True(File.Exists(dll), $"game not built at {dll}");
        // The dotnet command line sets DOTNET_HOST_PATH to the host it runs on; without it, the
        // dotnet on the path is used.
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var psi = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // ArgumentList passes each entry as one argument, so a data folder with a space in its
        // path needs no quoting.
        foreach (var a in new[] { dll, "--data-dir", dataDir, "--test-hook", hookPath, "--seed", "5" }) psi.ArgumentList.Add(a);
        // Stopped by a kill, the runtime would leave its debugger pipes and diagnostics socket in the temporary folder.
        psi.Environment["DOTNET_EnableDiagnostics"] = "0";
        var p = Process.Start(psi)!;
        // Both outputs are redirected and have to be drained, or the game would block once a
        // pipe's buffer is full. The text itself is dropped.
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>
    /// Returns the first state that meets the condition, looking every 100 ms. It fails at once if
    /// the game has exited, and at the timeout it throws with the last state read and the path of a
    /// screenshot.
    /// </summary>
    internal static HookState WaitFor(string hook, Func<HookState, bool> condition, TimeSpan timeout, Process game)
    {
        var sw = Stopwatch.StartNew();
        HookState? last = null;
        while (sw.Elapsed < timeout)
        {
            // The message is built on each pass, even while the game runs, and ExitCode throws for
            // a running process; hence the second look at HasExited.
            Assert.False(game.HasExited, $"the game exited with code {(game.HasExited ? game.ExitCode : 0)}");
            if (File.Exists(hook))
            {
                // The file may be read while the game is writing it. A locked or half-written file
                // is passed over, and the next pass reads it again.
                try
                {
                    last = JsonSerializer.Deserialize<HookState>(File.ReadAllText(hook));
                    if (last is not null && condition(last)) return last;
                }
                catch (IOException) { }
                catch (JsonException) { }
            }
            Thread.Sleep(100);
        }
        // What the screen showed then, beside the hook: a state the hook cannot name is often plain to see.
        var shot = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(hook))!, "timeout.png");
        // Process.Start throws Win32Exception when the program cannot be found; it is caught so
        // that the timeout is still the error reported.
        try
        {
            using var import = Process.Start(new ProcessStartInfo("import", $"-window root {shot}") { UseShellExecute = false })!;
            import.WaitForExit(10_000);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            shot = "(no screenshot: ImageMagick's import is missing)";
        }
        throw new TimeoutException($"the window never reached the expected state; last: {JsonSerializer.Serialize(last)}; the screen: {shot}");
    }

    /// <summary>Holds the button across several frames: the window reads the mouse once a frame.</summary>
    internal static void Press(string windowId, float x, float y)
    {
        // With --window the coordinates count from the window's own corner, as the hook gives
        // them. The cast drops the fraction, since xdotool takes whole pixels.
        Run("xdotool", $"mousemove --window {windowId} {(int)x} {(int)y}");
        Thread.Sleep(100);
        Run("xdotool", "mousedown 1");
        Thread.Sleep(60);
        Run("xdotool", "mouseup 1");
    }

    internal static string FindWindow(TimeSpan timeout)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < timeout)
        {
            // The search exits with an error code while no window matches, which is normal during
            // the start, so failure is allowed and an empty answer means try again. Of several
            // matches the last one is taken.
            var ids = Run("xdotool", "search --name Threefold", allowFailure: true).Split('\n', StringSplitOptions.RemoveEmptyEntries);
            if (ids.Length > 0) return ids[^1].Trim();
            Thread.Sleep(200);
        }
        throw new TimeoutException("no window named Threefold");
    }

    /// <summary>
    /// Returns the standard output. A non-zero exit code throws with the program's error text,
    /// unless allowFailure is set; then the caller gets whatever was printed, which may be empty.
    /// </summary>
    internal static string Run(string file, string args, bool allowFailure = false)
    {
        var psi = new ProcessStartInfo(file, args) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        var error = p.StandardError.ReadToEnd();
        p.WaitForExit(20000);
        if (!allowFailure && p.ExitCode != 0) throw new InvalidOperationException($"{file} {args} failed: {error}");
        return output;
    }
}
