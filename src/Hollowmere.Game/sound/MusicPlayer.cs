using Hollowmere.Engine.Audio;
using Hollowmere.Engine.Platform;
using static Hollowmere.Game.Sound.Synth;

namespace Hollowmere.Game.Sound;

/// <summary>The music's two arrangements of one piece: the forge's calm one and the shop's livelier one.</summary>
public enum Arrangement { Forge, Shop }

/// <summary>
/// Plays the piece by starting its notes on the mixer, each on the exact sample it falls on, bar after
/// bar for ever: the notes ringing over the end of the loop carry on into its start, so the join is
/// the same as any other bar line. The arrangements share the pad and swap the rest, cross-faded.
/// </summary>
sealed class MusicPlayer : IVoiceScheduler
{
    public const int Bpm = 80, Bars = 8, EighthsPerBar = 8;
    // 80 beats a minute at 44.1 kHz is 33075 samples a beat: the loop is a whole number of samples.
    public const int SamplesPerBeat = Rate * 60 / Bpm;
    public const long LoopSamples = (long)SamplesPerBeat * 4 * Bars;
    const float CrossFadeSeconds = 2.5f;
    // The music sits under the effects.
    const float Level = 0.55f;

    public enum Track { Pad, ForgePluck, ForgeKick, ShopMelody, ShopBass, ShopShaker, ShopRim }

    // Each track's level in each arrangement: a table of constants, never written.
    [Hollowmere.Engine.ProcessWide("a table of constants")]
    static readonly float[,] levels =
    {
        //            Pad   ForgePluck ForgeKick ShopMelody ShopBass ShopShaker ShopRim
        /* Forge */ { 1.0f, 0.9f,      0.5f,     0f,        0f,      0f,        0f },
        /* Shop  */ { 0.7f, 0f,        0f,       0.8f,      0.7f,    0.35f,     0.3f },
    };

    public readonly record struct Event(long At, AudioClip Clip, float Volume, float Pan, Track Track);

    /// <summary>Every clip of the piece, made once for the process.</summary>
    public static readonly Lazy<Score> Notes = new(Score.Make, LazyThreadSafetyMode.ExecutionAndPublication);

    readonly float[] gains = new float[Enum.GetValues<Track>().Length];
    readonly float[] targets = new float[Enum.GetValues<Track>().Length];
    long songStart = -1;

    public MusicPlayer(Mixer mixer) => Mixer = mixer;

    public Mixer Mixer { get; }
    public Arrangement? Arrangement { get; private set; }

    public void Arrange(Arrangement arrangement)
    {
        bool first = Arrangement == null;
        Arrangement = arrangement;
        for (int t = 0; t < targets.Length; t++)
        {
            targets[t] = levels[(int)arrangement, t];
            if (first) gains[t] = targets[t];
        }
    }

    public void Schedule(Mixer mixer, long blockStart, int frames)
    {
        if (Arrangement == null) return;
        // While the notes are still being made ahead, the piece waits rather than stalling the frame.
        if (!Notes.IsValueCreated && MakingAhead) return;
        var score = Notes.Value;
        if (songStart < 0) songStart = blockStart;
        float step = frames / (CrossFadeSeconds * Rate);
        for (int t = 0; t < gains.Length; t++)
            gains[t] = gains[t] < targets[t] ? MathF.Min(targets[t], gains[t] + step) : MathF.Max(targets[t], gains[t] - step);

        long from = blockStart - songStart, to = from + frames;
        long loopStart = from / LoopSamples * LoopSamples;
        // A block may straddle the loop's end: look at both turns.
        for (long turn = loopStart; turn < to; turn += LoopSamples)
            foreach (var e in score.Events)
            {
                long at = turn + e.At;
                if (at < from || at >= to) continue;
                float g = gains[(int)e.Track];
                if (g <= 0.001f) continue;
                mixer.Play(e.Clip, Bus.Music, e.Volume * g * Level, 1f, e.Pan, startAt: songStart + at);
            }
    }

    /// <summary>Set while <see cref="GameSound.MakeAhead"/> works on another thread.</summary>
    [Hollowmere.Engine.ProcessWide("the clips are made once for the process")]
    public static volatile bool MakingAhead;

    /// <summary>The piece: its clips and the time of every note in the loop.</summary>
    public sealed class Score
    {
        public required Event[] Events { get; init; }

        static long Eighth(int bar, int eighth) => (long)bar * SamplesPerBeat * 4 + eighth * (long)SamplesPerBeat / 2;

        public static Score Make()
        {
            var rng = new Xoshiro128(0x6D75);
            var events = new List<Event>();
            var plucks = new Dictionary<(int, bool), AudioClip>();
            AudioClip PluckOf(int midi, bool bright)
            {
                if (plucks.TryGetValue((midi, bright), out var c)) return c;
                var b = Buffer(2.6f);
                Pluck(b, 0, SoundBank.Note(midi), 1f, bright ? 5200f : 2600f, rng, damping: 0.997f);
                LowPass(b, bright ? 7000f : 3500f);
                c = new AudioClip($"pluck {midi}", Edges(Normalise(b, 0.5f), 0.001f, 0.05f), Rate);
                plucks[(midi, bright)] = c;
                return c;
            }

            // The chords, two bars each: D, B minor, G, A.
            int[][] chords = [[50, 54, 57, 62], [47, 50, 54, 59], [43, 47, 50, 55], [45, 49, 52, 57]];
            const int padRate = 22050;
            float chordSeconds = 8f * SamplesPerBeat / Rate;
            for (int c = 0; c < chords.Length; c++)
            {
                var b = Buffer(chordSeconds + 2.5f, padRate);
                foreach (int n in chords[c]) Pad(b, 0, SoundBank.Note(n), chordSeconds, 0.5f, 1.5f, 2.5f, padRate);
                LowPass(b, 1800f, padRate);
                var clip = new AudioClip($"pad {c + 1}", Normalise(b, 0.32f), padRate);
                events.Add(new Event(Eighth(2 * c, 0), clip, 1f, 0f, Track.Pad));
            }

            // The forge: a slow arpeggio up and down the chord, with rests to breathe.
            int[] forgeShape = [0, 2, 3, 2, 1, 3, -1, 2];
            for (int bar = 0; bar < Bars; bar++)
            {
                var chord = chords[bar / 2];
                for (int q = 0; q < 8; q++)
                {
                    int k = forgeShape[(q + bar * 3) % 8];
                    if (k < 0 || (q % 2 == 1 && bar % 2 == 1)) continue;
                    int midi = chord[k] + 12;
                    events.Add(new Event(Eighth(bar, q), PluckOf(midi, false), q == 0 ? 0.8f : 0.55f, (k - 1.5f) * 0.25f, Track.ForgePluck));
                }
                events.Add(new Event(Eighth(bar, 0), Kick(rng), 0.7f, 0f, Track.ForgeKick));
            }

            // The shop: a tune over the same chords, a bass, a shaker and a rim.
            int[] tune =
            [
                74, -1, 76, 78, -1, 81, 78, -1,   76, -1, 74, -1, 71, -1, -1, -1,
                71, -1, 74, 76, -1, 78, 76, -1,   74, -1, 71, -1, 69, -1, -1, -1,
                67, -1, 71, 74, -1, 76, 74, -1,   71, -1, 69, -1, 67, -1, 71, -1,
                69, -1, 73, 76, -1, 78, 76, -1,   73, -1, 71, -1, 69, -1, -1, -1,
            ];
            for (int i = 0; i < tune.Length; i++)
                if (tune[i] > 0) events.Add(new Event(Eighth(i / 8, i % 8), PluckOf(tune[i], true), 0.6f, 0.2f, Track.ShopMelody));
            var shaker = new[] { Shaker(rng), Shaker(rng) };
            var rim = Rim(rng);
            for (int bar = 0; bar < Bars; bar++)
            {
                int root = chords[bar / 2][0] - 12;
                events.Add(new Event(Eighth(bar, 0), PluckOf(root + 12, false), 0.9f, -0.1f, Track.ShopBass));
                events.Add(new Event(Eighth(bar, 4), PluckOf(root + 19, false), 0.6f, -0.1f, Track.ShopBass));
                for (int e = 0; e < 8; e++) events.Add(new Event(Eighth(bar, e), shaker[e % 2], e % 2 == 1 ? 0.8f : 0.45f, 0.4f, Track.ShopShaker));
                events.Add(new Event(Eighth(bar, 2), rim, 0.6f, -0.3f, Track.ShopRim));
                events.Add(new Event(Eighth(bar, 6), rim, 0.6f, -0.3f, Track.ShopRim));
            }
            events.Sort((a, b) => a.At.CompareTo(b.At));
            return new Score { Events = events.ToArray() };
        }

        static AudioClip Kick(Xoshiro128 rng)
        {
            var b = Buffer(0.4f);
            Thump(b, 0, 110f, 45f, 0.35f, 1f);
            Burst(b, 0, 0.01f, 0.1f, 500f, 3000f, rng);
            return new AudioClip("soft kick", Edges(Normalise(b, 0.45f)), Rate);
        }

        static AudioClip Shaker(Xoshiro128 rng)
        {
            var b = Buffer(0.12f);
            Burst(b, 0.005f, 0.02f, 0.5f, 5000f, 12000f, rng);
            return new AudioClip("shaker", Edges(Normalise(b, 0.18f), 0.004f, 0.02f), Rate);
        }

        static AudioClip Rim(Xoshiro128 rng)
        {
            var b = Buffer(0.15f);
            Partial(b, 0, 1700f, 0.6f, 60f);
            Burst(b, 0, 0.006f, 0.4f, 1500f, 8000f, rng);
            return new AudioClip("rim", Edges(Normalise(b, 0.2f)), Rate);
        }
    }
}
