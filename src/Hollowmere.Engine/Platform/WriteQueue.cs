namespace Hollowmere.Engine.Platform;

/// <summary>
/// Storage work done on a worker, one job after another in the order it was queued, so files land
/// in the order they were saved.
/// </summary>
public static class WriteQueue
{
    static readonly object gate = new();
    [ProcessWide("a write on its way to the disk outlives the scene that asked for it; the reset waits for it")]
    static Task pending = Task.CompletedTask;

    /// <summary>How long a process that is ending waits for the writes still queued.</summary>
    public static readonly TimeSpan ExitWait = TimeSpan.FromSeconds(10);

    // A process that ends without waiting (asked to stop, or a Main that just returns) would drop
    // the writes still queued; a hung disk must not keep it from ending either.
    static WriteQueue() => AppDomain.CurrentDomain.ProcessExit += (_, _) => WaitForAll(ExitWait);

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
    public static void WaitForAll() => WaitForAll(Timeout.InfiniteTimeSpan);

    static void WaitForAll(TimeSpan limit)
    {
        Task last;
        lock (gate) last = pending;
        try
        {
            last.Wait(limit);
        }
        catch (AggregateException)
        {
            // Reported through the task its caller holds.
        }
    }
}
