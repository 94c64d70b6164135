using System.Numerics;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.UI;
using Hollowmere.Game.Services;

namespace Hollowmere.Game.UI;

/// <summary>
/// Builds the privacy screens on a canvas above the game's: the consent dialog (its first screen,
/// the switch screen and the warning), the in-game privacy menu with its button, and the warning
/// banner; and gives the rewarded video its picture. Wires them into the <see cref="UIHandler"/>.
/// </summary>
public static class ConsentScreens
{
    /// <summary>
    /// Names the buttons "Accept" and "Settings", so it must change together with the captions
    /// given in BuildDialog.
    /// </summary>
    public const string FirstScreenText =
        "We use analytics to improve the game and show optional videos that can reward you.\n\n" +
        "Tap Accept to allow both, or Settings to choose.";
    /// <summary>
    /// Shown both on the dialog's switch screen and in the in-game privacy menu, so the wording has
    /// to suit both.
    /// </summary>
    public const string ToggleScreenText = "Choose what you allow. You can change this at any time under Privacy in the settings.";
    public const string WarningText =
        "The game needs both consents to start its optional videos and analytics.\n\n" +
        "You can keep playing without them, or go back and switch them on.";
    public const string BannerText = "Some privacy consents are off. Tap to review.";

    /// <summary>
    /// Backs the dialog's three screens and the privacy menu's panel, as all four come from Screen.
    /// </summary>
    static readonly Vector4 Plate = UIColor.Hex(0x2E1C10);

    public static void Build(World world, UIHandler ui, AdsHandler ads)
    {
        var canvasObject = new GameObject("PrivacyCanvas", null, world);
        canvasObject.AddComponent<Canvas>(c => c.SortOrder = 10);
        var root = canvasObject.Transform;

        BuildBanner(root, ui);
        BuildPrivacyButton(root, ui);
        BuildPrivacyMenu(root, ui, ads);
        BuildDialog(root, ui, ads);

        if (ads.videoOverlay is not RewardedVideoOverlay overlay)
            ads.videoOverlay = overlay = new GameObject("RewardedVideoOverlay", ads.Transform).AddComponent<RewardedVideoOverlay>();
        overlay.BuildVisuals(world);
    }

    static void BuildDialog(Transform root, UIHandler ui, AdsHandler ads)
    {
        var dim = HudBuilder.Element("GDPRConsentDialog", root).Stretch();
        // Blocks every touch to the game while the dialog shows.
        dim.GameObject.AddComponent<Image>(i => i.Color = UIColor.Rgba(0, 0, 0, 0.7f));
        var menu = dim.GameObject.AddComponent<GDPRMenu>();

        // Screen 0: accept or open the settings.
        var first = Screen(dim.Transform, "FirstScreen", "Your Privacy", FirstScreenText);
        Button(first, "AcceptButton", "Accept", HudBuilder.Green, new Vector2(0, 230), ui.AcceptBothConsents);
        Button(first, "SettingsButton", "Settings", HudBuilder.WoodLight, new Vector2(0, 60), () =>
        {
            ads.SetPressedSettingsButton();
            ads.OpenScreen3();
            menu.ShowToggleScreen();
        });

        // Screen 2: the two switches and accept. (Index 1 is kept free, as the dialog's screens are numbered.)
        var toggles = Screen(dim.Transform, "ToggleScreen", "Privacy Settings", ToggleScreenText);
        ui.consentStatusButtonText = Button(toggles, "AnalyticsSwitch", "", HudBuilder.WoodLight, new Vector2(0, 420), ads.ToggleConsentNoClose);
        ui.adsConsentStatusButtonText = Button(toggles, "AdsSwitch", "", HudBuilder.WoodLight, new Vector2(0, 250), ads.ToggleAdsConsentNoClose);
        Button(toggles, "AcceptButton", "Accept", HudBuilder.Green, new Vector2(0, 60), ads.GDPRAcceptButton);

        // The warning: back to the switches, or play on without the consents.
        var warning = Screen(dim.Transform, "WarningScreen", "Are you sure?", WarningText);
        Button(warning, "BackButton", "Back", HudBuilder.Green, new Vector2(0, 230), menu.ShowToggleScreen);
        Button(warning, "ContinueButton", "Continue without", HudBuilder.EmberDark, new Vector2(0, 60), ui.HideGDPR);

        menu.allMenus = new GameObject?[] { first.GameObject, null, toggles.GameObject };
        menu.settingChangeWarningMenu = warning.GameObject;
        menu.CloseAllMenus();
        ui.GDPRConsentDialouge = menu;
        dim.GameObject.SetActive(ui.consentDialogShown);
        if (ui.consentDialogShown) menu.ResetMenus();
    }

    /// <summary>
    /// Repeats the dialog's two switches with labels and AdsHandler methods of their own, so a
    /// consent change has two pairs of captions to keep in step.
    /// </summary>
    static void BuildPrivacyMenu(Transform root, UIHandler ui, AdsHandler ads)
    {
        var dim = HudBuilder.Element("PrivacySettingsMenu", root).Stretch();
        dim.GameObject.AddComponent<Image>(i => i.Color = UIColor.Rgba(0, 0, 0, 0.6f));
        var panel = Screen(dim.Transform, "Panel", "Privacy", ToggleScreenText);
        ui.inGameMenuConsentStatusButtonText = Button(panel, "AnalyticsSwitch", "", HudBuilder.WoodLight, new Vector2(0, 420), ads.ToggleConsentInGameMenu);
        ui.inGameMenuAdsConsentStatusButtonText = Button(panel, "AdsSwitch", "", HudBuilder.WoodLight, new Vector2(0, 250), ads.ToggleAdsConsentInGameMenu);
        Button(panel, "CloseButton", "Close", HudBuilder.Ember, new Vector2(0, 60), ui.ClosePrivacySettingsMenu);
        ui.privacySettingsMenu = dim.GameObject;
        dim.GameObject.SetActive(ui.privacySettingsMenuShown);
    }

    // At the settings panel's foot beside Close, which is where a player looks for it (the panel stands on a
    // backdrop over the whole screen); without one, on the privacy canvas.
    static void BuildPrivacyButton(Transform root, UIHandler ui)
    {
        var parent = SettingsClose(ui)?.Transform.Parent ?? root;
        var (button, _) = HudBuilder.CaptionButton("PrivacyButton", parent, HudBuilder.WoodLight, "Privacy", 56, ui.OpenPrivacySettingsMenu);
        button.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -600), new Vector2(460, 130));
        ui.inGamePrivacySettingButton = button;
        button.SetActive(ui.privacySettingButtonShown);
        PlaceSettingsFoot(ui);
    }

    /// <summary>
    /// The settings panel's foot: Close alone in the middle, or Privacy and Close side by side, so neither
    /// stands over the other.
    /// </summary>
    public static void PlaceSettingsFoot(UIHandler ui)
    {
        var privacy = ui.inGamePrivacySettingButton?.GetComponent<RectTransform>();
        var close = SettingsClose(ui);
        if (privacy == null || close == null || privacy.Transform.Parent != close.Transform.Parent) return;
        var foot = new Vector2(0.5f, 0);
        if (ui.privacySettingButtonShown)
        {
            privacy.Place(foot, new Vector2(-205, 50), new Vector2(390, 140), foot);
            close.Place(foot, new Vector2(205, 50), new Vector2(390, 140), foot);
        }
        else close.Place(foot, new Vector2(0, 50), new Vector2(460, 140), foot);
    }

    static RectTransform? SettingsClose(UIHandler ui) =>
        ui.settingsPanel?.Transform.FindDeep("CloseButton")?.GameObject.GetComponent<RectTransform>();

    static void BuildBanner(Transform root, UIHandler ui)
    {
        // Anchored to both bottom corners, so it is as wide as the canvas; the vertical offsets of
        // 0 and 64 make it 64 high.
        var banner = HudBuilder.Element("GDPRWarningBanner", root).SetAnchors(new Vector2(0, 0), new Vector2(1, 0));
        banner.OffsetMin = new Vector2(0, 0);
        banner.OffsetMax = new Vector2(0, 64);
        banner.Pivot = new Vector2(0.5f, 0);
        var plate = HudBuilder.Panel("Plate", banner.Transform, HudBuilder.Alert, 0).Stretch();
        plate.GameObject.AddComponent<Button>().OnClick.AddSceneListener(ui.TapGDPRWarningBanner);
        var text = HudBuilder.Text("Text", plate.Transform, BannerText, 36, HudBuilder.Cream);
        text.RectTransform.Stretch(20, 4, 20, 4);
        text.OutlineWidth = 3;
        text.AutoSize = true;
        ui.GDPRWarningBanner = banner.GameObject;
        banner.GameObject.SetActive(ui.warningBannerShown);
    }

    /// <summary>
    /// Heading and body hang from the top edge and buttons stand on the bottom one. The body ends
    /// 180 + 400 = 580 down, which is 600 above the bottom of the 1180-high panel. The highest
    /// button in use ends at 420 + 140 = 560, so 40 stays free; a third row or a longer body has to
    /// fit that.
    /// </summary>
    static RectTransform Screen(Transform parent, string name, string title, string body)
    {
        // Opaque, so the game's own texts do not show through.
        var panel = HudBuilder.Panel(name, parent, Plate, 56).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 1180));
        var heading = HudBuilder.Text("Title", panel.Transform, title, 80, HudBuilder.Gold);
        heading.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(820, 120), new Vector2(0.5f, 1));
        heading.AutoSize = true;
        var text = HudBuilder.Text("Body", panel.Transform, body, 46, HudBuilder.Cream);
        text.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -180), new Vector2(800, 400), new Vector2(0.5f, 1));
        text.AutoSize = true;
        return panel;
    }

    /// <summary>
    /// The position runs from the middle of the screen's bottom edge to the button's own bottom
    /// edge. With a height of 140, buttons at 60 and 230 leave a gap of 30. The label is returned
    /// for callers that change the caption later.
    /// </summary>
    static Label Button(RectTransform screen, string name, string caption, Vector4 color, Vector2 at, Action action)
    {
        var (button, label) = HudBuilder.CaptionButton(name, screen.Transform, color, caption, 54, action);
        button.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0), at, new Vector2(720, 140), new Vector2(0.5f, 0));
        return label;
    }
}
