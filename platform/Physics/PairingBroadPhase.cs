using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Gearfall.Platform;

/// <summary>The world's broad phase: Aether's dynamic tree, paired without sorting and without pairs it already gave.
/// Aether's own broad phase reports a pair of two moved proxies twice, sorts every pair found to drop the repeats, and
/// reports again every pair a moved proxy still overlaps, each of which then costs a walk of a body's contacts to find
/// that it is known. Here a pair of two moved proxies is reported once, by the lower id's query, and a pair whose boxes
/// overlapped already before the move is not reported: its contact exists (or was refused, and would be again: any change
/// of filter, body type or fixture touches or replaces the proxy, and a touched or new proxy is paired with everything it
/// overlaps). It matters when thousands of proxies move in one step: the tiles of a won level, all new, then all falling
/// together out of their enlarged boxes in the same steps.</summary>
internal sealed class PairingBroadPhase : IBroadPhase
{
    /// <summary>A proxy's state in this step's moves: it left its box (the box before is kept), it is new or touched,
    /// and it is being paired.</summary>
    const byte Moved = 1, Fresh = 2, Pairing = 4;

    readonly DynamicTree<FixtureProxy> _tree = new();
    readonly BroadPhaseQueryCallback _queryCallback;
    int[] _moves = new int[256];
    int _moveCount;
    byte[] _moveState = new byte[256];   // by proxy id
    AABB[] _boxBefore = new AABB[256];   // by proxy id: its box at the last pairing, when it has Moved since
    (int A, int B)[] _pairs = new (int, int)[256];
    int _pairCount;
    int _queryId;

    public PairingBroadPhase() => _queryCallback = QueryCallback;

    public int ProxyCount { get; private set; }

    public int AddProxy(ref AABB aabb)
    {
        int id = _tree.AddProxy(ref aabb);
        ProxyCount++;
        BufferMove(id, Fresh);
        return id;
    }

    public void RemoveProxy(int proxyId)
    {
        // Its entry in the move list is skipped when the list is read.
        if (proxyId < _moveState.Length) _moveState[proxyId] = 0;
        ProxyCount--;
        _tree.RemoveProxy(proxyId);
    }

    public void MoveProxy(int proxyId, ref AABB aabb, AVec2 displacement)
    {
        _tree.GetFatAABB(proxyId, out var before);
        if (!_tree.MoveProxy(proxyId, ref aabb, displacement)) return;
        Reserve(proxyId);
        if (_moveState[proxyId] == 0) _boxBefore[proxyId] = before;
        BufferMove(proxyId, Moved);
    }

    public void TouchProxy(int proxyId) => BufferMove(proxyId, Fresh);

    public void SetProxy(int proxyId, ref FixtureProxy proxy) => _tree.SetUserData(proxyId, proxy);

    public FixtureProxy GetProxy(int proxyId) => _tree.GetUserData(proxyId);

    public void GetFatAABB(int proxyId, out AABB aabb) => _tree.GetFatAABB(proxyId, out aabb);

    public bool TestOverlap(int proxyIdA, int proxyIdB) => _tree.TestFatAABBOverlap(proxyIdA, proxyIdB);

    public void Query(BroadPhaseQueryCallback callback, ref AABB aabb) => _tree.Query(callback, ref aabb);

    public void RayCast(BroadPhaseRayCastCallback callback, ref RayCastInput input) => _tree.RayCast(callback, ref input);

    public void ShiftOrigin(AVec2 newOrigin) => _tree.ShiftOrigin(newOrigin);

    /// <summary>Every pair of overlapping enlarged boxes with at least one moved proxy that was not a pair before, each
    /// once, in the order of the moves.</summary>
    public void UpdatePairs(BroadphaseDelegate callback)
    {
        // Live moves once each (a removed proxy's entry, and an id moved twice, are dropped), marked as pairing.
        int moves = 0;
        for (int i = 0; i < _moveCount; i++)
        {
            int id = _moves[i];
            byte state = _moveState[id];
            if (state == 0 || (state & Pairing) != 0) continue;
            _moveState[id] = (byte)(state | Pairing);
            _moves[moves++] = id;
        }
        _moveCount = 0;
        _pairCount = 0;
        for (int i = 0; i < moves; i++)
        {
            _queryId = _moves[i];
            _tree.GetFatAABB(_queryId, out var fat);
            _tree.Query(_queryCallback, ref fat);
        }
        for (int i = 0; i < moves; i++) _moveState[_moves[i]] = 0;
        for (int i = 0; i < _pairCount; i++) callback(_pairs[i].A, _pairs[i].B);
    }

    bool QueryCallback(int proxyId)
    {
        if (proxyId == _queryId) return true;
        byte state = proxyId < _moveState.Length ? _moveState[proxyId] : (byte)0;
        // Two moved proxies: the query of the lower id reports them.
        if (proxyId < _queryId && (state & Pairing) != 0) return true;
        if (WerePaired(_queryId, _moveState[_queryId], proxyId, state)) return true;
        if (_pairCount == _pairs.Length) Array.Resize(ref _pairs, _pairs.Length * 2);
        _pairs[_pairCount++] = (Math.Min(proxyId, _queryId), Math.Max(proxyId, _queryId));
        return true;
    }

    /// <summary>Neither is new or touched, and their boxes overlapped at the last pairing.</summary>
    bool WerePaired(int a, byte stateA, int b, byte stateB)
    {
        if (((stateA | stateB) & Fresh) != 0) return false;
        var boxA = BoxBefore(a, stateA);
        var boxB = BoxBefore(b, stateB);
        return AABB.TestOverlap(ref boxA, ref boxB);
    }

    AABB BoxBefore(int id, byte state)
    {
        if ((state & Moved) != 0) return _boxBefore[id];
        _tree.GetFatAABB(id, out var box);
        return box;
    }

    void BufferMove(int proxyId, byte why)
    {
        Reserve(proxyId);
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
        Array.Resize(ref _moveState, size);
        Array.Resize(ref _boxBefore, size);
    }
}
