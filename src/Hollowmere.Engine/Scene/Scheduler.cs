namespace Hollowmere.Engine.Scene;

/// <summary>Delayed and repeating calls owned by components.</summary>
public sealed class Scheduler
{
    /// <summary>Frame times add up in floating point; a call due at 0.3 s must still run on the frame that reaches 0.3 s.</summary>
    public const double Epsilon = 1e-5;

    sealed class Entry
    {
        public required Component Owner;
        public required Action Call;
        public double Due;
        public float Period; // < 0: runs once
        public long ScheduledFrame;
        public bool Cancelled;
    }

    readonly World world;
    readonly List<Entry> entries = new();
    // The entries a RunDue walks, kept so a frame with calls due allocates nothing.
    readonly List<Entry> snapshot = new();

    internal Scheduler(World world) { this.world = world; }

    public int Count => entries.Count;

    internal void Schedule(Component owner, Action call, float delay, float period) =>
        entries.Add(new Entry { Owner = owner, Call = call, Due = world.Time + Math.Max(0f, delay), Period = period, ScheduledFrame = world.FrameCount });

    internal void Cancel(Component owner, Action? call)
    {
        foreach (var e in entries)
            if (e.Owner == owner && (call == null || e.Call.Equals(call))) e.Cancelled = true;
        entries.RemoveAll(e => e.Cancelled);
    }

    internal bool IsScheduled(Component owner, Action? call)
    {
        foreach (var e in entries)
            if (!e.Cancelled && e.Owner == owner && (call == null || e.Call.Equals(call))) return true;
        return false;
    }

    internal void RunDue(double now)
    {
        if (entries.Count == 0) return;
        // A call never runs in the frame that scheduled it, so a delay of 0 means "next frame".
        snapshot.Clear();
        snapshot.AddRange(entries);
        foreach (var e in snapshot)
        {
            if (e.ScheduledFrame == world.FrameCount) continue;
            int catchUp = 0;
            while (!e.Cancelled && e.Due <= now + Epsilon)
            {
                if (e.Owner.IsDestroyed) { e.Cancelled = true; break; }
                if (e.Period < 0) e.Cancelled = true;
                else e.Due += e.Period;
                e.Call();
                if (e.Period < 0 || ++catchUp >= 8) break;
            }
        }
        snapshot.Clear();
        entries.RemoveAll(e => e.Cancelled);
    }
}
