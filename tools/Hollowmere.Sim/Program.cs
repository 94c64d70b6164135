/*
 * Runs one simulation per chosen purchasing policy, each in a child process, and turns the rounds
 * they report into tables, a CSV file and a chart. The parent parses the options, starts a worker
 * per policy and collects its records in a per-policy list while progress bars advance. The same
 * program serves as the child: with the worker option set it plays one policy and returns before
 * any of the parent's output. Reporting starts once the last worker has ended, so it reads the
 * lists without a lock.
 */
using System.Diagnostics;
using System.Globalization;
using Hollowmere.Sim;
using Spectre.Console;

return SimProgram.Run(args);

static class SimProgram
{
    const string Usage = """
        Hollowmere economy simulator: plays whole rounds of the real game headless and reports the economy.

        dotnet run -c Release --project tools/Hollowmere.Sim -- --rounds N [--seed S] [--policy NAME] [--out DIR]

          --rounds N      rounds to play per policy (required, 1 or more)
          --seed S        random seed of the run (default 1)
          --policy NAME   a purchasing policy; repeat it or give a comma list to compare several
                          (default: every policy)
          --out DIR       where to write rounds.csv and economy.png (default: sim-out)
          --quiet         no per-round table on the console
          --help          this text
        """;

    /// <summary>
    /// The result is the process exit code: 2 for arguments that do not parse, 1 when a policy
    /// stopped early, 0 otherwise. In a worker it is the code from Workers.RunOne, which the parent
    /// checks.
    /// </summary>
    public static int Run(string[] args)
    {
        SimOptions o;
        try { o = SimOptions.Parse(args); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine("Run with --help for the options.");
            return 2;
        }
        if (o.Help) { Console.WriteLine(Usage); return 0; }
        // A worker plays just the first policy in its options; the parent passes exactly one.
        if (o.Worker) return Workers.RunOne(o.Policies[0], o.Rounds, o.Seed);

        // A log or CI console has no width of its own: give the table room instead of 80 columns.
        if (Console.IsOutputRedirected) AnsiConsole.Profile.Width = 180;
        // Made before the runs, so a path that cannot be created fails at once and not after the
        // rounds are played.
        Directory.CreateDirectory(o.OutDir);
        AnsiConsole.MarkupLine($"Playing [bold]{o.Rounds}[/] rounds per policy with seed {o.Seed}: {string.Join(", ", o.Policies.Select(p => Markup.Escape(p.Name)))}");
        var byPolicy = new Dictionary<string, List<RoundRecord>>();
        var wall = Stopwatch.StartNew();
        var failures = new List<string>();

        AnsiConsole.Progress()
            .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new ElapsedTimeColumn(), new RemainingTimeColumn())
            .Start(ctx =>
            {
                // The game keeps process-wide state, so each policy plays in a process of its own, all at once.
                var tasks = o.Policies.Select(p => (policy: p, task: ctx.AddTask(Markup.Escape(p.Name), maxValue: o.Rounds))).ToList();
                // The lists must exist before the first worker starts, because the callbacks below
                // look them up by name from other threads.
                foreach (var (policy, _) in tasks) byPolicy[policy.Name] = new List<RoundRecord>();
                var runs = tasks.Select(t => Workers.Start(t.policy, o.Rounds, o.Seed,
                    r => { lock (byPolicy) byPolicy[t.policy.Name].Add(r); t.task.Increment(1); })).ToList();
                foreach (var ((policy, task), run) in tasks.Zip(runs))
                {
                    // Blocks until this child has ended. The others keep playing meanwhile, and
                    // failures are listed in policy order, whichever run ended first.
                    string? failure = run.Result;
                    if (failure != null) { lock (failures) failures.Add($"{policy.Name}: {failure}"); task.StopTask(); }
                }
            });
        wall.Stop();

        var all = byPolicy.Values.SelectMany(r => r).ToList();
        if (!o.Quiet) AnsiConsole.Write(Report.ConsoleTable(all));
        AnsiConsole.Write(Report.Summary(byPolicy, new long[] { 5, 10, 20 }));

        string csv = Path.Combine(o.OutDir, "rounds.csv"), png = Path.Combine(o.OutDir, "economy.png");
        File.WriteAllText(csv, Report.Csv(all));
        // With no rows the CSV still gets its header line, but no picture is drawn and the closing
        // message leaves it out.
        if (all.Count > 0) Report.Chart(byPolicy, png, $"Hollowmere economy: {o.Rounds} rounds per policy, seed {o.Seed}");
        int played = all.Count;
        AnsiConsole.MarkupLine($"{played} rounds in {wall.Elapsed.TotalSeconds.ToString("0.0", CultureInfo.InvariantCulture)} s of wall time; wrote {Markup.Escape(csv)}" + (played > 0 ? $" and {Markup.Escape(png)}" : ""));
        foreach (var f in failures) AnsiConsole.MarkupLine($"[red]stopped early[/] {Markup.Escape(f)}");
        return failures.Count == 0 ? 0 : 1;
    }
}

