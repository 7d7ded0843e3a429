using System.Numerics;

namespace Gearfall.Platform;

/// <summary>Makes its object a simulated body; colliders on it and its children are its fixtures.</summary>
public sealed class Rigidbody : Component
{
    public float Mass { get; set; } = 1f;
    public bool IsKinematic { get; set; }
    public bool UseGravity { get; set; } = true;
    /// <summary>Continuous collision against moving bodies (fast, thin things).</summary>
    public bool ContinuousCollision { get; set; }
    public bool FreezeRotation { get; set; }
    public float LinearDamping { get; set; }
    public float AngularDamping { get; set; } = 0.05f;
    public Vector3 Velocity { get; set; }
    /// <summary>Degrees per second about z.</summary>
    public float AngularVelocityZ { get; set; }
    public bool IsSleeping => throw new NotImplementedException();

    /// <summary>A force for the next step (accumulates until then).</summary>
    public void AddForce(Vector3 force) => throw new NotImplementedException();
    public void AddImpulse(Vector3 impulse) => throw new NotImplementedException();
    public void AddTorqueZ(float torque) => throw new NotImplementedException();
    public void WakeUp() => throw new NotImplementedException();
}
