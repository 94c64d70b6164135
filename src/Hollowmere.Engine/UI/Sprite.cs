using System.Numerics;

namespace Hollowmere.Engine.UI;

/// <summary>What a sprite looks like. Everything but <see cref="Pixels"/> is drawn by the renderer in code.</summary>
public enum SpriteShape
{
    /// <summary>A plain rectangle filled with the image colour.</summary>
    Solid,
    RoundedRect,
    Circle,
    /// <summary>A circle outline (rings around timers and badges).</summary>
    Ring,
    /// <summary>A gold disc with a darker rim and a stamped mark.</summary>
    Coin,
    /// <summary>A white play triangle on a rounded rectangle.</summary>
    Video,
    Clock,
    /// <summary>A pointing hand, finger up.</summary>
    Hand,
    Star,
    Check,
    Cross,
    Gear,
    Gift,
    ArrowUp,
    Lock,
    Book,
    /// <summary>A two-colour gradient from bottom (<see cref="Sprite.GradientFrom"/>) to top.</summary>
    GradientVertical,
    /// <summary>A two-colour gradient from left (<see cref="Sprite.GradientFrom"/>) to right.</summary>
    GradientHorizontal,
    /// <summary>RGBA pixels made by the game.</summary>
    Pixels,
}

/// <summary>
/// A reference to a code-drawn picture. Icons are white or coloured by themselves and multiplied by the
/// image colour; shapes (rounded rectangles, circles, gradients) stretch to any size.
/// </summary>
public sealed class Sprite
{
    byte[]? pixels;

    Sprite(string name, SpriteShape shape) { Name = name; Shape = shape; }

    public string Name { get; }
    public SpriteShape Shape { get; }
    /// <summary>Corner radius of a <see cref="SpriteShape.RoundedRect"/> in canvas units.</summary>
    public float CornerRadius { get; private init; }
    /// <summary>Ring thickness as a fraction of the radius.</summary>
    public float Thickness { get; private init; } = 0.18f;
    public Vector4 GradientFrom { get; private init; } = UIColor.White;
    public Vector4 GradientTo { get; private init; } = UIColor.White;
    public int Width { get; private set; }
    public int Height { get; private set; }
    /// <summary>Bumped whenever the pixels change, so the renderer uploads them again.</summary>
    public int Version { get; private set; }

    /// <summary>RGBA bytes, top row first (only for <see cref="SpriteShape.Pixels"/>).</summary>
    public ReadOnlySpan<byte> Pixels => pixels;

    /// <summary>Width ÷ height of the picture; icons are square.</summary>
    public float Aspect => Shape == SpriteShape.Pixels && Height > 0 ? Width / (float)Height : 1f;

    /// <summary>Shapes stretch to their rectangle; icons keep their proportions when asked to.</summary>
    public bool IsIcon => Shape is not (SpriteShape.Solid or SpriteShape.RoundedRect or SpriteShape.GradientVertical
        or SpriteShape.GradientHorizontal or SpriteShape.Pixels);

    public static Sprite Icon(SpriteShape shape, string? name = null)
    {
        if (shape is SpriteShape.Pixels or SpriteShape.RoundedRect or SpriteShape.GradientHorizontal or SpriteShape.GradientVertical)
            throw new ArgumentException($"{shape} needs its own factory.", nameof(shape));
        return new Sprite(name ?? shape.ToString(), shape);
    }

    public static Sprite RoundedRect(float cornerRadius, string? name = null)
    {
        if (!(cornerRadius >= 0)) throw new ArgumentOutOfRangeException(nameof(cornerRadius), "The corner radius cannot be negative.");
        return new Sprite(name ?? $"RoundedRect{cornerRadius:0.#}", SpriteShape.RoundedRect) { CornerRadius = cornerRadius };
    }

    public static Sprite Ring(float thickness = 0.18f, string? name = null) =>
        new(name ?? "Ring", SpriteShape.Ring) { Thickness = Math.Clamp(thickness, 0.01f, 1f) };

    /// <summary>A gradient; vertical runs bottom → top, horizontal left → right.</summary>
    public static Sprite Gradient(Vector4 from, Vector4 to, bool vertical = true, string? name = null) =>
        new(name ?? "Gradient", vertical ? SpriteShape.GradientVertical : SpriteShape.GradientHorizontal)
        { GradientFrom = from, GradientTo = to };

    /// <summary>A picture from RGBA bytes, top row first; the array is copied.</summary>
    public static Sprite FromPixels(string name, int width, int height, ReadOnlySpan<byte> rgba)
    {
        var s = new Sprite(name, SpriteShape.Pixels);
        s.SetPixels(width, height, rgba);
        return s;
    }

    public void SetPixels(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (Shape != SpriteShape.Pixels) throw new InvalidOperationException($"'{Name}' is drawn in code and has no pixels.");
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A picture needs a positive size.");
        if (rgba.Length != width * height * 4)
            throw new ArgumentException($"{width}×{height} RGBA needs {width * height * 4} bytes, got {rgba.Length}.", nameof(rgba));
        pixels = rgba.ToArray();
        Width = width;
        Height = height;
        Version++;
    }

    public override string ToString() => Name;
}

/// <summary>The built-in code-drawn sprites (shared instances, so the renderer makes each texture once).</summary>
public static class Sprites
{
    public static readonly Sprite Circle = Sprite.Icon(SpriteShape.Circle);
    public static readonly Sprite Ring = Sprite.Ring();
    public static readonly Sprite Coin = Sprite.Icon(SpriteShape.Coin);
    public static readonly Sprite Video = Sprite.Icon(SpriteShape.Video);
    public static readonly Sprite Clock = Sprite.Icon(SpriteShape.Clock);
    public static readonly Sprite Hand = Sprite.Icon(SpriteShape.Hand);
    public static readonly Sprite Star = Sprite.Icon(SpriteShape.Star);
    public static readonly Sprite Check = Sprite.Icon(SpriteShape.Check);
    public static readonly Sprite Cross = Sprite.Icon(SpriteShape.Cross);
    public static readonly Sprite Gear = Sprite.Icon(SpriteShape.Gear);
    public static readonly Sprite Gift = Sprite.Icon(SpriteShape.Gift);
    public static readonly Sprite ArrowUp = Sprite.Icon(SpriteShape.ArrowUp);
    public static readonly Sprite Lock = Sprite.Icon(SpriteShape.Lock);
    public static readonly Sprite Book = Sprite.Icon(SpriteShape.Book);
}

/// <summary>
/// The inline icons of rich text: "&lt;sprite=1&gt;" is the coin, 2 the video, 3 the clock. The game
/// may register more ids; an id nobody registered is shown as plain text.
/// </summary>
public static class SpriteIcons
{
    [ProcessWide("icons are registered once, when the interface's pictures are made")]
    static readonly Dictionary<int, Sprite> byId = new();

    static SpriteIcons() => Reset();

    public const int Coin = 1, Video = 2, Clock = 3;

    public static void Register(int id, Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        if (id < 0) throw new ArgumentOutOfRangeException(nameof(id), "Icon ids start at 0.");
        byId[id] = sprite;
    }

    public static bool TryGet(int id, out Sprite sprite) => byId.TryGetValue(id, out sprite!);

    /// <summary>An id by the sprite's name (case-insensitive), for "&lt;sprite name=\"coin\"&gt;".</summary>
    public static bool TryFind(string name, out int id)
    {
        foreach (var (k, v) in byId)
            if (string.Equals(v.Name, name, StringComparison.OrdinalIgnoreCase)) { id = k; return true; }
        id = -1;
        return false;
    }

    public static IReadOnlyDictionary<int, Sprite> All => byId;

    /// <summary>Back to the three built-in icons.</summary>
    public static void Reset()
    {
        byId.Clear();
        byId[Coin] = Sprites.Coin;
        byId[Video] = Sprites.Video;
        byId[Clock] = Sprites.Clock;
    }
}
