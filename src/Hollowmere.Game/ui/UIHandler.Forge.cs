using Hollowmere.Engine.Platform;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.UI;

namespace Hollowmere.Game;

// What the forging line's stations ask of the interface: the round's line and the upgrade buttons.
public partial class UIHandler
{
    /// <summary>The round's prompt or result ("Hold & Drag to break rocks!", "Forge Success!").</summary>
    public string roundEndText = "";
    public bool roundEndPulse;
    public bool upgradeButtonsShown;
    public bool settingsPanelShown;
    public bool awayEarningsPopupShown;

    // Scene references of the upgrade buttons.
    public GameObject? upgradeButtons, bottomUIExtension, topUIExtension, stationUpgradeButtons;
    public GameObject? upgradeButton, exitInLineUpgradeButton, upgradeButtonAlert;
    public Button? upgradeLeft, upgradeRight;
    public Label? upgradeLeftText, upgradeRightText;

    /// <summary>True while the settings panel or the away-earnings popup is up: stations ignore the touch.</summary>
    public static bool StationInputBlocked =>
        ServiceScreenShown || (instance != null && (instance.settingsPanelShown || instance.awayEarningsPopupShown));

    public void ToggleUpgradeMode(bool on) => ToggleUpgradeMode(on, false);

    /// <summary>
    /// The upgrade mode: in-line (<paramref name="inLineMode"/>), the two buttons of the station being
    /// worked; otherwise the shop's mode, which also puts the line's stations away.
    /// </summary>
    public void ToggleUpgradeMode(bool on, bool inLineMode)
    {
        UpgradeMenuOpen = on;
        UpgradeInLineMode = on && inLineMode;
        if (inLineMode)
        {
            SetShown(on);
            bottomUIExtension?.SetActive(on);
            stationUpgradeButtons?.SetActive(false);
            topUIExtension?.SetActive(false);
            if (on) CloseSettings();
            return;
        }

        var line = GameStageHandler.instance;
        if (line != null)
        {
            foreach (var station in new[] { line.castingTable, line.crucible, line.rockPlatform, line.rockPlatformSides, line.anvil })
                station?.SetActive(false);
            if (line.hammer != null) line.hammer.Enabled = false;
            if (line.pickaxe != null) line.pickaxe.Enabled = false;
        }
        SetShown(on);
        bottomUIExtension?.SetActive(on);
        stationUpgradeButtons?.SetActive(on);
        topUIExtension?.SetActive(on);
        upgradeButton?.SetActive(false);
        if (on) CastingTable.instance?.SetSwordAndHilt(GameStageHandler.currentBlade, GameStageHandler.currentHilt);
    }

    void SetShown(bool shown)
    {
        upgradeButtonsShown = shown;
        upgradeButtons?.SetActive(shown);
    }

    public void ShowUpgradeButtons(Upgrade.Station station)
    {
        UpdateUpgradeButtons(station);
        SetShown(true);
    }

    public void HideUpgradeButtons() => SetShown(false);

    /// <summary>Fills the two upgrade buttons with a station's upgrades.</summary>
    public void UpdateUpgradeButtons(Upgrade.Station station)
    {
        shownUpgradeStation = station;
        var db = UpgradeDB.instance;
        var upgrades = db?.GetUpgradesForStation(station) ?? new List<Upgrade>();
        if (station is Upgrade.Station.CastingTable or Upgrade.Station.Etch) FillStyleButtons(station, upgrades);
        else if (upgrades.Count == 2) UpdateUpgradeButtons(UpgradeButtonStringMaker(upgrades[0]), UpgradeEffect(upgrades[0]),
            UpgradeButtonStringMaker(upgrades[1]), UpgradeEffect(upgrades[1]));
        else if (upgrades.Count == 1) UpdateUpgradeButtons(UpgradeButtonStringMaker(upgrades[0]), UpgradeEffect(upgrades[0]));
        else UpdateUpgradeButtons();
        LastUpgradeStation = station;
    }

    public void UpdateUpgradeButtons() => Fill(upgradeLeft, upgradeLeftText, "", null, false, upgradeRight, upgradeRightText);

    public void UpdateUpgradeButtons(string leftText, Action leftAction) =>
        Fill(upgradeLeft, upgradeLeftText, leftText, leftAction, true, upgradeRight, upgradeRightText);

    public void UpdateUpgradeButtons(string leftText, Action leftAction, string rightText, Action rightAction)
    {
        Fill(upgradeLeft, upgradeLeftText, leftText, leftAction, true, null, null);
        Fill(upgradeRight, upgradeRightText, rightText, rightAction, true, null, null);
    }

    static void Fill(Button? button, Label? caption, string text, Action? action, bool enabled, Button? clearButton, Label? clearCaption)
    {
        if (caption != null) caption.Text = text;
        if (button != null)
        {
            button.Interactable = enabled;
            button.SetRuntimeListener(action);
        }
        if (clearButton == null && clearCaption == null) return;
        if (clearCaption != null) clearCaption.Text = "";
        if (clearButton != null)
        {
            clearButton.Interactable = false;
            clearButton.SetRuntimeListener(null);
        }
    }

    // Until the style lists arrive, the style buttons offer the chosen blade and hilt (or pattern).
    void FillStyleButtons(Upgrade.Station station, List<Upgrade> upgrades)
    {
        var master = Master.instance;
        (Upgrade? upgrade, int index) left = upgrades.Count > 0 ? (upgrades[0], station == Upgrade.Station.Etch ? GameStageHandler.currentEtching : GameStageHandler.currentBlade) : (null, 0);
        (Upgrade? upgrade, int index) right = station == Upgrade.Station.CastingTable && upgrades.Count > 1 ? (upgrades[1], GameStageHandler.currentHilt) : (null, 0);
        FillStyle(upgradeLeft, upgradeLeftText, left.upgrade, left.index, master);
        FillStyle(upgradeRight, upgradeRightText, right.upgrade, right.index, master);
    }

    static void FillStyle(Button? button, Label? caption, Upgrade? upgrade, int index, Master? master)
    {
        if (upgrade == null || upgrade.unlocks.Count == 0)
        {
            Fill(button, caption, "", null, false, null, null);
            return;
        }
        index = Math.Clamp(index, 0, upgrade.unlocks.Count - 1);
        bool owned = upgrade.unlocked.Contains(index);
        string text = upgrade.unlocks[index] + (owned ? "\n(Owned)" : "\n<sprite=1>" + upgrade.Cost(index).MakeString(false));
        Fill(button, caption, text, owned ? null : () => master?.ExecuteUpgradeEffect(upgrade, index), !owned, null, null);
    }

    /// <summary>"Mining Power + 25%" over the price, or "(Max)" at the top level.</summary>
    public static string UpgradeButtonStringMaker(Upgrade upgrade)
    {
        string amount = upgrade.percentPerLevel > 0
            ? (upgrade.percentPerLevel * upgrade.level * 100).ToString("N0", NumberFormat.Culture) + "%"
            : upgrade.level.ToString("N0", NumberFormat.Culture);
        string tail = upgrade.maxLevel != 0 && upgrade.level >= upgrade.maxLevel
            ? "\n(Max)"
            : "\n<sprite=1>" + upgrade.Cost(-1).MakeString(false);
        return upgrade.name + " + " + amount + tail;
    }

    public static Action UpgradeEffect(Upgrade upgrade) => () => Master.instance?.ExecuteUpgradeEffect(upgrade);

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
