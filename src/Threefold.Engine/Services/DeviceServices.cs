using System.Net.NetworkInformation;
using Threefold.Engine.Rendering;

namespace Threefold.Engine.Services;

/// <summary>Vibrates the device for a number of milliseconds at its default strength.</summary>
public interface IVibration
{
    void Vibrate(int milliseconds);
}

/// <summary>Whether the internet is reachable, as the device sees it.</summary>
public interface IReachability
{
    bool IsReachable { get; }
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

/// <summary>Reports reachable while any network interface other than loopback is up; re-checked at most once a second.</summary>
public sealed class NetworkInterfaceReachability : IReachability
{
    private long _checkedAt = long.MinValue;
    private bool _last = true;

    public bool IsReachable
    {
        get
        {
            var now = Environment.TickCount64;
            if (now - _checkedAt < 1000) return _last;
            _checkedAt = now;
            _last = Probe();
            return _last;
        }
    }

    private static bool Probe()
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
