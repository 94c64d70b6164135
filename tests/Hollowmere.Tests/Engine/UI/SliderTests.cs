/*
 * Checks that touches move a slider's value, handle and fill together and that its listener hears
 * of the changes. Make builds the slider on the canvas that UITest sets up, and the tests feed
 * samples through Touch, which go straight to Input with no host or frames between. Order matters:
 * a sample counts against the ones before it, so two held samples in a row make a drag.
 */
using System.Numerics;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.UI;

namespace Hollowmere.Tests.Engine.UI;

public class SliderTests : UITest
{
    // A slider 400 wide from x = 100, with 50 kept at each end: the value runs from x = 150 to x = 450.
    (Slider slider, List<float> changes, RectTransform handle, RectTransform fill) Make()
    {
        var go = Element("volume", new UIRect(100, 100, 400, 100));
        Panel(go);
        var fill = Element("fill", go.Transform, new UIRect(0, 0, 10, 100)).GetComponent<RectTransform>()!;
        fill.SetAnchors(Vector2.Zero, Vector2.One);
        fill.OffsetMin = fill.OffsetMax = Vector2.Zero;
        var handle = new GameObject("handle", go.Transform).AddComponent<RectTransform>()
            .Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(60, 60), new Vector2(0.5f, 0.5f));
        var slider = go.AddComponent<Slider>(s => { s.FillRect = fill; s.HandleRect = handle; s.EndPadding = 50; });
        var changes = new List<float>();
        slider.OnValueChanged.AddListener(changes.Add);
        return (slider, changes, handle, fill);
    }

    [Theory]
    [InlineData(300f, 0.5f)]
    [InlineData(150f, 0f)]
    [InlineData(120f, 0f)]  // on the end's padding: the end
    [InlineData(489f, 1f)]
    [InlineData(211f, 0.2f)] // snapped to whole percents: 0.2033 → 0.20
    public void A_press_puts_the_value_under_the_touch(float x, float value)
    {
        var (slider, changes, handle, fill) = Make();
        Touch(true, x, 150);
        Assert.Equal(value, slider.Value, 4);
        // The handle follows the snapped value, not the finger: a press at 211 gives 61 / 300 =
        // 0.2033, snapped to 0.2, so the handle's centre is at 210.
        Assert.Equal(150 + value * 300, handle.Rect.Center.X, 2);
        Assert.Equal(handle.Rect.Center.X, fill.Rect.XMax, 2);
        // The slider starts at 0, so a press that lands on 0 changes nothing and must not reach
        // the listener.
        Assert.Equal(value == 0f ? Array.Empty<float>() : new[] { slider.Value }, changes);
        Assert.True(Input.CapturedByUI);
    }

    [Fact]
    public void A_drag_carries_the_value_and_stops_at_the_ends()
    {
        var (slider, changes, _, _) = Make();
        Touch(true, 300, 150);
        Touch(true, 360, 150);
        Assert.Equal(0.7f, slider.Value, 4);
        Touch(true, 900, 160);   // past the end, and off the slider
        Assert.Equal(1f, slider.Value);
        Touch(true, 10, 160);
        Assert.Equal(0f, slider.Value);
        Touch(false, 10, 160);
        // Four held samples give four entries: the release at the last point adds none.
        Assert.Equal(new[] { 0.5f, 0.7f, 1f, 0f }, changes.Select(v => MathF.Round(v, 4)));
    }

    [Fact]
    public void A_slider_that_cannot_be_used_keeps_its_value()
    {
        var (slider, changes, _, _) = Make();
        slider.SetValueWithoutNotify(0.3f);
        slider.Interactable = false;
        // On a usable slider these two samples would give 0.83 and then 1.
        Touch(true, 400, 150);
        Touch(true, 450, 150);
        Assert.Equal(0.3f, slider.Value, 4);
        Assert.Empty(changes);
    }
}
