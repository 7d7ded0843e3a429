using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Gearfall.Platform;

/// <summary>The world's broad phase: a tree of bodies, each holding its fixtures' enlarged boxes, paired without pairs it
/// already gave.</summary>
/// <remarks>
/// A shape of a thousand tiles is one body with a fixture per tile. With a proxy per fixture in one tree, every tile of a
/// falling shape leaves its enlarged box in the same step and is taken out of the tree, put back and queried, a thousand
/// times over. Here the tree holds one box per body (the union of its fixtures' boxes); a fixture's enlarged box is kept
/// as Aether's tree keeps it (0.1 around, twice the step's displacement ahead), but moving it is a store. Pairs are looked
/// for only between bodies whose boxes overlap, and there only among the fixtures inside the overlap (swept along x).
/// Fixtures of one body never make contacts with each other, so their pairs are not reported.
/// A pair of two moved proxies is reported once, by the lower id, and a pair whose boxes overlapped already before the
/// move is not reported: its contact exists (or was refused, and would be again: any change of filter, body type or
/// fixture touches or replaces the proxy, and a touched or new proxy is paired with everything it overlaps).
/// </remarks>
internal sealed class PairingBroadPhase : IBroadPhase
{
    /// <summary>A proxy's state in this step's moves: it left its box (the box before is kept), it is new or touched,
    /// and it is being paired.</summary>
    const byte Moved = 1, Fresh = 2, Pairing = 4;
    const float Extension = 0.1f, DisplacementMultiplier = 2f;

    /// <summary>The fixtures of one body (or a lone proxy that names no fixture), as one box in the tree.</summary>
    sealed class Group(Body? body)
    {
        public readonly Body? Body = body;
        public int Leaf = -1;
        public int[] Members = new int[4];
        public int Count;
        public AABB Union;
        public bool Dirty;
        public int Stamp;
        // For queries into a large body: its members by the left edge of their boxes, and the widest box.
        public int[] ByX = [];
        public float[] Lefts = [];
        public float MaxWidth;
        public bool Indexed;
    }

    /// <summary>Bodies with at least this many fixtures are searched through their index; smaller ones one by one.</summary>
    const int IndexedGroup = 32;

    readonly DynamicTree<Group> _tree = new();
    readonly Dictionary<Body, Group> _groupOfBody = new();
    readonly List<Group> _dirty = new();
    readonly List<int> _ungrouped = new();
    readonly BroadPhaseQueryCallback _hitCallback, _queryCallback;
    readonly BroadPhaseRayCastCallback _rayCallback;

    // By proxy id.
    FixtureProxy[] _proxies = new FixtureProxy[256];
    AABB[] _fat = new AABB[256];
    AABB[] _boxBefore = new AABB[256];   // its box at the last pairing, when it has Moved since
    byte[] _moveState = new byte[256];
    Group?[] _groupOf = new Group?[256];
    int[] _slot = new int[256];          // index in its group's members
    bool[] _live = new bool[256];
    int[] _freeIds = new int[64];
    int _freeCount, _idCount;

    int[] _moves = new int[256];
    int _moveCount;
    (int A, int B)[] _pairs = new (int, int)[256];
    int _pairCount;
    readonly List<Group> _pairGroups = new();
    readonly List<Group> _hits = new();
    Group? _hitFrom;
    int _stamp;
    int[] _left = new int[64], _right = new int[64];
    int[] _candidates = new int[64];
    ulong[] _candidateBits = new ulong[16];
    float[] _leftKeys = new float[64], _rightKeys = new float[64];

    // The query and ray cast in progress (saved and put back around a nested one).
    BroadPhaseQueryCallback? _userQuery;
    AABB _userBox;
    BroadPhaseRayCastCallback? _userRay;
    int _depth;

    public PairingBroadPhase()
    {
        _hitCallback = HitCallback;
        _queryCallback = QueryCallback;
        _rayCallback = RayCallback;
    }

    public int ProxyCount { get; private set; }

    public int AddProxy(ref AABB aabb)
    {
        int id = _freeCount > 0 ? _freeIds[--_freeCount] : _idCount++;
        Reserve(id);
        var fat = aabb;
        fat.LowerBound -= new AVec2(Extension, Extension);
        fat.UpperBound += new AVec2(Extension, Extension);
        _fat[id] = fat;
        _proxies[id] = default;
        _groupOf[id] = null;
        _live[id] = true;
        _ungrouped.Add(id);
        ProxyCount++;
        BufferMove(id, Fresh);
        return id;
    }

    public void RemoveProxy(int proxyId)
    {
        // Its entry in the move list is skipped when the list is read.
        _moveState[proxyId] = 0;
        _live[proxyId] = false;
        _proxies[proxyId] = default;
        if (_groupOf[proxyId] is { } g) Leave(proxyId, g);
        if (_freeCount == _freeIds.Length) Array.Resize(ref _freeIds, _freeIds.Length * 2);
        _freeIds[_freeCount++] = proxyId;
        ProxyCount--;
    }

    public void MoveProxy(int proxyId, ref AABB aabb, AVec2 displacement)
    {
        ref var fat = ref _fat[proxyId];
        if (fat.Contains(ref aabb)) return;
        if (_moveState[proxyId] == 0) _boxBefore[proxyId] = fat;
        fat = aabb;
        fat.LowerBound -= new AVec2(Extension, Extension);
        fat.UpperBound += new AVec2(Extension, Extension);
        var ahead = DisplacementMultiplier * displacement;
        if (ahead.X < 0f) fat.LowerBound.X += ahead.X; else fat.UpperBound.X += ahead.X;
        if (ahead.Y < 0f) fat.LowerBound.Y += ahead.Y; else fat.UpperBound.Y += ahead.Y;
        if (_groupOf[proxyId] is { } g) MarkDirty(g);
        BufferMove(proxyId, Moved);
    }

    public void TouchProxy(int proxyId) => BufferMove(proxyId, Fresh);

    public void SetProxy(int proxyId, ref FixtureProxy proxy)
    {
        _proxies[proxyId] = proxy;
        if (_groupOf[proxyId] == null && proxy.Fixture?.Body is { } body)
        {
            if (!_groupOfBody.TryGetValue(body, out var g)) _groupOfBody[body] = g = new Group(body);
            Join(proxyId, g);
        }
    }

    public FixtureProxy GetProxy(int proxyId) => _proxies[proxyId];

    public void GetFatAABB(int proxyId, out AABB aabb) => aabb = _fat[proxyId];

    public bool TestOverlap(int proxyIdA, int proxyIdB) => AABB.TestOverlap(ref _fat[proxyIdA], ref _fat[proxyIdB]);

    public void Query(BroadPhaseQueryCallback callback, ref AABB aabb)
    {
        Flush();
        var (outerQuery, outerBox) = (_userQuery, _userBox);
        (_userQuery, _userBox) = (callback, aabb);
        _depth++;
        try { _tree.Query(_queryCallback, ref aabb); }
        finally { (_userQuery, _userBox) = (outerQuery, outerBox); _depth--; }
    }

    bool QueryCallback(int leaf)
    {
        var g = _tree.GetUserData(leaf);
        int n = Candidates(g, _userBox.LowerBound.X, _userBox.UpperBound.X, out var ids);
        for (int i = 0; i < n; i++)
        {
            int id = ids[i];
            if (AABB.TestOverlap(ref _fat[id], ref _userBox) && !_userQuery!(id)) return false;
        }
        return true;
    }

    /// <summary>The members of a group whose boxes may reach across [left, right] along x, newest first (as the tree
    /// this replaces gave them, so that what a query meets first does not depend on the size of the body): all of a
    /// small group, those its index finds in a large one. Either way the caller tests each box.</summary>
    int Candidates(Group g, float left, float right, out int[] ids)
    {
        // A query started from a query's callback gets lists of its own.
        if (_depth > 1) (_candidates, _candidateBits) = (new int[g.Members.Length], new ulong[(g.Count + 63) >> 6]);
        int from = 0, to = g.Count;
        if (g.Count >= IndexedGroup) Span(g, left, right, out from, out to);
        int n = to - from;
        // Much of the body: all of it in order is cheaper than putting the part found in order.
        if (4 * n >= g.Count)
        {
            if (_candidates.Length < g.Count) _candidates = new int[g.Members.Length];
            for (int i = 0; i < g.Count; i++) _candidates[i] = g.Members[g.Count - 1 - i];
            ids = _candidates;
            return g.Count;
        }
        // Put in member order through a bit per slot, read from the newest down.
        int words = (g.Count + 63) >> 6;
        if (_candidateBits.Length < words) _candidateBits = new ulong[words * 2];
        if (_candidates.Length < n) _candidates = new int[g.Members.Length];
        Array.Clear(_candidateBits, 0, words);
        for (int i = from; i < to; i++)
        {
            int slot = _slot[g.ByX[i]];
            _candidateBits[slot >> 6] |= 1UL << (slot & 63);
        }
        int k = 0;
        for (int w = words - 1; w >= 0; w--)
            for (ulong bits = _candidateBits[w]; bits != 0; )
            {
                int high = 63 - System.Numerics.BitOperations.LeadingZeroCount(bits);
                bits &= ~(1UL << high);
                _candidates[k++] = g.Members[(w << 6) + high];
            }
        ids = _candidates;
        return n;
    }

    /// <summary>The range of a large group's index whose boxes may reach across [left, right] along x.</summary>
    void Span(Group g, float left, float right, out int from, out int to)
    {
        if (!g.Indexed) Index(g);
        from = FirstAtOrAfter(g.Lefts, g.Count, left - g.MaxWidth - 1e-4f);
        to = FirstAtOrAfter(g.Lefts, g.Count, MathF.BitIncrement(right));
    }

    void Index(Group g)
    {
        if (g.ByX.Length < g.Count)
        {
            g.ByX = new int[g.Members.Length];
            g.Lefts = new float[g.Members.Length];
        }
        float widest = 0f;
        for (int i = 0; i < g.Count; i++)
        {
            int id = g.Members[i];
            g.ByX[i] = id;
            g.Lefts[i] = _fat[id].LowerBound.X;
            widest = MathF.Max(widest, _fat[id].UpperBound.X - _fat[id].LowerBound.X);
        }
        Array.Sort(g.Lefts, g.ByX, 0, g.Count);
        g.MaxWidth = widest;
        g.Indexed = true;
    }

    static int FirstAtOrAfter(float[] sorted, int count, float value)
    {
        int lo = 0, hi = count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (sorted[mid] < value) lo = mid + 1; else hi = mid;
        }
        return lo;
    }

    public void RayCast(BroadPhaseRayCastCallback callback, ref RayCastInput input)
    {
        Flush();
        var outer = _userRay;
        _userRay = callback;
        _depth++;
        try { _tree.RayCast(_rayCallback, ref input); }
        finally { _userRay = outer; _depth--; }
    }

    /// <summary>The members of one body's box the segment may cross, as the tree tests its leaves; answers the fraction
    /// to clip the rest of the ray to, or 0 to stop.</summary>
    float RayCallback(ref RayCastInput input, int leaf)
    {
        var g = _tree.GetUserData(leaf);
        var p1 = input.Point1;
        var d = input.Point2 - p1;
        var dir = d;
        dir.Normalize();
        var normal = new AVec2(-dir.Y, dir.X);
        var absNormal = new AVec2(MathF.Abs(normal.X), MathF.Abs(normal.Y));
        float max = input.MaxFraction;
        var segment = SegmentBox(p1, p1 + max * d);
        int n = Candidates(g, segment.LowerBound.X, segment.UpperBound.X, out var ids);
        for (int i = 0; i < n; i++)
        {
            int id = ids[i];
            ref var box = ref _fat[id];
            if (!AABB.TestOverlap(ref box, ref segment)) continue;
            var centre = box.Center;
            var extents = box.Extents;
            var offset = p1 - centre;
            if (MathF.Abs(normal.X * offset.X + normal.Y * offset.Y) - (absNormal.X * extents.X + absNormal.Y * extents.Y) > 0f) continue;
            var sub = new RayCastInput { Point1 = input.Point1, Point2 = input.Point2, MaxFraction = max };
            float value = _userRay!(ref sub, id);
            if (value == 0f) return 0f;
            if (value > 0f)
            {
                max = value;
                segment = SegmentBox(p1, p1 + max * d);
            }
        }
        return max;
    }

    static AABB SegmentBox(AVec2 a, AVec2 b) =>
        new(new AVec2(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y)), new AVec2(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y)));

    public void ShiftOrigin(AVec2 newOrigin)
    {
        _tree.ShiftOrigin(newOrigin);
        for (int id = 0; id < _idCount; id++)
        {
            if (!_live[id]) continue;
            _fat[id].LowerBound -= newOrigin; _fat[id].UpperBound -= newOrigin;
            _boxBefore[id].LowerBound -= newOrigin; _boxBefore[id].UpperBound -= newOrigin;
            if (_groupOf[id] is { } g) MarkDirty(g);
        }
    }

    /// <summary>Every pair of overlapping enlarged boxes of two bodies with at least one moved proxy that was not a pair
    /// before, each once.</summary>
    public void UpdatePairs(BroadphaseDelegate callback)
    {
        Flush();
        // Live moves once each (a removed proxy's entry, and an id moved twice, are dropped), marked as pairing; their
        // bodies in the order of their first move.
        int moves = 0;
        _stamp++;
        _pairGroups.Clear();
        for (int i = 0; i < _moveCount; i++)
        {
            int id = _moves[i];
            byte state = _moveState[id];
            if (state == 0 || (state & Pairing) != 0) continue;
            _moveState[id] = (byte)(state | Pairing);
            _moves[moves++] = id;
            var g = _groupOf[id]!;
            if (g.Stamp != _stamp) { g.Stamp = _stamp; _pairGroups.Add(g); }
        }
        _moveCount = 0;
        _pairCount = 0;
        foreach (var g in _pairGroups)
        {
            _hits.Clear();
            _hitFrom = g;
            _tree.Query(_hitCallback, ref g.Union);
            foreach (var other in _hits) PairAcross(g, other);
        }
        _hitFrom = null;
        _hits.Clear();
        _pairGroups.Clear();
        for (int i = 0; i < moves; i++) _moveState[_moves[i]] = 0;
        for (int i = 0; i < _pairCount; i++) callback(_pairs[i].A, _pairs[i].B);
    }

    bool HitCallback(int leaf)
    {
        var g = _tree.GetUserData(leaf);
        if (g != _hitFrom) _hits.Add(g);
        return true;
    }

    /// <summary>The pairs between the moved members of one body and the members of another, among those inside the
    /// overlap of their boxes: both lists sorted by their left edge and swept.</summary>
    void PairAcross(Group from, Group other)
    {
        var lo = new AVec2(MathF.Max(from.Union.LowerBound.X, other.Union.LowerBound.X), MathF.Max(from.Union.LowerBound.Y, other.Union.LowerBound.Y));
        var hi = new AVec2(MathF.Min(from.Union.UpperBound.X, other.Union.UpperBound.X), MathF.Min(from.Union.UpperBound.Y, other.Union.UpperBound.Y));
        if (lo.X > hi.X || lo.Y > hi.Y) return;
        var overlap = new AABB(lo, hi);
        int left = Collect(from, ref overlap, movedOnly: true, ref _left, ref _leftKeys);
        if (left == 0) return;
        int right = Collect(other, ref overlap, movedOnly: false, ref _right, ref _rightKeys);
        if (right == 0) return;
        Array.Sort(_leftKeys, _left, 0, left);
        Array.Sort(_rightKeys, _right, 0, right);
        int i = 0, j = 0;
        while (i < left && j < right)
        {
            if (_leftKeys[i] <= _rightKeys[j])
            {
                int a = _left[i++];
                float end = _fat[a].UpperBound.X;
                for (int k = j; k < right && _rightKeys[k] <= end; k++) Consider(a, _right[k]);
            }
            else
            {
                int b = _right[j++];
                float end = _fat[b].UpperBound.X;
                for (int k = i; k < left && _leftKeys[k] <= end; k++) Consider(_left[k], b);
            }
        }
    }

    int Collect(Group g, ref AABB overlap, bool movedOnly, ref int[] ids, ref float[] keys)
    {
        int n = 0;
        for (int i = 0; i < g.Count; i++)
        {
            int id = g.Members[i];
            if (movedOnly && (_moveState[id] & Pairing) == 0) continue;
            if (!AABB.TestOverlap(ref _fat[id], ref overlap)) continue;
            if (n == ids.Length)
            {
                Array.Resize(ref ids, n * 2);
                Array.Resize(ref keys, n * 2);
            }
            ids[n] = id;
            keys[n++] = _fat[id].LowerBound.X;
        }
        return n;
    }

    /// <summary>A moved proxy and one whose box overlaps it along x.</summary>
    void Consider(int moved, int other)
    {
        if (!AABB.TestOverlap(ref _fat[moved], ref _fat[other])) return;
        byte state = _moveState[other];
        // Two moved proxies: the lower id reports them (the other body's pass finds the same pair).
        if (other < moved && (state & Pairing) != 0) return;
        if (WerePaired(moved, _moveState[moved], other, state)) return;
        if (_pairCount == _pairs.Length) Array.Resize(ref _pairs, _pairs.Length * 2);
        _pairs[_pairCount++] = (Math.Min(moved, other), Math.Max(moved, other));
    }

    /// <summary>Neither is new or touched, and their boxes overlapped at the last pairing.</summary>
    bool WerePaired(int a, byte stateA, int b, byte stateB)
    {
        if (((stateA | stateB) & Fresh) != 0) return false;
        ref var boxA = ref (stateA & Moved) != 0 ? ref _boxBefore[a] : ref _fat[a];
        ref var boxB = ref (stateB & Moved) != 0 ? ref _boxBefore[b] : ref _fat[b];
        return AABB.TestOverlap(ref boxA, ref boxB);
    }

    /// <summary>Proxies that name no body get a group of their own; each changed group's box is made again and put in
    /// the tree.</summary>
    void Flush()
    {
        foreach (int id in _ungrouped)
            if (_live[id] && _groupOf[id] == null) Join(id, new Group(null));
        _ungrouped.Clear();
        foreach (var g in _dirty)
        {
            g.Dirty = false;
            if (g.Count == 0) continue;
            var union = _fat[g.Members[0]];
            for (int i = 1; i < g.Count; i++) union.Combine(ref _fat[g.Members[i]]);
            g.Union = union;
            if (g.Leaf < 0)
            {
                g.Leaf = _tree.AddProxy(ref union);
                _tree.SetUserData(g.Leaf, g);
            }
            else _tree.MoveProxy(g.Leaf, ref union, default);
        }
        _dirty.Clear();
    }

    void Join(int id, Group g)
    {
        if (g.Count == g.Members.Length) Array.Resize(ref g.Members, g.Count * 2);
        _slot[id] = g.Count;
        g.Members[g.Count++] = id;
        _groupOf[id] = g;
        MarkDirty(g);
    }

    void Leave(int id, Group g)
    {
        int slot = _slot[id], last = --g.Count;
        if (slot != last)
        {
            int moved = g.Members[last];
            g.Members[slot] = moved;
            _slot[moved] = slot;
        }
        _groupOf[id] = null;
        g.Indexed = false;
        if (g.Count > 0) return;
        // Emptied: out of the tree (a body given fixtures again gets a new group).
        if (g.Leaf >= 0) _tree.RemoveProxy(g.Leaf);
        g.Leaf = -1;
        if (g.Body != null && _groupOfBody.TryGetValue(g.Body, out var current) && current == g) _groupOfBody.Remove(g.Body);
    }

    void MarkDirty(Group g)
    {
        g.Indexed = false;
        if (g.Dirty) return;
        g.Dirty = true;
        _dirty.Add(g);
    }

    void BufferMove(int proxyId, byte why)
    {
        byte state = _moveState[proxyId];
        if (state == 0)
        {
            if (_moveCount == _moves.Length) Array.Resize(ref _moves, _moves.Length * 2);
            _moves[_moveCount++] = proxyId;
        }
        _moveState[proxyId] = (byte)(state | why);
    }

    void Reserve(int proxyId)
    {
        if (proxyId < _moveState.Length) return;
        int size = Math.Max(proxyId + 1, _moveState.Length * 2);
        Array.Resize(ref _proxies, size);
        Array.Resize(ref _fat, size);
        Array.Resize(ref _boxBefore, size);
        Array.Resize(ref _moveState, size);
        Array.Resize(ref _groupOf, size);
        Array.Resize(ref _slot, size);
        Array.Resize(ref _live, size);
    }
}
