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
using Threefold.Game.Progress;

namespace Threefold.Game.Play;

/// <summary>
/// The controller of one level: which level is played, the start panel, the clock, the end of the level
/// (win or loss) with its delayed panel, and the ways on (next level, restart, skip, reset). The scene
/// "Game" is loaded afresh for every level, so everything here lives for one level.
/// </summary>
public sealed class GameManager : Component
{
    public static GameManager? Instance
    {
        get => Engine.Hosting.EngineHost.Current.Instances.Get<GameManager>();
        private set => Engine.Hosting.EngineHost.Current.Instances.Set(value);
    }

    public const int SkipPrice = 100;
    public const float FreezeSeconds = 10f;
    /// <summary>Scenes above this build position show the "coming soon" panel instead of the win panel.</summary>
    public const int LastSceneWithWinPanel = 48;

    public GameObject? retryPanel;
    public GameObject? winPanel;
    public GameObject? specialPanel;
    public GameObject? startPanel;
    public GameObject? commingSoonPanel;
    public GameObject? gamePanel;
    public GameObject? timelessBtn;
    public GameObject? platformBtn;
    public GameObject? timeBtn;
    public GameObject? levelTargetPanel;
    public GameObject? reloadPanel;
    public GameObject? purchaseCoinPanel;
    public GameObject? itemTutorialPanel;
    /// <summary>The cards of <see cref="itemTutorialPanel"/>: card i is the tutorial of item i.</summary>
    public List<GameObject> itemTutorials = new();
    public GameObject? shopPanel;
    public GameObject? purchaseItemPanel;
    public GameObject? frozenPanel;
    public GameObject? adLoadFail;
    public UiText? levelText;
    public UiText? timeText;
    public bool isWin;
    public bool isRetry;
    public UiSlider? slider;
    public float levelTime = 180f;
    public GameObject? blockMouseInput;
    public int levelNo = 1;
    public ToastAnimation? toast;
    public bool isTimeless;
    public bool isNetConnected;
    public bool isFreeze;
    public bool isItemTutorial;
    public bool isReviewShowed;
    public float freezeTimer;
    public IngameItem? ingameItem;

    private IReachability? _reachability;
    private PrefsStore Prefs => Host.Services.Get<PrefsStore>();
    private SaveStore Saves => Host.Services.Get<SaveStore>();

    protected override void Awake()
    {
        Instance = this;
        Host.Time.TargetFrameRate = 60;
        levelNo = Prefs.GetInt("Level", 1);
        if (ADMob.Instance is not { isSpecialLv: true }) levelNo = Saves.GetInt("originLv", 1);
        if (levelText is not null) levelText.Text = "Level " + levelNo.ToString(CultureInfo.InvariantCulture);
        isTimeless = Saves.GetBool("isTimeless", false);
        if (Saves.HasKey("isReviewShowed")) isReviewShowed = Saves.GetBool("isReviewShowed", false);
    }

    protected override void Start()
    {
        ingameItem?.SetItemBtns();
        if (levelNo == 4 && !isReviewShowed)
        {
            isReviewShowed = true;
            Saves.SetBool("isReviewShowed", true);
            UIManager.Instance?.reviewPanel?.SetActive(true);
        }
    }

    protected override void Update()
    {
        _reachability ??= Host.Services.Get<IReachability>();
        isNetConnected = _reachability.IsReachable;
        if (!isFreeze) return;
        freezeTimer += Time.DeltaTime;
        frozenPanel?.GetComponent<Frozen>()?.SetFrozenTransparency((FreezeSeconds - freezeTimer) / FreezeSeconds);
        if (freezeTimer > FreezeSeconds)
        {
            freezeTimer = 0f;
            isFreeze = false;
            frozenPanel?.SetActive(false);
        }
    }

    public void StartGame()
    {
        AudioManager.Instance?.Play("Click");
        blockMouseInput?.SetActive(false);
        startPanel?.SetActive(false);
        if (!isTimeless)
        {
            gamePanel?.SetActive(true);
            StartCoroutine(DecreaseSliderValue());
        }
        levelTargetPanel?.SetActive(true);
        reloadPanel?.SetActive(true);
        if (ingameItem is not null && ingameItem.CheckItemTuto()) SetItemTutorial(ingameItem.GetTutoItemNo());
    }

    /// <summary>The clock: runs the slider from 10 down to 0 over <see cref="levelTime"/> of game time, paused while frozen.</summary>
    public IEnumerator DecreaseSliderValue()
    {
        const float startValue = 10f;
        const float endValue = 0f;
        var startTime = Now;
        var freezeDuration = 0.0;
        while (Now - startTime - freezeDuration < levelTime)
        {
            if (isTimeless) yield break;
            if (isFreeze)
            {
                var freezeStartTime = Now;
                while (isFreeze) yield return null;
                freezeDuration += Now - freezeStartTime;
            }
            var elapsed = Now - startTime - freezeDuration;
            var p = (float)Math.Clamp(elapsed / levelTime, 0.0, 1.0);
            if (slider is not null) slider.Value = startValue + p * (endValue - startValue);
            var remaining = levelTime - elapsed;
            var minutes = (int)Math.Floor(remaining / 60.0);
            var seconds = (int)Math.Floor(remaining % 60.0);
            if (timeText is not null) timeText.Text = FormatClock(minutes, seconds);
            if (minutes == 0 && seconds == 59) timelessBtn?.SetActive(true);
            yield return null;
        }
        if (isTimeless) yield break;
        if (slider is not null) slider.Value = endValue;
        if (slider is null || slider.Value == 0f)
        {
            timeBtn?.SetActive(true);
            Retry();
        }
    }

    public static string FormatClock(int minutes, int seconds) =>
        string.Format(CultureInfo.InvariantCulture, "{0:0}:{1:00}", minutes, seconds);

    private double Now => Host.Time.Time;

    public int GetLevelNo() => levelNo;

    public bool GetIsWin() => isWin;

    public void SetRetry(bool _value) => isRetry = _value;

    public void Retry()
    {
        if (isWin) return;
        isRetry = true;
        Invoke(InvokeRetryGame, 1.5f);
    }

    public void InvokeRetryGame()
    {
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
        Invoke(InvokeWinGame, 2f);
    }

    public void InvokeWinGame()
    {
        Host.Log.Info("Win");
        AudioManager.Instance?.Play("Win");
        GrowIn(Host.Scenes.Active.BuildIndex <= LastSceneWithWinPanel ? winPanel : commingSoonPanel);
    }

    private static void GrowIn(GameObject? panel)
    {
        if (panel is null) return;
        panel.SetActive(true);
        panel.Transform.LocalScale = Vector3.Zero;
        panel.Transform.ScaleTo(1f, 0.5f);
    }

    /// <summary>The win panel's continue button. Special stages land later; until then it always goes on.</summary>
    public void CheckSpecial() => Next();

    public void Next()
    {
        AudioManager.Instance?.Play("Click");
        var ads = ADMob.Instance;
        if (ads is { isSpecialLv: true })
        {
            if (ads.isPlayOnGallary)
            {
                Prefs.SetInt("Level", Saves.GetInt("originLv", 1));
            }
            else
            {
                Prefs.SetInt("Level", levelNo + 1);
                Saves.SetInt("originLv", levelNo + 1);
            }
            DataManager.Instance?.SetSpecialClear(levelNo);
            ads.isSpecialLv = false;
            ads.isPlayOnGallary = false;
        }
        else
        {
            Prefs.SetInt("Level", levelNo + 1);
            Saves.SetInt("originLv", levelNo + 1);
        }
        Prefs.SetString("CanIncrListIndex", "True");
        Prefs.SetString("CanShuffle", "True");
        Saves.SetBool("isTimeless", false);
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

    public void Reload()
    {
        AudioManager.Instance?.Play("Click");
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
        Prefs.DeleteAll();
        Host.Scenes.LoadScene(GameScenes.Game);
    }

    public void SkipLevel()
    {
        var coins = CoinsManager.Instance;
        if (coins is null || coins.collectedMoney < SkipPrice)
        {
            toast?.SetTrigger(ToastAnimation.Trigger);
            return;
        }
        coins.collectedMoney -= SkipPrice;
        coins.ShowAndSave();
        Next();
    }

    public void SoundToggle()
    {
        AudioManager.Instance?.Play("Click");
        AudioManager.Instance?.SoundToggle();
    }

    public void UseIngameItem(int _itemIndex)
    {
        if (isWin || isRetry) return;
        var data = DataManager.Instance;
        if (data is null || _itemIndex < 0 || _itemIndex >= data.ingameItemList.Count) return;
        if (!data.CheckIngameItemAvailable(_itemIndex))
        {
            purchaseItemPanel?.SetActive(true);
            purchaseItemPanel?.GetComponent<PurchaseItemPanel>()?.SetItemPurchasePopup(_itemIndex);
            return;
        }
        PowerUps.At(_itemIndex)?.Use(this);
    }

    /// <summary>Spends one item and redraws the buttons; on an item's unlock level its uses are free.</summary>
    public void SpendItem(int _itemIndex)
    {
        var tutorialItem = ingameItem?.GetTutoItemNo() ?? 0;
        if (!(isItemTutorial && _itemIndex == tutorialItem)) DataManager.Instance?.ConsumeIngameItem(_itemIndex);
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
