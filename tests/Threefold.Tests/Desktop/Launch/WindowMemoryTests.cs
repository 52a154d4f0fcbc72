/*
 * Exercises WindowMemory over an in-memory settings database, with no window opened. Observe is
 * handed the window's state and a time in seconds and answers whether it wrote; Save writes at
 * once; Plan turns the stored values into the rectangle and the two flags to open with. Results
 * are read back through Stored, or through a second WindowMemory over the same store, which knows
 * no more than a new run would.
 */
using Threefold.Desktop.Hosting;
using Threefold.Desktop.Launch;
using Threefold.Engine.Logging;
using Threefold.Engine.Storage;

namespace Threefold.Tests.Desktop.Launch;

/// <summary>The window kept in the settings store: read back at the start, stored once a change has settled, and at the end.</summary>
public class WindowMemoryTests
{
    /// <summary>
    /// One monitor with its corner at zero. The centred places expected below follow from it: for
    /// 540 × 960, x is (1920 - 540) / 2 = 690 and y is (1080 - 960) / 2 = 60.
    /// </summary>
    private static readonly ScreenRect[] Monitor = [new(0, 0, 1920, 1080)];
    private static readonly ScreenRect A = new(100, 50, 600, 800);
    private static readonly ScreenRect B = new(300, 60, 600, 800);
    private static readonly ScreenRect C = new(300, 60, 700, 900);

    /// <summary>
    /// The three flags are maximised, full screen and minimised, in the order the rows of States
    /// use.
    /// </summary>
    private static WindowState Normal(ScreenRect r) => new(r, false, false, false);

    /// <summary>
    /// The order is x, y, width, height, maximised, full screen, and the expected arrays depend on
    /// it. A key that is missing reads as -1, so a value that was not stored shows up in the
    /// comparison.
    /// </summary>
    private static int[] Stored(PrefsStore prefs) =>
        Array.ConvertAll([WindowMemory.XKey, WindowMemory.YKey, WindowMemory.WidthKey, WindowMemory.HeightKey, WindowMemory.MaximizedKey, WindowMemory.FullScreenKey],
            k => prefs.GetInt(k, -1));

    [Fact]
    public void A_change_is_stored_once_the_window_has_kept_it_a_second_so_a_drag_writes_at_its_end()
    {
        using var db = GameDatabase.OpenInMemory(new MemoryLog());
        var memory = new WindowMemory(db.Prefs);
        var writes = new List<double>();
        (WindowState State, double At)[] seen =
        [
            (Normal(A), 0.0), (Normal(A), 0.5), (Normal(A), 1.2), (Normal(A), 3.0),
            // Dragged and resized: nothing is written while it moves.
            (Normal(B), 3.1), (Normal(C), 3.6), (Normal(C), 4.2), (Normal(C), 4.7),
        ];
        // A, first seen at 0.0, is written at 1.2, and at 3.0 there is nothing new to write. B at
        // 3.1 gives way to C at 3.6, which starts the wait again: at 4.2 C is 0.6 s old, at 4.7 it
        // is 1.1 s old and is written.
        foreach (var (state, at) in seen)
            if (memory.Observe(state, 1f, at)) writes.Add(at);

        Assert.Equal([1.2, 4.7], writes);
        Assert.Equal([300, 60, 700, 900, 0, 0], Stored(db.Prefs));
    }

    public static TheoryData<string, WindowState, int[]> States() => new()
    {
        // what, the window after it was A as a window, what is stored
        { "maximised: the window it comes back to is kept", new(new ScreenRect(0, 0, 1920, 1080), true, false, false), [100, 50, 600, 800, 1, 0] },
        { "full screen: the same", new(new ScreenRect(0, 0, 1920, 1080), false, true, false), [100, 50, 600, 800, 0, 1] },
        { "minimised: the system's place, not the player's", new(new ScreenRect(-32000, -32000, 160, 28), false, false, true), [100, 50, 600, 800, 0, 0] },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void A_maximised_or_full_screen_window_keeps_its_window_place_and_size(string what, WindowState after, int[] stored)
    {
        using var db = GameDatabase.OpenInMemory(new MemoryLog());
        var memory = new WindowMemory(db.Prefs);
        // A is seen for only 0.1 s and so is not written by itself; WindowMemory has to hold on to
        // its place and size. At 2 the later state has settled, and Save then ends the run.
        memory.Observe(Normal(A), 1f, 0);
        memory.Observe(after, 1f, 0.1);
        memory.Observe(after, 1f, 2);
        memory.Save(after, 1f);
        Assert.True(stored.AsSpan().SequenceEqual(Stored(db.Prefs)), $"{what}: stored [{string.Join(", ", Stored(db.Prefs))}]");
    }

    [Fact]
    public void The_size_is_kept_in_points_and_comes_back_in_the_pixels_of_the_monitor_it_opens_on()
    {
        using var db = GameDatabase.OpenInMemory(new MemoryLog());
        // 1080 × 1920 pixels on a monitor at 200 %.
        new WindowMemory(db.Prefs).Save(Normal(new ScreenRect(40, 20, 1080, 1920)), 2f);
        // Width and height are divided by the scale of 2, giving 540 and 960, while the place
        // stays at 40, 20 as it was.
        Assert.Equal([40, 20, 540, 960, 0, 0], Stored(db.Prefs));

        var (rect, maximized, fullScreen) = new WindowMemory(db.Prefs).Plan(540, 960, 1f, Monitor);
        Assert.Equal(new ScreenRect(40, 20, 540, 960), rect);
        Assert.False(maximized || fullScreen);
        // Nothing remembered on a monitor at 150 %: the usual window, half as large again, shrunk to the monitor's height.
        using var fresh = GameDatabase.OpenInMemory(new MemoryLog());
        // 540 × 960 at 1.5 is 810 × 1440, too tall for 1080. Shrunk by 0.75 it is 607.5 × 1080,
        // cut to 607, and centred at (1920 - 607) / 2 = 656.5, cut to 656.
        Assert.Equal(new ScreenRect(656, 0, 607, 1080), new WindowMemory(fresh.Prefs).Plan(540, 960, 1.5f, Monitor).Rect);
    }

    [Fact]
    public void The_end_of_the_run_stores_the_window_even_unchanged_after_a_reset_cleared_the_settings()
    {
        using var db = GameDatabase.OpenInMemory(new MemoryLog());
        var memory = new WindowMemory(db.Prefs);
        memory.Save(Normal(A), 1f);
        // The rows vanish without this WindowMemory being told. If Save skipped a state equal to
        // the last one it wrote, Stored would give -1 throughout.
        db.Prefs.DeleteAll();
        memory.Save(Normal(A), 1f);
        Assert.Equal([100, 50, 600, 800, 0, 0], Stored(db.Prefs));
    }

    /// <summary>
    /// A stored size without a place is centred: (1920 - 500) / 2 = 710 and (1080 - 700) / 2 = 190.
    /// A bad width discards the stored height and place as well, while an x beyond any desktop
    /// becomes 0 and keeps its size and its y of 5.
    /// </summary>
    public static TheoryData<string, (string Key, string Value)[], ScreenRect> Unusable() => new()
    {
        // what is stored, where the usual 540 × 960 window or the stored one opens
        { "nothing", [], new(690, 60, 540, 960) },
        { "a size without a place: centred", [(WindowMemory.WidthKey, "500"), (WindowMemory.HeightKey, "700")], new(710, 190, 500, 700) },
        { "a width that is text", [(WindowMemory.WidthKey, "wide"), (WindowMemory.HeightKey, "700"), (WindowMemory.XKey, "1"), (WindowMemory.YKey, "1")], new(690, 60, 540, 960) },
        { "a width too small for the game", [(WindowMemory.WidthKey, "20"), (WindowMemory.HeightKey, "700"), (WindowMemory.XKey, "1"), (WindowMemory.YKey, "1")], new(690, 60, 540, 960) },
        { "a place far beyond any desktop", [(WindowMemory.WidthKey, "500"), (WindowMemory.HeightKey, "700"), (WindowMemory.XKey, "2000000000"), (WindowMemory.YKey, "5")], new(0, 5, 500, 700) },
    };

    [Theory]
    [MemberData(nameof(Unusable))]
    public void A_stored_window_that_cannot_be_used_opens_the_usual_one(string what, (string Key, string Value)[] rows, ScreenRect expected)
    {
        var log = new MemoryLog();
        using var db = GameDatabase.OpenInMemory(log);
        var kept = new List<StoreRow>();
        // Restore takes rows with a type of their own, so "wide" arrives as a string under a key
        // that Plan reads as a number.
        foreach (var (key, value) in rows)
            kept.Add(new StoreRow(StoreRow.PrefsTable, key, int.TryParse(value, out _) ? StoredValue.IntType : StoredValue.StringType, value));
        db.Restore(kept);

        var (rect, _, _) = new WindowMemory(db.Prefs).Plan(540, 960, 1f, Monitor);

        Assert.True(rect == expected, $"{what}: opens at {rect}");
    }
}
