/*
 * Feeds settings text to the ad network's parser, directly or through a file in a temporary
 * folder, and checks both results: the settings and the problem line. The problem is null when
 * everything was understood. Otherwise it names the fault, while the returned settings stay
 * usable, with defaults in place of what was rejected.
 */
using Threefold.Engine.Services;
using Threefold.Engine.Services.Local;
using Threefold.Tests.Support;

namespace Threefold.Tests.Engine.Services;

/// <summary>The local ad network's settings file: what it can say, and one plain line for whatever in it cannot be used.</summary>
public class AdNetworkSettingsTests
{
    [Fact]
    public void No_file_means_every_format_fills()
    {
        // Nothing is written into the folder, so the path handed to Load leads to no file. That
        // counts as normal, not as a problem.
        using var folder = new TempFolder();
        var settings = AdNetworkSettings.Load(folder.File(AdNetworkSettings.FileName), out var problem);
        Assert.Null(problem);
        Assert.All(Enum.GetValues<AdFormat>(), f => Assert.Equal(AdFill.Fill, settings.FillOf(f)));
    }

    [Fact]
    public void A_mode_sets_every_format_and_a_format_named_beside_it_keeps_its_own_whatever_the_order()
    {
        // The interstitial key stands before the mode on purpose: applying the keys simply in
        // reading order would overwrite fail-show with nofill.
        var settings = AdNetworkSettings.Parse("""{ "interstitial": "fail-show", "mode": "nofill", "rewardedSeconds": 4.5, "slowLoadSeconds": 12 }""", "t", out var problem);
        Assert.Null(problem);
        Assert.Equal(AdFill.FailShow, settings.Interstitial);
        Assert.Equal([AdFill.NoFill, AdFill.NoFill, AdFill.NoFill, AdFill.NoFill], new[] { settings.AppOpen, settings.Banner, settings.Rewarded, settings.RewardedInterstitial });
        Assert.Equal(4.5, settings.RewardedSeconds);
        Assert.Equal(12, settings.SlowLoadSeconds);
    }

    /// <summary>
    /// Each case holds a single fault: an unknown word, a number out of range, a wrong type, an
    /// unknown key, a wrong root or broken JSON. The second value is only a fragment the problem
    /// must contain.
    /// </summary>
    [Theory]
    [InlineData("""{ "mode": "sometimes" }""", "\"mode\" takes one of fill, nofill, fail-load, fail-show, slow, not \"sometimes\"")]
    [InlineData("""{ "rewardedSeconds": -1 }""", "\"rewardedSeconds\" takes seconds from 0 to 3600, not -1")]
    [InlineData("""{ "loadSeconds": "fast" }""", "\"loadSeconds\" takes seconds from 0 to 3600, not \"fast\"")]
    [InlineData("""{ "colour": "red" }""", "unknown key \"colour\"")]
    [InlineData("""[ "fill" ]""", "must be one JSON object")]
    [InlineData("""{ "mode": """, "are not JSON")]
    public void Whatever_cannot_be_used_is_named_in_one_line_and_left_at_its_default(string json, string said)
    {
        var settings = AdNetworkSettings.Parse(json, "ads.json", out var problem);
        Assert.NotNull(problem);
        Assert.Contains(said, problem);
        Assert.DoesNotContain('\n', problem);
        // Compares the settings as a whole, so a rejected key may not disturb any other value
        // either.
        Assert.Equal(AdNetworkSettings.Default, settings);
    }

    [Fact]
    public void A_file_with_a_fault_is_read_for_the_rest_and_left_as_it_is()
    {
        using var folder = new TempFolder();
        var path = folder.File(AdNetworkSettings.FileName);
        // One good key and one of the wrong type: the banner value must be taken, rewarded must
        // fall back to Fill, and the final read shows that Load does not rewrite the file.
        const string text = """{ "banner": "nofill", "rewarded": 7 }""";
        File.WriteAllText(path, text);
        var settings = AdNetworkSettings.Load(path, out var problem);
        Assert.Equal(AdFill.NoFill, settings.Banner);
        Assert.Equal(AdFill.Fill, settings.Rewarded);
        Assert.Contains("\"rewarded\" takes one of", problem);
        Assert.Equal(text, File.ReadAllText(path));
    }

    /// <summary>
    /// Pairs each accepted word with its behaviour. A new word belongs here too, since the test
    /// checks both its parsing and its presence in the listed names.
    /// </summary>
    public static TheoryData<string, AdFill> Words() => new()
    {
        { "fill", AdFill.Fill }, { "nofill", AdFill.NoFill }, { "fail-load", AdFill.FailLoad }, { "fail-show", AdFill.FailShow }, { "slow", AdFill.Slow },
    };

    [Theory]
    [MemberData(nameof(Words))]
    public void Each_word_of_the_flag_names_one_behaviour(string word, AdFill fill)
    {
        Assert.Equal(fill, AdNetworkSettings.ParseFill(word));
        Assert.Contains(word, AdNetworkSettings.FillNames);
    }
}
