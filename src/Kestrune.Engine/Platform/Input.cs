using System.Numerics;

namespace Kestrune.Engine;

/// <summary>Keys the engine knows by name. Feeders map their own key codes onto these.</summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Up, Down, Left, Right,
    Space, Enter, Escape, Backspace, Tab, Delete, Insert, Home, End, PageUp, PageDown,
    Shift, Ctrl, Alt,
    Minus, Equals, Comma, Period, Slash, Semicolon, Apostrophe, LeftBracket, RightBracket, Backslash, Backquote,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

/// <summary>The buttons of a game pad, by position (A is the bottom face button).</summary>
public enum PadButton
{
    A, B, X, Y,
    Start, Back,
    DpadUp, DpadDown, DpadLeft, DpadRight,
    LeftShoulder, RightShoulder,
}

/// <summary>
/// Pointer, keys, typed characters, wheel, stick and game pad for one frame. The desktop app, tests and bots all
/// feed it the same way (<see cref="SetPointer"/>, <see cref="SetKey"/>, <see cref="AddChar"/>,
/// <see cref="AddWheel"/>, <see cref="SetStick"/>) at any time; <see cref="World.Step"/> takes a
/// snapshot at the start of each frame, and game code reads the snapshot through the world
/// (<c>world.input</c>) or <see cref="current"/>.
/// </summary>
/// <remarks>
/// Edges are kept between snapshots, so a press and release fed between two frames still reads as
/// down and up in the same frame (a bot's tap is never lost). Positions are window pixels, origin at
/// the top-left, y down. Non-finite pointer positions are ignored (the last good one stays).
/// Right after the snapshot, before any Start or Update of the frame, the world's UI event system and
/// the on-screen keyboard handle the new input, so every Update sees this frame's clicks whatever the
/// creation order.
/// </remarks>
public sealed partial class Input
{
    private static readonly int KeyCount = ComputeKeyCount();
    private static readonly int PadButtonCount = Enum.GetValues<PadButton>().Length;

    // The fed state between snapshots is _raw (a FedInput, next to its copy methods).

    // ---- frame snapshot ----
    private Vector2 _pointer;
    private Vector2 _pointerDelta;
    private bool _hasPointer;
    private bool _held, _down, _up;
    private readonly bool[] _keys = new bool[KeyCount];
    private readonly bool[] _keysDown = new bool[KeyCount];
    private readonly bool[] _keysUp = new bool[KeyCount];
    private readonly bool[] _keysRepeat = new bool[KeyCount];
    private readonly List<char> _chars = new(16);
    private string? _charString;
    private float _wheel;
    private Vector2 _stick;
    private bool _anyKeyDown;
    private bool _padConnected;
    private Vector2 _padStick;
    private readonly bool[] _pad = new bool[PadButtonCount];
    private readonly bool[] _padDown = new bool[PadButtonCount];
    private readonly bool[] _padUp = new bool[PadButtonCount];

    private readonly List<IInputFrameHook> _hooks = [];
    internal OnScreenKeyboard? _keyboard;

    /// <summary>Whatever has taken text input this frame (a focused input field); keys then don't drive the stick.</summary>
    internal object? _textCapture;

    /// <summary>The input of the current world (<see cref="World.Current"/>).</summary>
    public static Input current => (World.Current ?? throw new InvalidOperationException("No current world")).input;

    /// <summary>
    /// When the fed stick is zero, derive <see cref="stick"/> from the held WASD and arrow keys
    /// (not while text is being typed). On by default, so the desktop app only feeds keys.
    /// </summary>
    public bool stickFromKeys { get; set; } = true;

    // ---- feeding ----

    /// <summary>Reports the pointer (the mouse or the one finger): position in window pixels and whether it is held.</summary>
    public void SetPointer(Vector2 position, bool held)
    {
        if (float.IsFinite(position.X) && float.IsFinite(position.Y))
        {
            _raw.pointer = position;
            _raw.hasPointer = true;
        }
        if (held && !_raw.held) _raw.pressEdge = true;
        if (!held && _raw.held) _raw.releaseEdge = true;
        _raw.held = held;
    }

    /// <summary>Moves the pointer without changing whether it is held.</summary>
    public void SetPointerPosition(Vector2 position) => SetPointer(position, _raw.held);

    public void SetKey(Key key, bool held)
    {
        int i = (int)key;
        if ((uint)i >= (uint)KeyCount || key == Key.None) return;
        if (held && !_raw.keys[i]) _raw.keyPress[i] = true;
        if (!held && _raw.keys[i]) _raw.keyRelease[i] = true;
        _raw.keys[i] = held;
    }

    /// <summary>An auto-repeat of a held key (the desktop app feeds these for Backspace); read with <see cref="GetKeyRepeated"/>.</summary>
    public void RepeatKey(Key key)
    {
        int i = (int)key;
        if ((uint)i >= (uint)KeyCount || key == Key.None) return;
        _raw.keyRepeat[i] = true;
    }

    /// <summary>A typed character for text entry. Control characters are dropped: Backspace and Enter come as keys.</summary>
    public void AddChar(char c)
    {
        if (char.IsControl(c)) return;
        _raw.chars.Add(c);
    }

    public void AddText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        foreach (var c in text) AddChar(c);
    }

    /// <summary>Adds mouse-wheel movement (positive: away from the user); summed until the next frame.</summary>
    public void AddWheel(float delta)
    {
        if (float.IsFinite(delta)) _raw.wheel += delta;
    }

    /// <summary>Sets the stick (bots and gamepads); clamped to length 1, non-finite values read as zero. It stays until changed.</summary>
    public void SetStick(Vector2 value)
    {
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y)) value = Vector2.Zero;
        _raw.stick = Vectors.ClampMagnitude(value, 1f);
    }

    /// <summary>
    /// Reports whether a game pad is plugged in. Unplugging releases its buttons and centres its stick,
    /// so a pad pulled out mid-press cannot leave the figure walking.
    /// </summary>
    public void SetPadConnected(bool connected)
    {
        if (!connected && _raw.padConnected)
        {
            for (int i = 0; i < PadButtonCount; i++) SetPadButton((PadButton)i, false);
            _raw.padStick = Vector2.Zero;
        }
        _raw.padConnected = connected;
    }

    /// <summary>Reports a pad button; presses and releases are kept until the next snapshot, like keys.</summary>
    public void SetPadButton(PadButton button, bool held)
    {
        int i = (int)button;
        if ((uint)i >= (uint)PadButtonCount) return;
        if (held && !_raw.pad[i]) _raw.padPress[i] = true;
        if (!held && _raw.pad[i]) _raw.padRelease[i] = true;
        _raw.pad[i] = held;
    }

    /// <summary>Reports the pad's left stick (x right, y up), clamped to length 1; the dead zone is applied when read.</summary>
    public void SetPadStick(Vector2 value)
    {
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y)) value = Vector2.Zero;
        _raw.padStick = Vectors.ClampMagnitude(value, 1f);
    }

    /// <summary>Lets go of everything (the window lost focus): held keys, pad buttons and pointer release next frame.</summary>
    public void ReleaseAll()
    {
        SetPointer(_raw.pointer, false);
        for (int i = 1; i < KeyCount; i++) SetKey((Key)i, false);
        for (int i = 0; i < PadButtonCount; i++) SetPadButton((PadButton)i, false);
        _raw.stick = Vector2.Zero;
        _raw.padStick = Vector2.Zero;
    }

    // ---- reading ----

    /// <summary>Pointer position in window pixels (top-left origin, y down).</summary>
    public Vector2 pointerPosition => _pointer;

    /// <summary>Pointer movement since the previous frame, in window pixels.</summary>
    public Vector2 pointerDelta => _pointerDelta;

    /// <summary>False until a feeder reported a position.</summary>
    public bool hasPointer => _hasPointer;

    /// <summary>The pointer went down this frame.</summary>
    public bool GetPointerDown() => _down;

    /// <summary>The pointer is held this frame.</summary>
    public bool GetPointer() => _held;

    /// <summary>The pointer went up this frame.</summary>
    public bool GetPointerUp() => _up;

    public bool GetKeyDown(Key key) => Index(key, out int i) && _keysDown[i];
    public bool GetKey(Key key) => Index(key, out int i) && _keys[i];
    public bool GetKeyUp(Key key) => Index(key, out int i) && _keysUp[i];

    /// <summary>Pressed this frame or auto-repeated while held (for text editing).</summary>
    public bool GetKeyRepeated(Key key) => Index(key, out int i) && (_keysDown[i] || _keysRepeat[i]);

    public bool anyKeyDown => _anyKeyDown;

    /// <summary>Characters typed this frame, in order.</summary>
    public IReadOnlyList<char> typedChars => _chars;

    /// <summary>Characters typed this frame as a string ("" when none; built once per frame on first read).</summary>
    public string inputString => _charString ??= _chars.Count == 0 ? "" : string.Concat(_chars);

    /// <summary>Mouse-wheel movement this frame.</summary>
    public float mouseWheelDelta => _wheel;

    /// <summary>The movement stick this frame, length ≤ 1: the fed stick, else the pad's stick or d-pad, else the WASD/arrow keys.</summary>
    public Vector2 stick => _stick;

    /// <summary>Pad stick readings shorter than this are zero (worn sticks rest a little off centre).</summary>
    public const float PadDeadZone = 0.2f;

    /// <summary>A game pad is plugged in this frame.</summary>
    public bool padConnected => _padConnected;

    /// <summary>The pad's left stick this frame, zero inside <see cref="PadDeadZone"/>.</summary>
    public Vector2 padStick => _padStick;

    public bool GetPadButtonDown(PadButton button) => PadIndex(button, out int i) && _padDown[i];
    public bool GetPadButton(PadButton button) => PadIndex(button, out int i) && _pad[i];
    public bool GetPadButtonUp(PadButton button) => PadIndex(button, out int i) && _padUp[i];

    private static bool PadIndex(PadButton button, out int i)
    {
        i = (int)button;
        return (uint)i < (uint)PadButtonCount;
    }

    private static bool Index(Key key, out int i)
    {
        i = (int)key;
        return (uint)i < (uint)KeyCount;
    }

    // ---- frame ----

    internal void BeginFrame()
    {
        var previous = _pointer;
        _pointer = _raw.pointer;
        _pointerDelta = _hasPointer && _raw.hasPointer ? _pointer - previous : Vector2.Zero;
        _hasPointer = _raw.hasPointer;
        _down = _raw.pressEdge;
        _up = _raw.releaseEdge;
        _held = _raw.held;
        _raw.pressEdge = _raw.releaseEdge = false;

        _anyKeyDown = false;
        for (int i = 0; i < KeyCount; i++)
        {
            _keys[i] = _raw.keys[i];
            _keysDown[i] = _raw.keyPress[i];
            _keysUp[i] = _raw.keyRelease[i];
            _keysRepeat[i] = _raw.keyRepeat[i];
            _anyKeyDown |= _raw.keyPress[i];
            _raw.keyPress[i] = _raw.keyRelease[i] = _raw.keyRepeat[i] = false;
        }

        _chars.Clear();
        _chars.AddRange(_raw.chars);
        _raw.chars.Clear();
        _charString = null;
        _wheel = _raw.wheel;
        _raw.wheel = 0f;

        _padConnected = _raw.padConnected;
        for (int i = 0; i < PadButtonCount; i++)
        {
            _pad[i] = _raw.pad[i];
            _padDown[i] = _raw.padPress[i];
            _padUp[i] = _raw.padRelease[i];
            _anyKeyDown |= _raw.padPress[i];
            _raw.padPress[i] = _raw.padRelease[i] = false;
        }
        _padStick = _raw.padStick.LengthSquared() < PadDeadZone * PadDeadZone ? Vector2.Zero : _raw.padStick;

        _stick = _raw.stick;
        if (_stick == Vector2.Zero) _stick = PadSteer();
        if (_stick == Vector2.Zero && stickFromKeys && _textCapture == null && (_keyboard == null || !_keyboard.active))
            _stick = KeyStick();

        RunHooks();
    }

    internal void EndFrame()
    {
        // Nothing is consumed at the end of a frame: anything fed during it waits for the next snapshot.
    }

    private Vector2 PadSteer()
    {
        if (_padStick != Vector2.Zero) return _padStick;
        float x = 0f, y = 0f;
        if (_pad[(int)PadButton.DpadRight]) x += 1f;
        if (_pad[(int)PadButton.DpadLeft]) x -= 1f;
        if (_pad[(int)PadButton.DpadUp]) y += 1f;
        if (_pad[(int)PadButton.DpadDown]) y -= 1f;
        var v = new Vector2(x, y);
        return x != 0f && y != 0f ? Vector2.Normalize(v) : v;
    }

    private Vector2 KeyStick()
    {
        float x = 0f, y = 0f;
        if (_keys[(int)Key.D] || _keys[(int)Key.Right]) x += 1f;
        if (_keys[(int)Key.A] || _keys[(int)Key.Left]) x -= 1f;
        if (_keys[(int)Key.W] || _keys[(int)Key.Up]) y += 1f;
        if (_keys[(int)Key.S] || _keys[(int)Key.Down]) y -= 1f;
        var v = new Vector2(x, y);
        return x != 0f && y != 0f ? Vector2.Normalize(v) : v;
    }

    private void RunHooks()
    {
        for (int i = 0; i < _hooks.Count; i++)
        {
            var h = _hooks[i];
            try { h.OnInputFrame(this); }
            catch (Exception e) { World.LogException(h, e); }
        }
        if (_keyboard != null)
        {
            try { _keyboard.Tick(this); }
            catch (Exception e) { World.LogException("on-screen keyboard", e); }
        }
    }

    internal void AddHook(IInputFrameHook hook)
    {
        if (!_hooks.Contains(hook)) _hooks.Add(hook);
    }

    internal void RemoveHook(IInputFrameHook hook) => _hooks.Remove(hook);

    private static int ComputeKeyCount()
    {
        int max = 0;
        foreach (var k in Enum.GetValues<Key>()) max = Math.Max(max, (int)k);
        return max + 1;
    }
}

/// <summary>Something that handles each frame's input right after the snapshot (the UI event system).</summary>
internal interface IInputFrameHook
{
    void OnInputFrame(Input input);
}
