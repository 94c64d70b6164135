/*
 * Times the shop's frame with no panel, with a ledger of 25 entries or with the materials
 * catalogue open. Before each iteration the setup builds a new scene, puts it in the shop phase,
 * opens the chosen panel and lets it run on. The benchmark then steps that host and builds the
 * canvas's draw list, so it relies on the host and canvas the setup left in the fields.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Hollowmere.Engine.Hosting;
using Hollowmere.Engine.Platform;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.UI;
using Hollowmere.Game.Core;
using Hollowmere.Game.Data;
using Hollowmere.Game.Forge;
using Hollowmere.Game.Scene;
using Hollowmere.Game.UI;

namespace Hollowmere.Bench;

/// <summary>
/// The interface's share of a frame with its busiest panels open, against the shop with none: one
/// headless frame plus laying out and listing the whole canvas for drawing at 540×960.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 5, iterationCount: 30, invocationCount: 1)]
[MemoryDiagnoser, MedianColumn]
public class PanelsBench
{
    const int Frames = 30;
    HeadlessHost? host;
    Canvas canvas = null!;

    public enum Open { ShopBaseline, LedgerOf25, MaterialsCatalogue }

    [ParamsAllValues]
    public Open Panel { get; set; }

    [IterationSetup]
    public void OpenThePanel()
    {
        Environment.SetEnvironmentVariable("HOLLOWMERE_QUIET", "1");
        host?.Dispose();
        // Must match the size Frame passes to BuildDrawList.
        Screen.Width = 540;
        Screen.Height = 960;
        host = new HeadlessHost(w => ForgeScene.Build(w));
        for (int f = 0; f < 30; f++) host.Step();
        var ui = UIHandler.instance!;
        Master.Tutorial = false;
        GameStageHandler.instance!.currentPhase = GameStageHandler.Phase.Shop;
        ui.SwitchToShopUI();
        // Fetched anew each iteration, because the last canvas belonged to the host disposed
        // above.
        canvas = Canvas.Of(host.World)!;
        // ShopBaseline has no case, so no panel opens.
        switch (Panel)
        {
            case Open.LedgerOf25:
                ui.ShowLedger(Enumerable.Range(1, 25).Select(i =>
                    $"Day {i}: Brann the miner came back from the Deepwater Caves.\nThe Rare broadsword held; the cave troll did not.\nPaid: 1.2K").ToList());
                break;
            case Open.MaterialsCatalogue:
                foreach (var m in MaterialDatabase.instance!.forgeMaterials.Take(8))
                {
                    Services.Prefs.SetInt(m.name + "Seen", 1);
                    UIHandler.NewMaterials.Add(m.name);
                    ui.UpdateMaterialEntry(m.name);
                }
                ui.ShowLedger(Array.Empty<string>());
                ui.MaterialTab();
                break;
        }
        // These frames run untimed, which keeps the cost of opening the panel out of the figures.
        for (int f = 0; f < 30; f++) host.Step();
    }

    [Benchmark(OperationsPerInvoke = Frames, Description = "headless frame + canvas draw list")]
    public int Frame()
    {
        int commands = 0;
        for (int i = 0; i < Frames; i++)
        {
            host!.Step();
            commands += canvas.BuildDrawList(540, 960).Count;
        }
        // Returning the sum keeps the draw lists' work from being optimised away.
        return commands;
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();
}
