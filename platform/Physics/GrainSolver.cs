using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Gearfall.Platform;

/// <summary>Moves the grains one step in small sub-steps. In each, grains move freely (gravity, their forces), the
/// contacts within reach are picked out of the step's candidates (with each other and with the obstacles), overlaps are
/// pushed apart by moving the grains, in order, a few passes, and velocities are taken from the motion, then given
/// friction and bounce at the contacts. A grain that could meet something in the step never moves more than most of its
/// radius in a sub-step, so nothing thin is passed through.</summary>
/// <remarks>Against the general engine's solver this keeps a pouring heap of thousands of grains to a small part of a
/// frame: no islands, no warm starting, no sweeps. The candidates (<see cref="GrainContactSearch"/>) are found with a
/// margin once a step, and again only when a grain has moved half the margin since: the contacts of each sub-step are
/// exactly those, in the same order, that a search of its own would find. The grains keep their order: the passes
/// solve contacts grain by grain in it, and heaps near the edge of holding (a tile flung about below a gear) settle
/// differently in another. The count of sub-steps is set by the fastest grain that could meet something in the step
/// (<see cref="GrainOutliers"/>). A heap of <see cref="StripGrains"/> grains or more is solved strip by strip instead, in
/// three rounds of strips that share no grain, each round's strips at once on the cores (threads only inside the step,
/// joined before each round ends): the order is the strips', the same state whatever the cores.</remarks>
internal sealed class GrainSolver
{
    internal const int MinSubsteps = 4;
    internal const int MaxSubsteps = 16;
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
    /// <summary>How much farther than touching the candidates reach, as a share of the largest radius: enough for the
    /// fastest grain followed to keep a step's search, within these bounds. The candidates are the same whatever the
    /// margin; a wider one is searched less often and gives more candidates to check each sub-step.</summary>
    const float LeastMarginShare = 0.5f, MostMarginShare = 1f;

    /// <summary>A candidate within reach in one sub-step.</summary>
    struct Contact
    {
        public GrainCandidate Pair;
        public float Nx, Ny;          // from the other towards grain I
        public float Pushed;          // total correction along the normal this sub-step
        public float Approach;        // normal speed before the sub-step's pushes (negative: closing)
        public float Svx, Svy;        // the obstacle's surface velocity at the contact
        public float Ix, Iy;          // the impulse a dynamic obstacle takes
    }

    /// <summary>The grains' state for one step: their own arrays, and what stays fixed through the step worked out once.</summary>
    internal sealed class State
    {
        public float[] X = [], Y = [], Vx = [], Vy = [], Spin = [], Angle = [], R = [], InverseMass = [];
        public float[] Friction = [], Restitution = [], LinearDamping = [], AngularDamping = [];
        public bool[] FixedRotation = [], Solid = [];
        public int[] Category = [], CollidesWith = [];
        /// <summary>Acceleration from forces and gravity, and spin gained from torque.</summary>
        public float[] Ax = [], Ay = [], SpinGain = [];
        /// <summary>The inverse mass friction meets: three times the grain's where it can roll.</summary>
        public float[] RollingInverseMass = [];
        /// <summary>Spin from a unit of friction impulse at the rim: none where rotation is fixed.</summary>
        public float[] FrictionSpin = [];
        public float[] PreviousX = [], PreviousY = [], AnchorX = [], AnchorY = [];
        /// <summary>The farthest each grain can move in the step unless something stops or pushes it.</summary>
        public float[] Travel = [];
        /// <summary>Solid grains whose moves the search follows: all but those alone in the step.</summary>
        public bool[] Tracked = [];

        public void Take(Grains g)
        {
            X = g.X; Y = g.Y; Vx = g.Vx; Vy = g.Vy; Spin = g.Spin; Angle = g.Angle; R = g.Radius; InverseMass = g.InverseMass;
            Friction = g.Friction; Restitution = g.Restitution; LinearDamping = g.LinearDamping; AngularDamping = g.AngularDamping;
            FixedRotation = g.FixedRotation; Solid = g.Solid; Category = g.Category; CollidesWith = g.CollidesWith;
            if (Ax.Length >= g.Count) return;
            int size = g.X.Length;
            Ax = new float[size]; Ay = new float[size]; SpinGain = new float[size]; RollingInverseMass = new float[size];
            FrictionSpin = new float[size];
            PreviousX = new float[size]; PreviousY = new float[size]; AnchorX = new float[size]; AnchorY = new float[size];
            Travel = new float[size]; Tracked = new bool[size];
        }
    }

    readonly Grains _g;
    readonly GrainObstacles _obstacles;
    readonly GrainContactSearch _search = new();
    readonly GrainOutliers _outliers = new();
    readonly State _p = new();
    Contact[] _contacts = new Contact[256];
    int _contactCount;
    /// <summary>Rounds of strips solved at once on the cores; a strip's contacts reach its neighbours only.</summary>
    const int Colours = 3;
    /// <summary>Heaps from this many grains are solved in strips.</summary>
    const int StripGrains = 8192;
    /// <summary>Each strip's contacts, this sub-step.</summary>
    readonly int[] _stripFrom = new int[GrainContactSearch.MostStrips], _stripTo = new int[GrainContactSearch.MostStrips];
    readonly Action<int> _pickStrip, _separateStrip, _respondStrip;
    bool _bodiesPushed;
    bool _backwards;
    int _colour;
    float _perSecond;

    public GrainSolver(Grains grains, GrainObstacles obstacles)
    {
        _g = grains;
        _obstacles = obstacles;
        _pickStrip = PickContacts;
        _separateStrip = k => { var (from, to) = StripContacts(k); Separate(from, to, _backwards); };
        _respondStrip = k => { var (from, to) = StripContacts(k); Respond(from, to, _perSecond); };
    }

    /// <summary>Called for each grain-obstacle contact found in a sub-step: grain, obstacle, contact point, normal out
    /// of the obstacle, and the grain's speed relative to the obstacle's surface.</summary>
    public Action<int, int, float, float, float, float, float, float>? Touched;

    /// <summary>The last step's sub-steps, the searches for candidates made in it, and its contacts in the last
    /// sub-step (benchmarks).</summary>
    public int Substeps { get; private set; }
    public int Searches { get; private set; }
    public int Contacts => _contactCount;

    /// <summary>One step; the obstacles are where the engine's step left them.</summary>
    public void Step(float dt, float gx, float gy)
    {
        int n = _g.Count;
        if (n == 0) return;
        float minR = float.PositiveInfinity, maxR = 0f;
        for (int i = 0; i < n; i++)
        {
            minR = MathF.Min(minR, _g.Radius[i]);
            maxR = MathF.Max(maxR, _g.Radius[i]);
        }
        Pack(n, dt, gx, gy);
        _bodiesPushed = false;
        for (int k = 0; k < _obstacles.Count; k++) _bodiesPushed |= _obstacles.Items[k].Pushed != null;
        _obstacles.Index(maxR + Slop + MostMarginShare * maxR);
        int substeps = _outliers.Substeps(_p, n, dt, _p.Travel, TravelShare * minR, MaxTravel, maxR, Packing, Slop, _obstacles, _p.Tracked);
        float margin = Margin(n, maxR), cellSize = 2f * maxR * Packing + Slop + margin;
        float drift = margin * 0.5f;
        float h = dt / substeps;
        Substeps = substeps;
        Searches = 0;
        for (int s = 0; s < substeps; s++)
        {
            float moved = Integrate(n, h, dt);
            if (s == 0 || moved > drift * drift)
            {
                _search.Find(_p, n, _obstacles, Packing, Slop, margin, cellSize, inStrips: n >= StripGrains);
                Array.Copy(_p.X, _p.AnchorX, n);
                Array.Copy(_p.Y, _p.AnchorY, n);
                Searches++;
            }
            PickContacts();
            // Passes alternate their order, so no side of a heap is always pushed first.
            for (int pass = 0; pass < Passes; pass++) InStrips(_separateStrip, backwards: ((s + pass) & 1) == 1);
            TakeVelocities(n, h);
            Touch();
        }
    }

    /// <summary>Twice (and a little) the farthest a followed grain can travel in the step on its own, within bounds.</summary>
    float Margin(int n, float maxR)
    {
        float[] travel = _p.Travel;
        bool[] tracked = _p.Tracked;
        float farthest = 0f;
        for (int i = 0; i < n; i++)
            if (tracked[i]) farthest = MathF.Max(farthest, travel[i]);
        return Math.Clamp(2.2f * farthest, LeastMarginShare * maxR, MostMarginShare * maxR);
    }

    /// <summary>What stays fixed through the step, and how far each grain can travel in it on its own (its speed
    /// and what its forces and gravity add, held to the cap).</summary>
    void Pack(int n, float dt, float gx, float gy)
    {
        var g = _g;
        var p = _p;
        p.Take(g);
        float gravity = MathF.Sqrt(gx * gx + gy * gy);
        for (int i = 0; i < n; i++)
        {
            float im = g.InverseMass[i], r = g.Radius[i];
            p.Ax[i] = g.Fx[i] * im + (g.UsesGravity[i] ? gx : 0f);
            p.Ay[i] = g.Fy[i] * im + (g.UsesGravity[i] ? gy : 0f);
            float push = MathF.Sqrt(g.Fx[i] * g.Fx[i] + g.Fy[i] * g.Fy[i]) * im + (g.UsesGravity[i] ? gravity : 0f);
            float speed = MathF.Sqrt(g.Vx[i] * g.Vx[i] + g.Vy[i] * g.Vy[i]) + push * dt;
            p.Travel[i] = MathF.Min(speed * dt, MaxTravel);
            // A disc: inertia m r^2 / 2.
            p.SpinGain[i] = g.Torque[i] * im * 2f / (r * r);
            p.RollingInverseMass[i] = g.FixedRotation[i] ? im : 3f * im;
            p.FrictionSpin[i] = g.FixedRotation[i] ? 0f : 2f * im / r;
        }
        Array.Clear(g.Fx, 0, n);
        Array.Clear(g.Fy, 0, n);
        Array.Clear(g.Torque, 0, n);
    }

    /// <summary>Moves the grains freely; answers the square of the farthest a tracked grain now is from where the last
    /// search saw it.</summary>
    float Integrate(int n, float h, float dt)
    {
        var p = _p;
        float[] x = p.X, y = p.Y, vx = p.Vx, vy = p.Vy, ax = p.Ax, ay = p.Ay, ld = p.LinearDamping;
        float[] px = p.PreviousX, py = p.PreviousY, anchorX = p.AnchorX, anchorY = p.AnchorY;
        bool[] tracked = p.Tracked;
        float cap = MaxTravel / dt, farthest = 0f;
        for (int k = 0; k < n; k++)
        {
            float damping = 1f + h * ld[k];
            float u = (vx[k] + h * ax[k]) / damping, w = (vy[k] + h * ay[k]) / damping;
            float speed2 = u * u + w * w;
            if (speed2 > cap * cap)
            {
                float scale = cap / MathF.Sqrt(speed2);
                u *= scale; w *= scale;
            }
            vx[k] = u; vy[k] = w;
            if (!p.FixedRotation[k])
            {
                p.Spin[k] = (p.Spin[k] + h * p.SpinGain[k]) / (1f + h * p.AngularDamping[k]);
                p.Angle[k] += h * p.Spin[k];
            }
            px[k] = x[k]; py[k] = y[k];
            float nx = x[k] + h * u, ny = y[k] + h * w;
            x[k] = nx; y[k] = ny;
            if (tracked[k])
            {
                float ex = nx - anchorX[k], ey = ny - anchorY[k];
                farthest = MathF.Max(farthest, ex * ex + ey * ey);
            }
        }
        return farthest;
    }

    /// <summary>The sub-step's contacts: the candidates within reach now, in the candidates' order, strip by strip
    /// (each strip's where its candidates start).</summary>
    void PickContacts()
    {
        int strips = _search.Strips;
        if (_contacts.Length < _search.Count) Array.Resize(ref _contacts, Math.Max(_search.Count, _contacts.Length * 2));
        if (strips == 1 || Environment.ProcessorCount == 1) for (int k = 0; k < strips; k++) PickContacts(k);
        else Parallel.For(0, strips, _pickStrip);
        _contactCount = 0;
        for (int k = 0; k < strips; k++) _contactCount += _stripTo[k] - _stripFrom[k];
    }

    void PickContacts(int strip)
    {
        var p = _p;
        ref float x = ref Data(p.X);
        ref float y = ref Data(p.Y);
        ref float r = ref Data(p.R);
        ref float vx = ref Data(p.Vx);
        ref float vy = ref Data(p.Vy);
        int from = _search.Strips == 1 ? 0 : _search.StripStart[strip], to = _search.Strips == 1 ? _search.Count : _search.StripStart[strip + 1];
        ref var found = ref Data(_search.Found);
        ref var contacts = ref Data(_contacts);
        var obstacles = _obstacles.Items;
        int active = from;
        for (int k = from; k < to; k++)
        {
            ref readonly var f = ref Unsafe.Add(ref found, k);
            int i = f.I;
            float nx, ny, xi = Unsafe.Add(ref x, i), yi = Unsafe.Add(ref y, i);
            ref var c = ref Unsafe.Add(ref contacts, active);
            if (f.J >= 0)
            {
                int j = f.J;
                float ex = xi - Unsafe.Add(ref x, j), ey = yi - Unsafe.Add(ref y, j), reach = f.Reach + Slop;
                float d2 = ex * ex + ey * ey;
                if (d2 >= reach * reach) continue;
                float d = MathF.Sqrt(d2);
                if (d > 1e-6f) { float inverse = 1f / d; nx = ex * inverse; ny = ey * inverse; } else { nx = 0f; ny = 1f; }
                c.Approach = (Unsafe.Add(ref vx, i) - Unsafe.Add(ref vx, j)) * nx + (Unsafe.Add(ref vy, i) - Unsafe.Add(ref vy, j)) * ny;
                c.Svx = c.Svy = 0f;
            }
            else
            {
                ref readonly var ob = ref obstacles[f.O];
                float ri = Unsafe.Add(ref r, i);
                if (ob.Penetration(xi, yi, ri, out nx, out ny) <= -Slop) continue;
                ob.SurfaceVelocity(xi - nx * ri, yi - ny * ri, out c.Svx, out c.Svy);
                c.Approach = (Unsafe.Add(ref vx, i) - c.Svx) * nx + (Unsafe.Add(ref vy, i) - c.Svy) * ny;
            }
            c.Pair = f;
            c.Nx = nx; c.Ny = ny;
            c.Pushed = 0f;
            active++;
        }
        (_stripFrom[strip], _stripTo[strip]) = (from, active);
    }

    /// <summary>Pushes overlapping pairs apart, each by its overlap (shared by inverse mass between two grains; an
    /// obstacle does not give).</summary>
    /// <remarks>Indices come from the search, within the grains' arrays: the hot loops go without bounds checks.</remarks>
    void Separate(int from, int to, bool backwards)
    {
        var p = _p;
        ref float x = ref Data(p.X);
        ref float y = ref Data(p.Y);
        ref float r = ref Data(p.R);
        ref var contacts = ref Data(_contacts);
        var obstacles = _obstacles.Items;
        // A grain's contacts come one after another, and none of them moves it as the other grain: its position is
        // kept at hand through them.
        int current = -1;
        float xi = 0f, yi = 0f;
        for (int n = from; n < to; n++)
        {
            ref var c = ref Unsafe.Add(ref contacts, backwards ? to - 1 - (n - from) : n);
            int i = c.Pair.I;
            if (i != current)
            {
                if (current >= 0) (Unsafe.Add(ref x, current), Unsafe.Add(ref y, current)) = (xi, yi);
                (current, xi, yi) = (i, Unsafe.Add(ref x, i), Unsafe.Add(ref y, i));
            }
            if (c.Pair.J >= 0)
            {
                ref float xj = ref Unsafe.Add(ref x, c.Pair.J);
                ref float yj = ref Unsafe.Add(ref y, c.Pair.J);
                float ex = xi - xj, ey = yi - yj;
                float d = MathF.Sqrt(ex * ex + ey * ey);
                float depth = (c.Pair.Reach - d) * Give;
                if (depth <= 0f) continue;
                if (d > 1e-6f) { float inverse = 1f / d; c.Nx = ex * inverse; c.Ny = ey * inverse; }
                float si = depth * c.Pair.ShareI, sj = depth * c.Pair.ShareJ;
                xi += c.Nx * si; yi += c.Ny * si;
                xj -= c.Nx * sj; yj -= c.Ny * sj;
                c.Pushed += depth;
            }
            else
            {
                float depth = obstacles[c.Pair.O].Penetration(xi, yi, Unsafe.Add(ref r, i), out float nx, out float ny);
                if (depth <= 0f) continue;
                c.Nx = nx; c.Ny = ny;
                xi += nx * depth; yi += ny * depth;
                c.Pushed += depth;
            }
        }
        if (current >= 0) (Unsafe.Add(ref x, current), Unsafe.Add(ref y, current)) = (xi, yi);
    }

    /// <summary>Velocities from the sub-step's motion, then at each contact that pushed: friction against sliding (as
    /// far as the push allows), bounce from a fast approach, and no more than a slow drift out of an overlap.</summary>
    void TakeVelocities(int n, float h)
    {
        var p = _p;
        float[] x = p.X, y = p.Y, px = p.PreviousX, py = p.PreviousY, vx = p.Vx, vy = p.Vy;
        float perSecond = 1f / h;
        for (int k = 0; k < n; k++)
        {
            vx[k] = (x[k] - px[k]) * perSecond;
            vy[k] = (y[k] - py[k]) * perSecond;
        }
        _perSecond = perSecond;
        InStrips(_respondStrip, backwards: false);
        PushBodies();
    }

    /// <summary>The contacts' changes of velocity, in their order; what a dynamic obstacle takes is kept in the contact
    /// for <see cref="PushBodies"/>.</summary>
    void Respond(int from, int to, float perSecond)
    {
        var p = _p;
        ref float vx = ref Data(p.Vx);
        ref float vy = ref Data(p.Vy);
        ref float spin = ref Data(p.Spin);
        ref float r = ref Data(p.R);
        ref float im = ref Data(p.InverseMass);
        ref var contacts = ref Data(_contacts);
        var obstacles = _obstacles.Items;
        // As in the passes, a grain's own velocity is kept at hand through its contacts.
        int current = -1;
        float vix = 0f, viy = 0f, si = 0f;
        for (int k = from; k < to; k++)
        {
            ref var c = ref Unsafe.Add(ref contacts, k);
            if (c.Pushed <= 0f) continue;
            ref readonly var pair = ref c.Pair;
            int i = pair.I, j = pair.J;
            if (i != current)
            {
                if (current >= 0) (Unsafe.Add(ref vx, current), Unsafe.Add(ref vy, current), Unsafe.Add(ref spin, current)) = (vix, viy, si);
                (current, vix, viy, si) = (i, Unsafe.Add(ref vx, i), Unsafe.Add(ref vy, i), Unsafe.Add(ref spin, i));
            }
            bool two = j >= 0;
            float ri = Unsafe.Add(ref r, i), wi = Unsafe.Add(ref im, i);
            float nx = c.Nx, ny = c.Ny, tx = -ny, ty = nx;
            float ovx = two ? Unsafe.Add(ref vx, j) : c.Svx, ovy = two ? Unsafe.Add(ref vy, j) : c.Svy;
            float rvx = vix - ovx, rvy = viy - ovy;
            float change = NormalChange(rvx * nx + rvy * ny, c.Approach, pair.Restitution);
            float dn = change * pair.Mass;
            float slip = (rvx + nx * change) * tx + (rvy + ny * change) * ty - si * ri
                - (two ? Unsafe.Add(ref spin, j) * Unsafe.Add(ref r, j) : 0f);
            // The push's impulse bounds the friction.
            float limit = pair.Friction * c.Pushed * perSecond * pair.Mass;
            float dt = pair.Friction > 0f ? Math.Clamp(-slip * pair.RollingMass, -limit, limit) : 0f;
            float px = nx * dn + tx * dt, py = ny * dn + ty * dt;
            vix += px * wi; viy += py * wi;
            si -= dt * pair.SpinI;
            if (two)
            {
                float wj = Unsafe.Add(ref im, j);
                Unsafe.Add(ref vx, j) -= px * wj; Unsafe.Add(ref vy, j) -= py * wj;
                Unsafe.Add(ref spin, j) -= dt * pair.SpinJ;
            }
            else if (obstacles[pair.O].Pushed != null)
            {
                // What the grain took from the push and the contact, given back to the body.
                float push = c.Pushed * perSecond / wi;
                (c.Ix, c.Iy) = (-(px + nx * push), -(py + ny * push));
            }
        }
        if (current >= 0) (Unsafe.Add(ref vx, current), Unsafe.Add(ref vy, current), Unsafe.Add(ref spin, current)) = (vix, viy, si);
    }

    /// <summary>Dynamic obstacles take, in the contacts' order, what the grains took from them.</summary>
    void PushBodies()
    {
        if (!_bodiesPushed) return;
        var p = _p;
        var obstacles = _obstacles.Items;
        for (int strip = 0; strip < _search.Strips; strip++)
            for (int k = _stripFrom[strip]; k < _stripTo[strip]; k++)
            {
                ref var c = ref _contacts[k];
                if (c.Pushed <= 0f || c.Pair.O < 0 || obstacles[c.Pair.O].Pushed is not { } body) continue;
                int i = c.Pair.I;
                float r = p.R[i];
                var impulse = new nkast.Aether.Physics2D.Common.Vector2(c.Ix, c.Iy);
                var at = new nkast.Aether.Physics2D.Common.Vector2(p.X[i] - c.Nx * r, p.Y[i] - c.Ny * r);
                body.ApplyLinearImpulse(ref impulse, ref at);
            }
    }

    /// <summary>Runs a pass over the contacts strip by strip: on one thread all in order (backwards: all in reverse),
    /// or in three rounds of strips three apart, which share no grain, on the cores (backwards: the rounds and each
    /// strip reversed). The order depends on the strips only, not on the cores there are.</summary>
    void InStrips(Action<int> strip, bool backwards)
    {
        int strips = _search.Strips;
        if (strips == 1) { _backwards = backwards; strip(0); return; }
        _backwards = backwards;
        for (int round = 0; round < Colours; round++)
        {
            _colour = backwards ? Colours - 1 - round : round;
            int count = (strips - _colour + Colours - 1) / Colours;
            if (Environment.ProcessorCount == 1) for (int k = 0; k < count; k++) strip(k);
            else Parallel.For(0, count, strip);
        }
    }

    /// <summary>The k-th strip of the round's colour: its contacts.</summary>
    (int From, int To) StripContacts(int k)
    {
        int strip = _search.Strips == 1 ? 0 : _colour + k * Colours;
        return (_stripFrom[strip], _stripTo[strip]);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static ref T Data<T>(T[] array) => ref MemoryMarshal.GetArrayDataReference(array);

    /// <summary>The change of normal speed a contact makes: a bounce after a fast approach, and at most a slow drift
    /// apart after a push.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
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
        var p = _p;
        for (int strip = 0; strip < _search.Strips; strip++)
            for (int k = _stripFrom[strip]; k < _stripTo[strip]; k++)
            {
                ref var c = ref _contacts[k];
                if (c.Pair.O < 0) continue;
                int i = c.Pair.I;
                float r = p.R[i], px = p.X[i] - c.Nx * r, py = p.Y[i] - c.Ny * r;
                touched(i, c.Pair.O, px, py, c.Nx, c.Ny, p.Vx[i] - c.Svx, p.Vy[i] - c.Svy);
            }
    }

    public static float MaxRadius(Grains g)
    {
        float maxR = 0f;
        for (int i = 0; i < g.Count; i++) maxR = MathF.Max(maxR, g.Radius[i]);
        return maxR;
    }
}
