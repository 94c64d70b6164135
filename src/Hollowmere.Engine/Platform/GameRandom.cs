using System.Numerics;

namespace Hollowmere.Engine.Platform;

/// <summary>The four words of an xoshiro128** generator, enough to resume a sequence exactly.</summary>
public readonly record struct RandomState(uint S0, uint S1, uint S2, uint S3);

/// <summary>
/// xoshiro128** (Blackman and Vigna). Our own generator rather than System.Random, whose algorithm
/// is unspecified, so a seed gives the same sequence on every machine and runtime.
/// </summary>
public sealed class Xoshiro128
{
    uint s0, s1, s2, s3;

    public Xoshiro128(int seed) => Seed(seed);

    public void Seed(int seed)
    {
        // SplitMix32 spreads the seed so nearby seeds start far apart and the state is never all zero.
        uint x = unchecked((uint)seed);
        s0 = SplitMix(ref x);
        s1 = SplitMix(ref x);
        s2 = SplitMix(ref x);
        s3 = SplitMix(ref x);
        if ((s0 | s1 | s2 | s3) == 0) s0 = 1;
    }

    public RandomState State => new(s0, s1, s2, s3);

    public void RestoreState(RandomState state)
    {
        if ((state.S0 | state.S1 | state.S2 | state.S3) == 0)
            throw new ArgumentException("An all-zero state would only ever produce zeros.", nameof(state));
        (s0, s1, s2, s3) = (state.S0, state.S1, state.S2, state.S3);
    }

    public uint NextUInt()
    {
        uint result = BitOperations.RotateLeft(s1 * 5, 7) * 9;
        uint t = s1 << 9;
        s2 ^= s0;
        s3 ^= s1;
        s1 ^= s2;
        s0 ^= s3;
        s2 ^= t;
        s3 = BitOperations.RotateLeft(s3, 11);
        return result;
    }

    /// <summary>A float in [0, 1).</summary>
    public float NextFloat() => (NextUInt() >> 8) * (1f / (1 << 24));

    /// <summary>A float in [0, 1], both ends reachable.</summary>
    public float NextFloatInclusive() => (NextUInt() >> 8) * (1f / ((1 << 24) - 1));

    /// <summary>A double in [0, 1) with 53 random bits.</summary>
    public double NextDouble()
    {
        ulong bits = ((ulong)NextUInt() << 32) | NextUInt();
        return (bits >> 11) * (1.0 / (1UL << 53));
    }

    /// <summary>An integer in [min, maxExclusive); min when the range is empty.</summary>
    public int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min) return min;
        uint span = (uint)((long)maxExclusive - min);
        // Lemire's multiply-and-reject: uniform without the bias of a plain modulo.
        ulong m = (ulong)NextUInt() * span;
        uint low = (uint)m;
        if (low < span)
        {
            uint threshold = (0u - span) % span;
            while (low < threshold)
            {
                m = (ulong)NextUInt() * span;
                low = (uint)m;
            }
        }
        return (int)(min + (long)(m >> 32));
    }

    /// <summary>A float between the two bounds, both included; the bounds may come in either order.</summary>
    public float Range(float minInclusive, float maxInclusive)
    {
        float t = NextFloatInclusive();
        float value = minInclusive + (maxInclusive - minInclusive) * t;
        float lo = MathF.Min(minInclusive, maxInclusive), hi = MathF.Max(minInclusive, maxInclusive);
        // Rounding can step just past a bound.
        return Math.Clamp(value, lo, hi);
    }

    public Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var v = new Vector3(NextFloat() * 2 - 1, NextFloat() * 2 - 1, NextFloat() * 2 - 1);
            if (v.LengthSquared() <= 1f) return v;
        }
    }

    public Vector3 OnUnitSphere()
    {
        // Uniform height and angle give a uniform point on the sphere (Archimedes).
        float z = NextFloat() * 2 - 1;
        float angle = NextFloat() * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return Vector3.Normalize(new Vector3(r * MathF.Cos(angle), r * MathF.Sin(angle), z));
    }

    static uint SplitMix(ref uint x)
    {
        unchecked
        {
            uint z = x += 0x9E3779B9;
            z = (z ^ (z >> 16)) * 0x85EBCA6B;
            z = (z ^ (z >> 13)) * 0xC2B2AE35;
            return z ^ (z >> 16);
        }
    }
}

/// <summary>
/// The game's one global random generator. Seed it for a repeatable run; unseeded it starts from
/// an arbitrary seed each process.
/// </summary>
public static class GameRandom
{
    static readonly Xoshiro128 generator = new(Random.Shared.Next());

    public static void Seed(int seed) => generator.Seed(seed);

    /// <summary>A float in [0, 1).</summary>
    public static float Value => generator.NextFloat();

    public static double NextDouble() => generator.NextDouble();

    public static uint NextUInt() => generator.NextUInt();

    /// <summary>An integer in [minInclusive, maxExclusive); minInclusive when max &lt;= min.</summary>
    public static int Range(int minInclusive, int maxExclusive) => generator.Range(minInclusive, maxExclusive);

    /// <summary>A float in [minInclusive, maxInclusive].</summary>
    public static float Range(float minInclusive, float maxInclusive) => generator.Range(minInclusive, maxInclusive);

    public static Vector3 InsideUnitSphere() => generator.InsideUnitSphere();

    public static Vector3 OnUnitSphere() => generator.OnUnitSphere();

    public static RandomState State => generator.State;

    public static void RestoreState(RandomState state) => generator.RestoreState(state);
}
