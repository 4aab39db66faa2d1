/*
 * Checks which widget a pointer event reaches and in what order the events come. The tests place
 * overlapping or neighbouring widgets on a canvas, move the pointer through the Ui helpers, which
 * step one frame per call, and read the logs of PointerProbe or count button clicks. A click is a
 * down frame followed by an up frame at the same point. Several tests let probes share one log
 * list, so that the order of events between widgets can be compared too.
 */
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Engine.Tests.UI;

public class PointerRoutingTests
{
    private static readonly Vector2 Size = new(300, 300);

    [Fact]
    public void Later_sibling_gets_the_click_and_a_child_wins_over_its_parent()
    {
        var ui = new Ui();
        var under = ui.Widget<PointerProbe>("under", Vector2.Zero, Size);
        var over = ui.Widget<PointerProbe>("over", Vector2.Zero, Size);
        var child = Ui.Widget<PointerProbe>("child", over.transform, new Vector2(100, 0), new Vector2(50, 50));
        // One list for the three probes: it keeps the order across widgets and would also show any
        // event that reached "under".
        var log = over.log;
        under.log = log;
        child.log = log;

        ui.Click(ui.Screen(0, 0));
        ui.Click(ui.Screen(100, 0));
        // The child spans x from 75 to 125, inside "over". Moving onto it logs no "over:Exit",
        // since the pointer is still within the parent's tree.
        Assert.Equal(["over:Enter", "over:Down", "over:Up", "over:Click", "child:Enter", "child:Down", "child:Up", "child:Click"], log);
        Assert.True(ui.events.isPointerOverUI);
        Assert.Equal(child.GetComponent<Image>(), ui.events.hoveredGraphic);
    }

    /// <summary>
    /// The click count carries on through the steps: it rises by one when the click gets through to
    /// the button and stands still when the overlay takes it.
    /// </summary>
    [Fact]
    public void Hits_bubble_to_the_nearest_handler_and_pass_through_non_targets_and_blocking_off_groups()
    {
        var ui = new Ui();
        var button = ui.Widget<Button>("button", Vector2.Zero, Size);
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        // A plain image child (no handler): the click bubbles up to the button.
        Ui.Node("icon", button.transform, Vector2.Zero, new Vector2(100, 100)).sceneObject.AddComponent<Image>();
        ui.Click(ui.Screen(0, 0));
        Assert.Equal(1, clicks);

        // An overlay that is not a raycast target lets the click through.
        var overlay = ui.Widget<PointerProbe>("overlay", Vector2.Zero, Size);
        overlay.GetComponent<Image>()!.raycastTarget = false;
        ui.Click(ui.Screen(0, 0));
        Assert.Equal(2, clicks);

        // A raycast target overlay blocks; a canvas group with blocksRaycasts off makes it transparent again.
        overlay.GetComponent<Image>()!.raycastTarget = true;
        ui.Click(ui.Screen(0, 0));
        Assert.Equal(2, clicks);
        Assert.Contains("overlay:Click", overlay.log);
        overlay.sceneObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        ui.Click(ui.Screen(0, 0));
        Assert.Equal(3, clicks);
    }

    /// <summary>
    /// Tests both directions: with order 10 the second canvas wins over a widget created later, and
    /// with -1 it loses although its canvas was created after the first.
    /// </summary>
    [Fact]
    public void Higher_sorting_order_canvas_is_on_top_whatever_the_creation_order()
    {
        var ui = new Ui();
        var top = new SceneObject("TopCanvas").AddComponent<Canvas>();
        top.sortingOrder = 10;
        var high = Ui.Widget<PointerProbe>("high", top.transform, Vector2.Zero, Size);
        var low = ui.Widget<PointerProbe>("low", Vector2.Zero, Size); // created later, lower order
        ui.Click(ui.Screen(0, 0));
        Assert.Contains("high:Click", high.log);
        Assert.Empty(low.log);

        var drawn = new List<Graphic>();
        Canvas.CollectAllDrawables(ui.world, drawn);
        // The list runs from back to front, the reverse of hit priority: the last one drawn is the
        // first to be hit.
        Assert.Equal([low.GetComponent<Image>()!, high.GetComponent<Image>()!], drawn);

        top.sortingOrder = -1;
        ui.Click(ui.Screen(0, 0));
        Assert.Contains("low:Click", low.log);
    }

    [Fact]
    public void Release_elsewhere_sends_up_and_end_drag_but_no_click()
    {
        var ui = new Ui();
        var a = ui.Widget<PointerProbe>("a", new Vector2(-300, 0), Size);
        var b = ui.Widget<PointerProbe>("b", new Vector2(300, 0), Size);
        b.log = a.log;
        ui.Down(ui.Screen(-300, 0));
        // No move comes between, so this single frame carries the 600 px jump and the release.
        // Hover changes come first, then the drag starts, and Up precedes EndDrag. The drag and
        // the Up stay with "a", where the press began; "b" gets just the Enter.
        ui.Up(ui.Screen(300, 0));
        Assert.Contains("a:Up", a.log);
        Assert.DoesNotContain("a:Click", a.log);
        Assert.DoesNotContain("b:Click", a.log);
        Assert.Equal(["a:Enter", "a:Down", "a:Exit", "b:Enter", "a:BeginDrag", "a:Drag", "a:Up", "a:EndDrag"], a.log);
    }

    [Fact]
    public void Drag_starts_past_the_threshold_and_ends_on_release_and_a_dragged_parent_cancels_the_childs_click()
    {
        var ui = new Ui();
        var list = ui.Widget<PointerProbe>("list", Vector2.Zero, new Vector2(600, 600));
        // The button takes the press but handles no drag, so the drag goes to the list above it.
        // That is why the list logs no Down or Up.
        var button = Ui.Widget<Button>("item", list.transform, Vector2.Zero, new Vector2(200, 200));
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);

        ui.Down(ui.Screen(0, 0));
        Assert.True(button.isPressed);
        ui.Move(ui.Screen(5, 0)); // under the 10 px threshold
        Assert.DoesNotContain("list:BeginDrag", list.log);
        ui.Move(ui.Screen(40, 0));
        ui.Move(ui.Screen(60, 0));
        // x = 60 is still on the button, which reaches to 100, so it is the drag that cancels the
        // click, not the place of release.
        ui.Up(ui.Screen(60, 0));
        Assert.Equal(["list:Enter", "list:BeginDrag", "list:Drag", "list:Drag", "list:EndDrag"], list.log);
        Assert.Equal(0, clicks);
        Assert.False(button.isPressed);

        ui.Click(ui.Screen(0, 0));
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// The listener stamps the frame of the click and each reader compares it in its own Update. An
    /// Update that ran before the click was sent out would miss it, and seenInFrame would stay -1.
    /// </summary>
    [Fact]
    public void Clicks_are_seen_by_updates_of_the_same_frame_whatever_the_creation_order()
    {
        var ui = new Ui(eventSystemFirst: false);
        var reader = new SceneObject("reader").AddComponent<ClickReader>(); // created after the event system, too
        var early = ui.world.roots[0].AddComponent<ClickReader>(); // on the canvas: created before the event system
        var button = ui.Widget<Button>("b", Vector2.Zero, Size);
        button.onClick.AddListener(() => reader.clickedFrame = early.clickedFrame = ui.world.frameCount);
        ui.Frame();
        ui.Click(ui.Screen(0, 0));
        Assert.Equal(ui.world.frameCount, reader.seenInFrame);
        Assert.Equal(ui.world.frameCount, early.seenInFrame);
    }

    private sealed class ClickReader : Behaviour
    {
        public long clickedFrame = -1;
        public long seenInFrame = -1;

        protected internal override void Update()
        {
            if (clickedFrame == sceneObject.world!.frameCount) seenInFrame = clickedFrame;
        }
    }

    /// <summary>
    /// The oversized button makes the window bounds count: it spans x from -876 to 2124, so (-5,
    /// 100) lies on it but outside the window and must still miss.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 100f)]
    [InlineData(100f, float.PositiveInfinity)]
    [InlineData(-5f, 100f)]
    [InlineData(100f, 5000f)]
    [InlineData(-1e30f, 1e30f)]
    public void Bad_or_outside_pointer_hits_nothing_and_throws_nothing(float x, float y)
    {
        var ui = new Ui();
        var full = ui.Widget<Button>("full", Vector2.Zero, new Vector2(3000, 6000)); // overhangs the window
        int clicks = 0;
        full.onClick.AddListener(() => clicks++);
        // Errors can end up in the log instead of being thrown, so the test checks there as well.
        using var log = Log.Capture();
        ui.Down(new Vector2(x, y));
        ui.Move(new Vector2(x, y));
        ui.Up(new Vector2(x, y));
        Assert.Equal(0, clicks);
        Assert.False(EventSystem.IsPointerOverUI());
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// The release counts even at a position that is no number; otherwise the button would stay
    /// pressed.
    /// </summary>
    [Fact]
    public void Press_inside_and_release_outside_the_window_ends_the_press()
    {
        var ui = new Ui();
        var button = ui.Widget<Button>("b", Vector2.Zero, Size);
        ui.Down(ui.Screen(0, 0));
        Assert.True(button.isPressed);
        ui.Up(new Vector2(-50, float.NaN));
        Assert.False(button.isPressed);
    }
}
