using Threefold.Engine.Services;

namespace Threefold.Tests.Support;

/// <summary>Remembers every vibration asked for, in milliseconds, oldest first.</summary>
public sealed class RecordingVibration : IVibration
{
    private readonly List<int> _calls = new();

    public IReadOnlyList<int> Calls => _calls;

    public void Vibrate(int milliseconds) => _calls.Add(milliseconds);
}
