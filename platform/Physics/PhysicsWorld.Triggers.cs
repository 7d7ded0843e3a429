using System.Runtime.InteropServices;
using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;
using XForm = nkast.Aether.Physics2D.Common.Transform;

namespace Gearfall.Platform;

// Trigger overlaps. Aether tests a sensor contact by building two distance proxies, which allocate, on every step for
// every pair: so a trigger's fixture accepts no category (Aether makes no contact for it) and each step, before Aether's
// own, every trigger asks the broad phase what is near and tests it exactly here, with cached proxies. The rules are
// Aether's: fixtures of the same body never meet, one of the two bodies must be dynamic, both layers must accept each
// other. A collider is inside from the step it first overlaps to the step it stops, whatever body it belongs to
// meanwhile: a tile that changes body (comes loose) inside a trigger has not left it; one removed or deactivated leaves
// at the next step. A collider destroyed inside a trigger, or a trigger destroyed, sends no exit to either side.
public sealed partial class PhysicsWorld
{
    /// <summary>Aether's own overlap tolerance (a distance below it is touching).</summary>
    const float OverlapTolerance = 1.1920929E-06f;

    readonly List<Collider> _triggers = new();
    readonly Stack<TriggerOverlaps> _spareOverlaps = new();   // of triggers gone (a lightning ball lives 0.4 s)
    QueryReportFixtureDelegate? _triggerCallback;
    int _triggerStep;
    int _nextTriggerSerial;

    // state of the running trigger query
    Collider? _trigger;
    Body? _triggerBody;
    XForm _triggerXf;
    int _triggerCollidesWith;

    /// <summary>Called when a trigger's fixture is placed: it is tested from the next step on (a trigger already tested
    /// keeps what is inside it).</summary>
    internal void TrackTrigger(Collider c)
    {
        var o = c.Overlaps ??= _spareOverlaps.Count > 0 ? _spareOverlaps.Pop() : new TriggerOverlaps();
        if (o.Tracked) return;
        o.Tracked = true;
        o.Serial = ++_nextTriggerSerial;
        _triggers.Add(c);
    }

    /// <summary>Finds what each trigger overlaps now and queues an enter for each newcomer and an exit for each collider
    /// gone; a trigger that lost its fixture (or is no trigger any more) empties and is no longer tested.</summary>
    void UpdateTriggers()
    {
        _triggerCallback ??= TriggerCallback;
        _triggerStep++;
        int grainLayers = GrainLayers;
        for (int i = 0; i < _triggers.Count; i++)
        {
            var t = _triggers[i];
            var o = t.Overlaps!;
            var f = t.Fixture;
            bool live = f is { IsSensor: true, ProxyCount: > 0 };
            _triggerCollidesWith = live ? LayerTable.CollidesWith(t.Owner.Layer) : 0;
            // A trigger on a layer that meets nothing (coins) asks nothing.
            if (_triggerCollidesWith != 0)
            {
                o.Rigidbody = t.Host!.Rigidbody;
                _trigger = t;
                _triggerBody = f!.Body;
                _triggerBody.GetTransform(out _triggerXf);
                // The fixture's own box is never updated by Aether once made: the shape's box where it is now.
                f.Shape.ComputeAABB(out var box, ref _triggerXf, 0);
                _world.QueryAABB(_triggerCallback, ref box);
                if ((_triggerCollidesWith & grainLayers) != 0) FindGrainsInside(t, in box);
            }
            // Removal while enumerating is allowed for a dictionary.
            foreach (var (other, touch) in o.Inside)
            {
                if (touch.Step == _triggerStep) continue;
                o.Inside.Remove(other);
                if (!other.Destroyed && !t.Destroyed) _events.Add(new PhysicsEvent(EventKind.TriggerExit, t, other, o.Rigidbody, touch.Rigidbody, -1));
            }
            if (live) continue;
            o.Tracked = false;
            t.Overlaps = null;
            _spareOverlaps.Push(o);
            _triggers[i] = _triggers[^1];
            _triggers.RemoveAt(_triggers.Count - 1);
            i--;
        }
        _trigger = null;
        _triggerBody = null;
    }

    bool TriggerCallback(Fixture f)
    {
        var t = _trigger!;
        var body = f.Body;
        if (body == _triggerBody || f.Tag is not Collider c) return true;
        if (body.BodyType != BodyType.Dynamic && _triggerBody!.BodyType != BodyType.Dynamic) return true;
        // Two triggers meet once: the one tested first speaks for the pair.
        if (f.IsSensor && c.Overlaps is { Tracked: true } other && other.Serial < t.Overlaps!.Serial) return true;
        int category = (int)f.CollisionCategories;
        if ((_triggerCollidesWith & category) == 0 || (LayerTable.CollidesWith(c.Owner.Layer) & (int)_trigger!.Fixture!.CollisionCategories) == 0) return true;
        body.GetTransform(out XForm xf);
        if (Overlap(t, ref _triggerXf, c, ref xf)) NoteInside(t, c);
        return true;
    }

    void NoteInside(Collider t, Collider c)
    {
        ref var touch = ref CollectionsMarshal.GetValueRefOrAddDefault(t.Overlaps!.Inside, c, out bool known);
        touch.Step = _triggerStep;
        touch.Rigidbody = c.Host!.Rigidbody;
        if (!known) _events.Add(new PhysicsEvent(EventKind.TriggerEnter, t, c, t.Overlaps.Rigidbody, touch.Rigidbody, -1));
    }

    /// <summary>The grains a trigger overlaps (a grain is a dynamic body: it always meets one).</summary>
    void FindGrainsInside(Collider t, in AABB box)
    {
        int triggerCategory = (int)t.Fixture!.CollisionCategories;
        var found = GrainsNear(box.LowerBound.X, box.LowerBound.Y, box.UpperBound.X, box.UpperBound.Y, _triggerCollidesWith);
        for (int k = 0; k < found.Count; k++)
        {
            int i = found[k];
            if ((_grains.CollidesWith[i] & triggerCategory) == 0) continue;
            if (CircleMeets(new AVec2(_grains.X[i], _grains.Y[i]), _grains.Radius[i], t, ref _triggerXf)) NoteInside(t, GrainCollider(i));
        }
    }

    /// <summary>Aether's overlap test (distance of the shapes with their skins below its tolerance): circles against
    /// circles and boxes by hand, boxes against boxes by its distance routine on the colliders' cached proxies (a proxy
    /// for every tile that meets a box would allocate).</summary>
    static bool Overlap(Collider a, ref XForm xfA, Collider b, ref XForm xfB)
    {
        if (a is SphereCollider) return CircleMeets(Centre(a, ref xfA), a.Geometry.A, b, ref xfB);
        if (b is SphereCollider) return CircleMeets(Centre(b, ref xfB), b.Geometry.A, a, ref xfA);
        var input = new DistanceInput
        {
            ProxyA = a.GetProxy(),
            ProxyB = b.GetProxy(),
            TransformA = xfA,
            TransformB = xfB,
            UseRadii = true,
        };
        Distance.ComputeDistance(out var output, out _, input);
        return output.Distance < OverlapTolerance;
    }

    static AVec2 Centre(Collider c, ref XForm xf)
    {
        var offset = c.Geometry.Offset;
        return XForm.Multiply(ref offset, ref xf);
    }

    /// <summary>A circle against a sphere or box collider placed by its body's transform.</summary>
    static bool CircleMeets(AVec2 centre, float radius, Collider c, ref XForm xf)
    {
        if (c is not SphereCollider) return CircleMeetsBox(centre, radius, c, ref xf);
        var other = Centre(c, ref xf);
        float dx = other.X - centre.X, dy = other.Y - centre.Y, reach = c.Geometry.A + radius + OverlapTolerance;
        return dx * dx + dy * dy < reach * reach;
    }

    /// <summary>A box's polygon carries Aether's skin around it.</summary>
    static bool CircleMeetsBox(AVec2 centre, float radius, Collider box, ref XForm xf)
    {
        ref readonly var g = ref box.Geometry;
        var local = XForm.Divide(ref centre, ref xf);
        float lx = local.X - g.Offset.X, ly = local.Y - g.Offset.Y;
        var (s, co) = MathF.SinCos(g.Angle);
        float bx = co * lx + s * ly, by = -s * lx + co * ly;
        float qx = bx - Math.Clamp(bx, -g.A, g.A), qy = by - Math.Clamp(by, -g.B, g.B);
        float reach = radius + Settings.PolygonRadius + OverlapTolerance;
        return qx * qx + qy * qy < reach * reach;
    }
}

/// <summary>What a trigger collider overlaps, kept by the physics world between steps.</summary>
internal sealed class TriggerOverlaps
{
    public struct Touch
    {
        public int Step;                 // the last step it was found overlapping
        public Rigidbody? Rigidbody;     // its body's rigid body then
    }

    public readonly Dictionary<Collider, Touch> Inside = new();
    public bool Tracked;
    /// <summary>Order of tracking, which decides which of two triggers that meet speaks for the pair.</summary>
    public int Serial;
    public Rigidbody? Rigidbody;
}
