using System.Numerics;

namespace Kestrune.Engine;

/// <summary>
/// Keeps the world labels of one layer (its direct children with a <see cref="WorldAnchor"/>) from
/// covering the interface and each other: every LateUpdate the labels are placed nearest first, and a
/// label that would overlap a shown <see cref="blockers"/> panel or a label already placed stays hidden
/// until it is clear again, unless moving it up or down by at most <see cref="nudge"/> clears it. Labels
/// listed in <see cref="pinned"/> always show (give one of their parts as a blocker when the others should
/// keep clear of it). The layout places its labels itself, once a frame, after the camera has moved: their
/// anchors leave their own placing to it.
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

    /// <summary>
    /// How far, in canvas units, a label may move up or down from its point to clear the panels and the
    /// labels placed before it (nearer ones); past that it is hidden. 0: labels never move.
    /// </summary>
    public float nudge;

    /// <summary>Canvas units kept free between a label and the panels and labels around it.</summary>
    public float gap;

    /// <summary>
    /// The layer's height, in canvas units, at which labels show at their own size; on a window whose
    /// layer is shorter (a wide window, where the world is drawn smaller against the interface) they
    /// shrink by the same factor, so they keep their size against what they stand over. 0: never.
    /// </summary>
    public float referenceHeight;

    [NotCopied] private float _labelScale = 1f;

    [NotCopied] private readonly List<WorldAnchor> _labels = [];
    [NotCopied] private readonly List<Rect> _placed = [];
    [NotCopied] private readonly List<Rect> _blocked = [];
    [NotCopied] private int _childCount = -1;

    private static readonly Comparison<WorldAnchor> NearestFirst = static (a, b) => a.depth.CompareTo(b.depth);

    protected internal override void LateUpdate()
    {
        var t = transform;
        var scale = LabelScale();
        var rescale = scale != _labelScale;
        _labelScale = scale;
        if (t.childCount != _childCount) Collect(t);
        _placed.Clear();
        foreach (var l in _labels)
        {
            if (l.destroyed) continue;
            // Pinned labels keep their own scale (the timer punches it).
            if (rescale && !pinned.Contains(l)) l.transform.localScale = new Vector3(scale, scale, 1f);
            l.Place();
        }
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
            var rt = l.rectTransform!;
            var unit = UnitPixels();
            var margin = gap * unit * 0.5f;
            var sr = rt.GetScreenRect();
            var r = new Rect(sr.x - margin, sr.y - margin, sr.width + 2f * margin, sr.height + 2f * margin);
            var shift = Clearing(r, bottom + margin, nudge * unit);
            var clear = !float.IsNaN(shift);
            l.hiddenByLayout = !clear;
            if (!clear) continue;
            if (shift != 0f)
            {
                // Window pixels are y down, canvas units y up.
                rt.anchoredPosition += new Vector2(0f, -shift / unit);
                r = new Rect(r.x, r.y + shift, r.width, r.height);
            }
            _placed.Add(r);
        }
    }

    // The vertical move in window pixels (negative: up) of the smallest size that clears the rect of
    // everything placed and blocked, trying up and down; 0 when it is clear where it is, NaN when no move
    // within the limit clears it.
    private float Clearing(Rect r, float bottom, float limit)
    {
        if (Obstacle(r, bottom) is null) return 0f;
        var best = float.NaN;
        for (var dir = -1; dir <= 1; dir += 2)
        {
            var d = 0f;
            // Each step moves just past the obstacle in the way; a few steps cover a column of labels.
            for (var step = 0; step < 8; step++)
            {
                var s = new Rect(r.x, r.y + d, r.width, r.height);
                if (Obstacle(s, bottom) is not { } o)
                {
                    if (float.IsNaN(best) || MathF.Abs(d) < MathF.Abs(best)) best = d;
                    break;
                }
                if (o.height <= 0f && dir > 0) break;
                d = dir < 0 ? d - (s.yMax - o.yMin) - 0.5f : d + (o.yMax - s.yMin) + 0.5f;
                if (MathF.Abs(d) > limit) break;
            }
        }
        return best;
    }

    // What the rect runs into: a panel, a placed label, or the bottom inset (an empty rect at its edge).
    private Rect? Obstacle(Rect r, float bottom)
    {
        if (r.yMax > bottom) return new Rect(r.x, bottom, r.width, 0f);
        foreach (var b in _blocked) if (b.Overlaps(r)) return b;
        foreach (var p in _placed) if (p.Overlaps(r)) return p;
        return null;
    }

    private float LabelScale()
    {
        var rt = GetComponent<RectTransform>();
        if (referenceHeight <= 0f || rt == null) return 1f;
        var h = rt.rect.height;
        return h > 0f ? MathF.Min(1f, h / referenceHeight) : 1f;
    }

    // Window pixels per canvas unit of the layer.
    private float UnitPixels()
    {
        var rt = GetComponent<RectTransform>();
        return rt == null ? 1f : (rt.LocalToScreen(Vector2.UnitY) - rt.LocalToScreen(Vector2.Zero)).Length();
    }

    // The bottom inset's top edge in window pixels (y down).
    private float BottomLimit()
    {
        var rt = GetComponent<RectTransform>();
        if (rt == null || bottomInset <= 0f) return float.PositiveInfinity;
        var r = rt.GetScreenRect();
        return r.yMax - (rt.LocalToScreen(new Vector2(0f, bottomInset)) - rt.LocalToScreen(Vector2.Zero)).Length();
    }

    // A blocker covers its own rect and its shown children's and grandchildren's (a title ribbon standing
    // out of a card, a button's rim under its face).
    private void GatherBlockers()
    {
        _blocked.Clear();
        foreach (var b in blockers)
        {
            if (b.destroyed || !b.sceneObject.activeInHierarchy) continue;
            _blocked.Add(b.GetScreenRect());
            AddChildren(b.transform, 2);
        }
    }

    private void AddChildren(Transform t, int depth)
    {
        for (var i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i);
            if (!c.sceneObject.activeSelf || c.sceneObject.GetComponent<RectTransform>() is not { } crt) continue;
            _blocked.Add(crt.GetScreenRect());
            if (depth > 1) AddChildren(c, depth - 1);
        }
    }

    private void Collect(Transform t)
    {
        _childCount = t.childCount;
        _labels.Clear();
        for (var i = 0; i < t.childCount; i++)
            if (t.GetChild(i).sceneObject.GetComponent<WorldAnchor>() is { } a)
            {
                if (a.layout != this && !pinned.Contains(a)) a.transform.localScale = new Vector3(_labelScale, _labelScale, 1f);
                a.layout = this;
                _labels.Add(a);
            }
    }
}
