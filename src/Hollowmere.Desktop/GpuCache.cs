/*
 * Mirrors engine meshes and textures on the GPU, keyed by object identity, so a draw can ask for
 * its copy and pay for an upload only when a version number has moved. BeginFrame opens each
 * frame: it advances the frame counter and rolls the upload counts over. TryGetMesh and GetTexture
 * then stamp an entry with that counter and bring it up to date. Evict compares the stamps with
 * the counter to release idle copies, and Dispose releases whatever remains.
 */
using System.Numerics;
using Hollowmere.Engine.Platform;
using Hollowmere.Engine.Rendering;
using RL = Raylib_cs;

namespace Hollowmere.Desktop;

/// <summary>
/// GPU copies of the engine's meshes and textures, uploaded on first use and again when their
/// version changes. Copies nobody drew for a while are released, so meshes rebuilt every frame do not
/// pile up on the GPU.
/// </summary>
sealed unsafe class GpuCache : IDisposable
{
    sealed class GpuMesh
    {
        /// <summary>
        /// Holds live buffers only while Valid is true; every UnloadMesh call is guarded by that
        /// flag, so nothing is released twice.
        /// </summary>
        public RL.Mesh Mesh;
        public int Version = int.MinValue;
        /// <summary>
        /// Moves apart from Version: a change here alone rewrites positions and normals instead of
        /// uploading the whole mesh.
        /// </summary>
        public int PoseVersion;
        public long LastUsed;
        public bool Valid;
    }

    sealed class GpuTexture
    {
        /// <summary>
        /// An Id of 0 means nothing has been uploaded yet.
        /// </summary>
        public RL.Texture2D Texture;
        public int Version = int.MinValue;
        public FilterMode Filter;
        public WrapMode Wrap;
        public long LastUsed;
    }

    /// <summary>
    /// Checked only on every 60th frame, so an idle copy goes 121 to 180 frames after its last use:
    /// one last used in frame 59 goes at 180, one last used in frame 60 stays until 240.
    /// </summary>
    const int EvictAfterFrames = 120;

    readonly Dictionary<Mesh, GpuMesh> meshes = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<Texture2D, GpuTexture> textures = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Meshes whose refusal has been logged, for size or inconsistency alike, so a mesh that
    /// changes every frame does not flood the log.
    /// </summary>
    readonly HashSet<Mesh> reportedTooBig = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Shared by all texture uploads and only ever grown, so it may be longer than the current
    /// picture and hold old bytes past its end.
    /// </summary>
    byte[] pixelScratch = Array.Empty<byte>();
    long frame;

    /// <summary>
    /// Counts since the last BeginFrame; pose rewrites count as well as full uploads.
    /// </summary>
    public int MeshUploads { get; private set; }
    public int TextureUploads { get; private set; }
    /// <summary>Uploads since the start, for the slow-frame trace.</summary>
    public int TotalMeshUploads => earlierMeshUploads + MeshUploads;
    public int TotalTextureUploads => earlierTextureUploads + TextureUploads;
    int earlierMeshUploads, earlierTextureUploads;
    /// <summary>Something was uploaded in the last frame (a picture that changed).</summary>
    public bool Uploaded => MeshUploads + TextureUploads > 0;
    public int MeshCount => meshes.Count;
    public int TextureCount => textures.Count;

    public void BeginFrame()
    {
        frame++;
        // Added to the totals before the reset below, or the finished frame's uploads would be
        // lost.
        earlierMeshUploads += MeshUploads;
        earlierTextureUploads += TextureUploads;
        MeshUploads = TextureUploads = 0;
        if (frame % 60 == 0) Evict();
    }

    /// <summary>The uploaded mesh, or false for one that cannot be drawn (empty or too big).</summary>
    public bool TryGetMesh(Mesh mesh, out RL.Mesh gpu)
    {
        if (!meshes.TryGetValue(mesh, out var g)) meshes[mesh] = g = new GpuMesh();
        g.LastUsed = frame;
        if (g.Version != mesh.Version)
        {
            if (g.Valid) { RL.Raylib.UnloadMesh(g.Mesh); g.Valid = false; }
            // Recorded even when the mesh turns out not to be drawable, so a refused mesh is
            // checked again only after its version changes.
            g.Version = mesh.Version;
            if (mesh.TriangleCount > 0 && mesh.VertexCount > 0)
            {
                if (mesh.VertexCount > MeshBuilder.MaxVertices)
                {
                    if (reportedTooBig.Add(mesh)) Log.Error($"Mesh '{mesh.Name}' has {mesh.VertexCount} vertices; at most {MeshBuilder.MaxVertices} can be drawn. It is skipped.");
                }
                else if (!mesh.IsConsistent(out var problem))
                {
                    if (reportedTooBig.Add(mesh)) Log.Error($"Mesh '{mesh.Name}' cannot be drawn: {problem}.");
                }
                else
                {
                    g.Mesh = Upload(mesh);
                    g.Valid = true;
                    MeshUploads++;
                }
            }
        }
        else if (g.Valid && g.PoseVersion != mesh.PoseVersion)
        {
            RewritePose(mesh, g.Mesh);
            MeshUploads++;
        }
        // A full upload already carries the current pose, so noting it here on every path avoids a
        // needless rewrite on the next call.
        g.PoseVersion = mesh.PoseVersion;
        gpu = g.Mesh;
        return g.Valid;
    }

    // Buffer slots of raylib's default vertex layout.
    const int PositionBuffer = 0, NormalBuffer = 2;

    /// <summary>A posed mesh keeps its triangles: only positions and normals go to the buffers it has.</summary>
    static void RewritePose(Mesh mesh, RL.Mesh gpu)
    {
        // The struct is a copy, but its pointers lead to the arrays the cached mesh owns. Those
        // were sized at upload, so a change in vertex count has to come with a new Version; CopyTo
        // throws if the source is longer.
        var v = gpu.VerticesAs<Vector3>();
        var n = gpu.NormalsAs<Vector3>();
        mesh.Vertices.AsSpan().CopyTo(v);
        mesh.Normals.AsSpan().CopyTo(n);
        int bytes = mesh.VertexCount * sizeof(Vector3);
        RL.Raylib.UpdateMeshBuffer(gpu, PositionBuffer, gpu.Vertices, bytes, 0);
        RL.Raylib.UpdateMeshBuffer(gpu, NormalBuffer, gpu.Normals, bytes, 0);
    }

    static RL.Mesh Upload(Mesh mesh)
    {
        // The counts come first because the Alloc calls size their arrays from them.
        var m = new RL.Mesh { VertexCount = mesh.VertexCount, TriangleCount = mesh.TriangleCount };
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocIndices();
        var v = m.VerticesAs<Vector3>();
        mesh.Vertices.AsSpan().CopyTo(v);
        var n = m.NormalsAs<Vector3>();
        // Without one normal per vertex, all of them point straight up.
        if (mesh.Normals.Length == mesh.VertexCount) mesh.Normals.AsSpan().CopyTo(n); else n.Fill(Vector3.UnitY);
        var uv = m.TexCoordsAs<Vector2>();
        if (mesh.UV.Length == mesh.VertexCount) mesh.UV.AsSpan().CopyTo(uv); else uv.Clear();
        // Every mesh has colours (white where it has none): one vertex layout for every draw, so the
        // software rasteriser builds each shader's vertex stage once instead of once per layout.
        m.AllocColors();
        var c = m.ColorsAs<byte>();
        if (mesh.Colors is { } colors)
            for (int i = 0; i < colors.Length; i++)
            {
                var (r, g, b, a) = colors[i].ToBytes();
                c[4 * i] = r; c[4 * i + 1] = g; c[4 * i + 2] = b; c[4 * i + 3] = a;
            }
        else c.Fill(255);
        // The engine's front faces wind clockwise on screen; GL's wind counter-clockwise.
        var idx = m.IndicesAs<ushort>();
        var t = mesh.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            // Swapping the last two corners turns (0, 1, 2) into (0, 2, 1). Indices narrow to 16
            // bits here, which is why TryGetMesh checks the vertex count before calling.
            idx[i] = (ushort)t[i];
            idx[i + 1] = (ushort)t[i + 2];
            idx[i + 2] = (ushort)t[i + 1];
        }
        // Passed by ref because raylib writes the buffer ids into the struct; the returned copy
        // must be taken after this call.
        RL.Raylib.UploadMesh(ref m, mesh.Dynamic);
        return m;
    }

    public RL.Texture2D GetTexture(Texture2D texture)
    {
        if (!textures.TryGetValue(texture, out var g)) textures[texture] = g = new GpuTexture();
        g.LastUsed = frame;
        if (g.Version == texture.Version && g.Texture.Id != 0)
        {
            // Filter and wrap can change without a new version, and setting them needs no pixel
            // upload.
            if (g.Filter != texture.FilterMode || g.Wrap != texture.WrapMode) ApplySampling(g, texture);
            return g.Texture;
        }
        if (!texture.IsReadable)
        {
            // Nothing to upload from; draw it white rather than fail.
            g.Version = texture.Version;
            return g.Texture;
        }
        // Four bytes per pixel: a 256 by 256 texture needs 262,144.
        int bytes = texture.Width * texture.Height * 4;
        if (pixelScratch.Length < bytes) pixelScratch = new byte[bytes];
        texture.CopyRgba8BottomUp(pixelScratch);
        // UpdateTexture can only overwrite pixels in place, so a new size needs a new texture,
        // whose sampling must then be set afresh.
        if (g.Texture.Id == 0 || g.Texture.Width != texture.Width || g.Texture.Height != texture.Height)
        {
            if (g.Texture.Id != 0) RL.Raylib.UnloadTexture(g.Texture);
            fixed (byte* p = pixelScratch)
            {
                // The image borrows the pinned scratch array, so it must not be passed to
                // UnloadImage, which would free memory raylib does not own.
                var image = new RL.Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 };
                g.Texture = RL.Raylib.LoadTextureFromImage(image);
            }
            ApplySampling(g, texture);
        }
        else
        {
            fixed (byte* p = pixelScratch) RL.Raylib.UpdateTexture(g.Texture, p);
        }
        g.Version = texture.Version;
        TextureUploads++;
        return g.Texture;
    }

    static void ApplySampling(GpuTexture g, Texture2D t)
    {
        RL.Raylib.SetTextureFilter(g.Texture, t.FilterMode == FilterMode.Point ? RL.TextureFilter.Point : RL.TextureFilter.Bilinear);
        RL.Raylib.SetTextureWrap(g.Texture, t.WrapMode == WrapMode.Clamp ? RL.TextureWrap.Clamp : RL.TextureWrap.Repeat);
        g.Filter = t.FilterMode;
        g.Wrap = t.WrapMode;
    }

    void Evict()
    {
        // ToList finishes the query before the loop starts removing entries from the same
        // dictionary.
        foreach (var (mesh, g) in meshes.Where(kv => frame - kv.Value.LastUsed > EvictAfterFrames).ToList())
        {
            if (g.Valid) RL.Raylib.UnloadMesh(g.Mesh);
            meshes.Remove(mesh);
            // Lets go of the mesh object too; if it is drawn again later, its problem is logged
            // once more.
            reportedTooBig.Remove(mesh);
        }
        foreach (var (tex, g) in textures.Where(kv => frame - kv.Value.LastUsed > EvictAfterFrames).ToList())
        {
            if (g.Texture.Id != 0) RL.Raylib.UnloadTexture(g.Texture);
            textures.Remove(tex);
        }
    }

    /// <summary>
    /// Needs the graphics context still open, so call it before the window closes.
    /// </summary>
    public void Dispose()
    {
        foreach (var g in meshes.Values) if (g.Valid) RL.Raylib.UnloadMesh(g.Mesh);
        foreach (var g in textures.Values) if (g.Texture.Id != 0) RL.Raylib.UnloadTexture(g.Texture);
        meshes.Clear();
        textures.Clear();
    }
}

