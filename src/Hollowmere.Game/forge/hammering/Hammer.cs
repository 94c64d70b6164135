using Hollowmere.Engine.Scene;

namespace Hollowmere.Game;

/// <summary>The hammer; its swing speed and power follow the hammer upgrades and boosts.</summary>
public partial class Hammer : Component
{
    public float defaultSwingSpeed = 1f;
    public float defaultPower = 1f;
    public float swingSpeed = 1f;
    public float power = 1f;

    public void RefreshSpeedAndPower()
    {
        var master = Master.instance ?? throw new InvalidOperationException("No game controller to read the hammer multipliers from.");
        swingSpeed = defaultSwingSpeed * master.GetHammerSpeedMultiplier();
        power = defaultPower * master.GetHammerPowerMultiplier();
    }
}
