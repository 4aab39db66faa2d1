using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Engine.Tests.UI;

public class ScrollRectTests
{
    // A 400 × 300 window (scale 1) over a list of ten 100-high rows, each a button.
    private static (Ui ui, ScrollRect scroll, List<Button> rows) List()
    {
        var ui = new Ui();
        var window = ui.Widget<ScrollRect>("window", Vector2.Zero, new Vector2(400, 300));
        window.sceneObject.AddComponent<RectMask>();
        var content = RectTransform.Create("content", window.transform);
        content.anchorMin = content.anchorMax = content.pivot = new Vector2(0.5f, 1f);
        content.sizeDelta = new Vector2(400, 1000);
        window.content = content;
        var rows = new List<Button>();
        for (var i = 0; i < 10; i++)
        {
            var row = Ui.Widget<Button>("row" + i, content, Vector2.Zero, new Vector2(400, 100));
            var rt = row.GetComponent<RectTransform>()!;
            rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0.5f, 1f);
            rt.anchoredPosition = new Vector2(0, -100 * i);
            rows.Add(row);
        }
        ui.Frame();
        return (ui, window, rows);
    }

    [Fact]
    public void Drag_and_wheel_scroll_the_content_within_its_rows_and_a_drag_is_not_a_click()
    {
        var (ui, scroll, rows) = List();
        var clicks = 0;
        foreach (var r in rows) r.onClick.AddListener(() => clicks++);
        Assert.Equal(700f, scroll.MaxScroll(), 2);

        // The finger moves up 250 px over the first rows: the list follows it and no row is clicked.
        ui.Down(ui.Screen(0, 100));
        for (var y = 100; y <= 350; y += 50) ui.Move(ui.Screen(0, y));
        ui.Up(ui.Screen(0, 350));
        Assert.Equal(0, clicks);
        Assert.InRange(scroll.scrollPosition, 200f, 250f);

        // Over the window, three notches towards the user scroll on down; far too many stop at the last row.
        ui.input.SetPointer(ui.Screen(0, 0), false);
        ui.Frame();
        ui.input.AddWheel(-3f);
        ui.Frame();
        Assert.InRange(scroll.scrollPosition, 200f + 3 * scroll.scrollSensitivity - 1f, 700f);
        ui.input.AddWheel(-100f);
        ui.Frame();
        Assert.Equal(700f, scroll.scrollPosition, 2);
        ui.input.AddWheel(100f);
        ui.Frame();
        Assert.Equal(0f, scroll.scrollPosition, 2);
    }

    [Fact]
    public void Rows_scrolled_out_of_the_window_are_not_hit_and_the_mask_clips_them()
    {
        var (ui, scroll, rows) = List();
        var hit = new List<string>();
        for (var i = 0; i < rows.Count; i++)
        {
            var name = rows[i].name;
            rows[i].onClick.AddListener(() => hit.Add(name));
        }
        // Row 5 sits below the window at first: a click there reaches nothing.
        var below = Ui.Center(rows[5]);
        ui.Click(below);
        Assert.Empty(hit);
        scroll.scrollPosition = 400f;
        ui.Frame();
        ui.Click(Ui.Center(rows[5]));
        Assert.Equal(["row5"], hit);
        Assert.True(RectMask.ClipOf(rows[5].transform, out var clip));
        Assert.Equal(scroll.GetComponent<RectTransform>()!.GetScreenRect(), clip);
    }
}
