using System.Numerics;
using Hollowmere.Engine.Scene;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Hollowmere.Engine.Physics;

public sealed partial class PhysicsWorld
{
    readonly List<ColliderShape> solidBuffer = new();
    readonly List<ColliderShape> triggerBuffer = new();

    /// <summary>How many times a body's shapes were built (a build re-inserts them into the broadphase).</summary>
    internal int BodyBuilds { get; private set; }

    /// <summary>How many times a static collider's shape was built and put into the broadphase.</summary>
    internal int StaticBuilds { get; private set; }

    /// <summary>
    /// Brings the simulation up to date with the scene: colliders that were added, removed, re-parented,
    /// resized or moved by game code, and bodies whose transform was moved. Runs before every step and query.
    /// </summary>
    internal void Sync()
    {
        if (stepping) return;
        if (parked.Count > 0)
        {
            foreach (var c in parked)
            {
                if (c.parkedIn != this) continue;
                c.parkedIn = null;
                ReleaseStatic(c);
                c.shape = null;
            }
            parked.Clear();
        }
        if (ownerChanges.Count > 0)
        {
            foreach (var root in ownerChanges)
                foreach (var c in root.GameObject.GetComponentsInChildren<Collider>(includeInactive: true))
                    if (c.physics == this) c.ownerCheck = true;
            ownerChanges.Clear();
        }

        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            int version = c.Transform.Version;
            if (!c.dirty && !c.ownerCheck && version == c.syncedVersion) continue;
            c.syncedVersion = version;
            c.ownerCheck = false;

            var owner = FindOwner(c);
            if (owner != c.attached)
            {
                if (c.attached != null && c.attached.physics == this) c.attached.shapesDirty = true;
                ReleaseStatic(c);
                c.shape = null;
                c.attached = owner;
                if (owner != null) owner.shapesDirty = true;
                else BuildStatic(c);
            }
            else if (owner != null)
            {
                if (c.dirty || c.shape == null) owner.shapesDirty = true;
                else if (!PlacementIn(c, owner).Equals(c.placement)) owner.placementsDirty = true;
            }
            else if (c.dirty || c.staticBody == null || c.Transform.LossyScale != c.placement.Scale)
            {
                BuildStatic(c);
            }
            else
            {
                // Jitter moves the shape in its broadphase and wakes what touches it on every pose it is given,
                // even an unchanged one: a body coming or going above it would otherwise wake what touches it.
                JVector position = c.Transform.Position;
                JQuaternion orientation = c.Transform.Rotation;
                if (position != c.staticBody.Position) c.staticBody.Position = position;
                if (orientation != c.staticBody.Orientation) c.staticBody.Orientation = orientation;
            }
            c.dirty = false;
        }

        // The pieces of every body to build, gathered in one walk over the colliders rather than one each.
        bool anyBuild = false;
        foreach (var rb in bodies)
            if (rb.shapesDirty || rb.body == null) { rb.pieces.Clear(); rb.piecesGathered = true; anyBuild = true; }
        if (anyBuild)
            foreach (var c in colliders)
                if (c.attached is { piecesGathered: true } owner && owner.physics == this) owner.pieces.Add(c);

        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            int version = rb.Transform.Version;
            if (rb.shapesDirty || rb.body == null) Rebuild(rb);
            else if (rb.placementsDirty) Reshape(rb);
            else if (version != rb.syncedVersion) Teleport(rb);
            rb.syncedVersion = rb.Transform.Version;
        }
        StructureDirty = false;
    }

    /// <summary>
    /// Brings the simulation up to date with the scene now: at the end of a scene build, so that the first
    /// frame's step does not build every fixed collider of the scene.
    /// </summary>
    public void SyncNow() => Sync();

    Rigidbody? FindOwner(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
            foreach (var comp in t.GameObject.Components)
                if (comp is Rigidbody rb && rb.physics == this) return rb;
        return null;
    }

    /// <summary>
    /// The collider's pose relative to its body (the body's transform without its scale), built from the local
    /// transforms in between so that moving the whole body does not change it.
    /// </summary>
    static Placement PlacementIn(Collider c, Rigidbody rb)
    {
        var pos = Vector3.Zero;
        var rot = Quaternion.Identity;
        var scale = Vector3.One;
        for (var t = c.Transform; t != rb.Transform && t != null; t = t.Parent)
        {
            pos = t.LocalPosition + Vector3.Transform(t.LocalScale * pos, t.LocalRotation);
            rot = t.LocalRotation * rot;
            scale = t.LocalScale * scale;
        }
        var bodyScale = rb.Transform.LossyScale;
        return new Placement { Position = bodyScale * pos, Rotation = rot, Scale = bodyScale * scale };
    }

    void BuildStatic(Collider c)
    {
        var b = c.staticBody ??= Acquire(c);
        ClearShapes(b);
        StaticBuilds++;
        if (b.MotionType != MotionType.Static)
        {
            b.Velocity = JVector.Zero;
            b.AngularVelocity = JVector.Zero;
            b.MotionType = MotionType.Static;
        }
        var scale = c.Transform.LossyScale;
        c.placement = new Placement { Position = Vector3.Zero, Rotation = Quaternion.Identity, Scale = scale };
        var shape = new ColliderShape(c, c.CreateShape(scale), (JVector)(scale * c.Center), JMatrix.Identity, c.IsTrigger);
        // Posed first: a body's shapes are moved in the broadphase on every pose it is given.
        b.Position = c.Transform.Position;
        b.Orientation = c.Transform.Rotation;
        b.AddShape(shape, MassInertiaUpdateMode.Preserve);
        shapeOwners[shape.ShapeId] = c;
        c.shape = shape;
        ApplyMaterial(b, c.EffectiveMaterial);
    }

    void Rebuild(Rigidbody rb)
    {
        bool fresh = rb.body == null;
        var b = rb.body ??= Acquire(rb);
        ClearShapes(b);
        if (!rb.piecesGathered)
        {
            rb.pieces.Clear();
            foreach (var c in colliders) if (c.attached == rb) rb.pieces.Add(c);
        }
        rb.piecesGathered = false;
        BodyBuilds++;

        // Pieces are placed around the centre of mass: Jitter takes the body origin as that centre.
        float volume = 0f;
        var weighted = Vector3.Zero;
        Collider? first = null;
        foreach (var c in rb.pieces)
        {
            c.placement = PlacementIn(c, rb);
            if (c.IsTrigger) continue;
            first ??= c;
            float v = c.Volume(c.placement.Scale);
            volume += v;
            weighted += v * PieceCenter(c);
        }
        var com = volume > 0f ? weighted / volume : Vector3.Zero;

        solidBuffer.Clear();
        triggerBuffer.Clear();
        foreach (var c in rb.pieces)
        {
            var p = c.placement;
            var shape = new ColliderShape(c, c.CreateShape(p.Scale), (JVector)(PieceCenter(c) - com),
                JMatrix.CreateFromQuaternion(p.Rotation), c.IsTrigger);
            (c.IsTrigger ? triggerBuffer : solidBuffer).Add(shape);
            c.shape = shape;
        }

        // Posed before its shapes go in: each pose a body with shapes is given moves them in the broadphase.
        var rotation = rb.Transform.Rotation;
        b.Position = rb.Transform.Position + Vector3.Transform(com, rotation);
        b.Orientation = rotation;
        if (b.MotionType == MotionType.Static) b.MotionType = MotionType.Dynamic;
        b.AddShapes(solidBuffer, MassInertiaUpdateMode.Update);
        b.SetMassInertia(rb.Mass);
        // Triggers move with the body but weigh nothing.
        b.AddShapes(triggerBuffer, MassInertiaUpdateMode.Preserve);
        foreach (var s in solidBuffer) shapeOwners[s.ShapeId] = s.Collider;
        foreach (var s in triggerBuffer) shapeOwners[s.ShapeId] = s.Collider;
        solidBuffer.Clear();
        triggerBuffer.Clear();

        rb.centerOfMass = com;
        rb.syncedScale = rb.Transform.LossyScale;
        rb.lastWrittenPosition = b.Position;
        rb.lastWrittenOrientation = b.Orientation;

        b.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        b.AffectedByGravity = rb.UseGravity;
        b.AllowedMotion = ToMotionAxes(rb.Constraints);
        ApplyMaterial(b, first?.EffectiveMaterial ?? PhysicsMaterial.Default);
        ApplyDamping(rb);
        if (fresh && !rb.IsKinematic)
        {
            b.Velocity = rb.StoredVelocity;
            b.AngularVelocity = rb.StoredAngularVelocity;
            // A reused body may carry a sleep from its past; one pushed before its build must move.
            if (rb.wakeOnBuild) b.SetActivationState(true);
            Starting(rb);
        }
        else if (rb.IsKinematic)
        {
            b.Velocity = JVector.Zero;
            b.AngularVelocity = JVector.Zero;
        }
        rb.wakeOnBuild = false;
        rb.pieces.Clear();
        rb.shapesDirty = false;
        rb.placementsDirty = false;
    }

    /// <summary>How many times a body's shapes were resized where they stand instead of being built again.</summary>
    internal int BodyReshapes { get; private set; }

    /// <summary>
    /// A body whose pieces only moved or changed size within it (a piece shrinking away does so every
    /// step): its spheres and boxes are resized and moved in place, which keeps them in the broadphase
    /// and costs no new shapes. Anything else is built again.
    /// </summary>
    void Reshape(Rigidbody rb)
    {
        var b = rb.body!;
        foreach (var s in b.Shapes)
            if (s is not ColliderShape { IsTrigger: false, OriginalShape: SphereShape or BoxShape } cs || cs.Collider.attached != rb)
            {
                Rebuild(rb);
                return;
            }

        float volume = 0f;
        var weighted = Vector3.Zero;
        foreach (var s in b.Shapes)
        {
            var c = ((ColliderShape)s).Collider;
            c.placement = PlacementIn(c, rb);
            float v = c.Volume(c.placement.Scale);
            volume += v;
            weighted += v * PieceCenter(c);
        }
        var com = volume > 0f ? weighted / volume : Vector3.Zero;
        foreach (var s in b.Shapes)
        {
            var cs = (ColliderShape)s;
            var c = cs.Collider;
            c.Resize(cs.OriginalShape, c.placement.Scale);
            // Each of these updates the shape; a piece shrinking where it stands keeps both.
            var translation = (JVector)(PieceCenter(c) - com);
            if (translation != cs.Translation) cs.Translation = translation;
            var transformation = JMatrix.CreateFromQuaternion(c.placement.Rotation);
            if (!Same(transformation, cs.Transformation)) cs.Transformation = transformation;
        }
        b.SetMassInertia(rb.Mass);
        BodyReshapes++;

        rb.centerOfMass = com;
        rb.syncedScale = rb.Transform.LossyScale;
        // A pose Jitter is given moves the shapes in its broadphase even when unchanged; a piece shrinking
        // where it stands keeps its pose. Its saved contacts were for its old size, and it is woken, as a
        // new build would wake it, to settle at its new one.
        var rotation = rb.Transform.Rotation;
        JVector position = rb.Transform.Position + Vector3.Transform(com, rotation);
        JQuaternion orientation = rotation;
        if (position != b.Position) b.Position = position;
        if (orientation != b.Orientation) b.Orientation = orientation;
        b.ClearContactCache();
        if (b.MotionType == MotionType.Dynamic && !b.IsActive) b.SetActivationState(true);
        rb.lastWrittenPosition = b.Position;
        rb.lastWrittenOrientation = b.Orientation;
        rb.placementsDirty = false;
    }

    static bool Same(in JMatrix a, in JMatrix b) =>
        a.M11 == b.M11 && a.M12 == b.M12 && a.M13 == b.M13 &&
        a.M21 == b.M21 && a.M22 == b.M22 && a.M23 == b.M23 &&
        a.M31 == b.M31 && a.M32 == b.M32 && a.M33 == b.M33;

    static Vector3 PieceCenter(Collider c) =>
        c.placement.Position + Vector3.Transform(c.placement.Scale * c.Center, c.placement.Rotation);

    static void ApplyMaterial(JBody b, PhysicsMaterial m)
    {
        b.Friction = m.Friction;
        b.Restitution = m.Bounciness;
    }

    void Teleport(Rigidbody rb)
    {
        var b = rb.body!;
        if (rb.Transform.LossyScale != rb.syncedScale) { Reshape(rb); return; }
        var rotation = rb.Transform.Rotation;
        b.Position = rb.Transform.Position + Vector3.Transform(rb.centerOfMass, rotation);
        b.Orientation = rotation;
        rb.lastWrittenPosition = b.Position;
        rb.lastWrittenOrientation = b.Orientation;
    }
}
