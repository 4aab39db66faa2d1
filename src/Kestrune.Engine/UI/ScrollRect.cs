using System.Numerics;

namespace Kestrune.Engine;

/// <summary>
/// Draws and hits the widgets under it only inside its own rect (a scrolling list's window). The
/// desktop renderer clips with a scissor rectangle; the event system skips points outside it.
/// </summary>
public sealed class RectMask : Behaviour
{
    public bool Contains(Vector2 screenPoint) =>
        sceneObject.GetComponent<RectTransform>() is { } rt && rt.GetScreenRect().Contains(screenPoint);

    /// <summary>The rect of the nearest shown mask above <paramref name="t"/> (itself included), if any.</summary>
    public static bool ClipOf(Transform t, out Rect clip)
    {
        for (var n = t; n != null; n = n.parent)
        {
            var m = n.sceneObject.GetComponent<RectMask>();
            if (m != null && m.isActiveAndEnabled && n.sceneObject.GetComponent<RectTransform>() is { } rt)
            {
                clip = rt.GetScreenRect();
                return true;
            }
        }
        clip = default;
        return false;
    }
}

/// <summary>
/// A vertical list window: its <see cref="content"/> (a child anchored to the top edge) slides up and
/// down under the finger (drag) and the mouse wheel, and is kept between its first row at the top and
/// its last row at the bottom of the window. Put a <see cref="RectMask"/> on the same object to clip
/// what is scrolled out, and a raycast target graphic on it so drags between rows are caught.
/// </summary>
public sealed class ScrollRect : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>What scrolls; anchored to the top edge with its pivot on it.</summary>
    public RectTransform? content;

    /// <summary>Canvas units one wheel notch moves.</summary>
    public float scrollSensitivity = 120f;

    /// <summary>How far the content is scrolled down, in canvas units (0: the first row at the top).</summary>
    public float scrollPosition
    {
        get => content != null ? content.anchoredPosition.Y : 0f;
        set
        {
            if (content == null || content.destroyed) return;
            var y = Math.Clamp(value, 0f, MaxScroll());
            var p = content.anchoredPosition;
            if (p.Y != y) content.anchoredPosition = new Vector2(p.X, y);
        }
    }

    /// <summary>The furthest the content can scroll: what its shown rows reach past the window's bottom.</summary>
    public float MaxScroll()
    {
        if (content == null || content.destroyed || sceneObject.GetComponent<RectTransform>() is not { } view) return 0f;
        if (content.sceneObject.GetComponent<LayoutGroup>() is { } layout && layout.isActiveAndEnabled) layout.EnsureLayout();
        var window = view.GetScreenRect();
        var top = content.GetScreenRect().yMin;
        var bottom = top;
        var t = content.transform;
        for (var i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i).sceneObject;
            if (c.activeSelf && c.GetComponent<RectTransform>() is { } crt) bottom = MathF.Max(bottom, crt.GetScreenRect().yMax);
        }
        var pixelsPerUnit = view.rect.height > 0f ? window.height / view.rect.height : 1f;
        return MathF.Max(0f, (bottom - top - window.height) / MathF.Max(pixelsPerUnit, 1e-6f));
    }

    public void OnBeginDrag(PointerEventData eventData) { }

    public void OnDrag(PointerEventData eventData)
    {
        if (sceneObject.GetComponent<RectTransform>() is not { } view) return;
        var window = view.GetScreenRect();
        var unitsPerPixel = window.height > 0f ? view.rect.height / window.height : 1f;
        // Screen y runs down, canvas y up: the content follows the finger.
        scrollPosition -= eventData.delta.Y * unitsPerPixel;
    }

    public void OnEndDrag(PointerEventData eventData) { }

    public void OnScroll(PointerEventData eventData) => scrollPosition -= eventData.scrollDelta * scrollSensitivity;

    protected internal override void LateUpdate()
    {
        // Rows come and go (filters): stay within the range.
        if (content != null && !content.destroyed) scrollPosition = scrollPosition;
    }
}
