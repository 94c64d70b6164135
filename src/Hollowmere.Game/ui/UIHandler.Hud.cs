/*
 * Keeps the text and state of the heads-up display, the settings panel, the fading message and the
 * round's line. Each update first stores its caption or flag in a UIHandler field and then copies
 * it to the label or object if one exists, so the state stays readable without a built canvas.
 * Other parts of the class act on these flags: Back and StationInputBlocked both read
 * settingsPanelShown. The settings switches write the stored setting first and then rebuild their
 * caption from it. The fading message runs on a repeating timer that ends itself.
 */
using Hollowmere.Engine.Platform;
using Hollowmere.Game.Data;
using Hollowmere.Game.UI.Widgets;

namespace Hollowmere.Game.UI;

using Services = Hollowmere.Engine.Platform.Services;

// The heads-up display, the settings panel, the fading message and the switches of the screen flow.
public partial class UIHandler
{
    /// <summary>
    /// Serves as both the seconds between two fade ticks and the alpha lost per tick. The two
    /// cancel out, so a full fade takes about one second whatever the value; a smaller step only
    /// makes it smoother.
    /// </summary>
    public const float fadeStep = 0.05f;

    // The HUD's captions, as the labels show them.
    public static string MoneyCaption(double money) => "<sprite=1>" + money.MakeString(true);
    public static string LevelCaption(long level) => "Lvl " + NumberFormat.Group(level);
    public static string MoneyPerTimeCaption(double moneyPerSec) => moneyPerSec.ToString("N1", NumberFormat.Culture) + "/sec.";
    /// <summary>
    /// Takes a fraction, not a percentage: 0.25 gives 25%.
    /// </summary>
    public static string ProgressCaption(float progress) => (progress * 100f).ToString("N0", NumberFormat.Culture) + "%";

    public void UpdateMoneyText(double money)
    {
        // The balance moves every frame while the rack earns, its text far less often.
        bool keyed = DoubleExtensions.TryShownKey(money, out var key);
        // The text is rebuilt unless the shown key, the culture and the label's own text all still
        // match. The label check catches a label that was attached or changed after the caption
        // was made.
        if (keyed && moneyCaption.Length > 0 && key == shownMoneyKey && ReferenceEquals(NumberFormat.Culture, shownMoneyCulture)
            && (moneyText == null || moneyText.Text == moneyCaption)) return;
        shownMoneyKey = keyed ? key : default;
        // A null culture after an amount without a key makes the next call rebuild the text,
        // because it can't match the current culture.
        shownMoneyCulture = keyed ? NumberFormat.Culture : null;
        moneyCaption = MoneyCaption(money);
        if (moneyText != null) moneyText.Text = moneyCaption;
    }

    (bool, int, decimal) shownMoneyKey;
    System.Globalization.CultureInfo? shownMoneyCulture;

    public void UpdateLevelText(long level)
    {
        levelCaption = LevelCaption(level);
        if (levelText != null) levelText.Text = levelCaption;
    }

    public void UpdateMoneyPerTimeText(double moneyPerSec)
    {
        moneyPerTimeCaption = MoneyPerTimeCaption(moneyPerSec);
        if (moneyPerTimeText != null) moneyPerTimeText.Text = moneyPerTimeCaption;
    }

    public void UpdateProgressBar(float progress, bool hide)
    {
        if (hide)
        {
            // Hiding leaves progressFill and progressCaption at their last values, so
            // progressShown must be checked before relying on them.
            progressShown = false;
            starsDisplay?.SetActive(false);
            return;
        }
        progressShown = true;
        progressFill = progress;
        progressCaption = ProgressCaption(progress);
        starsDisplay?.SetActive(true);
        if (starsFill != null) starsFill.FillAmount = progress;
        if (starsValue != null) starsValue.Text = progressCaption;
    }

    /// <summary>Empties the round's line and closes the item panels.</summary>
    public void ResetRoundUI()
    {
        UpdateRoundEndText("");
        CloseFinishedItemUI();
        CloseShopItemUI();
    }

    // ---- screen flow -----------------------------------------------------------------------------

    /// <summary>A stored sword goes from the shop to the cutting station for a test cut.</summary>
    public void SwitchToCutUI()
    {
        newForgeButton?.SetActive(false);
        ToggleUpgradeMode(false);
        ResetRoundUI();
    }

    public void SwitchToShopUI()
    {
        newForgeButton?.SetActive(true);
        ToggleUpgradeMode(true);
    }

    public void OpenSettings()
    {
        // Settings don't open over a popup or the away earnings. Back reads settingsPanelShown
        // afterwards to learn whether the call took effect.
        if (PopupOpen || awayEarningsPopupShown) return;
        settingsPanelShown = true;
        settingsPanel?.SetActive(true);
    }

    public void CloseSettings()
    {
        settingsPanelShown = false;
        settingsPanel?.SetActive(false);
    }

    // ---- settings switches -----------------------------------------------------------------------

    // The sound switches are the mixer's own settings: what a switch shows is what is heard, at once.
    public void ToggleSFX()
    {
        SoundSettings.SfxOn = !SoundSettings.SfxOn;
        RefreshSFXText();
    }

    public void ToggleMusic()
    {
        SoundSettings.MusicOn = !SoundSettings.MusicOn;
        RefreshMusicText();
    }

    public void ToggleVibrations() => Toggle("VibrationOff", RefreshVibrationsText);

    static void Toggle(string key, Action refresh)
    {
        // The preference is stored inverted, 1 meaning off. A missing key reads as 0, so the first
        // toggle turns vibration off.
        Services.Prefs.SetInt(key, Services.Prefs.GetInt(key, 0) == 1 ? 0 : 1);
        refresh();
    }

    public void RefreshSFXText()
    {
        // The flag is derived from the mixer's setting, so it's only as fresh as the last refresh.
        SFXOff = !SoundSettings.SfxOn;
        sfxOnOffCaption = SFXOff ? "SFX: Off" : "SFX: On";
        if (sfxOnOffText != null) sfxOnOffText.Text = sfxOnOffCaption;
    }

    public void RefreshMusicText()
    {
        MusicOff = !SoundSettings.MusicOn;
        musicOnOffCaption = MusicOff ? "Music: Off" : "Music: On";
        if (musicOnOffText != null) musicOnOffText.Text = musicOnOffCaption;
    }

    public void RefreshVibrationsText()
    {
        VibrationsOff = Services.Prefs.GetInt("VibrationOff", 0) == 1;
        vibrationsOnOffCaption = VibrationsOff ? "Vibration: Off" : "Vibration: On";
        if (vibrationsOnOffText != null) vibrationsOnOffText.Text = vibrationsOnOffCaption;
    }

    // ---- fading message --------------------------------------------------------------------------

    /// <summary>Shows a message at full strength for <paramref name="stayTime"/> seconds, then fades it out over about a second.</summary>
    public void ShowFadeMessage(string message, float stayTime)
    {
        fadeMessage = message;
        fadeMessageStayTime = stayTime;
        if (fadeMessageText != null) fadeMessageText.Text = message;
        SetFadeAlpha(1f);
        // A message may arrive while an earlier one is still fading. Without the cancel, two
        // timers would run and the new text would fade too early and too fast.
        CancelInvoke(FadeMessage);
        InvokeRepeating(FadeMessage, stayTime, fadeStep);
    }

    void FadeMessage()
    {
        float alpha = fadeMessageAlpha - fadeStep;
        // Repeated float subtraction may not land exactly on zero, so anything at or below it is
        // set to 0 and stops the timer.
        if (alpha <= 0f)
        {
            SetFadeAlpha(0f);
            CancelInvoke(FadeMessage);
            return;
        }
        SetFadeAlpha(alpha);
    }

    void SetFadeAlpha(float alpha)
    {
        fadeMessageAlpha = alpha;
        if (fadeMessageGroup != null) fadeMessageGroup.Alpha = alpha;
    }

    // ---- the round's line ------------------------------------------------------------------------

    public void UpdateRoundEndText(string text)
    {
        roundEndText = text;
        if (roundEndLabel != null) roundEndLabel.Text = text;
        // Only an empty text ends the pulse. A new non-empty text keeps the current pulse state,
        // so callers change it separately.
        if (text.Length == 0) PulseRoundEndText(false);
    }

    public void PulseRoundEndText(bool pulse)
    {
        roundEndPulse = pulse;
        var widget = roundEndLabel?.GetComponent<PulseText>();
        if (widget != null) widget.pulse = pulse;
    }
}
