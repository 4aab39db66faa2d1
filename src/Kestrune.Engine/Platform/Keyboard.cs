using System.Text;

namespace Kestrune.Engine;

/// <summary>The layout a phone would show; the desktop keyboard accepts any typed character.</summary>
public enum KeyboardType
{
    Default,
    ASCIICapable,
    NumbersAndPunctuation,
    URL,
    NumberPad,
    PhonePad,
    NamePhonePad,
    EmailAddress,
    Social,
    Search,
    DecimalPad,
}

/// <summary>Where an on-screen keyboard session stands.</summary>
public enum KeyboardStatus
{
    /// <summary>Open and taking text.</summary>
    Visible,

    /// <summary>Closed with Enter: the text is the answer.</summary>
    Done,

    /// <summary>Closed with Escape.</summary>
    Canceled,

    /// <summary>Closed because something else took over (another keyboard opened, or code set <c>active = false</c>).</summary>
    LostFocus,
}

/// <summary>
/// The system on-screen keyboard. On the desktop it is a text buffer fed by the world's
/// <see cref="Input"/>: typed characters are appended (up to <see cref="characterLimit"/>), Backspace
/// deletes, Enter closes with <see cref="KeyboardStatus.Done"/>, Escape with
/// <see cref="KeyboardStatus.Canceled"/>. Callers poll <see cref="active"/> and <see cref="status"/>
/// once per frame; the keyboard is ticked right after the input snapshot.
/// </summary>
public sealed class OnScreenKeyboard
{
    private readonly StringBuilder _text = new();
    private Input? _input;

    private OnScreenKeyboard(string text, KeyboardType type, bool autocorrection, bool multiline, bool secure, bool alert, string placeholder, int characterLimit)
    {
        this.type = type;
        this.autocorrection = autocorrection;
        this.multiline = multiline;
        this.secure = secure;
        this.alert = alert;
        this.placeholder = placeholder;
        this.characterLimit = Math.Max(0, characterLimit);
        this.text = text;
    }

    /// <summary>Desktop builds always have one.</summary>
    public static bool isSupported => true;

    /// <summary>True while a keyboard of the current world is open.</summary>
    public static bool visible => World.Current?.input._keyboard is { active: true };

    /// <summary>
    /// Opens a keyboard on the current world's input, closing any open one with
    /// <see cref="KeyboardStatus.LostFocus"/>. Returns null (and logs) when no world is current.
    /// </summary>
    public static OnScreenKeyboard? Open(string text, KeyboardType type = KeyboardType.Default, bool autocorrection = true, bool multiline = false,
        bool secure = false, bool alert = false, string textPlaceholder = "", int characterLimit = 0)
    {
        var world = World.Current;
        if (world == null)
        {
            Log.Error("OnScreenKeyboard.Open: no current world");
            return null;
        }
        var kb = new OnScreenKeyboard(text ?? "", type, autocorrection, multiline, secure, alert, textPlaceholder ?? "", characterLimit);
        var input = world.input;
        if (input._keyboard is { } old && old.status == KeyboardStatus.Visible) old.Close(KeyboardStatus.LostFocus);
        kb._input = input;
        input._keyboard = kb;
        return kb;
    }

    public KeyboardType type { get; }
    public bool autocorrection { get; }
    public bool multiline { get; }
    public bool secure { get; }
    public bool alert { get; }
    public string placeholder { get; }

    /// <summary>Maximum number of characters; 0 for no limit.</summary>
    public int characterLimit { get; }

    public KeyboardStatus status { get; private set; } = KeyboardStatus.Visible;

    /// <summary>True while open. Setting false closes it with <see cref="KeyboardStatus.LostFocus"/>.</summary>
    public bool active
    {
        get => status == KeyboardStatus.Visible;
        set
        {
            if (!value && status == KeyboardStatus.Visible) Close(KeyboardStatus.LostFocus);
        }
    }

    /// <summary>The text typed so far (cut to the character limit when set).</summary>
    public string text
    {
        get => _text.ToString();
        set
        {
            _text.Clear();
            _text.Append(value ?? "");
            if (characterLimit > 0 && _text.Length > characterLimit) _text.Length = characterLimit;
        }
    }

    internal void Tick(Input input)
    {
        if (status != KeyboardStatus.Visible) return;
        if (input.GetKeyDown(Key.Escape))
        {
            Close(KeyboardStatus.Canceled);
            return;
        }
        if (input.GetKeyRepeated(Key.Backspace) && _text.Length > 0) _text.Length--;
        var chars = input.typedChars;
        for (int i = 0; i < chars.Count; i++)
        {
            if (characterLimit > 0 && _text.Length >= characterLimit) break;
            _text.Append(chars[i]);
        }
        if (input.GetKeyDown(Key.Enter))
        {
            if (multiline && input.GetKey(Key.Shift))
            {
                if (characterLimit == 0 || _text.Length < characterLimit) _text.Append('\n');
            }
            else Close(KeyboardStatus.Done);
        }
    }

    private void Close(KeyboardStatus how)
    {
        status = how;
        if (_input != null && _input._keyboard == this) _input._keyboard = null;
    }
}
