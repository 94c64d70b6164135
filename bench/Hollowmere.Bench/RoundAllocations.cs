using Hollowmere.Game.Forge;
using Hollowmere.Game.Scene;
using System.Diagnostics.Tracing;
using Hollowmere.Engine.Hosting;

namespace Hollowmere.Bench;

/// <summary>
/// What each frame of headless rounds allocates on the main thread, per station: the first round apart
/// from the warm rounds after it, as the mean, the 99th percentile and the worst frame in bytes. With
/// "--types" it also samples which types are allocated (the runtime's allocation ticks, one every
/// ~100 KB), to find what to fix. With "--one-scene" the rounds follow each other in one scene, as a
/// player's do (from the shop's new-forge button), instead of each in a scene built afresh.
/// Run: dotnet run -c Release --project bench/Hollowmere.Bench -- alloc [N] [--types] [--one-scene]
/// </summary>
static class RoundAllocations
{
    public static int Run(int rounds, bool types, bool oneScene = false)
    {
        Environment.SetEnvironmentVariable("HOLLOWMERE_QUIET", "1");
        // The game makes its clips and notes on another thread once it shows; so does this, before counting.
        Hollowmere.Game.Sound.GameSound.MakeAhead().Wait();
        using var ticks = types ? new AllocationTicks() : null;
        var first = new Dictionary<string, List<long>>();
        var warm = new Dictionary<string, List<long>>();
        HeadlessHost? shared = null;
        using var last = new Disposer(() => shared?.Dispose());
        for (int r = 0; r < rounds; r++)
        {
            // Building and tearing down a round's scene is no frame's work.
            if (ticks != null) ticks.Section = null;
            var into = r == 0 ? first : warm;
            if (shared == null || !oneScene)
            {
                shared?.Dispose();
                shared = new HeadlessHost(w => ForgeScene.Build(w));
            }
            var host = shared;
            var pilot = new AutoPlayer();
            while (!pilot.Finished)
            {
                var (held, at) = pilot.NextTouch();
                if (held) host.Touch.Press(at); else host.Touch.Release();
                string section = GameStageHandler.instance?.currentPhase.ToString() ?? "None";
                if (ticks != null) ticks.Section = r == 0 ? null : section;
                long before = GC.GetAllocatedBytesForCurrentThread();
                host.Step();
                if (ticks != null) ticks.Section = null;
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                if (!into.TryGetValue(section, out var list)) into[section] = list = new List<long>();
                list.Add(bytes);
                pilot.TakeShotRequest();
            }
            if (pilot.Failure != null)
            {
                Console.Error.WriteLine($"Round {r + 1} did not finish: {pilot.Failure}");
                return 1;
            }
        }
        Print("First round", first);
        if (rounds > 1) Print($"Warm rounds ({rounds - 1})", warm);
        ticks?.Print();
        return 0;
    }

    sealed class Disposer(Action dispose) : IDisposable
    {
        public void Dispose() => dispose();
    }

    static void Print(string title, Dictionary<string, List<long>> sections)
    {
        var all = sections.Values.SelectMany(v => v).ToList();
        Console.WriteLine($"{title}: {Describe(all)}");
        foreach (var (name, frames) in sections) Console.WriteLine($"  {name}: {Describe(frames)}");
    }

    static string Describe(List<long> frames)
    {
        if (frames.Count == 0) return "no frames";
        var sorted = frames.OrderBy(b => b).ToList();
        long p99 = sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(sorted.Count * 0.99) - 1)];
        return $"{frames.Count} frames, bytes a frame mean {frames.Average():0} / p99 {p99} / worst {sorted[^1]}, total {frames.Sum() / 1024.0:0} KB";
    }

    sealed class AllocationTicks : EventListener
    {
        readonly Dictionary<(string, string), long> bytes = new();
        public volatile string? Section;

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1); // GC keyword: AllocationTick
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (e.EventName == null || !e.EventName.StartsWith("GCAllocationTick") || Section is not { } section) return;
            int i = e.PayloadNames!.IndexOf("TypeName");
            int a = e.PayloadNames.IndexOf("AllocationAmount64");
            string type = i >= 0 ? e.Payload![i] as string ?? "?" : "?";
            long amount = a >= 0 ? Convert.ToInt64(e.Payload![a]) : 100_000;
            lock (bytes) bytes[(section, type)] = bytes.GetValueOrDefault((section, type)) + amount;
        }

        public void Print()
        {
            Console.WriteLine("Sampled allocations of the warm rounds (section, type, KB):");
            lock (bytes)
                foreach (var ((section, type), b) in bytes.OrderByDescending(p => p.Value).Take(60))
                    Console.WriteLine($"  {section,-14} {b / 1024,8} KB  {type}");
        }
    }
}
