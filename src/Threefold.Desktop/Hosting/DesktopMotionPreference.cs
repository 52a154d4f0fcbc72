using System.ComponentModel;
using System.Diagnostics;
using System.Runtime.InteropServices;
using Threefold.Engine.Services;

namespace Threefold.Desktop.Hosting;

/// <summary>
/// The desktop's own animation setting, the default of the game's reduced motion: GNOME's "enable-animations" (asked
/// of <c>gsettings</c>, only where it is installed) or Windows' client-area animations. It is read once, on a thread of
/// its own, so start-up never waits for it; until it answers, and wherever it cannot be read, it asks for nothing.
/// </summary>
internal sealed partial class DesktopMotionPreference : IMotionPreference
{
    /// <summary>The longest the desktop's answer is waited for before it counts as none.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(3);

    private volatile bool _reduced;

    private DesktopMotionPreference(Func<bool?> read)
    {
        Reading = Task.Run(() =>
        {
            try
            {
                _reduced = read() == true;
            }
            catch (Exception ex) when (ex is Win32Exception or InvalidOperationException or IOException or UnauthorizedAccessException or PlatformNotSupportedException)
            {
                // A desktop that cannot be asked asks for nothing.
            }
        });
    }

    public bool PrefersReducedMotion => _reduced;

    /// <summary>The read on its thread; done once the answer (or its absence) is known.</summary>
    public Task Reading { get; }

    /// <summary>Starts reading this system's setting.</summary>
    public static DesktopMotionPreference Start() => new(ReadSystem);

    /// <summary>Starts reading with <paramref name="read"/>: true asks for less motion, false or null for none.</summary>
    internal static DesktopMotionPreference Start(Func<bool?> read) => new(read);

    private static bool? ReadSystem()
    {
        if (OperatingSystem.IsWindows()) return WindowsWantsLessMotion();
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
            return GnomeWantsLessMotion(Environment.GetEnvironmentVariable("PATH"), Patience);
        return null;
    }

    /// <summary>
    /// GNOME's answer through the <c>gsettings</c> found on <paramref name="path"/>: true when its animations are off,
    /// null when there is no <c>gsettings</c>, it says nothing usable, or it has not answered within <paramref name="patience"/>.
    /// </summary>
    internal static bool? GnomeWantsLessMotion(string? path, TimeSpan patience)
    {
        if (Find("gsettings", path) is not { } program) return null;
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        foreach (var argument in new[] { "get", "org.gnome.desktop.interface", "enable-animations" }) start.ArgumentList.Add(argument);
        using var process = Process.Start(start);
        if (process is null) return null;
        process.StandardInput.Close();
        var answer = process.StandardOutput.ReadToEndAsync();
        // Read, so that a talkative failure cannot fill its pipe and hang.
        _ = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(patience))
        {
            try
            {
                process.Kill(entireProcessTree: true);
            }
            catch (InvalidOperationException)
            {
                // It ended meanwhile.
            }
            return null;
        }
        return process.ExitCode == 0 && answer.Wait(patience) ? ReadAnswer(answer.Result) : null;
    }

    /// <summary>What <c>gsettings get … enable-animations</c> printed: "false" asks for less motion, "true" for none.</summary>
    internal static bool? ReadAnswer(string printed) => printed.Trim() switch
    {
        "false" => true,
        "true" => false,
        _ => null,
    };

    /// <summary>The first executable file named <paramref name="name"/> in the folders of <paramref name="path"/>.</summary>
    internal static string? Find(string name, string? path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        foreach (var folder in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            if (!Path.IsPathFullyQualified(folder)) continue;
            var candidate = Path.Combine(folder, name);
            try
            {
                if (File.Exists(candidate) && (OperatingSystem.IsWindows() || (File.GetUnixFileMode(candidate) & UnixFileMode.UserExecute) != 0)) return candidate;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // An unreadable folder on the path is passed by.
            }
        }
        return null;
    }

    private const uint GetClientAreaAnimation = 0x1042;

    /// <summary>Windows' "Show animations in Windows" off: true; on, false; null when it cannot be read.</summary>
    private static bool? WindowsWantsLessMotion()
    {
        if (!OperatingSystem.IsWindows()) return null;
        return SystemParametersInfo(GetClientAreaAnimation, 0, out var animations, 0) ? !animations : null;
    }

    [LibraryImport("user32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool SystemParametersInfo(uint action, uint parameter, [MarshalAs(UnmanagedType.Bool)] out bool value, uint update);
}
