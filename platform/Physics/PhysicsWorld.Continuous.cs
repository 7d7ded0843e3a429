using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;
using XForm = nkast.Aether.Physics2D.Common.Transform;

namespace Gearfall.Platform;

// Continuous collision, narrowed. Aether sweeps every pair with a static, kinematic or bullet body in it, and rescans
// the whole contact list after each time of impact it finds: in a pouring heap that is seconds a step. So thick static
// bodies are never swept, kinematic bodies only when asked, bullets never; a thin static body is swept only in the
// steps a fast continuous body would meet it, fast meaning it would move further in the step than half the thickness
// of its own thinnest collider or of the static one (either could then pass the other, or sink deep into it).
public sealed partial class PhysicsWorld
{
    /// <summary>A collider at least this thick (half thickness, units) cannot be passed through at the speeds bodies
    /// reach: Aether caps a step's travel at 2 units, and the smallest body is still about 0.3 across.</summary>
    const float ThickHalf = 0.5f;

    readonly List<BodyHost> _thinStatics = new();
    TOIInput _sweep = new();

    /// <summary>Remembers the static body's thinnest collider; thick bodies are never swept.</summary>
    void UpdateStaticCcd(BodyHost h)
    {
        float thinnest = float.PositiveInfinity;
        for (int i = 0; i < h.Colliders.Count; i++)
        {
            var c = h.Colliders[i];
            if (!c.Geometry.Sensor) thinnest = MathF.Min(thinnest, c.HalfThickness(in c.Geometry));
        }
        bool thin = thinnest < ThickHalf;
        h.ThinHalf = thinnest;
        h.Body.IgnoreCCD = true;
        int at = _thinStatics.IndexOf(h);
        if (thin && at < 0) _thinStatics.Add(h);
        else if (!thin && at >= 0) _thinStatics.RemoveAt(at);
    }

    void ForgetThinStatic(BodyHost h) => _thinStatics.Remove(h);

    /// <summary>How far a moving body reaches from its origin (what it can touch this step, besides its travel), and
    /// its thinnest collider.</summary>
    static void UpdateReach(BodyHost h)
    {
        float reach = 0f, thinnest = float.PositiveInfinity;
        for (int i = 0; i < h.Colliders.Count; i++)
        {
            var c = h.Colliders[i];
            ref var g = ref c.Geometry;
            reach = MathF.Max(reach, g.Offset.Length() + MathF.Sqrt(g.A * g.A + g.B * g.B));
            if (!g.Sensor) thinnest = MathF.Min(thinnest, c.HalfThickness(in g));
        }
        h.Reach = reach;
        h.ThinHalf = thinnest;
    }

    /// <summary>Before the step: sweeps exactly the thin static bodies that a fast continuous body would meet in it.</summary>
    void ArmContinuousCollision(float dt)
    {
        if (_thinStatics.Count == 0) return;
        float thinnest = float.PositiveInfinity;
        for (int i = 0; i < _thinStatics.Count; i++)
        {
            var s = _thinStatics[i];
            s.Swept = false;
            thinnest = MathF.Min(thinnest, s.ThinHalf);
            s.Body.GetTransform(out var xf);
            s.Colliders[0].Fixture!.Shape.ComputeAABB(out s.Bounds, ref xf, 0);
            for (int k = 1; k < s.Colliders.Count; k++)
            {
                s.Colliders[k].Fixture!.Shape.ComputeAABB(out var box, ref xf, 0);
                s.Bounds.Combine(ref box);
            }
        }
        for (int i = 0; i < _moving.Count; i++)
        {
            var h = _moving[i];
            var b = h.Body;
            if (b.BodyType != BodyType.Dynamic || !b.Awake || h.Rigidbody is not { ContinuousCollision: true }) continue;
            var v = b.LinearVelocity;
            float speed = v.Length() + MathF.Abs(b.AngularVelocity) * h.Reach;
            if (speed * dt <= MathF.Min(thinnest, h.ThinHalf)) continue;
            float travel = speed * dt;
            var p = b.Position;
            float r = h.Reach + travel;
            for (int k = 0; k < _thinStatics.Count; k++)
            {
                var s = _thinStatics[k];
                if (s.Swept || travel <= MathF.Min(s.ThinHalf, h.ThinHalf) || !Near(in s.Bounds, p, r)) continue;
                s.Swept = Reaches(h, s, dt);
            }
        }
        for (int i = 0; i < _thinStatics.Count; i++)
        {
            var s = _thinStatics[i];
            s.Body.IgnoreCCD = !s.Swept;
        }
    }

    /// <summary>Whether the body, going on as it moves now, would meet the static body within the step. Every body near
    /// an armed static one is swept (resting ones too), so a fast body merely passing by, or sliding along it, arms
    /// nothing.</summary>
    bool Reaches(BodyHost h, BodyHost s, float dt)
    {
        var b = h.Body;
        var c = b.WorldCenter;
        var v = b.LinearVelocity;
        float a = b.Rotation;
        _sweep.SweepA = new Sweep
        {
            LocalCenter = b.LocalCenter, C0 = c, C = new AVec2(c.X + v.X * dt, c.Y + v.Y * dt),
            A0 = a, A = a + b.AngularVelocity * dt, Alpha0 = 0f,
        };
        var sp = s.Body.Position;
        float sa = s.Body.Rotation;
        _sweep.SweepB = new Sweep { LocalCenter = AVec2.Zero, C0 = sp, C = sp, A0 = sa, A = sa, Alpha0 = 0f };
        _sweep.TMax = 1f;
        b.GetTransform(out var xf);
        float travel = (v.Length() + MathF.Abs(b.AngularVelocity) * h.Reach) * dt;
        for (int i = 0; i < h.Colliders.Count; i++)
        {
            var mine = h.Colliders[i];
            ref var g = ref mine.Geometry;
            if (g.Sensor || mine.Fixture == null) continue;
            // A picture has a collider a tile: only those near the static body are swept.
            if (!Near(in s.Bounds, XForm.Multiply(ref g.Offset, ref xf), MathF.Sqrt(g.A * g.A + g.B * g.B) + travel)) continue;
            _sweep.ProxyA = mine.GetProxy();
            for (int k = 0; k < s.Colliders.Count; k++)
            {
                var theirs = s.Colliders[k];
                if (theirs.Geometry.Sensor || theirs.Fixture == null) continue;
                _sweep.ProxyB = theirs.GetProxy();
                TimeOfImpact.CalculateTimeOfImpact(out var output, ref _sweep);
                // Touching at the start is a contact the step resolves; overlapping, likewise.
                if (output.State == TOIOutputState.Failed || output.State == TOIOutputState.Touching && output.T > 0f) return true;
            }
        }
        return false;
    }

    static bool Near(in AABB box, AVec2 p, float r) =>
        p.X + r >= box.LowerBound.X && p.X - r <= box.UpperBound.X && p.Y + r >= box.LowerBound.Y && p.Y - r <= box.UpperBound.Y;
}
