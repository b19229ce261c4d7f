using System.Buffers;
using System.Runtime.CompilerServices;

namespace Render.Structs.Reading;

/// <summary>
/// Gathers the items of one list in pooled buffers and hands back a list of exactly their number.
/// Records are large structs: a list grown by doubling would leave most of its memory unused, and a
/// document holds thousands of short lists. A long list (a document's scenes) fills a row of buffers
/// of one size below the large-object threshold instead of doubling one buffer, so the only large
/// object it makes is the finished list: growth buffers of megabytes would be left as holes in the
/// large-object heap, which is never compacted, for the whole game. Dispose it in a finally block.
/// </summary>
internal struct ListBuilder<T>
{
    /// <summary>The largest buffer: under the 85,000-byte large-object threshold.</summary>
    internal const int MaxBufferBytes = 64 * 1024;

    private T[]? _items;
    private int _count;
    private List<T[]>? _filled;
    private int _filledCount;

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
        var list = new List<T>(_filledCount + _count);
        if (_filled != null)
        {
            foreach (var buffer in _filled)
                list.AddRange(buffer);
        }
        if (_count > 0)
            list.AddRange(new ReadOnlySpan<T>(_items, 0, _count));
        return list;
    }

    public void Dispose()
    {
        if (_filled != null)
        {
            foreach (var buffer in _filled)
                Release(buffer, buffer.Length);
            _filled = null;
            _filledCount = 0;
        }
        if (_items == null)
            return;
        Release(_items, _count);
        _items = null;
        _count = 0;
    }

    private void Grow()
    {
        var length = _items!.Length;
        if ((long)length * 2 * Unsafe.SizeOf<T>() > MaxBufferBytes)
        {
            // Full buffers stay as they are, in order; the next items go to a new one of the same size.
            (_filled ??= new List<T[]>()).Add(_items);
            _filledCount += _count;
            _items = ArrayPool<T>.Shared.Rent(length);
            _count = 0;
            return;
        }
        var larger = ArrayPool<T>.Shared.Rent(length * 2);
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
