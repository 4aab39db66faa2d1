using Kestrune.Engine;
using Raylib_cs;

namespace Kestrune.Desktop;

/// <summary>
/// Feeds the mouse (the finger), the keyboard by name, typed characters, the wheel and the first game
/// pad into the world's input once per frame. The stick follows the pad, WASD and the arrow keys
/// inside <see cref="Input"/> itself.
/// </summary>
/// <remarks>
/// No press is lost between frames: a key pressed and released within one poll still shows in
/// Raylib's queue of pressed keys, and mouse clicks are counted as they arrive (<see cref="MouseLatch"/>);
/// both are fed as a press followed by a release, which the input keeps as edges of the next frame.
/// </remarks>
internal static class DesktopInput
{
    private static readonly (Key key, KeyboardKey a, KeyboardKey b)[] Keys = BuildKeys();
    private static readonly bool[] QueuedPress = new bool[512];
    private static bool _mouseDown;
    private static bool _padWasConnected;

    /// <summary>F11 or Alt+Enter was pressed since the last feed: the app toggles full screen.</summary>
    public static bool fullScreenAsked { get; private set; }

    /// <summary>The first pad slot; Raylib numbers pads from 0 as they are plugged in.</summary>
    private const int Pad = 0;

    private static readonly (PadButton button, GamepadButton raylib)[] PadButtons =
    [
        (PadButton.A, GamepadButton.RightFaceDown),
        (PadButton.B, GamepadButton.RightFaceRight),
        (PadButton.X, GamepadButton.RightFaceLeft),
        (PadButton.Y, GamepadButton.RightFaceUp),
        (PadButton.Start, GamepadButton.MiddleRight),
        (PadButton.Back, GamepadButton.MiddleLeft),
        (PadButton.DpadUp, GamepadButton.LeftFaceUp),
        (PadButton.DpadDown, GamepadButton.LeftFaceDown),
        (PadButton.DpadLeft, GamepadButton.LeftFaceLeft),
        (PadButton.DpadRight, GamepadButton.LeftFaceRight),
        (PadButton.LeftShoulder, GamepadButton.LeftTrigger1),
        (PadButton.RightShoulder, GamepadButton.RightTrigger1),
    ];

    public static void Feed(Input input)
    {
        FeedMouse(input);
        Array.Clear(QueuedPress);
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            if ((uint)k < (uint)QueuedPress.Length) QueuedPress[k] = true;
        }
        foreach (var (key, a, b) in Keys)
        {
            bool down = Raylib.IsKeyDown(a) || (b != KeyboardKey.Null && Raylib.IsKeyDown(b));
            bool pressed = QueuedPress[(int)a] || (b != KeyboardKey.Null && QueuedPress[(int)b]);
            // Pressed and already let go within one poll: a press, then a release.
            if (pressed && !down) input.SetKey(key, true);
            input.SetKey(key, down);
        }
        // Alt counts when held or pressed within this poll (a quick chord comes and goes between frames).
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt)
            || QueuedPress[(int)KeyboardKey.LeftAlt] || QueuedPress[(int)KeyboardKey.RightAlt];
        fullScreenAsked = QueuedPress[(int)KeyboardKey.F11] || (alt && (QueuedPress[(int)KeyboardKey.Enter] || QueuedPress[(int)KeyboardKey.KpEnter]));
        FeedPad(input);
        if (Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) input.RepeatKey(Key.Backspace);
        if (Raylib.IsKeyPressedRepeat(KeyboardKey.Delete)) input.RepeatKey(Key.Delete);
        if (Raylib.IsKeyPressedRepeat(KeyboardKey.Left)) input.RepeatKey(Key.Left);
        if (Raylib.IsKeyPressedRepeat(KeyboardKey.Right)) input.RepeatKey(Key.Right);
        for (int cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed())
        {
            if (cp <= 0xFFFF) input.AddChar((char)cp);
            else if (cp <= 0x10FFFF)
            {
                int v = cp - 0x10000;
                input.AddChar((char)(0xD800 + (v >> 10)));
                input.AddChar((char)(0xDC00 + (v & 0x3FF)));
            }
        }
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f) input.AddWheel(wheel);
    }

    private static void FeedMouse(Input input)
    {
        var position = Raylib.GetMousePosition();
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (MouseLatch.installed)
        {
            // Replay the edges in the order they must have come: each one flips the button.
            var (presses, releases) = MouseLatch.Take();
            int edges = Math.Min(presses + releases, 2 + (presses + releases) % 2);
            for (int i = 0; i < edges; i++)
            {
                _mouseDown = !_mouseDown;
                input.SetPointer(position, _mouseDown);
            }
        }
        _mouseDown = down;
        input.SetPointer(position, down);
    }

    private static void FeedPad(Input input)
    {
        // Hot-plugging: a pad can come and go at any time; Raylib reports it per frame.
        bool connected = Raylib.IsGamepadAvailable(Pad);
        if (connected != _padWasConnected)
        {
            Log.Info(connected ? $"Game pad connected: {LogText.Outside(Raylib.GetGamepadName_(Pad), 80)}" : "Game pad disconnected");
            _padWasConnected = connected;
        }
        input.SetPadConnected(connected);
        if (!connected) return;
        foreach (var (button, raylib) in PadButtons) input.SetPadButton(button, Raylib.IsGamepadButtonDown(Pad, raylib));
        // Raylib's stick y is down; ours is up.
        input.SetPadStick(new System.Numerics.Vector2(
            Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX),
            -Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY)));
    }

    private static (Key, KeyboardKey, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(Key, KeyboardKey, KeyboardKey)>();
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i, KeyboardKey.Null));
        for (int i = 0; i < 10; i++) list.Add((Key.Digit0 + i, KeyboardKey.Zero + i, KeyboardKey.Kp0 + i));
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i, KeyboardKey.Null));
        list.AddRange([
            (Key.Up, KeyboardKey.Up, KeyboardKey.Null),
            (Key.Down, KeyboardKey.Down, KeyboardKey.Null),
            (Key.Left, KeyboardKey.Left, KeyboardKey.Null),
            (Key.Right, KeyboardKey.Right, KeyboardKey.Null),
            (Key.Space, KeyboardKey.Space, KeyboardKey.Null),
            (Key.Enter, KeyboardKey.Enter, KeyboardKey.KpEnter),
            (Key.Escape, KeyboardKey.Escape, KeyboardKey.Null),
            (Key.Backspace, KeyboardKey.Backspace, KeyboardKey.Null),
            (Key.Tab, KeyboardKey.Tab, KeyboardKey.Null),
            (Key.Delete, KeyboardKey.Delete, KeyboardKey.Null),
            (Key.Insert, KeyboardKey.Insert, KeyboardKey.Null),
            (Key.Home, KeyboardKey.Home, KeyboardKey.Null),
            (Key.End, KeyboardKey.End, KeyboardKey.Null),
            (Key.PageUp, KeyboardKey.PageUp, KeyboardKey.Null),
            (Key.PageDown, KeyboardKey.PageDown, KeyboardKey.Null),
            (Key.Shift, KeyboardKey.LeftShift, KeyboardKey.RightShift),
            (Key.Ctrl, KeyboardKey.LeftControl, KeyboardKey.RightControl),
            (Key.Alt, KeyboardKey.LeftAlt, KeyboardKey.RightAlt),
            (Key.Minus, KeyboardKey.Minus, KeyboardKey.KpSubtract),
            (Key.Equals, KeyboardKey.Equal, KeyboardKey.Null),
            (Key.Comma, KeyboardKey.Comma, KeyboardKey.Null),
            (Key.Period, KeyboardKey.Period, KeyboardKey.KpDecimal),
            (Key.Slash, KeyboardKey.Slash, KeyboardKey.KpDivide),
            (Key.Semicolon, KeyboardKey.Semicolon, KeyboardKey.Null),
            (Key.Apostrophe, KeyboardKey.Apostrophe, KeyboardKey.Null),
            (Key.LeftBracket, KeyboardKey.LeftBracket, KeyboardKey.Null),
            (Key.RightBracket, KeyboardKey.RightBracket, KeyboardKey.Null),
            (Key.Backslash, KeyboardKey.Backslash, KeyboardKey.Null),
            (Key.Backquote, KeyboardKey.Grave, KeyboardKey.Null),
        ]);
        return [.. list];
    }
}
