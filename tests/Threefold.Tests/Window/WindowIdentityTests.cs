using System.Diagnostics;
using Threefold.Tests.Desktop.Launch;
using System.Text.RegularExpressions;
using Threefold.Desktop.Launch;
using Threefold.Desktop.Hosting;
using Threefold.Game.Gallery;
using Threefold.Tests.Support;

namespace Threefold.Tests.Window;

/// <summary>The running window as the desktop sees it: its icon, and the class the menu entry groups it by.</summary>
[Trait("Category", "Display")]
[Collection("Display")]
public partial class WindowIdentityTests
{
    [DisplayFact(Tool = "xprop")]
    public void The_window_carries_the_icon_at_its_sizes_and_the_class_the_desktop_entry_names()
    {
        using var game = new GameProcess();
        game.StartWindow();
        {
            var window = WindowDriver.FindWindow(TimeSpan.FromSeconds(60));
            // The icon is painted on a worker and set in the first frame after: wait for it on the wall clock.
            var props = "";
            var sw = Stopwatch.StartNew();
            while (sw.Elapsed < TimeSpan.FromSeconds(30))
            {
                Assert.False(game.HasExited, "the game exited before its icon was seen");
                props = WindowDriver.Run("xprop", $"-id {window} WM_CLASS _NET_WM_ICON", allowFailure: true);
                if (props.Contains("Icon (", StringComparison.Ordinal)) break;
                Thread.Sleep(200);
            }

            var sizes = new List<int>();
            foreach (Match m in IconSize().Matches(props))
            {
                Assert.Equal(m.Groups[1].Value, m.Groups[2].Value);
                sizes.Add(int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture));
            }
            Assert.Equal(GameIcon.WindowSizes, sizes);

            var wmClass = WmClass().Match(props);
            Assert.True(wmClass.Success, props);
            var entry = File.ReadAllLines(PackageIdentityTests.Packaging("linux", IconFiles.AppId + ".desktop"));
            var named = Array.Find(entry, l => l.StartsWith("StartupWMClass=", StringComparison.Ordinal));
            Assert.Equal($"StartupWMClass={wmClass.Groups[2].Value}", named);
        }
    }

    [DisplayFact]
    public void An_icon_that_could_not_be_painted_is_one_line_in_the_log_and_the_window_goes_on()
    {
        var lines = new List<string>();
        var runtime = new ProbeRuntime(list => list.Background = new Threefold.Engine.Rendering.Color(0.5f, 0.5f, 0.5f));
        // The painting runs on a worker: frames go on until its failure has been told, at most ten seconds of them.
        runtime.Quit = () => lines.Exists(l => l.Contains("icon", StringComparison.Ordinal)) || runtime.Frames > 600;
        using (var host = new DesktopHost(new DesktopHostOptions { Window = new DesktopWindowOptions { Width = 320, Height = 480, Log = lines.Add }, Audio = false }))
        {
            host.UseIcon(() => throw new DllNotFoundException("libSkiaSharp"));
            host.Run(runtime, new RunOptions { FixedDelta = 1 / 60.0 });
            runtime.Quit = null;
            // And the window goes on drawing.
            Assert.Equal(2, host.Run(runtime, new RunOptions { MaxFrames = 2, FixedDelta = 1 / 60.0 }));
        }

        Assert.Equal("window: no icon (libSkiaSharp)", Assert.Single(lines, l => l.Contains("icon", StringComparison.Ordinal)));
    }

    [GeneratedRegex(@"Icon \((\d+) x (\d+)\)")]
    private static partial Regex IconSize();

    [GeneratedRegex("WM_CLASS\\(STRING\\) = \"([^\"]*)\", \"([^\"]*)\"")]
    private static partial Regex WmClass();
}
