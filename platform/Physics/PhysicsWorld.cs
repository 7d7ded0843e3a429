namespace Gearfall.Platform;

/// <summary>The rigid-body world of one runtime.</summary>
public sealed class PhysicsWorld
{
    readonly Runtime _runtime;

    internal PhysicsWorld(Runtime runtime) { _runtime = runtime; }

    internal void Step(float dt) { }

    internal void DeliverEvents() { }
}
