using System.Diagnostics;
using Hollowmere.Engine.Hosting;
using Hollowmere.Game;

namespace Hollowmere.Bench;

/// <summary>
/// Every frame of whole headless rounds, timed one by one: the process's first round (what a player's
/// first round costs, compiles included) apart from the warm rounds after it, each as the mean, the
/// 99th percentile and the worst frame, for the round and for each station. A median of means, as the
/// station benchmark gives, hides a strike's frame; this does not.
/// Run: dotnet run -c Release --project bench/Hollowmere.Bench -- rounds [N]
/// </summary>
static class RoundFrames
{
    public static int Run(int rounds)
    {
        Environment.SetEnvironmentVariable("HOLLOWMERE_QUIET", "1");
        var first = new FrameStats();
        var warm = new FrameStats();
        for (int r = 0; r < rounds; r++)
        {
            var stats = r == 0 ? first : warm;
            using var host = new HeadlessHost(w => ForgeScene.Build(w));
            var pilot = new AutoPlayer();
            var clock = new Stopwatch();
            while (!pilot.Finished)
            {
                var (held, at) = pilot.NextTouch();
                if (held) host.Touch.Press(at); else host.Touch.Release();
                clock.Restart();
                host.Step();
                double ms = clock.Elapsed.TotalMilliseconds;
                stats.Add(ms, host.World.Time, GameStageHandler.instance?.currentPhase.ToString());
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
        return 0;
    }

    static void Print(string title, FrameStats stats)
    {
        Console.WriteLine($"{title}: {stats.Summarise().Describe(withParts: false)}");
        foreach (var name in stats.Frames.Select(f => f.Section).Where(s => s != null).Distinct())
            Console.WriteLine($"  {name}: {stats.Summarise(f => f.Section == name).Describe(withParts: false)}");
    }
}
