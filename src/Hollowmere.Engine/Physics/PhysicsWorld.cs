using System.Numerics;
using Hollowmere.Engine.Scene;
using SolveMode = Jitter2.SolveMode;
using World = Hollowmere.Engine.Scene.World;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Hollowmere.Engine.Physics;

/// <summary>
/// The physics of one scene <see cref="World"/>, on Jitter2. It steps after each fixed step's FixedUpdate calls,
/// keeps bodies and transforms in sync, answers ray, sphere and overlap queries, and calls the contact and
/// trigger handlers of the objects involved once the step is done.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>2 substeps per 0.02 s step were measured stable with Jitter2.</summary>
    public const int DefaultSubsteps = 2;

    readonly JWorld jitter;
    readonly List<Collider> colliders = new();
    readonly List<Rigidbody> bodies = new();
    readonly Dictionary<ulong, Collider> shapeOwners = new();
    // A removed Jitter body throws on any access, so bodies are never removed: emptied ones wait here for reuse.
    readonly Stack<JBody> spareBodies = new();
    readonly uint[] layerCollisions = new uint[32];
    // Where a body came or went: only the colliders at or below it can change the body they belong to.
    readonly List<Transform> ownerChanges = new();
    // Static colliders removed since the last sync, their bodies still in Jitter.
    readonly List<Collider> parked = new();
    bool stepping;
    int nextId = 1;

    PhysicsWorld(World scene)
    {
        Scene = scene;
        jitter = new JWorld
        {
            SolveMode = SolveMode.Deterministic,
            SubstepCount = DefaultSubsteps,
            Gravity = new JVector(0f, -9.81f, 0f),
        };
        jitter.BroadPhaseFilter = new PairFilter(this);
        Array.Fill(layerCollisions, uint.MaxValue);
        scene.FixedStepped += Step;
    }

    /// <summary>The physics of <paramref name="world"/>, created on first use and kept as a world service.</summary>
    public static PhysicsWorld Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var existing = world.GetService<PhysicsWorld>();
        if (existing != null) return existing;
        var created = new PhysicsWorld(world);
        world.SetService(created);
        return created;
    }

    public World Scene { get; }
    internal JWorld Jitter => jitter;
    internal bool StructureDirty { get; private set; } = true;

    public Vector3 Gravity
    {
        get => jitter.Gravity;
        set => jitter.Gravity = value;
    }

    public int Substeps
    {
        get => jitter.SubstepCount;
        set => jitter.SubstepCount = value >= 1 ? value : throw new ArgumentOutOfRangeException(nameof(value), "At least one substep is needed.");
    }

    public IReadOnlyList<Rigidbody> Rigidbodies => bodies;
    public IReadOnlyList<Collider> Colliders => colliders;

    // ---- layers ---------------------------------------------------------------------------------

    /// <summary>Whether objects on layers <paramref name="a"/> and <paramref name="b"/> collide (both ways).</summary>
    public void SetLayerCollision(int a, int b, bool collide)
    {
        CheckLayer(a); CheckLayer(b);
        if (collide) { layerCollisions[a] |= 1u << b; layerCollisions[b] |= 1u << a; }
        else { layerCollisions[a] &= ~(1u << b); layerCollisions[b] &= ~(1u << a); }
    }

    public bool GetLayerCollision(int a, int b)
    {
        CheckLayer(a); CheckLayer(b);
        return LayersCollide(a, b);
    }

    internal bool LayersCollide(int a, int b) => (layerCollisions[a] & (1u << b)) != 0;

    static void CheckLayer(int layer)
    {
        if (layer < 0 || layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), "Layers run from 0 to 31.");
    }

    sealed class PairFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b)
        {
            if (a is not ColliderShape sa || b is not ColliderShape sb) return true;
            // Triggers never push: their overlaps are found by tests after the step.
            if (sa.IsTrigger || sb.IsTrigger) return false;
            return owner.LayersCollide(sa.Collider.GameObject.Layer, sb.Collider.GameObject.Layer);
        }
    }

    // ---- registration ---------------------------------------------------------------------------

    internal void MarkStructureDirty() => StructureDirty = true;

    internal void Add(Collider c)
    {
        if (c.physics == this) return;
        if (c.parkedIn == this)
        {
            // Back before its body was let go: it keeps the body, and the sync only checks what changed meanwhile.
            c.parkedIn = null;
            c.physics = this;
            c.ownerCheck = true;
            colliders.Add(c);
            StructureDirty = true;
            return;
        }
        c.physics = this;
        if (c.id == 0) c.id = nextId++;
        c.dirty = true;
        c.syncedVersion = -1;
        c.attached = null;
        colliders.Add(c);
        StructureDirty = true;
    }

    internal void Remove(Collider c)
    {
        if (c.physics != this) return;
        colliders.RemoveNewest(c);
        if (c.attached != null && c.attached.physics == this) c.attached.shapesDirty = true;
        if (c.attached == null && c.staticBody != null)
        {
            // A station put away and brought back in one frame would otherwise take its static colliders
            // out of the broadphase and build them again; the body is let go at the next sync instead,
            // which comes before any step or query could meet it.
            c.parkedIn = this;
            parked.Add(c);
            c.physics = null;
            ForgetTriggerPairs(c);
            StructureDirty = true;
            return;
        }
        ReleaseStatic(c);
        c.shape = null;
        c.attached = null;
        c.physics = null;
        ForgetTriggerPairs(c);
        StructureDirty = true;
    }

    internal void Add(Rigidbody rb)
    {
        if (rb.physics == this) return;
        rb.physics = this;
        rb.shapesDirty = true;
        rb.syncedVersion = -1;
        bodies.Add(rb);
        ownerChanges.Add(rb.Transform);
        StructureDirty = true;
    }

    internal void Remove(Rigidbody rb)
    {
        if (rb.physics != this) return;
        bodies.RemoveNewest(rb);
        if (rb.body != null)
        {
            Release(rb.body);
            rb.body = null;
        }
        foreach (var c in colliders)
            if (c.attached == rb) c.shape = null;
        rb.physics = null;
        rb.pendingForce = rb.pendingAcceleration = rb.pendingTorque = rb.pendingAngularAcceleration = Vector3.Zero;
        rb.movePosition = null;
        rb.moveRotation = null;
        ownerChanges.Add(rb.Transform);
        StructureDirty = true;
    }

    // ---- Jitter bodies --------------------------------------------------------------------------

    JBody Acquire(object owner)
    {
        JBody b;
        if (spareBodies.Count > 0) b = spareBodies.Pop();
        else
        {
            b = jitter.CreateRigidBody();
            b.BeginCollide += OnBeginCollide;
        }
        b.Tag = owner;
        return b;
    }

    void Release(JBody b)
    {
        ClearShapes(b);
        if (b.MotionType != MotionType.Static)
        {
            b.Velocity = JVector.Zero;
            b.AngularVelocity = JVector.Zero;
            b.AllowedMotion = MotionAxes.All;
            b.MotionType = MotionType.Static;
        }
        b.Tag = null!;
        spareBodies.Push(b);
    }

    void ClearShapes(JBody b)
    {
        if (b.Shapes.Count == 0) return;
        foreach (var s in b.Shapes) shapeOwners.Remove(s.ShapeId);
        b.ClearShapes(MassInertiaUpdateMode.Preserve);
    }

    void ReleaseStatic(Collider c)
    {
        if (c.staticBody == null) return;
        Release(c.staticBody);
        c.staticBody = null;
    }

    internal void ApplyDamping(Rigidbody rb)
    {
        if (rb.body == null || rb.body.MotionType == MotionType.Static) return;
        float dt = Scene.FixedDeltaTime;
        rb.body.Damping = (DampingPerStep(rb.Drag, dt), DampingPerStep(rb.AngularDrag, dt));
    }

    // Jitter damps by a fraction per step; the velocity is divided by (1 + drag·dt) each step.
    static float DampingPerStep(float drag, float dt) => drag * dt / (1f + drag * dt);

    internal static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        var axes = MotionAxes.None;
        if ((c & RigidbodyConstraints.FreezePositionX) == 0) axes |= MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) == 0) axes |= MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) == 0) axes |= MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) == 0) axes |= MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) == 0) axes |= MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) == 0) axes |= MotionAxes.AngularZ;
        return axes;
    }

    /// <summary>Inverse world inertia times <paramref name="v"/>: the angular velocity change of a torque impulse.</summary>
    internal static Vector3 ApplyInverseInertia(JBody b, Vector3 v)
    {
        if (b.MotionType != MotionType.Dynamic || v == Vector3.Zero) return Vector3.Zero;
        Quaternion q = b.Orientation;
        var local = (JVector)Vector3.Transform(v, Quaternion.Conjugate(q));
        var inv = b.InverseInertia;
        var scaledLocal = JVector.Transform(local, inv);
        return Vector3.Transform((Vector3)scaledLocal, q);
    }

    internal static bool TryNormalize(Vector3 v, out Vector3 unit)
    {
        float len = v.Length();
        if (!(len > 1e-12f) || !float.IsFinite(len)) { unit = default; return false; }
        unit = v / len;
        return true;
    }
}

public sealed partial class PhysicsWorld
{
    [ProcessWide("the warm-up runs once a process: it only compiles code")]
    static int warmed;

    /// <summary>
    /// Once a process, runs a small private scene through what a struck piece goes through (a body
    /// freed from a compound, pushed before its build, casts, steps with contacts, a shrinking piece),
    /// so that code is compiled while a scene loads rather than in the frame of the first strike.
    /// </summary>
    public static void WarmUp()
    {
        if (Interlocked.Exchange(ref warmed, 1) == 1) return;
        var previous = World.Current;
        try
        {
            var w = new World();
            var physics = Of(w);
            var floor = new GameObject("Floor", null, w);
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            floor.AddComponent<BoxCollider>(b => b.Size = new Vector3(10, 1, 10));
            var rock = new GameObject("Rock", null, w);
            rock.Transform.Position = new Vector3(0, 1, 0);
            var pieces = new GameObject[3];
            for (int i = 0; i < pieces.Length; i++)
            {
                pieces[i] = new GameObject("Piece", rock.Transform, w);
                pieces[i].Transform.LocalPosition = new Vector3(i - 1, 0, 0);
                if (i == 2) pieces[i].AddComponent<SphereCollider>(s => s.Radius = 0.5f);
                else pieces[i].AddComponent<BoxCollider>(b => b.Size = Vector3.One);
            }
            rock.AddComponent<Rigidbody>(r => r.Mass = 3f);
            w.Frame(0.02f);
            physics.SphereCast(new Vector3(0, 5, 0), 0.1f, -Vector3.UnitY, out _, 10f);
            physics.SphereCastAll(new Vector3(0, 1, -2), 0.3f, Vector3.UnitZ, 3f);
            physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out _);
            physics.OverlapBox(rock.Transform.Position, Vector3.One, Quaternion.Identity);
            var freed = pieces[0];
            freed.Transform.SetParent(null, keepWorldPose: true);
            var body = freed.AddComponent<Rigidbody>(r => r.Mass = 1f);
            body.Velocity += new Vector3(0, 1, 0);
            body.AddForce(new Vector3(0, 50, 0));
            body.AddForce(new Vector3(0, 1, 0), ForceMode.Impulse);
            body.WakeUp();
            for (int f = 0; f < 30; f++)
            {
                if (f == 10) freed.Transform.LocalScale = new Vector3(0.8f);
                w.Frame(1f / 60f);
                _ = body.IsSleeping;
            }
            w.FlushDestroyed();
        }
        finally { previous?.MakeCurrent(); }
    }
}
