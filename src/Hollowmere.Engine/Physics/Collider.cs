using System.Numerics;
using Hollowmere.Engine.Scene;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Hollowmere.Engine.Physics;

/// <summary>
/// A collision shape on a scene object. With a <see cref="Rigidbody"/> on the object or one of its parents it
/// becomes part of that body (several colliders form one compound body); without one it is static.
/// The object's scale applies to the shape.
/// </summary>
public abstract class Collider : Component
{
    Vector3 center;
    bool isTrigger;
    PhysicsMaterial? material;

    // Bookkeeping owned by PhysicsWorld.
    internal int id;
    internal PhysicsWorld? physics;
    internal ColliderShape? shape;
    internal Rigidbody? attached;
    internal JBody? staticBody;
    /// <summary>The world that keeps this removed collider's static body until its next sync.</summary>
    internal PhysicsWorld? parkedIn;
    internal int syncedVersion = -1;
    internal bool dirty = true;
    /// <summary>A body came or went above it: which body it belongs to is looked up again.</summary>
    internal bool ownerCheck;
    internal Placement placement;

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center { get => center; set { if (center == value) return; center = value; MarkDirty(); } }

    /// <summary>A trigger reports overlaps and pushes nothing.</summary>
    public bool IsTrigger { get => isTrigger; set { if (isTrigger == value) return; isTrigger = value; MarkDirty(); } }

    /// <summary>Friction and bounce; <see cref="PhysicsMaterial.Default"/> when none is set.</summary>
    public PhysicsMaterial? Material { get => material; set { if (material == value) return; material = value; MarkDirty(); } }

    internal PhysicsMaterial EffectiveMaterial => material ?? PhysicsMaterial.Default;

    /// <summary>The rigid body this collider moves with, or none for a static collider.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            if (physics == null) return null;
            physics.Sync();
            return attached;
        }
    }

    /// <summary>The collider's axis-aligned box in world space, from its current transform.</summary>
    public Bounds Bounds => ComputeBounds(Transform.LocalToWorld);

    protected void MarkDirty()
    {
        dirty = true;
        physics?.MarkStructureDirty();
    }

    protected internal override void OnEnable() => PhysicsWorld.Of(World).Add(this);
    protected internal override void OnDisable() => physics?.Remove(this);

    // A copy starts with no shape of its own; the physics world builds one when it is enabled.
    protected internal override void OnCopied()
    {
        id = 0;
        physics = null;
        shape = null;
        attached = null;
        staticBody = null;
        parkedIn = null;
        syncedVersion = -1;
        dirty = true;
        placement = default;
    }

    /// <summary>Casts a ray against this collider only.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        if (physics == null || !PhysicsWorld.TryNormalize(direction, out var dir) || !(maxDistance > 0f)) return false;
        physics.Sync();
        if (shape?.RigidBody == null) return false;
        JVector o = origin, d = dir;
        if (!shape.RayCast(o, d, out JVector normal, out float lambda)) return false;
        if (normal == JVector.Zero || lambda > maxDistance) return false;
        hit = new RaycastHit(this, origin + dir * lambda, (Vector3)normal, lambda);
        return true;
    }

    internal abstract RigidBodyShape CreateShape(Vector3 scale);
    /// <summary>Gives a shape this collider made the size <see cref="CreateShape"/> would give it now.</summary>
    internal abstract void Resize(RigidBodyShape shape, Vector3 scale);
    internal abstract float Volume(Vector3 scale);
    internal abstract Bounds ComputeBounds(Matrix4x4 localToWorld);

    /// <summary>The smallest size a shape is built with, so a collider shrunk to nothing stays valid.</summary>
    internal const float MinimumSize = 1e-3f;
}

/// <summary>A collider's pose and scale relative to the body it is part of.</summary>
internal struct Placement : IEquatable<Placement>
{
    public Vector3 Position;
    public Quaternion Rotation;
    public Vector3 Scale;

    public readonly bool Equals(Placement o) => Position == o.Position && Rotation == o.Rotation && Scale == o.Scale;
    public override readonly bool Equals(object? obj) => obj is Placement p && Equals(p);
    public override readonly int GetHashCode() => HashCode.Combine(Position, Rotation, Scale);
}

/// <summary>A Jitter shape that knows its collider, so contacts and queries lead back to the scene.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider collider, RigidBodyShape shape, JVector translation, JMatrix rotation, bool isTrigger)
        : base(shape, translation, rotation)
    {
        Collider = collider;
        IsTrigger = isTrigger;
    }

    public Collider Collider { get; }
    public bool IsTrigger { get; }
}

/// <summary>A box; <see cref="Size"/> is the full size along each local axis.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
                throw new ArgumentOutOfRangeException(nameof(value), "A box needs a finite size.");
            if (size == value) return;
            size = value;
            MarkDirty();
        }
    }

    Vector3 ScaledSize(Vector3 scale) => Vector3.Max(Vector3.Abs(size * scale), new Vector3(MinimumSize));

    internal override RigidBodyShape CreateShape(Vector3 scale) => new BoxShape(ScaledSize(scale));
    internal override void Resize(RigidBodyShape shape, Vector3 scale) => ((BoxShape)shape).Size = ScaledSize(scale);

    internal override float Volume(Vector3 scale)
    {
        var s = ScaledSize(scale);
        return s.X * s.Y * s.Z;
    }

    internal override Bounds ComputeBounds(Matrix4x4 m)
    {
        var c = Vector3.Transform(Center, m);
        var h = Vector3.Abs(Size) * 0.5f;
        var ext = Vector3.Abs(new Vector3(m.M11, m.M12, m.M13)) * h.X
                + Vector3.Abs(new Vector3(m.M21, m.M22, m.M23)) * h.Y
                + Vector3.Abs(new Vector3(m.M31, m.M32, m.M33)) * h.Z;
        return new Bounds(c, ext * 2f);
    }
}

/// <summary>A sphere; a non-uniform scale uses its largest axis.</summary>
public sealed class SphereCollider : Collider
{
    float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            if (!float.IsFinite(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), "A sphere's radius must be zero or more.");
            if (radius == value) return;
            radius = value;
            MarkDirty();
        }
    }

    internal float ScaledRadius(Vector3 scale)
    {
        var a = Vector3.Abs(scale);
        return MathF.Max(radius * MathF.Max(a.X, MathF.Max(a.Y, a.Z)), MinimumSize);
    }

    internal override RigidBodyShape CreateShape(Vector3 scale) => new SphereShape(ScaledRadius(scale));
    internal override void Resize(RigidBodyShape shape, Vector3 scale) => ((SphereShape)shape).Radius = ScaledRadius(scale);

    internal override float Volume(Vector3 scale)
    {
        float r = ScaledRadius(scale);
        return 4f / 3f * MathF.PI * r * r * r;
    }

    internal override Bounds ComputeBounds(Matrix4x4 m)
    {
        var c = Vector3.Transform(Center, m);
        float sx = new Vector3(m.M11, m.M12, m.M13).Length();
        float sy = new Vector3(m.M21, m.M22, m.M23).Length();
        float sz = new Vector3(m.M31, m.M32, m.M33).Length();
        float r = radius * MathF.Max(sx, MathF.Max(sy, sz));
        return new Bounds(c, new Vector3(r * 2f));
    }
}
