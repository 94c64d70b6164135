using System.Collections.Immutable;
using System.Numerics;
using Hollowmere.Engine.Platform;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Game.Forge.Mining;

/// <summary>
/// The looks of the rocks to come: each rock's twelve fragment meshes in its own tone of stone.
/// Building them is most of a rock's cost, so the next rock's are built ahead, one mesh a step on
/// frames that spawn nothing, and a spawn only takes a finished set. The shapes come from a
/// generator of their own, so building them early or late draws nothing from the game's. The meshes
/// of fragments that are gone are rebuilt in place for later rocks, so a rock's looks cost no garbage.
/// </summary>
public sealed class RockLooks
{
    /// <summary>The fragments sit on the corners of an icosahedron around the nugget.</summary>
    public static readonly IReadOnlyList<Vector3> FragmentDirections =
        MeshBuilder.Icosphere(1f, 0).Vertices.Select(Vector3.Normalize).ToArray();

    // The blob every fragment starts from; its corners are read, never changed.
    static readonly Mesh Blob = MeshBuilder.Icosphere(1f, 0);
    const int BlobCorners = 12;

    static readonly ImmutableArray<Color> Tones =
    [
        Color.FromHex("#948A80"), Color.FromHex("#868079"), Color.FromHex("#9C8F80"),
        Color.FromHex("#8A8580"), Color.FromHex("#A09282"), Color.FromHex("#8F8477"),
    ];

    readonly Xoshiro128 random;
    readonly Mesh[] next = new Mesh[FragmentDirections.Count];
    int built;
    Color tone;
    // Every mesh handed out and worn, with the renderer showing it: once that is gone the mesh is free again.
    readonly List<(Mesh mesh, MeshRenderer renderer)> worn = new();

    public RockLooks(int seed)
    {
        random = new Xoshiro128(seed);
        tone = NextTone();
    }

    /// <summary>Looks seeded from the game's generator as it stands, without drawing from it.</summary>
    public static RockLooks FromGameRandom()
    {
        // Not HashCode: it is seeded afresh in every process, and a seeded run must look the same each time.
        var s = GameRandom.State;
        return new RockLooks(unchecked((int)(s.S0 ^ BitOperations.RotateLeft(s.S1, 8) ^ BitOperations.RotateLeft(s.S2, 16) ^ BitOperations.RotateLeft(s.S3, 24))));
    }

    /// <summary>Whether the next rock's meshes are all built.</summary>
    public bool NextReady => built == next.Length;

    /// <summary>Builds up to <paramref name="meshes"/> more of the next rock's meshes.</summary>
    public void Prepare(int meshes = 1)
    {
        for (int i = 0; i < meshes && built < next.Length; i++, built++)
            next[built] = BuildFragment(FragmentDirections[built], Spare());
    }

    /// <summary>
    /// Notes that <paramref name="renderer"/> shows <paramref name="mesh"/>, one of this rock's taken meshes:
    /// when the renderer is destroyed, or shows another mesh, the mesh is rebuilt for a later rock.
    /// </summary>
    public void Wear(Mesh mesh, MeshRenderer renderer) => worn.Add((mesh, renderer));

    /// <summary>Meshes handed out that are still shown.</summary>
    public int WornCount => worn.Count;

    // Meshes made ahead and never worn yet.
    readonly Stack<Mesh> reserve = new();

    /// <summary>
    /// Makes the meshes of <paramref name="rocks"/> more rocks now, to be built into later: the garbage of
    /// making them falls at a time of the caller's choosing rather than during play. Draws nothing.
    /// </summary>
    public void Reserve(int rocks)
    {
        int count = Blob.Triangles.Length;
        for (int i = 0; i < rocks * next.Length; i++)
        {
            var mesh = new Mesh(Blob.Name);
            var triangles = new int[count];
            for (int k = 0; k < count; k++) triangles[k] = k;
            mesh.SetData(new Vector3[count], triangles, new Vector3[count], new Vector2[count], new Color[count]);
            reserve.Push(mesh);
        }
    }

    Mesh? Spare()
    {
        for (int i = worn.Count - 1; i >= 0; i--)
        {
            var (mesh, renderer) = worn[i];
            if (!renderer.IsDestroyed && ReferenceEquals(renderer.Mesh, mesh)) continue;
            worn.RemoveAt(i);
            if (InUse(mesh)) continue;
            return mesh;
        }
        return reserve.Count > 0 ? reserve.Pop() : null;
    }

    // A mesh a renderer still shows under another entry (worn twice) is not free.
    bool InUse(Mesh mesh)
    {
        for (int i = 0; i < worn.Count; i++)
        {
            var (m, r) = worn[i];
            if (ReferenceEquals(m, mesh) && !r.IsDestroyed && ReferenceEquals(r.Mesh, mesh)) return true;
        }
        return false;
    }

    /// <summary>The next rock's meshes, in the order of <see cref="FragmentDirections"/>; what is not built yet is built now.</summary>
    public Mesh[] Take()
    {
        Prepare(next.Length);
        var set = (Mesh[])next.Clone();
        Array.Clear(next);
        built = 0;
        tone = NextTone();
        return set;
    }

    Color NextTone()
    {
        var t = Tones[random.Range(0, Tones.Length)];
        return Color.Lerp(t, Color.FromHex("#8C7A66"), random.Range(0f, 0.35f));
    }

    /// <summary>
    /// One chunk of stone: a jittered low-poly blob, squashed and turned at random, bulging outwards and
    /// tucked in towards the middle of the rock, flat-shaded with a lighter top and darker underside.
    /// Written into <paramref name="into"/> when given (a mesh of a fragment that is gone), else a new mesh.
    /// </summary>
    Mesh BuildFragment(Vector3 outward, Mesh? into)
    {
        var shade = Color.Lerp(tone * 1.08f, tone * 0.74f, random.Range(0f, 1f)).WithAlpha(1f);
        var corners = Blob.Vertices;
        Span<Vector3> v = stackalloc Vector3[BlobCorners];
        var squash = new Vector3(random.Range(0.65f, 1.25f), random.Range(0.6f, 1.1f), random.Range(0.7f, 1.3f));
        var turn = Euler.ToQuaternion(new Vector3(random.Range(0f, 360f), random.Range(0f, 360f), random.Range(0f, 360f)));
        float radius = MiningStation.FragmentRadius;
        for (int i = 0; i < v.Length; i++)
        {
            var p = Vector3.Transform(corners[i] * squash, turn);
            float along = Vector3.Dot(Vector3.Normalize(p), outward);
            float r = radius * (along > 0.25f ? random.Range(1.15f, 1.55f) : random.Range(0.7f, 1.1f));
            p *= r;
            // The inner side is cut flat, like a face broken off its neighbours.
            float depth = Vector3.Dot(p, outward);
            if (depth < -radius * 0.45f) p -= outward * (depth + radius * 0.45f);
            v[i] = p;
        }

        // Flat-shaded: three corners of its own for every face.
        var faces = Blob.Triangles;
        var blobUV = Blob.UV;
        int count = faces.Length;
        bool fresh = into == null || into.VertexCount != count || into.Colors?.Length != count
            || into.Normals.Length != count || into.UV.Length != count || into.Triangles.Length != count;
        var pos = fresh ? new Vector3[count] : into!.Vertices;
        var normals = fresh ? new Vector3[count] : into!.Normals;
        var uv = fresh ? new Vector2[count] : into!.UV;
        var colors = fresh ? new Color[count] : into!.Colors!;
        for (int i = 0; i + 2 < count; i += 3)
        {
            var n = FaceNormal(v[faces[i]], v[faces[i + 1]], v[faces[i + 2]]);
            for (int k = 0; k < 3; k++)
            {
                int s = faces[i + k];
                pos[i + k] = v[s];
                normals[i + k] = n;
                uv[i + k] = blobUV[s];
            }
        }
        // Light from above picks out the facets; vertex colours keep one material for every rock.
        for (int i = 0; i < count; i++)
        {
            float up = normals[i].Y * 0.5f + 0.5f;
            float grain = 0.92f + 0.16f * Frac(MathF.Sin(i / 3 * 12.9898f + shade.R * 78.233f) * 43758.547f);
            colors[i] = (shade * (0.8f + 0.28f * up) * grain).WithAlpha(1f);
        }
        if (!fresh)
        {
            into!.MarkChanged();
            return into;
        }
        var triangles = new int[count];
        for (int i = 0; i < count; i++) triangles[i] = i;
        var mesh = into ?? new Mesh(Blob.Name);
        mesh.SetData(pos, triangles, normals, uv, colors);
        return mesh;
    }

    static Vector3 FaceNormal(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Cross(b - a, c - a);
        return n.LengthSquared() > 1e-24f ? Vector3.Normalize(n) : Vector3.UnitY;
    }

    static float Frac(float x) => x - MathF.Floor(x);
}
