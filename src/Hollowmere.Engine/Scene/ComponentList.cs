using System.Collections;

namespace Hollowmere.Engine.Scene;

/// <summary>
/// An object's components as a read-only list whose foreach uses the list's own struct enumerator:
/// walked by the canvas, the input and the physics sync every frame, an interface enumerator would
/// be a heap object each time.
/// </summary>
public readonly struct ComponentList : IReadOnlyList<Component>
{
    readonly List<Component> list;

    internal ComponentList(List<Component> list) => this.list = list;

    public int Count => list.Count;

    public Component this[int index] => list[index];

    public List<Component>.Enumerator GetEnumerator() => list.GetEnumerator();

    IEnumerator<Component> IEnumerable<Component>.GetEnumerator() => list.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => list.GetEnumerator();
}
