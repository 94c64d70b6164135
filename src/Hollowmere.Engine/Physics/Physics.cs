/*
 * Forwards physics settings and queries to the PhysicsWorld of whichever World is current, so
 * callers need not hold a reference to either. Every call goes through Current, which finds that
 * physics world anew; no state is kept here. A World must therefore be current before anything but
 * the AllLayers constant is used.
 */
using System.Numerics;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Engine.Physics;

/// <summary>Shortcuts to the physics of the current world.</summary>
public static class Physics
{
    /// <summary>
    /// Has to stay a constant, since the methods below use it as a default argument.
    /// </summary>
    public const int AllLayers = PhysicsWorld.AllLayers;

    /// <summary>
    /// Resolved on each access, so after another World becomes current the next call already
    /// reaches that one's physics; throws InvalidOperationException when there is none.
    /// </summary>
    public static PhysicsWorld Current =>
        PhysicsWorld.Of(World.Current ?? throw new InvalidOperationException("No world is current; create a World first."));

    /// <summary>
    /// Belongs to the current world's physics: a value set here does not carry over when another
    /// World becomes current.
    /// </summary>
    public static Vector3 Gravity { get => Current.Gravity; set => Current.Gravity = value; }

    public static void SetLayerCollision(int a, int b, bool collide) => Current.SetLayerCollision(a, b, collide);
    public static bool GetLayerCollision(int a, int b) => Current.GetLayerCollision(a, b);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, bool queryTriggers = false) =>
        Current.Raycast(origin, direction, out hit, maxDistance, layerMask, queryTriggers);

    /// <summary>
    /// Name layerMask when leaving out maxDistance: an int in third place converts silently to
    /// float, so 1 &lt;&lt; 8 would be taken as a distance of 256.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, bool queryTriggers = false) =>
        Current.Raycast(origin, direction, maxDistance, layerMask, queryTriggers);

    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, bool queryTriggers = false) =>
        Current.RaycastAll(origin, direction, maxDistance, layerMask, queryTriggers);

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool queryTriggers = false) =>
        Current.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, queryTriggers);

    public static RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance,
        int layerMask = AllLayers, bool queryTriggers = false) =>
        Current.SphereCastAll(origin, radius, direction, maxDistance, layerMask, queryTriggers);

    /// <summary>
    /// Hands the caller's list on to the physics world, where the overload above returns an array.
    /// </summary>
    public static int SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance, List<RaycastHit> hits,
        int layerMask = AllLayers, bool queryTriggers = false) =>
        Current.SphereCastAll(origin, radius, direction, maxDistance, hits, layerMask, queryTriggers);

    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation,
        int layerMask = AllLayers, bool queryTriggers = false) =>
        Current.OverlapBox(center, halfExtents, rotation, layerMask, queryTriggers);

    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers, bool queryTriggers = false) =>
        Current.OverlapSphere(center, radius, layerMask, queryTriggers);
}
