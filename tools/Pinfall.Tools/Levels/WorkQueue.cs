namespace Pinfall.Tools.Levels;

/// <summary>
/// Runs numbered jobs on dedicated threads: each thread takes the next job number until none is left,
/// and a job runs wholly on the thread that took it (a game world stays on its thread).
/// </summary>
public static class WorkQueue
{
    public static void Run(int jobs, int threads, Action<int> job)
    {
        ArgumentNullException.ThrowIfNull(job);
        if (jobs <= 0) return;
        int next = -1;
        Exception? failure = null;
        void Work()
        {
            int i;
            while (Volatile.Read(ref failure) is null && (i = Interlocked.Increment(ref next)) < jobs)
            {
                try
                {
                    job(i);
                }
                catch (Exception e)
                {
                    Interlocked.CompareExchange(ref failure, e, null);
                }
            }
        }
        Thread[] workers = Enumerable.Range(0, Math.Clamp(threads, 1, jobs))
            .Select(n => new Thread(Work) { Name = $"levels-{n}", IsBackground = true })
            .ToArray();
        foreach (Thread t in workers) t.Start();
        foreach (Thread t in workers) t.Join();
        if (failure is not null) throw new AggregateException(failure);
    }
}
