using System.Numerics;

namespace Hollowmere.Game.Data;

/// <summary>
/// A readable RGBA picture (8 bits a channel, rows bottom-up) for an etching pattern. The renderer
/// wraps it in a texture; the etching station reads its pixels to count what has been revealed.
/// </summary>
public sealed class PatternPicture
{
    public PatternPicture(string name, int width, int height, float pixelsPerUnit)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A picture needs at least one pixel.");
        Name = name;
        Width = width;
        Height = height;
        PixelsPerUnit = pixelsPerUnit;
        Pixels = new byte[width * height * 4];
    }

    /// <summary>A separate picture with the same pixels.</summary>
    public PatternPicture Copy()
    {
        var copy = new PatternPicture(Name, Width, Height, PixelsPerUnit);
        Pixels.CopyTo(copy.Pixels, 0);
        return copy;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public float PixelsPerUnit { get; }
    /// <summary>RGBA bytes, row 0 at the bottom.</summary>
    public byte[] Pixels { get; }

    public Vector4 GetPixel(int x, int y)
    {
        int i = Index(x, y);
        return new Vector4(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]) / 255f;
    }

    public void SetPixel(int x, int y, Vector4 rgba)
    {
        int i = Index(x, y);
        var c = Vector4.Clamp(rgba, Vector4.Zero, Vector4.One) * 255f;
        Pixels[i] = (byte)MathF.Round(c.X);
        Pixels[i + 1] = (byte)MathF.Round(c.Y);
        Pixels[i + 2] = (byte)MathF.Round(c.Z);
        Pixels[i + 3] = (byte)MathF.Round(c.W);
    }

    /// <summary>Pixels whose alpha is at least <paramref name="minAlpha"/>: the ones the etching counts.</summary>
    public int CountPixelsWithAlphaAtLeast(float minAlpha)
    {
        int n = 0;
        for (int i = 3; i < Pixels.Length; i += 4)
            if (Pixels[i] / 255f >= minAlpha) n++;
        return n;
    }

    int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) lies outside a {Width}×{Height} picture.");
        return (y * Width + x) * 4;
    }
}
