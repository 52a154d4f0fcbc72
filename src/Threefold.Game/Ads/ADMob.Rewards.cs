using System.Collections;
using System.Globalization;
using Threefold.Engine.Scenes;
using Threefold.Engine.Services;
using Threefold.Engine.Storage;
using Threefold.Engine.Timing;
using Threefold.Game.Board;
using Threefold.Game.Economy;
using Threefold.Game.Play;
using Threefold.Game.Progress;

namespace Threefold.Game.Ads;

/// <summary>The gallery that is rebuilt after a special stage is unlocked for an ad.</summary>
public interface IGalleryPopup
{
    /// <summary>A step sequence that rebuilds the gallery one frame later.</summary>
    IEnumerator CallRefreshCo();
}

/// <summary>The picture viewer whose picture is saved for an ad; it runs the save on its own component.</summary>
public interface IAlbumViewer
{
    Component Viewer { get; }

    IEnumerator SaveImage();
}

/// <summary>The rewarded half of the ad service: the request flags, showing a rewarded ad, and the grant.</summary>
public sealed partial class ADMob
{
    public const float NoticeDelay = 0.5f;
    public const float NoticeSeconds = 3f;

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

    public IGalleryPopup? galPop;
    public int specialIndex;
    public IAlbumViewer? albumUI;

    /// <summary>How many rewarded ads were asked for in this run.</summary>
    public int rewardedRequests;

    /// <summary>The rewarded ad on screen and what was asked of it.</summary>
    private RewardedRequest? _rewardedShowing;

    /// <summary>
    /// What one rewarded ad was asked for: the request flags set when it was asked, and the level controller (the scene
    /// load) that asked. A grant tied to a level is dropped once that scene has gone.
    /// </summary>
    private sealed class RewardedRequest(RequestFlags flags, GameManager? level, IFullScreenAd ad)
    {
        public RequestFlags Flags { get; } = flags;
        public GameManager? Level { get; } = level;
        public int LevelNo { get; } = level?.levelNo ?? 0;
        public IFullScreenAd Ad { get; } = ad;
        public bool Granted { get; set; }
    }

    [Flags]
    private enum RequestFlags
    {
        None = 0,
        SpecialUnlock = 1 << 0,
        PlaySpecial = 1 << 1,
        SaveImg = 1 << 2,
        GainResources = 1 << 3,
        RemoveTimeLimit = 1 << 4,
        RevivePlatform = 1 << 5,
        ReviveTime = 1 << 6,
        ItemMagnet = 1 << 7,
        ItemUndo = 1 << 8,
        ItemShuffle = 1 << 9,
        ItemFreeze = 1 << 10,
    }

    private RequestFlags PendingFlags()
    {
        var f = RequestFlags.None;
        if (isSpecialUnlock) f |= RequestFlags.SpecialUnlock;
        if (isPlaySpecial) f |= RequestFlags.PlaySpecial;
        if (isSaveImg) f |= RequestFlags.SaveImg;
        if (isGainResources) f |= RequestFlags.GainResources;
        if (isRemoveTimeLimit) f |= RequestFlags.RemoveTimeLimit;
        if (isRevive_Platform) f |= RequestFlags.RevivePlatform;
        if (isRevive_Time) f |= RequestFlags.ReviveTime;
        if (isItem_Magnet) f |= RequestFlags.ItemMagnet;
        if (isItem_Undo) f |= RequestFlags.ItemUndo;
        if (isItem_Shuffle) f |= RequestFlags.ItemShuffle;
        if (isItem_Freeze) f |= RequestFlags.ItemFreeze;
        return f;
    }

    /// <summary>Clears the flags of a request that will never be granted, so no later reward grants them too.</summary>
    private void DropRequest(RequestFlags flags, string why)
    {
        if (flags == RequestFlags.None) return;
        if (flags.HasFlag(RequestFlags.SpecialUnlock)) isSpecialUnlock = false;
        if (flags.HasFlag(RequestFlags.PlaySpecial)) isPlaySpecial = false;
        if (flags.HasFlag(RequestFlags.SaveImg)) isSaveImg = false;
        if (flags.HasFlag(RequestFlags.GainResources)) isGainResources = false;
        if (flags.HasFlag(RequestFlags.RemoveTimeLimit)) isRemoveTimeLimit = false;
        if (flags.HasFlag(RequestFlags.RevivePlatform)) isRevive_Platform = false;
        if (flags.HasFlag(RequestFlags.ReviveTime)) isRevive_Time = false;
        if (flags.HasFlag(RequestFlags.ItemMagnet)) isItem_Magnet = false;
        if (flags.HasFlag(RequestFlags.ItemUndo)) isItem_Undo = false;
        if (flags.HasFlag(RequestFlags.ItemShuffle)) isItem_Shuffle = false;
        if (flags.HasFlag(RequestFlags.ItemFreeze)) isItem_Freeze = false;
        _log.Info($"Rewarded request dropped ({flags}): {why}.");
    }

    public void LoadRewardedAd(int idx)
    {
        var key = rewardADUnitIDs[0];
        if (rewardedAds.TryGetValue(key, out var old) && old is not null)
        {
            old.Destroy();
            rewardedAds[key] = null;
        }
        _log.Info("Loading the rewarded ad. id : " + idx.ToString(CultureInfo.InvariantCulture));
        var request = new AdRequest();
        var unit = isTestID ? _rewardedAdTestUnitId : key;
        _client.Load(AdFormat.Rewarded, unit, request, (ad, error) =>
        {
            if (ad is null || error is not null)
            {
                _log.Error("Rewarded ad failed to load an ad with error : " + error);
                return;
            }
            _main.Enqueue(() =>
            {
                _log.Info("Rewarded ad loaded with response : " + ad.GetResponseInfo());
                if (rewardedAds.TryGetValue(key, out var held) && held is not null && !ReferenceEquals(held, ad)) held.Destroy();
                rewardedAds[key] = ad;
                RegisterEventHandlers(ad, "Rewarded ad");
                RegisterReloadHandlers(ad, "Rewarded Ad full screen content closed.", "Rewarded ad", () => LoadRewardedAd(0));
                RegisterScreenHandlers(ad);
            });
        });
    }

    /// <summary>Shows the rewarded ad for the request flag the caller has just set; with none to show, the notice.</summary>
    public void ShowRewardedAd(int idx)
    {
        rewardedRequests++;
        var key = rewardADUnitIDs[0];
        if (!HeldForConsent("Rewarded ad") && rewardedAds.TryGetValue(key, out var ad) && ad is not null && ad.CanShowAd())
        {
            var request = new RewardedRequest(PendingFlags(), GameManager.Instance, ad);
            _rewardedShowing = request;
            BeginShowing(ad);
            // Any thread: the reward is kept with its request and granted on the main thread in a later frame.
            ad.Show(reward => _main.Enqueue(() => Grant(request, reward)));
            return;
        }
        DropRequest(PendingFlags(), "no rewarded ad could be shown");
        StartCoroutine(ShowRewardedNotLoad());
    }

    /// <summary>A rewarded ad left the screen: unless it paid, what it was asked for is dropped.</summary>
    private void RewardedAdEnded(IFullScreenAd ad, bool closed)
    {
        if (_rewardedShowing is not { } request || !ReferenceEquals(request.Ad, ad)) return;
        _rewardedShowing = null;
        if (request.Granted) return;
        DropRequest(request.Flags, closed ? "the ad was closed before its reward" : "the ad failed to open");
        // An ad that would not open is, to the player, no video at all: the same notice as when none had loaded.
        if (!closed) StartCoroutine(ShowRewardedNotLoad());
    }

    /// <summary>The grant: the reward is logged and routed by the request flags, each cleared before its grant.</summary>
    private void Grant(RewardedRequest request, AdReward reward)
    {
        request.Granted = true;
        _log.Info(Format("Rewarded ad rewarded the user. Type: {0}, amount: {1}.", reward.Type, reward.Amount));
        if (isSpecialUnlock)
        {
            isSpecialUnlock = false;
            if (DataManager.Instance is { } data && specialIndex >= 0 && specialIndex < data.specialUnlockedList.Count) data.UnlockSpecial(specialIndex);
            if (galPop is not null) StartCoroutine(galPop.CallRefreshCo());
        }
        if (isPlaySpecial)
        {
            isPlaySpecial = false;
            if (StillOn(request, "the special stage"))
            {
                // The place to resume after the stage, should the app close during it: the level after the stage.
                Host.Services.Get<SaveStore>().SetInt("originLv", request.Level!.WayOnPastSpecial);
                StartCoroutine(StartSpeialStage(request));
            }
        }
        if (isSaveImg)
        {
            isSaveImg = false;
            if (albumUI is { Viewer.IsAlive: true } viewer) viewer.Viewer.StartCoroutine(viewer.SaveImage());
        }
        if (isGainResources)
        {
            isGainResources = false;
            StartCoroutine(CallGainResources());
        }
        if (isRemoveTimeLimit)
        {
            isRemoveTimeLimit = false;
            if (StillOn(request, "time-free play")) StartCoroutine(CallRemoveTimeLimit(request));
        }
        if (isRevive_Platform)
        {
            isRevive_Platform = false;
            if (StillOn(request, "the tray revive")) StartCoroutine(CallRevive_Platform(request));
        }
        if (isRevive_Time)
        {
            isRevive_Time = false;
            if (StillOn(request, "the time revive")) StartCoroutine(CallRevive_Time(request));
        }
        if (isItem_Magnet)
        {
            isItem_Magnet = false;
            BuyItemForAd(PowerUps.Magnet);
        }
        if (isItem_Undo)
        {
            isItem_Undo = false;
            BuyItemForAd(PowerUps.Undo);
        }
        if (isItem_Shuffle)
        {
            isItem_Shuffle = false;
            BuyItemForAd(PowerUps.Shuffle);
        }
        if (isItem_Freeze)
        {
            isItem_Freeze = false;
            BuyItemForAd(PowerUps.Freeze);
        }
    }

    /// <summary>Whether the scene load the request was made in is still the one on screen; if not, says so once.</summary>
    private bool StillOn(RewardedRequest request, string what)
    {
        if (request.Level is { IsAlive: true } level && ReferenceEquals(GameManager.Instance, level)) return true;
        _log.Info($"Rewarded grant dropped: {what} was asked for on level {request.LevelNo.ToString(CultureInfo.InvariantCulture)}, which has been left.");
        return false;
    }

    private static void BuyItemForAd(int index)
    {
        var panel = GameManager.Instance?.purchaseItemPanel?.GetComponent<PurchaseItemPanel>();
        if (panel is not null) panel.ClickBuyItem(index, true);
        else DataManager.Instance?.BuyIngameItem(index);
    }

    private IEnumerator StartSpeialStage(RewardedRequest request)
    {
        yield return null;
        if (!StillOn(request, "the special stage")) yield break;
        // Raised only as the stage loads: a level left in the frame between must not take the flag along.
        isSpecialLv = true;
        isPlayOnGallary = false;
        GameManager.Instance?.PlaySpecialLv();
    }

    public IEnumerator CallGainResources()
    {
        yield return null;
        CoinsManager.Instance?.AddMoney(GameRules.AdCoins);
    }

    private IEnumerator CallRemoveTimeLimit(RewardedRequest request)
    {
        yield return null;
        if (!StillOn(request, "time-free play")) yield break;
        var gm = GameManager.Instance!;
        gm.gamePanel?.SetActive(false);
        gm.isTimeless = true;
        Host.Services.Get<SaveStore>().SetBool("isTimeless", true);
    }

    private IEnumerator CallRevive_Platform(RewardedRequest request)
    {
        yield return null;
        if (!StillOn(request, "the tray revive")) yield break;
        GameManager.Instance!.CountRevive();
        GameManager.Instance!.retryPanel?.SetActive(false);
        PlatformManager.Instance?.blockMouseInput?.SetActive(false);
        PlatformManager.Instance?.CleanPlatformForRevive();
    }

    private IEnumerator CallRevive_Time(RewardedRequest request)
    {
        yield return null;
        if (!StillOn(request, "the time revive")) yield break;
        var gm = GameManager.Instance!;
        gm.CountRevive();
        gm.retryPanel?.SetActive(false);
        gm.AddContinueTime(true);
    }

    /// <summary>
    /// The notice that no rewarded ad is available: 0.5 s after the request, for 3 s, counted in real time. It is the
    /// notice of the level it was asked on: a level left meanwhile takes its notice along, and the next never shows it.
    /// </summary>
    public IEnumerator ShowRewardedNotLoad()
    {
        var notice = GameManager.Instance?.adLoadFail;
        yield return new WaitForSecondsRealtime(NoticeDelay);
        if (notice is { IsDestroyed: false }) notice.SetActive(true);
        yield return new WaitForSecondsRealtime(NoticeSeconds);
        if (notice is { IsDestroyed: false }) notice.SetActive(false);
        // Under a full-screen ad asked for since, game time stays held by that ad until it ends.
        Host.Time.TimeScale = 1f;
    }
}
