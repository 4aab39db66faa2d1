using System.Collections;
using Kestrune.Engine;

namespace Kestrune;

public abstract partial class KRBehaviour
{
    /// <summary>The keyboard opened by <see cref="OpenKeyboard"/>, or null.</summary>
    [NotCopied] protected OnScreenKeyboard? _keyboard;

    /// <summary>Receives the typed text when the keyboard closes with Done.</summary>
    [NotCopied] protected Action<string>? _keyboardAction;

    /// <summary>
    /// Opens the on-screen keyboard with <paramref name="text"/> and calls <paramref name="action"/>
    /// with the typed text once it closes with Done; a cancelled or replaced keyboard calls nothing.
    /// </summary>
    public void OpenKeyboard(Action<string> action, string text, KeyboardType keyboardType = KeyboardType.Default, bool autocorrection = true,
        bool multiline = false, bool secure = false, bool alert = false, string textPlaceholder = "", int characterLimit = 0)
    {
        _keyboardAction = action;
        _keyboard = OnScreenKeyboard.Open(text, keyboardType, autocorrection, multiline, secure, alert, textPlaceholder, characterLimit);
        if (_keyboard != null) StartCoroutine(WaitKeyboard(_keyboard));
    }

    private IEnumerator WaitKeyboard(OnScreenKeyboard keyboard)
    {
        while (keyboard.active) yield return null;
        if (keyboard.status == KeyboardStatus.Done) _keyboardAction?.Invoke(keyboard.text);
    }
}
