/*
 * Checks how a canvas tree turns into the flat list of quads and texts that gets drawn. The tests
 * place elements in canvas units, call Canvas.BuildDrawList and compare the commands in screen
 * pixels, so most expected numbers are half of those put in. The list is built again after a
 * change to show that it follows the current state of the tree. The last test uses the same layout
 * the other way round, from a screen point to the link under it.
 */
using System.Numerics;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.UI;

namespace Hollowmere.Tests.Engine.UI;

public class DrawListTests : UITest
{
    public DrawListTests() : base(540, 960) { } // half a pixel per canvas unit

    [Fact]
    public void Images_become_quads_in_screen_pixels_in_tree_order()
    {
        var back = Element("back", new UIRect(0, 0, 1080, 400));
        Panel(back, UIColor.Hex(0x332211)).CornerRadius = 40;
        var front = Element("coin", back.Transform, new UIRect(100, 100, 200, 100));
        var icon = Panel(front);
        icon.Sprite = Sprites.Coin;
        icon.PreserveAspect = true;

        // The order matters because later commands are drawn over earlier ones: the parent must
        // come before its child.
        var quads = Canvas.BuildDrawList().Quads.ToList();
        Assert.Equal(2, quads.Count);
        Assert.Equal(new UIRect(0, 0, 540, 200), quads[0].Rect);
        // The radius is scaled along with the rectangle, from 40 units to 20 pixels.
        Assert.Equal(20f, quads[0].CornerRadius);
        Assert.Null(quads[0].Sprite);
        // The coin keeps its square shape, centred in its 200×100 box.
        Assert.Equal(new UIRect(75, 50, 50, 50), quads[1].Rect);
        Assert.Same(Sprites.Coin, quads[1].Sprite);
    }

    [Fact]
    public void Group_alphas_multiply_and_an_invisible_group_draws_nothing()
    {
        var panel = Element("panel", new UIRect(0, 0, 500, 500));
        var outer = panel.AddComponent<CanvasGroup>(g => g.Alpha = 0.5f);
        Panel(panel, new Vector4(1, 1, 1, 0.8f));
        var inner = Element("inner", panel.Transform, new UIRect(0, 0, 100, 100));
        inner.AddComponent<CanvasGroup>(g => g.Alpha = 0.5f);
        Panel(inner);
        var alphas = Canvas.BuildDrawList().Quads.Select(q => q.Color.W).ToArray();
        // The panel's own group counts for the panel too: 0.5 × 0.8 is 0.4. The inner image has
        // both groups above it and full colour, so 0.5 × 0.5 is 0.25.
        Assert.Equal(new[] { 0.4f, 0.25f }, alphas);

        outer.Alpha = 0f;
        // A group at zero leaves out the commands altogether and does not emit transparent ones,
        // for its children as well.
        Assert.Empty(Canvas.BuildDrawList());
        outer.Alpha = 1f;
        inner.SetActive(false);
        // Hiding the inner element leaves just the outer panel's quad.
        Assert.Single(Canvas.BuildDrawList());
    }

    [Fact]
    public void A_label_draws_its_runs_and_icons_on_one_baseline()
    {
        var go = Element("money", new UIRect(100, 100, 600, 100));
        go.AddComponent<Label>(l =>
        {
            l.Text = "<sprite=1><b>12</b>K";
            l.FontSize = 40;
            l.HorizontalAlignment = HorizontalAlignment.Left;
            l.VerticalAlignment = VerticalAlignment.Top;
            l.Color = UIColor.Hex(0xFFEE00);
            l.OutlineWidth = 4;
        });
        var list = Canvas.BuildDrawList();
        var icon = Assert.Single(list.Quads);
        // The flag marks a quad that came from an icon inside text and not from an image element.
        Assert.True(icon.Inline);
        Assert.Same(Sprites.Coin, icon.Sprite);
        // Top of the box at canvas y 200: baseline 32 below, icon from 8 under the baseline up, 40 square.
        Assert.Equal(new UIRect(50, 80, 20, 20), icon.Rect);
        var texts = list.Texts.ToList();
        // The end of the bold tag splits the text, since a command has one weight only.
        Assert.Equal(new[] { "12", "K" }, texts.Select(t => t.Text));
        Assert.True(texts[0].Bold);
        Assert.False(texts[1].Bold);
        Assert.Equal(new Vector2(50 + 22, 84), texts[0].Origin);   // after the icon and its gap; baseline 168 canvas
        // The two bold characters take 24 units each at this size, so K starts 48 units, or 24
        // pixels, after them.
        Assert.Equal(new Vector2(50 + 22 + 24, 84), texts[1].Origin);
        Assert.All(texts, t => Assert.Equal(20f, t.Size));
        Assert.All(texts, t => Assert.Equal(2f, t.OutlineWidth));
        Assert.All(texts, t => Assert.Equal(UIColor.Hex(0xFFEE00), t.Color));
    }

    /// <summary>
    /// Four characters of 20 units are 80 wide, so the 600 wide box leaves 520 over: none, half or
    /// all of it goes to the left. The block is 40 high in a box of 100, so the baseline drops by
    /// 30 and then 60 from the top position.
    /// </summary>
    [Theory]
    [InlineData(VerticalAlignment.Top, HorizontalAlignment.Left, 0f, 168f)]
    [InlineData(VerticalAlignment.Middle, HorizontalAlignment.Center, 260f, 138f)]
    [InlineData(VerticalAlignment.Bottom, HorizontalAlignment.Right, 520f, 108f)]
    public void Alignment_places_the_text_block_in_the_rect(VerticalAlignment v, HorizontalAlignment h, float x, float baseline)
    {
        var go = Element("t", new UIRect(100, 100, 600, 100));
        go.AddComponent<Label>(l => { l.Text = "abcd"; l.FontSize = 40; l.VerticalAlignment = v; l.HorizontalAlignment = h; });
        var t = Canvas.BuildDrawList().Texts.Single();
        // The x of a case counts from the box's left edge at 100, while the baseline is already a
        // canvas height.
        Assert.Equal(new Vector2((100 + x) / 2f, baseline / 2f), t.Origin);
    }

    [Fact]
    public void Outlined_material_runs_get_an_outline_and_colours_fade_with_the_label()
    {
        var go = Element("t", new UIRect(0, 0, 1000, 100));
        go.AddComponent<Label>(l =>
        {
            l.Text = "a <material=\"Oswald-Bold Outline\"><color=#FF0000>Iron</color></material>";
            l.FontSize = 50;
            l.Color = new Vector4(1, 1, 1, 0.5f);
        });
        var texts = Canvas.BuildDrawList().Texts.ToList();
        Assert.Equal(0f, texts[0].OutlineWidth);
        // The material's outline is a fraction of the font size, so it is multiplied by 50 and
        // then halved into pixels.
        Assert.Equal(Label.MaterialOutline * 50 / 2f, texts[1].OutlineWidth, 4);
        // The tag replaces the colour but keeps the label's alpha, so a fading label takes its
        // coloured words along.
        Assert.Equal(new Vector4(1, 0, 0, 0.5f), texts[1].Color);
    }

    [Fact]
    public void Fills_describe_the_covered_part()
    {
        var go = Element("bar", new UIRect(0, 0, 400, 100));
        var bar = Panel(go);
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0.25f;
        var q = Canvas.BuildDrawList().Quads.Single();
        // The bar is 200 by 50 pixels, and a quarter of its width is 50.
        Assert.Equal(new UIRect(0, 0, 50, 50), q.Fill.Crop(q.Rect));
        // Filled from the right, the same quarter starts at 200 − 50 = 150. The with expression
        // changes a copy, so q.Fill stays as it was.
        Assert.Equal(new UIRect(150, 0, 50, 50), (q.Fill with { Origin = FillOrigin.Right }).Crop(q.Rect));
        // Y goes up, so a quarter filled from the top starts at 50 − 12.5 = 37.5.
        Assert.Equal(new UIRect(0, 37.5f, 200, 12.5f), (q.Fill with { Method = FillMethod.Vertical, Origin = FillOrigin.Top }).Crop(q.Rect));

        // An empty fill covers nothing, so no quad is emitted for it.
        bar.FillAmount = 0f;
        Assert.Empty(Canvas.BuildDrawList());
        bar.FillAmount = 7f;
        // Amounts above one are clamped when set, so reading the property gives 1 and not 7.
        Assert.Equal(1f, bar.FillAmount);
        bar.FillMethod = FillMethod.Radial360;
        bar.FillOrigin = FillOrigin.Top;
        Assert.Equal(90f, Canvas.BuildDrawList().Quads.Single().Fill.RadialStartDegrees);
    }

    [Fact]
    public void The_draw_list_follows_the_screen_it_is_built_for()
    {
        var go = Element("top bar", Canvas.Transform, default);
        go.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1), new Vector2(0, -10), new Vector2(1000, 100), new Vector2(0.5f, 1));
        Panel(go);
        Assert.Equal(new UIRect(20, 960 - 5 - 50, 500, 50), Canvas.BuildDrawList().Quads.Single().Rect);
        // At 1080 wide one unit is one pixel, although the screen is taller in proportion: the
        // scale here follows the width. The bar stays 10 units below the top edge.
        var tall = Canvas.BuildDrawList(1080, 2400).Quads.Single().Rect;
        Assert.Equal(new UIRect(40, 2400 - 10 - 100, 1000, 100), tall);
    }

    [Fact]
    public void Links_under_the_pointer_are_found()
    {
        var go = Element("t", new UIRect(0, 0, 1000, 40));
        var label = go.AddComponent<Label>(l =>
        {
            l.Text = "Read our <link=\"privacy\">policy</link>.";
            l.FontSize = 40;
            l.HorizontalAlignment = HorizontalAlignment.Left;
        });
        // "Read our " is 9 characters (180 units); the link covers 180..300 canvas, 90..150 screen.
        Assert.Equal("privacy", label.FindLinkAt(new Vector2(100, 10)));
        // Pixel 40 is canvas 80, still within "Read our ". The next point has the right x but lies
        // far above the label.
        Assert.Null(label.FindLinkAt(new Vector2(40, 10)));
        Assert.Null(label.FindLinkAt(new Vector2(100, 300)));
    }
}
