using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Hollowmere.Engine.Hosting;
using Hollowmere.Game.Shop;
using Hollowmere.Game.Story;

namespace Hollowmere.Bench;

/// <summary>
/// Headless frame cost in the shop: a rack of forty swords with their price tags and a customer
/// walking in, against the same shop with an empty rack and nobody about. Each iteration is one
/// frame, so the 99th percentile and the worst frame are frames, not averages of frames.
/// </summary>
[Config(typeof(FrameColumns))]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 30, iterationCount: 600, invocationCount: 1)]
[MemoryDiagnoser]
public class ShopBench
{
    HeadlessHost? host;

    [Params(0, 40)]
    public int Swords { get; set; }

    [GlobalSetup]
    public void OpenTheShop()
    {
        Environment.SetEnvironmentVariable("HOLLOWMERE_QUIET", "1");
        // Forty swords need seventeen pieces beyond the default three.
        host = new HeadlessHost(w => ShopDevScene.Build(w, swords: Swords, extraPieces: Swords == 0 ? 0 : 17));
        var shop = Shop.instance!;
        // Start-up, the move to the shop, and a customer on the way in.
        for (int f = 0; f < 60 * 6 && shop.WalkState != Shop.CharacterWalkState.WalkIn; f++) host.Step();
        if (Swords > 0 && shop.forgedItems.Count(i => i != null) != Swords) throw new InvalidOperationException("The rack was not filled.");
        if (Swords == 0) StoryCore.Off = true;
    }

    [IterationSetup]
    public void KeepTheCustomerWalking()
    {
        var shop = Shop.instance!;
        if (Swords > 0 && shop.WalkState != Shop.CharacterWalkState.WalkIn) shop.ShowCharacter(true);
    }

    [Benchmark(Description = "one headless shop frame")]
    public void Frame() => host!.Step();

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    internal sealed class FrameColumns : ManualConfig
    {
        public FrameColumns() => AddColumn(StatisticColumn.Median, new PercentileColumn(99), StatisticColumn.Max);
    }

    sealed class PercentileColumn(int percent) : IColumn
    {
        public string Id => "P" + percent;
        public string ColumnName => "P" + percent;
        public bool AlwaysShow => true;
        public ColumnCategory Category => ColumnCategory.Statistics;
        public int PriorityInCategory => 10;
        public bool IsNumeric => true;
        public UnitType UnitType => UnitType.Time;
        public string Legend => $"{percent}th percentile of the frames";
        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
        public bool IsAvailable(Summary summary) => true;
        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
        {
            var stats = summary[benchmarkCase]?.ResultStatistics;
            if (stats == null) return "-";
            return (stats.Percentiles.Percentile(percent) / 1e6).ToString("0.000") + " ms";
        }
    }
}
