using Hollowmere.Game.Core;
using Hollowmere.Game.Data;
namespace Hollowmere.Game.Save;

/// <summary>
/// The ranges a loaded value must be in, each with why. A file whose core (time stamp, level, money)
/// is unusable is rejected; any other value outside its range has a safe repair, which the loader makes
/// and names in one warning, so the player keeps their game.
/// </summary>
public static class SaveRanges
{
    /// <summary>A higher level is not one the game reached (see <see cref="Master.MaxLevel"/>): the file is rejected.</summary>
    public const long MaxPlayerLevel = Master.MaxLevel;

    /// <summary>
    /// More coins than <see cref="Master.MaxMoney"/> could not be shown; a file holding more is brought
    /// down to it (repair). Non-finite or negative money is unusable (reject).
    /// </summary>
    public const double MaxMoney = Master.MaxMoney;

    /// <summary>
    /// A material worth more would make a sword's value (up to ten nuggets, times the sword-value
    /// multiplier and the ×5 of a sale) run past what money can hold. The catalogue's dearest is far
    /// below. A material outside 0..this takes its catalogue value, else the nearest end (repair).
    /// </summary>
    public const double MaxMaterialValue = 1e15;

    /// <summary>Drop weights are summed over the catalogue as 32-bit integers; a million each keeps the sum far from wrapping.</summary>
    public const int MaxMaterialWeight = 1_000_000;

    /// <summary>A name longer than any field shows (the rename field takes 24) is cut to this (repair).</summary>
    public const int MaxNameLength = 64;

    /// <summary>A ledger entry is a few short lines; a longer one is cut (repair).</summary>
    public const int MaxLedgerEntryLength = 2048;

    /// <summary>
    /// The time limits the story gives run from 5 to 10 minutes; an hour is far above. A limit outside
    /// 1..60 minutes takes the nearest end (repair): a negative one would lapse the visit at once.
    /// </summary>
    public const float MinRequestMinutes = 1f, MaxRequestMinutes = 60f;

    /// <summary>
    /// The highest level of an upgrade without a maximum of its own that the game can sell: the level
    /// whose price (<c>baseCost × multiplier^level</c>) is past <see cref="MaxMoney"/> can never be paid.
    /// </summary>
    public static long AffordableLevel(Upgrade upgrade)
    {
        if (upgrade.maxLevel > 0) return upgrade.maxLevel;
        if (!(upgrade.baseCost > 0) || !(upgrade.multiplier > 1f)) return MaxPlayerLevel;
        double levels = Math.Log(MaxMoney / upgrade.baseCost) / Math.Log(upgrade.multiplier);
        return Math.Clamp((long)Math.Floor(levels) + 1, 0, MaxPlayerLevel);
    }
}
