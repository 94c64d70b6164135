namespace Hollowmere.Engine.Platform;

/// <summary>
/// Storage work done on a worker, one job after another in the order it was queued, so files land
/// in the order they were saved.
/// </summary>
public static class WriteQueue
{
    static readonly object gate = new();
    static Task pending = Task.CompletedTask;

    /// <summary>Runs <paramref name="work"/> after every job queued before it; its failure fails the returned task only.</summary>
    public static Task Enqueue(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        lock (gate)
        {
            var job = pending.ContinueWith(_ => work(), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
            pending = job;
            return job;
        }
    }

    /// <summary>Returns once every job queued so far has finished (their failures went to their own tasks).</summary>
    public static void WaitForAll()
    {
        Task last;
        lock (gate) last = pending;
        try
        {
            last.Wait();
        }
        catch (AggregateException)
        {
            // Reported through the task its caller holds.
        }
    }
}
