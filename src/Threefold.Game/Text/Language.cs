using System.Globalization;

namespace Threefold.Game.Text;

/// <summary>Which plural form a count takes, by the language's rules.</summary>
public enum PluralForm
{
    One,
    /// <summary>Whole millions in French, Spanish and Portuguese ("un million de pièces").</summary>
    Many,
    Other,
}

/// <summary>
/// One language the game speaks: its code (the table's suffix), its name in itself (how the settings offer it), the
/// culture its numbers are written in, and the form a count takes.
/// </summary>
public sealed record Language(string Code, string NativeName, string CultureName, Func<long, PluralForm> Plural)
{
    public CultureInfo Culture => _culture ??= CultureInfo.GetCultureInfo(CultureName);

    private CultureInfo? _culture;

    /// <summary>The table's name among the game's resources: the English one has no suffix.</summary>
    public string TableName => Code == Languages.English.Code ? Languages.TableBase : Languages.TableBase + "." + Code;

    public override string ToString() => Code;
}

/// <summary>The languages shipped, how a system's language name finds one, and their plural rules.</summary>
public static class Languages
{
    internal const string TableBase = "Threefold.Game.Text.Strings";

    public static readonly Language English = new("en", "English", "en-US", OneIsOne);
    public static readonly Language German = new("de", "Deutsch", "de-DE", OneIsOne);
    public static readonly Language French = new("fr", "Français", "fr-FR", ZeroAndOneAreOne);
    public static readonly Language Spanish = new("es", "Español", "es-ES", OneIsOneWithMillions);
    public static readonly Language Portuguese = new("pt-BR", "Português (Brasil)", "pt-BR", ZeroAndOneAreOne);

    /// <summary>In the order the settings offer them.</summary>
    public static readonly IReadOnlyList<Language> All = [English, German, French, Spanish, Portuguese];

    /// <summary>The language of that code ("de", "pt-BR"), or null.</summary>
    public static Language? ByCode(string code)
    {
        foreach (var language in All)
            if (language.Code.Equals(code, StringComparison.OrdinalIgnoreCase)) return language;
        return null;
    }

    /// <summary>
    /// The shipped language for a culture name: the name itself ("pt-BR"), else its language without the region
    /// ("de-AT" is German; any Portuguese reads the Brazilian texts); null when none is shipped.
    /// </summary>
    public static Language? Match(string cultureName)
    {
        var name = cultureName.Trim().Replace('_', '-');
        if (name.Length == 0) return null;
        if (ByCode(name) is { } exact) return exact;
        var dash = name.IndexOf('-');
        var language = dash < 0 ? name : name[..dash];
        foreach (var shipped in All)
        {
            var code = shipped.Code;
            var codeLanguage = code.IndexOf('-') is var d and >= 0 ? code[..d] : code;
            if (codeLanguage.Equals(language, StringComparison.OrdinalIgnoreCase)) return shipped;
        }
        return null;
    }

    /// <summary>The first of <paramref name="cultureNames"/> (the preferred first) that a shipped language answers, else English.</summary>
    public static Language ForSystem(IReadOnlyList<string> cultureNames)
    {
        foreach (var name in cultureNames)
            if (Match(name) is { } language) return language;
        return English;
    }

    // The rules for whole numbers, as the Unicode plural rules give them for each language.

    /// <summary>English, German: one for 1 only.</summary>
    public static PluralForm OneIsOne(long n) => Math.Abs(n) == 1 ? PluralForm.One : PluralForm.Other;

    /// <summary>Spanish: one for 1; whole millions take many.</summary>
    public static PluralForm OneIsOneWithMillions(long n) =>
        Math.Abs(n) == 1 ? PluralForm.One : IsWholeMillions(n) ? PluralForm.Many : PluralForm.Other;

    /// <summary>French, Brazilian Portuguese: one for 0 and 1; whole millions take many.</summary>
    public static PluralForm ZeroAndOneAreOne(long n) =>
        Math.Abs(n) <= 1 ? PluralForm.One : IsWholeMillions(n) ? PluralForm.Many : PluralForm.Other;

    private static bool IsWholeMillions(long n) => n != 0 && n % 1_000_000 == 0;
}
