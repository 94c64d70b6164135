/*
 * Exercises GameObject.Instantiate, which makes a live copy of an object and the tree below it.
 * Tree builds a fresh world and a root whose Wired component refers both into the tree and out of
 * it, and three tests copy that root and compare the two sides field by field. The physics test
 * copies a simulated box instead, to show that the two bodies move apart. Nothing is shared
 * between tests, since each builds its own world before it makes any object.
 */
using System.Numerics;
using Hollowmere.Engine.Physics;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;
using Hollowmere.Tests.Engine.Physics;

namespace Hollowmere.Tests.Engine.Scene;

public class ObjectCopyTests
{
    /// <summary>
    /// Holds one field for each kind of value the copy has to treat differently: plain data, a list
    /// of strings, and references to objects, transforms and a component, alone or inside a list or
    /// array. Awake records what those references look like at the moment it runs.
    /// </summary>
    sealed class Wired : Component
    {
        public int counter;
        public List<string> notes = new();
        public GameObject? inside, outside;
        public List<GameObject> parts = new();
        public Transform[] ends = Array.Empty<Transform>();
        public Transform? tip;
        public MeshRenderer? renderer;
        public readonly List<string> log = new();
        public bool sawWiredTip;

        protected internal override void Awake()
        {
            log.Add("Awake");
            // Awake sees the copy's own references, not the original's.
            sawWiredTip = tip != null && tip.GameObject.World == World && tip.Root == Transform.Root;
        }
    }

    /// <summary>
    /// Gives the root a turned, unevenly scaled pose and two children, one of them inactive, so
    /// that a value the copy forgets shows up as a difference from the defaults.
    /// </summary>
    static (World world, GameObject root, Wired wired, GameObject outside) Tree()
    {
        var world = new World();
        var outside = new GameObject("Elsewhere");
        var root = new GameObject("Mat") { Tag = "Straw", Layer = 5 };
        root.Transform.Position = new Vector3(1, 2, 3);
        root.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        root.Transform.LocalScale = new Vector3(2, 1, 0.5f);
        var child = new GameObject("Tip", root.Transform);
        child.Transform.LocalPosition = new Vector3(0, 4, 0);
        var hidden = new GameObject("Hidden", root.Transform);
        hidden.SetActive(false);
        var mesh = MeshBuilder.Box(Vector3.One);
        var material = new Material(ShaderKind.Lit, "Straw");
        // The renderer is added before Wired because the next callback stores it in a field, which
        // gives the copy a reference between two components of one object.
        var renderer = root.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = material; });
        var wired = root.AddComponent<Wired>(w =>
        {
            w.counter = 7;
            w.inside = child;
            w.outside = outside;
            w.tip = child.Transform;
            w.renderer = renderer;
            // One entry lies inside the tree and one outside, so a single list tests both
            // remapping and leaving alone.
            w.parts = new List<GameObject> { child, outside };
            w.ends = new[] { child.Transform };
            w.notes.Add("cut");
        });
        return (world, root, wired, outside);
    }

    [Fact]
    public void A_copy_has_the_tree_the_pose_and_the_fields_of_the_original()
    {
        var (_, root, wired, outside) = Tree();
        var copy = GameObject.Instantiate(root);

        Assert.NotSame(root, copy);
        Assert.Equal(("Mat", "Straw", 5), (copy.Name, copy.Tag, copy.Layer));
        Assert.Equal(root.Transform.Position, copy.Transform.Position);
        Assert.Equal(root.Transform.Rotation, copy.Transform.Rotation);
        Assert.Equal(root.Transform.LocalScale, copy.Transform.LocalScale);
        Assert.Equal(new[] { "Tip", "Hidden" }, copy.Transform.Children.Select(c => c.Name));
        // Only the child's own flag was switched off, so this shows that the inactive state is
        // copied per object and not just from the root.
        Assert.False(copy.Transform.Children[1].GameObject.ActiveSelf);
        Assert.Equal(new Vector3(0, 4, 0), copy.Transform.Children[0].LocalPosition);

        var w = copy.GetComponent<Wired>()!;
        var r = copy.GetComponent<MeshRenderer>()!;
        Assert.NotSame(wired, w);
        Assert.Equal(7, w.counter);
        // References into the copied tree point into the copy; others stay where they were.
        Assert.Same(copy.Transform.Children[0].GameObject, w.inside);
        Assert.Same(copy.Transform.Children[0], w.tip);
        Assert.Same(r, w.renderer);
        Assert.Same(outside, w.outside);
        // Lists and arrays are the copy's own, their entries remapped the same way.
        Assert.NotSame(wired.parts, w.parts);
        Assert.Equal(new[] { copy.Transform.Children[0].GameObject, outside }, w.parts);
        Assert.Same(copy.Transform.Children[0], Assert.Single(w.ends));
        // Writing to the copy's list and then reading the original's proves that they are separate
        // lists: a shared one would now hold two entries.
        w.notes.Add("copy only");
        Assert.Equal(new[] { "cut" }, wired.notes);
        // Assets are shared.
        Assert.Same(root.GetComponent<MeshRenderer>()!.Mesh, r.Mesh);
        Assert.Same(root.GetComponent<MeshRenderer>()!.Material, r.Material);
        // The original is untouched.
        Assert.Same(root.Transform.Children[0], wired.tip);
    }

    [Fact]
    public void The_copy_wakes_once_its_references_are_in_place()
    {
        var (_, root, original, _) = Tree();
        // Emptying the original's log first means that any entry found there later came from the
        // copying, and that the copy cannot inherit an old "Awake".
        original.log.Clear();
        var copy = GameObject.Instantiate(root);
        var w = copy.GetComponent<Wired>()!;
        // No frame has run since Instantiate, so Awake must have been called exactly once before
        // that call returned.
        Assert.Equal(new[] { "Awake" }, w.log);
        Assert.Empty(original.log);
        Assert.True(w.sawWiredTip);
        Assert.True(copy.ActiveSelf);
    }

    [Fact]
    public void Left_out_components_are_not_copied_and_a_pose_can_be_given()
    {
        var (_, root, _, _) = Tree();
        var parent = new GameObject("Pieces").Transform;
        // The filter is asked about components: returning false for Wired drops it, while the
        // MeshRenderer passes and is copied. The given position replaces the root's own (1, 2, 3).
        var copy = GameObject.Instantiate(root, new Vector3(9, 0, 0), Quaternion.Identity, parent, keep: c => c is not Wired);
        Assert.Null(copy.GetComponent<Wired>());
        Assert.NotNull(copy.GetComponent<MeshRenderer>());
        Assert.Same(parent, copy.Transform.Parent);
        Assert.Equal(new Vector3(9, 0, 0), copy.Transform.Position);
    }

    [Fact]
    public void A_copied_body_is_a_body_of_its_own()
    {
        var s = new PhysicsScene();
        var box = s.Box("Box", new Vector3(0, 5, 0), Vector3.One);
        var body = PhysicsScene.Body(box, 2f);
        // A frame passes before the copy, so the source is a body that has already been simulated,
        // not one fresh from its setup.
        s.World.Frame(0.02f);
        // Five units to the side keeps the two boxes from touching, so neither can push the other.
        var copy = GameObject.Instantiate(box, new Vector3(5, 5, 0), Quaternion.Identity);
        var copyBody = copy.GetComponent<Rigidbody>()!;
        Assert.Equal(2f, copyBody.Mass);
        // VelocityChange ignores mass: the body gains 10 along Z although it weighs 2. The check
        // for more than 9 leaves a little room for slowing.
        copyBody.AddForce(new Vector3(0, 0, 10), ForceMode.VelocityChange);
        for (int i = 0; i < 5; i++) s.World.Frame(0.02f);
        Assert.True(copyBody.Velocity.Z > 9f);
        // The original must gain no speed along Z, which it would if the copy drove the same
        // simulated body.
        Assert.Equal(0f, body.Velocity.Z, 3);
        // Both fall on their own.
        Assert.True(box.Transform.Position.Y < 5f && copy.Transform.Position.Y < 5f);
        Assert.True(copy.Transform.Position.Z > 0.1f);
        Assert.Equal(0f, box.Transform.Position.Z, 3);
    }

    [Fact]
    public void A_destroyed_object_cannot_be_copied()
    {
        var (world, root, _, _) = Tree();
        root.Destroy();
        // The refusal has to hold straight after Destroy, and still hold once a frame has passed.
        Assert.Throws<InvalidOperationException>(() => GameObject.Instantiate(root));
        world.Frame(0.02f);
        Assert.Throws<InvalidOperationException>(() => GameObject.Instantiate(root));
    }
}
