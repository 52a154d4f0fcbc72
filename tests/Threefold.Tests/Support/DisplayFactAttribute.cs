namespace Threefold.Tests.Support;

/// <summary>One raylib window per process: every test that opens one (or touches the process's display or audio state) runs here, one at a time.</summary>
[CollectionDefinition("Display", DisableParallelization = true)]
public sealed class DisplayCollection;

/// <summary>
/// A test that needs a real display, and <see cref="Tool"/> if it names one. Without them it is skipped, unless
/// THREEFOLD_REQUIRE_DISPLAY is set (as CI does under Xvfb), in which case it runs and fails loudly instead of hiding.
/// </summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    /// <summary>A program the test runs (looked up on PATH).</summary>
    public string? Tool { get; set; }

    public override string? Skip
    {
        get => base.Skip ?? SkipReason(Tool);
        set => base.Skip = value;
    }

    public static bool HasDisplay =>
        !OperatingSystem.IsLinux()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public static bool Required => Environment.GetEnvironmentVariable("THREEFOLD_REQUIRE_DISPLAY") == "1";

    internal static string? SkipReason(string? tool)
    {
        if (Required) return null;
        if (!HasDisplay) return "needs a display (DISPLAY / WAYLAND_DISPLAY not set); run under xvfb-run";
        if (tool is not null && FindOnPath(tool) is null) return $"needs {tool} on PATH";
        return null;
    }

    public static string? FindOnPath(string tool)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var candidate = Path.Combine(dir, tool);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}

public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public override string? Skip
    {
        get => base.Skip ?? DisplayFactAttribute.SkipReason(null);
        set => base.Skip = value;
    }
}

/// <summary>Only Linux can be without a display while a desktop is otherwise there to run on.</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "display detection by environment is Linux only";
    }
}
