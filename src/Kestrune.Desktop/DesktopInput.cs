using Kestrune.Engine;
using Raylib_cs;

namespace Kestrune.Desktop;

/// <summary>
/// Feeds the mouse (the finger), the keyboard by name, typed characters and the wheel into the world's
/// input once per frame. The stick follows WASD and the arrow keys inside <see cref="Input"/> itself.
/// </summary>
internal static class DesktopInput
{
    private static readonly (Key key, KeyboardKey a, KeyboardKey b)[] Keys = BuildKeys();

    public static void Feed(Input input)
    {
        input.SetPointer(Raylib.GetMousePosition(), Raylib.IsMouseButtonDown(MouseButton.Left));
        foreach (var (key, a, b) in Keys)
        {
            input.SetKey(key, Raylib.IsKeyDown(a) || (b != KeyboardKey.Null && Raylib.IsKeyDown(b)));
        }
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
