namespace Hollowmere.Game;

// What the forging line's stations ask of the interface.
public partial class UIHandler
{
    public string roundEndText = "";
    public bool roundEndPulse;
    public bool upgradeButtonsShown;
    public bool settingsPanelShown;
    public bool awayEarningsPopupShown;

    /// <summary>True while the settings panel or the away-earnings popup is up: stations ignore the touch.</summary>
    public static bool StationInputBlocked =>
        instance != null && (instance.settingsPanelShown || instance.awayEarningsPopupShown);

    public void UpdateRoundEndText(string text)
    {
        roundEndText = text;
        if (text.Length == 0) PulseRoundEndText(false);
    }

    public void PulseRoundEndText(bool pulse) => roundEndPulse = pulse;

    public void ToggleUpgradeMode(bool on, bool inLineMode = false)
    {
        UpgradeMenuOpen = on;
        UpgradeInLineMode = on && inLineMode;
    }

    public void ShowUpgradeButtons(Upgrade.Station station)
    {
        UpdateUpgradeButtons(station);
        upgradeButtonsShown = true;
    }

    public void HideUpgradeButtons() => upgradeButtonsShown = false;

    public void ShowLedgerAlert() { }

    public void UpdateMaterialEntry(string materialName) { }
}
