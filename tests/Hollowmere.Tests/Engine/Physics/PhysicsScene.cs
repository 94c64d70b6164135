/*
 * Gives the physics tests a new world to fill and a component that notes contacts. A test makes a
 * PhysicsScene, adds boxes, spheres and bodies, calls Run, and then reads positions, queries or
 * the lists of a ContactRecorder.
 */
using System.Numerics;
using Hollowmere.Engine.Physics;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Tests.Engine.Physics;

/// <summary>A fresh world with helpers to put boxes and spheres in it.</summary>
internal sealed class PhysicsScene
{
    public PhysicsScene()
    {
        // Making a world also makes it the current one, and the helpers create objects without
        // naming a world. Fill one scene before making the next, or the objects end up in the
        // newer one.
        World = new World();
        Physics = PhysicsWorld.Of(World);
    }

    public World World { get; }
    public PhysicsWorld Physics { get; }

    public GameObject Box(string name, Vector3 position, Vector3 size, int layer = 0, bool trigger = false, Transform? parent = null)
    {
        var go = new GameObject(name, parent) { Layer = layer };
        // The position is in world space without a parent and local to the parent with one.
        if (parent == null) go.Transform.Position = position; else go.Transform.LocalPosition = position;
        go.AddComponent<BoxCollider>(c => { c.Size = size; c.IsTrigger = trigger; });
        return go;
    }

    public GameObject Sphere(string name, Vector3 position, float radius, int layer = 0, bool trigger = false)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        go.AddComponent<SphereCollider>(c => { c.Radius = radius; c.IsTrigger = trigger; });
        return go;
    }

    public static Rigidbody Body(GameObject go, float mass = 1f) => go.AddComponent<Rigidbody>(r => r.Mass = mass);

    /// <summary>A static floor whose top face is at y = 0.</summary>
    public GameObject Floor(string name = "Floor") => Box(name, new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));

    public void Run(int frames, float dt = 0.02f)
    {
        // At the default 0.02 s, 50 frames are one second.
        for (int i = 0; i < frames; i++) World.Frame(dt);
    }
}

/// <summary>Records the callbacks its object receives.</summary>
internal sealed class ContactRecorder : Component, ICollisionHandler, ITriggerHandler
{
    public readonly List<Collision> Enters = new();
    public readonly List<Collision> Exits = new();
    public readonly List<Collider> TriggerEnters = new();
    public readonly List<Collider> TriggerExits = new();
    public Action<ContactRecorder>? OnEnter;

    /// <summary>
    /// Noted before the action runs, so the entry is kept even if the action throws or destroys the
    /// object.
    /// </summary>
    public void OnCollisionEnter(Collision collision) { Enters.Add(collision); OnEnter?.Invoke(this); }
    public void OnCollisionExit(Collision collision) => Exits.Add(collision);
    public void OnTriggerEnter(Collider other) { TriggerEnters.Add(other); OnEnter?.Invoke(this); }
    public void OnTriggerExit(Collider other) => TriggerExits.Add(other);
}
