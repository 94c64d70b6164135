/*
 * Turns a SpriteShape into one square RGBA image that the caller owns and must unload. Paint makes
 * a transparent canvas, Draw picks the recipe for the shape, and the helpers from Circle to
 * PaintHand scale its fractions up to pixels and write them into the one image held by the
 * painter. Drawing replaces pixels instead of blending them, so a later step covers an earlier one
 * and painting with Clear cuts a hole. The order of calls within each shape therefore matters.
 */
using System.Numerics;
using Hollowmere.Engine.UI;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Hollowmere.Desktop.Canvas;

/// <summary>
/// Paints the code-drawn sprites into images on the CPU with raylib's image drawing, large, then shrinks
/// them: the shrink smooths the hard edges. Coordinates are fractions of the icon (0..1, y down).
/// </summary>
internal sealed class IconPainter
{
    public const int PaintSize = 512, FinalSize = 256;

    Image img;

    /// <summary>
    /// White with zero alpha, not black: the shrink averages colour channels too, so white shapes
    /// keep white edges instead of grey ones.
    /// </summary>
    static readonly Color Clear = new(255, 255, 255, 0);

    public static Image Paint(SpriteShape shape, float ringThickness = 0.18f)
    {
        var p = new IconPainter { img = Raylib.GenImageColor(PaintSize, PaintSize, Clear) };
        p.Draw(shape, ringThickness);
        // Image is a struct around a pixel pointer, so this copy shares the pixels with p.img. The
        // resize replaces them through result only, so p must not draw after it.
        var result = p.img;
        Raylib.ImageResize(ref result, FinalSize, FinalSize);
        return result;
    }

    static Color C(int r, int g, int b, int a = 255) => new((byte)r, (byte)g, (byte)b, (byte)a);
    static Vector2 P(float x, float y) => new(x * PaintSize, y * PaintSize);

    /// <summary>
    /// The radius is cut down to whole pixels: 0.045 gives 23.04, drawn as 23.
    /// </summary>
    void Circle(float x, float y, float r, Color c) => Raylib.ImageDrawCircleV(ref img, P(x, y), (int)(r * PaintSize), c);

    void Rect(float x, float y, float w, float h, Color c) =>
        Raylib.ImageDrawRectangleRec(ref img, new Rectangle(x * PaintSize, y * PaintSize, w * PaintSize, h * PaintSize), c);

    /// <summary>
    /// Two crossing bars leave the four corners open and a circle of radius r fills each. r must be
    /// at most half of the shorter side, or a bar gets a negative size.
    /// </summary>
    void RoundRect(float x, float y, float w, float h, float r, Color c)
    {
        Rect(x + r, y, w - 2 * r, h, c);
        Rect(x, y + r, w, h - 2 * r, c);
        Circle(x + r, y + r, r, c);
        Circle(x + w - r, y + r, r, c);
        Circle(x + r, y + h - r, r, c);
        Circle(x + w - r, y + h - r, r, c);
    }

    void Tri(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        // raylib fills triangles of one winding only; put the corners in that order.
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        // With y down, a positive cross product means the corners run clockwise on screen.
        // Swapping two of them reverses the order without changing the area covered.
        if (cross > 0) (b, c) = (c, b);
        Raylib.ImageDrawTriangle(ref img, a * PaintSize, b * PaintSize, c * PaintSize, color);
    }

    void Line(float x0, float y0, float x1, float y1, float thick, Color c)
    {
        // A thick line as a quad of two triangles, with round ends.
        var a = new Vector2(x0, y0);
        var b = new Vector2(x1, y1);
        var d = b - a;
        // Normalizing a zero-length direction would give NaN corners, so a line shorter than
        // 0.0001 of the icon becomes a single dot.
        if (d.LengthSquared() < 1e-8f) { Circle(x0, y0, thick / 2, c); return; }
        var n = Vector2.Normalize(new Vector2(-d.Y, d.X)) * (thick / 2);
        Tri(a + n, b + n, b - n, c);
        Tri(a + n, b - n, a - n, c);
        Circle(x0, y0, thick / 2, c);
        Circle(x1, y1, thick / 2, c);
    }

    /// <summary>
    /// Fans triangles out from the average of the points, with the modulo joining the last point to
    /// the first. The outline may have dents, as a star does, but each edge must be visible from
    /// that centre.
    /// </summary>
    void Polygon(IReadOnlyList<Vector2> points, Color c)
    {
        var center = Vector2.Zero;
        foreach (var p in points) center += p;
        center /= points.Count;
        for (int i = 0; i < points.Count; i++) Tri(center, points[i], points[(i + 1) % points.Count], c);
    }

    static List<Vector2> StarPoints(float cx, float cy, float outer, float inner)
    {
        var pts = new List<Vector2>();
        for (int i = 0; i < 10; i++)
        {
            // Steps of 36 degrees starting at -90, which is straight up because y points down.
            // Even points are tips and odd ones notches: with centre (0.5, 0.53) and outer 0.48
            // the first tip is at (0.5, 0.05).
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            float r = i % 2 == 0 ? outer : inner;
            pts.Add(new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r));
        }
        return pts;
    }

    void Draw(SpriteShape shape, float ringThickness)
    {
        var white = C(255, 255, 255);
        switch (shape)
        {
            case SpriteShape.Circle:
                Circle(0.5f, 0.5f, 0.5f, white);
                break;
            case SpriteShape.Ring:
                Circle(0.5f, 0.5f, 0.5f, white);
                // The thickness is a share of the radius: 0.18 leaves a hole of radius 0.41. The
                // lower clamp keeps a rim of about three painted pixels even for zero or negative
                // input.
                Circle(0.5f, 0.5f, 0.5f * (1 - Math.Clamp(ringThickness, 0.01f, 1f)), Clear);
                break;
            case SpriteShape.Coin:
                Circle(0.5f, 0.5f, 0.49f, C(150, 96, 14));          // dark rim
                Circle(0.5f, 0.5f, 0.43f, C(255, 196, 46));         // face
                Circle(0.5f, 0.5f, 0.35f, C(222, 152, 24));         // stamped ring
                Circle(0.5f, 0.5f, 0.31f, C(255, 204, 60));
                // A five-pointed star reaches less far down than up, so its centre sits at 0.52 to
                // look centred: it spans about 0.32 to 0.68.
                Polygon(StarPoints(0.5f, 0.52f, 0.2f, 0.085f), C(206, 136, 18)); // the mark
                Circle(0.36f, 0.33f, 0.05f, C(255, 240, 170));      // glint
                break;
            case SpriteShape.Video:
                RoundRect(0.04f, 0.16f, 0.92f, 0.68f, 0.16f, C(60, 52, 48));
                RoundRect(0.08f, 0.2f, 0.84f, 0.6f, 0.13f, C(232, 72, 60));
                Tri(new Vector2(0.4f, 0.33f), new Vector2(0.4f, 0.67f), new Vector2(0.68f, 0.5f), white);
                break;
            case SpriteShape.Clock:
                Circle(0.5f, 0.5f, 0.48f, C(58, 52, 60));
                Circle(0.5f, 0.5f, 0.4f, C(250, 246, 236));
                for (int i = 0; i < 12; i++)
                {
                    // Sine for x and minus cosine for y measure the angle clockwise from twelve,
                    // so i = 3 lands at three o'clock. Each third mark starts nearer the centre
                    // and is longer.
                    float a = i * MathF.PI / 6;
                    float r0 = i % 3 == 0 ? 0.28f : 0.32f;
                    Line(0.5f + MathF.Sin(a) * r0, 0.5f - MathF.Cos(a) * r0, 0.5f + MathF.Sin(a) * 0.36f, 0.5f - MathF.Cos(a) * 0.36f, 0.03f, C(58, 52, 60));
                }
                Line(0.5f, 0.5f, 0.5f, 0.22f, 0.06f, C(58, 52, 60));    // minutes at twelve
                Line(0.5f, 0.5f, 0.7f, 0.5f, 0.07f, C(58, 52, 60));     // hours at three
                Circle(0.5f, 0.5f, 0.05f, C(220, 70, 50));
                break;
            case SpriteShape.Hand:
                // The dark hand is 0.035 larger on each side and goes first; the second pass
                // covers all but that margin, which stays as the outline.
                PaintHand(C(48, 36, 34), 0.035f);
                PaintHand(C(255, 236, 214), 0f);
                break;
            case SpriteShape.Star:
                Polygon(StarPoints(0.5f, 0.53f, 0.48f, 0.2f), white);
                break;
            case SpriteShape.Check:
                Line(0.16f, 0.52f, 0.4f, 0.76f, 0.16f, white);
                Line(0.4f, 0.76f, 0.86f, 0.24f, 0.16f, white);
                break;
            case SpriteShape.Cross:
                Line(0.2f, 0.2f, 0.8f, 0.8f, 0.16f, white);
                Line(0.8f, 0.2f, 0.2f, 0.8f, 0.16f, white);
                break;
            case SpriteShape.Gear:
                for (int i = 0; i < 8; i++)
                {
                    float a = i * MathF.PI / 4;
                    // The spokes start at the centre, so the disc painted next merges them into
                    // one body. The hole has to come last.
                    Line(0.5f, 0.5f, 0.5f + MathF.Cos(a) * 0.4f, 0.5f + MathF.Sin(a) * 0.4f, 0.16f, white);
                }
                Circle(0.5f, 0.5f, 0.34f, white);
                Circle(0.5f, 0.5f, 0.14f, Clear);
                break;
            case SpriteShape.Gift:
                Rect(0.14f, 0.44f, 0.72f, 0.5f, white);                 // box
                Rect(0.08f, 0.3f, 0.84f, 0.16f, white);                 // lid
                Rect(0.08f, 0.46f, 0.84f, 0.04f, Clear);                // gap under the lid
                Rect(0.46f, 0.3f, 0.08f, 0.64f, Clear);                 // ribbon line
                Circle(0.38f, 0.2f, 0.1f, white);                       // bow
                Circle(0.62f, 0.2f, 0.1f, white);
                Circle(0.38f, 0.2f, 0.045f, Clear);
                Circle(0.62f, 0.2f, 0.045f, Clear);
                break;
            case SpriteShape.ArrowUp:
                Tri(new Vector2(0.5f, 0.08f), new Vector2(0.12f, 0.5f), new Vector2(0.88f, 0.5f), white);
                // Starts at 0.48, slightly inside the head that ends at 0.5, so no seam shows
                // between them.
                Rect(0.36f, 0.48f, 0.28f, 0.44f, white);
                break;
            case SpriteShape.Lock:
                Circle(0.5f, 0.38f, 0.26f, white);
                // This hole reaches down to 0.54, into the body's area, so it is cut before the
                // body is painted. The keyhole is cut afterwards.
                Circle(0.5f, 0.38f, 0.16f, Clear);
                RoundRect(0.16f, 0.42f, 0.68f, 0.52f, 0.08f, white);
                Circle(0.5f, 0.62f, 0.07f, Clear);
                Rect(0.47f, 0.64f, 0.06f, 0.16f, Clear);
                break;
            case SpriteShape.Book:
                RoundRect(0.08f, 0.16f, 0.4f, 0.7f, 0.04f, white);
                RoundRect(0.52f, 0.16f, 0.4f, 0.7f, 0.04f, white);
                Rect(0.2f, 0.86f, 0.6f, 0.06f, white);
                for (int i = 0; i < 4; i++)
                {
                    Rect(0.14f, 0.3f + i * 0.12f, 0.28f, 0.03f, Clear);
                    Rect(0.58f, 0.3f + i * 0.12f, 0.28f, 0.03f, Clear);
                }
                break;
            default:
                // A shape without a case becomes a solid white square, not an empty image.
                Rect(0, 0, 1, 1, white);
                break;
        }
    }

    // A hand pointing up: the index finger raised, three fingers curled, the thumb across.
    void PaintHand(Color c, float grow)
    {
        // Moving the origin by -grow and adding 2 * grow to the size pushes each edge out by grow:
        // at 0.035 the finger's right edge goes from 0.56 to 0.595.
        RoundRect(0.4f - grow, 0.06f - grow, 0.16f + 2 * grow, 0.52f + 2 * grow, 0.08f + grow, c);     // index finger
        RoundRect(0.3f - grow, 0.46f - grow, 0.5f + 2 * grow, 0.42f + 2 * grow, 0.12f + grow, c);      // palm
        Circle(0.62f, 0.48f, 0.08f + grow, c);                                                          // curled fingers
        Circle(0.73f, 0.53f, 0.075f + grow, c);
        Circle(0.79f, 0.62f, 0.065f + grow, c);
        // Thickness counts both sides of the line, hence 2 * grow here where the circles' radii
        // take one.
        Line(0.3f, 0.62f, 0.2f, 0.5f, 0.13f + 2 * grow, c);                                            // thumb
        RoundRect(0.36f - grow, 0.84f - grow, 0.38f + 2 * grow, 0.12f + 2 * grow, 0.05f + grow, c);    // wrist
    }
}
