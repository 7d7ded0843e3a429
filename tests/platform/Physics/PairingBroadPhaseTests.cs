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

    /// <summary>Shapes of many tiles (one body each, a circle fixture per tile, tagged with the shape's letter), falling, turning, landing on a floor and
    /// on each other, some tiles removed on the way: after every step the world holds the contacts a world with Aether's
    /// own broad phase makes from the same state, and box queries and ray casts find the same fixtures.</summary>
    [Fact]
    public void CompoundBodiesMakeTheContactsAndAnswerTheQueriesOfAethersOwn()
    {
        var ours = new World(new PairingBroadPhase());
        var theirs = new World(new DynamicTreeBroadPhase());
        var random = new Random(7);
        var bodies = new List<(Body Ours, Body Theirs)>();
        Build(ours, theirs, bodies, random);
        bool onFloor = false, onEachOther = false;
        for (int step = 0; step < 90; step++)
        {
            // Theirs takes our state each step: the two worlds pair the same positions.
            foreach (var (o, t) in bodies)
            {
                var (p, a) = (o.Position, o.Rotation);
                t.SetTransform(ref p, a);
                t.LinearVelocity = o.LinearVelocity;
                t.AngularVelocity = o.AngularVelocity;
                t.Awake = o.Awake;
            }
            if (step == 40)
                foreach (var (o, t) in bodies)
                    for (int k = o.FixtureList.Count - 1; k >= 0; k -= 7) { o.Remove(o.FixtureList[k]); t.Remove(t.FixtureList[k]); }
            ours.Step(1 / 60f);
            theirs.Step(1 / 60f);
            var contacts = Contacts(ours);
            Assert.Equal(Contacts(theirs), contacts);
            AssertSameFound(ours, theirs, random, 3);
            onFloor |= contacts.Any(c => c.EndsWith("floor"));
            onEachOther |= contacts.Any(c => !c.EndsWith("floor") && c[0] != c[c.IndexOf(' ') + 1]);
        }
        Assert.True(onFloor && onEachOther, "the shapes landed on the floor and on each other");
        AssertSameFound(ours, theirs, random, 50);
    }

    /// <summary>Box queries and ray casts (all hits, and the nearest) find the same fixtures in both worlds.</summary>
    static void AssertSameFound(World ours, World theirs, Random random, int count)
    {
        for (int q = 0; q < count; q++)
        {
            var c = new AVec2(random.NextSingle() * 30 - 15, random.NextSingle() * 20 - 2);
            float half = random.NextSingle() * 2f;
            var box = new AABB(c - new AVec2(half, half), c + new AVec2(half, half));
            Assert.Equal(Found(theirs, box), Found(ours, box));
            var end = new AVec2(random.NextSingle() * 30 - 15, random.NextSingle() * 20 - 2);
            Assert.Equal(Crossed(theirs, c, end, nearest: false), Crossed(ours, c, end, nearest: false));
            Assert.Equal(Crossed(theirs, c, end, nearest: true), Crossed(ours, c, end, nearest: true));
        }
    }

    static void Build(World ours, World theirs, List<(Body, Body)> bodies, Random random)
    {
        foreach (var world in new[] { ours, theirs })
        {
            var floor = world.CreateBody(new AVec2(0, -1), 0, BodyType.Static);
            floor.CreateRectangle(40, 2, 1, AVec2.Zero).Tag = "floor";
        }
        for (int s = 0; s < 6; s++)
        {
            var at = new AVec2(-12 + 5 * s + random.NextSingle(), 3 + 4 * (s % 3));
            float turn = random.NextSingle();
            var pair = (ours.CreateBody(at, turn, BodyType.Dynamic), theirs.CreateBody(at, turn, BodyType.Dynamic));
            for (int k = 0; k < 100; k++)
                foreach (var body in new[] { pair.Item1, pair.Item2 })
                    body.CreateCircle(0.2f, 1, new AVec2(k % 10 * 0.4f - 1.8f, k / 10 * 0.4f - 1.8f)).Tag = $"{(char)('a' + s)}/{k}";
            bodies.Add(pair);
        }
    }

    static List<string> Contacts(World world) =>
        world.ContactList.Select(c => string.Join(" ", new[] { (string)c.FixtureA.Tag, (string)c.FixtureB.Tag }.Order())).Order().ToList();

    static List<string> Found(World world, AABB box)
    {
        var found = new List<string>();
        world.QueryAABB(f => { found.Add((string)f.Tag); return true; }, ref box);
        return found.Order().ToList();
    }

    static List<string> Crossed(World world, AVec2 from, AVec2 to, bool nearest)
    {
        var hits = new List<(string Tag, float Fraction)>();
        if (from != to) world.RayCast((f, p, n, fraction) => { hits.Add(((string)f.Tag, fraction)); return nearest ? fraction : 1; }, from, to);
        if (nearest) return hits.Count == 0 ? [] : [hits.MinBy(h => h.Fraction).Tag];
        return hits.Select(h => h.Tag).Order().ToList();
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
