namespace Threefold.Game.Board;

/// <summary>
/// Faults a test plants on purpose in one host, to prove that the fuzzer's checks find them and shrink them to a
/// replay. The game never registers this; tests put it in a host's services before its first scene.
/// </summary>
internal sealed class PlantedFaults
{
    /// <summary>The tray takes an eighth item and a full tray is no loss.</summary>
    public bool SkipTrayFullCheck;
}
