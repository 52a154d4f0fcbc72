namespace Threefold.Game.Progress;

/// <summary>
/// What each stored number may hold. A stored value outside its bounds (or unreadable) reads as the key's default
/// and is logged once; arithmetic on the values saturates at the bounds instead of wrapping round.
/// </summary>
public static class StoredBounds
{
    /// <summary>Far past any level a person reaches, and short enough for the level label.</summary>
    public const int MaxLevel = 99_999;
    public const int MaxCoins = 999_999;
    /// <summary>Owned count of one in-game item.</summary>
    public const int MaxItemCount = 999;
    /// <summary>One special stage per five levels.</summary>
    public const int MaxSpecialStages = MaxLevel / 5;
    /// <summary>The kind window's start: −4 before the first build, then 0, 4, …, 196.</summary>
    public const int MinItemsListIndex = -4;
    public const int MaxItemsListIndex = 196;
    /// <summary>The interface size in per cent ("TextSize"); the settings offer 100, 125, 150 and 200.</summary>
    public const int MinTextSize = 100;
    public const int MaxTextSize = 200;

    public static int Add(int value, int amount, int min, int max) => (int)Math.Clamp((long)value + amount, min, max);

    public static int NextLevel(int level, int levels = 1) => Add(level, levels, 1, MaxLevel);

    public static int AddCoins(int balance, int amount) => Add(balance, amount, 0, MaxCoins);

    public static int AddItems(int count, int amount) => Add(count, amount, 0, MaxItemCount);
}
