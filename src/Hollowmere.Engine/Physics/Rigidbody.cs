using System.Numerics;
using Hollowmere.Engine.Scene;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Hollowmere.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce"/> and <see cref="Rigidbody.AddTorque"/> interpret their vector.</summary>
public enum ForceMode
{
    /// <summary>A force (newtons) acting over the next physics step, scaled by the mass.</summary>
    Force,
    /// <summary>An impulse (newton-seconds) that changes the velocity at once, scaled by the mass.</summary>
    Impulse,
    /// <summary>A velocity change at once, ignoring the mass.</summary>
    VelocityChange,
    /// <summary>An acceleration acting over the next physics step, ignoring the mass.</summary>
    Acceleration,
}

/// <summary>Axes along or about which a body may not move.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1, FreezePositionY = 2, FreezePositionZ = 4,
    FreezeRotationX = 8, FreezeRotationY = 16, FreezeRotationZ = 32,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>
/// Makes its object move under physics. Its colliders, on the object and on children without a rigid body of
/// their own, form one body. The pose is synced both ways: the transform follows the body after each step, and
/// moving the transform from game code teleports the body before the next one.
/// </summary>
public sealed class Rigidbody : Component
{
    float mass = 1f, drag, angularDrag = 0.05f;
    bool useGravity = true, isKinematic;
    RigidbodyConstraints constraints;
    Vector3 velocity, angularVelocity;

    // Bookkeeping owned by PhysicsWorld.
    internal PhysicsWorld? physics;
    internal JBody? body;
    internal bool shapesDirty = true;
    /// <summary>Its pieces only moved or changed size within it: resizing them in place will do.</summary>
    internal bool placementsDirty;
    internal int syncedVersion = -1;
    internal Vector3 syncedScale;
    /// <summary>Centre of mass in the body frame (the transform's rotation, no scale), from the transform's origin.</summary>
    internal Vector3 centerOfMass;
    internal Vector3 pendingForce, pendingAcceleration, pendingTorque, pendingAngularAcceleration;
    internal Vector3? movePosition;
    internal Quaternion? moveRotation;
    internal Vector3 velocityBeforeStep;
    /// <summary>Its pieces for the coming build, gathered by the sync in the colliders' order.</summary>
    internal readonly List<Collider> pieces = new();
    internal bool piecesGathered;
    /// <summary>Woken while not yet built: the build wakes the (possibly reused) body.</summary>
    internal bool wakeOnBuild;
    internal JVector lastWrittenPosition;
    internal JQuaternion lastWrittenOrientation;

    public float Mass
    {
        get => mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f) throw new ArgumentOutOfRangeException(nameof(value), "A body's mass must be above zero.");
            if (mass == value) return;
            mass = value;
            MarkDirty();
        }
    }

    /// <summary>Linear drag: each step the velocity is divided by (1 + drag × step).</summary>
    public float Drag
    {
        get => drag;
        set { drag = CheckDrag(value); physics?.ApplyDamping(this); }
    }

    /// <summary>Angular drag, applied like <see cref="Drag"/>.</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set { angularDrag = CheckDrag(value); physics?.ApplyDamping(this); }
    }

    static float CheckDrag(float v) => float.IsFinite(v) && v >= 0f ? v : throw new ArgumentOutOfRangeException(nameof(v), "Drag must be zero or more.");

    public bool UseGravity
    {
        get => useGravity;
        set { useGravity = value; if (body != null) body.AffectedByGravity = value; }
    }

    /// <summary>A kinematic body is moved by game code (transform or <see cref="MovePosition"/>) and pushes dynamic bodies.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set { if (isKinematic == value) return; isKinematic = value; MarkDirty(); }
    }

    public RigidbodyConstraints Constraints
    {
        get => constraints;
        set { constraints = value; if (body != null) body.AllowedMotion = PhysicsWorld.ToMotionAxes(value); }
    }

    public bool FreezeRotation
    {
        get => (constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => Constraints = value ? constraints | RigidbodyConstraints.FreezeRotation : constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    /// <summary>World-space linear velocity (units per second).</summary>
    public Vector3 Velocity
    {
        get { if (Unbuilt) return velocity; var b = Live(); return b != null && !isKinematic ? (Vector3)b.Velocity : velocity; }
        set
        {
            velocity = value;
            if (Unbuilt) return;
            var b = Live();
            if (b != null && !isKinematic) b.Velocity = value;
        }
    }

    /// <summary>World-space angular velocity (radians per second).</summary>
    public Vector3 AngularVelocity
    {
        get { if (Unbuilt) return angularVelocity; var b = Live(); return b != null && !isKinematic ? (Vector3)b.AngularVelocity : angularVelocity; }
        set
        {
            angularVelocity = value;
            if (Unbuilt) return;
            var b = Live();
            if (b != null && !isKinematic) b.AngularVelocity = value;
        }
    }

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass
    {
        get { var b = Live(); return b != null ? (Vector3)b.Position : Transform.Position; }
    }

    /// <summary>True while the body rests and is not simulated.</summary>
    public bool IsSleeping { get { var b = Live(); return b != null && !b.IsActive; } }

    /// <summary>Puts the body to sleep at the next step (it wakes when something touches it or it is pushed).</summary>
    public void Sleep()
    {
        var b = Live();
        if (b == null || isKinematic) return;
        b.Velocity = JVector.Zero;
        b.AngularVelocity = JVector.Zero;
        pendingForce = pendingAcceleration = pendingTorque = pendingAngularAcceleration = Vector3.Zero;
        sleepAsked = true;
        b.SetActivationState(false);
    }

    /// <summary>Set once the game has put the body to sleep itself.</summary>
    internal bool sleepAsked;

    public void WakeUp()
    {
        if (Unbuilt) { wakeOnBuild = true; return; }
        Live()?.SetActivationState(true);
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(force)) throw new ArgumentException("The force must be finite.", nameof(force));
        if (Unbuilt)
        {
            if (isKinematic) return;
            switch (mode)
            {
                case ForceMode.Force: pendingForce += force; break;
                case ForceMode.Acceleration: pendingAcceleration += force; break;
                case ForceMode.Impulse: velocity += force / mass; break;
                case ForceMode.VelocityChange: velocity += force; break;
            }
            wakeOnBuild = true;
            return;
        }
        var b = Live();
        if (b == null || isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: pendingForce += force; Wake(b); break;
            case ForceMode.Acceleration: pendingAcceleration += force; Wake(b); break;
            case ForceMode.Impulse: b.Velocity = b.Velocity + (JVector)(force / mass); break;
            case ForceMode.VelocityChange: b.Velocity = b.Velocity + (JVector)force; break;
        }
    }

    /// <summary>A force at a world point: it also turns the body about its centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(force) || !IsFinite(position)) throw new ArgumentException("The force and its position must be finite.");
        var b = Live();
        if (b == null || isKinematic) return;
        var arm = position - (Vector3)b.Position;
        AddForce(force, mode);
        AddTorque(Vector3.Cross(arm, force), mode);
    }

    /// <summary>
    /// A torque. For <see cref="ForceMode.Impulse"/> the angular velocity changes at once by the inverse world
    /// inertia times the vector; for <see cref="ForceMode.Force"/> by that over the next step.
    /// </summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(torque)) throw new ArgumentException("The torque must be finite.", nameof(torque));
        // An impulse needs the built body's inertia; the rest can wait for the build.
        if (Unbuilt && mode != ForceMode.Impulse)
        {
            if (isKinematic) return;
            switch (mode)
            {
                case ForceMode.Force: pendingTorque += torque; break;
                case ForceMode.Acceleration: pendingAngularAcceleration += torque; break;
                case ForceMode.VelocityChange: angularVelocity += torque; break;
            }
            wakeOnBuild = true;
            return;
        }
        var b = Live();
        if (b == null || isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: pendingTorque += torque; Wake(b); break;
            case ForceMode.Acceleration: pendingAngularAcceleration += torque; Wake(b); break;
            case ForceMode.Impulse: b.AngularVelocity = b.AngularVelocity + (JVector)PhysicsWorld.ApplyInverseInertia(b, torque); break;
            case ForceMode.VelocityChange: b.AngularVelocity = b.AngularVelocity + (JVector)torque; break;
        }
    }

    /// <summary>
    /// Moves the body to a world position during the next step. A kinematic body sweeps there and pushes what is
    /// in the way; a dynamic body is placed there.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (!IsFinite(position)) throw new ArgumentException("The position must be finite.", nameof(position));
        movePosition = position;
        Live();
    }

    /// <summary>Turns the body to a world rotation during the next step, like <see cref="MovePosition"/>.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        moveRotation = Quaternion.Normalize(rotation);
        Live();
    }

    protected internal override void OnEnable() => PhysicsWorld.Of(World).Add(this);

    // A copy keeps its settings and velocities and gets a body of its own when it is enabled.
    protected internal override void OnCopied()
    {
        if (body != null && !isKinematic)
        {
            velocity = body.Velocity;
            angularVelocity = body.AngularVelocity;
        }
        physics = null;
        body = null;
        shapesDirty = true;
        syncedVersion = -1;
        pendingForce = pendingAcceleration = pendingTorque = pendingAngularAcceleration = Vector3.Zero;
        movePosition = null;
        moveRotation = null;
    }

    protected internal override void OnDisable()
    {
        // Keep what the game can still read after removal.
        if (body != null && !isKinematic)
        {
            velocity = body.Velocity;
            angularVelocity = body.AngularVelocity;
        }
        physics?.Remove(this);
    }

    void MarkDirty()
    {
        shapesDirty = true;
        physics?.MarkStructureDirty();
    }

    static void Wake(JBody b) { if (!b.IsActive) b.SetActivationState(true); }

    /// <summary>
    /// Added to a simulation but not built yet. Its velocity, pushes and wake-up are kept and applied when
    /// the next step or query builds it, so freeing many pieces in one frame costs one sync, not one each.
    /// </summary>
    bool Unbuilt => physics != null && body == null;

    /// <summary>The Jitter body, brought up to date with the scene, or none when not simulated.</summary>
    JBody? Live()
    {
        if (physics == null) return null;
        if (body == null || shapesDirty || physics.StructureDirty) physics.Sync();
        return body;
    }

    internal Vector3 StoredVelocity => velocity;
    internal Vector3 StoredAngularVelocity => angularVelocity;

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
