using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Tarot.Engine.Core;

namespace Tarot.Engine.Physics;

/// <summary>How a push is applied: over one physics step (force, acceleration) or at once (impulse, velocity change).</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, acting for one physics step; mass matters.</summary>
    Force,

    /// <summary>A momentum change applied at once; mass matters.</summary>
    Impulse,

    /// <summary>Like <see cref="Force"/> but whatever the mass.</summary>
    Acceleration,

    /// <summary>Like <see cref="Impulse"/> but whatever the mass.</summary>
    VelocityChange,
}

/// <summary>
/// Puts its object under the physics simulation. A dynamic body (the default) falls under gravity, collides and
/// moves its object; a kinematic one is moved only by the program (tweens, code) and pushes dynamic bodies out of its
/// way. The colliders on the object and on its descendants without a rigid body of their own make up its shape.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private bool _isKinematic;
    private bool _useGravity = true;
    private bool _freezeRotation;
    private float _drag;
    private float _angularDrag = 0.05f;
    private float _friction = 0.4f;
    private float _restitution;
    private Vector3 _velocity, _angularVelocity;
    private bool _wakePending;
    private bool _continuous = true;
    private float _sweepSpeed;

    internal RigidBody? Body { get; private set; }
    internal PhysicsSystem? System { get; private set; }

    public float Mass
    {
        get => _mass;
        set
        {
            _mass = MathF.Max(value, 1e-4f);
            if (Body != null) Body.SetMassInertia(_mass);
        }
    }

    /// <summary>Moved only by the program: forces, impulses and gravity do nothing, and collisions do not move it.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            System?.OnMotionTypeChanged(this);
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body != null)
            {
                Body.AffectedByGravity = value;
                Wake();
            }
        }
    }

    /// <summary>Keeps the body from turning; it still moves.</summary>
    public bool FreezeRotation
    {
        get => _freezeRotation;
        set
        {
            _freezeRotation = value;
            if (Body != null) Body.AllowedMotion = value ? MotionAxes.Linear : MotionAxes.All;
        }
    }

    /// <summary>Share of the linear velocity lost per second (0: none).</summary>
    public float Drag
    {
        get => _drag;
        set { _drag = MathF.Max(0f, value); System?.ApplyDamping(this); }
    }

    /// <summary>Share of the angular velocity lost per second.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set { _angularDrag = MathF.Max(0f, value); System?.ApplyDamping(this); }
    }

    public float Friction
    {
        get => _friction;
        set { _friction = MathF.Max(0f, value); if (Body != null) Body.Friction = _friction; }
    }

    /// <summary>Bounciness, 0 (none) to 1.</summary>
    public float Restitution
    {
        get => _restitution;
        set { _restitution = Math.Clamp(value, 0f, 1f); if (Body != null) Body.Restitution = _restitution; }
    }

    /// <summary>
    /// Sweeps the body's motion between steps so that a thin card falling fast stops on the cloth instead of
    /// passing into the table. On by default; a slow, thick body can do without.
    /// </summary>
    public bool ContinuousCollision
    {
        get => _continuous;
        set { _continuous = value; if (Body != null) Body.EnableCcd = value && _sweepSpeed <= 0; }
    }

    /// <summary>
    /// With <see cref="ContinuousCollision"/> on, sweeps only while the body is faster than this (world units per
    /// second, its turning counted at its outline); 0 sweeps at every speed. Sweeping a heap of resting cards costs
    /// far more than stepping it, and a slow card needs no sweep when what it lies on has some depth.
    /// </summary>
    public float SweepSpeed
    {
        get => _sweepSpeed;
        set { _sweepSpeed = MathF.Max(0f, value); if (Body != null) Body.EnableCcd = _continuous && _sweepSpeed <= 0; }
    }

    /// <summary>Whether the body's motion is swept in the current step.</summary>
    public bool IsSweeping => Body != null && Body.EnableCcd;

    /// <summary>Velocity in world units per second.</summary>
    public Vector3 Velocity
    {
        get => Body != null ? (Vector3)Body.Velocity / S : _velocity;
        set
        {
            _velocity = value;
            if (Body != null && !_isKinematic) { Body.Velocity = value * S; Wake(); }
        }
    }

    /// <summary>Angular velocity in radians per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Body != null ? (Vector3)Body.AngularVelocity : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (Body != null && !_isKinematic) { Body.AngularVelocity = value; Wake(); }
        }
    }

    /// <summary>At rest as the simulation decides: it has stayed almost still long enough to be put to sleep.</summary>
    public bool IsSleeping => Body != null && !Body.IsActive && !_wakePending;

    public void WakeUp() => Wake();

    /// <summary>Puts the body to sleep from the next step on, until something touches or pushes it.</summary>
    public void Sleep()
    {
        _wakePending = false;
        Body?.SetActivationState(false);
    }

    /// <summary>Pushes through the centre of mass.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!CanBePushed()) return;
        var body = Body!;
        switch (mode)
        {
            case ForceMode.Force: body.AddForce(force * S); break;
            case ForceMode.Acceleration: body.AddForce(force * (body.Mass * S)); break;
            case ForceMode.Impulse: body.ApplyImpulse(force * S); break;
            case ForceMode.VelocityChange: body.ApplyImpulse(force * (body.Mass * S)); break;
        }
        _wakePending = true;
    }

    /// <summary>Pushes at a point in world space, which also turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        if (!CanBePushed()) return;
        var body = Body!;
        JVector at = worldPoint * S;
        switch (mode)
        {
            case ForceMode.Force: body.AddForce(force * S, at); break;
            case ForceMode.Acceleration: body.AddForce(force * (body.Mass * S), at); break;
            case ForceMode.Impulse: body.ApplyImpulse(force * S, at); break;
            case ForceMode.VelocityChange: body.ApplyImpulse(force * (body.Mass * S), at); break;
        }
        _wakePending = true;
    }

    /// <summary>
    /// Turns about world axes. A torque acts for one step; an angular impulse changes the angular velocity at once
    /// through the body's inertia (the velocity-change modes ignore the inertia).
    /// </summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!CanBePushed()) return;
        var body = Body!;
        switch (mode)
        {
            case ForceMode.Force:
                body.Torque += torque * (S * S);
                break;
            case ForceMode.Acceleration:
                body.Torque += InertiaWorld(body, torque);
                break;
            case ForceMode.Impulse:
                JVector t = torque * (S * S);
                body.AngularVelocity += JVector.Transform(t, body.Data.InverseInertiaWorld);
                break;
            case ForceMode.VelocityChange:
                body.AngularVelocity += (JVector)torque;
                break;
        }
        body.SetActivationState(true);
        _wakePending = true;
    }

    /// <summary>The world inertia times an angular acceleration (the torque that gives it).</summary>
    private static JVector InertiaWorld(RigidBody body, Vector3 angularAcceleration)
    {
        var inv = body.Data.InverseInertiaWorld;
        JSymmetricMatrix.Inverse(inv, out var inertia);
        JVector a = angularAcceleration;
        return JVector.Transform(a, inertia);
    }

    // lengths in the simulation are this many times the scene's, so momenta scale by it and torques by its square
    private const float S = PhysicsSystem.SimScale;

    private bool CanBePushed() => Body != null && !_isKinematic && IsActiveAndEnabled;

    private void Wake()
    {
        if (Body == null) return;
        Body.SetActivationState(true);
        _wakePending = true;
    }

    internal void StepDone() => _wakePending = false;

    internal void Bind(PhysicsSystem system, RigidBody body)
    {
        System = system;
        Body = body;
        body.SetMassInertia(_mass);
        body.AffectedByGravity = _useGravity;
        body.AllowedMotion = _freezeRotation ? MotionAxes.Linear : MotionAxes.All;
        body.Friction = _friction;
        body.Restitution = _restitution;
        body.EnableCcd = _continuous && _sweepSpeed <= 0;
        if (!_isKinematic)
        {
            body.Velocity = _velocity * S;
            body.AngularVelocity = _angularVelocity;
        }
    }

    internal void Unbind()
    {
        if (Body != null && !_isKinematic)
        {
            _velocity = (Vector3)Body.Velocity / S;
            _angularVelocity = Body.AngularVelocity;
        }
        Body = null;
        System = null;
        _wakePending = false;
    }

    protected internal override void OnEnable() => PhysicsSystem.Of(World).Register(this);
    protected internal override void OnDisable() => GameObject.World?.GetSystem<PhysicsSystem>()?.Unregister(this);
    protected internal override void OnDestroy() => GameObject.World?.GetSystem<PhysicsSystem>()?.Unregister(this);
}
