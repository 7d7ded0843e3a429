namespace Gearfall.Platform;

/// <summary>Sets a step's sub-step count so that one fast grain far from everything (flung clear of the heap, falling
/// out of the field) does not make every grain take its many sub-steps. A few of the fastest grains are left out of the
/// count when they are alone: nothing lies within their reach over the whole step, wherever they move in it. Such a
/// grain meets nothing in the step, so its long sub-steps pass through nothing.</summary>
internal sealed class GrainOutliers
{
    /// <summary>At most this many grains are left out: testing each looks at the cells of a few units around it.</summary>
    public const int Most = 16;

    readonly GrainGrid _grid = new();
    readonly int[] _fast = new int[Most];
    readonly bool[] _alone = new bool[Most];

    /// <summary>Answers the sub-step count, and marks the grains left out of it in `tracked` (false; the others as
    /// solid). `travel` bounds how far each grain can move in the step without meeting anything; a grain that meets
    /// something is taken to move at most `maxTravel`. The obstacles must be indexed.</summary>
    public int Substeps(GrainSolver.State p, int n, float dt, float[] travel, float perSubstep, float maxTravel,
        float maxR, float packing, float slop, GrainObstacles obstacles, bool[] tracked)
    {
        Array.Copy(p.Solid, tracked, n);
        Span<int> counts = stackalloc int[GrainSolver.MaxSubsteps + 1];
        int fewest = GrainSolver.MinSubsteps, most = fewest;
        for (int i = 0; i < n; i++)
        {
            if (!p.Solid[i]) continue;
            int k = Needed(travel[i], perSubstep);
            counts[k]++;
            most = Math.Max(most, k);
        }
        // The fewest sub-steps that leave no more than Most grains wanting more.
        int level = most, over = 0;
        while (level > fewest && over + counts[level] <= Most) over += counts[level--];
        if (level == most) return most;
        int fast = 0;
        for (int i = 0; i < n && fast < Most; i++)
            if (p.Solid[i] && Needed(travel[i], perSubstep) > level) _fast[fast++] = i;
        _grid.Build(p.X, p.Y, p.Solid, n, 2f * maxR);
        for (int f = 0; f < fast; f++) _alone[f] = ClearOfTheRest(p, _fast[f], travel, perSubstep, level, maxTravel, maxR, packing, slop, obstacles);
        // Two fast grains stay alone while they cannot meet (grains falling side by side move together); one that meets
        // something moves as far as any grain may.
        for (bool changed = true; changed;)
        {
            changed = false;
            for (int f = 0; f < fast; f++)
                for (int g = 0; g < fast && _alone[f]; g++)
                {
                    if (g == f) continue;
                    int a = _fast[f], b = _fast[g];
                    float apart = _alone[g] ? Math.Min(travel[a] + travel[b], Closing(p, a, b, dt)) : travel[a] + maxTravel;
                    float reach = apart + (p.R[a] + p.R[b]) * packing + slop;
                    float ex = p.X[a] - p.X[b], ey = p.Y[a] - p.Y[b];
                    if (ex * ex + ey * ey >= reach * reach) continue;
                    _alone[f] = false;
                    changed = true;
                }
        }
        int substeps = level;
        for (int f = 0; f < fast; f++)
        {
            if (_alone[f]) tracked[_fast[f]] = false;
            else substeps = Math.Max(substeps, Needed(travel[_fast[f]], perSubstep));
        }
        return substeps;
    }

    /// <summary>How much closer two grains that meet nothing can come in the step: by their difference of speed and of
    /// acceleration, where their damping is the same (the speed cap, the same for both, brings them no closer).</summary>
    static float Closing(GrainSolver.State p, int a, int b, float dt)
    {
        if (p.LinearDamping[a] != p.LinearDamping[b]) return float.PositiveInfinity;
        float dvx = p.Vx[a] - p.Vx[b], dvy = p.Vy[a] - p.Vy[b], dax = p.Ax[a] - p.Ax[b], day = p.Ay[a] - p.Ay[b];
        return (MathF.Sqrt(dvx * dvx + dvy * dvy) + MathF.Sqrt(dax * dax + day * day) * dt) * dt;
    }

    /// <summary>No obstacle within the grain's reach over the step, nor a slower grain within reach of both moving.</summary>
    bool ClearOfTheRest(GrainSolver.State p, int i, float[] travel, float perSubstep, int level, float maxTravel,
        float maxR, float packing, float slop, GrainObstacles obstacles)
    {
        float x = p.X[i], y = p.Y[i], r = p.R[i], own = travel[i];
        // Far beyond any field the cells' arithmetic does not hold: such a grain counts.
        if (!(MathF.Abs(x) < 1e6f && MathF.Abs(y) < 1e6f)) return false;
        float wall = own + r + slop;
        if (obstacles.AnyWithin(x - wall, y - wall, x + wall, y + wall)) return false;
        float far = own + maxTravel + (r + maxR) * packing + slop;
        int x0 = _grid.CellX(x - far), x1 = _grid.CellX(x + far), y0 = _grid.CellY(y - far), y1 = _grid.CellY(y + far);
        for (int cy = y0; cy <= y1; cy++)
            for (int cx = x0; cx <= x1; cx++)
                foreach (int j in _grid.Points(cx, cy))
                {
                    if (j == i || Needed(travel[j], perSubstep) > level) continue;
                    float reach = own + maxTravel + (r + p.R[j]) * packing + slop;
                    float ex = x - p.X[j], ey = y - p.Y[j];
                    if (ex * ex + ey * ey < reach * reach) return false;
                }
        return true;
    }

    /// <summary>The sub-steps a grain that may travel so far in the step needs on its own.</summary>
    public static int Needed(float travel, float perSubstep) =>
        Math.Clamp((int)MathF.Ceiling(travel / perSubstep), GrainSolver.MinSubsteps, GrainSolver.MaxSubsteps);
}
