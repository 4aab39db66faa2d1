using System.Numerics;

namespace Kestrune.Engine;

/// <summary>Per-child layout overrides: leave it out of layouts, or give it a preferred size (negative: unset).</summary>
public sealed class LayoutElement : Behaviour
{
    public bool ignoreLayout;
    public float preferredWidth = -1f;
    public float preferredHeight = -1f;
}

/// <summary>
/// Positions the active children of its node (through their RectTransforms: anchors at the top-left
/// corner, sizes and anchored positions). It lays out again whenever its own size, its children, their
/// sizes or its settings changed: checked each LateUpdate and whenever a canvas is drawn or hit-tested,
/// so a freshly built list is laid out before its first draw.
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    public RectOffset padding = new();

    /// <summary>Where the block of children sits when it is smaller than the padded area.</summary>
    public TextAnchor childAlignment = TextAnchor.UpperLeft;

    [NotCopied] private bool _clean;
    [NotCopied] private long _signature;
    [NotCopied] private List<RectTransform>? _childBuffer;

    /// <summary>Asks for a new layout at the next check (after changing settings from code).</summary>
    public void SetLayoutDirty() => _clean = false;

    /// <summary>Lays the children out now.</summary>
    public void ForceRebuild()
    {
        _clean = false;
        EnsureLayout();
    }

    protected internal override void OnEnable() => _clean = false;

    protected internal override void LateUpdate() => EnsureLayout();

    internal void EnsureLayout()
    {
        var rt = sceneObject.GetComponent<RectTransform>();
        if (rt == null) return;
        var children = _childBuffer ??= [];
        children.Clear();
        var kids = transform._children;
        long sig = Mix(17, rt.rect.size);
        sig = sig * 31 + Settings();
        for (int i = 0; i < kids.Count; i++)
        {
            var o = kids[i].sceneObject;
            if (!o._activeSelf || o._destroyed) continue;
            var crt = o.GetComponent<RectTransform>();
            if (crt == null) continue;
            var le = o.GetComponent<LayoutElement>();
            if (le != null && le.isActiveAndEnabled)
            {
                if (le.ignoreLayout) continue;
                sig = Mix(sig, new Vector2(le.preferredWidth, le.preferredHeight));
            }
            children.Add(crt);
            sig = Mix(sig, crt.sizeDelta);
            sig = Mix(sig, crt.pivot);
            sig = sig * 31 + crt.GetHashCode();
        }
        if (_clean && sig == _signature) return;
        Arrange(rt.rect, children);
        // Arranging may change the children's sizes (controlled sizes): sample the result, so the next
        // check only fires on an outside change.
        sig = Mix(17, rt.rect.size);
        sig = sig * 31 + Settings();
        for (int i = 0; i < children.Count; i++)
        {
            var crt = children[i];
            var le = crt.GetComponent<LayoutElement>();
            if (le != null && le.isActiveAndEnabled) sig = Mix(sig, new Vector2(le.preferredWidth, le.preferredHeight));
            sig = Mix(sig, crt.sizeDelta);
            sig = Mix(sig, crt.pivot);
            sig = sig * 31 + crt.GetHashCode();
        }
        _signature = sig;
        _clean = true;
    }

    /// <summary>A digest of the group's own settings.</summary>
    private protected virtual long Settings() =>
        ((((long)padding.left * 31 + padding.right) * 31 + padding.top) * 31 + padding.bottom) * 31 + (int)childAlignment;

    private protected abstract void Arrange(Rect area, List<RectTransform> children);

    private protected static long Mix(long h, Vector2 v) =>
        (h * 31 + BitConverter.SingleToInt32Bits(v.X)) * 31 + BitConverter.SingleToInt32Bits(v.Y);

    /// <summary>Places a child by its top-left corner, measured from the area's top-left corner (y down), with a size.</summary>
    private protected static void Place(RectTransform child, float left, float top, Vector2 size)
    {
        var corner = new Vector2(0f, 1f);
        child.anchorMin = corner;
        child.anchorMax = corner;
        child.sizeDelta = size;
        var p = child.pivot;
        child.anchoredPosition = new Vector2(left + p.X * size.X, -(top + (1f - p.Y) * size.Y));
    }

    /// <summary>A child's preferred size: its layout element's, else its current size.</summary>
    private protected static Vector2 Preferred(RectTransform child)
    {
        var size = child.rect.size;
        var le = child.GetComponent<LayoutElement>();
        if (le != null && le.isActiveAndEnabled)
        {
            if (le.preferredWidth >= 0f) size.X = le.preferredWidth;
            if (le.preferredHeight >= 0f) size.Y = le.preferredHeight;
        }
        return size;
    }
}

public enum GridConstraint
{
    /// <summary>As many columns as fit the width.</summary>
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}

/// <summary>Children in a grid of equal cells, filled row by row from the top-left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 cellSize = new(100f, 100f);
    public Vector2 spacing;
    public GridConstraint constraint = GridConstraint.Flexible;
    public int constraintCount = 2;

    private protected override long Settings() =>
        Mix(Mix(base.Settings() * 31 + (int)constraint * 7 + constraintCount, cellSize), spacing);

    private protected override void Arrange(Rect area, List<RectTransform> children)
    {
        int n = children.Count;
        if (n == 0) return;
        float innerW = area.width - padding.horizontal;
        float innerH = area.height - padding.vertical;
        int cols, rows;
        switch (constraint)
        {
            case GridConstraint.FixedColumnCount:
                cols = Math.Max(1, constraintCount);
                rows = (n + cols - 1) / cols;
                break;
            case GridConstraint.FixedRowCount:
                rows = Math.Max(1, constraintCount);
                cols = (n + rows - 1) / rows;
                break;
            default:
                float step = cellSize.X + spacing.X;
                cols = step > 0f ? Math.Max(1, (int)MathF.Floor((innerW + spacing.X + 0.001f) / step)) : n;
                rows = (n + cols - 1) / cols;
                break;
        }
        int usedCols = Math.Min(cols, n);
        int usedRows = Math.Min(rows, (n + cols - 1) / cols);
        float blockW = usedCols * cellSize.X + (usedCols - 1) * spacing.X;
        float blockH = usedRows * cellSize.Y + (usedRows - 1) * spacing.Y;
        float startX = padding.left + (innerW - blockW) * childAlignment.Horizontal();
        float startY = padding.top + (innerH - blockH) * childAlignment.VerticalFromTop();
        for (int i = 0; i < n; i++)
        {
            int col = i % cols, row = i / cols;
            Place(children[i], startX + col * (cellSize.X + spacing.X), startY + row * (cellSize.Y + spacing.Y), cellSize);
        }
    }
}

/// <summary>Shared part of the vertical and horizontal lists.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    /// <summary>Gap between neighbours, in canvas units.</summary>
    public float spacing;

    /// <summary>Set the children's widths (preferred width, or the full width when forced to expand).</summary>
    public bool childControlWidth;

    /// <summary>Set the children's heights (preferred height, or the full height when forced to expand).</summary>
    public bool childControlHeight;

    /// <summary>With size control: share the spare space along the list / fill the cross axis.</summary>
    public bool childForceExpandWidth;

    public bool childForceExpandHeight;

    private protected abstract bool vertical { get; }

    private protected override long Settings()
    {
        long flags = (childControlWidth ? 1 : 0) | (childControlHeight ? 2 : 0) | (childForceExpandWidth ? 4 : 0) | (childForceExpandHeight ? 8 : 0);
        return (base.Settings() * 31 + flags) * 31 + BitConverter.SingleToInt32Bits(spacing);
    }

    private protected override void Arrange(Rect area, List<RectTransform> children)
    {
        int n = children.Count;
        if (n == 0) return;
        bool v = vertical;
        float innerMain = v ? area.height - padding.vertical : area.width - padding.horizontal;
        float innerCross = v ? area.width - padding.horizontal : area.height - padding.vertical;
        bool controlMain = v ? childControlHeight : childControlWidth;
        bool controlCross = v ? childControlWidth : childControlHeight;
        bool expandMain = v ? childForceExpandHeight : childForceExpandWidth;
        bool expandCross = v ? childForceExpandWidth : childForceExpandHeight;

        float total = 0f;
        for (int i = 0; i < n; i++)
        {
            var p = Preferred(children[i]);
            total += v ? p.Y : p.X;
        }
        total += spacing * (n - 1);
        float extraEach = controlMain && expandMain && total < innerMain ? (innerMain - total) / n : 0f;
        float used = total + extraEach * n;

        float alignMain = v ? childAlignment.VerticalFromTop() : childAlignment.Horizontal();
        float alignCross = v ? childAlignment.Horizontal() : childAlignment.VerticalFromTop();
        float cursor = (v ? padding.top : padding.left) + (innerMain - used) * alignMain;

        for (int i = 0; i < n; i++)
        {
            var c = children[i];
            var pref = Preferred(c);
            var current = c.rect.size;
            float main = controlMain ? (v ? pref.Y : pref.X) + extraEach : (v ? current.Y : current.X);
            float cross = controlCross ? (expandCross ? innerCross : (v ? pref.X : pref.Y)) : (v ? current.X : current.Y);
            float crossPos = (v ? padding.left : padding.top) + (innerCross - cross) * alignCross;
            if (v) Place(c, crossPos, cursor, new Vector2(cross, main));
            else Place(c, cursor, crossPos, new Vector2(main, cross));
            cursor += main + spacing;
        }
    }
}

/// <summary>Children stacked top to bottom.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    private protected override bool vertical => true;
}

/// <summary>Children side by side, left to right.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    private protected override bool vertical => false;
}
