namespace Hollowmere.Engine.Scene;

internal static class Lists
{
    /// <summary>
    /// Removes the one occurrence of <paramref name="item"/>, looking from the end: what is destroyed is
    /// mostly what was made last (struck fragments, nuggets), near the end of a scene's long lists.
    /// </summary>
    public static bool RemoveNewest<T>(this List<T> list, T item) where T : class
    {
        for (int i = list.Count - 1; i >= 0; i--)
            if (ReferenceEquals(list[i], item))
            {
                list.RemoveAt(i);
                return true;
            }
        return false;
    }
}
