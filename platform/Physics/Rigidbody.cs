using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Gearfall.Platform;

/// <summary>Makes its object a simulated body; colliders on it and its children are its fixtures.</summary>
/// <remarks>The body exists while the component is active and enabled. Settings made before that are kept and applied
/// when it is made. The mass is kept whatever the fixtures are (Aether's density-based mass is overridden, the
/// rotational inertia scaled to match), so game code can rely on the mass it sets.</remarks>
public sealed class Rigidbody : Component
{
    internal const float DefaultAngularDamping = 0.05f;
    float _mass = 1f;
    bool _isKinematic;
    bool _useGravity = true;
    bool _continuous;
    bool _freezeRotation;
    float _linearDamping;
    float _angularDamping = DefaultAngularDamping;
    Vector3 _velocity;
    float _angularVelocityZ;
    Vector2 _pendingForce, _pendingImpulse;
    float _pendingTorque;
    bool _isGrain;

    internal BodyHost? Host;

    internal Body? Body => Host?.Body;

    /// <summary>The grain state and this body's index in it, when it is a grain.</summary>
    Grains? Grain(out int i)
    {
        i = Host?.Grain ?? -1;
        return i >= 0 ? Owner.Runtime.Physics.GrainState : null;
    }

    /// <summary>Simulated as a grain: a small round body (one sphere collider on this object, centred) moved with
    /// the others of its kind by a solver made for heaps of them, far cheaper than the general one. A grain meets
    /// static and kinematic bodies and other grains, and pushes dynamic bodies without being slowed by them; it is
    /// never asleep and never passes through anything thin; collisions between two grains are not reported. Its sphere
    /// may be a trigger only on a layer that meets nothing: the body then only flies. A body that does not fit (more
    /// colliders, a trigger that meets something, kinematic) is simulated as any other.</summary>
    public bool IsGrain
    {
        get => _isGrain;
        set
        {
            if (_isGrain == value) return;
            _isGrain = value;
            if (Host is { Built: true }) Owner.Runtime.Physics.Rebuild(this);
        }
    }

    public float Mass
    {
        get => _mass;
        set
        {
            _mass = value > 0 ? value : 1e-3f;
            if (Host != null) Owner.Runtime.Physics.MarkMassDirty(Host);
        }
    }

    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (Host is { IsGrain: true }) Owner.Runtime.Physics.Rebuild(this);
            else if (Body is { } b)
            {
                b.BodyType = value ? BodyType.Kinematic : BodyType.Dynamic;
                ApplyContinuous(b);
                Owner.Runtime.Physics.MarkMassDirty(Host!);
            }
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body is { } b) b.IgnoreGravity = !value;
            else if (Grain(out int i) is { } g) g.UsesGravity[i] = value;
        }
    }

    /// <summary>Keeps the body from passing through thin things between two steps. A dynamic body is swept against thin
    /// static colliders (walls, pegs) in the steps it moves fast enough to pass through them, never against other moving
    /// bodies; a kinematic body sweeps the dynamic bodies it meets. Off, a kinematic body meets them step by step only.</summary>
    public bool ContinuousCollision
    {
        get => _continuous;
        set { _continuous = value; if (Body is { } b) ApplyContinuous(b); }
    }

    public bool FreezeRotation
    {
        get => _freezeRotation;
        set
        {
            if (_freezeRotation == value) return;
            _freezeRotation = value;
            if (Body is { } b) { b.FixedRotation = value; Owner.Runtime.Physics.MarkMassDirty(Host!); }
            else if (Grain(out int i) is { } g) { g.FixedRotation[i] = value; if (value) g.Spin[i] = 0f; }
        }
    }

    public float LinearDamping
    {
        get => _linearDamping;
        set
        {
            _linearDamping = value;
            if (Body is { } b) b.LinearDamping = value;
            else if (Grain(out int i) is { } g) g.LinearDamping[i] = value;
        }
    }

    public float AngularDamping
    {
        get => _angularDamping;
        set
        {
            _angularDamping = value;
            if (Body is { } b) b.AngularDamping = value;
            else if (Grain(out int i) is { } g) g.AngularDamping[i] = value;
        }
    }

    public Vector3 Velocity
    {
        get
        {
            if (Body is { } b) { var v = b.LinearVelocity; return new Vector3(v.X, v.Y, 0); }
            if (Grain(out int i) is { } g) return new Vector3(g.Vx[i], g.Vy[i], 0);
            return _velocity;
        }
        set
        {
            _velocity = value with { Z = 0 };
            if (Body is { } b) b.LinearVelocity = new AVec2(value.X, value.Y);
            else if (Grain(out int i) is { } g) { g.Vx[i] = value.X; g.Vy[i] = value.Y; }
        }
    }

    /// <summary>Degrees per second about z.</summary>
    public float AngularVelocityZ
    {
        get
        {
            if (Body is { } b) return b.AngularVelocity * (180f / MathF.PI);
            if (Grain(out int i) is { } g) return g.Spin[i] * (180f / MathF.PI);
            return _angularVelocityZ;
        }
        set
        {
            _angularVelocityZ = value;
            if (Body is { } b) b.AngularVelocity = value * (MathF.PI / 180f);
            else if (Grain(out int i) is { } g && !_freezeRotation) g.Spin[i] = value * (MathF.PI / 180f);
        }
    }

    /// <summary>Asleep: forces are not applied, and would not wake it. A grain is never asleep.</summary>
    public bool IsSleeping => Body is { } b && !b.Awake;

    /// <summary>A force for the next step (accumulates until then).</summary>
    public void AddForce(Vector3 force)
    {
        if (Body is { } b) { if (b.BodyType == BodyType.Dynamic) b.ApplyForce(new AVec2(force.X, force.Y)); }
        else if (Grain(out int i) is { } g) { g.Fx[i] += force.X; g.Fy[i] += force.Y; }
        else _pendingForce += new Vector2(force.X, force.Y);
    }

    public void AddImpulse(Vector3 impulse)
    {
        if (Body is { } b) { if (b.BodyType == BodyType.Dynamic) b.ApplyLinearImpulse(new AVec2(impulse.X, impulse.Y)); }
        else if (Grain(out int i) is { } g) { g.Vx[i] += impulse.X * g.InverseMass[i]; g.Vy[i] += impulse.Y * g.InverseMass[i]; }
        else _pendingImpulse += new Vector2(impulse.X, impulse.Y);
    }

    public void AddTorqueZ(float torque)
    {
        if (Body is { } b) { if (b.BodyType == BodyType.Dynamic) b.ApplyTorque(torque); }
        else if (Grain(out int i) is { } g) g.Torque[i] += torque;
        else _pendingTorque += torque;
    }

    public void WakeUp()
    {
        if (Body is { } b) b.Awake = true;
    }


    protected internal override void OnActivated() => Owner.Runtime.Physics.AddRigidbody(this);
    protected internal override void OnDeactivated() => Owner.Runtime.Physics.RemoveRigidbody(this);
    protected internal override void OnDestroyed() => Owner.Runtime.Physics.RemoveRigidbody(this);

    /// <summary>Copies the settings into a newly made body.</summary>
    internal void ApplyTo(Body b)
    {
        b.BodyType = _isKinematic ? BodyType.Kinematic : BodyType.Dynamic;
        b.IgnoreGravity = !_useGravity;
        ApplyContinuous(b);
        b.FixedRotation = _freezeRotation;
        b.LinearDamping = _linearDamping;
        b.AngularDamping = _angularDamping;
        b.LinearVelocity = new AVec2(_velocity.X, _velocity.Y);
        b.AngularVelocity = _angularVelocityZ * (MathF.PI / 180f);
        if (b.BodyType == BodyType.Dynamic)
        {
            if (_pendingForce != Vector2.Zero) b.ApplyForce(new AVec2(_pendingForce.X, _pendingForce.Y));
            if (_pendingImpulse != Vector2.Zero) b.ApplyLinearImpulse(new AVec2(_pendingImpulse.X, _pendingImpulse.Y));
            if (_pendingTorque != 0) b.ApplyTorque(_pendingTorque);
        }
        _pendingForce = _pendingImpulse = Vector2.Zero;
        _pendingTorque = 0;
    }

    /// <summary>Copies the settings into a newly made grain.</summary>
    internal void ApplyTo(Grains g, int i)
    {
        g.InverseMass[i] = 1f / _mass;
        g.UsesGravity[i] = _useGravity;
        g.FixedRotation[i] = _freezeRotation;
        g.LinearDamping[i] = _linearDamping;
        g.AngularDamping[i] = _angularDamping;
        g.Vx[i] = _velocity.X;
        g.Vy[i] = _velocity.Y;
        g.Spin[i] = _freezeRotation ? 0f : _angularVelocityZ * (MathF.PI / 180f);
        g.Fx[i] = _pendingForce.X;
        g.Fy[i] = _pendingForce.Y;
        g.Torque[i] = _pendingTorque;
        g.Vx[i] += _pendingImpulse.X / _mass;
        g.Vy[i] += _pendingImpulse.Y / _mass;
        _pendingForce = _pendingImpulse = Vector2.Zero;
        _pendingTorque = 0;
    }

    /// <summary>Aether sweeps every dynamic body near a kinematic one, and a bullet against every body it meets (in a
    /// heap, a storm of sweeps): kinematic bodies are swept only when asked, and bullets are never used; the physics world
    /// sweeps fast continuous bodies against thin static colliders itself.</summary>
    void ApplyContinuous(Body b) => b.IgnoreCCD = b.BodyType == BodyType.Kinematic && !_continuous;

    /// <summary>Keeps a grain's velocities when it goes away or becomes an engine body.</summary>
    internal void KeepStateFrom(Grains g, int i)
    {
        _velocity = new Vector3(g.Vx[i], g.Vy[i], 0);
        _angularVelocityZ = g.Spin[i] * (180f / MathF.PI);
    }

    /// <summary>Keeps the simulated velocities when the body goes away (deactivation).</summary>
    internal void KeepStateFrom(Body b)
    {
        var v = b.LinearVelocity;
        _velocity = new Vector3(v.X, v.Y, 0);
        _angularVelocityZ = b.AngularVelocity * (180f / MathF.PI);
    }
}
