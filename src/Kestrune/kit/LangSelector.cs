using Kestrune.Engine;

namespace Kestrune.Plinth;

/// <summary>One language button of the settings window's language page.</summary>
public class LangSelector : Behaviour
{
    public Button? bLang;
    public Image? icon;

    /// <summary>Optional: shows the language's own name (its table's "LANGUAGE_NAME"), else its English name, else the code.</summary>
    public Text? tName;

    public string _lang = "";

    public string lang => _lang;

    /// <summary>Shows the flag of <paramref name="lang"/>; a click chooses it, then calls <paramref name="onChoose"/>.</summary>
    public void Init(string lang, Action? onChoose)
    {
        _lang = lang;
        var i18n = BaseManager.krManager?.i18nManager;
        if (icon != null) icon.sprite = i18n?.GetLangSprite(lang);
        // The language's own name, the same whatever language is current (in English where it cannot be drawn).
        if (tName != null) I18nElement.Bind(tName, "", i18n?.LanguageName(lang) ?? lang);
        if (bLang == null) return;
        bLang.onClick.RemoveAllListeners();
        bLang.onClick.AddListener(() =>
        {
            BaseManager.krManager?.i18nManager?.SetLanguage(_lang);
            onChoose?.Invoke();
        });
    }
}
