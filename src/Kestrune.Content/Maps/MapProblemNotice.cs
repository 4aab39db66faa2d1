using System.Numerics;
using Kestrune.Content.Menus;
using Kestrune.Engine;

namespace Kestrune.Content.Maps;

/// <summary>
/// A banner at the top of the screen that shows each map problem (file, JSON path, line) for a few
/// seconds, besides the log line, so that someone trying a new map sees at once why it was replaced.
/// </summary>
public sealed class MapProblemNotice : Behaviour
{
    /// <summary>Seconds a problem stays on screen (real time: ads and pauses do not hold it).</summary>
    public const float ShowSeconds = 6f;

    /// <summary>Longest text shown; the log keeps the whole message.</summary>
    public const int MaxChars = 320;

    public SceneObject? panel;
    public Text? text;

    [NotCopied] private float _left;
    [NotCopied] private int _shown;
    [NotCopied] private Action<string>? _onReported;

    /// <summary>The text on screen, or "" when hidden.</summary>
    public string shownText => panel != null && panel.activeSelf && text != null ? text.text : "";

    /// <summary>The banner, hidden, as the last child of <paramref name="canvas"/> (it draws over the menus).</summary>
    public static MapProblemNotice Build(RectTransform canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var root = RectTransform.Create("MapProblemNotice", canvas.transform);
        root.Stretch();
        var notice = root.sceneObject.AddComponent<MapProblemNotice>();
        var plate = MenuWidgets.Node(root.transform, "Panel", new Vector2(0.5f, 1f), new Vector2(1180f, 360f), new Vector2(0f, -420f));
        MenuWidgets.Paint(plate, new Color(0.55f, 0.08f, 0.06f, 0.92f), MenuWidgets.Rounded("MapProblemNotice", 36f));
        var label = MenuWidgets.Node(plate.transform, "Text", new Vector2(0.5f, 0.5f), new Vector2(1120f, 320f), Vector2.Zero);
        var t = label.sceneObject.AddComponent<Text>();
        t.fontSize = 38;
        t.wrap = true;
        t.bold = true;
        t.color = Color.white;
        t.alignment = TextAnchor.MiddleLeft;
        t.raycastTarget = false;
        notice.panel = plate.sceneObject;
        notice.text = t;
        plate.sceneObject.SetActive(false);
        return notice;
    }

    protected override void OnEnable()
    {
        _onReported ??= OnReported;
        MapLibrary.ProblemReported += _onReported;
        Refresh();
    }

    protected override void OnDisable() => Unsubscribe();

    protected override void OnDestroy() => Unsubscribe();

    // The library is process-wide: a notice whose world was dropped without being cleared must not answer.
    private void OnReported(string _)
    {
        if (destroyed || sceneObject.world is not { } w || !ReferenceEquals(w, World.Current))
        {
            Unsubscribe();
            return;
        }
        Refresh();
    }

    private void Unsubscribe()
    {
        if (_onReported != null) MapLibrary.ProblemReported -= _onReported;
    }

    protected override void Update()
    {
        if (_left <= 0f) return;
        _left -= sceneObject.world?.unscaledDeltaTime ?? 0f;
        if (_left <= 0f) panel?.SetActive(false);
    }

    // The newest problem not yet shown, with how many came before it still unseen.
    private void Refresh()
    {
        var problems = MapLibrary.Problems;
        if (problems.Count < _shown) _shown = 0;
        if (problems.Count == _shown) return;
        var unseen = problems.Count - _shown;
        var message = problems[^1];
        if (message.StartsWith("[Maps] ", StringComparison.Ordinal)) message = message[7..];
        if (message.Length > MaxChars) message = message[..(MaxChars - 1)] + "…";
        _shown = problems.Count;
        // The problem itself is the log's English; the words around it follow the language.
        if (text != null) Plinth.I18nElement.Bind(text, unseen > 1 ? "MAP_PROBLEM_MORE" : "MAP_PROBLEM", message, unseen - 1);
        panel?.SetActive(true);
        _left = ShowSeconds;
    }
}
