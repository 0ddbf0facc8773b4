/*
 * Checks what callers of SplatWorkerPool.Run depend on: a job hands out each chunk index once and
 * is finished when Run returns, and an exception in a chunk reaches the caller without spoiling
 * the next job.
 */
using NorvexVR.Client.Splats;

namespace NorvexVR.Tests.SplatSortPerf;

public class WorkerPoolTests
{
    [Theory]
    [InlineData(4, 1)]
    [InlineData(4, 37)]
    [InlineData(3, 2)]
    public void Every_chunk_of_every_job_runs_exactly_once(int workers, int chunks)
    {
        var pool = new SplatWorkerPool(workers);
        var runs = new int[chunks];
        for (int job = 1; job <= 3000; job++)
        {
            pool.Run(k => Interlocked.Increment(ref runs[k]), chunks);
            // Nothing of a job is left running once Run has returned.
            int expected = job;
            // The counters are never reset, so after job 7 each must read 7.
            Assert.All(runs, r => Assert.Equal(expected, r));
        }
    }

    [Fact]
    public void A_failing_chunk_fails_its_job_and_the_next_job_runs_whole()
    {
        var pool = new SplatWorkerPool(4);
        var error = Assert.Throws<InvalidOperationException>(() => pool.Run(k =>
        {
            if (k == 5) throw new InvalidOperationException("chunk 5");
        }, 16));
        Assert.Equal("chunk 5", error.Message);
        int sum = 0;
        pool.Run(k => Interlocked.Add(ref sum, k), 16);
        // 0 + 1 + … + 15 = 120.
        Assert.Equal(120, sum);
    }
}
