using System.Buffers;
using System.Runtime.CompilerServices;

namespace Render.Structs.Reading;

/// <summary>
/// Gathers the items of one list in a pooled buffer and hands back a list of exactly their number.
/// Records are large structs: a list grown by doubling would leave most of its memory unused, and a
/// document holds thousands of short lists. Dispose it in a finally block.
/// </summary>
internal struct ListBuilder<T>
{
    private T[]? _items;
    private int _count;

    /// <summary>A fresh slot at the end, holding default; the reference stays valid until the next call.</summary>
    public ref T AddSlot()
    {
        if (_items == null)
            _items = ArrayPool<T>.Shared.Rent(4);
        else if (_count == _items.Length)
            Grow();
        return ref _items[_count++];
    }

    public void Add(T item) => AddSlot() = item;

    public readonly List<T> ToList()
    {
        var list = new List<T>(_count);
        if (_count > 0)
            list.AddRange(new ReadOnlySpan<T>(_items, 0, _count));
        return list;
    }

    public void Dispose()
    {
        if (_items == null)
            return;
        Release(_items, _count);
        _items = null;
        _count = 0;
    }

    private void Grow()
    {
        var larger = ArrayPool<T>.Shared.Rent(_items!.Length * 2);
        _items.AsSpan().CopyTo(larger);
        Release(_items, _count);
        _items = larger;
    }

    /// <summary>The pool keeps buffers for the next list: what they reference must not stay alive with them.</summary>
    private static void Release(T[] items, int count)
    {
        if (RuntimeHelpers.IsReferenceOrContainsReferences<T>())
            Array.Clear(items, 0, count);
        ArrayPool<T>.Shared.Return(items);
    }
}
