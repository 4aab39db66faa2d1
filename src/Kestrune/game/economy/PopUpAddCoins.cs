using System.Globalization;
using Kestrune.Engine;
using Kestrune.Plinth;

namespace Kestrune;

/// <summary>The pop-up that grants a fixed number of coins for a rewarded ad.</summary>
public class PopUpAddCoins : KRBehaviour
{
    /// <summary>Coins granted per collect.</summary>
    public int bonusCoinsAmount = 500;
    public StyledText? tBonusCoinsAmount;
    public Button? bClose;
    public Button? bCollect;

    [NotCopied] private Action? _close, _collect;
    [NotCopied] private Action<bool>? _collectAfterAd;

    protected override void Start()
    {
        bClose?.onClick.AddListener(_close ??= OnClose);
        bCollect?.onClick.AddListener(_collect ??= OnCollect);
    }

    protected override void OnEnable()
    {
        if (tBonusCoinsAmount != null) I18nElement.BindNumber(tBonusCoinsAmount, bonusCoinsAmount);
    }

    /// <summary>Brings the sliding group back when the pop-up was opened from it, then hides the pop-up.</summary>
    public void CloseMenu()
    {
        var coins = EconomyLinks.Coins(this);
        if (coins != null && coins.coinMenuOpenedFromSlider)
        {
            coins.ShowDisplayerMenu();
            coins.coinMenuOpenedFromSlider = false;
        }
        sceneObject.SetActive(false);
    }

    /// <summary>Asks for a rewarded ad; <paramref name="onResult"/> hears whether it was watched (false when none could show).</summary>
    protected virtual void RequestRewarded(Action<bool> onResult) => EconomyLinks.Rewarded(this, onResult);

    private void OnCollect() => RequestRewarded(_collectAfterAd ??= Collect);

    // Paid whatever the ad's outcome: the pop-up promises the coins, the ad is the courtesy.
    private void Collect(bool watched)
    {
        EconomyLinks.SoundVaried(this, "Cash2");
        EconomyLinks.Sound(this, "Coins");
        EconomyLinks.Coins(this)?.AddCoins(bonusCoinsAmount);
        EconomyLinks.ResetAllDisplayers(this);
        CloseMenu();
    }

    private void OnClose()
    {
        EconomyLinks.Sound(this, "SelectButton");
        CloseMenu();
    }
}
