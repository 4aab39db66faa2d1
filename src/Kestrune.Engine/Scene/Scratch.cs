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
