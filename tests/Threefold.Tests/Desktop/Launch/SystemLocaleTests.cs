using System.Globalization;
using Threefold.Desktop.Launch;

namespace Threefold.Tests.Desktop.Launch;

/// <summary>The system's language as the locale variables name it, read in the order every program that speaks the user's language reads them.</summary>
public class SystemLocaleTests
{
    public static TheoryData<string?, string?, string?, string?, string[]> Environments => new()
    {
        // LANG alone.
        { null, null, "de_DE.UTF-8", null, ["de-DE"] },
        // LC_MESSAGES over LANG, LC_ALL over both.
        { null, "fr_FR.UTF-8", "de_DE.UTF-8", null, ["fr-FR"] },
        { "es_ES.UTF-8", "fr_FR.UTF-8", "de_DE.UTF-8", null, ["es-ES"] },
        // The code set and the modifier go; a region stays for the game to fall back from.
        { null, null, "de_AT.UTF-8@euro", null, ["de-AT"] },
        { null, null, "pt_BR", null, ["pt-BR"] },
        { null, null, "es_419.UTF-8", null, ["es-419"] },
        // C and POSIX name no language, and then LANGUAGE is not read either.
        { null, null, "C.UTF-8", "de", [] },
        { "POSIX", null, "de_DE.UTF-8", null, [] },
        { null, null, null, null, [] },
        { null, null, "", null, [] },
        // gettext's list comes first, the preferred first, the locale after it.
        { null, null, "en_US.UTF-8", "eo:pt_BR:pt", ["eo", "pt-BR", "pt", "en-US"] },
        { null, null, "garbage!", null, [] },
    };

    [Theory]
    [MemberData(nameof(Environments))]
    public void The_locale_variables_name_the_systems_languages(string? all, string? messages, string? lang, string? language, string[] expected)
    {
        var environment = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang, ["LANGUAGE"] = language };
        Assert.Equal(expected, SystemLocale.FromPosix(name => environment.GetValueOrDefault(name)).Names);
    }

    [Fact]
    public void Elsewhere_the_users_interface_culture_names_it()
    {
        Assert.Equal(["fr-CA"], SystemLocale.FromCulture(CultureInfo.GetCultureInfo("fr-CA")).Names);
        Assert.Empty(SystemLocale.FromCulture(CultureInfo.InvariantCulture).Names);
    }
}
