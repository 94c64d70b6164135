using Hollowmere.Engine.Audio;
using Hollowmere.Engine.Platform;
using Hollowmere.Game.Data;

namespace Hollowmere.Game.Sound;

/// <summary>
/// What the game calls to be heard: one-shots with a little variation each time, stings that dip the
/// music, loops that follow a level, and the music's arrangement.
/// </summary>
public static class GameSound
{
    // Its own generator: a sound's variation must not move the game's random sequence.
    static readonly Xoshiro128 rng = new(0x50D);
    static readonly int[] lastTake = new int[Enum.GetValues<Cue>().Length];
    static MusicPlayer? music;

    public static void ResetStatics()
    {
        // What a thrown-away scene had playing ends with it.
        if (music?.Mixer is { } playedOn) playedOn.RemoveScheduler(music);
        Hollowmere.Engine.Platform.Audio.Mixer.StopAll();
        rng.Seed(0x50D);
        Array.Clear(lastTake);
        music = null;
        Hollowmere.Engine.UI.Button.AnyClicked = () => Play(Cue.ButtonPress);
    }

    /// <summary>
    /// Plays a one-shot: a take other than the last one, a few percent off in pitch and loudness.
    /// <paramref name="pitch"/> scales it on top (a big rock is lower than a small one).
    /// </summary>
    public static void Play(Cue cue, float volume = 1f, float pitch = 1f, float pan = 0f)
    {
        if (!(volume > 0)) return;
        int takes = SoundBank.TakesOf(cue);
        int take = takes == 1 ? 0 : (lastTake[(int)cue] + 1 + rng.Range(0, takes - 1)) % takes;
        lastTake[(int)cue] = take;
        float p = pitch * (1f + (rng.NextFloat() - 0.5f) * 0.08f);
        float v = volume * Level(cue) * (0.9f + rng.NextFloat() * 0.1f);
        Platform.Mixer.Play(SoundBank.Get(cue, take), Bus.Sfx, v, p, pan);
    }

    /// <summary>A moment that matters (a sale, a finished sword): the music steps back under it.</summary>
    public static void Sting(Cue cue, float volume = 1f)
    {
        Platform.Mixer.Duck(0.3f, SoundBank.Get(cue, 0).Length * 0.8f);
        Play(cue, volume);
    }

    /// <summary>Runs a purchase of <paramref name="upgrade"/>, heard when it went through (not for want of coins).</summary>
    public static void Buying(Upgrade upgrade, Action buy)
    {
        ArgumentNullException.ThrowIfNull(upgrade);
        long before = upgrade.level + upgrade.unlocked.Count;
        buy();
        if (upgrade.level + upgrade.unlocked.Count > before) Play(Cue.UpgradeBought);
    }

    /// <summary>Which arrangement of the music plays, cross-faded from the one before.</summary>
    public static void Music(Arrangement arrangement)
    {
        var mixer = Platform.Mixer;
        if (music == null || music.Mixer != mixer)
        {
            music = new MusicPlayer(mixer);
            mixer.AddScheduler(music);
        }
        music.Arrange(arrangement);
    }

    public static Arrangement? CurrentArrangement => music?.Arrangement;

    /// <summary>
    /// Says the clips will be made off the main thread (<see cref="MakeAhead"/>): until they are, the music
    /// waits instead of making its notes in a frame.
    /// </summary>
    public static void WillMakeAhead() => MusicPlayer.MakingAhead = true;

    /// <summary>Makes every clip and the music's notes on another thread (about 0.4 s of work), once the game is showing.</summary>
    public static Task MakeAhead()
    {
        MusicPlayer.MakingAhead = true;
        return Task.Run(() =>
        {
            try
            {
                _ = MusicPlayer.Notes.Value;
                SoundBank.MakeAll();
            }
            finally { MusicPlayer.MakingAhead = false; }
        });
    }

    // How loud each cue sits in the mix against the others.
    static float Level(Cue cue) => cue switch
    {
        Cue.ButtonPress or Cue.PopupOpen or Cue.PopupClose or Cue.DialogueSwipe => 0.45f,
        Cue.Footstep => 0.4f,
        Cue.Sparkle => 0.6f,
        _ => 0.85f,
    };

    // Names the engine's static without the clash with its namespace.
    static class Platform
    {
        public static Mixer Mixer => Hollowmere.Engine.Platform.Audio.Mixer;
    }
}

/// <summary>
/// A loop a station keeps going while something lasts (the fire, the wheel): set its level every
/// frame; it fades in when the level rises from nothing and out when it falls back to it.
/// </summary>
public sealed class SoundLoop
{
    readonly Cue cue;
    readonly float fade;
    Mixer? mixer;
    int voice;
    float level = -1, pitch = 1;

    public SoundLoop(Cue cue, float fade = 0.15f)
    {
        if (!SoundBank.IsLoop(cue)) throw new ArgumentException($"{cue} is not a loop.", nameof(cue));
        this.cue = cue;
        this.fade = fade;
    }

    public bool IsPlaying => voice != 0 && mixer == Audio.Mixer && mixer.IsPlaying(voice);

    /// <summary>0 stops it (faded); above 0 plays it at that level, and at that pitch.</summary>
    public void Set(float level, float pitch = 1f)
    {
        level = float.IsNaN(level) ? 0 : Math.Clamp(level, 0f, 1f);
        if (level <= 0.001f)
        {
            Stop();
            return;
        }
        if (!IsPlaying)
        {
            mixer = Audio.Mixer;
            voice = mixer.Play(SoundBank.Get(cue), Bus.Sfx, level, pitch, 0f, loop: true, fadeIn: fade);
            this.level = level;
            this.pitch = pitch;
            return;
        }
        if (MathF.Abs(level - this.level) > 0.002f) { mixer!.SetVolume(voice, level, 0.08f); this.level = level; }
        if (MathF.Abs(pitch - this.pitch) > 0.002f) { mixer!.SetPitch(voice, pitch); this.pitch = pitch; }
    }

    public void Stop()
    {
        if (voice != 0 && mixer == Audio.Mixer) mixer!.Stop(voice, fade);
        voice = 0;
        level = -1;
    }
}
