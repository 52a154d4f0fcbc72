/*
 * Checks how often NetworkInterfaceReachability runs its network probe, by giving it a captured
 * variable as the clock and a lambda that counts its calls, so neither real time nor a real
 * network plays a part.
 */
using Threefold.Engine.Services;

namespace Threefold.Tests.Engine.Services;

public class ReachabilityTests
{
    [Fact]
    public void The_network_is_asked_at_first_use_and_then_at_most_once_a_second()
    {
        long now = 5_000;
        var online = false;
        var probes = 0;
        var reach = new NetworkInterfaceReachability(() => now, () => { probes++; return online; });

        Assert.False(reach.IsReachable);
        Assert.Equal(1, probes);

        online = true;
        // At 5999 the answer from 5000 is 999 ms old, so the kept false still stands although
        // online is already true; one more millisecond brings the second probe.
        now += 999;
        Assert.False(reach.IsReachable);
        Assert.Equal(1, probes);

        now += 1;
        Assert.True(reach.IsReachable);
        Assert.Equal(2, probes);

        online = false;
        now += 1000;
        Assert.False(reach.IsReachable);
        Assert.Equal(3, probes);
    }

    [Theory]
    [InlineData(long.MinValue)]
    [InlineData(0L)]
    [InlineData(long.MaxValue - 10)]
    public void A_clock_anywhere_in_its_range_still_leads_to_a_check(long start)
    {
        var now = start;
        var probes = 0;
        var reach = new NetworkInterfaceReachability(() => now, () => { probes++; return false; });

        Assert.False(reach.IsReachable);
        // The highest start lies 10 below long.MaxValue, so this step does not overflow the clock.
        now += 5;
        Assert.False(reach.IsReachable);
        Assert.Equal(1, probes);
    }
}
