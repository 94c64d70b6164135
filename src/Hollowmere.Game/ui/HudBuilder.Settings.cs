/*
 * Builds the hidden settings panel from the top down: Switch places a button at the height y, and
 * Next moves y to the following row, so the order of the calls is the order on screen. Presses and
 * slider changes go to UIHandler methods, and the captions and sliders are stored in its fields,
 * so that it can show the current settings.
 */
using Hollowmere.Game.UI;
using System.Numerics;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.UI;

namespace Hollowmere.Game.UI;

// The settings panel: sound and music switches each with its volume slider, vibration, the comfort
// switches, the reset of the progress and the close button.
public static partial class HudBuilder
{
    const float SettingsRow = 120, SettingsGap = 22;

    static void BuildSettingsPanel(Transform root, UIHandler ui)
    {
        var (dim, panel) = Modal("SettingsPanel", root, new Vector2(900, 1440));
        ui.settingsPanel = dim.GameObject;
        PanelTitle(panel.Transform, "Settings", 760);

        // Rows are 142 apart (120 + 22), so the seventh starts at -1042 and ends at -1162. The
        // close button's top is at -1250 in this 1440-high panel; an eighth row would end at -1304
        // and run into it, so it needs a taller panel.
        float y = -190;
        var top = new Vector2(0.5f, 1);
        // Reads y when called, so Next must come after everything on the row. The caption comes
        // back empty for someone else to write.
        Label Switch(string name, Action toggle, float x, float width, Vector4? color = null)
        {
            var (button, caption) = CaptionButton(name, panel.Transform, color ?? WoodLight, "", 52, toggle);
            button.GetComponent<RectTransform>()!.Place(top, new Vector2(x, y), new Vector2(width, SettingsRow), top);
            return caption;
        }
        void Next() => y -= SettingsRow + SettingsGap;

        ui.sfxOnOffText = Switch("SFXButton", ui.ToggleSFX, -205, 390);
        // Shares the row with its switch: -400 to -10 for the button, 20 to 410 for the slider.
        // Both have to be placed before Next.
        ui.sfxVolumeSlider = VolumeSlider("SFXVolume", panel.Transform, new Vector2(215, y), ui.SetSfxVolume);
        Next();
        ui.musicOnOffText = Switch("MusicButton", ui.ToggleMusic, -205, 390);
        ui.musicVolumeSlider = VolumeSlider("MusicVolume", panel.Transform, new Vector2(215, y), ui.SetMusicVolume);
        Next();
        ui.vibrationsOnOffText = Switch("VibrationButton", ui.ToggleVibrations, 0, 800);
        Next();
        ui.holdModeText = Switch("HoldModeButton", ui.ToggleHoldMode, 0, 800);
        Next();
        ui.largerTextText = Switch("LargerTextButton", ui.ToggleLargerText, 0, 800);
        Next();
        ui.calmMotionText = Switch("CalmMotionButton", ui.ToggleCalmMotion, 0, 800);
        Next();
        // This caption is written here because the label is not handed to the handler.
        Switch("ResetProgressButton", ui.AskResetProgress, 0, 800, EmberDark).Text = "Reset progress";

        var (close, _) = CaptionButton("CloseButton", panel.Transform, Ember, "Close", 62, ui.CloseSettings);
        close.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(460, 140), new Vector2(0.5f, 0));
    }

    /// <summary>A wooden groove with a gold fill and a round knob; a press or a drag sets the volume.</summary>
    static Slider VolumeSlider(string name, Transform parent, Vector2 position, Action<float> changed)
    {
        const float knob = 92;
        var rt = Panel(name, parent, UIColor.Rgba(0.05f, 0.03f, 0.02f, 0.9f), SettingsRow / 2)
            .Place(new Vector2(0.5f, 1), position, new Vector2(390, SettingsRow), new Vector2(0.5f, 1));
        var fill = Element("Fill", rt.Transform).SetAnchors(Vector2.Zero, new Vector2(1, 1));
        // 12 off the bottom and the top leaves 96 of the 120 height, which is why the radius below
        // is (120 - 24) / 2 = 48. Change the inset and the 24 together.
        fill.OffsetMin = new Vector2(12, 12);
        fill.OffsetMax = new Vector2(0, -12);
        // A plain colour: a rounded end needs no sprite.
        fill.GameObject.AddComponent<Image>(i => { i.Color = Gold; i.CornerRadius = (SettingsRow - 24) / 2; i.RaycastTarget = false; });
        var handle = Element("Handle", rt.Transform).Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(knob, knob), new Vector2(0.5f, 0.5f));
        // Neither knob nor fill takes touches, so a press lands on the groove, the object that
        // carries the Slider.
        handle.GameObject.AddComponent<Image>(i => { i.Sprite = Sprites.Circle; i.Color = Cream; i.RaycastTarget = false; });
        var slider = rt.GameObject.AddComponent<Slider>(s =>
        {
            s.FillRect = fill;
            s.HandleRect = handle;
            s.EndPadding = SettingsRow / 2;
        });
        // Added once the slider is set up, so the set-up itself cannot report a volume.
        slider.OnValueChanged.AddListener(changed);
        return slider;
    }
}
