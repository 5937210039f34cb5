using System.Collections;

namespace Tervalor.Engine;

/// <summary>
/// A read-only view of a list that a <c>foreach</c> walks without allocating (its enumerator is a struct); as an
/// <see cref="IReadOnlyList{T}"/> it works with LINQ too.
/// </summary>
public readonly struct ListView<T>(List<T> list) : IReadOnlyList<T>
{
    private readonly List<T> list = list;

    public int Count => list.Count;

    public T this[int index] => list[index];

    public List<T>.Enumerator GetEnumerator() => list.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => list.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => list.GetEnumerator();
}
