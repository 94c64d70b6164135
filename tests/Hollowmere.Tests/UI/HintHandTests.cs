using Hollowmere.Game.Core;
using Hollowmere.Game.Forge;
using Hollowmere.Game.UI;
using Hollowmere.Tests.Forge;
using Phase = Hollowmere.Game.Forge.GameStageHandler.Phase;

namespace Hollowmere.Tests.UI;

/// <summary>The hands that point the player somewhere: one at a time, and the first gift's hand in the shop alone.</summary>
public sealed class HintHandTests : IDisposable
{
    readonly LineFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    /// <summary>Every pointing hand on screen now, by name.</summary>
    static List<string> HandsOnScreen(UIHandler ui)
    {
        var shown = new List<string>();
        foreach (var hand in new[] { ui.tappingHand, ui.bottomTappingHand, ui.freeGiftHand })
            if (hand != null && hand.GameObject.ActiveInHierarchy) shown.Add(hand.GameObject.Name);
        foreach (var hand in ui.HandInstances)
            if (hand.IsAlive && hand.ActiveInHierarchy) shown.Add(hand.Name + " on " + hand.Transform.Parent?.GameObject.Name);
        return shown;
    }

    UIHandler ShopWithTheFirstGift()
    {
        fixture.BuildNewGame();
        Master.Tutorial = false;
        var ui = fixture.UI;
        fixture.Line.currentPhase = Phase.Shop;
        ui.ToggleUpgradeMode(true);
        ui.ShowFreeGiftButton(3000, true);
        fixture.Step();
        Assert.True(ui.freeGiftHand!.GameObject.ActiveInHierarchy, "the first gift shows no hand in the shop");
        return ui;
    }

    void RunChecking(float seconds, List<string> faults, string where)
    {
        for (int f = 0; f < seconds / LineFixture.Frame; f++)
        {
            fixture.Step();
            var hands = HandsOnScreen(fixture.UI);
            if (hands.Count > 1) faults.Add($"{where}: {string.Join(" and ", hands)} at once");
            if (fixture.UI.freeGiftHand!.GameObject.ActiveInHierarchy && fixture.Line.currentPhase != Phase.Shop)
                faults.Add($"{where}: the gift's hand at {fixture.Line.currentPhase}");
        }
    }

    [Fact]
    public void The_gift_hand_stays_in_the_shop_and_never_shows_beside_another_hand()
    {
        var ui = ShopWithTheFirstGift();
        var line = fixture.Line;
        var faults = new List<string>();

        // Idle in the shop long enough for the hint at the upgrade buttons.
        RunChecking(GameStageHandler.upgradeViewHintDelay + 1f, faults, "idle in the shop");

        // A round: the gift's hand stays behind at every station, and the hammer's upgrade lesson shows its own hand alone.
        line.StartNewRound();
        RunChecking(2f, faults, "the round's start");
        foreach (var phase in new[] { Phase.Mining, Phase.Heating, Phase.Pouring, Phase.Hammering, Phase.Etching, Phase.Shining, Phase.Cut, Phase.ShowOff })
        {
            line.currentPhase = phase;
            RunChecking(GameStageHandler.upgradeViewHintDelay + 1f, faults, phase.ToString());
        }
        line.currentPhase = Phase.Hammering;
        fixture.Master.money = 1e9;
        line.HammerUpgradeForceBuy();
        Assert.Single(ui.HandInstances);
        RunChecking(1f, faults, "the hammer's upgrade lesson");
        ui.DeGrayify();
        ui.DeleteAllHands();

        // Back in the shop the gift still waits, and its hand with it.
        line.currentPhase = Phase.Shop;
        fixture.Step();
        Assert.True(ui.freeGiftHand!.GameObject.ActiveInHierarchy, "the gift's hand did not come back in the shop");
        Assert.True(faults.Count == 0, string.Join("\n", faults.Distinct().Take(20)));
    }
}
