namespace Gearfall.Platform;

/// <summary>Moves the grains one step in small sub-steps. In each, grains move freely (gravity, their forces), the
/// contacts within reach are found once (with each other and with the obstacles), overlaps are pushed apart by moving
/// the grains, in order, a few passes, and velocities are taken from the motion, then given friction and bounce at the
/// contacts. A grain never moves more than most of its radius in a sub-step, so nothing thin is passed through.</summary>
/// <remarks>Against the general engine's solver this keeps a pouring heap of thousands of grains to a small part of a
/// frame: no islands, no warm starting, no sweeps, contacts found once a sub-step.</remarks>
internal sealed class GrainSolver
{
    const int MinSubsteps = 4;
    const int MaxSubsteps = 16;
    const int Passes = 2;
    /// <summary>The share of an overlap between two grains a pass takes away: a heap gives a little under load, as the
    /// general engine's does, so a crowd of grains in a neck shifts and flows on instead of locking into an arch.</summary>
    const float Give = 0.5f;
    /// <summary>The most of its radius a grain may travel in a sub-step.</summary>
    const float TravelShare = 0.8f;
    /// <summary>The engine's own cap: 2 units a step.</summary>
    const float MaxTravel = 2f;
    /// <summary>Contacts are kept this far apart too, so resting ones do not come and go each sub-step.</summary>
    const float Slop = 0.005f;
    /// <summary>Bounce only from approach speeds over this (the engine's threshold).</summary>
    const float BounceThreshold = 1f;
    /// <summary>Fastest a push out of an overlap may send a grain off (units a second): one made inside another drifts
    /// out instead of shooting away, and a settled heap does not jitter.</summary>
    const float MaxPushOut = 0.05f;
    /// <summary>Two grains meet at this share of their radii: under load the general engine's round bodies sink about as
    /// far into each other, and packed like that a crowd of grains passes a neck a few grains wide instead of locking
    /// into an arch across it. Walls, triggers and queries see the whole radius.</summary>
    const float Packing = 0.9f;

    struct Contact
    {
        public int I, J, O;           // grain, other grain or -1, obstacle or -1
        public float Nx, Ny;          // from the other towards grain I
        public float Pushed;          // total correction along the normal this sub-step
        public float Approach;        // normal speed before the sub-step's pushes (negative: closing)
        public float Svx, Svy;        // the obstacle's surface velocity at the contact
        public float Friction, Restitution;
    }

    readonly Grains _g;
    readonly GrainObstacles _obstacles;
    readonly GrainGrid _grid = new();
    Contact[] _contacts = new Contact[256];
    int _contactCount;
    float[] _px = [], _py = [];
    readonly int[] _near = new int[32];

    public GrainSolver(Grains grains, GrainObstacles obstacles)
    {
        _g = grains;
        _obstacles = obstacles;
    }

    /// <summary>Called for each grain-obstacle contact found in a sub-step: grain, obstacle, contact point, normal out
    /// of the obstacle, and the grain's speed relative to the obstacle's surface.</summary>
    public Action<int, int, float, float, float, float, float, float>? Touched;

    static float Speed(Grains g, int i, float dt, float gravity)
    {
        float push = MathF.Sqrt(g.Fx[i] * g.Fx[i] + g.Fy[i] * g.Fy[i]) * g.InverseMass[i] + (g.UsesGravity[i] ? gravity : 0f);
        return MathF.Sqrt(g.Vx[i] * g.Vx[i] + g.Vy[i] * g.Vy[i]) + push * dt;
    }

    /// <summary>One step; the obstacles are where the engine's step left them.</summary>
    public void Step(float dt, float gx, float gy)
    {
        int n = _g.Count;
        if (n == 0) return;
        if (_px.Length < n) { _px = new float[_g.X.Length]; _py = new float[_g.X.Length]; }
        float gravity = MathF.Sqrt(gx * gx + gy * gy);
        float minR = float.PositiveInfinity, maxR = 0f, maxSpeed = 0f;
        for (int i = 0; i < n; i++)
        {
            minR = MathF.Min(minR, _g.Radius[i]);
            maxR = MathF.Max(maxR, _g.Radius[i]);
            maxSpeed = MathF.Max(maxSpeed, Speed(_g, i, dt, gravity));
        }
        float travel = MathF.Min(maxSpeed * dt, MaxTravel);
        int substeps = Math.Clamp((int)MathF.Ceiling(travel / (TravelShare * minR)), MinSubsteps, MaxSubsteps);
        float h = dt / substeps;
        _obstacles.Index(maxR + Slop);
        for (int s = 0; s < substeps; s++)
        {
            Integrate(h, gx, gy, dt);
            _grid.Build(_g.X, _g.Y, n, 2f * maxR + Slop);
            FindContacts();
            // Passes alternate their order, so no side of a heap is always pushed first.
            for (int pass = 0; pass < Passes; pass++) Separate(((s + pass) & 1) == 1);
            TakeVelocities(h);
            Touch();
        }
        Array.Clear(_g.Fx, 0, n);
        Array.Clear(_g.Fy, 0, n);
        Array.Clear(_g.Torque, 0, n);
    }

    void Integrate(float h, float gx, float gy, float dt)
    {
        var g = _g;
        float cap = MaxTravel / dt;
        for (int i = 0; i < g.Count; i++)
        {
            float im = g.InverseMass[i];
            float ax = g.Fx[i] * im, ay = g.Fy[i] * im;
            if (g.UsesGravity[i]) { ax += gx; ay += gy; }
            float vx = (g.Vx[i] + h * ax) / (1f + h * g.LinearDamping[i]);
            float vy = (g.Vy[i] + h * ay) / (1f + h * g.LinearDamping[i]);
            float speed2 = vx * vx + vy * vy;
            if (speed2 > cap * cap)
            {
                float k = cap / MathF.Sqrt(speed2);
                vx *= k; vy *= k;
            }
            g.Vx[i] = vx; g.Vy[i] = vy;
            if (!g.FixedRotation[i])
            {
                float r = g.Radius[i];
                // A disc: inertia m r^2 / 2.
                g.Spin[i] = (g.Spin[i] + h * g.Torque[i] * im * 2f / (r * r)) / (1f + h * g.AngularDamping[i]);
                g.Angle[i] += h * g.Spin[i];
            }
            _px[i] = g.X[i]; _py[i] = g.Y[i];
            g.X[i] += h * vx;
            g.Y[i] += h * vy;
        }
    }

    void FindContacts()
    {
        var g = _g;
        _contactCount = 0;
        Span<int> visited = stackalloc int[9];
        for (int i = 0; i < g.Count; i++)
        {
            if (!g.Solid[i]) continue;
            float x = g.X[i], y = g.Y[i], r = g.Radius[i];
            int cx = _grid.Cell(x), cy = _grid.Cell(y), seen = 0;
            for (int dx = -1; dx <= 1; dx++)
                for (int dy = -1; dy <= 1; dy++)
                {
                    int bucket = _grid.Bucket(cx + dx, cy + dy);
                    if (visited[..seen].Contains(bucket)) continue;
                    visited[seen++] = bucket;
                    foreach (int j in _grid.Points(bucket))
                    {
                        if (j <= i || !g.Solid[j] || (g.CollidesWith[i] & g.Category[j]) == 0) continue;
                        float ex = x - g.X[j], ey = y - g.Y[j], reach = (r + g.Radius[j]) * Packing + Slop;
                        float d2 = ex * ex + ey * ey;
                        if (d2 >= reach * reach) continue;
                        float d = MathF.Sqrt(d2);
                        float nx = d > 1e-6f ? ex / d : 0f, ny = d > 1e-6f ? ey / d : 1f;
                        ref var c = ref NewContact(i, j, -1, nx, ny);
                        c.Approach = (g.Vx[i] - g.Vx[j]) * nx + (g.Vy[i] - g.Vy[j]) * ny;
                        c.Friction = MathF.Sqrt(g.Friction[i] * g.Friction[j]);
                        c.Restitution = MathF.Max(g.Restitution[i], g.Restitution[j]);
                    }
                }
            int near = _obstacles.Near(x, y, _near);
            for (int k = 0; k < near; k++)
            {
                int o = _near[k];
                ref readonly var ob = ref _obstacles.Items[o];
                if ((g.CollidesWith[i] & ob.Category) == 0 || (ob.CollidesWith & g.Category[i]) == 0) continue;
                if (ob.Penetration(x, y, r, out float nx, out float ny) <= -Slop) continue;
                ref var c = ref NewContact(i, -1, o, nx, ny);
                ob.SurfaceVelocity(x - nx * r, y - ny * r, out c.Svx, out c.Svy);
                c.Approach = (g.Vx[i] - c.Svx) * nx + (g.Vy[i] - c.Svy) * ny;
                c.Friction = MathF.Sqrt(g.Friction[i] * ob.Friction);
                c.Restitution = MathF.Max(g.Restitution[i], ob.Restitution);
            }
        }
    }

    ref Contact NewContact(int i, int j, int o, float nx, float ny)
    {
        if (_contactCount == _contacts.Length) Array.Resize(ref _contacts, _contactCount * 2);
        ref var c = ref _contacts[_contactCount++];
        c.I = i; c.J = j; c.O = o; c.Nx = nx; c.Ny = ny;
        c.Pushed = c.Svx = c.Svy = 0f;
        return ref c;
    }

    /// <summary>Pushes overlapping pairs apart, each by its overlap (shared by inverse mass between two grains; an
    /// obstacle does not give).</summary>
    void Separate(bool backwards)
    {
        var g = _g;
        for (int n = 0; n < _contactCount; n++)
        {
            ref var c = ref _contacts[backwards ? _contactCount - 1 - n : n];
            int i = c.I;
            if (c.J >= 0)
            {
                int j = c.J;
                float ex = g.X[i] - g.X[j], ey = g.Y[i] - g.Y[j];
                float d = MathF.Sqrt(ex * ex + ey * ey);
                float depth = ((g.Radius[i] + g.Radius[j]) * Packing - d) * Give;
                if (depth <= 0f) continue;
                if (d > 1e-6f) { c.Nx = ex / d; c.Ny = ey / d; }
                float wi = g.InverseMass[i], wj = g.InverseMass[j], share = depth / (wi + wj);
                g.X[i] += c.Nx * share * wi; g.Y[i] += c.Ny * share * wi;
                g.X[j] -= c.Nx * share * wj; g.Y[j] -= c.Ny * share * wj;
                c.Pushed += depth;
            }
            else
            {
                float depth = _obstacles.Items[c.O].Penetration(g.X[i], g.Y[i], g.Radius[i], out float nx, out float ny);
                if (depth <= 0f) continue;
                c.Nx = nx; c.Ny = ny;
                g.X[i] += nx * depth; g.Y[i] += ny * depth;
                c.Pushed += depth;
            }
        }
    }

    /// <summary>Velocities from the sub-step's motion, then at each contact that pushed: friction against sliding (as
    /// far as the push allows), bounce from a fast approach, and no more than a slow drift out of an overlap.</summary>
    void TakeVelocities(float h)
    {
        var g = _g;
        for (int i = 0; i < g.Count; i++)
        {
            g.Vx[i] = (g.X[i] - _px[i]) / h;
            g.Vy[i] = (g.Y[i] - _py[i]) / h;
        }
        for (int k = 0; k < _contactCount; k++)
        {
            ref var c = ref _contacts[k];
            if (c.Pushed > 0f) Respond(ref c, h);
        }
    }

    void Respond(ref Contact c, float h)
    {
        var g = _g;
        int i = c.I, j = c.J;
        float nx = c.Nx, ny = c.Ny, tx = -ny, ty = nx;
        float wi = g.InverseMass[i], wj = j >= 0 ? g.InverseMass[j] : 0f, w = wi + wj;
        float ri = g.Radius[i], rj = j >= 0 ? g.Radius[j] : 0f;
        float vix = g.Vx[i], viy = g.Vy[i];
        float ovx = j >= 0 ? g.Vx[j] : c.Svx, ovy = j >= 0 ? g.Vy[j] : c.Svy;
        float vn = (vix - ovx) * nx + (viy - ovy) * ny;
        float dn = NormalChange(vn, c.Approach, c.Restitution) / w;
        float slip = (vix - ovx + nx * dn * w) * tx + (viy - ovy + ny * dn * w) * ty - g.Spin[i] * ri - (j >= 0 ? g.Spin[j] * rj : 0f);
        float ki = g.FixedRotation[i] ? wi : 3f * wi, kj = j < 0 || g.FixedRotation[j] ? wj : 3f * wj;
        // The push's impulse bounds the friction.
        float limit = c.Friction * c.Pushed / (h * w);
        float dt = c.Friction > 0f ? Math.Clamp(-slip / (ki + kj), -limit, limit) : 0f;
        float px = nx * dn + tx * dt, py = ny * dn + ty * dt;
        g.Vx[i] += px * wi; g.Vy[i] += py * wi;
        if (!g.FixedRotation[i]) g.Spin[i] -= 2f * dt * wi / ri;
        if (j >= 0)
        {
            g.Vx[j] -= px * wj; g.Vy[j] -= py * wj;
            if (!g.FixedRotation[j]) g.Spin[j] -= 2f * dt * wj / rj;
        }
        else if (_obstacles.Items[c.O].Pushed is { } body)
        {
            // What the grain took from the push and the contact, given back to the body.
            float push = c.Pushed / (h * wi);
            var impulse = new nkast.Aether.Physics2D.Common.Vector2(-(px + nx * push), -(py + ny * push));
            var at = new nkast.Aether.Physics2D.Common.Vector2(g.X[i] - nx * ri, g.Y[i] - ny * ri);
            body.ApplyLinearImpulse(ref impulse, ref at);
        }
    }

    /// <summary>The change of normal speed a contact makes: a bounce after a fast approach, and at most a slow drift
    /// apart after a push.</summary>
    static float NormalChange(float vn, float approach, float restitution)
    {
        float bounce = approach < -BounceThreshold ? -restitution * approach : 0f;
        if (bounce > 0f && vn < bounce) return bounce - vn;
        float most = bounce + MaxPushOut;
        return vn > most ? most - vn : 0f;
    }

    void Touch()
    {
        if (Touched is not { } touched) return;
        var g = _g;
        for (int k = 0; k < _contactCount; k++)
        {
            ref var c = ref _contacts[k];
            if (c.O < 0) continue;
            int i = c.I;
            float r = g.Radius[i], px = g.X[i] - c.Nx * r, py = g.Y[i] - c.Ny * r;
            touched(i, c.O, px, py, c.Nx, c.Ny, g.Vx[i] - c.Svx, g.Vy[i] - c.Svy);
        }
    }

    public static float MaxRadius(Grains g)
    {
        float maxR = 0f;
        for (int i = 0; i < g.Count; i++) maxR = MathF.Max(maxR, g.Radius[i]);
        return maxR;
    }
}
