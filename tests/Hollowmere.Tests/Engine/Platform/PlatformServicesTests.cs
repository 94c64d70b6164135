/*
 * Exercises the platform layer through its static entry points: service installation, logging,
 * generated tones, audio playback, haptics and review requests. Tests that touch the statics
 * create a TempFolder first, which clears them before and after. Time comes from a FakeClock
 * handed to Services.Install, so playback is moved along by Advance and no test really waits.
 */
using Hollowmere.Engine.Platform;

namespace Hollowmere.Tests.Engine.Platform;

using Services = Hollowmere.Engine.Platform.Services;

public class PlatformServicesTests
{
    [Fact]
    public void Install_wires_storage_prefs_and_log_to_the_data_folder()
    {
        using var dir = new TempFolder();
        // Reading Storage before Install must throw, which also shows that the fixture left
        // nothing installed.
        Assert.Throws<InvalidOperationException>(() => Services.Storage);

        var clock = new FakeClock();
        Services.Install(dir.Path, clock);
        Services.Prefs.SetInt("sfx", 1);
        Log.Warning("anvil cracked");

        Assert.Same(clock, Services.Clock);
        Assert.Equal(Path.GetFullPath(dir.Path), Services.DataFolder);
        Assert.True(Services.Storage.Exists("prefs.json"));
        // Reset comes before the log and the preferences are read back, so the checks below see
        // what reached the disk. A new store on the same folder finds 1, while the reset
        // Services.Prefs answers 0.
        Services.Reset();
        Assert.Contains("[warning] anvil cracked", File.ReadAllText(dir.File("game.log")));
        Assert.Equal(1, new PreferenceStore(dir.Path).GetInt("sfx"));
        Assert.Equal(0, Services.Prefs.GetInt("sfx"));
    }

    [Fact]
    public void Log_that_cannot_open_its_file_keeps_working()
    {
        using var dir = new TempFolder();
        // A plain file stands where a parent directory would be needed, so the log folder cannot
        // be created. Attach has to absorb that failure, leave FilePath null and still collect
        // warnings in memory.
        File.WriteAllText(dir.File("blocker"), "x");
        Log.Attach(Path.Combine(dir.File("blocker"), "data"));
        Assert.Null(Log.FilePath);
        Log.Warning("still heard");
        Assert.Equal(new[] { "still heard" }, Log.Warnings);
    }

    [Fact]
    public void Tone_is_repeatable_bounded_and_as_long_as_asked()
    {
        var a = AudioClip.Tone("clink", 1800f, 0.2f, decay: 30f, noise: 0.3f, sampleRate: 22050);
        var b = AudioClip.Tone("clink", 1800f, 0.2f, decay: 30f, noise: 0.3f, sampleRate: 22050);
        // The length is duration times sample rate: 0.2 s × 22050 = 4410 samples. The noise must
        // come out the same on both calls, or the sample arrays would differ.
        Assert.Equal(4410, a.SampleCount);
        Assert.Equal(a.Samples.ToArray(), b.Samples.ToArray());
        float peak = 0;
        foreach (float s in a.Samples) peak = MathF.Max(peak, MathF.Abs(s));
        Assert.InRange(peak, 0.05f, 1f);
        // The strike dies away: the last tenth is far quieter than the first.
        float Energy(ReadOnlySpan<float> span) { float e = 0; foreach (float s in span) e += s * s; return e; }
        // Each tenth is 441 samples. Energy sums squares, so a limit of 1% in energy means roughly
        // a tenth of the amplitude.
        int tenth = a.SampleCount / 10;
        Assert.True(Energy(a.Samples[^tenth..]) < 0.01f * Energy(a.Samples[..tenth]));

        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.Tone("x", 0f, 1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.Tone("x", 440f, 0f));
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.Tone("x", 440f, 1f, noise: 2f));
    }

    [Fact]
    public void Audio_source_plays_through_the_backend_until_its_clip_ends()
    {
        using var dir = new TempFolder();
        var clock = new FakeClock();
        Services.Install(clock, new PreferenceStore(), new DataFolderStorage(dir.Path));
        var backend = new SilentAudioBackend();
        Audio.Backend = backend;
        // A volume of 3 is beyond the range and reaches the backend as 1. Pitch 2 shortens the 0.5
        // s clip to 0.25 s, so it is still playing at 0.2 s and over at 0.3 s.
        var source = new AudioSource(AudioClip.Tone("thud", 120f, 0.5f)) { Volume = 3f, Pitch = 2f };

        source.Play();
        Assert.True(source.IsPlaying);
        clock.Advance(0.2);
        Assert.True(source.IsPlaying);
        clock.Advance(0.1);
        Assert.False(source.IsPlaying); // half a second at double speed

        // A looping source has no end of its own: it still plays after 60 s and needs Stop.
        source.Loop = true;
        source.Play();
        clock.Advance(60);
        Assert.True(source.IsPlaying);
        source.Stop();
        Assert.False(source.IsPlaying);

        Assert.Equal(new AudioPlay("thud", 1f, 2f, false), backend.Plays[0]);
        Assert.True(backend.Plays[1].Loop);
    }

    [Fact]
    public void Haptics_record_and_notify_and_review_reports_failure()
    {
        using var _ = new TempFolder();
        var heard = new List<HapticKind>();
        void Listener(HapticKind k) => heard.Add(k);
        Haptics.Played += Listener;
        try
        {
            Haptics.Light();
            Haptics.Failure();
        }
        finally
        {
            // The event is static, so a listener left attached would go on hearing haptics from
            // later tests.
            Haptics.Played -= Listener;
        }
        Assert.Equal(new[] { HapticKind.Light, HapticKind.Failure }, Haptics.Recorded);
        Assert.Equal(Haptics.Recorded, heard);

        var answers = new List<(bool, string?)>();
        Review.RequestReview((ok, error) => answers.Add((ok, error)));
        // The callback has to have run exactly once by the time RequestReview returns, with a
        // failure and a text that explains it.
        var (success, text) = Assert.Single(answers);
        Assert.False(success);
        Assert.False(string.IsNullOrEmpty(text));
    }
}
