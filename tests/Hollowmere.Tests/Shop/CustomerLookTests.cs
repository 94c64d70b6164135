/*
 * Checks that CharacterAppearance.Randomize depends on the gender and seed it is given and on
 * nothing else. One test disturbs the shared GameRandom between two rounds of looks, and another
 * has a child process print its looks and compares them as text. The remaining tests look at the
 * results themselves: how far customers differ, what a complete look holds, and whether every
 * option turns up. Seeds feeds the first three tests, with s & 1 as the gender.
 */
using System.Diagnostics;
using Hollowmere.Engine.Platform;

namespace Hollowmere.Tests.Shop;

/// <summary>The customer's look: stable for a seed, in this process and in another one, and varied across seeds.</summary>
public sealed class CustomerLookTests
{
    /// <summary>
    /// Negative seeds, zero and positive seeds are all covered. The gender comes from s &amp; 1,
    /// which stays 0 or 1 below zero too: -73211 &amp; 1 is 1, where -73211 % 2 would be -1.
    /// </summary>
    static readonly int[] Seeds = { -100000, -73211, -4096, -1, 0, 1, 2, 17, 999, 4242, 12345, 31337, 54321, 77777, 99999 };

    [Fact]
    public void A_seed_gives_the_same_look_whatever_the_game_drew_before()
    {
        GameRandom.Seed(1);
        var first = Seeds.Select(s => CharacterAppearance.Randomize(s & 1, s).ToString()).ToList();
        GameRandom.Seed(2);
        for (int i = 0; i < 500; i++) GameRandom.NextUInt();
        // The second round also runs backwards, so a look that leaned on the one drawn before it
        // would show. The outer Reverse puts the results back in the order of the first list.
        var again = Seeds.Reverse().Select(s => CharacterAppearance.Randomize(s & 1, s).ToString()).Reverse().ToList();
        Assert.Equal(first, again);
    }

    [Fact]
    public void A_seed_gives_the_same_look_in_another_process()
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Hollowmere.SaveHelpers.dll");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { "exec", dll, "looks" }.Concat(Seeds.Select(s => s.ToString(System.Globalization.CultureInfo.InvariantCulture))))
            start.ArgumentList.Add(arg);
        // A culture of its own, so a look cannot lean on how this process writes numbers.
        start.Environment["LANG"] = "de_DE.UTF-8";
        start.Environment["DOTNET_EnableDiagnostics"] = "0";
        using var child = Process.Start(start)!;
        // Output is read to its end before waiting: a child blocked on a full pipe would never
        // exit.
        string output = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        Assert.True(child.ExitCode == 0, output + child.StandardError.ReadToEnd());
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(Seeds.Length, lines.Length);
        var here = Seeds.Select(s => CharacterAppearance.Randomize(s & 1, s).ToString()).ToArray();
        // The other process may print numbers its own way: compare the looks, not the digits.
        for (int i = 0; i < Seeds.Length; i++) Assert.Equal(Normalize(here[i]), Normalize(lines[i]));
    }

    /// <summary>
    /// Makes both number styles equal: "0,25, 1" and "0.25, 1" both become "0.25.1".
    /// </summary>
    static string Normalize(string look) => look.Replace(',', '.').Replace(" ", "");

    [Fact]
    public void Fifteen_customers_differ_in_at_least_two_of_body_skin_head_and_clothes()
    {
        var looks = Seeds.Select(s => CharacterAppearance.Randomize(s & 1, s)).ToList();
        for (int i = 0; i < looks.Count; i++)
            for (int j = i + 1; j < looks.Count; j++)
            {
                var (a, b) = (looks[i], looks[j]);
                // Each of the four traits adds one when it differs, so a pair sharing three of
                // them fails.
                int differ = (a.Body != b.Body ? 1 : 0) + (a.Skin != b.Skin ? 1 : 0) +
                             (a.HeadCovering != b.HeadCovering ? 1 : 0) + (a.Clothes != b.Clothes ? 1 : 0);
                Assert.True(differ >= 2, $"seeds {Seeds[i]} and {Seeds[j]} look alike: {a} / {b}");
            }
    }

    [Fact]
    public void A_look_is_complete_with_two_clothing_colours_and_one_or_two_details()
    {
        foreach (int gender in new[] { 0, 1 })
            for (int seed = -500; seed < 500; seed++)
            {
                var look = CharacterAppearance.Randomize(gender, seed);
                Assert.Equal(gender, look.Gender);
                Assert.NotEqual(look.Shirt, look.Trousers);
                Assert.InRange(look.Details.Count, 1, 2);
                Assert.Equal(look.Details.Count, look.Details.Distinct().Count());
                if (gender == 1) Assert.DoesNotContain(LookDetail.Beard, look.Details);
            }
    }

    [Fact]
    public void The_randomizer_uses_its_whole_range()
    {
        // Multiplying by 7919 spreads the seeds out; the largest, 2999 × 7919, still fits an int.
        var looks = Enumerable.Range(0, 3000).Select(s => CharacterAppearance.Randomize(s % 2, s * 7919)).ToList();
        Assert.Equal(Enum.GetValues<BodyShape>().Length, looks.Select(l => l.Body).Distinct().Count());
        Assert.Equal(CharacterAppearance.SkinTones.Count, looks.Select(l => l.Skin).Distinct().Count());
        Assert.Equal(Enum.GetValues<HatStyle>().Length, looks.Select(l => l.Hat).Distinct().Count());
        // Between 900 and 1200 of the 3000 customers must wear a hat.
        Assert.InRange(looks.Count(l => l.Hat != HatStyle.None) / 3000.0, 0.3, 0.4);
    }
}
