using System.Numerics;
using System.Runtime.CompilerServices;
using Hollowmere.Engine.Rendering;

namespace Hollowmere.Engine.UI;

/// <summary>
/// A 64-bit hash of everything a draw list puts on screen: each command's kind, rectangle, text,
/// colours, outline, shadow, rotation, fill, clip, and which sprite it draws with that sprite's pixel
/// version. Two lists with the same fingerprint draw the same picture (which object a command came
/// from does not count); a host keeps the last drawn interface while it stays the same.
/// </summary>
public static class InterfaceFingerprint
{
    /// <summary>The whole list's fingerprint (no list: that of an empty interface).</summary>
    public static ulong Of(DrawList? list)
    {
        var h = new PictureHash();
        if (list == null) return h.Value;
        h.Add(list.Count);
        foreach (var command in list) h.Add(Of(command, list.ScreenSize));
        return h.Value;
    }

    /// <summary>
    /// The whole list's fingerprint from its commands' (<see cref="OfEach"/>), the same as <see cref="Of(DrawList?)"/>
    /// without hashing each command again.
    /// </summary>
    public static ulong Of(DrawList? list, IReadOnlyList<ulong> each)
    {
        var h = new PictureHash();
        if (list == null) return h.Value;
        h.Add(each.Count);
        foreach (ulong one in each) h.Add(one);
        return h.Value;
    }

    /// <summary>Each command's fingerprint, in order, into <paramref name="into"/> (cleared first).</summary>
    public static void OfEach(DrawList? list, List<ulong> into)
    {
        into.Clear();
        if (list == null) return;
        foreach (var command in list) into.Add(Of(command, list.ScreenSize));
    }

    /// <summary>One command's fingerprint on a screen of <paramref name="screen"/> pixels (the same command on another screen is another picture).</summary>
    public static ulong Of(DrawCommand command, Vector2 screen)
    {
        var h = new PictureHash();
        h.Add(screen.X); h.Add(screen.Y);
        switch (command)
        {
            case QuadCommand q:
                h.Add(1);
                Add(ref h, q.Rect);
                h.Add(q.Rotation);
                Add(ref h, q.Color);
                h.Add(q.CornerRadius);
                h.Add((int)q.Fill.Method); h.Add((int)q.Fill.Origin); h.Add(q.Fill.Amount); h.Add(q.Fill.Clockwise);
                if (q.Sprite is { } s)
                {
                    h.Add(RuntimeHelpers.GetHashCode(s));
                    h.Add(s.Version);
                }
                else h.Add(0);
                break;
            case TextCommand t:
                h.Add(2);
                h.Add(t.Text.Length);
                foreach (char c in t.Text) h.Add(c);
                h.Add(t.Origin.X); h.Add(t.Origin.Y);
                h.Add(t.Size); h.Add(t.Bold);
                Add(ref h, t.Color);
                h.Add(t.OutlineWidth); Add(ref h, t.OutlineColor);
                h.Add(t.ShadowOffset.X); h.Add(t.ShadowOffset.Y); Add(ref h, t.ShadowColor);
                h.Add(t.Rotation);
                break;
            case PushClipCommand p:
                h.Add(3);
                Add(ref h, p.Rect);
                break;
            case PopClipCommand:
                h.Add(4);
                break;
        }
        return h.Value;
    }

    static void Add(ref PictureHash h, UIRect r) { h.Add(r.X); h.Add(r.Y); h.Add(r.Width); h.Add(r.Height); }
    static void Add(ref PictureHash h, Vector4 c) { h.Add(c.X); h.Add(c.Y); h.Add(c.Z); h.Add(c.W); }
}
