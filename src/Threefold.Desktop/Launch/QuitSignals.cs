using System.Runtime.InteropServices;

namespace Threefold.Desktop.Launch;

/// <summary>
/// The system's requests to stop (SIGTERM, SIGINT, SIGHUP), turned into a request the window run answers at its next
/// frame, so that it ends as through the close button: the window remembered, the store closed. A second request while
/// the first is pending ends the process at once, as it would have without this.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new(3);
    private volatile bool _asked;

    public QuitSignals()
    {
        foreach (var signal in (ReadOnlySpan<PosixSignal>)[PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP])
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(signal, Handle));
            }
            catch (Exception e) when (e is PlatformNotSupportedException or IOException)
            {
                // A system without this signal never sends it.
            }
        }
    }

    public bool Asked => _asked;

    private void Handle(PosixSignalContext context)
    {
        if (_asked) return;
        _asked = true;
        context.Cancel = true;
    }

    public void Dispose()
    {
        foreach (var registration in _registrations) registration.Dispose();
        _registrations.Clear();
    }
}
