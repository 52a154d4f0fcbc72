using Threefold.Engine.Scenes;

namespace Threefold.Game.Shell.Panels;

/// <summary>
/// The level's interface as its builders returned it: every panel's typed parts, for the keys, the autoplayer and
/// the tests. It also knows which panels cover the board, and tells the host when the first frame is worth showing.
/// </summary>
public sealed class GameUi : Component
{
    public static GameUi? Instance
    {
        get => Engine.Hosting.EngineHost.Current.Instances.Get<GameUi>();
        private set => Engine.Hosting.EngineHost.Current.Instances.Set(value);
    }

    public TopBarParts TopBar { get; internal set; } = null!;
    public CoinBarParts CoinBar { get; internal set; } = null!;
    public PowerUpBarParts PowerUps { get; internal set; } = null!;
    public FrozenOverlayParts Frozen { get; internal set; } = null!;
    public StartPanelParts StartPanel { get; internal set; } = null!;
    public WinPanelParts Win { get; internal set; } = null!;
    public OneButtonPanelParts ComingSoon { get; internal set; } = null!;
    public SpecialPanelParts Special { get; internal set; } = null!;
    public RetryPanelParts Retry { get; internal set; } = null!;
    public TutorialPanelParts Tutorial { get; internal set; } = null!;
    public HowToPlayParts HowToPlay { get; internal set; } = null!;
    public ReviewPanelParts Review { get; internal set; } = null!;
    public ShopPanelParts Shop { get; internal set; } = null!;
    public PurchasePopupParts Purchase { get; internal set; } = null!;
    public SettingsPopupParts Settings { get; internal set; } = null!;
    public SkinShopParts Skins { get; internal set; } = null!;
    public GalleryPopupParts Gallery { get; internal set; } = null!;
    public StatisticsPanelParts Statistics { get; internal set; } = null!;
    /// <summary>The top bar's button that opens the gallery.</summary>
    public Engine.UI.UiButton GalleryButton { get; internal set; } = null!;
    public NoticesParts Notices { get; internal set; } = null!;
    public ConsentPanelParts Consent { get; internal set; } = null!;
    public ConnectionAlertParts Connection { get; internal set; } = null!;
    /// <summary>After a run that ended on an unexpected error: that it did, and where the report is.</summary>
    public CrashCardParts Crash { get; internal set; } = null!;
    public AdViewsParts Ads { get; internal set; } = null!;

    /// <summary>
    /// Panels a player reads or decides on while the level waits behind them (tutorial, how to play, shop, skin shop, purchase popup,
    /// review, settings and its reset question, the consent question, the special-stage offer, the gallery, the statistics, the connection card): while one is
    /// shown the board is covered, the level clock and the loss card's gauge stand still, and no app-open ad or
    /// interstitial opens over it.
    /// </summary>
    public readonly List<GameObject> boardCovers = new();

    private bool _firstFrameShown;

    public bool IsBoardCovered
    {
        get
        {
            for (var i = 0; i < boardCovers.Count; i++)
                if (boardCovers[i].ActiveInHierarchy) return true;
            return false;
        }
    }

    // Every way into a level (the first start, next, restart, a special stage) builds the scene at the end of a frame:
    // drawn then, it would be the felt without its picture, the camera not fitted and the start card empty.
    protected override void Awake()
    {
        Instance = this;
        Host.ReadyToShow = false;
    }

    // The level's first frame: every first-frame step has run (the board, its picture and its targets are built, the
    // buttons drawn, the camera fitted between the bars), so the start card can show what to collect and the host can
    // show the frame.
    protected override void LateUpdate()
    {
        if (_firstFrameShown) return;
        _firstFrameShown = true;
        try
        {
            StartPanel.Content.Show();
            // Back from a relaxed replay: the gallery again, on the entry it was started from.
            if (Host.Services.TryGet<Play.PlayModes>() is { ReturnToGallery: >= 0 } modes)
            {
                var entry = modes.ReturnToGallery;
                modes.ReturnToGallery = -1;
                Gallery.Gallery.OpenOn(entry);
            }
        }
        finally
        {
            Host.ReadyToShow = true;
        }
    }
}
