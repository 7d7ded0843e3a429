namespace Gearfall.Platform;

/// <summary>A pair that may touch during a step: two grains, or a grain and an obstacle, with the material of the pair.</summary>
internal struct GrainCandidate
{
    public int I, J, O;           // grain, other grain or -1, obstacle or -1
    public float Friction, Restitution;
}

/// <summary>The grain solver's broad phase: the pairs of grains whose circles come within `margin` of touching, and the
/// obstacles each grain comes within `margin` of, found through a dense grid. Candidates are listed grain by grain in
/// index order, each grain's pairs with the grains after it (cells in a fixed order, each cell's grains in order) and
/// then its obstacles: the order the sub-steps solve them in.</summary>
internal sealed class GrainContactSearch
{
    public readonly GrainGrid Grid = new();
    public GrainCandidate[] Found = new GrainCandidate[256];
    public int Count;
    readonly int[] _near = new int[32];

    public void Find(GrainSolver.State p, int n, GrainObstacles obstacles, float packing, float slop, float margin, float cellSize)
    {
        var grid = Grid;
        grid.Build(p.X, p.Y, p.Solid, n, cellSize);
        float[] xs = p.X, ys = p.Y, rs = p.R, friction = p.Friction, restitution = p.Restitution;
        int[] category = p.Category, collidesWith = p.CollidesWith, order = grid.Order;
        bool[] solid = p.Solid;
        int width = grid.Width, height = grid.Height;
        Count = 0;
        for (int i = 0; i < n; i++)
        {
            if (!solid[i]) continue;
            float x = xs[i], y = ys[i], r = rs[i];
            int meets = collidesWith[i], cx = grid.CellX(x), cy = grid.CellY(y);
            for (int ox = Math.Max(cx - 1, 0); ox <= Math.Min(cx + 1, width - 1); ox++)
                for (int oy = Math.Max(cy - 1, 0); oy <= Math.Min(cy + 1, height - 1); oy++)
                {
                    int cell = ox + oy * width, end = grid.Start(cell + 1);
                    for (int b = grid.Start(cell); b < end; b++)
                    {
                        int j = order[b];
                        if (j <= i || (meets & category[j]) == 0) continue;
                        float ex = x - xs[j], ey = y - ys[j], reach = (r + rs[j]) * packing + slop + margin;
                        if (ex * ex + ey * ey >= reach * reach) continue;
                        ref var c = ref Add();
                        c.I = i; c.J = j; c.O = -1;
                        c.Friction = MathF.Sqrt(friction[i] * friction[j]);
                        c.Restitution = MathF.Max(restitution[i], restitution[j]);
                    }
                }
            Obstacles(i, x, y, r, meets, category[i], obstacles, slop + margin, friction[i], restitution[i]);
        }
    }

    void Obstacles(int i, float x, float y, float r, int meets, int category, GrainObstacles obstacles, float reach, float friction, float restitution)
    {
        int near = obstacles.Near(x, y, _near);
        for (int k = 0; k < near; k++)
        {
            int o = _near[k];
            ref readonly var ob = ref obstacles.Items[o];
            if ((meets & ob.Category) == 0 || (ob.CollidesWith & category) == 0) continue;
            if (ob.Penetration(x, y, r, out _, out _) <= -reach) continue;
            ref var c = ref Add();
            c.I = i; c.J = -1; c.O = o;
            c.Friction = MathF.Sqrt(friction * ob.Friction);
            c.Restitution = MathF.Max(restitution, ob.Restitution);
        }
    }

    ref GrainCandidate Add()
    {
        if (Count == Found.Length) Array.Resize(ref Found, Count * 2);
        return ref Found[Count++];
    }
}
