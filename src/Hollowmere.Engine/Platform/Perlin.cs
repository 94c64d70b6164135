using System.Collections.Immutable;

namespace Hollowmere.Engine.Platform;

/// <summary>Classic 2D gradient noise in [0, 1]: 0.5 on every integer lattice point, smooth between.</summary>
public static class Perlin
{
    const int PermutationSeed = 0x5EED_F00;
    // Raw noise with these gradients stays within about ±1; the factor maps it into [0, 1].
    const float Scale = 0.5f;

    static readonly ImmutableArray<byte> perm = [.. BuildPermutation()];

    // Four diagonals and four axes: no lattice direction is favoured.
    static readonly ImmutableArray<(float X, float Y)> gradients =
    [
        (1, 1), (-1, 1), (1, -1), (-1, -1), (1, 0), (-1, 0), (0, 1), (0, -1),
    ];

    public static float Noise(float x, float y)
    {
        if (!float.IsFinite(x) || !float.IsFinite(y)) return 0.5f;

        double fx = Math.Floor(x), fy = Math.Floor(y);
        int xi = Wrap(fx), yi = Wrap(fy);
        float dx = (float)(x - fx), dy = (float)(y - fy);

        float n00 = Corner(xi, yi, dx, dy);
        float n10 = Corner(xi + 1, yi, dx - 1, dy);
        float n01 = Corner(xi, yi + 1, dx, dy - 1);
        float n11 = Corner(xi + 1, yi + 1, dx - 1, dy - 1);

        float u = Fade(dx), v = Fade(dy);
        float nx0 = n00 + u * (n10 - n00);
        float nx1 = n01 + u * (n11 - n01);
        float n = nx0 + v * (nx1 - nx0);
        return Math.Clamp(0.5f + Scale * n, 0f, 1f);
    }

    static float Corner(int xi, int yi, float dx, float dy)
    {
        var g = gradients[perm[(perm[xi & 255] + yi) & 255] & 7];
        return g.X * dx + g.Y * dy;
    }

    // 6t^5 - 15t^4 + 10t^3: flat first and second derivatives at the lattice, so no creases.
    static float Fade(float t) => t * t * t * (t * (t * 6 - 15) + 10);

    static int Wrap(double lattice)
    {
        double m = lattice % 256.0;
        if (m < 0) m += 256.0;
        return (int)m;
    }

    static byte[] BuildPermutation()
    {
        var rng = new Xoshiro128(PermutationSeed);
        var p = new byte[256];
        for (int i = 0; i < 256; i++) p[i] = (byte)i;
        for (int i = 255; i > 0; i--)
        {
            int j = rng.Range(0, i + 1);
            (p[i], p[j]) = (p[j], p[i]);
        }
        return p;
    }
}
