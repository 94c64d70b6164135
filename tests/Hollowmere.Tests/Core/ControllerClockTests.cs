using Hollowmere.Engine.Platform;
using Hollowmere.Game.Scene;
using Hollowmere.Game.Story;
using Hollowmere.Game.UI;

namespace Hollowmere.Tests.Core;

/// <summary>The controller's per-frame clocks and the strikes' sounds.</summary>
public sealed class ControllerClockTests : IDisposable
{
    readonly GameFixture fixture = new();
    readonly GameCore core;

    public ControllerClockTests()
    {
        core = fixture.Build();
        fixture.Run(GameFixture.Frame);
    }

    public void Dispose()
    {
        Audio.Reset();
        fixture.Dispose();
    }

    [Fact]
    public void Story_clock_ticks_every_half_second()
    {
        double before = StoryCore.TimeSinceLastMission;
        fixture.Run(0.45f);
        Assert.Equal(before, StoryCore.TimeSinceLastMission);
        fixture.Run(0.1f);
        Assert.InRange(StoryCore.TimeSinceLastMission - before, 0.5, 0.6);
        Assert.InRange(core.Master.timeSinceLastStoryTick, 0f, 0.1f); // restarted at the tick
    }

    [Theory]
    [InlineData(0, 10, 1)]
    [InlineData(14_380, 14_390, 1)]
    [InlineData(14_390, 0, 7)]
    public void Free_gift_clock_counts_ten_second_steps(int stored, int expected, long level)
    {
        core.Master.level = level;
        fixture.Prefs.SetInt("TimeSinceLastFreeGift", stored);
        fixture.Run(10.05f);
        Assert.Equal(expected, fixture.Prefs.GetInt("TimeSinceLastFreeGift"));
        if (expected == 0) Assert.Equal(level * 3000.0, core.UI.freeGiftAmount);
        else Assert.Null(core.UI.freeGiftAmount);
    }

    [Fact]
    public void Strikes_are_heard_in_the_mix_until_the_settings_switch_the_effects_off()
    {
        core.UI.ToggleMusic();
        Assert.False(SoundSettings.MusicOn);
        double Heard(Action strike)
        {
            strike();
            double sum = 0;
            int n = 0;
            for (int b = 0; b < 8; b++)
                foreach (short s in Audio.Mixer.RenderBlock(1024)) { sum += (double)s * s; n++; }
            return Math.Sqrt(sum / n);
        }

        Assert.True(Heard(() => Hollowmere.Game.Sound.ForgeSounds.HammerBlow(0f)) > 300);
        Assert.True(Heard(() => Hollowmere.Game.Sound.ForgeSounds.RockStruck(1f)) > 300);
        core.UI.ToggleSFX();
        // The switch is heard within one block (it ramps over it rather than click).
        Audio.Mixer.RenderBlock(1024);
        Assert.Equal(0, Heard(() => Hollowmere.Game.Sound.ForgeSounds.HammerBlow(0f)));
        core.UI.ToggleSFX();
        Assert.True(Heard(() => Hollowmere.Game.Sound.ForgeSounds.HammerBlow(0.8f)) > 300);
    }
}
