using System.Numerics;
using Threefold.Engine.Rendering;
using Threefold.Engine.Scenes;
using Threefold.Engine.UI;
using Threefold.Game.Content;
using Threefold.Game.Economy;
using Threefold.Game.Play;
using Threefold.Game.Text;

namespace Threefold.Game.Shell.Panels;

/// <summary>
/// The loss card as built: the offer of each cause, the coin revives with the line that says what a short balance
/// lacks, their gauge, "Try again" and skipping.
/// </summary>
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
    UiText PlatformShort,
    UiText TimeShort,
    ContinueRewardTimer Gauge,
    UiButton Reload,
    PriceButtonParts Skip,
    UiButton Leave,
    UiText PlainReason,
    LossCard Mode) : IFocusPanel
{
    /// <summary>The ad revive of the loss's cause; failing that, "Try again".</summary>
    public IReadOnlyList<UiButton> Main => [PlatformAd, TimeAd, Reload];

    /// <summary>
    /// The prices against the balance: a coin revive or the skip that the balance does not cover looks it, and a coin
    /// revive says how many coins it lacks. Called whenever the balance changes.
    /// </summary>
    public void ShowBalance(int balance)
    {
        Skip.ShowAffordable(balance >= GameRules.SkipPrice);
        RetryPanel.ShowShort(PlatformCoin, PlatformShort, balance);
        RetryPanel.ShowShort(TimeCoin, TimeShort, balance);
    }
}

/// <summary>
/// The loss card's two faces: with the revive offers and "Skip level" (normal play), or, in a relaxed replay and on the
/// level of the day, only why the level was lost, "Try again" and "Leave": nothing is sold around either.
/// </summary>
public sealed class LossCard : Component
{
    public static readonly Func<string> TrayFull = Texts.Of("Loss.TrayFull");
    public static readonly Func<string> TimeUp = Texts.Of("Loss.TimeUp");

    public GameObject? coinRevive;
    public GameObject? gauge;
    public GameObject? skip;
    public GameObject? leave;
    public UiText? reason;

    public void Show(bool offers, bool timeUp)
    {
        skip?.SetActive(offers);
        leave?.SetActive(!offers);
        reason?.GameObject.SetActive(!offers);
        reason?.Show(timeUp ? TimeUp : TrayFull);
        if (offers) return;
        coinRevive?.SetActive(false);
        gauge?.SetActive(false);
    }
}

/// <summary>
/// The loss card: why the level was lost, the revive for that cause (for a rewarded ad, or coins once the gauge has
/// drained on the level's first loss), "Try again", and skipping for coins. Every number on it comes from
/// <see cref="GameRules"/>.
/// </summary>
public static class RetryPanel
{
    private static readonly Vector2 TopCentre = new(0.5f, 1f);
    private static readonly Vector2 BottomCentre = new(0.5f, 0f);
    private static readonly Vector2 OfferSize = new(340, 140);
    /// <summary>Where the two offers stand, left and right of the middle.</summary>
    private const float OfferX = 190f;
    private const float OfferRowTop = -370f;
    private const float OfferFont = 44f;
    private const float OfferCoin = 72f;
    /// <summary>Canvas units the price and its coin rise on a coin offer the balance does not cover, to make room for the line under them.</summary>
    private const float ShortRise = 22f;
    /// <summary>A coin revive's price: alone for a full tray, with the seconds it gives for a clock that ran out.</summary>
    private static readonly Func<string> PriceOnly = () => NumberText.Figures(GameRules.RevivePrice);
    private static readonly Func<string> PriceWithTime = Texts.Of("Retry.CoinTime", GameRules.RevivePrice, GameRules.CoinReviveSeconds);

    /// <summary>The greyed look of a price the gauge still holds back.</summary>
    private static readonly Color WaitingFace = new(0.88f, 0.87f, 0.89f);
    private static readonly Color WaitingInk = UiKit.InkSoft;

    public static RetryPanelParts Build(GameObject canvas, GameManager gm)
    {
        var card = UiKit.CardPanel(canvas, UiNames.RetryPanel, new Vector2(840, 1000), out var root);
        UiKit.Icon(card.GameObject, "RetryIcon", UiIcons.Retry).Place(TopCentre, new Vector2(0, 80), new Vector2(180, 180), TopCentre);
        UiKit.Text(card.GameObject, "Title", Texts.Of("Retry.Title"), 84f).Place(TopCentre, new Vector2(0, -110), new Vector2(760, 110), TopCentre);

        // The level controller shows the offer of the cause that ended the level and hides the other.
        var platform = Offer(card.GameObject, UiNames.PlatformBtn, Texts.Of("Retry.TrayFull"), UiNames.PlatformAdButton, Texts.Of("Retry.WatchAd"), gm.RequestRevivePRewarded);
        var time = Offer(card.GameObject, UiNames.TimeBtn, Texts.Of("Retry.TimeUp"), UiNames.TimeAdButton,
            Texts.Of("Retry.TimeAd", GameRules.AdReviveSeconds), gm.RequestReviveTRewarded);

        // The coin revives sit beside the ad offers; the gauge holds them back on a level's first loss, and since it
        // hides itself when it ends, they are not its children.
        var coins = UiKit.Element(card.GameObject, UiNames.CoinRevive);
        coins.Place(TopCentre, new Vector2(OfferX, OfferRowTop), OfferSize, TopCentre);
        var (platformCoin, platformShort) = CoinOffer(coins.GameObject, UiNames.PlatformCoinButton, PriceOnly, gm.RevivePCoin);
        var (timeCoin, timeShort) = CoinOffer(coins.GameObject, UiNames.TimeCoinButton, PriceWithTime, gm.ReviveTCoin);
        Follow(coins.GameObject, platform.Group, time.Group, platformCoin.Button.GameObject, timeCoin.Button.GameObject);

        var gauge = BuildGauge(card.GameObject, coins.GameObject, platform.Group, time.Group);

        var reload = UiKit.Button(card.GameObject, UiNames.ReloadButton, Texts.Of("Retry.Again"), gm.Reload, fontSize: 58f);
        reload.Place(BottomCentre, new Vector2(0, 230), new Vector2(560, 150), BottomCentre);

        // "Skip level" with its price at the right: pressable when short too, so the toast can say why.
        var skip = UiKit.Button(card.GameObject, UiNames.SkipButton, Texts.Of("Retry.Skip"), gm.SkipLevel, out var label, primary: false, fontSize: 44f);
        skip.Place(BottomCentre, new Vector2(0, 70), new Vector2(560, 124), BottomCentre);
        label.Stretch(16, 8, 150, 8);
        var price = UiKit.Element(skip.GameObject, "Price");
        price.Place(new Vector2(1f, 0.5f), new Vector2(-20, 0), new Vector2(150, 70), new Vector2(1f, 0.5f));
        UiKit.Icon(price.GameObject, "Coin", UiIcons.Coin).Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(62, 62), new Vector2(0f, 0.5f));
        var amount = UiKit.Text(price.GameObject, "Amount", () => NumberText.Figures(GameRules.SkipPrice), 40f, UiKit.OnAccent);
        amount.Place(new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(86, 60), new Vector2(1f, 0.5f));

        // The face without offers: the cause alone, and leaving where the skip was.
        var plain = UiKit.Text(card.GameObject, "PlainReason", LossCard.TrayFull, 50f, UiKit.InkSoft, bold: false);
        plain.Place(TopCentre, new Vector2(0, -300), new Vector2(760, 90), TopCentre);
        plain.GameObject.SetActive(false);
        var leave = UiKit.Button(card.GameObject, UiNames.LeaveLevelButton, Texts.Of("Mode.Leave"), gm.LeaveMode, primary: false, fontSize: 50f);
        leave.Place(BottomCentre, new Vector2(0, 70), new Vector2(560, 124), BottomCentre);
        leave.GameObject.SetActive(false);
        var mode = root.AddComponent<LossCard>();
        mode.coinRevive = coins.GameObject;
        mode.gauge = gauge.GameObject;
        mode.skip = skip.GameObject;
        mode.leave = leave.GameObject;
        mode.reason = plain;
        return new RetryPanelParts(root, card, platform.Group, time.Group, platform.Ad, time.Ad, coins.GameObject, platformCoin, timeCoin,
            platformShort, timeShort, gauge, reload, new PriceButtonParts(skip, amount, skip.Color), leave, plain, mode);
    }

    /// <summary>One cause's offer: its reason line over the ad revive, hidden until the level is lost that way.</summary>
    private static (GameObject Group, UiButton Ad) Offer(GameObject card, string name, Func<string> reason, string adName, Func<string> adLabel, Action onAd)
    {
        var group = UiKit.Element(card, name);
        group.Place(TopCentre, new Vector2(0, -240), new Vector2(760, -OfferRowTop - 240 + OfferSize.Y), TopCentre);
        UiKit.Text(group.GameObject, "Reason", reason, 42f, UiKit.InkSoft, bold: false).Place(TopCentre, Vector2.Zero, new Vector2(760, 80), TopCentre);
        var ad = UiKit.Button(group.GameObject, adName, adLabel, onAd, fontSize: 44f);
        ad.Place(BottomCentre, new Vector2(-OfferX, 0), OfferSize, BottomCentre);
        group.GameObject.SetActive(false);
        return (group.GameObject, ad);
    }

    /// <summary>A coin revive: its price, and under it the line that says how many coins a short balance lacks (hidden until then).</summary>
    private static (PriceButtonParts Offer, UiText Short) CoinOffer(GameObject parent, string name, Func<string> price, Action onClick)
    {
        var offer = PriceButtonParts.Build(parent, name, GameRules.RevivePrice, onClick, OfferFont, OfferCoin, UiKit.Secondary);
        offer.Button.Stretch();
        offer.Price.Show(price);
        var missing = UiKit.Text(offer.Button.GameObject, "Short", "", 32f, UIManager.TooDear);
        missing.Stretch(12, 10, 12, 140f - 56f);
        missing.GameObject.SetActive(false);
        return (offer, missing);
    }

    /// <summary>
    /// A coin revive against the balance: covered, its own face; short, the muted face and red price that "Skip level"
    /// shows when short, with "Need N more" under the price, the price and its coin raised to make room.
    /// </summary>
    internal static void ShowShort(PriceButtonParts offer, UiText missing, int balance)
    {
        var lacking = GameRules.RevivePrice - balance;
        var isShort = lacking > 0;
        offer.ShowAffordable(!isShort);
        var rise = isShort ? ShortRise : 0f;
        offer.Price.Stretch(OfferCoin + 26f, 8f + 2f * rise, 16f, 8f);
        if (offer.Coin is { } coin) coin.AnchoredPosition = new Vector2(14f, rise);
        if (isShort) missing.Show(() => Texts.Count("Retry.NeedMore", lacking));
        if (missing.GameObject.ActiveSelf != isShort) missing.GameObject.SetActive(isShort);
    }

    /// <summary>Shows, of the two given objects, the one whose cause's offer is shown.</summary>
    private static void Follow(GameObject host, GameObject platformCause, GameObject timeCause, GameObject platformShown, GameObject timeShown)
    {
        var follow = host.AddComponent<CoinReviveButtons>();
        follow.platformCause = platformCause;
        follow.timeCause = timeCause;
        follow.platformCoin = platformShown;
        follow.timeCoin = timeShown;
    }

    /// <summary>
    /// The countdown in the coin offer's place: the price of the cause's coin revive, greyed, with a bar draining over it
    /// in <see cref="GameRules.GaugeSeconds"/>; pressing it does nothing.
    /// </summary>
    private static ContinueRewardTimer BuildGauge(GameObject card, GameObject coinButton, GameObject platformCause, GameObject timeCause)
    {
        var gauge = UiKit.Panel(card, UiNames.ContinueGauge, WaitingFace, UiKit.ButtonRadius, 0f);
        gauge.Place(TopCentre, new Vector2(OfferX, OfferRowTop), OfferSize, TopCentre);
        var platformPrice = WaitingPrice(gauge.GameObject, "PlatformPrice", PriceOnly);
        var timePrice = WaitingPrice(gauge.GameObject, "TimePrice", PriceWithTime);
        Follow(gauge.GameObject, platformCause, timeCause, platformPrice, timePrice);
        var fill = UiKit.Panel(gauge.GameObject, "Fill", UiKit.Secondary.WithAlpha(0.35f), UiKit.ButtonRadius, 0f);
        fill.RaycastTarget = false;
        fill.Stretch(4, 4, 4, 4);
        var timer = gauge.GameObject.AddComponent<ContinueRewardTimer>();
        timer.timer_Gauge = fill;
        timer.coin_btn = coinButton;
        return timer;
    }

    /// <summary>A coin revive's price as the gauge shows it while it waits: where the button will show it, greyed.</summary>
    private static GameObject WaitingPrice(GameObject gauge, string name, Func<string> priceText)
    {
        var price = UiKit.Element(gauge, name);
        price.Stretch();
        var coin = UiKit.Icon(price.GameObject, "Coin", UiIcons.Coin);
        coin.Place(new Vector2(0f, 0.5f), new Vector2(14, 0), new Vector2(OfferCoin, OfferCoin), new Vector2(0f, 0.5f));
        coin.Color = new Color(1f, 1f, 1f, 0.45f);
        var text = UiKit.Text(price.GameObject, "Price", priceText, OfferFont, WaitingInk);
        text.Stretch(OfferCoin + 26f, 8, 16, 8);
        price.GameObject.SetActive(false);
        return price.GameObject;
    }
}

/// <summary>Shows the coin revive (or its waiting price) of the cause whose offer is shown, so each loss offers only its own.</summary>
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
