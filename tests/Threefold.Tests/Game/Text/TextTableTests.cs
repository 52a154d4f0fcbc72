/*
 * Checks the shipped languages' text tables against the English one, the keys named in the game's
 * source against that same table, and the plural, number and language-choice rules against worked
 * cases. The two table checks collect faults in a list and assert once at the end, so a single run
 * reports them all. The source scan reads .cs files from disk, so the tests must run from a folder
 * below the one holding Threefold.slnx.
 */
using System.Text.RegularExpressions;
using Threefold.Game.Text;

namespace Threefold.Tests.Game.Text;

/// <summary>The text tables: every language says everything English says, with the same places; counts and numbers as each language writes them.</summary>
public class TextTableTests
{
    /// <summary>
    /// Matches a bare numbered place, braces included, so Places compares whole tokens such as {0}.
    /// </summary>
    private static readonly Regex s_place = new(@"\{(\d+)\}", RegexOptions.Compiled);

    /// <summary>A key without its plural suffix: "Retry.NeedMore.one" is "Retry.NeedMore".</summary>
    private static string Stem(string key) => Regex.Replace(key, @"\.(one|many|other)$", "");

    /// <summary>
    /// A set, so a translation may reorder or repeat places: "{1}: {0}, {0}" and "{0} {1}" compare
    /// as equal.
    /// </summary>
    private static SortedSet<string> Places(string text) => new(s_place.Matches(text).Select(m => m.Value));

    [Fact]
    public void Every_language_says_everything_English_says_with_the_same_places()
    {
        var english = GameTexts.English.OwnTable();
        var faults = new List<string>();
        foreach (var language in Languages.All)
        {
            var table = GameTexts.For(language).OwnTable();
            foreach (var (key, text) in english)
            {
                // Without a text of its own there is nothing to compare, so a missing key gives
                // one fault and skips the checks below.
                if (!table.TryGetValue(key, out var own)) { faults.Add($"{language}: no {key}"); continue; }
                if (string.IsNullOrWhiteSpace(own)) faults.Add($"{language}: {key} is empty");
                if (!Places(own).SetEquals(Places(text))) faults.Add($"{language}: {key} has places {string.Join(",", Places(own))}, English {string.Join(",", Places(text))}");
                // Only the number of line breaks must agree; where they fall is left to the
                // language.
                if (own.Count(c => c == '\n') != text.Count(c => c == '\n')) faults.Add($"{language}: {key} breaks into other lines than English");
            }
            // The loop above starts from English keys and can't see extra ones, so this goes the
            // other way. "Retry.NeedMore.many" passes because its stem plus ".other" is an English
            // key.
            foreach (var key in table.Keys)
            {
                // A language may add the forms of a count that English has no use for ("many" for whole millions).
                if (!english.ContainsKey(key) && !(key.EndsWith(".many", StringComparison.Ordinal) && english.ContainsKey(Stem(key) + ".other")))
                    faults.Add($"{language}: {key} is not an English key");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>The keys the game's code names: each is in the English table, as itself or as the forms of a count.</summary>
    [Fact]
    public void Every_key_the_code_asks_for_is_in_the_tables()
    {
        var english = GameTexts.English.OwnTable();
        var source = Path.Combine(RepositoryRoot(), "src", "Threefold.Game");
        // Three ways to find a key, each with its own group: any literal passed to a Texts call; a
        // literal shaped like "Name.Rest" passed to such a method on any receiver, the shape
        // keeping out unrelated strings; and a bare literal anywhere that starts with one of the
        // listed prefixes, for keys handed on before they are looked up. A new prefix used only
        // that way must be added here.
        var call = new Regex("Texts\\.(?:Get|Of|Format|Count)\\(\"([^\"]+)\"|\\.(?:Get|Format|Count|CountInWords)\\(\"([A-Z][A-Za-z]+\\.[A-Za-z.]+)\"|\"((?:HouseAd|Skin|PowerUp|Loading|Paused|Stats)\\.[A-Za-z.]+)\"", RegexOptions.Compiled);
        var missing = new List<string>();
        var seen = 0;
        foreach (var file in Directory.EnumerateFiles(source, "*.cs", SearchOption.AllDirectories))
        {
            // The build writes generated .cs files under obj, which are not the game's own source.
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)) continue;
            foreach (Match m in call.Matches(File.ReadAllText(file)))
            {
                var key = m.Groups[1].Success ? m.Groups[1].Value : m.Groups[2].Success ? m.Groups[2].Value : m.Groups[3].Value;
                if (key.EndsWith('.')) continue; // a key built from a name: "Skin." + name
                seen++;
                // A key given to Count may be present only through its forms, so "Retry.NeedMore"
                // is found as "Retry.NeedMore.other".
                if (!english.ContainsKey(key) && !english.ContainsKey(key + ".other")) missing.Add($"{Path.GetFileName(file)}: {key}");
            }
        }
        // A pattern that matches nothing would leave the missing list empty and pass, so a minimum
        // number of hits is required first. Repeated uses of one key each count.
        Assert.True(seen > 50, $"only {seen} keys found in the code: the pattern no longer matches it");
        Assert.True(missing.Count == 0, string.Join("\n", missing));
    }

    /// <summary>
    /// The rows sit on the edges of each rule: zero is One in French and Brazilian Portuguese but
    /// Other elsewhere, whole millions are Many in Spanish, French and Portuguese, and 1,000,001
    /// drops back to Other. German 21 shows that a last digit of 1 is not enough for One.
    /// </summary>
    public static TheoryData<string, long, PluralForm> PluralCases => new()
    {
        { "en", 0, PluralForm.Other }, { "en", 1, PluralForm.One }, { "en", 2, PluralForm.Other }, { "en", 1_000_000, PluralForm.Other },
        { "de", 0, PluralForm.Other }, { "de", 1, PluralForm.One }, { "de", 21, PluralForm.Other },
        { "es", 0, PluralForm.Other }, { "es", 1, PluralForm.One }, { "es", 2, PluralForm.Other }, { "es", 2_000_000, PluralForm.Many },
        { "fr", 0, PluralForm.One }, { "fr", 1, PluralForm.One }, { "fr", 2, PluralForm.Other }, { "fr", 1_000_000, PluralForm.Many }, { "fr", 1_000_001, PluralForm.Other },
        { "pt-BR", 0, PluralForm.One }, { "pt-BR", 1, PluralForm.One }, { "pt-BR", 2, PluralForm.Other }, { "pt-BR", 3_000_000, PluralForm.Many },
    };

    [Theory]
    [MemberData(nameof(PluralCases))]
    public void A_count_takes_the_form_its_language_gives_it(string code, long n, PluralForm form) =>
        Assert.Equal(form, Languages.ByCode(code)!.Plural(n));

    /// <summary>
    /// Each row runs the plural choice, the digit grouping and the filling of the text together.
    /// The expected strings are the shipped wording, so rewording "Retry.NeedMore" in a table means
    /// changing its rows here.
    /// </summary>
    public static TheoryData<string, long, string> CountCases => new()
    {
        { "en", 1, "Need 1 more" },
        { "en", 1200, "Need 1,200 more" },
        { "de", 1, "Noch 1 Münze nötig" },
        { "de", 1200, "Noch 1.200 Münzen nötig" },
        // French counts zero in the singular, and groups with a narrow no-break space.
        { "fr", 0, "Encore 0 pièce" },
        { "fr", 1200, "Encore 1\u202F200 pièces" },
        { "es", 1, "Te falta 1" },
        { "es", 120, "Te faltan 120" },
        { "pt-BR", 1, "Falta 1 moeda" },
        { "pt-BR", 1200, "Faltam 1.200 moedas" },
    };

    [Theory]
    [MemberData(nameof(CountCases))]
    public void A_count_is_written_in_its_form_with_the_languages_figures(string code, long n, string expected) =>
        Assert.Equal(expected, GameTexts.For(Languages.ByCode(code)!).Count("Retry.NeedMore", n));

    /// <summary>
    /// The Spanish case shows that 1 stays a figure, with its noun in the singular, while ten is
    /// spelled out in the other two.
    /// </summary>
    [Fact]
    public void Numbers_read_in_words_where_a_sentence_wants_them_and_in_figures_past_twenty()
    {
        Assert.Equal("Freeze stops the clock for ten seconds.", GameTexts.English.CountInWords("HouseAd.Tip.Freeze", 10));
        Assert.Equal("Frost hält die Uhr zehn Sekunden lang an.", GameTexts.For(Languages.German).CountInWords("HouseAd.Tip.Freeze", 10));
        Assert.Equal("Congelar detiene el reloj 1 segundo.", GameTexts.For(Languages.Spanish).CountInWords("HouseAd.Tip.Freeze", 1));
        Assert.Equal("21", GameTexts.For(Languages.French).Words(21));
    }

    /// <summary>
    /// An unknown key comes back inside its marks instead of throwing. The pseudo language puts its
    /// brackets round the finished text, after the number has been filled in.
    /// </summary>
    [Fact]
    public void A_key_no_table_has_shows_as_plainly_wrong_and_the_pseudo_language_marks_every_text()
    {
        Assert.Equal("‹No.Such.Key›", GameTexts.For(Languages.German).Get("No.Such.Key"));
        Assert.Equal("⟦Level 12⟧", GameTexts.Pseudo.Format("Level.Name", "12"));
        Assert.Equal("⟦Need 2 more⟧", GameTexts.Pseudo.Count("Retry.NeedMore", 2));
    }

    /// <summary>
    /// "pt-PT" reaches "pt-BR" through the language alone, and an empty list gives English. In the
    /// last row "es-AR" wins although "fr" matches exactly, because the system's order counts
    /// before the closeness of the match.
    /// </summary>
    public static TheoryData<string[], string> SystemCases => new()
    {
        { ["de-AT"], "de" },
        { ["de"], "de" },
        { ["pt-BR"], "pt-BR" },
        { ["pt-PT"], "pt-BR" },
        { ["fr-CA"], "fr" },
        { ["es-MX"], "es" },
        { ["en-GB"], "en" },
        { ["zh-CN"], "en" },
        { [], "en" },
        // The first of the system's languages that the game ships.
        { ["eo", "nl-NL", "es-AR", "fr"], "es" },
    };

    [Theory]
    [MemberData(nameof(SystemCases))]
    public void The_systems_language_finds_a_shipped_one_by_its_region_then_its_language_else_English(string[] system, string expected) =>
        Assert.Equal(expected, Languages.ForSystem(system).Code);

    /// <summary>
    /// Climbs from the test binaries until a folder holds the solution file, so the depth of the
    /// build output doesn't matter; past the root it throws.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Threefold.slnx"))) return dir.FullName;
        throw new InvalidOperationException("the repository is not above the tests");
    }
}
