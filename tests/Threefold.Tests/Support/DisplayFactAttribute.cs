namespace Threefold.Tests.Support;

/// <summary>
/// A test that needs a real display. Without one it is skipped, unless THREEFOLD_REQUIRE_DISPLAY is set
/// (as CI does under Xvfb), in which case it runs and fails loudly instead of hiding.
/// </summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (HasDisplay || Required) return;
        Skip = "needs a display (run under xvfb-run)";
    }

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static bool Required => Environment.GetEnvironmentVariable("THREEFOLD_REQUIRE_DISPLAY") == "1";
}
