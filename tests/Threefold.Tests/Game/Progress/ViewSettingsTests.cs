/*
 * Builds ViewSettings over an in-memory database and compares what it reads with what was stored.
 * Text sizes are tried at, between and beyond the offered steps, and as text. Reduced motion is
 * tried with each kind of stored value against both desktop preferences.
 */
using Threefold.Engine.Logging;
using Threefold.Engine.Services.Local;
using Threefold.Engine.Storage;
using Threefold.Game.Progress;

namespace Threefold.Tests.Game.Progress;

/// <summary>The interface size and reduced motion as read from the settings store: within their bounds, else their defaults.</summary>
public class ViewSettingsTests
{
    /// <summary>
    /// Inside the range a size rounds down to an offered one, 130 to 125; outside it the default
    /// 100 is used, not the nearest end, so 201 gives 100 and not 200. Only the refused values are
    /// logged.
    /// </summary>
    public static TheoryData<string, object?, int, bool> StoredSizes => new()
    {
        { "nothing stored", null, 100, false },
        { "an offered size", 150, 150, false },
        { "the largest", 200, 200, false },
        { "between two sizes: the one below", 130, 125, false },
        { "below the smallest", 99, 100, true },
        { "past the largest", 201, 100, true },
        { "not a number", "big", 100, true },
    };

    [Theory]
    [MemberData(nameof(StoredSizes))]
    public void The_interface_size_reads_as_an_offered_size_or_its_default(string _, object? stored, int expected, bool logged)
    {
        var log = new MemoryLog();
        using var db = GameDatabase.OpenInMemory(log);
        // A null case matches neither pattern, so the key stays unwritten.
        if (stored is int n) db.Prefs.SetInt(ViewSettings.TextSizeKey, n);
        else if (stored is string s) db.Prefs.SetString(ViewSettings.TextSizeKey, s);
        var view = new ViewSettings(db.Prefs, FixedMotionPreference.None);

        Assert.Equal(expected, view.TextSize);
        // Zoom is the size as a fraction: 125 gives 1.25.
        Assert.Equal(expected / 100f, view.Zoom);
        Assert.Equal(logged, log.Lines.Any(l => l.Contains(ViewSettings.TextSizeKey, StringComparison.Ordinal)));
    }

    /// <summary>
    /// A stored 1 or 0 overrides the desktop in either direction. With nothing stored, or a 7, the
    /// desktop's answer decides.
    /// </summary>
    [Theory]
    [InlineData(null, false, false)]
    [InlineData(null, true, true)]
    [InlineData(1, false, true)]
    [InlineData(0, true, false)]
    [InlineData(7, true, true)]
    [InlineData(7, false, false)]
    public void Reduced_motion_reads_as_stored_else_as_the_desktop_asks(int? stored, bool desktopAsks, bool expected)
    {
        using var db = GameDatabase.OpenInMemory(new MemoryLog());
        if (stored is { } v) db.Prefs.SetInt(ViewSettings.ReducedMotionKey, v);
        var view = new ViewSettings(db.Prefs, new FixedMotionPreference(desktopAsks));
        Assert.Equal(expected, view.ReducedMotion);
    }
}
