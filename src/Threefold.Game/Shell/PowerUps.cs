namespace Threefold.Game.Shell;

/// <summary>What the interface says about each power-up, by item index (0 magnet, 1 undo, 2 shuffle, 3 freeze).</summary>
public static class PowerUps
{
    public static readonly IReadOnlyList<string> Names = ["Magnet", "Undo", "Shuffle", "Freeze"];

    public static readonly IReadOnlyList<string> Explanations =
    [
        "Pulls a whole set of one target onto the tray.",
        "Sends the last item on the tray back to the board.",
        "Tosses every item on the board into the air.",
        "Stops the clock for 10 seconds.",
    ];

    /// <summary>Coin price of three, in the shop and in the popup alike.</summary>
    public static readonly IReadOnlyList<int> Prices = [150, 30, 50, 100];

    /// <summary>The level from which each power-up can be used.</summary>
    public static readonly IReadOnlyList<int> UnlockLevels = [3, 2, 6, 8];

    /// <summary>How many of each a new player starts with.</summary>
    public static readonly IReadOnlyList<int> StartingCounts = [3, 3, 3, 3];
}
