/*
 * Boots a game and compares the label texts on its cards with strings built from the GameRules
 * constants, so a number typed into a label by hand fails once its rule changes. One helper
 * formats a rule's seconds, another collects the texts under a card's root. Two table-driven tests
 * need no game and pin how NumberText turns numbers into words or figures.
 */
using System.Globalization;
using Threefold.Engine.Scenes;
using Threefold.Engine.UI;
using Threefold.Game.Play;
using Threefold.Game.Shell;
using Threefold.Tests.Support;

namespace Threefold.Tests.Game.Play;

/// <summary>The labels that show a rule's number read it from the rules' table, in the wording they have always had.</summary>
public class RuleLabelTests
{
    /// <summary>
    /// Rounds to a whole number with no decimals, in the invariant culture, so the expected label
    /// does not vary with the machine's locale.
    /// </summary>
    private static string N(double n) => n.ToString("0", CultureInfo.InvariantCulture);

    private static List<string> Texts(GameObject root)
    {
        var texts = new List<UiText>();
        root.GetComponentsInChildren(texts);
        return texts.ConvertAll(t => t.Text);
    }

    [Fact]
    public void Every_card_that_shows_a_rule_shows_the_tables_number()
    {
        using var game = GameHarness.Boot(settle: false);
        var ui = game.Ui;
        var cases = new (string Where, GameObject Root, string Label)[]
        {
            ("time revive for an ad", ui.Retry.TimeAd.GameObject, $"+{N(GameRules.AdReviveSeconds)} s: watch ad"),
            ("time revive for coins", ui.Retry.TimeCoin.Button.GameObject, $"{GameRules.RevivePrice} · +{N(GameRules.CoinReviveSeconds)} s"),
            ("tray revive for coins", ui.Retry.PlatformCoin.Button.GameObject, $"{GameRules.RevivePrice}"),
            ("the gauge's waiting price", ui.Retry.Gauge.GameObject, $"{GameRules.RevivePrice} · +{N(GameRules.CoinReviveSeconds)} s"),
            ("skip", ui.Retry.Skip.Button.GameObject, $"{GameRules.SkipPrice}"),
            ("win card", ui.Win.Root, $"+{GameRules.WinCoins}"),
            ("shop's coin ad", ui.Shop.CoinAd.GameObject, $"Watch a video: +{GameRules.AdCoins} coins"),
            ("shop row", ui.Shop.Root, $"Undo ×{GameRules.PackSize}"),
            ("purchase popup", ui.Purchase.Price.Button.GameObject, $"× {GameRules.PackSize}"),
        };
        // Contains compares whole strings here: "+60 s" would not match a label reading "200 · +60
        // s". Wording, spacing and signs must therefore agree exactly, and a failure lists the
        // texts found.
        foreach (var (where, root, label) in cases)
            Assert.True(Texts(root).Contains(label), $"{where}: no \"{label}\" among [{string.Join(" | ", Texts(root))}]");

        Assert.Equal($"Stops the clock for {N(GameRules.FreezeSeconds)} seconds.", PowerUps.At(PowerUps.Freeze)!.Explanation);
    }

    /// <summary>
    /// Covers both edges of the worded range: 20 is still a word, while 21 and -1 come back as
    /// digits.
    /// </summary>
    [Theory]
    [InlineData(0, "zero")]
    [InlineData(3, "three")]
    [InlineData(10, "ten")]
    [InlineData(20, "twenty")]
    [InlineData(21, "21")]
    [InlineData(-1, "-1")]
    public void Numbers_in_words_stop_at_twenty(int n, string words) => Assert.Equal(words, NumberText.Words(n));

    /// <summary>
    /// Fractions round to the nearest second instead of being cut off: 4.6 gives 5, and 59.99 gives
    /// 60, not 59.
    /// </summary>
    [Theory]
    [InlineData(45f, "45")]
    [InlineData(4.6f, "5")]
    [InlineData(59.99f, "60")]
    public void Seconds_show_as_whole_figures(float seconds, string figures) => Assert.Equal(figures, NumberText.Figures(seconds));
}
