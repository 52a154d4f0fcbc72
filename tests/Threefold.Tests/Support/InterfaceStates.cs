using Threefold.Engine.UI;
using Threefold.Game.Economy;
using Threefold.Game.Play;
using Threefold.Game.Progress;
using Threefold.Game.Shell.Panels;

namespace Threefold.Tests.Support;

/// <summary>
/// The interface's states, each opened on a booted game: what the layout tests look at, at every window shape and in
/// every language.
/// </summary>
public static class InterfaceStates
{
    /// <summary>
    /// Each state opens one thing on top of a started level and names the buttons it must offer, and the cards and
    /// pictures that must stay clear of the banner.
    /// </summary>
    public static readonly (string State, Action<GameHarness> Open, Func<GameUi, UiButton[]> Buttons, Func<GameUi, UiElement[]> Cards)[] All =
    [
        ("start", _ => { }, ui => [ui.StartPanel.Play, ui.StartPanel.Daily], ui => [ui.StartPanel.Card]),
        ("start of the day", g => g.AwaitNewScene(g.Game.StartDaily), ui => [ui.StartPanel.Play, ui.StartPanel.Back], ui => [ui.StartPanel.Card]),
        ("relaxed", g => { g.AwaitNewScene(() => g.Game.StartRelaxed(3, 2)); g.StartLevel(); }, ui =>
        [
            ui.TopBar.Clock.Leave, ui.TopBar.Restart, ui.TopBar.Settings,
            .. ui.PowerUps.Buttons.buttons.Select(b => b.Unlocked),
        ], _ => []),
        ("relaxed loss", g => { g.AwaitNewScene(() => g.Game.StartRelaxed(3, 2)); g.StartLevel(); g.Game.PlatformFilled(); g.Game.InvokeRetryGame(); },
            ui => [ui.Retry.Reload, ui.Retry.Leave], ui => [ui.Retry.Card]),
        ("new best", g =>
        {
            g.StartLevel();
            g.Ui.Win.Content.Show(new NewBest(true, false, true, true, new LevelFinish(false, 75, 31, true)), 10, PlayKind.Normal);
            g.Game.InvokeWinGame();
        }, ui => [ui.Win.Next], ui => [ui.Win.Card, ui.Win.Badge]),
        ("statistics", g => { g.StartLevel(); g.ClickButton(g.Ui.TopBar.Settings); g.Host.RunFrame(); g.ClickButton(g.Ui.Settings.Statistics); },
            ui => [ui.Statistics.Close], ui => [ui.Statistics.Card]),
        ("playing", g => g.StartLevel(), ui =>
        [
            ui.TopBar.Sound, ui.TopBar.Restart, ui.TopBar.Settings, ui.CoinBar.Shop,
            .. ui.PowerUps.Buttons.buttons.Select(b => b.Unlocked),
        ], _ => []),
        ("win", g => { g.StartLevel(); g.Game.InvokeWinGame(); }, ui => [ui.Win.Next, ui.CoinBar.Shop], ui => [ui.Win.Card]),
        ("special offer", g => { g.StartLevel(); g.Game.InvokeWinGame(); g.Host.RunSeconds(0.6f); g.ClickButton(g.Ui.Win.Next); },
            ui => [ui.Special.Play, ui.Special.Skip], ui => [ui.Special.Card]),
        ("loss", g => { g.StartLevel(); g.Game.PlatformFilled(); g.Game.InvokeRetryGame(); },
            ui => [ui.Retry.PlatformAd, ui.Retry.Reload, ui.Retry.Skip.Button, ui.CoinBar.Shop], ui => [ui.Retry.Card]),
        ("loss by time, coins ready", g =>
        {
            g.StartLevel();
            g.Game.SetRetry(true);
            g.Game.timeBtn!.SetActive(true);
            g.Game.InvokeRetryGame();
            g.Host.RunFrame();
            g.Ui.Retry.Gauge.timer = 0f;
        }, ui => [ui.Retry.TimeAd, ui.Retry.TimeCoin.Button, ui.Retry.Reload, ui.Retry.Skip.Button], ui => [ui.Retry.Card]),
        ("shop", g => { g.StartLevel(); g.Game.shopPanel!.SetActive(true); }, ui => [.. ui.Shop.Rows.Select(r => r.Button), ui.Shop.CoinAd, ui.Shop.Close], ui => [ui.Shop.Card]),
        ("popup", g => { g.StartLevel(); g.Game.purchaseItemPanel!.SetActive(true); g.Ui.Purchase.Panel.SetItemPurchasePopup(2); },
            ui => [ui.Purchase.Price.Button, ui.Purchase.Ad, ui.Purchase.Close], ui => [ui.Purchase.Card]),
        ("tutorial", g => { g.StartLevel(); g.Game.SetItemTutorial(3); }, ui => [ui.Tutorial.Cards[3].Close], ui => [ui.Tutorial.Cards[3].Card]),
        // The undo card stands higher, over the ring and words on the tray's item.
        ("undo tutorial", g => { g.StartLevel(); g.Game.SetItemTutorial(PowerUps.Undo); },
            ui => [ui.Tutorial.Cards[PowerUps.Undo].Close], ui => [ui.Tutorial.Cards[PowerUps.Undo].Card, ui.Tutorial.UndoPointer.CaptionPill]),
        // Over the real board: the top bar's buttons stay pressable beside the card.
        ("how to play", g => { g.StartLevel(); g.Ui.HowToPlay.Teaching.Begin(); },
            ui => [ui.HowToPlay.Skip, ui.TopBar.Settings, ui.TopBar.Restart, ui.CoinBar.Shop], ui => [ui.HowToPlay.Card]),
        ("review", g => { g.StartLevel(); UIManager.Instance!.reviewPanel!.SetActive(true); }, ui => [ui.Review.Rate, ui.Review.Close], ui => [ui.Review.Card]),
        ("settings", g => { g.StartLevel(); g.ClickButton(g.Ui.TopBar.Settings); },
            ui => [ui.Settings.Sound, ui.Settings.Banner, .. ui.Settings.TextSizes.Select(c => c.Button), ui.Settings.Motion, ui.Settings.Skins, ui.Settings.Statistics, ui.Settings.HowToPlay, ui.Settings.Hint, ui.Settings.Reset, ui.Settings.Close],
            ui => [ui.Settings.Card]),
        ("skins", g => { g.StartLevel(); g.ClickButton(g.Ui.TopBar.Settings); g.Host.RunFrame(); g.ClickButton(g.Ui.Settings.Skins); },
            ui => [.. ui.Skins.Rows.Select(r => r.Buy.Button.GameObject.ActiveSelf ? r.Buy.Button : r.Select).Where(b => b.GameObject.ActiveSelf), ui.Skins.Close],
            ui => [ui.Skins.Card]),
        ("consent", g => g.Ui.Consent.Form.ShowConsentForm(_ => { }), ui => [ui.Consent.Accept, ui.Consent.Decline], ui => [ui.Consent.Card]),
        ("reset question", g => { g.StartLevel(); g.ClickButton(g.Ui.TopBar.Settings); g.Host.RunFrame(); g.ClickButton(g.Ui.Settings.Reset); },
            ui => [ui.Settings.Confirm.Confirm, ui.Settings.Confirm.Cancel], ui => [ui.Settings.Confirm.Card]),
        // Eight levels passed: the fifth entry is a locked special stage; the grid's visible part keeps clear of the strip.
        ("gallery", g => { g.StartLevel(); g.ClickButton(g.Ui.GalleryButton); },
            ui => [ui.Gallery.Close, ui.Gallery.Statistics, ui.Gallery.Gallery.entries[0].Button, ui.Gallery.Gallery.entries[0].Relaxed, ui.Gallery.Gallery.entries[4].Unlock],
            ui => [ui.Gallery.Card, ui.Gallery.Scroll]),
        ("picture", g => { g.StartLevel(); g.ClickButton(g.Ui.GalleryButton); g.Host.RunFrame(); g.ClickButton(g.Ui.Gallery.Gallery.entries[0].Button); },
            ui => [ui.Gallery.Viewer.Close, ui.Gallery.Viewer.Save, ui.Gallery.Viewer.SaveAd], ui => [ui.Gallery.Viewer.Picture]),
        // The card covers the level and has no button of its own: nothing under it may be pressed, and it keeps clear of the strip.
        ("connection card", g => { g.StartLevel(); g.Network.IsReachable = false; }, ui => [], ui => [ui.Connection.Card]),
    ];

}
