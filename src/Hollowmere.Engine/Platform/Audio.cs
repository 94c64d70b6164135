namespace Hollowmere.Engine.Platform;

/// <summary>A sound held in memory: mono samples in [-1, 1] at a sample rate.</summary>
public sealed class AudioClip
{
    public const int DefaultSampleRate = 44100;
    const float MaxToneSeconds = 30f;

    readonly float[] samples;

    public AudioClip(string name, float[] samples, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        this.samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public ReadOnlySpan<float> Samples => samples;
    // The mixer reads the array itself; nothing writes it after construction.
    internal float[] RawSamples => samples;
    public int SampleCount => samples.Length;
    public int SampleRate { get; }
    public float Length => samples.Length / (float)SampleRate;

    /// <summary>
    /// A struck-metal sound made in memory: a few inharmonic partials of <paramref name="frequency"/>
    /// dying away at <paramref name="decay"/> per second, with <paramref name="noise"/> (0..1) of
    /// decaying noise for the strike. High frequency and fast decay give a clink, low and slow a thud.
    /// The same arguments always give the same samples.
    /// </summary>
    public static AudioClip Tone(string name, float frequency, float seconds, float decay = 8f, float noise = 0f,
        int sampleRate = DefaultSampleRate)
    {
        if (!(frequency > 0) || frequency >= sampleRate / 2f)
            throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "Must be above 0 and below half the sample rate.");
        if (!(seconds > 0) || seconds > MaxToneSeconds)
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, $"Must be above 0 and at most {MaxToneSeconds}.");
        if (!(decay >= 0) || !float.IsFinite(decay))
            throw new ArgumentOutOfRangeException(nameof(decay), decay, "Must be 0 or more.");
        if (!(noise >= 0 && noise <= 1))
            throw new ArgumentOutOfRangeException(nameof(noise), noise, "Must be between 0 and 1.");
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);

        // Partials of a struck free bar; their odd spacing is what makes it sound like metal.
        ReadOnlySpan<float> ratios = [1f, 2.756f, 5.404f, 8.933f];
        ReadOnlySpan<float> weights = [1f, 0.5f, 0.25f, 0.12f];

        int count = Math.Max(1, (int)MathF.Round(seconds * sampleRate));
        var data = new float[count];
        // Its own generator: making a sound must not move the game's random sequence.
        var rng = new Xoshiro128(StableHash(name) ^ BitConverter.SingleToInt32Bits(frequency));
        float attack = MathF.Min(0.002f, seconds / 4);
        float peak = 0;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)sampleRate;
            float tone = 0;
            for (int p = 0; p < ratios.Length; p++)
            {
                float f = frequency * ratios[p];
                if (f >= sampleRate / 2f) break;
                // Higher partials die faster, as they do on a real anvil.
                tone += weights[p] * MathF.Sin(MathF.Tau * f * t) * MathF.Exp(-decay * (1 + p * 0.6f) * t);
            }
            float hiss = (rng.NextFloat() * 2 - 1) * MathF.Exp(-decay * 3 * t);
            float envelope = t < attack ? t / attack : 1f;
            float s = envelope * ((1 - noise) * tone + noise * hiss);
            data[i] = s;
            peak = MathF.Max(peak, MathF.Abs(s));
        }
        if (peak > 0.9f)
        {
            float gain = 0.9f / peak;
            for (int i = 0; i < count; i++) data[i] *= gain;
        }
        return new AudioClip(name, data, sampleRate);
    }

    static int StableHash(string text)
    {
        // FNV-1a: string.GetHashCode changes from process to process.
        uint h = 2166136261;
        foreach (char c in text) h = (h ^ c) * 16777619;
        return unchecked((int)h);
    }
}

/// <summary>Plays clips. Voice ids are chosen by the backend and are only meaningful to it.</summary>
public interface IAudioBackend
{
    int Play(AudioClip clip, float volume, float pitch, bool loop);
    void Stop(int voice);
    bool IsPlaying(int voice);
    void SetVolume(int voice, float volume);
    void SetPitch(int voice, float pitch);
}

/// <summary>One play as the silent backend saw it.</summary>
public readonly record struct AudioPlay(string ClipName, float Volume, float Pitch, bool Loop);

/// <summary>
/// Makes no sound but remembers every play. A voice counts as playing until its clip's length
/// (at its pitch) has passed on <see cref="Services.Clock"/>, or for ever when looping, until stopped.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    readonly List<AudioPlay> plays = new();
    readonly Dictionary<int, (DateTime Ends, bool Loop)> voices = new();
    int nextVoice = 1;

    public IReadOnlyList<AudioPlay> Plays => plays;

    public void Clear()
    {
        plays.Clear();
        voices.Clear();
    }

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        plays.Add(new AudioPlay(clip.Name, volume, pitch, loop));
        int voice = nextVoice++;
        double seconds = clip.Length / (pitch > 0 && float.IsFinite(pitch) ? pitch : 1f);
        var ends = Services.Clock.UtcNow + TimeSpan.FromSeconds(seconds);
        voices[voice] = (ends, loop);
        return voice;
    }

    public void Stop(int voice) => voices.Remove(voice);

    public bool IsPlaying(int voice)
    {
        if (!voices.TryGetValue(voice, out var v)) return false;
        if (v.Loop || Services.Clock.UtcNow < v.Ends) return true;
        voices.Remove(voice);
        return false;
    }

    public void SetVolume(int voice, float volume) { }
    public void SetPitch(int voice, float pitch) { }
}

public static class Audio
{
    // The host renders this one mixer for the whole run; a scene's reset stops its voices, not the mixer.
    [ProcessWide("the host's mixer, rendered to its sound device or recording")]
    static Hollowmere.Engine.Audio.Mixer mixer = new();
    [ProcessWide("the host's sound device")]
    static IAudioBackend backend = mixer;

    /// <summary>The game's mixer; the host renders it (to the speakers, a recording, or nowhere).</summary>
    public static Hollowmere.Engine.Audio.Mixer Mixer => mixer;

    /// <summary>Where sources send their sound. Defaults to the <see cref="Mixer"/>.</summary>
    public static IAudioBackend Backend
    {
        get => backend;
        set => backend = value ?? mixer;
    }

    /// <summary>A fresh mixer, and sources play on it.</summary>
    public static void Reset()
    {
        mixer = new Hollowmere.Engine.Audio.Mixer();
        backend = mixer;
    }
}

/// <summary>
/// A thing that plays a clip: the game owns instances (on a station, the shop, the UI) and they do
/// not depend on the scene graph.
/// </summary>
public sealed class AudioSource
{
    public const float MinPitch = 0.05f, MaxPitch = 4f;

    float volume = 1f, pitch = 1f;
    IAudioBackend? playingOn;
    int voice;

    public AudioSource() { }

    public AudioSource(AudioClip? clip) => Clip = clip;

    public AudioClip? Clip { get; set; }

    public bool Loop { get; set; }

    /// <summary>0 to 1.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (IsPlaying) playingOn!.SetVolume(voice, volume);
        }
    }

    /// <summary>Playback speed; 1 is as recorded.</summary>
    public float Pitch
    {
        get => pitch;
        set
        {
            pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, MinPitch, MaxPitch);
            if (IsPlaying) playingOn!.SetPitch(voice, pitch);
        }
    }

    public bool IsPlaying => playingOn != null && playingOn.IsPlaying(voice);

    /// <summary>Starts the clip from the beginning, cutting off what this source was playing.</summary>
    public void Play()
    {
        Stop();
        if (Clip == null)
        {
            Log.Warning("AudioSource.Play called without a clip.");
            return;
        }
        playingOn = Audio.Backend;
        voice = playingOn.Play(Clip, volume, pitch, Loop);
    }

    /// <summary>Plays a clip once over whatever this source is playing; it cannot be stopped.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        float scaled = float.IsNaN(volumeScale) ? 0f : Math.Clamp(volume * volumeScale, 0f, 1f);
        Audio.Backend.Play(clip, scaled, pitch, loop: false);
    }

    public void Stop()
    {
        if (playingOn == null) return;
        playingOn.Stop(voice);
        playingOn = null;
    }
}
