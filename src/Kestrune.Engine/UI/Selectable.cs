using System.Numerics;

namespace Kestrune.Engine;

/// <summary>How a selectable shows its state on its target graphic.</summary>
public enum Transition
{
    None,
    ColorTint,
}

public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Disabled,
}

/// <summary>The tint colours of a selectable for each state, multiplied by <see cref="colorMultiplier"/>.</summary>
public struct ColorBlock
{
    public Color normalColor;
    public Color highlightedColor;
    public Color pressedColor;
    public Color disabledColor;
    public float colorMultiplier;

    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(0.96f, 0.96f, 0.96f, 1f),
        pressedColor = new Color(0.78f, 0.78f, 0.78f, 1f),
        disabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        colorMultiplier = 1f,
    };
}

/// <summary>
/// Base of the interactive widgets (button, toggle, slider, dropdown, input field): an
/// <see cref="interactable"/> flag (also off inside a non-interactable <see cref="CanvasGroup"/>),
/// pointer-inside and pressed state, and the colour tint of its <see cref="targetGraphic"/>.
/// Non-interactable widgets still catch the pointer; they just ignore it.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    [NotCopied] private RectTransform? _rt;
    [NotCopied] private Graphic? _tinted;
    [NotCopied] private bool _pointerDown;
    [NotCopied] private bool _pointerInside;

    public bool interactable = true;

    /// <summary>The graphic that shows the state; defaults to the first graphic on this object.</summary>
    public Graphic? targetGraphic;

    public Transition transition = Transition.ColorTint;

    /// <summary>What the widget is for under keyboard or pad navigation (the screen's default, its back button).</summary>
    public NavigationRole navigationRole;
    public ColorBlock colors = ColorBlock.defaultColorBlock;

    public RectTransform rectTransform =>
        _rt != null && !_rt.destroyed ? _rt : (_rt = sceneObject.GetComponent<RectTransform>() ?? sceneObject.AddComponent<RectTransform>());

    /// <summary>Interactable here and in every canvas group above.</summary>
    public bool IsInteractable() => interactable && _sceneObject != null && CanvasGroup.AllowsInteraction(sceneObject);

    /// <summary>The pointer went down on this widget and has not been released (renderers may show it pushed).</summary>
    public bool isPressed => _pointerDown && IsInteractable();

    public bool isPointerInside => _pointerInside;

    public SelectionState currentSelectionState =>
        !IsInteractable() ? SelectionState.Disabled
        : _pointerDown && _pointerInside ? SelectionState.Pressed
        : _pointerInside ? SelectionState.Highlighted
        : SelectionState.Normal;

    /// <summary>The tint the target graphic gets now.</summary>
    public Color currentTint
    {
        get
        {
            if (transition != Transition.ColorTint) return Color.white;
            var c = currentSelectionState switch
            {
                SelectionState.Disabled => colors.disabledColor,
                SelectionState.Pressed => colors.pressedColor,
                SelectionState.Highlighted => colors.highlightedColor,
                _ => colors.normalColor,
            };
            return c * colors.colorMultiplier;
        }
    }

    protected internal override void Awake()
    {
        _ = rectTransform;
        targetGraphic ??= GetComponent<Graphic>();
    }

    protected internal override void OnEnable() => AttachTint();

    protected internal override void OnDisable()
    {
        _pointerDown = false;
        _pointerInside = false;
        if (_tinted != null && _tinted._tintOwner == this) _tinted._tintOwner = null;
        _tinted = null;
    }

    /// <summary>Call after changing <see cref="targetGraphic"/> at run time.</summary>
    public void AttachTint()
    {
        if (_tinted != null && _tinted != targetGraphic && _tinted._tintOwner == this) _tinted._tintOwner = null;
        _tinted = targetGraphic;
        if (_tinted != null) _tinted._tintOwner = this;
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left) return;
        if (targetGraphic != _tinted) AttachTint();
        _pointerDown = true;
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left) return;
        _pointerDown = false;
    }

    /// <summary>Pressed from the keyboard or a pad (Enter, Space, A, Escape, B): acts as a click would. False when it cannot act now.</summary>
    public virtual bool Submit() => false;

    public virtual void OnPointerEnter(PointerEventData eventData) => _pointerInside = true;

    public virtual void OnPointerExit(PointerEventData eventData) => _pointerInside = false;
}

/// <summary>
/// A clickable widget: <see cref="onClick"/> fires when the pointer goes down and up on it while
/// interactable; <see cref="onRefused"/> fires for the same press while it is not, so a greyed button
/// can still say no (a shake, a sound).
/// </summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UIEvent onClick { get; } = new();

    public UIEvent onRefused { get; } = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left || !isActiveAndEnabled) return;
        if (IsInteractable()) onClick.Invoke();
        else onRefused.Invoke();
    }

    public override bool Submit()
    {
        if (!isActiveAndEnabled || !IsInteractable()) return false;
        onClick.Invoke();
        return true;
    }
}

/// <summary>A set of toggles of which at most one is on (exactly one unless <see cref="allowSwitchOff"/>).</summary>
public sealed class ToggleGroup : Behaviour
{
    [NotCopied] private List<Toggle>? _togglesList;

    private List<Toggle> _toggles => _togglesList ??= [];

    public bool allowSwitchOff;

    public bool AnyTogglesOn()
    {
        foreach (var t in _toggles)
        {
            if (t.isOn) return true;
        }
        return false;
    }

    public void SetAllTogglesOff(bool sendCallback = true)
    {
        bool old = allowSwitchOff;
        allowSwitchOff = true;
        foreach (var t in _toggles.ToArray())
        {
            if (sendCallback) t.isOn = false;
            else t.SetIsOnWithoutNotify(false);
        }
        allowSwitchOff = old;
    }

    internal void Register(Toggle t)
    {
        if (!_toggles.Contains(t)) _toggles.Add(t);
    }

    internal void Unregister(Toggle t) => _toggles.Remove(t);

    internal void NotifyOn(Toggle on, bool sendCallback)
    {
        foreach (var t in _toggles.ToArray())
        {
            if (t == on || !t.isOn) continue;
            if (sendCallback) t.SetIsOnInternal(false, true, fromGroup: true);
            else t.SetIsOnInternal(false, false, fromGroup: true);
        }
    }
}

/// <summary>
/// An on/off switch flipped by a click. Its <see cref="graphic"/> (the check mark) is shown when on,
/// or when off with <see cref="invert"/>. In a <see cref="group"/>, turning one on turns the others off.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    [NotCopied] private ToggleGroup? _registeredGroup;
    private ToggleGroup? _group;

    private Graphic? _graphic;
    private bool _invert;

    /// <summary>The mark shown by state (its Graphic is enabled or disabled).</summary>
    public Graphic? graphic
    {
        get => _graphic;
        set
        {
            _graphic = value;
            ShowGraphic();
        }
    }

    /// <summary>Show <see cref="graphic"/> when off instead of when on.</summary>
    public bool invert
    {
        get => _invert;
        set
        {
            _invert = value;
            ShowGraphic();
        }
    }

    public UIEvent<bool> onValueChanged { get; } = new();

    public ToggleGroup? group
    {
        get => _group;
        set
        {
            _group = value;
            if (isActiveAndEnabled) RegisterGroup();
        }
    }

    public bool isOn
    {
        get => _isOn;
        set => SetIsOnInternal(value, true, fromGroup: false);
    }

    public void SetIsOnWithoutNotify(bool value) => SetIsOnInternal(value, false, fromGroup: false);

    internal void SetIsOnInternal(bool value, bool notify, bool fromGroup)
    {
        if (_isOn == value) return;
        // The last toggle of a group that may not be empty stays on.
        if (!value && !fromGroup && _group != null && _group.isActiveAndEnabled && !_group.allowSwitchOff && _registeredGroup == _group) return;
        _isOn = value;
        if (value && _registeredGroup != null) _registeredGroup.NotifyOn(this, notify);
        ShowGraphic();
        if (notify) onValueChanged.Invoke(value);
    }

    private void ShowGraphic()
    {
        if (_graphic != null && !_graphic.destroyed) _graphic.enabled = _isOn != _invert;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        RegisterGroup();
        ShowGraphic();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        _registeredGroup?.Unregister(this);
        _registeredGroup = null;
    }

    private void RegisterGroup()
    {
        if (_registeredGroup == _group) return;
        _registeredGroup?.Unregister(this);
        _registeredGroup = _group;
        if (_group == null) return;
        _group.Register(this);
        if (_isOn) _group.NotifyOn(this, false);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left || !isActiveAndEnabled || !IsInteractable()) return;
        isOn = !isOn;
    }

    public override bool Submit()
    {
        if (!isActiveAndEnabled || !IsInteractable()) return false;
        isOn = !isOn;
        return true;
    }
}

public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> (whole numbers optional), set by
/// pressing or dragging along it. It shows the value by stretching <see cref="fillRect"/> from the
/// start edge and placing <see cref="handleRect"/> (both through their anchors, within their parents).
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    private float _min;
    private float _max = 1f;
    private float _value;
    private bool _wholeNumbers;

    public RectTransform? fillRect;
    public RectTransform? handleRect;
    public SliderDirection direction = SliderDirection.LeftToRight;

    public UIEvent<float> onValueChanged { get; } = new();

    public float minValue
    {
        get => _min;
        set
        {
            if (!float.IsFinite(value)) return;
            _min = value;
            SetValueInternal(_value, true);
        }
    }

    public float maxValue
    {
        get => _max;
        set
        {
            if (!float.IsFinite(value)) return;
            _max = value;
            SetValueInternal(_value, true);
        }
    }

    public bool wholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            SetValueInternal(_value, true);
        }
    }

    /// <summary>The value, clamped to the range (and rounded with <see cref="wholeNumbers"/>).</summary>
    public float value
    {
        get => _value;
        set => SetValueInternal(value, true);
    }

    /// <summary>The value as a fraction of the range (0 when the range is empty).</summary>
    public float normalizedValue
    {
        get => Mathf.Approximately(_min, _max) ? 0f : Mathf.InverseLerp(_min, _max, _value);
        set => this.value = Mathf.Lerp(_min, _max, value);
    }

    public void SetValueWithoutNotify(float v) => SetValueInternal(v, false);

    private float Clamp(float v)
    {
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        v = Mathf.Clamp(v, lo, hi);
        if (_wholeNumbers) v = MathF.Round(v);
        return v;
    }

    private void SetValueInternal(float v, bool notify)
    {
        if (!float.IsFinite(v)) return;
        v = Clamp(v);
        bool changed = v != _value;
        _value = v;
        UpdateVisuals();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    private bool reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
    private int axis => direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;

    /// <summary>Re-applies the value to the fill and handle anchors.</summary>
    public void UpdateVisuals()
    {
        float t = normalizedValue;
        int a = axis;
        if (fillRect != null && !fillRect.destroyed)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            if (reversed) Set(ref min, a, 1f - t);
            else Set(ref max, a, t);
            fillRect.anchorMin = min;
            fillRect.anchorMax = max;
        }
        if (handleRect != null && !handleRect.destroyed)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            float at = reversed ? 1f - t : t;
            Set(ref min, a, at);
            Set(ref max, a, at);
            handleRect.anchorMin = min;
            handleRect.anchorMax = max;
        }
    }

    private static void Set(ref Vector2 v, int axis, float x)
    {
        if (axis == 0) v.X = x;
        else v.Y = x;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.button == PointerButton.Left && IsInteractable()) SetFromPointer(eventData.position);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.button == PointerButton.Left && IsInteractable()) SetFromPointer(eventData.position);
    }

    private void SetFromPointer(Vector2 screen)
    {
        // Measure along the area the handle or fill moves in (their parent), else the slider itself.
        var area = handleRect?.parentRect ?? fillRect?.parentRect ?? rectTransform;
        if (!area.ScreenToLocal(screen, out var local)) return;
        var r = area.rect;
        float size = axis == 0 ? r.width : r.height;
        if (size <= 0f) return;
        float t = axis == 0 ? (local.X - r.xMin) / size : (local.Y - r.yMin) / size;
        t = Mathf.Clamp01(t);
        if (reversed) t = 1f - t;
        normalizedValue = t;
    }
}
