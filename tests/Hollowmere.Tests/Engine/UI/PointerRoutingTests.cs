/*
 * Checks how a pointer touch is shared between the interface and the scene, and what a button or
 * toggle does once a click reaches it. The tests build elements through helpers inherited from
 * UITest, feed touch samples through Touch or Tap, then read the Input flags and a list of strings
 * that the listeners append to. A press settles the owner of the whole touch, so samples must come
 * as press, moves, release. The first class follows that ownership through covers, groups,
 * canvases and screen scale. The second calls Click directly for listener rules and runs world
 * frames where the visual feedback needs time.
 */
using System.Numerics;
using Hollowmere.Engine.Platform;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.UI;

namespace Hollowmere.Tests.Engine.UI;

public class PointerRoutingTests : UITest
{
    [Fact]
    public void A_press_on_a_button_is_kept_from_the_scene_and_clicks_on_release_inside()
    {
        // MakeButton hands back the button with a list that gains the button's name on each click,
        // so the list shows both whether and how often it was clicked. The rect is x, y, width,
        // height, which puts the button at 100 to 300 across and 100 to 200 up.
        var (button, clicks) = MakeButton("buy", new UIRect(100, 100, 200, 100));

        Touch(true, 150, 150);
        Assert.True(Input.CapturedByUI);
        // Pressed is the view the scene gets, so a captured press is hidden there while RawPressed
        // still reports it.
        Assert.False(Input.Pressed);
        Assert.True(Input.RawPressed);
        Assert.True(button.IsPressed);
        Assert.True(CanvasInput.IsPointerOverUI);
        Assert.Empty(clicks);                 // a click waits for the release

        // The touch moves by (10, -10) but stays inside the button, so the release still counts as
        // a click.
        Touch(true, 160, 140);
        Touch(false, 160, 140);
        Assert.False(Input.Released);
        Assert.Equal(new[] { "buy" }, clicks);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void A_release_outside_the_button_does_not_click()
    {
        var (button, clicks) = MakeButton("buy", new UIRect(100, 100, 200, 100));
        Touch(true, 150, 150);
        Touch(true, 600, 600);
        Assert.False(button.IsPressed);       // shown released while the touch is off it
        Touch(false, 600, 600);
        Assert.Empty(clicks);

        // Coming back onto it before letting go still counts.
        Touch(true, 150, 150);
        // IsPressed follows the current position, but the button keeps its claim on the touch
        // while it is away. The list was empty before this second touch, so the single entry can
        // only come from it.
        Touch(true, 600, 600);
        Touch(true, 150, 150);
        Touch(false, 150, 150);
        Assert.Single(clicks);
    }

    [Fact]
    public void A_press_outside_the_interface_reaches_the_scene()
    {
        var (_, clicks) = MakeButton("buy", new UIRect(100, 100, 200, 100));
        Touch(true, 700, 900);
        Assert.False(Input.CapturedByUI);
        Assert.True(Input.Pressed);
        Assert.False(CanvasInput.IsPointerOverUI);
        // Dragging onto the button and releasing there is not a click: the touch began in the scene.
        Touch(true, 150, 150);
        // Both the drag and this release lie inside the button. Only the press at (700, 900),
        // outside it, keeps the click from happening, and the scene keeps the touch through to
        // Released.
        Touch(false, 150, 150);
        Assert.True(Input.Released);
        Assert.Empty(clicks);
    }

    [Fact]
    public void The_capture_lasts_for_the_release_frame_and_ends_with_the_next_touch()
    {
        MakeButton("buy", new UIRect(100, 100, 200, 100));
        Touch(true, 150, 150);
        Touch(false, 150, 150);
        Assert.True(Input.CapturedByUI);     // the scene does not see this release either
        // A second sample with no touch stands for the moment after the release frame. The capture
        // is gone by then, so the following press can go to the scene.
        Touch(false, 150, 150);
        Assert.False(Input.CapturedByUI);
        Touch(true, 700, 900);
        Assert.True(Input.Pressed);
    }

    /// <summary>
    /// Each row holds a name for the failure message, an action that dresses the cover, and the two
    /// expected outcomes. The scene gets nothing in any row: either the panel captures the press,
    /// or it falls through to the button, which captures it instead. The casts are needed because a
    /// lambda has no type of its own inside an object array.
    /// </summary>
    public static IEnumerable<object[]> Covers()
    {
        // what covers the button, whether the touch still reaches the button, whether the scene gets it
        yield return new object[] { "blocking panel", (Action<GameObject>)(go => Panel(go)), false, false };
        yield return new object[] { "group not blocking", (Action<GameObject>)(go => { Panel(go); go.AddComponent<CanvasGroup>(g => g.BlocksRaycasts = false); }), true, false };
        yield return new object[] { "invisible group", (Action<GameObject>)(go => { Panel(go); go.AddComponent<CanvasGroup>(g => g.Alpha = 0); }), true, false };
        yield return new object[] { "inactive panel", (Action<GameObject>)(go => { Panel(go); go.SetActive(false); }), true, false };
        yield return new object[] { "not a raycast target", (Action<GameObject>)(go => Panel(go).RaycastTarget = false), true, false };
        // The cover gets a Label and no panel, so this row shows that text drawn over a button
        // does not take its touch.
        yield return new object[] { "caption", (Action<GameObject>)(go => go.AddComponent<Label>(l => l.Text = "Hold & Drag")), true, false };
    }

    [Theory]
    [MemberData(nameof(Covers))]
    public void What_lies_on_top_decides_who_gets_the_touch(string what, Action<GameObject> cover, bool buttonClicks, bool sceneSees)
    {
        var (_, clicks) = MakeButton("buy", new UIRect(100, 100, 200, 100));
        // The cover is made after the button and spans the full 1080 by 1920 canvas, so it lies on
        // top at the touched point. Making it first would leave the button uncovered and the rows
        // would prove nothing.
        cover(Element("cover", new UIRect(0, 0, 1080, 1920)));
        Touch(true, 150, 150);
        Assert.Equal(sceneSees, Input.Pressed);
        Touch(false, 150, 150);
        Assert.True(buttonClicks == (clicks.Count == 1), what);
    }

    [Fact]
    public void A_group_that_lets_touches_through_lets_them_reach_the_scene()
    {
        var hud = Element("hud", new UIRect(0, 0, 1080, 1920));
        Panel(hud, new Vector4(0, 0, 0, 0.3f));
        // No button lies under the panel here, so once the group stops blocking, nothing in the
        // interface claims the press and the scene receives it. In the rows of Covers the button
        // underneath still took it.
        var group = hud.AddComponent<CanvasGroup>(g => g.BlocksRaycasts = false);
        Touch(true, 500, 500);
        Assert.True(Input.Pressed);
        Touch(false, 500, 500);

        group.BlocksRaycasts = true;
        // An idle sample separates the two touches, so the press after it is judged afresh with
        // the group blocking again.
        Touch(false, 500, 500);
        Touch(true, 500, 500);
        Assert.False(Input.Pressed);
        Assert.True(Input.CapturedByUI);
    }

    [Theory]
    [InlineData("button off")]
    [InlineData("group off")]
    [InlineData("disabled component")]
    public void A_control_that_cannot_be_used_swallows_the_touch_without_clicking(string how)
    {
        var panel = Element("panel", new UIRect(0, 0, 600, 600));
        // The button is made a child of the panel so that a CanvasGroup added to the panel also
        // governs it, which the "group off" case relies on.
        var (button, clicks) = MakeButton("buy", new UIRect(100, 100, 200, 100), panel.Transform);
        switch (how)
        {
            case "button off": button.Interactable = false; break;
            case "group off": panel.AddComponent<CanvasGroup>(g => g.Interactable = false); break;
            // Handles "disabled component", the only remaining row. A new InlineData string
            // without its own case would end up here too.
            default: button.Enabled = false; break;
        }
        Touch(true, 150, 150);
        Assert.True(Input.CapturedByUI);
        Touch(false, 150, 150);
        Assert.Empty(clicks);
        // Calling Click from code is refused as well, so the rule sits in the button and not only
        // in the touch routing.
        button.Click();
        Assert.Empty(clicks);
    }

    [Fact]
    public void The_top_most_of_overlapping_buttons_and_canvases_gets_the_click()
    {
        var (_, below) = MakeButton("below", new UIRect(100, 100, 200, 100));
        // The buttons span x 100 to 300 and 150 to 350. A tap at x = 200 hits both and goes to the
        // one made later, while x = 120 lies only on the first.
        var (_, above) = MakeButton("above", new UIRect(150, 100, 200, 100));
        Tap(200, 150);
        Assert.Empty(below);
        Assert.Single(above);
        Tap(120, 150);
        Assert.Single(below);

        // The popup's button also covers (200, 150), so the sort orders alone decide the next two
        // taps: 20 against 10 favours the first canvas, 0 against 10 favours the popup.
        var popup = new GameObject("Popup").AddComponent<Canvas>(c => c.SortOrder = 10);
        var (_, onPopup) = MakeButton("popup", new UIRect(0, 0, 400, 400), popup.Transform);
        Canvas.SortOrder = 20;                // now the first canvas is on top again
        Tap(200, 150);
        Assert.Equal(2, above.Count);
        Assert.Empty(onPopup);
        Canvas.SortOrder = 0;
        Tap(200, 150);
        Assert.Single(onPopup);
        // The lookup still gives the first canvas, although the popup now sorts above it.
        Assert.Same(Canvas, Hollowmere.Engine.UI.Canvas.Of(World));
    }

    [Fact]
    public void A_click_on_a_child_graphic_goes_to_the_button_above_it()
    {
        var (button, clicks) = MakeButton("gift", new UIRect(100, 100, 300, 300));
        // The icon's rect is relative to the button, so it covers 100 to 200 on both axes and the
        // tap at (150, 150) lands on it. The button is above it in the hierarchy, not in drawing
        // order.
        var icon = Element("icon", button.Transform, new UIRect(0, 0, 100, 100));
        Panel(icon);
        Tap(150, 150);
        Assert.Single(clicks);
    }

    [Fact]
    public void A_failing_action_is_logged_and_the_touch_goes_on()
    {
        var (button, clicks) = MakeButton("buy", new UIRect(100, 100, 200, 100));
        // This listener sits between the one from MakeButton and the one adding "after", so
        // finding both entries proves that an exception stops neither the remaining listeners nor
        // the tap.
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.OnClick.AddListener(() => clicks.Add("after"));
        Tap(150, 150);
        Assert.Equal(new[] { "buy", "after" }, clicks);
        Assert.Contains(Log.Warnings, w => w.Contains("boom"));
    }

    [Fact]
    public void Pointer_events_report_press_and_release_for_gestures()
    {
        var panel = Element("dialogue", new UIRect(0, 0, 500, 500));
        Panel(panel);
        var events = new List<string>();
        var pe = panel.AddComponent<PointerEvents>();
        pe.OnDown.AddSceneListener(() => events.Add("down"));
        pe.OnUp.AddSceneListener(() => events.Add("up"));
        pe.OnClick.AddSceneListener(() => events.Add("click"));
        Touch(true, 100, 100);
        Assert.Equal(new Vector2(100, 100), pe.Current!.PressPosition);
        // The touch leaves the panel, which ends at x = 500. The release out there still raises
        // OnUp but not OnClick, and Current becomes null once the touch is over.
        Touch(true, 900, 100);
        Touch(false, 900, 100);
        Assert.Equal(new[] { "down", "up" }, events);
        Assert.Null(pe.Current);
    }

    [Fact]
    public void Routing_follows_the_screen_scale()
    {
        Screen.Width = 540; Screen.Height = 960;       // half a pixel per canvas unit
        var (_, clicks) = MakeButton("buy", new UIRect(100, 100, 200, 100));
        // Ignoring the scale would turn both results round: (250, 100) read as canvas units
        // touches the button's bottom edge, and (100, 75) falls below it. Dividing by 0.5 gives
        // the positions noted beside the taps.
        Tap(250, 100);                                 // canvas (500, 200): outside
        Assert.Empty(clicks);
        Tap(100, 75);                                  // canvas (200, 150): inside
        Assert.Single(clicks);
    }
}

/// <summary>
/// Covers the two kinds of listener on a button, scene and runtime, and the feedback shown by
/// Button and Toggle. The "sell", "upgrade" and "ok" entries come from the listener MakeButton
/// installs, which survives ClearRuntimeListeners and therefore counts as a scene action.
/// </summary>
public class ButtonActionTests : UITest
{
    [Fact]
    public void Runtime_actions_are_replaced_while_scene_actions_stay()
    {
        var (button, log) = MakeButton("sell", new UIRect(0, 0, 100, 100));
        button.SetRuntimeListener(() => log.Add("first"));
        button.SetRuntimeListener(() => log.Add("second"));
        button.Click();
        Assert.Equal(new[] { "sell", "second" }, log);

        log.Clear();
        button.OnClick.AddListener(() => log.Add("extra"));
        // Removes "second" as well as "extra", so clearing covers listeners added through OnClick
        // and those set through SetRuntimeListener.
        button.ClearRuntimeListeners();
        button.Click();
        Assert.Equal(new[] { "sell" }, log);

        log.Clear();
        // Null leaves the button with no runtime action, and the click that follows runs the scene
        // actions alone.
        button.SetRuntimeListener(null);
        button.OnClick.AddSceneListener(() => log.Add("scene 2"));
        button.Click();
        Assert.Equal(new[] { "sell", "scene 2" }, log);
    }

    [Fact]
    public void A_copy_takes_the_scene_actions_only()
    {
        var (source, log) = MakeButton("upgrade", new UIRect(0, 0, 100, 100));
        source.SetRuntimeListener(() => log.Add("runtime"));
        var (copy, _) = MakeButton("copy", new UIRect(0, 0, 100, 100));
        copy.OnClick.ClearRuntimeListeners();
        var fresh = new GameObject("fresh", Canvas.Transform).AddComponent<Button>();
        // The copied listener still writes to the source's list, which is why "upgrade" turns up
        // in log when fresh is clicked. The missing "runtime" entry shows what was left behind.
        fresh.OnClick.CopySceneListenersFrom(source.OnClick);
        fresh.OnClick.AddListener(() => log.Add("callback"));
        fresh.Click();
        Assert.Equal(new[] { "upgrade", "callback" }, log);
    }

    [Fact]
    public void An_action_that_rewires_the_button_does_not_change_the_click_in_progress()
    {
        var (button, log) = MakeButton("ok", new UIRect(0, 0, 100, 100));
        button.SetRuntimeListener(() =>
        {
            log.Add("old");
            // The listener replaces itself while the click is running. The replacement must wait
            // for the second click, so "new" appears once, after the second "ok".
            button.SetRuntimeListener(() => log.Add("new"));
        });
        button.Click();
        button.Click();
        Assert.Equal(new[] { "ok", "old", "ok", "new" }, log);
    }

    [Fact]
    public void Pressing_tints_and_shrinks_the_button_and_letting_go_restores_it()
    {
        var (button, _) = MakeButton("b", new UIRect(0, 0, 100, 100));
        var image = button.GetComponent<Image>()!;
        World.Frame(0.02f);
        Touch(true, 50, 50);
        // Ten frames of 0.02 s give the feedback 0.2 s, by which time tint and scale must have
        // reached their pressed values.
        for (int i = 0; i < 10; i++) World.Frame(0.02f);
        Assert.Equal(button.PressedTint, image.Tint);
        Assert.Equal(button.PressedScale, image.RectTransform.FeedbackScale, 3);
        // Single also requires the button to draw exactly one quad. Its width shows that the
        // feedback scale reaches the drawing and not just the transform.
        var q = Canvas.BuildDrawList().Quads.Single();
        Assert.Equal(100f * button.PressedScale, q.Rect.Width, 2);
        Assert.Equal(0.8f, q.Color.X, 3);

        Touch(false, 50, 50);
        for (int i = 0; i < 10; i++) World.Frame(0.02f);
        Assert.Equal(Vector4.One, image.Tint);
        Assert.Equal(1f, image.RectTransform.FeedbackScale, 3);

        button.Interactable = false;
        for (int i = 0; i < 10; i++) World.Frame(0.02f);
        Assert.Equal(button.DisabledTint, image.Tint);
    }

    [Fact]
    public void A_toggle_flips_on_click_and_shows_its_indicator()
    {
        var go = Element("sfx", new UIRect(0, 0, 200, 100));
        Panel(go);
        var knob = Element("knob", go.Transform, new UIRect(0, 0, 50, 50));
        var seen = new List<bool>();
        var toggle = go.AddComponent<Toggle>(t => t.Indicator = knob);
        toggle.OnValueChanged.AddListener(seen.Add);
        // No frame has run yet, so adding a toggle that starts off is enough to hide its
        // indicator.
        Assert.False(knob.ActiveSelf);
        Tap(100, 50);
        Assert.True(toggle.IsOn);
        Assert.True(knob.ActiveSelf);
        Tap(100, 50);
        // Turns the toggle back on and shows the knob, yet leaves no third entry in seen, which
        // holds only the values from the two taps.
        toggle.SetIsOnWithoutNotify(true);
        Assert.Equal(new[] { true, false }, seen);
        Assert.True(knob.ActiveSelf);
    }
}
