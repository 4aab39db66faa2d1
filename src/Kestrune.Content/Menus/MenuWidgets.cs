using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.Tweening;

namespace Kestrune.Content.Menus;

/// <summary>
/// The menus' building blocks on the 1248 × 2688 reference canvas: nodes, rounded panels, bold
/// outlined labels and chunky toy buttons (a darker base plate under a face that sinks when pressed).
/// </summary>
public static class MenuWidgets
{
    public static readonly Color Gold = new(1f, 0.78f, 0.16f, 1f);
    public static readonly Color GoldDark = new(0.8f, 0.5f, 0.05f, 1f);
    public static readonly Color Green = new(0.36f, 0.82f, 0.3f, 1f);
    public static readonly Color GreenDark = new(0.18f, 0.55f, 0.16f, 1f);
    public static readonly Color Blue = new(0.25f, 0.6f, 0.98f, 1f);
    public static readonly Color BlueDark = new(0.12f, 0.36f, 0.72f, 1f);
    public static readonly Color Red = new(0.95f, 0.3f, 0.25f, 1f);
    public static readonly Color RedDark = new(0.66f, 0.14f, 0.12f, 1f);
    public static readonly Color Ink = new(0.12f, 0.09f, 0.05f, 1f);
    public static readonly Color Night = new(0.1f, 0.1f, 0.16f, 1f);
    public static readonly Color Card = new(1f, 0.98f, 0.93f, 1f);
    public static readonly Color Dim = new(0.02f, 0.03f, 0.08f, 0.6f);

    public const float PlateDepth = 18f;

    /// <summary>A node anchored at <paramref name="anchor"/> (0..1 of the parent), centred on its position.</summary>
    public static RectTransform Node(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var rt = RectTransform.Create(name, parent);
        rt.anchorMin = rt.anchorMax = anchor;
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
    }

    /// <summary>A node covering its whole parent.</summary>
    public static RectTransform Fill(Transform parent, string name)
    {
        var rt = RectTransform.Create(name, parent);
        rt.Stretch();
        return rt;
    }

    public static Sprite Rounded(string name, float radius) => new(name) { shape = SpriteShape.RoundedRectangle, cornerRadius = radius };

    public static Sprite Circle(string name) => new(name) { shape = SpriteShape.Circle };

    /// <summary>Puts a flat image on <paramref name="rt"/>; decoration only unless <paramref name="raycast"/>.</summary>
    public static Image Paint(RectTransform rt, Color color, Sprite? sprite = null, bool raycast = false)
    {
        var image = rt.sceneObject.AddComponent<Image>();
        image.color = color;
        image.sprite = sprite;
        image.raycastTarget = raycast;
        return image;
    }

    /// <summary>A rounded pill with a darker rim underneath, for counters and badges.</summary>
    public static RectTransform Pill(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 position, Color face, Color rim)
    {
        var rt = Node(parent, name, anchor, size, position);
        var radius = MathF.Min(size.X, size.Y) * 0.5f;
        var under = Node(rt.transform, "Rim", new Vector2(0.5f, 0.5f), size, new Vector2(0f, -10f));
        Paint(under, rim, Rounded(name + "Rim", radius));
        var top = Fill(rt.transform, "Face");
        Paint(top, face, Rounded(name + "Face", radius));
        return rt;
    }

    /// <summary>
    /// A bold label with a dark outline so it reads over the bright world. A text with letters is a key
    /// of the string tables: the label is bound to it and follows the language; one without (a number,
    /// a symbol) stays as it is. A translation too long for the box shrinks, down to <see cref="FitFloor"/>.
    /// </summary>
    public static StyledText Label(Transform parent, string name, string text, int size, Color color, float outline = 6f)
    {
        var rt = RectTransform.Create(name, parent);
        rt.sizeDelta = new Vector2(1100f, size * 1.5f);
        var t = rt.sceneObject.AddComponent<StyledText>();
        t.text = text;
        t.fontSize = size;
        t.alignment = TextAnchor.MiddleCenter;
        t.bold = true;
        t.wrap = false;
        t.color = color;
        t.raycastTarget = false;
        if (outline > 0f)
        {
            t.outlineWidth = outline;
            t.outlineColor = new Color(0.05f, 0.05f, 0.1f, 0.85f);
        }
        // Numbers and names too: a long balance or nickname shrinks like a long translation does.
        Fit(t);
        if (IsKey(text)) Translate(t, text);
        return t;
    }

    /// <summary>The smallest share of its size a translated text may shrink to so it fits its box.</summary>
    public const float FitFloor = 0.55f;

    /// <summary>Whether a label text is a table key (it has a letter) rather than a number or symbol.</summary>
    public static bool IsKey(string text)
    {
        foreach (var c in text)
            if (char.IsLetter(c)) return true;
        return false;
    }

    /// <summary>Binds <paramref name="t"/> to <paramref name="key"/> (with slot values) and lets it shrink to fit.</summary>
    public static T Translate<T>(T t, string key, params object?[] values) where T : Text
    {
        Fit(t);
        Plinth.I18nElement.Bind(t, key, values);
        return t;
    }

    /// <summary>Lets a text shrink to fit its box, down to <see cref="FitFloor"/> of its size.</summary>
    public static void Fit(Text t)
    {
        t.autoSize = true;
        t.autoSizeMax = t.fontSize;
        t.autoSizeMin = Math.Max(1, (int)(t.fontSize * FitFloor));
    }

    /// <summary>
    /// A toy button: a base plate in <paramref name="rim"/>, a face in <paramref name="face"/> that
    /// sinks onto it while pressed (and tints darker), a soft highlight, and a bold label. The label
    /// is the child "tLabel".
    /// </summary>
    /// <summary>
    /// The keyboard and pad role of a menu button, by its name: each screen's main action is its
    /// default focus (and the pad's Start), its close, back and cancel buttons answer Escape and B.
    /// </summary>
    public static NavigationRole RoleOf(string buttonName) => buttonName switch
    {
        "bPlay" or "bEnterTank" or "bNext" or "bRetry" or "bOk" or "bCollect" or "bClaim" => NavigationRole.Default,
        "bClose" or "bBack" or "bHome" or "bCancel" => NavigationRole.Back,
        _ => NavigationRole.None,
    };

    public static Button ChunkyButton(Transform parent, string name, string label, Vector2 anchor, Vector2 size, Vector2 position,
        Color face, Color rim, Color labelColor, int fontSize = 96, bool pulse = false, bool punch = true)
    {
        var rt = Node(parent, name, anchor, size, position);
        var radius = MathF.Min(size.X, size.Y) * 0.32f;
        var plate = Node(rt.transform, "Plate", new Vector2(0.5f, 0.5f), size, new Vector2(0f, -PlateDepth));
        Paint(plate, rim, Rounded(name + "Plate", radius));
        var faceNode = Node(rt.transform, "Face", new Vector2(0.5f, 0.5f), size, Vector2.Zero);
        // The face catches the pointer for the button above it.
        var faceImage = Paint(faceNode, face, Rounded(name + "Face", radius), raycast: true);
        var shine = Node(faceNode.transform, "Shine", new Vector2(0.5f, 1f), new Vector2(size.X - radius, size.Y * 0.28f), new Vector2(0f, -size.Y * 0.2f));
        Paint(shine, new Color(1f, 1f, 1f, 0.22f), Rounded(name + "Shine", size.Y * 0.14f));
        if (label.Length > 0)
        {
            var text = Label(faceNode.transform, "tLabel", label, fontSize, labelColor, labelColor == Ink ? 0f : 7f);
            text.rectTransform.Stretch();
            // A margin inside the face, clear of its round corners, so a long translation shrinks
            // before it touches the edges.
            text.rectTransform.sizeDelta = new Vector2(-ButtonMargin(size), 0f);
        }

        var button = rt.sceneObject.AddComponent<Button>();
        button.targetGraphic = faceImage;
        button.navigationRole = RoleOf(name);
        var colors = ColorBlock.defaultColorBlock;
        colors.highlightedColor = new Color(1f, 1f, 1f, 1f);
        colors.pressedColor = new Color(0.82f, 0.82f, 0.82f, 1f);
        colors.disabledColor = new Color(0.6f, 0.6f, 0.6f, 0.8f);
        button.colors = colors;
        button.AttachTint();

        var feel = rt.sceneObject.AddComponent<ButtonFeel>();
        feel.face = faceNode;
        feel.pulse = pulse;
        feel.punch = punch;
        return button;
    }

    /// <summary>What a label loses of a button's width so it stays clear of the round corners (both sides).</summary>
    public static float ButtonMargin(Vector2 size) => MathF.Max(MathF.Min(size.X, size.Y) * 0.32f, MathF.Min(size.X * 0.12f, 60f));

    /// <summary>
    /// Lays <paramref name="t"/> over the pill it is written on, clear of the pill's round ends, so a
    /// long text shrinks before it reaches them.
    /// </summary>
    public static T InPill<T>(T t) where T : Text
    {
        var rt = t.rectTransform;
        rt.Stretch();
        var height = rt.parentRect?.rect.height ?? 0f;
        rt.sizeDelta = new Vector2(-height * 0.6f, 0f);
        return t;
    }

    /// <summary>The label of a button built by <see cref="ChunkyButton"/>.</summary>
    public static Text? LabelOf(Button button) =>
        button.transform.Find("Face")?.Find("tLabel")?.sceneObject.GetComponent<Text>();

    /// <summary>A full-screen dark veil that catches touches so the world behind stays still.</summary>
    public static Image Veil(Transform parent)
    {
        var veil = Fill(parent, "Dim");
        return Paint(veil, Dim, raycast: true);
    }

    /// <summary>A gear drawn from shapes: a hub, eight teeth and a hole.</summary>
    public static void Gear(Transform parent, float size, Color color, Color hole)
    {
        for (var i = 0; i < 4; i++)
        {
            var tooth = Node(parent, "Tooth" + i, new Vector2(0.5f, 0.5f), new Vector2(size * 0.22f, size), Vector2.Zero);
            tooth.transform.localRotation = Rotations.Euler(0f, 0f, i * 45f);
            Paint(tooth, color, Rounded("GearTooth", size * 0.05f));
        }
        Paint(Node(parent, "Hub", new Vector2(0.5f, 0.5f), new Vector2(size * 0.78f), Vector2.Zero), color, Circle("GearHub"));
        Paint(Node(parent, "Hole", new Vector2(0.5f, 0.5f), new Vector2(size * 0.34f), Vector2.Zero), hole, Circle("GearHole"));
    }

    /// <summary>A gold coin: a darker rim and a lighter face with a shine.</summary>
    public static RectTransform Coin(Transform parent, string name, Vector2 anchor, float size, Vector2 position)
    {
        var rt = Node(parent, name, anchor, new Vector2(size), position);
        Paint(rt, GoldDark, Circle("CoinRim"));
        Paint(Node(rt.transform, "Face", new Vector2(0.5f, 0.5f), new Vector2(size * 0.78f), new Vector2(0f, size * 0.03f)), Gold, Circle("CoinFace"));
        Paint(Node(rt.transform, "Mark", new Vector2(0.5f, 0.5f), new Vector2(size * 0.16f, size * 0.42f), new Vector2(0f, size * 0.03f)), GoldDark, Rounded("CoinMark", size * 0.06f));
        return rt;
    }
}

/// <summary>
/// How a menu button feels: its face sinks onto the base plate while held, a click punches the
/// button's scale, and a pulsing button breathes gently while shown.
/// </summary>
public sealed class ButtonFeel : Behaviour
{
    public RectTransform? face;
    public bool pulse;

    /// <summary>Off for buttons whose scale something else animates (the enter-tank button's own pulse).</summary>
    public bool punch = true;
    public float pulseScale = 1.06f;
    public float pulsePeriod = 0.7f;

    private Button? _button;
    private bool _sunk;

    protected override void Awake()
    {
        _button = sceneObject.GetComponent<Button>();
        _button?.onClick.AddListener(Punch);
    }

    protected override void OnEnable()
    {
        if (!punch) return;
        transform.localScale = Vector3.One;
        if (pulse) StartPulse();
    }

    protected override void OnDisable()
    {
        Sink(false);
        if (!punch) return;
        transform.KillTweens();
        transform.localScale = Vector3.One;
    }

    protected override void LateUpdate() => Sink(_button != null && _button.isPressed);

    private void Sink(bool down)
    {
        if (down == _sunk || face == null || face.destroyed) return;
        _sunk = down;
        face.anchoredPosition = new Vector2(0f, down ? -MenuWidgets.PlateDepth * 0.8f : 0f);
    }

    /// <summary>The click punch; a pulsing button resumes breathing afterwards.</summary>
    public void Punch()
    {
        if (!punch) return;
        transform.KillTweens();
        transform.localScale = Vector3.One;
        var kick = transform.PunchScale(new Vector3(0.14f, 0.14f, 0f), 0.3f, 8, 0.8f).SetUpdate(true);
        if (pulse) kick.OnComplete(StartPulse);
    }

    private void StartPulse()
    {
        if (!isActiveAndEnabled) return;
        transform.localScale = Vector3.One;
        transform.ScaleTo(new Vector3(pulseScale, pulseScale, 1f), pulsePeriod).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUpdate(true);
    }
}
