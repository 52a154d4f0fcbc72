/*
 * Feeds text with line breaks and very long runs into the engine's loaders and services, then
 * checks that their reports stay on one line of bounded length. The large theory picks a source by
 * name; reports arrive through an out value, an error list, a callback or the MemoryLog, and are
 * gathered into one list before the checks. The second theory raises real system errors and
 * compares the reason given for them. Files live in a temporary folder owned by the test instance,
 * which xUnit makes anew for each case.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Threefold.Engine.Logging;
using Threefold.Engine.Services.Local;
using Threefold.Engine.Storage;
using Threefold.Game.Board;
using Threefold.Tests.Support;

namespace Threefold.Tests.Engine.Logging;

/// <summary>
/// Whatever a file, its name or its folder's name holds reaches the log as part of one line: the settings and answer
/// files, the level file, the store, the services' own failures; and a system failure is named by its kind, not by a
/// message that carries paths.
/// </summary>
public sealed class OutsideTextTests : IDisposable
{
    /// <summary>
    /// Breaks the line at both ends: a control character in front, and behind it a Unicode line
    /// separator, which char.IsControl does not report.
    /// </summary>
    private const string Forged = "\n1999-01-01 00:00:00.000 [ERR] forged\u2028";

    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    /// <summary>A data folder whose own name carries a forged record, as a folder named on the command line may.</summary>
    private string Data() => Directory.CreateDirectory(Path.Combine(_temp.Path, "data" + Forged)).FullName;

    [Theory]
    [InlineData("ads.json is not JSON")]
    [InlineData("ads.json has keys and values that break lines")]
    [InlineData("consent.json is not JSON")]
    [InlineData("analytics cannot be written")]
    [InlineData("the level file's name, fields and values break lines")]
    [InlineData("the level file is not JSON")]
    [InlineData("the store is no database")]
    [InlineData("a stored value breaks lines")]
    [InlineData("a service's job throws")]
    public void Outside_text_reaches_the_log_on_one_line(string source)
    {
        // Windows does not allow a line feed or a colon in a folder name, so the data folder could
        // not be made there.
        if (OperatingSystem.IsWindows()) return;
        var lines = new List<string>();
        var log = new MemoryLog();
        var data = Data();
        switch (source)
        {
            case "ads.json is not JSON":
                File.WriteAllText(Path.Combine(data, AdNetworkSettings.FileName), "tru" + Forged);
                AdNetworkSettings.Load(Path.Combine(data, AdNetworkSettings.FileName), out var notJson);
                lines.Add(notJson!);
                break;
            case "ads.json has keys and values that break lines":
                // The separator goes into the file as a real character, while the doubled
                // backslash below writes a JSON escape that becomes a line break only once the key
                // is parsed. Fifty such keys and one of 5000 characters also test the length
                // limit.
                var keys = "{ \"mode\": \"x\u2028y\", \"loadSeconds\": \"" + new string('9', 5000) + "\", ";
                for (var i = 0; i < 50; i++) keys += "\"k" + i + "\\n1999-01-01 [ERR] forged\": 1, ";
                File.WriteAllText(Path.Combine(data, AdNetworkSettings.FileName), keys + "\"" + new string('k', 5000) + "\": 1 }");
                AdNetworkSettings.Load(Path.Combine(data, AdNetworkSettings.FileName), out var faults);
                lines.Add(faults!);
                break;
            case "consent.json is not JSON":
                File.WriteAllText(Path.Combine(data, LocalConsentService.FileName), "tru" + Forged);
                // The body is empty because making and disposing the service is enough to have the
                // bad file reported.
                using (new LocalConsentService(Path.Combine(data, LocalConsentService.FileName), log: lines.Add)) { }
                break;
            case "analytics cannot be written":
                // A folder stands where the events file belongs, so opening it for writing fails
                // and the failure must be reported.
                var events = Directory.CreateDirectory(Path.Combine(data, JsonLinesAnalytics.FileName)).FullName;
                new JsonLinesAnalytics(events, log: lines.Add).LogEvent("e");
                break;
            case "the level file's name, fields and values break lines":
                var levels = Path.Combine(data, "levels" + Forged + ".json");
                File.WriteAllText(levels, "{ \"levelTime\": \"\u2028" + new string('t', 5000) + "\", \"x\\n1999-01-01 [ERR] forged\": 1,"
                    + " \"levels\": [ { \"levelTarget\": [3, \"\u2028\"], \"y\\r\\n1999-01-01 [ERR] forged\": 2 } ] }");
                lines.AddRange(LevelData.Load(levels).Errors);
                // With the file gone, the second load can only complain about the file itself,
                // whose name carries the forged record.
                File.Delete(levels);
                lines.AddRange(LevelData.Load(levels).Errors);
                break;
            case "the level file is not JSON":
                File.WriteAllText(Path.Combine(data, "levels.json"), "tru" + Forged);
                lines.AddRange(LevelData.Load(Path.Combine(data, "levels.json")).Errors);
                break;
            case "the store is no database":
                File.WriteAllText(Path.Combine(data, "threefold.db"), "not a database" + Forged + new string('x', 5000));
                GameDatabase.Open(Path.Combine(data, "threefold.db"), log).Dispose();
                break;
            case "a stored value breaks lines":
                var store = Path.Combine(data, "threefold.db");
                // Opened and closed once first, so that the prefs table exists for the raw insert
                // below.
                using (GameDatabase.Open(store, log)) { }
                // Without pooling, disposing the connection really closes the file before the
                // store is opened again.
                using (var connection = new SqliteConnection($"Data Source={store};Pooling=False"))
                {
                    connection.Open();
                    using var command = connection.CreateCommand();
                    command.CommandText = "INSERT INTO prefs (key, type, value) VALUES ('Level', 'int\u2028[ERR]', 'x\u20281999-01-01 [ERR] forged');";
                    command.ExecuteNonQuery();
                }
                // Reading the key makes the store meet a type and a value it cannot use as an
                // integer.
                using (var db = GameDatabase.Open(store, log)) db.Prefs.GetInt("Level", 1, 1, 99_999);
                break;
            case "a service's job throws":
                using (var thread = new ServiceThread("test", onFault: lines.Add))
                {
                    thread.Post(() => throw new IOException("cannot use " + Path.Combine(data, "x")));
                    // Waits until the posted job has run, so its fault is in the list before the
                    // list is read.
                    Assert.True(thread.WaitIdle());
                }
                break;
        }
        lines.AddRange(log.Lines);
        // A source that reported nothing would pass the loop below unchecked; a case name the
        // switch does not know also ends here.
        Assert.NotEmpty(lines);
        foreach (var line in lines)
        {
            Assert.DoesNotContain(line, c => char.IsControl(c) || c is '\u2028' or '\u2029');
            // Several inputs hold runs of 5000 characters, so a report that quoted one whole would
            // go over 2000.
            Assert.True(line.Length <= 2000, $"a line of {line.Length} characters");
        }
    }

    public static TheoryData<string, string> Failures() => new()
    {
        // what fails, the kind the log is told
        { "a folder made where a file is", "IOException (File exists)" },
        { "a program that is not there", "Win32Exception (No such file or directory)" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_system_failure_is_named_by_its_kind_and_never_by_its_paths(string what, string reason)
    {
        // The expected reasons are the wording Linux gives for these errors.
        if (!OperatingSystem.IsLinux()) return;
        var file = _temp.File("a-file");
        File.WriteAllText(file, "");
        var failure = Record.Exception(() =>
        {
            if (what == "a folder made where a file is") Directory.CreateDirectory(file);
            else Process.Start(new ProcessStartInfo(file + "-missing") { UseShellExecute = false })?.Dispose();
        });
        Assert.NotNull(failure);
        // Shows that the system's own message does hold the path; otherwise the reason below would
        // prove nothing by leaving it out.
        Assert.Contains(_temp.Path, failure.Message, StringComparison.Ordinal);
        Assert.Equal(reason, OutsideText.Reason(failure));
    }
}
