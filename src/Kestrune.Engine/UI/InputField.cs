using System.Text;

namespace Kestrune.Engine;

/// <summary>Which characters an <see cref="InputField"/> accepts.</summary>
public enum ContentType
{
    Standard,

    /// <summary>Digits, with one leading minus sign.</summary>
    Integer,

    /// <summary>Letters and digits only.</summary>
    Alphanumeric,

    /// <summary>Any character, shown as asterisks.</summary>
    Password,
}

/// <summary>
/// A one-line text box. A click focuses it; while focused it takes the characters typed into the
/// world's <see cref="Input"/> (filtered by <see cref="contentType"/>, cut at
/// <see cref="characterLimit"/>), Backspace deletes the last one, Enter ends the edit, Escape ends it
/// and restores the text it had when focused. A press anywhere else also ends the edit.
/// <see cref="onValueChanged"/> fires on every change, <see cref="onEndEdit"/> when the edit ends.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    private string _text = "";
    [NotCopied] private bool _focused;
    [NotCopied] private string? _textAtFocus;
    [NotCopied] private StringBuilder? _buffer;
    private int _characterLimit;

    /// <summary>The label that shows the text.</summary>
    public Text? textComponent;

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? placeholder;

    public ContentType contentType = ContentType.Standard;

    public UIEvent<string> onValueChanged { get; } = new();
    public UIEvent<string> onEndEdit { get; } = new();

    /// <summary>Maximum length; 0 for none.</summary>
    public int characterLimit
    {
        get => _characterLimit;
        set
        {
            _characterLimit = Math.Max(0, value);
            if (_characterLimit > 0 && _text.Length > _characterLimit) text = _text[.._characterLimit];
        }
    }

    public bool isFocused => _focused;

    /// <summary>The text; values set from code are filtered and cut the same way as typing.</summary>
    public string text
    {
        get => _text;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    private void SetText(string? value, bool notify)
    {
        var b = _buffer ??= new StringBuilder();
        b.Clear();
        foreach (var c in value ?? "") Append(b, c);
        var s = b.ToString();
        if (s == _text) return;
        _text = s;
        UpdateLabel();
        if (notify) onValueChanged.Invoke(s);
    }

    private bool Append(StringBuilder b, char c)
    {
        if (_characterLimit > 0 && b.Length >= _characterLimit) return false;
        if (char.IsControl(c)) return false;
        switch (contentType)
        {
            case ContentType.Integer:
                if (c == '-' ? b.Length != 0 : !char.IsAsciiDigit(c)) return false;
                break;
            case ContentType.Alphanumeric:
                if (!char.IsAsciiLetterOrDigit(c)) return false;
                break;
        }
        b.Append(c);
        return true;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateLabel();
    }

    protected internal override void OnDisable()
    {
        DeactivateInputField();
        base.OnDisable();
    }

    /// <summary>Shows the current text (or the placeholder) on the labels.</summary>
    public void UpdateLabel()
    {
        if (textComponent != null && !textComponent.destroyed)
            textComponent.text = contentType == ContentType.Password ? new string('*', _text.Length) : _text;
        if (placeholder != null && !placeholder.destroyed) placeholder.enabled = _text.Length == 0;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left || !IsInteractable()) return;
        ActivateInputField();
    }

    /// <summary>Gives this field the typing focus.</summary>
    public void ActivateInputField()
    {
        if (!isActiveAndEnabled || !IsInteractable()) return;
        var es = EventSystemOf();
        if (es != null) es.SetFocus(this);
        else BeginEditInternal();
    }

    /// <summary>Ends the edit (firing <see cref="onEndEdit"/>) if this field has the focus.</summary>
    public void DeactivateInputField()
    {
        if (!_focused) return;
        var es = EventSystemOf();
        if (es != null && es.focusedField == this) es.SetFocus(null);
        else EndEditInternal();
    }

    private EventSystem? EventSystemOf() => _sceneObject?.world is { } w ? Canvas.Registry(w).eventSystem : null;

    internal void BeginEditInternal()
    {
        if (_focused) return;
        _focused = true;
        _textAtFocus = _text;
    }

    internal void EndEditInternal()
    {
        if (!_focused) return;
        _focused = false;
        _textAtFocus = null;
        onEndEdit.Invoke(_text);
    }

    internal void ProcessTyping(Input input)
    {
        if (!_focused) return;
        if (!IsInteractable())
        {
            DeactivateInputField();
            return;
        }
        if (input.GetKeyDown(Key.Escape))
        {
            SetText(_textAtFocus, true);
            DeactivateInputField();
            return;
        }
        var b = _buffer ??= new StringBuilder();
        b.Clear();
        b.Append(_text);
        bool changed = false;
        if (input.GetKeyRepeated(Key.Backspace) && b.Length > 0)
        {
            b.Length--;
            changed = true;
        }
        var chars = input.typedChars;
        for (int i = 0; i < chars.Count; i++) changed |= Append(b, chars[i]);
        if (changed)
        {
            _text = b.ToString();
            UpdateLabel();
            onValueChanged.Invoke(_text);
        }
        if (input.GetKeyDown(Key.Enter)) DeactivateInputField();
    }
}
