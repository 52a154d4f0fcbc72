using System.Globalization;
using System.Numerics;
using Threefold.Engine.Hosting;
using Threefold.Engine.Rendering;
using Threefold.Engine.Scenes;
using Threefold.Engine.UI;
using Threefold.Game.Ads;
using Threefold.Game.Board;
using Threefold.Game.Content;
using Threefold.Game.Economy;
using Threefold.Game.Play;

namespace Threefold.Game.Shell;

/// <summary>
/// The level's interface, laid out on a 1080 × 1920 portrait reference: the top bar (sound, restart, level,
/// coins, clock, targets), the power-up row, and the panels (start, win, loss, shop, purchase, tutorial,
/// review) on canvases above it, each behind a scrim that takes every click.
/// </summary>
public static class GameInterface
{
    public const int HudOrder = 0;
    public const int PanelOrder = 1;
    public const int PopupOrder = 2;
    public const int NoticeOrder = 3;

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 TopCentre = new(0.5f, 1f);
    private static readonly Vector2 BottomCentre = new(0.5f, 0f);

    public static void Build(EngineHost host, GameManager gm, PlatformManager platform, BoardCamera boardCamera)
    {
        var hud = UiKit.Canvas(host, "Canvas", HudOrder);
        hud.AddComponent<Layout.CanvasScalerAdjuster>();
        var panels = UiKit.Canvas(host, "PanelCanvas", PanelOrder);
        panels.AddComponent<Layout.CanvasScalerAdjuster>();
        var popups = UiKit.Canvas(host, "PopupCanvas", PopupOrder);
        popups.AddComponent<Layout.CanvasScalerAdjuster>();
        var notices = UiKit.Canvas(host, "NoticeCanvas", NoticeOrder);
        notices.AddComponent<Layout.CanvasScalerAdjuster>();

        BuildFrozen(hud, gm);
        var top = BuildTopBar(hud, notices, gm);
        var bottom = BuildPowerUps(hud, gm);
        boardCamera.topBar = top;
        boardCamera.bottomBar = bottom;

        var managers = hud.Host.CreateObject("InterfaceManagers");
        var ui = managers.AddComponent<UIManager>();

        // The input blocker: shown when the scene opens and whenever the platform is full.
        var blocker = UiKit.Panel(hud, "BlockMouseInput", Color.Clear, 0f, 0f);
        blocker.Stretch();
        gm.blockMouseInput = blocker.GameObject;
        platform.blockMouseInput = blocker.GameObject;

        BuildStartPanel(panels, gm);
        BuildWinPanels(panels, gm);
        BuildRetryPanel(panels, gm);
        BuildTutorial(panels, gm);
        ui.reviewPanel = BuildReview(panels);
        // The purchase popup opens the shop when coins are short, so the shop lies above it.
        gm.purchaseItemPanel = BuildPurchasePopup(popups);
        gm.shopPanel = BuildShop(popups, ui);
        BuildNotices(notices, gm);

        var keys = managers.AddComponent<InterfaceKeys>();
        // Esc closes the topmost of these first.
        keys.closable.AddRange([gm.shopPanel, gm.purchaseItemPanel, ui.reviewPanel!, gm.itemTutorialPanel!]);
        // The clock stands still while one of these covers the board.
        gm.Clock.coveringPanels.AddRange([gm.itemTutorialPanel!, gm.shopPanel, gm.purchaseItemPanel, ui.reviewPanel!]);
    }

    // ---- heads-up display ----------------------------------------------------------------------

    private static UiElement BuildTopBar(GameObject hud, GameObject notices, GameManager gm)
    {
        var top = UiKit.Panel(hud, "TopBar", UiKit.Card.WithAlpha(0.94f), 44f, 16f);
        top.Place(TopCentre, new Vector2(0, -18), new Vector2(1040, 372), TopCentre);

        var sound = UiKit.IconButton(top.GameObject, "SoundButton", UiIcons.SoundOn, gm.SoundToggle, UiKit.Secondary);
        sound.Place(new Vector2(0f, 1f), new Vector2(22, -20), new Vector2(104, 104), new Vector2(0f, 1f));
        sound.GameObject.AddComponent<SoundButtonBinder>();

        var reload = UiKit.Element(top.GameObject, "ReloadPanel");
        reload.Place(new Vector2(0f, 1f), new Vector2(142, -20), new Vector2(104, 104), new Vector2(0f, 1f));
        UiKit.IconButton(reload.GameObject, "RestartButton", UiIcons.Retry, gm.Reload, UiKit.Secondary).Stretch();
        reload.GameObject.SetActive(false);
        gm.reloadPanel = reload.GameObject;

        gm.levelText = UiKit.Text(top.GameObject, "LevelText", "Level 1", 60f);
        gm.levelText.Place(TopCentre, new Vector2(0, -26), new Vector2(380, 92), TopCentre);

        // The balance sits on the notice canvas so the coin pile can be seen landing on it over any panel.
        var coinsBar = UiKit.Element(notices, "CoinBar");
        coinsBar.Place(TopCentre, new Vector2(0, -18), new Vector2(1040, 140), TopCentre);
        var badge = UiKit.Panel(coinsBar.GameObject, "CoinBadge", UiKit.CardTint, 46f, 6f);
        badge.Place(new Vector2(1f, 1f), new Vector2(-22, -22), new Vector2(262, 96), new Vector2(1f, 1f));
        var coinIcon = UiKit.Icon(badge.GameObject, "CoinIcon", UiIcons.Coin);
        coinIcon.Place(new Vector2(0f, 0.5f), new Vector2(-14, 0), new Vector2(100, 100), new Vector2(0f, 0.5f));
        var balance = UiKit.Text(badge.GameObject, "CoinText", "0", 50f, align: TextAlign.Center);
        balance.Place(new Vector2(0f, 0.5f), new Vector2(84, 0), new Vector2(110, 80), new Vector2(0f, 0.5f));
        var shop = UiKit.IconButton(badge.GameObject, "ShopButton", UiIcons.Plus, () => gm.shopPanel?.SetActive(true), UiKit.Good);
        shop.Place(new Vector2(1f, 0.5f), new Vector2(-8, 0), new Vector2(78, 78), new Vector2(1f, 0.5f));
        var coins = coinsBar.GameObject.AddComponent<CoinsManager>();
        coins.collectedMoneyText = balance;

        // The clock: shown when the level starts unless the level is time-free.
        var clock = UiKit.Element(top.GameObject, "GamePanel");
        clock.Place(TopCentre, new Vector2(0, -138), new Vector2(980, 62), TopCentre);
        UiKit.Icon(clock.GameObject, "ClockIcon", UiIcons.Clock).Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(70, 70), new Vector2(0f, 0.5f));
        var track = UiKit.Panel(clock.GameObject, "Track", new Color(0.90f, 0.86f, 0.82f), 22f, 0f);
        track.Place(new Vector2(0f, 0.5f), new Vector2(86, 0), new Vector2(600, 40), new Vector2(0f, 0.5f));
        track.RaycastTarget = false;
        var fill = UiKit.Panel(track.GameObject, "Fill", UiKit.Good, 22f, 0f);
        fill.Stretch(3, 3, 3, 3);
        fill.RaycastTarget = false;
        var slider = track.GameObject.AddComponent<UiSlider>();
        slider.MinValue = 0f;
        slider.MaxValue = 10f;
        slider.Fill = fill;
        slider.Value = 10f;
        gm.slider = slider;
        gm.timeText = UiKit.Text(clock.GameObject, "TimeText", "3:00", 46f);
        gm.timeText.Place(new Vector2(0f, 0.5f), new Vector2(700, 0), new Vector2(120, 60), new Vector2(0f, 0.5f));
        var timeless = UiKit.Button(clock.GameObject, "TimelessButton", "No clock", RequestTimeless, primary: false, fontSize: 30f);
        timeless.Place(new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(150, 60), new Vector2(1f, 0.5f));
        timeless.GameObject.SetActive(false);
        gm.timelessBtn = timeless.GameObject;
        clock.GameObject.SetActive(false);
        gm.gamePanel = clock.GameObject;

        var targets = UiKit.Element(top.GameObject, "LevelTargetPanel");
        targets.Place(BottomCentre, new Vector2(0, 16), new Vector2(980, 150), BottomCentre);
        targets.GameObject.AddComponent<LevelTargetPanel>();
        for (var i = 0; i < LevelData.MaxTargets; i++)
        {
            var entry = TargetEntry(targets.GameObject, "Target" + i, 124f, new Vector2(12, -6));
            entry.CornerRadius = 28f;
            entry.Shadow = 6f;
            entry.AnchoredPosition = new Vector2((i - 2.5f) * 160f, 6f);
        }
        targets.GameObject.SetActive(false);
        gm.levelTargetPanel = targets.GameObject;
        return top;
    }

    /// <summary>A hidden target picture with its count on a badge at the lower right (the badge's first child).</summary>
    private static UiImage TargetEntry(GameObject parent, string name, float size, Vector2 badgeOffset)
    {
        var entry = UiKit.Icon(parent, name, null);
        entry.Place(Centre, Vector2.Zero, new Vector2(size, size));
        var badge = UiKit.Panel(entry.GameObject, "Badge", UiKit.Accent, 26f, 4f);
        badge.RaycastTarget = false;
        badge.Place(new Vector2(1f, 0f), badgeOffset, new Vector2(70, 52), Centre);
        UiKit.Text(badge.GameObject, "Count", "0", 40f, UiKit.OnAccent).Stretch(4, 2, 4, 2);
        entry.GameObject.SetActive(false);
        return entry;
    }

    private static void RequestTimeless()
    {
        if (ADMob.Instance is not { } ads) return;
        ads.IsRemoveTimeLimit = true;
        ads.ShowRewardedAd(0);
    }

    private static UiElement BuildPowerUps(GameObject hud, GameManager gm)
    {
        var bar = UiKit.Panel(hud, "BottomBar", UiKit.Card.WithAlpha(0.94f), 44f, 16f);
        bar.Place(BottomCentre, new Vector2(0, 20), new Vector2(1040, 236), BottomCentre);
        var row = UiKit.Element(bar.GameObject, "Items");
        row.Stretch();
        var ingame = bar.GameObject.AddComponent<IngameItem>();
        ingame.items = row.GameObject;
        ingame.itemUnlockLv.AddRange(PowerUps.UnlockLevels);
        gm.ingameItem = ingame;

        for (var i = 0; i < IngameItem.Count; i++)
        {
            var index = i;
            var slot = UiKit.Element(row.GameObject, "ItemSlot" + i);
            slot.Place(Centre, new Vector2((i - 1.5f) * 250f, 0), new Vector2(196, 196));

            // The unlocked face carries the action; the locked face only blocks the click.
            var button = UiKit.IconButton(slot.GameObject, "ItemButton" + i, null, () => gm.UseIngameItem(index), Color.White);
            button.Stretch();
            button.CornerRadius = 44f;
            var count = UiKit.Panel(button.GameObject, "CountBadge", UiKit.Accent, 30f, 4f);
            count.RaycastTarget = false;
            count.Place(new Vector2(1f, 1f), new Vector2(10, 10), new Vector2(76, 64), new Vector2(1f, 1f));
            UiKit.Text(count.GameObject, "Count", "0", 42f, UiKit.OnAccent).Stretch(4, 2, 4, 2);
            var marker = UiKit.Icon(button.GameObject, "NewMarker", UiIcons.NewMarker);
            marker.Place(new Vector2(1f, 1f), new Vector2(14, 14), new Vector2(80, 80), new Vector2(1f, 1f));
            marker.GameObject.SetActive(false);
            UiKit.Icon(button.GameObject, "Icon", UiIcons.PowerUps[i]).Place(Centre, Vector2.Zero, new Vector2(136, 136));
            UiKit.Text(button.GameObject, "Name", PowerUps.Names[i], 28f, UiKit.InkSoft)
                .Place(BottomCentre, new Vector2(0, 4), new Vector2(190, 34), BottomCentre);

            var locked = UiKit.Panel(slot.GameObject, "Locked", new Color(0.86f, 0.84f, 0.86f), 44f, 4f);
            locked.Stretch();
            UiKit.Icon(locked.GameObject, "Lock", UiIcons.Lock).Place(Centre, new Vector2(0, 18), new Vector2(100, 100));
            UiKit.Text(locked.GameObject, "UnlockLevel", "Level " + PowerUps.UnlockLevels[i].ToString(CultureInfo.InvariantCulture), 32f, UiKit.InkSoft)
                .Place(BottomCentre, new Vector2(0, 14), new Vector2(190, 40), BottomCentre);
            locked.GameObject.SetActive(false);
        }
        return bar;
    }

    private static void BuildFrozen(GameObject hud, GameManager gm)
    {
        var overlay = UiKit.Element(hud, "FrozenPanel");
        overlay.Stretch();
        var frost = UiKit.Element(overlay.GameObject, "Frost");
        frost.Stretch();
        var corners = UiIcons.FrostCorners;
        Vector2[] anchors = [new(0f, 1f), new(1f, 1f), new(0f, 0f), new(1f, 0f)];
        for (var i = 0; i < 4; i++)
        {
            var piece = UiKit.Icon(frost.GameObject, "Corner" + i, corners[i]);
            piece.Place(anchors[i], Vector2.Zero, new Vector2(620, 620), anchors[i]);
        }
        overlay.GameObject.AddComponent<Frozen>();
        overlay.GameObject.SetActive(false);
        gm.frozenPanel = overlay.GameObject;
    }

    // ---- panels ----------------------------------------------------------------------------------

    private static UiImage Card(GameObject parent, string name, Vector2 size, out GameObject root)
    {
        var scrim = UiKit.Scrim(parent, name);
        var card = UiKit.Panel(scrim.GameObject, "Card", UiKit.Card, 56f, 30f);
        card.Place(Centre, Vector2.Zero, size);
        scrim.GameObject.SetActive(false);
        root = scrim.GameObject;
        return card;
    }

    private static void BuildStartPanel(GameObject canvas, GameManager gm)
    {
        var card = Card(canvas, "StartPanel", new Vector2(820, 760), out var root);
        var title = UiKit.Text(card.GameObject, "Title", "Level 1", 96f);
        title.Place(TopCentre, new Vector2(0, -60), new Vector2(740, 120), TopCentre);
        title.GameObject.AddComponent<LevelLabel>();
        UiKit.Text(card.GameObject, "Body", "Collect these before the clock runs out:", 44f, UiKit.InkSoft, bold: false, wrap: true)
            .Place(TopCentre, new Vector2(0, -190), new Vector2(720, 70), TopCentre);
        var row = UiKit.Element(card.GameObject, "Targets");
        row.Place(TopCentre, new Vector2(0, -280), new Vector2(760, 140), TopCentre);
        var preview = row.GameObject.AddComponent<TargetPreview>();
        for (var i = 0; i < 6; i++)
        {
            preview.entries.Add(TargetEntry(row.GameObject, "Target" + i, 116f, new Vector2(8, -4)));
        }
        UiKit.Button(card.GameObject, "StartButton", "Play", gm.StartGame, fontSize: 60f)
            .Place(BottomCentre, new Vector2(0, 60), new Vector2(520, 150), BottomCentre);
        root.SetActive(true);
        gm.startPanel = root;
    }

    private static void BuildWinPanels(GameObject canvas, GameManager gm)
    {
        var card = Card(canvas, "WinPanel", new Vector2(860, 1180), out var root);
        UiKit.Icon(card.GameObject, "Star", UiIcons.Star).Place(TopCentre, new Vector2(0, 90), new Vector2(200, 200), TopCentre);
        UiKit.Text(card.GameObject, "Title", "Level complete!", 84f).Place(TopCentre, new Vector2(0, -120), new Vector2(780, 110), TopCentre);
        var picture = UiKit.Icon(card.GameObject, "Illustration", UiIcons.IllustrationPlaceholder);
        picture.Place(TopCentre, new Vector2(0, -250), new Vector2(440, 660), TopCentre);
        UiKit.Button(card.GameObject, "NextButton", "Next level", gm.CheckSpecial, fontSize: 58f)
            .Place(BottomCentre, new Vector2(0, 60), new Vector2(560, 150), BottomCentre);

        // Ten coins fly from the card to the balance and are added one by one.
        var reward = UiKit.Element(root, "CoinReward");
        reward.Stretch();
        // The pile keeps the reference frame's shape under the top edge, so the coins' destination is the balance at any window shape.
        var pile = UiKit.Element(reward.GameObject, "PileOfCoins");
        pile.Place(TopCentre, Vector2.Zero, new Vector2(1080, 1920), TopCentre);
        for (var i = 0; i < 8; i++)
        {
            var coin = UiKit.Icon(pile.GameObject, "Coin" + i, UiIcons.CoinSmall);
            var angle = i * MathF.PI * 2f / 8f;
            coin.Place(Centre, new Vector2(MathF.Cos(angle) * 120f, -300f + MathF.Sin(angle) * 70f), new Vector2(84, 84));
            coin.Transform.LocalScale = Vector3.Zero;
            coin.Transform.LocalEulerAngles = new Vector3(0, 0, 40f * (i % 3 - 1));
        }
        pile.GameObject.SetActive(false);
        reward.GameObject.AddComponent<CoinsAnimation>().pileOfCoins = pile.GameObject;
        gm.winPanel = root;

        var soon = Card(canvas, "CommingSoonPanel", new Vector2(820, 560), out var soonRoot);
        UiKit.Text(soon.GameObject, "Title", "More levels soon!", 80f).Place(TopCentre, new Vector2(0, -80), new Vector2(740, 110), TopCentre);
        UiKit.Button(soon.GameObject, "NextButton", "Keep playing", gm.CheckSpecial)
            .Place(BottomCentre, new Vector2(0, 70), new Vector2(520, 140), BottomCentre);
        gm.commingSoonPanel = soonRoot;

        var special = Card(canvas, "SpecialPanel", new Vector2(820, 560), out var specialRoot);
        UiKit.Text(special.GameObject, "Title", "Special stage", 80f).Place(TopCentre, new Vector2(0, -80), new Vector2(740, 110), TopCentre);
        UiKit.Button(special.GameObject, "NextButton", "Next level", gm.Next)
            .Place(BottomCentre, new Vector2(0, 70), new Vector2(520, 140), BottomCentre);
        gm.specialPanel = specialRoot;
    }

    private static void BuildRetryPanel(GameObject canvas, GameManager gm)
    {
        var card = Card(canvas, "RetryPanel", new Vector2(840, 800), out var root);
        UiKit.Icon(card.GameObject, "RetryIcon", UiIcons.Retry).Place(TopCentre, new Vector2(0, 80), new Vector2(180, 180), TopCentre);
        UiKit.Text(card.GameObject, "Title", "Level failed", 84f).Place(TopCentre, new Vector2(0, -110), new Vector2(760, 110), TopCentre);

        // Which of the two reasons shows is set by whoever ended the level.
        var full = UiKit.Text(card.GameObject, "PlatformBtn", "The tray is full.", 46f, UiKit.InkSoft, bold: false);
        full.Place(TopCentre, new Vector2(0, -240), new Vector2(740, 70), TopCentre);
        full.GameObject.SetActive(false);
        gm.platformBtn = full.GameObject;
        var time = UiKit.Text(card.GameObject, "TimeBtn", "Time is up.", 46f, UiKit.InkSoft, bold: false);
        time.Place(TopCentre, new Vector2(0, -310), new Vector2(740, 70), TopCentre);
        time.GameObject.SetActive(false);
        gm.timeBtn = time.GameObject;

        UiKit.Button(card.GameObject, "ReloadButton", "Try again", gm.Reload, fontSize: 58f)
            .Place(BottomCentre, new Vector2(0, 230), new Vector2(560, 150), BottomCentre);
        var skip = UiKit.Button(card.GameObject, "SkipButton", "Skip level", gm.SkipLevel, primary: false, fontSize: 44f);
        skip.Place(BottomCentre, new Vector2(0, 70), new Vector2(560, 124), BottomCentre);
        var price = UiKit.Element(skip.GameObject, "Price");
        price.Place(new Vector2(1f, 0.5f), new Vector2(-20, 0), new Vector2(150, 70), new Vector2(1f, 0.5f));
        UiKit.Icon(price.GameObject, "Coin", UiIcons.Coin).Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(62, 62), new Vector2(0f, 0.5f));
        UiKit.Text(price.GameObject, "Amount", GameManager.SkipPrice.ToString(CultureInfo.InvariantCulture), 40f, UiKit.OnAccent)
            .Place(new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(86, 60), new Vector2(1f, 0.5f));
        skip.Transform.GetChild(0).GameObject.GetComponent<UiElement>()!.Stretch(16, 8, 150, 8);
        gm.retryPanel = root;
    }

    private static void BuildTutorial(GameObject canvas, GameManager gm)
    {
        var root = UiKit.Scrim(canvas, "ItemTutorialPanel");
        for (var i = 0; i < IngameItem.Count; i++)
        {
            var card = UiKit.Panel(root.GameObject, "Tutorial" + i, UiKit.Card, 56f, 30f);
            card.Place(Centre, Vector2.Zero, new Vector2(820, 760));
            UiKit.Text(card.GameObject, "Title", "New: " + PowerUps.Names[i], 76f).Place(TopCentre, new Vector2(0, -60), new Vector2(740, 100), TopCentre);
            UiKit.Icon(card.GameObject, "Icon", UiIcons.PowerUps[i]).Place(TopCentre, new Vector2(0, -170), new Vector2(220, 220), TopCentre);
            UiKit.Text(card.GameObject, "Body", PowerUps.Explanations[i] + "\nFree on this level!", 44f, UiKit.InkSoft, bold: false, wrap: true)
                .Place(TopCentre, new Vector2(0, -410), new Vector2(720, 130), TopCentre);
            UiKit.Button(card.GameObject, "CloseButton", "Got it", gm.CloseItemTutorial)
                .Place(BottomCentre, new Vector2(0, 60), new Vector2(460, 136), BottomCentre);
            card.GameObject.SetActive(false);
        }
        root.GameObject.SetActive(false);
        gm.itemTutorialPanel = root.GameObject;
    }

    private static GameObject BuildReview(GameObject canvas)
    {
        var card = Card(canvas, "ReviewPanel", new Vector2(820, 600), out var root);
        UiKit.Text(card.GameObject, "Title", "Enjoying the game?", 72f).Place(TopCentre, new Vector2(0, -70), new Vector2(760, 100), TopCentre);
        UiKit.Text(card.GameObject, "Body", "A rating helps others find it.", 42f, UiKit.InkSoft, bold: false)
            .Place(TopCentre, new Vector2(0, -190), new Vector2(720, 80), TopCentre);
        UiKit.Button(card.GameObject, "RateButton", "Rate", () => root.SetActive(false))
            .Place(new Vector2(0.5f, 0f), new Vector2(-170, 70), new Vector2(300, 136), BottomCentre);
        UiKit.Button(card.GameObject, "CloseButton", "Close", () => root.SetActive(false), primary: false)
            .Place(new Vector2(0.5f, 0f), new Vector2(170, 70), new Vector2(300, 136), BottomCentre);
        return root;
    }

    private static GameObject BuildShop(GameObject canvas, UIManager ui)
    {
        var card = Card(canvas, "ShopPanel", new Vector2(900, 1280), out var root);
        var shop = root.AddComponent<ShopItem>();
        UiKit.Text(card.GameObject, "Title", "Shop", 84f).Place(TopCentre, new Vector2(0, -50), new Vector2(600, 110), TopCentre);
        Action[] buys = [shop.ClickBuyMagnet, shop.ClickBuyUndo, shop.ClickBuyShuffle, shop.ClickBuyFreeze];
        // The rows are a list: each is as wide as the list and 180 high, whatever the card's width.
        var list = UiKit.Element(card.GameObject, "Rows");
        list.Place(TopCentre, new Vector2(0, -170), new Vector2(840, 4 * 180 + 3 * 20), TopCentre);
        var rows = list.GameObject.AddComponent<VerticalLayoutGroup>();
        rows.Spacing = 20f;
        var sizer = list.GameObject.AddComponent<Layout.AdjustCell>();
        sizer.verticalLayoutGroup = rows;
        sizer.fixedCellHeight = 180f;
        sizer.horizontalPadding = 10f;
        for (var i = 0; i < IngameItem.Count; i++)
        {
            var row = UiKit.Panel(list.GameObject, "Row" + i, UiKit.CardTint, 36f, 0f);
            row.SizeDelta = new Vector2(820, 180);
            UiKit.Icon(row.GameObject, "Icon", UiIcons.PowerUps[i]).Place(new Vector2(0f, 0.5f), new Vector2(20, 0), new Vector2(140, 140), new Vector2(0f, 0.5f));
            UiKit.Text(row.GameObject, "Name", PowerUps.Names[i] + " ×3", 48f, align: TextAlign.Left)
                .Place(new Vector2(0f, 0.5f), new Vector2(180, 0), new Vector2(320, 80), new Vector2(0f, 0.5f));
            var buy = UiKit.Button(row.GameObject, "BuyButton" + i, "", buys[i], fontSize: 44f);
            buy.Place(new Vector2(1f, 0.5f), new Vector2(-20, 0), new Vector2(250, 120), new Vector2(1f, 0.5f));
            // The price label is the button's second child.
            buy.Transform.GetChild(0).GameObject.GetComponent<UiElement>()!.Place(new Vector2(0f, 0.5f), new Vector2(14, 0), new Vector2(76, 76), new Vector2(0f, 0.5f));
            buy.Transform.GetChild(0).GameObject.SetActive(false);
            UiKit.Text(buy.GameObject, "Price", PowerUps.Prices[i].ToString(CultureInfo.InvariantCulture), 46f, UiKit.OnAccent)
                .Place(new Vector2(1f, 0.5f), new Vector2(-18, 0), new Vector2(130, 80), new Vector2(1f, 0.5f));
            UiKit.Icon(buy.GameObject, "Coin", UiIcons.Coin).Place(new Vector2(0f, 0.5f), new Vector2(14, 0), new Vector2(76, 76), new Vector2(0f, 0.5f));
            ui.shopitemBtns.Add(buy);
        }
        UiKit.Button(card.GameObject, "CoinAdButton", "Watch a video: +30 coins", shop.ClickCoinAd, primary: false, fontSize: 40f)
            .Place(BottomCentre, new Vector2(0, 210), new Vector2(700, 120), BottomCentre);
        UiKit.Button(card.GameObject, "CloseButton", "Close", () => root.SetActive(false), primary: false)
            .Place(BottomCentre, new Vector2(0, 60), new Vector2(400, 120), BottomCentre);
        return root;
    }

    private static GameObject BuildPurchasePopup(GameObject canvas)
    {
        var root = UiKit.Scrim(canvas, "PurchaseItemPanel");
        var popup = root.GameObject.AddComponent<PurchaseItemPanel>();
        popup.itemIcon.AddRange(UiIcons.PowerUps);
        popup.itemPrice.AddRange(PowerUps.Prices);
        popup.itemExplain.AddRange(PowerUps.Explanations);
        popup.itemName.AddRange(PowerUps.Names);

        var size = new Vector2(820, 1000);
        var card = UiKit.Panel(root.GameObject, "Card", UiKit.Card, 56f, 30f);
        card.Place(Centre, Vector2.Zero, size);
        var body = UiKit.Element(root.GameObject, "Body");
        body.Place(Centre, Vector2.Zero, size);
        var content = UiKit.Element(body.GameObject, "Content");
        content.Stretch();
        var glow = UiKit.Panel(content.GameObject, "Glow", UiKit.CardTint, 130f, 0f);
        glow.Place(TopCentre, new Vector2(0, -150), new Vector2(260, 260), TopCentre);
        glow.RaycastTarget = false;
        UiKit.Icon(content.GameObject, "Icon", UiIcons.Magnet).Place(TopCentre, new Vector2(0, -170), new Vector2(220, 220), TopCentre);
        var price = UiKit.Button(content.GameObject, "PriceButton", "0", null, fontSize: 50f);
        price.Place(BottomCentre, new Vector2(0, 250), new Vector2(520, 136), BottomCentre);
        price.Transform.GetChild(0).GameObject.GetComponent<UiElement>()!.Stretch(110, 8, 16, 8);
        UiKit.Icon(price.GameObject, "Coin", UiIcons.Coin).Place(new Vector2(0f, 0.5f), new Vector2(30, 0), new Vector2(84, 84), new Vector2(0f, 0.5f));
        UiKit.Text(content.GameObject, "Explain", "", 44f, UiKit.InkSoft, bold: false, wrap: true)
            .Place(TopCentre, new Vector2(0, -420), new Vector2(720, 130), TopCentre);
        UiKit.Button(content.GameObject, "AdButton", "Watch a video for 3", null, primary: false, fontSize: 40f)
            .Place(BottomCentre, new Vector2(0, 96), new Vector2(520, 120), BottomCentre);
        var name = UiKit.Text(root.GameObject, "Name", "", 76f);
        name.Place(Centre, new Vector2(0, size.Y / 2f - 80f), new Vector2(700, 100));
        var close = UiKit.IconButton(root.GameObject, "CloseButton", UiIcons.Close, () => root.GameObject.SetActive(false), UiKit.Secondary);
        close.Place(Centre, new Vector2(size.X / 2f - 40f, size.Y / 2f - 40f), new Vector2(100, 100));
        root.GameObject.SetActive(false);
        return root.GameObject;
    }

    private static void BuildNotices(GameObject canvas, GameManager gm)
    {
        var toast = UiKit.Panel(canvas, "Toast", UiKit.Ink.WithAlpha(0.92f), 40f, 10f);
        toast.Place(Centre, new Vector2(0, -520), new Vector2(700, 110));
        toast.RaycastTarget = false;
        UiKit.Text(toast.GameObject, "Text", "Not enough coins", 48f, UiKit.OnAccent).Stretch(20, 8, 20, 8);
        gm.toast = toast.GameObject.AddComponent<ToastAnimation>();
        toast.GameObject.SetActive(false);

        var fail = UiKit.Panel(canvas, "AdLoadFail", UiKit.Ink.WithAlpha(0.92f), 40f, 10f);
        fail.Place(Centre, new Vector2(0, -380), new Vector2(760, 110));
        fail.RaycastTarget = false;
        UiKit.Text(fail.GameObject, "Text", "No video available right now", 44f, UiKit.OnAccent).Stretch(20, 8, 20, 8);
        fail.GameObject.SetActive(false);
        gm.adLoadFail = fail.GameObject;
    }
}
