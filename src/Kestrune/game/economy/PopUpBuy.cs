using System.Globalization;
using Kestrune.Engine;
using Kestrune.Plinth;

namespace Kestrune;

/// <summary>The pop-up that buys the current displayer's locked part for its price in coins.</summary>
public class PopUpBuy : KRBehaviour
{
    public const float COIN_EXPLOSION_SIZE = 6f;

    public Button? bClose;
    public Button? bBuy;

    /// <summary>The frame of the displayer's type and the part's icon.</summary>
    public Image? iHolder;
    public Image? iIcon;

    public StyledText? tPrice;

    /// <summary>The price's coin icon (optional); it and the price are tinted by affordability.</summary>
    public Image? iPriceCoin;
    public Color affordableColor = Color.white;
    public Color unaffordableColor = new(0.95f, 0.3f, 0.25f, 1f);

    [NotCopied] private Action? _close, _buy, _buyAfterAd;

    protected override void Start()
    {
        bClose?.onClick.AddListener(_close ??= Close);
        bBuy?.onClick.AddListener(_buy ??= OnBuy);
    }

    protected override void OnEnable() => LoadMenu();

    /// <summary>Fills the pop-up for the current displayer: price, frame, icon and what the balance allows.</summary>
    public void LoadMenu()
    {
        var d = EconomyLinks.CurrentDisplayer(this);
        if (d == null) return;
        if (tPrice != null) I18nElement.BindNumber(tPrice, d.price);
        EconomyLinks.SetSprite(iHolder, EconomyLinks.Sprite(this, d.displayerType + "Sprite"));
        EconomyLinks.SetSprite(iIcon, EconomyLinks.Sprite(this, d.label));
        var coins = EconomyLinks.Coins(this);
        var affordable = coins != null && coins.CanBuy(d.price);
        var tint = affordable ? affordableColor : unaffordableColor;
        if (tPrice != null) tPrice.color = tint;
        if (iPriceCoin != null) iPriceCoin.color = affordable ? Color.white : new Color(0.6f, 0.6f, 0.6f, 1f);
        if (bBuy != null) bBuy.interactable = affordable && d.isLocked;
    }

    /// <summary>
    /// Pays the current displayer's price and unlocks its part. Refused (false, nothing paid, nothing
    /// unlocked) without a locked displayer or when the balance no longer covers the price.
    /// </summary>
    public bool Buy()
    {
        var d = EconomyLinks.CurrentDisplayer(this);
        var coins = EconomyLinks.Coins(this);
        if (d == null || coins == null || !d.isLocked || !coins.CanBuy(d.price)) return false;
        coins.PayCoins(d.price);
        d.SetPartUnlocked();
        EconomyLinks.Tally(this)?.PartBought();
        d.Reset();
        EconomyLinks.Vfx(this, "CoinExplosion", d.transform.position, COIN_EXPLOSION_SIZE);
        EconomyLinks.ResetAllDisplayers(this);
        coins.ShowDisplayerMenu();
        return true;
    }

    /// <summary>Asks for an interstitial, then runs <paramref name="onDone"/> (at once when none shows).</summary>
    protected virtual void RequestInterstitial(Action onDone) => EconomyLinks.Interstitial(this, onDone);

    private void OnBuy() => RequestInterstitial(_buyAfterAd ??= BuyAfterAd);

    private void BuyAfterAd()
    {
        EconomyLinks.Sound(this, "SelectButton");
        Buy();
        sceneObject.SetActive(false);
    }

    private void Close()
    {
        EconomyLinks.Sound(this, "SelectButton");
        sceneObject.SetActive(false);
    }
}
