using System.Collections;

namespace Hollowmere.Game.Services;

/// <summary>
/// The latest entries of an in-memory record of sent events: a long session keeps the newest
/// <see cref="Capacity"/> and drops the oldest, as the log does.
/// </summary>
public sealed class RecentList<T> : IReadOnlyList<T>
{
    public const int Capacity = 1000;

    readonly Queue<T> items = new();

    public int Count => items.Count;

    public T this[int index] => index >= 0 && index < items.Count
        ? items.ElementAt(index)
        : throw new ArgumentOutOfRangeException(nameof(index));

    public void Add(T item)
    {
        if (items.Count >= Capacity) items.Dequeue();
        items.Enqueue(item);
    }

    public void Clear() => items.Clear();

    public IEnumerator<T> GetEnumerator() => items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
