/*
 * Renders the mixer block by block without a sound device and judges the samples that come out.
 * Synthetic clips go in through Play, Render collects interleaved stereo, and MaxStep and Rms turn
 * it into a figure for clicks and for loudness. Fades and setting changes take effect only as
 * blocks are rendered, so many tests render and discard some before they measure. SoundSettings is
 * static and shared with the mixer, which is why state is reset around each test.
 */
using Hollowmere.Engine.Audio;
using Hollowmere.Engine.Platform;
using PlatformAudio = Hollowmere.Engine.Platform.Audio;

namespace Hollowmere.Tests.Engine.Mixing;

public sealed class MixerTests : IDisposable
{
    /// <summary>
    /// Counted in frames: a block of 512 gives 1024 samples in stereo.
    /// </summary>
    const int Block = 512;

    /// <summary>
    /// Static services outlive the test object, so they are reset before a test as well as after
    /// it; a test class that ran earlier may have left them changed.
    /// </summary>
    public MixerTests()
    {
        global::Hollowmere.Engine.Platform.Services.Reset();
        PlatformAudio.Reset();
    }

    public void Dispose()
    {
        global::Hollowmere.Engine.Platform.Services.Reset();
        PlatformAudio.Reset();
    }

    /// <summary>
    /// A flat level makes any gap, cut or late start visible in the output, and it is non-zero from
    /// its very first sample.
    /// </summary>
    static AudioClip Constant(string name, float value, float seconds) =>
        new(name, Enumerable.Repeat(value, (int)(seconds * Mixer.DefaultSampleRate)).ToArray(), Mixer.DefaultSampleRate);

    /// <summary>
    /// With a whole-number frequency and a length of 1 s the clip holds whole cycles, 300 of them
    /// at 300 Hz, so looping it adds no step at the seam.
    /// </summary>
    static AudioClip Sine(float freq, float seconds, float amp = 0.8f) =>
        new("sine", Enumerable.Range(0, (int)(seconds * Mixer.DefaultSampleRate))
            .Select(i => amp * MathF.Sin(MathF.Tau * freq * i / Mixer.DefaultSampleRate)).ToArray(), Mixer.DefaultSampleRate);

    static short[] Render(Mixer mixer, int blocks)
    {
        var all = new List<short>();
        for (int i = 0; i < blocks; i++) all.AddRange(mixer.RenderBlock(Block).ToArray());
        return all.ToArray();
    }

    // The biggest step between neighbouring samples of one channel.
    static int MaxStep(short[] stereo, int channel = 0)
    {
        int max = 0;
        // Left and right alternate, so the neighbour on the same channel is two places back. Fewer
        // than two frames give 0.
        for (int i = channel + 2; i < stereo.Length; i += 2) max = Math.Max(max, Math.Abs(stereo[i] - stereo[i - 2]));
        return max;
    }

    static double Rms(short[] stereo)
    {
        double sum = 0;
        // Squares as double, since a loud passage would soon overflow an int sum; an empty array
        // gives 0 instead of a division by zero.
        foreach (short s in stereo) sum += (double)s * s;
        return Math.Sqrt(sum / Math.Max(1, stereo.Length));
    }

    /// <summary>
    /// Sixty strikes with ten short blocks between them. Eight voices at 0.95 could add up to 7.6
    /// times full scale, so the mixer has to hold the sum under its ceiling. The lower bound of
    /// 20000 makes sure it does so without turning the burst faint.
    /// </summary>
    [Fact]
    public void A_burst_of_strikes_keeps_to_the_voice_limit_and_never_reaches_full_scale()
    {
        var mixer = new Mixer(maxSfxVoices: 8);
        var clang = Sine(440, 1f, 0.95f);
        int most = 0;
        for (int i = 0; i < 60; i++)
        {
            mixer.Play(clang, Bus.Sfx);
            most = Math.Max(most, mixer.ActiveVoices(Bus.Sfx));
            if (i % 6 == 0) mixer.RenderBlock(64);
        }
        var mix = Render(mixer, 20);

        Assert.Equal(8, most);
        // The voices cut to make room have faded out and gone.
        Assert.Equal(8, mixer.VoiceCount);
        int peak = mix.Max(s => Math.Abs((int)s));
        Assert.InRange(peak, 20000, (int)(Mixer.Ceiling * 32767) + 1);
    }

    /// <summary>
    /// The loop and two strikes fill the three places. The loop is the oldest voice, yet the third
    /// strike must push out the first strike instead.
    /// </summary>
    [Fact]
    public void The_oldest_one_shot_makes_room_before_any_loop()
    {
        var mixer = new Mixer(maxSfxVoices: 3);
        int loop = mixer.Play(Constant("hum", 0.1f, 0.5f), Bus.Sfx, loop: true);
        int first = mixer.Play(Sine(300, 1), Bus.Sfx);
        int second = mixer.Play(Sine(400, 1), Bus.Sfx);
        int third = mixer.Play(Sine(500, 1), Bus.Sfx);

        Assert.True(mixer.IsPlaying(loop));
        Assert.False(mixer.IsPlaying(first));
        Assert.True(mixer.IsPlaying(second) && mixer.IsPlaying(third));
    }

    [Fact]
    public void Loops_start_stop_and_pause_without_a_step_in_the_waveform()
    {
        // A constant level is the worst case: any cut is a full jump.
        var mixer = new Mixer();
        // The 0.3 s clip is shorter than what may be rendered from it, so a seam at the loop point
        // counts as a step too.
        int voice = mixer.Play(Constant("drone", 0.6f, 0.3f), Bus.Sfx, loop: true);
        var started = Render(mixer, 30);
        mixer.Stop(voice);
        var stopped = Render(mixer, 4);
        Assert.Equal(0, mixer.VoiceCount);
        mixer.Play(Constant("drone", 0.6f, 0.3f), Bus.Sfx, loop: true);
        Render(mixer, 4);
        mixer.Paused = true;
        var paused = Render(mixer, 4);

        // At the shortest fade the level moves by well under a hundredth of full scale a sample.
        int limit = (int)(0.6f * 32767 / (Mixer.MinFade * Mixer.DefaultSampleRate)) + 2;
        // The lower bound of 1 proves that the level moved at all; plain silence would otherwise
        // pass. Pausing is allowed twice the step of starting and stopping.
        Assert.InRange(MaxStep(started), 1, limit);
        Assert.InRange(MaxStep(stopped), 1, limit);
        Assert.True(stopped[^2..].All(s => s == 0));
        Assert.InRange(MaxStep(paused), 1, 2 * limit);
        Assert.True(paused[^Block..].All(s => s == 0));
    }

    /// <summary>
    /// Rendering 200 blocks is 102,400 frames, far longer than the 0.2 s clip, so a voice that kept
    /// running would have ended. The position may still move by up to two blocks while the mix
    /// fades out.
    /// </summary>
    [Fact]
    public void A_paused_mix_holds_its_voices_where_they_were()
    {
        var mixer = new Mixer();
        int voice = mixer.Play(Sine(200, 0.2f), Bus.Sfx);
        Render(mixer, 4);
        mixer.Paused = true;
        long at = mixer.Position;
        Render(mixer, 200);
        Assert.True(mixer.IsPlaying(voice));
        Assert.InRange(mixer.Position, at, at + 2 * Block);
        mixer.Paused = false;
        Assert.Contains(Render(mixer, 4), s => s != 0);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_switches_and_volumes_are_heard_within_one_block(bool sfxSwitch)
    {
        var mixer = new Mixer();
        mixer.Play(Sine(300, 1), Bus.Sfx, 0.5f, loop: true);
        mixer.Play(Sine(500, 1), Bus.Music, 0.5f, loop: true);
        Render(mixer, 4);

        // Leaves the measured bus's own switch as it stands, so a bus that is off measures 0. One
        // block is thrown away to let the change settle, two are measured, and both switches are
        // put back.
        double Heard(Bus bus)
        {
            // Each bus alone: the other is switched off while it is measured.
            bool sfx = SoundSettings.SfxOn, music = SoundSettings.MusicOn;
            if (bus == Bus.Sfx) SoundSettings.MusicOn = false; else SoundSettings.SfxOn = false;
            Render(mixer, 1);
            double rms = Rms(Render(mixer, 2));
            (SoundSettings.SfxOn, SoundSettings.MusicOn) = (sfx, music);
            return rms;
        }

        var bus = sfxSwitch ? Bus.Sfx : Bus.Music;
        var other = sfxSwitch ? Bus.Music : Bus.Sfx;
        double full = Heard(bus), otherFull = Heard(other);
        Assert.True(full > 1000);

        if (sfxSwitch) SoundSettings.SfxVolume = 0.5f; else SoundSettings.MusicVolume = 0.5f;
        double half = Heard(bus);
        // A wide range on purpose: half volume must be clearly quieter yet audible, without fixing
        // the curve between setting and level.
        Assert.InRange(half, full * 0.1, full * 0.8);

        if (sfxSwitch) SoundSettings.SfxOn = false; else SoundSettings.MusicOn = false;
        Render(mixer, 1);
        var off = Render(mixer, 1);
        Assert.True(off.All(s => s == 0) || Heard(bus) == 0);
        Assert.Equal(0, Heard(bus));
        Assert.InRange(Heard(other), otherFull * 0.95, otherFull * 1.05);

        if (sfxSwitch) SoundSettings.SfxOn = true; else SoundSettings.MusicOn = true;
        // Switching back on returns to the halved level, so the switch must not overwrite the
        // volume.
        Assert.InRange(Heard(bus), half * 0.9, half * 1.1);
    }

    [Fact]
    public void The_music_dips_under_a_sting_and_comes_back()
    {
        // With effects off the dip must still happen: ducking the music does not depend on that
        // switch.
        SoundSettings.SfxOn = false;
        var mixer = new Mixer();
        mixer.Play(Sine(220, 1), Bus.Music, loop: true);
        Render(mixer, 10);
        double before = Rms(Render(mixer, 4));
        mixer.Duck(0.3f, 0.5f);
        Render(mixer, 8);
        double under = Rms(Render(mixer, 4));
        // Renders about 1.5 s, cut down to whole blocks, so that the dip has ended and the level
        // has come back.
        Render(mixer, (int)(1.5 * Mixer.DefaultSampleRate / Block));
        double after = Rms(Render(mixer, 4));

        Assert.InRange(under, before * 0.2, before * 0.4);
        Assert.InRange(after, before * 0.95, before * 1.05);
    }

    [Fact]
    public void Game_time_paces_the_mix_without_a_device()
    {
        var mixer = new Mixer();
        long frames = 0;
        // Ten seconds in 600 steps. The rate need not divide evenly by 60, so the rest must be
        // carried from step to step; float rounding may leave the total one frame short but never
        // over.
        for (int i = 0; i < 600; i++) mixer.Advance(1f / 60f, b => frames += b.Length / Mixer.Channels);
        Assert.InRange(frames, Mixer.DefaultSampleRate * 10 - 1, Mixer.DefaultSampleRate * 10);
        Assert.Equal(frames, mixer.Position);
    }

    [Fact]
    public void A_note_due_inside_a_block_starts_on_its_own_sample()
    {
        SoundSettings.MusicOn = true;
        var mixer = new Mixer();
        // Frame 700 is 188 frames into the second block. A constant clip is needed, as a sine
        // starts at 0 and would seem to begin late.
        mixer.Play(Constant("tick", 0.5f, 0.01f), Bus.Music, startAt: 700);
        var mix = Render(mixer, 2);
        int first = Array.FindIndex(mix, s => s != 0) / 2;
        Assert.Equal(700, first);
    }
}
