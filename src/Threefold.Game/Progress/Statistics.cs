using Threefold.Engine.Storage;

namespace Threefold.Game.Progress;

/// <summary>One timed level's end on the chart: its number, the seconds left on a win (null: lost) and its clock.</summary>
public readonly record struct RecentLevel(int Level, double? TimeLeft, double Clock);

/// <summary>The statistics as the card shows them.</summary>
public sealed record StatsSnapshot(
    int LevelsWon,
    int LevelsLost,
    int Revives,
    int LongestRun,
    int Merges,
    int ItemsCollected,
    int PowerUpsUsed,
    double PlaySeconds,
    int CoinsEarned,
    int CoinsSpent,
    int RelaxedClears,
    int DailyWins,
    IReadOnlyList<RecentLevel> Recent);

/// <summary>
/// What the player has done, kept in the stores' statistics table: timed levels won and lost (a revived loss is taken
/// back), revives, the longest run of wins, merges, target items collected, power-ups used, play time, coins earned and
/// spent, relaxed clears, levels of the day won, and the last timed levels' time left. Each count is written in a batch with whatever else the
/// event stores (the caller opens it), so a killed process never keeps one without the other.
/// </summary>
public sealed class Statistics
{
    /// <summary>The chart's levels: the last this many timed levels.</summary>
    public const int RecentLevels = 30;
    /// <summary>Play time is written at the latest after this much more has passed, besides with every count.</summary>
    public const double PlayTimeFlushSeconds = 10;

    public const string WonKey = "levelsWon";
    public const string LostKey = "levelsLost";
    public const string RevivesKey = "revives";
    public const string RunKey = "winRun";
    public const string RunBeforeLossKey = "winRunBeforeLoss";
    public const string LongestRunKey = "longestWinRun";
    public const string MergesKey = "merges";
    public const string CollectedKey = "itemsCollected";
    public const string PowerUpsKey = "powerUpsUsed";
    public const string PlaySecondsKey = "playSeconds";
    public const string EarnedKey = "coinsEarned";
    public const string SpentKey = "coinsSpent";
    public const string RelaxedKey = "relaxedClears";
    public const string DailyKey = "dailyWins";
    public const string RecentLevelsKey = "recentLevels";
    /// <summary>Tenths of a second left per recent level; <see cref="LostMark"/> for a loss.</summary>
    public const string RecentLeftKey = "recentTimeLeft";
    public const string RecentClockKey = "recentClock";
    public const int LostMark = -1;

    private const double MaxSeconds = 1e9;

    private readonly GameDatabase _database;
    private double _pendingSeconds;

    public Statistics(GameDatabase database) => _database = database;

    private RecordStore Stats => _database.Stats;

    public StatsSnapshot Read() => new(
        Count(WonKey), Count(LostKey), Count(RevivesKey), Count(LongestRunKey), Count(MergesKey), Count(CollectedKey), Count(PowerUpsKey),
        Stats.GetReal(PlaySecondsKey, 0, 0, MaxSeconds) + _pendingSeconds, Count(EarnedKey), Count(SpentKey), Count(RelaxedKey), Count(DailyKey),
        Recent());

    /// <summary>
    /// A timed level won with <paramref name="timeLeft"/> of its <paramref name="clock"/> left; null when its clock was
    /// taken off, which leaves the chart out.
    /// </summary>
    public void CountWin(int level, double? timeLeft, double clock, bool daily = false)
    {
        using var batch = _database.Batch();
        FlushPlayTime();
        Add(WonKey, 1);
        if (daily) Add(DailyKey, 1);
        var run = Add(RunKey, 1);
        if (run > Count(LongestRunKey)) Stats.SetInt(LongestRunKey, run);
        if (timeLeft is { } left) Push(level, left, clock);
    }

    /// <summary>A timed level lost; a revive takes it back.</summary>
    public void CountLoss(int level, double clock)
    {
        using var batch = _database.Batch();
        FlushPlayTime();
        Add(LostKey, 1);
        Stats.SetInt(RunBeforeLossKey, Count(RunKey));
        Stats.SetInt(RunKey, 0);
        Push(level, null, clock);
    }

    /// <summary>A revive: the loss it answers is no loss after all, and the run of wins goes on.</summary>
    public void CountRevive()
    {
        using var batch = _database.Batch();
        FlushPlayTime();
        Add(RevivesKey, 1);
        if (Count(LostKey) > 0) Add(LostKey, -1);
        Stats.SetInt(RunKey, Count(RunBeforeLossKey));
        DropLastLoss();
    }

    public void CountRelaxedClear()
    {
        using var batch = _database.Batch();
        FlushPlayTime();
        Add(RelaxedKey, 1);
    }

    /// <summary>A triple merged, <paramref name="collected"/> of its items counting down a target.</summary>
    public void CountMerge(int collected)
    {
        using var batch = _database.Batch();
        FlushPlayTime();
        Add(MergesKey, 1);
        if (collected > 0) Add(CollectedKey, collected);
    }

    public void CountPowerUp()
    {
        using var batch = _database.Batch();
        FlushPlayTime();
        Add(PowerUpsKey, 1);
    }

    /// <summary>The balance moved by <paramref name="delta"/>: earned when it rose, spent when it fell.</summary>
    public void CountCoins(int delta)
    {
        if (delta == 0) return;
        using var batch = _database.Batch();
        Add(delta > 0 ? EarnedKey : SpentKey, (int)Math.Min(int.MaxValue, Math.Abs((long)delta)));
    }

    /// <summary>Seconds of play; kept in memory and written with the next count, or once they add up.</summary>
    public void AddPlayTime(double seconds)
    {
        if (!(seconds > 0) || !double.IsFinite(seconds)) return;
        _pendingSeconds += seconds;
        if (_pendingSeconds >= PlayTimeFlushSeconds) FlushPlayTime();
    }

    public void FlushPlayTime()
    {
        if (_pendingSeconds <= 0) return;
        var total = Math.Min(MaxSeconds, Stats.GetReal(PlaySecondsKey, 0, 0, MaxSeconds) + _pendingSeconds);
        _pendingSeconds = 0;
        Stats.SetReal(PlaySecondsKey, total);
    }

    private int Count(string key) => Stats.GetInt(key, 0, 0, int.MaxValue);

    private int Add(string key, int amount)
    {
        var value = StoredBounds.Add(Count(key), amount, 0, int.MaxValue);
        Stats.SetInt(key, value);
        return value;
    }

    private List<RecentLevel> Recent()
    {
        var (levels, left, clocks) = RecentLists();
        var recent = new List<RecentLevel>(levels.Count);
        for (var i = 0; i < levels.Count; i++)
            recent.Add(new RecentLevel(levels[i], left[i] < 0 ? null : left[i] / 10.0, clocks[i] / 10.0));
        return recent;
    }

    /// <summary>The three lists, cut to the shortest and to their bounds, so a hand-edited file still reads.</summary>
    private (List<int> Levels, List<int> Left, List<int> Clocks) RecentLists()
    {
        var levels = Stats.GetIntList(RecentLevelsKey) ?? new List<int>();
        var left = Stats.GetIntList(RecentLeftKey) ?? new List<int>();
        var clocks = Stats.GetIntList(RecentClockKey) ?? new List<int>();
        var n = Math.Min(RecentLevels, Math.Min(levels.Count, Math.Min(left.Count, clocks.Count)));
        Cut(levels, n);
        Cut(left, n);
        Cut(clocks, n);
        for (var i = 0; i < n; i++)
        {
            levels[i] = Math.Clamp(levels[i], 1, StoredBounds.MaxLevel);
            clocks[i] = Math.Max(0, clocks[i]);
            left[i] = left[i] < 0 ? LostMark : Math.Min(left[i], clocks[i]);
        }
        return (levels, left, clocks);
    }

    private static void Cut(List<int> list, int n)
    {
        if (list.Count > n) list.RemoveRange(0, list.Count - n);
    }

    private void Push(int level, double? timeLeft, double clock)
    {
        var (levels, left, clocks) = RecentLists();
        levels.Add(level);
        left.Add(timeLeft is { } t ? Tenths(Math.Min(t, clock)) : LostMark);
        clocks.Add(Tenths(clock));
        Cut(levels, RecentLevels);
        Cut(left, RecentLevels);
        Cut(clocks, RecentLevels);
        SetRecent(levels, left, clocks);
    }

    private void DropLastLoss()
    {
        var (levels, left, clocks) = RecentLists();
        if (left.Count == 0 || left[^1] != LostMark) return;
        levels.RemoveAt(levels.Count - 1);
        left.RemoveAt(left.Count - 1);
        clocks.RemoveAt(clocks.Count - 1);
        SetRecent(levels, left, clocks);
    }

    private void SetRecent(List<int> levels, List<int> left, List<int> clocks)
    {
        Stats.SetIntList(RecentLevelsKey, levels);
        Stats.SetIntList(RecentLeftKey, left);
        Stats.SetIntList(RecentClockKey, clocks);
    }

    private static int Tenths(double seconds) => (int)Math.Clamp(Math.Round(Math.Max(0, seconds) * 10), 0, int.MaxValue);
}
