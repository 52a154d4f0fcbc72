using System.Globalization;
using System.Reflection;
using System.Runtime.InteropServices;
using Threefold.Engine.Logging;

namespace Threefold.Desktop.Launch;

/// <summary>The launch's one log line: what a bug report needs to know about the run.</summary>
public sealed record LaunchReport(string DataFolder, string LevelFile, int? Seed)
{
    /// <summary>The game's version as built (the informational version, with the source revision when known).</summary>
    public static string Version =>
        typeof(LaunchReport).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(LaunchReport).Assembly.GetName().Version?.ToString()
        ?? "unknown";

    /// <summary>The release alone, without the source revision: what <c>--version</c> prints and the packages are named by.</summary>
    public static string Release => Version.Split('+')[0];

    /// <param name="graphics">The GL renderer and version of the window; null for a run without one.</param>
    public string Line(string? graphics = null)
    {
        var gl = graphics is null ? "" : $"; GL {graphics}";
        var seed = Seed is { } s ? s.ToString(CultureInfo.InvariantCulture) : "random";
        return $"Threefold {Version} on {RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture}, {RuntimeInformation.FrameworkDescription}){gl}; data {OutsideText.ForLog(DataFolder)}; levels {OutsideText.ForLog(LevelFile)}; seed {seed}";
    }
}
