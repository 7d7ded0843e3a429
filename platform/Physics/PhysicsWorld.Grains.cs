using System.Numerics;
using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Dynamics;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;
using XForm = nkast.Aether.Physics2D.Common.Transform;

namespace Gearfall.Platform;

// Grains: rigid bodies that ask for it (IsGrain) and have one solid sphere on their own object are moved by our own
// solver (GrainSolver) after the engine's step, against the engine's bodies where that step left them. They never
// become engine bodies, so a heap of thousands costs the engine nothing. A grain that stops qualifying (a second
// collider, a trigger, kinematic) becomes an engine body like any other.
public sealed partial class PhysicsWorld
{
    readonly Grains _grains = new();
    readonly GrainObstacles _obstacles = new();
    readonly GrainSolver _grainSolver;
    readonly GrainGrid _grainGrid = new();
    bool _grainGridStale = true;     // grains moved since the grid was built
    bool _grainLayersStale = true;   // grains came, went, or changed layer or solidity
    int _grainLayers;
    int _grainStep;
    readonly List<int> _grainsFound = new();

    internal Grains GrainState => _grains;

    /// <summary>Writes the grains as they are now to a heap file (see <see cref="GrainHeap"/>), for the grain benchmark.</summary>
    public void WriteGrainHeap(string path)
    {
        using var to = new StreamWriter(path);
        GrainHeap.Write(_grains, to);
    }

    // ---- the step ----

    void StepGrains(float dt)
    {
        if (_grains.Count == 0) return;
        CollectObstacles();
        _grainStep++;
        var g = _world.Gravity;
        _grainSolver.Step(dt, g.X, g.Y);
        _grainGridStale = true;
    }

    /// <summary>The solid colliders of the engine's bodies on layers the grains meet, where the step left them.</summary>
    void CollectObstacles()
    {
        _obstacles.Clear();
        int meet = 0, categories = 0;
        for (int i = 0; i < _grains.Count; i++)
            if (_grains.Solid[i]) { meet |= _grains.CollidesWith[i]; categories |= _grains.Category[i]; }
        if (meet == 0) return;
        for (int i = 0; i < _statics.Count; i++) AddObstacles(_statics[i], meet, categories);
        for (int i = 0; i < _moving.Count; i++) AddObstacles(_moving[i], meet, categories);
    }

    void AddObstacles(BodyHost h, int meet, int categories)
    {
        var body = h.Body;
        XForm xf = default;
        bool placed = false;
        for (int k = 0; k < h.Colliders.Count; k++)
        {
            var c = h.Colliders[k];
            var f = c.Fixture;
            if (f == null || f.IsSensor || ((int)f.CollisionCategories & meet) == 0 || ((int)f.CollidesWith & categories) == 0) continue;
            if (!placed) { body.GetTransform(out xf); placed = true; }
            ref var o = ref _obstacles.Add();
            ref readonly var g = ref c.Geometry;
            var offset = g.Offset;
            var centre = XForm.Multiply(ref offset, ref xf);
            o.Collider = c;
            o.Host = h;
            o.Pushed = body.BodyType == BodyType.Dynamic ? body : null;
            o.IsBox = c is BoxCollider;
            o.Cx = centre.X;
            o.Cy = centre.Y;
            (o.Sin, o.Cos) = MathF.SinCos(body.Rotation + g.Angle);
            o.A = g.A;
            o.B = g.B;
            o.Skin = o.IsBox ? Settings.PolygonRadius : 0f;
            var wc = body.WorldCenter;
            o.BodyX = wc.X;
            o.BodyY = wc.Y;
            var v = body.LinearVelocity;
            o.Vx = v.X;
            o.Vy = v.Y;
            o.Spin = body.AngularVelocity;
            o.Friction = f.Friction;
            o.Restitution = f.Restitution;
            o.Category = (int)f.CollisionCategories;
            o.CollidesWith = (int)f.CollidesWith;
            float ex = o.IsBox ? MathF.Abs(o.Cos) * o.A + MathF.Abs(o.Sin) * o.B + o.Skin : o.A;
            float ey = o.IsBox ? MathF.Abs(o.Sin) * o.A + MathF.Abs(o.Cos) * o.B + o.Skin : o.A;
            o.MinX = o.Cx - ex; o.MaxX = o.Cx + ex;
            o.MinY = o.Cy - ey; o.MaxY = o.Cy + ey;
        }
    }

    /// <summary>From the solver, for every grain-obstacle contact of a sub-step: a body first touched in this step (not
    /// touching in the step before) starts a collision; what else of it the grain touches in the step joins it.</summary>
    void OnGrainTouched(int i, int o, float px, float py, float nx, float ny, float rvx, float rvy)
    {
        var g = _grains;
        ref readonly var ob = ref _obstacles.Items[o];
        int first = i * Grains.TouchSlots, free = -1;
        for (int s = first; s < first + Grains.TouchSlots; s++)
        {
            if (g.TouchHost[s] == ob.Host && g.TouchStep[s] >= _grainStep - 1)
            {
                if (g.TouchStep[s] == _grainStep && g.TouchRecord[s] >= 0) JoinCollision(g.TouchRecord[s], i, in ob, px, py, nx, ny);
                else if (g.TouchStep[s] != _grainStep) { g.TouchStep[s] = _grainStep; g.TouchRecord[s] = -1; }
                return;
            }
            if (free < 0 && (g.TouchHost[s] == null || g.TouchStep[s] < _grainStep - 1)) free = s;
        }
        if (free < 0) return;   // touching more bodies at once than it keeps: no collision for this one
        var host = g.Host[i];
        var mine = host.Colliders[0];
        int record = NewRecord(host, ob.Host, new Vector2(rvx, rvy));
        g.TouchHost[free] = ob.Host;
        g.TouchStep[free] = _grainStep;
        g.TouchRecord[free] = record;
        _events.Add(new PhysicsEvent(EventKind.CollisionEnter, mine, ob.Collider, host.Rigidbody, ob.Host.Rigidbody, record));
        JoinCollision(record, i, in ob, px, py, nx, ny);
    }

    void JoinCollision(int record, int i, in GrainObstacle ob, float px, float py, float nx, float ny)
    {
        var contacts = _records[record].Contacts;
        for (int k = 0; k < contacts.Count; k++)
            if (contacts[k].ColB == ob.Collider) return;
        // The normal goes from the grain (side A) towards the obstacle.
        contacts.Add(new RawContact { ColA = _grains.Host[i].Colliders[0], ColB = ob.Collider, Point = new AVec2(px, py), Normal = new AVec2(-nx, -ny) });
    }

    // ---- grains and their hosts ----

    void AddGrain(BodyHost h)
    {
        var rb = h.Rigidbody!;
        int i = _grains.Add(h);
        PlaceGrain(h, i);
        rb.ApplyTo(_grains, i);
        GrainsChanged();
    }

    void RemoveGrain(BodyHost h)
    {
        int i = h.Grain;
        h.Rigidbody!.KeepStateFrom(_grains, i);
        _grains.Remove(i);
        GrainsChanged();
    }

    /// <summary>A grain that can no longer be one becomes an engine body with its state; its colliders are placed
    /// again.</summary>
    void MakeEngineBody(BodyHost h)
    {
        RemoveGrain(h);
        ForgetColliders(h);
        BuildEngineBody(h);
    }

    /// <summary>A grain's one collider: a sphere on the body's own object, centred on it; solid, or a trigger on a layer
    /// that meets nothing (a coin: it only flies, and needs no trigger test).</summary>
    bool FitsGrain(Collider c, BodyHost h, in ColliderGeometry g) =>
        c is SphereCollider && (!g.Sensor || MeetsNothing(c)) && c.Owner == h.Transform.Owner && g.Offset.LengthSquared() < 1e-10f
        && (h.Colliders.Count == 0 || h.Colliders.Count == 1 && h.Colliders[0] == c);

    void GrainsChanged() => _grainGridStale = _grainLayersStale = true;

    bool MeetsNothing(Collider c) => LayerTable.CollidesWith(c.Owner.Layer) == 0;

    void AttachToGrain(Collider c, BodyHost h, in ColliderGeometry g)
    {
        if (c.Host != h)
        {
            Detach(c);
            c.Host = h;
            c.IndexInHost = 0;
            h.Colliders.Add(c);
        }
        c.Geometry = g;
        int i = h.Grain;
        _grains.Radius[i] = g.A;
        _grains.Solid[i] = !g.Sensor;
        _grains.Friction[i] = c.Friction;
        _grains.Restitution[i] = c.Restitution;
        ApplyGrainLayer(c, i);
        RecordVersions(c, h);
        GrainsChanged();
    }

    void DetachFromGrain(Collider c, BodyHost h)
    {
        if (h.Alive && h.IsGrain) _grains.Solid[h.Grain] = false;
        h.Colliders.Remove(c);
        c.Host = null;
        c.IndexInHost = -1;
        GrainsChanged();
    }

    void ApplyGrainLayer(Collider c, int i)
    {
        int layer = c.Owner.Layer;
        _grains.Category[i] = 1 << layer;
        _grains.CollidesWith[i] = LayerTable.CollidesWith(layer);
        GrainsChanged();
    }

    /// <summary>A grain collider's friction or bounce changed.</summary>
    internal void GrainMaterialChanged(Collider c)
    {
        if (c.Host is not { IsGrain: true } h || c.Dirty) return;
        _grains.Friction[h.Grain] = c.Friction;
        _grains.Restitution[h.Grain] = c.Restitution;
    }

    void SyncGrainsIn()
    {
        for (int i = 0; i < _grains.Count; i++)
        {
            var h = _grains.Host[i];
            if (h.Transform.Version == h.SeenVersion) continue;
            if (h.Transform.LossyScale != h.SeenScale)
                for (int k = 0; k < h.Colliders.Count; k++) h.Colliders[k].MarkDirty();
            PlaceGrain(h, i);
            _grainGridStale = true;
        }
    }

    /// <summary>The grain takes its placement from its transform.</summary>
    void PlaceGrain(BodyHost h, int i)
    {
        ReadPose(h, move: false);
        _grains.X[i] = h.LastPos.X;
        _grains.Y[i] = h.LastPos.Y;
        _grains.Angle[i] = h.LastAngle;
    }

    void WriteGrainPoses()
    {
        var g = _grains;
        for (int i = 0; i < g.Count; i++)
        {
            var h = g.Host[i];
            float x = g.X[i], y = g.Y[i], a = g.Angle[i];
            if (x == h.LastPos.X && y == h.LastPos.Y && a == h.LastAngle) continue;
            h.LastPos = new AVec2(x, y);
            h.LastAngle = a;
            var q = AboutZ(a);
            if (h.HasTilt) q *= h.Tilt;
            var t = h.Transform;
            t.SetPositionAndRotation(new Vector3(x, y, h.Z), q);
            h.SeenVersion = t.Version;
        }
    }

    // ---- finding grains (triggers and queries) ----

    /// <summary>Solid grains on layers in the mask whose circles may reach into the box, into `_grainsFound`.</summary>
    List<int> GrainsNear(float minX, float minY, float maxX, float maxY, int mask)
    {
        var found = _grainsFound;
        found.Clear();
        var g = _grains;
        if ((GrainLayers & mask) == 0) return found;
        if (_grainGridStale)
        {
            _grainGrid.Build(g.X, g.Y, g.Solid, g.Count, MathF.Max(2f * GrainSolver.MaxRadius(g), 0.05f));
            _grainGridStale = false;
        }
        // A grain's centre lies within half a cell of the box when its circle reaches into it.
        float reach = _grainGrid.CellSize * 0.5f;
        int x0 = _grainGrid.CellX(minX - reach), x1 = _grainGrid.CellX(maxX + reach);
        int y0 = _grainGrid.CellY(minY - reach), y1 = _grainGrid.CellY(maxY + reach);
        for (int cy = y0; cy <= y1; cy++)
            for (int cx = x0; cx <= x1; cx++)
                foreach (int i in _grainGrid.Points(cx, cy))
                    if (Wanted(i, mask)) found.Add(i);
        return found;
    }

    /// <summary>Layers of every solid grain, or'ed: a query or trigger that accepts none of them skips the grains.</summary>
    int GrainLayers
    {
        get
        {
            if (!_grainLayersStale) return _grainLayers;
            var g = _grains;
            _grainLayersStale = false;
            _grainLayers = 0;
            for (int i = 0; i < g.Count; i++) if (g.Solid[i]) _grainLayers |= g.Category[i];
            return _grainLayers;
        }
    }

    bool Wanted(int i, int mask) => _grains.Solid[i] && (_grains.Category[i] & mask) != 0;

    Collider GrainCollider(int i) => _grains.Host[i].Colliders[0];
}

