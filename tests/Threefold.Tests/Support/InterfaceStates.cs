using Threefold.Engine.UI;
using Threefold.Game.Economy;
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
        ("start", _ => { }, ui => [ui.StartPanel.Play], ui => [ui.StartPanel.Card]),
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
        ("review", g => { g.StartLevel(); UIManager.Instance!.reviewPanel!.SetActive(true); }, ui => [ui.Review.Rate, ui.Review.Close], ui => [ui.Review.Card]),
        ("settings", g => { g.StartLevel(); g.ClickButton(g.Ui.TopBar.Settings); }, ui => [ui.Settings.Sound, ui.Settings.Banner, ui.Settings.Skins, ui.Settings.Language, ui.Settings.Reset, ui.Settings.Close],
            ui => [ui.Settings.Card]),
        ("languages", g => { g.StartLevel(); g.ClickButton(g.Ui.TopBar.Settings); g.Host.RunFrame(); g.ClickButton(g.Ui.Settings.Language); },
            ui => [ui.Settings.Languages.System, .. ui.Settings.Languages.Languages, ui.Settings.Languages.Close], ui => [ui.Settings.Languages.Card]),
        ("skins", g => { g.StartLevel(); g.ClickButton(g.Ui.TopBar.Settings); g.Host.RunFrame(); g.ClickButton(g.Ui.Settings.Skins); },
            ui => [.. ui.Skins.Rows.Select(r => r.Buy.Button.GameObject.ActiveSelf ? r.Buy.Button : r.Select).Where(b => b.GameObject.ActiveSelf), ui.Skins.Close],
            ui => [ui.Skins.Card]),
        ("consent", g => g.Ui.Consent.Form.ShowConsentForm(_ => { }), ui => [ui.Consent.Accept, ui.Consent.Decline], ui => [ui.Consent.Card]),
        ("reset question", g => { g.StartLevel(); g.ClickButton(g.Ui.TopBar.Settings); g.Host.RunFrame(); g.ClickButton(g.Ui.Settings.Reset); },
            ui => [ui.Settings.Confirm.Confirm, ui.Settings.Confirm.Cancel], ui => [ui.Settings.Confirm.Card]),
        // Eight levels passed: the fifth entry is a locked special stage; the grid's visible part keeps clear of the strip.
        ("gallery", g => { g.StartLevel(); g.ClickButton(g.Ui.GalleryButton); },
            ui => [ui.Gallery.Close, ui.Gallery.Gallery.entries[0].Button, ui.Gallery.Gallery.entries[4].Unlock], ui => [ui.Gallery.Card, ui.Gallery.Scroll]),
        ("picture", g => { g.StartLevel(); g.ClickButton(g.Ui.GalleryButton); g.Host.RunFrame(); g.ClickButton(g.Ui.Gallery.Gallery.entries[0].Button); },
            ui => [ui.Gallery.Viewer.Close, ui.Gallery.Viewer.Save, ui.Gallery.Viewer.SaveAd], ui => [ui.Gallery.Viewer.Picture]),
        // The card covers the level and has no button of its own: nothing under it may be pressed, and it keeps clear of the strip.
        ("connection card", g => { g.StartLevel(); g.Network.IsReachable = false; }, ui => [], ui => [ui.Connection.Card]),
    ];

}
