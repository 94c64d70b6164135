using Hollowmere.Engine.Platform;

namespace Hollowmere.Game.Sound;

/// <summary>The small kit every sound of the game is made with: noise, filters, struck partials, plucked strings, envelopes.</summary>
static class Synth
{
    public const int Rate = 44100;

    public static float[] Buffer(float seconds, int rate = Rate) => new float[Math.Max(1, (int)(seconds * rate))];

    public static float Noise(Xoshiro128 rng) => rng.NextFloat() * 2f - 1f;

    /// <summary>Adds a decaying sine (a struck partial) starting at <paramref name="at"/> seconds.</summary>
    public static void Partial(float[] b, float at, float freq, float amp, float decay, int rate = Rate, float attack = 0.002f)
    {
        if (freq >= rate / 2f || amp == 0) return;
        int start = (int)(at * rate);
        // A rotating phasor with a shrinking radius: two multiplies a sample instead of a sine and an exponential.
        double w = 2 * Math.PI * freq / rate, r = Math.Exp(-decay / rate);
        double c = Math.Cos(w) * r, s = Math.Sin(w) * r;
        double x = 1, y = 0;
        int attackN = Math.Max(1, (int)(attack * rate));
        for (int i = start, k = 0; i < b.Length; i++, k++)
        {
            float env = k < attackN ? k / (float)attackN : 1f;
            b[i] += (float)(y * amp) * env;
            double nx = x * c - y * s;
            y = x * s + y * c;
            x = nx;
            if (k > attackN && Math.Abs(x) + Math.Abs(y) < 1e-5) break;
        }
    }

    /// <summary>A metal body struck: inharmonic partials, the higher dying faster, and a breath of noise at the hit.</summary>
    public static void Metal(float[] b, float at, float freq, float amp, float decay, float noise, Xoshiro128 rng, ReadOnlySpan<float> ratios, int rate = Rate)
    {
        for (int p = 0; p < ratios.Length; p++)
        {
            float detune = 1f + (rng.NextFloat() - 0.5f) * 0.01f;
            Partial(b, at, freq * ratios[p] * detune, amp / (1 + p * 0.9f), decay * (1 + p * 0.7f), rate);
        }
        if (noise > 0) Burst(b, at, 0.03f, amp * noise, 2500f, 9000f, rng, rate);
    }

    // The partials' ratios of a struck bar, a bell and a coin.
    public static ReadOnlySpan<float> Bar => [1f, 2.756f, 5.404f, 8.933f];
    public static ReadOnlySpan<float> Bell => [1f, 2.0f, 2.76f, 4.07f, 5.43f];
    public static ReadOnlySpan<float> Coin => [1f, 1.51f, 2.23f, 2.94f];

    /// <summary>Adds a burst of band-limited noise with a sharp start and an exponential fall.</summary>
    public static void Burst(float[] b, float at, float seconds, float amp, float low, float high, Xoshiro128 rng, int rate = Rate)
    {
        int start = (int)(at * rate), n = (int)(seconds * 4 * rate);
        var hp = new OnePole(low, rate);
        var lp = new OnePole(high, rate);
        float k = 1f / (seconds * rate);
        for (int i = 0; i < n && start + i < b.Length; i++)
        {
            float x = Noise(rng);
            x = lp.Low(x);
            x -= hp.Low(x);
            float env = MathF.Exp(-i * k) * (i < 40 ? i / 40f : 1f);
            b[start + i] += x * amp * env * 2f;
        }
    }

    /// <summary>A thump: a sine falling in pitch, as a soft heavy thing landing.</summary>
    public static void Thump(float[] b, float at, float from, float to, float seconds, float amp, int rate = Rate)
    {
        int start = (int)(at * rate), n = (int)(seconds * rate);
        double phase = 0;
        for (int i = 0; i < n && start + i < b.Length; i++)
        {
            float t = i / (float)n;
            float f = to + (from - to) * MathF.Exp(-t * 6f);
            phase += 2 * Math.PI * f / rate;
            float env = MathF.Exp(-t * 5f) * (i < 60 ? i / 60f : 1f);
            b[start + i] += (float)Math.Sin(phase) * amp * env;
        }
    }

    /// <summary>Karplus-Strong plucked string: a burst of noise circulating through a delay that loses its highs.</summary>
    public static void Pluck(float[] b, float at, float freq, float amp, float brightness, Xoshiro128 rng, int rate = Rate, float damping = 0.996f)
    {
        int start = (int)(at * rate);
        int period = Math.Max(2, (int)MathF.Round(rate / freq));
        var line = new float[period];
        var soft = new OnePole(Math.Clamp(brightness, 200f, 12000f), rate);
        for (int i = 0; i < period; i++) line[i] = soft.Low(Noise(rng));
        float mean = 0;
        foreach (float v in line) mean += v;
        mean /= period;
        for (int i = 0; i < period; i++) line[i] -= mean;
        int idx = 0;
        float prev = 0, quiet = 0;
        for (int i = start; i < b.Length; i++)
        {
            float cur = line[idx];
            float next = (cur + prev) * 0.5f * damping;
            prev = cur;
            line[idx] = next;
            idx = idx + 1 == period ? 0 : idx + 1;
            b[i] += cur * amp;
            quiet = MathF.Abs(cur) < 1e-4f ? quiet + 1 : 0;
            if (quiet > period * 2) break;
        }
    }

    /// <summary>A soft sustained tone: detuned sines with a slow swell and release.</summary>
    public static void Pad(float[] b, float at, float freq, float seconds, float amp, float attack, float release, int rate = Rate)
    {
        int start = (int)(at * rate), n = (int)((seconds + release) * rate);
        int sustainEnd = (int)(seconds * rate);
        ReadOnlySpan<float> detune = [1f, 1.004f, 0.997f, 2.001f];
        ReadOnlySpan<float> level = [1f, 0.7f, 0.7f, 0.18f];
        for (int d = 0; d < detune.Length; d++)
        {
            double w = 2 * Math.PI * freq * detune[d] / rate, c = Math.Cos(w), s = Math.Sin(w);
            double x = 1, y = 0;
            for (int i = 0; i < n && start + i < b.Length; i++)
            {
                float env = i < attack * rate ? Smooth(i / (attack * rate))
                    : i < sustainEnd ? 1f : Smooth(1f - (i - sustainEnd) / (release * rate));
                b[start + i] += (float)y * amp * level[d] * env * 0.35f;
                double nx = x * c - y * s;
                y = x * s + y * c;
                x = nx;
            }
        }
    }

    static float Smooth(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3 - 2 * t);
    }

    public static void LowPass(float[] b, float cutoff, int rate = Rate)
    {
        var f = new OnePole(cutoff, rate);
        for (int i = 0; i < b.Length; i++) b[i] = f.Low(b[i]);
    }

    public static void HighPass(float[] b, float cutoff, int rate = Rate)
    {
        var f = new OnePole(cutoff, rate);
        for (int i = 0; i < b.Length; i++) b[i] -= f.Low(b[i]);
    }

    /// <summary>Scales to the given peak (a clip's loudness is set by its recipe, not by chance).</summary>
    public static float[] Normalise(float[] b, float peak)
    {
        float max = 0;
        foreach (float v in b) max = MathF.Max(max, MathF.Abs(v));
        if (max > 1e-9f)
        {
            float g = peak / max;
            for (int i = 0; i < b.Length; i++) b[i] *= g;
        }
        return b;
    }

    /// <summary>Short ramps at both ends, so a one-shot neither starts nor stops on a step.</summary>
    public static float[] Edges(float[] b, float fadeIn = 0.001f, float fadeOut = 0.01f, int rate = Rate)
    {
        int a = Math.Min(b.Length / 2, (int)(fadeIn * rate)), z = Math.Min(b.Length / 2, (int)(fadeOut * rate));
        for (int i = 0; i < a; i++) b[i] *= i / (float)a;
        for (int i = 0; i < z; i++) b[b.Length - 1 - i] *= i / (float)z;
        return b;
    }

    /// <summary>
    /// Makes a loop of <paramref name="b"/>: its last <paramref name="crossfade"/> seconds are blended into
    /// its start (equal power, as the loops here are mostly noise), so the end runs on into the beginning.
    /// </summary>
    public static float[] Seamless(float[] b, float crossfade, int rate = Rate)
    {
        int n = Math.Min(b.Length / 3, (int)(crossfade * rate));
        if (n < 2) return b;
        var loop = new float[b.Length - n];
        Array.Copy(b, loop, loop.Length);
        for (int i = 0; i < n; i++)
        {
            float t = (i + 0.5f) / n;
            float fadeIn = MathF.Sin(t * MathF.PI / 2), fadeOut = MathF.Cos(t * MathF.PI / 2);
            loop[i] = b[i] * fadeIn + b[loop.Length + i] * fadeOut;
        }
        return loop;
    }

    /// <summary>A one-pole low-pass; x minus its output is the matching high-pass.</summary>
    public struct OnePole(float cutoff, int rate)
    {
        readonly float a = 1f - MathF.Exp(-2f * MathF.PI * cutoff / rate);
        float y;

        public float Low(float x) => y += a * (x - y);
    }

    /// <summary>A resonant band-pass (the cookbook's constant-peak form).</summary>
    public struct BandPass
    {
        float b0, b2, a1, a2, x1, x2, y1, y2;

        public BandPass(float centre, float q, int rate) => Tune(centre, q, rate);

        public void Tune(float centre, float q, int rate)
        {
            float w = 2 * MathF.PI * Math.Clamp(centre, 20f, rate * 0.45f) / rate;
            float alpha = MathF.Sin(w) / (2 * q), a0 = 1 + alpha;
            b0 = alpha / a0;
            b2 = -alpha / a0;
            a1 = -2 * MathF.Cos(w) / a0;
            a2 = (1 - alpha) / a0;
        }

        public float Run(float x)
        {
            float y = b0 * x + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1; x1 = x;
            y2 = y1; y1 = y;
            return y;
        }
    }
}
