/*
 * Holds the object names of the interface as constants, and builds the numbered ones from a fixed
 * prefix and an index. It keeps no state and creates nothing: builders such as TopBar,
 * TutorialPanel and StatisticsPanel pass these strings to UiKit when they make an object. A name
 * need not be unique, since some parts repeat in several panels. Changing a text changes what a
 * search by name must look for, while renaming only the C# member does not.
 */
using System.Globalization;

namespace Threefold.Game.Shell.Panels;

/// <summary>
/// The names the level's interface objects carry, shared by the builders, the autoplayer, the test hook and the
/// tests. Code finds parts through the builders' typed records; a name is what a person reading a dump, a log or
/// the test hook's button list sees.
/// </summary>
public static class UiNames
{
    // Canvases, bottom to top.
    public const string HudCanvas = "Canvas";
    /// <summary>
    /// The order of these lines records the stacking but does not set it; the constants have no
    /// effect on drawing.
    /// </summary>
    public const string PanelCanvas = "PanelCanvas";
    public const string PopupCanvas = "PopupCanvas";
    public const string NoticeCanvas = "NoticeCanvas";
    public const string AdCanvas = "AdCanvas";
    /// <summary>
    /// The text differs from the member's name here, as it does for HudCanvas and PowerUpRow. The
    /// other constants repeat their member's name exactly.
    /// </summary>
    public const string Managers = "InterfaceManagers";

    // Heads-up display.
    public const string TopBar = "TopBar";
    public const string SoundButton = "SoundButton";
    /// <summary>
    /// An element that TopBar wraps round RestartButton. It starts inactive, and the button is
    /// hidden along with it.
    /// </summary>
    public const string ReloadPanel = "ReloadPanel";
    public const string RestartButton = "RestartButton";
    public const string SettingsButton = "SettingsButton";
    public const string LevelText = "LevelText";
    /// <summary>
    /// The clock's root object, holding the icon, track, time, relaxed label and both right-hand
    /// buttons. TopBar leaves it inactive after building it.
    /// </summary>
    public const string GamePanel = "GamePanel";
    public const string TimeText = "TimeText";
    /// <summary>
    /// Shares its place and size at the clock's right end with LeaveButton. ClockFace hides this
    /// one whenever it shows the other, so the two do not overlap.
    /// </summary>
    public const string TimelessButton = "TimelessButton";
    /// <summary>
    /// Stands where the clock's track is; ClockFace shows one or the other depending on the kind of
    /// play.
    /// </summary>
    public const string RelaxedLabel = "RelaxedLabel";
    public const string LeaveButton = "LeaveButton";
    /// <summary>
    /// The row itself. Its entries take their names from Target, counting from 0 up to one less
    /// than TargetEntry.Slots.
    /// </summary>
    public const string LevelTargetPanel = "LevelTargetPanel";
    public const string CoinBar = "CoinBar";
    public const string CoinText = "CoinText";
    public const string ShopButton = "ShopButton";
    public const string BottomBar = "BottomBar";
    /// <summary>
    /// A dump shows "Items" for the row, and PowerUpButton likewise gives "ItemButton2" for index
    /// 2, so search for the text and not for the member's name.
    /// </summary>
    public const string PowerUpRow = "Items";
    public const string FrozenPanel = "FrozenPanel";
    public const string BlockMouseInput = "BlockMouseInput";

    // Level panels.
    public const string StartPanel = "StartPanel";
    public const string StartButton = "StartButton";
    public const string DailyButton = "DailyButton";
    public const string BackButton = "BackButton";
    public const string WinPanel = "WinPanel";
    public const string CoinReward = "CoinReward";
    public const string NewBestBadge = "NewBestBadge";
    public const string CommingSoonPanel = "CommingSoonPanel";
    public const string SpecialPanel = "SpecialPanel";
    public const string PlaySpecialButton = "PlaySpecialButton";
    public const string SkipSpecialButton = "SkipSpecialButton";
    public const string SpecialBadge = "SpecialBadge";
    public const string NextButton = "NextButton";
    public const string RetryPanel = "RetryPanel";
    /// <summary>
    /// Distinct from RestartButton, the one that sits in the top bar's ReloadPanel.
    /// </summary>
    public const string ReloadButton = "ReloadButton";
    public const string SkipButton = "SkipButton";
    public const string LeaveLevelButton = "LeaveLevelButton";
    public const string PlatformBtn = "PlatformBtn";
    public const string TimeBtn = "TimeBtn";
    public const string PlatformAdButton = "PlatformAdButton";
    public const string TimeAdButton = "TimeAdButton";
    public const string CoinRevive = "CoinRevive";
    public const string PlatformCoinButton = "PlatformCoinButton";
    public const string TimeCoinButton = "TimeCoinButton";
    public const string ContinueGauge = "ContinueGauge";
    /// <summary>
    /// The scrim that holds the tutorial cards, which are named by Tutorial with the power-up's
    /// index.
    /// </summary>
    public const string ItemTutorialPanel = "ItemTutorialPanel";
    /// <summary>
    /// Begins with the same word as the card names, so a search for the prefix "Tutorial" finds
    /// this pointer as well as "Tutorial0".
    /// </summary>
    public const string TutorialPointer = "TutorialPointer";
    public const string HowToPlayPanel = "HowToPlayPanel";
    public const string HowToPlaySkip = "HowToPlaySkip";
    public const string HowToPlayDone = "HowToPlayDone";
    public const string ReviewPanel = "ReviewPanel";
    public const string RateButton = "RateButton";

    // Popups.
    public const string ShopPanel = "ShopPanel";
    public const string CoinAdButton = "CoinAdButton";
    public const string PurchaseItemPanel = "PurchaseItemPanel";
    public const string PriceButton = "PriceButton";
    /// <summary>
    /// Other names end in this text, CoinAdButton and SaveAdButton among them, so only a comparison
    /// of the whole name singles it out.
    /// </summary>
    public const string AdButton = "AdButton";
    public const string SettingsPanel = "SettingsPanel";
    /// <summary>
    /// Kept apart from the top bar's SoundButton, so a list of button names can tell the two.
    /// </summary>
    public const string SoundToggleButton = "SoundToggleButton";
    public const string ResetButton = "ResetButton";
    public const string ResetConfirmPanel = "ResetConfirmPanel";
    public const string ConfirmResetButton = "ConfirmResetButton";
    public const string CancelButton = "CancelButton";
    /// <summary>
    /// Shared: the statistics card and every tutorial card use it for their own button. The name
    /// alone does not say which panel is meant; go by the parent object or the builder's record.
    /// </summary>
    public const string CloseButton = "CloseButton";
    public const string BannerToggleButton = "BannerToggleButton";
    public const string HintToggleButton = "HintToggleButton";
    public const string HowToPlayButton = "HowToPlayButton";
    public const string SkinShopPanel = "SkinShopPanel";
    public const string SkinsButton = "SkinsButton";
    public const string SettingsList = "SettingsList";
    public const string ReducedMotionButton = "ReducedMotionButton";
    /// <summary>
    /// The percentage becomes part of the name, so 130 gives "TextSizeButton130". The invariant
    /// culture keeps the name the same whatever the system's regional settings.
    /// </summary>
    public static string TextSizeButton(int percent) => "TextSizeButton" + percent.ToString(CultureInfo.InvariantCulture);
    public const string StatisticsButton = "StatisticsButton";
    /// <summary>
    /// Passed to UiKit.CardPanel by StatisticsPanel.Build, which also uses StatisticsChart for the
    /// picture inside the chart's frame.
    /// </summary>
    public const string StatisticsPanel = "StatisticsPanel";
    public const string StatisticsChart = "StatisticsChart";
    public const string LanguageButton = "LanguageButton";
    public const string LanguagePanel = "LanguagePanel";
    public const string ConsentPanel = "ConsentPanel";
    public const string AcceptButton = "AcceptButton";
    public const string DeclineButton = "DeclineButton";

    // The gallery and its viewer.
    public const string GalleryButton = "GalleryButton";
    public const string GalleryPanel = "GalleryPanel";
    public const string GalleryGrid = "GalleryGrid";
    public const string GalleryEmpty = "GalleryEmpty";
    public const string GalleryEntry = "GalleryEntry";
    public const string UnlockButton = "UnlockButton";
    public const string RelaxedButton = "RelaxedButton";
    /// <summary>
    /// Has its own name so that it is not confused with StatisticsButton.
    /// </summary>
    public const string GalleryStatisticsButton = "GalleryStatisticsButton";
    public const string AlbumViewer = "AlbumViewer";
    public const string AlbumImage = "AlbumImage";
    public const string AlbumClose = "AlbumClose";
    public const string SaveButton = "SaveButton";
    public const string SaveAdButton = "SaveAdButton";
    public const string SaveNote = "SaveNote";

    // Notices.
    public const string Toast = "Toast";
    public const string AdLoadFail = "AdLoadFail";
    public const string ConnectionAlert = "ConnectionAlert";
    public const string CrashCard = "CrashCard";
    public const string CrashCardOk = "CrashCardOk";

    // House ads.
    public const string BannerStrip = "BannerStrip";
    /// <summary>
    /// Also the beginning of the four names below, so match it whole: a prefix search would return
    /// the body, headline, countdown and close button too.
    /// </summary>
    public const string HouseAd = "HouseAd";
    public const string HouseAdBody = "HouseAdBody";
    public const string HouseAdHeadline = "HouseAdHeadline";
    public const string HouseAdCountdown = "HouseAdCountdown";
    public const string HouseAdClose = "HouseAdClose";

    /// <summary>The button of power-up <paramref name="index"/> on the bar.</summary>
    public static string PowerUpButton(int index) => "ItemButton" + index.ToString(CultureInfo.InvariantCulture);

    /// <summary>The shop's buy button for power-up <paramref name="index"/>.</summary>
    public static string BuyButton(int index) => "BuyButton" + index.ToString(CultureInfo.InvariantCulture);

    /// <summary>Skin <paramref name="number"/>'s buy button, select button and selected mark in the skin shop.</summary>
    public static string SkinBuyButton(int number) => "SkinBuyButton" + number.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Takes the same skin number as SkinBuyButton, so skin 3 has "SkinBuyButton3" and
    /// "SkinSelectButton3".
    /// </summary>
    public static string SkinSelectButton(int number) => "SkinSelectButton" + number.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Differs from the select button's name only after "SkinSelect", so a search on that shorter
    /// text matches both.
    /// </summary>
    public static string SkinSelectedMark(int number) => "SkinSelectedMark" + number.ToString(CultureInfo.InvariantCulture);

    /// <summary>The tutorial card of power-up <paramref name="index"/>.</summary>
    public static string Tutorial(int index) => "Tutorial" + index.ToString(CultureInfo.InvariantCulture);

    /// <summary>The language chooser's button for the language of <paramref name="code"/> ("system" follows the system).</summary>
    public static string LanguageChoice(string code) => "Language_" + code;

    /// <summary>Entry <paramref name="index"/> of a row of targets.</summary>
    public static string Target(int index) => "Target" + index.ToString(CultureInfo.InvariantCulture);
}
