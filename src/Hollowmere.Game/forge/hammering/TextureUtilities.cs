using Hollowmere.Engine.Platform;
using Hollowmere.Engine.Rendering;

namespace Hollowmere.Game.Forge.Hammering;

/// <summary>The blade's bend map: one grey value per row, 0.5 = straight.</summary>
public static class TextureUtilities
{
    public const float Straight = 0.5f;

    public static Texture2D MakeBlankTexture(int width, int height, Color defaultColor)
    {
        var tex = new Texture2D(width, height, defaultColor, "Blank") { FilterMode = FilterMode.Point };
        tex.Apply();
        return tex;
    }

    /// <summary>A map of Perlin samples; every texel draws its own offset, so rows are independent.</summary>
    public static Texture2D MakeNoiseMap(float hiltPercent, float scale, int width, int height)
    {
        // Callers pass the hilt's share of the sword; the map is the same along the whole blade.
        _ = hiltPercent;
        var tex = new Texture2D(width, height, "HeightMapZ") { WrapMode = WrapMode.Clamp, FilterMode = FilterMode.Bilinear };
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                tex.SetPixel(x, y, CalculateColor(x, y, width, height, scale));
        tex.Apply();
        return tex;
    }

    public static Color CalculateColor(int x, int y, int width, int height, float scale)
    {
        int a = GameRandom.Range(-100, 100);
        float v = Perlin.Noise((float)x / width + a * scale, (float)y / height + a * scale);
        return new Color(v, v, v, 1f);
    }

    /// <summary>Moves one row towards straight by <paramref name="hitForce"/>, snapping once within a strike of it.</summary>
    public static Texture2D AlterMap(Texture2D map, float yPercent, float hitForce)
    {
        int row = Math.Clamp((int)MathF.Floor(map.Height * yPercent), 0, map.Height - 1);
        float v = map.GetPixel(0, row).R;
        if (v < Straight)
        {
            v += hitForce;
            if (v > Straight - hitForce) v = Straight;
        }
        else
        {
            v -= hitForce;
            if (v < Straight + hitForce) v = Straight;
        }
        for (int x = 0; x < map.Width; x++) map.SetPixel(x, row, new Color(v, v, v, 1f));
        map.Apply();
        return map;
    }

    public static float GetGrayAtPercent(Texture2D tex, float percent) =>
        tex.GetPixel(0, Math.Clamp((int)MathF.Floor(tex.Height * percent), 0, tex.Height - 1)).R;

    public static float GetTotalDistanceFromGray(Texture2D tex)
    {
        float sum = 0f;
        for (int row = 0; row < tex.Height; row++) sum += MathF.Abs(tex.GetPixel(0, row).R - Straight);
        return sum;
    }
}
