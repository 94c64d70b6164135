/*
 * Feeds one frame after another to a Stillness and checks whether it answers that the picture is
 * unchanged, and why not when it isn't. The scene is a camera, a lit cube and a panel, built anew
 * for each test case. Look hands over the world and a fresh draw list, and Settle uses two looks
 * to reach a still starting point. A test then changes one thing and looks again. Each look
 * becomes the frame the next one is compared with, so the number and order of looks are part of
 * every test.
 */
using System.Numerics;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.UI;

namespace Hollowmere.Tests.Engine.UI;

/// <summary>A window may rest only while its next picture would be the last one again.</summary>
public class StillnessTests : UITest
{
    readonly MeshRenderer cube;
    readonly Image panel;
    readonly Stillness watch = new();

    /// <summary>
    /// The base constructor has already made the world and the canvas, which the panel and the
    /// later lookups through World rely on.
    /// </summary>
    public StillnessTests()
    {
        new GameObject("Camera").AddComponent<Camera>();
        cube = new GameObject("Cube").AddComponent<MeshRenderer>(m =>
        {
            m.Mesh = MeshBuilder.Cube();
            m.Material = new Material(ShaderKind.Lit, "Cube");
        });
        panel = Panel(Element("Panel", new UIRect(10, 10, 100, 50)));
    }

    /// <summary>
    /// The draw list is rebuilt on every call, at the screen size the base class sets, so a changed
    /// panel reaches the watch without any frame being run.
    /// </summary>
    bool Look() => watch.Observe(World, Canvas.BuildDrawList(1080, 1920));

    /// <summary>
    /// The first look has nothing to match, so its answer is ignored; only the second can be still.
    /// Objects a test adds beforehand belong to the baseline, while those added afterwards count as
    /// a change.
    /// </summary>
    void Settle()
    {
        Look();
        Assert.True(Look());
        Assert.True(watch.SceneStill);
    }

    [Fact]
    public void Frames_that_change_nothing_are_still_and_counted()
    {
        Assert.False(Look());
        Assert.Equal("first frame", watch.LastChange);
        // Six looks give a count of 5: the first frame is not still and adds to neither counter.
        for (int i = 0; i < 5; i++) Assert.True(Look());
        Assert.Equal(5, watch.StillFrames);
        Assert.Equal(5, watch.SceneStillFrames);
        // Setting a transform to where it already is moves nothing.
        cube.Transform.Position = cube.Transform.Position;
        Assert.True(Look());
    }

    /// <summary>
    /// Each entry runs against a fresh, settled test instance. "posed" keeps the same mesh object
    /// and alters only its vertices, so comparing references would not be enough to notice it.
    /// </summary>
    public static TheoryData<string, Action<StillnessTests>> SceneChanges => new()
    {
        { "moved", t => t.cube.Transform.Position += new Vector3(0, 0.01f, 0) },
        { "turned", t => t.cube.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.1f, 0, 0) },
        { "hidden", t => t.cube.Enabled = false },
        { "material", t => t.cube.Material!.SetFloat(ShaderProperties.Heat, 0.5f) },
        { "mesh", t => t.cube.Mesh = MeshBuilder.Box(new Vector3(2, 1, 1)) },
        { "posed", t => t.cube.Mesh!.Pose(t.cube.Mesh.Vertices.Select(v => v * 1.1f).ToArray()) },
        { "camera", t => t.World.FindObjectOfType<Camera>()!.FieldOfView = 30 },
        { "vignette", t => RenderSettings.Of(t.World).Vignette = 0.9f },
    };

    [Theory]
    [MemberData(nameof(SceneChanges))]
    public void A_change_to_the_scene_wakes_it(string what, Action<StillnessTests> change)
    {
        Settle();
        change(this);
        Assert.False(Look(), what);
        Assert.False(watch.SceneStill, what);
        Assert.Equal("scene", watch.LastChange);
        // Settle left this count at 1, and a change puts it back to zero instead of merely pausing
        // it.
        Assert.Equal(0, watch.SceneStillFrames);
    }

    [Fact]
    public void An_interface_change_wakes_the_window_but_leaves_the_scene_still()
    {
        Settle();
        panel.Color = new Vector4(1, 0, 0, 1);
        Assert.False(Look());
        // Only the draw list differs here, so the scene's own answer must not follow the window's.
        Assert.True(watch.SceneStill);
        Assert.Equal("interface", watch.LastChange);
        Assert.True(Look());
    }

    [Fact]
    public void Live_particles_and_touches_keep_it_awake()
    {
        Settle();
        var dust = new GameObject("Dust").AddComponent<ParticleSystem>();
        dust.Emit(3);
        Assert.False(Look());
        // The first look could be awake merely because an object was added. Nothing is altered
        // before this second one, so the live particles alone must hold it awake.
        Assert.False(Look());
        Assert.Equal("particles", watch.LastChange);
        dust.Clear();
        // This look takes in the step from three particles to none; only the one after it can be
        // still.
        Look();
        Assert.True(Look());
        Assert.False(watch.Observe(World, Canvas.BuildDrawList(1080, 1920), somethingElseMoved: true));
        Assert.Equal("input", watch.LastChange);
        // Resetting drops the frame to compare with, so the next look counts as changed although
        // the picture is the same.
        watch.Reset();
        Assert.False(Look());
    }

    /// <summary>
    /// The mask ~(1 &lt;&lt; 9) clears bit 9 alone, so the camera goes on drawing every other
    /// layer.
    /// </summary>
    public static TheoryData<string, Action<GameObject, Camera>> OutOfSight => new()
    {
        { "behind the camera", (go, _) => go.Transform.Position = new Vector3(0, 0, -40) },
        { "on a layer the camera does not draw", (go, cam) => { go.Layer = 9; cam.CullingMask = ~(1 << 9); } },
    };

    [Theory]
    [MemberData(nameof(OutOfSight))]
    public void Live_particles_no_camera_sees_let_it_rest(string where, Action<GameObject, Camera> place)
    {
        Settle();
        var embers = new GameObject("Embers").AddComponent<ParticleSystem>();
        place(embers.GameObject, World.FindObjectOfType<Camera>()!);
        embers.Emit(3);
        // The new object, and in one case the new mask, may count as a change in this look, so its
        // answer is left unchecked.
        Look();
        Assert.True(Look(), where);
        // Both hiding places are undone whichever case runs: the object returns to the origin, and
        // a mask of -1 has all bits set, so layer 9 is drawn again. The reason given must be the
        // particles, though a position or mask changed in the same frame.
        embers.Transform.Position = Vector3.Zero;
        World.FindObjectOfType<Camera>()!.CullingMask = -1;
        Assert.False(Look(), where);
        Assert.Equal("particles", watch.LastChange);
    }
    static MeshRenderer Solid(string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        return go.AddComponent<MeshRenderer>(m =>
        {
            m.Mesh = MeshBuilder.Cube();
            m.Material = new Material(ShaderKind.Lit, name);
        });
    }

    [Fact]
    public void Motion_marked_ambient_leaves_the_rest_of_the_scene_calm()
    {
        var display = Solid("Display", new Vector3(0, 0, 6));
        display.GameObject.AddComponent<AmbientMotion>();
        // The particles hang under the marked display, so the mark has to cover its children as
        // well.
        var embers = new GameObject("Embers", display.Transform).AddComponent<ParticleSystem>();
        Settle();
        display.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.2f, 0, 0);
        embers.Emit(3);
        Assert.False(Look());
        // Ambient motion is still motion: the scene is not still, yet only ambient things moved.
        // The two answers are kept apart.
        Assert.False(watch.SceneStill);
        Assert.True(watch.OnlyAmbientMoved);
        Look();
        // The settled frame before counts too: nothing but ambient motion moved in any of the three.
        Assert.Equal(3, watch.OnlyAmbientFrames);
        // Unmarked, the same turn is a change like any other.
        display.GetComponent<AmbientMotion>()!.Enabled = false;
        display.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.4f, 0, 0);
        Look();
        Assert.False(watch.OnlyAmbientMoved);
        Assert.Equal(0, watch.OnlyAmbientFrames);
    }

    sealed class Hint : Component, IKeepsFullRate
    {
        public bool Moving = true;
        /// <summary>
        /// Hiding the object or stopping the motion is enough to give up the claim to full rate.
        /// </summary>
        public bool KeepsFullRate => IsActiveAndEnabled && Moving;
    }

    [Fact]
    public void A_hint_the_player_follows_keeps_the_pace_up_while_the_scene_stays_calm()
    {
        var display = Solid("Display", new Vector3(0, 0, 6));
        display.GameObject.AddComponent<AmbientMotion>();
        var hint = new GameObject("Hint").AddComponent<Hint>();
        Settle();
        // The pace is held up only when the hint is both shown and moving; losing either one lets
        // it drop.
        foreach (var (shown, moving, calm) in new[] { (true, true, false), (true, false, true), (false, true, true) })
        {
            hint.GameObject.SetActive(shown);
            hint.Moving = moving;
            // Turning a little further each round gives every look some ambient motion to judge.
            display.Transform.Rotation *= Quaternion.CreateFromYawPitchRoll(0.1f, 0, 0);
            Look();
            Assert.True(calm == watch.MayPaceDown, $"shown {shown}, moving {moving}");
            // The scene itself stays calm: only its pace is held, its parts are still drawn alone.
            Assert.True(watch.OnlyAmbientMoved);
        }
    }

    /// <summary>
    /// The last value is the expected OnlyAmbientMoved after an unmarked object has moved.
    /// </summary>
    public static TheoryData<string, Vector3, bool> CalmChanges => new()
    {
        { "in view", new Vector3(0, 0, 6), false },
        { "behind the camera", new Vector3(0, 0, -40), true },
    };

    [Theory]
    [MemberData(nameof(CalmChanges))]
    public void Other_motion_breaks_the_calm_only_where_a_camera_can_see_it(string where, Vector3 at, bool calm)
    {
        // The camera is changed before Settle, so that this does not count as the change under
        // test.
        World.FindObjectOfType<Camera>()!.Far = 30;
        var mover = Solid("Mover", at);
        // A shadow could reach the view from an object that is itself out of sight, which would
        // spoil the "behind the camera" case.
        mover.CastShadows = false;
        Settle();
        mover.Transform.Position += new Vector3(0.5f, 0, 0);
        Look();
        Assert.True(calm == watch.OnlyAmbientMoved, where);
        // The whole scene still counts it: a window does not rest while anything moves.
        Assert.False(watch.SceneStill, where);
    }
}
