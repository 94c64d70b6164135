/*
 * Checks the disc that FluidSurface fits inside a pot, and the spill point it reports when the
 * wall has a gap. The constructor builds a pot of sixteen boxes and a bottom around the origin,
 * with the pool in the middle; tests then remove walls, tilt the pot or move the pool. Most call
 * GenerateCircle directly, while one runs world frames to check the static Overflowing and
 * OverflowPoint. Those statics outlive a test, so they are reset both before and after.
 */
using System.Numerics;
using Hollowmere.Engine.Physics;
using Hollowmere.Engine.Scene;
using Hollowmere.Game.Core;
using Hollowmere.Game.Forge.Heating;
using Hollowmere.Game.Scene;
using Xunit;

namespace Hollowmere.Tests.Forge.Heating;

/// <summary>The pool's disc against a ring of wall boxes, with and without a gap in the ring.</summary>
public sealed class FluidSurfaceTests : IDisposable
{
    /// <summary>
    /// Inner is the distance from the middle to the inner face of a wall, so the box centres sit at
    /// 0.75 + 0.075 = 0.825.
    /// </summary>
    const float Inner = 0.75f, Thickness = 0.15f;
    const int Walls = 16;
    readonly World world = new();
    readonly List<GameObject> walls = new();
    readonly GameObject pot;
    readonly FluidSurface surface;

    public FluidSurfaceTests()
    {
        FluidSurface.ResetStatics();
        // Neighbouring boxes must meet at their outer faces, 0.9 from the middle: 2 × 0.9 × tan
        // 11.25° ≈ 0.358. The extra 0.02 makes them overlap, so no ray slips through a joint.
        float width = 2f * (Inner + Thickness) * MathF.Tan(MathF.PI / Walls) + 0.02f;
        pot = new GameObject("Pot", null, world);
        for (int i = 0; i < Walls; i++)
        {
            var dir = Direction(i * 360f / Walls);
            var wall = new GameObject("Wall " + i, pot.Transform, world) { Layer = Layers.Crucible };
            wall.Transform.Position = dir * (Inner + Thickness / 2f);
            // Turning the box to face outwards puts its thin Z side along the radius.
            wall.Transform.Rotation = Euler.LookRotation(dir, Vector3.UnitY);
            wall.AddComponent<BoxCollider>(c => c.Size = new Vector3(width, 1.2f, Thickness));
            walls.Add(wall);
        }
        var bottom = new GameObject("Bottom", pot.Transform, world) { Layer = Layers.Crucible };
        bottom.Transform.Position = new Vector3(0f, -0.68f, 0f);
        bottom.AddComponent<BoxCollider>(c => c.Size = new Vector3(1.8f, 0.16f, 1.8f));
        // The bottom goes in last, so indexes 0 to 15 still match the wall numbers the tests use.
        walls.Add(bottom);
        // Something lying in the pot at the pool's height must not count as a wall.
        var nugget = new GameObject("Nugget", null, world) { Layer = Layers.Nuggets };
        nugget.Transform.Position = new Vector3(0.4f, 0f, 0f);
        nugget.AddComponent<SphereCollider>(c => c.Radius = 0.15f);

        var pool = new GameObject("Pool", null, world);
        surface = pool.AddComponent<FluidSurface>();
    }

    /// <summary>
    /// Angles run from +x towards +z, so wall 0 is at +x, wall 4 at +z and wall 12 at −z.
    /// </summary>
    static Vector3 Direction(float degrees) => new(MathF.Cos(degrees * Euler.Deg2Rad), 0f, MathF.Sin(degrees * Euler.Deg2Rad));

    public void Dispose() => FluidSurface.ResetStatics();

    [Fact]
    public void A_closed_ring_gives_a_level_disc_of_33_rim_vertices_that_reaches_the_walls()
    {
        Vector3 spill = surface.GenerateCircle();
        var mesh = surface.Disc!;

        Assert.Equal(Vector3.Zero, spill);
        // One centre plus 33 rim vertices: 32 steps around, with the first point repeated at the
        // end. That makes 32 triangles, or 96 indices.
        Assert.Equal(1 + 33, mesh.VertexCount);
        Assert.Equal(96, mesh.Triangles.Length);
        Assert.Equal(Vector3.Zero, mesh.Vertices[0]);
        Assert.True(Vector3.Distance(mesh.Vertices[1], mesh.Vertices[33]) < 1e-5f, "the ring does not close");
        // The farthest point of a flat wall is half a wall's angle off its middle: 0.75 / cos
        // 11.25° ≈ 0.765.
        for (int k = 1; k <= 33; k++)
        {
            var v = mesh.Vertices[k];
            Assert.Equal(0f, v.Y);
            // Wall faces are flat: a ray between two box centres meets the wall a little further out.
            Assert.InRange(v.Length(), Inner - 1e-3f, Inner / MathF.Cos(MathF.PI / Walls) + 1e-3f);
            Assert.Equal(new Vector2(v.X, v.Z), mesh.UV[k]);
        }
        // Clockwise seen from above: vertex 9 lies on −z, where the pouring side is.
        Assert.True(mesh.Vertices[9].Z < -0.7f);
        Assert.All(mesh.Normals, n => Assert.True(n.Y > 0.999f, $"normal {n}"));
    }

    [Theory]
    [InlineData(0f, -1)]
    [InlineData(-20f, -1)]
    [InlineData(-35f, 12)]
    [InlineData(-60f, -1)]
    [InlineData(-80f, 3)]
    public void Testing_the_wall_boxes_directly_finds_the_same_rim_as_asking_the_physics_scene(float tilt, int missingWall)
    {
        pot.Transform.Rotation = Euler.ToQuaternion(tilt, 0f, 0f);
        surface.Transform.Position = new Vector3(0f, -0.3f, 0f);
        if (missingWall >= 0) walls[missingWall].SetActive(false);

        Vector3 spillByQuery = surface.GenerateCircle();
        // The disc's array is overwritten by the next call, so the first result has to be copied.
        var byQuery = (Vector3[])surface.Disc!.Vertices.Clone();
        // With the list empty the surface asks the physics scene; once filled, it tests these
        // boxes itself. A switched-off wall is added too, so the direct test must pass over it to
        // agree.
        surface.walls.AddRange(walls.Select(w => w.GetComponent<BoxCollider>()!));
        Vector3 spillByBoxes = surface.GenerateCircle();

        Assert.True(Vector3.Distance(spillByQuery, spillByBoxes) < 1e-4f, $"{spillByQuery} against {spillByBoxes}");
        for (int k = 0; k < byQuery.Length; k++)
            Assert.True(Vector3.Distance(byQuery[k], surface.Disc.Vertices[k]) < 1e-4f, $"vertex {k}: {byQuery[k]} against {surface.Disc.Vertices[k]}");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(12)]
    [InlineData(7)]
    public void A_gap_in_the_ring_is_where_the_metal_spills(int missingWall)
    {
        walls[missingWall].SetActive(false);
        var gap = Direction(missingWall * 360f / Walls);

        Vector3 spill = surface.GenerateCircle();

        Assert.Equal(0f, spill.Y);
        // Half a wall spans 11.25°, so 12° demands that the spill point lies within the missing
        // wall's own sector.
        Assert.True(Vector3.Dot(Vector3.Normalize(spill), gap) > MathF.Cos(12f * Euler.Deg2Rad), $"spill at {spill}, gap towards {gap}");
        // A bit beyond the last wall the rays found.
        Assert.InRange(spill.Length(), 1.1f * Inner - 1e-3f, 1.1f * Inner / MathF.Cos(MathF.PI / Walls) + 1e-3f);
    }

    [Fact]
    public void The_pool_reports_its_spill_each_frame_stays_level_and_reports_none_once_hidden()
    {
        walls[12].SetActive(false);
        // The pool is tilted on purpose, so that the identity rotation below shows the frame
        // levelled it.
        surface.Transform.Rotation = Euler.ToQuaternion(-30f, 0f, 0f);
        world.Frame(1f / 60f);

        Assert.True(FluidSurface.Overflowing);
        Assert.True(FluidSurface.OverflowPoint.Z < -0.8f);
        Assert.Equal(Quaternion.Identity, surface.Transform.Rotation);

        walls[12].SetActive(true);
        world.Frame(1f / 60f);
        Assert.False(FluidSurface.Overflowing);
        Assert.Equal(Vector3.Zero, FluidSurface.OverflowPoint);

        walls[12].SetActive(false);
        world.Frame(1f / 60f);
        Assert.True(FluidSurface.Overflowing);
        // No frame runs after hiding, so the statics have to be cleared by the deactivation
        // itself.
        surface.GameObject.SetActive(false);
        Assert.False(FluidSurface.Overflowing);
        Assert.Equal(Vector3.Zero, FluidSurface.OverflowPoint);
    }

    [Fact]
    public void The_disc_is_rewritten_in_place_every_frame()
    {
        surface.GenerateCircle();
        var mesh = surface.Disc;
        var vertices = mesh!.Vertices;
        int version = mesh.Version;
        // Vertices are relative to the pool: moved 0.2 towards +x, it has a wall 0.55 away on that
        // side and 0.95 on the other.
        surface.Transform.Position = new Vector3(0.2f, 0f, 0f);
        surface.GenerateCircle();
        Assert.Same(mesh, surface.Disc);
        Assert.Same(vertices, mesh.Vertices);
        // The mesh and its array are the same objects as before, so the version is what tells that
        // their contents changed.
        Assert.NotEqual(version, mesh.Version);
        // Off centre, the near wall is closer than the far one.
        Assert.True(mesh.Vertices[1].X < 0.6f && mesh.Vertices[17].X < -0.9f);
    }
}
