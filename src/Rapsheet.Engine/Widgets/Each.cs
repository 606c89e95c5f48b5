namespace Rapsheet.Engine.Widgets;

/// <summary>
/// Walks a read-only list without boxing an enumerator: the widget passes run every frame over
/// every entity's components and must not allocate.
/// </summary>
internal readonly struct Each<T>
{
    private readonly IReadOnlyList<T> list;

    public Each(IReadOnlyList<T> list) => this.list = list;

    public Enumerator GetEnumerator() => new(list);

    public struct Enumerator
    {
        private readonly IReadOnlyList<T> list;
        private int index;

        public Enumerator(IReadOnlyList<T> list)
        {
            this.list = list;
            index = -1;
        }

        public readonly T Current => list[index];
        public bool MoveNext() => ++index < list.Count;
    }
}
