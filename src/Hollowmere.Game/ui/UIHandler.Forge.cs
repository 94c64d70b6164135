using Hollowmere.Engine.Platform;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.UI;

namespace Hollowmere.Game.UI;

// What the forging line's stations ask of the interface: the round's line and the input block.
public partial class UIHandler
{
    /// <summary>The round's prompt or result ("Hold & Drag to break rocks!", "Forge Success!").</summary>
    public string roundEndText = "";
    public bool roundEndPulse;
    public bool settingsPanelShown;
    public bool awayEarningsPopupShown;


    /// <summary>
    /// True while the settings panel, the gift panel, the away-earnings popup, the consent dialog or a
    /// rewarded video is up: stations ignore the touch.
    /// </summary>
    public static bool StationInputBlocked =>
        ServiceScreenShown || (instance != null && (instance.settingsPanelShown || instance.awayEarningsPopupShown || instance.giftPanelShown));
}
