using System.Numerics;

namespace Kestrune.Engine;

/// <summary>
/// Something a canvas draws: an <see cref="Image"/> or a <see cref="Text"/>. A graphic adds a
/// <see cref="RectTransform"/> to its object when it has none. It can catch the pointer
/// (<see cref="raycastTarget"/>), which is how widgets receive events.
/// </summary>
public abstract class Graphic : Behaviour
{
    private Color _color = Color.white;
    [NotCopied] private RectTransform? _rt;
    [NotCopied] internal Selectable? _tintOwner;

    /// <summary>The graphic's own colour (alpha included).</summary>
    public Color color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>Whether the pointer can hit this graphic. Hits bubble up to the first ancestor that handles the event.</summary>
    public bool raycastTarget = true;

    public RectTransform rectTransform =>
        _rt != null && !_rt.destroyed ? _rt : (_rt = sceneObject.GetComponent<RectTransform>() ?? sceneObject.AddComponent<RectTransform>());

    protected internal override void Awake() => _ = rectTransform;

    /// <summary>Tint applied by a selectable that uses this graphic as its target (white when none).</summary>
    public Color tintColor => _tintOwner is { } s && s.isActiveAndEnabled ? s.currentTint : Color.white;

    /// <summary>Product of the alphas of the canvas groups above.</summary>
    public float groupAlpha => CanvasGroup.GroupAlpha(sceneObject);

    /// <summary>The colour to draw with: colour × selectable tint × canvas-group alpha.</summary>
    public Color finalColor
    {
        get
        {
            var c = _color * tintColor;
            return c.WithAlpha(c.a * groupAlpha);
        }
    }

    /// <summary>The root canvas that draws this graphic, or null when it is under none.</summary>
    public Canvas? canvas => rectTransform.rootCanvas;

    /// <summary>Bounds in window pixels, top-left origin (see <see cref="RectTransform.GetScreenRect"/>).</summary>
    public Rect GetScreenRect() => rectTransform.GetScreenRect();

    /// <summary>Clockwise degrees on screen, about <see cref="screenPivot"/>.</summary>
    public float screenRotation => rectTransform.screenRotation;

    /// <summary>The pivot in window pixels: the point to rotate about.</summary>
    public Vector2 screenPivot => rectTransform.screenPivot;

    /// <summary>The unrotated size in window pixels.</summary>
    public Vector2 screenSize => rectTransform.screenSize;

    /// <summary>Window pixels per canvas unit for this graphic (canvas scale × node scales): for font sizes and outline widths.</summary>
    public float screenScale
    {
        get
        {
            var m = rectTransform.localToScreenMatrix;
            return MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));
        }
    }

    /// <summary>Whether a window-pixel point hits this graphic (its rotated rect).</summary>
    public virtual bool Raycast(Vector2 screenPoint) => rectTransform.ContainsScreenPoint(screenPoint);
}

public enum ImageType
{
    Simple,

    /// <summary>Drawn stretched with its corners kept (rounded panels).</summary>
    Sliced,

    /// <summary>Only a part is drawn, given by the fill settings.</summary>
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial360,
}

/// <summary>Where a fill starts. Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
public static class FillOrigin
{
    public const int Left = 0, Right = 1;
    public const int Bottom = 0, Top = 1;
    public const int RadialBottom = 0, RadialRight = 1, RadialTop = 2, RadialLeft = 3;
}

/// <summary>A sprite (or a plain shape when it has none) tinted by a colour; optionally partly filled.</summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    /// <summary>What to draw; null draws the rect in the colour.</summary>
    public Sprite? sprite;

    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;

    /// <summary>See <see cref="FillOrigin"/>.</summary>
    public int fillOrigin;

    /// <summary>Radial fills run clockwise (true) or counter-clockwise from their origin.</summary>
    public bool fillClockwise = true;

    /// <summary>Keep the sprite's proportions inside the rect (letterboxed, centred).</summary>
    public bool preserveAspect;

    /// <summary>Fraction drawn when <see cref="type"/> is Filled, clamped to [0, 1].</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsFinite(value) ? Mathf.Clamp01(value) : _fillAmount;
    }

    /// <summary>Sizes the rect to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (sprite == null) return;
        rectTransform.sizeDelta = new Vector2(sprite.rect.Z, sprite.rect.W);
    }

    /// <summary>
    /// The rect to draw the sprite in, in the node's local space: the whole rect, or with
    /// <see cref="preserveAspect"/> the largest centred rect of the sprite's proportions.
    /// </summary>
    public Rect GetDrawRect()
    {
        var r = rectTransform.rect;
        if (!preserveAspect || sprite == null || sprite.rect.Z <= 0f || sprite.rect.W <= 0f || r.width <= 0f || r.height <= 0f) return r;
        float spriteAspect = sprite.rect.Z / sprite.rect.W;
        float rectAspect = r.width / r.height;
        if (spriteAspect > rectAspect)
        {
            float h = r.width / spriteAspect;
            return new Rect(r.x, r.y + (r.height - h) * 0.5f, r.width, h);
        }
        float w = r.height * spriteAspect;
        return new Rect(r.x + (r.width - w) * 0.5f, r.y, w, r.height);
    }
}

/// <summary>A label. The renderer lays the text out in the rect with the settings below.</summary>
public class Text : Graphic
{
    private string _text = "";
    private int _fontSize = 48;

    public string text
    {
        get => _text;
        set => _text = value ?? "";
    }

    /// <summary>Font size in canvas units (at least 1).</summary>
    public int fontSize
    {
        get => _fontSize;
        set => _fontSize = Math.Max(1, value);
    }

    public TextAnchor alignment = TextAnchor.UpperLeft;
    public bool bold;

    /// <summary>Break lines at the rect's width (true) or let them run past it.</summary>
    public bool wrap = true;

    /// <summary>Shrink or grow the font between the min and max sizes so the text fits the rect.</summary>
    public bool autoSize;

    public int autoSizeMin = 10;
    public int autoSizeMax = 48;

    /// <summary>
    /// Auto-sized texts that share a group (any object) show at the smallest size any of them fits at,
    /// so a row of tabs or buttons reads as one whatever the length of each word.
    /// </summary>
    public object? sizeGroup;

    /// <summary>Line height as a multiple of the font size.</summary>
    public float lineSpacing = 1f;

    /// <summary>Optional font name for renderers with several families; null for the default.</summary>
    public string? font;
}

/// <summary>A label with an outline and a drop shadow (titles, coin counters).</summary>
public sealed class StyledText : Text
{
    public Color outlineColor = Color.black;

    /// <summary>Outline thickness in canvas units; 0 for none.</summary>
    public float outlineWidth;

    public bool shadow;
    public Color shadowColor = new(0f, 0f, 0f, 0.5f);

    /// <summary>Shadow offset in canvas units (y up).</summary>
    public Vector2 shadowOffset = new(0f, -6f);
}
