/*
 * Feeds raw pointer, key, text and stick values into a world's input and checks what game code
 * sees after a step. Events arrive between steps, and each Step turns them into the state of one
 * frame, so asserts come after it. Down and up edges, typed text and wheel movement last a single
 * frame, while held keys and the pointer position carry over. The on-screen keyboard takes its
 * typing from the same input.
 */
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Engine.Tests.UI;

public class InputTests
{
    [Fact]
    public void Pointer_edges_follow_the_frames_and_a_tap_between_frames_is_not_lost()
    {
        var w = new World();
        var input = w.input;
        input.SetPointer(new Vector2(10, 20), true);
        w.Step(0.016f);
        Assert.True(input.GetPointerDown() && input.GetPointer() && !input.GetPointerUp());
        Assert.Equal(new Vector2(10, 20), input.pointerPosition);

        // The button was already down, so this is only a move: no new down edge, and a delta of 15
        // - 10 = 5.
        input.SetPointer(new Vector2(15, 20), true);
        w.Step(0.016f);
        Assert.True(!input.GetPointerDown() && input.GetPointer());
        Assert.Equal(new Vector2(5, 0), input.pointerDelta);

        input.SetPointer(new Vector2(15, 20), false);
        w.Step(0.016f);
        Assert.True(!input.GetPointer() && input.GetPointerUp());

        w.Step(0.016f);
        Assert.False(input.GetPointerUp());

        // Pressed and released before the frame: both edges show in that one frame.
        input.SetPointer(new Vector2(1, 1), true);
        input.SetPointer(new Vector2(1, 1), false);
        w.Step(0.016f);
        // The pointer is up both before and after this frame, so comparing the two states would
        // miss the tap; the edges have to be recorded as events arrive.
        Assert.True(input.GetPointerDown() && input.GetPointerUp() && !input.GetPointer());
    }

    [Fact]
    public void Keys_chars_and_wheel_are_per_frame_and_non_finite_pointer_is_ignored()
    {
        var w = new World();
        var input = w.input;
        input.SetKey(Key.Space, true);
        // Control characters are filtered out, so backspace and newline do not show up in
        // inputString.
        input.AddText("ab\b\n");
        input.AddWheel(1.5f);
        // Wheel movement adds up within a frame, and a single NaN would turn the whole sum into
        // NaN.
        input.AddWheel(float.NaN);
        input.SetPointer(new Vector2(3, 4), false);
        // A sample with one bad coordinate is dropped whole, so the position stays at (3, 4).
        input.SetPointer(new Vector2(float.NaN, 0), false);
        w.Step(0.016f);
        Assert.True(input.GetKeyDown(Key.Space) && input.GetKey(Key.Space) && input.anyKeyDown);
        Assert.Equal("ab", input.inputString);
        Assert.Equal(1.5f, input.mouseWheelDelta);
        Assert.Equal(new Vector2(3, 4), input.pointerPosition);

        input.SetKey(Key.Space, false);
        w.Step(0.016f);
        Assert.True(input.GetKeyUp(Key.Space) && !input.GetKey(Key.Space) && !input.GetKeyDown(Key.Space));
        Assert.Equal("", input.inputString);
        Assert.Equal(0f, input.mouseWheelDelta);
        // A key value outside the known range reads as not held and does not throw.
        Assert.False(input.GetKey((Key)9999));
    }

    /// <summary>
    /// Opposite keys cancel out. Two at right angles would give (1, -1) with length √2, so the
    /// vector is scaled to length 1 and a diagonal is no faster.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.W }, 0f, 1f)]
    [InlineData(new[] { Key.Left }, -1f, 0f)]
    [InlineData(new[] { Key.D, Key.S }, 0.70710677f, -0.70710677f)]
    [InlineData(new[] { Key.A, Key.D }, 0f, 0f)]
    public void Keys_drive_the_stick_when_none_is_fed(Key[] held, float x, float y)
    {
        var w = new World();
        foreach (var k in held) w.input.SetKey(k, true);
        w.Step(0.016f);
        Assert.Equal(x, w.input.stick.X, 4);
        Assert.Equal(y, w.input.stick.Y, 4);
    }

    [Fact]
    public void A_fed_stick_wins_over_keys_and_is_clamped()
    {
        var w = new World();
        w.input.SetKey(Key.W, true);
        w.input.SetStick(new Vector2(3, 4));
        w.Step(0.016f);
        // The fed vector has length 5 and is scaled to 1 with its direction kept; the held W key
        // would have given (0, 1).
        Assert.Equal(new Vector2(0.6f, 0.8f), w.input.stick);
        w.input.SetStick(new Vector2(float.NaN, 1));
        w.Step(0.016f);
        Assert.Equal(new Vector2(0, 1), w.input.stick);
    }

    [Fact]
    public void Keyboard_takes_typing_and_closes_with_enter_or_escape()
    {
        var w = new World();
        var kb = OnScreenKeyboard.Open("hi", characterLimit: 5)!;
        Assert.True(kb.active && OnScreenKeyboard.visible);
        // The opening text counts towards the limit: "hi" leaves room for three characters, so the
        // d is dropped.
        w.input.AddText("abcd");
        w.Step(0.016f);
        Assert.Equal("hiabc", kb.text);
        w.input.SetKey(Key.Backspace, true);
        w.Step(0.016f);
        Assert.Equal("hiab", kb.text);
        w.input.SetKey(Key.Backspace, false);
        w.input.SetKey(Key.Enter, true);
        w.Step(0.016f);
        Assert.Equal(KeyboardStatus.Done, kb.status);
        Assert.False(kb.active || OnScreenKeyboard.visible);

        var second = OnScreenKeyboard.Open("")!;
        // Only one keyboard holds the focus, so opening another ends the previous one immediately,
        // without a step.
        var third = OnScreenKeyboard.Open("")!;
        Assert.Equal(KeyboardStatus.LostFocus, second.status);
        // Enter is still held from before, but only a fresh press closes a keyboard, so this one
        // ends as Canceled and not Done.
        w.input.SetKey(Key.Escape, true);
        w.Step(0.016f);
        Assert.Equal(KeyboardStatus.Canceled, third.status);
    }
}
