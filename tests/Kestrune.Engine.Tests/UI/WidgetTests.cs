/*
 * Tests the widgets one by one: button, slider, toggle, dropdown and input field, then canvas
 * groups, the draw list and copying. Each test builds a Ui, adds the widget with the parts it
 * drives, and works it by pointer, by keys or by setting its properties. Listeners append to lists
 * or counters, so the tests see how often and in what order events fire, not just the final value.
 * Sizes are in canvas units, which equal window pixels at the fixture's default size.
 */
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Engine.Tests.UI;

public class WidgetTests
{
    private static readonly Vector2 Size = new(400, 200);

    /// <summary>
    /// The lists and listeners carry over from stage to stage, so the log grows from one entry to
    /// two and must then stay at two.
    /// </summary>
    [Fact]
    public void Button_clicks_only_when_interactable_refuses_otherwise_and_tints_its_graphic_by_state()
    {
        var ui = new Ui();
        var button = ui.Widget<Button>("b", Vector2.Zero, Size);
        var image = button.GetComponent<Image>()!;
        image.color = new Color(1, 0.5f, 1, 1);
        var log = new List<string>();
        // Added first on purpose: if its exception broke off the calls, "second" would never be
        // logged.
        button.onClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.onClick.AddListener(() => log.Add("second"));
        button.onRefused.AddListener(() => log.Add("refused"));
        var p = ui.Screen(0, 0);

        // The capture has to include the Up, because the click, and with it the logged exception,
        // comes on release.
        using (var captured = Log.Capture())
        {
            ui.Down(p);
            Assert.True(button.isPressed);
            Assert.Equal(SelectionState.Pressed, button.currentSelectionState);
            // The tint multiplies the image's own colour: 1 × 0.78 = 0.78 and 0.5 × 0.78 = 0.39,
            // with alpha left at 1. The image's color itself is not what changes; finalColor holds
            // the product.
            Assert.Equal(new Color(0.78f, 0.39f, 0.78f, 1), image.finalColor);
            ui.Up(p);
            Assert.Single(captured.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("boom"));
        }
        Assert.Equal(["second"], log); // a throwing listener doesn't stop the others
        Assert.False(button.isPressed);

        button.interactable = false;
        ui.Click(p);
        Assert.Equal(["second", "refused"], log);
        Assert.Equal(SelectionState.Disabled, button.currentSelectionState);
        Assert.Equal(0.5f, image.finalColor.a, 4);

        button.interactable = true;
        // Clears onClick alone. The refused listener remains, but an interactable button does not
        // call it, so the count stays at 2.
        button.onClick.RemoveAllListeners();
        ui.Click(p);
        Assert.Equal(2, log.Count);
    }

    /// <summary>
    /// Columns are minimum, maximum, whole numbers, value set and value expected. With whole
    /// numbers 3.6 goes up to 4 and 2.4 down to 2.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, false, 12.5f, 10f)]
    [InlineData(0f, 10f, false, -3f, 0f)]
    [InlineData(0f, 10f, true, 3.6f, 4f)]
    [InlineData(-5f, 5f, true, 2.4f, 2f)]
    [InlineData(0f, 10f, false, float.NaN, 0f)]
    public void Slider_clamps_and_rounds_its_value(float min, float max, bool whole, float set, float expected)
    {
        var ui = new Ui();
        var s = ui.Widget<Slider>("s", Vector2.Zero, Size);
        s.minValue = min;
        s.maxValue = max;
        s.wholeNumbers = whole;
        // Starts the slider at its minimum. In the NaN case the result 0 is therefore both the
        // value before and the lower limit.
        s.SetValueWithoutNotify(min);
        s.value = set;
        Assert.Equal(expected, s.value);
    }

    [Fact]
    public void Slider_follows_press_and_drag_shows_it_in_fill_and_handle_and_notifies_changes()
    {
        var ui = new Ui();
        var s = ui.Widget<Slider>("s", Vector2.Zero, new Vector2(1000, 100));
        var fill = Ui.Node("fill", s.transform, Vector2.Zero, Vector2.Zero);
        var handle = Ui.Node("handle", s.transform, Vector2.Zero, new Vector2(40, 40));
        s.fillRect = fill;
        s.handleRect = handle;
        // Range and rounding are set before the listener is added, so the list holds just the
        // changes made below.
        s.maxValue = 100;
        s.wholeNumbers = true;
        var seen = new List<float>();
        s.onValueChanged.AddListener(seen.Add);

        // The track runs from x = -500 to 500 and maps to 0 to 100: 250 gives 750 / 1000 = 75,
        // -300 gives 200 / 1000 = 20, and -500, the left edge, gives 0. The release at that same
        // edge changes nothing and adds no event.
        ui.Down(ui.Screen(250, 0)); // 75 % along
        Assert.Equal(75f, s.value);
        ui.Move(ui.Screen(-300, 0)); // drags at once, no threshold
        Assert.Equal(20f, s.value);
        ui.Move(ui.Screen(-2000 / 4f, 30)); // past the start: clamped
        ui.Up(ui.Screen(-500, 30));
        Assert.Equal(0f, s.value);
        Assert.Equal([75f, 20f, 0f], seen);

        s.value = 40;
        s.value = 40; // no change, no event
        Assert.Equal([75f, 20f, 0f, 40f], seen);
        // The fill grows by its anchor, so 40 of 100 becomes 0.4 of the width. The handle's centre
        // sits at -500 + 0.4 × 1000 = -100.
        Assert.Equal(new Vector2(0.4f, 1f), fill.anchorMax);
        Assert.Equal(ui.Screen(-100, 0).X, handle.GetScreenRect().center.X, 3);

        s.interactable = false;
        // Would give 90 if the slider still took input.
        ui.Click(ui.Screen(400, 0));
        Assert.Equal(40f, s.value);
    }

    /// <summary>
    /// The mark is enabled when isOn differs from invert, so both cases run the same clicks with
    /// opposite marks.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Toggle_flips_on_click_and_shows_its_mark_by_state(bool invert)
    {
        var ui = new Ui();
        var t = ui.Widget<Toggle>("t", Vector2.Zero, Size);
        // The mark lies right under the clicks. While enabled it is hit first, and the click
        // bubbles up to the toggle.
        var mark = Ui.Node("mark", t.transform, Vector2.Zero, new Vector2(50, 50)).sceneObject.AddComponent<Image>();
        t.graphic = mark;
        t.invert = invert;
        var seen = new List<bool>();
        t.onValueChanged.AddListener(seen.Add);
        // Refreshes the mark without an event, which is why the list below starts with the first
        // click.
        t.SetIsOnWithoutNotify(false);
        Assert.Equal(invert, mark.enabled);

        ui.Click(ui.Screen(0, 0));
        Assert.True(t.isOn);
        Assert.Equal(!invert, mark.enabled);
        ui.Click(ui.Screen(0, 0));
        Assert.False(t.isOn);
        Assert.Equal([true, false], seen);
    }

    /// <summary>
    /// Both toggles join the group before one is switched on, so the group knows of "a" when the
    /// click on "b" has to switch it off.
    /// </summary>
    [Fact]
    public void Toggles_in_a_group_exclude_each_other()
    {
        var ui = new Ui();
        var group = ui.canvas.sceneObject.AddComponent<ToggleGroup>();
        var a = ui.Widget<Toggle>("a", new Vector2(-300, 0), Size);
        var b = ui.Widget<Toggle>("b", new Vector2(300, 0), Size);
        a.group = group;
        b.group = group;
        a.isOn = true;
        ui.Click(ui.Screen(300, 0));
        Assert.True(b.isOn);
        Assert.False(a.isOn);
        ui.Click(ui.Screen(300, 0)); // the last one on stays on
        Assert.True(b.isOn);
    }

    [Fact]
    public void Dropdown_opens_picks_an_option_and_closes()
    {
        var ui = new Ui();
        var dd = ui.Widget<Dropdown>("dd", new Vector2(0, 500), new Vector2(600, 120));
        dd.captionText = Ui.Node("caption", dd.transform, Vector2.Zero, new Vector2(600, 120)).sceneObject.AddComponent<Text>();
        // Keeps the caption out of hit testing, so the clicks land on the box itself.
        dd.captionText.raycastTarget = false;
        dd.AddOptions(["Low", "Medium", "High"]);
        var seen = new List<int>();
        dd.onValueChanged.AddListener(seen.Add);
        Assert.Equal("Low", dd.captionText.text);

        ui.Click(ui.Screen(0, 500));
        Assert.True(dd.isExpanded);
        // List children follow the order of the options, so child 2 is "High". The list is fetched
        // after opening, as it belongs to the expanded state.
        var third = dd.list!.transform.GetChild(2).GetComponent<RectTransform>()!;
        // The list hangs under the box: item i spans [i, i + 1] item heights below its bottom edge.
        Assert.Equal(ui.Screen(0, 440 - 2.5f * dd.itemHeight), third.GetScreenRect().center);

        ui.Click(Ui.Center(third));
        Assert.False(dd.isExpanded);
        Assert.Equal(2, dd.value);
        Assert.Equal("High", dd.captionText.text);

        ui.Click(ui.Screen(0, 500));
        ui.Click(ui.Screen(0, -1000)); // outside the list: closes, no change
        Assert.False(dd.isExpanded);
        Assert.Equal([2], seen);

        // Past the last index, 2, so the value does not go beyond it.
        dd.value = 99;
        Assert.Equal(2, dd.value);
    }

    [Fact]
    public void Input_field_focuses_on_click_filters_typing_and_ends_edit()
    {
        var ui = new Ui();
        var field = ui.Widget<InputField>("f", Vector2.Zero, Size);
        field.textComponent = Ui.Node("text", field.transform, Vector2.Zero, Size).sceneObject.AddComponent<Text>();
        field.placeholder = Ui.Node("hint", field.transform, Vector2.Zero, Size).sceneObject.AddComponent<Text>();
        field.contentType = ContentType.Integer;
        field.characterLimit = 4;
        var changes = new List<string>();
        var ends = new List<string>();
        field.onValueChanged.AddListener(changes.Add);
        field.onEndEdit.AddListener(ends.Add);

        // Text typed without focus is dropped, not kept for later: "12" does not turn up in the
        // text after the click.
        ui.input.AddText("12");
        ui.Frame();
        Assert.Equal("", field.text); // not focused yet

        ui.Click(ui.Screen(0, 0));
        Assert.True(field.isFocused);
        // Read one character at a time: "-" and "1" stay, "a" goes, "2" stays, the second "-"
        // goes, "3" makes four characters, and "4" and "5" no longer fit. The whole batch raises
        // one change event.
        ui.input.AddText("-1a2-345");
        ui.Frame();
        Assert.Equal("-123", field.text); // minus only first, letters dropped, cut at 4
        Assert.Equal("-123", field.textComponent.text);
        Assert.False(field.placeholder.enabled);

        ui.input.SetKey(Key.Backspace, true);
        ui.Frame();
        ui.input.SetKey(Key.Backspace, false);
        ui.input.SetKey(Key.Enter, true);
        ui.Frame();
        Assert.Equal("-12", field.text);
        Assert.False(field.isFocused);
        Assert.Equal(["-123", "-12"], changes);
        Assert.Equal(["-12"], ends);

        // A press elsewhere also ends the edit; Escape restores the text the edit began with.
        ui.input.SetKey(Key.Enter, false);
        ui.Click(ui.Screen(0, 0));
        ui.Click(ui.Screen(0, 800));
        Assert.False(field.isFocused);
        // Leaving the field fires onEndEdit even though this edit changed nothing.
        Assert.Equal(2, ends.Count);
        ui.Click(ui.Screen(0, 0));
        // The typed "9" and Escape arrive in the same frame, and the text still ends as it was
        // when the edit began.
        ui.input.AddText("9");
        ui.input.SetKey(Key.Escape, true);
        ui.Frame();
        Assert.Equal("-12", field.text);
        Assert.False(field.isFocused);
    }

    [Fact]
    public void Canvas_groups_multiply_alpha_and_block_interaction_below_them()
    {
        var ui = new Ui();
        var outer = ui.Node("outer", Vector2.Zero, new Vector2(1000, 1000));
        var og = outer.sceneObject.AddComponent<CanvasGroup>();
        og.alpha = 0.5f;
        var inner = Ui.Node("inner", outer, Vector2.Zero, new Vector2(800, 800));
        inner.sceneObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var button = Ui.Widget<Button>("b", inner, Vector2.Zero, Size);
        var image = button.GetComponent<Image>()!;
        image.color = new Color(1, 1, 1, 0.8f);
        // Own alpha times both groups: 0.8 × 0.5 × 0.5 = 0.2. The outer group switched off leaves
        // 0.8 × 0.5 = 0.4 at the end.
        Assert.Equal(0.2f, image.finalColor.a, 5);

        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        // Set on the outer group, two levels above the button, to show that it reaches through the
        // inner one, which is still interactable.
        og.interactable = false;
        ui.Click(ui.Screen(0, 0));
        Assert.Equal(0, clicks);
        Assert.Equal(SelectionState.Disabled, button.currentSelectionState);
        og.enabled = false; // a disabled group has no effect
        ui.Click(ui.Screen(0, 0));
        Assert.Equal(1, clicks);
        Assert.Equal(0.4f, image.finalColor.a, 5);
    }

    /// <summary>
    /// A parent comes before its children, and siblings in creation order. An inactive object takes
    /// its whole subtree out, so "under hidden" is missing too; a disabled graphic is left out
    /// while its object stays active.
    /// </summary>
    [Fact]
    public void Draw_list_is_pre_order_and_skips_hidden_parts()
    {
        var ui = new Ui();
        var a = ui.Node("a", Vector2.Zero, Size).sceneObject.AddComponent<Image>();
        var a1 = Ui.Node("a1", a.transform, Vector2.Zero, Size).sceneObject.AddComponent<Text>();
        var hidden = Ui.Node("hidden", a.transform, Vector2.Zero, Size).sceneObject.AddComponent<Image>();
        Ui.Node("under hidden", hidden.transform, Vector2.Zero, Size).sceneObject.AddComponent<Image>();
        hidden.sceneObject.SetActive(false);
        var disabled = Ui.Node("disabled", a.transform, Vector2.Zero, Size).sceneObject.AddComponent<Image>();
        disabled.enabled = false;
        var b = ui.Node("b", Vector2.Zero, Size).sceneObject.AddComponent<StyledText>();
        var list = new List<Graphic>();
        ui.canvas.CollectDrawables(list);
        Assert.Equal([a, a1, b], list);
    }

    [Fact]
    public void A_copied_button_has_no_listeners_but_works_on_its_own()
    {
        var ui = new Ui();
        var original = ui.Widget<Button>("b", new Vector2(-300, 0), Size);
        int originalClicks = 0;
        original.onClick.AddListener(() => originalClicks++);
        var copy = Behaviour.Instantiate(original, ui.canvas.transform);
        Assert.Equal(0, copy.onClick.listenerCount);
        // Moves the copy off the original's place, so the click at 300 can hit the copy alone.
        copy.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(300, 0);
        int copyClicks = 0;
        copy.onClick.AddListener(() => copyClicks++);
        ui.Click(ui.Screen(300, 0));
        Assert.Equal((0, 1), (originalClicks, copyClicks));
        // The copy must tint its own image. A reference still pointing at the original's would
        // colour the wrong button.
        Assert.Equal(copy.GetComponent<Image>(), copy.targetGraphic);
    }
}
