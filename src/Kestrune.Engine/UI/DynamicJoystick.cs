using System.Numerics;

namespace Kestrune.Engine;

/// <summary>
/// The on-screen movement stick. Its node is a touch zone (give it the area it should cover; it adds a
/// transparent raycast image when it has no graphic). A press in the zone moves the base
/// (<see cref="background"/>) under the finger and shows it; dragging moves <see cref="handle"/> within
/// the base's radius and sets <see cref="Direction"/>; the release hides the base and reports zero.
/// When the finger goes further than <see cref="moveThreshold"/> radii the base follows it.
/// </summary>
/// <remarks>
/// When no finger is down, the world's keyboard stick (<see cref="Input.stick"/>: WASD or the arrows
/// on the desktop, or a bot's stick) drives <see cref="Direction"/> instead, and counts as active.
/// Values shorter than <see cref="deadZone"/> read as zero; longer than 1 are cut to length 1.
/// </remarks>
public sealed class DynamicJoystick : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler, IInitializePotentialDragHandler
{
    /// <summary>The base image moved to the touch; its half-width is the stick radius. Its pivot should be its centre.</summary>
    public RectTransform? background;

    /// <summary>The knob, a child of <see cref="background"/> anchored at its centre.</summary>
    public RectTransform? handle;

    /// <summary>How far the handle may travel, in base radii.</summary>
    public float handleRange = 1f;

    private float _deadZone;

    /// <summary>Inputs below this length read as zero; in [0, 1).</summary>
    public float deadZone
    {
        get => _deadZone;
        set => _deadZone = float.IsFinite(value) ? Math.Clamp(value, 0f, 0.999f) : 0f;
    }

    /// <summary>Past this many radii the base follows the finger; 0 or less: it never moves while dragging.</summary>
    public float moveThreshold = 1f;

    /// <summary>Hide the base when not touched.</summary>
    public bool hideWhenReleased = true;

    [NotCopied] private bool _touched;
    [NotCopied] private Vector2 _touchInput;

    /// <summary>The stick in [-1, 1]², length ≤ 1: the touch while touched, else the keyboard stick.</summary>
    public Vector2 Direction => _touched ? Filter(_touchInput) : Filter(KeyStick());

    public float Horizontal => Direction.X;
    public float Vertical => Direction.Y;

    /// <summary>A finger is on the stick.</summary>
    public bool isTouched => _touched && isActiveAndEnabled;

    /// <summary>Touched, or driven by the keyboard stick.</summary>
    public bool isActive => isTouched || (isActiveAndEnabled && Filter(KeyStick()) != Vector2.Zero);

    private Vector2 KeyStick() => isActiveAndEnabled && _sceneObject?.world is { } w ? w.input.stick : Vector2.Zero;

    private Vector2 Filter(Vector2 v)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y)) return Vector2.Zero;
        float m = v.Length();
        if (m <= _deadZone || m == 0f) return Vector2.Zero;
        return m > 1f ? v / m : v;
    }

    protected internal override void Awake()
    {
        if (GetComponent<RectTransform>() == null) sceneObject.AddComponent<RectTransform>();
        if (GetComponent<Graphic>() == null) sceneObject.AddComponent<Image>().color = Color.clear;
    }

    protected internal override void OnEnable()
    {
        Release();
        if (sceneObject.world is { } w && !Canvas.Registry(w).joysticks.Contains(this)) Canvas.Registry(w).joysticks.Add(this);
    }

    // The base is usually assigned after the component is added, so hide it again before the first frame.
    protected internal override void Start() => Release();

    protected internal override void OnDisable()
    {
        Release();
        if (sceneObject.world is { } w) Canvas.Registry(w).joysticks.Remove(this);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left) return;
        _touched = true;
        _touchInput = Vector2.Zero;
        var zone = GetComponent<RectTransform>();
        if (background != null && !background.destroyed && zone != null)
        {
            var parent = background.parentRect ?? zone;
            if (parent.ScreenToLocal(eventData.position, out var local)) background.SetPivotPosition(local);
            background.sceneObject.SetActive(true);
        }
        OnDrag(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_touched || background == null || background.destroyed) return;
        if (!background.ScreenToLocal(eventData.position, out var local)) return;
        float radius = background.rect.width * 0.5f;
        if (radius <= 0f) return;
        var raw = local / radius;
        float m = raw.Length();
        if (moveThreshold > 0f && m > moveThreshold)
        {
            // Drag the base along so the finger stays at the threshold distance from its centre.
            var shift = raw / m * (m - moveThreshold) * radius;
            var s = background.transform.localScale;
            background.anchoredPosition += new Vector2(shift.X * s.X, shift.Y * s.Y);
            raw = raw / m * moveThreshold;
            m = moveThreshold;
        }
        _touchInput = m > 1f ? raw / m : raw;
        if (handle != null && !handle.destroyed) handle.anchoredPosition = Filter(_touchInput) * radius * handleRange;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left) return;
        Release();
    }

    private void Release()
    {
        _touched = false;
        _touchInput = Vector2.Zero;
        if (handle != null && !handle.destroyed) handle.anchoredPosition = Vector2.Zero;
        if (hideWhenReleased && background != null && !background.destroyed && background != GetComponent<RectTransform>())
            background.sceneObject.SetActive(false);
    }
}
