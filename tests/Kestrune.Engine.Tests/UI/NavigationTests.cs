/*
 * Drives keys and gamepad buttons through a stepped world and checks which button gets the focus,
 * shows the ring or is pressed. The navigation tests build a Screen, give its buttons roles or lay
 * widgets over them, step a frame, then tap keys and compare the shared list of presses and the
 * state of the event system. Input is set first and the world stepped after, because the
 * assertions read what the step made of it. The pad tests at the end need no widgets and read the
 * world's input directly.
 */
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Engine.Tests.UI;

public class NavigationTests
{
    private static readonly Vector2 Size = new(300, 150);

    /// <summary>A screen of three buttons in a column (top to bottom: "a", "b", "c") that count their presses.</summary>
    private sealed class Screen
    {
        public readonly Ui ui = new();
        public readonly Button a, b, c;
        /// <summary>
        /// Names in the order of their presses. The tests compare the whole list, so an extra,
        /// missing or doubled press fails as well.
        /// </summary>
        public readonly List<string> pressed = [];

        public Screen()
        {
            a = Make("a", 400);
            b = Make("b", 0);
            c = Make("c", -400);
        }

        /// <summary>
        /// Centres the button at x = 0 of its parent, the canvas if none is given, and y counts
        /// upwards. A test that needs another column moves the button afterwards.
        /// </summary>
        public Button Make(string name, float y, Component? parent = null)
        {
            var button = Ui.Widget<Button>(name, parent ?? ui.canvas, new Vector2(0, y), Size);
            button.onClick.AddListener(() => pressed.Add(name));
            return button;
        }

        /// <summary>
        /// Both edges arrive before the one frame, so the press counts only because input remembers
        /// it until the step. A key that must stay down, such as Shift, is set around this call
        /// instead.
        /// </summary>
        public void Tap(Key key)
        {
            ui.input.SetKey(key, true);
            ui.input.SetKey(key, false);
            ui.Frame();
        }

        public void Tap(PadButton button)
        {
            ui.input.SetPadButton(button, true);
            ui.input.SetPadButton(button, false);
            ui.Frame();
        }
    }

    /// <summary>
    /// Follows one focus through the whole test, so the order of steps matters: Enter falls back to
    /// the default only while nothing is focused, and that press itself moves the focus to "b",
    /// from where Tab goes on.
    /// </summary>
    [Fact]
    public void Enter_presses_the_default_and_tab_cycles_in_reading_order_both_ways()
    {
        var s = new Screen();
        s.b.navigationRole = NavigationRole.Default;
        s.ui.Frame();

        s.Tap(Key.Enter);
        Assert.Equal(["b"], s.pressed);
        Assert.Same(s.b, s.ui.events.focused);
        Assert.False(s.ui.events.focusVisible); // pressing alone does not show the ring

        s.Tap(Key.Tab);
        Assert.Same(s.c, s.ui.events.focused);
        Assert.True(s.ui.events.focusVisible);
        // "c" is the last in reading order, so Tab wraps round to "a"; with Shift held the next
        // Tab wraps the other way, from "a" back to "c".
        s.Tap(Key.Tab);
        Assert.Same(s.a, s.ui.events.focused);
        s.ui.input.SetKey(Key.Shift, true);
        s.Tap(Key.Tab);
        s.ui.input.SetKey(Key.Shift, false);
        Assert.Same(s.c, s.ui.events.focused);

        s.Tap(Key.Space);
        Assert.Equal(["b", "c"], s.pressed);

        // A mouse press hides the ring and forgets the focus: Enter is the main button's again.
        s.ui.Click(new Vector2(5, 5));
        Assert.False(s.ui.events.focusVisible);
        Assert.Null(s.ui.events.focused);
        s.Tap(Key.Enter);
        Assert.Equal(["b", "c", "b"], s.pressed);
    }

    /// <summary>
    /// "right" shares the row of "b" at x = 400, which gives the sideways step a target and leaves
    /// the upward step from it only a diagonal one.
    /// </summary>
    [Fact]
    public void Arrows_and_the_dpad_move_to_the_nearest_widget_that_way_the_first_press_only_showing_the_ring()
    {
        var s = new Screen();
        var right = s.Make("right", 0);
        right.rectTransform.anchoredPosition = new Vector2(400, 0);
        s.ui.Frame();

        s.Tap(Key.Down); // shows the focus on the first widget in reading order
        Assert.Same(s.a, s.ui.events.focused);
        s.Tap(Key.Down);
        Assert.Same(s.b, s.ui.events.focused);
        s.Tap(PadButton.DpadRight);
        Assert.Same(right, s.ui.events.focused);
        s.Tap(Key.Up); // nothing straight above "right": the nearest up is "a"
        Assert.Same(s.a, s.ui.events.focused);
        s.Tap(PadButton.A);
        Assert.Equal(["a"], s.pressed);
    }

    [Fact]
    public void A_pop_up_over_the_screen_takes_the_focus_and_escape_presses_its_back_button()
    {
        var s = new Screen();
        s.a.navigationRole = NavigationRole.Back;
        s.b.navigationRole = NavigationRole.Default;
        // As large as the default canvas (1248 × 2688) and created last, the veil covers "a", "b"
        // and "c" and takes them out of reach, roles included. Its own children lie above it and
        // stay reachable.
        var veil = s.ui.Widget<Image>("veil", Vector2.Zero, new Vector2(1248, 2688));
        var close = s.Make("close", 800, veil);
        close.navigationRole = NavigationRole.Back;
        var ok = s.Make("ok", -800, veil);
        s.ui.Frame();

        Assert.Equal([close, ok], s.ui.events.ReachableWidgets());
        s.Tap(Key.Enter); // no default on the pop-up: its first widget that is not a way back
        Assert.Equal(["ok"], s.pressed);
        s.Tap(Key.Escape);
        Assert.Equal(["ok", "close"], s.pressed);

        // With the veil inactive the roles beneath count again: pad B presses the Back button "a"
        // as Escape would, and Start presses the Default "b".
        veil.sceneObject.SetActive(false);
        s.ui.Frame();
        s.Tap(PadButton.B);
        Assert.Equal(["ok", "close", "a"], s.pressed);
        s.Tap(PadButton.Start);
        Assert.Equal(["ok", "close", "a", "b"], s.pressed);
    }

    [Fact]
    public void A_shown_ring_follows_to_a_pop_up_that_covers_it_and_back_when_it_closes()
    {
        var s = new Screen();
        s.c.navigationRole = NavigationRole.Default;
        s.ui.Frame();
        // With nothing focused, Tab starts at the first widget in reading order, "a", although "c"
        // is the default.
        s.Tap(Key.Tab);
        Assert.Same(s.a, s.ui.events.focused);

        var veil = s.ui.Widget<Image>("veil", Vector2.Zero, new Vector2(1248, 2688));
        var ok = s.Make("ok", 0, veil);
        // The focus has six frames to move over; the test does not pin down in which of them it
        // happens.
        for (int i = 0; i < 6; i++) s.ui.Frame();
        Assert.Same(ok, s.ui.events.focused);

        veil.sceneObject.SetActive(false);
        for (int i = 0; i < 6; i++) s.ui.Frame();
        // On closing, the focus goes to the default "c", not back to "a", which had it before the
        // pop-up.
        Assert.Same(s.c, s.ui.events.focused);
        Assert.True(s.ui.events.focusVisible);
    }

    /// <summary>
    /// Leaves "a" as the single reachable button: "b" is not interactable and "c" is inactive. No
    /// button has the Back role, so Escape raises backUnhandled once and presses nothing.
    /// </summary>
    [Fact]
    public void Escape_with_no_back_button_is_reported_and_disabled_or_hidden_widgets_are_skipped()
    {
        var s = new Screen();
        s.b.interactable = false;
        s.c.sceneObject.SetActive(false);
        int unhandled = 0;
        s.ui.events.backUnhandled += () => unhandled++;
        s.ui.Frame();

        Assert.Equal([s.a], s.ui.events.ReachableWidgets());
        s.Tap(Key.Escape);
        Assert.Equal(1, unhandled);
        Assert.Empty(s.pressed);
    }

    [Fact]
    public void While_a_joystick_can_be_touched_the_arrows_steer_and_move_no_focus()
    {
        var s = new Screen();
        // Spans y from -1300 to -500, clear of "c", whose lower edge is at -475, so the joystick
        // covers none of the buttons.
        var zone = s.ui.Node("zone", new Vector2(0, -900), new Vector2(1248, 800));
        zone.sceneObject.AddComponent<DynamicJoystick>();
        s.ui.Frame();

        Assert.True(s.ui.events.isSteering);
        // Held over the frame rather than tapped, because the stick shows what is down at the
        // step: Down alone gives (0, -1).
        s.ui.input.SetKey(Key.Down, true);
        s.ui.Frame();
        Assert.Null(s.ui.events.focused);
        Assert.Equal(new Vector2(0, -1), s.ui.input.stick);
        s.ui.input.SetKey(Key.Down, false);
        s.Tap(Key.Enter); // no default here: nothing is pressed while steering
        Assert.Empty(s.pressed);
        s.Tap(Key.Tab); // Tab still reaches the buttons
        Assert.Same(s.a, s.ui.events.focused);

        // A veil over the whole screen: the stick is out of reach and the arrows move the focus.
        s.ui.Widget<Image>("veil", Vector2.Zero, new Vector2(1248, 2688));
        s.ui.Frame();
        Assert.False(s.ui.events.isSteering);
    }
}

public class PadInputTests
{
    /// <summary>
    /// Every stage builds on the pad state left by the one before: the d-pad stays held while the
    /// stick overrules it, and is still held when the pad is unplugged.
    /// </summary>
    [Fact]
    public void The_pad_steers_with_its_stick_or_dpad_and_its_presses_are_kept_until_the_next_frame()
    {
        var world = new World();
        var input = world.input;
        input.SetPadConnected(true);
        input.SetPadStick(new Vector2(0.1f, 0.1f)); // inside the dead zone
        input.SetPadButton(PadButton.A, true);
        input.SetPadButton(PadButton.A, false);
        world.Step(1f / 60f);
        Assert.True(input.padConnected);
        Assert.Equal(Vector2.Zero, input.stick);
        // Press and release both came before the step, and both edges show in the same frame. The
        // next step clears them.
        Assert.True(input.GetPadButtonDown(PadButton.A) && input.GetPadButtonUp(PadButton.A));

        input.SetPadButton(PadButton.DpadLeft, true);
        world.Step(1f / 60f);
        Assert.False(input.GetPadButtonDown(PadButton.A));
        Assert.Equal(new Vector2(-1, 0), input.stick);

        input.SetPadStick(new Vector2(0f, 0.8f)); // the stick wins over the d-pad
        world.Step(1f / 60f);
        Assert.Equal(new Vector2(0f, 0.8f), input.stick);

        // Unplugged mid-press: everything lets go.
        input.SetPadConnected(false);
        world.Step(1f / 60f);
        Assert.False(input.padConnected);
        // The test never releases DpadLeft itself; disconnecting does, and reports it as a normal
        // release.
        Assert.True(input.GetPadButtonUp(PadButton.DpadLeft));
        Assert.Equal(Vector2.Zero, input.stick);
    }
}
