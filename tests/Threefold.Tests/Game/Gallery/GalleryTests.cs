using System.Numerics;
using Threefold.Engine.Input;
using Threefold.Engine.Services;
using Threefold.Engine.UI;
using Threefold.Game.Ads;
using Threefold.Game.Audio;
using Threefold.Game.Gallery;
using Threefold.Game.Shell.Panels;
using Threefold.Tests.Support;

namespace Threefold.Tests.Game.Gallery;

/// <summary>
/// The gallery: what it lists at a level, its locked, playable and won special stages, unlocking for an ad and
/// starting a stage from it, scrolling by wheel, drag and keys, the viewer, and a late rebuild of a gallery that has
/// gone.
/// </summary>
public sealed class GalleryTests
{
    internal static (GameHarness Game, ScriptedAdsClient Client) Boot(int level, Func<Threefold.Game.Shell.GameSetupOptions, Threefold.Game.Shell.GameSetupOptions>? more = null)
    {
        var client = new ScriptedAdsClient();
        var game = GameHarness.Boot(FlowHarness.TwoTargets, runRandom: false, db: FlowHarness.AtLevel(level), settle: false,
            services: (o, _) => (more ?? (x => x))(o with { Ads = client, AdService = AdServiceOptions.NoAds }));
        return (game, client);
    }

    internal static GalleryPopupParts Open(GameHarness game)
    {
        game.ClickButton(game.Ui.GalleryButton);
        game.Host.RunFrame();
        Assert.True(game.Ui.Gallery.Root.IsShown(), string.Join("\n", game.Log.Lines));
        return game.Ui.Gallery;
    }

    private static GameObjectState State(GalleryEntryParts e) =>
        e.Lock.ActiveSelf ? GameObjectState.Locked : e.Play.ActiveSelf ? GameObjectState.Playable : GameObjectState.Picture;

    private enum GameObjectState { Picture, Locked, Playable }

    private static bool MusicShown => AudioManager.Instance!.bgAudioSource!.GameObject.ActiveSelf;

    private static bool RunUntilOnTheWallClock(GameHarness game, Func<bool> condition, TimeSpan limit)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (waited.Elapsed > limit) return false;
            Thread.Sleep(2);
            game.Host.RunFrame();
        }
        return true;
    }

    [Theory]
    // level, entries listed; every fifth entry is a locked special stage on fresh stores
    [InlineData(1, 0)]
    [InlineData(6, 5)]
    // Past the last illustration every picture is listed, the last special stage's (level 100) too.
    [InlineData(150, 100)]
    public void The_gallery_lists_the_pictures_of_the_levels_passed(int level, int listed)
    {
        var (game, _) = Boot(level);
        using var __ = game;
        var gallery = Open(game);
        var entries = gallery.Gallery.entries;
        Assert.Equal(listed, entries.Count);
        Assert.Equal(listed == 0, gallery.EmptyText.GameObject.ActiveSelf);
        for (var i = 0; i < entries.Count; i++)
        {
            Assert.Equal(i % 5 == 4 ? GameObjectState.Locked : GameObjectState.Picture, State(entries[i]));
            Assert.Equal(i % 5 != 4, entries[i].Button.Interactable);
            Assert.Equal("Level " + (i + 1), entries[i].Label.Text);
        }
        // The cells get the small copies of their own pictures, made off the main thread.
        // Workers make them: waited for on the wall clock, which a loaded machine stretches, not for a count of frames.
        Assert.True(RunUntilOnTheWallClock(game, () => entries.TrueForAll(e => e.Picture.Sprite is { } s && !ReferenceEquals(s, Threefold.Game.Content.UiIcons.IllustrationPlaceholder)), TimeSpan.FromSeconds(60)),
            "the cells never got their small copies");
        for (var i = 0; i < entries.Count; i++) Assert.Equal($"Illustration {i + 1}", entries[i].Picture.Sprite!.Name);
        // The board waits behind the gallery, and the music is hidden while it is open.
        Assert.True(game.Ui.IsBoardCovered);
        Assert.False(MusicShown);
        game.ClickButton(gallery.Close);
        Assert.True(MusicShown);
        game.AssertHealthy();
    }

    [Theory]
    // level, the entry unlocked, the stage's number k in the log line, the level it starts
    [InlineData(6, 4, 0, 5)]
    [InlineData(11, 9, 1, 10)]
    public void A_locked_stage_unlocks_for_an_ad_and_then_starts_from_the_gallery(int level, int entry, int k, int stage)
    {
        var (game, client) = Boot(level);
        using var __ = game;
        var ad = client.Fill(AdFormat.Rewarded);
        game.Host.RunFrame();
        var gallery = Open(game);
        var ads = game.Ads();

        gallery.Gallery.Reveal(entry);
        game.ClickButton(gallery.Gallery.entries[entry].Unlock);
        Assert.Equal(1, ad.Shows);
        Assert.Contains("Unlock Special Stage" + k, game.Log.Lines);
        Assert.False(game.Data().CheckSpecialUnlocked(k));

        ad.Reward("Reward", 1);
        var rebuilds = gallery.Gallery.Rebuilds;
        game.Host.RunFrame();
        Assert.True(game.Data().CheckSpecialUnlocked(k));
        Assert.True(game.Saves().GetBoolList("specialUnlockedList")![k]);
        // Rebuilt a frame after the grant: the entry now offers to play.
        Assert.True(game.Host.RunUntil(() => gallery.Gallery.Rebuilds > rebuilds, 3));
        var unlocked = gallery.Gallery.entries[entry];
        Assert.Equal(GameObjectState.Playable, State(unlocked));
        gallery.Gallery.Reveal(entry);

        game.AwaitNewScene(() => game.ClickButton(unlocked.Button));
        Assert.Contains("Start Special Stage " + stage, game.Log.Lines);
        Assert.Equal(stage, game.Game.levelNo);
        Assert.True(ads.isSpecialLv && ads.isPlayOnGallary);
        Assert.Equal(level, game.Saves().GetInt("originLv"));
    }

    [Fact]
    public void A_stage_won_shows_its_picture_and_opens_the_viewer_like_any_other()
    {
        var (game, _) = Boot(12);
        using var __ = game;
        game.Data().UnlockSpecial(0);
        game.Data().SetSpecialClear(5);
        game.Data().UnlockSpecial(1);
        var gallery = Open(game);
        Assert.Equal(GameObjectState.Picture, State(gallery.Gallery.entries[4]));
        Assert.Equal(GameObjectState.Playable, State(gallery.Gallery.entries[9]));
        game.ClickButton(gallery.Gallery.entries[4].Button);
        Assert.True(gallery.Viewer.Root.IsShown());
        Assert.Equal("Illustration 5", gallery.Viewer.Picture.Sprite?.Name);
        Assert.Equal((game.Engine.Services.Get<IllustrationLibrary>().Width, game.Engine.Services.Get<IllustrationLibrary>().Height),
            (gallery.Viewer.Picture.Sprite!.Width, gallery.Viewer.Picture.Sprite.Height));
        game.ClickButton(gallery.Viewer.Close);
        Assert.False(gallery.Viewer.Root.IsShown());
        Assert.Null(gallery.Viewer.Picture.Sprite);
    }

    /// <summary>
    /// Every entry names its level in words that stand out, whatever its picture, and a locked stage says so in words
    /// too: nothing is drawn over those words, and against what lies under them (over the brightest or the darkest
    /// picture) they keep a contrast of at least 3 : 1.
    /// </summary>
    [Fact]
    public void Every_entry_names_its_level_in_words_that_stand_out_and_a_locked_stage_says_so()
    {
        var (game, _) = Boot(11);
        using var __ = game;
        game.Data().UnlockSpecial(1);
        var gallery = Open(game);
        var entries = gallery.Gallery.entries;
        Assert.Equal(GameObjectState.Locked, State(entries[4]));
        Assert.Equal(GameObjectState.Playable, State(entries[9]));
        var words = new List<(string Entry, UiText Text)>();
        foreach (var i in new[] { 0, 4, 9 })
        {
            gallery.Gallery.Reveal(i);
            game.Host.RunFrame();
            var list = new Threefold.Engine.Rendering.RenderList();
            game.Engine.FillRenderList(list);
            words.Clear();
            words.Add(($"entry {i + 1}", entries[i].Label));
            if (i == 4) words.Add(("the locked stage", entries[i].LockLabel));
            foreach (var (entry, text) in words)
            {
                Assert.True(text.IsActiveAndEnabled && text.GameObject.ActiveInHierarchy && text.Text.Length > 0, $"{entry}: \"{text.Text}\" is not shown");
                var (contrast, covered) = ContrastOf(list.Ui, text);
                Assert.False(covered, $"{entry}: something is drawn over \"{text.Text}\"");
                Assert.True(contrast >= 3f, $"{entry}: \"{text.Text}\" has a contrast of {contrast:0.00} : 1");
            }
        }
        Assert.Contains("Locked", entries[4].LockLabel.Text);
    }

    /// <summary>
    /// The worst contrast of <paramref name="text"/>'s colour with what the commands before it lay under its centre (a
    /// picture counts as anything from black to white), and whether a later command covers that centre.
    /// </summary>
    private static (float Contrast, bool Covered) ContrastOf(List<Threefold.Engine.Rendering.UiCommand> commands, UiText text)
    {
        var centre = text.ScreenRect.Center;
        var at = commands.FindIndex(c => c.Kind == Threefold.Engine.Rendering.UiCommandKind.Text && c.Text == text.Text
            && Math.Abs(c.X - text.ScreenRect.X) < 1f && Math.Abs(c.Y - text.ScreenRect.Y) < 1f);
        Assert.True(at >= 0, $"\"{text.Text}\" is not drawn");
        bool Under(Threefold.Engine.Rendering.UiCommand c) =>
            c.Kind is Threefold.Engine.Rendering.UiCommandKind.Rect or Threefold.Engine.Rendering.UiCommandKind.Image
            && centre.X >= c.X && centre.X <= c.X + c.Width && centre.Y >= c.Y && centre.Y <= c.Y + c.Height;
        Vector3 dark = Vector3.Zero, light = Vector3.One;
        for (var i = 0; i < at; i++)
        {
            var c = commands[i];
            if (!Under(c)) continue;
            if (c.Kind == Threefold.Engine.Rendering.UiCommandKind.Image) { dark = Vector3.Zero; light = Vector3.One; continue; }
            var colour = new Vector3(c.Color.R, c.Color.G, c.Color.B);
            dark = Vector3.Lerp(dark, colour, c.Color.A);
            light = Vector3.Lerp(light, colour, c.Color.A);
        }
        var covered = false;
        for (var i = at + 1; i < commands.Count; i++)
            if (Under(commands[i]) && commands[i].Color.A > 0.05f) covered = true;
        var ink = Luminance(new Vector3(text.Color.R, text.Color.G, text.Color.B));
        return (MathF.Min(Ratio(ink, Luminance(dark)), Ratio(ink, Luminance(light))), covered);
    }

    private static float Ratio(float a, float b) => (MathF.Max(a, b) + 0.05f) / (MathF.Min(a, b) + 0.05f);

    private static float Luminance(Vector3 c)
    {
        static float Linear(float v) => v <= 0.03928f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        return 0.2126f * Linear(c.X) + 0.7152f * Linear(c.Y) + 0.0722f * Linear(c.Z);
    }

    /// <summary>
    /// The grant's rebuild comes a frame later, from the ad service, whatever became of the gallery: one that was
    /// closed meanwhile stays closed and leaves the music on, one that went with its level is left alone.
    /// </summary>
    [Theory]
    [InlineData("closed")]
    [InlineData("level left")]
    public void A_rebuild_after_the_gallery_has_gone_changes_nothing(string gone)
    {
        var (game, client) = Boot(6);
        using var __ = game;
        var ad = client.Fill(AdFormat.Rewarded);
        game.Host.RunFrame();
        var gallery = Open(game);
        game.ClickButton(gallery.Gallery.entries[4].Unlock);
        if (gone == "closed") gallery.Gallery.Close();
        else game.AwaitNewScene(() => game.Game.Reload());
        var rebuilds = gallery.Gallery.Rebuilds;

        ad.Reward("Reward", 1);
        game.Host.RunFrames(4);

        Assert.True(game.Data().CheckSpecialUnlocked(0));
        Assert.Equal(rebuilds, gallery.Gallery.Rebuilds);
        Assert.True(MusicShown, "the music stayed hidden");
        game.AssertHealthy();
    }

    [Fact]
    public void An_entry_without_a_picture_opens_no_viewer()
    {
        var (game, _) = Boot(3);
        using var __ = game;
        Threefold.Game.Gallery.ImageManager.Instance!.illustList[1] = null!;
        var gallery = Open(game);
        var bare = gallery.Gallery.entries[1];
        Assert.Equal(0, bare.Button.ListenerCount);
        game.ClickButton(bare.Button);
        Assert.False(gallery.Viewer.Root.IsShown());
        game.ClickButton(gallery.Gallery.entries[0].Button);
        Assert.True(gallery.Viewer.Root.IsShown());
    }

    [Fact]
    public void The_grid_scrolls_by_wheel_and_drag_and_a_drag_opens_nothing()
    {
        var (game, _) = Boot(150);
        using var __ = game;
        var gallery = Open(game);
        var scroll = gallery.Scroll;
        Assert.True(scroll.MaxOffset > scroll.ViewportHeight * 5);
        var middle = scroll.ScreenRect.Center;

        game.Host.Wheel(middle, -2f);
        Assert.Equal(2 * scroll.WheelStep, scroll.Offset, 1);
        game.Host.Drag(middle, middle - new System.Numerics.Vector2(0, scroll.ScreenRect.Height / 3));
        Assert.True(scroll.Offset > 2 * scroll.WheelStep + 10f);
        Assert.False(gallery.Viewer.Root.IsShown(), "the drag opened the picture it began on");
        game.Host.Wheel(middle, 1000f);
        Assert.Equal(0f, scroll.Offset);

        // A cell scrolled above the grid's top edge takes no tap where it is drawn over the title.
        game.Host.Wheel(middle, -3f);
        var hidden = gallery.Gallery.entries[0].Button;
        game.Engine.Ui.Layout();
        Assert.False(scroll.ScreenRect.Contains(hidden.ScreenRect.Center));
        game.Host.Click(hidden.ScreenRect.Center);
        Assert.False(gallery.Viewer.Root.IsShown());
    }

    [Fact]
    public void The_keys_move_through_the_grid_open_a_picture_and_Esc_closes_the_viewer_then_the_gallery()
    {
        var (game, _) = Boot(150);
        using var __ = game;
        var gallery = Open(game);
        var popup = gallery.Gallery;
        var focus = game.Engine.Ui.Focus;
        void Press(NavInput key)
        {
            game.Engine.QueueNavigation(key);
            game.Host.RunFrame();
        }

        // The gallery opens on its first entry; the first key shows the ring there without moving it.
        Assert.Equal(0, popup.FocusedEntry);
        Assert.False(focus.RingShown);
        Press(NavInput.Right);
        Assert.Equal(0, popup.FocusedEntry);
        Assert.True(focus.RingShown);
        Press(NavInput.Right);
        Press(NavInput.Down);
        Assert.Equal(1 + GalleryPopup.Columns, popup.FocusedEntry);
        Press(NavInput.Left);
        Press(NavInput.Up);
        Assert.Equal(0, popup.FocusedEntry);
        // Above the first row lie only the card's own buttons, the statistics over the left column; down again is back in the first row.
        Press(NavInput.Up);
        Assert.Same(gallery.Statistics, focus.FocusedButton);
        Press(NavInput.Down);
        Assert.InRange(popup.FocusedEntry, 0, GalleryPopup.Columns - 1);
        // Down past the rows in sight scrolls the grid to the entry the focus goes to.
        var rows = (int)(gallery.Scroll.ViewportHeight / popup.CellHeight) + 1;
        for (var i = 0; i < rows; i++) Press(NavInput.Down);
        Assert.True(gallery.Scroll.Offset > 0f, "the grid did not scroll");
        game.Engine.Ui.Layout();
        Assert.True(gallery.Scroll.ScreenRect.Contains(game.Engine.Ui.Focus.FocusedButton!.ScreenRect.Center), "the focused entry is out of sight");
        for (var i = 0; i < rows; i++) Press(NavInput.Up);
        Assert.InRange(popup.FocusedEntry, 0, GalleryPopup.Columns - 1);
        Press(NavInput.PageDown);
        Press(NavInput.PageDown);
        Press(NavInput.PageDown);
        var far = popup.FocusedEntry;
        Assert.True(far >= 3 * GalleryPopup.Columns * 2, $"page down reached only entry {far}");
        // The focused cell is scrolled into view, the ring on it.
        game.Engine.Ui.Layout();
        var cell = popup.entries[far].Button.ScreenRect;
        Assert.True(gallery.Scroll.ScreenRect.Contains(cell.Center));
        Assert.True(focus.RingShown);

        if (far % 5 == 4) Press(NavInput.Right);
        var opened = popup.FocusedEntry;
        Press(NavInput.Activate);
        // The viewer opens on its main button, Save.
        game.Host.RunFrame();
        Assert.True(gallery.Viewer.Root.IsShown());
        Assert.Equal($"Illustration {opened + 1}", gallery.Viewer.Picture.Sprite?.Name);
        Assert.Same(gallery.Viewer.Save, focus.FocusedButton);
        Press(NavInput.Back);
        Assert.False(gallery.Viewer.Root.IsShown());
        Assert.True(gallery.Root.IsShown());
        // Closing the viewer gives the focus back to the entry it was opened from.
        Assert.Equal(opened, popup.FocusedEntry);
        Press(NavInput.Back);
        Assert.False(gallery.Root.IsShown());
        Assert.True(MusicShown);
    }
}
