/*
 * Checks how a Rigidbody moves under gravity, forces, torques, drag, direct transform changes and
 * kinematic targets. Each test makes its own PhysicsScene, adds a shape, turns it into a body with
 * PhysicsScene.Body and then advances time with Run. A step lasts 0.02 s, and most expected
 * numbers follow from that and from the mass. Some checks come before the first Run on purpose,
 * because impulses must show at once while forces wait for the step. The last test runs a whole
 * pile twice and compares the results bit for bit.
 */
using System.Numerics;
using Hollowmere.Engine.Physics;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Tests.Engine.Physics;

public class RigidbodyTests
{
    [Fact]
    public void A_body_falls_under_gravity_and_comes_to_rest_on_a_static_box()
    {
        var s = new PhysicsScene();
        s.Floor();
        var ball = s.Sphere("Ball", new Vector3(0, 3, 0), 0.5f);
        var rb = PhysicsScene.Body(ball);

        s.Run(10);
        Assert.True(ball.Transform.Position.Y < 3f);
        // Ten steps are 0.2 s, so gravity alone gives about -1.96, well past the limit of -1.
        Assert.True(rb.Velocity.Y < -1f);

        // The ball has 2.5 units to fall, which takes about 0.7 s. These 200 steps are 4 s and
        // leave ample time to settle and fall asleep.
        s.Run(200);
        Assert.Equal(0.5f, ball.Transform.Position.Y, 1);
        Assert.True(rb.Velocity.Length() < 0.05f);
        Assert.True(rb.IsSleeping);
    }

    [Fact]
    public void Free_fall_matches_gravity()
    {
        var s = new PhysicsScene();
        var rb = PhysicsScene.Body(s.Sphere("Ball", new Vector3(0, 100, 0), 0.5f));
        s.Run(50);   // one second
        // Zero decimals means both values round to -10, which leaves room for a little drag.
        Assert.Equal(-9.81f, rb.Velocity.Y, 0);
        // The exact drop after one second is 4.905. Updating the velocity before the position in
        // 50 steps gives about 5.003, and the range accepts both.
        Assert.InRange(rb.Transform.Position.Y, 100f - 5.2f, 100f - 4.6f);
    }

    /// <summary>
    /// A mass of 2 tells the modes apart: an impulse of 10 is divided by it and gives 5, while a
    /// velocity change of 10 ignores it.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Impulse, 2f, 5f)]        // 10 N·s on 2 kg: at once
    [InlineData(ForceMode.VelocityChange, 2f, 10f)]
    public void Impulses_change_the_velocity_at_once(ForceMode mode, float mass, float expected)
    {
        var s = new PhysicsScene();
        var rb = PhysicsScene.Body(s.Sphere("Ball", Vector3.Zero, 0.5f), mass);
        rb.UseGravity = false;
        rb.AddForce(new Vector3(10, 0, 0), mode);
        // Read before any step, so the change must come from AddForce itself. The same value after
        // the step shows that it was not applied a second time.
        Assert.Equal(expected, rb.Velocity.X, 4);
        s.Run(1);
        Assert.Equal(expected, rb.Velocity.X, 4);
        // The new velocity carries the body for one whole step: 5 * 0.02 = 0.1.
        Assert.Equal(expected * 0.02f, rb.Transform.Position.X, 4);
    }

    [Theory]
    [InlineData(ForceMode.Force, 2f, 0.1f)]          // 10 N on 2 kg over 0.02 s
    [InlineData(ForceMode.Acceleration, 2f, 0.2f)]   // 10 m/s² over 0.02 s
    public void Forces_act_over_the_next_step_only(ForceMode mode, float mass, float expected)
    {
        var s = new PhysicsScene();
        var rb = PhysicsScene.Body(s.Sphere("Ball", Vector3.Zero, 0.5f), mass);
        rb.UseGravity = false;
        rb.AddForce(new Vector3(10, 0, 0), mode);
        // Nothing may change until the step runs, unlike with the impulse modes.
        Assert.Equal(0f, rb.Velocity.X);
        s.Run(1);
        Assert.Equal(expected, rb.Velocity.X, 4);
        // Moved during the very step the force was applied in.
        Assert.Equal(expected * 0.02f, rb.Transform.Position.X, 4);
        // Three more steps without a new call must leave the speed as it was. A force that stayed
        // stored would raise 0.1 to 0.4.
        s.Run(3);
        Assert.Equal(expected, rb.Velocity.X, 4);
    }

    [Fact]
    public void A_torque_impulse_turns_by_the_inverse_inertia()
    {
        var s = new PhysicsScene();
        var rb = PhysicsScene.Body(s.Sphere("Ball", Vector3.Zero, 0.5f), 2f);
        rb.UseGravity = false;
        // Without this, angular drag would eat into the spin during the five steps below.
        rb.AngularDrag = 0f;
        rb.AddTorque(new Vector3(0, 1, 0), ForceMode.Impulse);
        // Solid sphere: I = 2/5 m r² = 0.2.
        Assert.Equal(5f, rb.AngularVelocity.Y, 3);
        // This mode skips the inertia, so it adds exactly 1 to the 5 from the impulse (1 / 0.2).
        rb.AddTorque(new Vector3(0, 1, 0), ForceMode.VelocityChange);
        Assert.Equal(6f, rb.AngularVelocity.Y, 3);
        s.Run(5);
        Assert.Equal(6f, rb.AngularVelocity.Y, 2);
        Assert.NotEqual(Quaternion.Identity, rb.Transform.Rotation);
    }

    [Fact]
    public void A_force_off_the_centre_also_turns_the_body()
    {
        var s = new PhysicsScene();
        var rb = PhysicsScene.Body(s.Box("Crate", Vector3.Zero, Vector3.One));
        rb.UseGravity = false;
        // The push points along Z but acts at the middle of the +X face, half a unit from the
        // centre, so it gives both a speed and a turn.
        rb.AddForceAtPosition(new Vector3(0, 0, 1), new Vector3(0.5f, 0, 0), ForceMode.Impulse);
        // The offset takes nothing away from the linear part: the full impulse of 1 acts on a mass
        // of 1.
        Assert.Equal(1f, rb.Velocity.Z, 4);
        // Unit cube of mass 1: I = 1/6; torque (0.5,0,0)×(0,0,1) = (0,-0.5,0).
        Assert.Equal(-3f, rb.AngularVelocity.Y, 3);
    }

    [Fact]
    public void Drag_slows_a_body_and_gravity_can_be_switched_off()
    {
        var s = new PhysicsScene();
        var free = PhysicsScene.Body(s.Sphere("Free", new Vector3(0, 0, 0), 0.5f));
        var dragged = PhysicsScene.Body(s.Sphere("Dragged", new Vector3(5, 0, 0), 0.5f));
        free.UseGravity = dragged.UseGravity = false;
        // Drag times step is 100 * 0.02 = 2. Scaling the speed by 1 - 2 would only flip its sign
        // each step and leave it at 4 after ten, so this value also tests that strong drag stays
        // stable.
        dragged.Drag = 100f;
        free.Velocity = dragged.Velocity = new Vector3(0, 0, 4);
        s.Run(10);
        Assert.Equal(4f, free.Velocity.Z, 2);
        // Compared without tolerance, since with gravity off nothing acts along Y.
        Assert.Equal(0f, free.Transform.Position.Y);
        Assert.True(dragged.Velocity.Z < 0.01f);
    }

    [Fact]
    public void Frozen_rotation_keeps_the_body_upright()
    {
        var s = new PhysicsScene();
        var rb = PhysicsScene.Body(s.Box("Crate", Vector3.Zero, Vector3.One));
        rb.UseGravity = false;
        rb.FreezeRotation = true;
        rb.AddTorque(new Vector3(1, 2, 3), ForceMode.Impulse);
        // Rotation is tried in both ways, by a direct torque and by an off-centre push. The push
        // must still move the body.
        rb.AddForceAtPosition(new Vector3(0, 0, 5), new Vector3(0.5f, 0, 0), ForceMode.Impulse);
        s.Run(5);
        Assert.Equal(Quaternion.Identity, rb.Transform.Rotation);
        // A speed of 5 over five steps covers 0.5, and the limit of 0.4 leaves room for drag.
        Assert.True(rb.Transform.Position.Z > 0.4f);
    }

    [Fact]
    public void Moving_the_transform_teleports_the_body_and_keeps_its_velocity()
    {
        var s = new PhysicsScene();
        var ball = s.Sphere("Ball", Vector3.Zero, 0.5f);
        var rb = PhysicsScene.Body(ball);
        rb.UseGravity = false;
        rb.Velocity = new Vector3(1, 0, 0);
        s.Run(1);
        ball.Transform.Position = new Vector3(0, 50, 0);
        s.Run(1);
        // The step takes up the new position first and then moves by 1 * 0.02. The X travelled
        // before the teleport is gone, so the result is 0.02 and not 0.04.
        Assert.Equal(new Vector3(0.02f, 50, 0), ball.Transform.Position, new Vector3Comparer(1e-4f));
        Assert.Equal(1f, rb.Velocity.X, 4);
    }

    [Fact]
    public void Kinematic_bodies_ignore_gravity_and_forces_and_push_dynamic_ones()
    {
        var s = new PhysicsScene();
        var pusher = s.Box("Pusher", new Vector3(-2, 0.5f, 0), Vector3.One);
        var kin = PhysicsScene.Body(pusher);
        kin.IsKinematic = true;
        // A kinematic body must drop this impulse; the unchanged position after ten steps proves
        // it.
        kin.AddForce(new Vector3(0, 100, 0), ForceMode.Impulse);
        var crate = s.Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One);
        var rb = PhysicsScene.Body(crate);
        rb.UseGravity = false;

        s.Run(10);
        Assert.Equal(new Vector3(-2, 0.5f, 0), pusher.Transform.Position);

        for (int i = 1; i <= 50; i++)
        {
            // Each target is 0.05 further on, which amounts to 2.5 units per second. The boxes
            // meet at i = 20, when the pusher reaches x = -1, and the last target is 0.5.
            kin.MovePosition(new Vector3(-2 + i * 0.05f, 0.5f, 0));
            s.Run(1);
        }
        Assert.Equal(0.5f, pusher.Transform.Position.X, 3);
        // The pusher's front face ends at x = 1, so a crate pushed clear has its centre at 1.5 or
        // beyond. The limit of 1.4 allows for slight overlap.
        Assert.True(crate.Transform.Position.X > 1.4f, $"crate at {crate.Transform.Position}");

        // Without a new target the kinematic body stays put.
        s.Run(5);
        Assert.Equal(0.5f, pusher.Transform.Position.X, 3);
    }

    [Fact]
    public void MoveRotation_turns_a_kinematic_body()
    {
        var s = new PhysicsScene();
        var go = s.Box("Lid", Vector3.Zero, Vector3.One);
        var rb = PhysicsScene.Body(go);
        rb.IsKinematic = true;
        var target = Euler.ToQuaternion(new Vector3(0, 30, 0));
        rb.MoveRotation(target);
        s.Run(1);
        // A quaternion and its negative are the same rotation, hence the absolute value. A dot
        // product above 0.9999 means the two are within about 1.6 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(target, go.Transform.Rotation)) > 0.9999f);
    }

    [Fact]
    public void Sleep_and_wake()
    {
        var s = new PhysicsScene();
        s.Floor();
        var rb = PhysicsScene.Body(s.Sphere("Ball", new Vector3(0, 0.5f, 0), 0.5f));
        s.Run(2);
        // Sleep is asked for after just two steps, so the test does not depend on the body dozing
        // off by itself.
        rb.Sleep();
        s.Run(2);
        Assert.True(rb.IsSleeping);
        rb.WakeUp();
        s.Run(1);
        Assert.False(rb.IsSleeping);
        rb.AddForce(new Vector3(0, 0, 5), ForceMode.VelocityChange);
        Assert.False(rb.IsSleeping);
    }

    /// <summary>
    /// NaN is listed because it fails every comparison, so a plain test for mass &lt;= 0 would let
    /// it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_mass_must_be_positive(float mass)
    {
        var s = new PhysicsScene();
        var rb = PhysicsScene.Body(s.Sphere("Ball", Vector3.Zero, 0.5f));
        Assert.Throws<ArgumentOutOfRangeException>(() => rb.Mass = mass);
        // The refused value must leave the earlier mass in place, so the check has to come before
        // the store.
        Assert.Equal(1f, rb.Mass);
    }

    /// <summary>
    /// Drops twelve mixed bodies into a pile and returns their final poses as one flat array, seven
    /// floats per body. Everything is worked out from the index and nothing is random, so any
    /// difference between two calls comes from the simulation.
    /// </summary>
    static float[] RunPile()
    {
        var s = new PhysicsScene();
        s.Floor();
        var bodies = new List<Rigidbody>();
        for (int i = 0; i < 12; i++)
        {
            // Even indices make boxes and odd ones spheres. For example, i = 3 is a sphere at (0,
            // 3.7, 0.2) with a mass of 0.8.
            var go = i % 2 == 0
                ? s.Box($"Crate{i}", new Vector3((i % 3) * 0.4f, 1 + i * 0.9f, (i % 4) * 0.3f), new Vector3(0.8f, 0.5f, 0.6f))
                : s.Sphere($"Ball{i}", new Vector3((i % 3) * 0.3f, 1 + i * 0.9f, (i % 2) * 0.2f), 0.35f);
            go.Transform.Rotation = Euler.ToQuaternion(new Vector3(i * 17, i * 31, i * 7));
            bodies.Add(PhysicsScene.Body(go, 0.5f + i * 0.1f));
        }
        // A hard sideways hit on one sphere gives the pile more collisions, where a change in the
        // order of work would show.
        bodies[3].AddForce(new Vector3(30, 0, 10), ForceMode.Impulse);
        s.Run(150);
        return bodies.SelectMany(b => new[]
        {
            b.Transform.Position.X, b.Transform.Position.Y, b.Transform.Position.Z,
            b.Transform.Rotation.X, b.Transform.Rotation.Y, b.Transform.Rotation.Z, b.Transform.Rotation.W,
        }).ToArray();
    }

    [Fact]
    public void The_same_run_twice_gives_bit_identical_poses()
    {
        var first = RunPile();
        var second = RunPile();
        // Comparing the raw bits leaves no tolerance, so even a difference in the last digit or in
        // the sign of a zero fails.
        Assert.Equal(first.Select(BitConverter.SingleToInt32Bits), second.Select(BitConverter.SingleToInt32Bits));
        // Two runs that both returned nothing but zeros would match, so at least one value must be
        // clearly non-zero.
        Assert.Contains(first, v => MathF.Abs(v) > 0.1f);
    }
}
