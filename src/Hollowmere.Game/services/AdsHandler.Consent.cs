using Hollowmere.Engine;
using Hollowmere.Engine.Platform;
using Hollowmere.Game.Core;

namespace Hollowmere.Game.Services;

using Services = Hollowmere.Engine.Platform.Services;

// The privacy consent: the decision when the service is ready, the dialog's and the privacy menu's
// switches, and the one place where the consents reach every channel.
public partial class AdsHandler
{
    public const string AdsConsentRevokedKey = "GDPRAdsConsentRevoked";
    public const string ShownKey = "GDPRShown";
    public const string ToggledSettingsKey = "GDPRToggledSettings";
    public const string LastUnknownKey = "LastGDPRUnknown";
    public const string ShowedIOSConsentKey = "ShowedIOSConsent";

    static PreferenceStore Prefs => Services.Prefs;

    // Absent flags count as revoked here (the senders read them the other way round).
    static bool AnalyticsRevokedFlag => Prefs.GetInt(AnalyticsConsent.RevokedKey, 1) == 1;
    static bool AdsRevokedFlag => Prefs.GetInt(AdsConsentRevokedKey, 1) == 1;

    /// <summary>Settles the consent from the region the service reported and the stored flags.</summary>
    public void DecideConsent(ConsentRegion region)
    {
        var ui = Ui;
        if (region == ConsentRegion.Applies || FORCE_GDPR)
        {
            ui?.SetPrivacySettingButtonShown(true);
            bool shown = Prefs.GetInt(ShownKey, 0) == 1;
            bool eitherRevoked = AnalyticsRevokedFlag || AdsRevokedFlag;
            Prefs.SetInt(ShowedIOSConsentKey, 0);
            if (Prefs.GetInt(LastUnknownKey, 0) != 1 && Master.SaveFileExists())
            {
                UpdatePermissionsAndUI();
                if (eitherRevoked)
                {
                    ui?.ShowGDPR();
                    Prefs.SetInt(ShownKey, 1);
                }
                else
                {
                    InitializeAllAds();
                    InitSDKs();
                }
            }
            else if (!shown || eitherRevoked)
            {
                DefaultGDPRSettings();
                UpdatePermissionsAndUI();
                ui?.ShowGDPR();
                Prefs.SetInt(ShownKey, 1);
            }
            else
            {
                UpdatePermissionsAndUI();
                InitializeAllAds();
                InitSDKs();
            }
            Prefs.SetInt(LastUnknownKey, 0);
            return;
        }
        ui?.SetPrivacySettingButtonShown(false);
        SetConsentState(true);
        SetAdsConsentState(true);
        UpdatePermissionsAndUI();
        InitializeAllAds();
        InitSDKs();
        Prefs.SetInt(LastUnknownKey, region == ConsentRegion.NotYetKnown ? 1 : 0);
    }

    /// <summary>A player who opened the settings before keeps the stored choice; anyone else starts with both on.</summary>
    public void DefaultGDPRSettings()
    {
        if (Prefs.GetInt(ToggledSettingsKey, 0) == 1)
        {
            SetConsentState(!AnalyticsRevokedFlag);
            SetAdsConsentState(!AdsRevokedFlag);
        }
        else
        {
            SetConsentState(true);
            SetAdsConsentState(true);
        }
    }

    public void OpenScreen3() => DefaultGDPRSettings();

    public void SetConsentState(bool consentGiven)
    {
        Prefs.SetInt(AnalyticsConsent.RevokedKey, consentGiven ? 0 : 1);
        UpdatePermissionsAndUI();
    }

    public void SetAdsConsentState(bool consentGiven)
    {
        Prefs.SetInt(AdsConsentRevokedKey, consentGiven ? 0 : 1);
        UpdatePermissionsAndUI();
    }

    public void SetConsentStateNoClose(bool consentGiven) => SetConsentState(consentGiven);

    public void SetAdsConsentStateNoClose(bool consentGiven) => SetAdsConsentState(consentGiven);

    // A switch turns its consent on when its caption says Off, and off otherwise.
    static bool TurnsOn(string caption) => caption.Contains("Off", StringComparison.Ordinal);

    /// <summary>Finds the current scene's interface, if it has one; given once as the game's assembly loads.</summary>
    [ProcessWide("given once as the assembly loads")]
    public static Func<IAdsInterface?> FindInterface = () => null;

    static IAdsInterface? Ui => FindInterface();

    public void ToggleConsentNoClose() => SetConsentStateNoClose(TurnsOn(Ui?.ConsentStatusCaption ?? ""));

    public void ToggleAdsConsentNoClose() => SetAdsConsentStateNoClose(TurnsOn(Ui?.AdsConsentStatusCaption ?? ""));

    public void ToggleConsentInGameMenu() => SetConsentStateNoClose(TurnsOn(Ui?.InGameMenuConsentStatusCaption ?? ""));

    public void ToggleAdsConsentInGameMenu() => SetAdsConsentStateNoClose(TurnsOn(Ui?.InGameMenuAdsConsentStatusCaption ?? ""));

    public void SetPressedSettingsButton() => Prefs.SetInt(ToggledSettingsKey, 1);

    /// <summary>The dialog's accept: with both consents the dialog closes and ads and analytics start; else the warning shows.</summary>
    public void GDPRAcceptButton()
    {
        bool eitherRevoked = AnalyticsRevokedFlag || AdsRevokedFlag;
        UpdatePermissionsAndUI();
        if (eitherRevoked)
        {
            Ui?.ShowGDPRWarning();
            return;
        }
        Ui?.HideGDPR();
        InitializeAllAds();
        InitSDKs();
    }

    /// <summary>Pushes the stored consents to every channel, the service, the engine's reporting and the captions.</summary>
    public void UpdatePermissionsAndUI()
    {
        bool analytics = Prefs.GetInt(AnalyticsConsent.RevokedKey, 1) == 0;
        bool ads = Prefs.GetInt(AdsConsentRevokedKey, 1) == 0;
        UsageReporting.SetAll(analytics);
        PublisherAnalyticsHandler.SetSubmissionEnabled(analytics);
        SocialEventsHandler.SetConsent(ads, analytics);
        mediation?.SetHasUserConsent(ads);
        var ui = Ui;
        if (ui == null) return;
        ui.AnalyticsConsentStatusToggle(analytics);
        ui.AnalyticsConsentStatusToggleInGameMenu(analytics);
        ui.AdsConsentStatusToggle(ads);
        ui.AdsConsentStatusToggleInGameMenu(ads);
        ui.SetGDPRWarningBannerShown(Prefs.GetInt(ShowedIOSConsentKey, 0) != 1 && (!analytics || !ads));
    }
}
