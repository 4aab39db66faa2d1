using System.Globalization;
using Kestrune.Engine;
using Kestrune.Plinth;

namespace Kestrune;

/// <summary>
/// The pop-up that raises the current displayer's part by one level, up to the maximum, for coins
/// (after an interstitial) or for a rewarded ad.
/// </summary>
public class PopUpUpgrade : KRBehaviour
{
    public const float GEAR_EXPLOSION_SIZE = 6f;

    public Button? bClose;
    public Button? bUpgradeWithMoney;
    public Button? bUpgradeWithReward;
    public StarsSetter? starSetter;
    public Image? iHolder;
    public Image? iIcon;

    /// <summary>Stat hint panels, one per displayer type.</summary>
    public SceneObject? statHolderCanon;
    public SceneObject? statHolderWheels;
    public SceneObject? statHolderArmor;

    /// <summary>The notice shown at the maximum level.</summary>
    public SceneObject? fullLevelText;

    /// <summary>Coin price of one upgrade, the same for every part and level.</summary>
    public int price = 200;
    public StyledText? tUpgradePrice;

    /// <summary>The price's coin icon (optional); it and the price are tinted by affordability.</summary>
    public Image? iPriceCoin;
    public Color affordableColor = Color.white;
    public Color unaffordableColor = new(0.95f, 0.3f, 0.25f, 1f);

    [NotCopied] private Action? _close, _withMoney, _withMoneyAfterAd, _withReward;
    [NotCopied] private Action<bool>? _withRewardAfterAd;

    protected override void Start()
    {
        bClose?.onClick.AddListener(_close ??= Close);
        bUpgradeWithMoney?.onClick.AddListener(_withMoney ??= OnUpgradeWithMoney);
        bUpgradeWithReward?.onClick.AddListener(_withReward ??= OnUpgradeWithReward);
    }

    protected override void OnEnable() => LoadMenu();

    /// <summary>Fills the pop-up for the current displayer: frame, icon, price, stars and what the level allows.</summary>
    public void LoadMenu()
    {
        var d = EconomyLinks.CurrentDisplayer(this);
        if (d == null) return;
        EconomyLinks.SetSprite(iHolder, EconomyLinks.Sprite(this, d.displayerType + "Sprite"));
        EconomyLinks.SetSprite(iIcon, EconomyLinks.Sprite(this, d.label));
        if (tUpgradePrice != null) I18nElement.BindNumber(tUpgradePrice, price);

        var level = Level(d);
        var below = level < DataManager.MAX_PART_LEVEL;
        starSetter?.SetStars(level);
        EconomyLinks.SetShown(fullLevelText, !below);
        var affordable = EconomyLinks.Coins(this)?.CanBuy(price) ?? false;
        if (bUpgradeWithMoney != null)
        {
            EconomyLinks.SetShown(bUpgradeWithMoney, below);
            bUpgradeWithMoney.interactable = affordable;
        }
        if (tUpgradePrice != null) tUpgradePrice.color = affordable ? affordableColor : unaffordableColor;
        if (iPriceCoin != null) iPriceCoin.color = affordable ? Color.white : new Color(0.6f, 0.6f, 0.6f, 1f);
        EconomyLinks.SetShown(bUpgradeWithReward, below);
        DisplayStatHolder(below);
        if (below) starSetter?.BlinkStar(level);
    }

    /// <summary>Hides the three stat panels, then shows the current displayer's type's one when <paramref name="state"/>.</summary>
    public void DisplayStatHolder(bool state)
    {
        EconomyLinks.SetShown(statHolderCanon, false);
        EconomyLinks.SetShown(statHolderWheels, false);
        EconomyLinks.SetShown(statHolderArmor, false);
        if (!state) return;
        var d = EconomyLinks.CurrentDisplayer(this);
        if (d == null) return;
        var panel = d.displayerType switch
        {
            DisplayerType.WheelsDisplayer => statHolderWheels,
            DisplayerType.ArmorDisplayer => statHolderArmor,
            _ => statHolderCanon,
        };
        EconomyLinks.SetShown(panel, true);
    }

    /// <summary>Raises the current displayer's part by one level (capped), refreshes the displayers, the menu and the tank's stats, and closes.</summary>
    public void UpgradePart()
    {
        var d = EconomyLinks.CurrentDisplayer(this);
        if (d == null)
        {
            sceneObject.SetActive(false);
            return;
        }
        EconomyLinks.SoundVaried(this, "Cash2");
        EconomyLinks.Sound(this, "Upgrade");
        dataManager?.SetPartLevel(d.label, Level(d) + 1);
        EconomyLinks.Tally(this)?.PartUpgraded();
        EconomyLinks.ResetAllDisplayers(this);
        EconomyLinks.Coins(this)?.ShowDisplayerMenu();
        EconomyLinks.Vfx(this, "GearExplosion", d.transform.position, GEAR_EXPLOSION_SIZE);
        var tank = EconomyLinks.Flow(this)?.dockManager?.theTank;
        if (tank != null && !tank.destroyed) tank.AddStats();
        sceneObject.SetActive(false);
    }

    /// <summary>
    /// Pays <see cref="price"/> and upgrades. Refused (false, nothing paid, no level gained) when the
    /// balance does not cover the price or the part is already at the maximum.
    /// </summary>
    public bool UpgradeWithMoney()
    {
        var d = EconomyLinks.CurrentDisplayer(this);
        var coins = EconomyLinks.Coins(this);
        if (d == null || coins == null || !coins.CanBuy(price) || Level(d) >= DataManager.MAX_PART_LEVEL) return false;
        coins.PayCoins(price);
        UpgradePart();
        return true;
    }

    /// <summary>Asks for an interstitial, then runs <paramref name="onDone"/> (at once when none shows).</summary>
    protected virtual void RequestInterstitial(Action onDone) => EconomyLinks.Interstitial(this, onDone);

    /// <summary>Asks for a rewarded ad; <paramref name="onResult"/> hears whether it was watched (false when none could show).</summary>
    protected virtual void RequestRewarded(Action<bool> onResult) => EconomyLinks.Rewarded(this, onResult);

    private int Level(Displayer d) => Math.Clamp(dataManager?.GetPartLevel(d.label) ?? 1, 1, DataManager.MAX_PART_LEVEL);

    private void OnUpgradeWithMoney() => RequestInterstitial(_withMoneyAfterAd ??= WithMoneyAfterAd);

    private void WithMoneyAfterAd()
    {
        EconomyLinks.Sound(this, "SelectButton");
        UpgradeWithMoney();
    }

    private void OnUpgradeWithReward() => RequestRewarded(_withRewardAfterAd ??= WithRewardAfterAd);

    // The level is granted whatever the ad's outcome, also when none could be shown.
    private void WithRewardAfterAd(bool watched)
    {
        EconomyLinks.Sound(this, "SelectButton");
        UpgradePart();
    }

    private void Close()
    {
        EconomyLinks.Sound(this, "SelectButton");
        sceneObject.SetActive(false);
    }
}
