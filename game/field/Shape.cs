using System.Numerics;
using System.Text;
using Gearfall.Platform;

namespace Gearfall.Game;

/// <summary>One rigid body carrying attached tiles; once damaged it checks that its tiles still hang together and splits when they do not.</summary>
public sealed class Shape : Component
{
    /// <summary>A check finds at most this many pieces; tiles of further pieces go with the old shape.</summary>
    public const int MAX_PARTS = 4;
    const int STATES_PER_LOG_LINE = 16;

    public GapList<Tile> tiles = new();
    public Rigidbody rb = null!;
    public bool hasDetach;

    // One walk at a time in a runtime: shared, so each new shape does not grow a stack of its own to its size.
    static readonly PerRuntime<Stack<Tile>> Walks = new(static () => new Stack<Tile>());

    protected override void OnFrame()
    {
        try
        {
            if (CheckIfShapeRemain()) return;
            ShapeManager.Instance.Remove(this);
            SceneObject.Destroy(Owner);
        }
        catch (Exception e)
        {
            // Tried again next frame.
            Dropped.Note("Shape.OnFrame", e);
        }
    }

    public void AddTile(Tile tile) => tiles.Add(tile);

    public bool CheckIfShapeRemain()
    {
        foreach (var tile in tiles)
            if (IsLiveMember(tile) && tile.state != Tile.DETACHED) return true;
        return false;
    }

    /// <summary>Marks up to four 8-connected pieces and hands them to new shapes when there are two or more.</summary>
    public void CheckDefragment()
    {
        if (!hasDetach) return;
        int parts = 0;
        for (int pass = 0; pass < MAX_PARTS; pass++)
        {
            try
            {
                var start = FirstUnreachedMember();
                if (start == null) continue;
                parts++;
                FindDefragmentPartRecursion(start, parts);
            }
            catch (Exception e)
            {
                // This pass ends; the next one starts afresh.
                Dropped.Note("Shape.CheckDefragment pass", e);
            }
        }
        if (parts == 0) return;
        if (parts >= 2)
        {
            try { CreateDefragmentShape(parts); }
            catch (Exception e) { Dropped.Note("Shape.CreateDefragmentShape", e); }
        }
        try { SetDefaultState(); }
        catch (Exception e) { Dropped.Note("Shape.SetDefaultState", e); }
    }

    /// <summary>Gives part number `nMatrix` to every tile reachable from `startTile` through links among unmarked live members.
    /// An explicit stack: a piece can be as deep as the shape is large.</summary>
    public void FindDefragmentPartRecursion(Tile startTile, int nMatrix)
    {
        var walk = Walks.Required;
        walk.Clear();
        walk.Push(startTile);
        while (walk.Count > 0)
        {
            var tile = walk.Pop();
            try
            {
                // A tile pushed twice is marked the first time it is reached.
                if (tile != startTile && tile.state != 0) continue;
                if (!CanMark(tile)) continue;
                tile.state = nMatrix;
                PushIfUnreached(walk, tile.topLeft);
                PushIfUnreached(walk, tile.top);
                PushIfUnreached(walk, tile.topRight);
                PushIfUnreached(walk, tile.left);
                PushIfUnreached(walk, tile.right);
                PushIfUnreached(walk, tile.bottomLeft);
                PushIfUnreached(walk, tile.bottom);
                PushIfUnreached(walk, tile.bottomRight);
            }
            catch (Exception e)
            {
                // A tile that cannot be tested is not marked.
                Dropped.Note("Shape.FindDefragmentPartRecursion", e);
            }
        }
    }

    public bool CheckIfTileStateEqualZero(Tile? tile)
    {
        try { return tile != null && IsLiveMember(tile) && tile.state == 0; }
        catch (Exception e) { Dropped.Note("Shape.CheckIfTileStateEqualZero", e); return false; }
    }

    /// <summary>Moves parts 1 to `nMatrix` into new shapes; whatever no part took goes with this shape.</summary>
    public void CreateDefragmentShape(int nMatrix)
    {
        FieldEvents.Current.RaiseSplit(this);
        var manager = ShapeManager.Instance;
        var body = GameManager.Instance?.currentLevelScript?.body;
        for (int part = 1; part <= nMatrix; part++)
        {
            var piece = manager.SpawnShape(Vector3.Zero);
            if (piece == null) continue;
            piece.Transform.SetParent(body, keepWorld: true);
            foreach (var tile in tiles)
            {
                try
                {
                    if (tile == null || !tile.Exists || tile.state != part) continue;
                    tile.shape = piece;
                    tile.state = 0;
                    piece.AddTile(tile);
                    tile.Transform.SetParent(piece.Transform, keepWorld: true);
                }
                catch (Exception e)
                {
                    // That tile stays behind.
                    Dropped.Note("Shape.CreateDefragmentShape tile", e);
                }
            }
        }
        manager.Remove(this);
        SceneObject.Destroy(Owner);
    }

    public void SetDefaultState()
    {
        foreach (var tile in tiles)
        {
            try
            {
                if (IsLiveMember(tile) && tile.state != Tile.DETACHED) tile.state = 0;
            }
            catch (Exception e) { Dropped.Note("Shape.SetDefaultState tile", e); }
        }
    }

    /// <summary>False while some existing tile is still unreached.</summary>
    public bool CheckIfCheckDefragmentDone()
    {
        try
        {
            foreach (var tile in tiles)
                if (tile != null && tile.Exists && tile.state == 0) return false;
            return true;
        }
        catch (Exception e) { Dropped.Note("Shape.CheckIfCheckDefragmentDone", e); return true; }
    }

    /// <summary>Writes every tile's state to the log, sixteen to a line.</summary>
    public void ShowData()
    {
        var text = new StringBuilder();
        for (int i = 0; i < tiles.Count; i++)
        {
            text.Append(tiles[i].state).Append(' ');
            if ((i + 1) % STATES_PER_LOG_LINE == 0) text.Append('\n');
        }
        Log.Info(text.ToString());
    }

    /// <summary>Exists, is active and still hangs under this shape (loose tiles have left it).</summary>
    bool IsLiveMember(Tile? tile) =>
        tile != null && tile.Exists && tile.Owner.ActiveInHierarchy && Hierarchy.IsUnder(tile.Transform, Transform);

    Tile? FirstUnreachedMember()
    {
        foreach (var tile in tiles)
            if (IsLiveMember(tile) && tile.state == 0) return tile;
        return null;
    }

    bool CanMark(Tile tile) =>
        tile.state != Tile.DETACHED && tile.Owner.ActiveInHierarchy && Hierarchy.IsUnder(tile.Transform, Transform) && tile.CheckRef();

    void PushIfUnreached(Stack<Tile> walk, Tile? neighbour)
    {
        if (CheckIfTileStateEqualZero(neighbour)) walk.Push(neighbour!);
    }
}
