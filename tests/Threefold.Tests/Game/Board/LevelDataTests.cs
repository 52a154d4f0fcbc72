/*
 * Checks how a level document is read: what data a valid one gives, and the wording of the errors
 * for one that is refused. Most tests build a small JSON text, pass it to LevelData.Parse and look
 * at Ok, Data and Errors; the rest go through LevelData.Load with a path. Error texts are compared
 * as literals, so a changed message or limit in the reader has to be changed in the rows here as
 * well.
 */
using System.Text.Json;
using Threefold.Game.Board;
using Threefold.Tests.Support;
using Xunit;

namespace Threefold.Tests.Game.Board;

public class LevelDataTests
{
    /// <summary>
    /// Given to Parse as the document's name. It comes back as the prefix of each error, which is
    /// why the expected texts start with it.
    /// </summary>
    private const string Source = "test.json";

    /// <summary>
    /// The head goes in directly before levels, so a caller's own head must end with its comma.
    /// With the default head, Doc("[]") gives { "levelTime": 150, "levels": [] }.
    /// </summary>
    private static string Doc(string levels, string head = "\"levelTime\": 150,") => $"{{ {head} \"levels\": {levels} }}";

    [Fact]
    public void The_shipped_file_is_valid_in_random_mode_and_its_curve_rises()
    {
        // Read from the folder the tests run in, so the build must put the level file there.
        // Passing true applies the random mode's limit of four targets whatever mode the file
        // itself names.
        var result = LevelData.Load(Path.Combine(AppContext.BaseDirectory, LevelData.FileName), runRandom: true);

        Assert.True(result.Ok, string.Join(Environment.NewLine, result.Errors));
        var levels = result.Data.Levels;
        // Without this floor a file of fewer than ten records would pass, because the loop below
        // would never run.
        Assert.True(levels.Count >= 30, $"only {levels.Count} level records");

        var previous = 0.0;
        // Compares whole blocks of ten only: with 35 records the starts are 0, 10 and 20, and the
        // last five records are left out.
        for (var start = 0; start + 10 <= levels.Count; start += 10)
        {
            var total = 0;
            for (var i = start; i < start + 10; i++)
            {
                total += levels[i].levelTarget.Sum();
            }

            // Dividing by 10.0 keeps the fraction, so a total of 96 gives 9.6 and a small drop
            // between blocks still shows.
            var average = total / 10.0;
            // Equal averages pass, so the curve may stay level between blocks but not fall. The
            // first block is compared with 0.
            Assert.True(average >= previous, $"levels {start + 1}-{start + 10} average {average} targets, below the block before ({previous})");
            previous = average;
        }
    }

    [Fact]
    public void A_valid_document_gives_its_records_in_order()
    {
        var result = LevelData.Parse(Doc("[ { \"levelTarget\": [3, 6] }, { \"levelTarget\": [24] } ]", "\"levelTime\": 150.5,"), Source);

        Assert.True(result.Ok, string.Join(Environment.NewLine, result.Errors));
        Assert.Empty(result.Errors);
        // 150.5 has an exact float value, so it can be compared without a tolerance.
        Assert.Equal(150.5f, result.Data.LevelTime);
        Assert.Equal([[3, 6], [24]], result.Data.Levels.Select(l => l.levelTarget.ToArray()));
    }

    [Fact]
    public void A_level_serialises_under_its_field_name()
    {
        // Pins the JSON name to the field's own lower-case spelling in both directions: written
        // here, read back below.
        var json = JsonSerializer.Serialize(new Level { levelTarget = [3, 6] });

        Assert.Equal("{\"levelTarget\":[3,6]}", json);
        Assert.Equal([9, 12], JsonSerializer.Deserialize<Level>("{\"levelTarget\":[9,12]}")!.levelTarget);
    }

    [Theory]
    [InlineData("{", "test.json: malformed JSON at line 1, position 2")]
    [InlineData("{\n  \"levelTime\": 150,\n  \"levels\": [ { \"levelTarget\": [3,] } ]\n}", "test.json: malformed JSON at line 3")]
    [InlineData("", "test.json: malformed JSON at line 1")]
    [InlineData("[]", "test.json: the top level is a list, not an object")]
    [InlineData("{ \"levelTime\": 150 }", "test.json: no level record: levels is missing")]
    [InlineData("{ \"levelTime\": 150, \"levels\": [] }", "test.json: no level record: levels is empty")]
    [InlineData("{ \"levelTime\": 150, \"levels\": {} }", "test.json: no level record: levels is an object")]
    [InlineData("{ \"levels\": [ { \"levelTarget\": [3] } ] }", "test.json: levelTime is missing")]
    [InlineData("{ \"levelTime\": 0, \"levels\": [ { \"levelTarget\": [3] } ] }", "test.json: levelTime is 0, must be positive")]
    [InlineData("{ \"levelTime\": -5, \"levels\": [ { \"levelTarget\": [3] } ] }", "test.json: levelTime is -5, must be positive")]
    [InlineData("{ \"levelTime\": \"150\", \"levels\": [ { \"levelTarget\": [3] } ] }", "test.json: levelTime is \"150\", not a number")]
    [InlineData("{ \"levelTime\": null, \"levels\": [ { \"levelTarget\": [3] } ] }", "test.json: levelTime is null, not a number")]
    [InlineData("{ \"levelTime\": 1e39, \"levels\": [ { \"levelTarget\": [3] } ] }", "test.json: levelTime is 1e39, too large")]
    [InlineData("{ \"levelTime\": 150, \"runRandom\": \"yes\", \"levels\": [ { \"levelTarget\": [3] } ] }", "test.json: runRandom is \"yes\", not true or false")]
    [InlineData("{ \"levelTime\": 150, \"levelTme\": 90, \"levels\": [ { \"levelTarget\": [3] } ] }", "test.json: unknown field \"levelTme\"")]
    [InlineData("{ \"levelTime\": 150, \"levels\": [ { \"levelTarget\": [3] }, {} ] }", "test.json: level 2 (record 1): levelTarget is missing")]
    [InlineData("{ \"levelTime\": 150, \"levels\": [ { \"levelTarget\": [3], \"time\": 90 } ] }", "test.json: level 1 (record 0): unknown field \"time\"")]
    [InlineData("{ \"levelTime\": 150, \"levels\": [ 3 ] }", "test.json: level 1 (record 0): is 3, not a level record")]
    [InlineData("{ \"levelTime\": 150, \"levels\": [ { \"levelTarget\": 3 } ] }", "test.json: level 1 (record 0): levelTarget is 3, not a list of counts")]
    [InlineData("{ \"levelTime\": 150, \"levels\": [ { \"levelTarget\": [] } ] }", "test.json: level 1 (record 0): levelTarget is empty")]
    [InlineData("{ \"levelTime\": 150, \"levels\": [ { \"levelTarget\": [6, 10] } ] }", "test.json: level 1 (record 0): levelTarget[1] is 10, not a multiple of 3")]
    [InlineData("{ \"levelTime\": 150, \"levels\": [ { \"levelTarget\": [-3] } ] }", "test.json: level 1 (record 0): levelTarget[0] is -3, must not be negative")]
    [InlineData("{ \"levelTime\": 150, \"levels\": [ { \"levelTarget\": [0] } ] }", "test.json: level 1 (record 0): levelTarget[0] is 0, must be at least 3")]
    [InlineData("{ \"levelTime\": 150, \"levels\": [ { \"levelTarget\": [4.5] } ] }", "test.json: level 1 (record 0): levelTarget[0] is 4.5, not a whole number")]
    [InlineData("{ \"levelTime\": 150, \"levels\": [ { \"levelTarget\": [\"6\"] } ] }", "test.json: level 1 (record 0): levelTarget[0] is \"6\", not a whole number")]
    [InlineData("{ \"levelTime\": 150, \"levels\": [ { \"levelTarget\": [3000000000] } ] }", "test.json: level 1 (record 0): levelTarget[0] is 3000000000, not a whole number")]
    [InlineData("{ \"levelTime\": 150, \"runRandom\": true, \"levels\": [ { \"levelTarget\": [3, 3, 3, 3, 3] } ] }", "test.json: level 1 (record 0): levelTarget has 5 targets, at most 4 in random mode")]
    public void Malformed_input_gives_one_error_naming_the_fault(string json, string expected)
    {
        // No mode is passed, so the document decides; only the last row turns random mode on, and
        // so meets the limit of four. Two rows turn on number ranges: 1e39 is beyond a float, and
        // 3000000000 is beyond an int and is reported as not a whole number.
        var result = LevelData.Parse(json, Source);

        Assert.False(result.Ok);
        Assert.Null(result.Data);
        // Each row holds a single fault, so a second error would mean that one fault is reported
        // twice.
        var error = Assert.Single(result.Errors);
        // Contains rather than Equal, because the malformed JSON rows give only the start of the
        // message, up to the line or position.
        Assert.Contains(expected, error);
        // An error must stay on one line even when the document, as in the second row, spans
        // several.
        Assert.DoesNotContain('\n', error);
    }

    // The board holds 144 items; the spawner adds four extra kinds of up to 24 each (in random mode only those
    // among the first four parts), and the target panel has six entries.
    [Theory]
    [InlineData("[999999]", false, "level 1 (record 0): levelTarget[0] is 999999, more than the board holds (144 items)")]
    [InlineData("[3000]", true, "level 1 (record 0): levelTarget[0] is 3000, more than the board holds (144 items)")]
    [InlineData("[24, 24, 3]", false, "level 1 (record 0): levelTarget's 51 items and the 4 extra kinds' up to 96 make up to 147, more than the board holds (144 items)")]
    [InlineData("[48, 48, 27]", true, "level 1 (record 0): levelTarget's 123 items and the 1 extra kind's up to 24 make up to 147, more than the board holds (144 items)")]
    [InlineData("[3, 3, 3, 3, 3, 3, 3]", false, "level 1 (record 0): levelTarget has 7 targets, at most 6 (the entries of the target panel)")]
    [InlineData("[24, 21, 3]", false, null)]
    [InlineData("[48, 48, 24]", true, null)]
    [InlineData("[36, 36, 36, 36]", true, null)]
    [InlineData("[3, 3, 3, 3, 3, 3]", false, null)]
    public void Counts_are_bounded_by_what_the_board_and_the_panel_hold(string targets, bool random, string? expected)
    {
        // The counts under test sit in the second record, behind a valid one, so the error must
        // name the right record and not just the first.
        var result = LevelData.Parse(Doc($"[ {{ \"levelTarget\": [3] }}, {{ \"levelTarget\": {targets} }} ]"), Source, random);

        if (expected is null)
        {
            // The accepted rows reach the limits exactly. In window mode 24 + 21 + 3 = 48 targets
            // and 4 x 24 extras make 144; in random mode 120 and one extra kind's 24 make 144, and
            // four targets of 36 make 144 with no extra kind.
            Assert.True(result.Ok, string.Join(Environment.NewLine, result.Errors));
            return;
        }
        Assert.False(result.Ok);
        // The rows are written as if for the first record, so the label is moved to the second
        // before the whole text is compared.
        Assert.Equal($"{Source}: {expected.Replace("level 1 (record 0)", "level 2 (record 1)")}", Assert.Single(result.Errors));
    }

    [Fact]
    public void Every_problem_is_reported_together_in_document_order()
    {
        // Faults at the top level and in three of the four records. The first record is valid and
        // must add nothing to the list.
        const string json = """
            {
              "levelTime": -1,
              "levels": [
                { "levelTarget": [3, 6] },
                { "levelTarget": [4, 0] },
                { },
                { "levelTarget": [3, 3, 3, 3, 3] }
              ]
            }
            """;

        var result = LevelData.Parse(json, "levels.json", runRandom: true);

        Assert.False(result.Ok);
        // Compares the whole list, so a missing, extra or misplaced error fails. Record 1 gives
        // two errors, for 4 and for 0, which shows that reading goes on after the first fault in a
        // list.
        Assert.Equal(
            [
                "levels.json: levelTime is -1, must be positive",
                "levels.json: level 2 (record 1): levelTarget[0] is 4, not a multiple of 3",
                "levels.json: level 2 (record 1): levelTarget[1] is 0, must be at least 3",
                "levels.json: level 3 (record 2): levelTarget is missing",
                "levels.json: level 4 (record 3): levelTarget has 5 targets, at most 4 in random mode",
            ],
            result.Errors);
    }

    // The caller's mode wins over the file's; with none given the file decides, and a file without one means window mode.
    [Theory]
    [InlineData("\"runRandom\": true,", null, true)]
    [InlineData("\"runRandom\": true,", false, false)]
    [InlineData("\"runRandom\": false,", true, true)]
    [InlineData("", null, false)]
    [InlineData("", true, true)]
    public void The_mode_comes_from_the_caller_else_the_file(string fileMode, bool? argument, bool expectedRandom)
    {
        // Four targets are valid in both modes, so this document always loads and its RunRandom
        // can be read.
        var fourTargets = LevelData.Parse(Doc("[ { \"levelTarget\": [3, 3, 3, 3] } ]", $"\"levelTime\": 150, {fileMode}"), Source, argument);
        var fiveTargets = LevelData.Parse(Doc("[ { \"levelTarget\": [3, 3, 3, 3, 3] } ]", $"\"levelTime\": 150, {fileMode}"), Source, argument);

        Assert.True(fourTargets.Ok, string.Join(Environment.NewLine, fourTargets.Errors));
        Assert.Equal(expectedRandom, fourTargets.Data.RunRandom);
        // Five targets fit the panel's six but not random mode's four, so whether they are
        // accepted shows that the chosen mode also governs the checks.
        Assert.Equal(!expectedRandom, fiveTargets.Ok);
    }

    [Fact]
    public void A_missing_file_is_an_error_naming_it()
    {
        // The fresh GUID names a folder that does not exist, so the file cannot be there either.
        var path = Path.Combine(Path.GetTempPath(), $"threefold-{Guid.NewGuid():N}", "levels.json");

        var result = LevelData.Load(path);

        Assert.False(result.Ok);
        // The prefix is the bare file name, while the message gives the full path that was tried.
        Assert.Equal($"levels.json: file not found at {path}", Assert.Single(result.Errors));
    }

    [Fact]
    public void A_file_is_read_and_named_by_its_file_name()
    {
        using var folder = new TempFolder();
        var path = folder.File("hard.json");
        // 7 is a deliberate fault: the error it raises shows both that the content was read and
        // which name Load gives it.
        File.WriteAllText(path, Doc("[ { \"levelTarget\": [7] } ]"));

        var result = LevelData.Load(path);

        Assert.Equal("hard.json: level 1 (record 0): levelTarget[0] is 7, not a multiple of 3", Assert.Single(result.Errors));
    }
}
