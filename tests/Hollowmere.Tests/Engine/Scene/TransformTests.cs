/*
 * Checks the pose arithmetic of Transform and the Euler conversions against values worked out by
 * hand. The tests set angles, positions and scales, then read back directions, points and local
 * poses, comparing vectors through Near because rotations leave small rounding errors. A World is
 * created before any GameObject, though its reference is not kept.
 */
using System.Numerics;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Tests.Engine.Scene;

public class TransformTests
{
    /// <summary>
    /// Compares by distance, so the tolerance covers the whole vector and not each axis on its own.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f)
    {
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");
    }

    public static TheoryData<Vector3, Vector3, Vector3> EulerCases => new()
    {
        // Euler degrees, forward, up — by hand: Z first, then X, then Y.
        { new(0, 0, 0), new(0, 0, 1), new(0, 1, 0) },
        { new(0, 90, 0), new(1, 0, 0), new(0, 1, 0) },
        { new(90, 0, 0), new(0, -1, 0), new(0, 0, 1) },
        { new(0, 0, 90), new(0, 0, 1), new(-1, 0, 0) },
        // forward (−cos50·sin30, −sin50, cos50·cos30)
        { new(50, -30, 0), new(-0.32139f, -0.76604f, 0.55667f), new(-0.38302f, 0.64279f, 0.66341f) },
        // Z applies before X: with roll 90 and pitch 90, up becomes −x then stays −x.
        { new(90, 0, 90), new(0, -1, 0), new(-1, 0, 0) },
    };

    [Theory, MemberData(nameof(EulerCases))]
    public void Euler_angles_give_the_hand_computed_directions(Vector3 euler, Vector3 forward, Vector3 up)
    {
        new World();
        var t = new GameObject("t").Transform;
        t.EulerAngles = euler;
        Near(forward, t.Forward);
        Near(up, t.Up);
        // Up cross forward gives right in this left-handed frame: with no rotation, Y cross Z is
        // +X.
        Near(Vector3.Cross(up, forward), t.Right);
    }

    /// <summary>
    /// The last case has a pitch of 90, where yaw and roll turn about the same axis and many angle
    /// triples mean one rotation.
    /// </summary>
    [Theory]
    [InlineData(50, -30, 0)]
    [InlineData(10, 200, 45)]
    [InlineData(-80, 30, 170)]
    [InlineData(90, 45, 0)]
    public void Euler_angles_survive_a_round_trip_through_rotation(float x, float y, float z)
    {
        var q = Euler.ToQuaternion(x, y, z);
        // The angles that come back may differ from those put in, so they are turned into a
        // quaternion again and the rotations are compared.
        var back = Euler.ToQuaternion(Euler.FromQuaternion(q));
        // A quaternion and its negative are the same rotation, hence the absolute value. The limit
        // allows a difference of about 1.6 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f);
    }

    [Fact]
    public void Points_and_directions_follow_the_parent_chain()
    {
        new World();
        var parent = new GameObject("p").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("c", parent).Transform;
        child.LocalPosition = new Vector3(0, 0, 1);

        // The local point (0, 0, 1) is doubled by the scale, turned onto X by the yaw of 90 and
        // moved by 10, which gives 12.
        Near(new Vector3(12, 0, 0), child.Position);
        Near(new Vector3(1, 0, 0), child.Forward);
        Near(new Vector3(12, 0, 0), parent.TransformPoint(new Vector3(0, 0, 1)));
        Near(new Vector3(0, 0, 1), parent.InverseTransformPoint(new Vector3(12, 0, 0)));
        // A direction is only turned and keeps its length, while a vector is scaled too and comes
        // out twice as long.
        Near(new Vector3(1, 0, 0), parent.TransformDirection(Vector3.UnitZ));
        Near(new Vector3(2, 0, 0), parent.TransformVector(Vector3.UnitZ));

        // Writing the world position solves for the local one: 4 above the parent, divided by the
        // scale of 2, is 2. The yaw leaves Y alone.
        child.Position = new Vector3(10, 4, 0);
        Near(new Vector3(0, 2, 0), child.LocalPosition);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_or_the_local_one()
    {
        new World();
        var a = new GameObject("a").Transform;
        a.Position = new Vector3(5, 0, 0);
        a.EulerAngles = new Vector3(0, 90, 0);
        var b = new GameObject("b").Transform;
        b.Position = new Vector3(1, 2, 3);

        b.SetParent(a, keepWorldPose: true);
        Near(new Vector3(1, 2, 3), b.Position);
        b.SetParent(null, keepWorldPose: true);
        Near(new Vector3(1, 2, 3), b.Position);

        // With no parent, local and world are the same here. Keeping the local pose under a turns
        // (0, 0, 1) into (1, 0, 0) and adds 5, so b jumps to 6.
        b.LocalPosition = new Vector3(0, 0, 1);
        b.SetParent(a, keepWorldPose: false);
        Near(new Vector3(6, 0, 0), b.Position);

        // By now b is a child of a, so this would close a loop in the tree and must be refused.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }
}
