using Threefold.Desktop.Launch;
using Threefold.Engine.Logging;
using Threefold.Engine.Storage;
using Threefold.Tests.Support;

namespace Threefold.Tests.Window;

/// <summary>
/// The window is where the player left it at the next start: moved, resized, full screen; a place off every monitor
/// opens centred; <c>--size</c> ignores what is remembered; a monitor at 150 % makes the window that much larger.
/// The display is Xvfb's one 1280 × 1024 monitor, without a window manager.
/// </summary>
[Trait("Category", "Display")]
[Collection("Display")]
public class WindowMemoryWindowTests
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(60);

    [DisplayFact(Tool = "xdotool")]
    public void A_window_moved_and_resized_comes_back_there_at_the_next_start()
    {
        using var game = new GameProcess(ads: GameProcess.NoAds);
        game.StartWindow();
        game.WaitFor(s => s.Frame > 30, Wait);
        var id = WindowDriver.FindWindow(TimeSpan.FromSeconds(20));
        WindowDriver.Run("xdotool", $"windowsize {id} 600 800");
        WindowDriver.Run("xdotool", $"windowmove {id} 100 50");
        game.WaitFor(s => s.Width == 600 && s.Height == 800, Wait);
        Assert.Equal((100, 50, 600, 800), WindowDriver.Geometry(id));

        // Ended as the system ends a program at a log-out: the window is remembered on the way out.
        Assert.Equal(0, game.Terminate(Wait).Code);
        File.Delete(game.Hook);

        game.StartWindow();
        var again = game.WaitFor(s => s.Frame > 5, Wait);
        Assert.Equal((600, 800), (again.Width, again.Height));
        Assert.Equal((100, 50, 600, 800), WindowDriver.Geometry(WindowDriver.FindWindow(TimeSpan.FromSeconds(20))));
        Assert.Equal(0, game.Terminate(Wait).Code);
    }

    public static TheoryData<string, int[], string[], int[]> Remembered() => new()
    {
        // what, remembered x, y, width, height, maximised, full screen; the command line; the window's x, y, width, height
        { "a place off every monitor (a screen unplugged) opens centred", [5000, 4000, 500, 700, 0, 0], [], [390, 162, 500, 700] },
        { "a window larger than the monitor shrinks in its shape onto it", [0, 0, 1600, 1600, 0, 0], [], [0, 0, 1024, 1024] },
        { "full screen comes back full screen", [100, 50, 500, 700, 0, 1], [], [0, 0, 1280, 1024] },
        { "--size takes no notice of what is remembered", [100, 50, 500, 700, 0, 1], ["--size", "640x480"], [320, 272, 640, 480] },
    };

    [DisplayTheory]
    [MemberData(nameof(Remembered))]
    public void A_remembered_window_opens_as_the_monitors_allow(string what, int[] stored, string[] args, int[] expected)
    {
        using var game = new GameProcess(ads: GameProcess.NoAds);
        Remember(game, stored);

        game.StartWindow(args);
        var shown = game.WaitFor(s => s.Frame > 30, Wait);
        // Full screen comes with the first frames after the window is shown.
        if (stored[5] == 1 && args.Length == 0) shown = game.WaitFor(s => s.Width == expected[2], Wait);
        var (x, y, w, h) = WindowDriver.Geometry(WindowDriver.FindWindow(TimeSpan.FromSeconds(20)));
        Assert.True(expected.AsSpan().SequenceEqual([x, y, w, h]), $"{what}: the window is at {x},{y} {w}x{h}");
        Assert.Equal((expected[2], expected[3]), (shown.Width, shown.Height));
        Assert.Equal(0, game.Terminate(Wait).Code);

        // What --size gave is not remembered; full screen keeps the window it came from for the way back.
        var kept = Read(game);
        if (args.Length > 0 || stored[5] == 1) Assert.Equal(stored, kept);
    }

    [DisplayFact(Tool = "xprop")]
    public void On_a_monitor_at_150_percent_the_window_has_half_as_many_pixels_again_and_is_remembered_in_points()
    {
        using var game = new GameProcess(ads: GameProcess.NoAds);
        Remember(game, [100, 50, 400, 600, 0, 0]);
        // GLFW reads the desktop's scale from the X resources when the program starts.
        WindowDriver.Run("xprop", "-root -f RESOURCE_MANAGER 8s -set RESOURCE_MANAGER \"Xft.dpi:\t144\n\"");
        try
        {
            game.StartWindow();
            var shown = game.WaitFor(s => s.Frame > 30, Wait);
            Assert.Equal((600, 900), (shown.Width, shown.Height));
            Assert.Equal((100, 50, 600, 900), WindowDriver.Geometry(WindowDriver.FindWindow(TimeSpan.FromSeconds(20))));
            Assert.Equal(0, game.Terminate(Wait).Code);
        }
        finally
        {
            WindowDriver.Run("xprop", "-root -remove RESOURCE_MANAGER");
        }
        Assert.Equal([100, 50, 400, 600, 0, 0], Read(game));
    }

    private static readonly string[] Keys =
        [WindowMemory.XKey, WindowMemory.YKey, WindowMemory.WidthKey, WindowMemory.HeightKey, WindowMemory.MaximizedKey, WindowMemory.FullScreenKey];

    private static void Remember(GameProcess game, int[] values)
    {
        using var db = GameDatabase.Open(game.File("threefold.db"), new MemoryLog());
        for (var i = 0; i < Keys.Length; i++) db.Prefs.SetInt(Keys[i], values[i]);
    }

    private static int[] Read(GameProcess game)
    {
        using var db = GameDatabase.Open(game.File("threefold.db"), new MemoryLog());
        return Array.ConvertAll(Keys, k => db.Prefs.GetInt(k, -1));
    }
}
