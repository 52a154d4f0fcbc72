using Threefold.Game.Ads;

namespace Threefold.Game.Play;

/// <summary>The level's other requests for a rewarded ad: play without a clock, coins, and the special stage after a win.</summary>
public sealed partial class GameManager
{
    /// <summary>The clock's offer to play the level without a time limit, for a rewarded ad.</summary>
    public void RequestTimelessReward() => RequestRewarded(static ads => ads.IsRemoveTimeLimit = true);

    /// <summary>Coins for a rewarded ad.</summary>
    public void RequestCoinRewardAD() => RequestRewarded(static ads => ads.IsGainResources = true);

    public void ShowRewardVideo() => RequestCoinRewardAD();

    /// <summary>The offer's play button: the special stage for a rewarded ad; without one the notice, and the offer stays.</summary>
    public void RequestPlaySpecialAD() => RequestRewarded(static ads => ads.IsPlaySpecial = true);

    /// <summary>Marks what the rewarded ad is asked for and shows one; the grant (or the "no video" notice) follows.</summary>
    private static void RequestRewarded(Action<ADMob> ask)
    {
        if (ADMob.Instance is not { } ads) return;
        ask(ads);
        ads.ShowRewardedAd(0);
    }
}
