using System.Collections;

namespace Rapsheet.Engine;

/// <summary>
/// A read-only look at a list that an entity, transform or scene owns. <c>foreach</c> over it uses the
/// list's own struct enumerator, so walking a hierarchy every frame allocates nothing (a foreach over
/// an <see cref="IReadOnlyList{T}"/> would box an enumerator per list).
/// </summary>
public readonly struct ListView<T> : IReadOnlyList<T>
{
    private readonly List<T> list;

    internal ListView(List<T> list) => this.list = list;

    public int Count => list.Count;
    public T this[int index] => list[index];

    public List<T>.Enumerator GetEnumerator() => list.GetEnumerator();
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => list.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => list.GetEnumerator();
}
