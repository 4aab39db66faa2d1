namespace Kestrune.Engine;

/// <summary>
/// Reused lists for the engine's snapshots (a subtree being shown, the components of an object), so that
/// showing, hiding and destroying objects allocates nothing in a steady frame. Each rent gets its own
/// list, so a callback that shows another object while a snapshot is in use is safe.
/// </summary>
internal static class Scratch<T>
{
    [ThreadStatic] private static Stack<List<T>>? _free;

    public static List<T> Rent()
    {
        var free = _free ??= new Stack<List<T>>();
        return free.Count > 0 ? free.Pop() : new List<T>(16);
    }

    public static void Return(List<T> list)
    {
        list.Clear();
        (_free ??= new Stack<List<T>>()).Push(list);
    }
}

/// <summary>Removal from the scene's ordered lists (children, roots).</summary>
internal static class OrderedLists
{
    /// <summary>
    /// Removes <paramref name="item"/> by reference, looking from the end: what leaves is most often what
    /// joined last (pooled copies, fresh effects), and a reference compare skips the virtual Equals.
    /// </summary>
    public static bool RemoveLast<T>(List<T> list, T item) where T : class
    {
        int i = IndexFromEnd(list, item);
        if (i < 0) return false;
        list.RemoveAt(i);
        return true;
    }

    public static int IndexFromEnd<T>(List<T> list, T item) where T : class
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list);
        for (int i = span.Length - 1; i >= 0; i--)
        {
            if (ReferenceEquals(span[i], item)) return i;
        }
        return -1;
    }
}
