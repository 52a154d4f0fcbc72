using System.Globalization;
using Threefold.Engine.Storage;
using Threefold.Game.Board;
using Threefold.Game.Play;

namespace Threefold.Game.Progress;

/// <summary>A level's (or a day's) bests: the most time left on a timed win, the fastest relaxed clear, the fewest taps, a win without power-ups.</summary>
public readonly record struct LevelBest(double? TimeLeft, double? RelaxedSeconds, int? Taps, bool Clean);

/// <summary>
/// How one win went: timed (seconds left; null when the clock was taken off) or relaxed (seconds taken), the taps it
/// took, and whether no power-up was used.
/// </summary>
public readonly record struct LevelFinish(bool Relaxed, double? Seconds, int Taps, bool Clean);

/// <summary>Which bests a win beat (an earlier figure there was, and this one is better), with the new figures.</summary>
public readonly record struct NewBest(bool TimeLeft, bool Relaxed, bool Taps, bool Clean, LevelFinish Finish)
{
    public bool Any => TimeLeft || Relaxed || Taps || Clean;
}

/// <summary>
/// The personal bests, in the stores' bests table: per level ("level.12.timeLeft", ".relaxed", ".taps", ".clean", and
/// ".board", the board it was last played on in timed play), and per day of the level of the day ("day.2027-01-01…",
/// with ".paid" once its coins were paid). The caller writes them in the batch of the win they belong to.
/// </summary>
public sealed class PersonalBests
{
    private const double MaxSeconds = 86_400;
    private const int MaxTaps = 1_000_000;

    private readonly GameDatabase _database;

    public PersonalBests(GameDatabase database) => _database = database;

    private RecordStore Bests => _database.Bests;

    public static string LevelKey(int level) => "level." + level.ToString(CultureInfo.InvariantCulture);

    public static string DayKey(DateOnly date) => "day." + DailyLevel.DateText(date);

    public LevelBest OfLevel(int level) => Read(LevelKey(level));

    public LevelBest OfDay(DateOnly date) => Read(DayKey(date));

    public NewBest RecordLevel(int level, LevelFinish finish) => Record(LevelKey(level), finish);

    public NewBest RecordDay(DateOnly date, LevelFinish finish) => Record(DayKey(date), finish);

    /// <summary>Whether the day's coins were paid already.</summary>
    public bool IsPaid(DateOnly date) => Bests.GetBool(DayKey(date) + ".paid", false);

    public void MarkPaid(DateOnly date) => Bests.SetBool(DayKey(date) + ".paid", true);

    /// <summary>The board level <paramref name="level"/> was last played on in timed play; null when none was kept.</summary>
    public BoardPlan? BoardOf(int level) =>
        Bests.HasKey(LevelKey(level) + ".board") ? BoardPlan.Parse(Bests.GetString(LevelKey(level) + ".board", "")) : null;

    public void KeepBoard(int level, BoardPlan plan)
    {
        if (plan.Kinds.Count > 0) Bests.SetString(LevelKey(level) + ".board", plan.Format());
    }

    private LevelBest Read(string key)
    {
        double? timeLeft = Bests.HasKey(key + ".timeLeft") ? Bests.GetReal(key + ".timeLeft", 0, 0, MaxSeconds) : null;
        double? relaxed = Bests.HasKey(key + ".relaxed") ? Bests.GetReal(key + ".relaxed", MaxSeconds, 0, MaxSeconds) : null;
        int? taps = Bests.HasKey(key + ".taps") ? Bests.GetInt(key + ".taps", MaxTaps, 0, MaxTaps) : null;
        return new LevelBest(timeLeft, relaxed, taps, Bests.GetBool(key + ".clean", false));
    }

    private NewBest Record(string key, LevelFinish finish)
    {
        var before = Read(key);
        double? seconds = finish.Seconds is { } given && double.IsFinite(given) ? Math.Clamp(given, 0, MaxSeconds) : null;
        var taps = Math.Clamp(finish.Taps, 0, MaxTaps);
        bool time = false, relaxed = false;
        using var batch = _database.Batch();
        if (seconds is { } now && finish.Relaxed)
        {
            relaxed = before.RelaxedSeconds is { } best && now < best;
            if (before.RelaxedSeconds is not { } had || now < had) Bests.SetReal(key + ".relaxed", now);
        }
        else if (seconds is { } left)
        {
            time = before.TimeLeft is { } best && left > best;
            if (before.TimeLeft is not { } had || left > had) Bests.SetReal(key + ".timeLeft", left);
        }
        var fewer = before.Taps is { } most && taps < most;
        if (before.Taps is not { } earlier || taps < earlier) Bests.SetInt(key + ".taps", taps);
        // Won before (a taps figure is kept with every win), and now for the first time without a power-up.
        var clean = finish.Clean && !before.Clean && before.Taps is not null;
        if (finish.Clean && !before.Clean) Bests.SetBool(key + ".clean", true);
        return new NewBest(time, relaxed, fewer, clean, finish with { Seconds = seconds, Taps = taps });
    }
}
