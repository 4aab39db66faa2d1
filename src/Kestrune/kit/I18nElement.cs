using Kestrune.Engine;

namespace Kestrune.Plinth;

/// <summary>
/// A translatable text: a key into the string tables, with optional values for its "{0}", "{1}"…
/// slots (numbers come out in the language's own separators). The widget's text when created is the
/// key unless one was set; the text is rewritten at once and on every language change.
/// </summary>
public class I18nElement : BaseManager
{
    /// <summary>Translate the styled text widget rather than the plain one.</summary>
    public bool usingStyledText;

    /// <summary>The table key; empty for a text that is only its values (a price, a count).</summary>
    public string _key = "";

    /// <summary>The values of the key's slots, kept so a language change can write them again.</summary>
    public object?[]? _args;

    private Text? _text;
    private StyledText? _styledText;
    private I18nManager? _manager;
    private bool _found;

    public string key => _key;

    public IReadOnlyList<object?> args => _args ?? [];

    protected override void Awake()
    {
        FindWidget();
        var widget = Widget();
        if (widget == null) Log.Error("Text component not found for translation");
        else if (_key.Length == 0 && _args == null) _key = widget.text;
        _manager = krManager?.i18nManager;
        UpdateText();
        _manager?.AddElement(this);
    }

    private void FindWidget()
    {
        if (_found) return;
        _found = true;
        foreach (var t in sceneObject.GetComponents<Text>())
        {
            if (t is StyledText s) _styledText ??= s;
            else _text ??= t;
        }
        // Only a styled text on the object: translate that one, whatever the flag said.
        if (_text == null && _styledText != null) usingStyledText = true;
    }

    private Text? Widget() => usingStyledText ? _styledText : _text;

    /// <summary>Writes the translation of the key, with its values, into the chosen widget.</summary>
    public void UpdateText()
    {
        FindWidget();
        var widget = Widget();
        if (widget == null || (_key.Length == 0 && _args == null)) return;
        var manager = krManager?.i18nManager ?? _manager;
        // Without a kit (a bare template) the key shows with its values, as an untranslated text does.
        widget.text = manager != null ? manager.Format(_key, _args, this) : I18nManager.Untranslated(_key, _args, null);
    }

    /// <summary>Changes the key (dropping any values) and translates it.</summary>
    public void SetKey(string newKey) => Set(newKey, null);

    /// <summary>Changes the key and its slot values and translates them.</summary>
    public void Set(string newKey, object?[]? values)
    {
        _key = newKey ?? "";
        _args = values;
        UpdateText();
    }

    /// <summary>
    /// Binds <paramref name="text"/> to <paramref name="key"/> with slot values: the text is rewritten
    /// now and on every language change. Adds the element on first use.
    /// </summary>
    public static I18nElement Bind(Text text, string key, params object?[] values)
    {
        ArgumentNullException.ThrowIfNull(text);
        var element = text.sceneObject.GetComponent<I18nElement>();
        if (element == null)
        {
            // Awake runs inside AddComponent on a live object; a blank widget keeps it from taking
            // the old text for a key.
            text.text = "";
            element = text.sceneObject.AddComponent<I18nElement>();
            element.usingStyledText = text is StyledText;
        }
        element.Set(key, values.Length == 0 ? null : values);
        // Registered now, not only when first shown: a hidden text follows a language change too.
        krManager?.i18nManager?.AddElement(element);
        return element;
    }

    /// <summary>Binds <paramref name="text"/> to a bare whole number, written in the language's separators.</summary>
    public static I18nElement BindNumber(Text text, long value) => Bind(text, "", value);

    protected override void OnDestroyNotQuitting() => (_manager ?? krManager?.i18nManager)?.DelElement(this);
}
