using Vestra.Engine.Runtime;

namespace Vestra.Engine.Tests.Runtime;

public class MainThreadQueueTests
{
    [Fact]
    public void A_post_from_another_thread_wakes_the_waiting_engine_thread_and_every_post_runs_once()
    {
        var queue = new MainThreadQueue();
        Assert.False(queue.WaitForWork(TimeSpan.Zero));

        var ran = new List<int>();
        using var waiting = new ManualResetEventSlim();
        var poster = new Thread(() =>
        {
            waiting.Wait();
            for (int i = 0; i < 3; i++) queue.Post(() => ran.Add(ran.Count));
        });
        poster.Start();
        waiting.Set();
        // Woken by the first post, long before the timeout runs out on any machine.
        Assert.True(queue.WaitForWork(TimeSpan.FromSeconds(30)));
        poster.Join();
        queue.RunPending();
        Assert.Equal([0, 1, 2], ran);

        // The wake-up left over from the later posts does not count as work.
        Assert.False(queue.WaitForWork(TimeSpan.Zero));
        Assert.False(queue.WaitForWork(TimeSpan.FromMilliseconds(1)));
    }
}
