using System.Diagnostics;
using Hollowmere.Engine.Platform;

namespace Hollowmere.Engine.Audio;

/// <summary>Where a voice is heard: the effects or the music, each with its own switch and volume.</summary>
public enum Bus { Sfx, Music }

/// <summary>Takes a rendered block (interleaved stereo), valid only during the call.</summary>
public delegate void BlockSink(ReadOnlySpan<short> block);

/// <summary>
/// Something the mixer asks, before each block, to start the voices that fall inside it (a piece of
/// music starting its notes on the exact sample they are due).
/// </summary>
public interface IVoiceScheduler
{
    void Schedule(Mixer mixer, long blockStart, int frames);
}

/// <summary>
/// The game's one mixer: plays one-shots and loops on two buses, fades voices in and out, ducks the
/// music under stings and renders the mix into 16-bit stereo blocks, the same blocks the speakers get
/// and a recording keeps. It reads the sound settings at every block, so a switch is heard at once.
/// </summary>
public sealed class Mixer : IAudioBackend
{
    public const int DefaultSampleRate = 44100, Channels = 2;
    public const int DefaultMaxSfxVoices = 20, DefaultMaxMusicVoices = 24;
    /// <summary>Every start and stop is ramped at least this long: a step in the waveform clicks.</summary>
    public const float MinFade = 0.006f;
    /// <summary>The limiter holds the mix at or under this (about -1 dB).</summary>
    public const float Ceiling = 0.89f;

    sealed class Voice
    {
        public int Id;
        public float[] Samples = [];
        public Bus Bus;
        public double Position, Step, RateRatio;
        public float Gain, Target, Ramp;
        public float Volume, VolumeTarget, VolumeSlew, Pan;
        public bool Loop, Stopping, Stolen;
        public long StartAt;
        public long Order;
    }

    readonly List<Voice> voices = new();
    readonly Stack<Voice> spare = new();
    readonly Dictionary<int, Voice> byId = new();
    readonly List<IVoiceScheduler> schedulers = new();
    float[] sfxBus = new float[2048], musicBus = new float[2048];
    short[] block = new short[2048];
    int nextId = 1;
    long order;
    float sfxGain = -1, musicGain = -1, pauseGain = 1, limiterGain = 1;
    float duckDepth = 1, duckLevel = 1, duckHold, duckRelease = 0.4f;
    double dueFrames;
    readonly Stopwatch renderClock = new();

    public Mixer(int sampleRate = DefaultSampleRate, int maxSfxVoices = DefaultMaxSfxVoices, int maxMusicVoices = DefaultMaxMusicVoices)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 8000);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxSfxVoices);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxMusicVoices);
        SampleRate = sampleRate;
        MaxSfxVoices = maxSfxVoices;
        MaxMusicVoices = maxMusicVoices;
    }

    public int SampleRate { get; }
    public int MaxSfxVoices { get; }
    public int MaxMusicVoices { get; }

    /// <summary>Frames rendered so far: the mixer's clock.</summary>
    public long Position { get; private set; }
    public double Seconds => Position / (double)SampleRate;

    /// <summary>Time spent rendering, for the frame report.</summary>
    public TimeSpan RenderTime => renderClock.Elapsed;
    public long BlocksRendered { get; private set; }

    /// <summary>While set (the game paused or minimised) the mix fades to silence and voices stand still.</summary>
    public bool Paused { get; set; }


    /// <summary>Voices that are sounding or due, on one bus, not counting those fading out after being cut.</summary>
    public int ActiveVoices(Bus bus)
    {
        int n = 0;
        foreach (var v in voices) if (v.Bus == bus && !v.Stolen) n++;
        return n;
    }

    public int VoiceCount => voices.Count;

    /// <summary>Told of every voice started (a recording's log of what played).</summary>
    public event Action<AudioClip, Bus>? VoiceStarted;

    /// <summary>Voices started on each bus since the mixer was made.</summary>
    public long Started(Bus bus) => bus == Bus.Sfx ? sfxStarted : musicStarted;
    long sfxStarted, musicStarted;

    public void AddScheduler(IVoiceScheduler scheduler)
    {
        ArgumentNullException.ThrowIfNull(scheduler);
        if (!schedulers.Contains(scheduler)) schedulers.Add(scheduler);
    }

    public void RemoveScheduler(IVoiceScheduler scheduler) => schedulers.Remove(scheduler);

    // ---- voices ------------------------------------------------------------------------------------

    int IAudioBackend.Play(AudioClip clip, float volume, float pitch, bool loop) => Play(clip, Bus.Sfx, volume, pitch, 0f, loop);

    /// <summary>
    /// Starts a clip; returns its voice (0 when the clip is empty). A full bus makes room by fading out
    /// its oldest one-shot, or its oldest voice when all are loops.
    /// </summary>
    public int Play(AudioClip clip, Bus bus, float volume = 1f, float pitch = 1f, float pan = 0f, bool loop = false,
        float fadeIn = 0f, long startAt = -1)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (clip.SampleCount == 0) return 0;
        MakeRoom(bus);
        var v = spare.Count > 0 ? spare.Pop() : new Voice();
        v.Id = nextId++;
        if (nextId == int.MaxValue) nextId = 1;
        v.Samples = clip.RawSamples;
        v.Bus = bus;
        v.Position = 0;
        v.RateRatio = clip.SampleRate / (double)SampleRate;
        v.Step = v.RateRatio * ClampPitch(pitch);
        v.Volume = v.VolumeTarget = Clamp01(volume);
        v.VolumeSlew = 0;
        v.Pan = ClampPan(pan);
        v.Loop = loop;
        v.Stopping = v.Stolen = false;
        v.StartAt = startAt < Position ? Position : startAt;
        v.Order = order++;
        // A one-shot starts on its own first sample, which its maker shaped; a loop is ramped in.
        float fade = loop ? MathF.Max(fadeIn, MinFade) : fadeIn;
        if (fade > 0)
        {
            v.Gain = 0;
            v.Target = 1;
            v.Ramp = 1f / (fade * SampleRate);
        }
        else
        {
            v.Gain = v.Target = 1;
            v.Ramp = 0;
        }
        voices.Add(v);
        byId[v.Id] = v;
        if (bus == Bus.Sfx) sfxStarted++; else musicStarted++;
        VoiceStarted?.Invoke(clip, bus);
        return v.Id;
    }

    void MakeRoom(Bus bus)
    {
        int limit = bus == Bus.Sfx ? MaxSfxVoices : MaxMusicVoices;
        if (ActiveVoices(bus) < limit) return;
        Voice? oldest = null;
        foreach (var v in voices)
        {
            if (v.Bus != bus || v.Stolen) continue;
            // One-shots go first, loops only when nothing else is left.
            if (oldest == null || (oldest.Loop && !v.Loop) || (oldest.Loop == v.Loop && v.Order < oldest.Order)) oldest = v;
        }
        if (oldest == null) return;
        oldest.Stolen = true;
        FadeTo(oldest, 0, MinFade, stop: true);
        byId.Remove(oldest.Id);
    }

    public void Stop(int voice) => Stop(voice, MinFade);

    /// <summary>Fades a voice out over <paramref name="fadeOut"/> seconds (at least <see cref="MinFade"/>), then frees it.</summary>
    public void Stop(int voice, float fadeOut)
    {
        if (!byId.Remove(voice, out var v)) return;
        FadeTo(v, 0, MathF.Max(fadeOut, MinFade), stop: true);
    }

    public bool IsPlaying(int voice) => byId.ContainsKey(voice);

    public void SetVolume(int voice, float volume) => SetVolume(voice, volume, 0.03f);

    /// <summary>Moves a voice's volume over <paramref name="seconds"/> (a sudden jump would click).</summary>
    public void SetVolume(int voice, float volume, float seconds)
    {
        if (!byId.TryGetValue(voice, out var v)) return;
        v.VolumeTarget = Clamp01(volume);
        v.VolumeSlew = 1f / (MathF.Max(seconds, MinFade) * SampleRate);
    }

    public void SetPitch(int voice, float pitch)
    {
        if (byId.TryGetValue(voice, out var v)) v.Step = v.RateRatio * ClampPitch(pitch);
    }

    public void SetPan(int voice, float pan)
    {
        if (byId.TryGetValue(voice, out var v)) v.Pan = ClampPan(pan);
    }

    /// <summary>Dips the music to <paramref name="depth"/> of its level for <paramref name="seconds"/>, then lets it back up.</summary>
    public void Duck(float depth, float seconds)
    {
        depth = Clamp01(depth);
        duckDepth = MathF.Min(duckLevel < 1 && duckHold > 0 ? duckDepth : 1f, depth);
        duckHold = MathF.Max(duckHold, MathF.Max(0, seconds));
    }

    /// <summary>Stops every voice at once, with the shortest fade.</summary>
    public void StopAll()
    {
        foreach (var v in voices)
        {
            if (v.Stopping) continue;
            FadeTo(v, 0, MinFade, stop: true);
        }
        byId.Clear();
    }

    void FadeTo(Voice v, float target, float seconds, bool stop)
    {
        v.Target = target;
        v.Ramp = 1f / (MathF.Max(seconds, 1e-4f) * SampleRate);
        v.Stopping |= stop;
        // A voice not yet started has nothing to fade.
        if (stop && v.StartAt > Position) v.Gain = 0;
    }

    static float Clamp01(float x) => float.IsNaN(x) ? 0 : Math.Clamp(x, 0f, 1f);
    static float ClampPan(float p) => float.IsNaN(p) ? 0 : Math.Clamp(p, -1f, 1f);
    static float ClampPitch(float p) => float.IsNaN(p) ? 1f : Math.Clamp(p, AudioSource.MinPitch, AudioSource.MaxPitch);

    // ---- rendering ---------------------------------------------------------------------------------

    /// <summary>
    /// Renders the frames that <paramref name="seconds"/> of game time call for (without a sound device the
    /// game's own clock paces the mix) and hands them out as blocks.
    /// </summary>
    public void Advance(float seconds, BlockSink? sink = null)
    {
        if (Paused || !(seconds > 0)) return;
        dueFrames += seconds * SampleRate;
        int frames = (int)dueFrames;
        dueFrames -= frames;
        while (frames > 0)
        {
            int n = Math.Min(frames, 1024);
            var block = RenderBlock(n);
            sink?.Invoke(block);
            frames -= n;
        }
    }

    /// <summary>Renders the next <paramref name="frames"/> frames and returns them (valid until the next render).</summary>
    public ReadOnlySpan<short> RenderBlock(int frames)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frames);
        renderClock.Start();
        int n = frames * Channels;
        if (sfxBus.Length < n) { sfxBus = new float[n]; musicBus = new float[n]; block = new short[n]; }
        var sfx = sfxBus.AsSpan(0, n);
        var music = musicBus.AsSpan(0, n);
        sfx.Clear();
        music.Clear();
        // A pause fades out over the block it comes in; after that the voices stand still.
        bool sounding = !Paused || pauseGain > 0;
        if (sounding)
        {
            foreach (var s in schedulers) s.Schedule(this, Position, frames);
            for (int i = voices.Count - 1; i >= 0; i--)
            {
                var v = voices[i];
                if (MixVoice(v, v.Bus == Bus.Sfx ? sfx : music, frames)) continue;
                voices.RemoveAt(i);
                if (byId.TryGetValue(v.Id, out var same) && same == v) byId.Remove(v.Id);
                spare.Push(v);
            }
        }
        var output = block.AsSpan(0, n);
        MixBuses(sfx, music, output, frames);
        if (sounding) Position += frames;
        BlocksRendered++;
        renderClock.Stop();
        return output;
    }

    // Adds one voice's frames into a bus; false when it has finished.
    bool MixVoice(Voice v, Span<float> bus, int frames)
    {
        int start = (int)Math.Clamp(v.StartAt - Position, 0, frames);
        if (start >= frames) return true;
        var data = v.Samples;
        int length = data.Length;
        double pos = v.Position, step = v.Step;
        float gain = v.Gain, target = v.Target, ramp = v.Ramp;
        // Balance: the middle is full on both sides, a side loses the other.
        float angle = (v.Pan + 1) * MathF.PI / 4;
        float panL = MathF.Min(1f, MathF.Cos(angle) * 1.41421356f), panR = MathF.Min(1f, MathF.Sin(angle) * 1.41421356f);
        // A volume change is spread over the block, at most at the voice's slew.
        float vol0 = v.Volume, vol1 = v.VolumeTarget;
        if (vol1 != vol0)
        {
            float most = v.VolumeSlew * (frames - start);
            vol1 = vol1 > vol0 ? MathF.Min(vol1, vol0 + most) : MathF.Max(vol1, vol0 - most);
            v.Volume = vol1;
        }
        float volStep = (vol1 - vol0) / Math.Max(1, frames - start), vol = vol0;
        for (int f = start; f < frames; f++)
        {
            float left = panL * vol, right = panR * vol;
            vol += volStep;
            int i = (int)pos;
            if (i >= length)
            {
                if (!v.Loop) return false;
                pos -= length;
                i = (int)pos;
            }
            float frac = (float)(pos - i);
            int j = i + 1;
            float next = j < length ? data[j] : (v.Loop ? data[0] : 0f);
            float s = data[i] + (next - data[i]) * frac;
            if (gain != target)
            {
                if (gain < target) { gain += ramp; if (gain > target) gain = target; }
                else { gain -= ramp; if (gain < target) gain = target; }
            }
            s *= gain;
            bus[2 * f] += s * left;
            bus[2 * f + 1] += s * right;
            pos += step;
            if (v.Stopping && gain <= 0) return false;
        }
        v.Position = pos;
        v.Gain = gain;
        if (!v.Loop && pos >= length) return false;
        return !(v.Stopping && gain <= 0);
    }

    void MixBuses(Span<float> sfx, Span<float> music, Span<short> output, int frames)
    {
        // The settings are read at every block: a switch or a slider is heard within one.
        float sfxTarget = SoundSettings.SfxOn ? Curve(SoundSettings.SfxVolume) : 0f;
        float musicTarget = SoundSettings.MusicOn ? Curve(SoundSettings.MusicVolume) : 0f;
        if (sfxGain < 0) sfxGain = sfxTarget;
        if (musicGain < 0) musicGain = musicTarget;
        float blockSeconds = frames / (float)SampleRate;
        // The duck comes in quickly and goes back slowly.
        float duckTarget = duckHold > 0 ? duckDepth : 1f;
        if (duckHold > 0) duckHold = MathF.Max(0, duckHold - blockSeconds);
        else duckDepth = 1f;
        float duckStart = duckLevel;
        float duckEnd = Toward(duckLevel, duckTarget, blockSeconds / (duckTarget < duckLevel ? 0.06f : duckRelease));
        duckLevel = duckEnd;
        float pauseTarget = Paused ? 0f : 1f;
        float pauseStart = pauseGain;
        float pauseEnd = Toward(pauseGain, pauseTarget, blockSeconds / 0.02f);
        pauseGain = pauseEnd;
        float s0 = sfxGain, s1 = sfxTarget, m0 = musicGain * duckStart, m1 = musicTarget * duckEnd;
        sfxGain = sfxTarget;
        musicGain = musicTarget;
        float inv = 1f / frames;
        // The limiter lets go over about a fifth of a second.
        float release = 1f - MathF.Exp(-1f / (0.2f * SampleRate));
        float g = limiterGain;
        for (int f = 0; f < frames; f++)
        {
            float t = f * inv;
            float sg = (s0 + (s1 - s0) * t), mg = (m0 + (m1 - m0) * t), pg = pauseStart + (pauseEnd - pauseStart) * t;
            for (int c = 0; c < 2; c++)
            {
                int k = 2 * f + c;
                float x = (sfx[k] * sg + music[k] * mg) * pg;
                float a = MathF.Abs(x);
                // Instant attack: the product never exceeds the ceiling; the release is smooth.
                if (a * g > Ceiling) g = Ceiling / a;
                x *= g;
                output[k] = (short)MathF.Round(Math.Clamp(x, -1f, 1f) * 32767f);
            }
            g += (1f - g) * release;
        }
        limiterGain = g;
    }

    static float Toward(float from, float to, float most) =>
        from < to ? MathF.Min(to, from + most) : MathF.Max(to, from - most);

    // A slider's middle should sound like the middle: loudness follows the square of its travel.
    static float Curve(float volume) => volume * volume;
}
