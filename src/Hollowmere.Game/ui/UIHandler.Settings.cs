using Hollowmere.Game.UI.Widgets;
using Hollowmere.Engine.Platform;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.UI;

namespace Hollowmere.Game.UI;

// The settings panel's comfort switches (hold or toggle, larger text, calm motion), its two volume
// sliders and the reset of the player's progress.
public partial class UIHandler
{
    public const string ResetQuestion = "Are you sure?\nYour coins, swords and story are put aside and a new game starts.";

    public Label? holdModeText, largerTextText, calmMotionText;
    public Slider? sfxVolumeSlider, musicVolumeSlider;
    public string holdModeCaption = "", largerTextCaption = "", calmMotionCaption = "";

    public static string HoldModeCaption(bool toggle) => toggle ? "Controls: Toggle" : "Controls: Hold";
    public static string LargerTextCaption(bool on) => on ? "Larger text: On" : "Larger text: Off";
    public static string CalmMotionCaption(bool on) => on ? "Calm motion: On" : "Calm motion: Off";

    /// <summary>Every setting of the panel as the preference store holds it; run at start-up.</summary>
    public void RefreshComfortSettings()
    {
        RefreshHoldModeText();
        RefreshLargerText();
        RefreshCalmMotionText();
        RefreshVolumeSliders();
    }

    public void ToggleHoldMode()
    {
        PlayerSettings.ToggleHold = !PlayerSettings.ToggleHold;
        RefreshHoldModeText();
    }

    public void RefreshHoldModeText()
    {
        bool toggle = PlayerSettings.ToggleHold;
        Input.ToggleHold = toggle;
        holdModeCaption = HoldModeCaption(toggle);
        if (holdModeText != null) holdModeText.Text = holdModeCaption;
    }

    public void ToggleLargerText()
    {
        PlayerSettings.LargerText = !PlayerSettings.LargerText;
        RefreshLargerText();
    }

    public void RefreshLargerText()
    {
        bool on = PlayerSettings.LargerText;
        largerTextCaption = LargerTextCaption(on);
        if (largerTextText != null) largerTextText.Text = largerTextCaption;
        MarkReadableTexts();
        float scale = PlayerSettings.TextScale;
        foreach (var text in World.FindObjectsOfType<ReadableText>()) text.Apply(scale);
    }

    // The texts that are read rather than glanced at: the hint line, the fading message, the dialogue,
    // the popups' messages and the panels' bodies. Marking twice keeps the first built size.
    void MarkReadableTexts()
    {
        // The hint line sizes itself to its box: the box grows too, or a long hint would shrink back.
        if (roundEndLabel != null && roundEndLabel.GameObject.GetComponent<ReadableText>() == null) ReadableText.Mark(roundEndLabel, growBox: true);
        var texts = new[]
        {
            fadeMessageText, storyDialogueText, storySwipeHint?.GetComponent<Label>(),
            popupBox?.bodyText, awayEarningsPopupBox?.bodyText, nextGiftText,
            finishedItemMaterials, finishedItemMaterialPercents, shopItemMaterials, shopItemMaterialPercents, ledgerText,
        };
        foreach (var label in texts)
            if (label != null && label.GameObject.GetComponent<ReadableText>() == null) ReadableText.Mark(label);
    }

    public void ToggleCalmMotion()
    {
        PlayerSettings.CalmMotion = !PlayerSettings.CalmMotion;
        RefreshCalmMotionText();
    }

    public void RefreshCalmMotionText()
    {
        calmMotionCaption = CalmMotionCaption(PlayerSettings.CalmMotion);
        if (calmMotionText != null) calmMotionText.Text = calmMotionCaption;
    }

    public void SetSfxVolume(float volume) => SoundSettings.SfxVolume = volume;
    public void SetMusicVolume(float volume) => SoundSettings.MusicVolume = volume;

    public void RefreshVolumeSliders()
    {
        sfxVolumeSlider?.SetValueWithoutNotify(SoundSettings.SfxVolume);
        musicVolumeSlider?.SetValueWithoutNotify(SoundSettings.MusicVolume);
    }

    /// <summary>The settings' "Reset progress": asks first.</summary>
    public void AskResetProgress() => DisplayPopup(ResetQuestion, "Yes", "No", ResetProgress, null);

    /// <summary>Puts the player's files aside and starts a new game (the host builds it after this frame).</summary>
    public void ResetProgress()
    {
        CloseSettings();
        ProgressReset.Request(World);
    }
}
