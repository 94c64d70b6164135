/*
 * Checks the meshes MeshBuilder makes, then how Mesh and Bounds behave when changed. Two tables
 * feed the theories: Primitives holds exact counts and sizes, Solids holds convex shapes whose
 * faces can be tested against their centre. The direction of a face comes from the cross product
 * of two edges, so these tests fix the winding order that triangles must have as well as the
 * normals.
 */
using Hollowmere.Engine.Scene;
using System.Numerics;
using Hollowmere.Engine.Rendering;

namespace Hollowmere.Tests.Engine.Rendering;

public class MeshTests
{
    /// <summary>
    /// Counts include vertices repeated so that faces can have their own normals: a box has 6 * 4 =
    /// 24. The five-point extrusion has two caps of 5 and five sides of 4, so 30 vertices, and 2 *
    /// 3 + 5 * 2 = 16 triangles. Each icosphere step splits a triangle into four, 20 to 80, and
    /// adds a vertex per edge, 12 + 30 = 42.
    /// </summary>
    public static TheoryData<string, Mesh, int, int, Vector3> Primitives => new()
    {
        // name, mesh, vertices, triangles, bounds size
        { "box", MeshBuilder.Box(new Vector3(1, 2, 3)), 24, 12, new Vector3(1, 2, 3) },
        { "icosphere 0", MeshBuilder.Icosphere(0.5f, 0), 12, 20, new Vector3(0.850651f, 0.850651f, 0.850651f) },
        { "icosphere 1", MeshBuilder.Icosphere(1f, 1), 42, 80, new Vector3(2f, 2f, 2f) },
        { "cylinder", MeshBuilder.Cylinder(0.5f, 2f, 8), 2 * 9 + 2 * 10, 16 + 16, new Vector3(1f, 2f, 1f) },
        { "cone", MeshBuilder.Cone(1f, 1f, 6), 2 * 7 + 8, 6 + 6, new Vector3(2f, 1f, 1.732051f) },
        { "capsule", MeshBuilder.Capsule(0.5f, 2f, 8, 2), 9 * 6, 8 * 5 * 2 - 16, new Vector3(1f, 2f, 1f) },
        { "disc", MeshBuilder.Disc(1f, 8), 10, 8, new Vector3(2f, 0f, 2f) },
        { "plane", MeshBuilder.Plane(2f, 4f, 2, 3), 12, 12, new Vector3(2f, 0f, 4f) },
        { "quad", MeshBuilder.Quad(2f, 1f), 4, 2, new Vector3(2f, 1f, 0f) },
        { "extrusion", MeshBuilder.Extrude(new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0.5f, 0.3f), new Vector2(0, 1) }, 0.2f), 10 + 20, 6 + 10, new Vector3(1f, 1f, 0.2f) },
    };

    [Theory]
    [MemberData(nameof(Primitives))]
    public void Primitives_have_expected_counts_and_bounds(string name, Mesh mesh, int vertices, int triangles, Vector3 size)
    {
        Assert.True(mesh.IsConsistent(out var problem), $"{name}: {problem}");
        Assert.Equal(vertices, mesh.VertexCount);
        Assert.Equal(triangles, mesh.TriangleCount);
        // The tolerance is needed because sizes such as 0.850651 are rounded.
        Assert.True(Vector3.Distance(size, mesh.Bounds.Size) < 1e-4f, $"{name}: size {mesh.Bounds.Size}");
        Assert.Equal(mesh.VertexCount, mesh.Normals.Length);
        Assert.Equal(mesh.VertexCount, mesh.UV.Length);
    }

    /// <summary>
    /// Shapes listed here must be convex, or the outward test below does not hold. That is why the
    /// extrusion is a square and not the dented outline used in Primitives.
    /// </summary>
    public static TheoryData<string, Mesh> Solids => new()
    {
        { "box", MeshBuilder.Box(new Vector3(1, 2, 3)) },
        { "icosphere", MeshBuilder.Icosphere(0.7f, 2) },
        { "cylinder", MeshBuilder.Cylinder(0.3f, 1.5f, 10) },
        { "cone", MeshBuilder.Cone(0.4f, 1f, 7) },
        { "capsule", MeshBuilder.Capsule(0.25f, 1.2f, 9, 3) },
        { "lathe", MeshBuilder.Lathe(new[] { new Vector2(0, -0.5f), new Vector2(0.4f, -0.4f), new Vector2(0.5f, 0.2f), new Vector2(0, 0.5f) }, 9) },
        { "faceted", MeshBuilder.Faceted(MeshBuilder.Icosphere(0.5f, 0)) },
        { "extrusion", MeshBuilder.Extrude(new[] { new Vector2(-0.5f, -0.5f), new Vector2(0.5f, -0.5f), new Vector2(0.5f, 0.5f), new Vector2(-0.5f, 0.5f) }, 0.3f) },
    };

    [Theory]
    [MemberData(nameof(Solids))]
    public void Faces_and_normals_of_convex_solids_point_outward(string name, Mesh mesh)
    {
        var v = mesh.Vertices; var t = mesh.Triangles; var n = mesh.Normals;
        Vector3 centre = mesh.Bounds.Center;
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector3 a = v[t[i]], b = v[t[i + 1]], c = v[t[i + 2]];
            // Its direction follows the winding and its length is twice the triangle's area, so a
            // length near zero means a collapsed triangle.
            Vector3 face = Vector3.Cross(b - a, c - a);
            Assert.True(face.LengthSquared() > 1e-12f, $"{name}: degenerate triangle {i / 3}");
            // From the middle of the solid to the middle of the triangle; in a convex solid this
            // points out through the face.
            Vector3 outward = (a + b + c) / 3 - centre;
            Assert.True(Vector3.Dot(face, outward) > 0, $"{name}: triangle {i / 3} faces inward");
            // Smooth normals lean away from their face, so they need only be on its side, not
            // equal to it.
            for (int k = 0; k < 3; k++)
                Assert.True(Vector3.Dot(n[t[i + k]], Vector3.Normalize(face)) > 0, $"{name}: normal against its face at triangle {i / 3}");
        }
        foreach (var normal in n) Assert.Equal(1f, normal.Length(), 3);
    }

    [Fact]
    public void Disc_and_plane_face_up_and_quad_faces_the_camera()
    {
        // Flat meshes have no inside to measure from, so each is paired with the direction it must
        // face.
        foreach (var (mesh, expected) in new[] { (MeshBuilder.Disc(), Vector3.UnitY), (MeshBuilder.Plane(1, 1, 3, 2), Vector3.UnitY), (MeshBuilder.Quad(), -Vector3.UnitZ) })
        {
            var v = mesh.Vertices; var t = mesh.Triangles;
            for (int i = 0; i < t.Length; i += 3)
                Assert.True(Vector3.Dot(Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]), expected) > 0, mesh.Name);
            Assert.All(mesh.Normals, n => Assert.Equal(expected, n));
        }
    }

    [Fact]
    public void Combine_places_pieces_tints_them_and_keeps_mirrored_pieces_outward()
    {
        var box = MeshBuilder.Cube(1f);
        // The second piece is mirrored in X, which turns its triangles inside out unless Combine
        // reverses their winding. The matrix product scales first and then moves.
        var combined = MeshBuilder.Combine(new (Mesh, Matrix4x4, Color?)[]
        {
            (box, Matrix4x4.CreateTranslation(2, 0, 0), Color.Red),
            (box, Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(-2, 0, 0), null),
        });
        Assert.Equal(48, combined.VertexCount);
        Assert.Equal(24, combined.TriangleCount);
        // Unit cubes centred at 2 and -2 reach from -2.5 to 2.5, hence 5.
        Assert.Equal(new Vector3(5, 1, 1), combined.Bounds.Size);
        Assert.NotNull(combined.Colors);
        Assert.Equal(Color.Red, combined.Colors![0]);
        // Vertex 30 belongs to the second box (24 to 47), which has no tint and so must come out
        // white.
        Assert.Equal(Color.White, combined.Colors[30]);
        var v = combined.Vertices; var t = combined.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            // Relies on Combine keeping the pieces in order: the first box owns vertices 0 to 23.
            var centre = t[i] < 24 ? new Vector3(2, 0, 0) : new Vector3(-2, 0, 0);
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            Assert.True(Vector3.Dot(face, (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3 - centre) > 0);
            Assert.True(Vector3.Dot(combined.Normals[t[i]], face) > 0);
        }
    }

    [Fact]
    public void Changes_bump_the_version_and_refresh_bounds()
    {
        var mesh = new Mesh();
        int v0 = mesh.Version;
        mesh.Vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ };
        // The order 0, 2, 1 makes the face point up, since Z cross X is Y; 0, 1, 2 would turn the
        // normal checked below downward.
        mesh.Triangles = new[] { 0, 2, 1 };
        Assert.True(mesh.Version > v0);
        Assert.Equal(new Vector3(1, 0, 1), mesh.Bounds.Size);
        mesh.RecalculateNormals();
        Assert.Equal(Vector3.UnitY, mesh.Normals[0]);

        int v1 = mesh.Version;
        // Writing into the array does not pass through the Vertices setter, so MarkChanged has to
        // be called before the version and bounds follow.
        mesh.Vertices[1] = new Vector3(3, 0, 0);
        mesh.MarkChanged();
        Assert.True(mesh.Version > v1);
        Assert.Equal(3f, mesh.Bounds.Size.X);
    }

    [Fact]
    public void Bad_triangles_are_refused_and_stale_ones_dropped()
    {
        var mesh = new Mesh("m") { Vertices = new Vector3[3] };
        // Two indices are not a whole triangle; on the next line, index 3 lies outside the three
        // vertices.
        Assert.Throws<ArgumentException>(() => mesh.Triangles = new[] { 0, 1 });
        Assert.Throws<ArgumentException>(() => mesh.Triangles = new[] { 0, 1, 3 });
        mesh.Triangles = new[] { 0, 1, 2 };
        // Index 2 is now out of range, so the triangles are dropped without an exception.
        mesh.Vertices = new Vector3[2];
        Assert.Empty(mesh.Triangles);
    }

    [Fact]
    public void Bounds_transform_to_the_box_around_the_turned_box()
    {
        var b = new Bounds(Vector3.Zero, new Vector3(2, 1, 0));
        // A quarter turn about Y swaps the X and Z sizes, (2, 1, 0) to (0, 1, 2), and the move
        // then lifts the centre to 5.
        var turned = b.Transformed(Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 5, 0));
        Assert.True(Vector3.Distance(new Vector3(0, 5, 0), turned.Center) < 1e-5f);
        Assert.True(Vector3.Distance(new Vector3(0, 1, 2), turned.Size) < 1e-5f);
        // The box spans z from 4 to 6, so the ray enters at 4. The next box spans y from 2.5 to
        // 3.5 and is missed, which gives null.
        Assert.Equal(4f, new Bounds(new Vector3(0, 0, 5), Vector3.One * 2).IntersectRay(new Ray(Vector3.Zero, Vector3.UnitZ)));
        Assert.Null(new Bounds(new Vector3(0, 3, 5), Vector3.One).IntersectRay(new Ray(Vector3.Zero, Vector3.UnitZ)));
    }
}
