using Hollowmere.Engine;
using System.Numerics;
using RL = Raylib_cs;

namespace Hollowmere.Desktop;

/// <summary>
/// The application's icon, drawn in code: a gold coin with a darker rim and an anvil stamped on its
/// face. Edges are smoothed by sampling each pixel 4×4 times.
/// </summary>
public static class AppIcon
{
    static readonly Vector4 RimGold = Rgb(0x9C6A17), FaceLight = Rgb(0xFFD965), FaceDark = Rgb(0xE0A52E), Stamp = Rgb(0x6E4710);

    // The anvil in the coin's units (radius 1, y up): horn, face, waist and foot.
    [ProcessWide("a constant outline")]
    static readonly Vector2[][] Anvil =
    {
        new Vector2[] { new(-0.30f, 0.30f), new(-0.68f, 0.26f), new(-0.30f, 0.10f) },
        new Vector2[] { new(-0.30f, 0.10f), new(0.46f, 0.10f), new(0.46f, 0.30f), new(-0.30f, 0.30f) },
        new Vector2[] { new(-0.08f, -0.14f), new(0.22f, -0.14f), new(0.28f, 0.10f), new(-0.14f, 0.10f) },
        new Vector2[] { new(-0.30f, -0.36f), new(0.46f, -0.36f), new(0.34f, -0.14f), new(-0.18f, -0.14f) },
    };

    /// <summary>Square RGBA pixels, top row first.</summary>
    public static byte[] Pixels(int size)
    {
        if (size < 8) throw new ArgumentOutOfRangeException(nameof(size), "An icon needs at least 8×8 pixels.");
        var rgba = new byte[size * size * 4];
        const int n = 4;
        for (int py = 0; py < size; py++)
        for (int px = 0; px < size; px++)
        {
            var sum = Vector4.Zero;
            for (int sy = 0; sy < n; sy++)
            for (int sx = 0; sx < n; sx++)
            {
                float x = ((px + (sx + 0.5f) / n) / size) * 2f - 1f;
                float y = 1f - ((py + (sy + 0.5f) / n) / size) * 2f;
                var c = At(new Vector2(x, y) / 0.96f);
                // Colours are summed premultiplied, so the coin's edge fades instead of darkening.
                sum += new Vector4(c.X * c.W, c.Y * c.W, c.Z * c.W, c.W);
            }
            sum /= n * n;
            int i = (py * size + px) * 4;
            float a = sum.W;
            rgba[i] = Byte(a > 0 ? sum.X / a : 0);
            rgba[i + 1] = Byte(a > 0 ? sum.Y / a : 0);
            rgba[i + 2] = Byte(a > 0 ? sum.Z / a : 0);
            rgba[i + 3] = Byte(a);
        }
        return rgba;
    }

    static Vector4 At(Vector2 p)
    {
        float r = p.Length();
        if (r > 1f) return Vector4.Zero;
        if (r > 0.84f) return RimGold;
        if (Anvil.Any(shape => Inside(shape, p))) return Stamp;
        // Light from the top left across the face.
        float t = Math.Clamp(0.5f - 0.45f * (p.Y - p.X) * 0.7f, 0f, 1f);
        return Vector4.Lerp(FaceDark, FaceLight, t);
    }

    static bool Inside(Vector2[] polygon, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var a = polygon[i];
            var b = polygon[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    static Vector4 Rgb(int hex) => new(((hex >> 16) & 0xFF) / 255f, ((hex >> 8) & 0xFF) / 255f, (hex & 0xFF) / 255f, 1f);

    static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>Gives the open window the icon.</summary>
    public static unsafe void SetOnWindow(int size = 64)
    {
        var pixels = Pixels(size);
        var image = RL.Raylib.GenImageColor(size, size, RL.Color.Blank);
        try
        {
            if (image.Format != RL.PixelFormat.UncompressedR8G8B8A8) return;
            pixels.AsSpan().CopyTo(new Span<byte>(image.Data, pixels.Length));
            RL.Raylib.SetWindowIcon(image);
        }
        finally
        {
            RL.Raylib.UnloadImage(image);
        }
    }
}
