using Threefold.Engine.Input;
using Threefold.Engine.Storage;
using Threefold.Game.Gallery;
using Threefold.Game.Progress;
using Threefold.Game.Shell.Panels;
using Threefold.Tests.Support;

namespace Threefold.Tests.Game.Shell;

/// <summary>The statistics card: opened from the settings and from the gallery, what it shows, the clock behind it, Esc, and its chart.</summary>
public class StatisticsCardTests
{
    [Fact]
    public void The_card_opens_from_the_settings_and_the_gallery_shows_what_is_stored_and_holds_the_clock()
    {
        var db = FlowHarness.AtLevel(6);
        var stats = new Statistics(db);
        stats.CountWin(4, 42.5, 90);
        stats.CountLoss(5, 90);
        stats.CountCoins(1234);
        stats.CountCoins(-200);
        stats.AddPlayTime(3725);
        using var game = GameHarness.Boot(FlowHarness.TwoTargets, runRandom: false, db: db, settle: false);
        var card = game.Ui.Statistics;

        game.ClickButton(game.Ui.TopBar.Settings);
        game.Host.RunFrame();
        game.ClickButton(game.Ui.Settings.Statistics);
        game.Host.RunFrame();
        Assert.True(card.Root.IsShown());
        string Value(string label) => card.Tiles.Single(t => t.Label.Text == label).Value.Text;
        Assert.Equal(("1", "1", "1,234", "200", "1 h 2 min"), (Value("Levels won"), Value("Levels lost"), Value("Coins earned"), Value("Coins spent"), Value("Play time")));
        Assert.NotNull(card.Chart.Sprite);
        Assert.False(card.ChartEmpty.GameObject.ActiveSelf);
        Assert.Equal("top 1:30", card.ChartScale.Text);

        // The board waits behind it: the clock stands still.
        var clock = game.Clock();
        game.Host.RunSeconds(3f);
        Assert.Equal(clock, game.Clock());

        // Esc closes the topmost card first: the statistics, then the settings.
        game.Engine.QueueNavigation(Threefold.Engine.Input.NavInput.Back);
        game.Host.RunFrame();
        Assert.False(card.Root.IsShown());
        Assert.True(game.Ui.Settings.Root.IsShown());
        game.ClickButton(game.Ui.Settings.Close);

        // From the gallery, over it; a win since shows at once.
        stats.CountWin(6, 10, 90);
        var gallery = ModeHarness.GalleryOpen(game);
        game.ClickButton(gallery.Statistics);
        game.Host.RunFrame();
        Assert.True(card.Root.IsShown());
        Assert.Equal("2", Value("Levels won"));
        game.ClickButton(card.Close);
        Assert.True(gallery.Root.IsShown());
    }

    [Fact]
    public void With_no_timed_level_yet_the_chart_says_how_to_fill_it()
    {
        using var game = GameHarness.Boot(FlowHarness.TwoTargets, runRandom: false, db: FlowHarness.AtLevel(1), settle: false);
        game.Ui.Statistics.Content.Open();
        game.Host.RunFrame();
        Assert.True(game.Ui.Statistics.ChartEmpty.GameObject.ActiveInHierarchy);
        Assert.False(game.Ui.Statistics.ChartScale.GameObject.ActiveSelf);
        Assert.All(game.Ui.Statistics.Tiles.Take(3), t => Assert.Equal("0", t.Value.Text));
    }

    /// <summary>
    /// The painted chart: the newest level at the right, a win's time left in green over its clock as tall as the
    /// longest clock allows, a loss a red stub, and empty slots left clear.
    /// </summary>
    [Fact]
    public void The_chart_paints_each_level_in_its_slot_to_the_longest_clock()
    {
        RecentLevel[] recent = [new(1, 60, 120), new(2, null, 120), new(3, 30, 60)];
        var sprite = StatsChart.Picture(recent);
        var slot = StatsChart.Width / (float)Statistics.RecentLevels;
        Pixel At(int slotIndex, float height) => Pixel.Of(sprite, (int)((slotIndex + 0.5f) * slot), (int)(StatsChart.Height - 6 - height * (StatsChart.Height - 14)));

        var first = Statistics.RecentLevels - 3;
        // Level 1: half its clock left, and its clock the longest: green to half, the clock's colour above.
        Assert.True(At(first, 0.25f).Near(StatsChart.TimeLeftColour), At(first, 0.25f).ToString());
        Assert.True(At(first, 0.75f).Near(StatsChart.ClockColour), At(first, 0.75f).ToString());
        // Level 2, lost: a red stub, and its clock above it.
        Assert.True(At(first + 1, 0.05f).Near(StatsChart.LostColour), At(first + 1, 0.05f).ToString());
        // Level 3: half its clock left, its clock half the longest: nothing above it.
        Assert.True(At(first + 2, 0.2f).Near(StatsChart.TimeLeftColour));
        Assert.True(At(first + 2, 0.4f).Near(StatsChart.ClockColour));
        Assert.Equal(0, At(first + 2, 0.7f).A);
        // Slots before the first level played are clear.
        Assert.Equal(0, At(0, 0.4f).A);

        // Repainted in place: the same sprite, a new version.
        var version = sprite.Version;
        StatsChart.PaintInto(sprite, []);
        Assert.Equal(version + 1, sprite.Version);
        Assert.Equal(0, At(first, 0.3f).A);
    }

    private readonly record struct Pixel(byte R, byte G, byte B, byte A)
    {
        public static Pixel Of(Threefold.Engine.Rendering.Sprite s, int x, int y)
        {
            var i = (y * s.Width + x) * 4;
            return new Pixel(s.Rgba[i], s.Rgba[i + 1], s.Rgba[i + 2], s.Rgba[i + 3]);
        }

        public bool Near(Threefold.Engine.Rendering.Color c) =>
            A > 200 && Math.Abs(R - c.R * 255) < 12 && Math.Abs(G - c.G * 255) < 12 && Math.Abs(B - c.B * 255) < 12;
    }
}
