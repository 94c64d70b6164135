/*
 * Tests that changing a transform's scale updates the physics body that already exists, with a
 * full rebuild kept for bodies that contain a trigger. Each test fills a fresh PhysicsScene, steps
 * it with Run so that the body gets built, and then takes a copy of the BodyBuilds or BodyReshapes
 * counter. The scale changes after that, and the next step applies it. The counters show which
 * path was taken, while rest heights, ray hits and spin show that the resulting shape is right.
 * The last test uses the same set-up to check that adding a body elsewhere leaves a sleeping one
 * asleep.
 */
using System.Numerics;
using Hollowmere.Engine.Physics;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Tests.Engine.Physics;

public class ResizeTests
{
    /// <summary>
    /// A sphere of radius 0.5 and a unit box both reach 0.5 from their centre to the floor, so one
    /// set of expected heights serves both shapes.
    /// </summary>
    static GameObject Piece(PhysicsScene s, bool sphere, Vector3 at) =>
        sphere ? s.Sphere("Piece", at, 0.5f) : s.Box("Piece", at, Vector3.One);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_shrinking_body_is_resized_in_place_and_lands_at_its_new_size(bool sphere)
    {
        var s = new PhysicsScene();
        s.Floor();
        var piece = Piece(s, sphere, new Vector3(0, 0.5f, 0));
        var rb = PhysicsScene.Body(piece);
        s.Run(30);
        Assert.Equal(0.5f, piece.Transform.Position.Y, 1);
        // The counters are read after the first build and the settling, so that later differences
        // come from the resize alone.
        int builds = s.Physics.BodyBuilds, reshapes = s.Physics.BodyReshapes;

        // Shrinking to half over twenty frames, as a fading piece does.
        for (int f = 1; f <= 20; f++)
        {
            // The scale falls evenly from 1 to 0.5: f = 10 gives 0.75 and f = 20 gives 0.5. One
            // step follows each change, so every frame has its own size to apply.
            piece.Transform.LocalScale = new Vector3(1f - 0.5f * f / 20f);
            s.Run(1);
        }
        s.Run(60);

        // An unchanged build count together with at least twenty reshapes shows that each change
        // was made in place.
        Assert.Equal(builds, s.Physics.BodyBuilds);
        Assert.True(s.Physics.BodyReshapes >= reshapes + 20);
        // It settled onto the floor with its new half-size, not its old one.
        Assert.Equal(0.25f, piece.Transform.Position.Y, 1);
        // The body now rests with its centre at 0.25, so a ray from above must meet its top at
        // 0.5.
        Assert.True(s.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Same(rb, hit.Rigidbody);
        Assert.Equal(0.5f, hit.Point.Y, 1);
        // At x = 0.4 the ray would have struck the old shape, which reached 0.5, but it misses the
        // new one, which reaches 0.25. Hitting the floor there is fine, so the check fails only if
        // this body is hit.
        Assert.False(s.Physics.Raycast(new Vector3(0.4f, 5, 0), -Vector3.UnitY, out hit) && hit.Rigidbody == rb);
    }

    [Fact]
    public void A_resized_compound_keeps_its_centre_of_mass_and_mass_like_a_fresh_one()
    {
        // Makes the same two-piece body at a given scale. The single step before returning gets
        // the body built, so the caller can read the build counter and the mass centre straight
        // away.
        static (PhysicsScene s, GameObject go, Rigidbody rb) Hammer(float scale)
        {
            var s = new PhysicsScene();
            var go = new GameObject("Hammer");
            go.Transform.LocalScale = new Vector3(scale);
            s.Box("Head", new Vector3(2, 0, 0), Vector3.One, parent: go.Transform);
            s.Box("Handle", new Vector3(0.5f, 0, 0), new Vector3(1, 0.1f, 0.1f), parent: go.Transform);
            var rb = PhysicsScene.Body(go, 2f);
            rb.UseGravity = false;
            s.Run(1);
            return (s, go, rb);
        }

        var (s, go, rb) = Hammer(1f);
        int builds = s.Physics.BodyBuilds;
        go.Transform.LocalScale = new Vector3(0.5f);
        s.Run(1);
        // This reference body is built at half size from the start, in a scene of its own, so it
        // cannot touch the resized one or change its counters.
        var (_, _, fresh) = Hammer(0.5f);

        Assert.Equal(builds, s.Physics.BodyBuilds);
        Assert.Equal(fresh.WorldCenterOfMass, rb.WorldCenterOfMass, new Vector3Comparer(1e-4f));
        // The same spin from the same push: the inertia was worked out again for the new size.
        rb.AddTorque(new Vector3(0, 0.2f, 0), ForceMode.Impulse);
        fresh.AddTorque(new Vector3(0, 0.2f, 0), ForceMode.Impulse);
        Assert.Equal(fresh.AngularVelocity.Y, rb.AngularVelocity.Y, 3);
        // Two bodies that both failed to turn would pass the comparison above, so the spin must
        // also be above zero.
        Assert.True(rb.AngularVelocity.Y > 0f);
    }

    [Fact]
    public void A_body_with_a_trigger_piece_is_built_again_when_resized()
    {
        var s = new PhysicsScene();
        var go = new GameObject("Nugget");
        s.Box("Solid", Vector3.Zero, Vector3.One, parent: go.Transform);
        s.Box("Sense", Vector3.Zero, new Vector3(2, 2, 2), trigger: true, parent: go.Transform);
        var rb = PhysicsScene.Body(go);
        rb.UseGravity = false;
        s.Run(1);
        int builds = s.Physics.BodyBuilds;
        go.Transform.LocalScale = new Vector3(0.5f);
        s.Run(1);
        // Exactly one more build is expected, in contrast to the bodies without a trigger, whose
        // count stays the same.
        Assert.Equal(builds + 1, s.Physics.BodyBuilds);
        // The trigger still adds no weight: the centre is where the solid box is.
        Assert.Equal(Vector3.Zero, rb.WorldCenterOfMass, new Vector3Comparer(1e-4f));
    }

    [Fact]
    public void Adding_a_body_elsewhere_does_not_wake_one_resting_on_static_ground()
    {
        var s = new PhysicsScene();
        s.Floor();
        var resting = s.Box("Resting", new Vector3(0, 0.5f, 0), Vector3.One);
        var rb = PhysicsScene.Body(resting);
        // Waits up to 300 steps but stops as soon as the body sleeps. The assertion after the loop
        // catches a body that ran out of steps while still awake.
        for (int i = 0; i < 300 && !rb.IsSleeping; i++) s.Run(1);
        Assert.True(rb.IsSleeping);

        // A new body makes every collider find its owner again; the floor keeps its pose and wakes no one.
        var other = s.Box("Other", new Vector3(8, 3, 8), Vector3.One);
        // The new body starts more than two units above the floor and far to the side, so in one
        // step it cannot wake the resting box by touching it.
        PhysicsScene.Body(other);
        s.Run(1);
        Assert.True(rb.IsSleeping);
    }
}
