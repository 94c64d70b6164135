using Hollowmere.Engine.Hosting;
using Hollowmere.Game.Core;
using Hollowmere.Game.Data;
using Hollowmere.Game.Forge;
using Hollowmere.Game.Scene;
using Hollowmere.Game.Story;

namespace Hollowmere.Sim;

/// <summary>
/// Plays whole rounds of the real game on the headless host: the real scene, stations, physics and
/// story, with the game's scripted player at the controls and a purchasing policy spending between
/// rounds.
/// </summary>
public static class Simulation
{
    const float FrameTime = 1f / 60f;

    /// <summary>Plays <paramref name="rounds"/> rounds; returns why it stopped early, or null.</summary>
    public static string? Run(PurchasePolicy policy, int rounds, int seed, Action<RoundRecord> onRound)
    {
        Environment.SetEnvironmentVariable("HOLLOWMERE_QUIET", "1");
        using var host = new HeadlessHost(w => ForgeScene.Build(w), new HeadlessOptions { Seed = seed, FrameTime = FrameTime });
        var master = Master.instance!;
        var db = UpgradeDB.instance!;
        var line = GameStageHandler.instance!;
        double playSeconds = 0;

        for (int round = 1; round <= rounds; round++)
        {
            // The story's side of the policy: every customer is taken on, every returning one heard out.
            var mission = StoryCore.CurrentMission;
            string outcome = "";
            if (mission is { charReturned: true })
            {
                outcome = $"{mission.mainCharacter?.name}: {mission.outcome}";
                StoryCore.AcceptOutcome();
            }
            else if (mission is { active: false }) StoryCore.AcceptMission();

            var pilot = new AutoPlayer { SellToWaitingCustomer = true };
            StoryMission? buyer = null;
            double offered = 0;
            int frames = 0;
            while (!pilot.Finished)
            {
                var (held, at) = pilot.NextTouch();
                if (held) host.Touch.Press(at); else host.Touch.Release();
                host.Step();
                pilot.TakeShotRequest();
                frames++;
                if (line.currentPhase == GameStageHandler.Phase.ShowOff && line.currentItem is { } shown)
                {
                    buyer = StoryCore.CustomerWaiting ? StoryCore.CurrentMission : null;
                    offered = buyer != null ? StoryCore.GetCurrentSwordPrice(shown) : 0;
                }
            }
            playSeconds += frames * FrameTime;
            if (pilot.Failure != null)
                return $"round {round}: {pilot.Failure}; the player's last steps: " + string.Join(" | ", pilot.Journal.TakeLast(6));

            var item = line.currentItem;
            double value = item?.GetValue() ?? 0;
            string rarity = item != null ? Master.GetItemRarityName(item.GetRarity()) : "";
            var bought = policy.Spend(master, db, round);
            var cheapest = PurchasePolicy.Cheapest(db);
            bool stalled = bought.Count == 0 && cheapest is { } c && c.Cost > master.money;
            onRound(new RoundRecord(policy.Name, round, playSeconds, master.level, master.money,
                Master.GetMoneyPerSecFromTotalValue(), value, rarity, string.Join("; ", bought),
                buyer is { fulfilled: true } ? offered : 0, outcome, stalled));
        }
        return null;
    }
}
