using System.Collections;
using System.Globalization;
using System.Numerics;
using Threefold.Engine.Scenes;
using Threefold.Engine.Services;
using Threefold.Engine.Storage;
using Threefold.Engine.Tweens;
using Threefold.Engine.UI;
using Threefold.Game.Ads;
using Threefold.Game.Board;
using Threefold.Game.Economy;
using Threefold.Game.Shell;
using Threefold.Game.Audio;
using Threefold.Game.Gallery;
using Threefold.Game.Progress;
using Threefold.Game.Text;

namespace Threefold.Game.Play;

/// <summary>
/// The controller of one level: which level is played, the start panel, the clock, the end of the level
/// (win or loss) with its delayed panel, and the ways on (next level, restart, skip, reset). The scene
/// "Game" is loaded afresh for every level, so everything here lives for one level. Playing on after a loss is in
/// GameManager.Revives.cs, the other requests for a rewarded ad in GameManager.Rewards.cs, relaxed replays, the level
/// of the day and what a level adds to the statistics and the bests in GameManager.Modes.cs.
/// </summary>
public sealed partial class GameManager : Component
{
    public static GameManager? Instance
    {
        get => Engine.Hosting.EngineHost.Current.Instances.Get<GameManager>();
        private set => Engine.Hosting.EngineHost.Current.Instances.Set(value);
    }

    /// <summary>Scenes above this build position show the "coming soon" panel instead of the win panel.</summary>
    public const int LastSceneWithWinPanel = 48;

    public GameObject? retryPanel;
    public GameObject? winPanel;
    public GameObject? specialPanel;
    public GameObject? startPanel;
    public GameObject? commingSoonPanel;
    public GameObject? gamePanel;
    public GameObject? timelessBtn { get => Clock.timelessBtn; set => Clock.timelessBtn = value; }
    public GameObject? platformBtn;
    public GameObject? timeBtn;
    public GameObject? levelTargetPanel;
    public GameObject? reloadPanel;
    /// <summary>What a coin revive short of coins brings up: the "Not enough coins" note, played through <see cref="toast"/>.</summary>
    public GameObject? purchaseCoinPanel;
    public GameObject? itemTutorialPanel;
    /// <summary>The cards of <see cref="itemTutorialPanel"/>: card i is the tutorial of item i.</summary>
    public List<GameObject> itemTutorials = new();
    public GameObject? shopPanel;
    public GameObject? purchaseItemPanel;
    public GameObject? frozenPanel;
    public GameObject? adLoadFail;
    public UiText? levelText;
    public UiText? timeText { get => Clock.timeText; set => Clock.timeText = value; }
    public bool isWin;
    public bool isRetry;
    public UiSlider? slider { get => Clock.slider; set => Clock.slider = value; }
    public float levelTime { get => Clock.levelTime; set => Clock.levelTime = value; }
    public GameObject? blockMouseInput;
    public int levelNo = 1;
    public ToastAnimation? toast;
    public bool isTimeless;
    public bool isNetConnected;
    public bool isFreeze { get => Clock.isFreeze; set => Clock.isFreeze = value; }
    public bool isItemTutorial;
    public bool isReviewShowed;
    public float freezeTimer { get => Clock.freezeTimer; set => Clock.freezeTimer = value; }
    public IngameItem? ingameItem;
    /// <summary>How to play, over the board: on a first play of level 1 it comes when the level starts.</summary>
    public HowToPlay? howToPlay;
    public IdleHint? idleHint;

    /// <summary>The start card's Play was pressed: the level is being played (or has ended).</summary>
    public bool HasStarted { get; private set; }

    private LevelClock? _clock;

    /// <summary>The level's clock and freeze timer; the clock's fields above read and write it.</summary>
    public LevelClock Clock => _clock ??= CreateClock();

    /// <summary>The clock's run now going: a time revive ends it before it starts the next.</summary>
    private Engine.Timing.Coroutine? _clockRun;
    private PrefsStore Prefs => Host.Services.Get<PrefsStore>();
    private SaveStore Saves => Host.Services.Get<SaveStore>();

    protected override void Awake()
    {
        Instance = this;
        Host.Time.TargetFrameRate = 60;
        var reached = LevelOfNextLoad();
        ReachedLevel = reached.Level;
        Mode = Host.Services.TryGet<PlayModes>()?.Next ?? PlayMode.Normal;
        FixLevel(reached);
        // Shown, not set: a language chosen later names the level anew.
        levelText?.Show(() => LevelLabel);
        if (LevelManager.Instance?.GetTime(levelNo - 1) is { } ownClock) levelTime = ownClock;
        // A relaxed replay has no clock; the level of the day always has its own, whatever the level reached was given.
        isTimeless = Mode.Kind switch
        {
            PlayKind.Relaxed => true,
            PlayKind.Daily => false,
            _ => Saves.GetBool("isTimeless", false),
        };
        if (Saves.HasKey("isReviewShowed")) isReviewShowed = Saves.GetBool("isReviewShowed", false);
    }

    /// <summary>
    /// What a load of the scene plays, read from the stores as they are now: a special stage by "Level" while the ad
    /// service plays one, else the level reached. After a win or a skip it is the way on; on a restart, this level.
    /// </summary>
    public (int Level, bool Special) LevelOfNextLoad() => ADMob.Instance is { isSpecialLv: true }
        ? (Prefs.GetInt("Level", 1, 1, StoredBounds.MaxLevel), true)
        : (Saves.GetInt("originLv", 1, 1, StoredBounds.MaxLevel), false);

    protected override void Start()
    {
        ingameItem?.SetItemBtns();
        clockFace?.Show(Mode.Kind);
        if (Mode.IsNormal && levelNo == 4 && !isReviewShowed)
        {
            isReviewShowed = true;
            Saves.SetBool("isReviewShowed", true);
            UIManager.Instance?.reviewPanel?.SetActive(true);
        }
    }

    // A copy finds the clock on its own object.
    protected override void OnCloned(Component original) => _clock = null;

    private LevelClock CreateClock()
    {
        var clock = GameObject.GetComponent<LevelClock>() ?? GameObject.AddComponent<LevelClock>();
        clock.gameManager = this;
        clock.TimeUp += TimeRanOut;
        return clock;
    }

    public void StartGame()
    {
        AudioManager.Instance?.Play("Click");
        HasStarted = true;
        blockMouseInput?.SetActive(false);
        startPanel?.SetActive(false);
        _playing = true;
        if (IsRelaxed)
        {
            // No clock: the bar counts the time taken instead.
            gamePanel?.SetActive(true);
            _clockRun = StartCoroutine(Clock.CountUp());
        }
        else if (!isTimeless)
        {
            gamePanel?.SetActive(true);
            _clockRun = StartCoroutine(DecreaseSliderValue());
        }
        levelTargetPanel?.SetActive(true);
        reloadPanel?.SetActive(true);
        if (ingameItem is not null && ingameItem.CheckItemTuto()) SetItemTutorial(ingameItem.GetTutoItemNo());
        // The clock runs from here, standing still while the teaching is shown.
        if (howToPlay is { DueOnStart: true }) howToPlay.Begin();
    }

    /// <summary>The clock, run by the level clock; see <see cref="LevelClock.DecreaseSliderValue"/>.</summary>
    public IEnumerator DecreaseSliderValue() => Clock.DecreaseSliderValue();

    public static string FormatClock(int minutes, int seconds) => LevelClock.FormatClock(minutes, seconds);

    /// <summary>The clock ran out: the loss panel offers more time, and only that.</summary>
    private void TimeRanOut()
    {
        ShowLossCause(timeBtn);
        Retry();
    }

    /// <summary>The platform filled its seven slots: the loss panel offers to clear it, and only that.</summary>
    public void PlatformFilled()
    {
        ShowLossCause(platformBtn);
        Retry();
    }

    /// <summary>
    /// Each loss offers the revive for its own cause; an offer left from an earlier loss of the scene goes. A relaxed
    /// replay and the level of the day offer no revive (nothing is sold around them): only the cause, "Try again" and
    /// leaving.
    /// </summary>
    private void ShowLossCause(GameObject? cause)
    {
        var offers = Mode.IsNormal;
        platformBtn?.SetActive(offers && ReferenceEquals(cause, platformBtn));
        timeBtn?.SetActive(offers && ReferenceEquals(cause, timeBtn));
        lossCard?.Show(offers, ReferenceEquals(cause, timeBtn));
    }

    public int GetLevelNo() => levelNo;

    public bool GetIsWin() => isWin;

    public void SetRetry(bool _value) => isRetry = _value;

    public void Retry()
    {
        if (isWin) return;
        if (!isRetry) CountLoss();
        isRetry = true;
        Invoke(InvokeRetryGame, 1.5f);
    }

    public void InvokeRetryGame()
    {
        // A revive within the 1.5 s of a second loss report has already answered it.
        if (!isRetry) return;
        Host.Log.Info("Failed");
        AudioManager.Instance?.Play("Retry");
        GrowIn(retryPanel);
    }

    public void Win()
    {
        // A full platform whose last insertion finished the targets reports the win twice; it is shown once.
        if (isRetry || isWin) return;
        isWin = true;
        timelessBtn?.SetActive(false);
        // The next level is already stored, so a restart from here would skip ahead: the restart button leaves with the win.
        reloadPanel?.SetActive(false);
        // The win is kept the moment it is decided, so a window closed on the win card loses nothing: the way on
        // as the card's button stores it, and the whole reward, which the coin animation then only shows landing, with
        // the bests and the statistics, in one batch.
        StoreWin();
        // The two seconds before the card: confetti rains over the board once the last triple has burst.
        Invoke(Celebrate, ConfettiDelay);
        Invoke(InvokeWinGame, 2f);
    }

    /// <summary>Seconds from the win to the confetti: the winning triple bursts 0.4 s after it formed.</summary>
    public const float ConfettiDelay = 0.4f;

    private void Celebrate()
    {
        // Less motion: the win card comes as ever, without the rain.
        if (Motion.Reduced) return;
        if (Host.Resources.Load(GameScenes.ConfettiName) is { } confetti) Host.Instantiate(confetti, GameScenes.ConfettiOrigin, Quaternion.Identity);
    }

    public void InvokeWinGame()
    {
        Host.Log.Info("Win");
        AudioManager.Instance?.Play("Win");
        GrowIn(Host.Scenes.Active.BuildIndex <= LastSceneWithWinPanel ? winPanel : commingSoonPanel);
    }

    /// <summary>Shows a result panel and grows its card in over 0.5 s; its scrim fades in on its own.</summary>
    private static void GrowIn(GameObject? panel)
    {
        if (panel is null) return;
        panel.SetActive(true);
        if (panel.GetComponent<PanelGrowth>() is { } growth)
        {
            growth.GrowIn(0.5f);
            return;
        }
        panel.Transform.LocalScale = Vector3.Zero;
        panel.Transform.ScaleTo(1f, 0.5f);
    }

    /// <summary>Whether this scene plays a special stage: the ad service's flag as the level was fixed (going on clears the flag).</summary>
    public bool IsSpecialStage { get; private set; }

    /// <summary>N, the number of stage illustrations; special stages stop at the last one.</summary>
    private int IllustrationCount => ImageManager.Instance?.GetMaxStageLevel() ?? Host.Services.TryGet<IllustrationLibrary>()?.Count ?? 0;

    /// <summary>Whether going on from this level passes the offer of the special stage after it.</summary>
    public bool OffersSpecial => Mode.IsNormal && !IsSpecialStage && SpecialStages.IsOfferedAfter(levelNo, IllustrationCount);

    /// <summary>
    /// The win card's button (and a coin skip's way on): offers the special stage after this level, or goes on.
    /// The way on is already stored as the skip's, so a window closed on the offer neither loses the level nor
    /// hands out the stage.
    /// </summary>
    public void CheckSpecial()
    {
        if (!Mode.IsNormal)
        {
            LeaveMode();
            return;
        }
        if (!OffersSpecial)
        {
            Next();
            return;
        }
        AudioManager.Instance?.Play("Click");
        winPanel?.SetActive(false);
        commingSoonPanel?.SetActive(false);
        retryPanel?.SetActive(false);
        GrowIn(specialPanel);
    }

    /// <summary>The offer's skip button: on past the special stage, which stays locked, through the continue gate.</summary>
    public void SkipSpecialLv()
    {
        AudioManager.Instance?.Play("Click");
        StoreWayOn(WayOnPastSpecial);
        // An interstitial is refused while the offer covers the board, so the offer goes first.
        specialPanel?.SetActive(false);
        ContinueToNext();
    }

    /// <summary>The level after the special stage that follows this one: where a skip goes and a played stage returns.</summary>
    public int WayOnPastSpecial => StoredBounds.NextLevel(StoredBounds.NextLevel(levelNo));

    /// <summary>Plays the special stage after the level just won (its ad has paid): it is unlocked, and the scene loads again.</summary>
    public void PlaySpecialLv()
    {
        Prefs.SetInt("Level", StoredBounds.NextLevel(levelNo));
        Prefs.SetString("CanIncrListIndex", "True");
        Prefs.SetString("CanShuffle", "True");
        Saves.SetBool("isTimeless", false);
        var index = SpecialStages.IndexAfter(levelNo);
        if (DataManager.Instance is { } data && index < data.specialUnlockedList.Count) data.UnlockSpecial(index);
        Host.Scenes.LoadScene(Host.Scenes.Active.BuildIndex);
    }

    /// <summary>
    /// Plays special stage <paramref name="splv"/> from the gallery. The way back is written only when no special
    /// stage is being played, so a start from inside one still returns to the normal level the player was on; after a
    /// win the way on is already stored and stays.
    /// </summary>
    public void PlaySpecialLv_Gallery(int splv)
    {
        if (ADMob.Instance is not { } ads) return;
        // The level reached, not a relaxed replay's or the day's level: neither is the player's place.
        if (!ads.isSpecialLv && !isWin) Saves.SetInt("originLv", ReachedLevel);
        BackToNormalPlay();
        Prefs.SetInt("Level", Math.Clamp(splv, 1, StoredBounds.MaxLevel));
        Prefs.SetString("CanIncrListIndex", "True");
        Prefs.SetString("CanShuffle", "True");
        Saves.SetBool("isTimeless", false);
        ads.isSpecialLv = true;
        ads.isPlayOnGallary = true;
        Host.Scenes.LoadScene(Host.Scenes.Active.BuildIndex);
    }

    public void Next()
    {
        if (!Mode.IsNormal)
        {
            LeaveMode();
            return;
        }
        AudioManager.Instance?.Play("Click");
        var ads = ADMob.Instance;
        StoreGoingOn();
        if (ads is { isSpecialLv: true })
        {
            ads.isSpecialLv = false;
            ads.isPlayOnGallary = false;
        }
        ContinueToNext();
    }

    /// <summary>Loads the next level, after an interstitial when the continue gate is open.</summary>
    private void ContinueToNext()
    {
        var ads = ADMob.Instance;
        if (ads is { isADReady_Con: true })
        {
            ads.IsContinue = true;
            ads.ShowInterstitialAd();
        }
        else
        {
            Host.Scenes.LoadScene(GameScenes.Game);
        }
    }

    /// <summary>
    /// What going on to the next level stores. A win stores it at once and <see cref="Next"/> again, to the same
    /// values; the level played in this scene was read at its creation and stays. Before a special stage's offer the
    /// way on is the skip's: the stage is had only by playing it.
    /// </summary>
    private void StoreGoingOn()
    {
        if (ADMob.Instance is not { isSpecialLv: true } ads)
        {
            StoreWayOn(OffersSpecial ? WayOnPastSpecial : StoredBounds.NextLevel(levelNo));
            return;
        }
        // A stage from the gallery returns to the normal level it was started on; one from the win card goes on after it.
        var back = ads.isPlayOnGallary ? Saves.GetInt("originLv", 1, 1, StoredBounds.MaxLevel) : StoredBounds.NextLevel(levelNo);
        StoreWayOn(back);
        if (DataManager.Instance is { } data && SpecialStages.IndexOf(levelNo) is var index && index >= 0 && index < data.specialClearList.Count)
            data.SetSpecialClear(levelNo);
    }

    private void StoreWayOn(int level)
    {
        Prefs.SetInt("Level", level);
        Saves.SetInt("originLv", level);
        Prefs.SetString("CanIncrListIndex", "True");
        Prefs.SetString("CanShuffle", "True");
        Saves.SetBool("isTimeless", false);
    }

    public void Reload()
    {
        AudioManager.Instance?.Play("Click");
        // A relaxed replay and the level of the day start again in their own mode, with no ad between.
        if (!Mode.IsNormal)
        {
            Host.Scenes.LoadScene(GameScenes.Game);
            return;
        }
        var ads = ADMob.Instance;
        if (ads is { isADReady_Re: true })
        {
            ads.IsRestart = true;
            ads.ShowInterstitialAd();
        }
        else
        {
            Host.Scenes.LoadScene(GameScenes.Game);
        }
    }

    public void OpenScene(int index) => Reload();

    public void ResetGame()
    {
        // Every setting starts again from its default: the sound comes back on, as the banner does.
        if (AudioManager.Instance is { isMute: true } audio) audio.SoundToggle();
        Prefs.DeleteAll();
        // The language chosen is a setting too: the system's speaks again.
        Host.Services.TryGet<PlayerLanguage>()?.Reload();
        BackToNormalPlay();
        // "Level" is gone with the settings: the reset plays the normal level, never level 1 as a special stage.
        if (ADMob.Instance is { } ads)
        {
            ads.isSpecialLv = false;
            ads.isPlayOnGallary = false;
        }
        Host.Scenes.LoadScene(GameScenes.Game);
    }

    public void SkipLevel()
    {
        if (!Mode.IsNormal) return;
        var coins = CoinsManager.Instance;
        if (coins is null || coins.collectedMoney < GameRules.SkipPrice)
        {
            toast?.SetTrigger(ToastAnimation.Trigger);
            return;
        }
        coins.collectedMoney -= GameRules.SkipPrice;
        coins.ShowAndSave();
        // Paid for: the way on is kept at once, and the level before a special stage passes its offer as a win does.
        StoreGoingOn();
        CheckSpecial();
    }

    public void SoundToggle()
    {
        AudioManager.Instance?.Play("Click");
        AudioManager.Instance?.SoundToggle();
    }

    public void UseIngameItem(int _itemIndex)
    {
        // Offline the power-ups are refused as the board's taps are.
        if (isWin || isRetry || !isNetConnected) return;
        idleHint?.Nudge();
        var data = DataManager.Instance;
        if (data is null || _itemIndex < 0 || _itemIndex >= data.ingameItemList.Count) return;
        // In a relaxed replay the power-ups cost nothing: none is spent and none need be bought.
        if (!IsRelaxed && !data.CheckIngameItemAvailable(_itemIndex))
        {
            purchaseItemPanel?.SetActive(true);
            purchaseItemPanel?.GetComponent<PurchaseItemPanel>()?.SetItemPurchasePopup(_itemIndex);
            return;
        }
        PowerUps.At(_itemIndex)?.Use(this);
    }

    /// <summary>
    /// Spends one item and redraws the buttons; on an item's unlock level its uses are free, and in a relaxed replay
    /// every use is. The use is counted in the statistics in the same batch as the stored count.
    /// </summary>
    public void SpendItem(int _itemIndex)
    {
        var tutorialItem = ingameItem?.GetTutoItemNo() ?? 0;
        using (Batch())
        {
            if (!IsRelaxed && !(isItemTutorial && _itemIndex == tutorialItem)) DataManager.Instance?.ConsumeIngameItem(_itemIndex);
            PowerUpsUsed++;
            Statistics?.CountPowerUp();
        }
        ingameItem?.NoteUse(_itemIndex);
        ingameItem?.SetItemBtns();
    }

    public void ActiveFreezeTime()
    {
        if (isFreeze) return;
        isFreeze = true;
        frozenPanel?.SetActive(true);
        SpendItem(3);
    }

    public void SetItemTutorial(int _index)
    {
        if (itemTutorialPanel is null) return;
        if (_index >= 0 && _index < itemTutorials.Count) itemTutorials[_index].SetActive(true);
        if (_index == 1) ItemsSpawner.Instance?.PresetForUndoTuto();
        itemTutorialPanel.SetActive(true);
        isItemTutorial = true;
    }

    /// <summary>Closes the item tutorial (its own button).</summary>
    public void CloseItemTutorial() => itemTutorialPanel?.SetActive(false);
}
