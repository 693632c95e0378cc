/*
 * Checks a queue that runs file jobs one by one on a worker thread. Enqueue may carry a key, and
 * tests wait with WaitForIdle or Dispose before reading results.
 */
using Gorvale.Engine.Platform;

namespace Gorvale.Engine.Tests.PlatformTests;

public sealed class DiskQueueTests
{
    [Fact]
    public void Jobs_run_in_order_and_a_waiting_job_with_the_same_key_is_replaced_in_place()
    {
        using var queue = new DiskQueue();
        var ran = new List<string>();
        using var gate = new ManualResetEventSlim();
        queue.Enqueue(() => gate.Wait()); // holds the worker while the rest queue up
        queue.Enqueue(() => ran.Add("a1"), "a");
        queue.Enqueue(() => ran.Add("b"));
        queue.Enqueue(() => ran.Add("a2"), "a");
        queue.Enqueue(() => throw new IOException("disk full"));
        queue.Enqueue(() => ran.Add("c"));
        // The held job counts as pending, and a2 has taken the place of a1: gate, a2, b, the
        // failing job and c.
        Assert.Equal(5, queue.Pending);
        gate.Set();
        Assert.True(queue.WaitForIdle(TimeSpan.FromSeconds(10)));
        // The exception is swallowed by the queue, so c still runs.
        Assert.Equal(new[] { "a2", "b", "c" }, ran);
        Assert.Equal(0, queue.Pending);
    }

    [Fact]
    public void Disposing_runs_what_is_queued_and_later_jobs_run_on_the_caller()
    {
        var queue = new DiskQueue();
        int count = 0;
        for (int i = 0; i < 20; i++) queue.Enqueue(() => { Thread.Sleep(1); Interlocked.Increment(ref count); });
        queue.Dispose();
        // Dispose blocks until all 20 jobs are done.
        Assert.Equal(20, count);
        int caller = Environment.CurrentManagedThreadId, ranOn = -1;
        queue.Enqueue(() => ranOn = Environment.CurrentManagedThreadId);
        Assert.Equal(caller, ranOn);
    }
}
