/*
 * Checks the etching pictures that EtchPatternPictures draws by name, and the pixel access of
 * PatternPicture beneath them. Each pattern must be white strokes on a clear background, differ
 * visibly from the others and come out the same when drawn again.
 */
using System.Numerics;
using Hollowmere.Game;

namespace Hollowmere.Tests.Scene;

public class EtchPatternPictureTests
{
    public static TheoryData<string> Patterns => new(EtchPatternPictures.Names);

    [Theory]
    [MemberData(nameof(Patterns))]
    public void A_pattern_is_a_shape_on_a_transparent_background(string name)
    {
        var p = EtchPatternPictures.Draw(name);
        Assert.Equal(name, p.Name);
        Assert.Equal(p.Width * p.Height * 4, p.Pixels.Length);
        // Clear corners show that the picture has a transparent background and not a filled one.
        foreach (var (x, y) in new[] { (0, 0), (p.Width - 1, 0), (0, p.Height - 1), (p.Width - 1, p.Height - 1) })
            Assert.Equal(Vector4.Zero, p.GetPixel(x, y));

        // Enough pattern to etch, enough bare blade between its strokes.
        double share = p.CountPixelsWithAlphaAtLeast(0.1f) / (double)(p.Width * p.Height);
        // Between 3% and 60% of the pixels must have an alpha of at least 0.1.
        Assert.InRange(share, 0.03, 0.6);

        // Every pixel is either clear or white with some alpha (the blade tints it).
        for (int y = 0; y < p.Height; y++)
            for (int x = 0; x < p.Width; x++)
            {
                var c = p.GetPixel(x, y);
                if (c.W == 0) Assert.Equal(Vector4.Zero, c);
                else Assert.Equal(new Vector3(1, 1, 1), new Vector3(c.X, c.Y, c.Z));
            }
    }

    [Fact]
    public void Patterns_differ_from_each_other()
    {
        var pictures = EtchPatternPictures.Names.Select(EtchPatternPictures.Draw).ToList();
        for (int i = 0; i < pictures.Count; i++)
            for (int j = i + 1; j < pictures.Count; j++)
            {
                int differing = 0;
                // Pixels take four bytes with alpha last, so starting at 3 and stepping by 4
                // compares alpha alone; colour is white wherever a pattern is drawn.
                for (int k = 3; k < pictures[i].Pixels.Length; k += 4)
                    if (Math.Abs(pictures[i].Pixels[k] - pictures[j].Pixels[k]) > 64) differing++;
                Assert.True(differing > 500, $"{pictures[i].Name} and {pictures[j].Name} look alike");
            }
    }

    [Fact]
    public void Drawing_is_repeatable() =>
        Assert.Equal(EtchPatternPictures.Draw("Runes").Pixels, EtchPatternPictures.Draw("Runes").Pixels);

    [Fact]
    public void Pixels_can_be_written_and_read_back()
    {
        var p = new PatternPicture("t", 2, 3, 100);
        p.SetPixel(1, 2, new Vector4(1, 0.5f, 0, 2));
        var c = p.GetPixel(1, 2);
        // Channels are stored as bytes: 0.5 becomes 127.5, rounds to 128 and reads back as
        // 128/255, while the alpha of 2 is clamped to 1.
        Assert.Equal(new Vector4(1, 128 / 255f, 0, 1), c);
        Assert.Equal(1, p.CountPixelsWithAlphaAtLeast(0.1f));
        // With a width of 2 the valid x values are 0 and 1, so 2 is the first one refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => p.GetPixel(2, 0));
        Assert.Throws<ArgumentException>(() => EtchPatternPictures.Draw("Paisley"));
    }
}
