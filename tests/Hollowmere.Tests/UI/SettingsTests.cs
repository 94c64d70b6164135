/*
 * Drives the settings through UIHandler and compares what the panel shows with what the sound,
 * input and motion code then uses. The table of settings pairs each change with a text describing
 * its result, and one theory runs all of them before a change, after it and after a restart. The
 * remaining tests cover what that table can't: an odd stored value, real mouse input on a slider,
 * text sizes as drawn, and the camera's movement.
 */
using Hollowmere.Game.UI.Widgets;
using Hollowmere.Game.UI;
using Hollowmere.Tests.Forge;
using System.Numerics;
using Hollowmere.Desktop;
using Hollowmere.Engine.Platform;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.UI;

namespace Hollowmere.Tests.UI;

/// <summary>
/// The settings panel's switches and sliders: what each one changes in the game, and that the game
/// starts with it as it was left (the preferences read back from the disk).
/// </summary>
public sealed class SettingsTests : IDisposable
{
    readonly LineFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    UIHandler UI => fixture.UI;

    /// <summary>The app started again on the same folder, its preferences read from the file.</summary>
    void Restart()
    {
        // Installing the services again comes first, so the restarted game takes its preferences
        // from the file and not from the objects still in memory.
        Hollowmere.Engine.Platform.Services.Install(fixture.Folder, fixture.Clock);
        fixture.Restart();
        fixture.Run(0.1f);
    }

    /// <summary>
    /// Each text joins the panel's caption or slider value with the state behind it, so a single
    /// string comparison fails if either one lags behind the other.
    /// </summary>
    static readonly Dictionary<string, (Action<UIHandler> change, Func<UIHandler, string> shown)> Settings = new()
    {
        ["sound"] = (ui => ui.ToggleSFX(), ui => $"{ui.sfxOnOffText!.Text} mixer on: {SoundSettings.SfxOn} flag off: {UIHandler.SFXOff}"),
        ["music"] = (ui => ui.ToggleMusic(), ui => $"{ui.musicOnOffText!.Text} mixer on: {SoundSettings.MusicOn}"),
        ["sound volume"] = (ui => ui.sfxVolumeSlider!.Value = 0.35f, ui => $"{ui.sfxVolumeSlider!.Value:0.00} mixer: {SoundSettings.SfxVolume:0.00}"),
        ["music volume"] = (ui => ui.musicVolumeSlider!.Value = 0.2f, ui => $"{ui.musicVolumeSlider!.Value:0.00} mixer: {SoundSettings.MusicVolume:0.00}"),
        ["hold or toggle"] = (ui => ui.ToggleHoldMode(), ui => $"{ui.holdModeText!.Text} input toggles: {Input.ToggleHold}"),
        ["larger text"] = (ui => ui.ToggleLargerText(), ui => $"{ui.largerTextText!.Text} hint {ui.roundEndLabel!.FontSize} dialogue {ui.storyDialogueText!.FontSize} money {ui.moneyText!.FontSize}"),
        ["calm motion"] = (ui => ui.ToggleCalmMotion(), ui => $"{ui.calmMotionText!.Text} {PlayerSettings.CalmMotion}"),
    };

    /// <summary>
    /// Name, text before and text after. Larger text multiplies by 1.25: the hint goes from 68 to
    /// 85 and the dialogue from 46 to 57.5, while the money stays at 64.
    /// </summary>
    public static TheoryData<string, string, string> Cases() => new()
    {
        { "sound", "SFX: On mixer on: True flag off: False", "SFX: Off mixer on: False flag off: True" },
        { "music", "Music: On mixer on: True", "Music: Off mixer on: False" },
        { "sound volume", "1.00 mixer: 1.00", "0.35 mixer: 0.35" },
        { "music volume", "0.70 mixer: 0.70", "0.20 mixer: 0.20" },
        { "hold or toggle", "Controls: Hold input toggles: False", "Controls: Toggle input toggles: True" },
        { "larger text", "Larger text: Off hint 68 dialogue 46 money 64", "Larger text: On hint 85 dialogue 57.5 money 64" },
        { "calm motion", "Calm motion: Off False", "Calm motion: On True" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_setting_takes_effect_at_once_and_is_there_after_a_restart(string setting, string before, string after)
    {
        fixture.BuildNewGame();
        var (change, shown) = Settings[setting];
        Assert.Equal(before, shown(UI));
        change(UI);
        Assert.Equal(after, shown(UI));

        Restart();
        Assert.Equal(after, shown(UI));
    }

    [Fact]
    public void A_sound_switch_shows_what_the_mixer_plays_whatever_value_its_key_holds()
    {
        // The key is written before the game is built, because the switch is read at the start. A
        // value of 2 counts as off just as 1 would, and one toggle must then lead to on, not to
        // another kind of off.
        fixture.Prefs.SetInt(SoundSettings.SfxOffKey, 2);
        fixture.BuildNewGame();
        Assert.Equal(("SFX: Off", false, true), (UI.sfxOnOffText!.Text, SoundSettings.SfxOn, UIHandler.SFXOff));
        UI.ToggleSFX();
        Assert.Equal(("SFX: On", true, false), (UI.sfxOnOffText.Text, SoundSettings.SfxOn, UIHandler.SFXOff));
    }

    [Fact]
    public void The_volume_sliders_follow_a_press_and_a_drag_of_the_mouse()
    {
        fixture.BuildNewGame();
        UI.OpenSettings();
        // The slider's place on the screen is read only after the opened panel has run for half a
        // second.
        fixture.Run(0.5f);
        var slider = UI.sfxVolumeSlider!;
        var rect = Canvas.Of(fixture.World)!.CanvasToScreen(slider.GetComponent<RectTransform>()!.Rect);
        // The press lands a fifth of the way along the slider. The check takes a range around 0.2
        // and so doesn't depend on the exact edges of the track.
        var left = new Vector2(rect.X + rect.Width * 0.2f, rect.Center.Y);
        Input.Feed(true, left);
        Assert.InRange(SoundSettings.SfxVolume, 0.01f, 0.3f);
        // Dragging 50 pixels past the right end must stop at 1, and letting go out there must not
        // change the value.
        Input.Feed(true, new Vector2(rect.XMax + 50, rect.Center.Y));
        Input.Feed(false, new Vector2(rect.XMax + 50, rect.Center.Y));
        Assert.Equal(1f, SoundSettings.SfxVolume);
        Assert.Equal(1f, slider.Value);
    }

    [Fact]
    public void Larger_text_grows_the_read_texts_and_back_and_leaves_the_buttons_alone()
    {
        fixture.BuildNewGame();
        var read = new[] { UI.roundEndLabel!, UI.fadeMessageText!, UI.storyDialogueText!, UI.popupBox!.bodyText!, UI.shopItemMaterials!, UI.ledgerText! };
        // The sizes are copied before the first toggle, so the last check shows that switching
        // back restores them exactly, with no drift from scaling up and down.
        var sizes = read.Select(l => l.FontSize).ToArray();
        float button = UI.holdModeText!.FontSize;
        UI.ToggleLargerText();
        Assert.Equal(sizes.Select(s => s * PlayerSettings.LargerTextScale), read.Select(l => l.FontSize));
        Assert.Equal(button, UI.holdModeText.FontSize);
        UI.ToggleLargerText();
        Assert.Equal(sizes, read.Select(l => l.FontSize));
    }

    [Fact]
    public void A_long_hint_is_drawn_larger_with_larger_text_not_shrunk_back_to_its_old_size()
    {
        fixture.BuildNewGame();
        var hint = UI.roundEndLabel!;
        UI.UpdateRoundEndText("Hold & Drag over hot parts to straighten and cool the sword!");
        // Layout.FontSize is the size the text is drawn at after fitting, which for a long line
        // can be below the label's own FontSize. Comparing only the label's size would miss a text
        // that is shrunk again.
        float before = hint.Layout.FontSize;
        UI.ToggleLargerText();
        Assert.Equal(before * PlayerSettings.LargerTextScale, hint.Layout.FontSize, 1);
        Assert.False(hint.Layout.SplitsWord);
        UI.ToggleLargerText();
        Assert.Equal(before, hint.Layout.FontSize, 1);
    }

    [Fact]
    public void Calm_motion_keeps_the_camera_still_on_a_strike()
    {
        fixture.BuildNewGame();
        var shake = new CameraShake();
        shake.Kick(HapticKind.Heavy);
        // The same kick has to move the camera with calm motion off; otherwise the zero offset
        // below would prove nothing.
        Assert.NotEqual(Vector3.Zero, shake.Offset(1 / 60f));

        UI.ToggleCalmMotion();
        var calm = new CameraShake();
        calm.Kick(HapticKind.Heavy);
        Assert.Equal(Vector3.Zero, calm.Offset(1 / 60f));
    }
}
