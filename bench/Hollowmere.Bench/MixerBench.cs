using BenchmarkDotNet.Attributes;
using Hollowmere.Engine.Audio;
using Hollowmere.Engine.Platform;
using Hollowmere.Game.Sound;

namespace Hollowmere.Bench;

/// <summary>
/// One 60 Hz frame of the mix (735 frames at 44.1 kHz): the buses and the limiter alone, the forge's
/// music with the fire's loops, and the worst burst (the effects bus full of strikes over the music).
/// </summary>
[MemoryDiagnoser]
public class MixerBench
{
    const int FrameOfSound = Mixer.DefaultSampleRate / 60;
    Mixer empty = null!, station = null!, burst = null!;

    [GlobalSetup]
    public void Setup()
    {
        Services.Reset();
        SoundBank.MakeAll();
        empty = new Mixer();
        station = Music(new Mixer());
        station.Play(SoundBank.Get(Cue.FireCrackle), Bus.Sfx, 0.6f, loop: true);
        station.Play(SoundBank.Get(Cue.FireRoar), Bus.Sfx, 0.8f, 0.9f, loop: true);
        station.Play(SoundBank.Get(Cue.MetalBubble), Bus.Sfx, 0.5f, loop: true);
        burst = Music(new Mixer());
    }

    static Mixer Music(Mixer mixer)
    {
        var player = new MusicPlayer(mixer);
        player.Arrange(Arrangement.Shop);
        mixer.AddScheduler(player);
        // Into the piece, where the pad and the tune's tails overlap.
        for (int i = 0; i < 300; i++) mixer.RenderBlock(FrameOfSound);
        return mixer;
    }

    [Benchmark(Baseline = true)]
    public int BusesOnly() => empty.RenderBlock(FrameOfSound).Length;

    [Benchmark]
    public int MusicAndFire() => station.RenderBlock(FrameOfSound).Length;

    [Benchmark]
    public int FullBusOfStrikes()
    {
        // Every frame a new strike: the bus stays at its limit, each new one cutting the oldest.
        burst.Play(SoundBank.Get(Cue.HammerCool, burst.BlocksRendered % 4 is var t ? (int)t : 0), Bus.Sfx, 1f, 1f);
        return burst.RenderBlock(FrameOfSound).Length;
    }
}
