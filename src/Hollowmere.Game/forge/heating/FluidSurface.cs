using System.Numerics;
using Hollowmere.Engine.Physics;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine;
using Hollowmere.Game.Core;

namespace Hollowmere.Game.Forge.Heating;

/// <summary>
/// The pool of molten metal in the crucible: a level disc whose rim is found every frame by rays
/// against the crucible's inner walls. Where a ray finds no wall the metal spills over; that point
/// drives the pouring.
/// </summary>
public class FluidSurface : Component
{
    public const int segmentCount = 32;
    /// <summary>How far the rim rays look for a wall.</summary>
    public const float RayLength = 5f;
    /// <summary>A spill vertex lies this much further out than the last wall found.</summary>
    public const float SpillReach = 1.1f;
    const float AngleStep = MathF.PI / 16f;

    /// <summary>True while some part of the rim finds no wall.</summary>
    public static bool Overflowing;
    /// <summary>Spill point in the disc's local coordinates (y is 0); zero while nothing spills.</summary>
    public static Vector3 OverflowPoint;

    /// <summary>Where the generated disc goes.</summary>
    public MeshRenderer? mf;
    /// <summary>Bubbles on the pool; the surface itself leaves it alone.</summary>
    public ParticleSystem? ps;
    /// <summary>The layers the rim rays see: the crucible's walls, not the nuggets lying in it.</summary>
    public int wallLayerMask = 1 << Layers.Crucible;
    /// <summary>
    /// The crucible's wall boxes. When set, the rim rays are tested against these boxes directly rather
    /// than through the physics scene: the answer is the same, and 34 rays a frame cost a few
    /// microseconds instead of most of the frame's budget.
    /// </summary>
    public List<BoxCollider> walls = new();

    // Each wall as an oriented box in world space, refreshed once per generation.
    struct WallBox { public Vector3 centre, half; public Quaternion toLocal; }
    WallBox[] wallBoxes = Array.Empty<WallBox>();
    int wallBoxCount;

    // One disc, rewritten in place every frame: centre + 33 rim vertices (the last closes the ring).
    readonly Vector3[] vertices = new Vector3[segmentCount + 2];
    readonly Vector3[] normals = new Vector3[segmentCount + 2];
    readonly Vector2[] uv = new Vector2[segmentCount + 2];
    [ProcessWide("the pool's fixed mesh data, handed to every pool mesh as it is")]
    static readonly int[] triangles = BuildTriangles();
    // Hottest in the middle, a touch deeper in colour where the metal meets the wall.
    [ProcessWide("the pool's fixed mesh data, handed to every pool mesh as it is")]
    static readonly Color[] colors = BuildColors();
    Mesh? mesh;

    public Mesh? Disc => mesh;

    public static void ResetStatics()
    {
        Overflowing = false;
        OverflowPoint = Vector3.Zero;
    }

    protected override void Start()
    {
        mf ??= GetComponent<MeshRenderer>();
        Regenerate();
    }

    protected override void Update()
    {
        Vector3 spill = Regenerate();
        // The crucible tilts; the metal stays level.
        Transform.Rotation = Quaternion.Identity;
        if (spill.LengthSquared() < 1e-10f)
        {
            Overflowing = false;
            OverflowPoint = Vector3.Zero;
        }
        else
        {
            Overflowing = true;
            OverflowPoint = spill;
        }
    }

    // A hidden pool spills nothing; without this the last spill would stay reported after the pour.
    protected override void OnDisable() => ResetStatics();

    Vector3 Regenerate()
    {
        Vector3 spill = GenerateCircle();
        if (mf != null && mf.Mesh != mesh) mf.Mesh = mesh;
        return spill;
    }

    /// <summary>
    /// Rebuilds the disc from the rim rays and returns the spill point in local coordinates, or zero
    /// when every ray found a wall.
    /// </summary>
    public Vector3 GenerateCircle()
    {
        Vector3 origin = Transform.Position;
        PrepareWalls();
        // The first fallback radius; a ray that finds nothing counts as hitting the world origin.
        Vector3 forward = Transform.Forward;
        Vector3 firstHit = CastRim(origin, forward, out float d) ? origin + forward * d : Vector3.Zero;
        float r = Vector3.Distance(firstHit, origin);
        Vector3 spill = Vector3.Zero;

        vertices[0] = Vector3.Zero;
        uv[0] = Vector2.Zero;
        for (int k = 0; k <= segmentCount; k++)
        {
            float a = -k * AngleStep;
            var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            Vector3 v;
            if (CastRim(origin, dir, out float distance))
            {
                r = distance;
                v = dir * r;
            }
            else
            {
                v = dir * (SpillReach * r);
                spill = v;
            }
            vertices[k + 1] = v;
            uv[k + 1] = new Vector2(v.X, v.Z);
        }

        if (mesh == null)
        {
            mesh = new Mesh("Fluid Surface") { Dynamic = true };
            mesh.SetData(vertices, triangles, normals, uv, colors);
        }
        RecalculateNormals();
        mesh.MarkChanged();
        return spill;
    }

    bool CastRim(Vector3 origin, Vector3 dir, out float distance)
    {
        if (walls.Count == 0)
        {
            bool found = Physics.Raycast(origin, dir, out var hit, RayLength, wallLayerMask);
            distance = found ? hit.Distance : 0f;
            return found;
        }
        distance = float.PositiveInfinity;
        for (int i = 0; i < wallBoxCount; i++)
            if (RayBox(origin, dir, wallBoxes[i], out float t) && t < distance) distance = t;
        if (distance > RayLength) { distance = 0f; return false; }
        return true;
    }

    void PrepareWalls()
    {
        if (wallBoxes.Length < walls.Count) wallBoxes = new WallBox[walls.Count];
        wallBoxCount = 0;
        foreach (var wall in walls)
        {
            if (wall == null || !wall.IsActiveAndEnabled || wall.IsTrigger) continue;
            var t = wall.Transform;
            wallBoxes[wallBoxCount++] = new WallBox
            {
                centre = t.TransformPoint(wall.Center),
                half = Vector3.Abs(wall.Size * t.LossyScale) * 0.5f,
                toLocal = Quaternion.Inverse(t.Rotation),
            };
        }
    }

    /// <summary>Slab test of a ray against an oriented box; a ray that starts inside the box does not hit it.</summary>
    static bool RayBox(Vector3 origin, Vector3 dir, in WallBox box, out float t)
    {
        Vector3 o = Vector3.Transform(origin - box.centre, box.toLocal);
        Vector3 d = Vector3.Transform(dir, box.toLocal);
        t = 0f;
        if (MathF.Abs(o.X) <= box.half.X && MathF.Abs(o.Y) <= box.half.Y && MathF.Abs(o.Z) <= box.half.Z) return false;
        float near = float.NegativeInfinity, far = float.PositiveInfinity;
        if (!Slab(o.X, d.X, box.half.X, ref near, ref far) || !Slab(o.Y, d.Y, box.half.Y, ref near, ref far) ||
            !Slab(o.Z, d.Z, box.half.Z, ref near, ref far)) return false;
        if (far < 0f || near > far) return false;
        t = near;
        return near >= 0f;
    }

    static bool Slab(float o, float d, float half, ref float near, ref float far)
    {
        if (MathF.Abs(d) < 1e-9f) return MathF.Abs(o) <= half;
        float t1 = (-half - o) / d, t2 = (half - o) / d;
        if (t1 > t2) (t1, t2) = (t2, t1);
        if (t1 > near) near = t1;
        if (t2 < far) far = t2;
        return near <= far;
    }

    /// <summary>Area-weighted face normals, in place (the disc is rebuilt every frame).</summary>
    void RecalculateNormals()
    {
        Array.Clear(normals);
        for (int t = 0; t < triangles.Length; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            Vector3 face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            normals[a] += face; normals[b] += face; normals[c] += face;
        }
        for (int i = 0; i < normals.Length; i++)
            normals[i] = normals[i].LengthSquared() > 1e-20f ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
    }

    static Color[] BuildColors()
    {
        var c = new Color[segmentCount + 2];
        c[0] = Color.White;
        for (int i = 1; i < c.Length; i++) c[i] = new Color(1f, 0.62f, 0.4f);
        return c;
    }

    static int[] BuildTriangles()
    {
        var t = new int[segmentCount * 3];
        for (int k = 1; k <= segmentCount; k++)
        {
            t[(k - 1) * 3] = 0;
            t[(k - 1) * 3 + 1] = k;
            t[(k - 1) * 3 + 2] = k + 1;
        }
        return t;
    }
}
