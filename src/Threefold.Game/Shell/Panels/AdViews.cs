using System.Globalization;
using System.Numerics;
using Threefold.Engine.Rendering;
using Threefold.Engine.Scenes;
using Threefold.Engine.Services;
using Threefold.Engine.Services.Local;
using Threefold.Engine.UI;
using Threefold.Game.Ads;
using Threefold.Game.Content;
using Threefold.Game.Gallery;
using Threefold.Game.Play;
using Threefold.Game.Progress;
using Threefold.Game.Text;

namespace Threefold.Game.Shell.Panels;

/// <summary>
/// The strip the banner takes along the bottom edge: the standard 320 × 50 banner scaled to the 1080-wide
/// interface. Whatever the game lays out along the bottom edge stays above <see cref="Reserve"/>.
/// </summary>
public static class BannerStrip
{
    public const float Width = 960f;
    public const float Height = 150f;
    /// <summary>Space kept between the strip and what sits above it.</summary>
    public const float Gap = 16f;

    /// <summary>Canvas units kept free at the bottom edge: the strip and its gap while the banner is wanted, else none.</summary>
    public static float Reserve(bool bannerWanted) => bannerWanted ? Height + Gap : 0f;
}

public sealed record HouseAdCardParts(
    GameObject Root,
    UiImage Card,
    UiText Headline,
    UiText Tip,
    UiText Countdown,
    UiImage Progress,
    UiButton Body,
    UiButton Close,
    IReadOnlyList<UiImage> Heap) : IFocusPanel
{
    /// <summary>The close button, once it shows.</summary>
    public IReadOnlyList<UiButton> Main => [Close];
}

public sealed record BannerStripParts(GameObject Root, UiButton Strip, UiText Line, IReadOnlyList<UiImage> Icons);

public sealed record AdViewsParts(GameObject Canvas, HouseAdCardParts Card, BannerStripParts Banner, HouseAdScreen Screen);

/// <summary>
/// The house ads of the local ad network, drawn with the game's own art: a full-screen card (a heap of items, the
/// coming level, a tip) with a countdown and a close button, and the banner strip. They sit on their own canvas above
/// everything, so nothing else takes input while a full-screen ad is up.
/// </summary>
public static class AdViews
{
    public const int HeapSize = 15;

    public static AdViewsParts Build(GameObject canvas)
    {
        var screen = canvas.AddComponent<HouseAdScreen>();
        var banner = BuildBanner(canvas, screen);
        var card = BuildCard(canvas, screen);
        screen.card = card;
        screen.banner = banner;
        return new AdViewsParts(canvas, card, banner, screen);
    }

    private static BannerStripParts BuildBanner(GameObject canvas, HouseAdScreen screen)
    {
        var midLeft = new Vector2(0f, 0.5f);
        var strip = UiKit.Button(canvas, UiNames.BannerStrip, "", screen.BannerClicked, primary: false);
        strip.Color = new Color(0.99f, 0.97f, 0.93f);
        strip.CornerRadius = 24f;
        strip.Place(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(BannerStrip.Width, BannerStrip.Height), new Vector2(0.5f, 0f));
        // Wide enough for the word in every language ("Werbung", "Anúncio").
        AdTag(strip.GameObject).Place(new Vector2(1f, 1f), new Vector2(-10, -10), new Vector2(124, 40), new Vector2(1f, 1f));
        var icons = new List<UiImage>(3);
        for (var i = 0; i < 3; i++)
        {
            var icon = UiKit.Icon(strip.GameObject, "Item" + i.ToString(CultureInfo.InvariantCulture), null);
            icon.Place(midLeft, new Vector2(16 + i * 104, 0), new Vector2(112, 112), midLeft);
            icons.Add(icon);
        }
        var line = UiKit.Text(strip.GameObject, "Line", Texts.Of("Banner.Line"), 44f, UiKit.Ink, align: TextAlign.Left);
        line.Place(midLeft, new Vector2(350, 0), new Vector2(520, 90), midLeft);
        strip.GameObject.SetActive(false);
        return new BannerStripParts(strip.GameObject, strip, line, icons);
    }

    private static HouseAdCardParts BuildCard(GameObject canvas, HouseAdScreen screen)
    {
        var topCentre = new Vector2(0.5f, 1f);
        var bottomCentre = new Vector2(0.5f, 0f);
        var centre = new Vector2(0.5f, 0.5f);
        var scrim = UiKit.Panel(canvas, UiNames.HouseAd, new Color(0.08f, 0.07f, 0.12f, 0.88f), 0f, 0f);
        scrim.Stretch();
        var card = UiKit.Panel(scrim.GameObject, "Card", UiKit.Card, 56f, 30f);
        card.Place(centre, Vector2.Zero, new Vector2(920, 1500));

        AdTag(card.GameObject).Place(new Vector2(0f, 1f), new Vector2(40, -40), new Vector2(150, 50), new Vector2(0f, 1f));
        UiKit.Text(card.GameObject, "Brand", Texts.Of("Brand"), 52f, UiKit.InkSoft).Place(topCentre, new Vector2(0, -36), new Vector2(420, 70), topCentre);

        // The heap: the item pictures piled in a pyramid, a button as a whole (a click on the ad is reported).
        var body = UiKit.Button(card.GameObject, UiNames.HouseAdBody, "", screen.AdClicked, primary: false);
        // A key pressed while the ad cannot close yet never opens the advertiser's page: only a click or Tab reaches it.
        body.DirectionStop = false;
        body.Color = UiKit.CardTint;
        body.CornerRadius = 44f;
        body.Shadow = 0f;
        body.Place(topCentre, new Vector2(0, -130), new Vector2(820, 700), topCentre);
        var heap = new List<UiImage>(HeapSize);
        var index = 0;
        for (var row = 0; row < 5; row++)
        {
            var inRow = 5 - row;
            for (var k = 0; k < inRow; k++)
            {
                var icon = UiKit.Icon(body.GameObject, "Item" + index.ToString(CultureInfo.InvariantCulture), null);
                var x = (k - (inRow - 1) / 2f) * 150f;
                icon.Place(bottomCentre, new Vector2(x, 40 + row * 122), new Vector2(168, 168), bottomCentre);
                heap.Add(icon);
                index++;
            }
        }

        var headline = UiKit.Text(card.GameObject, UiNames.HouseAdHeadline, "", 70f);
        headline.Place(topCentre, new Vector2(0, -860), new Vector2(820, 100), topCentre);
        var tip = UiKit.Text(card.GameObject, "Tip", "", 44f, UiKit.InkSoft, bold: false, wrap: true);
        tip.Place(topCentre, new Vector2(0, -970), new Vector2(800, 170), topCentre);

        var track = UiKit.Panel(card.GameObject, "Track", new Color(0.90f, 0.86f, 0.82f), 20f, 0f);
        track.RaycastTarget = false;
        track.Place(bottomCentre, new Vector2(0, 170), new Vector2(780, 40), bottomCentre);
        var progress = UiKit.Panel(track.GameObject, "Progress", UiKit.Accent, 20f, 0f);
        progress.RaycastTarget = false;
        progress.Stretch(3, 3, 3, 3);
        progress.FillAmount = 0f;
        var countdown = UiKit.Text(card.GameObject, UiNames.HouseAdCountdown, "", 46f, UiKit.Ink);
        countdown.Place(bottomCentre, new Vector2(0, 60), new Vector2(780, 80), bottomCentre);

        var close = UiKit.IconButton(card.GameObject, UiNames.HouseAdClose, UiIcons.Close, screen.CloseClicked, UiKit.Secondary);
        close.Place(new Vector2(1f, 1f), new Vector2(-30, -30), new Vector2(120, 120), new Vector2(1f, 1f));
        close.GameObject.SetActive(false);
        scrim.GameObject.SetActive(false);
        return new HouseAdCardParts(scrim.GameObject, card, headline, tip, countdown, progress, body, close, heap);
    }

    /// <summary>The small "Ad" mark every house ad carries.</summary>
    private static UiImage AdTag(GameObject parent)
    {
        var tag = UiKit.Panel(parent, "AdTag", new Color(0.96f, 0.78f, 0.25f), 14f, 0f);
        tag.RaycastTarget = false;
        UiKit.Text(tag.GameObject, "Text", Texts.Of("Ad.Tag"), 30f, UiKit.Ink).Stretch(4, 2, 4, 2);
        return tag;
    }
}

/// <summary>
/// Puts the local ad network's house ads on screen and tells it what the player did. An app-open ad or an
/// interstitial never opens over a tutorial, the shop or a popup; a rewarded ad the player asked for from a popup does.
/// The card counts real time, which under a full-screen ad is the only time that moves.
/// </summary>
public sealed class HouseAdScreen : Component, IHouseAdPresenter
{
    public const string CoveredRefusal = "A panel covers the screen: the ad is not shown over it.";
    public const string BusyRefusal = "Another ad is on screen.";

    /// <summary>The tips between levels, by their keys; the freeze's one counts its seconds in words.</summary>
    private static readonly string[] s_tips =
    [
        "HouseAd.Tip.Merge", "HouseAd.Tip.Plan", "HouseAd.Tip.Undo", FreezeTipKey, "HouseAd.Tip.Magnet",
        "HouseAd.Tip.Shuffle", "HouseAd.Tip.Tray",
    ];

    private const string FreezeTipKey = "HouseAd.Tip.Freeze";

    private static string Tip(string key) =>
        key == FreezeTipKey ? Texts.Current.CountInWords(key, (int)GameRules.FreezeSeconds) : Texts.Get(key);

    /// <summary>The countdowns' texts for every whole second, made once per language: a frame only picks one.</summary>
    private string[] _closeIn = [];
    private string[] _rewardIn = [];
    private GameTexts? _countedIn;
    /// <summary>The language the shown ad's words are in: another one spoken meanwhile writes them again.</summary>
    private GameTexts? _wordsIn;

    public HouseAdCardParts? card;
    public BannerStripParts? banner;

    private LocalAdNetwork? _network;
    private HouseAdShowing? _showing;
    private HouseBanner? _banner;
    private double _shownAt;
    private int _lastWhole = -1;

    /// <summary>The full-screen house ad on screen, if any.</summary>
    public HouseAdShowing? Showing => _showing;

    /// <summary>The close button shows: the player may leave the ad now.</summary>
    public bool CanClose => _showing is not null && card is { Close.GameObject.ActiveSelf: true };

    public bool BannerShown => banner is { Root.ActiveSelf: true };

    private static string[] Counted(GameTexts texts, string key)
    {
        var counted = new string[61];
        for (var i = 0; i < counted.Length; i++) counted[i] = texts.Format(key, i);
        return counted;
    }

    private void CountIn(GameTexts texts)
    {
        if (ReferenceEquals(texts, _countedIn)) return;
        _countedIn = texts;
        _closeIn = Counted(texts, "HouseAd.CloseIn");
        _rewardIn = Counted(texts, "HouseAd.RewardIn");
    }

    protected override void Awake()
    {
        _network = Host.Services.TryGet<IAdsClient>() as LocalAdNetwork;
        if (_network is not null) _network.Presenter = this;
    }

    protected override void OnDestroy()
    {
        if (_network is not null && ReferenceEquals(_network.Presenter, this)) _network.Presenter = null;
        // The scene went while an ad was up: the ad is over, and the network hears so.
        var showing = _showing;
        _showing = null;
        showing?.ReportClosed();
    }

    public string? Present(HouseAdShowing showing)
    {
        if (_showing is not null) return BusyRefusal;
        if (showing.Format is AdFormat.AppOpen or AdFormat.Interstitial && GameUi.Instance is { IsBoardCovered: true }) return CoveredRefusal;
        if (card is null) return "No card to show the ad on.";
        _showing = showing;
        _shownAt = Host.Time.UnscaledTime;
        _lastWhole = -1;
        Fill(showing.Creative, showing.IsRewarded);
        card.Close.GameObject.SetActive(false);
        card.Progress.FillAmount = 0f;
        card.Root.SetActive(true);
        Tick();
        return null;
    }

    public void Dismiss(HouseAdShowing showing)
    {
        if (!ReferenceEquals(_showing, showing)) return;
        _showing = null;
        card?.Root.SetActive(false);
    }

    public void ShowBanner(HouseBanner shown)
    {
        _banner = shown;
        if (banner is null) return;
        ShowIcons(banner.Icons, shown.Creative * 7, 13);
        banner.Root.SetActive(true);
    }

    public void HideBanner(HouseBanner hidden)
    {
        if (!ReferenceEquals(_banner, hidden)) return;
        _banner = null;
        banner?.Root.SetActive(false);
    }

    public void BannerClicked() => _banner?.ReportClicked();

    public void AdClicked() => _showing?.ReportClicked();

    public void CloseClicked()
    {
        if (_showing is not { } showing || !CanClose) return;
        _showing = null;
        card?.Root.SetActive(false);
        showing.ReportClosed();
    }

    /// <summary>
    /// Esc: closes an app-open ad or an interstitial once its close button shows, and a rewarded ad once it has paid
    /// (an early close by habit would cost the reward). While an ad is up the key never reaches what lies beneath.
    /// </summary>
    public bool HandleEscape()
    {
        if (_showing is not { } showing) return false;
        if (CanClose && (!showing.IsRewarded || showing.Watched)) CloseClicked();
        return true;
    }

    protected override void Update()
    {
        if (_showing is not null) Tick();
    }

    private void Tick()
    {
        if (_showing is not { } showing || card is null) return;
        var elapsed = Host.Time.UnscaledTime - _shownAt;
        CountIn(Texts.Current);
        if (!ReferenceEquals(_wordsIn, Texts.Current))
        {
            FillWords(showing.Creative, showing.IsRewarded);
            _lastWhole = -1;
        }
        // The progress bar and the countdown move by themselves until the ad may close (or has paid).
        if (elapsed < Math.Max(showing.CloseAfterSeconds, showing.IsRewarded ? showing.WatchSeconds : 0)) Animating();
        if (elapsed >= showing.CloseAfterSeconds && !card.Close.GameObject.ActiveSelf) card.Close.GameObject.SetActive(true);
        if (showing.IsRewarded)
        {
            card.Progress.FillAmount = (float)Math.Clamp(elapsed / showing.WatchSeconds, 0, 1);
            if (elapsed >= showing.WatchSeconds) showing.ReportWatched();
            SetCountdown(showing.Watched ? -2 : (int)Math.Ceiling(showing.WatchSeconds - elapsed), _rewardIn, RewardEarned);
            return;
        }
        card.Progress.FillAmount = showing.CloseAfterSeconds <= 0 ? 1f : (float)Math.Clamp(elapsed / showing.CloseAfterSeconds, 0, 1);
        SetCountdown(elapsed >= showing.CloseAfterSeconds ? -2 : (int)Math.Ceiling(showing.CloseAfterSeconds - elapsed), _closeIn, Nothing);
    }

    private static readonly Func<string> RewardEarned = Texts.Of("HouseAd.RewardEarned");
    private static readonly Func<string> Nothing = () => "";

    /// <summary>Writes the countdown only when its whole second changes; -2 writes <paramref name="done"/>.</summary>
    private void SetCountdown(int whole, string[] texts, Func<string> done)
    {
        if (whole == _lastWhole || card is null) return;
        _lastWhole = whole;
        card.Countdown.Text = whole == -2 ? done() : texts[Math.Clamp(whole, 0, texts.Length - 1)];
    }

    private void Fill(int creative, bool rewarded)
    {
        if (card is null) return;
        ShowIcons(card.Heap, creative * 11, 17);
        FillWords(creative, rewarded);
    }

    private void FillWords(int creative, bool rewarded)
    {
        if (card is null) return;
        _wordsIn = Texts.Current;
        var (headline, tip) = rewarded ? RewardWords() : (UpNext(), null);
        card.Headline.Text = headline;
        card.Tip.Text = Texts.Format("HouseAd.Tip", tip ?? Tip(s_tips[(int)((uint)creative % (uint)s_tips.Length)]));
    }

    /// <summary>Between levels: the level, or special stage, the next load of the scene plays, as it is stored now.</summary>
    private static string UpNext()
    {
        var (level, special) = GameManager.Instance?.LevelOfNextLoad() ?? (1, false);
        return Texts.Format("HouseAd.UpNext", SpecialStages.Label(level, special));
    }

    /// <summary>A rewarded ad names what it pays for, read from the request the level has just made, with a tip on the same thing.</summary>
    private static (string Headline, string? Tip) RewardWords()
    {
        var gm = GameManager.Instance;
        var here = gm is null ? SpecialStages.Label(1, false) : gm.LevelLabel;
        var playOn = Texts.Format("HouseAd.PlayOn", here);
        if (ADMob.Instance is not { } ads) return (playOn, null);
        if (ads.IsPlaySpecial && gm is not null) return (Texts.Format("HouseAd.Unlock", SpecialStages.Label(StoredBounds.NextLevel(gm.levelNo), true)), Texts.Get("HouseAd.Tip.Special"));
        if (ads.IsSpecialUnlock) return (Texts.Format("HouseAd.Unlock", SpecialStages.Label(SpecialStages.LevelOf(ads.specialIndex), true)), Texts.Get("HouseAd.Tip.Special"));
        if (ads.IsRevivePlatform) return (playOn, Texts.Get("HouseAd.Tip.Tray"));
        if (ads.IsReviveTime) return (playOn, Tip(FreezeTipKey));
        if (ads.IsRemoveTimeLimit) return (Texts.Format("HouseAd.NoClock", here), Texts.Get("HouseAd.Tip.NoClock"));
        if (ads.IsGainResources) return (Texts.Count("HouseAd.Coins", GameRules.AdCoins), Texts.Get("HouseAd.Tip.Coins"));
        if (ads.IsSaveImg) return (Texts.Get("HouseAd.SavePicture"), Texts.Get("HouseAd.Tip.Save"));
        for (var i = 0; i < PowerUps.Count; i++)
            if (IsAskedFor(ads, i) && PowerUps.At(i) is { } powerUp) return (Texts.Format("HouseAd.Pack", powerUp.Title), powerUp.Explanation);
        return (playOn, null);
    }

    private static bool IsAskedFor(ADMob ads, int powerUp) => powerUp switch
    {
        PowerUps.Magnet => ads.IsItemMagnet,
        PowerUps.Undo => ads.IsItemUndo,
        PowerUps.Shuffle => ads.IsItemShuffle,
        PowerUps.Freeze => ads.IsItemFreeze,
        _ => false,
    };

    /// <summary>
    /// Puts the icons of the kinds the creative picks (the <c>i</c>-th is kind <c>first + i × step</c>, wrapped) into the
    /// images: all begun at once on workers, then each taken when finished.
    /// </summary>
    private static void ShowIcons(IReadOnlyList<UiImage> images, int first, int step)
    {
        var icons = ImageManager.Instance;
        var count = icons?.ItemIconCount ?? 0;
        for (var i = 0; i < images.Count; i++)
            if (count > 0) icons!.PrepareItemIcon(Pick(first + i * step, count));
        for (var i = 0; i < images.Count; i++)
            images[i].Sprite = count == 0 ? null : icons!.ItemIcon(Pick(first + i * step, count));
    }

    private static int Pick(int n, int count) => (int)((uint)n % (uint)count);
}
