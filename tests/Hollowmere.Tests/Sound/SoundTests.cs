/*
 * Checks the sound bank, the music and the looping effects by examining their samples directly.
 * The bank tests read the takes as arrays, while the music and loop tests pull blocks from the
 * shared mixer, so time passes in them only as blocks are rendered. Services, audio and game sound
 * are static, which is why they are reset both before and after each test.
 */
using Hollowmere.Engine.Audio;
using Hollowmere.Engine.Platform;
using Hollowmere.Game.Sound;
using PlatformAudio = Hollowmere.Engine.Platform.Audio;

namespace Hollowmere.Tests.Sound;

public sealed class SoundTests : IDisposable
{
    public SoundTests()
    {
        global::Hollowmere.Engine.Platform.Services.Reset();
        PlatformAudio.Reset();
        GameSound.ResetStatics();
    }

    public void Dispose()
    {
        global::Hollowmere.Engine.Platform.Services.Reset();
        PlatformAudio.Reset();
        GameSound.ResetStatics();
    }

    /// <summary>
    /// Pairs each cue with its take numbers, counted from 0 to one less than TakesOf gives.
    /// </summary>
    static IEnumerable<(Cue Cue, int Take)> AllTakes() =>
        Enum.GetValues<Cue>().SelectMany(c => Enumerable.Range(0, SoundBank.TakesOf(c)).Select(t => (c, t)));

    [Fact]
    public void Every_take_of_every_sound_is_heard_and_stays_under_full_scale()
    {
        foreach (var (cue, take) in AllTakes())
        {
            var s = SoundBank.Get(cue, take).Samples.ToArray();
            // Tested apart from the peak, because LINQ's Max passes over NaN when other values are
            // present and would hide it.
            Assert.True(s.All(float.IsFinite), $"{cue} {take}");
            float peak = s.Max(MathF.Abs);
            Assert.InRange(peak, 0.1f, 0.95f);
            if (!SoundBank.IsLoop(cue))
            {
                // A one-shot ends on its own, without a cut.
                Assert.True(MathF.Abs(s[^1]) < 0.01f, $"{cue} {take} ends on {s[^1]}");
            }
        }
    }

    [Fact]
    public void Takes_of_one_sound_differ()
    {
        // Cues with a single take have nothing to compare; for the others the first two takes are
        // checked.
        foreach (var cue in Enum.GetValues<Cue>().Where(c => SoundBank.TakesOf(c) > 1))
        {
            var a = SoundBank.Get(cue, 0).Samples.ToArray();
            var b = SoundBank.Get(cue, 1).Samples.ToArray();
            Assert.False(a.AsSpan().SequenceEqual(b), cue.ToString());
        }
    }

    // The steps between neighbouring samples, in order of size.
    static float[] Steps(float[] s) => s.Zip(s.Skip(1), (a, b) => MathF.Abs(b - a)).Order().ToArray();

    [Fact]
    public void Every_loop_runs_from_its_end_into_its_start_without_a_jump()
    {
        foreach (var cue in Enum.GetValues<Cue>().Where(SoundBank.IsLoop))
        {
            var s = SoundBank.Get(cue).Samples.ToArray();
            var steps = Steps(s);
            // The steps are sorted, so this is the 99th percentile: index 990 of 1000. A rare
            // sharp step inside the loop therefore does not excuse an equally sharp join.
            float typical = steps[(int)(steps.Length * 0.99)];
            float join = MathF.Abs(s[0] - s[^1]);
            Assert.True(join <= typical, $"{cue}: {join} at the join, 99% of its steps are within {typical}");
        }
    }

    [Fact]
    public void A_crossfaded_loop_of_a_tone_cut_mid_cycle_joins_smoothly()
    {
        // 0.1037 s of 220 Hz ends part-way through a cycle: looped as it is, it jumps.
        var raw = Enumerable.Range(0, 4573).Select(i => 0.8f * MathF.Sin(MathF.Tau * 220f * i / 44100f)).ToArray();
        // The last sample lies 4572 × 220 / 44100 = 22.81 cycles in, where the sine is about
        // -0.93. Times 0.8 that is -0.75, against 0 at the start, so the raw tone really has a
        // jump to remove.
        Assert.True(MathF.Abs(raw[0] - raw[^1]) > 0.3f);
        var loop = Hollowmere.Game.Sound.Synth.Seamless(raw, 0.02f);
        // Steps sorts upwards, so the last entry is the largest step inside the loop. The join may
        // exceed it by 5%.
        float most = Steps(loop)[^1];
        float join = MathF.Abs(loop[0] - loop[^1]);
        Assert.True(join <= most * 1.05f, $"{join} at the join against {most} inside");
    }

    [Fact]
    public void Every_turn_of_the_music_after_the_first_sounds_exactly_like_the_one_before()
    {
        SoundSettings.SfxOn = false;
        var mixer = PlatformAudio.Mixer;
        GameSound.Music(Arrangement.Forge);
        // Counted in frames, each of which is two samples in the rendered block, hence the doubled
        // buffer below.
        int loop = (int)MusicPlayer.LoopSamples;
        // The second and third turns: each begins with the tails of the turn before, as it would mid-piece.
        var turns = new short[3][];
        var started = new long[3];
        for (int t = 0; t < 3; t++)
        {
            // The mixer's count keeps running, so a turn's own notes are the difference between
            // its end and its start.
            long before = mixer.Started(Bus.Music);
            var all = new short[loop * 2];
            int at = 0;
            while (at < all.Length)
            {
                // The last block is cut short so that a turn ends exactly on the loop's length.
                // Whole blocks of 1024 would shift every later turn and spoil the comparison.
                int frames = Math.Min(1024, (all.Length - at) / 2);
                mixer.RenderBlock(frames).CopyTo(all.AsSpan(at));
                at += frames * 2;
            }
            turns[t] = all;
            started[t] = mixer.Started(Bus.Music) - before;
        }
        // Every note of the forge's tracks, once a turn: none lost where the turn wraps.
        var forgeTracks = new[] { MusicPlayer.Track.Pad, MusicPlayer.Track.ForgePluck, MusicPlayer.Track.ForgeKick };
        int notes = MusicPlayer.Notes.Value.Events.Count(e => forgeTracks.Contains(e.Track));
        Assert.All(started, n => Assert.Equal(notes, n));
        // Guards the equality below, which two silent turns would also pass.
        Assert.True(turns[1].Max(s => Math.Abs((int)s)) > 2000);
        Assert.Equal(turns[1], turns[2]);
        // And a note rings on across the bar line at the join: the piece never falls silent.
        var join = turns[2].AsSpan(0, 4410).ToArray();
        // Covers the first 2205 frames after the join, where silence would mean that the tails
        // were cut at the wrap.
        Assert.True(join.Max(s => Math.Abs((int)s)) > 300);
    }

    [Fact]
    public void The_shop_arrangement_cross_fades_in_over_a_couple_of_seconds()
    {
        SoundSettings.SfxOn = false;
        var mixer = PlatformAudio.Mixer;
        GameSound.Music(Arrangement.Forge);
        // Rendering 204,800 frames lets the forge's arrangement settle before its voices are
        // counted. The same length after the switch carries the cross-fade through.
        for (int i = 0; i < 200; i++) mixer.RenderBlock(1024);
        int before = mixer.VoiceCount;
        GameSound.Music(Arrangement.Shop);
        for (int i = 0; i < 200; i++) mixer.RenderBlock(1024);
        Assert.Equal(Arrangement.Shop, GameSound.CurrentArrangement);
        // The shaker and the tune's eighths add notes the forge's arrangement does not have.
        Assert.True(mixer.VoiceCount > before, $"{mixer.VoiceCount} voices in the shop, {before} in the forge");
    }

    [Fact]
    public void A_loop_fades_in_follows_its_level_and_fades_out()
    {
        var mixer = PlatformAudio.Mixer;
        var fire = new SoundLoop(Cue.FireRoar, fade: 0.1f);
        fire.Set(1f);
        Assert.True(fire.IsPlaying);
        // Measuring also moves the mixer on by the given number of blocks. Calls whose result is
        // dropped are there to let a fade finish before the next reading.
        double Rms(int blocks)
        {
            double sum = 0; int n = 0;
            for (int b = 0; b < blocks; b++)
                foreach (short s in mixer.RenderBlock(1024)) { sum += (double)s * s; n++; }
            return Math.Sqrt(sum / n);
        }
        double rising = Rms(1);
        double loud = Rms(20);
        fire.Set(0.3f);
        Rms(5);
        double quiet = Rms(10);
        // A level of 0 fades the loop out and then ends it; the voice count shows that its voice
        // was released too.
        fire.Set(0);
        Rms(10);
        Assert.False(fire.IsPlaying);
        Assert.Equal(0, mixer.VoiceCount);
        // The first block contains the fade-in, so it must be heard but stay below 80% of the
        // settled level. The quiet reading is allowed a band around the 0.3 that was set.
        Assert.InRange(rising, 1, loud * 0.8);
        Assert.InRange(quiet, loud * 0.15, loud * 0.5);
    }
}
