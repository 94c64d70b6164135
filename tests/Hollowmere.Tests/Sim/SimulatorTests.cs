/*
 * Checks the economy simulator from its command line to its report. The parser and report tests
 * work on plain values, with rows made by Row. The policy tests build a game core, set the money
 * by hand and look at what Spend returns, and the last test runs a short simulation from start to
 * end. Static game state is involved in the later tests, so the fixture or a reset has to follow
 * them.
 */
using Hollowmere.Game;
using Hollowmere.Sim;
using Hollowmere.Tests.Core;
using Hollowmere.Tests.Data;
using Hollowmere.Tests.Scene;

namespace Hollowmere.Tests.Sim;

/// <summary>The economy simulator's command line, its report files and its purchasing policies.</summary>
public sealed class SimulatorTests
{
    /// <summary>
    /// The first case shows the defaults, seed 1 and both policies. The third shows that names
    /// match in any case, that a repeated --policy adds to the list, and that a policy named twice
    /// is kept once, at its first place.
    /// </summary>
    [Theory]
    [InlineData("--rounds 5", 5, 1, "cheapest-first,station-by-station")]
    [InlineData("--rounds 100 --seed -7 --policy station-by-station", 100, -7, "station-by-station")]
    [InlineData("--rounds 3 --policy CHEAPEST-FIRST,station-by-station --policy cheapest-first", 3, 1, "cheapest-first,station-by-station")]
    public void The_command_line_reads_rounds_seed_and_policies(string args, int rounds, int seed, string policies)
    {
        var o = SimOptions.Parse(args.Split(' '));
        Assert.Equal(rounds, o.Rounds);
        Assert.Equal(seed, o.Seed);
        Assert.Equal(policies, string.Join(",", o.Policies.Select(p => p.Name)));
    }

    [Theory]
    [InlineData("", "--rounds is required")]
    [InlineData("--rounds 0", "1 or more")]
    [InlineData("--rounds ten", "1 or more")]
    [InlineData("--rounds 5 --policy richest", "Unknown policy \"richest\"")]
    [InlineData("--rounds 5 --seed", "--seed needs a value")]
    [InlineData("--rounds 5 --fast", "Unknown option --fast")]
    [InlineData("--rounds 5 --worker", "exactly one policy")]
    public void A_bad_command_line_is_refused_with_its_reason(string args, string reason)
    {
        // Splitting an empty string would give one empty argument; removing empty entries gives
        // none, so the first case really tests a missing --rounds.
        var e = Assert.Throws<ArgumentException>(() => SimOptions.Parse(args.Split(' ', StringSplitOptions.RemoveEmptyEntries)));
        Assert.Contains(reason, e.Message);
    }

    /// <summary>
    /// Play time is 50 s a round, so round 2 stands at 100 s; the time-to-level test relies on
    /// this.
    /// </summary>
    static RoundRecord Row(int round, bool stalled = false, string bought = "", long level = 1) =>
        new("p", round, round * 50.0, level, 10, 0.5, 28, "Common", bought, 0, "", stalled);

    [Fact]
    public void The_csv_quotes_fields_with_commas_and_quotes()
    {
        // Index 0 is the header and rows follow from 1. A field with a comma is wrapped in quotes,
        // and quotes inside a field are doubled.
        var csv = Report.Csv(new[] { Row(1, bought: "Blade Styles: Broad, Leaf"), Row(2, bought: "say \"hi\"") }).Split('\n');
        Assert.StartsWith("policy,round,play_seconds,", csv[0]);
        Assert.EndsWith(",\"Blade Styles: Broad, Leaf\",0,,no", csv[1]);
        Assert.Contains(",\"say \"\"hi\"\"\",", csv[2]);
        // Twelve columns, one for each value Row passes to the record.
        Assert.Equal(12, csv[0].Split(',').Length);
    }

    [Fact]
    public void Stalls_are_reported_as_runs_of_rounds()
    {
        // Five stalled rounds fall into three runs, 1 + 3 + 1. Neighbouring rounds are written as
        // a range and a lone one as a single round.
        var rows = new[] { Row(1, true), Row(2), Row(3, true), Row(4, true), Row(5, true), Row(6), Row(7, true) };
        Assert.Equal("5 (round 1, rounds 3-5, round 7)", Report.Stalls(rows));
        Assert.Equal("none", Report.Stalls(new[] { Row(1), Row(2) }));
    }

    [Fact]
    public void Time_to_a_level_is_the_first_round_that_reached_it()
    {
        // Level 5 is first met in round 2, so the answer is 2 × 50 = 100 s. No row gets to level
        // 10, which gives null and not the last time.
        var rows = new[] { Row(1, level: 2), Row(2, level: 5), Row(3, level: 6) };
        Assert.Equal(100.0, Report.TimeToLevel(rows, 5));
        Assert.Null(Report.TimeToLevel(rows, 10));
    }

    [Fact]
    public void Cheapest_first_buys_in_price_order_until_nothing_is_affordable()
    {
        using var f = new GameFixture();
        var core = f.Build();
        f.Host.RunFrames(2);
        var master = core.Master;
        // Set after the first frames, so nothing they do to the balance affects the budget.
        master.money = 5000;
        double before = master.money;
        var bought = new CheapestFirst().Spend(master, core.Upgrades, 1);
        Assert.NotEmpty(bought);
        Assert.True(master.money >= 0);
        // What is left cannot buy anything more.
        Assert.True(PurchasePolicy.Cheapest(core.Upgrades)!.Value.Cost > master.money);
        Assert.True(master.money < before);
    }

    [Fact]
    public void Station_by_station_spends_only_at_its_station_and_moves_on_when_it_cannot()
    {
        using var f = new GameFixture();
        var core = f.Build();
        f.Host.RunFrames(2);
        var master = core.Master;
        var policy = new StationByStation();
        master.money = 100000;
        var first = policy.Spend(master, core.Upgrades, 1);
        Assert.NotEmpty(first);
        // An entry is the upgrade's name followed by one last word, so the text is cut at the last
        // space: "Blade Styles 2" would give "Blade Styles".
        Assert.All(first, b => Assert.Equal(Upgrade.Station.Pickaxe, core.Upgrades.GetUpgradeByName(b[..b.LastIndexOf(' ')])!.station));
        // The visit without money buys nothing, and that is what moves the policy on. It remembers
        // its station between calls, so the same instance must be used for all three.
        master.money = 0;
        Assert.Empty(policy.Spend(master, core.Upgrades, 2));
        master.money = 100000;
        var next = policy.Spend(master, core.Upgrades, 3);
        Assert.NotEmpty(next);
        Assert.All(next, b => Assert.Equal(Upgrade.Station.Crucible, core.Upgrades.GetUpgradeByName(b[..b.LastIndexOf(' ')])!.station));
    }

    [Fact]
    public void Two_simulated_rounds_advance_the_level_and_the_play_time()
    {
        var rows = new List<RoundRecord>();
        string? failure = Simulation.Run(new CheapestFirst(), 2, 3, rows.Add);
        // Comes before the assertions, so a failing one does not leave the simulation's static
        // state to the next test.
        ProcessState.Reset();
        Assert.Null(failure);
        // The level is recorded after the round: 2 after the first and 3 after the second. Play
        // time adds up over the rounds.
        Assert.Equal(new long[] { 2, 3 }, rows.Select(r => r.Level));
        Assert.True(rows[0].PlaySeconds > 20 && rows[1].PlaySeconds > rows[0].PlaySeconds);
        Assert.All(rows, r => Assert.True(r.SwordValue > 0));
    }
}
