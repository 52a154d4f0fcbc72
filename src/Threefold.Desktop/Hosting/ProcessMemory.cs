using System.Diagnostics;
using System.Globalization;

namespace Threefold.Desktop.Hosting;

/// <summary>This process's resident memory now and at its highest, as the system counts it (all of it: runtime, driver, heaps).</summary>
internal static class ProcessMemory
{
    /// <summary>Resident and peak resident megabytes; on Linux from /proc/self/status, elsewhere from the runtime's view of the process.</summary>
    public static (double ResidentMb, double PeakMb) Read()
    {
        if (OperatingSystem.IsLinux())
        {
            try
            {
                double rss = -1, peak = -1;
                foreach (var line in File.ReadLines("/proc/self/status"))
                {
                    if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) rss = Kilobytes(line) / 1024.0;
                    else if (line.StartsWith("VmHWM:", StringComparison.Ordinal)) peak = Kilobytes(line) / 1024.0;
                }
                if (rss >= 0 && peak >= 0) return (rss, peak);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        using var self = Process.GetCurrentProcess();
        return (self.WorkingSet64 / 1048576.0, self.PeakWorkingSet64 / 1048576.0);
    }

    /// <summary>One line for a report: <c>memory level 3 rss 212 MB peak 230 MB</c>.</summary>
    public static string Line(string when)
    {
        var (rss, peak) = Read();
        return string.Create(CultureInfo.InvariantCulture, $"memory {when} rss {rss:0} MB peak {peak:0} MB");
    }

    private static long Kilobytes(string line)
    {
        var text = line.AsSpan(line.IndexOf(':') + 1).Trim();
        var end = text.IndexOf(' ');
        return long.Parse(end < 0 ? text : text[..end], NumberStyles.None, CultureInfo.InvariantCulture);
    }
}
