/*
 * Holds what a boost multiplies, by how much and for how long. Master keeps the running one in
 * currentBoost, counts its timeLeft down each frame and puts it in the save record.
 */
namespace Hollowmere.Game.Core;

/// <summary>The running timed boost.</summary>
public partial class Boost
{
    public string? upgradeName;
    public float boostAmount;
    /// <summary>Seconds.</summary>
    public float timeLeft;
    public Master.BoostType boostType;

    public Boost() { }

    public Boost(string? upgradeName, float boostAmount, float timeLeft, Master.BoostType boostType)
    {
        this.upgradeName = upgradeName;
        this.boostAmount = boostAmount;
        this.timeLeft = timeLeft;
        this.boostType = boostType;
    }

    /// <summary>A doubling boost of the upgrade that the type scales.</summary>
    public Boost(Master.BoostType type, float duration)
    {
        boostType = type;
        timeLeft = duration;
        boostAmount = 2f;
        // Master multiplies an upgrade only when its name equals this one, so these strings must
        // match the catalogue.
        upgradeName = type switch
        {
            Master.BoostType.SwordValue => "Sword Value",
            Master.BoostType.MiningPower => "Mining Power",
            Master.BoostType.HammerPower => "Hammer Power",
            _ => null,
        };
    }
}
