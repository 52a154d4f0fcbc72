namespace Threefold.Engine.Services;

/// <summary>
/// The languages the computer's user reads, as culture names ("de-AT", "pt-BR", "fr"), the preferred first; none when
/// the system names no language (a "C" locale). The host finds them, the game takes the first it has texts for.
/// </summary>
public sealed record SystemLanguage(IReadOnlyList<string> Names)
{
    /// <summary>A system that names no language.</summary>
    public static readonly SystemLanguage None = new(Array.Empty<string>());

    public SystemLanguage(params string[] names) : this((IReadOnlyList<string>)names) { }

    public override string ToString() => Names.Count == 0 ? "none" : string.Join(", ", Names);
}
