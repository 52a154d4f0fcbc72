/*
 * Holds a recorded run in memory and turns it into text lines and back. Save opens a file and
 * hands it to Write, which puts out the header, then the events in list order, then the end if
 * there is one. Load opens a file and hands it to Read, which takes the first non-empty line as
 * the header and builds the replay from it, then appends events until the end line. Line and
 * ReadEvent mirror each other, as do AppendRows and ReadRows, so a change to one side of the text
 * form needs the same change on the other.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Threefold.Engine.Input;
using Threefold.Engine.Storage;

namespace Threefold.Analysis.Replays;

/// <summary>How a recorded run ended: the frame after its last, what the game showed and every stored row.</summary>
public sealed record ReplayEnd(int Frame, string Digest, IReadOnlyList<StoreRow> Stores);

/// <summary>
/// A recorded run: the seed, the level file's hash, the game's version, the stores it began with, and every input
/// with its frame number. Written as JSON lines: a header line, one line per event, an end line.
/// </summary>
public sealed class Replay
{
    /// <summary>
    /// ReadHeader accepts exactly this number, so raising it makes every replay already saved
    /// unreadable. A renamed event can instead be taken in under its old name, as ReadEvent does
    /// for "key".
    /// </summary>
    public const int Format = 1;

    public required string Version { get; init; }
    public required int Seed { get; init; }
    public required string LevelsName { get; init; }
    public required string LevelsSha256 { get; init; }
    /// <summary>The usual frame's real seconds; a frame of another length has its own line.</summary>
    public required double FrameSeconds { get; init; }
    public IReadOnlyList<StoreRow> Stores { get; init; } = [];
    /// <summary>What the run was, in words (the analyser's level and seed, the fuzzer's fault).</summary>
    public string? Note { get; init; }
    /// <summary>The player's date as the run began: the level of the day is made from it, so a playback takes the same.</summary>
    public DateOnly? Today { get; init; }
    /// <summary>The run's first level is the level of the day of <see cref="Today"/> (the analyser's plays of it).</summary>
    public bool StartsDaily { get; init; }
    /// <summary>
    /// Kept in frame order, with several events allowed on one frame. Read refuses a file that
    /// breaks the order, and Frames relies on it by looking only at the last event, so code that
    /// appends here must keep to it.
    /// </summary>
    public List<ReplayEvent> Events { get; init; } = new();
    /// <summary>
    /// Null until the run's end is known. Write then leaves out the end line, and Read accepts a
    /// file without one.
    /// </summary>
    public ReplayEnd? End { get; set; }

    /// <summary>
    /// Without an end, the count comes from the last event, as frames are numbered from 0: a last
    /// event on frame 41 gives 42 frames. Frames that ran after it without input are not counted
    /// then.
    /// </summary>
    public int Frames => End?.Frame ?? (Events.Count == 0 ? 0 : Events[^1].Frame + 1);

    // ---- writing ---------------------------------------------------------------------------------

    public void Write(TextWriter w)
    {
        var sb = new StringBuilder(256);
        sb.Append("{\"threefold-replay\":").Append(Format)
            .Append(",\"version\":").Append(Str(Version))
            .Append(",\"seed\":").Append(Seed.ToString(CultureInfo.InvariantCulture))
            .Append(",\"levels\":").Append(Str(LevelsName))
            .Append(",\"levelsSha256\":").Append(Str(LevelsSha256))
            .Append(",\"frame\":").Append(Num(FrameSeconds));
        // The note, the date and the daily mark are written only when set; ReadHeader takes a
        // missing one as null or false.
        if (Note is not null) sb.Append(",\"note\":").Append(Str(Note));
        if (Today is { } today) sb.Append(",\"today\":").Append(Str(today.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)));
        if (StartsDaily) sb.Append(",\"daily\":true");
        sb.Append(",\"stores\":");
        AppendRows(sb, Stores);
        sb.Append('}');
        w.WriteLine(sb.ToString());
        foreach (var e in Events) w.WriteLine(Line(e));
        // The end line carries "f" like an event, and its "end" property is what tells Read the
        // two apart.
        if (End is { } end)
        {
            // The builder still holds the header line, so it is emptied before being used again.
            sb.Clear();
            sb.Append("{\"f\":").Append(end.Frame.ToString(CultureInfo.InvariantCulture)).Append(",\"end\":").Append(Str(end.Digest)).Append(",\"stores\":");
            AppendRows(sb, end.Stores);
            sb.Append('}');
            w.WriteLine(sb.ToString());
        }
    }

    public void Save(string path)
    {
        // Replaces a file already there and writes no byte order mark, so the file starts directly
        // with the header's brace.
        using var w = new StreamWriter(path, false, new UTF8Encoding(false));
        Write(w);
    }

    /// <summary>
    /// Gives one event as a single JSON object: the frame first, then a property whose name is the
    /// kind, for example {"f":12,"focus":true}. A new kind needs a case here and one in ReadEvent,
    /// or writing throws.
    /// </summary>
    private static string Line(ReplayEvent e)
    {
        var f = "{\"f\":" + e.Frame.ToString(CultureInfo.InvariantCulture) + ",";
        return e.Kind switch
        {
            ReplayEventKind.Size => f + $"\"size\":[{e.Width.ToString(CultureInfo.InvariantCulture)},{e.Height.ToString(CultureInfo.InvariantCulture)}]}}",
            ReplayEventKind.Press => f + "\"press\":" + Point(e.Point) + "}",
            ReplayEventKind.Release => f + "\"release\":" + Point(e.Point) + "}",
            ReplayEventKind.Move => f + "\"move\":" + Point(e.Point) + "}",
            ReplayEventKind.Navigation => f + "\"nav\":" + Str(e.Input.ToString()) + "}",
            ReplayEventKind.Focus => f + "\"focus\":" + (e.On ? "true" : "false") + "}",
            ReplayEventKind.Delta => f + "\"dt\":" + Num(e.Seconds) + "}",
            ReplayEventKind.Net => f + "\"net\":" + (e.On ? "true" : "false") + "}",
            ReplayEventKind.Restart => f + "\"restart\":" + e.Seed.ToString(CultureInfo.InvariantCulture) + "}",
            ReplayEventKind.Check => f + "\"check\":" + Str(e.Text ?? "") + "}",
            ReplayEventKind.Wheel => f + "\"wheel\":" + Point(e.Point) + ",\"notches\":" + Num(e.Notches) + "}",
            _ => throw new ArgumentOutOfRangeException(nameof(e)),
        };
    }

    /// <summary>
    /// Each row becomes an array of four strings in the order table, key, type, value. ReadRows
    /// picks them by position, so the order is part of the format.
    /// </summary>
    private static void AppendRows(StringBuilder sb, IReadOnlyList<StoreRow> rows)
    {
        sb.Append('[');
        for (var i = 0; i < rows.Count; i++)
        {
            if (i > 0) sb.Append(',');
            var r = rows[i];
            sb.Append('[').Append(Str(r.Table)).Append(',').Append(Str(r.Key)).Append(',').Append(Str(r.Type)).Append(',').Append(Str(r.Value)).Append(']');
        }
        sb.Append(']');
    }

    /// <summary>A key of an older recording as the navigation input it now is.</summary>
    private static NavInput? FormerKey(string? name) => name switch
    {
        "Escape" => NavInput.Back,
        "Digit1" => NavInput.PowerUp1,
        "Digit2" => NavInput.PowerUp2,
        "Digit3" => NavInput.PowerUp3,
        "Digit4" => NavInput.PowerUp4,
        "Up" => NavInput.Up,
        "Down" => NavInput.Down,
        "Left" => NavInput.Left,
        "Right" => NavInput.Right,
        "PageUp" => NavInput.PageUp,
        "PageDown" => NavInput.PageDown,
        "Enter" => NavInput.Activate,
        _ => null,
    };

    /// <summary>
    /// Serialising escapes quotes and line breaks as well as adding the quotes, so a note or stored
    /// value of several lines still stays on its one line of the file.
    /// </summary>
    private static string Str(string s) => JsonSerializer.Serialize(s);

    /// <summary>
    /// Round-trip format in the invariant culture: the number reads back exactly as it was, and a
    /// machine with a decimal comma still writes valid JSON.
    /// </summary>
    private static string Num(double d) => d.ToString("R", CultureInfo.InvariantCulture);

    private static string Point(Vector2 p) =>
        "[" + p.X.ToString("R", CultureInfo.InvariantCulture) + "," + p.Y.ToString("R", CultureInfo.InvariantCulture) + "]";

    // ---- reading ---------------------------------------------------------------------------------

    /// <summary>Reads a replay file; null with one line saying what is wrong (and where) when it is not one.</summary>
    public static Replay? Load(string path, out string? error)
    {
        // Read reports bad content itself; this catch is for a file that cannot be opened, or that
        // fails while being read.
        try
        {
            using var r = new StreamReader(path, Encoding.UTF8);
            return Read(r, Path.GetFileName(path), out error);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"cannot read the replay {path}: {e.Message}";
            return null;
        }
    }

    /// <summary>
    /// Returns null and sets the error at the first bad line, giving up what was read before it.
    /// The name is used only in messages.
    /// </summary>
    public static Replay? Read(TextReader reader, string name, out string? error)
    {
        error = null;
        var lineNo = 0;
        Replay? replay = null;
        try
        {
            for (var line = reader.ReadLine(); line is not null; line = reader.ReadLine())
            {
                lineNo++;
                // Blank lines are skipped but already counted, so the line number in an error
                // matches what an editor shows.
                if (line.Length == 0) continue;
                using var doc = JsonDocument.Parse(line);
                var o = doc.RootElement;
                if (o.ValueKind != JsonValueKind.Object) throw new FormatException("not an object");
                if (replay is null)
                {
                    replay = ReadHeader(o);
                    continue;
                }
                // The end must be the last non-empty line. Reading goes on after it just so that
                // this check can catch anything that follows.
                if (replay.End is not null) throw new FormatException("a line after the end line");
                var frame = o.GetProperty("f").GetInt32();
                if (frame < 0) throw new FormatException("a negative frame");
                // Looked for before ReadEvent, which knows no "end" and would refuse the line.
                if (o.TryGetProperty("end", out var end))
                {
                    replay.End = new ReplayEnd(frame, end.GetString() ?? "", ReadRows(o.GetProperty("stores")));
                    continue;
                }
                var e = ReadEvent(o, frame);
                // An equal frame passes, so inputs of one frame keep the order they were written
                // in; only a step back is refused.
                if (replay.Events.Count > 0 && replay.Events[^1].Frame > frame) throw new FormatException($"frame {frame} after frame {replay.Events[^1].Frame}");
                replay.Events.Add(e);
            }
        }
        catch (Exception e) when (e is JsonException or FormatException or KeyNotFoundException or InvalidOperationException)
        {
            error = $"{name} line {lineNo}: {e.Message}";
            return null;
        }
        // No line held anything, so the loop ended without an exception and without a header.
        if (replay is null) error = $"{name}: empty, not a replay";
        return replay;
    }

    private static Replay ReadHeader(JsonElement o)
    {
        if (!o.TryGetProperty("threefold-replay", out var format)) throw new FormatException("not a replay (no \"threefold-replay\" header)");
        if (format.GetInt32() != Format) throw new FormatException($"replay format {format.GetInt32()}, this version reads {Format}");
        return new Replay
        {
            Version = o.GetProperty("version").GetString() ?? "",
            Seed = o.GetProperty("seed").GetInt32(),
            LevelsName = o.GetProperty("levels").GetString() ?? "",
            LevelsSha256 = o.GetProperty("levelsSha256").GetString() ?? "",
            FrameSeconds = Positive(o.GetProperty("frame").GetDouble()),
            Note = o.TryGetProperty("note", out var note) ? note.GetString() : null,
            Today = o.TryGetProperty("today", out var today) ? Date(today.GetString()) : null,
            StartsDaily = o.TryGetProperty("daily", out var daily) && daily.GetBoolean(),
            Stores = ReadRows(o.GetProperty("stores")),
        };
    }

    private static DateOnly Date(string? text) =>
        DateOnly.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var date) ? date : throw new FormatException("a date that is not yyyy-MM-dd");

    /// <summary>
    /// Guards both the header's usual frame and each "dt" line: zero, negative and infinite lengths
    /// are refused.
    /// </summary>
    private static double Positive(double seconds) =>
        double.IsFinite(seconds) && seconds > 0 ? seconds : throw new FormatException($"a frame of {seconds} s");

    /// <summary>
    /// The first property other than "f" decides the kind. That is why Line writes "wheel" before
    /// "notches": the other way round, "notches" would be met first and refused as an unknown
    /// event.
    /// </summary>
    private static ReplayEvent ReadEvent(JsonElement o, int f)
    {
        foreach (var p in o.EnumerateObject())
        {
            switch (p.Name)
            {
                case "f": continue;
                case "size":
                    var w = p.Value[0].GetInt32();
                    var h = p.Value[1].GetInt32();
                    return new ReplayEvent(f, ReplayEventKind.Size) { Width = w, Height = h };
                case "press": return new ReplayEvent(f, ReplayEventKind.Press) { Point = ReadPoint(p.Value) };
                case "release": return new ReplayEvent(f, ReplayEventKind.Release) { Point = ReadPoint(p.Value) };
                case "move": return new ReplayEvent(f, ReplayEventKind.Move) { Point = ReadPoint(p.Value) };
                case "wheel":
                    // A wheel line without notches is accepted as a turn of 0.
                    var notches = o.TryGetProperty("notches", out var n) ? n.GetSingle() : 0f;
                    if (!float.IsFinite(notches)) throw new FormatException("a wheel turned by no number");
                    return new ReplayEvent(f, ReplayEventKind.Wheel) { Point = ReadPoint(p.Value), Notches = notches };
                case "nav":
                    var name = p.Value.GetString();
                    // Enum.TryParse also accepts numbers as text, so "1" could pass as whichever
                    // input has that value. The int.TryParse test refuses these and leaves names
                    // only.
                    if (!Enum.TryParse<NavInput>(name, out var input) || !Enum.IsDefined(input) || int.TryParse(name, out _)) throw new FormatException($"no navigation input {name}");
                    return new ReplayEvent(f, ReplayEventKind.Navigation) { Input = input };
                case "key":
                    // Recorded before the keys became navigation inputs.
                    var key = p.Value.GetString();
                    // A name FormerKey does not know stops the reading instead of being dropped.
                    // The event becomes a Navigation one, so saving the replay again writes it as
                    // "nav".
                    return new ReplayEvent(f, ReplayEventKind.Navigation) { Input = FormerKey(key) ?? throw new FormatException($"no key {key}") };
                case "focus": return new ReplayEvent(f, ReplayEventKind.Focus) { On = p.Value.GetBoolean() };
                case "dt": return new ReplayEvent(f, ReplayEventKind.Delta) { Seconds = Positive(p.Value.GetDouble()) };
                case "net": return new ReplayEvent(f, ReplayEventKind.Net) { On = p.Value.GetBoolean() };
                case "restart": return new ReplayEvent(f, ReplayEventKind.Restart) { Seed = p.Value.GetInt32() };
                case "check": return new ReplayEvent(f, ReplayEventKind.Check) { Text = p.Value.GetString() ?? "" };
                default: throw new FormatException($"unknown event \"{p.Name}\"");
            }
        }
        // Reached when the line holds nothing but its frame number, or is an empty object.
        throw new FormatException("a line with no event");
    }

    private static Vector2 ReadPoint(JsonElement a)
    {
        var p = new Vector2(a[0].GetSingle(), a[1].GetSingle());
        return float.IsFinite(p.X) && float.IsFinite(p.Y) ? p : throw new FormatException("a point off any screen");
    }

    /// <summary>
    /// Only the four known tables are let through, while type and value stay as text and are not
    /// checked here.
    /// </summary>
    private static List<StoreRow> ReadRows(JsonElement a)
    {
        var rows = new List<StoreRow>();
        foreach (var r in a.EnumerateArray())
        {
            var table = r[0].GetString() ?? "";
            if (table is not (StoreRow.PrefsTable or StoreRow.SavesTable or StoreRow.StatsTable or StoreRow.BestsTable)) throw new FormatException($"no store table {table}");
            rows.Add(new StoreRow(table, r[1].GetString() ?? "", r[2].GetString() ?? "", r[3].GetString() ?? ""));
        }
        return rows;
    }
}
