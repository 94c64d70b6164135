/*
 * Synthesises the game's sound effects from numeric recipes and keeps the finished clips in a
 * table indexed by cue and take. Get looks up a table entry, and the first read of its lazy value
 * runs Make, which seeds a random generator from cue and take and hands it to Recipe. Recipe adds
 * layers from Synth and the helpers at the end of the class into one float buffer, sets its peak,
 * then either fades its ends or folds it into a loop. MakeAll forces the whole table, so that
 * later calls to Get only read. The lazies are the only shared state, and they let one thread make
 * a clip while others asking for it wait.
 */
using Hollowmere.Engine.Platform;
using static Hollowmere.Game.Sound.Synth;

namespace Hollowmere.Game.Sound;

/// <summary>Every sound the game makes.</summary>
public enum Cue
{
    /// <summary>
    /// A cue's number is both its row in the clip table and part of its random seed. The values
    /// must therefore run from zero without gaps, and inserting a cue in the middle changes the
    /// noise of those after it.
    /// </summary>
    RockStrike, RockBreak, NuggetDrop,
    FireCrackle, FireRoar, MetalBubble,
    PourHiss, PourFlow,
    QuenchSizzle, HammerHot, HammerCool,
    StylusScratch, PaperPeel, PaperRip,
    WheelWhirr, GrindSparks,
    StrawSwish, CutThud,
    Sparkle, SuccessSting,
    CoinSale, CoinFountain, CoinClaim, Gift,
    Footstep, DoorOpen, DoorClose,
    DialogueSwipe, ButtonPress, PopupOpen, PopupClose,
    UpgradeBought, LevelUp, MaterialDiscovered,
}

/// <summary>
/// The clips, made in code the first time each is wanted (or ahead, off the main thread) and kept for
/// the process: the same recipe always gives the same samples. One-shots have a few takes, so that
/// strikes in a row differ; loops are one seamless take.
/// </summary>
public static class SoundBank
{
    /// <summary>
    /// Take numbers run from 0 to 3, and recipes multiply them into pitches and filter settings, so
    /// raising this also widens those ranges.
    /// </summary>
    public const int Takes = 4;

    /// <summary>
    /// This must stay above the clip table: static fields initialise in textual order, and building
    /// the table calls IsLoop, which would search a null array. A cue listed here gets a single
    /// take, and its recipe should end in Seamless rather than Edges.
    /// </summary>
    [Hollowmere.Engine.ProcessWide("a constant list")]
    static readonly Cue[] loops = [Cue.FireCrackle, Cue.FireRoar, Cue.MetalBubble, Cue.PourHiss, Cue.PourFlow, Cue.StylusScratch, Cue.WheelWhirr, Cue.GrindSparks];

    // A process-wide cache of immutable clips, never reset: a recipe gives the same clip every time.
    [Hollowmere.Engine.ProcessWide("a cache of clips that never change")]
    static readonly Lazy<AudioClip>[][] clips = Enum.GetValues<Cue>().Select(cue =>
        Enumerable.Range(0, IsLoop(cue) ? 1 : Takes)
            .Select(take => new Lazy<AudioClip>(() => Make(cue, take), LazyThreadSafetyMode.ExecutionAndPublication)).ToArray()).ToArray();

    public static bool IsLoop(Cue cue) => Array.IndexOf(loops, cue) >= 0;

    /// <summary>
    /// Gives 1 for a loop and Takes for a one-shot, read from the table without making a clip.
    /// </summary>
    public static int TakesOf(Cue cue) => clips[(int)cue].Length;

    /// <summary>
    /// Accepts whatever take number the caller has, negative ones included, and wraps it into the
    /// cue's range. The first request for a clip pays for its synthesis on the calling thread, or
    /// waits if another thread is already making it.
    /// </summary>
    public static AudioClip Get(Cue cue, int take = 0)
    {
        var takes = clips[(int)cue];
        // The second remainder handles negatives, since C# keeps the sign: with 4 takes, -1 gives
        // -1, then 3, then 3, while 6 gives 2, then 6, then 2. For a loop the result is 0 whatever
        // the take.
        return takes[((take % takes.Length) + takes.Length) % takes.Length].Value;
    }

    /// <summary>Makes every clip; for a background thread at start-up.</summary>
    public static void MakeAll()
    {
        // Reading Value is what makes a clip; those already made return at once. A recipe that
        // throws ends the whole pass.
        foreach (var takes in clips)
            foreach (var take in takes) _ = take.Value;
    }

    static AudioClip Make(Cue cue, int take)
    {
        // The seed depends on cue and take alone, which makes a clip repeatable: RockStrike take 2
        // gets 1002 and RockBreak take 0 gets 2000. Seeds stay distinct while there are fewer than
        // 1000 takes.
        var rng = new Xoshiro128(1000 * ((int)cue + 1) + take);
        float[] s = Recipe(cue, take, rng);
        return new AudioClip($"{cue} {take + 1}", s, Rate);
    }

    /// <summary>
    /// Layers are summed into the buffer and Normalise then scales the sum, so the amplitudes
    /// inside a case only balance its layers and the peak given to Normalise sets the level. The
    /// layers share one generator, so adding, removing or reordering random draws changes all the
    /// randomness that follows in that case.
    /// </summary>
    static float[] Recipe(Cue cue, int take, Xoshiro128 rng)
    {
        // A small spread for the one-shots that use it: 0, 0.07, 0.14 and 0.21 for takes 0 to 3.
        float v = take * 0.07f;
        switch (cue)
        {
            case Cue.RockStrike:
            {
                var b = Buffer(0.32f);
                Burst(b, 0, 0.025f, 0.9f, 700f + 200 * take, 5000f, rng);
                Thump(b, 0, 260f + 30 * take, 90f, 0.18f, 0.6f);
                Partial(b, 0, 1800f + 150 * take, 0.12f, 40f);
                return Edges(Normalise(b, 0.8f));
            }
            case Cue.RockBreak:
            {
                var b = Buffer(0.7f);
                Thump(b, 0, 180f, 60f, 0.35f, 0.8f);
                // The crunch: grains of stone giving way one after another.
                float t = 0;
                for (int i = 0; i < 14; i++)
                {
                    // Gaps are 8 to 38 ms, so the fourteenth grain starts between 0.11 and 0.53 s
                    // and has room to die away within the 0.7 s buffer. The grains weaken with
                    // time: at 0.3 s the factor is exp(-1.5), about 0.22.
                    t += 0.008f + rng.NextFloat() * 0.03f;
                    Burst(b, t, 0.012f + rng.NextFloat() * 0.02f, 0.7f * MathF.Exp(-t * 5), 500f + rng.NextFloat() * 1500f, 7000f, rng);
                }
                // Five loose chips between 0.12 and 0.52 s, at a fixed level instead of following
                // the crunch's decay.
                for (int i = 0; i < 5; i++)
                    Burst(b, 0.12f + rng.NextFloat() * 0.4f, 0.01f, 0.25f, 2000f, 8000f, rng);
                return Edges(Normalise(b, 0.85f));
            }
            case Cue.NuggetDrop:
            {
                var b = Buffer(0.45f);
                float f = 2300f + 260 * take;
                Metal(b, 0, f, 0.8f, 28f, 0.3f, rng, Coin);
                // A second, weaker strike 4% higher, coming 70 ms after the first in take 0 and
                // 130 ms after it in take 3.
                Metal(b, 0.07f + 0.02f * take, f * 1.04f, 0.35f, 35f, 0.2f, rng, Coin);
                Thump(b, 0, 400f, 150f, 0.06f, 0.25f);
                return Edges(Normalise(b, 0.6f));
            }
            case Cue.FireCrackle:
            {
                // Seamless consumes its crossfade, so loops are made longer than they play: 4.2 s
                // less 0.3 s leaves 3.9 s.
                var b = Buffer(4.2f);
                // The filters are structs that carry their history between samples, so they need
                // to be plain locals made once before the loop. A copy made per sample would
                // forget the past and stop filtering.
                var lp = new OnePole(500f, Rate);
                for (int i = 0; i < b.Length; i++) b[i] = lp.Low(Noise(rng)) * 0.5f;
                // Pops that fall in the last 0.3 s are not lost: Seamless blends that tail over
                // the loop's start.
                for (int i = 0; i < 70; i++)
                    Burst(b, rng.NextFloat() * 4.1f, 0.002f + rng.NextFloat() * 0.006f, 0.3f + rng.NextFloat() * 0.6f, 1500f, 9000f, rng);
                return Seamless(Normalise(b, 0.6f), 0.3f);
            }
            case Cue.FireRoar:
            {
                var b = Buffer(4.2f);
                var lp = new OnePole(220f, Rate);
                // Running the noise through two equal low-passes in turn cuts the highs twice as
                // steeply as one; each needs its own state.
                var lp2 = new OnePole(220f, Rate);
                for (int i = 0; i < b.Length; i++)
                {
                    float t = i / (float)Rate;
                    // The product of the sines lies within -1 and 1, so the gain stays between 0.5
                    // and 1. Its period does not match the loop's length, which leaves the join to
                    // the crossfade.
                    float wobble = 0.75f + 0.25f * MathF.Sin(t * 2.1f) * MathF.Sin(t * 0.9f + 1);
                    b[i] = lp2.Low(lp.Low(Noise(rng))) * wobble;
                }
                return Seamless(Normalise(b, 0.7f), 0.4f);
            }
            case Cue.MetalBubble:
            {
                var b = Buffer(3.3f);
                var lp = new OnePole(160f, Rate);
                for (int i = 0; i < b.Length; i++) b[i] = lp.Low(Noise(rng)) * 0.4f;
                for (int i = 0; i < 26; i++) Bubble(b, rng.NextFloat() * 3.2f, 180f + rng.NextFloat() * 260f, 0.4f + rng.NextFloat() * 0.5f);
                return Seamless(Normalise(b, 0.6f), 0.25f);
            }
            case Cue.PourHiss:
            {
                var b = Buffer(3.2f);
                var bp = new BandPass(4200f, 0.8f, Rate);
                for (int i = 0; i < b.Length; i++)
                {
                    float t = i / (float)Rate;
                    b[i] = bp.Run(Noise(rng)) * (0.8f + 0.2f * MathF.Sin(t * 13f) * MathF.Sin(t * 3.1f));
                }
                return Seamless(Normalise(b, 0.5f), 0.3f);
            }
            case Cue.PourFlow:
            {
                var b = Buffer(3.2f);
                var bp = new BandPass(500f, 2.5f, Rate);
                for (int i = 0; i < b.Length; i++)
                {
                    float t = i / (float)Rate;
                    // Retuning replaces only the coefficients and keeps the filter's history, so
                    // the centre can glide between 260 and 580 Hz without clicks. A new BandPass
                    // per sample would start from silence each time.
                    bp.Tune(420f + 160f * MathF.Sin(t * 9f + MathF.Sin(t * 2.3f) * 2), 2.5f, Rate);
                    b[i] = bp.Run(Noise(rng));
                }
                for (int i = 0; i < 20; i++) Bubble(b, rng.NextFloat() * 3.1f, 250f + rng.NextFloat() * 300f, 0.25f);
                return Seamless(Normalise(b, 0.6f), 0.3f);
            }
            case Cue.QuenchSizzle:
            {
                var b = Buffer(1.4f);
                var bp = new BandPass(5000f, 0.7f, Rate);
                for (int i = 0; i < b.Length; i++)
                {
                    float t = i / (float)Rate;
                    // Negative noise is clamped to zero, so about half the samples sit at 0.6 and
                    // the rest scatter up to 1, which roughens the hiss.
                    float crackle = 0.6f + 0.4f * MathF.Max(0, Noise(rng));
                    // The last factor rises to 1 over 5 ms. The decay is slightly quicker in later
                    // takes, and by the end of the 1.4 s buffer take 0 has fallen to exp(-3.64),
                    // under 3%.
                    b[i] = bp.Run(Noise(rng)) * MathF.Exp(-t * (2.6f + v)) * crackle * MathF.Min(1, t * 200);
                }
                return Edges(Normalise(b, 0.6f));
            }
            case Cue.HammerHot:
            {
                // Hot metal is soft: the blow is a dull thud with a short, low ring.
                var b = Buffer(0.5f);
                Thump(b, 0, 220f, 90f, 0.16f, 0.9f);
                // A decay of 22 a second drops the fundamental to 37% in about 45 ms; HammerCool's
                // 7.5 takes about 133 ms, and that difference makes one dull and the other
                // ringing.
                Metal(b, 0, 520f + 35 * take, 0.35f, 22f, 0.5f, rng, Bar);
                return Edges(Normalise(b, 0.85f));
            }
            case Cue.HammerCool:
            {
                var b = Buffer(0.9f);
                Metal(b, 0, 820f + 55 * take, 0.9f, 7.5f, 0.3f, rng, Bar);
                Thump(b, 0, 300f, 120f, 0.06f, 0.3f);
                return Edges(Normalise(b, 0.85f));
            }
            case Cue.StylusScratch:
            {
                var b = Buffer(2.2f);
                var bp = new BandPass(3200f, 1.6f, Rate);
                for (int i = 0; i < b.Length; i++)
                {
                    // About one sample in fifty is boosted. The gain comes after the filter, so
                    // these spikes stay sharp instead of being smoothed into the band.
                    float grain = rng.NextFloat() < 0.02f ? 2.5f : 1f;
                    b[i] = bp.Run(Noise(rng)) * grain;
                }
                return Seamless(Normalise(b, 0.45f), 0.2f);
            }
            case Cue.PaperPeel:
            {
                var b = Buffer(0.7f);
                var bp = new BandPass(2200f + 300 * take, 1.2f, Rate);
                for (int i = 0; i < b.Length; i++)
                {
                    // Here time is a fraction of the buffer, not seconds, so the half sine below
                    // starts and ends near zero whatever the buffer's length.
                    float t = i / (float)b.Length;
                    float crinkle = rng.NextFloat() < 0.01f ? 3f : 0.6f;
                    b[i] = bp.Run(Noise(rng)) * crinkle * MathF.Sin(t * MathF.PI);
                }
                return Edges(Normalise(b, 0.5f), 0.01f, 0.02f);
            }
            case Cue.PaperRip:
            {
                var b = Buffer(0.45f);
                var bp = new BandPass(1600f + 200 * take, 0.9f, Rate);
                for (int i = 0; i < b.Length; i++)
                {
                    float t = i / (float)Rate;
                    // The fibres tear one after another: a buzz of little tears.
                    float zip = 0.5f + 0.5f * MathF.Sin(t * MathF.Tau * (70f + 40 * t));
                    b[i] = bp.Run(Noise(rng)) * zip * MathF.Exp(-t * 5f) * MathF.Min(1, t * 300);
                }
                return Edges(Normalise(b, 0.7f));
            }
            case Cue.WheelWhirr:
            {
                // One second of whole cycles of the hum, so the loop joins on its own.
                var b = Buffer(2f);
                var bp = new BandPass(900f, 1.5f, Rate);
                for (int i = 0; i < b.Length; i++)
                {
                    float t = i / (float)Rate;
                    // After the 0.2 s crossfade 1.8 s remain, which hold 198, 396 and 594 whole
                    // cycles of the three tones. The hum is thus in phase with itself across the
                    // join; a change of length or pitch should keep these counts whole.
                    float hum = MathF.Sin(MathF.Tau * 110f * t) * 0.5f + MathF.Sin(MathF.Tau * 220f * t) * 0.3f + MathF.Sin(MathF.Tau * 330f * t) * 0.12f;
                    b[i] = hum * (0.85f + 0.15f * MathF.Sin(MathF.Tau * 6f * t)) + bp.Run(Noise(rng)) * 0.4f;
                }
                return Seamless(Normalise(b, 0.5f), 0.2f);
            }
            case Cue.GrindSparks:
            {
                var b = Buffer(2.4f);
                var bp = new BandPass(6000f, 0.8f, Rate);
                for (int i = 0; i < b.Length; i++) b[i] = bp.Run(Noise(rng)) * (0.7f + 0.3f * MathF.Abs(Noise(rng)));
                // Pitches stay within 3 to 7 kHz, well under half the sample rate, above which
                // Partial adds nothing.
                for (int i = 0; i < 40; i++) Partial(b, rng.NextFloat() * 2.3f, 3000f + rng.NextFloat() * 4000f, 0.15f, 60f);
                return Seamless(Normalise(b, 0.45f), 0.25f);
            }
            case Cue.StrawSwish:
            {
                var b = Buffer(0.32f);
                var bp = new BandPass(800f, 1.2f, Rate);
                for (int i = 0; i < b.Length; i++)
                {
                    float t = i / (float)b.Length;
                    // The band sweeps upwards, from 700 to 3500 Hz in take 0 and to about 4090 Hz
                    // in take 3. Squaring the half sine below makes the swell start and stop more
                    // gently.
                    bp.Tune(700f + 2800f * t * (1 + v), 1.2f, Rate);
                    b[i] = bp.Run(Noise(rng)) * MathF.Sin(t * MathF.PI) * MathF.Sin(t * MathF.PI);
                }
                return Edges(Normalise(b, 0.55f));
            }
            case Cue.CutThud:
            {
                var b = Buffer(0.4f);
                Thump(b, 0, 160f + 15 * take, 55f, 0.25f, 0.9f);
                Burst(b, 0, 0.03f, 0.4f, 400f, 3000f, rng);
                return Edges(Normalise(b, 0.8f));
            }
            case Cue.Sparkle:
            {
                var b = Buffer(1.3f);
                for (int i = 0; i < 22; i++)
                {
                    // The power crowds the glints towards the start: a draw of 0.5 becomes 0.33,
                    // then about 0.3 s. Later ones are also quieter.
                    float at = MathF.Pow(rng.NextFloat(), 1.6f) * 0.9f;
                    Partial(b, at, 2500f + rng.NextFloat() * 4500f, 0.25f * (1 - at), 12f + rng.NextFloat() * 10f);
                }
                return Edges(Normalise(b, 0.45f));
            }
            case Cue.SuccessSting:
            {
                var b = Buffer(2.2f);
                float[] notes = [Note(62), Note(66), Note(69), Note(74)];
                for (int i = 0; i < notes.Length; i++)
                {
                    Pluck(b, i * 0.09f, notes[i], 0.6f, 5000f, rng, damping: 0.998f);
                    // The bell doubles the plucked note an octave up; a noise of 0 makes Metal
                    // skip its burst.
                    Metal(b, i * 0.09f, notes[i] * 2, 0.2f, 3.5f, 0, rng, Bell);
                }
                // The pads enter one step after the last pluck, as 4 times 0.09 is 0.36, and end
                // at 2.06 s, inside the 2.2 s buffer.
                Pad(b, 0.36f, Note(74), 0.8f, 0.4f, 0.05f, 0.9f);
                Pad(b, 0.36f, Note(78), 0.8f, 0.3f, 0.05f, 0.9f);
                return Edges(Normalise(b, 0.75f));
            }
            case Cue.CoinSale:
            {
                var b = Buffer(1.1f);
                Coins(b, 0, 3, 0.06f, rng);
                Metal(b, 0.16f, 1760f, 0.45f, 4f, 0, rng, Bell);
                return Edges(Normalise(b, 0.7f));
            }
            case Cue.CoinFountain:
            {
                var b = Buffer(1.6f);
                // Sixteen coins with gaps of 30 to 90 ms put the last start at 1.35 s at the
                // latest, inside the buffer. More coins or wider spacing need a longer one.
                Coins(b, 0, 16, 0.06f, rng);
                return Edges(Normalise(b, 0.65f));
            }
            case Cue.CoinClaim:
            {
                var b = Buffer(0.9f);
                // The three strikes climb through 2400, 2688 and 2976 Hz in take 0; the other
                // takes shift them all by at most 2.1%.
                for (int i = 0; i < 3; i++) Metal(b, i * 0.08f, 2400f * (1 + 0.12f * i) * (1 + v * 0.1f), 0.6f, 16f, 0.2f, rng, Coin);
                return Edges(Normalise(b, 0.65f));
            }
            case Cue.Gift:
            {
                var b = Buffer(1.6f);
                int[] notes = [74, 78, 81, 86, 90];
                for (int i = 0; i < notes.Length; i++) Metal(b, i * 0.07f, Note(notes[i]), 0.45f, 5f, 0, rng, Bell);
                // The coins start where a sixth bell would have come, 5 times 0.07 s.
                Coins(b, 0.35f, 5, 0.05f, rng);
                return Edges(Normalise(b, 0.65f));
            }
            case Cue.Footstep:
            {
                var b = Buffer(0.2f);
                Thump(b, 0, 150f + 12 * take, 70f, 0.09f, 0.8f);
                Burst(b, 0.002f, 0.015f, 0.25f, 300f, 2500f, rng);
                return Edges(Normalise(b, 0.5f));
            }
            case Cue.DoorOpen:
            {
                var b = Buffer(1.4f);
                // The shop's bell over the door, and the hinge.
                Metal(b, 0.05f, 1320f + 40 * take, 0.5f, 3.2f, 0, rng, Bell);
                // The same pitch struck again 0.12 s later at 70% of the level, as a bell swinging
                // back.
                Metal(b, 0.17f, 1320f + 40 * take, 0.35f, 3.2f, 0, rng, Bell);
                Creak(b, 0, 0.45f, 0.18f, rng);
                return Edges(Normalise(b, 0.6f));
            }
            case Cue.DoorClose:
            {
                var b = Buffer(0.6f);
                Thump(b, 0, 120f, 55f, 0.25f, 0.8f);
                Burst(b, 0, 0.02f, 0.3f, 200f, 2000f, rng);
                Metal(b, 0.02f, 1320f, 0.12f, 5f, 0, rng, Bell);
                return Edges(Normalise(b, 0.55f));
            }
            case Cue.DialogueSwipe:
            {
                var b = Buffer(0.22f);
                var bp = new BandPass(3000f, 1.4f, Rate);
                for (int i = 0; i < b.Length; i++)
                {
                    float t = i / (float)b.Length;
                    // The band falls from 3200 to 1000 Hz, the reverse of StrawSwish's rise.
                    bp.Tune(3200f - 2200f * t, 1.4f, Rate);
                    b[i] = bp.Run(Noise(rng)) * MathF.Sin(t * MathF.PI);
                }
                return Edges(Normalise(b, 0.4f));
            }
            case Cue.ButtonPress:
            {
                var b = Buffer(0.08f);
                Partial(b, 0, 1250f + 60 * take, 0.5f, 70f);
                Partial(b, 0, 2600f, 0.15f, 120f);
                return Edges(Normalise(b, 0.4f));
            }
            case Cue.PopupOpen:
            {
                var b = Buffer(0.3f);
                // Opening steps up, from about 659 to 988 Hz, and PopupClose steps down, from 880
                // to 587 Hz. Takes raise both notes by the same factor, at most about 1%, which
                // keeps the interval.
                Partial(b, 0, Note(76) * (1 + v * 0.05f), 0.5f, 18f, attack: 0.004f);
                Partial(b, 0.06f, Note(83) * (1 + v * 0.05f), 0.5f, 14f, attack: 0.004f);
                return Edges(Normalise(b, 0.4f));
            }
            case Cue.PopupClose:
            {
                var b = Buffer(0.26f);
                Partial(b, 0, Note(81) * (1 + v * 0.05f), 0.5f, 20f, attack: 0.004f);
                Partial(b, 0.05f, Note(74) * (1 + v * 0.05f), 0.45f, 20f, attack: 0.004f);
                return Edges(Normalise(b, 0.35f));
            }
            case Cue.UpgradeBought:
            {
                var b = Buffer(1.0f);
                int[] notes = [69, 74, 78];
                for (int i = 0; i < notes.Length; i++) Pluck(b, i * 0.07f, Note(notes[i]), 0.6f, 6000f, rng);
                // The coin lands on the beat after the three plucks, at 3 times 0.07 s.
                Metal(b, 0.21f, 2400f, 0.3f, 10f, 0.1f, rng, Coin);
                return Edges(Normalise(b, 0.65f));
            }
            case Cue.LevelUp:
            {
                var b = Buffer(2.4f);
                int[] notes = [62, 66, 69, 74, 78, 81];
                for (int i = 0; i < notes.Length; i++) Pluck(b, i * 0.1f, Note(notes[i]), 0.5f, 5000f, rng, damping: 0.998f);
                // The chord enters with the sixth pluck at 0.5 s and has faded out by 2.3 s, just
                // before the buffer ends.
                Pad(b, 0.5f, Note(62), 1.0f, 0.35f, 0.1f, 0.8f);
                Pad(b, 0.5f, Note(69), 1.0f, 0.3f, 0.1f, 0.8f);
                Pad(b, 0.5f, Note(78), 1.0f, 0.25f, 0.1f, 0.8f);
                return Edges(Normalise(b, 0.75f));
            }
            case Cue.MaterialDiscovered:
            {
                var b = Buffer(2.0f);
                int[] notes = [81, 86, 88, 93];
                for (int i = 0; i < notes.Length; i++) Metal(b, i * 0.12f, Note(notes[i]), 0.4f, 2.5f, 0, rng, Bell);
                // The glints are scattered from 0.4 s on, after the last bell at 0.36 s, and at
                // random pitches rather than on the tune's notes.
                for (int i = 0; i < 10; i++) Partial(b, 0.4f + rng.NextFloat() * 0.8f, 4000f + rng.NextFloat() * 3000f, 0.08f, 14f);
                return Edges(Normalise(b, 0.65f));
            }
        }
        // Reached by a cue that has a row in the table but no case here. The lazy keeps the
        // exception, so later requests for that clip throw it again.
        throw new ArgumentOutOfRangeException(nameof(cue), cue, "No recipe.");
    }

    /// <summary>The frequency of a MIDI note (69 is A at 440 Hz).</summary>
    public static float Note(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    // A bubble bursting: a short sine that rises as it closes.
    static void Bubble(float[] b, float at, float freq, float amp)
    {
        // A bubble lasts 50 ms, or 2205 samples; the loop's second bound cuts one that would run
        // past the buffer.
        int start = (int)(at * Rate), n = (int)(0.05f * Rate);
        double phase = 0;
        for (int i = 0; i < n && start + i < b.Length; i++)
        {
            float t = i / (float)n;
            // The phase is summed sample by sample because the pitch moves: the frequency grows to
            // 2.2 times its start, for example from 180 to nearly 396 Hz. Multiplying the current
            // frequency by the time instead would sweep too far.
            phase += 2 * Math.PI * freq * (1 + 1.2f * t) / Rate;
            // The last factor ramps over 30 samples to avoid a click, and the exponential leaves
            // under 1% at the end.
            b[start + i] += (float)Math.Sin(phase) * amp * MathF.Exp(-t * 5) * MathF.Min(1, i / 30f);
        }
    }

    /// <summary>
    /// Strikes a run of coins at random pitches, levels and decays, the first exactly at the given
    /// time. Later strikes follow at uneven gaps.
    /// </summary>
    static void Coins(float[] b, float at, int count, float spacing, Xoshiro128 rng)
    {
        float t = at;
        for (int i = 0; i < count; i++)
        {
            Metal(b, t, 2600f + rng.NextFloat() * 1400f, 0.5f + rng.NextFloat() * 0.3f, 18f + rng.NextFloat() * 10f, 0.25f, rng, Coin);
            // The gap is 0.5 to 1.5 times the spacing, so the spacing is the average: 0.06 gives
            // 30 to 90 ms.
            t += spacing * (0.5f + rng.NextFloat());
        }
    }

    // A hinge: a buzz that wavers in pitch through a narrow band.
    static void Creak(float[] b, float at, float seconds, float amp, Xoshiro128 rng)
    {
        int start = (int)(at * Rate), n = (int)(seconds * Rate);
        var bp = new BandPass(900f, 4f, Rate);
        double phase = 0;
        for (int i = 0; i < n && start + i < b.Length; i++)
        {
            float t = i / (float)n;
            // Time is a fraction of the creak, so the sine makes just over one turn whatever its
            // duration. The pitch stays between 20 and 90 Hz and so never runs backwards.
            float f = 55f + 25f * MathF.Sin(t * 7f) + 10f * Noise(rng);
            phase += f / Rate;
            // The phase counts cycles, not radians; its fractional part is stretched from 0..1 to
            // -1..1, so 0.25 gives -0.5.
            float saw = (float)(phase - Math.Floor(phase)) * 2 - 1;
            // The filter keeps only the saw's harmonics near 900 Hz, which is why so low a pitch
            // is heard as a rasp; the half sine swells it in and out.
            b[start + i] += bp.Run(saw) * amp * MathF.Sin(t * MathF.PI) * 4f;
        }
    }
}
