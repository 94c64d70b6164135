using RL = Raylib_cs;

namespace Hollowmere.Desktop;

/// <summary>
/// Looks at PNGs the game wrote, without a window: whether each shows a picture (not a flat fill), and
/// whether two show the same pixels. CI checks every screenshot this way.
/// </summary>
public static class PictureCheck
{
    /// <summary>A decoded picture: its pixels as RGBA bytes, rows top down.</summary>
    public sealed record Picture(int Width, int Height, byte[] Rgba);

    public const int MinSide = 100, MinColours = 64, SampleStep = 4;

    /// <summary>Decodes a PNG (raylib's compiled decoder); null with the reason when it cannot.</summary>
    public static unsafe Picture? Load(string path, out string? error)
    {
        error = null;
        if (!File.Exists(path)) { error = "missing"; return null; }
        var image = RL.Raylib.LoadImage(path);
        try
        {
            if (image.Data == null || image.Width <= 0 || image.Height <= 0) { error = "not a picture the decoder can read"; return null; }
            var colours = RL.Raylib.LoadImageColors(image);
            try
            {
                var bytes = new byte[image.Width * image.Height * 4];
                new ReadOnlySpan<byte>(colours, bytes.Length).CopyTo(bytes);
                return new Picture(image.Width, image.Height, bytes);
            }
            finally { RL.Raylib.UnloadImageColors(colours); }
        }
        finally { RL.Raylib.UnloadImage(image); }
    }

    /// <summary>Distinct colours (alpha left out) on a grid of every <see cref="SampleStep"/>th pixel each way.</summary>
    public static int SampledColours(Picture p)
    {
        var seen = new HashSet<int>();
        for (int y = 0; y < p.Height; y += SampleStep)
            for (int x = 0; x < p.Width; x += SampleStep)
            {
                int i = (y * p.Width + x) * 4;
                seen.Add(p.Rgba[i] << 16 | p.Rgba[i + 1] << 8 | p.Rgba[i + 2]);
            }
        return seen.Count;
    }

    /// <summary>Why the picture looks blank, or null when it shows a picture.</summary>
    public static string? Blank(Picture p)
    {
        if (p.Width < MinSide || p.Height < MinSide) return $"only {p.Width}x{p.Height}";
        int colours = SampledColours(p);
        return colours < MinColours ? $"looks blank ({colours} distinct colours in the sample)" : null;
    }

    /// <summary>
    /// How two pictures differ: the pixels with a channel more than <paramref name="tolerance"/> apart, the
    /// largest difference, and the box around those pixels (x0, y0, x1, y1 inclusive, rows top down).
    /// </summary>
    public static (int Pixels, int Largest, (int X0, int Y0, int X1, int Y1) Box) Difference(Picture a, Picture b, int tolerance)
    {
        if (a.Width != b.Width || a.Height != b.Height) throw new ArgumentException($"the pictures differ in size: {a.Width}x{a.Height} and {b.Width}x{b.Height}");
        int pixels = 0, largest = 0;
        var box = (X0: int.MaxValue, Y0: int.MaxValue, X1: -1, Y1: -1);
        for (int i = 0; i < a.Rgba.Length; i += 4)
        {
            int d = 0;
            for (int c = 0; c < 3; c++) d = Math.Max(d, Math.Abs(a.Rgba[i + c] - b.Rgba[i + c]));
            largest = Math.Max(largest, d);
            if (d <= tolerance) continue;
            pixels++;
            int x = i / 4 % a.Width, y = i / 4 / a.Width;
            box = (Math.Min(box.X0, x), Math.Min(box.Y0, y), Math.Max(box.X1, x), Math.Max(box.Y1, y));
        }
        return (pixels, largest, box);
    }

    /// <summary>Checks each file (a folder: its PNGs); one line in all, or one a file when <paramref name="each"/>.</summary>
    public static int Check(IReadOnlyList<string> paths, bool each, TextWriter output)
    {
        var files = new List<string>();
        foreach (var p in paths)
            if (Directory.Exists(p)) files.AddRange(Directory.GetFiles(p, "*.png").Order(StringComparer.Ordinal));
            else files.Add(p);
        if (files.Count == 0) { output.WriteLine("no pictures to check"); return Program.ExitFailure; }
        int bad = 0;
        RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        foreach (var f in files)
        {
            var picture = Load(f, out var error);
            string? problem = error ?? Blank(picture!);
            if (problem != null) { bad++; output.WriteLine($"{f}: {problem}"); }
            else if (each) output.WriteLine($"{f}: {picture!.Width}x{picture.Height}, {SampledColours(picture)} distinct colours in the sample");
        }
        output.WriteLine(bad == 0 ? $"{files.Count} pictures checked: each shows a picture" : $"{bad} of {files.Count} pictures fail the check");
        return bad == 0 ? Program.ExitOk : Program.ExitFailure;
    }

    /// <summary>Fails unless the two pictures have the same pixels, each channel within <paramref name="tolerance"/>.</summary>
    public static int Same(string first, string second, int tolerance, TextWriter output)
    {
        RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        var a = Load(first, out var errorA);
        var b = Load(second, out var errorB);
        if (a == null || b == null)
        {
            output.WriteLine(a == null ? $"{first}: {errorA}" : $"{second}: {errorB}");
            return Program.ExitFailure;
        }
        if (a.Width != b.Width || a.Height != b.Height)
        {
            output.WriteLine($"{first} is {a.Width}x{a.Height}, {second} {b.Width}x{b.Height}");
            return Program.ExitFailure;
        }
        var (pixels, largest, box) = Difference(a, b, tolerance);
        output.WriteLine(pixels == 0
            ? $"{first} and {second}: the same picture{(largest > 0 ? $" (channels within {largest})" : "")}"
            : $"{first} and {second}: {pixels} pixels differ by more than {tolerance} (by up to {largest}), from {box.X0},{box.Y0} to {box.X1},{box.Y1}");
        return pixels == 0 ? Program.ExitOk : Program.ExitFailure;
    }
}
