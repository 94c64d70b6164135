using System.Numerics;
using Hollowmere.Engine.Physics;
using Hollowmere.Engine.Platform;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;
using Hollowmere.Game.Core;
using Hollowmere.Game.Data;

namespace Hollowmere.Game.Forge.Mining;

using Services = Hollowmere.Engine.Platform.Services;

/// <summary>
/// A rock: loose fragments (its direct children) around one ore nugget. Fragments that lose their
/// support fall away by themselves; when none is left the nugget drops out.
/// </summary>
public partial class BreakableRock : Component, ICollisionHandler
{
    public const string PlatformName = "RockPlatform";
    /// <summary>Struck fragments carry this in their object's name.</summary>
    public const string FragmentMark = "Ico";
    public const float FloaterCheckPeriod = 0.1f;
    /// <summary>Half-size of a fragment's support box, as a share of its bounding box: just past its own surface.</summary>
    public const float SupportBoxScale = 0.525f;

    /// <summary>Uniform scale of every nugget: 0.35, or 0.32 with a crucible of 6 or more.</summary>
    /// <summary>A nugget's size; a crucible of six or more takes slightly smaller ones.</summary>
    public const float DefaultNuggetSize = 0.35f, SmallNuggetSize = 0.32f;
    public static float oreNuggetSize = DefaultNuggetSize;

    public Template? oreNuggetObject;
    public GameObject? oreNuggetInstance;

    static readonly DateTime Epoch2000 = new(2000, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

    protected override void Start()
    {
        if (oreNuggetObject != null)
        {
            var rotation = Euler.ToQuaternion(new Vector3(GameRandom.Range(0f, 360f), GameRandom.Range(0f, 360f), GameRandom.Range(0f, 360f)));
            var nuggetObject = oreNuggetObject.Instantiate(Transform.Position, rotation);
            nuggetObject.Transform.LocalScale = new Vector3(oreNuggetSize);
            oreNuggetInstance = nuggetObject;
            var nugget = nuggetObject.GetComponent<OreNugget>();
            nugget?.mr?.Material?.SetFloat(ShaderProperties.NoiseOffset, GameRandom.Range(-10000, 10000));

            ReseedFromClock();
            var table = MaterialDatabase.CurrentLevelDropTable;
            if (table == null || table.Count == 0)
            {
                MaterialDatabase.RefreshCurrentLevelDropTable(Master.instance?.level ?? 0);
                table = MaterialDatabase.CurrentLevelDropTable;
            }
            if (nugget != null)
            {
                if (table.Count > 0) nugget.SetMaterial(table[GameRandom.Range(0, table.Count)]);
                else Log.Warning("No material can drop at this level; the nugget carries none.");
                nugget.rock = Transform;
            }
        }
        InvokeRepeating(FloaterCheck, FloaterCheckPeriod, FloaterCheckPeriod);
    }

    /// <summary>Seeds the shared generator from the whole seconds since 2000 (negated), local time.</summary>
    static void ReseedFromClock()
    {
        double seconds = (Services.Clock.Now - Epoch2000).TotalSeconds;
        GameRandom.Seed(-(int)Math.Clamp(Math.Truncate(seconds), int.MinValue + 1, int.MaxValue));
    }

    /// <summary>Frees the nugget once every fragment is gone, and drops fragments that lost their support.</summary>
    public void FloaterCheck()
    {
        var t = Transform;
        if (t.ChildCount == 0)
        {
            oreNuggetInstance?.GetComponent<OreNugget>()?.SetRockDestroyed();
            return;
        }
        // A detached child leaves the list; the one that moves into its index waits for the next check.
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (child.GameObject.GetComponent<Rigidbody>() != null) continue;
            if (IsSupported(child)) continue;
            Detach(child);
        }
    }

    /// <summary>A fragment leaves its rock: it falls (and fades) on its own from now on.</summary>
    internal static Rigidbody Detach(Transform fragment, float mass = 1f)
    {
        fragment.SetParent(null, keepWorldPose: true);
        var body = fragment.GameObject.AddComponent<Rigidbody>(r => r.Mass = mass);
        fragment.GameObject.AddComponent<Fader>();
        return body;
    }

    /// <summary>
    /// Whether the fragment's support box meets at least two colliders besides its own. Two fellow
    /// fragments clearly inside the box settle it at once; only otherwise is the physics asked, which
    /// counts everything there (the platform, other rocks, nuggets).
    /// </summary>
    internal static bool IsSupported(Transform fragment)
    {
        var bounds = WorldBounds(fragment.GameObject);
        var half = bounds.Extents * SupportBoxScale;
        var toLocal = Quaternion.Conjugate(fragment.Rotation);
        var parent = fragment.Parent;
        int clear = 0;
        if (parent != null)
            for (int i = 0; i < parent.ChildCount && clear < 2; i++)
            {
                var sibling = parent.GetChild(i);
                if (sibling == fragment) continue;
                var sphere = sibling.GameObject.GetComponent<SphereCollider>();
                if (sphere == null || !sphere.IsActiveAndEnabled) continue;
                var scale = Vector3.Abs(sibling.LossyScale);
                float radius = sphere.Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
                var centre = Vector3.Transform(sibling.TransformPoint(sphere.Center) - fragment.Position, toLocal);
                var nearest = Vector3.Clamp(centre, -half, half);
                // A margin keeps this on the safe side of the physics' own overlap test.
                if (Vector3.Distance(centre, nearest) < radius - ClearOverlap) clear++;
            }
        return clear >= 2 || CountSupport(fragment) > 2;
    }

    const float ClearOverlap = 0.01f;

    /// <summary>Colliders overlapping a box a little larger than the fragment: its own plus its supports.</summary>
    internal static int CountSupport(Transform fragment)
    {
        var bounds = WorldBounds(fragment.GameObject);
        return Physics.OverlapBox(fragment.Position, bounds.Extents * SupportBoxScale, fragment.Rotation).Length;
    }

    static Bounds WorldBounds(GameObject go)
    {
        var collider = go.GetComponent<Collider>();
        if (collider != null) return collider.Bounds;
        var renderer = go.GetComponent<Renderer>();
        return renderer != null ? renderer.Bounds : new Bounds(go.Transform.Position, Vector3.Zero);
    }

    /// <summary>Makes the rock heavy to move; available to scene events.</summary>
    public void LockDrag()
    {
        var rb = GetComponent<Rigidbody>();
        if (rb == null) return;
        rb.Drag = 100f;
        rb.AngularDrag = 100f;
    }

    public void OnCollisionEnter(Collision collision)
    {
        if (collision.GameObject.Name != PlatformName) return;
        // Landed: the rock stays where it is and its fragments become fixed.
        var rb = GetComponent<Rigidbody>();
        if (rb == null || !rb.Enabled) return;
        rb.Enabled = false;
        rb.DestroyComponent();
    }
}
