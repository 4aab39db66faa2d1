using System.Numerics;

namespace Kestrune.Engine;

/// <summary>
/// Placement of a UI node inside its parent's rect. An object with a RectTransform (next to its
/// <see cref="Transform"/>) is a UI node; the topmost one carries a <see cref="Canvas"/>.
/// </summary>
/// <remarks>
/// <para>Canvas space is y up, in canvas units (reference pixels). The anchors are fractions of the
/// parent rect; the node's size is the anchor span plus <see cref="sizeDelta"/>; its pivot sits at
/// the anchor reference point (the anchors blended by the pivot) plus <see cref="anchoredPosition"/>
/// plus the Transform's <c>localPosition</c> (x, y), so that transform tweens and shakes move widgets
/// too. The Transform's <c>localScale</c> (x, y) scales the node about its pivot and the Transform's
/// rotation about Z turns it (counter-clockwise in canvas space, as seen on screen).</para>
/// <para>Everything derived (the rect, the matrix to window pixels) is cached and recomputed only when
/// this node, its Transform, an ancestor or the canvas size changed; queries allocate nothing.</para>
/// </remarks>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);

    // Cache, never copied: a copy starts invalid and computes on first use.
    [NotCopied] private bool _valid;
    [NotCopied] private bool _inverseValid;
    [NotCopied] private int _localVersion;
    [NotCopied] private int _seenLocalVersion;
    [NotCopied] private int _seenTransformVersion;
    [NotCopied] private RectTransform? _seenParent;
    [NotCopied] private int _seenParentRevision;
    [NotCopied] private Vector2 _seenScreen;
    [NotCopied] private float _seenScale;
    [NotCopied] private float _seenLeft;
    [NotCopied] internal int _revision;
    [NotCopied] private Rect _rect;
    [NotCopied] private Matrix3x2 _toScreen;
    [NotCopied] private Matrix3x2 _fromScreen;
    [NotCopied] private Transform? _parentSeen;
    [NotCopied] private RectTransform? _parentRectFound;

    /// <summary>Creates a UI node (an object with a RectTransform) under <paramref name="parent"/>.</summary>
    public static RectTransform Create(string name, Transform? parent = null)
    {
        var o = new SceneObject(name, parent);
        return o.AddComponent<RectTransform>();
    }

    public Vector2 anchorMin
    {
        get => _anchorMin;
        set => Set(ref _anchorMin, value);
    }

    public Vector2 anchorMax
    {
        get => _anchorMax;
        set => Set(ref _anchorMax, value);
    }

    /// <summary>The point the node is placed and rotated by, as a fraction of its own rect.</summary>
    public Vector2 pivot
    {
        get => _pivot;
        set => Set(ref _pivot, value);
    }

    public Vector2 anchoredPosition
    {
        get => _anchoredPosition;
        set => Set(ref _anchoredPosition, value);
    }

    /// <summary>Size beyond the anchor span; with equal anchors, the size itself.</summary>
    public Vector2 sizeDelta
    {
        get => _sizeDelta;
        set => Set(ref _sizeDelta, value);
    }

    /// <summary>Offset of the rect's lower-left corner from the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var d = value - offsetMin;
            _sizeDelta -= d;
            _anchoredPosition += d * (Vector2.One - _pivot);
            Touch();
        }
    }

    /// <summary>Offset of the rect's upper-right corner from the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var d = value - offsetMax;
            _sizeDelta += d;
            _anchoredPosition += d * _pivot;
            Touch();
        }
    }

    /// <summary>Anchors at the parent's corners, zero offsets: the node fills its parent.</summary>
    public void Stretch()
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _anchoredPosition = Vector2.Zero;
        _sizeDelta = Vector2.Zero;
        Touch();
    }

    /// <summary>Sets the rect size along one axis (0 = x, 1 = y) whatever the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = parentRect?.rect.size ?? Vector2.Zero;
        var span = (_anchorMax - _anchorMin) * parentSize;
        if (axis == 0) _sizeDelta = new Vector2(size - span.X, _sizeDelta.Y);
        else _sizeDelta = new Vector2(_sizeDelta.X, size - span.Y);
        Touch();
    }

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y))
        {
            Log.Error($"RectTransform '{name}': ignored non-finite value {value}");
            return;
        }
        if (field == value) return;
        field = value;
        Touch();
    }

    private void Touch()
    {
        _localVersion++;
        _valid = false;
    }

    /// <summary>The RectTransform of the parent object, or null at the top of a UI tree.</summary>
    public RectTransform? parentRect
    {
        get
        {
            // Every rect query walks up through its parents: the lookup is kept while the parent stays.
            var p = transform._parent;
            if (p == null) return null;
            if (!ReferenceEquals(p, _parentSeen) || _parentRectFound == null || _parentRectFound.destroyed)
            {
                _parentSeen = p;
                _parentRectFound = p.sceneObject.GetComponent<RectTransform>();
            }
            return _parentRectFound;
        }
    }

    /// <summary>The root canvas drawing this node (the canvas on the topmost UI node), or null.</summary>
    public Canvas? rootCanvas
    {
        get
        {
            var t = this;
            while (true)
            {
                var p = t.parentRect;
                if (p == null) return t.GetComponent<Canvas>();
                t = p;
            }
        }
    }

    /// <summary>The node's rect in its own space: origin at the pivot, y up, canvas units.</summary>
    public Rect rect
    {
        get
        {
            Ensure();
            return _rect;
        }
    }

    /// <summary>Matrix from this node's local space (see <see cref="rect"/>) to window pixels.</summary>
    public Matrix3x2 localToScreenMatrix
    {
        get
        {
            Ensure();
            return _toScreen;
        }
    }

    /// <summary>The node's pivot in window pixels.</summary>
    public Vector2 screenPivot => localToScreenMatrix.Translation;

    /// <summary>The node's unrotated size in window pixels (scales and the canvas scale applied).</summary>
    public Vector2 screenSize
    {
        get
        {
            Ensure();
            var m = _toScreen;
            return new Vector2(_rect.width * MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12), _rect.height * MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22));
        }
    }

    /// <summary>Rotation on screen in degrees, clockwise in window pixels (y down), as 2D drawing calls take it.</summary>
    public float screenRotation
    {
        get
        {
            Ensure();
            return MathF.Atan2(_toScreen.M12, _toScreen.M11) * Mathf.Rad2Deg;
        }
    }

    /// <summary>
    /// The axis-aligned bounds of the node in window pixels: x, y is the top-left corner (y down).
    /// For an unrotated node these are its exact screen bounds.
    /// </summary>
    public Rect GetScreenRect()
    {
        Ensure();
        var r = _rect;
        var a = Vector2.Transform(new Vector2(r.xMin, r.yMin), _toScreen);
        var b = Vector2.Transform(new Vector2(r.xMin, r.yMax), _toScreen);
        var c = Vector2.Transform(new Vector2(r.xMax, r.yMax), _toScreen);
        var d = Vector2.Transform(new Vector2(r.xMax, r.yMin), _toScreen);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return Rect.MinMaxRect(min.X, min.Y, max.X, max.Y);
    }

    /// <summary>The four corners in window pixels: bottom-left, top-left, top-right, bottom-right (as seen in canvas space).</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Need room for four corners", nameof(corners));
        Ensure();
        var r = _rect;
        corners[0] = Vector2.Transform(new Vector2(r.xMin, r.yMin), _toScreen);
        corners[1] = Vector2.Transform(new Vector2(r.xMin, r.yMax), _toScreen);
        corners[2] = Vector2.Transform(new Vector2(r.xMax, r.yMax), _toScreen);
        corners[3] = Vector2.Transform(new Vector2(r.xMax, r.yMin), _toScreen);
    }

    /// <summary>Converts a window-pixel point into this node's local space; false when it can't (NaN, zero scale).</summary>
    public bool ScreenToLocal(Vector2 screenPoint, out Vector2 localPoint)
    {
        localPoint = default;
        if (!float.IsFinite(screenPoint.X) || !float.IsFinite(screenPoint.Y)) return false;
        Ensure();
        if (!_inverseValid)
        {
            if (!Matrix3x2.Invert(_toScreen, out _fromScreen)) return false;
            _inverseValid = true;
        }
        localPoint = Vector2.Transform(screenPoint, _fromScreen);
        return float.IsFinite(localPoint.X) && float.IsFinite(localPoint.Y);
    }

    public Vector2 LocalToScreen(Vector2 localPoint) => Vector2.Transform(localPoint, localToScreenMatrix);

    /// <summary>Whether a window-pixel point falls inside this node's (possibly rotated) rect.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) => ScreenToLocal(screenPoint, out var p) && rect.Contains(p);

    /// <summary>Places the pivot at a point of the parent's local space (e.g. one got from the parent's <see cref="ScreenToLocal"/>).</summary>
    public void SetPivotPosition(Vector2 parentLocalPoint)
    {
        var p = parentRect;
        var pr = p != null ? p.rect : default;
        var reference = AnchorReference(pr);
        var offset = new Vector2(transform.localPosition.X, transform.localPosition.Y);
        anchoredPosition = parentLocalPoint - reference - offset;
    }

    private Vector2 AnchorReference(Rect parent)
    {
        var aMin = parent.min + parent.size * _anchorMin;
        var aMax = parent.min + parent.size * _anchorMax;
        return aMin + (aMax - aMin) * _pivot;
    }

    /// <summary>Brings the cached rect and matrix up to date with this node, its ancestors and the canvas.</summary>
    internal void Ensure()
    {
        var parent = parentRect;
        int parentRevision = 0;
        Canvas? canvas = null;
        Vector2 screen = default;
        float scale = 0f;
        float left = 0f;
        if (parent != null)
        {
            parent.Ensure();
            parentRevision = parent._revision;
        }
        else
        {
            canvas = GetComponent<Canvas>();
            if (canvas != null)
            {
                screen = canvas.screenSize;
                scale = canvas.scaleFactor;
                left = canvas.screenLeft;
            }
        }
        int tv = transform.version;
        if (_valid && _seenLocalVersion == _localVersion && _seenTransformVersion == tv && ReferenceEquals(_seenParent, parent)
            && _seenParentRevision == parentRevision && _seenScreen == screen && _seenScale == scale && _seenLeft == left)
            return;

        _seenLocalVersion = _localVersion;
        _seenTransformVersion = tv;
        _seenParent = parent;
        _seenParentRevision = parentRevision;
        _seenScreen = screen;
        _seenScale = scale;
        _seenLeft = left;
        _valid = true;
        _inverseValid = false;
        _revision++;

        if (parent == null)
        {
            if (canvas != null && scale > 0f)
            {
                // The root fills the window; its own anchors and size are ignored.
                var size = screen / scale;
                _rect = new Rect(-_pivot * size, size);
                _toScreen = new Matrix3x2(scale, 0f, 0f, -scale, left + _pivot.X * screen.X, screen.Y - _pivot.Y * screen.Y);
            }
            else
            {
                // A UI node outside any canvas: laid out against an empty parent, drawn nowhere.
                var size = _sizeDelta;
                _rect = new Rect(-_pivot * size, size);
                _toScreen = Matrix3x2.CreateTranslation(_anchoredPosition);
            }
            return;
        }

        var pr = parent._rect;
        var aMin = pr.min + pr.size * _anchorMin;
        var aMax = pr.min + pr.size * _anchorMax;
        var sz = aMax - aMin + _sizeDelta;
        _rect = new Rect(-_pivot * sz, sz);
        var lp = transform.localPosition;
        var pivotPos = aMin + (aMax - aMin) * _pivot + _anchoredPosition + new Vector2(lp.X, lp.Y);
        var ls = transform.localScale;
        var right = Vector3.Transform(Vector3.UnitX, transform.localRotation);
        float angle = right.X == 0f && right.Y == 0f ? 0f : MathF.Atan2(right.Y, right.X);
        var local = Matrix3x2.CreateScale(ls.X, ls.Y) * Matrix3x2.CreateRotation(angle) * Matrix3x2.CreateTranslation(pivotPos);
        _toScreen = local * parent._toScreen;
    }
}
