using System.Numerics;

namespace Hollowmere.Engine.Rendering;

public enum FilterMode { Point, Bilinear }

public enum WrapMode { Clamp, Repeat }

/// <summary>
/// An RGBA texture held in memory. The game reads and writes its pixels; <see cref="Apply"/> marks the
/// changes for upload (the renderer uploads when <see cref="Version"/> differs from what it has).
/// Pixel (0, 0) is the bottom-left corner; coordinates outside the texture follow <see cref="WrapMode"/>
/// for reads and writes alike.
/// </summary>
public sealed class Texture2D
{
    public const int MaxSize = 8192;
    readonly Color[] pixels;

    public Texture2D(int width, int height, string name = "Texture", bool readable = true)
    {
        if (width < 1 || height < 1 || width > MaxSize || height > MaxSize)
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture is 1 to {MaxSize} pixels each way; asked for {width}×{height}.");
        Width = width;
        Height = height;
        Name = name;
        IsReadable = readable;
        pixels = new Color[width * height];
    }

    public Texture2D(int width, int height, Color fill, string name = "Texture") : this(width, height, name)
    {
        Fill(fill);
        Apply();
    }

    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }
    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;
    public WrapMode WrapMode { get; set; } = WrapMode.Repeat;

    /// <summary>A texture made as scene art rather than by the game can be non-readable: pixel access then throws.</summary>
    public bool IsReadable { get; }

    /// <summary>Bumped by <see cref="Apply"/>.</summary>
    public int Version { get; private set; }

    public Vector2 Size => new(Width, Height);

    void CheckReadable()
    {
        if (!IsReadable) throw new InvalidOperationException($"Texture '{Name}' is not readable.");
    }

    int Index(int x, int y)
    {
        if (WrapMode == WrapMode.Repeat)
        {
            x %= Width; if (x < 0) x += Width;
            y %= Height; if (y < 0) y += Height;
        }
        else
        {
            x = Math.Clamp(x, 0, Width - 1);
            y = Math.Clamp(y, 0, Height - 1);
        }
        return y * Width + x;
    }

    public Color GetPixel(int x, int y) { CheckReadable(); return pixels[Index(x, y)]; }

    public void SetPixel(int x, int y, Color c) { CheckReadable(); pixels[Index(x, y)] = c; }

    /// <summary>A copy of all pixels, row by row from the bottom.</summary>
    public Color[] GetPixels() { CheckReadable(); return (Color[])pixels.Clone(); }

    public void SetPixels(ReadOnlySpan<Color> colors)
    {
        CheckReadable();
        if (colors.Length != pixels.Length)
            throw new ArgumentException($"Texture '{Name}' has {pixels.Length} pixels; got {colors.Length}.", nameof(colors));
        colors.CopyTo(pixels);
    }

    /// <summary>Direct access to the pixel store (row by row from the bottom); call <see cref="Apply"/> after writing.</summary>
    public Span<Color> Pixels { get { CheckReadable(); return pixels; } }

    public void Fill(Color c) { CheckReadable(); Array.Fill(pixels, c); }

    /// <summary>Marks the pixels as changed so the renderer uploads them.</summary>
    public void Apply() => Version++;

    /// <summary>
    /// Bilinear sample at normalised coordinates (0..1 spans the texture; texel centres at (i + 0.5) / size),
    /// with the wrap mode deciding what lies beyond the edges.
    /// </summary>
    public Color GetPixelBilinear(float u, float v)
    {
        CheckReadable();
        float x = u * Width - 0.5f, y = v * Height - 0.5f;
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        Color a = pixels[Index(x0, y0)], b = pixels[Index(x0 + 1, y0)];
        Color c = pixels[Index(x0, y0 + 1)], d = pixels[Index(x0 + 1, y0 + 1)];
        return Color.LerpUnclamped(Color.LerpUnclamped(a, b, fx), Color.LerpUnclamped(c, d, fx), fy);
    }

    /// <summary>Sample by the texture's own filter mode.</summary>
    public Color Sample(float u, float v) =>
        FilterMode == FilterMode.Bilinear ? GetPixelBilinear(u, v) : GetPixel((int)MathF.Floor(u * Width), (int)MathF.Floor(v * Height));

    /// <summary>A readable copy with the same settings and its own pixels.</summary>
    public Texture2D Clone(string? name = null)
    {
        var t = new Texture2D(Width, Height, name ?? Name) { FilterMode = FilterMode, WrapMode = WrapMode };
        pixels.CopyTo(t.pixels, 0);
        t.Apply();
        return t;
    }

    /// <summary>RGBA bytes row by row from the top, as a GPU upload wants them.</summary>
    public void CopyRgba8TopDown(Span<byte> dest)
    {
        if (dest.Length < pixels.Length * 4) throw new ArgumentException("Destination too small.", nameof(dest));
        int o = 0;
        for (int y = Height - 1; y >= 0; y--)
        {
            int row = y * Width;
            for (int x = 0; x < Width; x++)
            {
                var (r, g, b, a) = pixels[row + x].ToBytes();
                dest[o++] = r; dest[o++] = g; dest[o++] = b; dest[o++] = a;
            }
        }
    }

    /// <summary>RGBA bytes row by row from the bottom (GL's own row order).</summary>
    public void CopyRgba8BottomUp(Span<byte> dest)
    {
        if (dest.Length < pixels.Length * 4) throw new ArgumentException("Destination too small.", nameof(dest));
        int o = 0;
        foreach (var p in pixels)
        {
            var (r, g, b, a) = p.ToBytes();
            dest[o++] = r; dest[o++] = g; dest[o++] = b; dest[o++] = a;
        }
    }

    public override string ToString() => $"Texture2D '{Name}' {Width}×{Height}";
}

/// <summary>A rectangle of a texture shown as a flat picture in the scene or on the canvas.</summary>
public sealed class Sprite
{
    public Sprite(Texture2D texture, RectInt? rect = null, Vector2? pivot = null, float pixelsPerUnit = 100f, string? name = null)
    {
        Texture = texture ?? throw new ArgumentNullException(nameof(texture));
        Rect = rect ?? new RectInt(0, 0, texture.Width, texture.Height);
        if (Rect.Width <= 0 || Rect.Height <= 0 || Rect.X < 0 || Rect.Y < 0 || Rect.X + Rect.Width > texture.Width || Rect.Y + Rect.Height > texture.Height)
            throw new ArgumentOutOfRangeException(nameof(rect), $"Sprite rectangle {Rect} does not fit in {texture}.");
        if (!(pixelsPerUnit > 0)) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), "Pixels per unit must be positive.");
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        PixelsPerUnit = pixelsPerUnit;
        Name = name ?? texture.Name;
    }

    public string Name { get; set; }
    public Texture2D Texture { get; }
    /// <summary>Pixels of the texture, origin bottom left.</summary>
    public RectInt Rect { get; }
    /// <summary>0..1 within the rectangle; (0.5, 0.5) is the centre.</summary>
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }

    /// <summary>Size in scene units.</summary>
    public Vector2 WorldSize => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    /// <summary>Texture coordinates of the rectangle's corners: (u0, v0) bottom left, (u1, v1) top right.</summary>
    public (Vector2 Min, Vector2 Max) UV =>
        (new Vector2(Rect.X / (float)Texture.Width, Rect.Y / (float)Texture.Height),
         new Vector2((Rect.X + Rect.Width) / (float)Texture.Width, (Rect.Y + Rect.Height) / (float)Texture.Height));
}

public readonly record struct RectInt(int X, int Y, int Width, int Height);
