using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Engine.Tests.UI;

/// <summary>A world with an event system and one canvas, plus pointer helpers that step real frames.</summary>
internal sealed class Ui
{
    public readonly World world;
    public readonly Canvas canvas;
    public readonly EventSystem events;

    public Ui(int width = 1248, int height = 2688, float match = 0f, bool eventSystemFirst = true)
    {
        world = new World { screenWidth = width, screenHeight = height };
        if (eventSystemFirst) events = new SceneObject("EventSystem").AddComponent<EventSystem>();
        canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        canvas.matchWidthOrHeight = match;
        if (!eventSystemFirst) events = new SceneObject("EventSystem").AddComponent<EventSystem>();
        events ??= null!;
    }

    public Input input => world.input;

    /// <summary>A node with centre anchors and pivot: <paramref name="pos"/> is its centre relative to the parent's centre (canvas units, y up).</summary>
    public static RectTransform Node(string name, Component parent, Vector2 pos, Vector2 size)
    {
        var rt = RectTransform.Create(name, parent.transform);
        rt.anchoredPosition = pos;
        rt.sizeDelta = size;
        return rt;
    }

    public RectTransform Node(string name, Vector2 pos, Vector2 size) => Node(name, canvas.transform, pos, size);

    /// <summary>A node with an image and a component of type T.</summary>
    public static T Widget<T>(string name, Component parent, Vector2 pos, Vector2 size) where T : Component, new()
    {
        var rt = Node(name, parent, pos, size);
        rt.sceneObject.AddComponent<Image>();
        return rt.sceneObject.AddComponent<T>();
    }

    public T Widget<T>(string name, Vector2 pos, Vector2 size) where T : Component, new() => Widget<T>(name, canvas.transform, pos, size);

    public void Frame() => world.Step(1f / 60f);

    public void Down(Vector2 p)
    {
        input.SetPointer(p, true);
        Frame();
    }

    public void Move(Vector2 p)
    {
        input.SetPointer(p, true);
        Frame();
    }

    public void Up(Vector2 p)
    {
        input.SetPointer(p, false);
        Frame();
    }

    public void Click(Vector2 p)
    {
        Down(p);
        Up(p);
    }

    /// <summary>Window-pixel centre of a node.</summary>
    public static Vector2 Center(Component c)
    {
        var rt = c as RectTransform ?? c.GetComponent<RectTransform>()!;
        return rt.GetScreenRect().center;
    }

    /// <summary>Window pixels of a canvas point given relative to the canvas centre (canvas units, y up), at scale 1.</summary>
    public Vector2 Screen(float x, float y) => new(world.screenWidth / 2f + x, world.screenHeight / 2f - y);
}

/// <summary>Records every pointer event it gets as "name:Kind".</summary>
internal sealed class PointerProbe : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler,
    IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public List<string> log = [];

    private void Add(string kind) => log.Add($"{name}:{kind}");

    public void OnPointerDown(PointerEventData e) => Add("Down");
    public void OnPointerUp(PointerEventData e) => Add("Up");
    public void OnPointerClick(PointerEventData e) => Add("Click");
    public void OnPointerEnter(PointerEventData e) => Add("Enter");
    public void OnPointerExit(PointerEventData e) => Add("Exit");
    public void OnBeginDrag(PointerEventData e) => Add("BeginDrag");
    public void OnDrag(PointerEventData e) => Add("Drag");
    public void OnEndDrag(PointerEventData e) => Add("EndDrag");
}
