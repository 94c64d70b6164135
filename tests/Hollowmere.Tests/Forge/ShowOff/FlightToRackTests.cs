/*
 * Lets the automatic player finish a round and compares the sword's last position in flight with
 * that of the rack sword that replaces it.
 */
using Hollowmere.Game.Forge.Swords;
using Hollowmere.Game.Scene;
using Hollowmere.Game.Forge;
using System.Numerics;
using Phase = Hollowmere.Game.Forge.GameStageHandler.Phase;

namespace Hollowmere.Tests.Forge.ShowOff;

using Shop = Hollowmere.Game.Shop.Shop;

/// <summary>The stored sword's flight ends where the rack sword then appears, so nothing jumps.</summary>
public sealed class FlightToRackTests : RoundScenario
{
    [Fact]
    public void The_flying_sword_lands_where_the_rack_sword_appears()
    {
        var pilot = new AutoPlayer();
        Vector3 lastFlown = default;
        bool flew = false;
        // The limit of 12,000 frames stops the loop if the pilot neither finishes nor advances.
        for (int f = 0; f < 60 * 200 && !pilot.Finished; f++)
        {
            var (down, at) = pilot.NextTouch();
            if (down) host.Touch.Press(at); else host.Touch.Release();
            host.Step();
            if (line.currentPhase == Phase.ShowOffToShop && line.hammerItem != null)
            {
                // Overwritten on each frame of the flight, so after the loop it holds the last
                // position seen before the phase changed or the item was gone.
                lastFlown = line.hammerItem.Transform.Position;
                flew = true;
            }
        }
        // Without the flew flag, a round that skipped the flight would compare the rack sword with
        // the default zero vector. The journal goes into the message to show where the pilot got
        // stuck.
        Assert.True(flew && pilot.Finished && pilot.Failure == null, pilot.Failure + "\n" + string.Join("\n", pilot.Journal));
        var slot = Hollowmere.Game.Shop.Shop.instance!.swordSlots[line.currentSwordSlot];
        var rackSword = slot.GameObject.GetComponentInChildren<Sword>()!;
        float gap = Vector3.Distance(lastFlown, rackSword.Transform.Position);
        Assert.True(gap < 0.05f, $"the flight ended {gap:0.00} units from the rack sword ({lastFlown} against {rackSword.Transform.Position})");
    }
}
