/*
 * Drops small bodies in a physics scene and checks which contact and trigger events reach the
 * handlers. PhysicsScene builds floor, boxes and spheres and steps the world; a ContactRecorder on
 * an object keeps the events it receives and can run an action inside the callback. Recorders are
 * added before the steps run, so that the first landing is heard. The later tests change objects,
 * throw or switch handlers off, and watch that the remaining events still arrive.
 */
using System.Numerics;
using Hollowmere.Engine.Physics;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Tests.Engine.Physics;

public class ContactTests
{
    [Fact]
    public void A_landing_ball_reports_one_collision_enter_on_both_sides()
    {
        var s = new PhysicsScene();
        var floor = s.Floor("RockPlatform");
        var floorLog = floor.AddComponent<ContactRecorder>();
        var ball = s.Sphere("Ball", new Vector3(0, 2, 0), 0.5f);
        var rb = PhysicsScene.Body(ball);
        var ballLog = ball.AddComponent<ContactRecorder>();

        // The lowest point falls 1.5 m, which at 9.81 m/s² gives √(2 * 9.81 * 1.5), about 5.4 m/s
        // at landing.
        s.Run(150);

        var hit = Assert.Single(ballLog.Enters);
        Assert.Equal("RockPlatform", hit.Collider.Name);
        Assert.Same(floor, hit.GameObject);
        // Describes the other side, and the floor has no rigid body; the collider and object are
        // still filled in.
        Assert.Null(hit.Rigidbody);
        Assert.Same(ball.GetComponent<SphereCollider>(), hit.ThisCollider);
        // The normal points towards whoever receives the event, so the ball sees up and the floor
        // sees down. Relative velocity is the other's minus one's own: +5 for the ball, -5 for the
        // floor.
        Assert.Equal(Vector3.UnitY, hit.Normal, new Vector3Comparer(1e-3f));
        Assert.Equal(0f, hit.Point.Y, 1);
        // The floor stands still: the ball was falling at about 5 m/s onto it.
        Assert.InRange(hit.RelativeVelocity.Y, 4f, 6.5f);

        var seen = Assert.Single(floorLog.Enters);
        Assert.Same(rb, seen.Rigidbody);
        Assert.Equal(-Vector3.UnitY, seen.Normal, new Vector3Comparer(1e-3f));
        Assert.InRange(seen.RelativeVelocity.Y, -6.5f, -4f);
        Assert.Empty(ballLog.Exits);
    }

    /// <summary>
    /// The collider sits on a child and the rigid body on its parent. One landing calls the
    /// handlers of both, and both get the same collision object.
    /// </summary>
    [Fact]
    public void A_piece_of_a_body_tells_its_own_and_the_body_s_handlers_and_one_added_in_a_call_hears_the_next()
    {
        var s = new PhysicsScene();
        s.Floor();
        var rock = new GameObject("Rock");
        rock.Transform.Position = new Vector3(0, 2, 0);
        var piece = s.Box("Piece", Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f), parent: rock.Transform);
        PhysicsScene.Body(rock);
        var rockLog = rock.AddComponent<ContactRecorder>();
        ContactRecorder? late = null;
        var pieceLog = piece.AddComponent<ContactRecorder>(r => r.OnEnter = me =>
        {
            // Added while the piece's handlers are being called: not one of them for this contact.
            if (late == null) late = me.GameObject.AddComponent<ContactRecorder>();
        });

        s.Run(150);

        var hit = Assert.Single(pieceLog.Enters);
        Assert.Same(hit, Assert.Single(rockLog.Enters));
        Assert.Same(piece.GetComponent<BoxCollider>(), hit.ThisCollider);
        Assert.NotNull(late);
        Assert.Empty(late!.Enters);

        // Lifted clear and dropped again: now both of the piece's handlers hear it.
        rock.Transform.Position = new Vector3(0, 2, 0);
        s.Run(150);
        Assert.Equal(2, pieceLog.Enters.Count);
        Assert.Single(late.Enters);
        Assert.Same(pieceLog.Enters[1], late.Enters[0]);
    }

    [Fact]
    public void A_bounce_reports_exit_and_a_second_enter()
    {
        var s = new PhysicsScene();
        // Both sides get a restitution of 1, so the ball keeps most of its speed whichever way the
        // two values are combined.
        s.Floor().GetComponent<BoxCollider>()!.Material = new PhysicsMaterial("Rubber", 0.5f, 1f);
        var ball = s.Sphere("Ball", new Vector3(0, 3, 0), 0.5f);
        ball.GetComponent<SphereCollider>()!.Material = new PhysicsMaterial("Rubber", 0.5f, 1f);
        PhysicsScene.Body(ball);
        var log = ball.AddComponent<ContactRecorder>();
        float peak = 0f;
        // Steps one at a time to catch the highest point between the first and the second landing.
        // A resting ball has its centre at 0.5, so a peak above 1.5 is a real bounce of over a
        // metre.
        for (int i = 0; i < 120; i++) { s.Run(1); if (log.Enters.Count == 1) peak = MathF.Max(peak, ball.Transform.Position.Y); }
        Assert.True(peak > 1.5f, $"bounced to {peak}");
        Assert.True(log.Enters.Count >= 2, $"enters {log.Enters.Count}, y {ball.Transform.Position.Y}");
        Assert.True(log.Exits.Count >= 1);
    }

    [Fact]
    public void Layers_set_not_to_collide_pass_through_each_other()
    {
        var s = new PhysicsScene();
        s.Physics.SetLayerCollision(11, 0, false);
        s.Floor();
        var piece = s.Box("Piece", new Vector3(0, 1, 0), new Vector3(0.5f, 0.5f, 0.5f), layer: 11);
        PhysicsScene.Body(piece);
        var log = piece.AddComponent<ContactRecorder>();
        s.Run(60);
        Assert.True(piece.Transform.Position.Y < -2f);
        Assert.Empty(log.Enters);
        // Set as (11, 0) and read as (0, 11): the pair has no order. Layer 11 against itself stays
        // as it was.
        Assert.False(s.Physics.GetLayerCollision(0, 11));
        Assert.True(s.Physics.GetLayerCollision(11, 11));
    }

    // A ball dropped from y = 3 through a trigger box spanning y 0.5 .. 1.5, onto nothing.
    static (PhysicsScene s, GameObject ball, ContactRecorder zone, ContactRecorder ballLog) FallThroughTrigger()
    {
        var s = new PhysicsScene();
        var zone = s.Box("CrucibleOpening", new Vector3(0, 1, 0), new Vector3(2, 1, 2), trigger: true);
        var ball = s.Sphere("Nugget", new Vector3(0, 3, 0), 0.2f);
        PhysicsScene.Body(ball);
        return (s, ball, zone.AddComponent<ContactRecorder>(), ball.AddComponent<ContactRecorder>());
    }

    [Fact]
    public void A_falling_sphere_enters_a_trigger_once_and_exits_when_it_leaves()
    {
        var (s, ball, zone, ballLog) = FallThroughTrigger();
        // Stops at the first enter, so that the position can be checked at that moment. The limit
        // of 100 frames turns a missing event into a failed assertion instead of an endless loop.
        int frame = 0;
        while (ballLog.TriggerEnters.Count == 0 && frame++ < 100) s.World.Frame(0.02f);
        Assert.Equal("CrucibleOpening", Assert.Single(ballLog.TriggerEnters).Name);
        Assert.Equal("Nugget", Assert.Single(zone.TriggerEnters).Name);
        // Entered as soon as it reached the top face: it is not pushed back.
        Assert.InRange(ball.Transform.Position.Y, 1.2f, 1.8f);
        Assert.Empty(ballLog.TriggerExits);

        s.Run(60);
        Assert.Single(ballLog.TriggerEnters);
        Assert.Equal("CrucibleOpening", Assert.Single(ballLog.TriggerExits).Name);
        Assert.Single(zone.TriggerExits);
        Assert.True(ball.Transform.Position.Y < 0f);
        // A trigger gives trigger events only, never a collision.
        Assert.Empty(ballLog.Enters);
    }

    /// <summary>
    /// The ball comes to rest at about y = 0.2, within the zone from 0 to 1. A sleeping body must
    /// neither count as having left nor enter again.
    /// </summary>
    [Fact]
    public void A_body_resting_inside_a_trigger_stays_inside_while_asleep()
    {
        var s = new PhysicsScene();
        s.Floor();
        var zone = s.Box("Crucible", new Vector3(0, 0.5f, 0), new Vector3(2, 1, 2), trigger: true).AddComponent<ContactRecorder>();
        var ball = s.Sphere("Nugget", new Vector3(0, 2, 0), 0.2f);
        var rb = PhysicsScene.Body(ball);
        s.Run(300);
        Assert.True(rb.IsSleeping);
        Assert.Single(zone.TriggerEnters);
        Assert.Empty(zone.TriggerExits);
    }

    /// <summary>
    /// The boxes overlap from the start, but neither has a rigid body, and at least one is needed
    /// for a trigger event.
    /// </summary>
    [Fact]
    public void Two_static_colliders_do_not_trigger_each_other()
    {
        var s = new PhysicsScene();
        var zone = s.Box("Zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true).AddComponent<ContactRecorder>();
        s.Box("Wall", Vector3.Zero, Vector3.One);
        s.Run(5);
        Assert.Empty(zone.TriggerEnters);
    }

    [Fact]
    public void Destroying_or_removing_bodies_inside_callbacks_is_safe()
    {
        // The warning list is static; old entries would spoil the search at the end.
        Hollowmere.Engine.Platform.Log.ClearWarnings();
        var s = new PhysicsScene();
        var floor = s.Floor("RockPlatform");
        var floorLog = floor.AddComponent<ContactRecorder>();

        // Loses its rigid body when it lands, like a rock on the platform.
        var rock = s.Box("Rock", new Vector3(-3, 1, 0), Vector3.One);
        PhysicsScene.Body(rock);
        // The component may be gone already if a further contact calls this again, hence the null
        // check.
        rock.AddComponent<ContactRecorder>(r => r.OnEnter = me => me.GetComponent<Rigidbody>()?.DestroyComponent());

        // Destroys its own object.
        var doomed = s.Sphere("Doomed", new Vector3(0, 1, 0), 0.3f);
        PhysicsScene.Body(doomed);
        doomed.AddComponent<ContactRecorder>(r => r.OnEnter = me => me.GameObject.Destroy());

        // Switches itself off at once, in the middle of the callbacks.
        var hidden = s.Sphere("Hidden", new Vector3(3, 1, 0), 0.3f);
        PhysicsScene.Body(hidden);
        hidden.AddComponent<ContactRecorder>(r => r.OnEnter = me => me.GameObject.SetActive(false));

        s.Run(100);

        Assert.Null(rock.GetComponent<Rigidbody>());
        var restY = rock.Transform.Position.Y;
        // A box one unit high rests with its centre near 0.5.
        Assert.InRange(restY, 0.3f, 0.8f);
        Assert.True(doomed.IsDestroyed);
        Assert.False(hidden.ActiveSelf);
        // The floor hears all three landings, although the other side removed or switched off
        // something during its own callback.
        Assert.Equal(3, floorLog.Enters.Count);

        // The rock now stands as static colliders: hit by rays, no longer falling.
        s.Run(20);
        // Exact equality is meant: without a body nothing may move the rock, not even by rounding.
        Assert.Equal(restY, rock.Transform.Position.Y);
        Assert.True(s.Physics.Raycast(new Vector3(-3, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Equal("Rock", hit.Collider.Name);
        Assert.Null(hit.Rigidbody);
        // The ray ends at y = 0.5, short of the floor at 0, so the floor cannot answer it. A
        // sphere of radius 0.3 still lying there would reach up to 0.6 and be hit.
        Assert.False(s.Physics.Raycast(new Vector3(3, 5, 0), -Vector3.UnitY, out hit, 4.5f));
        Assert.DoesNotContain(Hollowmere.Engine.Platform.Log.Warnings, w => w.Contains("handler"));
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_others_still_run()
    {
        Hollowmere.Engine.Platform.Log.ClearWarnings();
        var s = new PhysicsScene();
        var floorLog = s.Floor().AddComponent<ContactRecorder>();
        var ball = s.Sphere("Ball", new Vector3(0, 1, 0), 0.5f);
        PhysicsScene.Body(ball);
        // The exception is caught around the single handler: its text lands in the warnings, and
        // the floor's recorder still gets its event.
        ball.AddComponent<ContactRecorder>(r => r.OnEnter = _ => throw new InvalidOperationException("boom"));
        s.Run(60);
        Assert.Single(floorLog.Enters);
        Assert.Contains(Hollowmere.Engine.Platform.Log.Warnings, w => w.Contains("boom"));
        // Leaves the static list empty for tests that search it later.
        Hollowmere.Engine.Platform.Log.ClearWarnings();
    }

    [Fact]
    public void Disabled_handlers_are_not_called()
    {
        var s = new PhysicsScene();
        s.Floor();
        var ball = s.Sphere("Ball", new Vector3(0, 1, 0), 0.5f);
        PhysicsScene.Body(ball);
        var log = ball.AddComponent<ContactRecorder>();
        // Switched off after being added and before the first step; the ball still lands, but the
        // recorder must not be told.
        log.Enabled = false;
        s.Run(60);
        Assert.Empty(log.Enters);
    }
}
