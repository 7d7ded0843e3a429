using System.Collections;

namespace Gearfall.Platform;

/// <summary>A list kept in the order of adding, whose removals leave a gap that the next read closes, in one pass for all
/// the gaps made since: emptying a list of n entries one by one from its front costs O(n), not O(n * n).</summary>
public sealed class GapList<T> : IReadOnlyList<T> where T : class
{
    T?[] _items = [];
    int _used;      // slots in use, gaps included
    int _gaps;
    int _firstUsed; // every slot before it is a gap
    int _closings;  // a walk cannot go on over a list whose entries moved

    public GapList() { }

    public GapList(int capacity) => _items = new T?[capacity];

    public int Count => _used - _gaps;

    public T this[int index]
    {
        get
        {
            CloseGaps();
            if ((uint)index >= (uint)_used) throw new ArgumentOutOfRangeException(nameof(index));
            return _items[index]!;
        }
    }

    public void Add(T item)
    {
        if (_used == _items.Length) Grow();
        _items[_used++] = item;
    }

    /// <summary>Removes the first entry that is this item; false when there is none.</summary>
    public bool Remove(T item)
    {
        for (int i = _firstUsed; i < _used; i++)
        {
            if (!ReferenceEquals(_items[i], item)) continue;
            _items[i] = null;
            _gaps++;
            while (_firstUsed < _used && _items[_firstUsed] == null) _firstUsed++;
            return true;
        }
        return false;
    }

    public int IndexOf(T item)
    {
        CloseGaps();
        return Array.IndexOf(_items, item, 0, _used);
    }

    public Enumerator GetEnumerator()
    {
        CloseGaps();
        return new Enumerator(this);
    }

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    void Grow()
    {
        CloseGaps();
        if (_used < _items.Length) return;
        Array.Resize(ref _items, Math.Max(16, _items.Length * 2));
    }

    void CloseGaps()
    {
        if (_gaps == 0) return;
        int kept = 0;
        for (int i = _firstUsed; i < _used; i++)
            if (_items[i] is { } item) _items[kept++] = item;
        Array.Clear(_items, kept, _used - kept);
        _used = kept;
        _gaps = 0;
        _firstUsed = 0;
        _closings++;
    }

    /// <summary>Walks the entries without allocating; an entry removed during the walk is skipped, an entry added is
    /// seen, and a read that closes the gaps ends the walk with an error.</summary>
    public struct Enumerator : IEnumerator<T>
    {
        readonly GapList<T> _list;
        readonly int _closings;
        int _index;

        internal Enumerator(GapList<T> list)
        {
            _list = list;
            _closings = list._closings;
            _index = -1;
            Current = null!;
        }

        public T Current { get; private set; }

        object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            if (_closings != _list._closings) throw new InvalidOperationException("the list changed during the walk");
            while (++_index < _list._used)
            {
                if (_list._items[_index] is not { } item) continue;
                Current = item;
                return true;
            }
            return false;
        }

        public void Reset() => _index = -1;

        public void Dispose() { }
    }
}
