using System.Collections;
using System.Numerics;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Engine.UI;

public enum FillMethod { None, Horizontal, Vertical, Radial360 }

/// <summary>Where a fill starts: Left/Right for horizontal, Bottom/Top for vertical, and the four for radial.</summary>
public enum FillOrigin { Left, Right, Bottom, Top }

/// <summary>How much of a quad is drawn. Radial fills sweep from the origin's edge, clockwise unless told.</summary>
public readonly record struct ImageFill(FillMethod Method, FillOrigin Origin, float Amount, bool Clockwise)
{
    public static readonly ImageFill Full = new(FillMethod.None, FillOrigin.Left, 1f, true);

    /// <summary>The part of <paramref name="rect"/> a horizontal or vertical fill covers (the whole rect otherwise).</summary>
    public UIRect Crop(UIRect rect)
    {
        float a = Math.Clamp(Amount, 0f, 1f);
        return Method switch
        {
            FillMethod.Horizontal when Origin == FillOrigin.Right => new UIRect(rect.XMax - rect.Width * a, rect.Y, rect.Width * a, rect.Height),
            FillMethod.Horizontal => new UIRect(rect.X, rect.Y, rect.Width * a, rect.Height),
            FillMethod.Vertical when Origin == FillOrigin.Top => new UIRect(rect.X, rect.YMax - rect.Height * a, rect.Width, rect.Height * a),
            FillMethod.Vertical => new UIRect(rect.X, rect.Y, rect.Width, rect.Height * a),
            _ => rect,
        };
    }

    /// <summary>Start angle of a radial fill in degrees, counter-clockwise from +x (y up).</summary>
    public float RadialStartDegrees => Origin switch
    {
        FillOrigin.Right => 0f,
        FillOrigin.Top => 90f,
        FillOrigin.Left => 180f,
        _ => 270f,
    };
}

/// <summary>A thing to draw, in screen pixels with the origin at the bottom left and y up.</summary>
public abstract record DrawCommand(GameObject? Source);

/// <summary>
/// A rectangle: a plain colour (no sprite), a shape or an icon. <see cref="Rotation"/> turns it
/// counter-clockwise about its centre, in degrees. <see cref="Inline"/> marks an icon inside text.
/// </summary>
public sealed record QuadCommand(UIRect Rect, float Rotation, Vector4 Color, Sprite? Sprite, float CornerRadius,
    ImageFill Fill, bool Inline, GameObject? Source) : DrawCommand(Source);

/// <summary>
/// A run of text on one baseline starting at <see cref="Origin"/>; glyphs advance by the shared font
/// metrics times <see cref="Size"/> (the em in pixels). Rotation turns it about the origin.
/// </summary>
public sealed record TextCommand(string Text, Vector2 Origin, float Size, bool Bold, Vector4 Color,
    float OutlineWidth, Vector4 OutlineColor, Vector2 ShadowOffset, Vector4 ShadowColor, float Rotation,
    GameObject? Source) : DrawCommand(Source)
{
    public float Width => Fonts.Get(Bold).Measure(Text, Size);
}

/// <summary>Limits what follows, up to the matching pop, to a rectangle (already cut by outer clips).</summary>
public sealed record PushClipCommand(UIRect Rect, GameObject? Source) : DrawCommand(Source);

public sealed record PopClipCommand(GameObject? Source) : DrawCommand(Source);

/// <summary>A canvas's draw commands in drawing order.</summary>
public sealed class DrawList : IReadOnlyList<DrawCommand>
{
    readonly List<DrawCommand> commands = new();

    public DrawList(Vector2 screenSize) { ScreenSize = screenSize; }

    public Vector2 ScreenSize { get; }
    public int Count => commands.Count;
    public DrawCommand this[int index] => commands[index];
    public IEnumerator<DrawCommand> GetEnumerator() => commands.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    internal void Add(DrawCommand c) => commands.Add(c);

    public IEnumerable<QuadCommand> Quads => commands.OfType<QuadCommand>();
    public IEnumerable<TextCommand> Texts => commands.OfType<TextCommand>();
}

/// <summary>Turns walked elements into draw commands: canvas units → pixels, transforms, clipping, culling.</summary>
internal sealed class DrawListBuilder : IUIVisitor
{
    readonly DrawList list;
    readonly Stack<UIRect?> clips = new();

    public DrawListBuilder(DrawList list, float scale)
    {
        this.list = list;
        Scale = scale;
        clips.Push(null);
    }

    /// <summary>Pixels per canvas unit.</summary>
    public float Scale { get; }
    UIRect? CurrentClip => clips.Peek();

    public bool Enter(in UINode node)
    {
        if (node.Alpha <= 0.001f) return false; // an invisible group hides its whole subtree
        foreach (var c in node.GameObject.Components)
            if (c is Graphic g && g.IsActiveAndEnabled) g.Emit(this, node);
        if (node.ClipsChildren)
        {
            var r = node.Rect.TransformBounds(node.Matrix).Scaled(Scale);
            var clip = CurrentClip is { } outer ? outer.Intersect(r) : r;
            clips.Push(clip);
            list.Add(new PushClipCommand(clip, node.GameObject));
        }
        return true;
    }

    public void Leave(in UINode node)
    {
        if (!node.ClipsChildren) return;
        clips.Pop();
        list.Add(new PopClipCommand(node.GameObject));
    }

    /// <summary>A rectangle in the element's layout space.</summary>
    public void Quad(in UINode node, UIRect rect, Vector4 color, Sprite? sprite, float cornerRadius, ImageFill fill, bool inline)
    {
        if (color.W <= 0.001f || rect.Width <= 0 || rect.Height <= 0) return;
        var m = node.Matrix;
        Vector2 center = Vector2.Transform(rect.Center, m) * Scale;
        Vector2 axisX = new(m.M11, m.M12), axisY = new(m.M21, m.M22);
        float sx = axisX.Length(), sy = axisY.Length();
        Vector2 size = new Vector2(rect.Width * sx, rect.Height * sy) * Scale;
        float rotation = MathF.Atan2(m.M12, m.M11) * Euler.Rad2Deg;
        var screenRect = new UIRect(center.X - size.X / 2f, center.Y - size.Y / 2f, size.X, size.Y);
        if (CurrentClip is { } clip && !clip.Overlaps(rect.TransformBounds(m).Scaled(Scale))) return;
        list.Add(new QuadCommand(screenRect, MathF.Abs(rotation) < 1e-3f ? 0f : rotation, color, sprite,
            cornerRadius * MathF.Min(sx, sy) * Scale, fill, inline, node.GameObject));
    }

    /// <summary>A text run with its baseline origin in the element's layout space.</summary>
    public void Text(in UINode node, string text, Vector2 origin, float size, bool bold, Vector4 color,
        float outlineWidth, Vector4 outlineColor, Vector2 shadowOffset, Vector4 shadowColor, float ascent, float descent, float width)
    {
        if (color.W <= 0.001f || text.Length == 0 || size <= 0) return;
        var m = node.Matrix;
        float sy = new Vector2(m.M21, m.M22).Length();
        if (CurrentClip is { } clip)
        {
            var box = new UIRect(origin.X, origin.Y - descent, width, ascent + descent).TransformBounds(m).Scaled(Scale);
            if (!clip.Overlaps(box)) return;
        }
        Vector2 o = Vector2.Transform(origin, m) * Scale;
        float rotation = MathF.Atan2(m.M12, m.M11) * Euler.Rad2Deg;
        float k = sy * Scale;
        list.Add(new TextCommand(text, o, size * k, bold, color, outlineWidth * k, outlineColor,
            shadowOffset * k, shadowColor, MathF.Abs(rotation) < 1e-3f ? 0f : rotation, node.GameObject));
    }
}
