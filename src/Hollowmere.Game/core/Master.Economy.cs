using Hollowmere.Engine.Platform;
using Hollowmere.Game.Data;

namespace Hollowmere.Game.Core;


public partial class Master
{
    public const string MaxLevelMessage = "Max level reached!";
    public const string NotEnoughCoinsMessage = "Not enough coins!";
    public const string EventFailedWarning = "Event Improperly Fired!";
    public const string RefreshFailedWarning = "problem refreshing pickaxe / hammer speed/power";

    /// <summary>
    /// One level a round, and a round takes well over 20 s: ten million levels are six years of rounds
    /// without a pause. The level stops here, so it can never wrap.
    /// </summary>
    public const long MaxLevel = 10_000_000;

    /// <summary>The coin text names amounts below 10^303; the balance stops here, so every balance can be shown and saved.</summary>
    public const double MaxMoney = 9.99e302;

    /// <summary>
    /// Time away is paid for up to a year: the offline rule already takes a longer gap for a changed
    /// clock (it does not count towards the free gift), and a year of the rack's income is the most a
    /// closed game can have earned.
    /// </summary>
    public const double MaxPaidAwaySeconds = maxAwaySeconds;

    /// <summary>
    /// Adds (or, negative, spends) coins. Refuses any change that would leave the balance negative.
    /// The balance stops at <see cref="MaxMoney"/>: more could be neither shown nor saved.
    /// </summary>
    public bool AddMoney(double amount)
    {
        double balance = money + amount;
        if (double.IsNaN(balance) || balance < 0) return false;
        if (balance > MaxMoney) balance = Math.Max(money, MaxMoney);
        money = balance;
        Screens.UpdateMoneyText(money);
        return true;
    }

    /// <summary>One level up per completed round, with the attribution milestones.</summary>
    public void AdvanceLevel()
    {
        if (level < MaxLevel) level++;
        Screens.UpdateLevelText(level);
        try
        {
            GameServices.LevelReached(level);
        }
        catch (Exception e)
        {
            Log.Warning(EventFailedWarning + "\n" + e.StackTrace);
        }
    }

    /// <summary>Each sword on the rack earns its value once a minute.</summary>
    public static double GetMoneyPerSecFromTotalValue() => Stock.TotalItemValue / 60.0 * swordValue;

    /// <summary>
    /// Starts at 1, so an unboosted level 0 leaves the default sword value unchanged.
    /// </summary>
    public float GetSwordValueMultiplier() => Boosted(Named("Sword Value"), 1f);
    public float GetMiningSpeedMultiplier() => Linear(Named("Mining Speed"), 1.1f);
    public float GetMiningPowerMultiplier() => Boosted(Named("Mining Power"), 1.1f);
    public float GetHammerSpeedMultiplier() => Linear(Named("Hammer Speed"), 1.1f);
    public float GetHammerPowerMultiplier() => Boosted(Named("Hammer Power"), 1.1f);
    public float GetShineSpeedMultiplier() => Linear(Named("Shine Speed"), 1.3f);

    /// <summary>Ore nuggets a round needs.</summary>
    public int GetCrucibleCapacity() => (int)Named("Crucible Capacity").level + defaultCrucibleCapacity;

    /// <summary>Rack size in rack pieces: three default pieces plus one per level.</summary>
    public int GetSwordRackSize() => (int)Named("Sword Capacity").level + defaultSwordCapacity;

    /// <summary>
    /// Throws on a missing scene object or name, so callers can use the result without a null
    /// check.
    /// </summary>
    static Upgrade Named(string name)
    {
        var db = UpgradeDB.instance ?? throw new InvalidOperationException("The scene has no UpgradeDB.");
        return db.GetUpgradeByName(name) ?? throw new InvalidOperationException($"The upgrade catalogue has no \"{name}\".");
    }

    /// <summary>
    /// Levels add up and do not compound: start 1.1 with 0.1 per level gives 1.6 at level 5.
    /// </summary>
    static float Linear(Upgrade u, float start) => start + u.percentPerLevel * (float)u.level;

    float Boosted(Upgrade u, float start)
    {
        float m = Linear(u, start);
        // The boost scales the whole multiplier, start included, so 1.6 under a doubling boost
        // becomes 3.2.
        if (currentBoost != null && currentBoost.upgradeName == u.name) m *= currentBoost.boostAmount;
        return m;
    }

    public void RecomputeSwordValue() => swordValue = defaultSwordValue * GetSwordValueMultiplier();

    /// <summary>Buys the next level of a plain upgrade.</summary>
    public void ExecuteUpgradeEffect(Upgrade upgrade) => Buy(upgrade, null);

    /// <summary>Buys variant <paramref name="unlock"/> of a variant upgrade.</summary>
    public void ExecuteUpgradeEffect(Upgrade upgrade, int unlock) => Buy(upgrade, unlock);

    void Buy(Upgrade upgrade, int? unlock)
    {
        var ui = Screens;
        // A variant the catalogue does not have would cost nothing, and one already owned would be paid twice.
        if (unlock is int wanted && (wanted < 0 || wanted >= upgrade.unlocks.Count || upgrade.unlocked.Contains(wanted))) return;
        if (upgrade.maxLevel != 0 && upgrade.level >= upgrade.maxLevel)
        {
            ui.ShowFadeMessage(MaxLevelMessage, 1f);
            return;
        }
        if (!AddMoney(-upgrade.Cost(unlock ?? -1)))
        {
            ui.ShowFadeMessage(NotEnoughCoinsMessage, 1f);
            return;
        }
        if (upgrade.nextVideoLevel == -1 || upgrade.nextVideoLevel < upgrade.level)
            upgrade.nextVideoLevel = upgrade.level + GameRandom.Range(3, 8);
        if (unlock is int u) upgrade.unlocked.Add(u);
        upgrade.level++;

        ui.UpdateUpgradeButtons(upgrade.station);
        RecomputeSwordValue();
        ui.UpdateMoneyPerTimeText(GetMoneyPerSecFromTotalValue());
        Stock.UpdateAllSwordPriceTexts();
        Stock.SetRackSize(GetSwordRackSize());
        ForceSave();

        try
        {
            if (upgrade.station == Upgrade.Station.Hammer) Line.RefreshHammer();
            else if (upgrade.station == Upgrade.Station.Pickaxe) Line.RefreshPickaxe();
        }
        catch (Exception)
        {
            Log.Warning(RefreshFailedWarning);
        }

        var parameters = new Dictionary<string, object> { ["Name"] = upgrade.name, ["Level"] = upgrade.level };
        GameServices.LogEvent("Upgrade", 1f, parameters);
        GameServices.DesignEventWithConsent("Upgrade", parameters);
    }

    /// <summary>The first blade, hilt and etching pattern are always owned.</summary>
    public void CheckBladeAndHiltStylesForDefault()
    {
        var db = UpgradeDB.instance;
        if (db == null) return;
        foreach (var name in new[] { "Blade Styles", "Hilt Styles", "Etch Patterns" })
        {
            var u = db.GetUpgradeByName(name);
            // Only an empty set is filled, so loaded choices are kept. Once variant 0 is owned,
            // Buy refuses to sell it.
            if (u != null && u.unlocked.Count == 0) u.unlocked.Add(0);
        }
    }
}
