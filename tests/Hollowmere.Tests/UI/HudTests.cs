/*
 * Checks the HUD that UIHandler drives: number captions, the money, level and income labels, the
 * progress bar, settings switches, popups, fading notices and the pulsing round text. The caption
 * tests call static functions directly. Nearly all the others build the forge through the shared
 * LineFixture, act on its UIHandler and read the labels back, stepping frames where a result
 * appears over time. Preferences that start-up must read are written before the fixture builds.
 * The last test needs no forge and drives a PulseText in a World of its own.
 */
using System.Numerics;
using Hollowmere.Engine.Platform;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.UI;
using Hollowmere.Game.Data;
using Hollowmere.Game.Forge;
using Hollowmere.Game.UI;
using Hollowmere.Game.UI.Widgets;
using Hollowmere.Tests.Forge;

namespace Hollowmere.Tests.UI;

public sealed class HudTests : IDisposable
{
    readonly LineFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    // The captions are pure functions of the number and the locale (the fixture sets en-US).
    [Theory]
    [InlineData(0, "<sprite=1>0")]
    [InlineData(1234, "<sprite=1>1.23K")]
    [InlineData(45_600_000, "<sprite=1>45.60M")]
    public void Money_reads_as_the_coin_icon_and_the_short_amount(double money, string expected)
    {
        Assert.Equal(expected, UIHandler.MoneyCaption(money));
        // Ties the caption to MakeString, so the literal amounts above and the shared number
        // format cannot drift apart unnoticed.
        Assert.Equal("<sprite=1>" + money.MakeString(true), UIHandler.MoneyCaption(money));
    }

    [Theory]
    [InlineData(1, "Lvl 1")]
    [InlineData(1204, "Lvl 1,204")]
    [InlineData(3_000_000, "Lvl 3,000,000")]
    public void The_level_is_grouped_in_the_locale(long level, string expected) =>
        Assert.Equal(expected, UIHandler.LevelCaption(level));

    /// <summary>
    /// The decimal is rounded and kept even when it is zero: 1234.56 reads 1,234.6 and 0 reads 0.0.
    /// </summary>
    [Theory]
    [InlineData(12.5, "12.5/sec.")]
    [InlineData(0, "0.0/sec.")]
    [InlineData(1234.56, "1,234.6/sec.")]
    public void The_income_has_one_decimal(double perSecond, string expected) =>
        Assert.Equal(expected, UIHandler.MoneyPerTimeCaption(perSecond));

    /// <summary>
    /// Rounds to the nearest percent and does not truncate, so 0.999 already reads 100% before the
    /// bar is full.
    /// </summary>
    [Theory]
    [InlineData(0.456f, "46%")]
    [InlineData(0.999f, "100%")]
    [InlineData(0f, "0%")]
    [InlineData(1f, "100%")]
    public void The_progress_reads_as_a_whole_percentage(float progress, string expected) =>
        Assert.Equal(expected, UIHandler.ProgressCaption(progress));

    // A balance creeping up as the rack earns, across the places where its text changes.
    [Theory]
    [InlineData(0.0, 0.37, "en-US")]
    [InlineData(0.001, 0.00031, "de-DE")]
    [InlineData(-0.9, 0.0007, "en-US")]
    [InlineData(995.0, 0.013, "en-US")]
    [InlineData(999_990.0, 0.7, "de-DE")]
    [InlineData(4.349e9, 1.3e5, "en-US")]
    [InlineData(-1002.0, 0.25, "fr-FR")]
    public void A_balance_that_moves_every_frame_always_shows_its_own_amount(double start, double step, string culture)
    {
        fixture.Build();
        var ui = fixture.UI;
        NumberFormat.Culture = System.Globalization.CultureInfo.GetCultureInfo(culture);
        // 4000 frames carry each row over a change in its text: 995 + 3999 × 0.013 is about 1047,
        // which passes the thousand, and 999,990 + 3999 × 0.7 is about 1,002,789, which passes the
        // million. The row from -0.9 crosses zero.
        for (int frame = 0; frame < 4000; frame++)
        {
            double money = start + frame * step;
            ui.UpdateMoneyText(money);
            // The expected caption is worked out afresh each frame, so a label that skips a
            // rewrite while its text should have changed fails here.
            Assert.Equal(UIHandler.MoneyCaption(money), ui.moneyText!.Text);
        }
        // The same amount in another locale is written anew.
        NumberFormat.Culture = System.Globalization.CultureInfo.GetCultureInfo("en-US");
        // 3999 is the loop's last frame, so the amount equals the one already on the label and
        // only the culture differs. A label that decided by the amount alone would keep the German
        // or French text.
        ui.UpdateMoneyText(start + 3999 * step);
        Assert.Equal(UIHandler.MoneyCaption(start + 3999 * step), ui.moneyText!.Text);
    }

    [Fact]
    public void The_hud_labels_show_the_captions_they_are_given()
    {
        fixture.Build();
        var ui = fixture.UI;
        ui.UpdateMoneyText(1234);
        ui.UpdateLevelText(1204);
        ui.UpdateMoneyPerTimeText(12.5);
        Assert.Equal("<sprite=1>1.23K", ui.moneyText!.Text);
        Assert.Equal("Lvl 1,204", ui.levelText!.Text);
        Assert.Equal("Lvl 1,204", ui.levelCaption);
        Assert.Equal("12.5/sec.", ui.moneyPerTimeText!.Text);
    }

    [Fact]
    public void The_progress_bar_shows_its_fill_and_percentage_and_keeps_them_while_hidden()
    {
        fixture.Build();
        var ui = fixture.UI;
        // Each pass shows a value and then sends 0.3 with the hidden flag. Since 0.3 is none of
        // the listed values, a write made while hidden would show as 30% and fail.
        foreach (var (progress, expected) in new[] { (0.456f, "46%"), (0.999f, "100%"), (0f, "0%"), (1f, "100%") })
        {
            ui.UpdateProgressBar(progress, false);
            Assert.True(ui.starsDisplay!.ActiveSelf);
            Assert.Equal(progress, ui.starsFill!.FillAmount);
            Assert.Equal(expected, ui.starsValue!.Text);

            ui.UpdateProgressBar(0.3f, true);
            Assert.False(ui.starsDisplay.ActiveSelf);
            Assert.Equal(expected, ui.starsValue.Text);
            Assert.Equal(progress, ui.starsFill.FillAmount);
        }
    }

    /// <summary>
    /// One frame is stepped after building, then the labels must hold the starting amounts without
    /// the test having called any update method.
    /// </summary>
    [Fact]
    public void The_hud_shows_the_loaded_state_at_start_up()
    {
        fixture.Build();
        fixture.Step();
        Assert.Equal("<sprite=1>0", fixture.UI.moneyText!.Text);
        Assert.Equal("Lvl 1", fixture.UI.levelText!.Text);
        Assert.Equal("0.0/sec.", fixture.UI.moneyPerTimeText!.Text);
    }

    /// <summary>
    /// Each row holds the preference key, the caption's prefix, and delegates for the label, the
    /// static flag and the toggle. The label and the toggle take the UIHandler as an argument
    /// because it exists only once the test has built the fixture.
    /// </summary>
    public static TheoryData<string, string, Func<UIHandler, Label?>, Func<bool>, Action<UIHandler>> Switches => new()
    {
        { "SFXOff", "SFX", ui => ui.sfxOnOffText, () => UIHandler.SFXOff, ui => ui.ToggleSFX() },
        { "MusicOff", "Music", ui => ui.musicOnOffText, () => UIHandler.MusicOff, ui => ui.ToggleMusic() },
        { "VibrationOff", "Vibration", ui => ui.vibrationsOnOffText, () => UIHandler.VibrationsOff, ui => ui.ToggleVibrations() },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void Each_settings_switch_flips_its_preference_flag_and_caption(string key, string caption, Func<UIHandler, Label?> text,
        Func<bool> flag, Action<UIHandler> toggle)
    {
        fixture.Build();
        fixture.Step();
        var ui = fixture.UI;
        Assert.Equal(caption + ": On", text(ui)!.Text);
        Assert.False(flag());

        toggle(ui);
        // The preference stores "off", so 1 means silent. The fallback passed to GetInt is the
        // opposite of the expected value here and after the second toggle, so a key that was never
        // written fails the check.
        Assert.Equal(1, fixture.Prefs.GetInt(key, 0));
        Assert.Equal(caption + ": Off", text(ui)!.Text);
        Assert.True(flag());

        toggle(ui);
        Assert.Equal(0, fixture.Prefs.GetInt(key, 1));
        Assert.Equal(caption + ": On", text(ui)!.Text);
        Assert.False(flag());
    }

    [Fact]
    public void The_switches_read_their_preferences_at_start_up()
    {
        // Must come before Build: the switches take their state from the preferences at start-up.
        // The SFX key is left unset, which reads as on.
        fixture.Prefs.SetInt("VibrationOff", 1);
        fixture.Build();
        fixture.Step();
        Assert.True(UIHandler.VibrationsOff);
        Assert.Equal("Vibration: Off", fixture.UI.vibrationsOnOffText!.Text);
        Assert.Equal("SFX: On", fixture.UI.sfxOnOffText!.Text);
    }

    [Fact]
    public void The_settings_panel_stays_shut_while_a_popup_is_showing()
    {
        fixture.BuildNewGame();
        var ui = fixture.UI;
        // The popup alone blocks station input, and OpenSettings is ignored while it shows. Once
        // it is hidden the same call opens the panel, which then holds the block itself until
        // CloseSettings.
        ui.DisplayPopup("Welcome back!", "Collect", "Double", null, null, 2f);
        ui.OpenSettings();
        Assert.False(ui.settingsPanel!.ActiveSelf);
        Assert.True(UIHandler.StationInputBlocked);

        ui.HidePopup();
        ui.OpenSettings();
        Assert.True(ui.settingsPanel.ActiveSelf);
        Assert.True(UIHandler.StationInputBlocked);
        ui.CloseSettings();
        Assert.False(UIHandler.StationInputBlocked);
    }

    [Fact]
    public void A_station_s_label_on_the_work_stands_under_the_fading_notice()
    {
        fixture.BuildNewGame();
        var ui = fixture.UI;
        var label = ((ILineInterface)ui).AddMainLabel("NuggetCount", 60)!;
        var notice = ui.fadeMessageGroup!.Transform;
        // Sibling order decides what is drawn on top only among children of one parent, so the
        // shared parent is checked before the indexes. The lower index is drawn first and lies
        // underneath.
        Assert.Same(notice.Parent, label.Transform.Parent);
        Assert.True(label.Transform.GetSiblingIndex() < notice.GetSiblingIndex(), "the label is drawn over the notice");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_settings_panel_keeps_its_close_button_clear_of_the_privacy_button(bool privacy)
    {
        fixture.BuildNewGame();
        var ui = fixture.UI;
        ui.SetPrivacySettingButtonShown(privacy);
        ui.OpenSettings();
        // The frame runs before any rectangle is read, so the positions checked are those with the
        // privacy button already shown or hidden.
        fixture.Step();
        var closeButton = ui.settingsPanel!.Transform.FindDeep("CloseButton")!;
        var close = closeButton.GameObject.GetComponent<RectTransform>()!.Rect;
        // The panel the buttons stand on, not the backdrop behind it.
        var panel = closeButton.Parent!.GameObject.GetComponent<RectTransform>()!.Rect;
        Assert.True(panel.Width < Canvas.ReferenceWidth, "the panel is the whole screen");
        var button = ui.inGamePrivacySettingButton!;
        Assert.Equal(privacy, button.ActiveInHierarchy);
        Assert.True(panel.Contains(close.Min) && panel.Contains(close.Max), "Close stands outside the panel");
        // With the privacy button hidden there is nothing left to collide with, and only Close's
        // place inside the panel matters.
        if (!privacy) return;
        var other = button.GetComponent<RectTransform>()!.Rect;
        Assert.False(other.Overlaps(close), $"Privacy {other} over Close {close}");
        Assert.True(panel.Contains(other.Min) && panel.Contains(other.Max), "Privacy stands outside the panel");
    }

    [Fact]
    public void A_fade_message_stays_then_fades_in_twenty_steps_and_a_restart_begins_again()
    {
        fixture.BuildNewGame();
        var ui = fixture.UI;
        ui.ShowFadeMessage("Discovered Tin", 1f);
        Assert.Equal(1f, ui.fadeMessageGroup!.Alpha);
        Assert.Equal("Discovered Tin", ui.fadeMessageText!.Text);
        // The stay lasts the full second passed in, so alpha is still 1 at 0.95 s. At 1.45 s the
        // fade is part way, and the wide range allows for a step falling on either side of that
        // frame.
        fixture.Run(0.95f);
        Assert.Equal(1f, ui.fadeMessageGroup.Alpha);
        fixture.Run(0.5f);
        Assert.InRange(ui.fadeMessageGroup.Alpha, 0.4f, 0.75f);

        // Restarts in the middle of the first fade. Alpha returns to 1 and the new stay counts
        // from here; a step left over from the old fade would lower alpha before the 1.9 s check.
        ui.ShowFadeMessage("Not enough coins!", 2f);
        Assert.Equal(1f, ui.fadeMessageGroup.Alpha);
        Assert.Equal("Not enough coins!", ui.fadeMessageText.Text);
        fixture.Run(1.9f);
        Assert.Equal(1f, ui.fadeMessageGroup.Alpha);
        // Twenty steps of 0.05 from the end of the stay: 18 of them by 2.875 s.
        fixture.Run(0.975f);
        // Eighteen steps leave 1 - 18 × 0.05 = 0.1, and the range allows one step either way.
        Assert.InRange(ui.fadeMessageGroup.Alpha, 0.05f, 0.15f);
        fixture.Run(0.2f);
        Assert.Equal(0f, ui.fadeMessageGroup.Alpha);
        // Nothing may stay scheduled once alpha reaches zero.
        Assert.False(ui.IsInvoking());
    }

    [Fact]
    public void An_empty_round_text_stops_the_pulse_and_a_new_text_keeps_it()
    {
        fixture.BuildNewGame();
        // A phase no station writes the round text in.
        fixture.Line.currentPhase = GameStageHandler.Phase.None;
        var ui = fixture.UI;
        var pulse = ui.roundEndLabel!.GetComponent<PulseText>()!;
        ui.UpdateRoundEndText("Hold & Drag to break rocks!");
        ui.PulseRoundEndText(true);
        fixture.Run(0.1f);
        Assert.True(ui.roundEndLabel.Transform.LocalScale.X > 1f);

        // Replacing one text with another leaves the pulse running; only the empty text below ends
        // it, clearing both the component's switch and the handler's own flag.
        ui.UpdateRoundEndText("Forge Success!");
        Assert.True(pulse.pulse);
        Assert.Equal("Forge Success!", ui.roundEndLabel.Text);

        ui.UpdateRoundEndText("");
        Assert.False(pulse.pulse);
        Assert.False(ui.roundEndPulse);
        // The scale returns to 1 in the component's next frame, not in the call that stops the
        // pulse, so a step is needed before reading it.
        fixture.Step();
        Assert.Equal(1f, ui.roundEndLabel.Transform.LocalScale.X);
    }

    [Fact]
    public void Pulse_text_grows_to_its_maximum_and_back_then_rests_once_switched_off()
    {
        var world = new World();
        var label = new GameObject("Text", null, world).AddComponent<Label>();
        var pulse = label.GameObject.AddComponent<PulseText>(p => p.pulse = true);
        // Up to 1.2 and back to 1 takes about 0.4 s, then it grows again.
        float max = 0f, minAfterMax = 2f;
        // Thirty frames at 1/60 s make 0.5 s: one rise and fall of about 0.4 s, then about 0.1 s
        // of the next rise, which is why the last scale must be above the minimum.
        for (int i = 0; i < 30; i++)
        {
            world.Frame(1f / 60f);
            float s = label.Transform.LocalScale.X;
            max = MathF.Max(max, s);
            // The minimum is tracked only after the peak, or the scale of 1 at the start would
            // count as the return. It begins at 2, above the largest scale allowed.
            if (max > 1.19f) minAfterMax = MathF.Min(minAfterMax, s);
        }
        Assert.InRange(max, 1.19f, 1.22f);
        Assert.InRange(minAfterMax, 0.98f, 1.001f);
        Assert.True(label.Transform.LocalScale.X > minAfterMax);

        world.Frame(1f / 60f);
        pulse.pulse = false;
        world.Frame(1f / 60f);
        Assert.Equal(1f, label.Transform.LocalScale.X);
        Assert.True(pulse.scaleReset);
        // The component puts the scale back to 1 once and then leaves it alone, so a scale set by
        // other code while the pulse is off must survive the next frame.
        label.Transform.LocalScale = new Vector3(2f);
        world.Frame(1f / 60f);
        Assert.Equal(2f, label.Transform.LocalScale.X);
    }
}
