using Threefold.Engine.Hosting;
using Threefold.Engine.Scenes;
using Threefold.Game.Board;
using Threefold.Game.Economy;
using Threefold.Game.Play;
using Threefold.Game.Shell.Panels;

namespace Threefold.Game.Shell;

/// <summary>
/// The level's interface, laid out on a 1080 × 1920 portrait reference: the heads-up display (top bar, coin
/// balance, power-up bar, frost), the level's panels, the popups and the notices, each on its own canvas. The
/// panels are built in <c>Shell/Panels</c>; here their parts go into the level's named fields and are wired.
/// </summary>
public static class GameInterface
{
    public const int HudOrder = 0;
    public const int PanelOrder = 1;
    public const int PopupOrder = 2;
    public const int NoticeOrder = 3;
    /// <summary>House ads come over everything, as an ad service's own views do.</summary>
    public const int AdOrder = 4;

    public static GameUi Build(EngineHost host, GameManager gm, PlatformManager platform, BoardCamera boardCamera)
    {
        var hud = Canvas(host, UiNames.HudCanvas, HudOrder);
        var panels = Canvas(host, UiNames.PanelCanvas, PanelOrder);
        var popups = Canvas(host, UiNames.PopupCanvas, PopupOrder);
        var notices = Canvas(host, UiNames.NoticeCanvas, NoticeOrder);
        var ads = Canvas(host, UiNames.AdCanvas, AdOrder);

        var managers = host.CreateObject(UiNames.Managers);
        var ui = managers.AddComponent<GameUi>();
        var shopState = managers.AddComponent<UIManager>();

        // Heads-up display. First, under the rest of it, faint rings over the heap where a buried target lies.
        var buried = UiKit.Element(hud, "BuriedTargets");
        buried.Stretch();
        var buriedHint = buried.GameObject.AddComponent<BuriedTargets>();
        buriedHint.layer = buried;
        ui.Frozen = FrozenOverlay.Build(hud);
        ui.TopBar = TopBar.Build(hud, gm, () => ui.Settings.Settings.Open());
        ui.PowerUps = PowerUpBar.Build(hud, gm);
        buriedHint.panel = ui.TopBar.Targets;
        ui.CoinBar = CoinBar.Build(notices, () => gm.shopPanel?.SetActive(true));
        boardCamera.topBar = ui.TopBar.Root;
        boardCamera.bottomBar = ui.PowerUps.Root;
        var freeze = ui.Frozen.Look;
        freeze.topBar = ui.TopBar.Root;
        freeze.bottomBar = ui.PowerUps.Root;
        freeze.clockFill = ui.TopBar.Clock.Fill;
        freeze.clockText = ui.TopBar.Clock.TimeText;
        freeze.ring = ui.PowerUps.FreezeRing;

        // The input blocker: shown when the scene opens and whenever the platform is full.
        var blocker = UiKit.Panel(hud, UiNames.BlockMouseInput, Engine.Rendering.Color.Clear, 0f, 0f);
        blocker.Stretch();

        // Level panels.
        ui.StartPanel = StartPanel.Build(panels, gm);
        ui.Win = WinPanel.Build(panels, gm);
        ui.ComingSoon = AfterWinPanels.BuildComingSoon(panels, gm);
        ui.Special = SpecialPanel.Build(panels, gm);
        ui.Retry = RetryPanel.Build(panels, gm);
        ui.Tutorial = TutorialPanel.Build(panels, gm);
        ui.HowToPlay = HowToPlayPanel.Build(panels, ui.TopBar, ui.PowerUps);
        ui.Review = ReviewPanel.Build(panels);

        // Popups, later ones above: the reset question comes over the settings, and the shop over everything,
        // since the purchase popup opens it when coins are short and the "+" over any popup.
        ui.Purchase = PurchasePopup.Build(popups);
        ui.Settings = SettingsPanel.Build(popups);
        ui.Notices = Notices.Build(notices);
        ui.Skins = SkinShopPanel.Build(popups, ui.Notices.Toast, ui.CoinBar.Coins);
        ui.Settings.Settings.skinShop = ui.Skins.Root;
        ui.Gallery = GalleryPanel.Build(popups, notices, () => ui.Statistics.Content.Open());
        ui.GalleryButton = TopBar.AddGalleryButton(ui.TopBar, ui.Gallery.Gallery.Open);
        // Over the settings and the gallery, which both open it.
        ui.Statistics = StatisticsPanel.Build(popups);
        ui.Settings.Settings.statistics = ui.Statistics.Content;
        ui.Shop = ShopPanel.Build(popups);
        // Over the balance and the notices, below only the house ads: the card after an unexpected end, the consent
        // question, and over them the connection card, while which nothing else takes a press or a key.
        ui.Crash = CrashCard.Build(notices);
        ui.Consent = ConsentPanel.Build(notices);
        ui.Connection = ConnectionAlert.Build(notices);
        ui.Ads = AdViews.Build(ads);
        ui.Gallery.Gallery.houseAds = ui.Ads.Screen;

        var layout = hud.AddComponent<Layout.HudLayout>();
        layout.top = ui.TopBar;
        layout.bottom = ui.PowerUps;
        layout.coins = ui.CoinBar;
        layout.gallery = ui.GalleryButton;
        layout.canvas = hud.GetComponent<Engine.UI.Canvas>();
        // Every canvas of the level takes one zoom, so the balance stays in its bar and the cards fit its room.
        foreach (var canvas in new[] { hud, panels, popups, notices }) layout.canvases.Add(canvas.GetComponent<Engine.UI.Canvas>()!);
        layout.boardCamera = boardCamera;
        ui.HowToPlay.Teaching.layout = layout;
        boardCamera.bottomCover = ui.HowToPlay.Card;

        FillLevelFields(gm, platform, ui, blocker.GameObject);
        FillShopState(shopState, ui);
        var hint = managers.AddComponent<IdleHint>();
        hint.gameManager = gm;
        hint.ui = ui;
        gm.idleHint = hint;
        ui.Settings.Settings.howToPlay = ui.HowToPlay.Teaching;

        // What shows a price follows the balance: won coins make a greyed button usable again.
        var coins = ui.CoinBar.Coins;
        coins.BalanceChanged += shopState.UpdateShowItems;
        coins.BalanceChanged += ui.Purchase.Panel.UpdatePriceLook;
        coins.BalanceChanged += ui.Skins.Shop.UpdatePriceLook;
        var retry = ui.Retry;
        coins.BalanceChanged += () => retry.ShowBalance(coins.collectedMoney);

        // Each card and popup opens with the keys' focus on its main button.
        foreach (var panel in new IFocusPanel[] { ui.StartPanel, ui.Win, ui.ComingSoon, ui.Special, ui.Retry, ui.Tutorial, ui.Review, ui.Purchase, ui.Settings,
                     ui.Settings.Confirm, ui.Settings.Languages, ui.Skins, ui.Gallery, ui.Gallery.Viewer, ui.Statistics, ui.Shop, ui.Consent, ui.Crash, ui.Ads.Card })
            FocusPanels.Declare(panel);
        ui.Gallery.Gallery.close = ui.Gallery.Close;

        var keys = managers.AddComponent<InterfaceKeys>();
        keys.powerUps = ui.PowerUps.Buttons;
        keys.settingsButton = ui.TopBar.Settings;
        keys.settings = ui.Settings.Root;
        keys.houseAds = ui.Ads.Screen;
        keys.modal.AddRange([ui.Connection.Root, ui.Consent.Root]);
        // Esc closes the topmost of these first.
        keys.closable.AddRange([ui.Crash.Root, ui.Shop.Root, ui.Skins.Root, ui.Statistics.Root, ui.Gallery.Viewer.Root, ui.Gallery.Root, ui.Settings.Confirm.Root, ui.Settings.Languages.Root, ui.Settings.Root, ui.Purchase.Root, ui.Review.Root, ui.Tutorial.Root]);
        ui.boardCovers.AddRange([ui.Tutorial.Root, ui.HowToPlay.Root, ui.Shop.Root, ui.Skins.Root, ui.Purchase.Root, ui.Review.Root, ui.Settings.Root, ui.Settings.Confirm.Root, ui.Settings.Languages.Root, ui.Consent.Root, ui.Special.Root, ui.Gallery.Root, ui.Statistics.Root, ui.Connection.Root]);
        // The clock and the loss card's gauge stand still while one of these covers the board: one list, read by all.
        gm.Clock.coveringPanels = ui.boardCovers;
        ui.Retry.Gauge.coveringPanels = ui.boardCovers;
        return ui;
    }

    private static GameObject Canvas(EngineHost host, string name, int order)
    {
        var canvas = UiKit.Canvas(host, name, order);
        canvas.AddComponent<Layout.CanvasScalerAdjuster>();
        return canvas;
    }

    private static void FillLevelFields(GameManager gm, PlatformManager platform, GameUi ui, GameObject blocker)
    {
        var top = ui.TopBar;
        gm.reloadPanel = top.ReloadPanel;
        gm.levelText = top.LevelText;
        gm.gamePanel = top.Clock.Root;
        gm.slider = top.Clock.Slider;
        gm.timeText = top.Clock.TimeText;
        gm.timelessBtn = top.Clock.Timeless.GameObject;
        gm.clockFace = top.Clock.Face;
        gm.levelTargetPanel = top.Targets.GameObject;
        gm.ingameItem = ui.PowerUps.Buttons;
        gm.frozenPanel = ui.Frozen.Root;
        gm.blockMouseInput = blocker;
        platform.blockMouseInput = blocker;

        gm.startPanel = ui.StartPanel.Root;
        gm.winPanel = ui.Win.Root;
        gm.commingSoonPanel = ui.ComingSoon.Root;
        gm.specialPanel = ui.Special.Root;
        gm.retryPanel = ui.Retry.Root;
        gm.platformBtn = ui.Retry.PlatformReason;
        gm.timeBtn = ui.Retry.TimeReason;
        gm.lossCard = ui.Retry.Mode;
        gm.winCard = ui.Win.Content;
        gm.itemTutorialPanel = ui.Tutorial.Root;
        gm.howToPlay = ui.HowToPlay.Teaching;
        ui.HowToPlay.Teaching.gameManager = gm;
        foreach (var card in ui.Tutorial.Cards) gm.itemTutorials.Add(card.Card.GameObject);
        gm.shopPanel = ui.Shop.Root;
        gm.purchaseItemPanel = ui.Purchase.Root;
        // The shop sells no coins for coins: a coin revive short of them brings up the note, not a panel.
        gm.purchaseCoinPanel = ui.Notices.Toast.GameObject;
        gm.toast = ui.Notices.Toast;
        gm.adLoadFail = ui.Notices.AdLoadFail;
    }

    private static void FillShopState(UIManager shopState, GameUi ui)
    {
        shopState.reviewPanel = ui.Review.Root;
        foreach (var row in ui.Shop.Rows)
        {
            shopState.shopitemBtns.Add(row.Button);
            shopState.shopitemPrices.Add(row);
        }
    }
}
