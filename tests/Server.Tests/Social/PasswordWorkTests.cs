/*
 * Checks that PasswordWork with one slot and one waiting place runs the first job, queues the
 * second and refuses the third, using a job that blocks until released.
 */
using Yumlira.Server.Social;

namespace Yumlira.Server.Tests.Social;

public class PasswordWorkTests
{
    [Fact]
    public async Task Hashing_runs_a_few_at_once_queues_a_few_and_turns_the_rest_away()
    {
        var work = new PasswordWork(parallelism: 1, queue: 1);
        var release = new TaskCompletionSource();
        var running = 0;
        var most = 0;
        int Hash()
        {
            var now = Interlocked.Increment(ref running);
            most = Math.Max(most, now);
            release.Task.Wait();
            Interlocked.Decrement(ref running);
            return 1;
        }

        // Waiting until the first job is running fixes the order: the second call can then only
        // queue, and the third finds both places taken.
        var first = Task.Run(() => work.TryRunAsync(Hash, CancellationToken.None));
        while (Volatile.Read(ref running) == 0) await Task.Yield();
        var queued = work.TryRunAsync(Hash, CancellationToken.None);
        var turnedAway = await work.TryRunAsync(Hash, CancellationToken.None);
        Assert.False(turnedAway.Ran);

        release.SetResult();
        Assert.Equal((true, 1), await first);
        Assert.Equal((true, 1), await queued);
        Assert.Equal(1, most);
        // Finished jobs must free their places.
        Assert.True((await work.TryRunAsync(() => 2, CancellationToken.None)).Ran);
    }
}
