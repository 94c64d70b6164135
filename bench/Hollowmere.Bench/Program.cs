using BenchmarkDotNet.Running;

// "fuzz [N] [SEED]" runs the save-file fuzz instead of the benchmarks.
if (args.Length > 0 && args[0] == "fuzz") Environment.Exit(Hollowmere.Bench.SaveFuzz.Run(args[1..]));

BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);

public partial class Program { }
