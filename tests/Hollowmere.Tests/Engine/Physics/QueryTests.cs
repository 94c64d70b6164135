/*
 * Tests the physics queries: rays, sphere casts, box and sphere overlaps, and collider bounds.
 * Each test places static colliders at positions where the right answer can be worked out by hand,
 * then asks without running a frame. So the queries must bring moved or new colliders up to date
 * themselves. Layer masks, range limits and the choice to include triggers are checked on the way,
 * and Vector3Comparer at the end allows for rounding in positions and normals.
 */
using System.Numerics;
using Hollowmere.Engine.Physics;
using Hollowmere.Engine.Scene;
using PhysicsShortcuts = Hollowmere.Engine.Physics.Physics;

namespace Hollowmere.Tests.Engine.Physics;

public class QueryTests
{
    // Three unit walls across the +x axis at x = 2, 5 and 8, on layers 0, 3 and 5.
    static PhysicsScene Walls()
    {
        // Each wall is 1 thick, so a ray from the origin meets their near faces at 1.5, 4.5 and
        // 7.5.
        var s = new PhysicsScene();
        s.Box("Wall0", new Vector3(2, 0, 0), new Vector3(1, 4, 4), layer: 0);
        s.Box("Wall3", new Vector3(5, 0, 0), new Vector3(1, 4, 4), layer: 3);
        s.Box("Wall5", new Vector3(8, 0, 0), new Vector3(1, 4, 4), layer: 5);
        return s;
    }

    /// <summary>
    /// Bit n of the mask stands for layer n: ~1 leaves out layer 0 only, and 1 &lt;&lt; 5 asks for
    /// layer 5 alone.
    /// </summary>
    [Theory]
    [InlineData(PhysicsWorld.AllLayers, 100f, "Wall0", 1.5f)]
    [InlineData(~1, 100f, "Wall3", 4.5f)]
    [InlineData(1 << 5, 100f, "Wall5", 7.5f)]
    [InlineData(PhysicsWorld.AllLayers, 1.4f, null, 0f)]   // stops short of the first wall
    [InlineData(1 << 3, 4f, null, 0f)]                     // the wall on the layer lies beyond the range
    [InlineData(1 << 7, 100f, null, 0f)]                   // nothing on that layer
    public void Raycast_gives_the_nearest_hit_on_the_masked_layers_within_range(int mask, float maxDistance, string? expected, float distance)
    {
        var s = Walls();
        // The direction has length 3 on purpose. Distances and range are in world units all the
        // same, so the first wall is at 1.5 and not at 0.5.
        bool hit = s.Physics.Raycast(Vector3.Zero, Vector3.UnitX * 3f, out var h, maxDistance, mask);
        Assert.Equal(expected != null, hit);
        if (expected == null) return;
        Assert.Equal(expected, h.Collider.Name);
        Assert.Same(h.Collider.Transform, h.Transform);
        Assert.Equal(distance, h.Distance, 4);
        Assert.Equal(new Vector3(distance, 0, 0), h.Point);
        // The normal points back towards the ray's start.
        Assert.Equal(-1f, h.Normal.X, 4);
    }

    /// <summary>
    /// A range of 6 takes in the faces at 1.5 and 4.5 but not 7.5, and (1 &lt;&lt; 5) | 1 picks
    /// layers 5 and 0.
    /// </summary>
    [Theory]
    [InlineData(PhysicsWorld.AllLayers, 100f, new[] { "Wall0", "Wall3", "Wall5" })]
    [InlineData(PhysicsWorld.AllLayers, 6f, new[] { "Wall0", "Wall3" })]
    [InlineData((1 << 5) | 1, 100f, new[] { "Wall0", "Wall5" })]
    [InlineData(1 << 9, 100f, new string[0])]
    public void RaycastAll_lists_every_hit_nearest_first(int mask, float maxDistance, string[] expected)
    {
        var s = Walls();
        var hits = s.Physics.RaycastAll(new Vector3(0, 0.3f, 0.2f), Vector3.UnitX, maxDistance, mask);
        Assert.Equal(expected, hits.Select(h => h.Collider.Name).ToArray());
        // Compares each hit with the one after it, so a single pair in the wrong order fails.
        Assert.True(hits.Zip(hits.Skip(1)).All(p => p.First.Distance <= p.Second.Distance));
    }

    [Fact]
    public void Rays_skip_colliders_they_start_inside_and_triggers_unless_asked()
    {
        var s = new PhysicsScene();
        // The rays start at the centre of this box, which must not count as a hit even though they
        // leave through its far side.
        s.Box("Around", Vector3.Zero, new Vector3(2, 2, 2));
        s.Box("Zone", new Vector3(3, 0, 0), new Vector3(1, 1, 1), trigger: true);
        s.Box("Target", new Vector3(6, 0, 0), new Vector3(1, 1, 1));

        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var plain));
        Assert.Equal("Target", plain.Collider.Name);
        // The zone at x = 3 stands before the target at 6, so asking for triggers changes which
        // hit is nearest.
        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var withTriggers, queryTriggers: true));
        Assert.Equal("Zone", withTriggers.Collider.Name);
        Assert.Equal(new[] { "Target" }, s.Physics.RaycastAll(Vector3.Zero, Vector3.UnitX).Select(h => h.Collider.Name));
        Assert.Equal(new[] { "Zone", "Target" }, s.Physics.RaycastAll(Vector3.Zero, Vector3.UnitX, queryTriggers: true).Select(h => h.Collider.Name));
    }

    [Fact]
    public void Rays_hit_rotated_and_scaled_boxes_where_they_are_drawn()
    {
        var s = new PhysicsScene();
        var go = s.Box("Plank", new Vector3(0, 0, 5), new Vector3(1, 1, 1));
        go.Transform.LocalScale = new Vector3(4, 1, 1);           // 4 wide along its local x
        go.Transform.Rotation = Euler.ToQuaternion(new Vector3(0, 90, 0)); // local x now runs along world -z

        // Along world z the plank spans 5 ± 2.
        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var h));
        // The near end of the plank is at 5 - 2 = 3. Had the rotation been ignored it would be at
        // 4.5.
        Assert.Equal(3f, h.Distance, 3);
        // 1.5 to the side it is only 0.5 thick: missed.
        Assert.False(s.Physics.Raycast(new Vector3(1.5f, 0, 0), Vector3.UnitZ, out _));
        var b = go.GetComponent<BoxCollider>()!.Bounds;
        // Bounds lie along the world axes, so after the turn the length of 4 shows up along z.
        Assert.Equal(new Vector3(1, 1, 4), b.Size, new Vector3Comparer(1e-4f));
    }

    [Fact]
    public void A_collider_moved_by_game_code_is_found_at_its_new_place_without_a_step()
    {
        var s = new PhysicsScene();
        var go = s.Box("Mover", new Vector3(0, 0, 5), Vector3.One);
        // This first query makes the box known at its old place, so the later ones would show a
        // stale position.
        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        go.Transform.Position = new Vector3(10, 0, 5);
        Assert.False(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        Assert.True(s.Physics.Raycast(new Vector3(10, 0, 0), Vector3.UnitZ, out var h));
        Assert.Equal("Mover", h.Collider.Name);
    }

    [Fact]
    public void SphereCast_reports_the_touch_point_and_the_surface_normal()
    {
        var s = new PhysicsScene();
        s.Floor("RockPlatform");
        Assert.True(s.Physics.SphereCast(new Vector3(1, 10, 2), 0.75f, -Vector3.UnitY, out var h, 20f));
        Assert.Equal("RockPlatform", h.Collider.Name);
        // The distance is how far the sphere's centre travels, 9.25, not how far away the floor
        // is.
        Assert.Equal(10f - 0.75f, h.Distance, 3);
        Assert.Equal(new Vector3(1, 0, 2), h.Point, new Vector3Comparer(1e-3f));
        Assert.Equal(Vector3.UnitY, h.Normal, new Vector3Comparer(1e-3f));

        // A range of 9 stops 0.25 short of touching the floor.
        Assert.False(s.Physics.SphereCast(new Vector3(1, 10, 2), 0.75f, -Vector3.UnitY, out _, 9f));
        Assert.False(s.Physics.SphereCast(new Vector3(1, 10, 2), 0.75f, Vector3.UnitY, out _, 20f));
    }

    [Fact]
    public void SphereCast_hits_a_sphere_on_its_surface()
    {
        var s = new PhysicsScene();
        s.Sphere("Ball", new Vector3(0, 0, 10), 1f);
        Assert.True(s.Physics.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out var h));
        // The centre stops when the gap equals both radii: 10 - 1 - 0.5 = 8.5. The touch point
        // lies on the ball's surface at z = 9.
        Assert.Equal(8.5f, h.Distance, 3);
        Assert.Equal(new Vector3(0, 0, 9), h.Point, new Vector3Comparer(1e-3f));
        Assert.Equal(-Vector3.UnitZ, h.Normal, new Vector3Comparer(1e-3f));
    }

    [Fact]
    public void SphereCastAll_includes_what_the_sphere_starts_in()
    {
        // Fragments in a row: the cast starts on the surface of the first and reaches the second.
        var s = new PhysicsScene();
        s.Box("Ico0", new Vector3(0, 0, 0.5f), Vector3.One);
        s.Box("Ico1", new Vector3(0, 0, 1.6f), Vector3.One);
        s.Box("Ico2", new Vector3(0, 0, 4f), Vector3.One);
        // The start lies on the face of the first box, so the sphere already overlaps it and the
        // distance is 0. The second face is at 1.1, reached after 1.1 - 0.3 = 0.8. The third, at
        // 3.5, is beyond the range of 1.
        var hits = s.Physics.SphereCastAll(Vector3.Zero, 0.3f, Vector3.UnitZ, 1f);
        Assert.Equal(new[] { "Ico0", "Ico1" }, hits.Select(h => h.Collider.Name));
        Assert.Equal(0f, hits[0].Distance);
        Assert.Equal(0.8f, hits[1].Distance, 3);
        Assert.Equal(-Vector3.UnitZ, hits[1].Normal, new Vector3Comparer(1e-3f));
    }

    // Unit fragments touching in a row at x = 0, 1, 2, and a loose one at 3.5.
    [Theory]
    [InlineData(0f, 0.525f, 2)]   // itself and its one neighbour
    [InlineData(1f, 0.525f, 3)]   // itself and both neighbours
    [InlineData(3.5f, 0.525f, 1)] // only itself
    [InlineData(0f, 0.45f, 1)]    // a box inside the fragment touches nothing else
    [InlineData(1.75f, 2f, 4)]    // everything
    public void OverlapBox_counts_the_colliders_it_touches(float x, float halfSize, int expected)
    {
        var s = new PhysicsScene();
        foreach (var px in new[] { 0f, 1f, 2f, 3.5f })
            s.Box($"Ico{px}", new Vector3(px, 0, 0), Vector3.One);
        // The second argument is half the box's size. At x = 0 with 0.525 the box ends just past
        // 0.5, where the neighbour begins; at 1.75 with 2 it covers -0.25 to 3.75 and so touches
        // all four.
        var found = s.Physics.OverlapBox(new Vector3(x, 0, 0), new Vector3(halfSize), Quaternion.Identity);
        Assert.Equal(expected, found.Length);
        // A collider must be listed only once.
        Assert.Equal(found.Length, found.Distinct().Count());
    }

    [Fact]
    public void OverlapBox_respects_rotation_layers_and_triggers()
    {
        var s = new PhysicsScene();
        s.Box("Near", new Vector3(1.3f, 0, 0), new Vector3(0.2f, 0.2f, 0.2f));
        s.Box("Other", new Vector3(0, 0, 0), new Vector3(0.2f, 0.2f, 0.2f), layer: 4);
        s.Box("Zone", new Vector3(0, 0, 0), new Vector3(0.2f, 0.2f, 0.2f), trigger: true);
        // Half sizes again: a bar 3 long and 0.2 thick. Along x it reaches the box at 1.3; turned
        // by 90 degrees about y it lies along z and misses it.
        var thin = new Vector3(1.5f, 0.1f, 0.1f);
        var turned = Euler.ToQuaternion(new Vector3(0, 90, 0));

        // The comparison also fixes the order, which here is the order of creation.
        Assert.Equal(new[] { "Near", "Other" }, s.Physics.OverlapBox(Vector3.Zero, thin, Quaternion.Identity).Select(c => c.Name));
        Assert.Equal(new[] { "Other" }, s.Physics.OverlapBox(Vector3.Zero, thin, turned).Select(c => c.Name));
        Assert.Equal(new[] { "Near" }, s.Physics.OverlapBox(Vector3.Zero, thin, Quaternion.Identity, ~(1 << 4)).Select(c => c.Name));
        Assert.Equal(3, s.Physics.OverlapBox(Vector3.Zero, thin, Quaternion.Identity, queryTriggers: true).Length);
        // The radius of 0.5 ends well before the near box, which starts at 1.2.
        Assert.Equal(new[] { "Other" }, s.Physics.OverlapSphere(Vector3.Zero, 0.5f).Select(c => c.Name));
    }

    [Fact]
    public void Static_shortcuts_use_the_current_world()
    {
        var s = new PhysicsScene();
        s.Box("Target", new Vector3(0, 0, 3), Vector3.One);
        Assert.True(PhysicsShortcuts.Raycast(Vector3.Zero, Vector3.UnitZ, out var h));
        Assert.Equal("Target", h.Collider.Name);

        var other = new PhysicsScene();   // becomes current and is empty
        Assert.False(PhysicsShortcuts.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        // Each world has its own physics, so the first scene's target cannot show up in the
        // second.
        Assert.NotSame(s.Physics, other.Physics);
    }

    [Fact]
    public void Collider_bounds_follow_center_scale_and_rotation()
    {
        var s = new PhysicsScene();
        var go = new GameObject("Piece");
        go.Transform.Position = new Vector3(1, 2, 3);
        go.Transform.LocalScale = new Vector3(2, 2, 2);
        var box = go.AddComponent<BoxCollider>(c => { c.Size = new Vector3(1, 2, 0.5f); c.Center = new Vector3(0, 0.5f, 0); });
        var b = box.Bounds;
        // The centre offset is scaled too: 0.5 * 2 raises the middle from y = 2 to 3. The size
        // doubles to 2, 4, 1, so the box spans y = 1 to 5.
        Assert.Equal(new Vector3(1, 3, 3), b.Center, new Vector3Comparer(1e-5f));
        Assert.Equal(new Vector3(2, 4, 1), b.Size, new Vector3Comparer(1e-5f));
        Assert.True(b.Contains(new Vector3(1.9f, 4.9f, 3.4f)));
        Assert.False(b.Contains(new Vector3(1, 5.1f, 3)));

        go.Transform.Rotation = Euler.ToQuaternion(new Vector3(0, 0, 90));
        // A quarter turn about z swaps the extents along x and y.
        Assert.Equal(new Vector3(4, 2, 1), box.Bounds.Size, new Vector3Comparer(1e-4f));

        var sphere = s.Sphere("Ball", new Vector3(0, 0, 0), 0.5f).GetComponent<SphereCollider>()!;
        sphere.Transform.LocalScale = new Vector3(1, 3, 1);
        // A sphere stays a sphere under uneven scale and takes the largest factor: a diameter of 1
        // times 3 along each axis.
        Assert.Equal(new Vector3(3, 3, 3), sphere.Bounds.Size, new Vector3Comparer(1e-5f));
        // The sphere's bounds end at x = 1.5. A unit box at 1.4 starts at 0.9 and overlaps; one at
        // 2.1 starts at 1.6 and does not.
        Assert.True(sphere.Bounds.Intersects(new Bounds(new Vector3(1.4f, 0, 0), Vector3.One)));
        Assert.False(sphere.Bounds.Intersects(new Bounds(new Vector3(2.1f, 0, 0), Vector3.One)));
    }

    /// <summary>
    /// A direction of zero length or with NaN cannot be normalised. The queries answer with no hit
    /// instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(1f, float.NaN, 0f)]
    public void Degenerate_queries_find_nothing(float dx, float dy, float dz)
    {
        var s = Walls();
        Assert.False(s.Physics.Raycast(Vector3.Zero, new Vector3(dx, dy, dz), out _));
        Assert.Empty(s.Physics.RaycastAll(Vector3.Zero, new Vector3(dx, dy, dz)));
        Assert.False(s.Physics.SphereCast(Vector3.Zero, 0.1f, new Vector3(dx, dy, dz), out _));
        // The direction is good here, but a range of zero finds nothing either.
        Assert.False(s.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out _, maxDistance: 0f));
        // A negative radius is treated as a caller's mistake and throws, unlike the cases above.
        Assert.Throws<ArgumentOutOfRangeException>(() => s.Physics.OverlapSphere(Vector3.Zero, -1f));
    }
}

/// <summary>
/// Treats two vectors as equal when they are no further apart than the tolerance. A vector with NaN
/// never matches, as its distance is NaN and the comparison fails.
/// </summary>
internal sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Vectors that differ slightly can still count as equal, so they must share a hash code. A
    /// constant is the simple way to ensure that.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
