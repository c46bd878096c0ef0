namespace KORVEN.Engine.Rendering;

/// <summary>
/// The running items of a presentation system (effects, animators, virtual cameras): O(1) add and remove
/// through each item's slot, and a walk that tolerates items being added or removed by what it calls.
/// Items removed during a walk are skipped; items added during it wait for the next one. Order is not kept.
/// </summary>
internal sealed class SlotList<T> where T : class, ISlotted
{
    private readonly List<T> _items;
    private T[] _batch;

    public SlotList(int capacity)
    {
        _items = new List<T>(capacity);
        _batch = new T[capacity];
    }

    public IReadOnlyList<T> Items => _items;

    /// <summary>Room for <paramref name="count"/> items, in the list and in the walk's copy, so neither grows until then.</summary>
    public void EnsureCapacity(int count)
    {
        _items.EnsureCapacity(count);
        if (_batch.Length < count) _batch = new T[count];
    }

    public void Add(T item)
    {
        if (item.Slot >= 0) return;
        item.Slot = _items.Count;
        _items.Add(item);
    }

    public void Remove(T item)
    {
        var slot = item.Slot;
        if (slot < 0) return;
        var last = _items.Count - 1;
        var moved = _items[last];
        _items[slot] = moved;
        moved.Slot = slot;
        _items.RemoveAt(last);
        item.Slot = -1;
    }

    public void Run<TState>(TState state, Action<T, TState> action)
    {
        var n = _items.Count;
        if (_batch.Length < n) _batch = new T[Math.Max(n, _batch.Length * 2)];
        _items.CopyTo(_batch);
        try
        {
            for (var i = 0; i < n; i++)
            {
                var item = _batch[i];
                if (item.Slot >= 0) action(item, state);
            }
        }
        finally
        {
            Array.Clear(_batch, 0, n);
        }
    }
}
