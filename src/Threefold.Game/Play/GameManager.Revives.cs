using Threefold.Game.Board;
using Threefold.Game.Economy;
using Threefold.Game.Shell;

namespace Threefold.Game.Play;

/// <summary>
/// Playing on after a loss: clearing the tray or a new clock, for coins (short of them, the "Not enough coins" note)
/// or for a rewarded ad, whose grant finishes the revive.
/// </summary>
public sealed partial class GameManager
{
    /// <summary>Revive by clearing the platform, for coins.</summary>
    public void RevivePCoin()
    {
        using var batch = Batch();
        if (!TryPayRevive()) return;
        retryPanel?.SetActive(false);
        PlatformManager.Instance?.blockMouseInput?.SetActive(false);
        PlatformManager.Instance?.CleanPlatformForRevive();
    }

    /// <summary>Revive with a new clock (<see cref="GameRules.CoinReviveSeconds"/>), for coins. The platform is left as it is.</summary>
    public void ReviveTCoin()
    {
        using var batch = Batch();
        if (!TryPayRevive()) return;
        retryPanel?.SetActive(false);
        AddContinueTime(false);
    }

    /// <summary>Pays a coin revive; short of coins, the note says so (the button already says how many are missing).</summary>
    private bool TryPayRevive()
    {
        if (CoinsManager.Instance is not { } coins || coins.collectedMoney < GameRules.RevivePrice)
        {
            toast?.SetTrigger(ToastAnimation.Trigger);
            return false;
        }
        coins.collectedMoney -= GameRules.RevivePrice;
        coins.ShowAndSave();
        CountRevive();
        return true;
    }

    /// <summary>Revive by clearing the platform, for a rewarded ad; the grant clears it one frame after the reward.</summary>
    public void RequestRevivePRewarded() => RequestRewarded(static ads => ads.IsRevivePlatform = true);

    /// <summary>Revive with a new clock (<see cref="GameRules.AdReviveSeconds"/>), for a rewarded ad.</summary>
    public void RequestReviveTRewarded() => RequestRewarded(static ads => ads.IsReviveTime = true);

    /// <summary>A new clock after a loss by time, the ad revive's or the coin revive's. The clock that ran out is ended first.</summary>
    public void AddContinueTime(bool isReward)
    {
        levelTime = isReward ? GameRules.AdReviveSeconds : GameRules.CoinReviveSeconds;
        isRetry = false;
        StopCoroutine(_clockRun);
        _clockRun = StartCoroutine(DecreaseSliderValue());
    }
}
