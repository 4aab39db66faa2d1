using System.Globalization;
using Kestrune.Engine;
using Kestrune.Plinth;

namespace Kestrune;

/// <summary>
/// Shows one currency's balance with its icon: as a grouped number in a plain text and/or counting
/// to the new balance in a styled text, refreshed by the store's change event, and the plain text
/// again on a language switch, since its grouping follows the language.
/// </summary>
public class CurrencyDisplay : KRBehaviour
{
    public CurrencyManager.CurrencyType currencyType;
    public Text? textDisplay;
    public StyledText? styledDisplay;
    public Image? currencyIcon;

    /// <summary>Seconds the counting animation takes.</summary>
    public float timeAnimCounter = 0.15f;

    [NotCopied] private Action<CurrencyManager.CurrencyType>? _handler;
    [NotCopied] private bool _hasIcon;
    [NotCopied] private I18nManager? _i18n;

    protected override void Awake()
    {
        base.Awake();
        _handler = OnCurrencyValueChange;
        CurrencyManager.onCurrencyValueChange += _handler;
        SetIcon();
        FollowLanguage();
    }

    protected override void OnEnable()
    {
        // A display made before the language manager follows it once it exists.
        FollowLanguage();
        // A display made before the store gets its icon once the store exists.
        if (!_hasIcon) SetIcon();
        CurrencyManager.Instance?.AddCurrency(currencyType, 0);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_handler != null) CurrencyManager.onCurrencyValueChange -= _handler;
        _handler = null;
        if (_i18n != null) _i18n.onChange -= OnLanguageChange;
        _i18n = null;
    }

    private void FollowLanguage()
    {
        if (_i18n != null) return;
        var i18n = krManager?.i18nManager;
        if (i18n == null || i18n.destroyed) return;
        _i18n = i18n;
        i18n.onChange += OnLanguageChange;
    }

    private void OnLanguageChange()
    {
        if (!destroyed && textDisplay != null && !textDisplay.destroyed) UpdateText();
    }

    public void OnCurrencyValueChange(CurrencyManager.CurrencyType ct)
    {
        if (ct != currencyType || destroyed) return;
        if (!_hasIcon) SetIcon();
        if (textDisplay != null && !textDisplay.destroyed) UpdateText();
        if (styledDisplay != null && !styledDisplay.destroyed) UpdateStyledText();
    }

    /// <summary>The balance grouped by the current language, never fewer than two digits (0 shows as 00).</summary>
    public void UpdateText()
    {
        if (textDisplay == null) return;
        // Grouped as the current language writes numbers.
        var numbers = krManager?.i18nManager?.NumberFormat() ?? (IFormatProvider)CultureInfo.CurrentCulture;
        textDisplay.text = string.Format(numbers, "{0:0,0}", Balance());
    }

    /// <summary>Counts from the number shown to the balance over <see cref="timeAnimCounter"/> seconds.</summary>
    public void UpdateStyledText()
    {
        if (styledDisplay == null) return;
        CurrencyCounter.CountTo(styledDisplay, Balance(), timeAnimCounter);
    }

    private int Balance() => CurrencyManager.Instance?.GetCurrency(currencyType) ?? 0;

    private void SetIcon()
    {
        var manager = CurrencyManager.Instance;
        if (manager == null || currencyIcon == null) return;
        currencyIcon.sprite = manager.GetCurrencyIcon(currencyType);
        _hasIcon = true;
    }
}
