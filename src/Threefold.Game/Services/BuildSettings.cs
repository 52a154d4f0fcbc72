using System.Reflection;

namespace Threefold.Game.Services;

/// <summary>Values fixed when the game is built (see the game's project file): the production ad units and the store page.</summary>
public static class BuildSettings
{
    public static string AdUnitAppOpen => Get(nameof(AdUnitAppOpen));
    public static string AdUnitInterstitial => Get(nameof(AdUnitInterstitial));
    public static string AdUnitBanner => Get(nameof(AdUnitBanner));
    public static string AdUnitRewarded => Get(nameof(AdUnitRewarded));
    public static string REVIEW_URL => Get(nameof(REVIEW_URL));

    /// <summary>The setting's value; empty when the build has none.</summary>
    public static string Get(string key)
    {
        foreach (var a in typeof(BuildSettings).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>())
            if (a.Key == key) return a.Value ?? "";
        return "";
    }
}
