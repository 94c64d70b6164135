using Hollowmere.Engine.Platform;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;
using Hollowmere.Game.Core;
using Hollowmere.Game.Data;

namespace Hollowmere.Game.Shop;

/// <summary>The shop: the stock of swords by rack slot and its total value, which drives the income.</summary>
public partial class Shop : Component
{
    public static Shop? instance;

    /// <summary>Sum of the base values of the swords in stock.</summary>
    public static double TotalItemValue;
    public static float CurrentWalkProgress;

    /// <summary>The stock by slot; entry i stands on swordSlots[i], or is empty. Saved as it is.</summary>
    public List<ForgedItem?> forgedItems = new();
    /// <summary>The rack's slots in rack order; the rack replaces the list whenever it grows.</summary>
    public List<Transform> swordSlots = new();
    public SwordRack? swordRack;
    /// <summary>The interface, given when the game is put together; none in a scene without one.</summary>
    public IShopInterface? Interface;

    protected override void Awake() => Singleton.Register(ref instance, this);

    protected override void OnDestroy() => Singleton.Release(ref instance, this);

    public static void ResetStatics()
    {
        TotalItemValue = 0;
        CurrentWalkProgress = 0;
        StoryDialogueOpen = false;
        CustomerTapped = null;
    }

    /// <summary>Recomputes the total, sets the coin fountain's rate, shows the income and, outside loading, saves at once.</summary>
    public void UpdateTotalValue()
    {
        RecountTotalValue();
        if (!Master.Loading) Master.instance?.ForceSave();
    }

    /// <summary>As <see cref="UpdateTotalValue"/> without the save, for a change whose caller saves it whole.</summary>
    public void RecountTotalValue()
    {
        double total = 0;
        foreach (var item in forgedItems) if (item != null) total += item.GetValue();
        TotalItemValue = total;
        if (coinParticles != null) coinParticles.RateOverTime = GetEmissionRate();
        Interface?.UpdateMoneyPerTimeText(Master.GetMoneyPerSecFromTotalValue());
    }

    /// <summary>Coins per second from the fountain: an eighth of the value per minute, at least 0.5 while anything is on the rack, at most 75.</summary>
    public static float GetEmissionRate()
    {
        float r = (float)(TotalItemValue / 60.0 * 0.125);
        if (TotalItemValue > 0 && r < 0.5f) r = 0.5f;
        return Math.Min(r, 75f);
    }

    /// <summary>
    /// Rebuilds the stock from the saved list: items with a slot on the rack go there, the rest take
    /// the free slots that remain; worthless entries are dropped.
    /// </summary>
    public void LoadShopFromList(List<ForgedItem?>? list)
    {
        if (list == null || list.Count == 0 || MaterialDatabase.instance == null) return;
        try
        {
            var setAside = new List<ForgedItem>();
            foreach (var item in list)
            {
                if (item == null || item.GetValue() == 0) continue;
                if (item.slotIndex >= 0 && item.slotIndex < swordSlots.Count) AddForgedItemFromLoadInSlot(item, item.slotIndex);
                else setAside.Add(item);
            }
            // Items without a place of their own come after the others: a free slot, or a cheaper sword's.
            foreach (var item in setAside) AddForgedItem(item);
            UpdateTotalValue();
        }
        catch (Exception e)
        {
            Log.Warning("Shop Load Error\n" + e.Message + "\n" + e.StackTrace);
        }
    }

    /// <summary>Rewrites the rack swords' price labels after the sword value multiplier changed.</summary>
    public void UpdateAllSwordPriceTexts()
    {
        foreach (var slot in swordSlots)
            if (slot.ChildCount > 0 && slot.GetChild(0).GameObject.GetComponent<ShopSwordInstance>() is { } rackSword)
                rackSword.UpdatePriceText();
    }

    /// <summary>A material name from a random rack sword, "Tin" when there is none to draw from.</summary>
    public string GetRandomOwnedMaterial()
    {
        if (forgedItems.Count == 0) return "Tin";
        var item = forgedItems[GameRandom.Range(0, forgedItems.Count)];
        if (item == null || item.materials.Count == 0) return "Tin";
        return item.materials[GameRandom.Range(0, item.materials.Count)].name;
    }
}
