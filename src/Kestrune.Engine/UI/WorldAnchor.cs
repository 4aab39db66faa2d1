using System.Numerics;

namespace Kestrune.Engine;

/// <summary>
/// Keeps a widget over a point of the 3D world: each LateUpdate its RectTransform's pivot is placed at
/// the screen projection of <see cref="target"/> (plus offsets), so health bars and floating labels
/// face the camera and are drawn by the canvas pass, never as mirrored 3D text. Behind the camera (or
/// with no target) the widget is hidden through a <see cref="CanvasGroup"/> on the same object.
/// Put the widget under a screen-space canvas.
/// </summary>
public sealed class WorldAnchor : Behaviour
{
    /// <summary>What to follow; when null, <see cref="worldPoint"/> is used.</summary>
    public Transform? target;

    /// <summary>A fixed world point, used when there is no target.</summary>
    public Vector3 worldPoint;

    /// <summary>Added to the target's position, in world units (e.g. above the head).</summary>
    public Vector3 worldOffset;

    /// <summary>Added on screen, in canvas units (y up).</summary>
    public Vector2 canvasOffset;

    /// <summary>The camera to project with; null: the world's main camera.</summary>
    public Camera? projectionCamera;

    /// <summary>True while the point is in front of the camera (the widget shows unless a layout hides it).</summary>
    public bool visible { get; private set; }

    /// <summary>Distance of the point in front of the camera at the last placing (nearer labels win a <see cref="WorldLabelLayout"/>).</summary>
    public float depth { get; private set; }

    /// <summary>Set by a <see cref="WorldLabelLayout"/>: the label would cover a panel or a nearer label, so it stays hidden.</summary>
    public bool hiddenByLayout
    {
        get => _hiddenByLayout;
        set
        {
            _hiddenByLayout = value;
            if (_group != null) _group.alpha = visible && !value ? 1f : 0f;
        }
    }

    private bool _hiddenByLayout;

    private CanvasGroup? _group;
    private RectTransform? _rect;

    protected internal override void Awake()
    {
        _rect = sceneObject.GetComponent<RectTransform>() ?? sceneObject.AddComponent<RectTransform>();
        _group = sceneObject.GetComponent<CanvasGroup>() ?? sceneObject.AddComponent<CanvasGroup>();
        _group.blocksRaycasts = false;
    }

    /// <summary>The layout that places this label (set when the layout gathers it), or null: it places itself.</summary>
    internal WorldLabelLayout? layout;

    /// <summary>The widget's rect.</summary>
    public RectTransform? rectTransform => _rect;

    // A label of a layout is placed by it, after it has weighed all of them: placing it here as well
    // would be a second projection a frame, and for a label made after the layout it would undo the
    // layout's move.
    protected internal override void LateUpdate()
    {
        if (layout is { destroyed: false, isActiveAndEnabled: true } l && transform.parent == l.transform) return;
        Place();
    }

    /// <summary>Moves the widget now (LateUpdate does it every frame).</summary>
    public void Place()
    {
        var cam = projectionCamera ?? Camera.main;
        var parent = _rect?.parentRect;
        bool show = false;
        if (cam != null && !cam.destroyed && parent != null && (target == null || !target.destroyed))
        {
            var p = (target != null ? target.position : worldPoint) + worldOffset;
            var s = cam.WorldToScreenPoint(p);
            if (s.Z > cam.nearClipPlane && float.IsFinite(s.X) && float.IsFinite(s.Y) && parent.ScreenToLocal(new Vector2(s.X, s.Y), out var local))
            {
                _rect!.SetPivotPosition(local + canvasOffset);
                depth = s.Z;
                show = true;
            }
        }
        visible = show;
        if (_group != null) _group.alpha = show && !_hiddenByLayout ? 1f : 0f;
    }
}
