/*
 * Tests the Xoshiro128 generator and the static GameRandom helpers. The generator is checked
 * against known outputs, while the helpers are checked for repeatable sequences and for staying
 * within bounds. GameRandom keeps one shared state, so tests that depend on the sequence call Seed
 * first, and State with RestoreState lets a sequence resume midway.
 */
using Hollowmere.Engine.Platform;

namespace Hollowmere.Tests.Engine.Platform;

public class GameRandomTests
{
    [Fact]
    public void Generator_matches_the_xoshiro128_reference_sequence()
    {
        // First outputs of the reference xoshiro128** from the state {1, 2, 3, 4}.
        var rng = new Xoshiro128(0);
        // Replaces whatever state the seed of 0 produced. The first output comes from the second
        // word: 2 * 5 = 10, rotated left by 7 is 1280, times 9 is 11520. That word then becomes 0,
        // which is why the second output is 0.
        rng.RestoreState(new RandomState(1, 2, 3, 4));
        Assert.Equal(new uint[] { 11520, 0, 5927040, 70819200 },
            new[] { rng.NextUInt(), rng.NextUInt(), rng.NextUInt(), rng.NextUInt() });
    }

    [Fact]
    public void Same_seed_gives_same_sequence_and_state_resumes_it()
    {
        GameRandom.Seed(1234);
        var first = Draw();
        GameRandom.Seed(1234);
        Assert.Equal(first, Draw());

        GameRandom.Seed(1235);
        Assert.NotEqual(first, Draw());

        GameRandom.Seed(7);
        // Moves the sequence on before saving, so the test covers a state taken midway and not
        // just a fresh seed.
        Draw();
        var saved = GameRandom.State;
        var expected = Draw();
        // Disturbs the shared state, so the match below can only come from restoring it.
        GameRandom.Seed(99);
        GameRandom.RestoreState(saved);
        Assert.Equal(expected, Draw());
    }

    /// <summary>
    /// Takes one value from each kind of helper in a fixed order. A helper that used up a different
    /// amount of randomness on a repeat would shift the values after it.
    /// </summary>
    static List<double> Draw() => new()
    {
        GameRandom.Value, GameRandom.Range(0, 1000), GameRandom.Range(-5f, 5f), GameRandom.NextDouble(),
        GameRandom.InsideUnitSphere().X, GameRandom.OnUnitSphere().Y,
    };

    /// <summary>
    /// The upper bound is exclusive, so (0, 1) can give only 0. The widest pair spans more than an
    /// int can hold, which tests the width calculation for overflow.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(-3, 3)]
    [InlineData(10, 13)]
    [InlineData(int.MinValue, int.MaxValue)]
    [InlineData(int.MaxValue - 1, int.MaxValue)]
    public void Int_range_stays_in_bounds_and_reaches_both_ends(int min, int max)
    {
        GameRandom.Seed(42);
        var seen = new HashSet<int>();
        for (int i = 0; i < 5000; i++)
        {
            int v = GameRandom.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }
        // Only narrow ranges can be expected to show every value in 5000 draws. The subtraction is
        // done in long because the widest range would overflow an int.
        if ((long)max - min <= 8)
        {
            Assert.Contains(min, seen);
            Assert.Contains(max - 1, seen);
            Assert.Equal((int)((long)max - min), seen.Count);
        }
    }

    /// <summary>
    /// An empty or reversed range gives back min and does not throw.
    /// </summary>
    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 3)]
    [InlineData(int.MaxValue, int.MinValue)]
    public void Empty_int_range_returns_min(int min, int max)
    {
        Assert.Equal(min, GameRandom.Range(min, max));
    }

    /// <summary>
    /// Equal and reversed bounds are allowed here. The last pair differs only in the final bits,
    /// where rounding could push a result past the upper bound.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-2.5f, 2.5f)]
    [InlineData(3f, 3f)]
    [InlineData(2f, -2f)]
    [InlineData(1e-7f, 1.0000001e-7f)]
    public void Float_range_stays_between_the_bounds(float a, float b)
    {
        GameRandom.Seed(42);
        float lo = MathF.Min(a, b), hi = MathF.Max(a, b);
        for (int i = 0; i < 5000; i++) Assert.InRange(GameRandom.Range(a, b), lo, hi);
    }

    [Fact]
    public void Unit_values_and_sphere_points_stay_in_shape()
    {
        GameRandom.Seed(3);
        // Each tracker starts at the opposite end, so the first draws replace it.
        float minValue = 1, maxValue = 0;
        for (int i = 0; i < 5000; i++)
        {
            float v = GameRandom.Value;
            Assert.InRange(v, 0f, 1f);
            minValue = MathF.Min(minValue, v);
            maxValue = MathF.Max(maxValue, v);
            Assert.InRange(GameRandom.NextDouble(), 0.0, 1.0);
            Assert.InRange(GameRandom.InsideUnitSphere().Length(), 0f, 1f);
            Assert.InRange(GameRandom.OnUnitSphere().Length(), 0.9999f, 1.0001f);
        }
        // A generator stuck at 0.5 would pass the range checks, so the values must also come close
        // to both ends.
        Assert.True(minValue < 0.01f && maxValue > 0.99f, $"values span only {minValue}..{maxValue}");
    }
}
