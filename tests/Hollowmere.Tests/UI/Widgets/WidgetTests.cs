/*
 * Checks small widgets one at a time in the world supplied by UITest: the swipe panel, the
 * drop-down menu, the pulsing text, the fader, the jiggle, the rotator and the field of view
 * calculation. Time passes only through World.Frame, mostly by way of Run, so durations are really
 * counts of frames. Swipe and Menu build the two larger widgets, and Pointer feeds the input that
 * the swipe panel follows.
 */
using System.Numerics;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.UI;
using Hollowmere.Game.Core;
using Hollowmere.Game.UI.Widgets;
using Hollowmere.Tests.Engine.UI;

namespace Hollowmere.Tests.UI.Widgets;

public sealed class WidgetTests : UITest
{
    const float Frame = 1f / 60f;

    public WidgetTests() : base(540, 960) { }

    /// <summary>
    /// Rounds to the nearest whole frame: 0.07 s is 4.2 frames and runs as 4. The callback comes
    /// before the step, so input fed there is seen in that same frame, while a value read there is
    /// the one left by the frame before.
    /// </summary>
    void Run(float seconds, Action? eachFrame = null)
    {
        int frames = (int)MathF.Round(seconds / Frame);
        for (int i = 0; i < frames; i++)
        {
            eachFrame?.Invoke();
            World.Frame(Frame);
        }
    }

    // The pointer in screen pixels for a canvas x (the test screen is half the canvas's width).
    static void Pointer(float canvasX, bool held) => Input.Feed(held, new Vector2(canvasX * 0.5f, 400));

    (SwipePanel swipe, List<string> calls) Swipe()
    {
        var go = Element("Box", new UIRect(100, 300, 800, 500));
        var swipe = go.AddComponent<SwipePanel>();
        var calls = new List<string>();
        swipe.SetCallBacks(() => calls.Add("left"), () => calls.Add("right"));
        // One frame passes before the panel is handed over, so it has started by the time a test
        // reads its rt.
        World.Frame(Frame);
        return (swipe, calls);
    }

    [Fact]
    public void A_swipe_let_go_before_half_the_screen_springs_back_in_a_quarter_second_without_a_callback()
    {
        var (swipe, calls) = Swipe();
        float orig = swipe.rt!.AnchoredPosition.X;
        Pointer(500, true);
        swipe.StartHold();
        // A move of 520 stays under half of the 1080-unit canvas width, which is 540, so the
        // threshold isn't crossed.
        Run(0.2f, () => Pointer(500 + 520, true));
        Assert.Equal(orig + 520, swipe.rt.AnchoredPosition.X, 2);
        swipe.EndHold();
        Pointer(1020, false);
        Run(0.2f);
        Assert.NotEqual(orig, swipe.rt.AnchoredPosition.X);
        // 0.2 s is 12 frames and the panel is still on its way; 4 more make 16, about 0.27 s, just
        // past the quarter second.
        Run(0.07f);
        Assert.Equal(orig, swipe.rt.AnchoredPosition.X, 2);
        Assert.Empty(calls);
        // A swipe that springs back keeps its callbacks, so the panel can be swiped again; a
        // completed one clears them.
        Assert.NotNull(swipe.swipeLeftCallback);
    }

    [Theory]
    [InlineData(-560, "left")]
    [InlineData(560, "right")]
    public void A_swipe_past_half_the_screen_runs_that_side_once_half_a_second_later_and_clears_both(float move, string expected)
    {
        var (swipe, calls) = Swipe();
        float orig = swipe.rt!.AnchoredPosition.X;
        Pointer(540, true);
        swipe.StartHold();
        // A move of 560 passes the 540 mark. EndHold isn't called in this test: crossing the
        // threshold is enough to complete the swipe.
        Run(0.05f, () => Pointer(540 + move, true));
        Assert.True(swipe.thresholdCrossed);
        // Brings the time to 0.45 s, short of the half second; the next 0.2 s carries it past.
        Run(0.4f);
        Assert.Empty(calls);
        Run(0.2f);
        Assert.Equal(new[] { expected }, calls);
        Assert.Null(swipe.swipeLeftCallback);
        Assert.Null(swipe.swipeRightCallback);
        Assert.Equal(orig, swipe.rt.AnchoredPosition.X);
        Run(1f);
        Assert.Single(calls);
    }

    /// <summary>
    /// The content starts 100 units high, which sets the height of an item. The template is a
    /// function that builds a new item for each option, anchored across the top edge of its parent,
    /// and its label and indicator are wired up as the item component is added.
    /// </summary>
    CustomDropDownMenu Menu(int options)
    {
        var go = Element("Menu", new UIRect(0, 0, 400, 600));
        var content = Element("Content", go.Transform, new UIRect(0, 0, 400, 100)).GetComponent<RectTransform>()!;
        var menu = go.AddComponent<CustomDropDownMenu>(m =>
        {
            m.dropDownContent = content;
            m.itemTemplate = new Template("Item", parent =>
            {
                var item = new GameObject("Item", parent);
                item.AddComponent<RectTransform>().SetAnchors(new Vector2(0, 1), Vector2.One);
                var indicator = new GameObject("Indicator", item.Transform);
                var label = new GameObject("Label", item.Transform).AddComponent<Label>();
                item.AddComponent<Button>();
                item.AddComponent<CustomDropDownMenuItem>(i => { i.label = label; i.selectIndicator = indicator; });
                return item;
            });
        });
        menu.AddOptions(Enumerable.Range(0, options).Select(i => "Style " + i));
        return menu;
    }

    /// <summary>
    /// With items 100 high, the content is (3 + 1) × 100 = 400, and item i is centred at −(i + 0.5)
    /// × 100, giving −50, −150 and −250.
    /// </summary>
    [Fact]
    public void Three_options_make_the_content_four_items_tall_with_items_at_half_steps()
    {
        var menu = Menu(3);
        Assert.Equal(400f, menu.dropDownContent!.SizeDelta.Y);
        Assert.Equal(new[] { -50f, -150f, -250f }, menu.options.Select(o => o.rt!.AnchoredPosition.Y));
        Assert.Equal(new[] { "Style 0", "Style 1", "Style 2" }, menu.options.Select(o => o.label!.Text));
        Assert.Equal(new[] { 0, 1, 2 }, menu.options.Select(o => o.index));
        Assert.All(menu.options, o => Assert.Equal(100f, o.rt!.Rect.Height));
    }

    /// <summary>
    /// The columns are the starting value, the pick, the value expected and the number of
    /// callbacks. From 0, a pick of 9 is clamped to 2 and counts as a change; from 5, the value
    /// first becomes 2, so picking 2 changes nothing.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 1, 1)]
    [InlineData(0, 9, 2, 1)]
    [InlineData(1, 1, 1, 0)]
    [InlineData(5, 2, 2, 0)]  // a stale value beyond the list is clamped first
    public void Select_clamps_to_the_list_and_calls_back_only_on_a_change(int start, int pick, int expected, int callbacks)
    {
        var menu = Menu(3);
        menu.value = start;
        int calls = 0;
        menu.SetOnValueChanged(() => calls++);
        menu.Select(pick);
        Assert.Equal(expected, menu.value);
        Assert.Equal(callbacks, calls);
        Assert.True(menu.options[expected].selectIndicator!.ActiveSelf);
        // The indicator must be right even when the pick equals the value and no callback runs.
        Assert.Single(menu.options, o => o.selectIndicator!.ActiveSelf);
    }

    [Fact]
    public void Clicking_an_item_selects_it_and_clearing_keeps_the_value()
    {
        var menu = Menu(4);
        int calls = 0;
        menu.onValueChangedCallback = () => calls++;
        menu.options[3].button!.OnClick.Invoke();
        Assert.Equal((3, 1), (menu.value, calls));
        var old = menu.options.ToList();
        menu.ClearOptions();
        World.Frame(Frame);
        Assert.Empty(menu.options);
        Assert.All(old, o => Assert.False(o.GameObject.IsAlive));
        // The value outlives its options, so after a shorter refill it can lie beyond the list;
        // Select clamps it then.
        Assert.Equal(3, menu.value);
        menu.Select(1); // no options: nothing
        Assert.Equal(3, menu.value);
    }

    [Fact]
    public void Pulse_text_grows_and_shrinks_and_returns_to_scale_one_once_when_switched_off()
    {
        var pulse = Element("Text", new UIRect(0, 0, 300, 100)).AddComponent<PulseText>(p => p.pulse = true);
        float biggest = 1f;
        Run(0.4f, () => biggest = MathF.Max(biggest, pulse.Transform.LocalScale.X));
        Assert.InRange(biggest, 1.19f, 1.22f);
        Assert.InRange(pulse.Transform.LocalScale.X, 0.98f, 1.04f); // back down after 0.4 s
        // Runs into the next pulse, so the scale has something to be reset from when the pulse is
        // switched off.
        Run(0.1f);
        pulse.pulse = false;
        World.Frame(Frame);
        Assert.Equal(1f, pulse.Transform.LocalScale.X);
        Assert.True(pulse.scaleReset);
        // A scale set by hand shows whether the reset is repeated: a second one would bring it
        // back to 1.
        pulse.Transform.LocalScale = new Vector3(2f);
        Run(0.1f);
        Assert.Equal(2f, pulse.Transform.LocalScale.X); // left alone after the one reset
    }

    [Fact]
    public void A_fader_removes_its_object_after_a_second()
    {
        var faded = new GameObject("Rock");
        faded.AddComponent<Fader>();
        Run(0.45f);
        // After 0.45 s the scale is near 1 − 0.45 = 0.55; the next 0.6 s brings the total to 1.05
        // s, past the end.
        Assert.InRange(faded.Transform.LocalScale.X, 0.5f, 0.6f);
        Assert.True(faded.IsAlive);
        Run(0.6f);
        Assert.False(faded.IsAlive);
    }

    [Fact]
    public void Jiggle_swings_twice_then_rests_upright_for_its_pause()
    {
        var jiggle = Element("Badge", new UIRect(0, 0, 10, 10)).AddComponent<Jiggle>();
        float min = 0, max = 0, t = 0;
        // The swing is over once pause time starts to count; the 5 s limit ends the loop if that
        // doesn't happen.
        while (jiggle.curTimePaused == 0 && t < 5f)
        {
            World.Frame(Frame);
            t += Frame;
            min = MathF.Min(min, jiggle.SignedAngle);
            max = MathF.Max(max, jiggle.SignedAngle);
        }
        // Out to +20, over to −20, back up to upright: 80 degrees at 45 a second.
        Assert.InRange(t, 1.7f, 1.9f);
        // A frame turns the badge by 45 / 60 = 0.75 degrees, so it can pass 20 slightly before it
        // turns back.
        Assert.InRange(max, 20f, 21.5f);
        Assert.InRange(min, -21.5f, -20f);
        float rest = jiggle.SignedAngle;
        Assert.InRange(MathF.Abs(rest), 0f, 1f);
        Run(1.4f);
        Assert.Equal(rest, jiggle.SignedAngle);
        // Still at rest after 1.4 s and moving again by 1.6 s, so the pause ends between the two.
        Run(0.2f);
        Assert.NotEqual(rest, jiggle.SignedAngle);
    }

    /// <summary>
    /// Width over height is 0.5625, 0.75 and about 0.46. Only the last is narrower than 9:16, and
    /// only it gets more than 60 degrees.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 60f)]
    [InlineData(1536, 2048, 60f)]  // a 3:4 tablet
    [InlineData(1080, 2340, 67.03f)] // 9:19.5
    public void The_field_of_view_widens_only_for_narrow_screens(int width, int height, float expected) =>
        Assert.Equal(expected, AdjustFOVForResolution.FieldOfViewFor(width, height), 2);

    [Fact]
    public void A_rotator_turns_at_its_speed_about_its_axis()
    {
        var go = new GameObject("Coin");
        go.AddComponent<Rotator>(r => { r.rotationSpeed = 90f; r.direction = new Vector3(0, 1, 0); });
        Run(0.5f);
        // 90 degrees a second for 30 frames makes 45, compared to the nearest whole degree to
        // absorb the error summed over the frames.
        Assert.Equal(45f, go.Transform.LocalEulerAngles.Y, 0);
    }
}
