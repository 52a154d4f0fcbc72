using System.Globalization;
using Threefold.Game.Board;
using Threefold.Game.Services;

namespace Threefold.Game.Play;

/// <summary>How a load of the level scene plays: the level reached, a passed level replayed without a clock, or the level of the day.</summary>
public enum PlayKind
{
    Normal,
    Relaxed,
    Daily,
}

/// <summary>
/// What a load of the level scene plays. A relaxed replay names its level, the board it was played on (if kept) and
/// the gallery entry it was started from; the level of the day names its date.
/// </summary>
public sealed record PlayMode(PlayKind Kind, int Level = 0, DateOnly Date = default, BoardPlan? Board = null, int GalleryEntry = -1)
{
    public static readonly PlayMode Normal = new(PlayKind.Normal);

    public static PlayMode Relaxed(int level, int galleryEntry, BoardPlan? board) => new(PlayKind.Relaxed, level, default, board, galleryEntry);

    public static PlayMode Daily(DateOnly date) => new(PlayKind.Daily, 0, date);

    public bool IsNormal => Kind == PlayKind.Normal;

    public override string ToString() => Kind switch
    {
        PlayKind.Relaxed => "relaxed level " + Level.ToString(CultureInfo.InvariantCulture),
        PlayKind.Daily => "level of the day " + DailyLevel.DateText(Date),
        _ => "normal",
    };
}

/// <summary>
/// The mode of the next level scene, kept for the run only and never stored: a window closed during a relaxed replay
/// or the level of the day opens on the level reached, whose stored keys neither touched. Restarts keep the mode;
/// leaving it (or a reset, or a special stage started from the gallery) goes back to normal play.
/// </summary>
public sealed class PlayModes
{
    private readonly Func<DateTime> _localNow;

    public PlayModes(Func<DateTime> localNow) => _localNow = localNow;

    /// <summary>What the next load of the level scene plays.</summary>
    public PlayMode Next { get; set; } = PlayMode.Normal;

    /// <summary>The gallery entry the next normal load opens the gallery on (a relaxed replay left), or −1.</summary>
    public int ReturnToGallery { get; set; } = -1;

    /// <summary>The player's date, as the level of the day reads it.</summary>
    public DateOnly Today => DateOnly.FromDateTime(_localNow());
}

/// <summary>
/// The level of the day: one of the level file's records, a picture and a board, made from the date alone, so every
/// player gets the same level on the same date whatever the machine or its clock's zone. The board keeps to kinds that
/// roll: one board for every play of the date, it must not be a heap of flat kinds that hide each other whole.
/// </summary>
public sealed record DailyLevel(DateOnly Date, uint Seed, int Record, int Picture)
{
    /// <summary>The level number whose record the day plays: its targets and its clock.</summary>
    public int Level => Record + 1;

    public static string DateText(DateOnly date) => date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    public static uint SeedOf(DateOnly date) => StableRandom.Hash("day " + DateText(date));

    /// <param name="records">The level file's records.</param>
    /// <param name="pictures">The stage illustrations.</param>
    public static DailyLevel For(DateOnly date, int records, int pictures)
    {
        var seed = SeedOf(date);
        var rng = new StableRandom(seed);
        var record = rng.Next(Math.Max(1, records));
        var picture = rng.Next(Math.Max(1, pictures));
        return new DailyLevel(date, seed, record, picture);
    }

    /// <summary>The generator the day's board is drawn from: after the record and the picture, from the same seed.</summary>
    public StableRandom BoardRandom()
    {
        var rng = new StableRandom(Seed);
        rng.NextBits();
        rng.NextBits();
        return rng;
    }

    /// <summary>The generator a relaxed replay draws its board from when the board it was played on was not kept.</summary>
    public static StableRandom ReplayRandom(int level) => new(StableRandom.Hash("level " + level.ToString(CultureInfo.InvariantCulture)));
}
