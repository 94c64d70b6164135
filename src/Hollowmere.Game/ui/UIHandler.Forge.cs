using Hollowmere.Engine.Platform;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.UI;

namespace Hollowmere.Game;

// What the forging line's stations ask of the interface: the round's line, the input block, the ledger badge.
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

    /// <summary>Whether the ledger's badge is up; the ledger screen itself comes with the story tabs.</summary>
    public bool ledgerAlertShown;

    /// <summary>Puts the ledger's badge up; it survives a restart through the preference.</summary>
    public void ShowLedgerAlert()
    {
        Services.Prefs.SetInt("ShowingLedgerAlert", 1);
        ledgerAlertShown = true;
    }

    /// <summary>Refreshes a material's row in the materials tab, when that tab has one for it.</summary>
    public void UpdateMaterialEntry(string materialName)
    {
        if (materialEntries.TryGetValue(materialName, out var refresh)) refresh();
    }

    /// <summary>The materials tab's rows by material name (the tab fills it when it is built).</summary>
    public readonly Dictionary<string, Action> materialEntries = new();
}
