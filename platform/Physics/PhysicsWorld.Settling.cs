using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;

namespace Gearfall.Platform;

// Settled bodies frozen. A heap is one island for Aether, and one body in it that still jitters keeps every body in
// it awake and solved each step. A body that asks for it (RestsWhenSettled) and has stayed still for a while becomes
// a static body until something disturbs it: a body landing on it, the body it rests on leaving or going, a kinematic
// body (a gear) coming near, code moving or pushing it, or a while gone by. Triggers take a frozen body for the
// dynamic one it was, so it stays inside them. A body with a gear below it does not freeze: the pile it is in drains
// into that gear, and frozen it would hold the pile up.
public sealed partial class PhysicsWorld
{
    /// <summary>Slower than this (units a second) and turning slower than <see cref="SettleSpin"/> a body is still.</summary>
    const float SettleSpeed = 0.3f;
    const float SettleSpin = 0.5f;
    const float SettleSeconds = 0.5f;
    /// <summary>How far beside a gear's reach, and how far above it, a body counts as over the gear (units). Piles
    /// backed up in a funnel's neck or creeping down its slopes jammed for good when frozen any nearer.</summary>
    const float OverGearSide = 6f;
    const float OverGearDepth = 12f;
    /// <summary>Longest a body stays frozen before it is thawed to settle again (or move on).</summary>
    const float FrozenSeconds = 2f;
    /// <summary>A body landing on a frozen one at least this fast (units a second) wakes it.</summary>
    const float WakeSpeed = 1f;
    /// <summary>How near a kinematic body's fixtures a frozen body wakes (units).</summary>
    const float KinematicReach = 0.5f;
    /// <summary>Overlapping a round neighbour by more than this share of the smaller radius, a body is still pressed.</summary>
    const float PressedOverlap = 0.3f;
    /// <summary>How far apart two bodies resting on one another may be (Aether keeps a small gap or overlap).</summary>
    const float RestingGap = 0.05f;

    readonly List<BodyHost> _toThaw = new();
    readonly List<BodyHost> _kinematicHosts = new();
    readonly QueryReportFixtureDelegate _thawCallback;
    bool _retyping;
    Body? _thawingAbove;   // while thawing what rests on this body
    int _frozenCount;

    /// <summary>Before the step: thaws what was disturbed, and freezes what has been still long enough.</summary>
    void SettleBodies(float dt)
    {
        _kinematicHosts.Clear();
        for (int i = 0; i < _moving.Count; i++)
            if (_moving[i].Body.BodyType == BodyType.Kinematic) _kinematicHosts.Add(_moving[i]);
        for (int i = 0; i < _moving.Count; i++)
        {
            var h = _moving[i];
            var b = h.Body;
            if (b.BodyType == BodyType.Kinematic) continue;
            if (h.Frozen)
            {
                // Thawed now and then to settle again: what shifted around it meanwhile is felt.
                h.StillFor += dt;
                if (h.StillFor >= SettleSeconds + FrozenSeconds) QueueThaw(h);
                continue;
            }
            if (h.Rigidbody is not { RestsWhenSettled: true } || b.BodyType != BodyType.Dynamic) continue;
            if (b.LinearVelocity.LengthSquared() > SettleSpeed * SettleSpeed || MathF.Abs(b.AngularVelocity) > SettleSpin)
            {
                h.StillFor = 0f;
                continue;
            }
            h.StillFor += dt;
            if (h.StillFor < SettleSeconds || Pressed(b)) continue;
            if (OverAGear(b)) h.StillFor = 0f;
            else Freeze(h);
        }
        if (_frozenCount > 0)
            for (int i = 0; i < _kinematicHosts.Count; i++)
            {
                var k = _kinematicHosts[i];
                for (int c = 0; c < k.Colliders.Count; c++)
                    if (!k.Colliders[c].IsTrigger) ThawAround(k.Colliders[c].Fixture!, KinematicReach);
            }
        ThawQueued();
    }

    /// <summary>A dynamic body, or one frozen for now.</summary>
    static bool MovesOrRests(Body b) => b.BodyType == BodyType.Dynamic || b.Tag is BodyHost { Frozen: true };

    /// <summary>Still squeezed into a round neighbour: frozen now, it would stay sunk into it.</summary>
    static bool Pressed(Body b)
    {
        for (var edge = b.ContactList; edge != null; edge = edge.Next)
        {
            var c = edge.Contact;
            if (!c.IsTouching) continue;
            if (c.FixtureA.Shape is CircleShape ca && c.FixtureB.Shape is CircleShape cb
                && Overlap(c.FixtureA.Body, ca, c.FixtureB.Body, cb) > PressedOverlap * MathF.Min(ca.Radius, cb.Radius)) return true;
        }
        return false;
    }

    /// <summary>A solid kinematic body (a gear) lies below it, near enough that the pile it is in drains into it.</summary>
    bool OverAGear(Body b)
    {
        var g = _world.Gravity;
        float length = g.Length();
        if (length == 0) return false;
        for (int i = 0; i < _kinematicHosts.Count; i++)
        {
            var k = _kinematicHosts[i];
            if (!HasSolidCollider(k)) continue;
            var d = k.Body.Position - b.Position;
            float down = (d.X * g.X + d.Y * g.Y) / length;
            float side = MathF.Abs(d.X * g.Y - d.Y * g.X) / length;
            if (down > 0 && down < OverGearDepth + k.Reach && side < OverGearSide + k.Reach) return true;
        }
        return false;
    }

    static bool HasSolidCollider(BodyHost h)
    {
        for (int c = 0; c < h.Colliders.Count; c++)
            if (!h.Colliders[c].IsTrigger) return true;
        return false;
    }

    static float Overlap(Body a, CircleShape ca, Body b, CircleShape cb)
    {
        var pa = a.GetWorldPoint(ca.Position);
        var pb = b.GetWorldPoint(cb.Position);
        return ca.Radius + cb.Radius - (pa - pb).Length();
    }

    void Freeze(BodyHost h)
    {
        _retyping = true;
        h.Body.BodyType = BodyType.Static;   // its contacts go (separations heard now), and come back against static
        _retyping = false;
        h.Body.IgnoreCCD = true;
        h.Frozen = true;
        _frozenCount++;
    }

    /// <summary>Back to a dynamic body at rest, with the rigid body's own mass and settings. The frozen bodies resting
    /// on it (above it, against gravity) thaw with it: static against static they never touched it.</summary>
    internal void Thaw(BodyHost h)
    {
        if (!h.Frozen || !h.Alive) return;
        bool due = h.StillFor >= SettleSeconds + FrozenSeconds;
        h.Frozen = false;
        h.StillFor = 0f;
        _frozenCount--;
        _retyping = true;
        h.Rigidbody!.ThawInto(h.Body);
        _retyping = false;
        ApplyMass(h);
        // Thawed because its time was up it still holds up what rests on it: that wakes when it moves away.
        if (due) return;
        _thawingAbove = h.Body;
        for (int i = 0; i < h.Colliders.Count; i++) ThawAround(h.Colliders[i].Fixture!, RestingGap);
        _thawingAbove = null;
    }

    void QueueThaw(BodyHost h)
    {
        if (h.Frozen && !h.ThawQueued)
        {
            h.ThawQueued = true;
            _toThaw.Add(h);
        }
    }

    void ThawQueued()
    {
        for (int i = 0; i < _toThaw.Count; i++)
        {
            _toThaw[i].ThawQueued = false;
            Thaw(_toThaw[i]);
        }
        _toThaw.Clear();
    }

    /// <summary>Frozen bodies near a fixture are thawed before the next step (static against static never touch, so a
    /// frozen body resting on one that goes would otherwise hang in the air).</summary>
    void ThawAround(Fixture f, float reach)
    {
        f.GetAABB(out var box, 0);
        box.LowerBound.X -= reach;
        box.LowerBound.Y -= reach;
        box.UpperBound.X += reach;
        box.UpperBound.Y += reach;
        _world.QueryAABB(_thawCallback, ref box);
    }

    bool ThawCallback(Fixture f)
    {
        if (f.Body.Tag is not BodyHost { Frozen: true } h) return true;
        if (_thawingAbove is { } lower && !Above(h.Body, lower)) return true;
        QueueThaw(h);
        return true;
    }

    /// <summary>From the contact callbacks: a frozen body is thawed when one lands on it fast, or one it rests on
    /// leaves.</summary>
    void NoteContactForSettling(Contact contact, bool begins)
    {
        if (_frozenCount == 0 || _retyping || contact.FixtureA.IsSensor || contact.FixtureB.IsSensor) return;
        var a = contact.FixtureA.Body;
        var b = contact.FixtureB.Body;
        if (a.Tag is BodyHost { Frozen: true } ha && (begins ? Fast(b) : Above(a, b))) QueueThaw(ha);
        if (b.Tag is BodyHost { Frozen: true } hb && (begins ? Fast(a) : Above(b, a))) QueueThaw(hb);
    }

    static bool Fast(Body b) => b.LinearVelocity.LengthSquared() > WakeSpeed * WakeSpeed;

    /// <summary>Whether `upper` lies above `lower`, against gravity.</summary>
    bool Above(Body upper, Body lower)
    {
        var up = upper.Position - lower.Position;
        return up.X * _world.Gravity.X + up.Y * _world.Gravity.Y < 0;
    }

    /// <summary>A body leaving the world, or a fixture leaving a frozen body: the frozen bodies it held up wake.</summary>
    void ThawAroundLeaving(BodyHost h)
    {
        if (_frozenCount == 0) return;
        if (h.Frozen)
        {
            h.Frozen = false;
            _frozenCount--;
        }
        ThawAroundFixtures(h);
    }

    void ThawAroundFixtures(BodyHost h)
    {
        if (_frozenCount == 0) return;
        for (int i = 0; i < h.Colliders.Count; i++)
            if (h.Colliders[i].Fixture is { } f) ThawAround(f, 0f);
    }
}
