/*
 * Names the boosts and the purposes of a rewarded ad that the controller's switches tell apart.
 */
namespace Hollowmere.Game.Core;

public partial class Master
{
    public enum BoostType
    {
        SwordValue = 0,
        MiningPower = 1,
        HammerPower = 2,
    }

    public enum RewardedVideoType
    {
        UpgradeLevel = 0,
        UpgradeBoost = 1,
        DoubleAway = 2,
        StoryWaitSkip = 3,
    }
}
