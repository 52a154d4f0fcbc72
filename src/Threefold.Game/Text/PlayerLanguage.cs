using Threefold.Engine.Logging;
using Threefold.Engine.Services;
using Threefold.Engine.Storage;

namespace Threefold.Game.Text;

/// <summary>
/// The language the game speaks: the one chosen in the settings (kept in the settings store), else the system's
/// (its region falling back to its language, anything unshipped to English). A change tells <see cref="Changed"/>
/// at once, and the interface relabels itself.
/// </summary>
public sealed class PlayerLanguage
{
    /// <summary>The settings key: a language's code, or absent to follow the system.</summary>
    public const string ChoiceKey = "Language";

    private readonly PrefsStore _prefs;
    private readonly ILog _log;

    public PlayerLanguage(PrefsStore prefs, SystemLanguage system, ILog log)
    {
        _prefs = prefs;
        _log = log;
        System = system;
        SystemChoice = Languages.ForSystem(system.Names);
        Choice = ReadChoice();
        Texts = GameTexts.For(Language);
        _log.Info(Choice is null
            ? $"Language: {Language.Code}, the system's ({system})"
            : $"Language: {Language.Code}, chosen in the settings (the system's: {system})");
    }

    /// <summary>What the system asks for.</summary>
    public SystemLanguage System { get; }

    /// <summary>The shipped language the system's answers.</summary>
    public Language SystemChoice { get; }

    /// <summary>The language chosen in the settings; null follows the system.</summary>
    public Language? Choice { get; private set; }

    /// <summary>The language in force.</summary>
    public Language Language => Choice ?? SystemChoice;

    /// <summary>The table of the language in force (or the pseudo-language a test put in).</summary>
    public GameTexts Texts { get; private set; }

    /// <summary>The language in force changed; what the player sees has to say so.</summary>
    public event Action? Changed;

    /// <summary>Chooses <paramref name="language"/> (null: follow the system), keeps the choice and relabels at once.</summary>
    public void Choose(Language? language)
    {
        if (language is null) _prefs.DeleteKey(ChoiceKey);
        else _prefs.SetString(ChoiceKey, language.Code);
        if (Equals(language, Choice) && !Texts.IsPseudo) return;
        Choice = language;
        _log.Info($"Language: {Language.Code}, {(language is null ? "the system's" : "chosen in the settings")}");
        Apply(GameTexts.For(Language));
    }

    /// <summary>Reads the choice from the store again, as after the settings were reset.</summary>
    public void Reload()
    {
        var stored = ReadChoice();
        if (Equals(stored, Choice)) return;
        Choice = stored;
        Apply(GameTexts.For(Language));
    }

    /// <summary>Shows every text through <paramref name="texts"/> (the pseudo-language, in tests) until the next choice.</summary>
    public void Use(GameTexts texts) => Apply(texts);

    private void Apply(GameTexts texts)
    {
        if (ReferenceEquals(texts, Texts)) return;
        Texts = texts;
        Changed?.Invoke();
    }

    private Language? ReadChoice()
    {
        var code = _prefs.GetString(ChoiceKey, "");
        if (code.Length == 0) return null;
        if (Languages.ByCode(code) is { } language) return language;
        _log.Warning($"Stored \"{ChoiceKey}\" names no language the game has ({OutsideText.ForLog(code)}); following the system's");
        return null;
    }
}
