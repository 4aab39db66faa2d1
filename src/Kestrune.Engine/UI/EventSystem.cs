using System.Numerics;

namespace Kestrune.Engine;

/// <summary>Marks components that receive pointer events.</summary>
public interface IEventSystemHandler
{
}

public interface IPointerDownHandler : IEventSystemHandler
{
    void OnPointerDown(PointerEventData eventData);
}

public interface IPointerUpHandler : IEventSystemHandler
{
    void OnPointerUp(PointerEventData eventData);
}

/// <summary>Down and up on the same object, with no drag in between taken by another object.</summary>
public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}

public interface IPointerEnterHandler : IEventSystemHandler
{
    void OnPointerEnter(PointerEventData eventData);
}

public interface IPointerExitHandler : IEventSystemHandler
{
    void OnPointerExit(PointerEventData eventData);
}

/// <summary>Called on the drag target at press time; set <see cref="PointerEventData.useDragThreshold"/> false to drag at once.</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}

public interface IBeginDragHandler : IEventSystemHandler
{
    void OnBeginDrag(PointerEventData eventData);
}

public interface IDragHandler : IEventSystemHandler
{
    void OnDrag(PointerEventData eventData);
}

/// <summary>Receives the mouse wheel over it (<see cref="PointerEventData.scrollDelta"/>, positive away from the user).</summary>
public interface IScrollHandler : IEventSystemHandler
{
    void OnScroll(PointerEventData eventData);
}

public interface IEndDragHandler : IEventSystemHandler
{
    void OnEndDrag(PointerEventData eventData);
}

public enum PointerButton
{
    Left,
    Right,
    Middle,
}

/// <summary>The pointer as the event system sees it, handed to every pointer handler.</summary>
public sealed class PointerEventData
{
    internal PointerEventData(EventSystem system) => eventSystem = system;

    public EventSystem eventSystem { get; }

    /// <summary>Current position in window pixels.</summary>
    public Vector2 position;

    /// <summary>Movement since the last frame, in window pixels.</summary>
    public Vector2 delta;

    /// <summary>Where the current press started.</summary>
    public Vector2 pressPosition;

    public PointerButton button = PointerButton.Left;

    /// <summary>The graphic under the pointer this frame (null over nothing).</summary>
    public Graphic? hitGraphic;

    /// <summary>The object that took the current press (its down handler, or else its click handler).</summary>
    public SceneObject? pointerPress;

    /// <summary>The object actually hit when the press started.</summary>
    public SceneObject? rawPointerPress;

    /// <summary>The click handler found at press time.</summary>
    public SceneObject? pointerClick;

    /// <summary>The object being dragged (or that would be once the drag starts).</summary>
    public SceneObject? pointerDrag;

    /// <summary>The object the pointer is over (the hit object).</summary>
    public SceneObject? pointerEnter;

    public bool dragging;
    public bool eligibleForClick;
    public bool useDragThreshold = true;
    public int clickCount;

    /// <summary>Wheel movement of this frame (positive: away from the user).</summary>
    public float scrollDelta;

    /// <summary>Set by a handler that consumed the event; reset before each dispatch.</summary>
    public bool used;

    public void Use() => used = true;

    /// <summary>The objects that got an enter and no exit yet, deepest first.</summary>
    public readonly List<SceneObject> hovered = [];
}

/// <summary>
/// Routes the pointer to the UI, one per world (<see cref="current"/>). Each frame, right after the
/// input snapshot and before any Start or Update, it finds the topmost graphic under the pointer that
/// accepts events and sends down, up, click, enter, exit, begin-drag, drag and end-drag to the first
/// object at or above it that handles each; then it lets the focused input field read typing.
/// Because this runs inside the input snapshot, every Update of the frame sees the frame's clicks,
/// whatever the creation order of the event system and the game's components.
/// </summary>
/// <remarks>
/// Topmost means drawn last: the highest canvas <see cref="Canvas.sortingOrder"/>, then later siblings
/// and deeper children. A graphic accepts the pointer when it is a <see cref="Graphic.raycastTarget"/>,
/// active and enabled, inside its rotated rect, and no enabled <see cref="CanvasGroup"/> above it
/// has <see cref="CanvasGroup.blocksRaycasts"/> off. Positions outside the window or not finite hit
/// nothing; a release there still ends the press and any drag.
/// </remarks>
public sealed partial class EventSystem : Behaviour, IInputFrameHook
{
    /// <summary>Distance in window pixels the pointer must travel before a drag starts.</summary>
    public float dragThreshold = 10f;

    [NotCopied] private PointerEventData? _data;
    [NotCopied] private List<SceneObject>? _chain;
    [NotCopied] private World? _world;
    [NotCopied] private InputField? _focused;
    [NotCopied] private long _processedFrame = -1;

    /// <summary>The event system of the current world.</summary>
    public static EventSystem? current => World.Current is { } w ? Canvas.Registry(w).eventSystem : null;

    /// <summary>True when the pointer is over a graphic that accepts events (in the current world).</summary>
    public static bool IsPointerOverUI() => current?.isPointerOverUI ?? false;

    /// <summary>True when the pointer was over a graphic that accepts events at this frame's snapshot.</summary>
    public bool isPointerOverUI { get; private set; }

    /// <summary>The graphic under the pointer at this frame's snapshot.</summary>
    public Graphic? hoveredGraphic { get; private set; }

    /// <summary>The pointer state handed to handlers.</summary>
    public PointerEventData pointerData => _data ??= new PointerEventData(this);

    /// <summary>The input field that takes typing, if any.</summary>
    public InputField? focusedField => _focused != null && !_focused.destroyed && _focused.isActiveAndEnabled ? _focused : null;

    protected internal override void OnEnable()
    {
        _world = sceneObject.world;
        if (_world == null) return;
        var reg = Canvas.Registry(_world);
        if (reg.eventSystem != null && reg.eventSystem != this && reg.eventSystem.isActiveAndEnabled)
        {
            Log.Warning($"A second EventSystem '{name}' was shown; the first one keeps routing the pointer");
            _world = null;
            return;
        }
        reg.eventSystem = this;
        _world.input.AddHook(this);
    }

    protected internal override void OnDisable()
    {
        if (_world == null) return;
        Cancel();
        _world.input.RemoveHook(this);
        var reg = Canvas.Registry(_world);
        if (reg.eventSystem == this) reg.eventSystem = null;
        _world = null;
    }

    void IInputFrameHook.OnInputFrame(Input input)
    {
        if (_world == null || _processedFrame == _world.frameCount) return;
        _processedFrame = _world.frameCount;
        Process(input);
    }

    /// <summary>Moves typing focus to a field (null: none), ending the edit of the previous one.</summary>
    public void SetFocus(InputField? field)
    {
        var old = focusedField;
        if (old == field) return;
        _focused = field;
        if (_world != null) _world.input._textCapture = field;
        old?.EndEditInternal();
        field?.BeginEditInternal();
    }

    /// <summary>Hit test at a window-pixel point: the topmost graphic that accepts events, or null.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        var w = _world ?? sceneObject.world;
        if (w == null || !float.IsFinite(screenPoint.X) || !float.IsFinite(screenPoint.Y)) return null;
        var canvases = Canvas.GetCanvases(w);
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var c = canvases[i];
            if (!c.isRootCanvas || !c.isActiveAndEnabled) continue;
            var screen = c.screenSize;
            float left = c.screenLeft;
            if (screenPoint.X < left || screenPoint.Y < 0f || screenPoint.X > left + screen.X || screenPoint.Y > screen.Y) continue;
            Graphic? hit = null;
            RaycastTree(c.sceneObject, screenPoint, ref hit);
            if (hit != null) return hit;
        }
        return null;
    }

    private static void RaycastTree(SceneObject o, Vector2 p, ref Graphic? hit)
    {
        if (!o._activeInHierarchy || o._destroyed) return;
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is CanvasGroup g && g.isActiveAndEnabled && !g.blocksRaycasts) return;
            // Nothing under a mask is hit outside it (the rows scrolled out of a list).
            if (c is RectMask m && m.isActiveAndEnabled && !m.Contains(p)) return;
            if (c is LayoutGroup lg && lg.isActiveAndEnabled) lg.EnsureLayout();
        }
        for (int i = 0; i < comps.Count; i++)
        {
            // Later graphics draw over earlier ones, so the last hit wins.
            if (comps[i] is Graphic gr && gr.raycastTarget && gr.isActiveAndEnabled && gr.Raycast(p)) hit = gr;
        }
        var kids = o.transform._children;
        for (int i = 0; i < kids.Count; i++) RaycastTree(kids[i].sceneObject, p, ref hit);
    }

    private void Process(Input input)
    {
        var d = pointerData;
        var pos = input.pointerPosition;
        bool valid = input.hasPointer && float.IsFinite(pos.X) && float.IsFinite(pos.Y);
        if (valid)
        {
            d.delta = pos - d.position;
            d.position = pos;
        }
        else d.delta = Vector2.Zero;

        var hit = valid ? Raycast(pos) : null;
        hoveredGraphic = hit;
        isPointerOverUI = hit != null;
        d.hitGraphic = hit;
        var hitObject = hit?.sceneObject;

        UpdateHover(d, hitObject);
        d.scrollDelta = input.mouseWheelDelta;
        if (d.scrollDelta != 0f) Execute<IScrollHandler>(hitObject, d, static (h, e) => h.OnScroll(e));
        if (input.GetPointerDown()) Press(d, hitObject);
        if (input.GetPointer() || input.GetPointerUp()) Drag(d);
        if (input.GetPointerUp()) Release(d, hitObject);

        var field = focusedField;
        if (_focused != null && field == null) SetFocus(null);
        field?.ProcessTyping(input);
        Navigate(input);
    }

    private void Press(PointerEventData d, SceneObject? hitObject)
    {
        d.eligibleForClick = true;
        d.delta = Vector2.Zero;
        d.pressPosition = d.position;
        d.dragging = false;
        d.useDragThreshold = true;
        d.rawPointerPress = hitObject;

        var field = focusedField;
        if (field != null && (hitObject == null || !hitObject.transform.IsChildOf(field.transform))) SetFocus(null);

        var press = Execute<IPointerDownHandler>(hitObject, d, static (h, e) => h.OnPointerDown(e));
        d.pointerClick = GetEventHandler<IPointerClickHandler>(hitObject);
        d.pointerPress = press ?? d.pointerClick;
        d.pointerDrag = GetEventHandler<IDragHandler>(hitObject);
        if (d.pointerDrag != null) ExecuteOn<IInitializePotentialDragHandler>(d.pointerDrag, d, static (h, e) => h.OnInitializePotentialDrag(e));
    }

    private void Drag(PointerEventData d)
    {
        var target = d.pointerDrag;
        if (target == null || target._destroyed) return;
        if (d.delta == Vector2.Zero) return;
        if (!d.dragging && (!d.useDragThreshold || Vector2.DistanceSquared(d.pressPosition, d.position) >= dragThreshold * dragThreshold))
        {
            ExecuteOn<IBeginDragHandler>(target, d, static (h, e) => h.OnBeginDrag(e));
            d.dragging = true;
        }
        if (!d.dragging) return;
        if (d.pointerPress != null && d.pointerPress != target)
        {
            // Another object took the gesture: the press ends without a click.
            ExecuteOn<IPointerUpHandler>(d.pointerPress, d, static (h, e) => h.OnPointerUp(e));
            d.eligibleForClick = false;
            d.pointerPress = null;
            d.rawPointerPress = null;
        }
        ExecuteOn<IDragHandler>(target, d, static (h, e) => h.OnDrag(e));
    }

    private void Release(PointerEventData d, SceneObject? hitObject)
    {
        var press = d.pointerPress;
        if (press != null) ExecuteOn<IPointerUpHandler>(press, d, static (h, e) => h.OnPointerUp(e));
        var clickHere = GetEventHandler<IPointerClickHandler>(hitObject);
        if (d.eligibleForClick && d.pointerClick != null && d.pointerClick == clickHere)
        {
            d.clickCount++;
            ExecuteOn<IPointerClickHandler>(d.pointerClick, d, static (h, e) => h.OnPointerClick(e));
        }
        if (d.dragging && d.pointerDrag != null) ExecuteOn<IEndDragHandler>(d.pointerDrag, d, static (h, e) => h.OnEndDrag(e));
        d.eligibleForClick = false;
        d.pointerPress = null;
        d.rawPointerPress = null;
        d.pointerClick = null;
        d.pointerDrag = null;
        d.dragging = false;
    }

    private void UpdateHover(PointerEventData d, SceneObject? hitObject)
    {
        d.pointerEnter = hitObject;
        var chain = _chain ??= [];
        chain.Clear();
        for (var t = hitObject?.transform; t != null; t = t._parent) chain.Add(t.sceneObject);
        var hovered = d.hovered;
        for (int i = 0; i < hovered.Count; i++)
        {
            var o = hovered[i];
            if (chain.Contains(o)) continue;
            hovered.RemoveAt(i--);
            if (!o._destroyed) ExecuteOn<IPointerExitHandler>(o, d, static (h, e) => h.OnPointerExit(e));
        }
        for (int i = 0; i < chain.Count; i++)
        {
            var o = chain[i];
            if (hovered.Contains(o)) continue;
            hovered.Add(o);
            ExecuteOn<IPointerEnterHandler>(o, d, static (h, e) => h.OnPointerEnter(e));
        }
    }

    /// <summary>Ends any press or drag and hover without clicks (the event system is hidden).</summary>
    private void Cancel()
    {
        var d = _data;
        if (d == null) return;
        if (d.pointerPress is { _destroyed: false } p) ExecuteOn<IPointerUpHandler>(p, d, static (h, e) => h.OnPointerUp(e));
        if (d.dragging && d.pointerDrag is { _destroyed: false } g) ExecuteOn<IEndDragHandler>(g, d, static (h, e) => h.OnEndDrag(e));
        d.pointerPress = d.rawPointerPress = d.pointerClick = d.pointerDrag = null;
        d.dragging = d.eligibleForClick = false;
        foreach (var o in d.hovered)
        {
            if (!o._destroyed) ExecuteOn<IPointerExitHandler>(o, d, static (h, e) => h.OnPointerExit(e));
        }
        d.hovered.Clear();
        isPointerOverUI = false;
        hoveredGraphic = null;
        SetFocus(null);
    }

    /// <summary>The first object at or above <paramref name="start"/> with an enabled handler of type T.</summary>
    public static SceneObject? GetEventHandler<T>(SceneObject? start) where T : class, IEventSystemHandler
    {
        for (var t = start?.transform; t != null; t = t._parent)
        {
            if (HasHandler<T>(t.sceneObject)) return t.sceneObject;
        }
        return null;
    }

    private static bool HasHandler<T>(SceneObject o) where T : class
    {
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is T && !c._destroyed && (c is not Behaviour b || b.isActiveAndEnabled)) return true;
        }
        return false;
    }

    /// <summary>Sends to the first handler at or above <paramref name="start"/>; returns the object that handled it.</summary>
    private static SceneObject? Execute<T>(SceneObject? start, PointerEventData d, Action<T, PointerEventData> call) where T : class, IEventSystemHandler
    {
        var target = GetEventHandler<T>(start);
        if (target != null) ExecuteOn(target, d, call);
        return target;
    }

    private static void ExecuteOn<T>(SceneObject o, PointerEventData d, Action<T, PointerEventData> call) where T : class
    {
        var comps = o.components;
        int n = comps.Count;
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not T h || c._destroyed || (c is Behaviour b && !b.isActiveAndEnabled)) continue;
            d.used = false;
            try { call(h, d); }
            catch (Exception e) { World.LogException(c, e); }
        }
    }
}
