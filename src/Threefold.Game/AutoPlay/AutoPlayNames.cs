namespace Threefold.Game.AutoPlay;

/// <summary>
/// The names of the interface objects the autoplayer looks for in the scene "Game". A name that the scene does
/// not (yet) have is simply never seen; the fallbacks cover the older result cards with a single "Action" button.
/// </summary>
public static class AutoPlayNames
{
    public const string StartPanel = "StartPanel";
    public const string StartButton = "StartButton";
    public const string WinPanel = "WinPanel";
    /// <summary>Shown instead of the win panel past the last level that has one.</summary>
    public const string ComingSoonPanel = "CommingSoonPanel";
    public const string SpecialPanel = "SpecialPanel";
    public const string NextButton = "NextButton";
    public const string RetryPanel = "RetryPanel";
    public const string ReloadButton = "ReloadButton";
    /// <summary>The one button of a result card that has no named buttons.</summary>
    public const string FallbackButton = "Action";
    public const string CloseButton = "CloseButton";

    /// <summary>The panels that can follow a win, each going on with its <see cref="NextButton"/>.</summary>
    public static readonly string[] WinPanels = [WinPanel, ComingSoonPanel, SpecialPanel];

    /// <summary>Panels that can come up over the level and are closed with their <see cref="CloseButton"/>.</summary>
    public static readonly string[] Popups = ["ReviewPanel", "ItemTutorialPanel", "PurchaseItemPanel", "ShopPanel"];

    /// <summary>Panels that open when a power-up cannot be used because there is none left to spend.</summary>
    public static readonly string[] PurchasePopups = ["PurchaseItemPanel", "ShopPanel"];

    public const int Magnet = 0;
    public const int Undo = 1;
    public const int Shuffle = 2;
    public const int Freeze = 3;

    public static string PowerUpButton(int index) => index switch
    {
        Magnet => "ItemButton0",
        Undo => "ItemButton1",
        Shuffle => "ItemButton2",
        Freeze => "ItemButton3",
        _ => throw new ArgumentOutOfRangeException(nameof(index)),
    };
}
