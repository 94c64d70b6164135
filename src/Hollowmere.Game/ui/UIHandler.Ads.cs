using Hollowmere.Game.Services;

namespace Hollowmere.Game.UI;

// The interface as the ads and consent handler sees it; the rest of it is UIHandler's own public members.
public partial class UIHandler : IAdsInterface
{
    void IAdsInterface.ShowGDPRWarning() => GDPRConsentDialouge?.ShowWarning();
    string IAdsInterface.ConsentStatusCaption => consentStatusCaption;
    string IAdsInterface.AdsConsentStatusCaption => adsConsentStatusCaption;
    string IAdsInterface.InGameMenuConsentStatusCaption => inGameMenuConsentStatusCaption;
    string IAdsInterface.InGameMenuAdsConsentStatusCaption => inGameMenuAdsConsentStatusCaption;
    bool IAdsInterface.ShowingRewardVidButton => ShowingRewardVidButton;
}
