using System.Collections;

namespace Upright.Engine.Core;

/// <summary>
/// A list of registered things in the order they came. A removal leaves a hole and the holes are closed in one
/// pass on the next read, so removing N things costs O(N) while the order (drawing, and the physics library's
/// creation order that replays rely on) stays what removing them one by one would have left.
/// </summary>
internal sealed class OrderedRegistry<T> : IReadOnlyList<T> where T : class
{
    private readonly List<T?> items = [];
    private readonly Action<T, int> setIndex;
    private int holes;

    /// <param name="setIndex">Stores an item's place in the list on the item, so removal needs no search.</param>
    public OrderedRegistry(Action<T, int> setIndex) => this.setIndex = setIndex;

    public void Add(T item, ref int index)
    {
        if (index >= 0) return;
        index = items.Count;
        items.Add(item);
    }

    /// <summary>Takes the item out if it is in at <paramref name="index"/>; returns whether it was.</summary>
    public bool Remove(T item, ref int index)
    {
        if (index < 0 || index >= items.Count || !ReferenceEquals(items[index], item)) return false;
        items[index] = null;
        index = -1;
        holes++;
        return true;
    }

    private void Compact()
    {
        if (holes == 0) return;
        holes = 0;
        var kept = 0;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item == null) continue;
            if (kept != i)
            {
                items[kept] = item;
                setIndex(item, kept);
            }
            kept++;
        }
        items.RemoveRange(kept, items.Count - kept);
    }

    public int Count
    {
        get
        {
            Compact();
            return items.Count;
        }
    }

    public T this[int index]
    {
        get
        {
            Compact();
            return items[index]!;
        }
    }

    public Enumerator GetEnumerator()
    {
        Compact();
        return new Enumerator(items.GetEnumerator());
    }

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Walks the list without allocating; like a list's, it fails if the list changes meanwhile.</summary>
    public struct Enumerator : IEnumerator<T>
    {
        private List<T?>.Enumerator inner;

        internal Enumerator(List<T?>.Enumerator inner) => this.inner = inner;

        public readonly T Current => inner.Current!;
        readonly object IEnumerator.Current => Current;
        public bool MoveNext() => inner.MoveNext();
        public void Reset() => ((IEnumerator)inner).Reset();
        public void Dispose() => inner.Dispose();
    }
}
