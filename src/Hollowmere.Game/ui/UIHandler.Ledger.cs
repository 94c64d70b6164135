using System.Numerics;
using Hollowmere.Engine.Platform;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.UI;
using Hollowmere.Game.Data;
using Hollowmere.Game.Story;
using Hollowmere.Game.UI.Widgets;

namespace Hollowmere.Game.UI;

using Services = Hollowmere.Engine.Platform.Services;

// The ledger panel: its two tabs, the unread badge on its button, and the materials catalogue.
public partial class UIHandler
{
    public GameObject? ledgerPanelObject, ledgerUnreadAlertObject, ledgerTabSelect, materialTabSelect, ledgerScroll, materialScroll;
    public GameObject? noLedgerTabObject, fullTabObject;
    public Label? ledgerText;
    public RectTransform? ledgerContent, materialContent;
    public Template? materialEntryTemplate;
    public float ledgerEntryHeight = 400f, materialEntryHeight = 250f;
    public readonly Dictionary<string, MaterialEntry> materialEntries = new();

    bool ledgerAlertShown;
    public bool LedgerAlertShown => ledgerUnreadAlertObject?.ActiveSelf ?? ledgerAlertShown;
    public bool MaterialsTabShown => materialScroll?.ActiveSelf ?? false;

    /// <summary>Puts the ledger's badge up; it survives a restart through the preference.</summary>
    public void ShowLedgerAlert()
    {
        Services.Prefs.SetInt("ShowingLedgerAlert", 1);
        ledgerAlertShown = true;
        ledgerUnreadAlertObject?.SetActive(true);
    }

    public const string LedgerSeparator = "\n=================================\n";
    // At 60 % of the text's own size; with larger text the rule stays as wide as it was.
    static string ShownSeparator => "\n<size=" + (60f / PlayerSettings.TextScale).ToString("0.#", System.Globalization.CultureInfo.InvariantCulture)
        + "%>=================================</size>\n";

    /// <summary>The entries newest first, a line of equals signs between two.</summary>
    public static string GetFinalLedgerText(IReadOnlyList<string> entries) => string.Join(LedgerSeparator, entries.Reverse());

    /// <summary>The ledger button: the story world's entries.</summary>
    public void ShowLedger() => ShowLedger(StoryCore.LedgerEntries);

    /// <summary>Opens the ledger panel on its current tab with these entries (the story world's, newest last).</summary>
    public void ShowLedger(IReadOnlyList<string> entries)
    {
        LedgerOpen = true;
        if (entries.Count > 0)
        {
            // The rule between entries is drawn smaller, so it stays one line across the panel.
            if (ledgerText != null) ledgerText.Text = GetFinalLedgerText(entries).Replace(LedgerSeparator, ShownSeparator);
            // Long entries need more than their share: the scrolled area grows to the whole text.
            float height = ledgerEntryHeight * entries.Count;
            if (ledgerText != null) height = Math.Max(height, ledgerText.PreferredHeight + 40f);
            if (ledgerContent != null) ledgerContent.SizeDelta = new Vector2(ledgerContent.SizeDelta.X, height);
        }
        else if (ledgerText != null) ledgerText.Text = "Empty";
        ledgerPanelObject?.SetActive(true);
        ledgerAlertShown = false;
        ledgerUnreadAlertObject?.SetActive(false);
        Services.Prefs.SetInt("ShowingLedgerAlert", 0);
    }

    public void HideLedger()
    {
        if (MaterialsTabShown) PurgeNewMaterials();
        LedgerOpen = false;
        ledgerPanelObject?.SetActive(false);
    }

    public void LedgerTab()
    {
        if (MaterialsTabShown) PurgeNewMaterials();
        SelectTab(ledger: true);
    }

    public void MaterialTab() => SelectTab(ledger: false);

    void SelectTab(bool ledger)
    {
        ledgerTabSelect?.SetActive(ledger);
        ledgerScroll?.SetActive(ledger);
        materialTabSelect?.SetActive(!ledger);
        materialScroll?.SetActive(!ledger);
    }

    // ---- materials catalogue ---------------------------------------------------------------------

    public void PopulateMaterialsTab()
    {
        var materials = MaterialDatabase.instance?.forgeMaterials ?? Array.Empty<ForgeMaterial>();
        // Without the interface built there is no tab to fill.
        if (materialEntryTemplate == null || materialEntries.Count == materials.Length) return;
        if (materialContent != null) materialContent.SizeDelta = new Vector2(materialContent.SizeDelta.X, materialEntryHeight * materials.Length);
        for (int i = 0; i < materials.Length; i++)
        {
            var m = materials[i];
            var row = materialEntryTemplate?.Instantiate(materialContent?.Transform);
            if (row == null) continue;
            var entry = row.GetComponent<MaterialEntry>() ?? row.AddComponent<MaterialEntry>();
            entry.SetUpEntry(m, false);
            if (entry.rt is { } rt)
            {
                rt.SizeDelta = new Vector2(rt.SizeDelta.X, materialEntryHeight);
                rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, -materialEntryHeight * (i + 0.5f));
            }
            // Two materials of one name are a catalogue error: the start-up reports it.
            materialEntries.Add(m.name, entry);
            row.SetActive(true);
        }
    }

    /// <summary>Refreshes a material's row in the materials tab, when that tab has one for it.</summary>
    public void UpdateMaterialEntry(string materialName)
    {
        if (materialEntries.TryGetValue(materialName, out var entry)) entry.UpdateEntry();
    }

    /// <summary>The player has seen the new finds: their bands go.</summary>
    public void PurgeNewMaterials()
    {
        var seen = NewMaterials.ToList();
        NewMaterials.Clear();
        foreach (var name in seen) UpdateMaterialEntry(name);
    }
}
