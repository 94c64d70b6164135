/*
 * Chooses the run by its first argument; whatever matches no custom mode goes to BenchmarkDotNet
 * with its arguments intact.
 */
using BenchmarkDotNet.Running;

// "fuzz [N] [SEED]" runs the save-file fuzz instead of the benchmarks.
if (args.Length > 0 && args[0] == "fuzz") Environment.Exit(Hollowmere.Bench.SaveFuzz.Run(args[1..]));
if (args.Length > 0 && args[0] == "rounds")
    return Hollowmere.Bench.RoundFrames.Run(args.Length > 1 && int.TryParse(args[1], out int n) && n > 0 ? n : 6);

// With "alloc --types" the second argument is no number, so the count falls back to 3.
if (args.Length > 0 && args[0] == "alloc")
    return Hollowmere.Bench.RoundAllocations.Run(args.Length > 1 && int.TryParse(args[1], out int a) && a > 0 ? a : 3, args.Contains("--types"), args.Contains("--one-scene"));

BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;

public partial class Program { }
