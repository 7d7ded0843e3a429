namespace Gearfall.Platform;

/// <summary>A pair that may touch during a step: two grains, or a grain and an obstacle, with the material of the pair
/// and what the solver works out from their masses, fixed through the step.</summary>
internal struct GrainCandidate
{
    public int I, J, O;           // grain, other grain or -1, obstacle or -1
    public float Friction, Restitution;
    /// <summary>Centre distance at which two grains meet.</summary>
    public float Reach;
    /// <summary>The shares of a push each grain takes, by inverse mass (an obstacle takes none).</summary>
    public float ShareI, ShareJ;
    /// <summary>One over the pair's inverse masses summed, and over the same sum where the grains can roll.</summary>
    public float Mass, RollingMass;
    /// <summary>Spin each grain takes from a unit of friction impulse (none where its rotation is fixed).</summary>
    public float SpinI, SpinJ;
}

/// <summary>The grain solver's broad phase: the pairs of grains whose circles come within `margin` of touching, and the
/// obstacles each grain comes within `margin` of, found through a dense grid. Candidates are listed grain by grain in
/// index order, each grain's pairs with the grains after it in index order and then its obstacles: the order the
/// sub-steps solve them in, whatever the margin and the grid's cells. A large heap is searched in parts of consecutive grains on
/// the machine's cores, joined before the search returns; the parts, put end to end, are the list one core makes.</summary>
internal sealed class GrainContactSearch
{
    /// <summary>Grains in one part of a shared search; a heap of fewer than two parts is searched on the calling thread.</summary>
    const int PartGrains = 4096;

    sealed class Part
    {
        public GrainCandidate[] Items = new GrainCandidate[256];
        public int Count, From, To;
        public readonly int[] Near = new int[32];

        public ref GrainCandidate Add()
        {
            if (Count == Items.Length) Array.Resize(ref Items, Count * 2);
            return ref Items[Count++];
        }
    }

    readonly GrainGrid _grid = new();
    public GrainCandidate[] Found = [];
    public int Count;
    Part[] _parts = [new()];
    GrainCandidate[] _joined = new GrainCandidate[256];
    readonly Action<int> _searchPart;
    // The search's inputs, for the parts.
    GrainSolver.State _p = null!;
    GrainObstacles _obstacles = null!;
    float _packing, _slop, _margin;
    float[] _cellX = [], _cellY = [], _cellR = [];
    int[] _cellCategory = [];

    public GrainContactSearch() => _searchPart = k => Search(_parts[k]);

    /// <summary>Strips the grid's columns are grouped into for a heap solved on several cores (however many there
    /// are): a fixed count, so the order the strips give does not depend on the machine.</summary>
    public const int MostStrips = 12;

    /// <summary>With <see cref="Find"/> in strips: how many, and where each strip's candidates start in
    /// <see cref="Found"/> (the last entry the end).</summary>
    public int Strips { get; private set; }
    public int[] StripStart = new int[MostStrips + 1];
    GrainCandidate[] _inStrips = new GrainCandidate[256];
    int[] _stripOf = new int[256];

    /// <summary>Finds the candidates; in strips, they are then grouped by the vertical strip of the grid their first grain
    /// lies in, each strip's in the order above. A candidate's grains lie in the same or neighbouring strips, so strips
    /// three apart share no grain.</summary>
    public void Find(GrainSolver.State p, int n, GrainObstacles obstacles, float packing, float slop, float margin, float cellSize,
        bool inStrips = false)
    {
        FindAll(p, n, obstacles, packing, slop, margin, cellSize);
        Strips = 1;
        if (inStrips) GroupInStrips(p);
    }

    void GroupInStrips(GrainSolver.State p)
    {
        int columns = (_grid.Width + MostStrips - 1) / MostStrips;
        Strips = (_grid.Width + columns - 1) / columns;
        if (_stripOf.Length < Count) (_stripOf, _inStrips) = (new int[Count * 2], new GrainCandidate[Count * 2]);
        Array.Clear(StripStart);
        for (int k = 0; k < Count; k++)
        {
            int strip = _grid.CellX(p.X[Found[k].I]) / columns;
            _stripOf[k] = strip;
            StripStart[strip]++;
        }
        for (int strip = 0, at = 0; strip <= Strips; strip++) (StripStart[strip], at) = (at, at + StripStart[strip]);
        for (int k = 0; k < Count; k++) _inStrips[StripStart[_stripOf[k]]++] = Found[k];
        for (int strip = Strips; strip > 0; strip--) StripStart[strip] = StripStart[strip - 1];
        StripStart[0] = 0;
        Found = _inStrips;
    }

    void FindAll(GrainSolver.State p, int n, GrainObstacles obstacles, float packing, float slop, float margin, float cellSize)
    {
        _grid.Build(p.X, p.Y, p.Solid, n, cellSize);
        SortIntoCells(p, n);
        (_p, _obstacles, _packing, _slop, _margin) = (p, obstacles, packing, slop, margin);
        int parts = Environment.ProcessorCount > 1 && n >= 2 * PartGrains ? (n + PartGrains - 1) / PartGrains : 1;
        if (_parts.Length < parts)
        {
            int had = _parts.Length;
            Array.Resize(ref _parts, parts);
            for (int k = had; k < parts; k++) _parts[k] = new Part();
        }
        for (int k = 0; k < parts; k++)
        {
            _parts[k].From = k * PartGrains;
            _parts[k].To = k == parts - 1 ? n : (k + 1) * PartGrains;
        }
        if (parts == 1)
        {
            Search(_parts[0]);
            (Found, Count) = (_parts[0].Items, _parts[0].Count);
            return;
        }
        Parallel.For(0, parts, _searchPart);
        int total = 0;
        for (int k = 0; k < parts; k++) total += _parts[k].Count;
        if (_joined.Length < total) _joined = new GrainCandidate[total * 2];
        for (int k = 0, at = 0; k < parts; at += _parts[k].Count, k++) Array.Copy(_parts[k].Items, 0, _joined, at, _parts[k].Count);
        (Found, Count) = (_joined, total);
    }

    /// <summary>The grains' positions, radii and layers cell after cell, as the grid orders them: a row of three
    /// neighbouring cells is read straight through.</summary>
    void SortIntoCells(GrainSolver.State p, int n)
    {
        int points = _grid.Start(_grid.Width * _grid.Height);
        if (_cellX.Length < points) (_cellX, _cellY, _cellR, _cellCategory) = (new float[n], new float[n], new float[n], new int[n]);
        int[] order = _grid.Order;
        for (int b = 0; b < points; b++)
        {
            int j = order[b];
            _cellX[b] = p.X[j]; _cellY[b] = p.Y[j]; _cellR[b] = p.R[j]; _cellCategory[b] = p.Category[j];
        }
    }

    void Search(Part part)
    {
        var p = _p;
        var grid = _grid;
        float packing = _packing, slop = _slop, margin = _margin;
        float[] xs = p.X, ys = p.Y, rs = p.R, friction = p.Friction, restitution = p.Restitution;
        float[] inverseMass = p.InverseMass, rolling = p.RollingInverseMass, spinGain = p.FrictionSpin;
        int[] category = p.Category, collidesWith = p.CollidesWith, order = grid.Order, cellCategory = _cellCategory;
        float[] cellX = _cellX, cellY = _cellY, cellR = _cellR;
        bool[] solid = p.Solid;
        int width = grid.Width, height = grid.Height;
        part.Count = 0;
        for (int i = part.From; i < part.To; i++)
        {
            if (!solid[i]) continue;
            float x = xs[i], y = ys[i], r = rs[i];
            int first = part.Count;
            int meets = collidesWith[i], cx = grid.CellX(x), cy = grid.CellY(y);
            int x0 = Math.Max(cx - 1, 0), x1 = Math.Min(cx + 1, width - 1);
            for (int oy = Math.Max(cy - 1, 0); oy <= Math.Min(cy + 1, height - 1); oy++)
            {
                int end = grid.Start(x1 + 1 + oy * width);
                for (int b = grid.Start(x0 + oy * width); b < end; b++)
                {
                    int j = order[b];
                    if (j <= i || (meets & cellCategory[b]) == 0) continue;
                    float ex = x - cellX[b], ey = y - cellY[b], reach = (r + cellR[b]) * packing + slop + margin;
                    if (ex * ex + ey * ey >= reach * reach) continue;
                    ref var c = ref part.Add();
                    c.I = i; c.J = j; c.O = -1;
                    c.Friction = MathF.Sqrt(friction[i] * friction[j]);
                    c.Restitution = MathF.Max(restitution[i], restitution[j]);
                    c.Reach = (r + cellR[b]) * packing;
                    float mass = 1f / (inverseMass[i] + inverseMass[j]);
                    c.Mass = mass;
                    c.ShareI = inverseMass[i] * mass;
                    c.ShareJ = inverseMass[j] * mass;
                    c.RollingMass = 1f / (rolling[i] + rolling[j]);
                    c.SpinI = spinGain[i];
                    c.SpinJ = spinGain[j];
                }
            }
            SortByOtherGrain(part.Items, first, part.Count);
            Obstacles(part, i, x, y, r, meets, category[i], slop + margin, friction[i], restitution[i], inverseMass[i], rolling[i], spinGain[i]);
        }
    }

    /// <summary>A grain's few pairs, by the other grain's index: the list does not depend on the grid's cells.</summary>
    static void SortByOtherGrain(GrainCandidate[] items, int from, int to)
    {
        for (int a = from + 1; a < to; a++)
        {
            var item = items[a];
            int b = a - 1;
            for (; b >= from && items[b].J > item.J; b--) items[b + 1] = items[b];
            items[b + 1] = item;
        }
    }

    void Obstacles(Part part, int i, float x, float y, float r, int meets, int category, float reach, float friction, float restitution,
        float inverseMass, float rolling, float spin)
    {
        var obstacles = _obstacles;
        int near = obstacles.Near(x, y, part.Near);
        for (int k = 0; k < near; k++)
        {
            int o = part.Near[k];
            ref readonly var ob = ref obstacles.Items[o];
            if ((meets & ob.Category) == 0 || (ob.CollidesWith & category) == 0) continue;
            if (ob.Penetration(x, y, r, out _, out _) <= -reach) continue;
            ref var c = ref part.Add();
            c.I = i; c.J = -1; c.O = o;
            c.Friction = MathF.Sqrt(friction * ob.Friction);
            c.Restitution = MathF.Max(restitution, ob.Restitution);
            c.Reach = 0f;
            c.ShareI = 1f;
            c.ShareJ = 0f;
            c.Mass = 1f / inverseMass;
            c.RollingMass = 1f / rolling;
            c.SpinI = spin;
            c.SpinJ = 0f;
        }
    }
}
