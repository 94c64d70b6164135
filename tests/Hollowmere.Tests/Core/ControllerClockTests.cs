/*
 * Tests what the built controller does as game time passes: the story clock, the free gift clock
 * and the hit sounds. The constructor builds the scene and runs one frame, so start-up is over
 * before a test sets fields on the controller. Tests then move time with fixture.Run and read
 * statics, preferences or the sound backend.
 */
using Hollowmere.Engine.Platform;
using Hollowmere.Game;

namespace Hollowmere.Tests.Core;

/// <summary>The controller's per-frame clocks and its hit sounds.</summary>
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

    /// <summary>
    /// The count grows by 10 per step and wraps at 14,400: 14,380 becomes 14,390 with no gift,
    /// while 14,390 becomes 0 and offers level * 3000, so 21,000 at level 7.
    /// </summary>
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
    public void Hit_sounds_play_one_of_the_clips_unless_sound_is_off()
    {
        var backend = new SilentAudioBackend();
        Audio.Backend = backend;
        var clip = AudioClip.Tone("clang", 440, 0.1f);
        // With a single clip in the list, whichever one is picked must be "clang".
        core.Master.hammerClips = new List<AudioClip> { clip };
        core.Master.SFXSource = new AudioSource();

        core.Master.PlayPickaxeHit(); // no pickaxe clips: nothing
        core.Master.PlayHammerHit();
        UIHandler.SFXOff = true;
        core.Master.PlayHammerHit();

        Assert.Equal(new[] { "clang" }, backend.Plays.Select(p => p.ClipName));
    }
}
