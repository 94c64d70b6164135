/*
 * Answers ray, sphere-sweep and overlap questions about the colliders of this world. A query goes
 * through BeginQuery, which syncs the scene into Jitter and stores the layer mask and trigger
 * option in fields that Accepts reads. The single-hit casts hand Accepts to Jitter's tree as a
 * filter; the others gather candidates from the tree into the shared queryCandidates list, filter
 * them and run an exact test on what is left. Those fields and that list serve one query at a
 * time, so queries on the same world must not run concurrently. Lists of results are sorted before
 * they are returned.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Hollowmere.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Every layer.</summary>
    public const int AllLayers = ~0;

    /// <summary>
    /// The options of the running query. They are fields rather than captured variables so that the
    /// filter delegates below can be created once and reused with different options.
    /// </summary>
    int queryMask;
    bool queryTriggers;
    DynamicTree.RayCastFilterPre? rayPre;
    DynamicTree.RayCastFilterPost? rayPost;
    DynamicTree.SweepCastFilterPre? sweepPre;
    DynamicTree.SweepCastFilterPost? sweepPost;
    /// <summary>
    /// Holds the tree's candidates for the running query; each user clears it first, so nothing in
    /// it outlives a query.
    /// </summary>
    readonly List<IDynamicTreeProxy> queryCandidates = new();

    /// <summary>
    /// Decides whether a proxy takes part in the running query. A layer is a bit position in the
    /// mask: layer 3 tests bit 8, so a mask of 8 or AllLayers lets it through. The multi-hit loops
    /// rely on this check before they cast to ColliderShape and use its RigidBody without a null
    /// test.
    /// </summary>
    bool Accepts(IDynamicTreeProxy proxy) =>
        proxy is ColliderShape s && s.RigidBody != null && s.Collider.physics == this
        && (queryTriggers || !s.IsTrigger)
        && (queryMask & (1 << s.Collider.GameObject.Layer)) != 0;

    void BeginQuery(int layerMask, bool triggers)
    {
        // Edits made since the last step must reach Jitter before the tree is read, or the query
        // would answer for old poses. While Jitter is stepping, Sync returns at once.
        Sync();
        queryMask = layerMask;
        queryTriggers = triggers;
    }

    /// <summary>
    /// The first collider along the ray within <paramref name="maxDistance"/>. Colliders the ray starts inside are
    /// not hit; triggers only with <paramref name="queryTriggers"/>.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, bool queryTriggers = false)
    {
        hit = default;
        // Written as a negated comparison so that a NaN distance is refused along with zero and
        // negative ones. This comes before BeginQuery, so a refused cast does not sync either.
        if (!TryNormalize(direction, out var dir) || !(maxDistance > 0f)) return false;
        BeginQuery(layerMask, queryTriggers);
        rayPre ??= Accepts;
        // A zero normal marks a ray that starts inside the shape. Refusing it in the filter, not
        // after the cast, lets the tree go on to a collider further along.
        rayPost ??= r => r.Normal != JVector.Zero;
        JVector o = origin, d = dir;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? jitter.DynamicTree.RayCast(o, d, rayPre, rayPost, out var proxy, out var normal, out var lambda)
            : jitter.DynamicTree.RayCast(o, d, maxDistance, rayPre, rayPost, out proxy, out normal, out lambda);
        if (!found || proxy is not ColliderShape s) return false;
        hit = new RaycastHit(s.Collider, origin + dir * lambda, (Vector3)normal, lambda);
        return true;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, bool queryTriggers = false) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggers);

    /// <summary>Every collider along the ray within <paramref name="maxDistance"/>, nearest first.</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, bool queryTriggers = false)
    {
        if (!TryNormalize(direction, out var dir) || !(maxDistance > 0f)) return Array.Empty<RaycastHit>();
        BeginQuery(layerMask, queryTriggers);
        JVector o = origin, d = dir;
        queryCandidates.Clear();
        // The tree is given no distance limit and finds only bounding boxes the ray crosses, so
        // the loop does the exact cast and the distance cut itself.
        jitter.DynamicTree.Query(queryCandidates, o, d);
        var hits = new List<RaycastHit>();
        foreach (var proxy in queryCandidates)
        {
            if (!Accepts(proxy)) continue;
            var s = (ColliderShape)proxy;
            if (!s.RayCast(o, d, out JVector normal, out float lambda)) continue;
            // The same inside-the-shape rule as in Raycast; a hit at exactly maxDistance is kept.
            if (normal == JVector.Zero || lambda > maxDistance) continue;
            hits.Add(new RaycastHit(s.Collider, origin + dir * lambda, (Vector3)normal, lambda));
        }
        return Sorted(hits);
    }

    /// <summary>
    /// Sweeps a sphere along the ray and reports the first collider it meets. Colliders the sphere overlaps at
    /// the start are not hit. The normal is the surface normal of the collider at the contact.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool queryTriggers = false)
    {
        hit = default;
        CheckRadius(radius);
        if (!TryNormalize(direction, out var dir) || !(maxDistance > 0f)) return false;
        BeginQuery(layerMask, queryTriggers);
        sweepPre ??= Accepts;
        // A sphere that already overlaps a collider at the start gives a lambda of zero; skipping
        // it here lets the sweep report the next collider instead.
        sweepPost ??= r => r.Lambda > 0f;
        JVector o = origin, d = dir;
        IDynamicTreeProxy? proxy;
        JVector pointA, pointB, normal;
        float lambda;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? jitter.DynamicTree.SweepCastSphere(radius, o, d, sweepPre, sweepPost, out proxy, out pointA, out pointB, out normal, out lambda)
            : jitter.DynamicTree.SweepCastSphere(radius, o, d, maxDistance, sweepPre, sweepPost, out proxy, out pointA, out pointB, out normal, out lambda);
        if (!found || proxy is not ColliderShape s) return false;
        // Jitter's normal points from the sphere to what it hit.
        hit = new RaycastHit(s.Collider, (Vector3)pointB, -Vector3.Normalize(normal), lambda);
        return true;
    }

    /// <summary>
    /// Every collider a sphere sweeping along the ray meets, nearest first. Colliders it overlaps at the start
    /// are included with distance 0, the start point as their point and the normal against the direction.
    /// </summary>
    public RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance,
        int layerMask = AllLayers, bool queryTriggers = false)
    {
        var hits = new List<RaycastHit>();
        SphereCastAll(origin, radius, direction, maxDistance, hits, layerMask, queryTriggers);
        return hits.ToArray();
    }

    /// <summary>
    /// <see cref="SphereCastAll(Vector3, float, Vector3, float, int, bool)"/> into <paramref name="hits"/> (cleared
    /// first), for callers that cast every frame and keep the list; returns the count.
    /// </summary>
    public int SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance, List<RaycastHit> hits,
        int layerMask = AllLayers, bool queryTriggers = false)
    {
        ArgumentNullException.ThrowIfNull(hits);
        // Cleared before the other arguments are checked, so a call that throws for a bad radius,
        // direction or distance leaves the list empty, not holding old hits.
        hits.Clear();
        CheckRadius(radius);
        // The box around the sweep needs a finite end, so infinity throws here although SphereCast
        // accepts it. Zero is allowed, and NaN fails the comparison and throws.
        if (!TryNormalize(direction, out var dir) || !(maxDistance >= 0f) || float.IsPositiveInfinity(maxDistance))
            throw new ArgumentException("A sphere cast of all hits needs a direction and a finite distance.");
        BeginQuery(layerMask, queryTriggers);
        var end = origin + dir * maxDistance;
        var r = new Vector3(radius);
        // Encloses the whole swept volume. From the origin along +X for 10 with radius 1, it runs
        // from (-1, -1, -1) to (11, 1, 1); Min and Max keep the corners in order when the
        // direction is negative.
        var box = new JBoundingBox(Vector3.Min(origin, end) - r, Vector3.Max(origin, end) + r);
        queryCandidates.Clear();
        jitter.DynamicTree.Query(queryCandidates, box);

        var sphere = SupportPrimitives.CreateSphere(radius);
        JQuaternion identity = JQuaternion.Identity;
        JVector o = origin, velocity = dir, still = JVector.Zero;
        foreach (var proxy in queryCandidates)
        {
            if (!Accepts(proxy)) continue;
            var s = (ColliderShape)proxy;
            var body = s.RigidBody!;
            JQuaternion q = body.Orientation;
            JVector p = body.Position;
            // Tested before the sweep because a start overlap has no first moment of contact: it
            // is reported at distance 0 with a normal made from the direction.
            if (NarrowPhase.Overlap(sphere, s, identity, q, o, p))
            {
                hits.Add(new RaycastHit(s.Collider, origin, -dir, 0f));
                continue;
            }
            // The sphere moves at the normalized direction and the collider stands still, so
            // lambda reads directly as distance travelled.
            if (!NarrowPhase.Sweep(sphere, s, identity, q, o, p, velocity, still, out _, out JVector pointB, out JVector normal, out float lambda)) continue;
            if (lambda > maxDistance) continue;
            hits.Add(new RaycastHit(s.Collider, (Vector3)pointB, -Vector3.Normalize(normal), lambda));
        }
        Sort(hits);
        return hits.Count;
    }

    /// <summary>Colliders overlapping a box given by its centre, half sizes and rotation.</summary>
    public Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation,
        int layerMask = AllLayers, bool queryTriggers = false)
    {
        var h = Vector3.Abs(halfExtents);
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        // Half size of the upright box around the turned one: each matrix row is a turned local
        // axis, scaled by its half length, and the absolute parts add up. Half sizes (2, 1, 1)
        // turned 90 degrees about Y give (1, 1, 2).
        var ext = Vector3.Abs(new Vector3(m.M11, m.M12, m.M13)) * h.X
                + Vector3.Abs(new Vector3(m.M21, m.M22, m.M23)) * h.Y
                + Vector3.Abs(new Vector3(m.M31, m.M32, m.M33)) * h.Z;
        var box = SupportPrimitives.CreateBox(h);
        return Overlap(box, new JBoundingBox(center - ext, center + ext), center, Quaternion.Normalize(rotation), layerMask, queryTriggers);
    }

    public Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, int layerMask = AllLayers, bool queryTriggers = false) =>
        OverlapBox(center, halfExtents, Quaternion.Identity, layerMask, queryTriggers);

    /// <summary>Colliders overlapping a sphere.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers, bool queryTriggers = false)
    {
        CheckRadius(radius);
        var r = new Vector3(radius);
        return Overlap(SupportPrimitives.CreateSphere(radius), new JBoundingBox(center - r, center + r), center, Quaternion.Identity, layerMask, queryTriggers);
    }

    /// <summary>
    /// Common path of the overlap queries: the tree narrows the world down to box candidates, then
    /// the exact shape test decides. The box must enclose the query shape at its pose, since a
    /// collider outside it is never tested.
    /// </summary>
    Collider[] Overlap<T>(T query, JBoundingBox box, Vector3 center, Quaternion rotation, int layerMask, bool triggers)
        where T : ISupportMappable
    {
        BeginQuery(layerMask, triggers);
        queryCandidates.Clear();
        jitter.DynamicTree.Query(queryCandidates, box);
        var found = new List<Collider>();
        JQuaternion qa = rotation;
        JVector pa = center;
        foreach (var proxy in queryCandidates)
        {
            if (!Accepts(proxy)) continue;
            var s = (ColliderShape)proxy;
            var body = s.RigidBody!;
            JQuaternion qb = body.Orientation;
            JVector pb = body.Position;
            if (NarrowPhase.Overlap(query, s, qa, qb, pa, pb)) found.Add(s.Collider);
        }
        // The tree's order depends on its internal layout; sorting by id makes equal scenes give
        // equal results.
        found.Sort((a, b) => a.id.CompareTo(b.id));
        return found.ToArray();
    }

    static RaycastHit[] Sorted(List<RaycastHit> hits)
    {
        Sort(hits);
        return hits.ToArray();
    }

    /// <summary>
    /// Ties are common, as all start overlaps have distance 0, and List.Sort does not keep equal
    /// items in order, so the collider id settles them.
    /// </summary>
    static void Sort(List<RaycastHit> hits) => hits.Sort(static (a, b) =>
    {
        int byDistance = a.Distance.CompareTo(b.Distance);
        return byDistance != 0 ? byDistance : a.Collider.id.CompareTo(b.Collider.id);
    });

    static void CheckRadius(float radius)
    {
        // The finite test also catches NaN, which would pass the comparison with zero.
        if (!float.IsFinite(radius) || radius <= 0f) throw new ArgumentOutOfRangeException(nameof(radius), "The radius must be above zero.");
    }
}
