/*
 * Checks that network state is read from the last finished probe, never by running one on the
 * reader's thread. Each test passes its own probe delegate and a short interval, then spins until
 * a later probe has changed the answer.
 */
using Gorvale.Engine.Platform;

namespace Gorvale.Engine.Tests.Files;

public sealed class SystemNetworkReachabilityTests
{
    [Fact]
    public void Reading_never_waits_for_a_slow_system_and_gets_its_answer_once_it_comes()
    {
        using var answer = new ManualResetEventSlim(false);
        using var reach = new SystemNetworkReachability(() => { answer.Wait(); return true; }, TimeSpan.FromMilliseconds(50));
        // The probe is stuck on a pool thread: the game thread still reads the last answer at once.
        Assert.Equal(InternetReachability.NotReachable, reach.Reachability);
        answer.Set();
        // The result arrives on another thread, so the test polls; 5000 ms is only the limit for
        // giving up.
        Assert.True(SpinWait.SpinUntil(() => reach.Reachability == InternetReachability.ReachableViaLocalAreaNetwork, 5000));
    }

    [Fact]
    public void The_answer_follows_the_system_and_a_failing_system_counts_as_offline()
    {
        bool up = true;
        using var reach = new SystemNetworkReachability(() => up, TimeSpan.FromMilliseconds(20));
        Assert.True(SpinWait.SpinUntil(() => reach.Reachability == InternetReachability.ReachableViaLocalAreaNetwork, 5000));
        // The lambda captures the variable itself, so the next probe sees the new value.
        up = false;
        Assert.True(SpinWait.SpinUntil(() => reach.Reachability == InternetReachability.NotReachable, 5000));

        using var broken = new SystemNetworkReachability(() => throw new InvalidOperationException("no interfaces"), TimeSpan.FromMilliseconds(20));
        // The probe's exception must not escape this call, and the state must stay NotReachable.
        broken.Refresh();
        Assert.Equal(InternetReachability.NotReachable, broken.Reachability);
    }
}
