using System.Reflection;

namespace Threefold.Analysis.Replays;

/// <summary>The game's version as built, with the source revision when known: what a replay was recorded with.</summary>
public static class GameVersion
{
    public static string Text { get; } =
        typeof(Game.Shell.GameSetup).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(Game.Shell.GameSetup).Assembly.GetName().Version?.ToString()
        ?? "unknown";
}
