using System.Net.NetworkInformation;
using Threefold.Engine.Rendering;

namespace Threefold.Engine.Services;

/// <summary>Vibrates the device for a number of milliseconds at its default strength.</summary>
public interface IVibration
{
    void Vibrate(int milliseconds);
}

/// <summary>How the device reaches the internet, if it does.</summary>
public enum NetworkReachability
{
    NotReachable = 0,
    ReachableViaCarrierDataNetwork = 1,
    ReachableViaLocalAreaNetwork = 2,
}

/// <summary>Whether the internet is reachable, as the device sees it.</summary>
public interface IReachability
{
    bool IsReachable { get; }

    /// <summary>A desktop reaches the network by its local area network when it reaches it at all.</summary>
    NetworkReachability Reachability => IsReachable ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
}

/// <summary>A desktop has no motor: a short screen shake instead, scaled by the length asked for.</summary>
public sealed class ShakeVibration(CameraShake shake) : IVibration
{
    public int Count { get; private set; }
    public int LastMilliseconds { get; private set; }

    public void Vibrate(int milliseconds)
    {
        Count++;
        LastMilliseconds = milliseconds;
        shake.Kick(Math.Min(0.12f, milliseconds / 250f), Math.Min(4f, 0.8f + milliseconds / 12f));
    }
}

/// <summary>Reports reachable while any network interface other than loopback is up; checked at first use, then at most once a second.</summary>
public sealed class NetworkInterfaceReachability : IReachability
{
    public const long RecheckMilliseconds = 1000;

    private readonly Func<long> _clock;
    private readonly Func<bool> _probe;
    private bool _checked;
    private long _checkedAt;
    private bool _last;

    public NetworkInterfaceReachability() : this(static () => Environment.TickCount64, Probe) { }

    /// <param name="clock">Milliseconds, rising.</param>
    /// <param name="probe">Asks the machine; true when reachable.</param>
    public NetworkInterfaceReachability(Func<long> clock, Func<bool> probe)
    {
        _clock = clock;
        _probe = probe;
    }

    public bool IsReachable
    {
        get
        {
            var now = _clock();
            if (_checked && now - _checkedAt < RecheckMilliseconds) return _last;
            _checked = true;
            _checkedAt = now;
            _last = _probe();
            return _last;
        }
    }

    /// <summary>Whether any interface other than loopback is up.</summary>
    public static bool Probe()
    {
        try
        {
            foreach (var ni in NetworkInterface.GetAllNetworkInterfaces())
                if (ni.OperationalStatus == OperationalStatus.Up && ni.NetworkInterfaceType != NetworkInterfaceType.Loopback)
                    return true;
            return false;
        }
        catch (NetworkInformationException)
        {
            // Without an answer the game stays playable: a desktop that cannot tell counts as online.
            return true;
        }
    }
}

/// <summary>A reachability the tests set by hand.</summary>
public sealed class FixedReachability(bool reachable) : IReachability
{
    public bool IsReachable { get; set; } = reachable;
}
