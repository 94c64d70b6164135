using Hollowmere.Game.Forge.Cutting;
using Hollowmere.Tests.Forge.ShowOff;

namespace Hollowmere.Tests.Forge.Cutting;

/// <summary>
/// A cut is one pass of the blade through the straw: in on one side, out on another. However the blade
/// wavers on the way, the count the player reads goes down by one a pass.
/// </summary>
public sealed class CutPassTests : IDisposable
{
    readonly LineEndRig rig = new LineEndRig().BeginCutting();

    public void Dispose() => rig.Dispose();

    StrawMat Mat => rig.Mat;

    void Stroke(IEnumerable<(float u, float v)> points)
    {
        foreach (var (u, v) in points) Mat.Stroke(rig.MatPoint(u, v));
    }

    /// <summary>Across the mat from one side to the other at height <paramref name="v"/>, wavering up and down by <paramref name="waver"/>.</summary>
    static IEnumerable<(float, float)> Across(float v, float waver = 0f, bool back = false)
    {
        for (int i = 0; i <= 56; i++)
        {
            float u = -0.2f + i * 0.025f;
            yield return (back ? 1f - u : u, v + (i % 2 == 0 ? waver : -waver));
        }
    }

    public static TheoryData<string, int> Passes => new()
    {
        { "straight across", 1 },
        { "across and back", 2 },
        { "across, wavering inside the straw", 1 },
        { "along the last cut's line, wavering over it", 2 },
        { "down into the straw and out over its top", 1 },
    };

    [Theory]
    [MemberData(nameof(Passes))]
    public void Each_pass_through_the_straw_is_one_cut(string pass, int cuts)
    {
        switch (pass)
        {
            case "straight across": Stroke(Across(0.5f)); break;
            case "across and back": Stroke(Across(0.5f).Concat(Across(0.4f, back: true))); break;
            case "across, wavering inside the straw": Stroke(Across(0.3f, waver: 0.03f)); break;
            case "along the last cut's line, wavering over it":
                Stroke(Across(0.5f));
                // Out over the top, back to the left side, and along the line the first cut left.
                Stroke(new[] { (1.2f, 1.3f), (-0.2f, 1.3f) });
                Stroke(Across(0.5f, waver: 0.015f));
                break;
            case "down into the straw and out over its top": Stroke(new[] { (0.5f, 1.3f), (0.5f, 0.4f), (0.55f, 0.4f), (0.55f, 1.3f) }); break;
        }
        Assert.Equal(cuts, Mat.cutCount);
        Assert.Null(Mat.currentCutPiece);
        Assert.Equal(cuts, Mat.cutPieces.Count);
    }

    [Fact]
    public void Letting_go_in_the_straw_ends_the_pass_and_the_next_press_starts_a_new_one()
    {
        // Into the straw, then no finger on the screen: the piece falls and the count goes down by one.
        Stroke(new[] { (-0.2f, 0.5f), (0.5f, 0.5f) });
        Assert.NotNull(Mat.currentCutPiece);
        rig.Host.RunFrames(2);
        Assert.Null(Mat.currentCutPiece);
        Assert.Equal(1, Mat.cutCount);
        // The next press starts where it lands: nothing joins it to where the last one was let go.
        var before = Mat.currentCutMap!.GetPixels();
        Mat.Stroke(rig.MatPoint(1.2f, 0.3f));
        Assert.Equal(before, Mat.currentCutMap!.GetPixels());
        Assert.Equal(1, Mat.cutCount);
    }
}
