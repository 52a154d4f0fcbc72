using System.Globalization;
using System.Text;
using Threefold.Desktop.Hosting;
using Threefold.Engine.Logging;

namespace Threefold.Desktop.Launch;

/// <summary>What a run was when it ended on an unexpected error, for its report.</summary>
internal sealed record CrashFacts(DateTime Time, string Version, string System, string? Graphics, string DataFolder, string Level, string Seed, string Where);

/// <summary>
/// The crash reports in the data folder: <c>crash-yyyyMMdd-HHmmss.txt</c>, each written whole, and the one the player was
/// last told about (named in <see cref="SeenFile"/>), so the next start announces a report once.
/// </summary>
internal static class CrashReports
{
    public const string Prefix = "crash-";
    public const string Extension = ".txt";
    public const string SeenFile = "crash.seen";
    /// <summary>The exit code of a run that ended on an unexpected error (sysexits' internal software error).</summary>
    public const int ExitCode = 70;
    /// <summary>How many of the last log records a report quotes.</summary>
    public const int LogRecords = 50;

    private const int SeenFileLimit = 4096;

    public static string NameFor(DateTime local) => Prefix + local.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + Extension;

    /// <summary>The report's text: the facts of the run, the error with its stack, the last log records, in that order.</summary>
    public static string Compose(CrashFacts facts, Exception failure, IReadOnlyList<string> log)
    {
        var sb = new StringBuilder(4096);
        sb.AppendLine("Threefold closed on an unexpected error.");
        sb.AppendLine("Nothing was sent anywhere: this file is yours to read, or to attach to a bug report.");
        sb.AppendLine();
        Fact(sb, "Time", facts.Time.ToString("yyyy-MM-dd HH:mm:ss zzz", CultureInfo.InvariantCulture));
        Fact(sb, "Version", facts.Version);
        Fact(sb, "System", facts.System);
        Fact(sb, "GL renderer", facts.Graphics ?? "none (no window)");
        Fact(sb, "Data folder", OutsideText.ForLog(facts.DataFolder));
        Fact(sb, "Level", facts.Level);
        Fact(sb, "Seed", facts.Seed);
        Fact(sb, "Where", facts.Where);
        sb.AppendLine();
        sb.AppendLine("Error:");
        Describe(sb, failure, "");
        sb.AppendLine();
        sb.Append("The last ").Append(log.Count.ToString(CultureInfo.InvariantCulture)).AppendLine(" log records:");
        foreach (var record in log) sb.AppendLine(record);
        return sb.ToString();
    }

    private static void Fact(StringBuilder sb, string name, string value) => sb.Append(name).Append(": ").AppendLine(value);

    /// <summary>Each error of the chain as its type and message (made one safe line: it may carry outside text), then its stack.</summary>
    private static void Describe(StringBuilder sb, Exception failure, string indent)
    {
        sb.Append(indent).Append(failure.GetType().FullName).Append(": ").AppendLine(OutsideText.ForLog(failure.Message));
        if (failure.StackTrace is { } stack)
            foreach (var line in stack.Split('\n'))
                sb.Append(indent).AppendLine(line.TrimEnd('\r'));
        if (failure is AggregateException many)
        {
            foreach (var inner in many.InnerExceptions)
            {
                sb.Append(indent).AppendLine("inside it:");
                Describe(sb, inner, indent + "  ");
            }
        }
        else if (failure.InnerException is { } inner)
        {
            sb.Append(indent).AppendLine("caused by:");
            Describe(sb, inner, indent + "  ");
        }
    }

    /// <summary>
    /// Writes <paramref name="text"/> as a report of <paramref name="local"/> time in <paramref name="folder"/>, whole (a
    /// fresh temporary file moved to a name not yet taken, never over another report); its path, or null with the reason.
    /// </summary>
    public static string? Write(string folder, DateTime local, string text, out string? problem)
    {
        problem = null;
        var name = NameFor(local);
        var temp = Path.Combine(folder, $".{name}.{Environment.ProcessId}.tmp");
        try
        {
            if (OutputFile.KindOf(temp) == OutputFile.Kind.Regular) File.Delete(temp);
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write))
            using (var writer = new StreamWriter(stream, new UTF8Encoding(false)))
                writer.Write(text);
            for (var n = 1; ; n++)
            {
                var path = Path.Combine(folder, n == 1 ? name : $"{Path.GetFileNameWithoutExtension(name)}-{n}{Extension}");
                if (File.Exists(path) || Directory.Exists(path) || OutputFile.KindOf(path) != OutputFile.Kind.Missing) continue;
                File.Move(temp, path, overwrite: false);
                return path;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = OutsideText.Reason(e);
            try
            {
                if (OutputFile.KindOf(temp) == OutputFile.Kind.Regular) File.Delete(temp);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                // A leftover temporary file is harmless: no report is named like it.
            }
            return null;
        }
    }

    /// <summary>The newest report in <paramref name="folder"/> the player has not been told about, or null.</summary>
    public static string? Unseen(string folder)
    {
        FileInfo? newest = null;
        try
        {
            foreach (var path in Directory.EnumerateFiles(folder, Prefix + "*" + Extension))
            {
                if (OutputFile.KindOf(path) != OutputFile.Kind.Regular) continue;
                var info = new FileInfo(path);
                if (newest is null || info.LastWriteTimeUtc > newest.LastWriteTimeUtc
                    || (info.LastWriteTimeUtc == newest.LastWriteTimeUtc && string.CompareOrdinal(info.Name, newest.Name) > 0))
                    newest = info;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        if (newest is null) return null;
        return newest.Name == LastSeen(folder) ? null : newest.FullName;
    }

    /// <summary>Remembers that the player was told about <paramref name="report"/>; false when that could not be written.</summary>
    public static bool MarkSeen(string folder, string report) =>
        OutputFile.Replace(Path.Combine(folder, SeenFile), temp => File.WriteAllText(temp, Path.GetFileName(report))) is null;

    private static string? LastSeen(string folder)
    {
        var path = Path.Combine(folder, SeenFile);
        try
        {
            if (OutputFile.KindOf(path) != OutputFile.Kind.Regular || new FileInfo(path).Length > SeenFileLimit) return null;
            return File.ReadAllText(path).Trim();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
