/*
 * Checks how anchors, pivots, parents, canvas scale and layout groups turn into screen rectangles.
 * Tests set properties on nodes and read GetScreenRect, which must reflect changes to the window,
 * the parent or the scale although rects are cached. Screen coordinates grow downwards from the
 * top left while anchored positions grow upwards, so expected Y values change sign. Children of
 * layout groups are placed in a separate pass, so those tests run a frame or collect the drawables
 * before reading.
 */
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Engine.Tests.UI;

public class CanvasLayoutTests
{
    /// <summary>
    /// Match 0 takes the width ratio, 1 the height ratio, and values between blend them
    /// geometrically. For 1080 × 1920 the ratios are 0.8654 and 0.7143; at 0.5 their geometric mean
    /// is 0.7862, while a plain average would give 0.7898.
    /// </summary>
    [Theory]
    [InlineData(1248, 2688, 0f, 1f)]
    [InlineData(450, 975, 0f, 450f / 1248f)]
    [InlineData(450, 975, 1f, 975f / 2688f)]
    [InlineData(1080, 1920, 0f, 1080f / 1248f)]
    [InlineData(1080, 1920, 1f, 1920f / 2688f)]
    [InlineData(1080, 1920, 0.5f, 0.78622f)] // sqrt(1080/1248 × 1920/2688)
    public void Canvas_scales_to_the_window_and_places_a_corner_widget(int w, int h, float match, float scale)
    {
        var ui = new Ui(w, h, match);
        Assert.Equal(scale, ui.canvas.scaleFactor, 4);

        // Pinned to the top-right corner, 20 in and 30 down, 200 × 100 canvas units.
        var badge = RectTransform.Create("badge", ui.canvas.transform);
        // With anchors and pivot all on the top-right corner, anchoredPosition is the offset
        // between the two corners, so negative values move the widget into the canvas.
        badge.anchorMin = badge.anchorMax = badge.pivot = Vector2.One;
        badge.anchoredPosition = new Vector2(-20, -30);
        badge.sizeDelta = new Vector2(200, 100);
        var r = badge.GetScreenRect();
        // The left edge lies the inset plus the width, 20 + 200 = 220 units, from the right. At
        // scale 0.8654 that is 1080 - 190.4 = 889.6 pixels.
        Assert.Equal(w - 220 * scale, r.x, 2);
        Assert.Equal(30 * scale, r.y, 2);
        Assert.Equal(200 * scale, r.width, 2);
        Assert.Equal(100 * scale, r.height, 2);

        // A stretched child covers the whole window whatever the aspect.
        var full = RectTransform.Create("full", ui.canvas.transform);
        // Stretching follows the canvas's real size, not the reference one: at 1080 × 1920 with
        // match 1 the canvas is 1080 / 0.7143 = 1512 units wide, not 1248.
        full.Stretch();
        Assert.Equal(new Rect(0, 0, w, h), Round(full.GetScreenRect()));
    }

    [Fact]
    public void A_node_follows_its_parent_when_moved_under_another_or_when_its_parent_becomes_a_ui_node()
    {
        var ui = new Ui(1248, 2688);
        var left = ui.Node("left", new Vector2(-300, 0), new Vector2(200, 200));
        var right = ui.Node("right", new Vector2(300, 0), new Vector2(200, 200));
        var dot = Ui.Node("dot", left, Vector2.Zero, new Vector2(10, 10));
        Assert.Equal(left.GetScreenRect().center.X, dot.GetScreenRect().center.X, 2);
        // Passing false keeps the local offset, here zero, so the dot jumps to the centre of its
        // new parent instead of holding its place on screen.
        dot.transform.SetParent(right.transform, false);
        Assert.Same(right, dot.parentRect);
        Assert.Equal(right.GetScreenRect().center.X, dot.GetScreenRect().center.X, 2);

        // Under a plain object it lays out alone; once that object is a UI node, against it.
        var plain = new SceneObject("plain", ui.canvas.transform);
        dot.transform.SetParent(plain.transform, false);
        // parentRect looks at the direct parent only; the canvas further up does not count.
        Assert.Null(dot.parentRect);
        // The dot is already a child at this point, so adding the component has to refresh the
        // link of existing children.
        var holder = plain.AddComponent<RectTransform>();
        Assert.Same(holder, dot.parentRect);
        SceneObject.Destroy(holder);
        // The link is checked only after a step, so do not count on it being cleared as soon as
        // Destroy returns.
        ui.world.Step(1f / 60f);
        Assert.Null(dot.parentRect);
    }

    /// <summary>
    /// Scaling leaves small float errors, so rects are cut to two decimals before an exact
    /// comparison.
    /// </summary>
    private static Rect Round(Rect r) => new(MathF.Round(r.x, 2), MathF.Round(r.y, 2), MathF.Round(r.width, 2), MathF.Round(r.height, 2));

    [Fact]
    public void A_landscape_window_keeps_the_canvas_a_centred_portrait_column_for_drawing_and_hits()
    {
        var ui = new Ui(900, 600);
        ui.world.canvasMaxAspect = 9f / 16f;
        var corner = ui.Widget<Button>("corner", Vector2.Zero, new Vector2(200, 200));
        var rt = corner.rectTransform;
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(1f, 1f); // top right of the canvas
        int clicks = 0;
        corner.onClick.AddListener(() => clicks++);

        Assert.Equal(new Vector2(338, 600), ui.canvas.screenSize); // 600 × 9 / 16, rounded
        // The 338-pixel column is centred in the 900-pixel window: (900 - 338) / 2 = 281.
        Assert.Equal(281f, ui.canvas.screenLeft);
        var r = rt.GetScreenRect();
        Assert.Equal(281f + 338f, r.xMax, 0.01f);
        Assert.Equal(0f, r.yMin, 0.01f);
        // The canvas origin is the bottom-left corner of the column, not of the window, and both
        // conversions must apply the same offset to stay inverses.
        Assert.Equal(ui.canvas.CanvasToScreen(Vector2.Zero), new Vector2(281f, 600f));
        Assert.Equal(Vector2.Zero, ui.canvas.ScreenToCanvas(new Vector2(281f, 600f)));

        // Hit testing has to use the column offset too, or the button would be drawn in one place
        // and clicked in another.
        ui.Click(r.center);
        Assert.Equal(1, clicks);
        ui.Click(new Vector2(800f, 20f)); // right of the column: nothing there
        Assert.Equal(1, clicks);
        Assert.Null(ui.events.Raycast(new Vector2(100f, 300f)));

        // A portrait window is left alone.
        ui.world.screenWidth = 450;
        ui.world.screenHeight = 975;
        // 450 / 975 is about 0.46, below the limit of 9 / 16 = 0.5625, so the canvas fills the
        // window with no offset.
        Assert.Equal((new Vector2(450, 975), 0f), (ui.canvas.screenSize, ui.canvas.screenLeft));
    }

    [Fact]
    public void Resizing_the_window_and_moving_a_parent_update_cached_rects()
    {
        var ui = new Ui(1248, 2688);
        var panel = ui.Node("panel", Vector2.Zero, new Vector2(400, 400));
        var child = Ui.Node("child", panel, new Vector2(100, 0), new Vector2(50, 50));
        // The centre is 1248 / 2 + 100 = 724. Reading it here also fills the cache, which makes
        // the changes below a test of invalidation.
        Assert.Equal(new Vector2(724, 1344), child.GetScreenRect().center);

        panel.anchoredPosition = new Vector2(0, 100);
        // Moving the panel up by 100 lowers the screen Y from 1344 to 1244, for the child too.
        Assert.Equal(new Vector2(724, 1244), child.GetScreenRect().center);

        panel.transform.localScale = new Vector3(2, 2, 1);
        // The parent's scale doubles the child's offset as well as its size: 624 + 2 × 100 = 824.
        Assert.Equal(new Vector2(824, 1244), child.GetScreenRect().center);
        Assert.Equal(new Vector2(100, 100), child.screenSize);

        ui.world.screenWidth = 624;
        ui.world.screenHeight = 1344;
        Assert.Equal(0.5f, ui.canvas.scaleFactor);
        // At scale 0.5 the previous centre of (824, 1244) is halved.
        Assert.Equal(new Vector2(412, 622), child.GetScreenRect().center);
    }

    [Fact]
    public void Rotated_widget_hits_along_its_turned_length()
    {
        var ui = new Ui();
        var bar = ui.Widget<PointerProbe>("bar", Vector2.Zero, new Vector2(400, 40));
        bar.transform.localRotation = Rotations.Euler(0, 0, 90);
        var rt = bar.GetComponent<RectTransform>()!;
        Assert.Equal(-90f, rt.screenRotation, 3); // counter-clockwise on screen
        // The turned bar reaches 200 up and down but only 20 to each side, so 150 is inside
        // vertically and outside horizontally.
        Assert.True(rt.ContainsScreenPoint(ui.Screen(0, 150)));
        Assert.False(rt.ContainsScreenPoint(ui.Screen(150, 0)));
        // The rect of a rotated node is its upright bounding box, hence the swapped width and
        // height.
        var r = rt.GetScreenRect();
        Assert.Equal(40f, r.width, 2);
        Assert.Equal(400f, r.height, 2);
    }

    [Fact]
    public void Grid_places_cells_row_by_row_with_padding_spacing_and_columns()
    {
        var ui = new Ui();
        var grid = RectTransform.Create("grid", ui.canvas.transform);
        grid.anchorMin = grid.anchorMax = new Vector2(0, 1);
        grid.pivot = new Vector2(0, 1);
        grid.sizeDelta = new Vector2(400, 300);
        var g = grid.sceneObject.AddComponent<GridLayoutGroup>();
        g.cellSize = new Vector2(100, 50);
        g.spacing = new Vector2(10, 20);
        // RectOffset takes left, right, top, bottom, so this is 5 on the left and 7 at the top.
        g.padding = new RectOffset(5, 0, 7, 0);
        g.constraint = GridConstraint.FixedColumnCount;
        g.constraintCount = 3;
        var cells = new List<RectTransform>();
        for (int i = 0; i < 5; i++) cells.Add(Ui.Node($"c{i}", grid, Vector2.Zero, new Vector2(1, 1)));
        cells[2].sceneObject.SetActive(false); // skipped: the rest close up
        ui.Frame();

        // Columns advance by 100 + 10 and rows by 50 + 20, which gives X of 5, 115 and 225 and a
        // second row at 7 + 70 = 77. The children's own 1 × 1 size is replaced by cellSize.
        Assert.Equal(new Rect(5, 7, 100, 50), cells[0].GetScreenRect());
        Assert.Equal(new Rect(115, 7, 100, 50), cells[1].GetScreenRect());
        Assert.Equal(new Rect(225, 7, 100, 50), cells[3].GetScreenRect());
        Assert.Equal(new Rect(5, 77, 100, 50), cells[4].GetScreenRect());

        // A new child is placed before it is first drawn, even before any LateUpdate.
        var late = Ui.Node("late", grid, Vector2.Zero, new Vector2(1, 1));
        // Collecting drawables must run any pending layout. The new node is the fifth active
        // child, so it takes the second column of the second row.
        ui.canvas.CollectDrawables([]);
        Assert.Equal(new Rect(115, 77, 100, 50), late.GetScreenRect());
    }

    [Fact]
    public void Vertical_and_horizontal_lists_stack_align_and_control_sizes()
    {
        var ui = new Ui();
        var col = ui.Node("col", Vector2.Zero, new Vector2(300, 1000));
        var v = col.sceneObject.AddComponent<VerticalLayoutGroup>();
        v.spacing = 10;
        v.padding = new RectOffset(20, 20, 30, 0);
        v.childControlWidth = true;
        // The width is the column less its padding, 300 - 20 - 20 = 260. Heights are not
        // controlled, so they stay 100 and 200, and the second child starts at 30 + 100 + 10 =
        // 140.
        v.childForceExpandWidth = true;
        var a = Ui.Node("a", col, Vector2.Zero, new Vector2(50, 100));
        var b = Ui.Node("b", col, Vector2.Zero, new Vector2(50, 200));
        var skipped = Ui.Node("free", col, new Vector2(7, 7), new Vector2(5, 5));
        // An ignored child keeps its own anchoredPosition, which the group would otherwise
        // overwrite.
        skipped.sceneObject.AddComponent<LayoutElement>().ignoreLayout = true;
        ui.Frame();
        var top = col.GetScreenRect();
        Assert.Equal(new Rect(top.x + 20, top.y + 30, 260, 100), a.GetScreenRect());
        Assert.Equal(new Rect(top.x + 20, top.y + 140, 260, 200), b.GetScreenRect());
        Assert.Equal(new Vector2(7, 7), skipped.anchoredPosition);

        var row = ui.Node("row", Vector2.Zero, new Vector2(1000, 200));
        var h = row.sceneObject.AddComponent<HorizontalLayoutGroup>();
        h.spacing = 20;
        // The free 1000 - 320 = 680 is split evenly, so the block starts at 340 and the second
        // child at 340 + 100 + 20 = 460.
        h.childAlignment = TextAnchor.MiddleCenter;
        var x = Ui.Node("x", row, Vector2.Zero, new Vector2(100, 50));
        var y = Ui.Node("y", row, Vector2.Zero, new Vector2(200, 100));
        ui.Frame();
        var rr = row.GetScreenRect();
        // Block of 320 centred in 1000; each child centred vertically.
        Assert.Equal(new Rect(rr.x + 340, rr.y + 75, 100, 50), x.GetScreenRect());
        Assert.Equal(new Rect(rr.x + 460, rr.y + 50, 200, 100), y.GetScreenRect());

        // Resizing a child must trigger a new layout: the block grows to 420, so it starts at
        // (1000 - 420) / 2 = 290.
        y.sizeDelta = new Vector2(300, 100);
        ui.Frame();
        Assert.Equal(rr.x + 290, x.GetScreenRect().x, 3);
    }
}
