namespace Hollowmere.Game.Save;

/// <summary>
/// The repairs made while a file was read, one line per kind of repair (a hundred materials with an
/// impossible weight are one line with their count), in the order they were first made.
/// </summary>
public sealed class SaveRepairs
{
    readonly Dictionary<string, int> counts = new(StringComparer.Ordinal);
    readonly List<string> order = new();

    public void Note(string what)
    {
        if (counts.TryGetValue(what, out int n))
        {
            counts[what] = n + 1;
            return;
        }
        counts[what] = 1;
        order.Add(what);
    }

    public int Count => order.Count;

    public IEnumerable<string> Lines => order.Select(k => counts[k] == 1 ? k : $"{k} ({counts[k]} times)");
}
