using System.Diagnostics;
using System.Globalization;
using SkiaSharp;
using Threefold.Game.Shell.Panels;
using Threefold.Tests.Support;

namespace Threefold.Tests.Window;

/// <summary>
/// The real program in a real window after a few wins the autoplayer played: the gallery opens on its grid, a picture
/// opens full screen above the banner, and "Save" puts its PNG, at full size, into the album of the Pictures folder it
/// was pointed at.
/// </summary>
[Trait("Category", "Display")]
[Collection("Display")]
public class GalleryWindowTests
{
    [DisplayFact]
    public void After_a_few_wins_the_gallery_shows_its_grid_and_a_picture_is_saved_into_the_pictures_folder()
    {
        Assert.True(DisplayFactAttribute.HasDisplay, "no DISPLAY: this test must run under xvfb-run");
        // A returning player: no full-screen ad comes up over the start card, but the banner runs along the bottom
        // edge as it does for every player, so the viewer's buttons must lie clear of it.
        using var game = new GameProcess(ads: """{ "mode": "nofill", "banner": "fill" }""");
        var (code, output, _) = game.Run("--autoplay", "2", "--headless", "--seed", "4");
        Assert.True(code == 0, output);
        Assert.Contains("2 won", output);

        game.StartWindow();
        var timeout = TimeSpan.FromSeconds(90);
        var start = game.WaitFor(s => Has(s, UiNames.StartButton) && s.Frame > 30, timeout);
        var window = WindowDriver.FindWindow(TimeSpan.FromSeconds(20));
        Press(window, Find(start, UiNames.StartButton));
        // The power-up that unlocks at this level explains itself first: its card is closed as a player would.
        var playing = game.WaitFor(s => (Has(s, UiNames.GalleryButton) || Has(s, UiNames.CloseButton)) && !Has(s, UiNames.StartButton), timeout);
        if (!Has(playing, UiNames.GalleryButton))
        {
            Press(window, Find(playing, UiNames.CloseButton));
            playing = game.WaitFor(s => Has(s, UiNames.GalleryButton), timeout);
        }
        Press(window, Find(playing, UiNames.GalleryButton));

        var grid = game.WaitFor(s => s.Buttons.Count(b => b.Name == UiNames.GalleryEntry) == 2, timeout);
        // Time for the small copies to arrive before the picture is taken.
        Thread.Sleep(1500);
        var shot = game.File("gallery.png");
        WindowDriver.Run("import", $"-window {window} {shot}");
        var entry = grid.Buttons.First(b => b.Name == UiNames.GalleryEntry);
        AssertPictureAt(shot, entry.X, entry.Y);

        Press(window, entry);
        // The hook lists a button only where a press at its centre reaches it, so not one the banner covers.
        var viewer = game.WaitFor(s => Has(s, UiNames.SaveButton) && Has(s, UiNames.BannerStrip), timeout);
        Assert.DoesNotContain(viewer.Buttons, b => b.Name == UiNames.GalleryEntry);
        Press(window, Find(viewer, UiNames.SaveButton));

        var album = Path.Combine(game.Pictures, "Game");
        var watch = Stopwatch.StartNew();
        string[] saved = [];
        while (watch.Elapsed < TimeSpan.FromSeconds(30) && saved.Length == 0)
        {
            Assert.False(game.HasExited, "the game exited");
            Thread.Sleep(200);
            saved = Directory.Exists(album) ? Directory.GetFiles(album, "*.png") : [];
        }
        var file = Assert.Single(saved);
        Assert.Matches(@"^\d{8}_\d{6}\.png$", Path.GetFileName(file));
        using (var bitmap = SKBitmap.Decode(file))
        {
            Assert.NotNull(bitmap);
            Assert.Equal((1024, 1536), (bitmap.Width, bitmap.Height));
        }
        var log = game.ReadLog();
        Assert.Contains("Image save result: True " + Path.GetFileName(file), log);
        Assert.DoesNotContain(game.Pictures, log);
    }

    private static bool Has(Threefold.Desktop.Launch.TestHook.HookState s, string name) => s.Buttons.Any(b => b.Name == name);

    private static Threefold.Desktop.Launch.TestHook.HookButton Find(Threefold.Desktop.Launch.TestHook.HookState s, string name) => s.Buttons.First(b => b.Name == name);

    /// <summary>Around the entry's centre the screenshot shows a picture, not an empty cell: its pixels vary.</summary>
    private static void AssertPictureAt(string shot, float x, float y)
    {
        using var bitmap = SKBitmap.Decode(shot);
        Assert.NotNull(bitmap);
        var values = new List<double>();
        for (var dy = -30; dy <= 30; dy += 3)
            for (var dx = -30; dx <= 30; dx += 3)
            {
                var c = bitmap.GetPixel(Math.Clamp((int)x + dx, 0, bitmap.Width - 1), Math.Clamp((int)y + dy, 0, bitmap.Height - 1));
                values.Add((c.Red + c.Green + c.Blue) / 3.0);
            }
        var mean = values.Average();
        var spread = Math.Sqrt(values.Average(v => (v - mean) * (v - mean)));
        Assert.True(spread > 4, $"the cell at {x.ToString(CultureInfo.InvariantCulture)}, {y.ToString(CultureInfo.InvariantCulture)} looks empty (spread {spread:0.0})");
    }

    /// <summary>A press, then time for the window to answer it.</summary>
    private static void Press(string window, Threefold.Desktop.Launch.TestHook.HookButton at)
    {
        WindowDriver.Press(window, at.X, at.Y);
        Thread.Sleep(300);
    }
}
