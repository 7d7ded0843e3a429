using System.Runtime.CompilerServices;

namespace Gearfall.Platform;

/// <summary>Points sorted into the cells of a dense square grid over their bounding box, rebuilt from scratch by
/// counting, no allocation once the arrays have grown. A point outside the box (a query's) is taken to the border cell
/// nearest to it, so two points closer than a cell always lie in the same or neighbouring cells. The grid spans no more
/// than three standard deviations of the points around their mean, so a few grains flung far away share the border
/// cells instead of spreading the grid thin; when even that would need far more cells than there are points, the cells
/// grow.</summary>
internal sealed class GrainGrid
{
    int[] _start = new int[2];   // cell c holds _order[_start[c] .. _start[c + 1])
    int[] _order = [];
    int[] _cellOf = [];
    float _minX, _minY, _inverseCell = 1f;

    public int Width { get; private set; } = 1;
    public int Height { get; private set; } = 1;
    public float CellSize { get; private set; } = 1f;

    /// <summary>Sorts the points among the first `count` for which `included` holds into cells of at least the given
    /// size; within a cell they keep their order.</summary>
    public void Build(float[] xs, float[] ys, bool[] included, int count, float cellSize)
    {
        float minX = float.PositiveInfinity, minY = float.PositiveInfinity, maxX = float.NegativeInfinity, maxY = float.NegativeInfinity;
        double sumX = 0, sumY = 0, squaresX = 0, squaresY = 0;
        int points = 0;
        for (int i = 0; i < count; i++)
        {
            if (!included[i]) continue;
            points++;
            float x = xs[i], y = ys[i];
            minX = MathF.Min(minX, x); maxX = MathF.Max(maxX, x);
            minY = MathF.Min(minY, y); maxY = MathF.Max(maxY, y);
            sumX += x; sumY += y; squaresX += (double)x * x; squaresY += (double)y * y;
        }
        if (points == 0) { minX = minY = maxX = maxY = 0f; }
        else
        {
            (minX, maxX) = Spread(sumX, squaresX, points, minX, maxX);
            (minY, maxY) = Spread(sumY, squaresY, points, minY, maxY);
        }
        Size(minX, minY, maxX, maxY, cellSize, points);
        int cells = Width * Height;
        if (_start.Length < cells + 1) _start = new int[Math.Max(cells + 1, _start.Length * 2)];
        if (_order.Length < count) { _order = new int[count * 2]; _cellOf = new int[count * 2]; }
        Array.Clear(_start, 0, cells + 1);
        for (int i = 0; i < count; i++)
        {
            if (!included[i]) continue;
            int c = CellX(xs[i]) + CellY(ys[i]) * Width;
            _cellOf[i] = c;
            _start[c]++;
        }
        for (int c = 1; c < cells; c++) _start[c] += _start[c - 1];
        _start[cells] = points;
        // Each cell's end counted down to its start, back to front, so a cell lists its points in order.
        for (int i = count - 1; i >= 0; i--)
            if (included[i]) _order[--_start[_cellOf[i]]] = i;
    }

    /// <summary>The points' range on one axis held to three standard deviations around their mean.</summary>
    static (float Min, float Max) Spread(double sum, double squares, int points, float min, float max)
    {
        double mean = sum / points, deviation = Math.Sqrt(Math.Max(0, squares / points - mean * mean));
        float low = (float)(mean - 3 * deviation), high = (float)(mean + 3 * deviation);
        if (!float.IsFinite(low) || !float.IsFinite(high)) return (min, max);
        return (MathF.Max(min, low), MathF.Min(max, high));
    }

    void Size(float minX, float minY, float maxX, float maxY, float cellSize, int points)
    {
        // Sizes far beyond any field (a point gone to infinity) are held to a bound the cell arithmetic can take.
        const float Bound = 1e6f;
        minX = Math.Clamp(minX, -Bound, Bound); maxX = Math.Clamp(maxX, -Bound, Bound);
        minY = Math.Clamp(minY, -Bound, Bound); maxY = Math.Clamp(maxY, -Bound, Bound);
        long most = Math.Max(256L, 4L * points);
        float spanX = maxX - minX, spanY = maxY - minY;
        float cells = (spanX / cellSize + 1f) * (spanY / cellSize + 1f);
        if (cells > most) cellSize *= MathF.Sqrt(cells / most) * 1.01f;
        CellSize = cellSize;
        _inverseCell = 1f / cellSize;
        _minX = minX;
        _minY = minY;
        Width = Math.Max(1, (int)(spanX * _inverseCell) + 1);
        Height = Math.Max(1, (int)(spanY * _inverseCell) + 1);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int CellX(float x) => Math.Clamp((int)((x - _minX) * _inverseCell), 0, Width - 1);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int CellY(float y) => Math.Clamp((int)((y - _minY) * _inverseCell), 0, Height - 1);

    /// <summary>Where the points of cell c start in <see cref="Order"/>; c from 0 to Width * Height (the end).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int Start(int cell) => _start[cell];

    /// <summary>The points, cell after cell (row after row), each cell's in order.</summary>
    public int[] Order => _order;

    /// <summary>The points of cell (cx, cy), which must lie in the grid.</summary>
    public ReadOnlySpan<int> Points(int cx, int cy)
    {
        int c = cx + cy * Width;
        return new(_order, _start[c], _start[c + 1] - _start[c]);
    }
}
