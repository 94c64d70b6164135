/*
 * Turns a pattern name into a picture of white shapes. Draw looks the name up in a table of
 * painter methods, hands the painter a fresh coverage canvas, then copies the coverage into the
 * picture as alpha. The painters give their shapes in pixel coordinates, and each shape reduces to
 * a signed distance, negative inside and positive outside, which Cover turns into coverage. The
 * painters use fixed numbers and keep nothing between calls, so a name gives the same coverage
 * each time.
 */
using System.Collections.ObjectModel;
using System.Numerics;
using Hollowmere.Game.Data;

namespace Hollowmere.Game.Data;

/// <summary>Draws the etching patterns: white anti-aliased shapes on a transparent background.</summary>
public static class EtchPatternPictures
{
    /// <summary>
    /// The painters' coordinates are written for 64 by 256 and do not scale with these constants: a
    /// smaller canvas would clip the patterns, a larger one would leave them in a corner.
    /// </summary>
    public const int Width = 64;
    public const int Height = 256;
    public const float PixelsPerUnit = 256f;

    /// <summary>
    /// Names, CanDraw and Draw all read this table, so one entry here makes a new pattern
    /// available. Keys match by exact case: "runes" is not found.
    /// </summary>
    static readonly ReadOnlyDictionary<string, Action<Canvas>> painters = new Dictionary<string, Action<Canvas>>
    {
        ["Fuller Line"] = FullerLine,
        ["Runes"] = Runes,
        ["Knotwork"] = Knotwork,
        ["Flames"] = Flames,
        ["Stars"] = Stars,
        ["Waves"] = Waves,
        ["Vines"] = Vines,
        ["Lightning"] = Lightning,
        ["Scales"] = Scales,
        ["Chevrons"] = Chevrons,
    }.AsReadOnly();

    /// <summary>Pattern names the game can draw.</summary>
    public static IReadOnlyCollection<string> Names => painters.Keys;

    public static bool CanDraw(string name) => painters.ContainsKey(name);

    /// <summary>
    /// Throws ArgumentException for a name without a painter; CanDraw tells beforehand.
    /// </summary>
    public static PatternPicture Draw(string name)
    {
        if (!painters.TryGetValue(name, out var paint)) throw new ArgumentException($"No etching pattern is drawn for \"{name}\".", nameof(name));
        var canvas = new Canvas(Width, Height);
        paint(canvas);
        var picture = new PatternPicture(name, Width, Height, PixelsPerUnit);
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                float a = canvas.Alpha(x, y);
                // Pixels too faint for one step of alpha stay (0, 0, 0, 0): the background is clean transparent black.
                if (a >= 0.5f / 255f) picture.SetPixel(x, y, new Vector4(1f, 1f, 1f, a));
            }
        return picture;
    }

    /// <summary>A coverage buffer; shapes combine by taking the larger coverage.</summary>
    sealed class Canvas
    {
        /// <summary>
        /// Stored row by row at y * W + x, starting at zero, so what no shape touches stays
        /// transparent.
        /// </summary>
        readonly float[] alpha;
        public readonly int W, H;

        public Canvas(int w, int h) { W = w; H = h; alpha = new float[w * h]; }

        public float Alpha(int x, int y) => alpha[y * W + x];

        /// <summary>
        /// Visits just the pixels in the given bounds, widened by one for the soft edge and clamped
        /// to the canvas, so a shape reaching outside is clipped rather than failing. Bounds drawn
        /// too tight would cut the shape off.
        /// </summary>
        void Cover(float minX, float minY, float maxX, float maxY, Func<Vector2, float> distance)
        {
            int x0 = Math.Max(0, (int)MathF.Floor(minX - 1)), x1 = Math.Min(W - 1, (int)MathF.Ceiling(maxX + 1));
            int y0 = Math.Max(0, (int)MathF.Floor(minY - 1)), y1 = Math.Min(H - 1, (int)MathF.Ceiling(maxY + 1));
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                {
                    // Signed distance at the pixel centre → one pixel of anti-aliasing.
                    float d = distance(new Vector2(x + 0.5f, y + 0.5f));
                    // Half a pixel inside the edge (d = -0.5) gives full coverage, the edge itself
                    // 0.5, and half a pixel outside gives 0.
                    float c = Math.Clamp(0.5f - d, 0f, 1f);
                    ref float a = ref alpha[y * W + x];
                    if (c > a) a = c;
                }
        }

        /// <summary>
        /// The distance to the segment less half the width gives round ends that reach half the
        /// width past a and b.
        /// </summary>
        public void Line(Vector2 a, Vector2 b, float width)
        {
            float r = width / 2f;
            Cover(MathF.Min(a.X, b.X) - r, MathF.Min(a.Y, b.Y) - r, MathF.Max(a.X, b.X) + r, MathF.Max(a.Y, b.Y) + r,
                p => SegmentDistance(p, a, b) - r);
        }

        /// <summary>
        /// The round line ends fill the joints, and taking the larger coverage keeps overlaps from
        /// building up. Fewer than two points draw nothing.
        /// </summary>
        public void Polyline(IReadOnlyList<Vector2> points, float width)
        {
            for (int i = 1; i < points.Count; i++) Line(points[i - 1], points[i], width);
        }

        public void Disc(Vector2 c, float radius) =>
            Cover(c.X - radius, c.Y - radius, c.X + radius, c.Y + radius, p => Vector2.Distance(p, c) - radius);

        /// <summary>
        /// The width is centred on the radius: radius 10 and width 2.6 cover 8.7 to 11.3. Angles
        /// are in radians from +x towards +y, and fromAngle must not exceed toAngle, or nothing is
        /// drawn.
        /// </summary>
        public void Ring(Vector2 c, float radius, float width, float fromAngle = 0f, float toAngle = MathF.Tau)
        {
            float r = radius + width / 2f;
            Cover(c.X - r, c.Y - r, c.X + r, c.Y + r, p =>
            {
                var v = p - c;
                float angle = MathF.Atan2(v.Y, v.X);
                // Atan2 gives -π to π; the shift brings it to the 0 to 2π range in which the arc
                // limits are given.
                if (angle < 0) angle += MathF.Tau;
                if (angle < fromAngle || angle > toAngle) return float.MaxValue;
                return MathF.Abs(v.Length() - radius) - width / 2f;
            });
        }

        public void Ellipse(Vector2 c, float rx, float ry, float rotation)
        {
            float cos = MathF.Cos(rotation), sin = MathF.Sin(rotation);
            // The larger radius bounds the ellipse at whatever rotation it has.
            float r = MathF.Max(rx, ry);
            Cover(c.X - r, c.Y - r, c.X + r, c.Y + r, p =>
            {
                var v = p - c;
                // Turns the point back by the rotation, so the radii can be applied along the
                // axes; k is then 1 on the outline.
                var local = new Vector2(v.X * cos + v.Y * sin, -v.X * sin + v.Y * cos);
                float k = new Vector2(local.X / rx, local.Y / ry).Length();
                // Scaled distance is close enough to the true one for shapes this small.
                return (k - 1f) * MathF.Min(rx, ry);
            });
        }

        /// <summary>
        /// Fills a closed outline, joining the last point to the first. The list must not be empty,
        /// since Min throws on an empty sequence.
        /// </summary>
        public void Polygon(IReadOnlyList<Vector2> points)
        {
            float minX = points.Min(p => p.X), maxX = points.Max(p => p.X), minY = points.Min(p => p.Y), maxY = points.Max(p => p.Y);
            Cover(minX, minY, maxX, maxY, p =>
            {
                float d = float.MaxValue;
                bool inside = false;
                for (int i = 0, j = points.Count - 1; i < points.Count; j = i++)
                {
                    d = MathF.Min(d, SegmentDistance(p, points[j], points[i]));
                    // Even-odd test: each edge crossed to the right of the point flips inside. A
                    // horizontal edge fails the first condition, so the division never meets a
                    // zero height.
                    if ((points[i].Y > p.Y) != (points[j].Y > p.Y) &&
                        p.X < (points[j].X - points[i].X) * (p.Y - points[i].Y) / (points[j].Y - points[i].Y) + points[i].X)
                        inside = !inside;
                }
                return inside ? -d : d;
            });
        }

        static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
        {
            var ab = b - a;
            float len2 = ab.LengthSquared();
            // Clamping t keeps the nearest point on the segment. A zero-length segment counts as a
            // point; the flame outlines have one at the tip, where 0 / 0 would otherwise spread
            // NaN through the polygon's distance.
            float t = len2 == 0 ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
            return Vector2.Distance(p, a + ab * t);
        }
    }

    static Vector2 V(float x, float y) => new(x, y);

    static void FullerLine(Canvas c)
    {
        // With its round ends the line spans y 25 to 231, just clear of the bar (up to 21.5) and
        // the disc (from 232).
        c.Line(V(32, 28), V(32, 228), 6f);
        c.Line(V(24, 20), V(40, 20), 3f);
        c.Disc(V(32, 236), 4f);
    }

    static void Runes(Canvas c)
    {
        // Seven glyphs built from a fixed stroke alphabet on a 3×4 grid, so the runes look carved, not random noise.
        int[][] glyphs =
        {
            new[] { 0, 9, 1, 4, 4, 2 }, new[] { 0, 9, 0, 5, 2, 11 }, new[] { 1, 10, 3, 5, 5, 6 },
            new[] { 0, 11, 2, 9, 3, 8 }, new[] { 1, 10, 0, 4, 4, 2 }, new[] { 0, 2, 2, 11, 11, 9 },
            new[] { 2, 9, 0, 11, 1, 4 },
        };
        // Each pair of numbers is one stroke between two grid points. Glyphs are 24 tall and start
        // 32 apart, from y 240 down to 48.
        for (int g = 0; g < glyphs.Length; g++)
        {
            float top = 240 - g * 32;
            for (int s = 0; s + 1 < glyphs[g].Length; s += 2)
                c.Line(Grid(glyphs[g][s], top), Grid(glyphs[g][s + 1], top), 3.2f);
        }

        // Index 11 is column 2, row 3: x = 44, y = top - 24.
        static Vector2 Grid(int i, float top) => V(20 + (i % 3) * 12, top - (i / 3) * 8);
    }

    static void Knotwork(Canvas c)
    {
        var a = new List<Vector2>();
        var b = new List<Vector2>();
        for (float y = 16; y <= 240; y += 2)
        {
            // The strands mirror each other about x = 32 and cross wherever the sine is zero,
            // every 28 pixels. The rings below step by 28 from the same start to sit on the
            // crossings, so the period and that step must change together.
            float s = MathF.Sin((y - 16) * MathF.Tau / 56f) * 16f;
            a.Add(V(32 + s, y));
            b.Add(V(32 - s, y));
        }
        c.Polyline(a, 3.5f);
        c.Polyline(b, 3.5f);
        for (float y = 16; y <= 240; y += 28) c.Ring(V(32, y), 6f, 2.5f);
    }

    static void Flames(Canvas c)
    {
        (float x, float height, float width, float phase)[] tongues = { (32, 220, 13, 0f), (18, 150, 8, 1.3f), (46, 170, 9, 2.1f) };
        foreach (var (x, height, width, phase) in tongues)
        {
            // The outline climbs one side and returns down the other, so its points run in order
            // around the tongue.
            var outline = new List<Vector2>();
            for (int i = 0; i <= 20; i++)
            {
                float t = i / 20f;
                outline.Add(V(x - width * Taper(t) + Sway(t, phase), 12 + t * height));
            }
            for (int i = 20; i >= 0; i--)
            {
                float t = i / 20f;
                outline.Add(V(x + width * Taper(t) + Sway(t, phase), 12 + t * height));
            }
            c.Polygon(outline);
        }

        // Zero at both base and tip, and widest a little past half height, at about 0.83 of the
        // given width.
        static float Taper(float t) => MathF.Sin(MathF.PI * MathF.Pow(1f - t, 0.8f)) * (1f - t * 0.3f);
        // The factor t holds the base still and lets the sideways shift grow to at most 4 pixels
        // at the tip.
        static float Sway(float t, float phase) => MathF.Sin(t * 7f + phase) * 4f * t;
    }

    static void Stars(Canvas c)
    {
        (float x, float y, float r)[] stars = { (32, 222, 16), (22, 168, 9), (42, 128, 12), (24, 78, 8), (38, 34, 11) };
        foreach (var (x, y, r) in stars)
        {
            var points = new List<Vector2>();
            for (int i = 0; i < 10; i++)
            {
                // Starts at the +y point and steps 36 degrees, alternating outer and inner radius,
                // which makes five points.
                float angle = MathF.PI / 2 + i * MathF.PI / 5;
                float radius = i % 2 == 0 ? r : r * 0.42f;
                points.Add(V(x + MathF.Cos(angle) * radius, y + MathF.Sin(angle) * radius));
            }
            c.Polygon(points);
        }
        (float x, float y)[] dots = { (50, 190), (12, 200), (52, 96), (12, 120), (50, 60), (14, 20) };
        foreach (var (x, y) in dots) c.Disc(V(x, y), 2f);
    }

    static void Waves(Canvas c)
    {
        for (float y0 = 20; y0 <= 236; y0 += 24)
        {
            var line = new List<Vector2>();
            // Adding y0 to the phase shifts each row against the one before, as the 24 pixel row
            // step is not a whole 26 pixel period.
            for (float x = 6; x <= 58; x += 1.5f) line.Add(V(x, y0 + MathF.Sin((x + y0) * MathF.Tau / 26f) * 5f));
            c.Polyline(line, 3f);
        }
    }

    static void Vines(Canvas c)
    {
        var stem = new List<Vector2>();
        for (float y = 10; y <= 246; y += 2) stem.Add(V(32 + MathF.Sin(y * MathF.Tau / 80f) * 7f, y));
        c.Polyline(stem, 3f);
        for (int i = 0; i < 9; i++)
        {
            float y = 26 + i * 26;
            float side = i % 2 == 0 ? 1 : -1;
            // Repeats the stem's formula so that each leaf's stalk starts on the stem; change both
            // together.
            float x = 32 + MathF.Sin(y * MathF.Tau / 80f) * 7f;
            c.Ellipse(V(x + side * 10, y + 5), 9f, 4f, side * 0.6f);
            c.Line(V(x, y), V(x + side * 5, y + 3), 2f);
        }
    }

    static void Lightning(Canvas c)
    {
        var bolt = new List<Vector2> { V(38, 250), V(24, 200), V(40, 186), V(22, 130), V(42, 116), V(26, 62), V(40, 50), V(30, 6) };
        c.Polyline(bolt, 4.5f);
        // Each side branch starts at a corner of the bolt, so moving that corner means moving the
        // branch's first point too.
        c.Polyline(new[] { V(40, 186), V(54, 160), V(50, 148) }, 2.5f);
        c.Polyline(new[] { V(22, 130), V(10, 100), V(14, 86) }, 2.5f);
        c.Polyline(new[] { V(40, 50), V(54, 30) }, 2.5f);
    }

    static void Scales(Canvas c)
    {
        for (int row = 0; row < 12; row++)
        {
            float y = 18 + row * 19;
            float offset = row % 2 == 0 ? 0 : 10;
            // Arcs of radius 10 set 20 apart meet end to end, and odd rows move by half a step.
            // The π to 2π range keeps the half with y below the centre.
            for (float x = 12 + offset; x <= 54; x += 20)
                c.Ring(V(x, y), 10f, 2.6f, MathF.PI, MathF.Tau);
        }
    }

    static void Chevrons(Canvas c)
    {
        // Ten chevrons, at y 30 to 228, each rising 16 pixels from its ends to the middle.
        for (float y = 30; y <= 240; y += 22)
            c.Polyline(new[] { V(10, y - 10), V(32, y + 6), V(54, y - 10) }, 4f);
    }
}
