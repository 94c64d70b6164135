/*
 * Checks the path from window to picture to camera: fitting the portrait picture into a window,
 * converting points, building the view and projection matrices, and culling. The matrices are
 * compared with the camera's own WorldToScreenPoint, so drawing and picking agree. The tests share
 * the static Screen size and the current world, which the constructor sets up before each test.
 */
using System.Numerics;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Tests.Engine.Rendering;

public sealed class ViewMathTests : IDisposable
{
    public ViewMathTests()
    {
        new World().MakeCurrent();
        Screen.Width = 540;
        Screen.Height = 960;
    }

    /// <summary>
    /// Screen is static, so its size is put back for whatever runs next.
    /// </summary>
    public void Dispose() { Screen.Width = 540; Screen.Height = 960; }

    /// <summary>
    /// For 1280 by 1024 the height limits the picture: 1024 * 9 / 16 = 576 wide, with (1280 - 576)
    /// / 2 = 352 on each side.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]
    [InlineData(1280, 1024, 352, 0, 576, 1024)]
    [InlineData(1000, 960, 230, 0, 540, 960)]
    [InlineData(540, 2000, 0, 520, 540, 960)]
    [InlineData(1, 1, 0, 0, 1, 1)]
    public void The_picture_is_the_largest_centred_portrait_rectangle_of_the_window(int ww, int wh, int x, int y, int w, int h)
    {
        Assert.Equal(new Letterbox(x, y, w, h), Letterbox.Fit(ww, wh, 9f, 16f));
    }

    /// <summary>
    /// The picture starts at x = 230 and y is turned over: (100, 100) gives 100 - 230 = -130 and
    /// 960 - 100 = 860. Points on the bars are not clamped.
    /// </summary>
    [Theory]
    [InlineData(230f, 0f, 0f, 960f)]
    [InlineData(770f, 960f, 540f, 0f)]
    [InlineData(500f, 480f, 270f, 480f)]
    [InlineData(100f, 100f, -130f, 860f)]
    public void A_window_point_becomes_a_picture_point_from_the_bottom_left(float wx, float wy, float px, float py)
    {
        var box = Letterbox.Fit(1000, 960, 9f, 16f);
        Assert.Equal(new Vector2(px, py), box.WindowToPicture(new Vector2(wx, wy)));
    }

    static Camera MakeCamera(Vector3 position, Vector3 euler)
    {
        var go = new GameObject("Cam");
        go.Transform.Position = position;
        go.Transform.EulerAngles = euler;
        return go.AddComponent<Camera>(c => { c.FieldOfView = 50f; c.Near = 0.1f; c.Far = 50f; });
    }

    static Vector3 Ndc(Matrix4x4 viewProj, Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), viewProj);
        // Behind the eye W is not positive, and dividing by it would give a misleading position.
        Assert.True(clip.W > 0, "the point should be in front of the eye");
        return new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 5f, 0f)]
    [InlineData(0f, 0f, 1f, 5f, 1f)]
    [InlineData(30f, -40f, 2f, 6f, -1f)]
    [InlineData(-20f, 135f, -1.5f, 12f, 2f)]
    public void The_drawn_picture_puts_a_point_where_the_camera_says_it_is_on_screen(float pitch, float yaw, float right, float ahead, float up)
    {
        var cam = MakeCamera(new Vector3(1f, 2f, -3f), new Vector3(pitch, yaw, 0f));
        var world = cam.Transform.Position + cam.Transform.Right * right + cam.Transform.Forward * ahead + cam.Transform.Up * up;
        var ndc = Ndc(ViewMath.GlView(cam, Vector3.Zero) * ViewMath.GlProjection(cam), world);

        var screen = cam.WorldToScreenPoint(world);
        // Normalised coordinates run from -1 to 1, so they are moved to 0 to 1 and scaled to
        // pixels.
        Assert.Equal(screen.X, (ndc.X + 1f) / 2f * Screen.Width, 2);
        Assert.Equal(screen.Y, (ndc.Y + 1f) / 2f * Screen.Height, 2);
        Assert.InRange(ndc.Z, -1f, 1f);
    }

    [Fact]
    public void A_shake_moves_the_eye_so_the_picture_moves_the_other_way()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        var ahead = new Vector3(0, 0, 5f);
        var shaken = Ndc(ViewMath.GlView(cam, new Vector3(0.2f, 0.1f, 0f)) * ViewMath.GlProjection(cam), ahead);
        Assert.True(shaken.X < 0f && shaken.Y < 0f, $"{shaken}");
    }

    [Fact]
    public void A_nearer_point_on_the_same_ray_has_the_smaller_depth()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        var vp = ViewMath.GlView(cam, Vector3.Zero) * ViewMath.GlProjection(cam);
        Assert.True(Ndc(vp, new Vector3(0, 0, 2f)).Z < Ndc(vp, new Vector3(0, 0, 20f)).Z);
    }

    /// <summary>
    /// The view is 50° high and 9:16, so at depth 10.5, the back of a unit box centred at 10, it
    /// reaches about 2.75 sideways. A box at x = 3.2 begins at 2.7 and is kept; one at 4 begins at
    /// 3.5 and is dropped. At z = 50.5 the box still touches the far plane at 50.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, true)]
    [InlineData(0f, 0f, -10f, false)]
    [InlineData(0f, 0f, 60f, false)]
    [InlineData(40f, 0f, 10f, false)]
    [InlineData(3.2f, 0f, 10f, true)]
    [InlineData(4f, 0f, 10f, false)]
    [InlineData(0f, 0f, 50.5f, true)]
    public void Culling_drops_only_what_lies_wholly_outside_the_view(float x, float y, float z, bool visible)
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        Span<Vector4> planes = stackalloc Vector4[6];
        ViewMath.FrustumPlanes(ViewMath.GlView(cam, Vector3.Zero) * ViewMath.GlProjection(cam), planes);
        Assert.Equal(visible, ViewMath.Visible(planes, new Bounds(new Vector3(x, y, z), Vector3.One)));
    }
}
