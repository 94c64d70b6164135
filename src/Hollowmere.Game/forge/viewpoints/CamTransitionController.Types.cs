/*
 * Names the camera's viewpoints by number. The order matters: GetCurrentPos walks the values
 * upwards from Rock and stops before Unknown, which stands for no known viewpoint.
 */
using Hollowmere.Engine.Scene;

namespace Hollowmere.Game;

public partial class CamTransitionController : Component
{
    public enum CamPosition
    {
        Rock = 0,
        Crucible = 1,
        Pouring = 2,
        Hammer = 3,
        Etch = 4,
        Shine = 5,
        Cut = 6,
        ShowOff = 7,
        Shop = 8,
        RockU = 9,
        CrucibleU = 10,
        PouringU = 11,
        HammerU = 12,
        ShopU = 13,
        PickUpgrade = 14,
        MeltUpgrade = 15,
        CastingTableUpgrade = 16,
        HammerUpgrade = 17,
        ShopUpgrade = 18,
        Unknown = 19,
    }
}
