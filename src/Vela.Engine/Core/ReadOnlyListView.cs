using System.Collections;

namespace Vela.Engine.Core;

/// <summary>
/// A read-only view of an engine list whose foreach does not allocate (the per-frame walks over
/// children and components would otherwise box an enumerator at every node).
/// </summary>
public readonly struct ReadOnlyListView<T> : IReadOnlyList<T>
{
    private readonly List<T> list;

    internal ReadOnlyListView(List<T> list)
    {
        this.list = list;
    }

    public int Count => list.Count;

    public T this[int index] => list[index];

    public List<T>.Enumerator GetEnumerator() => list.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => list.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => list.GetEnumerator();

    public int IndexOf(T item) => list.IndexOf(item);

    public bool Contains(T item) => list.Contains(item);

    public T[] ToArray() => list.ToArray();
}
