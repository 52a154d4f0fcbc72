/*
 * Drives the gallery's viewer in a booted game whose FolderPictureSaver writes into a temporary
 * folder, then decodes the PNG and compares its pixels with the library's. Boot fixes the clock
 * and opens the gallery, View opens one entry, and a click on a save button starts the save. The
 * result comes some frames later, so a test has to run frames until the log holds the result line
 * before it looks at files, notes or held copies.
 */
using System.Diagnostics;
using SkiaSharp;
using Threefold.Engine.Services;
using Threefold.Engine.Services.Local;
using Threefold.Game.Gallery;
using Threefold.Game.Shell.Panels;
using Threefold.Tests.Support;

namespace Threefold.Tests.Game.Gallery;

/// <summary>
/// Saving a picture from the viewer: the whole illustration at full size as a PNG named from the local time, in the
/// album of a Pictures folder; what was on view at the tap is what is saved, however the viewer changes meanwhile;
/// the note tells the truth; the log names the file, never the folder.
/// </summary>
public sealed class PictureSavingTests : IDisposable
{
    /// <summary>
    /// The clock stands still at this moment, which gives the file name below and makes a second
    /// save in the same test collide with the first.
    /// </summary>
    private static readonly DateTime Moment = new(2024, 1, 31, 23, 59, 59);
    private const string Name = "20240131_235959.png";

    /// <summary>
    /// The test framework builds a new instance for each case, so no case sees files saved by
    /// another.
    /// </summary>
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private string Root => _folder.Path;

    private string Pictures => Path.Combine(Root, "Pictures");
    private string Album => Path.Combine(Pictures, AlbumUI.Album);

    /// <summary>
    /// A null folder means Pictures under the temporary root. The log callback receives the saver's
    /// own lines, which are kept apart from game.Log.
    /// </summary>
    private (GameHarness Game, ScriptedAdsClient Client, GalleryPopupParts Gallery) Boot(string? pictures = null, Action<string>? log = null)
    {
        var saver = new FolderPictureSaver(pictures ?? Pictures, log: log);
        var (game, client) = GalleryTests.Boot(3, o => o with { PictureSaver = saver, LocalTime = () => Moment });
        return (game, client, GalleryTests.Open(game));
    }

    private static void View(GameHarness game, GalleryPopupParts gallery, int entry)
    {
        // Entries count from 0, and the gallery must already be open for the click to land.
        game.ClickButton(gallery.Gallery.entries[entry].Button);
        Assert.True(gallery.Viewer.Root.IsShown());
    }

    /// <summary>Runs frames (with the saver's thread and the encoder on the clock's side) until <paramref name="results"/> saves have reported.</summary>
    private static void AwaitResults(GameHarness game, int results)
    {
        var watch = Stopwatch.StartNew();
        // Counts over the whole log, so the number to wait for is cumulative: a test's second save
        // waits for 2.
        while (game.Log.Lines.Count(l => l.StartsWith("Image save result: ", StringComparison.Ordinal)) < results)
        {
            // The limit is real time, not game time, because the saver works on its own thread; a
            // save that never reports fails here instead of hanging the run.
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(20), "the save never reported");
            game.Host.RunFrame();
            Thread.Sleep(1);
        }
    }

    private static byte[] Pixels(string file, out int width, out int height)
    {
        using var bitmap = SKBitmap.Decode(file);
        // Decode returns null for a file it cannot read, so a damaged or missing picture fails
        // here.
        Assert.NotNull(bitmap);
        width = bitmap.Width;
        height = bitmap.Height;
        // Brought to RGBA order whatever order the decoder chose, so that the bytes can be
        // compared with the library's Rgba.
        using var rgba = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        Assert.True(bitmap.CopyTo(rgba, SKColorType.Rgba8888));
        // Copied out because the span points into the bitmap's memory, which is released on
        // return.
        return rgba.GetPixelSpan().ToArray();
    }

    private static byte[] Picture(GameHarness game, int index) => game.Engine.Services.Get<IllustrationLibrary>().LoadFull(index).Rgba;

    [Fact]
    public void The_whole_picture_is_saved_at_full_size_named_from_the_local_time_and_a_second_save_gets_the_next_name()
    {
        var (game, _, gallery) = Boot();
        // The game comes out of a tuple, so a second name is needed to have it disposed at the end
        // of the test.
        using var __ = game;
        View(game, gallery, 1);
        var note = gallery.Viewer.SaveText;
        // Marks the end of the log before the tap, so that the exact comparison below leaves out
        // the lines of the boot.
        var from = game.Log.Lines.Count;
        game.ClickButton(gallery.Viewer.Save);
        AwaitResults(game, 1);

        var file = Path.Combine(Album, Name);
        var pixels = Pixels(file, out var w, out var h);
        var library = game.Engine.Services.Get<IllustrationLibrary>();
        Assert.Equal((library.Width, library.Height), (w, h));
        Assert.Equal(Picture(game, 1), pixels);
        // The folder reports after the call has answered the permission.
        Assert.Equal(["Try Save Image", "Permission result: Granted", "Image save result: True " + Name], game.Log.Lines.Skip(from).ToList());
        Assert.DoesNotContain(game.Log.Lines, l => l.Contains(Root, StringComparison.Ordinal));
        Assert.True(note.IsShown());
        Assert.Equal(AlbumUI.SavedNote(), gallery.Viewer.SaveTextLabel.Text);
        // The copy of the picture taken for the save has been let go once the result is in.
        Assert.Equal(0, gallery.Viewer.Album.CopiesHeld);
        // A tenth of a second beyond the note's time, enough for it to have gone.
        game.Host.RunSeconds(AlbumUI.NoteSeconds + 0.1f);
        Assert.False(note.IsShown());

        // The same second again: a new name, the first file untouched.
        game.ClickButton(gallery.Viewer.Save);
        AwaitResults(game, 2);
        Assert.Contains("Image save result: True 20240131_235959_1.png", game.Log.Lines);
        Assert.Equal(pixels, Pixels(file, out _, out _));
        Assert.Equal(Picture(game, 1), Pixels(Path.Combine(Album, "20240131_235959_1.png"), out _, out _));
        Assert.Equal(2, Directory.GetFiles(Album).Length);
        game.AssertHealthy();
    }

    /// <summary>The picture is taken at the tap and the save outlives the viewer (and, for an ad, the gallery).</summary>
    [Theory]
    [InlineData("viewer closed at once")]
    [InlineData("another picture opened")]
    [InlineData("paid by an ad, all closed before the reward")]
    public void What_was_on_view_at_the_tap_is_saved_whatever_the_viewer_does_next(string then)
    {
        var (game, client, gallery) = Boot();
        using var __ = game;
        var ad = client.Fill(Threefold.Engine.Services.AdFormat.Rewarded);
        game.Host.RunFrame();
        View(game, gallery, 0);
        var coins = game.Coins().collectedMoney;
        if (then.StartsWith("paid", StringComparison.Ordinal))
        {
            // A grant that goes on past the save: the coins after it still come.
            game.Ads().IsGainResources = true;
            game.ClickButton(gallery.Viewer.SaveAd);
            Assert.Equal(1, ad.Shows);
            // Viewer and gallery are both closed while the ad is still up, and the reward comes
            // only afterwards, so the save cannot lean on anything still being open.
            game.ClickButton(gallery.Viewer.Close);
            game.ClickButton(gallery.Close);
            ad.Reward("Reward", 1);
            ad.Closed();
        }
        else
        {
            game.ClickButton(gallery.Viewer.Save);
            game.ClickButton(gallery.Viewer.Close);
            // Entry 1 is now on view, yet the file must hold entry 0, as in the other cases.
            if (then == "another picture opened") View(game, gallery, 1);
        }
        AwaitResults(game, 1);
        // Gives whatever follows the result line, such as the ad's coins, a few frames to finish
        // before it is checked.
        game.Host.RunFrames(3);

        Assert.Equal(Picture(game, 0), Pixels(Path.Combine(Album, Name), out _, out _));
        Assert.Equal(0, gallery.Viewer.Album.CopiesHeld);
        if (then.StartsWith("paid", StringComparison.Ordinal)) Assert.Equal(coins + Threefold.Game.Play.GameRules.AdCoins, game.Coins().collectedMoney);
        game.AssertHealthy();
    }

    [Theory]
    [InlineData("the pictures folder is a file")]
    [InlineData("the album links outside the pictures folder")]
    public void A_save_the_folder_refuses_says_so_in_the_note_and_the_log(string setup)
    {
        var blocked = Path.Combine(Root, "blocked");
        var outside = Directory.CreateDirectory(Path.Combine(Root, "outside")).FullName;
        if (setup == "the pictures folder is a file")
        {
            // The album cannot be made.
            File.WriteAllText(blocked, "");
        }
        else
        {
            // Creating a symbolic link can need extra rights on Windows, so there the link case
            // ends without checking anything.
            if (OperatingSystem.IsWindows()) return;
            Directory.CreateDirectory(blocked);
            // The album's name now leads to the other folder, so a save that followed the link
            // would leave a file there; the check for an empty folder at the end would catch it.
            Directory.CreateSymbolicLink(Path.Combine(blocked, AlbumUI.Album), outside);
        }
        var saverLines = new List<string>();
        // The saver may call this from its own thread, hence the lock around the list.
        var (game, _, gallery) = Boot(blocked, l => { lock (saverLines) saverLines.Add(l); });
        using var __ = game;
        View(game, gallery, 0);
        var notes = new List<string>();
        game.ClickButton(gallery.Viewer.Save);
        var watch = Stopwatch.StartNew();
        // Waits for both the result line and the note, as the two need not appear in the same
        // frame.
        while (!game.Log.Lines.Any(l => l.StartsWith("Image save result: ", StringComparison.Ordinal)) || !gallery.Viewer.SaveText.IsShown())
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(20), "the save never reported");
            // The note is sampled in each frame of the wait, so a success message shown briefly
            // before the failure would be caught too.
            if (gallery.Viewer.SaveText.IsShown()) notes.Add(gallery.Viewer.SaveTextLabel.Text);
            game.Host.RunFrame();
            Thread.Sleep(1);
        }
        notes.Add(gallery.Viewer.SaveTextLabel.Text);
        Assert.Contains("Image save result: False " + Name, game.Log.Lines);
        Assert.All(notes, n => Assert.Equal(AlbumUI.FailedNote(), n));
        Assert.False(File.Exists(blocked + "/" + AlbumUI.Album));
        Assert.Empty(Directory.GetFileSystemEntries(outside));
        // The saver's own line names the file and why, never the folder.
        var line = Assert.Single(saverLines);
        Assert.StartsWith("The picture " + Name + " could not be saved: ", line);
        Assert.DoesNotContain(Root, line, StringComparison.Ordinal);
    }
}
