/*
 * Checks the camera's mapping between world and screen, in both directions and against positions
 * worked out by hand, then its clip depth, its aspect and the choice of the main camera. Screen
 * size is static and feeds the projection, so the constructor sets 540 by 960 for each test and
 * Dispose puts it back. Each test also gets a fresh world, which keeps cameras from other tests
 * out of Camera.Main.
 */
using System.Numerics;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Tests.Engine.Rendering;

public sealed class CameraTests : IDisposable
{
    public CameraTests()
    {
        // The cameras are made in a world of their own.
        new World().MakeCurrent();
        Screen.Width = 540;
        Screen.Height = 960;
    }
    public void Dispose() { Screen.Width = 540; Screen.Height = 960; }

    Camera MakeCamera(Vector3 position, Vector3 euler, float fov = 60f)
    {
        // The tag makes this camera the preferred one for Camera.Main.
        var go = new GameObject("Cam") { Tag = Camera.MainCameraTag };
        go.Transform.Position = position;
        go.Transform.EulerAngles = euler;
        return go.AddComponent<Camera>(c => c.FieldOfView = fov);
    }

    /// <summary>
    /// Position, Euler angles in degrees and field of view; the last pose also rolls the camera.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float> Poses => new()
    {
        { Vector3.Zero, Vector3.Zero, 60f },
        { new Vector3(1, 2, -3), new Vector3(30, 45, 0), 50f },
        { new Vector3(-4, 6, 2), new Vector3(65, 200, 10), 35f },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void Centre_ray_runs_along_forward_from_the_near_plane(Vector3 pos, Vector3 euler, float fov)
    {
        var cam = MakeCamera(pos, euler, fov);
        // (270, 480) is the middle of the 540 by 960 screen.
        var ray = cam.ScreenPointToRay(new Vector2(270, 480));
        Assert.True(Vector3.Distance(cam.Transform.Forward, ray.Direction) < 1e-5f);
        Assert.True(Vector3.Distance(pos + cam.Transform.Forward * cam.Near, ray.Origin) < 1e-5f);
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void Screen_points_round_trip_through_rays(Vector3 pos, Vector3 euler, float fov)
    {
        var cam = MakeCamera(pos, euler, fov);
        // Two opposite corners and two points off the centre lines, so a swapped or flipped axis
        // shows up.
        foreach (var px in new[] { new Vector2(0, 0), new Vector2(540, 960), new Vector2(100, 800), new Vector2(433, 77) })
        {
            var ray = cam.ScreenPointToRay(px);
            foreach (float d in new[] { 0.5f, 3f, 40f })
            {
                // The pixel must come back the same at every depth, since all points of the ray
                // lie under it.
                var back = cam.WorldToScreenPoint(ray.GetPoint(d));
                Assert.True(Vector2.Distance(px, new Vector2(back.X, back.Y)) < 0.02f, $"{px} → {back}");
                Assert.True(back.Z > 0);
            }
        }
    }

    [Fact]
    public void World_points_map_to_the_expected_pixels_and_depth()
    {
        // 90° vertical field of view: a point one unit up at distance one lands on the top edge.
        var cam = MakeCamera(new Vector3(0, 0, -5), Vector3.Zero, 90f);
        // The camera looks along +Z from -5, so the origin is in the middle of the screen at depth
        // 5.
        Assert.True(Vector3.Distance(new Vector3(270, 480, 5), cam.WorldToScreenPoint(Vector3.Zero)) < 1e-3f);
        var top = cam.WorldToScreenPoint(new Vector3(0, 1, -4));
        Assert.Equal(960f, top.Y, 3);
        Assert.Equal(1f, top.Z, 5);
        // Right of the camera is right on screen: the picture is not mirrored.
        Assert.True(cam.WorldToScreenPoint(new Vector3(0.5f, 0, -4)).X > 270);
        // Half a unit up is half way from the centre to the top edge, at Y 720, and 2 × 720 − 480
        // is 960.
        Assert.Equal(960f, 2f * cam.WorldToScreenPoint(new Vector3(0, 0.5f, -4)).Y - 480f, 3);
    }

    [Fact]
    public void Clip_depth_is_minus_one_at_near_and_one_at_far()
    {
        // Turned 90 degrees, so depth must be measured along the camera's forward direction and
        // not along world Z.
        var cam = MakeCamera(Vector3.Zero, new Vector3(0, 90, 0));
        cam.Near = 0.1f; cam.Far = 50f;
        Vector4 Clip(float d) => Vector4.Transform(new Vector4(cam.Transform.Forward * d, 1), cam.ViewProjectionMatrix);
        var n = Clip(0.1f); var f = Clip(50f);
        // Clip coordinates become comparable only after dividing by W.
        Assert.Equal(-1f, n.Z / n.W, 4);
        Assert.Equal(1f, f.Z / f.W, 4);
    }

    [Fact]
    public void Aspect_follows_the_screen()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        Screen.Width = 1080; Screen.Height = 1920;
        // 1080 / 1920 is 0.5625. The camera was made before the resize, so the aspect cannot be a
        // value fixed at creation.
        Assert.Equal(0.5625f, cam.Aspect, 5);
        var ray = cam.ScreenPointToRay(new Vector2(1080, 960));
        Assert.Equal(1080f, cam.WorldToScreenPoint(ray.GetPoint(2)).X, 2);
    }

    [Fact]
    public void Main_prefers_the_tagged_camera_and_forgets_disabled_ones()
    {
        var other = new GameObject("Other").AddComponent<Camera>();
        // Without a tagged camera, an untagged one serves as the main camera.
        Assert.Same(other, Camera.Main);
        var main = MakeCamera(Vector3.Zero, Vector3.Zero);
        Assert.Same(main, Camera.Main);
        // Deactivating the object and disabling the component must each take a camera out of the
        // choice; with none left, Main is null.
        main.GameObject.SetActive(false);
        Assert.Same(other, Camera.Main);
        other.Enabled = false;
        Assert.Null(Camera.Main);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(180f)]
    [InlineData(float.NaN)]
    public void Field_of_view_outside_1_to_179_is_refused(float fov)
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        Assert.Throws<ArgumentOutOfRangeException>(() => cam.FieldOfView = fov);
    }
}
