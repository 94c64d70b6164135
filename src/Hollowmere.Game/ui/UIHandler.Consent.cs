using Hollowmere.Engine.Scene;
using Hollowmere.Engine.UI;
using Hollowmere.Game.Services;

namespace Hollowmere.Game.UI;

// The privacy consent's interface: the dialog, the switches' captions, the in-game privacy menu and
// its button, and the warning banner shown while a consent is revoked.
public partial class UIHandler
{
    public const string AnalyticsCaptionPrefix = "Analytics & Support: ";
    public const string AdsCaptionPrefix = "Advertising: ";

    public GDPRMenu? GDPRConsentDialouge;
    public Label? consentStatusButtonText, adsConsentStatusButtonText;
    public Label? inGameMenuConsentStatusButtonText, inGameMenuAdsConsentStatusButtonText;
    public GameObject? inGamePrivacySettingButton, privacySettingsMenu, GDPRWarningBanner;

    // The captions and flags as last set, whether or not a canvas shows them.
    public string consentStatusCaption = "", adsConsentStatusCaption = "";
    public string inGameMenuConsentStatusCaption = "", inGameMenuAdsConsentStatusCaption = "";
    public bool consentDialogShown, privacySettingButtonShown, privacySettingsMenuShown, warningBannerShown;

    public void ShowGDPR()
    {
        consentDialogShown = true;
        if (GDPRConsentDialouge == null) return;
        GDPRConsentDialouge.GameObject.SetActive(true);
        GDPRConsentDialouge.ResetMenus();
    }

    public void HideGDPR()
    {
        consentDialogShown = false;
        GDPRConsentDialouge?.CloseAllMenus();
        GDPRConsentDialouge?.GameObject.SetActive(false);
    }

    public void AnalyticsConsentStatusToggle(bool consent) =>
        SetCaption(ref consentStatusCaption, consentStatusButtonText, AnalyticsCaptionPrefix, consent);

    public void AnalyticsConsentStatusToggleInGameMenu(bool consent) =>
        SetCaption(ref inGameMenuConsentStatusCaption, inGameMenuConsentStatusButtonText, AnalyticsCaptionPrefix, consent);

    public void AdsConsentStatusToggle(bool consent) =>
        SetCaption(ref adsConsentStatusCaption, adsConsentStatusButtonText, AdsCaptionPrefix, consent);

    public void AdsConsentStatusToggleInGameMenu(bool consent) =>
        SetCaption(ref inGameMenuAdsConsentStatusCaption, inGameMenuAdsConsentStatusButtonText, AdsCaptionPrefix, consent);

    static void SetCaption(ref string caption, Label? label, string prefix, bool on)
    {
        caption = prefix + (on ? "On" : "Off");
        if (label != null) label.Text = caption;
    }

    /// <summary>The first screen's accept does what its text says: it gives both consents, then accepts.</summary>
    public void AcceptBothConsents()
    {
        var ads = AdsHandler.instance;
        if (ads == null) return;
        ads.SetConsentState(true);
        ads.SetAdsConsentState(true);
        ads.GDPRAcceptButton();
    }

    public void SetPrivacySettingButtonShown(bool shown)
    {
        privacySettingButtonShown = shown;
        inGamePrivacySettingButton?.SetActive(shown);
        ConsentScreens.PlaceSettingsFoot(this);
    }

    public void SetGDPRWarningBannerShown(bool shown)
    {
        bool changed = warningBannerShown != shown;
        warningBannerShown = shown;
        GDPRWarningBanner?.SetActive(shown);
        if (changed && upgradeButtonsShown) MoveUpgradeButtons();
    }

    public void OpenPrivacySettingsMenu()
    {
        privacySettingsMenuShown = true;
        privacySettingsMenu?.SetActive(true);
    }

    public void ClosePrivacySettingsMenu()
    {
        privacySettingsMenuShown = false;
        privacySettingsMenu?.SetActive(false);
    }

    /// <summary>The banner leaves the home screen if it shows and opens the dialog on its switches.</summary>
    public void TapGDPRWarningBanner()
    {
        if (homeScreenShown) ExitHomeScreen();
        consentDialogShown = true;
        if (GDPRConsentDialouge == null) return;
        GDPRConsentDialouge.GameObject.SetActive(true);
        GDPRConsentDialouge.ShowToggleScreen();
    }

    /// <summary>
    /// The back key over the privacy screens and the video: a video closes (early, so without its
    /// reward), the privacy menu closes, and the consent dialog waits for one of its own buttons.
    /// Null when none of them shows.
    /// </summary>
    string? ServiceBack()
    {
        if (AdsHandler.instance?.videoOverlay is RewardedVideoOverlay { Playing: true } video)
        {
            video.Close();
            return "rewarded video";
        }
        if (consentDialogShown) return "";
        if (privacySettingsMenuShown)
        {
            ClosePrivacySettingsMenu();
            return "privacy menu";
        }
        return null;
    }

    /// <summary>The consent dialog or the rewarded video is up: stations ignore the touch.</summary>
    public static bool ServiceScreenShown =>
        instance != null && (instance.consentDialogShown || (AdsHandler.instance?.displayingRewarded ?? false));
}
