/*
 * Builds small draw lists by hand and checks two questions that DrawBounds answers about a stretch
 * of one. Of gives a rectangle that holds what the stretch draws, and Opaque adds to a list the
 * rectangles where the scene behind is certainly hidden. The first may be too large and the second
 * too small, so the tests ask for containment in one case and exact rectangles only where the
 * geometry is simple.
 */
using System.Numerics;
using Hollowmere.Engine.UI;

namespace Hollowmere.Tests.Engine.UI;

/// <summary>Where a part of the interface draws, and where it hides what lies under it.</summary>
public class DrawBoundsTests : UITest
{
    static DrawList List(params DrawCommand[] commands)
    {
        var list = new DrawList(new Vector2(540, 960));
        foreach (var c in commands) list.Add(c);
        return list;
    }

    /// <summary>
    /// The defaults describe an opaque, unturned, square-cornered and completely filled quad, so a
    /// test names only what departs from that.
    /// </summary>
    static QuadCommand Quad(UIRect rect, float alpha = 1, float rotation = 0, float radius = 0, Sprite? sprite = null, ImageFill? fill = null) =>
        new(rect, rotation, new Vector4(1, 1, 1, alpha), sprite, radius, fill ?? ImageFill.Full, false, null);

    /// <summary>
    /// Without a shadow offset the shadow colour is fully transparent as well, so the command
    /// carries no shadow at all.
    /// </summary>
    static TextCommand Text(string s, Vector2 origin, float rotation = 0, float outline = 0, Vector2 shadow = default) =>
        new(s, origin, 20, false, Vector4.One, outline, new Vector4(0, 0, 0, 1), shadow, shadow == default ? Vector4.Zero : new Vector4(0, 0, 0, 1), rotation, null);

    /// <summary>
    /// Touching edges count as held, so bounds that fit exactly pass.
    /// </summary>
    static bool Holds(UIRect outer, UIRect inner) =>
        outer.X <= inner.X && outer.Y <= inner.Y && outer.XMax >= inner.XMax && outer.YMax >= inner.YMax;

    [Fact]
    public void The_bounds_hold_every_quad_and_text_of_the_stretch_only()
    {
        var list = List(Quad(new UIRect(0, 0, 10, 10)), Quad(new UIRect(100, 100, 50, 20)), Text("Claim", new Vector2(200, 300), outline: 3, shadow: new Vector2(2, -2)));
        // The start is included and the end is not: 1 to 3 covers the second quad and the text.
        var b = DrawBounds.Of(list, 1, 3);
        Assert.True(Holds(b, new UIRect(100, 100, 50, 20)));
        float width = list.Texts.First().Width;
        var face = Fonts.Get(false);
        // The origin lies on the baseline with Y going up, so the box starts a descent below it,
        // scaled by the size of 20. The outline of 3 widens it on both sides, hence the 6.
        Assert.True(Holds(b, new UIRect(200 - 3, 300 - 20 * face.Descent - 3, width + 6, 20 * face.BoxHeight + 6)), b.ToString());
        Assert.True(b.X > 10, "the first quad is not in the stretch");
        // A stretch that starts where it ends holds no command and gives empty bounds.
        Assert.True(DrawBounds.Of(list, 3, 3).IsEmpty);
    }

    [Fact]
    public void A_turned_quad_is_held_by_the_circle_its_corners_sweep()
    {
        var b = DrawBounds.Of(List(Quad(new UIRect(100, 100, 100, 20), rotation: 45)), 0, 1);
        // Half the quad's size is (50, 10), so a corner is about 51 from the centre at (150, 110).
        // That circle holds the quad at any angle, though at 45 degrees it reaches only about 42.
        float reach = new Vector2(50, 10).Length();
        Assert.True(Holds(b, new UIRect(150 - reach, 110 - reach, 2 * reach, 2 * reach)), b.ToString());
    }

    /// <summary>
    /// After the plain panel, each row changes one property that can let the scene show through.
    /// </summary>
    public static TheoryData<string, QuadCommand, bool> Opacity => new()
    {
        { "a plain opaque panel", Quad(new UIRect(10, 10, 100, 100)), true },
        { "a see-through panel", Quad(new UIRect(10, 10, 100, 100), alpha: 0.9f), false },
        { "a turned panel", Quad(new UIRect(10, 10, 100, 100), rotation: 3), false },
        { "an icon", Quad(new UIRect(10, 10, 100, 100), sprite: Sprite.Icon(SpriteShape.Coin)), false },
        { "a bar filled in part", Quad(new UIRect(10, 10, 100, 100), fill: new ImageFill(FillMethod.Horizontal, FillOrigin.Left, 0.5f, true)), false },
    };

    [Theory]
    [MemberData(nameof(Opacity))]
    public void Only_what_is_surely_opaque_hides_the_scene(string what, QuadCommand quad, bool hides)
    {
        var found = new List<UIRect>();
        DrawBounds.Opaque(List(quad), 0, 1, found);
        Assert.True(hides == (found.Count == 1), what);
    }

    [Fact]
    public void A_rounded_panel_hides_its_band_between_the_corners_and_a_clip_cuts_what_it_hides()
    {
        var found = new List<UIRect>();
        var list = List(Quad(new UIRect(0, 0, 100, 50), radius: 10),
            new PushClipCommand(new UIRect(0, 0, 40, 40), null), Quad(new UIRect(20, 20, 100, 100)), new PopClipCommand(null),
            Quad(new UIRect(300, 300, 10, 10)));
        DrawBounds.Opaque(list, 0, 4, found);
        // The radius of 10 is taken off the left and right, leaving 10 to 90 at full height. The
        // second quad starts at 20 and is cut at 40 by the clip. The last quad has index 4,
        // outside the stretch, and adds nothing.
        Assert.Equal(new[] { new UIRect(10, 0, 80, 50), new UIRect(20, 20, 20, 20) }, found);
    }
}
