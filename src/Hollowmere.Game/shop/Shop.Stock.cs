using System.Numerics;
using Hollowmere.Engine.Physics;
using Hollowmere.Engine.Platform;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;
using Hollowmere.Game.Core;
using Hollowmere.Game.Data;
using Hollowmere.Game.Forge.Swords;
using Hollowmere.Game.Story;

namespace Hollowmere.Game.Shop;

// Placing finished swords on the rack: what the forging line needs when a round ends.
public partial class Shop
{
    /// <summary>Builds a rack sword under a slot; without one a bare marker keeps the slot counted as taken.</summary>
    public Template? swordTemplate;
    /// <summary>Where the rack swords' price tags go on the interface.</summary>
    public Transform? priceTagRoot;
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

    /// <summary>
    /// Takes a finished sword into the stock at once, in the slot it will stand on (a full rack gives up
    /// its cheapest sword for it), and returns that slot, or −1 when there is none. The sword is put on
    /// the rack later, by <see cref="AddForgedItem"/>, once the camera has flown it there; the caller
    /// saves, so one save holds the cheapest sword's removal and the new sword together.
    /// </summary>
    public int StoreForgedItem(ForgedItem item)
    {
        int index = GetNextSlot(item, true);
        if (index < 0) return -1;
        item.slotIndex = index;
        while (forgedItems.Count <= index) forgedItems.Add(null);
        forgedItems[index] = item;
        RecountTotalValue();
        return index;
    }

    /// <summary>
    /// Puts a finished sword on its slot and stores it; only called when a slot was granted. A sword
    /// already taken into the stock (<see cref="StoreForgedItem"/>) is only put on its slot.
    /// </summary>
    public void AddForgedItem(ForgedItem item)
    {
        int stored = item.slotIndex;
        if (stored >= 0 && stored < forgedItems.Count && stored < swordSlots.Count && ReferenceEquals(forgedItems[stored], item)
            && swordSlots[stored].GameObject.IsAlive)
        {
            if (swordSlots[stored].ChildCount == 0) PlaceRackSword(item, stored);
            if (Master.Loading) return;
            UpdateTotalValue();
            if (!(Interface?.VibrationsOff ?? false)) Haptics.Success();
            return;
        }
        int index = GetNextSlot(item, true);
        if (index < 0) throw new ArgumentOutOfRangeException(nameof(item), "The rack has no slot for this sword.");
        if (!swordSlots[index].GameObject.IsAlive)
        {
            // The slot went away with its rack piece: the cheapest sword's place is taken over instead.
            index = GetLowestValueSword();
            if (index < 0 || index >= swordSlots.Count) throw new ArgumentOutOfRangeException(nameof(item), "The rack has no slot for this sword.");
        }
        PlaceRackSword(item, index);
        item.slotIndex = index;
        while (forgedItems.Count <= index) forgedItems.Add(null);
        forgedItems[index] = item;
        if (Master.Loading) return;
        UpdateTotalValue();
        if (!(Interface?.VibrationsOff ?? false)) Haptics.Success();
    }

    /// <summary>Puts a saved sword back on its own slot, without saving or a haptic.</summary>
    public void AddForgedItemFromLoadInSlot(ForgedItem item, int slot)
    {
        PlaceRackSword(item, slot);
        while (forgedItems.Count <= slot) forgedItems.Add(null);
        forgedItems[slot] = item;
    }

    void PlaceRackSword(ForgedItem item, int index)
    {
        var slot = swordSlots[index];
        var rackSword = swordTemplate?.Instantiate(slot) ?? new GameObject("Rack Sword", slot);
        var model = rackSword.GetComponent<Sword>();
        float raise = 0f;
        if (model != null)
        {
            model.SetSwordAndHilt(item.blade, item.hilt);
            model.SetColor(item.GetEndColor());
            model.SetPattern(item.etching);
            raise = model.GetVerticalOffsetForRack() * slot.LocalScale.X;
        }
        rackSword.Transform.SetPositionAndRotation(slot.Position + Vector3.UnitY * raise, slot.Rotation);
        if (rackSword.GetComponent<ShopSwordInstance>() is { } instance)
        {
            instance.index = index;
            if (instance.canvas != null) instance.canvas.Position = slot.Position - Vector3.UnitY * 0.5f;
        }
    }

    /// <summary>
    /// Takes a sword off the rack: it shrinks away over a second (flying to the customer when sold) and
    /// keeps its slot taken until it is gone.
    /// </summary>
    public void DestroySword(ForgedItem item, bool flyToCharacter)
    {
        int index = item.slotIndex;
        if (index >= 0 && index < swordSlots.Count && swordSlots[index].ChildCount > 0)
        {
            var slot = swordSlots[index];
            slot.GameObject.GetComponent<Collider>()?.DestroyComponent();
            var sword = slot.GetChild(0).GameObject;
            sword.GetComponent<ShopSwordInstance>()?.Leave();
            sword.AddComponent<Fader>();
            if (flyToCharacter && character != null)
                sword.AddComponent<SwordFlight>(f => f.target = character.Transform.Position + Vector3.UnitY * 1.2f);
        }
        if (index >= 0 && index < forgedItems.Count && ReferenceEquals(forgedItems[index], item)) forgedItems[index] = null;
        else
        {
            int at = forgedItems.IndexOf(item);
            if (at >= 0) forgedItems[at] = null;
        }
        // Not saved here: a sword leaves the rack for coins, and the caller saves both at once.
        RecountTotalValue();
    }

    /// <summary>Scraps a rack sword for five times its value at the current multiplier; one save holds both.</summary>
    public void ScrapSword(ForgedItem item)
    {
        if (!forgedItems.Contains(item)) return;
        double price = item.GetValue() * Master.swordValue * StoryCore.ItemScrapMultiplier;
        DestroySword(item, false);
        Master.instance?.AddMoney(price);
        if (!Master.Loading) Master.instance?.ForceSave();
    }

    /// <summary>Carries a sold sword from its slot to the buyer while it shrinks.</summary>
    sealed class SwordFlight : Component
    {
        public Vector3 target;
        Vector3 from;
        float t;

        protected override void Start() => from = Transform.Position;

        protected override void Update()
        {
            t = Math.Min(1f, t + Time.DeltaTime);
            float eased = t * t * (3f - 2f * t);
            Transform.Position = Vector3.Lerp(from, target, eased) + Vector3.UnitY * MathF.Sin(eased * MathF.PI) * 0.8f;
        }
    }
}
