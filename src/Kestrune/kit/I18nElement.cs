using Kestrune.Engine;

namespace Kestrune.Plinth;

/// <summary>
/// A translatable text: the widget's text when created is its key; it is translated at once and on
/// every language change.
/// </summary>
public class I18nElement : BaseManager
{
    /// <summary>Translate the styled text widget rather than the plain one.</summary>
    public bool usingStyledText;

    public string _key = "";
    private Text? _text;
    private StyledText? _styledText;
    private I18nManager? _manager;

    public string key => _key;

    protected override void Awake()
    {
        foreach (var t in sceneObject.GetComponents<Text>())
        {
            if (t is StyledText s) _styledText ??= s;
            else _text ??= t;
        }
        // Only a styled text on the object: translate that one, whatever the flag said.
        if (_text == null && _styledText != null) usingStyledText = true;
        var widget = usingStyledText ? _styledText : (Text?)_text;
        if (widget != null) _key = widget.text;
        else Log.Error("Text component not found for translation");
        UpdateText();
        _manager = krManager?.i18nManager;
        _manager?.AddElement(this);
    }

    /// <summary>Writes the translation of the key into the chosen widget.</summary>
    public void UpdateText()
    {
        var manager = _manager ?? krManager?.i18nManager;
        if (manager == null) return;
        var widget = usingStyledText ? _styledText : (Text?)_text;
        if (widget != null) widget.text = manager.GetString(_key, this);
    }

    /// <summary>Changes the key and translates it.</summary>
    public void SetKey(string newKey)
    {
        _key = newKey ?? "";
        UpdateText();
    }

    protected override void OnDestroyNotQuitting() => (_manager ?? krManager?.i18nManager)?.DelElement(this);
}
