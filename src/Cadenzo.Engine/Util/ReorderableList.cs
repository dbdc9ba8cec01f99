/*
 * Forwards indexing, counting, adding and enumeration to one public list, so changes made directly
 * to that list show through the wrapper.
 */
using System.Collections;

namespace Cadenzo.Engine;

/// <summary>A serialisable list wrapper: the entries live in the ordinary list <see cref="values"/>.</summary>
public class ReorderableList<T> : IEnumerable<T>
{
    public List<T> values = new();

    public ReorderableList() { }
    /// <summary>
    /// Copies the items, so later changes to the source collection do not reach this list.
    /// </summary>
    public ReorderableList(IEnumerable<T> items) => values = new List<T>(items);

    public T this[int index]
    {
        get => values[index];
        set => values[index] = value;
    }

    public int Count => values.Count;
    public int Length => values.Count;

    public void Add(T item) => values.Add(item);

    /// <summary>
    /// Returns the struct enumerator, so foreach over the concrete type allocates none.
    /// </summary>
    public List<T>.Enumerator GetEnumerator() => values.GetEnumerator();
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => values.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => values.GetEnumerator();
}
