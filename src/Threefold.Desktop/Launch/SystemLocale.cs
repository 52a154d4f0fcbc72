using System.Globalization;
using Threefold.Engine.Services;

namespace Threefold.Desktop.Launch;

/// <summary>
/// The system's language: on Linux and the other POSIX systems from the locale variables, as every program that
/// speaks the user's language reads them; on Windows and macOS the user's interface language.
/// </summary>
public static class SystemLocale
{
    public static SystemLanguage Detect() =>
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()
            ? FromCulture(CultureInfo.CurrentUICulture)
            : FromPosix(Environment.GetEnvironmentVariable);

    /// <summary>The user's interface culture; the invariant one names no language.</summary>
    public static SystemLanguage FromCulture(CultureInfo culture) =>
        culture.Name.Length == 0 ? SystemLanguage.None : new SystemLanguage(culture.Name);

    /// <summary>
    /// The messages' locale: the first of <c>LC_ALL</c>, <c>LC_MESSAGES</c> and <c>LANG</c> that is set. "C" and "POSIX"
    /// name no language. Otherwise the list in <c>LANGUAGE</c> (colon separated, the preferred first) comes before it,
    /// as gettext reads it.
    /// </summary>
    public static SystemLanguage FromPosix(Func<string, string?> environment)
    {
        var locale = FirstSet(environment("LC_ALL"), environment("LC_MESSAGES"), environment("LANG"));
        if (locale is null) return SystemLanguage.None;
        var own = CultureName(locale);
        if (own.Length == 0) return SystemLanguage.None;
        var names = new List<string>();
        foreach (var entry in (environment("LANGUAGE") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
            if (CultureName(entry) is { Length: > 0 } name && !names.Contains(name)) names.Add(name);
        if (!names.Contains(own)) names.Add(own);
        return new SystemLanguage(names);
    }

    /// <summary>
    /// A POSIX locale name as a culture name: "de_AT.UTF-8@euro" is "de-AT", "pt_BR" is "pt-BR", "fr" is "fr"; the
    /// code set and modifier go. "C", "POSIX" and anything that is no language name give "".
    /// </summary>
    public static string CultureName(string locale)
    {
        var name = locale.Trim();
        var cut = name.IndexOfAny(['.', '@']);
        if (cut >= 0) name = name[..cut];
        var parts = name.Split(['_', '-']);
        var language = parts[0];
        if (language.Length is < 2 or > 3 || !IsLetters(language) || parts.Length > 2) return "";
        language = language.ToLowerInvariant();
        if (parts.Length == 1) return language;
        var region = parts[1];
        var isRegion = (region.Length == 2 && IsLetters(region)) || (region.Length == 3 && region.All(char.IsAsciiDigit));
        return isRegion ? language + "-" + region.ToUpperInvariant() : language;
    }

    private static string? FirstSet(params string?[] values)
    {
        foreach (var v in values)
            if (!string.IsNullOrWhiteSpace(v)) return v;
        return null;
    }

    private static bool IsLetters(string s)
    {
        foreach (var c in s)
            if (!char.IsAsciiLetter(c)) return false;
        return true;
    }
}
