using System.Text.Json;
using System.Text.Json.Serialization;
using Threefold.Engine.Logging;

namespace Threefold.Game.Board;

/// <summary>One level record: the item count of each target kind, in target order, and its own clock if it has one.</summary>
public sealed class Level
{
    // Public fields, named as the level file and the board code name them.
    [JsonInclude]
    [JsonPropertyName("levelTarget")]
    public List<int> levelTarget = [];

    /// <summary>Seconds on this level's first clock; null plays the file's <see cref="LevelData.LevelTime"/>.</summary>
    [JsonInclude]
    [JsonPropertyName("levelTime")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public float? levelTime;
}

/// <summary>
/// The level records of the game scene and the length of a level's first clock, read from levels.json:
/// <code>
/// {
///   "levelTime": 150,          // seconds, a positive number
///   "runRandom": true,         // optional, default false: the scene's spawning mode
///   "levels": [                // at least one record; level L plays record (L - 1) mod count
///     { "levelTarget": [3, 6] }, // one count per target kind, each a positive multiple of 3
///     { "levelTarget": [9], "levelTime": 60 }, // optional: this record's own clock, in seconds
///     ...
///   ]
/// }
/// </code>
/// A target count of 0 is refused even though it is a multiple of 3: the target would start out done.
/// In random mode the board holds only four kinds, so a record names at most four targets there; anywhere a
/// record names at most six, the entries of the target panel. The items a record can put on the board, its
/// targets and the extra kinds the spawner adds at their largest, are at most what the board holds
/// (<see cref="BoardLayout.MaxItems"/>). Every level plays one of the records, so every level is bounded alike.
/// Unknown fields are refused so that a misspelt optional field is not silently ignored.
/// <para>
/// The shipped curve, in blocks of ten levels with a clock each (90, 100, 110 and 120 s): 1-10 one or two
/// targets of 3 to 12; 11-20 two or three targets of 6 to 15; 21-30 three or four targets of 9 to 18; 31-40
/// three or four targets of 12 to 24. The first level of each later block and one mid-block level are breathers,
/// well below their neighbours. The level analyser (the program's "analyse") checks that every record is won
/// without power-ups at a person's pace and that the curve has no step down beyond its margin.
/// </para>
/// </summary>
public sealed class LevelData
{
    public const string FileName = "levels.json";

    /// <summary>Most targets a record may name when the board is spawned in random mode.</summary>
    public const int MaxRandomTargets = ItemsSpawner.RandomModeParts;

    /// <summary>Most targets a record may name: the target panel has this many entries.</summary>
    public const int MaxTargets = 6;

    internal LevelData(IReadOnlyList<Level> levels, float levelTime, bool runRandom)
    {
        Levels = levels;
        LevelTime = levelTime;
        RunRandom = runRandom;
    }

    public IReadOnlyList<Level> Levels { get; }

    /// <summary>Length in seconds of the clock a level starts with, unless its record has its own (revives set their own).</summary>
    public float LevelTime { get; }

    /// <summary>The first clock of level number <paramref name="levelNo"/>: its record's own, else the file's.</summary>
    public float LevelTimeOf(int levelNo)
    {
        var r = Levels.Count;
        if (r == 0) return LevelTime;
        var index = ((levelNo - 1) % r + r) % r;
        return Levels[index].levelTime ?? LevelTime;
    }

    /// <summary>Whether the scene spawns in random mode: the caller's choice, or the file's when it made none.</summary>
    public bool RunRandom { get; }

    /// <summary>Reads and validates a level file; <paramref name="runRandom"/> null takes the file's mode.</summary>
    public static LevelDataResult Load(string path, bool? runRandom = null, LevelLimits? limits = null)
    {
        var sourceName = string.IsNullOrEmpty(path) ? FileName : OutsideText.FileName(path);
        string json;
        try
        {
            json = File.ReadAllText(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return LevelDataResult.Failure([$"{sourceName}: file not found at {OutsideText.ForLog(path)}"]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return LevelDataResult.Failure([$"{sourceName}: cannot read {OutsideText.ForLog(path)}: {OutsideText.ForLog(e.Message)}"]);
        }

        return Parse(json, sourceName, runRandom, limits);
    }

    /// <summary>Validates level JSON; every error names <paramref name="sourceName"/>, and the record and field at fault.</summary>
    public static LevelDataResult Parse(string json, string sourceName, bool? runRandom = null, LevelLimits? limits = null)
    {
        limits ??= LevelLimits.Board;
        var errors = new List<string>();
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json ?? "");
        }
        catch (JsonException e)
        {
            // The reader counts lines and bytes from 0; editors count from 1.
            var line = (e.LineNumber ?? 0) + 1;
            var position = (e.BytePositionInLine ?? 0) + 1;
            return LevelDataResult.Failure([$"{sourceName}: malformed JSON at line {line}, position {position}: {ReaderMessage(e)}"]);
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return LevelDataResult.Failure([$"{sourceName}: the top level is {Describe(root)}, not an object"]);
            }

            var levelTime = ReadLevelTime(root, sourceName, errors);
            var fileRunRandom = ReadRunRandom(root, sourceName, errors);
            var effectiveRunRandom = runRandom ?? fileRunRandom;
            var levels = ReadLevels(root, sourceName, effectiveRunRandom, limits, errors);

            foreach (var property in root.EnumerateObject())
            {
                if (property.Name is not ("levelTime" or "runRandom" or "levels"))
                {
                    errors.Add($"{sourceName}: unknown field \"{OutsideText.ForLog(property.Name)}\"");
                }
            }

            return errors.Count == 0
                ? LevelDataResult.Success(new LevelData(levels.AsReadOnly(), levelTime, effectiveRunRandom))
                : LevelDataResult.Failure(errors.AsReadOnly());
        }
    }

    private static float ReadLevelTime(JsonElement root, string sourceName, List<string> errors)
    {
        if (!root.TryGetProperty("levelTime", out var element))
        {
            errors.Add($"{sourceName}: levelTime is missing");
            return 0f;
        }

        return ReadSeconds(element, sourceName, errors) ?? 0f;
    }

    /// <summary>A clock's length: a positive number of seconds within float's range; null (with the error) otherwise.</summary>
    private static float? ReadSeconds(JsonElement element, string where, List<string> errors)
    {
        if (element.ValueKind != JsonValueKind.Number)
        {
            errors.Add($"{where}: levelTime is {Describe(element)}, not a number");
            return null;
        }

        // A value beyond float's range would become an endless clock.
        if (!element.TryGetDouble(out var seconds) || !float.IsFinite((float)seconds))
        {
            errors.Add($"{where}: levelTime is {Describe(element)}, too large");
            return null;
        }

        if (seconds <= 0)
        {
            errors.Add($"{where}: levelTime is {Describe(element)}, must be positive");
            return null;
        }

        return (float)seconds;
    }

    private static bool ReadRunRandom(JsonElement root, string sourceName, List<string> errors)
    {
        if (!root.TryGetProperty("runRandom", out var element))
        {
            return false;
        }

        switch (element.ValueKind)
        {
            case JsonValueKind.True:
                return true;
            case JsonValueKind.False:
                return false;
            default:
                errors.Add($"{sourceName}: runRandom is {Describe(element)}, not true or false");
                return false;
        }
    }

    private static List<Level> ReadLevels(JsonElement root, string sourceName, bool runRandom, LevelLimits limits, List<string> errors)
    {
        var levels = new List<Level>();
        if (!root.TryGetProperty("levels", out var array))
        {
            errors.Add($"{sourceName}: no level record: levels is missing");
            return levels;
        }

        if (array.ValueKind != JsonValueKind.Array)
        {
            errors.Add($"{sourceName}: no level record: levels is {Describe(array)}, not a list of records");
            return levels;
        }

        if (array.GetArrayLength() == 0)
        {
            errors.Add($"{sourceName}: no level record: levels is empty");
            return levels;
        }

        var index = 0;
        foreach (var record in array.EnumerateArray())
        {
            var where = $"{sourceName}: level {index + 1} (record {index})";
            var level = ReadLevel(record, where, runRandom, limits, errors);
            if (level is not null)
            {
                levels.Add(level);
            }

            index++;
        }

        return levels;
    }

    private static Level? ReadLevel(JsonElement record, string where, bool runRandom, LevelLimits limits, List<string> errors)
    {
        if (record.ValueKind != JsonValueKind.Object)
        {
            errors.Add($"{where}: is {Describe(record)}, not a level record");
            return null;
        }

        foreach (var property in record.EnumerateObject())
        {
            if (property.Name is not ("levelTarget" or "levelTime"))
            {
                errors.Add($"{where}: unknown field \"{OutsideText.ForLog(property.Name)}\"");
            }
        }

        float? ownTime = record.TryGetProperty("levelTime", out var time) ? ReadSeconds(time, where, errors) : null;

        if (!record.TryGetProperty("levelTarget", out var targets))
        {
            errors.Add($"{where}: levelTarget is missing");
            return null;
        }

        if (targets.ValueKind != JsonValueKind.Array)
        {
            errors.Add($"{where}: levelTarget is {Describe(targets)}, not a list of counts");
            return null;
        }

        var count = targets.GetArrayLength();
        if (count == 0)
        {
            // No target means the first tap wins: never a level anyone means to ship.
            errors.Add($"{where}: levelTarget is empty, needs at least one target");
        }
        else if (runRandom && count > MaxRandomTargets)
        {
            errors.Add($"{where}: levelTarget has {count} targets, at most {MaxRandomTargets} in random mode");
        }
        else if (count > limits.MaxTargets)
        {
            errors.Add($"{where}: levelTarget has {count} targets, at most {limits.MaxTargets} (the entries of the target panel)");
        }

        var level = new Level { levelTime = ownTime };
        var j = 0;
        var allCounted = true;
        foreach (var entry in targets.EnumerateArray())
        {
            var field = $"{where}: levelTarget[{j}] is {Describe(entry)}";
            var counted = false;
            if (entry.ValueKind != JsonValueKind.Number || !entry.TryGetInt32(out var value))
            {
                errors.Add($"{field}, not a whole number");
            }
            else if (value > limits.MaxItems)
            {
                errors.Add($"{field}, more than the board holds ({limits.MaxItems} items)");
            }
            else if (value < 0)
            {
                errors.Add($"{field}, must not be negative");
            }
            else if (value == 0)
            {
                errors.Add($"{field}, must be at least 3");
            }
            else if (value % 3 != 0)
            {
                errors.Add($"{field}, not a multiple of 3");
            }
            else
            {
                level.levelTarget.Add(value);
                counted = true;
            }

            allCounted &= counted;
            j++;
        }

        // The whole record only once every count is sound: a count already refused says enough.
        if (allCounted && count > 0) CheckBoardTotal(level.levelTarget, where, runRandom, limits, errors);
        return level;
    }

    /// <summary>The record's targets and the extra kinds the spawner creates beside them must fit on the board.</summary>
    private static void CheckBoardTotal(List<int> counts, string where, bool runRandom, LevelLimits limits, List<string> errors)
    {
        long targets = 0;
        foreach (var c in counts) targets += c;
        var extraKinds = runRandom ? Math.Max(0, ItemsSpawner.RandomModeParts - counts.Count) : ItemsSpawner.ExtraParts;
        long extras = (long)extraKinds * ItemsSpawner.LargestExtraCount;
        if (targets + extras <= limits.MaxItems) return;
        var kinds = extraKinds == 1 ? "1 extra kind's" : $"{extraKinds} extra kinds'";
        errors.Add($"{where}: levelTarget's {targets} items and the {kinds} up to {extras} make up to {targets + extras}, "
            + $"more than the board holds ({limits.MaxItems} items)");
    }

    private static string Describe(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        _ => OutsideText.ForLog(element.GetRawText()),
    };

    private static string ReaderMessage(JsonException e)
    {
        // The reader appends its own 0-based position; the line already carries a 1-based one.
        var message = e.Message;
        var cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return OutsideText.ForLog(cut >= 0 ? message[..cut] : message);
    }
}

/// <summary>What a level record may ask of the board and the target panel.</summary>
/// <param name="MaxItems">Items one level may put on the board, targets and extra kinds together.</param>
/// <param name="MaxTargets">Targets one record may name.</param>
public sealed record LevelLimits(int MaxItems, int MaxTargets)
{
    /// <summary>What the game's board and target panel hold.</summary>
    public static readonly LevelLimits Board = new(BoardLayout.MaxItems, LevelData.MaxTargets);
}
