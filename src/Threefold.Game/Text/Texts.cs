using Threefold.Engine.Hosting;

namespace Threefold.Game.Text;

/// <summary>
/// The texts in the language the running game speaks (<see cref="PlayerLanguage"/> of the host current on this
/// thread; English where there is none). Every text a player reads comes through here.
/// </summary>
public static class Texts
{
    public static GameTexts Current => EngineHost.CurrentOrNull?.Services.TryGet<PlayerLanguage>()?.Texts ?? GameTexts.English;

    public static string Get(string key) => Current.Get(key);

    /// <summary>The text with its places filled; whole numbers are written in the language's figures.</summary>
    public static string Format(string key, params object?[] args) => Current.Format(key, args);

    /// <summary>The form <paramref name="count"/> takes (place 0 is the count in figures, <paramref name="more"/> follow).</summary>
    public static string Count(string key, long count, params object?[] more) => Current.Count(key, count, more);

    /// <summary>A source for a label: the text of <paramref name="key"/> in whichever language is spoken when it is asked.</summary>
    public static Func<string> Of(string key) => () => Get(key);

    /// <summary>A source for a label: the text of <paramref name="key"/> with its places filled, in the language of the moment.</summary>
    public static Func<string> Of(string key, params object?[] args) => () => Format(key, args);
}
