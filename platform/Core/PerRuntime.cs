namespace Gearfall.Platform;

/// <summary>
/// A value each runtime has its own of, in place of a process-wide static (a singleton's instance, a kit's records):
/// the static facade reaches the current runtime's. A runtime's value is made on first use.
/// </summary>
public sealed class PerRuntime<T> where T : class
{
    readonly int _slot = RuntimeSlots.Reserve();
    readonly Func<T?> _create;

    public PerRuntime(Func<T?>? create = null) => _create = create ?? (static () => null);

    /// <summary>The current runtime's value; null when it has none, or there is no runtime.</summary>
    public T? Value
    {
        get => Runtime.CurrentOrNull is { } runtime ? In(runtime) : null;
        set => Runtime.Current.Slots.Set(_slot, value);
    }

    /// <summary>The current runtime's value, made when it has none yet; there must be a runtime.</summary>
    public T Required => In(Runtime.Current) ?? throw new InvalidOperationException($"the runtime has no {typeof(T).Name}");

    T? In(Runtime runtime) => (T?)runtime.Slots.Get(_slot, _create);
}

/// <summary>The per-runtime values of one runtime, by slot number.</summary>
sealed class RuntimeSlots
{
    static int _reserved;
    readonly object _gate = new();
    volatile object?[] _values = new object?[16];

    public static int Reserve() => Interlocked.Increment(ref _reserved) - 1;

    /// <summary>Safe from any thread: the kit's workers read the records the main loop set.</summary>
    public object? Get(int slot, Func<object?> create)
    {
        var values = _values;
        if (slot < values.Length && values[slot] is { } value) return value;
        lock (_gate)
        {
            values = Grown(slot);
            return values[slot] ??= create();
        }
    }

    public void Set(int slot, object? value)
    {
        lock (_gate) Grown(slot)[slot] = value;
    }

    object?[] Grown(int slot)
    {
        if (slot >= _values.Length)
        {
            var larger = new object?[Math.Max(slot + 1, _values.Length * 2)];
            _values.CopyTo(larger, 0);
            _values = larger;
        }
        return _values;
    }
}
