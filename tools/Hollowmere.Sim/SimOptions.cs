/*
 * Parses the command line into one SimOptions record, turning policy names into PurchasePolicy
 * objects on the way. Parse reads the arguments one by one, then makes the checks that depend on
 * all of them. Bad input raises an ArgumentException, whose message Run prints before returning 2.
 */
using System.Globalization;

namespace Hollowmere.Sim;

/// <summary>The command line of the simulator.</summary>
public sealed record SimOptions(int Rounds, int Seed, IReadOnlyList<PurchasePolicy> Policies, string OutDir, bool Quiet, bool Help, bool Worker = false)
{
    public static SimOptions Parse(string[] args)
    {
        int? rounds = null; int seed = 1; string outDir = "sim-out"; bool quiet = false, help = false, worker = false;
        var names = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            // Moves i onto the value it returns, so the loop's own step then passes over it. When
            // nothing follows, i stays put and the message names the option.
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value.");
            switch (args[i])
            {
                case "--rounds":
                    // NumberStyles.None admits digits only, so a sign or a space is refused just
                    // like 0 or a number too large for an int.
                    rounds = int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0
                        ? n : throw new ArgumentException("--rounds takes a whole number of 1 or more.");
                    break;
                case "--seed":
                    seed = int.TryParse(Value(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int s)
                        ? s : throw new ArgumentException("--seed takes a whole number.");
                    break;
                case "--policy":
                    names.AddRange(Value().Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
                    break;
                case "--out": outDir = Value(); break;
                case "--quiet": quiet = true; break;
                case Workers.Flag: worker = true; break;
                case "--help" or "-h": help = true; break;
                default: throw new ArgumentException($"Unknown option {args[i]}.");
            }
        }
        // Comes before the check for --rounds so that --help works alone. The result has no
        // policies, so a caller must test Help before using them.
        if (help) return new SimOptions(0, seed, Array.Empty<PurchasePolicy>(), outDir, quiet, true);
        if (rounds == null) throw new ArgumentException("--rounds is required.");
        var policies = names.Count == 0
            ? PurchasePolicy.All.ToList()
            : names.Select(n => PurchasePolicy.Find(n) ?? throw new ArgumentException(
                $"Unknown policy \"{n}\"; the policies are {string.Join(", ", PurchasePolicy.All.Select(p => p.Name))}.")).Distinct().ToList();
        // Without --policy the list holds every policy, so a worker has to be given one by name.
        if (worker && policies.Count != 1) throw new ArgumentException($"{Workers.Flag} plays exactly one policy.");
        return new SimOptions(rounds.Value, seed, policies, outDir, quiet, false, worker);
    }
}
