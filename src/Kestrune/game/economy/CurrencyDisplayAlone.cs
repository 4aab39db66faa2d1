using Kestrune.Engine;
using Kestrune.Plinth;
using Kestrune.Engine.Tweening;

namespace Kestrune;

/// <summary>Shows a price in one currency, with its icon, counting to each new price; or "MAX".</summary>
public class CurrencyDisplayAlone : KRBehaviour
{
    public CurrencyManager.CurrencyType currencyType;
    public StyledText? styledDisplay;
    public Image? currencyIcon;

    /// <summary>Seconds the counting animation takes.</summary>
    public float timeAnimCounter = 0.15f;

    protected override void OnEnable() => ShowIcon();

    public void UpdatePriceText(int newPrice)
    {
        ShowIcon();
        if (styledDisplay == null) return;
        CurrencyCounter.CountTo(styledDisplay, newPrice, timeAnimCounter);
    }

    public void IsMax()
    {
        if (styledDisplay != null)
        {
            // A count still running would overwrite the word.
            Tweens.Kill(styledDisplay);
            I18nElement.Bind(styledDisplay, "MAX");
        }
        currencyIcon?.sceneObject.SetActive(false);
    }

    private void ShowIcon()
    {
        if (currencyIcon == null) return;
        var manager = CurrencyManager.Instance;
        if (manager != null) currencyIcon.sprite = manager.GetCurrencyIcon(currencyType);
        currencyIcon.sceneObject.SetActive(true);
    }
}
