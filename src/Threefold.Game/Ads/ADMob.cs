using System.Collections;
using Threefold.Engine.Scenes;
using Threefold.Engine.Timing;
using Threefold.Game.Play;
using Threefold.Game.Shell;

namespace Threefold.Game.Ads;

/// <summary>
/// The advertising component: it lives for the whole run, so its flags outlive the level scene. This build
/// has no ad network behind it: both interstitial gates stay closed (going on and restarting load "Game" at
/// once) and a rewarded request finds no ad, which shows the "no ad" notice and grants nothing.
/// </summary>
public sealed class ADMob : Component
{
    public static ADMob? Instance
    {
        get => Engine.Hosting.EngineHost.Current.Instances.Get<ADMob>();
        private set => Engine.Hosting.EngineHost.Current.Instances.Set(value);
    }

    public bool isTestID;
    public bool isOpenADLoaded;
    public bool isNewStart = true;
    public float intersTimer_Re;
    public float intersTimer_Con;
    /// <summary>The restart gate: an interstitial may be shown on a restart.</summary>
    public bool isADReady_Re;
    /// <summary>The continue gate: an interstitial may be shown on going to the next level.</summary>
    public bool isADReady_Con;
    public bool isSpecialLv;
    public bool isPlayOnGallary;
    public int specialIndex;
    /// <summary>How many rewarded ads were asked for in this run.</summary>
    public int rewardedRequests;

    private bool isRestart;
    private bool isContinue;
    private bool isSpecialUnlock;
    private bool isPlaySpecial;
    private bool isSaveImg;
    private bool isGainResources;
    private bool isRemoveTimeLimit;
    private bool isRevive_Platform;
    private bool isRevive_Time;
    private bool isItem_Magnet;
    private bool isItem_Undo;
    private bool isItem_Shuffle;
    private bool isItem_Freeze;

    public bool IsRestart { get => isRestart; set => isRestart = value; }
    public bool IsContinue { get => isContinue; set => isContinue = value; }
    public bool IsSpecialUnlock { get => isSpecialUnlock; set => isSpecialUnlock = value; }
    public bool IsPlaySpecial { get => isPlaySpecial; set => isPlaySpecial = value; }
    public bool IsSaveImg { get => isSaveImg; set => isSaveImg = value; }
    public bool IsGainResources { get => isGainResources; set => isGainResources = value; }
    public bool IsRemoveTimeLimit { get => isRemoveTimeLimit; set => isRemoveTimeLimit = value; }
    public bool IsRevivePlatform { get => isRevive_Platform; set => isRevive_Platform = value; }
    public bool IsReviveTime { get => isRevive_Time; set => isRevive_Time = value; }
    public bool IsItemMagnet { get => isItem_Magnet; set => isItem_Magnet = value; }
    public bool IsItemUndo { get => isItem_Undo; set => isItem_Undo = value; }
    public bool IsItemShuffle { get => isItem_Shuffle; set => isItem_Shuffle = value; }
    public bool IsItemFreeze { get => isItem_Freeze; set => isItem_Freeze = value; }

    protected override void Awake()
    {
        if (Instance is { IsAlive: true } && !ReferenceEquals(Instance, this))
        {
            Host.Destroy(GameObject, immediate: true);
            return;
        }
        Instance = this;
        Host.DontDestroyOnLoad(GameObject);
    }

    /// <summary>Shows an interstitial, then loads "Game". With no interstitial ready it loads "Game" at once.</summary>
    public void ShowInterstitialAd()
    {
        isRestart = false;
        isContinue = false;
        Host.Scenes.LoadScene(GameScenes.Game);
    }

    /// <summary>Shows a rewarded ad for the request flag set by the caller. No ad is ever ready here.</summary>
    public void ShowRewardedAd(int idx)
    {
        rewardedRequests++;
        StartCoroutine(ShowRewardedNotLoad());
    }

    /// <summary>The notice that no rewarded ad is available: 0.5 s after the request, for 3 s.</summary>
    public IEnumerator ShowRewardedNotLoad()
    {
        yield return new WaitForSecondsRealtime(0.5f);
        GameManager.Instance?.adLoadFail?.SetActive(true);
        yield return new WaitForSecondsRealtime(3f);
        GameManager.Instance?.adLoadFail?.SetActive(false);
        Host.Time.TimeScale = 1f;
    }
}
