using System.Numerics;
using System.Runtime.CompilerServices;

namespace Kestrune.Engine;

/// <summary>
/// The root of a UI tree, drawn over the 3D view. Canvas space is a reference resolution (1248 × 2688
/// by default) scaled to the window: <c>scale = exp(lerp(ln(w / refW), ln(h / refH), match))</c>, where
/// <see cref="matchWidthOrHeight"/> 0 follows the width, 1 the height, 0.5 blends the two in log space.
/// The root node fills the window, so its size in canvas units is the window size ÷ scale.
/// </summary>
/// <remarks>
/// Several canvases may be shown; they are drawn in <see cref="sortingOrder"/> order (ties: creation
/// order), the last on top, and pointer events reach the topmost first. A Canvas below another UI node
/// counts as an ordinary node of that tree.
/// </remarks>
public sealed class Canvas : Behaviour
{
    public static readonly Vector2 DefaultReferenceResolution = new(1248f, 2688f);

    private int _sortingOrder;
    private float _match;
    private Vector2 _referenceResolution = DefaultReferenceResolution;
    private Vector2 _screenOverride;
    private bool _hasScreenOverride;
    [NotCopied] private RectTransform? _rt;
    [NotCopied] private World? _registeredIn;

    public Vector2 referenceResolution
    {
        get => _referenceResolution;
        set
        {
            if (!(value.X > 0f && value.Y > 0f) || !float.IsFinite(value.X) || !float.IsFinite(value.Y))
            {
                Log.Error($"Canvas '{name}': ignored invalid reference resolution {value}");
                return;
            }
            _referenceResolution = value;
        }
    }

    /// <summary>0 = match the width, 1 = match the height; clamped to [0, 1].</summary>
    public float matchWidthOrHeight
    {
        get => _match;
        set => _match = float.IsFinite(value) ? Mathf.Clamp01(value) : 0f;
    }

    /// <summary>Higher orders are drawn later (on top) and get pointer events first.</summary>
    public int sortingOrder
    {
        get => _sortingOrder;
        set
        {
            if (_sortingOrder == value) return;
            _sortingOrder = value;
            if (_registeredIn != null) Registry(_registeredIn).canvasesDirty = true;
        }
    }

    /// <summary>
    /// The canvas's size in window pixels. Unless set here, the world's <see cref="World.screenWidth"/> ×
    /// <see cref="World.screenHeight"/>, narrowed to a centred column no wider than
    /// <see cref="World.canvasMaxAspect"/> times the height (a portrait interface in a landscape window).
    /// </summary>
    public Vector2 screenSize
    {
        get
        {
            if (_hasScreenOverride) return _screenOverride;
            var w = _sceneObject?.world;
            if (w == null) return _referenceResolution;
            return new Vector2(ColumnWidth(w), w.screenHeight);
        }
        set
        {
            if (!(value.X > 0f && value.Y > 0f) || !float.IsFinite(value.X) || !float.IsFinite(value.Y))
            {
                Log.Error($"Canvas '{name}': ignored invalid screen size {value}");
                return;
            }
            _screenOverride = value;
            _hasScreenOverride = true;
        }
    }

    /// <summary>Goes back to following the world's screen size.</summary>
    public void ClearScreenSize() => _hasScreenOverride = false;

    /// <summary>Window pixels from the window's left edge to the canvas's (the margin left of a centred column).</summary>
    public float screenLeft
    {
        get
        {
            if (_hasScreenOverride) return 0f;
            var w = _sceneObject?.world;
            return w == null ? 0f : MathF.Floor((w.screenWidth - ColumnWidth(w)) * 0.5f);
        }
    }

    private static float ColumnWidth(World w)
    {
        float max = w.screenHeight * w.canvasMaxAspect;
        return w.screenWidth > max ? MathF.Round(max) : w.screenWidth;
    }

    /// <summary>Window pixels per canvas unit.</summary>
    public float scaleFactor
    {
        get
        {
            var screen = screenSize;
            if (screen != _scaleScreen || _referenceResolution != _scaleReference || _match != _scaleMatch || _scale == 0f)
            {
                _scaleScreen = screen;
                _scaleReference = _referenceResolution;
                _scaleMatch = _match;
                _scale = ScaleFor(screen, _referenceResolution, _match);
            }
            return _scale;
        }
    }

    // The scale is read by every layout query; recomputed only when its inputs change.
    [NotCopied] private Vector2 _scaleScreen;
    [NotCopied] private Vector2 _scaleReference;
    [NotCopied] private float _scaleMatch;
    [NotCopied] private float _scale;

    /// <summary>The scale rule on its own: exp(lerp(ln(w / refW), ln(h / refH), match)).</summary>
    public static float ScaleFor(Vector2 screen, Vector2 reference, float match)
    {
        if (!(screen.X > 0f && screen.Y > 0f && reference.X > 0f && reference.Y > 0f)) return 1f;
        float lw = MathF.Log(screen.X / reference.X);
        float lh = MathF.Log(screen.Y / reference.Y);
        return MathF.Exp(lw + (lh - lw) * Mathf.Clamp01(match));
    }

    public RectTransform rectTransform => _rt != null && !_rt.destroyed ? _rt : (_rt = sceneObject.GetComponent<RectTransform>() ?? sceneObject.AddComponent<RectTransform>());

    /// <summary>True when this canvas is the top of its UI tree (not nested under another UI node).</summary>
    public bool isRootCanvas => transform._parent?.sceneObject.GetComponent<RectTransform>() == null;

    /// <summary>Size of the canvas in canvas units (window size ÷ scale).</summary>
    public Vector2 size => screenSize / scaleFactor;

    /// <summary>A canvas point (canvas units from the lower-left corner, y up) in window pixels (y down).</summary>
    public Vector2 CanvasToScreen(Vector2 canvasPoint)
    {
        float s = scaleFactor;
        return new Vector2(screenLeft + canvasPoint.X * s, screenSize.Y - canvasPoint.Y * s);
    }

    /// <summary>A window-pixel point in canvas units from the lower-left corner, y up.</summary>
    public Vector2 ScreenToCanvas(Vector2 screenPoint)
    {
        float s = scaleFactor;
        return new Vector2((screenPoint.X - screenLeft) / s, (screenSize.Y - screenPoint.Y) / s);
    }

    /// <summary>A length in canvas units, in window pixels.</summary>
    public float CanvasToScreenLength(float units) => units * scaleFactor;

    protected internal override void Awake() => _ = rectTransform;

    protected internal override void OnEnable()
    {
        var w = sceneObject.world;
        if (w == null) return;
        var reg = Registry(w);
        if (!reg.canvases.Contains(this)) reg.canvases.Add(this);
        reg.canvasesDirty = true;
        _registeredIn = w;
    }

    protected internal override void OnDisable()
    {
        if (_registeredIn == null) return;
        Registry(_registeredIn).canvases.Remove(this);
        _registeredIn = null;
    }

    /// <summary>
    /// The draw list of this canvas, appended to <paramref name="into"/>: every enabled graphic on an
    /// active object, pre-order (parent before children, siblings in order), so later entries draw on
    /// top. Layout groups on the way are brought up to date first. Read each graphic's
    /// <see cref="Graphic.finalColor"/>, <see cref="Graphic.GetScreenRect"/> and
    /// <see cref="Graphic.screenRotation"/> to draw it.
    /// </summary>
    public void CollectDrawables(List<Graphic> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        if (!isActiveAndEnabled) return;
        Collect(sceneObject, into);
    }

    private static void Collect(SceneObject o, List<Graphic> into)
    {
        if (!o._activeInHierarchy || o._destroyed) return;
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is LayoutGroup lg && lg.isActiveAndEnabled) lg.EnsureLayout();
        }
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic g && g.isActiveAndEnabled) into.Add(g);
        }
        var kids = o.transform._children;
        for (int i = 0; i < kids.Count; i++) Collect(kids[i].sceneObject, into);
    }

    /// <summary>The shown root canvases of a world, in drawing order (lowest sorting order first). Don't modify the list.</summary>
    public static IReadOnlyList<Canvas> GetCanvases(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var reg = Registry(world);
        if (reg.canvasesDirty)
        {
            reg.canvases.Sort(CompareCanvases);
            reg.canvasesDirty = false;
        }
        return reg.canvases;
    }

    /// <summary>Appends the draw lists of every root canvas of the world, in drawing order.</summary>
    public static void CollectAllDrawables(World world, List<Graphic> into)
    {
        var list = GetCanvases(world);
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].isRootCanvas) list[i].CollectDrawables(into);
        }
    }

    private static readonly Comparison<Canvas> CompareCanvases = static (a, b) =>
    {
        int c = a._sortingOrder.CompareTo(b._sortingOrder);
        return c != 0 ? c : a.creationOrder.CompareTo(b.creationOrder);
    };

    private static readonly ConditionalWeakTable<World, UIRegistry> Registries = new();

    internal static UIRegistry Registry(World world) => Registries.GetValue(world, static _ => new UIRegistry());
}

/// <summary>UI bookkeeping of one world: its canvases and its event system.</summary>
internal sealed class UIRegistry
{
    public readonly List<Canvas> canvases = [];
    public bool canvasesDirty;
    public EventSystem? eventSystem;
    /// <summary>The shown on-screen joysticks (while one can be touched, the arrows steer).</summary>
    public readonly List<DynamicJoystick> joysticks = [];
}
