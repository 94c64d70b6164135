/*
 * Checks how anchors, offsets, pivot and parent turn into a rectangle in canvas units, and how
 * canvas units map to screen pixels. The canvas is 1080 wide at any of the tested screen sizes,
 * its height follows the aspect, and y grows upward. Tests set the layout, then read Rect straight
 * away, without running a frame. The last test goes one step further and reads the draw list and
 * the hit test, where the parent's scale and rotation come in.
 */
using System.Numerics;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.UI;

namespace Hollowmere.Tests.Engine.UI;

public class RectTransformTests : UITest
{
    /// <summary>
    /// Size is the anchor span plus sizeDelta, and the pivot lies at its fraction of the anchor
    /// area plus anchoredPosition. For the stretched row the width is 1080 - 40 = 1040 and the
    /// pivot x is 540 - 10 = 530, so the left edge is 530 - 520 = 10. On the taller canvas only
    /// values tied to the height change, such as 2400 - 60 = 2340.
    /// </summary>
    public static IEnumerable<object[]> Layouts()
    {
        // name, anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta, expected at 540×960 (canvas 1080×1920), at 1080×2400
        yield return new object[] { "stretched with insets", V(0, 0), V(1, 1), V(.5f, .5f), V(-10, -10), V(-40, -60),
            new UIRect(10, 20, 1040, 1860), new UIRect(10, 20, 1040, 2340) };
        yield return new object[] { "top-right badge", V(1, 1), V(1, 1), V(1, 1), V(-20, -20), V(200, 100),
            new UIRect(860, 1800, 200, 100), new UIRect(860, 2280, 200, 100) };
        yield return new object[] { "bottom bar", V(0, 0), V(1, 0), V(.5f, 0), V(0, 0), V(0, 150),
            new UIRect(0, 0, 1080, 150), new UIRect(0, 0, 1080, 150) };
        yield return new object[] { "centred box", V(.5f, .5f), V(.5f, .5f), V(.5f, .5f), V(0, 100), V(300, 200),
            new UIRect(390, 960, 300, 200), new UIRect(390, 1200, 300, 200) };
        yield return new object[] { "top half", V(0, .5f), V(1, 1), V(.5f, .5f), V(0, 0), V(0, 0),
            new UIRect(0, 960, 1080, 960), new UIRect(0, 1200, 1080, 1200) };
    }

    static Vector2 V(float x, float y) => new(x, y);

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Anchors_offsets_and_pivot_give_the_rect_at_two_screen_sizes(string name, Vector2 aMin, Vector2 aMax, Vector2 pivot,
        Vector2 pos, Vector2 size, UIRect small, UIRect tall)
    {
        var rt = new GameObject(name, Canvas.Transform).AddComponent<RectTransform>(r =>
        {
            r.AnchorMin = aMin; r.AnchorMax = aMax; r.Pivot = pivot; r.AnchoredPosition = pos; r.SizeDelta = size;
        });
        // 540 by 960 has the same aspect as 1080 by 1920, so the canvas keeps that size. The
        // transform exists before either screen size is set, so Rect has to follow the change.
        Screen.Width = 540; Screen.Height = 960;
        Assert.Equal(small, rt.Rect);
        Screen.Width = 1080; Screen.Height = 2400;
        Assert.Equal(tall, rt.Rect);
    }

    [Fact]
    public void A_child_is_placed_inside_its_parent()
    {
        var parent = Element("panel", new UIRect(100, 200, 400, 300));
        var child = new GameObject("child", parent.Transform).AddComponent<RectTransform>();
        // The insets come off the parent's edges: x = 100 + 10, y = 200 + 20, width = 400 - 10 -
        // 30 and height = 300 - 20 - 40.
        child.Stretch(left: 10, bottom: 20, right: 30, top: 40);
        Assert.Equal(new UIRect(110, 220, 360, 240), child.Rect);
        // Place replaces the stretched layout. The anchor is the parent's bottom-right corner
        // (500, 200), the offset moves the pivot to (495, 205), and the pivot on the child's own
        // right edge puts its left at 495 - 50 = 445.
        child.Place(new Vector2(1, 0), new Vector2(-5, 5), new Vector2(50, 60), new Vector2(1, 0));
        Assert.Equal(new UIRect(445, 205, 50, 60), child.Rect);
    }

    [Fact]
    public void Offsets_and_anchored_position_describe_the_same_corners()
    {
        var rt = new GameObject("x", Canvas.Transform).AddComponent<RectTransform>(r => { r.Pivot = new Vector2(0.25f, 0.75f); });
        // The offsets are corners measured from the anchor, here the canvas centre (540, 960).
        // Size is their difference, and the anchored position is the minimum plus pivot times
        // size: -100 + 0.25 × 400 = 0 and -50 + 0.75 × 200 = 100.
        rt.OffsetMin = new Vector2(-100, -50);
        rt.OffsetMax = new Vector2(300, 150);
        Assert.Equal(new Vector2(400, 200), rt.SizeDelta);
        Assert.Equal(new Vector2(0, 100), rt.AnchoredPosition);
        Assert.Equal(new UIRect(440, 910, 400, 200), rt.Rect);

        rt.Position = new Vector2(100, 100);   // moves the pivot there
        Assert.Equal(new UIRect(0, -50, 400, 200), rt.Rect);

        var copy = new GameObject("copy", Canvas.Transform).AddComponent<RectTransform>();
        copy.CopyLayoutFrom(rt);
        Assert.Equal(rt.Rect, copy.Rect);
    }

    [Fact]
    public void Size_with_current_anchors_accounts_for_the_anchor_span()
    {
        var rt = new GameObject("x", Canvas.Transform).AddComponent<RectTransform>(r => r.SetAnchors(new Vector2(0, 0), new Vector2(0.5f, 1)));
        // The anchors already span 540 across and the full height, so sizeDelta has to make up the
        // difference: 700 - 540 = 160, and 100 - 1920 = -1820.
        rt.SetSizeWithCurrentAnchors(Axis.Horizontal, 700);
        rt.SetSizeWithCurrentAnchors(Axis.Vertical, 100);
        Assert.Equal(700f, rt.Width);
        Assert.Equal(100f, rt.Height);
    }

    [Theory]
    [InlineData(540, 960, 0.5f, 1920f)]
    [InlineData(1080, 1920, 1f, 1920f)]
    [InlineData(720, 1560, 720f / 1080f, 2340f)]
    public void The_canvas_is_1080_wide_and_follows_the_screen_aspect(int w, int h, float scale, float height)
    {
        // Scale is width / 1080 and the canvas height is screen height / scale, so 1560 / (720 /
        // 1080) = 2340. The far corner is then mapped in both directions.
        Screen.Width = w; Screen.Height = h;
        Assert.Equal(scale, Canvas.Scale, 5);
        Assert.Equal(height, Canvas.ReferenceHeight, 2);
        var p = new Vector2(1080, height);
        Assert.Equal(new Vector2(w, h), Canvas.CanvasToScreen(p));
        Assert.Equal(p, Canvas.ScreenToCanvas(new Vector2(w, h)));
    }

    [Fact]
    public void Scale_and_turn_of_a_parent_carry_to_children_around_the_pivot()
    {
        var parent = Element("parent", new UIRect(400, 400, 200, 200));
        // Moving the pivot alone would shift the rect, so the anchored position is set to the
        // centre (500, 500) right after it.
        parent.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 0.5f);
        parent.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(500, 500); // same place, pivot at centre
        var child = Element("child", parent.Transform, new UIRect(0, 0, 100, 100));
        var img = Panel(child);
        parent.Transform.LocalScale = new Vector3(2, 2, 1);

        // Doubling about (500, 500) sends the child's corner at 400 to 300 and leaves the one at
        // 500 in place.
        var quad = Canvas.BuildDrawList(1080, 1920).Quads.Single(q => q.Source == child);
        Assert.Equal(new UIRect(300, 300, 200, 200), quad.Rect);

        // The scale is undone first so that the next quad shows the turn alone. The draw list has
        // to be built again to pick it up.
        parent.Transform.LocalScale = Vector3.One;
        parent.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        quad = Canvas.BuildDrawList(1080, 1920).Quads.Single(q => q.Source == child);
        Assert.Equal(90f, quad.Rotation, 3);
        Assert.Equal(550f, quad.Rect.Center.X, 3);   // the child's centre (450,450) turned a quarter about (500,500)
        Assert.Equal(450f, quad.Rect.Center.Y, 3);
        Assert.True(img.RectTransform.ContainsScreenPoint(new Vector2(550, 450)));
        // The child's old centre must now miss: after the turn it covers x 500 to 600 and y 400 to
        // 500.
        Assert.False(img.RectTransform.ContainsScreenPoint(new Vector2(450, 450)));
    }
}
