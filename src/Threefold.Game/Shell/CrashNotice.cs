namespace Threefold.Game.Shell;

/// <summary>
/// That the last run ended on an unexpected error, and where its report lies: the first level says so in a small card
/// (<see cref="Panels.CrashCard"/>) until the player closes it, and closing it tells the host, which remembers it.
/// </summary>
public sealed class CrashNotice(string reportPath, Action seen)
{
    public string ReportPath { get; } = reportPath;

    /// <summary>True until the player has closed the card.</summary>
    public bool Pending { get; private set; } = true;

    public void Dismiss()
    {
        if (!Pending) return;
        Pending = false;
        seen();
    }
}
