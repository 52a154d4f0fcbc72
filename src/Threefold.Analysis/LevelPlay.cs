using Threefold.Analysis.Replays;
using Threefold.Engine.Logging;
using Threefold.Engine.Storage;
using Threefold.Game.AutoPlay;
using Threefold.Game.Board;
using Threefold.Game.Play;
using Threefold.Game.Shell;
using Threefold.Game.Shell.Panels;

namespace Threefold.Analysis;

public enum LossCause { None, TrayFull, Clock, Stuck }

/// <summary>How the autoplayer should play: at a person's pace, with or without power-ups.</summary>
public sealed record PlayPace
{
    /// <summary>Game seconds from one tap to the next, at the quickest.</summary>
    public double TapInterval { get; init; } = 0.4;
    public bool UsePowerUps { get; init; }
    public float FrameSeconds { get; init; } = HeadlessGameOptions.FastestStableFrame;
    /// <summary>Game seconds past the level's clock after which a level that has not ended counts as stuck.</summary>
    public double Slack { get; init; } = 60;
    /// <summary>The pointer, or the keys or a pad moving the focus.</summary>
    public AutoPlayHands Hands { get; init; } = AutoPlayHands.Pointer;
}

/// <summary>One seeded play of one level by the autoplayer (of a level of the day: its date), and what a designer wants to know of it.</summary>
public sealed record PlayOutcome(int Level, int Seed, bool Won, LossCause Cause, int Items, double Clock, double TimeLeft, int Taps, int PowerUps, Replay? Replay,
    DateOnly? Day = null)
{
    public double TimeUsed => Clock - TimeLeft;
}

/// <summary>
/// Plays one level once from its start card, in a fresh headless game on fresh stores that stand at that level, with
/// the autoplayer acting through the pointer (or the keys, or a pad) at a person's pace. Recorded, a run can be watched
/// again. Given a date, the level played is that date's level of the day (its record, picture and board from the date;
/// the stores stand at its record's level, for the power-ups it unlocks).
/// </summary>
public static class LevelPlay
{
    public static PlayOutcome Play(LevelFile levels, int level, int seed, PlayPace pace, bool record, ILog? log = null, DateOnly? day = null)
    {
        if (day is { } date) level = DailyLevel.For(date, levels.Data.Levels.Count, 1).Level;
        using var db = GameDatabase.OpenInMemory(log);
        db.Saves.SetInt("originLv", level);
        var note = day is { } d ? $"level of the day {DailyLevel.DateText(d)} (level {level}), seed {seed}" : $"level {level}, seed {seed}";
        var recorder = record ? new ReplayRecorder(db, seed, levels, pace.FrameSeconds, note, day, daily: day is not null) : null;
        var boot = HeadlessGame.Boot(new HeadlessGameOptions
        {
            Database = db, Levels = levels.Data, Seed = seed, FrameSeconds = pace.FrameSeconds, Log = log, Recorder = recorder,
            Prepare = day is { } on ? engine => engine.Services.Get<PlayModes>().Next = PlayMode.Daily(on) : null,
            Services = day is { } today ? (o, _) => o with { LocalTime = () => today.ToDateTime(new TimeOnly(12, 0)) } : null,
        });
        var engine = boot.Engine;
        var player = new AutoPlayer(engine, AutoPlaySettings.Fastest with { BoardTapInterval = pace.TapInterval, UsePowerUps = pace.UsePowerUps, Hands = pace.Hands });
        var clock = levels.Data.LevelTimeOf(level);
        var limit = (long)Math.Ceiling((clock + pace.Slack + 30) / pace.FrameSeconds);
        long frames = 0;
        var items = 0;
        while (player.Results.Count == 0 && frames++ < limit)
        {
            player.Tick();
            boot.Host.RunFrame();
            if (items == 0 && ItemsSpawner.Instance is { dividedPartsNoIndex: > 0 } spawner) items = spawner.BoardItems.Count;
        }
        engine.MakeCurrent();
        var gm = GameManager.Instance;
        var timeLeft = gm?.slider is { } slider ? slider.Value / LevelClock.StartValue * gm.levelTime : 0;
        if (player.Results.Count == 0 || gm is null)
        {
            return new PlayOutcome(level, seed, false, LossCause.Stuck, items, clock, timeLeft, 0, 0, recorder?.Finish(), day);
        }
        var result = player.Results[0];
        var cause = result.Won ? LossCause.None
            : PlatformManager.Instance is { items.Count: >= Game.Board.BoardLayout.SlotCount } ? LossCause.TrayFull : LossCause.Clock;
        if (recorder is not null)
        {
            // On to the result card, so whoever watches the run sees how it ended.
            var ui = GameUi.Instance;
            boot.Host.RunUntil(() => ui is null || ui.Win.Root.ActiveInHierarchy || ui.Retry.Root.ActiveInHierarchy, (int)(4 / pace.FrameSeconds));
        }
        return new PlayOutcome(level, seed, result.Won, cause, items, gm.levelTime, Math.Max(0, timeLeft), result.Taps, result.PowerUps, recorder?.Finish(), day);
    }
}
