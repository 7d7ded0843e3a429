using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Gearfall.Platform.Tests.Physics;

/// <summary>The world's broad phase reports the pairs Aether's own does, each once, but for those whose boxes overlapped
/// already at the last pairing (neither new nor touched since), whatever mix of new, moved, touched and removed proxies
/// a step brings.</summary>
public class PairingBroadPhaseTests
{
    /// <summary>Boxes on a grid (neighbours overlap once enlarged), then one batch of changes, then the pairs.</summary>
    [Theory]
    [InlineData(0, 0, 0, 0)]       // all new: the won level's first step
    [InlineData(400, 0, 0, 0)]     // many moving out of their boxes, some twice
    [InlineData(37, 0, 0, 1)]
    [InlineData(0, 25, 0, 2)]
    [InlineData(60, 20, 30, 3)]    // moves, touches and removals, some of them on the same proxies
    [InlineData(30, 0, 300, 4)]    // most moved proxies removed before the pairing
    public void PairsAreAethersOwnEachOnceButThoseAlreadyGiven(int moves, int touches, int removals, int seed)
    {
        var ours = new PairingBroadPhase();
        var theirs = new DynamicTreeBroadPhase<FixtureProxy>();
        var random = new Random(seed);
        var ids = new List<(int Ours, int Theirs)>();
        for (int i = 0; i < 400; i++)
        {
            var box = Box(i % 20 * 0.4f, i / 20 * 0.4f);
            ids.Add((ours.AddProxy(ref box), theirs.AddProxy(ref box)));
        }
        // Everything is new: all of it pairs. After that first pairing, one step's changes.
        var given = new HashSet<int>();
        if (moves + touches + removals > 0)
        {
            ours.UpdatePairs((a, b) => { });
            theirs.UpdatePairs((a, b) => { });
            foreach (var (_, id) in ids) given.Add(id);
        }
        var before = ids.ToDictionary(x => x.Theirs, x => { theirs.GetFatAABB(x.Theirs, out var box); return box; });
        for (int i = 0; i < moves; i++)
        {
            int k = random.Next(ids.Count);
            var box = Box(k % 20 * 0.4f + 0.3f, k / 20 * 0.4f - 0.5f);
            var shift = new AVec2(0.3f, -0.5f);
            ours.MoveProxy(ids[k].Ours, ref box, shift);
            theirs.MoveProxy(ids[k].Theirs, ref box, shift);
        }
        for (int i = 0; i < touches; i++)
        {
            int k = random.Next(ids.Count);
            ours.TouchProxy(ids[k].Ours);
            theirs.TouchProxy(ids[k].Theirs);
            given.Remove(ids[k].Theirs);
        }
        for (int i = 0; i < removals; i++)
        {
            int k = random.Next(ids.Count);
            ours.RemoveProxy(ids[k].Ours);
            theirs.RemoveProxy(ids[k].Theirs);
            ids.RemoveAt(k);
        }
        var ourPairs = Pairs(ours, ids.ToDictionary(x => x.Ours, x => x.Theirs));
        var theirPairs = Pairs(theirs, ids.ToDictionary(x => x.Theirs, x => x.Theirs));
        Assert.Equal(ourPairs.Distinct().Count(), ourPairs.Count);
        bool pairedBefore((int A, int B) p)
        {
            var (a, b) = (before[p.A], before[p.B]);
            return given.Contains(p.A) && given.Contains(p.B) && AABB.TestOverlap(ref a, ref b);
        }
        var expected = theirPairs.Distinct().Where(p => !pairedBefore(p)).Order().ToList();
        Assert.NotEmpty(expected);
        Assert.Equal(expected, ourPairs.Order());
    }

    static AABB Box(float x, float y) => new(new AVec2(x - 0.16f, y - 0.16f), new AVec2(x + 0.16f, y + 0.16f));

    /// <summary>Each pair as the two proxies' ids in Aether's broad phase, lower first.</summary>
    static List<(int, int)> Pairs(IBroadPhase<FixtureProxy> broadPhase, Dictionary<int, int> toTheirs)
    {
        var pairs = new List<(int, int)>();
        broadPhase.UpdatePairs((a, b) =>
        {
            int x = toTheirs[a], y = toTheirs[b];
            pairs.Add((Math.Min(x, y), Math.Max(x, y)));
        });
        return pairs;
    }
}
