namespace Gearfall.Platform.Tests.Physics;

/// <summary>The grain solver's search for candidates: every pair within reach once, listed by the lower grain's index and
/// then the other's, the same whether a large heap is searched on one core or in parts on several.</summary>
public class GrainContactSearchTests
{
    [Theory]
    [InlineData(500)]
    [InlineData(9_000)]   // large enough to be searched in parts
    public void EveryPairWithinReachIsFoundOnceUnderItsLowerGrainInIndexOrder(int count)
    {
        var grains = new Grains();
        var random = new Random(count);
        for (int k = 0; k < count; k++)
        {
            int i = grains.Add(null);
            grains.X[i] = random.NextSingle() * 40f - 20f;
            grains.Y[i] = random.NextSingle() * 20f;
            grains.Radius[i] = 0.1f + 0.1f * random.NextSingle();
            grains.Solid[i] = k % 10 != 0;
            grains.Category[i] = grains.CollidesWith[i] = 1;
        }
        const float Packing = 0.9f, Slop = 0.005f, Margin = 0.04f;
        var state = new GrainSolver.State();
        state.Take(grains);
        var search = new GrainContactSearch();
        var obstacles = new GrainObstacles();
        obstacles.Index(0.3f);
        search.Find(state, count, obstacles, Packing, Slop, Margin, 2f * 0.2f * Packing + Slop + Margin);

        var found = search.Found.Take(search.Count).ToList();
        Assert.All(found, c => Assert.True(c.I < c.J && c.O < 0));
        var pairs = found.Select(c => (c.I, c.J)).ToList();
        Assert.True(pairs.SequenceEqual(pairs.Order()), "candidates out of index order");
        var expected = new HashSet<(int, int)>();
        for (int i = 0; i < count; i++)
            for (int j = i + 1; j < count; j++)
            {
                if (!grains.Solid[i] || !grains.Solid[j]) continue;
                float ex = grains.X[i] - grains.X[j], ey = grains.Y[i] - grains.Y[j], reach = (grains.Radius[i] + grains.Radius[j]) * Packing + Slop + Margin;
                if (ex * ex + ey * ey < reach * reach) expected.Add((i, j));
            }
        Assert.Equal(expected.Count, found.Count);
        Assert.True(expected.SetEquals(found.Select(c => (c.I, c.J))));
    }
}
