using Hollowmere.Game.Core;

namespace Hollowmere.Game.Services;

/// <summary>
/// What the ads and consent handler asks of the interface: the consent dialog and its captions, the
/// boost offer's button and the ledger's layout. The interface implements it; the handler finds it
/// through <see cref="AdsHandler.FindInterface"/>.
/// </summary>
public interface IAdsInterface
{
    // ---- consent ---------------------------------------------------------------------------------
    void SetPrivacySettingButtonShown(bool shown);
    void ShowGDPR();
    void HideGDPR();
    /// <summary>The dialog's warning that a consent is still off.</summary>
    void ShowGDPRWarning();
    void SetGDPRWarningBannerShown(bool shown);
    string ConsentStatusCaption { get; }
    string AdsConsentStatusCaption { get; }
    string InGameMenuConsentStatusCaption { get; }
    string InGameMenuAdsConsentStatusCaption { get; }
    void AnalyticsConsentStatusToggle(bool consent);
    void AnalyticsConsentStatusToggleInGameMenu(bool consent);
    void AdsConsentStatusToggle(bool consent);
    void AdsConsentStatusToggleInGameMenu(bool consent);

    // ---- the boost offer and the remote layout ---------------------------------------------------
    bool ShowingRewardVidButton { get; }
    void ShowRewardVideoBoostButton(Master.BoostType boostType);
    void HideRewardVideoBoostButton();
    void ShowLedgerLayout(bool full);
}
