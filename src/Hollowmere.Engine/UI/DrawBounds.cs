using System.Numerics;

namespace Hollowmere.Engine.UI;

/// <summary>Where a stretch of a draw list can put pixels (screen pixels, y up), generously: a picture laid there loses nothing.</summary>
public static class DrawBounds
{
    // Smoothed edges, and glyphs that reach a little past their advance.
    const float Pad = 2f;

    /// <summary>The rectangle around commands <paramref name="from"/>..<paramref name="to"/> (not included); empty when they draw nothing.</summary>
    public static UIRect Of(DrawList list, int from, int to)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = Math.Max(0, from); i < Math.Min(to, list.Count); i++)
        {
            UIRect? r = list[i] switch
            {
                QuadCommand q when !q.Rect.IsEmpty => Turned(q.Rect, q.Rect.Center, q.Rotation),
                TextCommand t => Text(t),
                _ => null,
            };
            if (r is not { } b) continue;
            min = Vector2.Min(min, b.Min - new Vector2(Pad));
            max = Vector2.Max(max, b.Max + new Vector2(Pad));
        }
        return min.X > max.X ? default : UIRect.FromMinMax(min, max);
    }

    /// <summary>
    /// Rectangles that commands <paramref name="from"/>..<paramref name="to"/> cover with full opacity,
    /// into <paramref name="into"/>: upright plain or rounded quads of an opaque colour (a rounded one
    /// by its band between the corners), cut by the clips they are drawn in. What lies under them
    /// cannot show through.
    /// </summary>
    public static void Opaque(DrawList list, int from, int to, List<UIRect> into)
    {
        into.Clear();
        var clips = new Stack<UIRect>();
        for (int i = 0; i < Math.Min(to, list.Count); i++)
        {
            switch (list[i])
            {
                case PushClipCommand p: clips.Push(p.Rect); break;
                case PopClipCommand: if (clips.Count > 0) clips.Pop(); break;
                case QuadCommand q when i >= from && q.Color.W >= 0.999f && q.Rotation == 0 && !q.Rect.IsEmpty
                    && q.Fill.Method == FillMethod.None && q.Sprite is null or { Shape: SpriteShape.Solid or SpriteShape.RoundedRect }:
                    float r = MathF.Min(q.CornerRadius, MathF.Min(q.Rect.Width, q.Rect.Height) / 2f);
                    var band = r > 0.5f ? new UIRect(q.Rect.X + r, q.Rect.Y, q.Rect.Width - 2 * r, q.Rect.Height) : q.Rect;
                    if (clips.Count > 0) band = band.Intersect(clips.Peek());
                    if (!band.IsEmpty) into.Add(band);
                    break;
            }
        }
    }

    static UIRect Text(TextCommand t)
    {
        var face = Fonts.Get(t.Bold);
        float reach = t.OutlineWidth + t.Size * 0.25f;
        var box = UIRect.FromMinMax(
            new Vector2(t.Origin.X - reach, t.Origin.Y - t.Size * face.Descent - reach),
            new Vector2(t.Origin.X + t.Width + reach, t.Origin.Y + t.Size * face.Ascent + reach));
        if (t.ShadowColor.W > 0.001f && t.ShadowOffset != Vector2.Zero)
        {
            var moved = new UIRect(box.X + t.ShadowOffset.X, box.Y + t.ShadowOffset.Y, box.Width, box.Height);
            box = UIRect.FromMinMax(Vector2.Min(box.Min, moved.Min), Vector2.Max(box.Max, moved.Max));
        }
        return Turned(box, t.Origin, t.Rotation);
    }

    // A rectangle turned about a point: the square around the circle its corners sweep.
    static UIRect Turned(UIRect r, Vector2 about, float degrees)
    {
        if (degrees == 0) return r;
        float reach = 0;
        foreach (var corner in new[] { r.Min, r.Max, new Vector2(r.X, r.YMax), new Vector2(r.XMax, r.Y) })
            reach = MathF.Max(reach, Vector2.Distance(corner, about));
        return UIRect.FromMinMax(about - new Vector2(reach), about + new Vector2(reach));
    }
}
