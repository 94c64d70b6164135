using System.Numerics;

namespace Hollowmere.Engine.Rendering;

/// <summary>
/// Collects triangles and turns them into a <see cref="Mesh"/>; the static methods build low-poly
/// primitives centred on the origin. <see cref="Append(Mesh, Matrix4x4, Color?)"/> merges placed
/// pieces into one mesh, so a group of static props costs one draw call.
/// </summary>
public sealed class MeshBuilder
{
    /// <summary>The desktop draws with 16-bit indices: one mesh holds at most this many vertices.</summary>
    public const int MaxVertices = 65535;

    readonly List<Vector3> vertices = new();
    readonly List<Vector3> normals = new();
    readonly List<Vector2> uvs = new();
    readonly List<Color> colors = new();
    readonly List<int> triangles = new();
    bool hasColors;

    public int VertexCount => vertices.Count;
    public int TriangleCount => triangles.Count / 3;

    /// <summary>The colour given to vertices added without one (only matters once any vertex has a colour).</summary>
    public Color CurrentColor { get; set; } = Color.White;

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        vertices.Add(position);
        normals.Add(normal);
        uvs.Add(uv);
        colors.Add(CurrentColor);
        if (CurrentColor != Color.White) hasColors = true;
        return vertices.Count - 1;
    }

    public void AddTriangle(int a, int b, int c)
    {
        triangles.Add(a); triangles.Add(b); triangles.Add(c);
    }

    /// <summary>A flat triangle; its front is the side cross(b − a, c − a) points to.</summary>
    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = SafeNormalize(Vector3.Cross(b - a, c - a));
        int i = AddVertex(a, n, new Vector2(0, 0));
        AddVertex(b, n, new Vector2(0, 1));
        AddVertex(c, n, new Vector2(1, 1));
        AddTriangle(i, i + 1, i + 2);
    }

    /// <summary>A flat quad p0 p1 p2 p3 (triangles 0 1 2 and 0 2 3), UV (0,0) (0,1) (1,1) (1,0).</summary>
    public void AddQuad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
    {
        var n = SafeNormalize(Vector3.Cross(p1 - p0, p2 - p0));
        int i = AddVertex(p0, n, new Vector2(0, 0));
        AddVertex(p1, n, new Vector2(0, 1));
        AddVertex(p2, n, new Vector2(1, 1));
        AddVertex(p3, n, new Vector2(1, 0));
        AddTriangle(i, i + 1, i + 2);
        AddTriangle(i, i + 2, i + 3);
    }

    /// <summary>
    /// Adds <paramref name="mesh"/> carried through <paramref name="transform"/> (row-vector form),
    /// its vertex colours multiplied by <paramref name="tint"/>. A mirroring transform keeps faces outward.
    /// </summary>
    public MeshBuilder Append(Mesh mesh, Matrix4x4 transform, Color? tint = null)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        int start = vertices.Count;
        var src = mesh.Vertices;
        var srcN = mesh.Normals;
        var srcUv = mesh.UV;
        var srcC = mesh.Colors;
        Matrix4x4.Invert(transform, out var inv);
        var normalMatrix = Matrix4x4.Transpose(inv);
        Color t = tint ?? Color.White;
        if (t != Color.White || srcC != null) hasColors = true;
        for (int i = 0; i < src.Length; i++)
        {
            vertices.Add(Vector3.Transform(src[i], transform));
            normals.Add(i < srcN.Length ? SafeNormalize(Vector3.TransformNormal(srcN[i], normalMatrix)) : Vector3.UnitY);
            uvs.Add(i < srcUv.Length ? srcUv[i] : Vector2.Zero);
            colors.Add((srcC != null && i < srcC.Length ? srcC[i] : Color.White) * t);
        }
        bool mirrored = transform.GetDeterminant() < 0;
        var tris = mesh.Triangles;
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            if (mirrored) AddTriangle(start + tris[i], start + tris[i + 2], start + tris[i + 1]);
            else AddTriangle(start + tris[i], start + tris[i + 1], start + tris[i + 2]);
        }
        return this;
    }

    public MeshBuilder Append(Mesh mesh, Vector3 position, Quaternion rotation, Vector3 scale, Color? tint = null) =>
        Append(mesh, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position), tint);

    public Mesh ToMesh(string name = "Mesh")
    {
        if (vertices.Count > MaxVertices)
            throw new InvalidOperationException($"'{name}' has {vertices.Count} vertices; a mesh holds at most {MaxVertices}. Split it.");
        var m = new Mesh(name);
        m.SetData(vertices.ToArray(), triangles.ToArray(), normals.ToArray(), uvs.ToArray(), hasColors ? colors.ToArray() : null);
        return m;
    }

    /// <summary>Merges placed meshes (each with an optional tint) into one.</summary>
    public static Mesh Combine(IEnumerable<(Mesh Mesh, Matrix4x4 Transform, Color? Tint)> parts, string name = "Combined")
    {
        var b = new MeshBuilder();
        foreach (var (mesh, transform, tint) in parts) b.Append(mesh, transform, tint);
        return b.ToMesh(name);
    }

    public static Mesh Combine(IEnumerable<(Mesh Mesh, Matrix4x4 Transform)> parts, string name = "Combined") =>
        Combine(parts.Select(p => (p.Mesh, p.Transform, (Color?)null)), name);

    static Vector3 SafeNormalize(Vector3 v) => v.LengthSquared() > 1e-24f ? Vector3.Normalize(v) : Vector3.UnitY;

    // ---- primitives ------------------------------------------------------------------------------

    /// <summary>A box with hard edges: 24 vertices, 12 triangles.</summary>
    public static Mesh Box(Vector3 size)
    {
        var b = new MeshBuilder();
        Vector3 h = size * 0.5f;
        void Face(Vector3 n, Vector3 u, float hu, float hv, float hn)
        {
            Vector3 v = Vector3.Cross(u, n);
            Vector3 c = n * hn, U = u * hu, V = v * hv;
            b.AddQuad(c - U - V, c - U + V, c + U + V, c + U - V);
        }
        Face(Vector3.UnitY, Vector3.UnitX, h.X, h.Z, h.Y);
        Face(-Vector3.UnitY, Vector3.UnitX, h.X, h.Z, h.Y);
        Face(Vector3.UnitX, Vector3.UnitZ, h.Z, h.Y, h.X);
        Face(-Vector3.UnitX, Vector3.UnitZ, h.Z, h.Y, h.X);
        Face(Vector3.UnitZ, Vector3.UnitX, h.X, h.Y, h.Z);
        Face(-Vector3.UnitZ, Vector3.UnitX, h.X, h.Y, h.Z);
        return b.ToMesh("Box");
    }

    public static Mesh Cube(float size = 1f) => Box(new Vector3(size));

    /// <summary>A smooth icosphere: 0 subdivisions = 20 faces, 1 = 80, 2 = 320.</summary>
    public static Mesh Icosphere(float radius = 0.5f, int subdivisions = 1)
    {
        if (subdivisions < 0 || subdivisions > 5) throw new ArgumentOutOfRangeException(nameof(subdivisions), "Use 0 to 5 subdivisions.");
        float p = (1f + MathF.Sqrt(5f)) / 2f;
        var pts = new List<Vector3>
        {
            new(-1, p, 0), new(1, p, 0), new(-1, -p, 0), new(1, -p, 0),
            new(0, -1, p), new(0, 1, p), new(0, -1, -p), new(0, 1, -p),
            new(p, 0, -1), new(p, 0, 1), new(-p, 0, -1), new(-p, 0, 1),
        };
        for (int i = 0; i < pts.Count; i++) pts[i] = Vector3.Normalize(pts[i]);
        var faces = new List<(int, int, int)>
        {
            (0, 11, 5), (0, 5, 1), (0, 1, 7), (0, 7, 10), (0, 10, 11), (1, 5, 9), (5, 11, 4), (11, 10, 2), (10, 7, 6), (7, 1, 8),
            (3, 9, 4), (3, 4, 2), (3, 2, 6), (3, 6, 8), (3, 8, 9), (4, 9, 5), (2, 4, 11), (6, 2, 10), (8, 6, 7), (9, 8, 1),
        };
        for (int s = 0; s < subdivisions; s++)
        {
            var cache = new Dictionary<long, int>();
            int Mid(int a, int b)
            {
                long key = a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
                if (cache.TryGetValue(key, out int m)) return m;
                pts.Add(Vector3.Normalize((pts[a] + pts[b]) * 0.5f));
                return cache[key] = pts.Count - 1;
            }
            var next = new List<(int, int, int)>(faces.Count * 4);
            foreach (var (a, b, c) in faces)
            {
                int ab = Mid(a, b), bc = Mid(b, c), ca = Mid(c, a);
                next.Add((a, ab, ca)); next.Add((b, bc, ab)); next.Add((c, ca, bc)); next.Add((ab, bc, ca));
            }
            faces = next;
        }
        var builder = new MeshBuilder();
        foreach (var q in pts)
            builder.AddVertex(q * radius, q, new Vector2(0.5f + MathF.Atan2(q.Z, q.X) / MathF.Tau, 0.5f + MathF.Asin(Math.Clamp(q.Y, -1f, 1f)) / MathF.PI));
        foreach (var (a, b, c) in faces) builder.AddOutward(a, b, c, Vector3.Zero);
        return builder.ToMesh("Icosphere");
    }

    /// <summary>Same as <see cref="Icosphere"/>; the game's "sphere" is always low-poly.</summary>
    public static Mesh Sphere(float radius = 0.5f, int subdivisions = 1) => Icosphere(radius, subdivisions);

    void AddOutward(int a, int b, int c, Vector3 centre)
    {
        Vector3 n = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
        Vector3 mid = (vertices[a] + vertices[b] + vertices[c]) / 3f - centre;
        if (Vector3.Dot(n, mid) >= 0) AddTriangle(a, b, c); else AddTriangle(a, c, b);
    }

    /// <summary>
    /// Revolves a profile of (radius, y) points about the y axis. With the profile running upwards
    /// the outside faces out. Normals are smooth around and along the profile; repeat a point for a hard edge.
    /// </summary>
    public static Mesh Lathe(IReadOnlyList<Vector2> profile, int segments = 12, string name = "Lathe")
    {
        var b = new MeshBuilder();
        b.AddLathe(profile, segments);
        return b.ToMesh(name);
    }

    public void AddLathe(IReadOnlyList<Vector2> profile, int segments)
    {
        if (profile.Count < 2) throw new ArgumentException("A lathe profile needs at least two points.", nameof(profile));
        if (segments < 3) throw new ArgumentOutOfRangeException(nameof(segments), "Use at least 3 segments.");
        int rows = profile.Count;
        // Each profile point's 2D normal: the mean of the normals of its one or two segments.
        var n2 = new Vector2[rows];
        for (int k = 0; k < rows; k++)
        {
            Vector2 acc = Vector2.Zero;
            if (k > 0) acc += SegmentNormal(profile[k - 1], profile[k]);
            if (k < rows - 1) acc += SegmentNormal(profile[k], profile[k + 1]);
            n2[k] = acc.LengthSquared() > 1e-12f ? Vector2.Normalize(acc) : new Vector2(1, 0);
        }
        float length = 0;
        var along = new float[rows];
        for (int k = 1; k < rows; k++) along[k] = length += Vector2.Distance(profile[k - 1], profile[k]);
        int start = vertices.Count;
        for (int j = 0; j <= segments; j++)
        {
            float a = j * MathF.Tau / segments;
            float cos = MathF.Cos(a), sin = MathF.Sin(a);
            for (int k = 0; k < rows; k++)
            {
                var p = profile[k];
                AddVertex(new Vector3(p.X * cos, p.Y, p.X * sin), SafeNormalize(new Vector3(n2[k].X * cos, n2[k].Y, n2[k].X * sin)),
                    new Vector2(j / (float)segments, length > 0 ? along[k] / length : 0));
            }
        }
        for (int j = 0; j < segments; j++)
            for (int k = 0; k < rows - 1; k++)
            {
                int p0 = start + j * rows + k, p1 = p0 + 1, p3 = p0 + rows, p2 = p3 + 1;
                // Skip the empty half of a quad that touches the axis.
                if (profile[k + 1].X > 1e-7f) AddTriangle(p0, p1, p2);
                if (profile[k].X > 1e-7f) AddTriangle(p0, p2, p3);
            }
    }

    static Vector2 SegmentNormal(Vector2 a, Vector2 b)
    {
        Vector2 d = b - a;
        var n = new Vector2(d.Y, -d.X);
        return n.LengthSquared() > 1e-12f ? Vector2.Normalize(n) : Vector2.Zero;
    }

    /// <summary>A flat disc in the xz plane facing +y.</summary>
    public static Mesh Disc(float radius = 0.5f, int segments = 16)
    {
        var b = new MeshBuilder();
        b.AddDisc(Vector3.Zero, radius, segments, up: true);
        return b.ToMesh("Disc");
    }

    void AddDisc(Vector3 centre, float radius, int segments, bool up)
    {
        if (segments < 3) throw new ArgumentOutOfRangeException(nameof(segments), "Use at least 3 segments.");
        Vector3 n = up ? Vector3.UnitY : -Vector3.UnitY;
        int c = AddVertex(centre, n, new Vector2(0.5f, 0.5f));
        for (int k = 0; k <= segments; k++)
        {
            // Going clockwise seen from the side the disc faces.
            float a = (up ? -1 : 1) * k * MathF.Tau / segments;
            float x = MathF.Cos(a), z = MathF.Sin(a);
            AddVertex(centre + new Vector3(x * radius, 0, z * radius), n, new Vector2(0.5f + x * 0.5f, 0.5f + z * 0.5f));
        }
        for (int k = 1; k <= segments; k++) AddTriangle(c, c + k, c + k + 1);
    }

    /// <summary>A cylinder along y, centred, with smooth sides and flat caps.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int segments = 12, bool capped = true)
    {
        var b = new MeshBuilder();
        float h = height / 2;
        b.AddLathe(new[] { new Vector2(radius, -h), new Vector2(radius, h) }, segments);
        if (capped)
        {
            b.AddDisc(new Vector3(0, h, 0), radius, segments, up: true);
            b.AddDisc(new Vector3(0, -h, 0), radius, segments, up: false);
        }
        return b.ToMesh("Cylinder");
    }

    /// <summary>A cone along y, centred: base of <paramref name="radius"/> at −height/2, tip at +height/2.</summary>
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 12, bool capped = true)
    {
        var b = new MeshBuilder();
        float h = height / 2;
        b.AddLathe(new[] { new Vector2(radius, -h), new Vector2(0, h) }, segments);
        if (capped) b.AddDisc(new Vector3(0, -h, 0), radius, segments, up: false);
        return b.ToMesh("Cone");
    }

    /// <summary>A capsule along y, centred; <paramref name="height"/> includes the two caps.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 12, int capRings = 3)
    {
        if (capRings < 1) throw new ArgumentOutOfRangeException(nameof(capRings));
        float half = MathF.Max(height / 2 - radius, 0f);
        var profile = new List<Vector2>();
        for (int i = 0; i <= capRings; i++)
        {
            float a = -MathF.PI / 2 + i * (MathF.PI / 2) / capRings;
            profile.Add(new Vector2(radius * MathF.Cos(a), -half + radius * MathF.Sin(a)));
        }
        for (int i = 0; i <= capRings; i++)
        {
            float a = i * (MathF.PI / 2) / capRings;
            profile.Add(new Vector2(radius * MathF.Cos(a), half + radius * MathF.Sin(a)));
        }
        profile[0] = new Vector2(0, profile[0].Y);
        profile[^1] = new Vector2(0, profile[^1].Y);
        return Lathe(profile, segments, "Capsule");
    }

    /// <summary>A flat grid in the xz plane facing +y.</summary>
    public static Mesh Plane(float width = 1f, float depth = 1f, int xSegments = 1, int zSegments = 1)
    {
        if (xSegments < 1 || zSegments < 1) throw new ArgumentOutOfRangeException(nameof(xSegments), "Use at least one segment each way.");
        var b = new MeshBuilder();
        for (int iz = 0; iz <= zSegments; iz++)
            for (int ix = 0; ix <= xSegments; ix++)
            {
                float u = ix / (float)xSegments, v = iz / (float)zSegments;
                b.AddVertex(new Vector3((u - 0.5f) * width, 0, (v - 0.5f) * depth), Vector3.UnitY, new Vector2(u, v));
            }
        int row = xSegments + 1;
        for (int iz = 0; iz < zSegments; iz++)
            for (int ix = 0; ix < xSegments; ix++)
            {
                int p0 = iz * row + ix, p1 = p0 + row, p2 = p1 + 1, p3 = p0 + 1;
                b.AddTriangle(p0, p1, p2);
                b.AddTriangle(p0, p2, p3);
            }
        return b.ToMesh("Plane");
    }

    /// <summary>A rectangle in the xy plane facing −z (towards a camera looking along +z); UV (0,0) bottom left.</summary>
    public static Mesh Quad(float width = 1f, float height = 1f)
    {
        var b = new MeshBuilder();
        float w = width / 2, h = height / 2;
        b.AddQuad(new Vector3(-w, -h, 0), new Vector3(-w, h, 0), new Vector3(w, h, 0), new Vector3(w, -h, 0));
        return b.ToMesh("Quad");
    }

    /// <summary>
    /// A flat shape cut from the outline (a simple polygon in the xy plane, either winding) and
    /// extruded <paramref name="depth"/> along z, centred on z = 0. Hard edges all round.
    /// </summary>
    public static Mesh Extrude(IReadOnlyList<Vector2> outline, float depth, string name = "Extrusion")
    {
        if (outline.Count < 3) throw new ArgumentException("An outline needs at least three points.", nameof(outline));
        var pts = outline.ToList();
        if (SignedArea(pts) < 0) pts.Reverse(); // counter-clockwise from here on
        var tris = Triangulate(pts);
        var b = new MeshBuilder();
        float h = depth / 2;
        Vector2 min = pts[0], max = pts[0];
        foreach (var p in pts) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        Vector2 size = Vector2.Max(max - min, new Vector2(1e-6f));
        foreach (float z in new[] { -h, h })
        {
            Vector3 n = z < 0 ? -Vector3.UnitZ : Vector3.UnitZ;
            int start = b.VertexCount;
            foreach (var p in pts) b.AddVertex(new Vector3(p.X, p.Y, z), n, (p - min) / size);
            foreach (var (i0, i1, i2) in tris)
            {
                // Counter-clockwise in xy faces +z under our winding rule, so the −z face is reversed.
                if (z < 0) b.AddTriangle(start + i0, start + i2, start + i1);
                else b.AddTriangle(start + i0, start + i1, start + i2);
            }
        }
        for (int i = 0; i < pts.Count; i++)
        {
            var a = pts[i];
            var c = pts[(i + 1) % pts.Count];
            b.AddQuad(new Vector3(a.X, a.Y, -h), new Vector3(c.X, c.Y, -h), new Vector3(c.X, c.Y, h), new Vector3(a.X, a.Y, h));
        }
        return b.ToMesh(name);
    }

    static float SignedArea(List<Vector2> p)
    {
        float a = 0;
        for (int i = 0; i < p.Count; i++)
        {
            var q = p[i]; var r = p[(i + 1) % p.Count];
            a += q.X * r.Y - r.X * q.Y;
        }
        return a / 2;
    }

    /// <summary>Ear clipping of a counter-clockwise simple polygon.</summary>
    static List<(int, int, int)> Triangulate(List<Vector2> p)
    {
        var result = new List<(int, int, int)>();
        var idx = Enumerable.Range(0, p.Count).ToList();
        int guard = p.Count * p.Count;
        while (idx.Count > 3 && guard-- > 0)
        {
            bool clipped = false;
            for (int i = 0; i < idx.Count; i++)
            {
                int a = idx[(i + idx.Count - 1) % idx.Count], b = idx[i], c = idx[(i + 1) % idx.Count];
                if (Cross(p[b] - p[a], p[c] - p[b]) <= 1e-12f) continue; // reflex or flat corner
                bool inside = false;
                foreach (int o in idx)
                    if (o != a && o != b && o != c && InTriangle(p[o], p[a], p[b], p[c])) { inside = true; break; }
                if (inside) continue;
                result.Add((a, b, c));
                idx.RemoveAt(i);
                clipped = true;
                break;
            }
            if (!clipped) break; // self-intersecting outline: fan the rest rather than loop
        }
        for (int i = 1; i + 1 < idx.Count; i++) result.Add((idx[0], idx[i], idx[i + 1]));
        return result;
    }

    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c) =>
        Cross(b - a, p - a) >= 0 && Cross(c - b, p - b) >= 0 && Cross(a - c, p - c) >= 0;

    /// <summary>A copy of <paramref name="mesh"/> with no shared vertices and flat face normals (a faceted gem look).</summary>
    public static Mesh Faceted(Mesh mesh)
    {
        var b = new MeshBuilder();
        var v = mesh.Vertices; var t = mesh.Triangles; var uv = mesh.UV; var c = mesh.Colors;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            Vector3 n = SafeNormalize(Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]));
            int start = b.VertexCount;
            for (int k = 0; k < 3; k++)
            {
                int s = t[i + k];
                b.CurrentColor = c != null ? c[s] : Color.White;
                b.AddVertex(v[s], n, s < uv.Length ? uv[s] : Vector2.Zero);
            }
            b.AddTriangle(start, start + 1, start + 2);
        }
        return b.ToMesh(mesh.Name);
    }
}
