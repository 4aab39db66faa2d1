using System.Numerics;

namespace Kestrune.Engine;

/// <summary>
/// Keeps the world labels of one layer (its direct children with a <see cref="WorldAnchor"/>) from
/// covering the interface and each other: every LateUpdate the labels are placed nearest first, and a
/// label that would overlap a shown <see cref="blockers"/> panel or a label already placed stays hidden
/// until it is clear again. Labels listed in <see cref="pinned"/> always show (give one of their parts as a
/// blocker when the others should keep clear of it).
/// Put it on the layer, under the same canvas as the panels it keeps clear of. Allocates nothing per frame.
/// </summary>
public sealed class WorldLabelLayout : Behaviour
{
    /// <summary>Panels world labels never cover while the panel is shown (bars, banners, side buttons).</summary>
    public readonly List<RectTransform> blockers = [];

    /// <summary>Height at the window's bottom, in canvas units, that labels never enter (an ad banner drawn by another canvas).</summary>
    public float bottomInset;

    /// <summary>Labels that always show.</summary>
    public readonly List<WorldAnchor> pinned = [];

    [NotCopied] private readonly List<WorldAnchor> _labels = [];
    [NotCopied] private readonly List<Rect> _placed = [];
    [NotCopied] private readonly List<Rect> _blocked = [];
    [NotCopied] private int _childCount = -1;

    private static readonly Comparison<WorldAnchor> NearestFirst = static (a, b) => a.depth.CompareTo(b.depth);

    protected internal override void LateUpdate()
    {
        var t = transform;
        if (t.childCount != _childCount) Collect(t);
        _placed.Clear();
        foreach (var l in _labels) if (!l.destroyed) l.Place();
        _labels.Sort(NearestFirst);
        // The panels' rects are the same for every label: gathered once a frame, and only when some
        // label is up for placing at all.
        bool gathered = false;
        float bottom = 0f;
        foreach (var l in _labels)
        {
            if (l.destroyed || !l.sceneObject.activeInHierarchy || !l.visible) continue;
            if (pinned.Contains(l))
            {
                l.hiddenByLayout = false;
                continue;
            }
            if (!gathered)
            {
                GatherBlockers();
                bottom = BottomLimit();
                gathered = true;
            }
            var r = l.GetComponent<RectTransform>()!.GetScreenRect();
            var clear = r.yMax <= bottom;
            for (var i = 0; clear && i < _blocked.Count; i++) clear = !_blocked[i].Overlaps(r);
            for (var i = 0; clear && i < _placed.Count; i++) clear = !_placed[i].Overlaps(r);
            l.hiddenByLayout = !clear;
            if (clear) _placed.Add(r);
        }
    }

    // The bottom inset's top edge in window pixels (y down).
    private float BottomLimit()
    {
        var rt = GetComponent<RectTransform>();
        if (rt == null || bottomInset <= 0f) return float.PositiveInfinity;
        var r = rt.GetScreenRect();
        return r.yMax - (rt.LocalToScreen(new Vector2(0f, bottomInset)) - rt.LocalToScreen(Vector2.Zero)).Length();
    }

    // A blocker covers its own rect and its shown children's (a title ribbon standing out of a card).
    private void GatherBlockers()
    {
        _blocked.Clear();
        foreach (var b in blockers)
        {
            if (b.destroyed || !b.sceneObject.activeInHierarchy) continue;
            _blocked.Add(b.GetScreenRect());
            var t = b.transform;
            for (var i = 0; i < t.childCount; i++)
            {
                var c = t.GetChild(i);
                if (c.sceneObject.activeSelf && c.sceneObject.GetComponent<RectTransform>() is { } crt) _blocked.Add(crt.GetScreenRect());
            }
        }
    }

    private void Collect(Transform t)
    {
        _childCount = t.childCount;
        _labels.Clear();
        for (var i = 0; i < t.childCount; i++)
            if (t.GetChild(i).sceneObject.GetComponent<WorldAnchor>() is { } a) _labels.Add(a);
    }
}
