namespace Hollowmere.Game.UI;

// What the ad placements' remote variables ask of the interface.
public partial class UIHandler
{
    /// <summary>Whether the ledger tab is offered (the story world runs) or only the materials.</summary>
    public bool ledgerLayoutFull = true;

    /// <summary>The ledger-and-materials panel's two layouts follow whether the story world runs.</summary>
    public void ShowLedgerLayout(bool full)
    {
        ledgerLayoutFull = full;
        // Without a layout of its own for the materials alone, the full one stays and opens on the materials.
        if (noLedgerTabObject != null)
        {
            fullTabObject?.SetActive(full);
            noLedgerTabObject.SetActive(!full);
        }
        if (!full) SelectTab(ledger: false);
    }
}
