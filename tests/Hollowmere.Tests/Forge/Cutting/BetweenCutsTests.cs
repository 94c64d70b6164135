using System.Numerics;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;
using Hollowmere.Game.Forge.Cutting;
using Hollowmere.Tests.Forge.ShowOff;

namespace Hollowmere.Tests.Forge.Cutting;

/// <summary>
/// At the straw mat between two cuts: the view turns back to the mat, the sword waits where a mouse pointer
/// is, and a press kept from the station before does not use up the time for a cut.
/// </summary>
public sealed class BetweenCutsTests : IDisposable
{
    readonly LineEndRig rig = new LineEndRig().BeginCutting();
    readonly bool pointerWas = Input.PointerVisible;

    public void Dispose()
    {
        Input.PointerVisible = pointerWas;
        rig.Dispose();
    }

    StrawMat Mat => rig.Mat;

    static float Degrees(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(a, b)), 0f, 1f)) * 180f / MathF.PI;

    [Fact]
    public void After_a_finger_turned_the_view_it_turns_back_to_the_mat_between_cuts()
    {
        Input.PointerVisible = false;
        var cam = Camera.Main!;
        var rest = cam.Transform.Rotation;
        float w = Screen.Width, h = Screen.Height;
        rig.Host.Touch.Press(new Vector2(w * 0.15f, h * 0.45f)).DragTo(new Vector2(w * 0.98f, h * 0.3f), 40).Release();
        rig.Host.RunScript();
        Assert.True(Degrees(cam.Transform.Rotation, rest) > 1f, "the drag did not turn the view");
        rig.Host.RunFrames(90);
        Assert.True(Degrees(cam.Transform.Rotation, rest) < 0.5f, "the view did not turn back to the mat");
    }

    [Fact]
    public void With_a_mouse_the_view_holds_still_the_cut_goes_where_the_pointer_crosses_and_the_sword_waits_under_it()
    {
        Input.PointerVisible = true;
        var cam = Camera.Main!;
        var rest = cam.Transform.Rotation;
        float w = Screen.Width;
        // Where the pointer shows the middle of the straw, 60 % up the mat.
        var aim = cam.WorldToScreenPoint(rig.MatPoint(0.5f, 0.6f));
        float y = aim.Y;
        rig.Host.Touch.Press(new Vector2(0.02f * w, y)).DragTo(new Vector2(0.98f * w, y), 50).Release();
        rig.Host.RunScript();
        Assert.True(Degrees(cam.Transform.Rotation, rest) < 0.5f, "the view turned under the pointer");
        Assert.Equal(1, Mat.cutCount);
        var map = Mat.currentCutMap!;
        int top = -1;
        for (int row = StrawMat.height - 1; row >= 0 && top < 0; row--)
            if (map.GetPixel(StrawMat.width / 2, row).A > 0f) top = row;
        Assert.InRange(top / (float)StrawMat.height, 0.5f, 0.7f);

        var hover = new Vector2(w * 0.3f, y);
        rig.Host.Touch.Hover(hover).Wait(60);
        rig.Host.RunScript();
        var sword = cam.WorldToScreenPoint(Mat.currentSwordObj!.Transform.Position);
        // Where a held pointer would put it: the next cut starts there, with no jump at the press.
        Assert.True(Vector2.Distance(new Vector2(sword.X, sword.Y), hover) < 0.1f * w, $"the sword waits at {sword}, the pointer is at {hover}");
        Assert.True(Mat.active);
    }

    [Fact]
    public void A_press_kept_from_the_station_before_does_not_run_out_the_time_for_a_cut()
    {
        var at = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f);
        // Held as the camera moved here: the mat does not see it.
        rig.Host.Touch.Press(at);
        rig.Host.RunScript();
        Input.Suspend(true);
        rig.Host.Step();
        Input.Suspend(false);
        int frames = (int)((StrawMat.timeOutTime + 2f) / rig.Host.Options.FrameTime);
        rig.Host.Touch.Press(at).Hold(frames);
        rig.Host.RunScript();
        Assert.True(Input.HeldFromBefore);
        Assert.True(Mat.active, "the mat timed out under a press it ignores");
        Assert.Equal(0, Mat.cutCount);

        // Let go and left alone, the mat still ends on its time-out.
        rig.Host.Touch.Release().Wait(frames);
        rig.Host.RunScript();
        Assert.False(Mat.active);
    }
}
