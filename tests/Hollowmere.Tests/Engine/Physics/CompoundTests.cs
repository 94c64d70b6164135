/*
 * Tests how colliders group into rigid bodies: a collider belongs to the nearest enabled body on
 * its own object or above it, and is static when there is none. Most tests build the three-piece
 * rock with Rock, change the hierarchy or switch parts off, run some frames, and then read
 * AttachedRigidbody or cast rays to see which body owns which piece. Changes to bodies are
 * gathered up and built in a step, which is why tests run frames between a change and its check
 * and why BodyBuilds can be counted. The last tests cover a body scaled down to zero and the
 * clean-up after destroyed objects.
 */
using System.Numerics;
using Hollowmere.Engine.Physics;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Tests.Engine.Physics;

public class CompoundTests
{
    // A rock: a rigid body with three fragment children in a row along x.
    static (PhysicsScene s, GameObject rock, Rigidbody rb, GameObject[] pieces) Rock(Vector3 at)
    {
        var s = new PhysicsScene();
        var rock = new GameObject("Rock");
        rock.Transform.Position = at;
        // The positions are local to the rock, and unit boxes one apart touch face to face.
        // pieces[0] is at x = -1, pieces[1] in the middle and pieces[2] at x = 1, an order the
        // tests rely on.
        var pieces = new[] { -1f, 0f, 1f }
            .Select((x, i) => s.Box($"Ico{i}", new Vector3(x, 0, 0), Vector3.One, parent: rock.Transform))
            .ToArray();
        var rb = PhysicsScene.Body(rock, 3f);
        return (s, rock, rb, pieces);
    }

    [Fact]
    public void Child_colliders_form_one_body_and_hits_name_the_piece()
    {
        var (s, rock, rb, pieces) = Rock(new Vector3(0, 5, 0));
        rb.UseGravity = false;
        // The ray comes down at x = 1, where only the last piece stands. The hit names that
        // piece's collider but the parent's body.
        Assert.True(s.Physics.Raycast(new Vector3(1, 10, 0), -Vector3.UnitY, out var hit));
        Assert.Equal("Ico2", hit.Collider.Name);
        Assert.Same(rb, hit.Rigidbody);
        Assert.All(pieces, p => Assert.Same(rb, p.GetComponent<BoxCollider>()!.AttachedRigidbody));

        // Spinning about y turns the whole row: the centre of mass is the middle piece.
        rb.AngularDrag = 0f;
        // A quarter turn per second for 50 frames of 0.02 s is one quarter turn, which takes the
        // piece at +x to -z. Drag is off so that the turn is completed.
        rb.AngularVelocity = new Vector3(0, MathF.PI / 2f, 0);
        s.Run(50);
        Assert.Equal(new Vector3(0, 5, 0), rock.Transform.Position, new Vector3Comparer(1e-3f));
        Assert.Equal(new Vector3(0, 5, -1), pieces[2].Transform.Position, new Vector3Comparer(0.05f));
    }

    [Fact]
    public void An_uneven_compound_turns_about_its_centre_of_mass()
    {
        var s = new PhysicsScene();
        var hammer = new GameObject("Hammer");
        s.Box("Head", new Vector3(2, 0, 0), new Vector3(1, 1, 1), parent: hammer.Transform);
        // The object's origin lies outside the head, so a body turning about its origin instead of
        // its centre of mass would be noticed.
        s.Box("Handle", new Vector3(0.5f, 0, 0), new Vector3(1, 0.1f, 0.1f), parent: hammer.Transform);
        var rb = PhysicsScene.Body(hammer);
        rb.UseGravity = false;
        // Volumes 1 and 0.01: the centre lies near the head.
        float com = (2f * 1f + 0.5f * 0.01f) / 1.01f;
        // Pieces weigh in by volume: (2 * 1 + 0.5 * 0.01) / 1.01 is about 1.985, where a plain
        // average of the two positions would give 1.25.
        Assert.Equal(com, rb.WorldCenterOfMass.X, 3);
        rb.AngularVelocity = new Vector3(0, 1, 0);
        s.Run(30);
        // After 0.6 s of turning the centre must not have moved, though the object's origin has
        // swung around it.
        Assert.Equal(com, rb.WorldCenterOfMass.X, 2);
        Assert.Equal(0f, rb.WorldCenterOfMass.Z, 2);
    }

    [Fact]
    public void Detaching_a_piece_takes_it_out_of_the_body_and_a_new_body_sets_it_free()
    {
        var (s, rock, rb, pieces) = Rock(new Vector3(0, 0, 0));
        // A kinematic rock does not fall, so its position can be compared exactly with zero at the
        // end.
        rb.IsKinematic = true;
        // One step first, so that the piece is taken out of a body that has already been built
        // with it.
        s.Run(1);

        var loose = pieces[2];
        // The piece gets its own body while it is still a child, and is detached only afterwards.
        // Its collider must point to the new body at once, before any step.
        var free = loose.AddComponent<Rigidbody>(r => r.Mass = 1f);
        loose.Transform.SetParent(null);
        Assert.Same(free, loose.GetComponent<BoxCollider>()!.AttachedRigidbody);
        // 200 N on 1 kg for one step of 0.02 s gives 4 m/s. Gravity takes a little of that back,
        // hence the limit of 3.
        free.AddForce(new Vector3(0, 200, 0));
        s.Run(1);
        Assert.True(free.Velocity.Y > 3f);

        s.Run(30);
        Assert.True(loose.Transform.Position.Y > 0.5f);
        Assert.Equal(Vector3.Zero, rock.Transform.Position);
        // The rock keeps two pieces; the detached one is hit on its own.
        Assert.False(s.Physics.Raycast(new Vector3(1, 0, -5), Vector3.UnitZ, out _, 10f));
        // The ray is aimed at the height the piece has risen to. At its old place, y = 0, the ray
        // above must find nothing.
        Assert.True(s.Physics.Raycast(new Vector3(1, loose.Transform.Position.Y, -5), Vector3.UnitZ, out var hit, 10f));
        Assert.Same(free, hit.Rigidbody);
        Assert.True(s.Physics.Raycast(new Vector3(-1, 0, -5), Vector3.UnitZ, out hit, 10f));
        Assert.Same(rb, hit.Rigidbody);
    }

    [Theory]
    [InlineData(ForceMode.Force)]
    [InlineData(ForceMode.Impulse)]
    [InlineData(ForceMode.VelocityChange)]
    public void Pieces_freed_and_pushed_in_one_frame_are_built_once_and_keep_their_push(ForceMode mode)
    {
        var (s, rock, rb, pieces) = Rock(new Vector3(0, 0, 0));
        rb.IsKinematic = true;
        s.Run(1);
        // The baseline is read after a step, when the rock has been built, so that only builds
        // caused by the detaching are counted below.
        int builds = s.Physics.BodyBuilds;

        var freed = new List<Rigidbody>();
        foreach (var piece in pieces.Take(2))
        {
            piece.Transform.SetParent(null, keepWorldPose: true);
            var body = piece.AddComponent<Rigidbody>(r => r.Mass = 2f);
            // Reading it back and pushing it does not build it on the spot.
            Assert.Equal(Vector3.Zero, body.Velocity);
            // Velocity, push and spin are set on a body that is not built yet. They have to be
            // held back and carried into the build in the next step.
            body.Velocity = new Vector3(1, 0, 0);
            body.AddForce(new Vector3(0, 40, 0), mode);
            body.AddTorque(new Vector3(0, 0, 3), ForceMode.VelocityChange);
            body.WakeUp();
            freed.Add(body);
        }
        // Neither detaching, adding a body, nor reading and pushing it may cause a build before
        // the step.
        Assert.Equal(builds, s.Physics.BodyBuilds);
        // With a mass of 2 and a push of 40: a force gives 40 / 2 * 0.02 = 0.4 m/s over one step,
        // an impulse 40 / 2 = 20, and a velocity change 40 whatever the mass.
        float expectedUp = mode switch
        {
            ForceMode.Force => 40f / 2f * 0.02f,
            ForceMode.Impulse => 40f / 2f,
            _ => 40f,
        };
        // A force acts over the next step; the others change the velocity at once.
        Assert.Equal(mode == ForceMode.Force ? 0f : expectedUp, freed[0].Velocity.Y, 3);

        // Without gravity the upward speed after the step is the push alone.
        s.Physics.Gravity = Vector3.Zero;
        s.Run(1);
        // Two new bodies and the rock once, however many pieces left it.
        Assert.Equal(builds + 3, s.Physics.BodyBuilds);
        foreach (var body in freed)
        {
            Assert.False(body.IsSleeping);
            Assert.Equal(1f, body.Velocity.X, 2);
            Assert.Equal(expectedUp, body.Velocity.Y, 1);
            Assert.Equal(3f, body.AngularVelocity.Z, 1);
        }
        // The rock kept only its last piece; a freed one is hit as its own body.
        Assert.Same(rb, pieces[2].GetComponent<BoxCollider>()!.AttachedRigidbody);
        // The piece has moved during the step, so the ray starts from where it is now, 5 in front
        // of it.
        Assert.True(s.Physics.Raycast(pieces[0].Transform.Position + new Vector3(0, 0, -5), Vector3.UnitZ, out var hit, 10f));
        Assert.Same(freed[0], hit.Rigidbody);
    }

    [Fact]
    public void Warming_the_physics_up_leaves_the_current_scene_alone()
    {
        var (s, rock, rb, pieces) = Rock(new Vector3(0, 5, 0));
        // Read without running a frame, so any build counted after the warm-up would have been
        // caused by it.
        int builds = s.Physics.BodyBuilds;
        PhysicsWorld.WarmUp();
        PhysicsWorld.WarmUp();
        // Warming up twice must leave this scene's world as the current one, since new objects and
        // the static shortcuts depend on it.
        Assert.Same(s.World, World.Current);
        Assert.Equal(builds, s.Physics.BodyBuilds);
        Assert.Null(s.World.Find("Piece"));
        s.Run(1);
        // Stepping afterwards shows that the scene still works and its pieces still belong to the
        // rock.
        Assert.Same(rb, pieces[0].GetComponent<BoxCollider>()!.AttachedRigidbody);
    }

    [Fact]
    public void Removing_the_rigid_body_leaves_the_pieces_as_static_colliders_where_they_are()
    {
        var (s, rock, rb, pieces) = Rock(new Vector3(0, 3, 0));
        s.Run(10);
        rb.DestroyComponent();   // removed at the end of the frame
        // This frame carries out the removal. The height is read only after it, because the rock
        // may still fall until then.
        s.Run(1);
        var y = rock.Transform.Position.Y;
        s.Run(20);
        // Exact equality on purpose: a static rock must not drift by even a rounding error.
        Assert.Equal(y, rock.Transform.Position.Y);
        Assert.True(s.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var hit));
        Assert.Equal("Ico1", hit.Collider.Name);
        Assert.Null(hit.Rigidbody);
        // Box overlaps around a piece see it and its neighbour, as the rock's loose-fragment check expects.
        var b = pieces[0].GetComponent<BoxCollider>()!.Bounds;
        // Half a unit times 1.05 is 0.525, so the box around the piece at x = -1 ends at -0.475.
        // That reaches into the middle piece, which starts at -0.5, but not to the third.
        Assert.Equal(2, s.Physics.OverlapBox(b.Center, b.Extents * 1.05f, pieces[0].Transform.Rotation).Length);
    }

    // A body comes or goes between a collider and a body further up: the collider, and what hangs
    // under it, belong to the nearest body above them every time, and a hit names that body.
    [Theory]
    [InlineData("added below")]
    [InlineData("removed below")]
    [InlineData("disabled below")]
    [InlineData("removed above")]
    [InlineData("disabled then enabled again below")]
    public void Colliders_belong_to_the_nearest_body_above_them_as_bodies_come_and_go(string change)
    {
        var (s, rock, rb, pieces) = Rock(new Vector3(0, 5, 0));
        rb.UseGravity = false;
        // A piece with a piece of its own under it, above a second, nested body's place.
        var under = s.Box("Under", new Vector3(0, -1, 0), Vector3.One * 0.5f, parent: pieces[2].Transform);
        // The cases that remove or disable the lower body need it from the start. "added below"
        // and "removed above" begin with the rock's body alone.
        Rigidbody? nested = change.EndsWith("below") && change != "added below" ? PhysicsScene.Body(pieces[2], 1f) : null;
        if (nested != null) nested.UseGravity = false;
        // The first arrangement is built before it is changed, so the change has to move colliders
        // between existing bodies.
        s.Run(2);
        Rigidbody? expected = nested ?? rb;
        switch (change)
        {
            case "added below": expected = nested = PhysicsScene.Body(pieces[2], 1f); nested.UseGravity = false; break;
            case "removed below": nested!.DestroyComponent(); expected = rb; break;
            case "disabled below": nested!.Enabled = false; expected = rb; break;
            // With the only body gone, the pieces become static and hits carry no body.
            case "removed above": rb.DestroyComponent(); expected = null; break;
            // The two frames in between let the pieces go over to the rock's body, so enabling has
            // to win them back.
            default: nested!.Enabled = false; s.Run(2); nested.Enabled = true; expected = nested; break;
        }
        s.Run(2);
        foreach (var piece in new[] { pieces[2], under })
        {
            var collider = piece.GetComponent<BoxCollider>()!;
            Assert.Same(expected, collider.AttachedRigidbody);
            // 0.2 above the centre is inside both boxes, whose half heights are 0.5 and 0.25. For
            // the lower one the ray runs at y = 4.2, below the upper piece's bottom at 4.5.
            var top = piece.Transform.Position + new Vector3(0, 0.2f, 0);
            Assert.True(s.Physics.Raycast(top + new Vector3(0, 0, -5), Vector3.UnitZ, out var hit), piece.Name);
            Assert.Same(collider, hit.Collider);
            Assert.Same(expected, hit.Rigidbody);
        }
        // The pieces the change did not reach stay with the outer body.
        Assert.Same(change == "removed above" ? null : rb, pieces[0].GetComponent<BoxCollider>()!.AttachedRigidbody);
    }

    [Theory]
    [InlineData("collider")]
    [InlineData("rigidbody")]
    [InlineData("object")]
    public void Disabled_parts_leave_the_simulation(string what)
    {
        var s = new PhysicsScene();
        s.Floor();
        var ball = s.Sphere("Ball", new Vector3(0, 2, 0), 0.5f);
        var rb = PhysicsScene.Body(ball);
        // The ball is already falling when the part is switched off, so stopping it also has to
        // discard its speed.
        s.Run(5);
        switch (what)
        {
            case "collider": ball.GetComponent<SphereCollider>()!.Enabled = false; break;
            case "rigidbody": rb.Enabled = false; break;
            case "object": ball.SetActive(false); break;
        }
        var y = ball.Transform.Position.Y;
        s.Run(100);
        if (what == "collider")
        {
            // Still a body, but with nothing to collide with: it falls through the floor.
            Assert.True(ball.Transform.Position.Y < -5f);
            Assert.False(s.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var h) && h.Collider.Name == "Ball");
        }
        else
        {
            // Without an enabled body or an active object nothing may move the ball, not even
            // slightly, in two seconds.
            Assert.Equal(y, ball.Transform.Position.Y);
        }
        if (what == "rigidbody")
        {
            // Its collider stays as a static one.
            Assert.True(s.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var h));
            Assert.Equal("Ball", h.Collider.Name);
            // Switched on again, the body falls the rest of the way and settles with its centre
            // one radius, 0.5, above the floor.
            rb.Enabled = true;
            s.Run(60);
            Assert.Equal(0.5f, ball.Transform.Position.Y, 1);
        }
        if (what == "object")
        {
            // The ray passes through the place where the inactive ball still is and must reach the
            // floor.
            Assert.True(s.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var h));
            Assert.Equal("Floor", h.Collider.Name);
        }
    }

    [Fact]
    public void A_shrinking_body_keeps_working_down_to_nothing()
    {
        var s = new PhysicsScene();
        s.Floor();
        var piece = s.Box("Ico", new Vector3(0, 1, 0), Vector3.One);
        var rb = PhysicsScene.Body(piece);
        for (int i = 0; i <= 50; i++)
        {
            // The scale goes from 1 to exactly 0 in 51 steps. The last one leaves a box without
            // volume, where mass and inertia could turn into infinity or NaN.
            piece.Transform.LocalScale = Vector3.One * (1f - i / 50f);
            s.Run(1);
        }
        Assert.True(float.IsFinite(piece.Transform.Position.Y));
        // A twist on the body of zero size, where dividing by its inertia would spoil the rotation
        // for good.
        rb.AddTorque(Vector3.One, ForceMode.Impulse);
        s.Run(5);
        Assert.True(float.IsFinite(piece.Transform.Rotation.W));
    }

    [Fact]
    public void Bodies_and_colliders_are_reused_without_leaking()
    {
        var s = new PhysicsScene();
        s.Floor();
        for (int round = 0; round < 20; round++)
        {
            var go = s.Sphere($"Nugget{round}", new Vector3(0, 1, 0), 0.2f);
            PhysicsScene.Body(go);
            s.Run(3);
            go.Destroy();
            // One frame after Destroy is all the clean-up gets before the next round adds a new
            // ball.
            s.Run(1);
        }
        Assert.Single(s.Physics.Colliders);
        Assert.Empty(s.Physics.Rigidbodies);
        // Twenty rounds that each left a body in the engine would far exceed this limit. It allows
        // a few, as the engine may hold bodies besides the floor's.
        Assert.True(s.Physics.Jitter.RigidBodies.Count <= 3, $"{s.Physics.Jitter.RigidBodies.Count} Jitter bodies");
    }
}
