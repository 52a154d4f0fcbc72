using Threefold.Engine.Storage;
using Threefold.Game.AutoPlay;
using Threefold.Game.Content;
using Threefold.Game.Play;
using Threefold.Game.Progress;
using Threefold.Game.Shell.Panels;
using Threefold.Game.Text;
using Threefold.Tests.Support;

namespace Threefold.Tests.Game.Play;

/// <summary>
/// The level of the day: made from the date alone (the same record, picture and board on every machine that date,
/// another the next), played timed from the start card, its best kept per date, its ten coins paid once per date, no
/// revive sold around it, and the level reached left as it was.
/// </summary>
public class DailyLevelTests
{
    /// <summary>Four records, so that dates choose among them.</summary>
    private const string Levels = """
        { "levelTime": 150, "runRandom": true, "levels": [
            { "levelTarget": [3, 6] }, { "levelTarget": [6] }, { "levelTarget": [3, 3, 3] }, { "levelTarget": [9] } ] }
        """;

    private static GameHarness Boot(GameDatabase db, Func<DateTime> now, int seed = 7) =>
        GameHarness.Boot(Levels, db: db, seed: seed, settle: false, start: false, services: (o, _) => o with { LocalTime = now });

    private static void StartDaily(GameHarness game)
    {
        game.CloseStartPopups();
        game.AwaitNewScene(() => game.ClickButton(game.Ui.StartPanel.Daily));
        Assert.Equal(PlayKind.Daily, game.Game.Mode.Kind);
    }

    /// <summary>What a player sees of the day's level before playing: its record, picture, targets and board.</summary>
    private static string Day(GameHarness game) =>
        $"level {game.Game.levelNo}, picture {game.Game.PictureLevel}, targets {string.Join(",", game.Platform.targetList)} of "
        + $"{string.Join(",", game.Platform.targetNoList)}, board {game.Spawner.PlayedBoard()!.Format()}";

    [Fact]
    public void The_level_of_the_day_is_made_from_the_date_alone()
    {
        // Pinned: a seed that changed with the runtime (string.GetHashCode, System.Random) would give players different days.
        Assert.Equal(38_954_606u, DailyLevel.SeedOf(new DateOnly(2027, 1, 1)));

        // Two machines on the first of January, one just after midnight and one just before the next, seeded apart.
        using var early = Boot(FlowHarness.AtLevel(3), () => new DateTime(2027, 1, 1, 0, 5, 0), seed: 7);
        StartDaily(early);
        using var late = Boot(FlowHarness.AtLevel(40), () => new DateTime(2027, 1, 1, 23, 55, 0), seed: 99);
        StartDaily(late);
        early.Engine.MakeCurrent();
        var first = Day(early);
        late.Engine.MakeCurrent();
        Assert.Equal(first, Day(late));
        Assert.Equal(DailyLevel.For(new DateOnly(2027, 1, 1), 4, 100).Level, late.Game.levelNo);

        using var next = Boot(FlowHarness.AtLevel(3), () => new DateTime(2027, 1, 2, 9, 0, 0));
        StartDaily(next);
        Assert.NotEqual(first, Day(next));
        Assert.Equal(GameManager.DailyLabel, next.Game.levelText!.Text);
        Assert.Equal(StartCard.DailyTitle, next.Ui.StartPanel.Title.Text);
    }

    /// <summary>
    /// Kinds that lie flat settle in layers that cover whole items, and one date's board is the same in every play of
    /// it: the day lays out only kinds that roll, and still a set of its own each date.
    /// </summary>
    [Fact]
    public void The_days_board_takes_only_kinds_that_roll_and_other_kinds_on_other_dates()
    {
        var seen = new HashSet<int>();
        for (var d = 0; d < 4; d++)
        {
            var date = new DateTime(2027, 1, 13 + 2 * d, 12, 0, 0);
            using var game = Boot(FlowHarness.AtLevel(3), () => date);
            StartDaily(game);
            var kinds = new HashSet<int>();
            foreach (var item in game.BoardItems()) kinds.Add(item.id);
            Assert.All(kinds, k => Assert.False(ItemCatalogue.LiesFlat(k), $"{date:yyyy-MM-dd}: kind {k} lies flat ({Day(game)})"));
            seen.UnionWith(kinds);
        }
        Assert.True(seen.Count >= 10, $"four dates laid out only {seen.Count} kinds");
    }

    [Fact]
    public void The_day_pays_its_coins_once_per_date_keeps_its_best_and_leaves_the_level_reached()
    {
        var today = new DateTime(2027, 3, 14, 10, 0, 0);
        var db = FlowHarness.AtLevel(5, coins: 40);
        using var game = Boot(db, () => today);
        var before = db.DesignRows().FindAll(r => r.Key != Threefold.Game.Economy.CoinsManager.MoneyKey);
        StartDaily(game);
        Assert.True(game.PlayOut().Won);
        var win = game.Ui.Win;
        Assert.True(win.Paid.ActiveSelf);
        Assert.Equal("+" + GameRules.DailyCoins, win.RewardText.Text);
        Assert.Equal(GameTexts.English.Get("Win.Done"), win.NextLabel.Text);
        Assert.False(win.Badge.GameObject.ActiveSelf);
        Assert.Equal(40 + GameRules.DailyCoins, db.Prefs.GetInt(Threefold.Game.Economy.CoinsManager.MoneyKey));
        var bests = game.Engine.Services.Get<PersonalBests>();
        var day = new DateOnly(2027, 3, 14);
        Assert.True(bests.IsPaid(day));
        var best = bests.OfDay(day);
        Assert.NotNull(best.TimeLeft);
        var stats = game.Engine.Services.Get<Statistics>().Read();
        Assert.Equal((1, 1, GameRules.DailyCoins), (stats.LevelsWon, stats.DailyWins, stats.CoinsEarned));
        // The day touched no key of the level reached: its board order, its kind window, its level.
        Assert.Equal(before, db.DesignRows().FindAll(r => r.Key != Threefold.Game.Economy.CoinsManager.MoneyKey));

        // Back on the level reached; its start card shows the day's best.
        game.LeaveBy(win.Next);
        Assert.Equal((PlayKind.Normal, 5), (game.Game.Mode.Kind, game.Game.levelNo));
        Assert.Equal("Level of the day\nBest today: " + StartCard.LeftText(best.TimeLeft!.Value), game.Ui.StartPanel.DailyLabel.Text);

        // Played again the same day, against a best planted low: the new best shows, and no coin is paid twice.
        db.Bests.SetReal(PersonalBests.DayKey(day) + ".timeLeft", 0.5);
        StartDaily(game);
        Assert.True(game.PlayOut().Won);
        win = game.Ui.Win;
        Assert.False(win.Paid.ActiveSelf, "paid twice");
        Assert.Equal(40 + GameRules.DailyCoins, game.Coins().collectedMoney);
        Assert.True(win.Badge.GameObject.ActiveSelf);
        Assert.StartsWith(StartCard.LeftText(game.Game.LastNewBest.Finish.Seconds!.Value), win.BadgeFigure.Text);
        // A second win of the same date is a level won, not a second day.
        stats = game.Engine.Services.Get<Statistics>().Read();
        Assert.Equal((2, 1), (stats.LevelsWon, stats.DailyWins));

        // The next date is a day of its own: its coins are paid again. Missing one costs nothing.
        today = today.AddDays(2);
        game.LeaveBy(win.Next);
        StartDaily(game);
        Assert.True(game.PlayOut().Won);
        Assert.True(game.Ui.Win.Paid.ActiveSelf);
        Assert.Equal(40 + 2 * GameRules.DailyCoins, db.Prefs.GetInt(Threefold.Game.Economy.CoinsManager.MoneyKey));
        Assert.Equal(2, game.Engine.Services.Get<Statistics>().Read().DailyWins);
        game.AssertHealthy();
    }

    [Fact]
    public void A_lost_day_sells_no_revive_and_counts_as_a_loss()
    {
        var db = FlowHarness.AtLevel(8, coins: 900);
        using var game = Boot(db, () => new DateTime(2027, 5, 1, 12, 0, 0));
        StartDaily(game);
        var before = db.DesignRows();
        Assert.False(game.PlayOut(AutoPlayMode.Lose).Won);
        var loss = game.Ui.Retry;
        Assert.True(game.Host.RunUntil(() => loss.Root.IsShown(), 300));
        game.Host.RunSeconds(4.5f);
        foreach (var offer in new[] { loss.PlatformReason, loss.TimeReason, loss.CoinRevive, loss.Skip.Button.GameObject })
            Assert.False(offer.ActiveInHierarchy, offer.Name + " is offered");
        Assert.True(game.IsShown(loss.Leave));
        Assert.Equal(before, db.DesignRows());
        var stats = game.Engine.Services.Get<Statistics>().Read();
        Assert.Equal((0, 1), (stats.LevelsWon, stats.LevelsLost));
        Assert.Single(stats.Recent);
        Assert.Null(stats.Recent[0].TimeLeft);

        game.AwaitNewScene(() => game.ClickButton(loss.Leave));
        Assert.Equal((PlayKind.Normal, 8), (game.Game.Mode.Kind, game.Game.levelNo));
    }

    /// <summary>The day's start card writes its date as the player's language does, month names and all.</summary>
    [Theory]
    [InlineData("en-GB", "14 March 2027: the same level for everyone.")]
    [InlineData("de-DE", "14. März 2027: dasselbe Level für alle.")]
    [InlineData("fr-FR", "14 mars 2027\u00a0: le même niveau pour tous.")]
    [InlineData("es-ES", "14 de marzo de 2027: el mismo nivel para todos.")]
    [InlineData("pt-BR", "14 de março de 2027: a mesma fase para todos.")]
    public void The_days_start_card_writes_its_date_in_the_players_language(string system, string expected)
    {
        using var game = GameHarness.Boot(Levels, db: FlowHarness.AtLevel(3), settle: false, start: false, services: (o, _) => o with
        {
            LocalTime = () => new DateTime(2027, 3, 14, 9, 0, 0),
            SystemLanguage = new Threefold.Engine.Services.SystemLanguage(system),
        });
        StartDaily(game);
        Assert.Equal(expected, game.Ui.StartPanel.Body.Text);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void The_start_card_offers_the_day_once_the_first_level_is_passed(int level, bool offered)
    {
        using var game = Boot(FlowHarness.AtLevel(level), () => new DateTime(2027, 1, 1));
        game.Host.RunFrame();
        Assert.Equal(offered, game.IsShown(game.Ui.StartPanel.Daily));
        Assert.Equal(StartCard.DailyTitle, game.Ui.StartPanel.DailyLabel.Text);
    }
}
