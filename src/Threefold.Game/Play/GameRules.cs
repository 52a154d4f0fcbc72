namespace Threefold.Game.Play;

/// <summary>
/// The numbers of the game's rules, in one table: what skipping and reviving cost, the clocks a revive gives, what a
/// win, the level of the day and a coin ad pay, how long a freeze lasts, how many power-ups a purchase brings, how long the loss card holds
/// its coin offer back, how much play passes between interstitials and how many slots the tray has. Every label that
/// shows one of them builds its text from here; the power-ups' own numbers are in <see cref="PowerUps"/>.
/// </summary>
public static class GameRules
{
    /// <summary>Coins skipping a lost level costs.</summary>
    public const int SkipPrice = 100;
    /// <summary>Coins either revive costs (clearing the tray, or a new clock).</summary>
    public const int RevivePrice = 200;
    /// <summary>The new clock of a time revive bought with coins.</summary>
    public const float CoinReviveSeconds = 60f;
    /// <summary>The new clock of a time revive watched for.</summary>
    public const float AdReviveSeconds = 45f;
    /// <summary>Coins a win pays, landing one by one from the win card's pile.</summary>
    public const int WinCoins = 10;
    /// <summary>Coins the level of the day pays, once per date.</summary>
    public const int DailyCoins = 10;
    /// <summary>Coins a rewarded ad for coins pays.</summary>
    public const int AdCoins = 30;
    /// <summary>How long a freeze stops the clock.</summary>
    public const float FreezeSeconds = 10f;
    /// <summary>Power-ups one purchase brings, for coins or for an ad.</summary>
    public const int PackSize = 3;
    /// <summary>Game seconds the loss card's gauge holds the coin revive back on a level's first loss.</summary>
    public const float GaugeSeconds = 4f;
    /// <summary>Seconds of play each interstitial gate counts (more than this) before it opens.</summary>
    public const float AdGateSeconds = 20f;
    /// <summary>Slots on the tray: filling them all loses the level.</summary>
    public const int TraySlots = 7;
    /// <summary>Game seconds of play without a tap before the idle hint shows the item to take next.</summary>
    public const float IdleHintSeconds = 10f;
}
