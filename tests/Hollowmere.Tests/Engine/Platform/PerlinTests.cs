/*
 * Probes the noise function from outside: its value at whole-number points, its range, smoothness
 * and spread over a grid, and its answer to NaN and infinity. The tests share no state and can run
 * in any order.
 */
using Hollowmere.Engine.Platform;

namespace Hollowmere.Tests.Engine.Platform;

public class PerlinTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(3f, 7f)]
    [InlineData(-12f, 5f)]
    [InlineData(255f, 256f)]
    [InlineData(100000f, -100000f)]
    public void Lattice_points_are_one_half(float x, float y)
    {
        // The 5 is a number of decimal places, so small float rounding is allowed here.
        Assert.Equal(0.5f, Perlin.Noise(x, y), 5);
    }

    [Fact]
    public void Values_fill_zero_to_one_and_change_smoothly()
    {
        // The extremes start swapped, so the first sample replaces both.
        float min = 1, max = 0;
        const float step = 0.001f;
        // The odd starts and steps put samples inside lattice cells, where values move away from
        // 0.5.
        for (float y = -20.3f; y < 20; y += 0.37f)
        {
            for (float x = -20.1f; x < 20; x += 0.13f)
            {
                float n = Perlin.Noise(x, y);
                Assert.InRange(n, 0f, 1f);
                min = MathF.Min(min, n);
                max = MathF.Max(max, n);
                // The slope of this noise is bounded, so a tiny step can only move it a little.
                Assert.True(MathF.Abs(Perlin.Noise(x + step, y) - n) < 0.01f, $"jump at ({x}, {y})");
                Assert.True(MathF.Abs(Perlin.Noise(x, y + step) - n) < 0.01f, $"jump at ({x}, {y})");
            }
        }
        Assert.True(min < 0.25f && max > 0.75f, $"noise spans only {min}..{max}");
    }

    [Fact]
    public void Noise_is_fixed_and_tolerates_bad_input()
    {
        Assert.Equal(Perlin.Noise(1.37f, -4.2f), Perlin.Noise(1.37f, -4.2f));
        // Swapping the coordinates must change the value, so x and y cannot be treated alike.
        Assert.NotEqual(Perlin.Noise(1.37f, -4.2f), Perlin.Noise(-4.2f, 1.37f));
        Assert.Equal(0.5f, Perlin.Noise(float.NaN, 1f));
        Assert.Equal(0.5f, Perlin.Noise(1f, float.PositiveInfinity));
    }
}
