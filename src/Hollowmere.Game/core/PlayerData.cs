/*
 * Gathers a player's progress into one mutable object: the constructor assigns all nine values as
 * given, without checks, and the public fields can be replaced afterwards.
 */
using Hollowmere.Game.Data;

namespace Hollowmere.Game.Core;

/// <summary>Root of the player file. Holds the live lists it was given, not copies.</summary>
public sealed class PlayerData
{
    public DateTime timestamp;
    public double money;
    public long level;
    /// <summary>
    /// An entry can be null, so code that walks the list must test each item before using it.
    /// </summary>
    public List<ForgedItem?> shopItems;
    public List<Upgrade> upgrades;
    public int curBlade;
    public int curHilt;
    public int curEtching;
    public Boost? curBoost;

    public PlayerData(DateTime timestamp, double money, long level, List<ForgedItem?> shopItems, List<Upgrade> upgrades,
        int curBlade, int curHilt, int curEtching, Boost? curBoost)
    {
        this.timestamp = timestamp;
        this.money = money;
        this.level = level;
        this.shopItems = shopItems;
        this.upgrades = upgrades;
        this.curBlade = curBlade;
        this.curHilt = curHilt;
        this.curEtching = curEtching;
        this.curBoost = curBoost;
    }
}
