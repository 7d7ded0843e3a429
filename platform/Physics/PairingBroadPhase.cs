using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Gearfall.Platform;

/// <summary>The world's broad phase: Aether's dynamic tree, paired without sorting. Aether's own broad phase reports a
/// pair of two moved proxies twice, sorts every pair found and drops the repeats, and unbuffers a removed proxy with a
/// scan of all moves; here a pair of two moved proxies is reported once, by the lower id's query, so nothing is sorted.
/// It matters when thousands of proxies move in one step: the tiles of a won level, all new, then all falling together
/// out of their enlarged boxes in the same steps.</summary>
internal sealed class PairingBroadPhase : IBroadPhase
{
    const byte Buffered = 1, Pairing = 2;

    readonly DynamicTree<FixtureProxy> _tree = new();
    readonly BroadPhaseQueryCallback _queryCallback;
    int[] _moves = new int[256];
    int _moveCount;
    byte[] _moveState = new byte[256];   // by proxy id
    (int A, int B)[] _pairs = new (int, int)[256];
    int _pairCount;
    int _queryId;

    public PairingBroadPhase() => _queryCallback = QueryCallback;

    public int ProxyCount { get; private set; }

    public int AddProxy(ref AABB aabb)
    {
        int id = _tree.AddProxy(ref aabb);
        ProxyCount++;
        BufferMove(id);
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
        if (_tree.MoveProxy(proxyId, ref aabb, displacement)) BufferMove(proxyId);
    }

    public void TouchProxy(int proxyId) => BufferMove(proxyId);

    public void SetProxy(int proxyId, ref FixtureProxy proxy) => _tree.SetUserData(proxyId, proxy);

    public FixtureProxy GetProxy(int proxyId) => _tree.GetUserData(proxyId);

    public void GetFatAABB(int proxyId, out AABB aabb) => _tree.GetFatAABB(proxyId, out aabb);

    public bool TestOverlap(int proxyIdA, int proxyIdB) => _tree.TestFatAABBOverlap(proxyIdA, proxyIdB);

    public void Query(BroadPhaseQueryCallback callback, ref AABB aabb) => _tree.Query(callback, ref aabb);

    public void RayCast(BroadPhaseRayCastCallback callback, ref RayCastInput input) => _tree.RayCast(callback, ref input);

    public void ShiftOrigin(AVec2 newOrigin) => _tree.ShiftOrigin(newOrigin);

    /// <summary>Every pair of overlapping enlarged boxes with at least one moved proxy, each once, in the order of the
    /// moves.</summary>
    public void UpdatePairs(BroadphaseDelegate callback)
    {
        // Live moves once each (a removed proxy's entry, and an id moved twice, are dropped), marked as pairing.
        int moves = 0;
        for (int i = 0; i < _moveCount; i++)
        {
            int id = _moves[i];
            if (_moveState[id] != Buffered) continue;
            _moveState[id] = Pairing;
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
        // Two moved proxies: the query of the lower id reports them.
        if (proxyId < _queryId && proxyId < _moveState.Length && _moveState[proxyId] == Pairing) return true;
        if (_pairCount == _pairs.Length) Array.Resize(ref _pairs, _pairs.Length * 2);
        _pairs[_pairCount++] = (Math.Min(proxyId, _queryId), Math.Max(proxyId, _queryId));
        return true;
    }

    void BufferMove(int proxyId)
    {
        if (proxyId >= _moveState.Length) Array.Resize(ref _moveState, Math.Max(proxyId + 1, _moveState.Length * 2));
        if (_moveState[proxyId] == Buffered) return;
        _moveState[proxyId] = Buffered;
        if (_moveCount == _moves.Length) Array.Resize(ref _moves, _moves.Length * 2);
        _moves[_moveCount++] = proxyId;
    }
}
