/*
 * Gives each play a numbered voice that callers use to stop or adjust it. Play converts a clip on
 * first use through SoundOf, makes an alias and files it under a new id; Update must run every
 * frame, or loops fall silent at their end. Finished one-shots are freed by Reap, from both Play
 * and Update, so an id can go stale at any time and the methods that take one ignore ids they do
 * not know.
 */
using Hollowmere.Engine.Platform;
using RL = Raylib_cs;

namespace Hollowmere.Desktop;

/// <summary>
/// Plays clips through raylib. Each clip is uploaded once; every play is a sound alias of it, so the
/// same clip can overlap itself. Looping voices are restarted when they run out.
/// </summary>
sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    sealed class Voice
    {
        public RL.Sound Sound;
        public bool Loop;
    }

    /// <summary>
    /// Keyed by identity and held until Dispose, since the aliases play from these sounds' sample
    /// data.
    /// </summary>
    readonly Dictionary<AudioClip, RL.Sound> clips = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<int, Voice> voices = new();
    /// <summary>
    /// Ids start at 1 because Play returns 0 when an empty clip gives no voice.
    /// </summary>
    int next = 1;

    /// <summary>Opens the audio device; false (and stay silent) when there is none.</summary>
    public static RaylibAudio? TryOpen()
    {
        if (!AudioDeviceCheck.HasDevice())
        {
            Log.Info(AudioDeviceCheck.SilentMessage);
            return null;
        }
        RL.Raylib.InitAudioDevice();
        if (!RL.Raylib.IsAudioDeviceReady())
        {
            Log.Info(AudioDeviceCheck.SilentMessage);
            return null;
        }
        // The instance owns the device opened above and closes it in Dispose.
        return new RaylibAudio();
    }

    RL.Sound SoundOf(AudioClip clip)
    {
        if (clips.TryGetValue(clip, out var s)) return s;
        var samples = clip.Samples;
        var pcm = new short[samples.Length];
        // Floats become 16-bit samples: 1.0 gives 32767, and an overdriven 1.5 (49150.5) is held
        // at 32767 instead of overflowing.
        for (int i = 0; i < samples.Length; i++) pcm[i] = (short)Math.Clamp(samples[i] * 32767f, -32768f, 32767f);
        fixed (short* p = pcm)
        {
            var wave = new RL.Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = p };
            s = RL.Raylib.LoadSoundFromWave(wave); // copies the samples
        }
        clips[clip] = s;
        return s;
    }

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        Reap();
        if (clip.SampleCount == 0) return 0;
        var alias = RL.Raylib.LoadSoundAlias(SoundOf(clip));
        RL.Raylib.SetSoundVolume(alias, Math.Clamp(volume, 0f, 1f));
        RL.Raylib.SetSoundPitch(alias, Math.Clamp(pitch, AudioSource.MinPitch, AudioSource.MaxPitch));
        RL.Raylib.PlaySound(alias);
        int id = next++;
        voices[id] = new Voice { Sound = alias, Loop = loop };
        return id;
    }

    public void Stop(int voice)
    {
        if (!voices.Remove(voice, out var v)) return;
        RL.Raylib.StopSound(v.Sound);
        RL.Raylib.UnloadSoundAlias(v.Sound);
    }

    /// <summary>
    /// A loop counts as playing even in the gap between its end and the restart in Update; it ends
    /// only by Stop or Dispose.
    /// </summary>
    public bool IsPlaying(int voice) => voices.TryGetValue(voice, out var v) && (v.Loop || RL.Raylib.IsSoundPlaying(v.Sound));

    public void SetVolume(int voice, float volume)
    {
        if (voices.TryGetValue(voice, out var v)) RL.Raylib.SetSoundVolume(v.Sound, Math.Clamp(volume, 0f, 1f));
    }

    public void SetPitch(int voice, float pitch)
    {
        if (voices.TryGetValue(voice, out var v)) RL.Raylib.SetSoundPitch(v.Sound, Math.Clamp(pitch, AudioSource.MinPitch, AudioSource.MaxPitch));
    }

    /// <summary>Once a frame: restarts loops and frees finished one-shots.</summary>
    public void Update()
    {
        foreach (var v in voices.Values)
            if (v.Loop && !RL.Raylib.IsSoundPlaying(v.Sound)) RL.Raylib.PlaySound(v.Sound);
        Reap();
    }

    void Reap()
    {
        // Ids are gathered first because Stop removes from the dictionary being walked; the list
        // is made only when something has finished.
        List<int>? done = null;
        foreach (var (id, v) in voices)
            if (!v.Loop && !RL.Raylib.IsSoundPlaying(v.Sound)) (done ??= new()).Add(id);
        if (done == null) return;
        foreach (int id in done) Stop(id);
    }

    public void Dispose()
    {
        // Aliases go before the sounds whose samples they share, and the device closes last.
        foreach (var v in voices.Values) { RL.Raylib.StopSound(v.Sound); RL.Raylib.UnloadSoundAlias(v.Sound); }
        voices.Clear();
        foreach (var s in clips.Values) RL.Raylib.UnloadSound(s);
        clips.Clear();
        RL.Raylib.CloseAudioDevice();
    }
}
