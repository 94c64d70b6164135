using Hollowmere.Engine.Scene;
using Hollowmere.Engine.UI;

namespace Hollowmere.Tests.Engine.UI;

/// <summary>
/// With the hold-or-toggle setting on toggle, the button as the scene sees it: a click on the scene starts
/// a hold that lasts until the next click, a press on a control is still a plain press and release.
/// </summary>
public class ToggleHoldTests : UITest
{
    // One sample per character: 'x' the button down, '.' up. The scene's view of it, 'H' held, '.' not.
    [Theory]
    [InlineData("x.........", "HHHHHHHHHH")]        // one click: held from then on
    [InlineData("xx...x....", "HHHHH.....")]        // the second click ends it at its press
    [InlineData("xx...xxx..x...", "HHHHH.....HHHH")] // the ending click's long press and release do nothing more
    [InlineData("x.x.x.", "HH..HH")]                // clicks alternate start and end
    [InlineData("xxxxxxxx", "HHHHHHHH")]            // a press held on is a hold as it always was
    public void Clicks_start_and_end_a_hold(string button, string seen)
    {
        Input.ToggleHold = true;
        var scene = new System.Text.StringBuilder();
        foreach (char c in button)
        {
            Touch(c == 'x', 700, 900);
            scene.Append(Input.Held ? 'H' : '.');
        }
        Assert.Equal(seen, scene.ToString());
    }

    [Fact]
    public void Between_the_two_clicks_the_scene_sees_a_held_touch_that_follows_the_pointer()
    {
        Input.ToggleHold = true;
        Touch(true, 700, 900);
        Assert.True(Input.Pressed);
        Touch(false, 700, 900);
        Assert.False(Input.Released);
        Touch(false, 760, 840);
        Assert.True(Input.Held);
        Assert.Equal(new System.Numerics.Vector2(60, -60), Input.Delta);
        Touch(true, 760, 840);
        Assert.True(Input.Released);
        Assert.False(Input.Held);
    }

    [Fact]
    public void A_press_on_a_control_clicks_it_and_starts_no_hold()
    {
        var (_, clicks) = MakeButton("buy", new UIRect(100, 100, 200, 100));
        Input.ToggleHold = true;
        Tap(150, 150);
        Assert.Equal(new[] { "buy" }, clicks);
        Assert.False(Input.Latched);
        Touch(false, 700, 900);
        Assert.False(Input.Held || Input.RawHeld);
        Assert.False(CanvasInput.IsPointerOverUI);
    }

    [Fact]
    public void A_camera_move_ends_a_click_started_hold_as_letting_go_would()
    {
        Input.ToggleHold = true;
        Touch(true, 700, 900);
        Touch(false, 700, 900);
        Assert.True(Input.Held);
        Input.Suspend(true);
        Touch(false, 700, 900);
        Assert.False(Input.Held);
        Input.Suspend(false);
        // The next click starts a new hold at the next station.
        Touch(true, 700, 900);
        Assert.True(Input.Pressed);
    }

    [Fact]
    public void Switching_back_to_hold_drops_a_hold_a_click_started()
    {
        Input.ToggleHold = true;
        Touch(true, 700, 900);
        Touch(false, 700, 900);
        Input.ToggleHold = false;
        Touch(false, 700, 900);
        Assert.False(Input.Held);
        Assert.True(Input.Released);
    }
}
