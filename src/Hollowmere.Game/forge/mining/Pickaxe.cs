using Hollowmere.Engine.Scene;

namespace Hollowmere.Game;

/// <summary>The pickaxe; its swing speed and power follow the mining upgrades and boosts.</summary>
public partial class Pickaxe : Component
{
    public float defaultSwingSpeed = 1f;
    public float defaultPower = 1f;
    public float swingSpeed = 1f;
    public float power = 1f;

    public void RefreshSpeedAndPower()
    {
        var master = Master.instance ?? throw new InvalidOperationException("No game controller to read the mining multipliers from.");
        swingSpeed = defaultSwingSpeed * master.GetMiningSpeedMultiplier();
        power = defaultPower * master.GetMiningPowerMultiplier();
    }
}
