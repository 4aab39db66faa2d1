using System.Globalization;
using Kestrune.Engine;

namespace Kestrune;

/// <summary>
/// Grants <see cref="value"/> of <see cref="typeEarned"/> per click: after an interstitial ad, after a
/// successful rewarded ad, or in exchange for <see cref="priceCurrency"/> of <see cref="typeNeeded"/>.
/// </summary>
public class CurrencyButton : KRBehaviour
{
    public enum ObtainableBy
    {
        Inter = 0,
        Rewarded = 1,
        Currency = 2,
    }

    public int value;
    public Text? textValue;
    public CurrencyManager.CurrencyType typeEarned;
    public ObtainableBy obtainableBy;
    public Image? rewardedIcon;
    public CurrencyManager.CurrencyType typeNeeded;
    public int priceCurrency;
    public Image? currencyIcon;
    public Text? priceText;

    [NotCopied] public CurrencyManager? _currencyManager;
    [NotCopied] public Button? button;

    [NotCopied] private Action? _grant;
    [NotCopied] private Action<bool>? _grantOnSuccess;

    protected override void Awake()
    {
        base.Awake();
        rewardedIcon?.sceneObject.SetActive(false);
        currencyIcon?.sceneObject.SetActive(false);
        if (textValue != null) textValue.text = value.ToString(CultureInfo.InvariantCulture);
        ActivePriceText(false);
        _currencyManager = CurrencyManager.Instance;
        if (_currencyManager == null)
        {
            Log.Error("There is no Currency manager in this scene");
            enabled = false;
            return;
        }
        button = GetComponent<Button>();
        // Bound once; the mode is read at click time, so showing the button again binds nothing.
        button?.onClick.AddListener(OnClick);
    }

    protected override void OnEnable()
    {
        if (_currencyManager == null) return;
        switch (obtainableBy)
        {
            case ObtainableBy.Inter: SetupInter(); break;
            case ObtainableBy.Rewarded: SetupRewarded(); break;
            case ObtainableBy.Currency: SetupCurrency(); break;
            default: Log.Error(OutOfRange()); break;
        }
    }

    /// <summary>Shows or hides the price text's object.</summary>
    public void ActivePriceText(bool b) => priceText?.sceneObject.SetActive(b);

    public void SetupInter() { }

    public void SetupRewarded() => rewardedIcon?.sceneObject.SetActive(true);

    public void SetupCurrency()
    {
        ActivePriceText(true);
        if (currencyIcon != null)
        {
            currencyIcon.sceneObject.SetActive(true);
            currencyIcon.sprite = Manager()?.GetCurrencyIcon(typeNeeded);
        }
        if (priceText != null) priceText.text = priceCurrency.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The click: the grant in this button's mode.</summary>
    public void OnClick()
    {
        if (!enabled || Manager() == null) return;
        switch (obtainableBy)
        {
            case ObtainableBy.Inter:
                RequestInterstitial(_grant ??= Grant);
                break;
            case ObtainableBy.Rewarded:
                RequestRewarded(_grantOnSuccess ??= GrantOnSuccess);
                break;
            case ObtainableBy.Currency:
                var m = Manager()!;
                if (!m.CanBuy(typeNeeded, priceCurrency)) return;
                m.AddCurrency(typeNeeded, -priceCurrency);
                m.AddCurrency(typeEarned, value);
                break;
            default:
                Log.Error(OutOfRange());
                break;
        }
    }

    private void Grant() => Manager()?.AddCurrency(typeEarned, value);

    private void GrantOnSuccess(bool success)
    {
        if (success) Grant();
    }

    /// <summary>Asks for an interstitial; <paramref name="onDone"/> runs when it closes, or at once when none shows.</summary>
    protected virtual void RequestInterstitial(Action onDone)
    {
        var ads = krManager?.adsManager;
        if (ads != null) ads.ShowInterstitial(onDone);
        else onDone();
    }

    /// <summary>Asks for a rewarded ad; <paramref name="onResult"/> hears whether the reward was earned (false when no ad can show).</summary>
    protected virtual void RequestRewarded(Action<bool> onResult)
    {
        var ads = krManager?.adsManager;
        if (ads != null) ads.ShowRewarded(onResult);
        else onResult(false);
    }

    // The store the button was made with, or the current one when that has gone (a new scene's).
    private CurrencyManager? Manager()
    {
        if (_currencyManager != null && !_currencyManager.destroyed) return _currencyManager;
        return _currencyManager = CurrencyManager.Instance;
    }

    private string OutOfRange() => $"CurrencyButton '{name}': obtainableBy {(int)obtainableBy} is out of range";
}
