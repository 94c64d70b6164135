using System.Numerics;
using Hollowmere.Engine.Platform;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Game;

// Placing finished swords on the rack: what the forging line needs when a round ends.
public partial class Shop
{
    /// <summary>Builds a rack sword under a slot; without one a bare marker keeps the slot counted as taken.</summary>
    public Template? swordTemplate;
    /// <summary>The coin fountain over the counter.</summary>
    public ParticleSystem? coinParticles;

    /// <summary>How much smaller a sword on the rack is than on the line.</summary>
    public float slotScaleFactor
    {
        get
        {
            if (swordSlots.Count == 0) return 1f;
            var first = swordSlots[0];
            return first.LocalScale.X * (first.Parent?.LocalScale.X ?? 1f);
        }
    }

    /// <summary>The first slot without a sword on it, or −1.</summary>
    public int GetNextFreeSlot()
    {
        for (int i = 0; i < swordSlots.Count; i++)
            if (swordSlots[i].ChildCount == 0) return i;
        return -1;
    }

    /// <summary>The stock index of the cheapest sword (an empty entry counts as 0; ties go to the lower index), or −1.</summary>
    public int GetLowestValueSword()
    {
        int best = -1;
        double lowest = double.MaxValue;
        for (int i = 0; i < forgedItems.Count; i++)
        {
            double v = forgedItems[i]?.GetValue() ?? 0;
            if (v < lowest) { lowest = v; best = i; }
        }
        return best;
    }

    /// <summary>
    /// A free slot, else the cheapest sword's slot when it is worth no more than <paramref name="item"/>
    /// (with <paramref name="destroy"/> that sword leaves the rack now), else −1.
    /// </summary>
    public int GetNextSlot(ForgedItem item, bool destroy)
    {
        try
        {
            int free = GetNextFreeSlot();
            if (free >= 0) return free;
            int cheapest = GetLowestValueSword();
            if (cheapest < 0 || cheapest >= swordSlots.Count) return -1;
            if ((forgedItems[cheapest]?.GetValue() ?? 0) > item.GetValue()) return -1;
            if (destroy)
            {
                var slot = swordSlots[cheapest];
                if (slot.ChildCount > 0) slot.GetChild(0).GameObject.Destroy();
                // Taken off at once so the slot reads as free before the end of the frame.
                if (slot.ChildCount > 0) slot.GetChild(0).SetParent(null, true);
                forgedItems[cheapest] = null;
            }
            return cheapest;
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or InvalidOperationException)
        {
            return -1;
        }
    }

    /// <summary>Puts a finished sword on its slot and stores it; only called when a slot was granted.</summary>
    public void AddForgedItem(ForgedItem item)
    {
        int index = GetNextSlot(item, true);
        if (index < 0) throw new ArgumentOutOfRangeException(nameof(item), "The rack has no slot for this sword.");
        var slot = swordSlots[index];
        var rackSword = swordTemplate?.Instantiate(slot) ?? new GameObject("Rack Sword", slot);
        if (rackSword.GetComponent<Sword>() is { } model)
        {
            model.SetSwordAndHilt(item.blade, item.hilt);
            model.SetColor(item.GetEndColor());
            rackSword.Transform.SetPositionAndRotation(
                slot.Position + Vector3.UnitY * model.GetVerticalOffsetForRack() * slot.LocalScale.X, slot.Rotation);
        }
        else rackSword.Transform.SetPositionAndRotation(slot.Position, slot.Rotation);

        item.slotIndex = index;
        while (forgedItems.Count <= index) forgedItems.Add(null);
        forgedItems[index] = item;
        if (Master.Loading) return;
        UpdateTotalValue();
        if (!UIHandler.VibrationsOff) Haptics.Success();
    }
}
