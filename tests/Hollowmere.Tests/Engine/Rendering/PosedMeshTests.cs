/*
 * Checks that posing a mesh replaces only its vertices and what follows from them. Each test
 * builds the same small plane, passes Pose a whole new vertex array and then reads back the
 * geometry, bounds and version counters.
 */
using System.Numerics;
using Hollowmere.Engine.Rendering;

namespace Hollowmere.Tests.Engine.Rendering;

public class PosedMeshTests
{
    static Mesh Strip() => MeshBuilder.Plane(1f, 2f, 1, 4);

    [Fact]
    public void A_pose_moves_the_vertices_and_keeps_the_triangles_and_texture_coordinates()
    {
        var mesh = Strip();
        int version = mesh.Version;
        var triangles = mesh.Triangles.ToArray();
        var uv = mesh.UV.ToArray();

        // Fold the far half of the strip straight up.
        var posed = mesh.Vertices.Select(v => v.Z > 0f ? new Vector3(v.X, v.Z, 0f) : v).ToArray();
        mesh.Pose(posed);

        Assert.Equal(posed, mesh.Vertices);
        Assert.Equal(triangles, mesh.Triangles);
        Assert.Equal(uv, mesh.UV);
        Assert.Equal(version + 1, mesh.Version); // becoming dynamic is the one full upload
        Assert.Equal(1, mesh.PoseVersion);
        Assert.True(mesh.Dynamic);
        // The strip runs from z = -1 to 1, so the folded edge stands at y = 1 and nothing remains
        // beyond z = 0: the bounds must follow the pose.
        Assert.Equal(1f, mesh.Bounds.Max.Y, 5);
        Assert.Equal(0f, mesh.Bounds.Max.Z, 5);

        // Later poses change only the pose version.
        mesh.Pose(mesh.Vertices.Select(v => v + Vector3.UnitX).ToArray());
        Assert.Equal(version + 1, mesh.Version);
        Assert.Equal(2, mesh.PoseVersion);
        // The strip spans x from -0.5 to 0.5, so moving it by one puts its edge at 1.5.
        Assert.Equal(1.5f, mesh.Bounds.Max.X, 5);
    }

    [Fact]
    public void A_pose_recomputes_the_normals_of_the_moved_faces()
    {
        var mesh = Strip();
        Assert.All(mesh.Normals, n => Assert.Equal(1f, n.Y, 4));
        // Stand the whole strip up: it now faces along z.
        mesh.Pose(mesh.Vertices.Select(v => new Vector3(v.X, v.Z, 0f)).ToArray());
        // Either facing along z passes.
        Assert.All(mesh.Normals, n => Assert.Equal(1f, MathF.Abs(n.Z), 4));
    }

    [Fact]
    public void A_pose_must_move_every_vertex()
    {
        var mesh = Strip();
        var before = mesh.Vertices.ToArray();
        // One vertex short: the pose must be refused before anything is changed.
        var e = Assert.Throws<ArgumentException>(() => mesh.Pose(new Vector3[mesh.VertexCount - 1]));
        Assert.Contains("Plane", e.Message);
        Assert.Equal(before, mesh.Vertices);
        Assert.Equal(0, mesh.PoseVersion);
    }
}
