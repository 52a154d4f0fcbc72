/*
 * Starts the real game in a temporary folder and reads its X11 window properties with xprop. The
 * test waits for the icon to appear, parses its sizes and the window class from the printed text,
 * and compares them with GameIcon.WindowSizes and the packaged desktop entry. It needs a display,
 * and the game is stopped at the end whatever the outcome.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Threefold.Desktop.Game;
using Threefold.Game.Gallery;
using Threefold.Tests.Storage;

namespace Threefold.Tests.Desktop;

/// <summary>The running window as the desktop sees it: its icon, and the class the menu entry groups it by.</summary>
[Trait("Category", "Display")]
[Collection("Display")]
public partial class WindowIdentityTests
{
    [DisplayFact(Tool = "xprop")]
    public void The_window_carries_the_icon_at_its_sizes_and_the_class_the_desktop_entry_names()
    {
        using var folder = new TempFolder();
        using var game = RealWindowTests.StartGame(folder.Path, folder.File("hook.json"));
        try
        {
            var window = RealWindowTests.FindWindow(TimeSpan.FromSeconds(60));
            // The icon is painted on a worker and set in the first frame after: wait for it on the wall clock.
            var props = "";
            var sw = Stopwatch.StartNew();
            while (sw.Elapsed < TimeSpan.FromSeconds(30))
            {
                Assert.False(game.HasExited, "the game exited before its icon was seen");
                // A failed xprop call does not end the test; the next round tries again.
                props = RealWindowTests.Run("xprop", $"-id {window} WM_CLASS _NET_WM_ICON", allowFailure: true);
                if (props.Contains("Icon (", StringComparison.Ordinal)) break;
                Thread.Sleep(200);
            }

            var sizes = new List<int>();
            foreach (Match m in IconSize().Matches(props))
            {
                Assert.Equal(m.Groups[1].Value, m.Groups[2].Value);
                sizes.Add(int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture));
            }
            // The sizes must match in order as well as in value.
            Assert.Equal(GameIcon.WindowSizes, sizes);

            var wmClass = WmClass().Match(props);
            Assert.True(wmClass.Success, props);
            var entry = File.ReadAllLines(PackageIdentityTests.Packaging("linux", IconFiles.AppId + ".desktop"));
            var named = Array.Find(entry, l => l.StartsWith("StartupWMClass=", StringComparison.Ordinal));
            // WM_CLASS holds an instance name and then a class name; StartupWMClass has to equal
            // the second.
            Assert.Equal($"StartupWMClass={wmClass.Groups[2].Value}", named);
        }
        finally
        {
            // Disposing a process object does not end the process, so it is killed here and waited
            // for before the temporary folder is removed.
            if (!game.HasExited) game.Kill(entireProcessTree: true);
            game.WaitForExit(10_000);
        }
    }

    [GeneratedRegex(@"Icon \((\d+) x (\d+)\)")]
    private static partial Regex IconSize();

    [GeneratedRegex("WM_CLASS\\(STRING\\) = \"([^\"]*)\", \"([^\"]*)\"")]
    private static partial Regex WmClass();
}
