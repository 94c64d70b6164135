/*
 * Checks how a frame policy is built from text and which policy the command line selects.
 * FramePolicy.Parse reads a list of named pieces, Options.Parse turns its refusals into an error
 * message, and On writes a policy back as names so that a whole policy can be compared as one
 * string.
 */
using Hollowmere.Desktop;

namespace Hollowmere.Tests.Engine.Rendering;

public class FramePolicyTests
{
    [Fact]
    public void A_player_window_rests_and_the_plain_loop_keeps_nothing()
    {
        var o = Options.Parse(Array.Empty<string>(), out _)!;
        Assert.Equal(FramePolicy.Resting, o.FramePolicy);
        var plain = Options.Parse(new[] { "--plain-loop" }, out _)!.FramePolicy;
        Assert.Equal(FramePolicy.Plain, plain);
        Assert.False(plain.WatchesStillness || plain.KeepInterface || plain.StillCasters || plain.ChangedParts);
    }

    /// <summary>
    /// A plain list starts from nothing and adds pieces; a list with minus signs starts from all
    /// seven and removes them, so \"-rest,-still-casters\" leaves five. Spaces after a comma are
    /// allowed.
    /// </summary>
    [Theory]
    [InlineData("all", "rest ambient-pace keep-interface keep-picture partial-scene still-casters changed-parts")]
    [InlineData("none", "")]
    [InlineData("keep-interface", "keep-interface")]
    [InlineData("rest, keep-picture", "rest keep-picture")]
    [InlineData("-still-casters", "rest ambient-pace keep-interface keep-picture partial-scene changed-parts")]
    [InlineData("-rest,-still-casters", "ambient-pace keep-interface keep-picture partial-scene changed-parts")]
    [InlineData("-changed-parts", "rest ambient-pace keep-interface keep-picture partial-scene still-casters")]
    public void Pieces_are_kept_by_name_or_left_out_with_a_minus(string text, string expected)
    {
        Assert.Equal(expected, On(FramePolicy.Parse(text)));
    }

    /// <summary>
    /// Adding and removing cannot be mixed in one list, as it would be unclear which set to start
    /// from. Unknown names, an empty text and \"-all\" are refused too.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("rest,-keep-picture")]
    [InlineData("sleep")]
    [InlineData("-all")]
    public void Mistakes_are_refused(string text)
    {
        Assert.Null(Options.Parse(new[] { "--frame-policy", text }, out var error));
        Assert.False(string.IsNullOrWhiteSpace(error));
    }

    [Fact]
    public void Stillness_is_watched_only_for_a_piece_that_uses_it()
    {
        // These two pieces work without watching for stillness, while each one in the loop below
        // must switch it on by itself.
        Assert.False(FramePolicy.Parse("keep-interface,still-casters").WatchesStillness);
        foreach (var piece in new[] { "rest", "ambient-pace", "keep-picture", "partial-scene" })
            Assert.True(FramePolicy.Parse(piece).WatchesStillness, piece);
    }

    /// <summary>
    /// Names come out in the order of PieceNames, so expected strings must follow that order. A
    /// piece name without a case here throws, so a newly added piece cannot go unnoticed.
    /// </summary>
    static string On(FramePolicy p) => string.Join(" ", FramePolicy.PieceNames.Where(n => n switch
    {
        "rest" => p.Rest,
        "ambient-pace" => p.AmbientPace,
        "keep-interface" => p.KeepInterface,
        "keep-picture" => p.KeepPicture,
        "partial-scene" => p.PartialScene,
        "still-casters" => p.StillCasters,
        "changed-parts" => p.ChangedParts,
        _ => throw new InvalidOperationException(n),
    }));
}
