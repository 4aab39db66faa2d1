using Kestrune.Engine;

namespace Kestrune;

internal static class CraftingUtil
{
    /// <summary>
    /// Destroys an object and takes it out of its parent at once. Destruction itself waits for the end of
    /// the frame, and "the bag is full" and "the point holds a part" are read from child counts, so a
    /// part on its way out must stop counting (and stop touching triggers) right away.
    /// </summary>
    public static void Discard(SceneObject? obj)
    {
        if (obj == null || obj.destroyed) return;
        obj.SetActive(false);
        obj.transform.SetParent(null, true);
        SceneObject.Destroy(obj);
    }

    /// <summary>Discards every child of <paramref name="point"/>.</summary>
    public static void DiscardChildren(Transform? point)
    {
        if (point == null || point.destroyed) return;
        for (var i = point.childCount - 1; i >= 0; i--) Discard(point.GetChild(i).sceneObject);
    }

    /// <summary>Number of children that are not being destroyed.</summary>
    public static int LiveChildCount(Transform? t)
    {
        if (t == null || t.destroyed) return 0;
        var n = 0;
        for (var i = 0; i < t.childCount; i++)
            if (!t.GetChild(i).sceneObject.destroyed) n++;
        return n;
    }
}
