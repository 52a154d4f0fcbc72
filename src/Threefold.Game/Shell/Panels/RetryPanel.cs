using System.Globalization;
using System.Numerics;
using Threefold.Engine.Rendering;
using Threefold.Engine.Scenes;
using Threefold.Engine.UI;
using Threefold.Game.Content;
using Threefold.Game.Play;

namespace Threefold.Game.Shell.Panels;

/// <summary>The loss card as built: the offer of each cause, the coin revives and their gauge, "Try again" and skipping.</summary>
public sealed record RetryPanelParts(
    GameObject Root,
    UiImage Card,
    GameObject PlatformReason,
    GameObject TimeReason,
    UiButton PlatformAd,
    UiButton TimeAd,
    GameObject CoinRevive,
    PriceButtonParts PlatformCoin,
    PriceButtonParts TimeCoin,
    ContinueRewardTimer Gauge,
    UiButton Reload,
    PriceButtonParts Skip);

/// <summary>
/// The loss card: why the level was lost, the revive for that cause (for a rewarded ad, or 200 coins once the gauge has
/// drained on the level's first loss), "Try again", and skipping for coins.
/// </summary>
public static class RetryPanel
{
    private static readonly Vector2 TopCentre = new(0.5f, 1f);
    private static readonly Vector2 BottomCentre = new(0.5f, 0f);
    private static readonly Vector2 OfferSize = new(340, 140);
    /// <summary>Where the two offers stand, left and right of the middle.</summary>
    private const float OfferX = 190f;
    private const float OfferRowTop = -370f;

    public static RetryPanelParts Build(GameObject canvas, GameManager gm)
    {
        var card = UiKit.CardPanel(canvas, UiNames.RetryPanel, new Vector2(840, 1000), out var root);
        UiKit.Icon(card.GameObject, "RetryIcon", UiIcons.Retry).Place(TopCentre, new Vector2(0, 80), new Vector2(180, 180), TopCentre);
        UiKit.Text(card.GameObject, "Title", "Level failed", 84f).Place(TopCentre, new Vector2(0, -110), new Vector2(760, 110), TopCentre);

        // The level controller shows the offer of the cause that ended the level and hides the other.
        var platform = Offer(card.GameObject, UiNames.PlatformBtn, "The tray is full. Clear it and play on:", UiNames.PlatformAdButton, "Watch ad", gm.RequestRevivePRewarded);
        var time = Offer(card.GameObject, UiNames.TimeBtn, "Time is up. Play on with more time:", UiNames.TimeAdButton, "+45 s: watch ad", gm.RequestReviveTRewarded);

        // The coin revives sit beside the ad offers; the gauge holds them back on a level's first loss, and since it
        // hides itself when it ends, they are not its children.
        var coins = UiKit.Element(card.GameObject, UiNames.CoinRevive);
        coins.Place(TopCentre, new Vector2(OfferX, OfferRowTop), OfferSize, TopCentre);
        var platformCoin = CoinOffer(coins.GameObject, UiNames.PlatformCoinButton, "", gm.RevivePCoin);
        var timeCoin = CoinOffer(coins.GameObject, UiNames.TimeCoinButton, " · +60 s", gm.ReviveTCoin);
        var follow = coins.GameObject.AddComponent<CoinReviveButtons>();
        follow.platformCause = platform.Group;
        follow.timeCause = time.Group;
        follow.platformCoin = platformCoin.Button.GameObject;
        follow.timeCoin = timeCoin.Button.GameObject;

        var gauge = BuildGauge(card.GameObject, coins.GameObject);

        var reload = UiKit.Button(card.GameObject, UiNames.ReloadButton, "Try again", gm.Reload, fontSize: 58f);
        reload.Place(BottomCentre, new Vector2(0, 230), new Vector2(560, 150), BottomCentre);

        // "Skip level" with its price at the right: pressable when short too, so the toast can say why.
        var skip = UiKit.Button(card.GameObject, UiNames.SkipButton, "Skip level", gm.SkipLevel, out var label, primary: false, fontSize: 44f);
        skip.Place(BottomCentre, new Vector2(0, 70), new Vector2(560, 124), BottomCentre);
        label.Stretch(16, 8, 150, 8);
        var price = UiKit.Element(skip.GameObject, "Price");
        price.Place(new Vector2(1f, 0.5f), new Vector2(-20, 0), new Vector2(150, 70), new Vector2(1f, 0.5f));
        UiKit.Icon(price.GameObject, "Coin", UiIcons.Coin).Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(62, 62), new Vector2(0f, 0.5f));
        var amount = UiKit.Text(price.GameObject, "Amount", GameManager.SkipPrice.ToString(CultureInfo.InvariantCulture), 40f, UiKit.OnAccent);
        amount.Place(new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(86, 60), new Vector2(1f, 0.5f));
        return new RetryPanelParts(root, card, platform.Group, time.Group, platform.Ad, time.Ad, coins.GameObject, platformCoin, timeCoin, gauge,
            reload, new PriceButtonParts(skip, amount, skip.Color));
    }

    /// <summary>One cause's offer: its reason line over the ad revive, hidden until the level is lost that way.</summary>
    private static (GameObject Group, UiButton Ad) Offer(GameObject card, string name, string reason, string adName, string adLabel, Action onAd)
    {
        var group = UiKit.Element(card, name);
        group.Place(TopCentre, new Vector2(0, -240), new Vector2(760, -OfferRowTop - 240 + OfferSize.Y), TopCentre);
        UiKit.Text(group.GameObject, "Reason", reason, 42f, UiKit.InkSoft, bold: false).Place(TopCentre, Vector2.Zero, new Vector2(760, 80), TopCentre);
        var ad = UiKit.Button(group.GameObject, adName, adLabel, onAd, fontSize: 44f);
        ad.Place(BottomCentre, new Vector2(-OfferX, 0), OfferSize, BottomCentre);
        group.GameObject.SetActive(false);
        return (group.GameObject, ad);
    }

    private static PriceButtonParts CoinOffer(GameObject parent, string name, string suffix, Action onClick)
    {
        var offer = PriceButtonParts.Build(parent, name, GameManager.RevivePrice, onClick, 44f, 72f, UiKit.Secondary);
        offer.Button.Stretch();
        offer.Price.Text += suffix;
        return offer;
    }

    /// <summary>The countdown over the coin offer: a bar that drains over 4 s and the seconds left.</summary>
    private static ContinueRewardTimer BuildGauge(GameObject card, GameObject coinButton)
    {
        var gauge = UiKit.Panel(card, UiNames.ContinueGauge, new Color(0.90f, 0.86f, 0.82f), UiKit.ButtonRadius, 0f);
        gauge.Place(TopCentre, new Vector2(OfferX, OfferRowTop), OfferSize, TopCentre);
        var fill = UiKit.Panel(gauge.GameObject, "Fill", UiKit.Secondary.WithAlpha(0.55f), UiKit.ButtonRadius, 0f);
        fill.RaycastTarget = false;
        fill.Stretch(4, 4, 4, 4);
        UiKit.Icon(gauge.GameObject, "Coin", UiIcons.Coin).Place(new Vector2(0f, 0.5f), new Vector2(18, 0), new Vector2(72, 72), new Vector2(0f, 0.5f));
        var seconds = UiKit.Text(gauge.GameObject, "Seconds", "4", 56f, UiKit.Ink);
        seconds.Stretch(100, 8, 16, 8);
        var timer = gauge.GameObject.AddComponent<ContinueRewardTimer>();
        timer.timer_Gauge = fill;
        timer.coin_btn = coinButton;
        timer.label = seconds;
        return timer;
    }
}

/// <summary>Shows the coin revive of the cause whose offer is shown, so each loss offers only its own.</summary>
public sealed class CoinReviveButtons : Component
{
    public GameObject? platformCause;
    public GameObject? timeCause;
    public GameObject? platformCoin;
    public GameObject? timeCoin;

    protected override void OnEnable() => Follow();

    protected override void Update() => Follow();

    private void Follow()
    {
        Mirror(platformCoin, platformCause);
        Mirror(timeCoin, timeCause);
    }

    private static void Mirror(GameObject? button, GameObject? cause)
    {
        if (button is null) return;
        var shown = cause is { ActiveSelf: true };
        if (button.ActiveSelf != shown) button.SetActive(shown);
    }
}
