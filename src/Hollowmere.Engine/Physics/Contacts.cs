using System.Numerics;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Engine.Physics;

/// <summary>Receives contacts of the colliders on its object (or on the bodies it is the rigid body of).</summary>
public interface ICollisionHandler
{
    void OnCollisionEnter(Collision collision);
    void OnCollisionExit(Collision collision) { }
}

/// <summary>Receives trigger overlaps of the colliders on its object (or of its rigid body).</summary>
public interface ITriggerHandler
{
    void OnTriggerEnter(Collider other);
    void OnTriggerExit(Collider other) { }
}

/// <summary>One contact as seen from one side: <see cref="Collider"/> is the other side.</summary>
public sealed class Collision
{
    internal Collision(Collider thisCollider, Collider other, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        ThisCollider = thisCollider;
        Collider = other;
        Rigidbody = other.attached;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The collider on the receiving side.</summary>
    public Collider ThisCollider { get; }
    /// <summary>The collider that was hit.</summary>
    public Collider Collider { get; }
    /// <summary>The rigid body of the collider that was hit, if it has one.</summary>
    public Rigidbody? Rigidbody { get; }
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    /// <summary>World-space contact point (the middle of the touching points).</summary>
    public Vector3 Point { get; }
    /// <summary>Unit normal pointing from the other collider towards this one.</summary>
    public Vector3 Normal { get; }
    /// <summary>The other body's velocity minus this body's velocity, just before the step in which they met.</summary>
    public Vector3 RelativeVelocity { get; }
}

/// <summary>Result of a ray, sphere cast or collider ray test.</summary>
public readonly struct RaycastHit
{
    internal RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        Collider = collider;
        Rigidbody = collider.attached;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    public Collider Collider { get; }
    public Rigidbody? Rigidbody { get; }
    public Transform Transform => Collider.Transform;
    public GameObject GameObject => Collider.GameObject;
    /// <summary>World-space point on the surface that was hit.</summary>
    public Vector3 Point { get; }
    /// <summary>Unit surface normal at <see cref="Point"/>.</summary>
    public Vector3 Normal { get; }
    /// <summary>Distance travelled along the (normalised) direction until the hit.</summary>
    public float Distance { get; }

    public override string ToString() => $"hit '{Collider.Name}' at {Point} (distance {Distance})";
}
