using System.Diagnostics;
using Hollowmere.Engine.Hosting;
using Hollowmere.Game;

namespace Hollowmere.Bench;

/// <summary>
/// Every frame of whole headless rounds, timed one by one: the process's first round (what a player's
/// first round costs, compiles included) apart from the warm rounds after it, each as the mean, the
/// 99th percentile and the worst frame, for the round and for each station. A median of means, as the
/// station benchmark gives, hides a strike's frame; this does not, and the pickaxe's strikes get a line of
/// their own. Ends with the process's memory.
/// Run: dotnet run -c Release --project bench/Hollowmere.Bench -- rounds [N]
/// </summary>
static class RoundFrames
{
    public static int Run(int rounds)
    {
        Environment.SetEnvironmentVariable("HOLLOWMERE_QUIET", "1");
        var first = new FrameStats();
        var warm = new FrameStats();
        // The frames in which the pickaxe struck, and the frame after each (where the pieces it knocked
        // off are built and thrown), also counted among the rocks' frames above.
        var firstStrikes = new FrameStats();
        var warmStrikes = new FrameStats();
        long heldHeap = 0;
        for (int r = 0; r < rounds; r++)
        {
            var stats = r == 0 ? first : warm;
            var strikeStats = r == 0 ? firstStrikes : warmStrikes;
            bool afterStrike = false;
            using var host = new HeadlessHost(w => ForgeScene.Build(w));
            var pilot = new AutoPlayer();
            var clock = new Stopwatch();
            while (!pilot.Finished)
            {
                var (held, at) = pilot.NextTouch();
                if (held) host.Touch.Press(at); else host.Touch.Release();
                int strikesBefore = GameStageHandler.instance?.Mining.pickaxe?.strikes ?? 0;
                clock.Restart();
                host.Step();
                double ms = clock.Elapsed.TotalMilliseconds;
                stats.Add(ms, host.World.Time, GameStageHandler.instance?.currentPhase.ToString());
                bool struck = (GameStageHandler.instance?.Mining.pickaxe?.strikes ?? 0) > strikesBefore;
                if (struck || afterStrike) strikeStats.Add(ms, host.World.Time);
                afterStrike = struck;
                pilot.TakeShotRequest();
            }
            if (pilot.Failure != null)
            {
                Console.Error.WriteLine($"Round {r + 1} did not finish: {pilot.Failure}");
                return 1;
            }
            // With the finished round's world still held, as the game holds it before the next round.
            if (r == rounds - 1) heldHeap = GC.GetTotalMemory(forceFullCollection: true);
        }
        Print("First round", first, firstStrikes);
        if (rounds > 1) Print($"Warm rounds ({rounds - 1})", warm, warmStrikes);
        PrintMemory(heldHeap);
        return 0;
    }

    static void PrintMemory(long heldHeap)
    {
        using var self = Process.GetCurrentProcess();
        Console.WriteLine($"Memory after the last round: GC heap {heldHeap / 1048576.0:0.0} MB (after a full collection), " +
                          $"working set {self.WorkingSet64 / 1048576.0:0} MB, peak working set {self.PeakWorkingSet64 / 1048576.0:0} MB, " +
                          $"allocated over the run {GC.GetTotalAllocatedBytes() / 1048576.0:0} MB");
    }

    static void Print(string title, FrameStats stats, FrameStats strikes)
    {
        Console.WriteLine($"{title}: {stats.Summarise().Describe(withParts: false)}");
        foreach (var name in stats.Frames.Select(f => f.Section).Where(s => s != null).Distinct())
            Console.WriteLine($"  {name}: {stats.Summarise(f => f.Section == name).Describe(withParts: false)}");
        if (strikes.Frames.Count > 0)
            Console.WriteLine($"  Pickaxe strikes (each striking frame and the one after it): {strikes.Summarise().Describe(withParts: false)}");
    }
}
