using System.Numerics;

namespace Gearfall.Platform;

/// <summary>One point of a contact; `OtherCollider` is the other side's collider (a child collider of a compound body).
/// `Normal` points from the other side towards this one.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, Collider ThisCollider, Collider OtherCollider);

/// <summary>A collision as reported to a component: the other object and the contact points.</summary>
/// <remarks>One collision per pair of bodies that start touching in a step (a compound body's contacts are gathered
/// into one, each point naming its child collider). The object is reused for the next call, so
/// read it inside the handler and copy what must be kept.</remarks>
public sealed class Collision
{
    internal readonly List<ContactPoint> ContactList = new();

    /// <summary>The other side's rigid-body object, or the other collider's object when it has no rigid body.</summary>
    public SceneObject Other { get; internal set; } = null!;
    public Collider OtherCollider { get; internal set; } = null!;
    public Rigidbody? OtherRigidbody { get; internal set; }
    public IReadOnlyList<ContactPoint> Contacts => ContactList;
    public int ContactCount => ContactList.Count;
    public ContactPoint GetContact(int index) => ContactList[index];
    /// <summary>This side's velocity minus the other's at the first contact point, when the touch began.</summary>
    public Vector3 RelativeVelocity { get; internal set; }
    public Transform Transform => Other.Transform;
}

public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public SceneObject Object => Collider.Owner;
    public Transform Transform => Collider.Owner.Transform;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}
