using System.ComponentModel;
using System.Diagnostics;
using Threefold.Engine.Logging;

namespace Threefold.Engine.Services.Local;

/// <summary>
/// Opens https addresses in the system's browser through its opener program (xdg-open, open, explorer), started
/// directly with the address as its one argument: no shell ever sees it, and no other scheme gets through.
/// </summary>
public sealed class SystemUrlOpener(Action<string>? log = null) : IUrlOpener
{
    public bool Open(Uri url)
    {
        if (HttpsAddress.Parse(url.OriginalString) is not { } address)
        {
            log?.Invoke($"url opener: refused '{OutsideText.ForLog(url.OriginalString)}': only plain https addresses are opened");
            return false;
        }
        var psi = new ProcessStartInfo(Opener()) { UseShellExecute = false };
        psi.ArgumentList.Add(address.AbsoluteUri);
        try
        {
            using var process = Process.Start(psi);
            return process is not null;
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException)
        {
            log?.Invoke($"url opener: {psi.FileName} could not open {OutsideText.ForLog(address.AbsoluteUri)} ({OutsideText.Reason(ex)})");
            return false;
        }
    }

    private static string Opener() =>
        OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
}

/// <summary>Opens nothing and remembers what it was asked to open, and on which thread (tests, headless runs).</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    private readonly List<(Uri Url, int Thread)> _opened = new();

    public IReadOnlyList<(Uri Url, int Thread)> Opened
    {
        get { lock (_opened) return _opened.ToArray(); }
    }

    public bool Open(Uri url)
    {
        if (HttpsAddress.Parse(url.OriginalString) is null) return false;
        lock (_opened) _opened.Add((url, Environment.CurrentManagedThreadId));
        return true;
    }
}
