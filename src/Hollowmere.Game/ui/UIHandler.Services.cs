namespace Hollowmere.Game;

// What the ad placements ask of the interface besides the consent.
public partial class UIHandler
{
    /// <summary>Whether the ledger tab is offered (the story world runs) or only the materials.</summary>
    public bool ledgerLayoutFull = true;

    /// <summary>The ad placements offer a boost of <paramref name="boostType"/> on the reward-video boost button.</summary>
    public void OfferRewardVideoBoost(Master.BoostType boostType)
    {
        CurButtonBoostType = boostType;
        ShowingRewardVidButton = true;
        rewardVideoBoostCaption = "2x " + Master.GetDisplayNameForBoostType(boostType) + "\n\nAd<sprite=2>";
    }

    /// <summary>The ledger-and-materials panel's two layouts follow whether the story world runs.</summary>
    public void ShowLedgerLayout(bool full) => ledgerLayoutFull = full;
}
