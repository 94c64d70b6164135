using Hollowmere.Engine.Platform;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.UI;

namespace Hollowmere.Game;

// What the forging line's stations ask of the interface: the round's line and the input block.
public partial class UIHandler
{
    /// <summary>The round's prompt or result ("Hold & Drag to break rocks!", "Forge Success!").</summary>
    public string roundEndText = "";
    public bool roundEndPulse;
    public bool settingsPanelShown;
    public bool awayEarningsPopupShown;


    /// <summary>True while the settings panel, the gift panel or the away-earnings popup is up: stations ignore the touch.</summary>
    public static bool StationInputBlocked =>
        instance != null && (instance.settingsPanelShown || instance.awayEarningsPopupShown || instance.giftPanelShown);
}
