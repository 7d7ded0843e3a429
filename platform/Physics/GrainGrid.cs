namespace Gearfall.Platform;

/// <summary>Points sorted into the cells of a square grid, hashed into a table of buckets (so the field has no bounds):
/// rebuilt from scratch by counting, no allocation once the arrays have grown. A bucket may hold points of other cells
/// that hash alike; callers test distances anyway.</summary>
internal sealed class GrainGrid
{
    int[] _start = new int[2];       // bucket b holds _order[_start[b] .. _start[b + 1])
    int[] _order = [];
    int[] _bucketOf = [];
    int _mask;
    float _inverseCell = 1f;

    public float CellSize { get; private set; } = 1f;

    /// <summary>Sorts `count` points into cells of the given size.</summary>
    public void Build(float[] xs, float[] ys, int count, float cellSize)
    {
        CellSize = cellSize;
        _inverseCell = 1f / cellSize;
        int buckets = 64;
        while (buckets < count * 2) buckets <<= 1;
        if (_start.Length < buckets + 1) _start = new int[buckets + 1];
        if (_order.Length < count) { _order = new int[count * 2]; _bucketOf = new int[count * 2]; }
        _mask = buckets - 1;
        Array.Clear(_start, 0, buckets + 1);
        for (int i = 0; i < count; i++)
        {
            int b = Bucket(Cell(xs[i]), Cell(ys[i]));
            _bucketOf[i] = b;
            _start[b]++;
        }
        for (int b = 1; b < buckets; b++) _start[b] += _start[b - 1];
        _start[buckets] = count;
        // Each bucket's end counted down to its start, back to front, so a bucket lists its points in order.
        for (int i = count - 1; i >= 0; i--) _order[--_start[_bucketOf[i]]] = i;
    }

    public int Cell(float v) => (int)MathF.Floor(v * _inverseCell);

    /// <summary>The bucket of cell (cx, cy); two cells may share one.</summary>
    public int Bucket(int cx, int cy) => (int)(((uint)cx * 73856093u) ^ ((uint)cy * 19349663u)) & _mask;

    /// <summary>The points of a bucket: indices into the built arrays, in order.</summary>
    public ReadOnlySpan<int> Points(int bucket) => new(_order, _start[bucket], _start[bucket + 1] - _start[bucket]);
}
