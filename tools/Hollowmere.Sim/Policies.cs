using Hollowmere.Game.Core;
using Hollowmere.Game.Data;

namespace Hollowmere.Sim;

/// <summary>One thing the policy can buy: the next level of a plain upgrade, or one style variant.</summary>
public readonly record struct Purchase(Upgrade Upgrade, int? Variant, double Cost)
{
    public string Label => Variant is int v ? $"{Upgrade.name}: {Upgrade.unlocks[v]}" : $"{Upgrade.name} {Upgrade.level + 1}";
}

/// <summary>A named way of spending coins between rounds.</summary>
public abstract class PurchasePolicy
{
    public abstract string Name { get; }
    public abstract string Description { get; }

    /// <summary>Spends what the policy wants to spend now; returns what it bought, in order.</summary>
    public abstract List<string> Spend(Master master, UpgradeDB db, int round);

    public static readonly IReadOnlyList<PurchasePolicy> All = new PurchasePolicy[] { new CheapestFirst(), new StationByStation() };

    public static PurchasePolicy? Find(string name) =>
        All.FirstOrDefault(p => string.Equals(p.Name, name, StringComparison.OrdinalIgnoreCase));

    /// <summary>Everything the catalogue still sells, with its price now.</summary>
    public static IEnumerable<Purchase> Offers(UpgradeDB db, Upgrade.Station? station = null)
    {
        foreach (var u in db.upgrades)
        {
            if (station is Upgrade.Station s && u.station != s) continue;
            if (u.maxLevel != 0 && u.level >= u.maxLevel) continue;
            if (u.forceUnlockPrices)
            {
                for (int i = 0; i < u.unlocks.Count; i++)
                {
                    if (u.unlocked.Contains(i)) continue;
                    double c = u.Cost(i);
                    if (c > 0) yield return new Purchase(u, i, c);
                }
            }
            else yield return new Purchase(u, null, u.Cost(-1));
        }
    }

    /// <summary>The cheapest offer, affordable or not; null when everything is bought.</summary>
    public static Purchase? Cheapest(UpgradeDB db, Upgrade.Station? station = null)
    {
        Purchase? best = null;
        foreach (var p in Offers(db, station))
            if (best == null || p.Cost < best.Value.Cost) best = p;
        return best;
    }

    /// <summary>Buys through the game's own purchase path; true when the money went down.</summary>
    protected static bool Buy(Master master, Purchase p)
    {
        double before = master.money;
        if (p.Variant is int v) master.ExecuteUpgradeEffect(p.Upgrade, v);
        else master.ExecuteUpgradeEffect(p.Upgrade);
        return master.money < before;
    }

    protected static List<string> BuyCheapestWhileAffordable(Master master, UpgradeDB db, Upgrade.Station? station)
    {
        var bought = new List<string>();
        // A bound against a catalogue whose prices do not grow.
        for (int guard = 0; guard < 1000; guard++)
        {
            var p = Cheapest(db, station);
            if (p == null || p.Value.Cost > master.money) break;
            string label = p.Value.Label;
            if (!Buy(master, p.Value)) break;
            bought.Add(label);
        }
        return bought;
    }
}

/// <summary>Always the cheapest thing in the catalogue, as long as it is affordable.</summary>
public sealed class CheapestFirst : PurchasePolicy
{
    public override string Name => "cheapest-first";
    public override string Description => "buys the cheapest upgrade anywhere while it can pay for it";
    public override List<string> Spend(Master master, UpgradeDB db, int round) => BuyCheapestWhileAffordable(master, db, null);
}

/// <summary>
/// Works down the line: spends only on the station in focus, and moves the focus on to the next
/// station once a round ends with nothing affordable there.
/// </summary>
public sealed class StationByStation : PurchasePolicy
{
    static readonly Upgrade.Station[] order =
    {
        Upgrade.Station.Pickaxe, Upgrade.Station.Crucible, Upgrade.Station.CastingTable, Upgrade.Station.Hammer,
        Upgrade.Station.Etch, Upgrade.Station.Shine, Upgrade.Station.Shop,
    };
    int focus;

    public override string Name => "station-by-station";
    public override string Description => "spends on one station at a time, in the order of the line";

    public override List<string> Spend(Master master, UpgradeDB db, int round)
    {
        var bought = BuyCheapestWhileAffordable(master, db, order[focus]);
        if (bought.Count == 0) focus = (focus + 1) % order.Length;
        return bought;
    }
}
