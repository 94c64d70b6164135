using Hollowmere.Engine.Scene;

namespace Hollowmere.Tests.Engine.UI;

/// <summary>
/// The scene's view of the button while the camera moves between stations: a drag held into the move stays
/// unseen until it is lifted; a press begun during the move is the next station's, pressed when the move ends.
/// </summary>
public class CameraMoveInputTests : UITest
{
    // One sample per 'x' (button down) or '.' (up); '[' suspends the scene's input before the next sample and
    // ']' lets it go on. What the scene sees at each sample: 'P' pressed, 'H' held, 'R' released, '.' nothing.
    [Theory]
    [InlineData("xx[xxx]xxx.", "PH.......")]     // held from the station before, through the move and after it
    [InlineData("xx[xx.]xx.", "PH...PHR")]       // lifted during the move: the next press is seen
    [InlineData("..[.xx]xx.", ".....PHR")]       // begun during the move: pressed when it ends, where it is then
    [InlineData("..[.x.]...", "........")]       // a tap within the move: nothing pressed, nothing released
    [InlineData("..[.xx]]x.", ".....PR")]        // the move's end told twice presses once
    [InlineData("..[.x]x[x]x.", "....P...")]     // pressed for one station and held into the next move: unseen again
    public void A_press_during_a_camera_move_waits_for_its_end(string script, string seen)
    {
        var scene = new System.Text.StringBuilder();
        foreach (char c in script)
        {
            if (c == '[') { Input.Suspend(true); continue; }
            if (c == ']') { Input.Suspend(false); continue; }
            Touch(c == 'x', 500, 600);
            scene.Append(Input.Pressed ? 'P' : Input.Held ? 'H' : Input.Released ? 'R' : '.');
        }
        Assert.Equal(seen, scene.ToString());
    }
}
