using System.Diagnostics;

namespace Threefold.Tests.Support;

/// <summary>Real pointer events and screenshots through the display's own tools (xdotool, ImageMagick).</summary>
public static class WindowDriver
{
    /// <summary>The id of the newest window named Threefold.</summary>
    public static string FindWindow(TimeSpan timeout)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < timeout)
        {
            var ids = Run("xdotool", "search --name Threefold", allowFailure: true).Split('\n', StringSplitOptions.RemoveEmptyEntries);
            if (ids.Length > 0) return ids[^1].Trim();
            Thread.Sleep(200);
        }
        throw new TimeoutException("no window named Threefold");
    }

    /// <summary>Holds the button across several frames: the window reads the mouse once a frame.</summary>
    /// <summary>Whether the hook lists the button <paramref name="name"/> as one a click would press now.</summary>
    public static bool Has(Threefold.Desktop.Launch.TestHook.HookState state, string name) => state.Buttons.Any(b => b.Name == name);

    /// <summary>A real press at the centre of the button <paramref name="name"/> the hook lists, then a moment for the game to take it.</summary>
    public static void Click(string windowId, Threefold.Desktop.Launch.TestHook.HookState state, string name)
    {
        var b = state.Buttons.First(x => x.Name == name);
        Press(windowId, b.X, b.Y);
        Thread.Sleep(400);
    }

    public static void Press(string windowId, float x, float y)
    {
        Run("xdotool", $"mousemove --window {windowId} {(int)x} {(int)y}");
        Thread.Sleep(100);
        Run("xdotool", "mousedown 1");
        Thread.Sleep(60);
        Run("xdotool", "mouseup 1");
    }

    /// <summary>Where the window is on the screen and how big, as the X server has it.</summary>
    public static (int X, int Y, int Width, int Height) Geometry(string windowId)
    {
        var text = Run("xdotool", $"getwindowgeometry {windowId}");
        var at = System.Text.RegularExpressions.Regex.Match(text, @"Position: (-?\d+),(-?\d+)");
        var size = System.Text.RegularExpressions.Regex.Match(text, @"Geometry: (\d+)x(\d+)");
        if (!at.Success || !size.Success) throw new InvalidOperationException($"xdotool said: {text}");
        static int N(System.Text.RegularExpressions.Match m, int i) => int.Parse(m.Groups[i].Value, System.Globalization.CultureInfo.InvariantCulture);
        return (N(at, 1), N(at, 2), N(size, 1), N(size, 2));
    }

    /// <summary>Presses and lets go of a key (an xdotool key name: Return, Down, Tab, ...) in the window, which takes the focus first.</summary>
    public static void Key(string windowId, string key)
    {
        Run("xdotool", $"windowfocus {windowId}", allowFailure: true);
        Run("xdotool", $"key --delay 60 {key}");
    }

    /// <summary>Runs a tool to its end and returns what it printed; a failure throws unless allowed.</summary>
    public static string Run(string file, string args, bool allowFailure = false)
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
