/*
 * Turns the round records of a run into a CSV text, two console tables and a PNG chart. The
 * methods keep no state between calls: they take the rows, or the rows grouped by policy, and
 * format them. Rows of a policy must come in round order, since the time to a level, the final
 * values and the stall ranges are read from their sequence. Play time is the running total at the
 * end of a round, not the length of that round.
 */
using System.Globalization;
using System.Text;
using ScottPlot;
using Spectre.Console;

namespace Hollowmere.Sim;

/// <summary>What one round left behind.</summary>
public sealed record RoundRecord(
    string Policy, int Round, double PlaySeconds, long Level, double Money, double IncomePerSecond,
    double SwordValue, string Rarity, string Bought, double CustomerPrice, string Outcome, bool Stalled);

public static class Report
{
    /// <summary>
    /// Keeps the decimal point a point on machines whose locale writes a comma, which would
    /// otherwise split a number into two CSV fields.
    /// </summary>
    static readonly CultureInfo inv = CultureInfo.InvariantCulture;

    public static string Csv(IEnumerable<RoundRecord> rows)
    {
        // The header names and the appends below must stay in the same order, as nothing but
        // position ties them together.
        var sb = new StringBuilder("policy,round,play_seconds,level,money,income_per_second,sword_value,rarity,bought,customer_price,outcome,stalled\n");
        foreach (var r in rows)
        {
            sb.Append(Field(r.Policy)).Append(',')
              .Append(r.Round.ToString(inv)).Append(',')
              .Append(r.PlaySeconds.ToString("0.0", inv)).Append(',')
              .Append(r.Level.ToString(inv)).Append(',')
              .Append(r.Money.ToString("0.##", inv)).Append(',')
              .Append(r.IncomePerSecond.ToString("0.####", inv)).Append(',')
              .Append(r.SwordValue.ToString("0.##", inv)).Append(',')
              .Append(Field(r.Rarity)).Append(',')
              .Append(Field(r.Bought)).Append(',')
              .Append(r.CustomerPrice.ToString("0.##", inv)).Append(',')
              .Append(Field(r.Outcome)).Append(',')
              .Append(r.Stalled ? "yes" : "no").Append('\n');
        }
        return sb.ToString();
    }

    // RFC 4180 quoting: a field with a comma, quote or line break is quoted and its quotes doubled.
    static string Field(string s) =>
        s.IndexOfAny(new[] { ',', '"', '\n', '\r' }) < 0 ? s : "\"" + s.Replace("\"", "\"\"") + "\"";

    public static Table ConsoleTable(IEnumerable<RoundRecord> rows)
    {
        var t = new Table().Border(TableBorder.Rounded);
        foreach (var h in new[] { "policy", "round", "time", "level", "money", "income/s", "sword", "rarity", "customer paid", "bought" })
            t.AddColumn(new TableColumn(h));
        foreach (var r in rows)
        {
            // Cells follow the header order above. A customer price of 0 means no sale to a
            // customer and shows as a dash. An empty purchase shows as "(nothing affordable)" only
            // when the round stalled; a policy that bought nothing for another reason gets a dash.
            t.AddRow(
                Markup.Escape(r.Policy), r.Round.ToString(inv), Clock(r.PlaySeconds), r.Level.ToString(inv),
                r.Money.ToString("N0", inv), r.IncomePerSecond.ToString("0.###", inv), r.SwordValue.ToString("N0", inv),
                Markup.Escape(r.Rarity), r.CustomerPrice > 0 ? r.CustomerPrice.ToString("N0", inv) : "-",
                Markup.Escape(r.Bought.Length == 0 ? (r.Stalled ? "(nothing affordable)" : "-") : r.Bought));
        }
        return t;
    }

    /// <summary>
    /// Formats seconds as m:ss, or h:mm:ss from one hour on, dropping fractions: 65.9 gives "1:05"
    /// and 3725 gives "1:02:05". Hours come from the total, so a run past a day shows 25:00:00 and
    /// does not wrap.
    /// </summary>
    public static string Clock(double seconds)
    {
        var ts = TimeSpan.FromSeconds(seconds);
        return ts.TotalHours >= 1 ? $"{(int)ts.TotalHours}:{ts.Minutes:00}:{ts.Seconds:00}" : $"{ts.Minutes}:{ts.Seconds:00}";
    }

    /// <summary>Money, income per second and level over play time: one line per policy, three stacked panels under a title.</summary>
    public static void Chart(IReadOnlyDictionary<string, List<RoundRecord>> byPolicy, string path, string title)
    {
        var multi = new Multiplot();
        multi.AddPlots(3);
        var plots = multi.GetPlots();
        string[] titles = { "Money (coins)", "Income (coins per second)", "Level" };
        // Matched by index with the titles above and the three plots; the loop uses one i for all
        // of them.
        Func<RoundRecord, double>[] values = { r => r.Money, r => r.IncomePerSecond, r => r.Level };
        // Taken over every policy so the panels share one time axis. The default of 1 keeps Max
        // from throwing when there are no rows.
        double lastMinute = byPolicy.Values.SelectMany(r => r).Select(r => r.PlaySeconds / 60.0).DefaultIfEmpty(1).Max();
        for (int i = 0; i < 3; i++)
        {
            var plot = plots[i];
            // The README shows the picture at about 800 px across: the default serif type at 12 px is unreadable there.
            plot.Font.Set(ChartFont);
            plot.YLabel(titles[i], 22);
            plot.XLabel("play time (minutes)", 20);
            plot.Axes.Bottom.TickLabelStyle.FontSize = 18;
            plot.Axes.Left.TickLabelStyle.FontSize = 18;
            int colour = 0;
            double top = 0;
            foreach (var (policy, rows) in byPolicy)
            {
                double[] xs = rows.Select(r => r.PlaySeconds / 60.0).ToArray();
                double[] ys = rows.Select(values[i]).ToArray();
                // Max throws on an empty array, and a policy that failed in its first round has no
                // rows.
                if (ys.Length > 0) top = Math.Max(top, ys.Max());
                var line = plot.Add.Scatter(xs, ys);
                line.LegendText = policy;
                line.MarkerSize = 4;
                line.LineWidth = 2.5f;
                // Policies come in the same order in each panel, so a policy keeps its colour
                // throughout. The modulo starts the palette again when there are more policies
                // than colours.
                line.Color = Palette[colour++ % Palette.Length];
                // A level holds until the next round ends, so it is drawn as steps and not as a
                // slope through levels that were never held.
                if (i == 2) line.ConnectStyle = ConnectStyle.StepHorizontal;
            }
            if (i == 0)
            {
                // Title and legend appear once, on the top panel, and serve the two below it.
                plot.Title(title, 28);
                plot.ShowLegend(Alignment.UpperLeft);
                plot.Legend.FontSize = 18;
            }
            else plot.HideLegend();
            // Both axes start at zero, so the height of a line reads as an amount.
            plot.Axes.SetLimits(0, lastMinute * 1.02, 0, AxisTop(top));
        }
        multi.SavePng(path, 1000, 1320);
    }

    /// <summary>The value axis' top: a little above the highest point, and never a zero-high axis.</summary>
    static double AxisTop(double highest) => highest > 0 ? highest * 1.06 : 1;

    static readonly string ChartFont = OperatingSystem.IsWindows() ? "Segoe UI" : "DejaVu Sans";

    static readonly ScottPlot.Color[] Palette = { ScottPlot.Color.FromHex("#D9622B"), ScottPlot.Color.FromHex("#2B6CD9"), ScottPlot.Color.FromHex("#2E9E4F"), ScottPlot.Color.FromHex("#8E44AD") };

    /// <summary>Play time to reach each level of interest, or null when the run never got there.</summary>
    public static double? TimeToLevel(IEnumerable<RoundRecord> rows, long level) =>
        rows.FirstOrDefault(r => r.Level >= level)?.PlaySeconds;

    /// <summary>
    /// Builds one row per policy. The cells must match the columns in number and order: the policy,
    /// one per entry in levels, then final level, final income and stalls. A policy without rows
    /// shows "not reached" and dashes.
    /// </summary>
    public static Table Summary(IReadOnlyDictionary<string, List<RoundRecord>> byPolicy, long[] levels)
    {
        var t = new Table().Border(TableBorder.Rounded).Title("Summary");
        t.AddColumn("policy");
        foreach (long l in levels) t.AddColumn($"to level {l}");
        t.AddColumn("final level");
        t.AddColumn("final income/s");
        t.AddColumn("stalls");
        foreach (var (policy, rows) in byPolicy)
        {
            var cells = new List<string> { Markup.Escape(policy) };
            // The first round at or above the level counts, so a jump from level 4 to 6 gives
            // level 5 the time of the round that ended at 6.
            foreach (long l in levels) cells.Add(TimeToLevel(rows, l) is double s ? Clock(s) : "not reached");
            var last = rows.LastOrDefault();
            cells.Add(last?.Level.ToString(inv) ?? "-");
            cells.Add(last?.IncomePerSecond.ToString("0.###", inv) ?? "-");
            cells.Add(Markup.Escape(Stalls(rows)));
            t.AddRow(cells.ToArray());
        }
        return t;
    }

    /// <summary>The rounds after which nothing in the catalogue was affordable, as ranges.</summary>
    public static string Stalls(IEnumerable<RoundRecord> rows)
    {
        // Rounds must be ascending here for neighbours to merge. Stalled rounds 3, 4, 5 and 9 give
        // "4 (rounds 3-5, round 9)".
        var stalled = rows.Where(r => r.Stalled).Select(r => r.Round).ToList();
        if (stalled.Count == 0) return "none";
        var parts = new List<string>();
        int start = stalled[0], prev = stalled[0];
        // The extra int.MinValue never continues a range, so it forces the last open range to be
        // written; without it that range would be lost.
        foreach (int r in stalled.Skip(1).Append(int.MinValue))
        {
            // The next number in sequence only extends the open range; any other closes it and
            // opens a new one at r.
            if (r == prev + 1) { prev = r; continue; }
            parts.Add(start == prev ? $"round {start}" : $"rounds {start}-{prev}");
            start = prev = r;
        }
        return $"{stalled.Count} ({string.Join(", ", parts)})";
    }
}
