using System.Buffers;
using System.Runtime.CompilerServices;

namespace Brakmoor.Platform;

/// <summary>
/// A copy of a list in a rented array, to walk while callbacks may change the list, without making garbage each time.
/// Dispose returns the array.
/// </summary>
internal readonly struct PooledCopy<T> : IDisposable
{
    private readonly T[] _items;
    private readonly int _count;

    public PooledCopy(List<T> list)
    {
        _count = list.Count;
        _items = ArrayPool<T>.Shared.Rent(_count);
        list.CopyTo(_items);
    }

    public ReadOnlySpan<T> Span => _items.AsSpan(0, _count);

    public void Dispose() => ArrayPool<T>.Shared.Return(_items, RuntimeHelpers.IsReferenceOrContainsReferences<T>());
}
