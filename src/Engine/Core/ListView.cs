using System.Collections;

namespace VornBlast.Engine;

/// <summary>
/// A read-only window on an engine list. <c>foreach</c> over it uses the list's struct
/// enumerator, so the renderer can walk it every frame without allocating.
/// </summary>
public sealed class ListView<T> : IReadOnlyList<T>
{
    readonly List<T> items;

    internal ListView(List<T> items) => this.items = items;

    public int Count => items.Count;
    public T this[int index] => items[index];
    public List<T>.Enumerator GetEnumerator() => items.GetEnumerator();
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => items.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => items.GetEnumerator();
}
