/*
 * Checks the ledger panel and its two tabs, the list of tales and the catalogue of materials. The
 * first test calls the text builder directly; the others start a new game through LineFixture and
 * drive its UIHandler. A material counts as found through its "Seen" preference and as new through
 * the static UIHandler.NewMaterials, and a row takes up both when it is refreshed. The tests
 * therefore set these first and refresh afterwards.
 */
using System.Numerics;
using Hollowmere.Game;
using Hollowmere.Tests.Forge;
using Hollowmere.Tests.Forge.Viewpoints;
using Hollowmere.Tests.UI;
using Hollowmere.Tests.UI.Widgets;

namespace Hollowmere.Tests.UI;

public sealed class LedgerTests : IDisposable
{
    readonly LineFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void Entries_read_newest_first_with_a_line_of_equals_signs_between()
    {
        // Entries come in oldest first and are joined in reverse. The separator stands only
        // between entries, so a single entry comes back unchanged.
        Assert.Equal("C\n=================================\nB\n=================================\nA",
            UIHandler.GetFinalLedgerText(new[] { "A", "B", "C" }));
        Assert.Equal(33, UIHandler.LedgerSeparator.Count(c => c == '='));
        Assert.Equal("A", UIHandler.GetFinalLedgerText(new[] { "A" }));
    }

    [Fact]
    public void Opening_the_ledger_shows_its_entries_clears_the_badge_and_grows_the_scrolled_text()
    {
        fixture.BuildNewGame();
        var ui = fixture.UI;
        ui.ShowLedgerAlert();
        // The fallback is the opposite of the expected value here and in the check after opening,
        // so a preference that was never written cannot pass.
        Assert.Equal(1, fixture.Prefs.GetInt("ShowingLedgerAlert", 0));
        Assert.True(ui.LedgerAlertShown);

        ui.ShowLedger(Array.Empty<string>());
        Assert.Equal("Empty", ui.ledgerText!.Text);
        Assert.True(UIHandler.LedgerOpen);
        Assert.False(ui.LedgerAlertShown);
        Assert.Equal(0, fixture.Prefs.GetInt("ShowingLedgerAlert", 1));

        var entries = Enumerable.Range(1, 25).Select(i => $"Visit {i}: a long tale of a sword that went north and came back with a story worth telling.").ToList();
        ui.ShowLedger(entries);
        Assert.StartsWith("Visit 25:", ui.ledgerText.Text);
        // The label wraps parts of the text in size tags that the plain builder does not add. They
        // are stripped so that the wording and order can be compared.
        Assert.Equal(UIHandler.GetFinalLedgerText(entries), ui.ledgerText.Text.Replace("<size=60%>", "").Replace("</size>", ""));
        // The content must be tall enough for both measures, a fixed height per entry and the
        // height the wrapped text really needs, or the oldest entries could not be scrolled into
        // view.
        Assert.True(ui.ledgerContent!.Rect.Height >= 25 * ui.ledgerEntryHeight);
        Assert.True(ui.ledgerContent.Rect.Height >= ui.ledgerText.PreferredHeight);
        ui.HideLedger();
        Assert.False(UIHandler.LedgerOpen);
        Assert.False(ui.ledgerPanelObject!.ActiveSelf);
    }

    /// <summary>
    /// Rows are keyed by the material's name, the same name that starts its "Seen" preference.
    /// </summary>
    MaterialEntry Row(string name) => fixture.UI.materialEntries[name];

    [Fact]
    public void The_catalogue_hides_unfound_materials_and_bands_new_finds_until_the_ledger_tab_is_chosen()
    {
        fixture.BuildNewGame();
        var ui = fixture.UI;
        var materials = MaterialDatabase.instance!.forgeMaterials;
        Assert.Equal(materials.Length, ui.materialEntries.Count);
        var first = materials[0];
        var second = materials[1];
        var rows = materials.Select(m => Row(m.name).rt!.AnchoredPosition.Y).ToList();
        // Rows hang downwards from the top and are placed by their centres: with height h, the
        // first is at -0.5h and the second at -1.5h.
        Assert.Equal(Enumerable.Range(0, materials.Length).Select(i => -ui.materialEntryHeight * (i + 0.5f)), rows);

        Assert.Equal(("???", "Value: ???", ""), (Row(second.name).matNameTxt!.Text, Row(second.name).matValueTxt!.Text, Row(second.name).matRarityText!.Text));
        Assert.Equal(MaterialEntry.UnknownOre, Row(second.name).oreImage!.Color);
        Assert.True(Row(second.name).notYetSeenBlocker!.ActiveSelf);

        ui.ShowLedger(Array.Empty<string>());
        ui.MaterialTab();
        // Found while the catalogue is open: named, valued, banded.
        fixture.Prefs.SetInt(second.name + "Seen", 1);
        // Being seen reveals the name, value and rarity, while being in NewMaterials shows the
        // band. Both are set before the refresh below, which reads them.
        UIHandler.NewMaterials.Add(second.name);
        ui.UpdateMaterialEntry(second.name);
        var row = Row(second.name);
        Assert.Equal(second.name, row.matNameTxt!.Text);
        Assert.Equal("Value: " + second.value.ToString("N0"), row.matValueTxt!.Text);
        Assert.Equal(Master.GetItemRarityName(second.rarity), row.matRarityText!.Text);
        Assert.False(row.notYetSeenBlocker!.ActiveSelf);
        Assert.True(row.newBand!.ActiveSelf);

        // Leaving the catalogue counts as having looked at the new finds: the set is emptied and
        // the band goes, while the material stays revealed.
        ui.LedgerTab();
        Assert.Empty(UIHandler.NewMaterials);
        Assert.False(row.newBand.ActiveSelf);
        Assert.True(ui.ledgerScroll!.ActiveSelf);
        Assert.False(ui.materialScroll!.ActiveSelf);

        var before = ui.materialEntries.Values.Select(e => e.matNameTxt!.Text).ToList();
        ui.UpdateMaterialEntry("No Such Ore"); // no row: nothing happens
        Assert.Equal(before, ui.materialEntries.Values.Select(e => e.matNameTxt!.Text));
        Assert.Equal(first.name, Row(first.name).forgeMaterial!.name);
    }

    [Fact]
    public void A_rarity_beyond_the_colours_keeps_the_texts_colour()
    {
        fixture.BuildNewGame();
        var entry = Row(MaterialDatabase.instance!.forgeMaterials[0].name);
        var odd = new ForgeMaterial { name = "Starmetal", rarity = 5, value = 9000, color = new Vector4(0.2f, 0.4f, 0.9f, 1) };
        fixture.Prefs.SetInt("StarmetalSeen", 1);
        // A colour set by hand beforehand, so that any write to it for rarity 5 would show.
        entry.matRarityText!.Color = new Vector4(1, 0, 1, 1);
        // The second argument marks a refresh: the texts are taken from the material passed in,
        // but the row does not adopt it as its own.
        entry.SetUpEntry(odd, true);
        Assert.Equal(new Vector4(1, 0, 1, 1), entry.matRarityText.Color);
        Assert.Equal("Starmetal", entry.matNameTxt!.Text);
        Assert.NotSame(odd, entry.forgeMaterial); // a refresh from an update keeps the row's material
    }
}
