using System.Collections;

namespace Gunsight.Platform.Runtime;

/// <summary>Which of a component's list positions a <see cref="LiveList{T}"/> uses.</summary>
/// <remarks>
/// A component can sit in one list per slot at a time: the hook lists of the lifecycle, and
/// the one list of the engine system that serves its kind (animators, cameras, agents, ...).
/// </remarks>
internal enum LiveSlot
{
    Update,
    LateUpdate,
    FixedUpdate,
    Gui,
    ApplicationFocus,
    System,
}

/// <summary>
/// An ordered list of live components that may be walked while callbacks add and remove entries.
/// </summary>
/// <remarks>
/// Every engine list of "what is live now" is one of these: the lifecycle's hook lists and the
/// systems' lists of animators, renderers, agents, sources and canvases. While a walk is open
/// (<see cref="BeginWalk"/> to <see cref="EndWalk"/>), a removed entry leaves a null hole, so the
/// entries after it keep their index and none is skipped; holes are closed when the last walk
/// ends. Adds always go to the end, so a walk that re-reads <see cref="Count"/> meets them in the
/// same pass and one that keeps the count it started with meets them next time. Each component
/// remembers its own index per <see cref="LiveSlot"/>, so add, remove and contains cost no search.
/// </remarks>
public sealed class LiveList<T> : IReadOnlyList<T> where T : Component
{
    private readonly int _slot;
    private T?[] _items;
    private int _count;
    private int _walking;
    private bool _holes;

    internal LiveList(LiveSlot slot, int capacity = 16)
    {
        _slot = (int)slot;
        _items = new T?[Math.Max(4, capacity)];
    }

    /// <summary>Entries, holes of the current walk included.</summary>
    public int Count => _count;

    /// <summary>The entry at an index; null only for an entry removed during the walk now open.</summary>
    public T? this[int index] => index < _count ? _items[index] : throw new ArgumentOutOfRangeException(nameof(index));

    T IReadOnlyList<T>.this[int index] => this[index] ?? throw new InvalidOperationException("This entry was removed during the walk now open; read the list through its own indexer.");

    public bool Contains(T item) => IndexOf(item) >= 0;

    private int IndexOf(T item) => item.ListSlots is { } slots ? slots[_slot] : -1;

    /// <summary>Adds at the end; an entry already in the list stays where it is.</summary>
    internal void Add(T item)
    {
        var slots = item.ListSlots ??= Component.NewListSlots();
        if (slots[_slot] >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        slots[_slot] = _count;
        _items[_count++] = item;
    }

    /// <summary>Removes an entry; during a walk its place stays as a hole until the walk ends.</summary>
    internal void Remove(T item)
    {
        int i = IndexOf(item);
        if (i < 0) return;
        item.ListSlots![_slot] = -1;
        _items[i] = null;
        _holes = true;
        if (_walking == 0) Compact();
    }

    internal void SetLive(T item, bool live)
    {
        if (live) Add(item);
        else Remove(item);
    }

    /// <summary>
    /// A walk over the live entries, holes skipped, that meets entries added during it; open from
    /// the first <c>MoveNext</c> to the end of the <c>foreach</c>, even when its body throws.
    /// </summary>
    /// <remarks>PERF: a ref struct: walking allocates nothing.</remarks>
    internal Walker Walk() => new(this);

    internal void BeginWalk() => _walking++;

    internal void EndWalk()
    {
        if (_walking == 0) throw new InvalidOperationException("EndWalk without a BeginWalk: every walk opens and closes once.");
        if (--_walking == 0 && _holes) Compact();
    }

    /// <summary>Orders the entries by a key, keeping the order of equal keys; not during a walk.</summary>
    internal void SortStable(Func<T, int> key)
    {
        if (_walking > 0) throw new InvalidOperationException("The list cannot be sorted while it is walked; sort it after EndWalk.");
        // Insertion sort: stable, no allocation, and the lists sorted here are almost always in order.
        for (int i = 1; i < _count; i++)
        {
            var item = _items[i]!;
            int k = key(item);
            int j = i - 1;
            while (j >= 0 && key(_items[j]!) > k)
            {
                _items[j + 1] = _items[j];
                _items[j + 1]!.ListSlots![_slot] = j + 1;
                j--;
            }
            _items[j + 1] = item;
            item.ListSlots![_slot] = j + 1;
        }
    }

    /// <summary>Drops every entry matching a test (for stale entries after a scene unload); not during a walk.</summary>
    internal void RemoveWhere(Func<T, bool> stale)
    {
        for (int i = 0; i < _count; i++)
        {
            var item = _items[i];
            if (item != null && stale(item)) Remove(item);
        }
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var item = _items[r];
            if (item == null) continue;
            item.ListSlots![_slot] = w;
            _items[w++] = item;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = false;
    }

    internal ref struct Walker
    {
        private readonly LiveList<T> _list;
        private int _index;
        private bool _open;

        internal Walker(LiveList<T> list)
        {
            _list = list;
            _index = -1;
            _open = false;
            Current = null!;
        }

        public readonly Walker GetEnumerator() => this;

        public T Current { get; private set; }

        public bool MoveNext()
        {
            if (!_open) { _list.BeginWalk(); _open = true; }
            while (++_index < _list._count)
            {
                if (_list._items[_index] is { } item) { Current = item; return true; }
            }
            return false;
        }

        public void Dispose()
        {
            if (!_open) return;
            _open = false;
            _list.EndWalk();
        }
    }

    /// <summary>The entries in order, holes skipped (for tools and tests; frame code uses <see cref="Walk"/>).</summary>
    public IEnumerator<T> GetEnumerator()
    {
        for (int i = 0; i < _count; i++)
            if (_items[i] is { } item) yield return item;
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
