namespace Skedra.Desktop;

/// <summary>
/// Walks a read-only list by index with a struct enumerator: a <c>foreach</c> over the interface itself boxes its
/// enumerator, which the renderer would allocate several times a frame.
/// </summary>
internal readonly struct Each<T>(IReadOnlyList<T> list)
{
    public Enumerator GetEnumerator() => new(list);

    public struct Enumerator(IReadOnlyList<T> list)
    {
        private int index = -1;
        public readonly T Current => list[index];
        public bool MoveNext() => ++index < list.Count;
    }
}
