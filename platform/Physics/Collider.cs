using System.Numerics;

namespace Gearfall.Platform;

/// <summary>A shape that collides or, as a trigger, reports overlaps. It becomes a fixture of the nearest ancestor's rigid body,
/// or of a static body when there is none; its size follows the object's world scale.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }

    /// <summary>Offset of the shape in the object's local space.</summary>
    public Vector3 Center { get; set; }

    /// <summary>The rigid body this collider is part of, if any.</summary>
    public Rigidbody? AttachedRigidbody => throw new NotImplementedException();
}

public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;
}

public sealed class BoxCollider : Collider
{
    public Vector3 Size { get; set; } = Vector3.One;
}
