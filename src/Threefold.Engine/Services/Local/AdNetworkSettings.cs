using System.Globalization;
using System.Text;
using System.Text.Json;
using Threefold.Engine.Logging;

namespace Threefold.Engine.Services.Local;

/// <summary>How the local ad network answers for one format.</summary>
public enum AdFill
{
    /// <summary>Loads after the load delay and shows.</summary>
    Fill,
    /// <summary>Every load ends with "no fill".</summary>
    NoFill,
    /// <summary>Every load ends with a network error.</summary>
    FailLoad,
    /// <summary>Loads, but every showing fails to open.</summary>
    FailShow,
    /// <summary>Loads, after the slow delay.</summary>
    Slow,
    /// <summary>Loads never answer (tests that want no ad and no error lines).</summary>
    Pending,
}

/// <summary>
/// The local ad network's behaviour: per format, how loads and showings go, and how long loads and house ads take.
/// Read from "ads.json" in the data folder; the launcher's --ads flag sets every format at once.
/// </summary>
public sealed record AdNetworkSettings
{
    public const string FileName = "ads.json";
    /// <summary>A settings file is a few lines; anything bigger is not one.</summary>
    public const int MaxFileBytes = 64 * 1024;

    public AdFill AppOpen { get; init; }
    public AdFill Interstitial { get; init; }
    public AdFill Banner { get; init; }
    public AdFill Rewarded { get; init; }
    public AdFill RewardedInterstitial { get; init; }

    /// <summary>Seconds a load takes to answer (the app-open ad answers at once, so it can make the first frame of the level).</summary>
    public double LoadSeconds { get; init; } = 0.4;
    public double AppOpenLoadSeconds { get; init; }
    /// <summary>Seconds a load takes in <see cref="AdFill.Slow"/>: longer than the wait for an app-open ad at launch.</summary>
    public double SlowLoadSeconds { get; init; } = 8;
    /// <summary>Seconds before a house ad's close button shows, by format.</summary>
    public double AppOpenCloseSeconds { get; init; } = 3;
    public double InterstitialCloseSeconds { get; init; } = 5;
    public double RewardedCloseSeconds { get; init; } = 3;
    /// <summary>Seconds a rewarded ad runs before its reward is earned.</summary>
    public double RewardedSeconds { get; init; } = 10;

    public static AdNetworkSettings Default => new();

    /// <summary>Every format answering the same way.</summary>
    public static AdNetworkSettings All(AdFill fill) => Default with { AppOpen = fill, Interstitial = fill, Banner = fill, Rewarded = fill, RewardedInterstitial = fill };

    public AdNetworkSettings WithAll(AdFill fill) => this with { AppOpen = fill, Interstitial = fill, Banner = fill, Rewarded = fill, RewardedInterstitial = fill };

    public AdFill FillOf(AdFormat format) => format switch
    {
        AdFormat.AppOpen => AppOpen,
        AdFormat.Interstitial => Interstitial,
        AdFormat.Banner => Banner,
        AdFormat.Rewarded => Rewarded,
        _ => RewardedInterstitial,
    };

    public double LoadDelay(AdFormat format) => FillOf(format) == AdFill.Slow ? SlowLoadSeconds : format == AdFormat.AppOpen ? AppOpenLoadSeconds : LoadSeconds;

    public double CloseAfter(AdFormat format) => format switch
    {
        AdFormat.AppOpen => AppOpenCloseSeconds,
        AdFormat.Interstitial => InterstitialCloseSeconds,
        _ => RewardedCloseSeconds,
    };

    /// <summary>The words of the --ads flag and of the settings file.</summary>
    public static readonly IReadOnlyList<string> FillNames = ["fill", "nofill", "fail-load", "fail-show", "slow"];

    public static AdFill? ParseFill(string? text) => text switch
    {
        "fill" => AdFill.Fill,
        "nofill" => AdFill.NoFill,
        "fail-load" => AdFill.FailLoad,
        "fail-show" => AdFill.FailShow,
        "slow" => AdFill.Slow,
        _ => null,
    };

    /// <summary>
    /// The settings in <paramref name="path"/>; a missing file gives the defaults. Whatever in it cannot be used is
    /// named in <paramref name="problem"/> (one line) and left at its default; the file itself is never changed. Only
    /// a plain file is read (<see cref="SmallFile"/>).
    /// </summary>
    public static AdNetworkSettings Load(string path, out string? problem)
    {
        problem = null;
        if (!File.Exists(path)) return Default;
        try
        {
            if (SmallFile.Read(path, MaxFileBytes, out var refused) is not { } bytes)
            {
                if (refused is not null) problem = $"ad settings {OutsideText.ForLog(path)} cannot be used ({refused}); the defaults are used";
                return Default;
            }
            return Parse(Encoding.UTF8.GetString(SmallFile.WithoutBom(bytes).Span), path, out problem);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = $"ad settings {OutsideText.ForLog(path)} cannot be read ({OutsideText.Reason(ex)}); the defaults are used";
            return Default;
        }
    }

    public static AdNetworkSettings Parse(string json, string source, out string? problem)
    {
        problem = null;
        var settings = Default;
        var faults = new List<string>();
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException ex)
        {
            problem = $"ad settings {OutsideText.ForLog(source)} are not JSON ({OutsideText.ForLog(ex.Message)}); the defaults are used";
            return settings;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = $"ad settings {OutsideText.ForLog(source)} must be one JSON object; the defaults are used";
                return settings;
            }
            // "mode" sets every format first; a format named beside it keeps its own, whatever the order in the file.
            if (doc.RootElement.TryGetProperty("mode", out var mode) && Fill("mode", mode, faults) is { } all) settings = settings.WithAll(all);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                var v = p.Value;
                switch (p.Name)
                {
                    case "mode": break;
                    case "appOpen": if (Fill(p.Name, v, faults) is { } a) settings = settings with { AppOpen = a }; break;
                    case "interstitial": if (Fill(p.Name, v, faults) is { } i) settings = settings with { Interstitial = i }; break;
                    case "banner": if (Fill(p.Name, v, faults) is { } b) settings = settings with { Banner = b }; break;
                    case "rewarded": if (Fill(p.Name, v, faults) is { } r) settings = settings with { Rewarded = r }; break;
                    case "rewardedInterstitial": if (Fill(p.Name, v, faults) is { } ri) settings = settings with { RewardedInterstitial = ri }; break;
                    case "loadSeconds": if (Seconds(p.Name, v, faults) is { } l) settings = settings with { LoadSeconds = l }; break;
                    case "appOpenLoadSeconds": if (Seconds(p.Name, v, faults) is { } al) settings = settings with { AppOpenLoadSeconds = al }; break;
                    case "slowLoadSeconds": if (Seconds(p.Name, v, faults) is { } sl) settings = settings with { SlowLoadSeconds = sl }; break;
                    case "appOpenCloseSeconds": if (Seconds(p.Name, v, faults) is { } ac) settings = settings with { AppOpenCloseSeconds = ac }; break;
                    case "interstitialCloseSeconds": if (Seconds(p.Name, v, faults) is { } ic) settings = settings with { InterstitialCloseSeconds = ic }; break;
                    case "rewardedCloseSeconds": if (Seconds(p.Name, v, faults) is { } rc) settings = settings with { RewardedCloseSeconds = rc }; break;
                    case "rewardedSeconds": if (Seconds(p.Name, v, faults) is { } rs) settings = settings with { RewardedSeconds = rs }; break;
                    default: faults.Add($"unknown key \"{OutsideText.ForLog(p.Name)}\""); break;
                }
            }
        }
        if (faults.Count > 0) problem = $"ad settings {OutsideText.ForLog(source)}: {Listed(faults)}; those are left at their defaults";
        return settings;
    }

    private static AdFill? Fill(string key, JsonElement value, List<string> faults)
    {
        var fill = value.ValueKind == JsonValueKind.String ? ParseFill(value.GetString()) : null;
        if (fill is null) faults.Add($"\"{key}\" takes one of {string.Join(", ", FillNames)}, not {OutsideText.ForLog(value.GetRawText())}");
        return fill;
    }

    private static double? Seconds(string key, JsonElement value, List<string> faults)
    {
        if (value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out var s) && s >= 0 && s <= 3600) return s;
        faults.Add(string.Create(CultureInfo.InvariantCulture, $"\"{key}\" takes seconds from 0 to 3600, not {OutsideText.ForLog(value.GetRawText())}"));
        return null;
    }

    /// <summary>Faults shown in the one line: a file full of them names the first few and counts the rest.</summary>
    private const int ListedFaults = 8;

    private static string Listed(List<string> faults) => faults.Count <= ListedFaults
        ? string.Join("; ", faults)
        : string.Join("; ", faults.GetRange(0, ListedFaults)) + string.Create(CultureInfo.InvariantCulture, $"; and {faults.Count - ListedFaults} more");
}
