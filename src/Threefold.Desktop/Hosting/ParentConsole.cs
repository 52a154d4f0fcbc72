using System.Runtime.InteropServices;

namespace Threefold.Desktop.Hosting;

/// <summary>
/// On Windows the game is a windowed program, so no console opens when it is started from the desktop. Started from a
/// terminal, it borrows that terminal's console, so the tools, <c>--help</c> and <c>--headless</c> print where they
/// were asked for. Output already sent to a file or a pipe is left where it goes.
/// </summary>
internal static partial class ParentConsole
{
    private const int AttachParentProcess = -1;
    private const int StdOutputHandle = -11;

    public static void Attach()
    {
        if (!OperatingSystem.IsWindows()) return;
        if (GetStdHandle(StdOutputHandle) != 0) return;
        // Fails quietly when there is no parent console (started from the desktop): nothing to print to then.
        AttachConsole(AttachParentProcess);
    }

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);

    [LibraryImport("kernel32.dll")]
    private static partial nint GetStdHandle(int handle);
}
