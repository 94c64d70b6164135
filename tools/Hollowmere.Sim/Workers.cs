using System.Diagnostics;
using System.Text.Json;

namespace Hollowmere.Sim;

/// <summary>
/// One policy's run in a child process: the child plays and prints each round as a JSON line; the
/// parent reads them as they come.
/// </summary>
public static class Workers
{
    public const string Flag = "--worker";
    const string RowPrefix = "ROUND ";
    const string FailPrefix = "FAILED ";

    /// <summary>The child's side: plays the rounds and reports each on standard output.</summary>
    public static int RunOne(PurchasePolicy policy, int rounds, int seed)
    {
        var output = Console.Out;
        string? failure = Simulation.Run(policy, rounds, seed, r =>
        {
            output.WriteLine(RowPrefix + JsonSerializer.Serialize(r));
            output.Flush();
        });
        if (failure != null) output.WriteLine(FailPrefix + failure);
        return failure == null ? 0 : 1;
    }

    /// <summary>Starts a child for <paramref name="policy"/>; the task ends with the child, giving why it stopped early or null.</summary>
    public static Task<string?> Start(PurchasePolicy policy, int rounds, int seed, Action<RoundRecord> onRound)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Under "dotnet Hollowmere.Sim.dll" the process is the host and needs the program's path first.
        string self = typeof(Workers).Assembly.Location;
        if (Path.GetFileName(start.FileName) is "dotnet" or "dotnet.exe") start.ArgumentList.Add(self);
        foreach (var a in new[] { Flag, "--policy", policy.Name, "--rounds", rounds.ToString(), "--seed", seed.ToString() })
            start.ArgumentList.Add(a);
        start.Environment["DOTNET_EnableDiagnostics"] = "0";

        return Task.Run(() =>
        {
            using var child = Process.Start(start) ?? throw new InvalidOperationException("Could not start a simulation process.");
            var errors = child.StandardError.ReadToEndAsync();
            string? failure = null;
            while (child.StandardOutput.ReadLine() is { } line)
            {
                if (line.StartsWith(RowPrefix, StringComparison.Ordinal))
                    onRound(JsonSerializer.Deserialize<RoundRecord>(line[RowPrefix.Length..])!);
                else if (line.StartsWith(FailPrefix, StringComparison.Ordinal))
                    failure = line[FailPrefix.Length..];
            }
            child.WaitForExit();
            if (failure == null && child.ExitCode != 0)
                failure = $"the simulation process ended with code {child.ExitCode}: {errors.Result.Trim()}";
            return failure;
        });
    }
}
