/*
 * Tests fixed colliders, those with no body above them, when they are switched off, changed,
 * switched on again or destroyed. Each test steps the scene once or more so that the static body
 * exists, and reads StaticBuilds where reuse matters. Ray casts often follow a change with no step
 * between, so queries must see the new state by themselves. Later steps then show that moving
 * bodies meet the same state as the queries do.
 */
using System.Numerics;
using Hollowmere.Engine.Physics;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Tests.Engine.Physics;

/// <summary>A station put away and brought back: its fixed colliders, switched off and on again.</summary>
public class StaticColliderTests
{
    /// <summary>
    /// What happens to the shelf while it is inactive. Each case alters something different:
    /// nothing, the pose, the shape or the owner.
    /// </summary>
    public enum WhileAway { Nothing, Moved, Resized, PutUnderABody }

    /// <summary>
    /// The second value is how many new static builds the change may cost. A new size needs one,
    /// while a new pose or a new owner needs none.
    /// </summary>
    [Theory]
    [InlineData(WhileAway.Nothing, 0)]
    [InlineData(WhileAway.Moved, 0)]
    [InlineData(WhileAway.Resized, 1)]
    [InlineData(WhileAway.PutUnderABody, 0)]
    public void A_collider_switched_off_and_on_in_one_frame_matches_the_scene_afterwards(WhileAway change, int newStaticBuilds)
    {
        var s = new PhysicsScene();
        var shelf = s.Box("Shelf", new Vector3(0, 1, 0), new Vector3(2, 1, 2));
        var box = shelf.GetComponent<BoxCollider>()!;
        var carrier = new GameObject("Carrier");
        carrier.Transform.Position = new Vector3(0, 1, 0);
        s.Run(1);
        int builds = s.Physics.StaticBuilds;

        shelf.SetActive(false);
        switch (change)
        {
            case WhileAway.Moved: shelf.Transform.Position = new Vector3(5, 1, 0); break;
            case WhileAway.Resized: box.Size = new Vector3(2, 3, 2); break;
            case WhileAway.PutUnderABody:
                // The carrier stands where the shelf is and the world pose is kept, so the ray
                // must still find the top at 1.5. Only the owner of the collider changes.
                shelf.Transform.SetParent(carrier.Transform, keepWorldPose: true);
                PhysicsScene.Body(carrier);
                break;
        }
        shelf.SetActive(true);

        float x = change == WhileAway.Moved ? 5f : 0f;
        // The centre is at y = 1, so a height of 1 puts the top at 1.5 and a height of 3 puts it
        // at 2.5.
        float top = change == WhileAway.Resized ? 2.5f : 1.5f;
        // No step has run since the shelf came back, so the ray cast itself must bring the scene
        // up to date.
        Assert.True(s.Physics.Raycast(new Vector3(x, 10, 0), -Vector3.UnitY, out var hit));
        Assert.Same(box, hit.Collider);
        Assert.Equal(top, hit.Point.Y, 3);
        Assert.Equal(builds + newStaticBuilds, s.Physics.StaticBuilds);
        // The old place must be empty too, or the shelf would exist twice.
        if (change == WhileAway.Moved) Assert.False(s.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out _));
        if (change == WhileAway.PutUnderABody)
        {
            Assert.Same(carrier.GetComponent<Rigidbody>(), box.AttachedRigidbody);
            // Twenty steps are 0.4 s, a fall of about 0.8 from y = 1, which is well below the
            // limit of 0.9.
            s.Run(20);
            Assert.True(shelf.Transform.Position.Y < 0.9f, "It falls with the body it was put under.");
        }
        else Assert.Null(box.AttachedRigidbody);
    }

    [Fact]
    public void A_body_resting_on_a_floor_switched_off_and_on_stays_on_it()
    {
        var s = new PhysicsScene();
        var floor = s.Floor();
        var ball = s.Sphere("Ball", new Vector3(0, 0.5f, 0), 0.5f);
        PhysicsScene.Body(ball);
        s.Run(30);
        int builds = s.Physics.StaticBuilds;

        // Switching off and on between every two steps gives the ball thirty chances to lose its
        // support or the floor to be rebuilt.
        for (int f = 0; f < 30; f++)
        {
            floor.SetActive(false);
            floor.SetActive(true);
            s.Run(1);
        }

        Assert.Equal(builds, s.Physics.StaticBuilds);
        Assert.Equal(0.5f, ball.Transform.Position.Y, 1);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_collider_switched_off_or_destroyed_is_gone_from_queries_and_steps_at_once(bool destroyed)
    {
        var s = new PhysicsScene();
        var floor = s.Floor();
        s.Run(1);

        // Destroy is followed by FlushDestroyed so that the removal takes effect now; SetActive
        // needs no such second call.
        if (destroyed) { floor.Destroy(); s.World.FlushDestroyed(); }
        else floor.SetActive(false);

        Assert.False(s.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out _));
        var ball = s.Sphere("Ball", new Vector3(0, 0.5f, 0), 0.5f);
        PhysicsScene.Body(ball);
        s.Run(30);
        // Thirty steps are 0.6 s, a fall of about 1.8 from y = 0.5, so an unsupported ball ends
        // near -1.3.
        Assert.True(ball.Transform.Position.Y < -1f, "Nothing is left to hold the ball.");

        // Its body went back to the spares: a new floor takes it and holds.
        s.Floor("Second");
        var resting = s.Sphere("Resting", new Vector3(3, 0.5f, 0), 0.5f);
        PhysicsScene.Body(resting);
        s.Run(30);
        Assert.Equal(0.5f, resting.Transform.Position.Y, 1);
    }
}
