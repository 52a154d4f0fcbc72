/*
 * Has the autoplayer win a level while recording, then plays the recording back to check that it
 * ends alike, and that a changed or mismatched one is reported. RecordedLevel supplies the
 * recording; the tests save and reload it or build an altered copy of it, then hand it to
 * ReplayPlayer.Play with a level file. Two tests skip the game and feed hand-written text to
 * Replay.Read: one holds key events in their older form, the other malformed files.
 */
using Threefold.Analysis;
using Threefold.Analysis.Replays;
using Threefold.Engine.Input;
using Threefold.Engine.Storage;
using Threefold.Tests.Support;

namespace Threefold.Tests.Analysis.Replays;

/// <summary>A recorded level plays back to the same platform and stores; a replay that no longer fits says where it parts.</summary>
public class ReplayTests
{
    /// <summary>
    /// Recording and playback share this level file. Playing back against another one puts a note
    /// in the result, so the tests that expect no notes or a match must pass this same object.
    /// </summary>
    private static readonly LevelFile Levels = LevelFile.FromJson("replay-levels.json",
        """{ "levelTime": 90, "runRandom": true, "levels": [ { "levelTarget": [6, 3] }, { "levelTarget": [9] } ] }""");

    /// <summary>
    /// Plays one level with recording on and returns its replay. A lost level fails here, in the
    /// calling test, with the cause of the loss. The fixed seed and tap interval settle how the run
    /// goes, so changing either can turn the win into a loss.
    /// </summary>
    private static Replay RecordedLevel(int level = 1, int seed = 3, Threefold.Game.AutoPlay.AutoPlayHands hands = Threefold.Game.AutoPlay.AutoPlayHands.Pointer)
    {
        var outcome = LevelPlay.Play(Levels, level, seed, new PlayPace { TapInterval = 0.4, Hands = hands }, record: true);
        Assert.True(outcome.Won, $"the autoplayer lost the recorded level ({outcome.Cause})");
        return outcome.Replay!;
    }

    [Fact]
    public void A_recorded_level_plays_back_to_the_same_platform_and_stored_values_through_its_file()
    {
        var recorded = RecordedLevel();
        Assert.NotNull(recorded.End);
        // Without at least one press the round trip below would say nothing about pointer input.
        Assert.Contains(recorded.Events, e => e.Kind == ReplayEventKind.Press);

        using var folder = new TempFolder();
        var path = folder.File("level.jsonl");
        recorded.Save(path);
        var read = Replay.Load(path, out var error);
        Assert.Null(error);
        // The loaded events are new objects, so this holds only while ReplayEvent compares by
        // value; a field left out when saving or loading shows up here.
        Assert.Equal(recorded.Events, read!.Events);
        Assert.Equal(recorded.Stores, read.Stores);

        var result = ReplayPlayer.Play(read, new PlaybackOptions { Levels = Levels });

        Assert.True(result.Matched, result.Summary());
        Assert.Equal(recorded.End!.Digest, result.EndDigest);
        Assert.Equal(recorded.End.Stores, result.Stores);
        // Winning level 1 moves originLv on to 2. Checking the value itself shows that the win was
        // stored, which two equal but unchanged sets of stores would not.
        Assert.Contains(result.Stores, r => r is { Table: StoreRow.SavesTable, Key: "originLv", Value: "2" });
        // Same version and same level file, so playback has nothing to remark on.
        Assert.Empty(result.Notes);
    }

    [Fact]
    public void A_level_played_with_the_keys_is_recorded_as_navigation_inputs_and_plays_back_to_the_same_end()
    {
        var recorded = RecordedLevel(hands: Threefold.Game.AutoPlay.AutoPlayHands.Keys);
        // Play by keys must leave no pointer press behind, or the recording would mix two ways of
        // input.
        Assert.DoesNotContain(recorded.Events, e => e.Kind == ReplayEventKind.Press);
        Assert.Contains(recorded.Events, e => e is { Kind: ReplayEventKind.Navigation, Input: NavInput.Activate });

        using var folder = new TempFolder();
        var path = folder.File("keys.jsonl");
        recorded.Save(path);
        var read = Replay.Load(path, out var error);
        Assert.Null(error);
        Assert.Equal(recorded.Events, read!.Events);
        var result = ReplayPlayer.Play(read, new PlaybackOptions { Levels = Levels });
        Assert.True(result.Matched, result.Summary());
        Assert.Equal(recorded.End!.Digest, result.EndDigest);
    }

    [Fact]
    public void Keys_recorded_before_they_were_navigation_inputs_are_read_as_theirs()
    {
        // The first line of a replay is this JSON header with the format number, the seed, the
        // level file's name and hash and the starting stores; each further line is one event, with
        // its frame under f.
        const string header = "{\"threefold-replay\":1,\"version\":\"v\",\"seed\":1,\"levels\":\"l\",\"levelsSha256\":\"h\",\"frame\":0.03,\"stores\":[]}";
        // Four events carry the older key field and the fifth the nav field, so one file may hold
        // both. Digit3, for example, has to come out as PowerUp3, just as if nav had been written.
        var text = header + "\n{\"f\":1,\"key\":\"Escape\"}\n{\"f\":2,\"key\":\"Digit3\"}\n{\"f\":3,\"key\":\"Enter\"}\n{\"f\":4,\"key\":\"PageDown\"}\n{\"f\":5,\"nav\":\"Next\"}\n";
        var replay = Replay.Read(new StringReader(text), "old.jsonl", out var error);
        Assert.Null(error);
        Assert.Equal([NavInput.Back, NavInput.PowerUp3, NavInput.Activate, NavInput.PageDown, NavInput.Next],
            replay!.Events.Where(e => e.Kind == ReplayEventKind.Navigation).Select(e => e.Input));
    }

    [Fact]
    public void A_turn_of_the_wheel_is_written_read_back_and_played()
    {
        var recorded = RecordedLevel();
        var events = new List<ReplayEvent>(recorded.Events);
        // Over the board the wheel moves nothing: the replay still ends as recorded.
        var press = events.FindIndex(e => e.Kind == ReplayEventKind.Press);
        // The wheel event takes the frame of the first press and goes in just before it, which
        // keeps the frames in rising order; the reader refuses a frame lower than the one before.
        // The fractions in the point and the notches must survive the file.
        events.Insert(press, new ReplayEvent(events[press].Frame, ReplayEventKind.Wheel) { Point = new System.Numerics.Vector2(270.5f, 480f), Notches = -1.5f });
        // End is taken over unchanged, so playback matches only if the added wheel event leaves
        // the final state as it was.
        var withWheel = new Replay
        {
            Version = recorded.Version, Seed = recorded.Seed, LevelsName = recorded.LevelsName, LevelsSha256 = recorded.LevelsSha256,
            FrameSeconds = recorded.FrameSeconds, Stores = recorded.Stores, Note = recorded.Note, Events = events, End = recorded.End,
        };
        using var folder = new TempFolder();
        var path = folder.File("wheel.jsonl");
        withWheel.Save(path);
        var read = Replay.Load(path, out var error);
        Assert.Null(error);
        Assert.Equal(events, read!.Events);
        Assert.True(ReplayPlayer.Play(read, new PlaybackOptions { Levels = Levels }).Matched);
    }

    [Fact]
    public void A_replay_with_one_tap_taken_out_reports_the_frame_where_it_parts()
    {
        var recorded = RecordedLevel();
        var presses = recorded.Events.FindAll(e => e.Kind == ReplayEventKind.Press);
        // A press from the middle, index 3 of 7 for instance, so that the level is under way when
        // the recording and the playback part.
        var press = presses[presses.Count / 2];
        // The release in the same frame goes with the press, or it would be left without one. End
        // and the check events stay as recorded, and playback is measured against them.
        var cut = new Replay
        {
            Version = recorded.Version, Seed = recorded.Seed, LevelsName = recorded.LevelsName, LevelsSha256 = recorded.LevelsSha256,
            FrameSeconds = recorded.FrameSeconds, Stores = recorded.Stores, Note = recorded.Note,
            Events = recorded.Events.FindAll(e => e != press && !(e.Kind == ReplayEventKind.Release && e.Frame == press.Frame)),
            End = recorded.End,
        };

        var result = ReplayPlayer.Play(cut, new PlaybackOptions { Levels = Levels });

        Assert.False(result.Matched);
        // Check events are where a difference can be noticed, so the parting may be reported late,
        // but no later than the first check after the missing press. With the press in frame 100
        // and a check in frame 120, frames 101 to 120 are accepted.
        var nextCheck = recorded.Events.Find(e => e.Kind == ReplayEventKind.Check && e.Frame > press.Frame);
        Assert.InRange(result.PartedAt!.Value, press.Frame + 1, nextCheck.Frame);
        Assert.Contains("→", result.Parting);
        Assert.Contains($"frame {result.PartedAt}", result.Summary());
    }

    [Fact]
    public void Another_level_file_and_another_version_are_named_before_the_replay_runs()
    {
        var recorded = RecordedLevel();
        // Differs from Levels in the second level's target alone, 12 in place of 9. The recorded
        // level 1 is the same in both, so the note must come from comparing the files, not from
        // how the level plays.
        var other = LevelFile.FromJson("other.json", """{ "levelTime": 90, "runRandom": true, "levels": [ { "levelTarget": [6, 3] }, { "levelTarget": [12] } ] }""");
        var aged = new Replay
        {
            Version = "0.9.0", Seed = recorded.Seed, LevelsName = recorded.LevelsName, LevelsSha256 = recorded.LevelsSha256,
            FrameSeconds = recorded.FrameSeconds, Stores = recorded.Stores, Events = recorded.Events, End = recorded.End,
        };

        var result = ReplayPlayer.Play(aged, new PlaybackOptions { Levels = other });

        Assert.Contains(result.Notes, n => n.Contains("version 0.9.0"));
        Assert.Contains(result.Notes, n => n.Contains("other.json"));
    }

    [Theory]
    [InlineData("", "empty, not a replay")]
    [InlineData("{\"levels\":1}\n", "line 1: not a replay")]
    [InlineData("{\"threefold-replay\":7}\n", "line 1: replay format 7")]
    [InlineData("not json\n", "line 1:")]
    [InlineData("HEADER\n{\"f\":3,\"press\":[1,2]}\n{\"f\":2,\"press\":[1,2]}\n", "line 3: frame 2 after frame 3")]
    [InlineData("HEADER\n{\"f\":3,\"wave\":true}\n", "line 2: unknown event \"wave\"")]
    [InlineData("HEADER\n{\"f\":3,\"key\":\"F13\"}\n", "line 2: no key F13")]
    [InlineData("HEADER\n{\"f\":3,\"nav\":\"Jump\"}\n", "line 2: no navigation input Jump")]
    [InlineData("HEADER\n{\"f\":3,\"nav\":\"3\"}\n", "line 2: no navigation input 3")]
    public void A_file_that_is_no_replay_is_answered_in_one_line_naming_where(string text, string expected)
    {
        const string header = "{\"threefold-replay\":1,\"version\":\"v\",\"seed\":1,\"levels\":\"l\",\"levelsSha256\":\"h\",\"frame\":0.03,\"stores\":[]}";
        var replay = Replay.Read(new StringReader(text.Replace("HEADER", header)), "bad.jsonl", out var error);

        // A bad file is answered with null and a message, not with an exception, even when the
        // text is not JSON.
        Assert.Null(replay);
        Assert.StartsWith("bad.jsonl", error);
        Assert.Contains(expected, error);
        Assert.DoesNotContain('\n', error!);
    }
}
