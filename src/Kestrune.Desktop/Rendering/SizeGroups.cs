namespace Kestrune.Desktop.Rendering;

/// <summary>
/// The shared size of auto-sized texts with one <c>sizeGroup</c>: the smallest size any member fits at.
/// Sizes are gathered while a frame is drawn and used from the next one on, so a member drawn first
/// still waits for the others; a member no longer drawn stops holding the others down a frame later.
/// Allocates nothing once the groups are known.
/// </summary>
internal sealed class SizeGroups
{
    private Dictionary<object, int> _shown = new(ReferenceEqualityComparer.Instance);
    private Dictionary<object, int> _gathering = new(ReferenceEqualityComparer.Instance);

    /// <summary>The size to draw a text at that fits at <paramref name="fitted"/> on its own.</summary>
    public int Size(object? group, int fitted)
    {
        if (group == null) return fitted;
        _gathering[group] = _gathering.TryGetValue(group, out var least) ? Math.Min(least, fitted) : fitted;
        return _shown.TryGetValue(group, out var shown) ? Math.Min(shown, fitted) : fitted;
    }

    /// <summary>The frame is drawn: its sizes hold for the next.</summary>
    public void EndFrame()
    {
        (_shown, _gathering) = (_gathering, _shown);
        _gathering.Clear();
    }
}
