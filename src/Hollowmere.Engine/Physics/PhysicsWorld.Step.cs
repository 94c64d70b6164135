/*
 * Advances the world by one step and tells game code which colliders began or stopped touching.
 * Step syncs the scene, turns queued forces and moves into velocities and poses, runs Jitter,
 * writes the poses back to the transforms, and only then finds changes and calls handlers. Changes
 * come from comparing two pair tables, the last step's and this step's, which swap roles
 * afterwards. OnBeginCollide fills the contact table while Jitter runs; the contact scan after the
 * step completes it. Events wait in lists until Dispatch, so handlers run when the simulation is
 * no longer in motion.
 */
using System.Numerics;
using Hollowmere.Engine.Platform;
using Hollowmere.Engine.Scene;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Hollowmere.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Pairs in contact at the last step and at the step in progress, by PairKey. A pair only in
    /// the new table is an enter, one only in the old table an exit.
    /// </summary>
    Dictionary<long, (Collider a, Collider b)> touching = new(), touchingNext = new();
    /// <summary>
    /// The same two tables for triggers, but keyed with the trigger's id in the high half, so the
    /// role of each collider is part of the key.
    /// </summary>
    Dictionary<long, (Collider trigger, Collider other)> inside = new(), insideNext = new();
    readonly List<PendingContact> contactEvents = new();
    readonly List<(Collider trigger, Collider other, bool enter)> triggerEvents = new();
    // What Dispatch walks while handlers run; kept between steps so a step with contacts allocates nothing.
    readonly List<PendingContact> contactsNow = new();
    readonly List<(Collider trigger, Collider other, bool enter)> triggersNow = new();
    readonly List<IDynamicTreeProxy> candidates = new();
    /// <summary>
    /// Scratch for FindTriggerChanges and ForgetTriggerPairs; each clears it before use.
    /// </summary>
    readonly List<long> keyBuffer = new();

    /// <summary>
    /// One contact change waiting for Dispatch. The normal points from A to B and the velocities
    /// are those from before the solver ran; an exit carries zeros for all of them.
    /// </summary>
    readonly record struct PendingContact(Collider A, Collider B, Vector3 Point, Vector3 Normal, Vector3 VelocityA, Vector3 VelocityB, bool Enter);

    /// <summary>One physics step: forces, Jitter, transforms, then contact and trigger callbacks.</summary>
    public void Step(float dt)
    {
        if (stepping) throw new InvalidOperationException("The physics world is already stepping.");
        // Also turns away NaN. Nothing is applied or cleared, so queued forces and moves wait for
        // the next real step.
        if (!(dt > 0f)) return;
        Sync();
        ApplyPending(dt);
        // Must happen before Jitter runs, because OnBeginCollide adds to this table during the
        // step; clearing it later would lose contacts that were already over.
        touchingNext.Clear();

        // Runs after ApplyPending, so a body woken later gets back a speed that includes this
        // step's forces.
        NoteStartingVelocities();
        stepping = true;
        // OnBeginCollide writes plain collections without a lock, which holds only while Jitter
        // calls back on this one thread. The flag is dropped even if Jitter throws; left set, it
        // would block every later step and make Sync do nothing.
        try { jitter.Step(dt, multiThread: false); }
        finally { stepping = false; }
        KeepStartingBodiesAwake();

        StopKinematicMoves();
        // Before the callbacks, so handlers read transforms that match the step just made.
        WriteBack();
        FindContactChanges();
        FindTriggerChanges();
        Dispatch();
    }

    // A body taken from the spares can carry its last life's rest with it: Jitter then puts it to sleep on
    // its first step, and a rock or a knocked-off piece would hang in the air where it was made. Over its
    // first steps a new body that was not asked to sleep is woken with the speed it had before the step.
    const int StartingSteps = 3;
    readonly List<(Rigidbody rb, int left, JVector velocity, JVector angular)> starting = new();

    /// <summary>
    /// The zero speeds are never used: NoteStartingVelocities overwrites them before the step that
    /// could read them.
    /// </summary>
    void Starting(Rigidbody rb) => starting.Add((rb, StartingSteps, JVector.Zero, JVector.Zero));

    void NoteStartingVelocities()
    {
        for (int i = 0; i < starting.Count; i++)
        {
            var (rb, left, _, _) = starting[i];
            if (rb.body is { } b) starting[i] = (rb, left, b.Velocity, b.AngularVelocity);
        }
    }

    void KeepStartingBodiesAwake()
    {
        // Walked backwards because RemoveAt shifts the later entries down. An entry starts at 3
        // and is counted down after each step, so it goes at the end of the third, or sooner if
        // its body is gone.
        for (int i = starting.Count - 1; i >= 0; i--)
        {
            var (rb, left, velocity, angular) = starting[i];
            if (rb.body is { } b && rb.physics == this && !rb.IsKinematic && !rb.sleepAsked && !b.IsActive)
            {
                b.SetActivationState(true);
                b.Velocity = velocity;
                b.AngularVelocity = angular;
            }
            if (--left <= 0 || rb.body == null) starting.RemoveAt(i);
            else starting[i] = (rb, left, velocity, angular);
        }
    }

    void ApplyPending(float dt)
    {
        // Kinematic bodies get the velocity that carries them to their target within this step;
        // others get queued forces as a change of speed and queued moves as a new pose.
        foreach (var rb in bodies)
        {
            var b = rb.body;
            if (b == null) continue;
            if (rb.IsKinematic)
            {
                var velocity = JVector.Zero;
                var angular = JVector.Zero;
                // Jitter's body position is the centre of mass, so the wanted transform position
                // is shifted by the turned offset first. A target 0.1 away with a dt of 0.02 gives
                // a speed of 5.
                if (rb.movePosition is Vector3 target)
                    velocity = (JVector)((target + Vector3.Transform(rb.centerOfMass, rb.moveRotation ?? (Quaternion)b.Orientation) - (Vector3)b.Position) / dt);
                if (rb.moveRotation is Quaternion turn)
                    angular = (JVector)(AngularVelocityBetween(b.Orientation, turn) / dt);
                if (velocity != JVector.Zero || angular != JVector.Zero)
                {
                    b.Velocity = velocity;
                    b.AngularVelocity = angular;
                }
            }
            else
            {
                if (rb.movePosition is Vector3 target)
                    b.Position = target + Vector3.Transform(rb.centerOfMass, rb.moveRotation ?? (Quaternion)b.Orientation);
                if (rb.moveRotation is Quaternion turn)
                {
                    var pivot = (Vector3)b.Position - Vector3.Transform(rb.centerOfMass, b.Orientation);
                    b.Orientation = turn;
                    b.Position = pivot + Vector3.Transform(rb.centerOfMass, turn);
                }
                // Force is divided by mass, acceleration is not. A force of 10 on a mass of 2 over
                // 0.02 seconds adds 0.1 to the speed.
                var dv = (rb.pendingForce / rb.Mass + rb.pendingAcceleration) * dt;
                if (dv != Vector3.Zero) b.Velocity = b.Velocity + (JVector)dv;
                if (rb.pendingTorque != Vector3.Zero || rb.pendingAngularAcceleration != Vector3.Zero)
                {
                    // Torque goes through the body's inverse inertia, while angular acceleration
                    // is added as it is.
                    var dw = (ApplyInverseInertia(b, rb.pendingTorque) + rb.pendingAngularAcceleration) * dt;
                    b.AngularVelocity = b.AngularVelocity + (JVector)dw;
                }
            }
            // A request acts on one step only. Forces queued on a kinematic body are dropped here
            // without having had an effect.
            rb.pendingForce = rb.pendingAcceleration = rb.pendingTorque = rb.pendingAngularAcceleration = Vector3.Zero;
            rb.movePosition = null;
            rb.moveRotation = null;
            // Taken after the queued forces and before the solver, so contact events can report
            // the speed of the impact and not what the collision left of it.
            rb.velocityBeforeStep = b.Velocity;
        }
    }

    /// <summary>
    /// Returns the turn between two orientations as a world axis times an angle in radians; the
    /// caller divides by dt to get a velocity.
    /// </summary>
    static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to)
    {
        var delta = Quaternion.Normalize(to * Quaternion.Conjugate(from));
        // A quaternion and its negative are the same rotation, so a positive W picks the shorter
        // way: a turn of 270 degrees about +Y has a W of about -0.71 and becomes 90 degrees about
        // -Y.
        if (delta.W < 0f) delta = -delta;
        var axis = new Vector3(delta.X, delta.Y, delta.Z);
        float s = axis.Length();
        // With almost no turn the axis has no usable direction, and dividing by its length would
        // give NaN or noise.
        if (s < 1e-9f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(s, delta.W);
        return axis / s * angle;
    }

    void StopKinematicMoves()
    {
        // A kinematic body travels only as far as it was asked to in one step.
        foreach (var rb in bodies)
        {
            var b = rb.body;
            if (b == null || b.MotionType != MotionType.Kinematic) continue;
            if (b.Velocity != JVector.Zero) b.Velocity = JVector.Zero;
            if (b.AngularVelocity != JVector.Zero) b.AngularVelocity = JVector.Zero;
        }
    }

    void WriteBack()
    {
        foreach (var rb in bodies)
        {
            var b = rb.body;
            if (b == null || b.MotionType == MotionType.Static) continue;
            var p = b.Position;
            var q = b.Orientation;
            // A body that did not move, such as a sleeping one, leaves its transform alone, so its
            // version does not change and the next Sync has nothing to do for it.
            if (p == rb.lastWrittenPosition && q == rb.lastWrittenOrientation) continue;
            rb.lastWrittenPosition = p;
            rb.lastWrittenOrientation = q;
            Quaternion rotation = q;
            // Undoes the centre-of-mass offset that Rebuild added, since the transform sits at the
            // object's pivot and the body at its centre of mass.
            rb.Transform.Position = (Vector3)p - Vector3.Transform(rb.centerOfMass, rotation);
            rb.Transform.Rotation = rotation;
            // Read after both writes, so that the next Sync does not take them for a move by game
            // code and teleport the body.
            rb.syncedVersion = rb.Transform.Version;
        }
        // The colliders moved with their bodies: that is no change to sync back.
        foreach (var c in colliders)
            if (c.attached?.body != null) c.syncedVersion = c.Transform.Version;
    }

    /// <summary>
    /// One key for both orders of a pair: the lower id goes in the high 32 bits. Ids 3 and 7 give
    /// 12884901895 either way round.
    /// </summary>
    static long PairKey(Collider a, Collider b) =>
        a.id < b.id ? ((long)a.id << 32) | (uint)b.id : ((long)b.id << 32) | (uint)a.id;

    /// <summary>
    /// Raised by Jitter inside its step when a shape pair starts touching. A bouncing contact can start and end
    /// within one step, so new contacts are noted here, with their points; handlers run after the step.
    /// </summary>
    void OnBeginCollide(Arbiter arbiter)
    {
        ref var cd = ref arbiter.Handle.Data;
        if (!shapeOwners.TryGetValue(cd.Key.Key1, out var a) || !shapeOwners.TryGetValue(cd.Key.Key2, out var b)) return;
        long key = PairKey(a, b);
        // The first report of a pair in a step wins. The entry stays even if the contact ends
        // within the same step, so the exit is raised by a later step that no longer finds the
        // pair.
        if (touchingNext.ContainsKey(key)) return;
        touchingNext[key] = (a, b);
        if (!touching.ContainsKey(key)) AddEnter(ref cd, a, b);
    }

    void FindContactChanges()
    {
        var contacts = jitter.RawData.ActiveContacts;
        CollectContacts(contacts);
        // Contacts of sleeping bodies are read too; otherwise a pair would get an exit when it
        // falls asleep and an enter when it wakes.
        CollectContacts(jitter.RawData.InactiveContacts);

        // Pairs with a collider that has left this world are dropped without an exit.
        foreach (var (key, pair) in touching)
            if (!touchingNext.ContainsKey(key) && Registered(pair.a) && Registered(pair.b))
                contactEvents.Add(new PendingContact(pair.a, pair.b, Vector3.Zero, Vector3.Zero, Vector3.Zero, Vector3.Zero, false));
        (touching, touchingNext) = (touchingNext, touching);
    }

    void CollectContacts(Span<ContactData> span)
    {
        for (int i = 0; i < span.Length; i++)
        {
            ref var cd = ref span[i];
            // The low four bits say which of the four contact slots are in use; with none set the
            // shapes are near each other but not touching.
            if ((cd.UsageMask & 0xF) == 0) continue;
            if (!shapeOwners.TryGetValue(cd.Key.Key1, out var a) || !shapeOwners.TryGetValue(cd.Key.Key2, out var b)) continue;
            long key = PairKey(a, b);
            // Pairs already noted by OnBeginCollide are skipped, so they do not enter twice.
            if (!touchingNext.TryAdd(key, (a, b))) continue;
            if (!touching.ContainsKey(key)) AddEnter(ref cd, a, b);
        }
    }

    void AddEnter(ref ContactData cd, Collider a, Collider b)
    {
        // The normal pushes the second shape's body away from the first's.
        var b1 = a.shape!.RigidBody!;
        var b2 = b.shape!.RigidBody!;
        var sum = Vector3.Zero;
        var normal = Vector3.Zero;
        int n = 0;
        for (int k = 0; k < 4; k++)
        {
            if ((cd.UsageMask & (1u << k)) == 0) continue;
            ref var c = ref SlotOf(ref cd, k);
            // Each slot holds the contact as an offset from either body; both world points are
            // summed, which is why the mean below divides by 2n. Two slots sum four points.
            sum += (Vector3)(b1.Position + c.RelativePosition1) + (Vector3)(b2.Position + c.RelativePosition2);
            normal = c.Normal;
            n++;
        }
        var point = n > 0 ? sum / (2f * n) : ((Vector3)b1.Position + (Vector3)b2.Position) * 0.5f;
        // Used when no slot gave a normal: the direction from the first body to the second. The
        // tiny upward part makes it straight up, not NaN, when both are at the same place.
        if (normal == Vector3.Zero) normal = Vector3.Normalize((Vector3)(b2.Position - b1.Position) + new Vector3(0, 1e-6f, 0));
        contactEvents.Add(new PendingContact(a, b, point, Vector3.Normalize(normal), VelocityOf(a), VelocityOf(b), true));
    }

    static ref ContactData.Contact SlotOf(ref ContactData cd, int k)
    {
        switch (k)
        {
            case 0: return ref cd.Contact0;
            case 1: return ref cd.Contact1;
            case 2: return ref cd.Contact2;
            default: return ref cd.Contact3;
        }
    }

    static Vector3 VelocityOf(Collider c) => c.attached?.body != null ? c.attached.velocityBeforeStep : Vector3.Zero;

    bool Registered(Collider c) => c.physics == this;

    void FindTriggerChanges()
    {
        insideNext.Clear();
        // Triggers are tested here by shape overlap at the poses after the step, not taken from
        // Jitter's contacts. The bounding box query narrows the field; NarrowPhase.Overlap
        // decides.
        foreach (var t in colliders)
        {
            var ts = t.shape;
            if (!t.IsTrigger || ts?.RigidBody == null) continue;
            var tb = ts.RigidBody;
            var box = ts.WorldBoundingBox;
            candidates.Clear();
            jitter.DynamicTree.Query(candidates, box);
            foreach (var proxy in candidates)
            {
                // Two triggers do not report each other.
                if (proxy is not ColliderShape os || os.IsTrigger || os == ts || os.RigidBody == null) continue;
                var other = os.Collider;
                if (!Registered(other) || os.RigidBody == tb) continue;
                // Two static colliders never report each other.
                if (t.attached == null && other.attached == null) continue;
                if (!LayersCollide(t.GameObject.Layer, other.GameObject.Layer)) continue;
                var ob = os.RigidBody;
                JQuaternion qa = tb.Orientation, qb = ob.Orientation;
                JVector pa = tb.Position, pb = ob.Position;
                if (!NarrowPhase.Overlap(ts, os, qa, qb, pa, pb)) continue;
                insideNext[((long)t.id << 32) | (uint)other.id] = (t, other);
            }
        }

        keyBuffer.Clear();
        foreach (var key in insideNext.Keys) if (!inside.ContainsKey(key)) keyBuffer.Add(key);
        // Dictionary order is not a promise, so the keys are sorted to give events a repeatable
        // order: by trigger id, then by the other's id. Enters are queued before exits.
        keyBuffer.Sort();
        foreach (var key in keyBuffer) { var (t, o) = insideNext[key]; triggerEvents.Add((t, o, true)); }

        keyBuffer.Clear();
        foreach (var (key, pair) in inside)
            if (!insideNext.ContainsKey(key) && Registered(pair.trigger) && Registered(pair.other)) keyBuffer.Add(key);
        keyBuffer.Sort();
        foreach (var key in keyBuffer) { var (t, o) = inside[key]; triggerEvents.Add((t, o, false)); }
        (inside, insideNext) = (insideNext, inside);
    }

    /// <summary>
    /// Drops the pairs of a collider without raising an exit. If it overlaps the same trigger at a
    /// later step, the pair counts as new and enters again.
    /// </summary>
    void ForgetTriggerPairs(Collider c)
    {
        keyBuffer.Clear();
        foreach (var (key, pair) in inside)
            if (pair.trigger == c || pair.other == c) keyBuffer.Add(key);
        foreach (var key in keyBuffer) inside.Remove(key);
    }

    void Dispatch()
    {
        if (contactEvents.Count == 0 && triggerEvents.Count == 0) return;
        // Handlers may add, remove or destroy anything, so they see copies and the lists are cleared first.
        contactsNow.Clear();
        triggersNow.Clear();
        contactsNow.AddRange(contactEvents);
        triggersNow.AddRange(triggerEvents);
        contactEvents.Clear();
        triggerEvents.Clear();
        // A pair has at most one contact event in a step, as an enter needs it absent from the old
        // table and an exit needs it present, so no two keys are equal and the order is fixed.
        contactsNow.Sort(ByPair);

        foreach (var e in contactsNow)
        {
            if (e.Enter)
            {
                // Each side gets a normal that points from the other collider towards itself and
                // the other's velocity relative to its own. If A moves at 5 and B rests, B is told
                // 5 and A is told -5.
                CallCollision(e.B, e.A, e.Point, e.Normal, e.VelocityA - e.VelocityB, true);
                CallCollision(e.A, e.B, e.Point, -e.Normal, e.VelocityB - e.VelocityA, true);
            }
            else
            {
                CallCollision(e.B, e.A, Vector3.Zero, Vector3.Zero, Vector3.Zero, false);
                CallCollision(e.A, e.B, Vector3.Zero, Vector3.Zero, Vector3.Zero, false);
            }
        }
        foreach (var (trigger, other, enter) in triggersNow)
        {
            CallTrigger(trigger, other, enter);
            CallTrigger(other, trigger, enter);
        }
    }

    static readonly Comparison<PendingContact> ByPair = (x, y) => PairKey(x.A, x.B).CompareTo(PairKey(y.A, y.B));

    // The receiving side must still be in play; the other side only has to exist, so both sides hear of a
    // contact even when the first handler destroys or hides its own object.
    static bool Receives(Collider c) => c.IsAlive && c.GameObject.ActiveInHierarchy;
    static bool Exists(Collider c) => !c.IsDestroyed && !c.GameObject.IsDestroyed;

    // The handlers a call walks, a list per nesting level (a handler may step another world), kept so
    // contact events cost no garbage.
    readonly Stack<List<ICollisionHandler>> collisionLists = new();
    readonly Stack<List<ITriggerHandler>> triggerLists = new();

    /// <summary>
    /// Calls handlers on the collider's own object first, then on the object of its rigidbody when
    /// that is a different one. Both share one Collision, created only when a handler is there to
    /// receive it.
    /// </summary>
    void CallCollision(Collider self, Collider other, Vector3 point, Vector3 normal, Vector3 relativeVelocity, bool enter)
    {
        if (!Receives(self) || !Exists(other)) return;
        Collision? collision = null;
        var own = self.GameObject;
        CallCollision(own, self, other, point, normal, relativeVelocity, enter, ref collision);
        var owner = self.attached?.GameObject;
        if (owner != null && owner != own) CallCollision(owner, self, other, point, normal, relativeVelocity, enter, ref collision);
    }

    void CallCollision(GameObject target, Collider self, Collider other, Vector3 point, Vector3 normal, Vector3 relativeVelocity, bool enter, ref Collision? collision)
    {
        // A nested call made by a handler finds this list already popped and takes another, so it
        // cannot change the list being walked here.
        var handlers = collisionLists.Count > 0 ? collisionLists.Pop() : new List<ICollisionHandler>();
        try
        {
            target.GetComponents(handlers);
            foreach (var handler in handlers)
            {
                // Checked right before each call, because an earlier handler may have disabled or
                // destroyed this one since the list was filled.
                if (handler is Component comp && (!comp.IsActiveAndEnabled || !comp.IsAlive)) continue;
                collision ??= new Collision(self, other, point, normal, relativeVelocity);
                try
                {
                    if (enter) handler.OnCollisionEnter(collision);
                    else handler.OnCollisionExit(collision);
                }
                catch (Exception ex)
                {
                    // One failing handler is logged and the rest still run; letting it through
                    // would lose the remaining events of the step.
                    Log.Error($"Collision handler {handler.GetType().Name} on '{target.Name}' failed: {ex}");
                }
            }
        }
        finally
        {
            // Cleared before it goes back, so the pooled list keeps no handler alive and the next
            // user starts empty.
            handlers.Clear();
            collisionLists.Push(handlers);
        }
    }

    void CallTrigger(Collider self, Collider other, bool enter)
    {
        if (!Receives(self) || !Exists(other)) return;
        var own = self.GameObject;
        CallTrigger(own, other, enter);
        var owner = self.attached?.GameObject;
        if (owner != null && owner != own) CallTrigger(owner, other, enter);
    }

    /// <summary>
    /// Works like the collision version with its own pool of lists, but passes the other collider
    /// directly, as a trigger overlap has no point or normal.
    /// </summary>
    void CallTrigger(GameObject target, Collider other, bool enter)
    {
        var handlers = triggerLists.Count > 0 ? triggerLists.Pop() : new List<ITriggerHandler>();
        try
        {
            target.GetComponents(handlers);
            foreach (var handler in handlers)
            {
                if (handler is Component comp && (!comp.IsActiveAndEnabled || !comp.IsAlive)) continue;
                try
                {
                    if (enter) handler.OnTriggerEnter(other);
                    else handler.OnTriggerExit(other);
                }
                catch (Exception ex)
                {
                    Log.Error($"Trigger handler {handler.GetType().Name} on '{target.Name}' failed: {ex}");
                }
            }
        }
        finally
        {
            handlers.Clear();
            triggerLists.Push(handlers);
        }
    }
}
