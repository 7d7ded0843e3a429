using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D;
using Sweep = nkast.Aether.Physics2D.Common.Sweep;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;
using nkast.Aether.Physics2D.Dynamics;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;
using XForm = nkast.Aether.Physics2D.Common.Transform;

namespace Gearfall.Platform;

// Queries. Each applies queued collider changes first, filters by layer mask (a fixture's category is its layer bit)
// and answers collider components. The callbacks are made once; the state of the running query lives in fields.
public sealed partial class PhysicsWorld
{
    const float MaxQueryDistance = 1000f;

    readonly QueryReportFixtureDelegate _overlapCallback;
    readonly RayCastReportFixtureDelegate _rayCallback;
    readonly QueryReportFixtureDelegate _castCallback;

    // overlap state
    float _ox, _oy, _oz, _or;
    int _qMask;
    bool _qTriggers;
    List<Collider>? _overlapResults;
    readonly List<Collider> _overlapBuffer = new();

    // ray state
    float _rayLength;
    bool _rayNearestOnly;
    List<RaycastHit>? _rayResults;
    RaycastHit _rayNearest;
    bool _rayHit;
    readonly List<RaycastHit> _rayBuffer = new();
    static readonly Comparison<RaycastHit> ByDistance = static (a, b) => a.Distance.CompareTo(b.Distance);

    // box cast state
    TOIInput _toi = new();
    readonly Dictionary<(float, float), DistanceProxy> _boxProxies = new();

    // ---- overlap ----

    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = ~0, bool includeTriggers = false)
    {
        results.Clear();
        if (radius < 0 || MathF.Abs(center.Z) > radius + 1e3f) return 0;
        ProcessPending();
        _ox = center.X; _oy = center.Y; _oz = center.Z; _or = radius;
        _qMask = layerMask;
        _qTriggers = includeTriggers;
        _overlapResults = results;
        // Broad-phase boxes are enlarged and may reach further: the callback tests exactly.
        float reach = radius + 1e-3f;
        var box = new AABB(new AVec2(center.X - reach, center.Y - reach), new AVec2(center.X + reach, center.Y + reach));
        _world.QueryAABB(_overlapCallback, ref box);
        _overlapResults = null;
        var grains = GrainsNear(box.LowerBound.X, box.LowerBound.Y, box.UpperBound.X, box.UpperBound.Y, layerMask);
        for (int k = 0; k < grains.Count; k++)
        {
            int i = grains[k];
            float dx = _grains.X[i] - center.X, dy = _grains.Y[i] - center.Y, r = radius + _grains.Radius[i];
            if (dx * dx + dy * dy + center.Z * center.Z <= r * r) results.Add(GrainCollider(i));
        }
        return results.Count;
    }

    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = ~0)
    {
        OverlapSphere(center, radius, _overlapBuffer, layerMask);
        var array = _overlapBuffer.ToArray();
        _overlapBuffer.Clear();
        return array;
    }

    bool OverlapCallback(Fixture f)
    {
        if (((int)f.CollisionCategories & _qMask) == 0 || (f.IsSensor && !_qTriggers) || f.Tag is not Collider c) return true;
        f.Body.GetTransform(out XForm xf);
        ref readonly var g = ref c.Geometry;
        // The sphere meets the plane z = 0; each collider lies on it with its own depth.
        if (c is SphereCollider)
        {
            var offset = g.Offset;
            var p = XForm.Multiply(ref offset, ref xf);
            float dx = p.X - _ox, dy = p.Y - _oy, r = _or + g.A;
            if (dx * dx + dy * dy + _oz * _oz <= r * r) _overlapResults!.Add(c);
        }
        else
        {
            var centre = new AVec2(_ox, _oy);
            var local = XForm.Divide(ref centre, ref xf);    // into the body's frame
            float lx = local.X - g.Offset.X, ly = local.Y - g.Offset.Y;
            var (s, co) = MathF.SinCos(g.Angle);
            float bx = co * lx + s * ly, by = -s * lx + co * ly;   // into the box's frame
            float qx = bx - Math.Clamp(bx, -g.A, g.A), qy = by - Math.Clamp(by, -g.B, g.B);
            float qz = MathF.Max(0, MathF.Abs(_oz) - g.HalfDepth);
            if (qx * qx + qy * qy + qz * qz <= _or * _or) _overlapResults!.Add(c);
        }
        return true;
    }

    // ---- rays ----

    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask = ~0, bool includeTriggers = false)
    {
        RaycastAll(origin, direction, maxDistance, _rayBuffer, layerMask, includeTriggers);
        var array = _rayBuffer.ToArray();
        _rayBuffer.Clear();
        return array;
    }

    public int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, List<RaycastHit> results, int layerMask = ~0, bool includeTriggers = false)
    {
        results.Clear();
        if (!StartRay(origin, direction, maxDistance, layerMask, includeTriggers, out var p1, out var p2)) return 0;
        _rayNearestOnly = false;
        _rayResults = results;
        _world.RayCast(_rayCallback, p1, p2);
        _rayResults = null;
        RayAtGrains(p1, p2, results);
        if (results.Count > 1) results.Sort(ByDistance);
        return results.Count;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = ~0, bool includeTriggers = false)
    {
        hit = default;
        if (!StartRay(origin, direction, maxDistance, layerMask, includeTriggers, out var p1, out var p2)) return false;
        _rayNearestOnly = true;
        _rayHit = false;
        _world.RayCast(_rayCallback, p1, p2);
        RayAtGrains(p1, p2, null);
        if (!_rayHit) return false;
        hit = _rayNearest;
        _rayNearest = default;
        return true;
    }

    bool StartRay(Vector3 origin, Vector3 direction, float maxDistance, int mask, bool triggers, out AVec2 p1, out AVec2 p2)
    {
        p1 = p2 = default;
        var d = new Vector2(direction.X, direction.Y);
        float len = d.Length();
        if (len < 1e-9f || !(maxDistance > 0)) return false;
        d /= len;
        float reach = MathF.Min(maxDistance, MaxQueryDistance);
        ProcessPending();
        _qMask = mask;
        _qTriggers = triggers;
        _rayLength = reach;
        p1 = new AVec2(origin.X, origin.Y);
        p2 = new AVec2(origin.X + d.X * reach, origin.Y + d.Y * reach);
        return true;
    }

    float RayCallback(Fixture f, AVec2 point, AVec2 normal, float fraction)
    {
        if (((int)f.CollisionCategories & _qMask) == 0 || (f.IsSensor && !_qTriggers) || f.Tag is not Collider c) return -1f;
        var hit = new RaycastHit(c, new Vector3(point.X, point.Y, 0), new Vector3(normal.X, normal.Y, 0), fraction * _rayLength);
        if (_rayNearestOnly)
        {
            _rayNearest = hit;
            _rayHit = true;
            return fraction;     // clip the ray here: only nearer hits follow
        }
        _rayResults!.Add(hit);
        return 1f;
    }

    /// <summary>The grains along the ray: each into `all`, or the nearest kept if it is nearer than the engine's hit.
    /// A ray starting inside a circle does not hit it, as the engine's circles behave.</summary>
    void RayAtGrains(AVec2 p1, AVec2 p2, List<RaycastHit>? all)
    {
        var grains = GrainsNear(MathF.Min(p1.X, p2.X), MathF.Min(p1.Y, p2.Y), MathF.Max(p1.X, p2.X), MathF.Max(p1.Y, p2.Y), _qMask);
        float dx = (p2.X - p1.X) / _rayLength, dy = (p2.Y - p1.Y) / _rayLength;
        for (int k = 0; k < grains.Count; k++)
        {
            int i = grains[k];
            float cx = _grains.X[i], cy = _grains.Y[i], r = _grains.Radius[i];
            float t = RayIntoCircle(p1.X - cx, p1.Y - cy, dx, dy, r);
            if (!(t <= _rayLength) || (p1.X - cx) * (p1.X - cx) + (p1.Y - cy) * (p1.Y - cy) < r * r) continue;
            if (all == null && _rayHit && t >= _rayNearest.Distance) continue;
            float px = p1.X + dx * t, py = p1.Y + dy * t;
            var hit = new RaycastHit(GrainCollider(i), new Vector3(px, py, 0), new Vector3((px - cx) / r, (py - cy) / r, 0), t);
            if (all != null) all.Add(hit);
            else { _rayNearest = hit; _rayHit = true; }
        }
    }

    // ---- box cast ----

    /// <summary>Sweeps a box along a direction: the broad phase is asked about short stretches of the sweep in turn
    /// (stretches that find nothing double in length; a long one that finds something is searched again in short
    /// ones). Circles are met exactly (a ray against the box grown by the radius); boxes by Aether's time of impact.</summary>
    public bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, out RaycastHit hit, float rotationZ = 0, float maxDistance = float.PositiveInfinity, int layerMask = ~0, bool includeTriggers = false)
    {
        hit = default;
        var d = new Vector2(direction.X, direction.Y);
        float len = d.Length();
        if (len < 1e-9f || !(maxDistance > 0)) return false;
        d /= len;
        float hx = MathF.Max(MathF.Abs(halfExtents.X), 1e-3f), hy = MathF.Max(MathF.Abs(halfExtents.Y), 1e-3f);
        float reach = MathF.Min(maxDistance, MaxQueryDistance);
        ProcessPending();
        _qMask = layerMask;
        _qTriggers = includeTriggers;

        float angle = rotationZ * (MathF.PI / 180f);
        var (sin, cos) = MathF.SinCos(angle);
        _cast = new CastState { Dx = d.X, Dy = d.Y, Cos = cos, Sin = sin, Hx = hx, Hy = hy };
        float ex = MathF.Abs(cos) * hx + MathF.Abs(sin) * hy + Settings.PolygonRadius;
        float ey = MathF.Abs(sin) * hx + MathF.Abs(cos) * hy + Settings.PolygonRadius;
        _toi.ProxyA = BoxProxy(hx, hy);
        _toi.TMax = 1f;
        var grainHit = CastAtGrains(center, reach, ex, ey);
        if (grainHit.Best != null) reach = grainHit.BestDistance;

        float baseChunk = MathF.Max(2f * MathF.Max(hx, hy), 0.5f);
        float chunk = baseChunk, travelled = 0f;
        while (travelled < reach)
        {
            float step = MathF.Min(chunk, reach - travelled);
            var a = new AVec2(center.X + d.X * travelled, center.Y + d.Y * travelled);
            var b = new AVec2(a.X + d.X * step, a.Y + d.Y * step);
            var box = new AABB(new AVec2(MathF.Min(a.X, b.X) - ex, MathF.Min(a.Y, b.Y) - ey), new AVec2(MathF.Max(a.X, b.X) + ex, MathF.Max(a.Y, b.Y) + ey));
            _cast.Ax = a.X;
            _cast.Ay = a.Y;
            _cast.Step = step;
            _cast.Candidates = 0;
            _cast.Best = null;
            _cast.BestDistance = float.PositiveInfinity;
            _cast.CountOnly = step > baseChunk;
            _toi.SweepA = new Sweep { LocalCenter = AVec2.Zero, C0 = a, C = b, A0 = angle, A = angle, Alpha0 = 0f };
            _world.QueryAABB(_castCallback, ref box);
            if (_cast.CountOnly && _cast.Candidates > 0)
            {
                chunk = baseChunk;
                continue;
            }
            if (_cast.Best is { } best)
            {
                hit = _cast.BestExact
                    ? new RaycastHit(best, new Vector3(_cast.Point.X, _cast.Point.Y, 0), new Vector3(_cast.Normal.X, _cast.Normal.Y, 0), travelled + _cast.BestDistance)
                    : TimeOfImpactHit(best, angle, a, b, _cast.BestDistance, travelled + _cast.BestDistance);
                _cast = default;
                return true;
            }
            travelled += step;
            chunk = _cast.Candidates == 0 ? chunk * 2f : baseChunk;
        }
        _cast = default;
        if (grainHit.Best is not { } grain) return false;
        hit = new RaycastHit(grain, new Vector3(grainHit.Point.X, grainHit.Point.Y, 0), new Vector3(grainHit.Normal.X, grainHit.Normal.Y, 0), grainHit.BestDistance);
        return true;
    }

    /// <summary>The nearest grain the box meets over the whole sweep (a grain it overlaps at the start is not hit).</summary>
    CastState CastAtGrains(Vector3 center, float reach, float ex, float ey)
    {
        var s = _cast;
        s.Ax = center.X;
        s.Ay = center.Y;
        s.Step = reach;
        s.Best = null;
        s.BestDistance = float.PositiveInfinity;
        float bx = center.X + s.Dx * reach, by = center.Y + s.Dy * reach;
        var grains = GrainsNear(MathF.Min(center.X, bx) - ex, MathF.Min(center.Y, by) - ey, MathF.Max(center.X, bx) + ex, MathF.Max(center.Y, by) + ey, _qMask);
        for (int k = 0; k < grains.Count; k++)
        {
            int i = grains[k];
            CastAtCircle(new AVec2(_grains.X[i], _grains.Y[i]), _grains.Radius[i], GrainCollider(i), ref s);
        }
        return s;
    }

    struct CastState
    {
        public float Ax, Ay, Dx, Dy, Step, Cos, Sin, Hx, Hy;
        public int Candidates;
        public bool CountOnly;
        public Collider? Best;
        public float BestDistance;   // along the stretch
        public bool BestExact;
        public AVec2 Point, Normal;
    }

    CastState _cast;

    bool CastCallback(Fixture f)
    {
        if (((int)f.CollisionCategories & _qMask) == 0 || (f.IsSensor && !_qTriggers) || f.Tag is not Collider c) return true;
        ref var s = ref _cast;
        s.Candidates++;
        if (s.CountOnly) return false;     // one is enough
        if (c is SphereCollider)
        {
            f.Body.GetTransform(out XForm xf);
            var offset = c.Geometry.Offset;
            CastAtCircle(XForm.Multiply(ref offset, ref xf), c.Geometry.A, c, ref s);
        }
        else CastByTimeOfImpact(f, c, ref s);
        return true;
    }

    /// <summary>In the box's frame the circle's centre moves along a ray; the hit is where the ray enters the box grown
    /// by the radius (two slabs and four corner circles). A circle the box overlaps where the stretch starts is not hit:
    /// at the cast's start a shape already touching is no hit, later it was met in the stretch before.</summary>
    static void CastAtCircle(AVec2 centre, float r, Collider c, ref CastState s)
    {
        float hx = s.Hx, hy = s.Hy;
        float px = centre.X - s.Ax, py = centre.Y - s.Ay;
        float ox = s.Cos * px + s.Sin * py, oy = -s.Sin * px + s.Cos * py;
        float vx = -(s.Cos * s.Dx + s.Sin * s.Dy), vy = -(-s.Sin * s.Dx + s.Cos * s.Dy);
        float qx = ox - Math.Clamp(ox, -hx, hx), qy = oy - Math.Clamp(oy, -hy, hy);
        if (qx * qx + qy * qy <= r * r) return;
        float t = MathF.Min(RayIntoBox(ox, oy, vx, vy, hx + r, hy), RayIntoBox(ox, oy, vx, vy, hx, hy + r));
        t = MathF.Min(t, MathF.Min(RayIntoCircle(ox - hx, oy - hy, vx, vy, r), RayIntoCircle(ox + hx, oy - hy, vx, vy, r)));
        t = MathF.Min(t, MathF.Min(RayIntoCircle(ox - hx, oy + hy, vx, vy, r), RayIntoCircle(ox + hx, oy + hy, vx, vy, r)));
        if (!(t <= s.Step) || t >= s.BestDistance) return;
        // The normal leaves the circle towards the box's nearest point; the point is on the circle.
        float cx = ox + vx * t, cy = oy + vy * t;
        float nx = Math.Clamp(cx, -hx, hx) - cx, ny = Math.Clamp(cy, -hy, hy) - cy;
        float nl = MathF.Sqrt(nx * nx + ny * ny);
        if (nl > 1e-6f) { nx /= nl; ny /= nl; } else { nx = vx; ny = vy; }
        var n = new AVec2(s.Cos * nx - s.Sin * ny, s.Sin * nx + s.Cos * ny);
        s.Best = c;
        s.BestDistance = t;
        s.BestExact = true;
        s.Normal = n;
        s.Point = new AVec2(centre.X + n.X * r, centre.Y + n.Y * r);
    }

    /// <summary>Entry distance of a ray (unit direction) into the box [-ax, ax] x [-ay, ay], or infinity.</summary>
    static float RayIntoBox(float ox, float oy, float vx, float vy, float ax, float ay)
    {
        float tmin = float.NegativeInfinity, tmax = float.PositiveInfinity;
        if (!Slab(ox, vx, ax, ref tmin, ref tmax) || !Slab(oy, vy, ay, ref tmin, ref tmax) || tmin < 0) return float.PositiveInfinity;
        return tmin;
    }

    static bool Slab(float o, float v, float a, ref float tmin, ref float tmax)
    {
        if (MathF.Abs(v) < 1e-9f) return MathF.Abs(o) <= a;
        float t1 = (-a - o) / v, t2 = (a - o) / v;
        if (t1 > t2) (t1, t2) = (t2, t1);
        tmin = MathF.Max(tmin, t1);
        tmax = MathF.Min(tmax, t2);
        return tmin <= tmax;
    }

    /// <summary>Entry distance of a ray (unit direction, from p relative to the circle's centre) into a circle, or infinity.</summary>
    static float RayIntoCircle(float px, float py, float vx, float vy, float r)
    {
        float b = px * vx + py * vy, c = px * px + py * py - r * r;
        float disc = b * b - c;
        if (disc < 0) return float.PositiveInfinity;
        float t = -b - MathF.Sqrt(disc);
        return t >= 0 ? t : float.PositiveInfinity;
    }

    void CastByTimeOfImpact(Fixture f, Collider c, ref CastState s)
    {
        _toi.ProxyB = c.GetProxy();
        var body = f.Body;
        var p = body.Position;
        float r = body.Rotation;
        _toi.SweepB = new Sweep { LocalCenter = AVec2.Zero, C0 = p, C = p, A0 = r, A = r, Alpha0 = 0f };
        TimeOfImpact.CalculateTimeOfImpact(out var output, ref _toi);
        // Overlapped: the box overlaps it where the stretch starts (see CastAtCircle).
        float t = output.T * s.Step;
        if (output.State is TOIOutputState.Touching or TOIOutputState.Failed && output.T <= 1f && t < s.BestDistance)
        {
            s.Best = c;
            s.BestDistance = t;
            s.BestExact = false;
        }
    }

    RaycastHit TimeOfImpactHit(Collider c, float angle, AVec2 from, AVec2 to, float along, float distance)
    {
        var body = c.Fixture!.Body;
        var dir = new AVec2(to.X - from.X, to.Y - from.Y);
        float dl = MathF.Max(dir.Length(), 1e-6f);
        var at = new AVec2(from.X + dir.X / dl * along, from.Y + dir.Y / dl * along);
        var input = new DistanceInput
        {
            ProxyA = _toi.ProxyA,
            ProxyB = c.GetProxy(),
            TransformA = new XForm(at, angle),
            TransformB = body.GetTransform(),
            UseRadii = false,
        };
        Distance.ComputeDistance(out var output, out _, input);
        // Witness points on the two cores: the normal leaves the hit shape towards the box; the point is on its skin.
        var n = new AVec2(output.PointA.X - output.PointB.X, output.PointA.Y - output.PointB.Y);
        float nl = n.Length();
        n = nl > 1e-6f ? new AVec2(n.X / nl, n.Y / nl) : new AVec2(-dir.X / dl, -dir.Y / dl);
        var point = new AVec2(output.PointB.X + n.X * Settings.PolygonRadius, output.PointB.Y + n.Y * Settings.PolygonRadius);
        return new RaycastHit(c, new Vector3(point.X, point.Y, 0), new Vector3(n.X, n.Y, 0), distance);
    }

    DistanceProxy BoxProxy(float hx, float hy)
    {
        if (_boxProxies.TryGetValue((hx, hy), out var proxy)) return proxy;
        var v = new Vertices(4) { new(-hx, -hy), new(hx, -hy), new(hx, hy), new(-hx, hy) };
        proxy = new DistanceProxy(new PolygonShape(v, 0f), 0);
        if (_boxProxies.Count < 64) _boxProxies[(hx, hy)] = proxy;
        return proxy;
    }
}
