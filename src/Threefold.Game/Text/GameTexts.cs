using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Resources;

namespace Threefold.Game.Text;

/// <summary>
/// One language's text table: the game's <c>Text/Strings.*.resx</c>, each compiled into the game's own assembly (no
/// satellite folder to lose) and read through a <see cref="ResourceManager"/>. A key the table lacks is read from the
/// English one. Counts take the form the language's plural rules ask for (<c>Key.one</c>, <c>Key.many</c>,
/// <c>Key.other</c>); numbers are written in the language's culture (digit groups, decimal mark).
/// </summary>
public sealed class GameTexts
{
    /// <summary>Brackets every text of the pseudo-language, so a text that bypassed the tables shows as unmarked.</summary>
    public const char PseudoOpen = '⟦';
    public const char PseudoClose = '⟧';

    private static readonly ConcurrentDictionary<string, GameTexts> s_byCode = new();

    private readonly ResourceManager _table;
    private readonly ResourceManager? _fallback;
    private readonly bool _pseudo;
    private string[]? _words;

    private GameTexts(Language language, bool pseudo)
    {
        Language = language;
        _pseudo = pseudo;
        _table = new ResourceManager(language.TableName, typeof(GameTexts).Assembly);
        if (language.Code != Languages.English.Code) _fallback = new ResourceManager(Languages.English.TableName, typeof(GameTexts).Assembly);
    }

    public static GameTexts English => For(Languages.English);

    /// <summary>
    /// English with every text bracketed in <see cref="PseudoOpen"/> and <see cref="PseudoClose"/>: a test that shows
    /// the game in it finds any text on screen that does not come from the tables.
    /// </summary>
    public static GameTexts Pseudo { get; } = new(Languages.English, pseudo: true);

    public static GameTexts For(Language language) => s_byCode.GetOrAdd(language.Code, _ => new GameTexts(language, pseudo: false));

    public Language Language { get; }

    public CultureInfo Culture => Language.Culture;

    public bool IsPseudo => _pseudo;

    /// <summary>The text of <paramref name="key"/>; a key no table has comes back as itself in angle brackets, plainly wrong on screen.</summary>
    public string Get(string key) => Mark(Lookup(key) ?? "‹" + key + "›");

    /// <summary>The text of <paramref name="key"/> with its places filled: whole numbers in figures of the language, the rest as given.</summary>
    public string Format(string key, params object?[] args) => Mark(Fill(Lookup(key) ?? "‹" + key + "›", args));

    /// <summary>
    /// The form of <paramref name="key"/> that <paramref name="count"/> takes, with the count in figures in place 0 and
    /// <paramref name="more"/> after it.
    /// </summary>
    public string Count(string key, long count, params object?[] more) => CountWith(key, count, Figures(count), more);

    /// <summary>
    /// As <see cref="Count"/>, with the count in words ("ten seconds") up to twenty; one and two stay in figures, since
    /// their words agree with the noun in most of the languages ("eine Sekunde", "duas moedas") and figures do not.
    /// </summary>
    public string CountInWords(string key, long count, params object?[] more) =>
        CountWith(key, count, count > 2 ? Words(count) : Figures(count), more);

    private string CountWith(string key, long count, string written, object?[] more)
    {
        var form = Language.Plural(count) switch
        {
            PluralForm.One => "one",
            PluralForm.Many => "many",
            _ => "other",
        };
        var pattern = Lookup(key + "." + form) ?? Lookup(key + ".other") ?? "‹" + key + "›";
        var args = new object?[more.Length + 1];
        args[0] = written;
        Array.Copy(more, 0, args, 1, more.Length);
        return Mark(Fill(pattern, args));
    }

    /// <summary>A whole number in figures, its digits grouped as the language groups them ("1,234", "1.234", "1 234").</summary>
    public string Figures(long n) => n.ToString("N0", Culture);

    /// <summary>Zero to twenty in words of the language; past that, in figures.</summary>
    public string Words(long n)
    {
        var words = _words ??= (Lookup("Number.Words") ?? "").Split('|');
        return n >= 0 && n < words.Length && words[n].Length > 0 ? words[n] : Figures(n);
    }

    /// <summary>Every key of this language's own table, with its text (English's for a key it lacks is not included).</summary>
    public IReadOnlyDictionary<string, string> OwnTable()
    {
        var result = new SortedDictionary<string, string>(StringComparer.Ordinal);
        if (_table.GetResourceSet(CultureInfo.InvariantCulture, createIfNotExists: true, tryParents: false) is { } set)
            foreach (DictionaryEntry entry in set)
                if (entry.Key is string key && entry.Value is string value) result[key] = value;
        return result;
    }

    /// <summary>
    /// Every text of every shipped table, and the digit groups and marks of each language's numbers: what a face must
    /// draw for the game to show any of its texts.
    /// </summary>
    public static IEnumerable<string> Everything()
    {
        foreach (var language in Languages.All)
        {
            var texts = For(language);
            foreach (var text in texts.OwnTable().Values) yield return text;
            yield return texts.Figures(-1234567) + (1.5).ToString(texts.Culture);
        }
    }

    private string? Lookup(string key) =>
        _table.GetString(key, CultureInfo.InvariantCulture) ?? _fallback?.GetString(key, CultureInfo.InvariantCulture);

    private string Fill(string pattern, object?[] args)
    {
        if (args.Length == 0) return pattern;
        var written = new object?[args.Length];
        for (var i = 0; i < args.Length; i++)
            written[i] = args[i] switch
            {
                int n => Figures(n),
                long n => Figures(n),
                _ => args[i],
            };
        return string.Format(Culture, pattern, written);
    }

    private string Mark(string text) => _pseudo ? PseudoOpen + text + PseudoClose : text;
}
