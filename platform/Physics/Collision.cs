using System.Numerics;

namespace Gearfall.Platform;

/// <summary>One point of a contact; `OtherCollider` is the other side's collider (a child collider of a compound body).</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, Collider ThisCollider, Collider OtherCollider);

/// <summary>A collision as reported to a component: the other object and the contact points.</summary>
public sealed class Collision
{
    public SceneObject Other { get; internal set; } = null!;
    public Collider OtherCollider { get; internal set; } = null!;
    public Rigidbody? OtherRigidbody { get; internal set; }
    public IReadOnlyList<ContactPoint> Contacts { get; internal set; } = Array.Empty<ContactPoint>();
    public Vector3 RelativeVelocity { get; internal set; }
}

public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance);
