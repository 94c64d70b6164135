using Hollowmere.Engine.Scene;
using System.Numerics;

namespace Hollowmere.Engine.Rendering;

/// <summary>
/// Triangle geometry built at run time. A triangle's front face is the side its
/// normal cross(b − a, c − a) points to (clockwise seen from the front, as in a left-handed y-up
/// scene). Every change bumps <see cref="Version"/>, which is how the renderer knows to upload again.
/// Arrays handed in are kept, not copied: after changing one in place, call <see cref="MarkChanged"/>.
/// </summary>
public sealed class Mesh
{
    Vector3[] vertices = Array.Empty<Vector3>();
    Vector3[] normals = Array.Empty<Vector3>();
    Vector2[] uv = Array.Empty<Vector2>();
    Color[]? colors;
    int[] triangles = Array.Empty<int>();
    Bounds bounds;

    public Mesh(string name = "Mesh") { Name = name; }

    public string Name { get; set; }

    /// <summary>Changes whenever geometry changes; the renderer re-uploads when it differs from what it has.</summary>
    public int Version { get; private set; }

    /// <summary>Set by meshes that change every frame, so the renderer keeps them in dynamic buffers.</summary>
    public bool Dynamic
    {
        get => dynamic;
        set
        {
            if (dynamic == value) return;
            dynamic = value;
            // The buffers are made static or dynamic when uploaded: a change needs a new upload.
            Version++;
        }
    }
    bool dynamic;

    /// <summary>
    /// Changes when <see cref="Pose"/> moves the vertices without touching the triangles: the renderer then
    /// rewrites the positions and normals in the buffers it has instead of uploading the mesh again.
    /// </summary>
    public int PoseVersion { get; private set; }

    public int VertexCount => vertices.Length;
    public int TriangleCount => triangles.Length / 3;

    public Vector3[] Vertices
    {
        get => vertices;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            vertices = value;
            Changed();
        }
    }

    /// <summary>One per vertex, or empty (then <see cref="RecalculateNormals"/> is due).</summary>
    public Vector3[] Normals
    {
        get => normals;
        set { ArgumentNullException.ThrowIfNull(value); normals = value; Changed(); }
    }

    /// <summary>Texture coordinates, one per vertex, or empty.</summary>
    public Vector2[] UV
    {
        get => uv;
        set { ArgumentNullException.ThrowIfNull(value); uv = value; Changed(); }
    }

    /// <summary>Optional vertex colours multiplied into the material's tint; null for none.</summary>
    public Color[]? Colors
    {
        get => colors;
        set { colors = value; Changed(); }
    }

    /// <summary>Three vertex indices per triangle; every index must name an existing vertex.</summary>
    public int[] Triangles
    {
        get => triangles;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length % 3 != 0) throw new ArgumentException($"'{Name}': triangle indices come in threes; got {value.Length}.", nameof(value));
            foreach (int i in value)
                if ((uint)i >= (uint)vertices.Length)
                    throw new ArgumentException($"'{Name}': triangle index {i} is outside the {vertices.Length} vertices.", nameof(value));
            triangles = value;
            Changed();
        }
    }

    /// <summary>Local bounds as last computed by <see cref="RecalculateBounds"/> (setting the vertices recomputes them).</summary>
    public Bounds Bounds { get => bounds; set { bounds = value; } }

    /// <summary>Removes all geometry (keeps the name).</summary>
    public void Clear()
    {
        triangles = Array.Empty<int>();
        vertices = Array.Empty<Vector3>();
        normals = Array.Empty<Vector3>();
        uv = Array.Empty<Vector2>();
        colors = null;
        Changed();
    }

    /// <summary>Replaces all geometry in one go (normals computed when not given).</summary>
    public void SetData(Vector3[] vertices, int[] triangles, Vector3[]? normals = null, Vector2[]? uv = null, Color[]? colors = null)
    {
        this.triangles = Array.Empty<int>();
        this.vertices = vertices ?? throw new ArgumentNullException(nameof(vertices));
        this.uv = uv ?? Array.Empty<Vector2>();
        this.colors = colors;
        Triangles = triangles;
        if (normals != null) this.normals = normals; else RecalculateNormals();
        Changed();
    }

    /// <summary>
    /// Moves every vertex to <paramref name="positions"/> (one per vertex, same order) and recomputes normals
    /// and bounds, keeping the triangles, texture coordinates and colours: how game code poses a model every
    /// frame. The mesh becomes <see cref="Dynamic"/>.
    /// </summary>
    public void Pose(ReadOnlySpan<Vector3> positions)
    {
        if (positions.Length != vertices.Length)
            throw new ArgumentException($"'{Name}': a pose moves the {vertices.Length} vertices it has; got {positions.Length} positions.", nameof(positions));
        Dynamic = true;
        positions.CopyTo(vertices);
        ComputeNormals(normals.Length == vertices.Length ? normals : new Vector3[vertices.Length]);
        RecalculateBounds();
        PoseVersion++;
    }

    /// <summary>Tells the mesh its arrays were edited in place.</summary>
    public void MarkChanged() => Changed();

    void Changed()
    {
        Version++;
        // A stale index past the end of a shorter vertex array would read garbage: drop the triangles.
        if (triangles.Length > 0 && MaxIndex() >= vertices.Length) triangles = Array.Empty<int>();
        RecalculateBounds();
    }

    int MaxIndex()
    {
        int m = -1;
        foreach (int i in triangles) if (i > m) m = i;
        return m;
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted mean of the faces that use it.</summary>
    public void RecalculateNormals()
    {
        ComputeNormals(new Vector3[vertices.Length]);
        Version++;
    }

    void ComputeNormals(Vector3[] n)
    {
        Array.Clear(n);
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            Vector3 face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (int i = 0; i < n.Length; i++)
            n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        normals = n;
    }

    public void RecalculateBounds()
    {
        if (vertices.Length == 0) { bounds = default; return; }
        Vector3 min = vertices[0], max = vertices[0];
        foreach (var v in vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>A deep copy with its own arrays.</summary>
    public Mesh Clone(string? name = null)
    {
        var m = new Mesh(name ?? Name) { Dynamic = Dynamic };
        m.SetData((Vector3[])vertices.Clone(), (int[])triangles.Clone(), (Vector3[])normals.Clone(), (Vector2[])uv.Clone(), (Color[]?)colors?.Clone());
        return m;
    }

    /// <summary>Whether the arrays agree (normals, UV and colours are each empty/absent or one per vertex).</summary>
    public bool IsConsistent(out string problem)
    {
        problem = "";
        if (normals.Length != 0 && normals.Length != vertices.Length) problem = $"{normals.Length} normals for {vertices.Length} vertices";
        else if (uv.Length != 0 && uv.Length != vertices.Length) problem = $"{uv.Length} UVs for {vertices.Length} vertices";
        else if (colors != null && colors.Length != vertices.Length) problem = $"{colors.Length} colours for {vertices.Length} vertices";
        return problem.Length == 0;
    }
}
