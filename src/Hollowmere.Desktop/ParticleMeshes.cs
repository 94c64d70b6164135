/*
 * Builds camera-facing quads for particle systems on the CPU and sends them to the GPU. Build
 * finds or makes a system's entry, grows its mesh when the particles outnumber the quads, rewrites
 * positions and colours, and returns the mesh with its triangle count cut to the particles
 * present; Allocate fills in once what stays the same between frames. BeginFrame has to run once a
 * frame, because the counter it advances stamps each use and tells Evict which meshes have gone
 * idle.
 */
using System.Numerics;
using Hollowmere.Engine.Rendering;
using RL = Raylib_cs;

namespace Hollowmere.Desktop;

/// <summary>One dynamic quad mesh per particle system, refilled every frame: a system is one draw call.</summary>
sealed unsafe class ParticleMeshes : IDisposable
{
    const int MaxQuads = 16383; // 4 vertices each within 16-bit indices

    sealed class Entry
    {
        public RL.Mesh Mesh;
        /// <summary>
        /// Quads the mesh has room for; 0 means nothing has been allocated yet, so there is nothing
        /// to unload before growing.
        /// </summary>
        public int Capacity;
        public long LastUsed;
    }

    readonly Dictionary<ParticleSystem, Entry> entries = new(ReferenceEqualityComparer.Instance);
    long frame;

    public void BeginFrame()
    {
        frame++;
        if (frame % 120 == 0) Evict();
    }

    /// <summary>
    /// The returned mesh still belongs to this class: a later Build that grows it, an eviction or
    /// Dispose unloads its buffers. Particles beyond MaxQuads are left out.
    /// </summary>
    public RL.Mesh Build(ParticleSystem ps, Camera camera)
    {
        int count = Math.Min(ps.ParticleCount, MaxQuads);
        if (!entries.TryGetValue(ps, out var e)) entries[ps] = e = new Entry();
        e.LastUsed = frame;
        if (e.Capacity < count)
        {
            if (e.Capacity > 0) RL.Raylib.UnloadMesh(e.Mesh);
            // Growing by half spares a new upload at every small rise: 100 particles get 150
            // quads, 10 get the minimum of 64.
            e.Capacity = Math.Min(MaxQuads, Math.Max(64, count * 3 / 2));
            e.Mesh = Allocate(e.Capacity);
        }

        var mesh = e.Mesh;
        var pos = new Span<Vector3>(mesh.Vertices, e.Capacity * 4);
        var col = new Span<byte>(mesh.Colors, e.Capacity * 16);
        Vector3 camRight = camera.Transform.Right, camUp = camera.Transform.Up, camPos = camera.Transform.Position;
        bool local = ps.SimulationSpace == SimulationSpace.Local;
        var toWorld = ps.Transform.LocalToWorld;
        bool stretched = ps.RenderMode == ParticleRenderMode.Stretched;
        var list = ps.Particles;
        for (int i = 0; i < count; i++)
        {
            ref readonly var p = ref list[i];
            Vector3 at = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
            float half = p.Size * 0.5f;
            Vector3 a, b, c, d;
            if (stretched)
            {
                Vector3 vel = local ? Vector3.TransformNormal(p.Velocity, toWorld) : p.Velocity;
                float speed = vel.Length();
                // A particle almost at rest has no direction to stretch along, so the camera's up
                // stands in and the division by zero is avoided.
                Vector3 axis = speed > 1e-5f ? vel / speed : camUp;
                // Perpendicular to both the motion and the line to the camera, which turns the
                // streak's face to the viewer; when the two are parallel the cross product
                // vanishes and the camera's right is used.
                Vector3 side = Vector3.Cross(axis, camPos - at);
                side = side.LengthSquared() > 1e-10f ? Vector3.Normalize(side) * half : camRight * half;
                float length = p.Size * ps.LengthScale + speed * ps.SpeedScale;
                Vector3 tail = at - axis * length;
                a = tail - side; b = at - side; c = at + side; d = tail + side;
            }
            else
            {
                Vector3 r = camRight, u = camUp;
                if (p.Rotation != 0)
                {
                    // Degrees to radians; the tuple assignment below computes both axes from the
                    // old pair, so at 90 degrees right becomes up and up becomes minus right.
                    float rad = p.Rotation * MathF.PI / 180f, cos = MathF.Cos(rad), sin = MathF.Sin(rad);
                    (r, u) = (r * cos + u * sin, u * cos - r * sin);
                }
                r *= half; u *= half;
                a = at - r - u; b = at - r + u; c = at + r + u; d = at + r - u;
            }
            int v = i * 4;
            pos[v] = a; pos[v + 1] = b; pos[v + 2] = c; pos[v + 3] = d;
            var (cr, cg, cb, ca) = p.Color.ToBytes();
            for (int k = 0; k < 4; k++)
            {
                int o = (v + k) * 4;
                col[o] = cr; col[o + 1] = cg; col[o + 2] = cb; col[o + 3] = ca;
            }
        }
        if (count > 0)
        {
            // Sizes are in bytes and cover only the quads in use: 12 for a position, 4 for a
            // colour, four vertices each. Buffers 0 and 3 are raylib's slots for positions and
            // colours.
            RL.Raylib.UpdateMeshBuffer(mesh, 0, mesh.Vertices, count * 4 * 12, 0);
            RL.Raylib.UpdateMeshBuffer(mesh, 3, mesh.Colors, count * 4 * 4, 0);
        }
        // Set on the local struct copy, so quads left over from a busier frame are not drawn and
        // the entry keeps its full size.
        mesh.TriangleCount = count * 2;
        return mesh;
    }

    static RL.Mesh Allocate(int quads)
    {
        var m = new RL.Mesh { VertexCount = quads * 4, TriangleCount = quads * 2 };
        m.AllocVertices(); m.AllocTexCoords(); m.AllocNormals(); m.AllocColors(); m.AllocIndices();
        var uv = new Span<Vector2>(m.TexCoords, quads * 4);
        var n = new Span<Vector3>(m.Normals, quads * 4);
        var idx = new Span<ushort>(m.Indices, quads * 6);
        for (int i = 0; i < quads; i++)
        {
            int v = i * 4;
            uv[v] = new Vector2(0, 0); uv[v + 1] = new Vector2(0, 1); uv[v + 2] = new Vector2(1, 1); uv[v + 3] = new Vector2(1, 0);
            n[v] = n[v + 1] = n[v + 2] = n[v + 3] = Vector3.UnitZ;
            int o = i * 6;
            idx[o] = (ushort)v; idx[o + 1] = (ushort)(v + 1); idx[o + 2] = (ushort)(v + 2);
            idx[o + 3] = (ushort)v; idx[o + 4] = (ushort)(v + 2); idx[o + 5] = (ushort)(v + 3);
        }
        new Span<Vector3>(m.Vertices, quads * 4).Clear();
        new Span<byte>(m.Colors, quads * 16).Clear();
        RL.Raylib.UploadMesh(ref m, true);
        return m;
    }

    void Evict()
    {
        // With a check every 120 frames, an unused mesh goes 241 to 360 frames after its last
        // Build.
        foreach (var (ps, e) in entries.Where(kv => frame - kv.Value.LastUsed > 240).ToList())
        {
            RL.Raylib.UnloadMesh(e.Mesh);
            entries.Remove(ps);
        }
    }

    public void Dispose()
    {
        foreach (var e in entries.Values) RL.Raylib.UnloadMesh(e.Mesh);
        entries.Clear();
    }
}
