/*
 * Lays out the statistics card and refills it from the stored statistics. StatisticsPanel.Build
 * makes the tiles, chart, scale and key, then hands the parts that change to the StatisticsCard
 * component on the panel's root. Opening activates that root, which runs OnEnable and so Refresh.
 * Refresh reads one snapshot, keeps it in Shown and gives the texts delegates that read the stored
 * state when they are evaluated. The order of Figures ties the two halves together: it sets the
 * tile positions, the labels and the value under each.
 */
using System.Globalization;
using System.Numerics;
using Threefold.Engine.Rendering;
using Threefold.Engine.Scenes;
using Threefold.Engine.UI;
using Threefold.Game.Audio;
using Threefold.Game.Gallery;
using Threefold.Game.Progress;
using Threefold.Game.Text;

namespace Threefold.Game.Shell.Panels;

/// <summary>One figure of the statistics card: its tile, its value and its name.</summary>
public sealed record StatTileParts(UiImage Tile, UiText Value, UiText Label);

/// <summary>
/// Root carries the StatisticsCard and is the object its Open and Close switch on and off; Content
/// is that component.
/// </summary>
public sealed record StatisticsPanelParts(GameObject Root, UiImage Card, IReadOnlyList<StatTileParts> Tiles, UiImage Chart, UiText ChartEmpty,
    UiText ChartScale, UiButton Close, StatisticsCard Content) : IFocusPanel
{
    /// <summary>
    /// Build puts one button on the card, so the list has one entry.
    /// </summary>
    public IReadOnlyList<UiButton> Main => [Close];
}

/// <summary>
/// The statistics card, filled each time it opens from what is stored: a tile per figure, and the chart of the time
/// left over the last timed levels, painted by the game's painter into one sprite that is repainted in place.
/// </summary>
public sealed class StatisticsCard : Component
{
    /// <summary>Each tile's name (its text's key) and how its value reads from the statistics, in the card's order.</summary>
    public static readonly IReadOnlyList<(string Label, Func<StatsSnapshot, string> Value)> Figures =
    [
        ("Stats.LevelsWon", static s => Count(s.LevelsWon)),
        ("Stats.LevelsLost", static s => Count(s.LevelsLost)),
        ("Stats.Revives", static s => Count(s.Revives)),
        ("Stats.LongestRun", static s => Count(s.LongestRun)),
        ("Stats.Merges", static s => Count(s.Merges)),
        ("Stats.ItemsCollected", static s => Count(s.ItemsCollected)),
        ("Stats.PowerUpsUsed", static s => Count(s.PowerUpsUsed)),
        ("Stats.PlayTime", static s => PlayTime(s.PlaySeconds)),
        ("Stats.CoinsEarned", static s => Count(s.CoinsEarned)),
        ("Stats.CoinsSpent", static s => Count(s.CoinsSpent)),
        ("Stats.RelaxedClears", static s => Count(s.RelaxedClears)),
        ("Stats.DaysWon", static s => Count(s.DailyWins)),
    ];

    /// <summary>
    /// Build fills this in the order of Figures, so entry i shows Figures[i]. The match is by
    /// position alone: a text added out of turn would show its figure under another tile's name.
    /// </summary>
    public List<UiText> values = new();
    public UiImage? chart;
    public UiText? chartEmpty;
    /// <summary>The chart's top line: the longest clock among its levels.</summary>
    public UiText? chartScale;

    /// <summary>
    /// Null until the first Refresh that has a chart to fill; kept afterwards so that later ones
    /// repaint the same sprite.
    /// </summary>
    private Sprite? _chart;
    /// <summary>
    /// One delegate per figure, made on first use and reused by later refreshes. They stay valid
    /// because they read Shown instead of holding a snapshot.
    /// </summary>
    private readonly Func<string>?[] _values = new Func<string>?[Figures.Count];
    private Func<string>? _scale;
    /// <summary>
    /// Seconds. A field and not a local of Refresh, because the cached _scale delegate reads it on
    /// each evaluation; a captured local would keep the first opening's clock.
    /// </summary>
    private double _longest;

    /// <summary>The figures as last shown.</summary>
    public StatsSnapshot? Shown { get; private set; }

    protected override void OnEnable() => Refresh();

    public void Open()
    {
        AudioManager.Instance?.Play("Click");
        GameObject.SetActive(true);
    }

    public void Close() => GameObject.SetActive(false);

    /// <summary>
    /// Reads the statistics once and updates the tiles, the empty note, the scale and the chart
    /// from that one snapshot, so they agree with each other. Parts that are not set are passed
    /// over.
    /// </summary>
    public void Refresh()
    {
        // Without the service the card keeps whatever it showed before.
        if (Host.Services.TryGet<Statistics>() is not { } statistics) return;
        var snapshot = statistics.Read();
        // Must come before the texts are shown: their delegates read Shown and give an empty
        // string while it is null.
        Shown = snapshot;
        // Stops at the shorter of the two lists, so a card with no value texts yet is no error.
        for (var i = 0; i < values.Count && i < Figures.Count; i++) values[i].Show(_values[i] ??= ValueOf(i));
        var any = snapshot.Recent.Count > 0;
        chartEmpty?.GameObject.SetActive(!any);
        // Starting from zero gives an empty list a defined result; the scale is hidden in that
        // case.
        var longest = 0.0;
        foreach (var r in snapshot.Recent) longest = Math.Max(longest, r.Clock);
        if (chartScale is not null)
        {
            chartScale.GameObject.SetActive(any);
            // Set before Show, whose delegate splits it into minutes and seconds: 150.8 gives 2
            // and 30, the fraction being cut off.
            _longest = longest;
            chartScale.Show(_scale ??= () => Texts.Format("Stats.ChartTop", Play.LevelClock.FormatClock((int)(_longest / 60), (int)(_longest % 60))));
        }
        if (chart is null) return;
        // The first pass creates the sprite and assigns it to the image; later passes only paint
        // into it. This runs for an empty list too, alongside the empty note.
        if (_chart is null) chart.Sprite = _chart = StatsChart.Picture(snapshot.Recent);
        else StatsChart.PaintInto(_chart, snapshot.Recent);
    }

    /// <summary>A tile's value as last read, written again in the language of the moment.</summary>
    private Func<string> ValueOf(int index) => () => Shown is { } shown ? Figures[index].Value(shown) : "";

    private static string Count(int n) => NumberText.Figures(n);

    /// <summary>"45 s", "12 min", "3 h 5 min", in the language's words and figures.</summary>
    public static string PlayTime(double seconds)
    {
        // Negative time counts as zero and part seconds are dropped, so 59.9 still reads as 59
        // seconds.
        var whole = (long)Math.Floor(Math.Max(0, seconds));
        if (whole < 60) return Texts.Format("Stats.Seconds", whole);
        var minutes = whole / 60;
        if (minutes < 60) return Texts.Format("Stats.Minutes", minutes);
        // Integer division drops the spare seconds: 11,159 s is 185 whole minutes, shown as 3
        // hours and 5 minutes. Hours are not split into days.
        return Texts.Format("Stats.Hours", minutes / 60, minutes % 60);
    }
}

public static class StatisticsPanel
{
    /// <summary>
    /// Canvas units. The rows are placed downwards from the card's top edge by fixed steps, so
    /// another row of tiles pushes the chart and key 182 lower and needs a taller card.
    /// </summary>
    public static readonly Vector2 CardSize = new(920, 1450);
    private const int Columns = 3;
    private static readonly Vector2 TileSize = new(272, 164);
    private const float TileGap = 18f;
    private const float TilesTop = -170f;

    private static readonly Vector2 TopCentre = new(0.5f, 1f);
    private static readonly Vector2 TopLeft = new(0f, 1f);

    /// <summary>
    /// Creates the objects from top to bottom, each block taking its height from the one above, and
    /// connects them to the StatisticsCard last.
    /// </summary>
    public static StatisticsPanelParts Build(GameObject canvas)
    {
        var card = UiKit.CardPanel(canvas, UiNames.StatisticsPanel, CardSize, out var root);
        // Added early because the close button below needs its Close method; its chart fields are
        // still null until the end of Build.
        var content = root.AddComponent<StatisticsCard>();
        UiKit.Text(card.GameObject, "Title", Texts.Of("Stats.Title"), 84f).Place(TopCentre, new Vector2(0, -44), new Vector2(600, 110), TopCentre);

        var tiles = new List<StatTileParts>(StatisticsCard.Figures.Count);
        // Three tiles and two gaps: 3 * 272 + 2 * 18 = 852. The chart frame and the key use the
        // same width to line up with the tiles.
        var gridWidth = Columns * TileSize.X + (Columns - 1) * TileGap;
        for (var i = 0; i < StatisticsCard.Figures.Count; i++)
        {
            var (column, row) = (i % Columns, i / Columns);
            var tile = UiKit.Panel(card.GameObject, "Tile" + i.ToString(CultureInfo.InvariantCulture), UiKit.CardTint, 28f, 0f);
            // The offset is to the tile's top centre, measured from the card's. Columns 0, 1 and 2
            // land at x = -290, 0 and 290; figure 4 is column 1 of row 1, at y = -170 - 182 =
            // -352.
            tile.Place(TopCentre, new Vector2(-gridWidth / 2f + TileSize.X / 2f + column * (TileSize.X + TileGap), TilesTop - row * (TileSize.Y + TileGap)), TileSize, TopCentre);
            tile.RaycastTarget = false;
            // The "0" stands only until Refresh shows the real value.
            var value = UiKit.Text(tile.GameObject, "Value", "0", 58f, UiKit.AccentDark);
            value.Place(TopCentre, new Vector2(0, -12), new Vector2(TileSize.X - 20, 70), TopCentre);
            var label = UiKit.Text(tile.GameObject, "Label", Texts.Of(StatisticsCard.Figures[i].Label), 30f, UiKit.InkSoft, bold: false, wrap: true);
            label.Place(new Vector2(0.5f, 0f), new Vector2(0, 10), new Vector2(TileSize.X - 20, 76), new Vector2(0.5f, 0f));
            tiles.Add(new StatTileParts(tile, value, label));
            content.values.Add(value);
        }

        // Rounds up so that a part-filled last row still gets its height: 12 figures make 4 rows,
        // 13 would make 5.
        var rows = (StatisticsCard.Figures.Count + Columns - 1) / Columns;
        // With 4 rows this is -170 - 4 * 182 - 16 = -914.
        var chartTop = TilesTop - rows * (TileSize.Y + TileGap) - 16f;
        UiKit.Text(card.GameObject, "ChartTitle", Texts.Of("Stats.ChartTitle", Statistics.RecentLevels), 42f)
            .Place(TopCentre, new Vector2(0, chartTop), new Vector2(820, 60), TopCentre);
        var frame = UiKit.Panel(card.GameObject, "ChartFrame", UiKit.CardTint, 28f, 0f);
        frame.Place(TopCentre, new Vector2(0, chartTop - 70), new Vector2(gridWidth, StatsChart.Height + 40), TopCentre);
        frame.RaycastTarget = false;
        var chart = UiKit.Icon(frame.GameObject, UiNames.StatisticsChart, null);
        chart.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(gridWidth - 40, StatsChart.Height));
        var empty = UiKit.Text(frame.GameObject, "ChartEmpty", Texts.Of("Stats.ChartEmpty"), 38f, UiKit.InkSoft, bold: false, wrap: true);
        empty.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(gridWidth - 120, 120));
        empty.GameObject.SetActive(false);
        // The chart's scale, at the end of its title row: the top line is the longest clock.
        var scale = UiKit.Text(card.GameObject, "ChartScale", "", 30f, UiKit.InkSoft, bold: false, align: TextAlign.Right);
        // Centred 90 in from the grid's right edge and 180 wide, so its right-aligned text ends
        // level with the tiles.
        scale.Place(TopCentre, new Vector2(gridWidth / 2f - 90f, chartTop - 8), new Vector2(180, 50), TopCentre);
        scale.GameObject.SetActive(false);

        // The key under the chart, in the chart's own colours.
        var legendTop = chartTop - 70 - (StatsChart.Height + 40) - 20;
        var legend = UiKit.Element(card.GameObject, "Legend");
        legend.Place(TopCentre, new Vector2(0, legendTop), new Vector2(gridWidth, 50), TopCentre);
        Key(legend.GameObject, 0, StatsChart.TimeLeftColour, Texts.Of("Stats.KeyTimeLeft"));
        Key(legend.GameObject, 1, StatsChart.ClockColour, Texts.Of("Stats.KeyClock"));
        Key(legend.GameObject, 2, StatsChart.LostColour, Texts.Of("Stats.KeyLost"));

        var close = UiKit.CloseButton(card.GameObject, UiNames.CloseButton, content.Close);
        content.chart = chart;
        content.chartEmpty = empty;
        content.chartScale = scale;
        return new StatisticsPanelParts(root, card, tiles, chart, empty, scale, close, content);
    }

    /// <summary>
    /// Adds one colour swatch and its caption to the key, placed from the left by index.
    /// </summary>
    private static void Key(GameObject legend, int index, Color colour, Func<string> text)
    {
        // Swatches start at 20, 300 and 580. A caption begins 54 further on and is 220 wide, so it
        // ends 6 short of the next swatch.
        var x = 20f + index * 280f;
        var swatch = UiKit.Panel(legend, "Swatch" + index.ToString(CultureInfo.InvariantCulture), colour, 8f, 0f);
        swatch.Place(new Vector2(0f, 0.5f), new Vector2(x, 0), new Vector2(40, 40), new Vector2(0f, 0.5f));
        swatch.RaycastTarget = false;
        UiKit.Text(legend, "Key" + index.ToString(CultureInfo.InvariantCulture), text, 34f, UiKit.InkSoft, bold: false, align: TextAlign.Left)
            .Place(new Vector2(0f, 0.5f), new Vector2(x + 54, 0), new Vector2(220, 50), new Vector2(0f, 0.5f));
    }
}
