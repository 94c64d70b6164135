/*
 * Checks that a scroll list follows drags, flicks and wheel notches, stays within its content, and
 * clips what lies outside its view. Each test builds a list through MakeList, drives it with
 * simulated touches or wheel turns and 0.02 s frames, then reads the content's anchored Y. That
 * offset is 0 at the top and grows as the content moves up, to a limit of content height minus the
 * 400 of the view. Canvas Y points up, so dragging to a larger Y scrolls towards the end.
 */
using System.Numerics;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.UI;

namespace Hollowmere.Tests.Engine.UI;

public class ScrollRectTests : UITest
{
    // A 400-tall viewport at (100, 100) with content of the given height hanging from its top.
    (ScrollRect scroll, RectTransform content) MakeList(float contentHeight, float contentWidth = 600)
    {
        var viewport = Element("ledger", new UIRect(100, 100, 600, 400));
        Panel(viewport);
        // Anchor and pivot both sit at the top-left, so an anchored Y of 0 puts the content's top
        // edge on the viewport's, at y = 500.
        var content = new GameObject("content", viewport.Transform).AddComponent<RectTransform>(r =>
            r.Place(new Vector2(0, 1), Vector2.Zero, new Vector2(contentWidth, contentHeight), new Vector2(0, 1)));
        var scroll = viewport.AddComponent<ScrollRect>(s => s.Content = content);
        World.Frame(0.02f);
        return (scroll, content);
    }

    /// <summary>
    /// Leaves the pointer down at toY, so a caller can look at the list mid-drag and must lift the
    /// pointer itself. Each step gets its own frame: 200 to 400 in 4 steps moves 50 units a frame.
    /// </summary>
    void Drag(float x, float fromY, float toY, int steps = 5)
    {
        Touch(true, x, fromY);
        World.Frame(0.02f);
        for (int i = 1; i <= steps; i++)
        {
            Touch(true, x, fromY + (toY - fromY) * i / steps);
            World.Frame(0.02f);
        }
    }

    /// <summary>
    /// Content 1000 tall has 600 of travel, so a drag of 2000 ends at 600, which is normalized 0.
    /// Content 300 tall has none and stays at offset 0, normalized 1.
    /// </summary>
    [Theory]
    [InlineData(1000f, 300f, 0f, 0f)]        // a short drag up scrolls by as much
    [InlineData(1000f, 2000f, 0f, 600f)]     // too far up stops at the content's bottom edge
    [InlineData(1000f, -500f, 1f, 0f)]       // dragging down at the top does nothing
    [InlineData(300f, 500f, 1f, 0f)]         // content shorter than the view stays at the top
    public void Dragging_scrolls_within_the_content(float contentHeight, float dragUp, float endNormalized, float expectedOffset)
    {
        var (scroll, content) = MakeList(contentHeight);
        Drag(300, 200, 200 + dragUp);
        // Read while the pointer is still down, so the limits must hold during the drag and not
        // just after release.
        float offset = content.AnchoredPosition.Y;
        if (dragUp == 300f) Assert.Equal(dragUp, offset, 2);
        else Assert.Equal(expectedOffset, offset, 2);
        Touch(false, 300, 200 + dragUp);
        for (int i = 0; i < 200; i++) World.Frame(0.02f);
        Assert.Equal(Vector2.Zero, scroll.OutOfBounds());
        if (dragUp != 300f) Assert.Equal(endNormalized, scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void A_flick_glides_on_and_comes_to_rest_inside_the_bounds()
    {
        var (scroll, content) = MakeList(5000f);
        Drag(300, 200, 400, steps: 4);
        float atRelease = content.AnchoredPosition.Y;
        Assert.True(scroll.Velocity.Y > 0);
        Touch(false, 300, 400);
        World.Frame(0.02f);
        World.Frame(0.02f);
        Assert.True(content.AnchoredPosition.Y > atRelease);
        for (int i = 0; i < 600; i++) World.Frame(0.02f);
        // Exactly zero is expected after 12 s of frames: the glide has to end, not merely become
        // very slow.
        Assert.Equal(Vector2.Zero, scroll.Velocity);
        Assert.Equal(Vector2.Zero, scroll.OutOfBounds());

        scroll.VerticalNormalizedPosition = 0f;
        // Normalized 0 is the bottom: 5000 − 400 = 4600.
        Assert.Equal(4600f, content.AnchoredPosition.Y, 2);
        scroll.VerticalNormalizedPosition = 1f;
        Assert.Equal(0f, content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void A_drag_that_starts_on_a_button_in_the_list_scrolls_and_does_not_click()
    {
        var (_, content) = MakeList(2000f);
        var (button, clicks) = MakeButton("entry", new UIRect(0, -200, 600, 200), content.Transform);
        // The entry hangs from the content's top-left corner.
        button.GetComponent<RectTransform>()!.Place(new Vector2(0, 1), new Vector2(0, -200), new Vector2(600, 200), Vector2.Zero);
        // The entry spans y 300 to 500 and moves up 60 with the content, to 360 to 560. The
        // release at 460 is therefore still over it, so only the drag can have prevented the
        // click.
        Drag(300, 400, 460);
        Touch(false, 300, 460);
        Assert.Empty(clicks);
        Assert.Equal(60f, content.AnchoredPosition.Y, 2);

        Tap(300, 400);                        // a tap without moving still clicks
        Assert.Single(clicks);
    }

    [Fact]
    public void Entries_scrolled_out_of_view_are_neither_drawn_nor_touchable()
    {
        var (_, content) = MakeList(2000f);
        var (inside, insideClicks) = MakeButton("first", new UIRect(0, 0, 600, 200), content.Transform);
        inside.GetComponent<RectTransform>()!.Place(new Vector2(0, 1), new Vector2(0, -200), new Vector2(600, 200), Vector2.Zero);
        var (below, belowClicks) = MakeButton("tenth", new UIRect(0, 0, 600, 200), content.Transform);
        below.GetComponent<RectTransform>()!.Place(new Vector2(0, 1), new Vector2(0, -1000), new Vector2(600, 200), Vector2.Zero);

        var list = Canvas.BuildDrawList();
        // Without a clip command the index is −1 and the lookup below throws, which also fails the
        // test.
        int push = list.ToList().FindIndex(c => c is PushClipCommand);
        Assert.Equal(new UIRect(100, 100, 600, 400), ((PushClipCommand)list[push]).Rect);
        Assert.Contains(list.Quads, q => q.Source == inside.GameObject);
        // The hidden entry must be missing from the draw list altogether; being cut off by the
        // clip rectangle is not enough.
        Assert.DoesNotContain(list.Quads, q => q.Source == below.GameObject);
        Assert.IsType<PopClipCommand>(list[^1]);

        // The tenth entry lies at y = 100 + 400 − 1000 = −500..−300: below the viewport, where the screen is empty.
        Tap(300, 50);
        Assert.Empty(belowClicks);
        Tap(300, 400);
        Assert.Single(insideClicks);
    }

    /// <summary>
    /// The text case gives 144 = 3 × 48, a line height of 1.2 times the font size.
    /// </summary>
    [Theory]
    [InlineData("rows", 130f)]    // a list of 130-tall rows moves one row a notch
    [InlineData("text", 144f)]    // one long 40-unit text moves three of its lines
    [InlineData("empty", ScrollRect.FallbackWheelStep)]
    public void One_wheel_notch_scrolls_about_one_row_of_the_list_under_the_pointer(string rows, float step)
    {
        var (scroll, content) = MakeList(2000f);
        if (rows == "rows")
            for (int i = 0; i < 10; i++)
                new GameObject("row" + i, content.Transform).AddComponent<RectTransform>(r =>
                    r.Place(new Vector2(0, 1), new Vector2(0, -130 * i), new Vector2(600, 130), new Vector2(0, 1)));
        if (rows == "text")
            new GameObject("text", content.Transform).AddComponent<Label>(l => { l.Text = "Entry"; l.FontSize = 40; });
        World.Frame(0.02f);
        // Negative notches scroll towards the end: two over 130-tall rows give an offset of 260.
        // No frame runs before the check, so the wheel must act at once.
        CanvasInput.Wheel(new Vector2(300, 300), -2);
        Assert.Equal(2 * step, content.AnchoredPosition.Y, 2);
        CanvasInput.Wheel(new Vector2(900, 1500), -2); // not over the list
        Assert.Equal(2 * step, content.AnchoredPosition.Y, 2);
        // Ten notches back exceed the two scrolled, so the offset must stop at 0.
        CanvasInput.Wheel(new Vector2(300, 300), 10);
        Assert.Equal(0f, content.AnchoredPosition.Y, 2);
    }
}
