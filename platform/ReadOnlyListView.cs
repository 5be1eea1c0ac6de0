using System;
using System.Collections;
using System.Collections.Generic;

namespace Platform;

/// <summary>
/// A read-only view of an engine list that a <c>foreach</c> walks without allocating (the list's own
/// struct enumerator, not a boxed one): the engine's child and component lists are walked every frame.
/// </summary>
public readonly struct ReadOnlyListView<T> : IReadOnlyList<T>
{
    private readonly List<T>? _list;

    public ReadOnlyListView(List<T> list) => _list = list ?? throw new ArgumentNullException(nameof(list));

    public int Count => _list?.Count ?? 0;

    public T this[int index] => (_list ?? throw new ArgumentOutOfRangeException(nameof(index)))[index];

    public List<T>.Enumerator GetEnumerator() => (_list ?? s_empty).GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private static readonly List<T> s_empty = new();
}
