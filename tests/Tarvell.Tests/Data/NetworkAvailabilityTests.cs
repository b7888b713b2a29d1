/*
 * Checks that NetworkAvailability caches the system's answer for its Lifetime, using a hand-moved
 * millisecond clock and a counter of how often the system was asked.
 */
using Tarvell.Data;

namespace Tarvell.Tests.Data;

public class NetworkAvailabilityTests
{
    [Fact]
    public void The_system_is_asked_again_only_once_the_last_answer_is_a_lifetime_old()
    {
        long now = 10_000;
        var systemSays = true;
        var asked = 0;
        var network = new NetworkAvailability(() => { asked++; return systemSays; }, () => now);
        var lifetime = (long)NetworkAvailability.Lifetime.TotalMilliseconds;

        Assert.True(network.IsAvailable());
        systemSays = false;
        now += lifetime - 1;
        Assert.True(network.IsAvailable()); // within its lifetime the answer stands
        Assert.Equal(1, asked);

        // The age is now exactly one lifetime, which already counts as expired. The second call
        // reuses the new answer, so the count stops at 2.
        now += 1;
        Assert.False(network.IsAvailable());
        Assert.False(network.IsAvailable());
        Assert.Equal(2, asked);
    }
}
