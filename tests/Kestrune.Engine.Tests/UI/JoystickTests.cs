/*
 * Drives a DynamicJoystick with touches, keys and a fed stick, and checks its direction along with
 * the base and handle shown on screen. Build sets up the zone, base and handle; a press in the
 * zone brings up the base under the finger, moves set the direction as a fraction of the 100-pixel
 * radius, and release resets it. Screen Y grows downwards while stick Y grows upwards, so the two
 * have opposite signs.
 */
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Engine.Tests.UI;

public class JoystickTests
{
    /// <summary>A joystick zone over the lower half of the window, a 200-wide base (radius 100) and a handle.</summary>
    private static (Ui ui, DynamicJoystick stick, RectTransform bg, RectTransform handle) Build(float deadZone = 0f)
    {
        var ui = new Ui();
        var zone = RectTransform.Create("zone", ui.canvas.transform);
        zone.anchorMin = Vector2.Zero;
        zone.anchorMax = new Vector2(1f, 0.5f);
        // With the anchors spread over the lower half, a zero sizeDelta makes the zone match that
        // area exactly.
        zone.sizeDelta = Vector2.Zero;
        var stick = zone.sceneObject.AddComponent<DynamicJoystick>();
        var bg = Ui.Node("base", zone, Vector2.Zero, new Vector2(200, 200));
        // The base and handle lie over the zone, so they are kept out of raycasts to let presses
        // reach the joystick itself.
        bg.sceneObject.AddComponent<Image>().raycastTarget = false;
        var handle = Ui.Node("handle", bg, Vector2.Zero, new Vector2(80, 80));
        handle.sceneObject.AddComponent<Image>().raycastTarget = false;
        stick.background = bg;
        stick.handle = handle;
        stick.deadZone = deadZone;
        // Zero keeps the base where the finger landed; a test that wants it to follow sets its own
        // value after Build.
        stick.moveThreshold = 0f;
        ui.Frame();
        return (ui, stick, bg, handle);
    }

    [Fact]
    public void Touch_moves_the_base_to_the_finger_drag_sets_direction_and_release_hides_it()
    {
        var (ui, stick, bg, handle) = Build();
        Assert.False(bg.sceneObject.activeSelf);
        Assert.Equal(Vector2.Zero, stick.Direction);

        var touch = ui.Screen(-200, -600);
        ui.Down(touch);
        Assert.True(bg.sceneObject.activeSelf);
        Assert.True(stick.isActive && stick.isTouched);
        Assert.Equal(touch, bg.GetScreenRect().center);

        ui.Move(touch + new Vector2(50, 0)); // half a radius right
        Assert.Equal(0.5f, stick.Horizontal, 4);
        Assert.Equal(0f, stick.Vertical, 4);
        ui.Move(touch + new Vector2(0, -30)); // screen y down is stick up
        Assert.Equal(new Vector2(0, 0.3f), stick.Direction);
        Assert.Equal(touch + new Vector2(0, -30), handle.GetScreenRect().center);

        // The drag is 500 pixels long, so the direction is (300, 400) / 500 with Y flipped, and
        // the handle stops 100 pixels from the base's centre.
        ui.Move(touch + new Vector2(300, 400)); // beyond the radius: length 1, handle on the rim
        Assert.Equal(0.6f, stick.Direction.X, 4);
        Assert.Equal(-0.8f, stick.Direction.Y, 4);
        Assert.Equal(100f, Vector2.Distance(touch, handle.GetScreenRect().center), 2);

        ui.Up(touch + new Vector2(300, 400));
        Assert.False(bg.sceneObject.activeSelf);
        Assert.False(stick.isActive);
        Assert.Equal(Vector2.Zero, stick.Direction);
        // The handle is centred again on release, so the next touch does not begin with an old
        // offset.
        Assert.Equal(Vector2.Zero, handle.anchoredPosition);
    }

    /// <summary>
    /// Pushes of 10 and 25 pixels are 0.1 and 0.25 of the radius, below the 0.3 dead zone. Beyond
    /// it the value is passed on as it is: 40 pixels give 0.4, not a figure rescaled to start from
    /// zero at the edge.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f)]
    [InlineData(25f, 0f)]
    [InlineData(40f, 0.4f)]
    public void Dead_zone_zeroes_small_pushes(float push, float expected)
    {
        var (ui, stick, _, _) = Build(deadZone: 0.3f);
        var touch = ui.Screen(0, -600);
        ui.Down(touch);
        ui.Move(touch + new Vector2(push, 0));
        Assert.Equal(expected, stick.Horizontal, 4);
    }

    [Fact]
    public void Base_follows_a_finger_past_the_move_threshold()
    {
        var (ui, stick, bg, _) = Build();
        stick.moveThreshold = 1f;
        var touch = ui.Screen(0, -600);
        ui.Down(touch);
        ui.Move(touch + new Vector2(250, 0));
        Assert.Equal(1f, stick.Horizontal, 4);
        // The finger is 250 pixels out and the threshold is one radius, so the base moves by the
        // excess of 150 and the finger ends on its rim.
        Assert.Equal(touch.X + 150, bg.GetScreenRect().center.X, 2);
    }

    [Fact]
    public void Keyboard_stick_drives_it_while_untouched_and_a_touch_takes_over()
    {
        var (ui, stick, bg, _) = Build(deadZone: 0.1f);
        ui.input.SetKey(Key.D, true);
        ui.Frame();
        Assert.Equal(new Vector2(1, 0), stick.Direction);
        // Key input makes the stick active without a touch, and the base stays hidden because
        // there is no finger to show it under.
        Assert.True(stick.isActive);
        Assert.False(stick.isTouched);
        Assert.False(bg.sceneObject.activeSelf);

        var touch = ui.Screen(0, -600);
        ui.Down(touch);
        ui.Move(touch + new Vector2(0, 50));
        // D is still held, yet X is 0: a touch replaces the key input and is not added to it.
        Assert.Equal(new Vector2(0, -0.5f), stick.Direction);

        ui.input.SetKey(Key.D, false);
        ui.Up(touch);
        // The dead zone applies to a fed stick as well: 0.05 is below 0.1, so the joystick does
        // not count as active either.
        ui.input.SetStick(new Vector2(0.05f, 0)); // a bot's tiny push is inside the dead zone
        ui.Frame();
        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.False(stick.isActive);
    }

    [Fact]
    public void A_button_drawn_over_the_zone_takes_its_press()
    {
        var (ui, stick, _, _) = Build();
        var button = ui.Widget<Button>("pause", new Vector2(0, -600), new Vector2(200, 200));
        // The point is inside both the zone and the button, but only the one drawn on top receives
        // the press.
        ui.Down(ui.Screen(0, -600));
        Assert.False(stick.isTouched);
        Assert.True(button.isPressed);
    }
}
