using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Dynamics;

namespace Gearfall.Platform;

/// <summary>A collider of the engine's bodies that grains meet, placed where its body is after the step.</summary>
internal struct GrainObstacle
{
    public Collider Collider;
    public BodyHost Host;
    /// <summary>Dynamic bodies are pushed by the grains they meet (each grain's change of momentum, as an impulse).</summary>
    public Body? Pushed;
    public bool IsBox;
    public float Cx, Cy, Cos, Sin;
    /// <summary>Radius, or half extents; boxes carry the engine's skin around them.</summary>
    public float A, B, Skin;
    /// <summary>The body's centre of mass and velocities: a turning gear's surface moves.</summary>
    public float BodyX, BodyY, Vx, Vy, Spin;
    public float Friction, Restitution;
    public int Category, CollidesWith;
    public float MinX, MinY, MaxX, MaxY;

    /// <summary>How far the grain's centre lies inside the shape grown by the grain's radius (negative: apart), and the
    /// direction out of the shape towards the grain.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly float Penetration(float x, float y, float radius, out float nx, out float ny)
    {
        float dx = x - Cx, dy = y - Cy;
        radius += Skin;
        if (!IsBox)
        {
            float d = MathF.Sqrt(dx * dx + dy * dy);
            if (d > 1e-6f) { nx = dx / d; ny = dy / d; } else { nx = 0f; ny = 1f; }
            return radius + A - d;
        }
        float lx = Cos * dx + Sin * dy, ly = -Sin * dx + Cos * dy;
        float qx = Math.Clamp(lx, -A, A), qy = Math.Clamp(ly, -B, B);
        float ox = lx - qx, oy = ly - qy;
        float lnx, lny, depth;
        if (ox == 0f && oy == 0f)
        {
            // Centre inside the box: out through the nearest face.
            float fx = A - MathF.Abs(lx), fy = B - MathF.Abs(ly);
            if (fx < fy) { lnx = lx < 0 ? -1f : 1f; lny = 0f; depth = radius + fx; }
            else { lnx = 0f; lny = ly < 0 ? -1f : 1f; depth = radius + fy; }
        }
        else
        {
            float d = MathF.Sqrt(ox * ox + oy * oy);
            lnx = ox / d; lny = oy / d;
            depth = radius - d;
        }
        nx = Cos * lnx - Sin * lny;
        ny = Sin * lnx + Cos * lny;
        return depth;
    }

    /// <summary>The velocity of the shape's surface at a point.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly void SurfaceVelocity(float x, float y, out float vx, out float vy)
    {
        vx = Vx - Spin * (y - BodyY);
        vy = Vy + Spin * (x - BodyX);
    }
}

/// <summary>The obstacles of one step, sorted into grid cells: each is listed in every cell its box, grown by how far a
/// grain reaches, covers, so a grain looks in its own cell only.</summary>
internal sealed class GrainObstacles
{
    const float CellSize = 1f;

    public GrainObstacle[] Items = new GrainObstacle[16];
    public int Count;
    int[] _entryObstacle = new int[64];
    long[] _entryCell = new long[64];
    int[] _entryBucket = new int[64];
    int[] _sortedObstacle = new int[64];
    long[] _sortedCell = new long[64];
    int[] _start = new int[65];
    int _entries, _mask;

    public void Clear() => Count = 0;

    public ref GrainObstacle Add()
    {
        if (Count == Items.Length) Array.Resize(ref Items, Count * 2);
        return ref Items[Count++];
    }

    /// <summary>Lists the obstacles in the cells they reach, each box grown by `reach`.</summary>
    public void Index(float reach)
    {
        _entries = 0;
        for (int i = 0; i < Count; i++)
        {
            ref var o = ref Items[i];
            int x0 = Cell(o.MinX - reach), x1 = Cell(o.MaxX + reach);
            int y0 = Cell(o.MinY - reach), y1 = Cell(o.MaxY + reach);
            for (int cx = x0; cx <= x1; cx++)
                for (int cy = y0; cy <= y1; cy++)
                {
                    if (_entries == _entryObstacle.Length) GrowEntries();
                    _entryObstacle[_entries] = i;
                    _entryCell[_entries] = Key(cx, cy);
                    _entries++;
                }
        }
        int buckets = 64;
        while (buckets < _entries * 2) buckets <<= 1;
        if (_start.Length < buckets + 1) _start = new int[buckets + 1];
        if (_sortedObstacle.Length < _entryObstacle.Length)
        {
            _sortedObstacle = new int[_entryObstacle.Length];
            _sortedCell = new long[_entryObstacle.Length];
        }
        _mask = buckets - 1;
        Array.Clear(_start, 0, buckets + 1);
        for (int e = 0; e < _entries; e++)
        {
            int b = Bucket(_entryCell[e]);
            _entryBucket[e] = b;
            _start[b]++;
        }
        for (int b = 1; b < buckets; b++) _start[b] += _start[b - 1];
        _start[buckets] = _entries;
        for (int e = _entries - 1; e >= 0; e--)
        {
            int at = --_start[_entryBucket[e]];
            _sortedObstacle[at] = _entryObstacle[e];
            _sortedCell[at] = _entryCell[e];
        }
    }

    /// <summary>Writes the index of each obstacle listed in the cell of a point; answers how many.</summary>
    public int Near(float x, float y, Span<int> found)
    {
        if (Count == 0) return 0;
        long key = Key(Cell(x), Cell(y));
        int b = Bucket(key), n = 0;
        for (int e = _start[b]; e < _start[b + 1] && n < found.Length; e++)
            if (_sortedCell[e] == key) found[n++] = _sortedObstacle[e];
        return n;
    }

    /// <summary>Whether any obstacle's box reaches into the given box.</summary>
    public bool AnyWithin(float minX, float minY, float maxX, float maxY)
    {
        if (Count == 0) return false;
        for (int cx = Cell(minX); cx <= Cell(maxX); cx++)
            for (int cy = Cell(minY); cy <= Cell(maxY); cy++)
            {
                long key = Key(cx, cy);
                int b = Bucket(key);
                for (int e = _start[b]; e < _start[b + 1]; e++)
                {
                    if (_sortedCell[e] != key) continue;
                    ref readonly var o = ref Items[_sortedObstacle[e]];
                    if (o.MinX <= maxX && o.MaxX >= minX && o.MinY <= maxY && o.MaxY >= minY) return true;
                }
            }
        return false;
    }

    static int Cell(float v) => (int)MathF.Floor(v * (1f / CellSize));

    static long Key(int cx, int cy) => ((long)cx << 32) | (uint)cy;

    int Bucket(long key) => (int)((uint)(key >> 32) * 73856093u ^ (uint)key * 19349663u) & _mask;

    void GrowEntries()
    {
        int n = _entryObstacle.Length * 2;
        Array.Resize(ref _entryObstacle, n);
        Array.Resize(ref _entryCell, n);
        Array.Resize(ref _entryBucket, n);
    }
}
