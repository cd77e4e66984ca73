using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Tarot.Engine.Core;
using JWorld = Jitter2.World;

namespace Tarot.Engine.Physics;

/// <summary>
/// The physics of one world, on Jitter2. Every frame, after the tweens, it takes the scene's changes into the
/// simulation (new or resized colliders, objects moved by the program), advances it in fixed steps of 1/60 s taken
/// from the accumulated frame time, moves the objects of dynamic bodies to where the simulation put them, and then
/// reports the trigger contacts that began and ended.
/// <para>
/// Kinematic bodies follow their objects by velocity, so that they push dynamic bodies instead of jumping into them;
/// a move faster than <see cref="MaxKinematicSpeed"/> is a jump. Objects with colliders and no rigid body are static
/// shapes that may still be moved by the program.
/// </para>
/// <para>
/// Triggers are found by testing each trigger's shape against the other shapes where the objects stand after the
/// step, not from the simulation's contacts: so a body that falls asleep inside a trigger stays inside, an object
/// put straight into a trigger is inside in that very frame, static and kinematic shapes are seen as well as dynamic
/// ones, and the result does not depend on worker threads. A collider that is disabled or removed leaves its
/// triggers without an exit event.
/// </para>
/// </summary>
public sealed class PhysicsSystem : IFrameSystem, IDisposable
{
    public const float FixedStep = 1f / 60f;

    /// <summary>
    /// Simulation units per scene unit. The solver lets resting shapes sink into each other by a fixed 0.01 of its own
    /// units, more than a card is thick; simulating ten times larger keeps a resting card on the cloth, not in it.
    /// Positions, sizes, velocities, forces and impulses are scaled at the border; angles are not.
    /// </summary>
    internal const float SimScale = 10f;

    private readonly World _world;
    private JWorld? _jw;
    private readonly Dictionary<GameObject, BodyEntry> _bodies = new();
    private readonly List<ColliderEntry> _colliders = new();
    private readonly Dictionary<Collider, ColliderEntry> _colliderIndex = new();
    private readonly HashSet<RigidBodyShape> _triggerShapes = new();
    // the trigger contacts after the last frame, and the buffers the next frame's are gathered in
    private List<(Collider Trigger, Collider Other)> _inside = new(), _next = new();
    private HashSet<(Collider, Collider)> _insideSet = new(), _nextSet = new();
    private Vector3 _gravity = new(0, -9.81f, 0);
    private double _accumulator;
    private bool _allowSleep = true;
    private int _substeps = DefaultSubsteps;

    /// <summary>
    /// Solver passes per fixed step. With a single pass a heap of cards thrown onto each other never settles: the
    /// gravity gained in one step presses a card deeper into the card below than the solver can push back through a
    /// dozen layers, so the heap keeps breathing at some tenths of a unit per second and never falls asleep. Four
    /// passes let a heap of a whole deck come to rest within a few seconds.
    /// </summary>
    public const int DefaultSubsteps = 4;

    public PhysicsSystem(World world) => _world = world;

    /// <summary>The physics of a world, created on first use.</summary>
    public static PhysicsSystem Of(World world)
    {
        var s = world.GetSystem<PhysicsSystem>();
        if (s == null)
        {
            s = new PhysicsSystem(world);
            world.AddSystem(s);
        }
        return s;
    }

    public int Order => 300;

    /// <summary>Steps on worker threads (the desktop may; tests step on one thread so that runs repeat exactly).</summary>
    public bool MultiThreaded { get; set; }

    /// <summary>A slow frame runs at most this many steps; the rest of its time is dropped.</summary>
    public int MaxStepsPerFrame { get; set; } = 5;

    /// <summary>World units per second beyond which a kinematic body jumps to its object instead of moving there.</summary>
    public float MaxKinematicSpeed { get; set; } = 40f;

    /// <summary>Lets bodies that have stayed still for a second fall asleep (on by default).</summary>
    public bool AllowSleep
    {
        get => _allowSleep;
        set
        {
            _allowSleep = value;
            if (_jw != null) _jw.AllowDeactivation = value;
        }
    }

    /// <summary>Solver passes per fixed step (at least 1); more settle piles of bodies sooner and cost more.</summary>
    public int Substeps
    {
        get => _substeps;
        set
        {
            _substeps = Math.Max(1, value);
            if (_jw != null) _jw.SubstepCount = _substeps;
        }
    }

    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            _gravity = value;
            if (_jw != null) _jw.Gravity = value * SimScale;
        }
    }

    /// <summary>Fixed steps taken since the system was created.</summary>
    public long StepCount { get; private set; }

    /// <summary>Bodies in the simulation (one per object with a rigid body or with static colliders).</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>Whether a collider is part of the simulation now.</summary>
    public bool Contains(Collider c) => _colliderIndex.TryGetValue(c, out var e) && e.Body != null;

    /// <summary>Whether an object has a body in the simulation now.</summary>
    public bool HasBody(GameObject go) => _bodies.ContainsKey(go);

    private JWorld Jw
    {
        get
        {
            if (_jw == null)
            {
                // the library's regular solver takes contacts in an order that is the same within a process but
                // not from one process to the next, so the same throws could end in a different heap (and a heap
                // judged at another time) on every start; the deterministic one sorts them first
                _jw = new JWorld { Gravity = _gravity * SimScale, BroadPhaseFilter = new TriggerFilter(_triggerShapes), AllowDeactivation = _allowSleep, SubstepCount = _substeps, SolveMode = Jitter2.SolveMode.Deterministic };
            }
            return _jw;
        }
    }

    // ---- registration (components call these when enabled, disabled or removed) ----

    internal void Register(Collider c)
    {
        if (_colliderIndex.ContainsKey(c)) return;
        var e = new ColliderEntry(c);
        _colliders.Add(e);
        _colliderIndex[c] = e;
        Reconcile(e);
    }

    internal void Unregister(Collider c)
    {
        if (!_colliderIndex.Remove(c, out var e)) return;
        _colliders.Remove(e);
        Detach(e);
        ForgetPairs(c);
    }

    internal void Register(Rigidbody rb)
    {
        if (rb.Body != null) return;
        // an object's static body becomes this rigid body's; child colliders move over on the next step
        if (_bodies.TryGetValue(rb.GameObject, out var old)) RemoveBody(old, reattach: false);
        CreateBody(rb.GameObject, rb);
        foreach (var ce in _colliders.ToArray())
            if (ce.Collider.GameObject == rb.GameObject) Reconcile(ce);
    }

    internal void Unregister(Rigidbody rb)
    {
        if (rb.Body == null) return;
        if (_bodies.TryGetValue(rb.GameObject, out var entry) && entry.Rb == rb) RemoveBody(entry, reattach: true);
        else rb.Unbind();
    }

    internal void OnMotionTypeChanged(Rigidbody rb)
    {
        if (rb.Body == null || !_bodies.TryGetValue(rb.GameObject, out var entry)) return;
        var body = entry.Body;
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        SetBodyPose(entry, entry.Owner.Transform.Position, entry.Owner.Transform.Rotation);
        body.SetActivationState(true);
    }

    internal void ApplyDamping(Rigidbody rb)
    {
        if (rb.Body == null) return;
        float lin = 1f - MathF.Exp(-rb.Drag * FixedStep), ang = 1f - MathF.Exp(-rb.AngularDrag * FixedStep);
        rb.Body.Damping = (Math.Clamp(lin, 0f, 1f), Math.Clamp(ang, 0f, 1f));
    }

    private BodyEntry CreateBody(GameObject owner, Rigidbody? rb)
    {
        var body = Jw.CreateRigidBody();
        var entry = new BodyEntry(owner, body, rb);
        _bodies[owner] = entry;
        body.MotionType = rb == null ? MotionType.Static : rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        SetBodyPose(entry, owner.Transform.Position, owner.Transform.Rotation);
        if (rb != null)
        {
            rb.Bind(this, body);
            ApplyDamping(rb);
        }
        return entry;
    }

    private void RemoveBody(BodyEntry entry, bool reattach)
    {
        var shapes = entry.Shapes.ToArray();
        foreach (var ce in shapes) DropShape(ce);
        entry.Rb?.Unbind();
        _bodies.Remove(entry.Owner);
        _jw?.Remove(entry.Body);
        if (reattach)
            foreach (var ce in shapes)
                if (_colliderIndex.ContainsKey(ce.Collider)) Reconcile(ce);
    }

    private void Detach(ColliderEntry e)
    {
        var entry = e.Body;
        if (entry == null) return;
        DropShape(e);
        if (entry.Shapes.Count == 0 && entry.Rb == null) RemoveBody(entry, reattach: false);
    }

    private void DropShape(ColliderEntry e)
    {
        var entry = e.Body;
        if (entry == null) return;
        if (e.Attached != null)
        {
            entry.Body.RemoveShape(e.Attached, MassInertiaUpdateMode.Preserve);
            if (entry.Rb != null) entry.Body.SetMassInertia(entry.Rb.Mass);
        }
        if (e.Raw != null) _triggerShapes.Remove(e.Attached ?? e.Raw);
        entry.Shapes.Remove(e);
        e.Body = null;
        e.Raw = null;
        e.Attached = null;
    }

    /// <summary>Puts a collider on the right body with a shape of its present size.</summary>
    private void Reconcile(ColliderEntry e)
    {
        var c = e.Collider;
        var rb = c.AttachedRigidbody;
        if (rb != null && rb.Body == null) rb = null; // not registered yet: static until it is
        var owner = rb?.GameObject ?? c.GameObject;
        if (e.Body != null && e.Body.Owner != owner) Detach(e);
        if (e.Body == null)
        {
            if (!_bodies.TryGetValue(owner, out var entry)) entry = CreateBody(owner, rb);
            e.Body = entry;
            entry.Shapes.Add(e);
        }

        var dims = c.ShapeDims(BoxCollider.Abs3(c.Transform.LossyScale));
        var (sp, sq) = c.ShapePose();
        var ot = e.Body.Owner.Transform;
        var inv = Quaternion.Inverse(ot.Rotation);
        var relPos = Vector3.Transform(sp - ot.Position, inv);
        var relRot = Quaternion.Normalize(inv * sq);
        bool same = e.Raw != null && dims == e.Dims && c.IsTrigger == e.Trigger &&
                    Vector3.DistanceSquared(relPos, e.RelPos) < 1e-10f && MathF.Abs(Quaternion.Dot(relRot, e.RelRot)) > 1f - 1e-7f;
        if (same) return;

        var body = e.Body.Body;
        if (e.Attached != null)
        {
            body.RemoveShape(e.Attached, MassInertiaUpdateMode.Preserve);
            _triggerShapes.Remove(e.Attached);
        }
        var raw = c.CreateShape(dims * SimScale);
        RigidBodyShape attached = raw;
        bool identity = relPos.LengthSquared() < 1e-12f && MathF.Abs(relRot.W) > 1f - 1e-7f;
        if (!identity)
        {
            JQuaternion q = relRot;
            attached = new TransformedShape(c.CreateShape(dims * SimScale), relPos * SimScale, JMatrix.CreateFromQuaternion(q));
        }
        body.AddShape(attached, MassInertiaUpdateMode.Preserve);
        if (e.Body.Rb != null) body.SetMassInertia(e.Body.Rb.Mass);
        if (c.IsTrigger) _triggerShapes.Add(attached);
        e.Raw = raw;
        e.Attached = attached;
        e.Dims = dims;
        e.Trigger = c.IsTrigger;
        e.RelPos = relPos;
        e.RelRot = relRot;
        e.Radius = (c is CapsuleCollider ? dims.Y / 2f + dims.X : (dims * 0.5f).Length()) * SimScale;
    }

    private static void SetBodyPose(BodyEntry entry, Vector3 pos, Quaternion rot)
    {
        entry.Body.Position = pos * SimScale;
        entry.Body.Orientation = rot;
        entry.LastPos = pos;
        entry.LastRot = rot;
    }

    // ---- the frame ----

    public void Step(float dt)
    {
        if (_jw == null && _colliders.Count == 0) return;

        // the scene's changes go into the simulation
        for (int i = 0; i < _colliders.Count; i++) Reconcile(_colliders[i]); // (only registration changes the list)
        foreach (var entry in _bodies.Values)
        {
            if (entry.Rb is { IsKinematic: true }) continue;
            var t = entry.Owner.Transform;
            var pos = t.Position;
            var rot = t.Rotation;
            // a static shape moved, or a dynamic body's object moved by the program: the body jumps there
            if (pos != entry.LastPos || rot != entry.LastRot) SetBodyPose(entry, pos, rot);
        }

        _accumulator += dt;
        int steps = (int)Math.Floor((_accumulator + 1e-7) / FixedStep);
        if (steps > MaxStepsPerFrame)
        {
            steps = MaxStepsPerFrame;
            _accumulator = 0;
        }
        else _accumulator = Math.Max(0, _accumulator - steps * FixedStep);

        if (_jw != null && steps > 0)
        {
            for (int i = 0; i < steps; i++)
            {
                DriveKinematics(steps - i);
                SweepFastBodies();
                _jw.Step(FixedStep, MultiThreaded);
                StepCount++;
            }
            foreach (var entry in _bodies.Values)
            {
                if (entry.Rb == null) continue;
                entry.Rb.StepDone();
                if (entry.Rb.IsKinematic) continue;
                var t = entry.Owner.Transform;
                var pos = (Vector3)entry.Body.Position / SimScale;
                Quaternion rot = entry.Body.Orientation;
                if (pos == entry.LastPos && rot == entry.LastRot) continue;
                t.Position = pos;
                t.Rotation = rot;
                entry.LastPos = t.Position;
                entry.LastRot = t.Rotation;
            }
        }

        UpdateTriggers();
    }

    /// <summary>Bodies that sweep only when fast have their sweep switched by their speed before each step.</summary>
    private void SweepFastBodies()
    {
        foreach (var entry in _bodies.Values)
        {
            var rb = entry.Rb;
            if (rb == null || rb.SweepSpeed <= 0 || !rb.ContinuousCollision || rb.IsKinematic) continue;
            var body = entry.Body;
            bool fast = false;
            if (body.IsActive)
            {
                float radius = 0;
                foreach (var s in entry.Shapes) radius = MathF.Max(radius, s.Radius);
                // in simulation units: the centre's speed plus the outline's speed from turning
                float speed = body.Velocity.Length() + body.AngularVelocity.Length() * radius;
                fast = speed > rb.SweepSpeed * SimScale;
            }
            if (body.EnableCcd != fast) body.EnableCcd = fast;
        }
    }

    /// <summary>Sets each kinematic body's velocity so that it reaches its object's pose over the steps left in this frame.</summary>
    private void DriveKinematics(int stepsLeft)
    {
        float time = stepsLeft * FixedStep;
        foreach (var entry in _bodies.Values)
        {
            if (entry.Rb is not { IsKinematic: true }) continue;
            var body = entry.Body;
            var t = entry.Owner.Transform;
            var target = t.Position;
            var targetRot = t.Rotation;
            var cur = (Vector3)body.Position / SimScale;
            Quaternion curRot = body.Orientation;
            var d = target - cur;
            var dq = Quaternion.Normalize(targetRot * Quaternion.Inverse(curRot));
            if (dq.W < 0) dq = -dq;
            float angle = 2f * MathF.Acos(Math.Clamp(dq.W, -1f, 1f));
            if (d.Length() / time > MaxKinematicSpeed || angle > MathF.PI / 2f)
            {
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
                SetBodyPose(entry, target, targetRot);
                continue;
            }
            var v = d.LengthSquared() < 1e-14f ? Vector3.Zero : d / time;
            var w = Vector3.Zero;
            float s = MathF.Sqrt(MathF.Max(0f, 1f - dq.W * dq.W));
            if (angle > 1e-6f && s > 1e-7f) w = new Vector3(dq.X, dq.Y, dq.Z) / s * (angle / time);
            body.Velocity = v * SimScale;
            body.AngularVelocity = w;
        }
    }

    // ---- triggers ----

    private void UpdateTriggers()
    {
        var now = _next;
        var nowSet = _nextSet;
        now.Clear();
        nowSet.Clear();
        foreach (var te in _colliders)
        {
            if (!te.Trigger || te.Raw == null || te.Body == null) continue;
            var (pt, qt) = te.Collider.ShapePose();
            JQuaternion jqt = qt;
            JVector jpt = pt * SimScale;
            foreach (var oe in _colliders)
            {
                if (oe.Trigger || oe.Raw == null || oe.Body == null || oe.Body == te.Body) continue;
                var (po, qo) = oe.Collider.ShapePose();
                if (Vector3.Distance(pt, po) * SimScale > te.Radius + oe.Radius) continue;
                JQuaternion jqo = qo;
                JVector jpo = po * SimScale;
                if (!NarrowPhase.Overlap(te.Raw, oe.Raw, jqt, jqo, jpt, jpo)) continue;
                var pair = (te.Collider, oe.Collider);
                now.Add(pair);
                nowSet.Add(pair);
            }
        }
        var before = _inside;
        var beforeSet = _insideSet;
        (_inside, _next) = (now, before);
        (_insideSet, _nextSet) = (nowSet, beforeSet);
        _events.Clear();
        foreach (var (trigger, other) in before)
            if (!nowSet.Contains((trigger, other))) _events.Add((trigger, other, false));
        foreach (var (trigger, other) in now)
            if (!beforeSet.Contains((trigger, other))) _events.Add((trigger, other, true));
        // handlers may enable, disable or add colliders; one switched off by an earlier handler hears no more
        foreach (var (trigger, other, enter) in _events.ToArray())
            if (_colliderIndex.ContainsKey(trigger) && _colliderIndex.ContainsKey(other)) Notify(trigger, other, enter);
    }

    private readonly List<(Collider Trigger, Collider Other, bool Enter)> _events = new();

    private void ForgetPairs(Collider c)
    {
        if (_inside.RemoveAll(p => p.Trigger == c || p.Other == c) > 0)
            _insideSet.RemoveWhere(p => p.Item1 == c || p.Item2 == c);
    }

    /// <summary>Both objects hear of the contact, and the body that carries a child collider too.</summary>
    private void Notify(Collider trigger, Collider other, bool enter)
    {
        Send(trigger.GameObject, other, enter);
        var tb = trigger.AttachedRigidbody?.GameObject;
        if (tb != null && tb != trigger.GameObject) Send(tb, other, enter);
        Send(other.GameObject, trigger, enter);
        var ob = other.AttachedRigidbody?.GameObject;
        if (ob != null && ob != other.GameObject) Send(ob, trigger, enter);
    }

    private void Send(GameObject go, Collider other, bool enter)
    {
        if (go.IsDestroyed) return;
        foreach (var comp in go.Components.ToArray())
        {
            if (!comp.IsActiveAndEnabled) continue;
            try
            {
                if (enter) comp.OnTriggerEnter(other);
                else comp.OnTriggerExit(other);
            }
            catch (Exception ex) when (!_world.RethrowComponentErrors)
            {
                _world.Services.Log.Error($"{comp.GetType().Name}.{(enter ? "OnTriggerEnter" : "OnTriggerExit")} failed: {ex.GetType().Name}: {ex.Message}");
            }
        }
    }

    // ---- queries ----

    /// <summary>The nearest collider a ray meets within the distance; triggers only when asked for.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, bool includeTriggers = false)
    {
        hit = default;
        bool found = false;
        float best = maxDistance;
        foreach (var e in _colliders)
        {
            var c = e.Collider;
            if (c.IsTrigger && !includeTriggers) continue;
            if (c.Raycast(ray, best, out var h) && (!found || h.Distance < best))
            {
                hit = h;
                best = h.Distance;
                found = true;
            }
        }
        return found;
    }

    // ---- screens and removal ----

    public void OnObjectRemoved(GameObject go)
    {
        // the components have unregistered themselves; this catches a body whose owner went without them
        if (_bodies.TryGetValue(go, out var entry)) RemoveBody(entry, reattach: false);
    }

    public void OnScreenChange()
    {
        if (_bodies.Count > 0) return;
        // nothing survived: start the next screen with a fresh simulation
        _jw?.Dispose();
        _jw = null;
        _accumulator = 0;
        _inside.Clear();
        _insideSet.Clear();
    }

    public void Dispose()
    {
        foreach (var entry in _bodies.Values) entry.Rb?.Unbind();
        _bodies.Clear();
        _jw?.Dispose();
        _jw = null;
    }

    private sealed class BodyEntry(GameObject owner, RigidBody body, Rigidbody? rb)
    {
        public GameObject Owner { get; } = owner;
        public RigidBody Body { get; } = body;
        public Rigidbody? Rb { get; } = rb;
        public List<ColliderEntry> Shapes { get; } = new();
        public Vector3 LastPos;
        public Quaternion LastRot;
    }

    private sealed class ColliderEntry(Collider collider)
    {
        public Collider Collider { get; } = collider;
        public BodyEntry? Body;
        public RigidBodyShape? Raw;
        public RigidBodyShape? Attached;
        public Vector3 Dims;
        public bool Trigger;
        public Vector3 RelPos;
        public Quaternion RelRot;
        public float Radius;
    }

    /// <summary>Keeps trigger shapes out of the contact search; may run on worker threads, so it only reads.</summary>
    private sealed class TriggerFilter(HashSet<RigidBodyShape> triggers) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
            !(proxyA is RigidBodyShape a && triggers.Contains(a)) && !(proxyB is RigidBodyShape b && triggers.Contains(b));
    }
}

/// <summary>Queries against every collider of a world.</summary>
public static class Physics
{
    /// <summary>
    /// The nearest collider a ray meets within <paramref name="maxDistance"/>; triggers are skipped unless
    /// <paramref name="includeTriggers"/> is set.
    /// </summary>
    public static bool Raycast(World world, Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, bool includeTriggers = false)
    {
        var s = world.GetSystem<PhysicsSystem>();
        if (s == null)
        {
            hit = default;
            return false;
        }
        return s.Raycast(ray, out hit, maxDistance, includeTriggers);
    }
}
