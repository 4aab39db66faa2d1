using System.Globalization;
using Kestrune.Engine;
using Kestrune.Plinth;

namespace Kestrune;

/// <summary>
/// One item of the skins grid: its picture, price badge or ad badge, selection frame and button.
/// Reward slots unlock for coins (after an interstitial) or through a rewarded ad; the others
/// only select what is already owned.
/// </summary>
public class Slot : KRBehaviour
{
    /// <summary>Labels every player owns from the start.</summary>
    public static readonly string[] OwnedByEveryone = ["Hair31", "Accessory10", "Body11"];

    public Sprite? icon;
    public bool isFree;
    public string label = "";
    public int targetElementIndex;
    public SlotType slotType;
    public Image? itemICon;
    public int price;
    public StyledText? tPrice;
    public SceneObject? priceHolder;
    public Button? bAction;
    public SceneObject? highlighter;
    public SceneObject? rewardIcon;
    public bool isReward;

    /// <summary>Shown while the item is locked (the grey padlock).</summary>
    public SceneObject? lockIcon;

    public SkinManager? _skinManager;

    private bool _bound;

    protected override void Start()
    {
        if (tPrice != null) I18nElement.BindNumber(tPrice, price);
        if (icon != null && itemICon != null) itemICon.sprite = icon;
        FindManager();
        SetUpSlot();
        if (_bound || bAction == null) return;
        _bound = true;
        if (isReward) bAction.onClick.AddListener(OnUnlock);
        else bAction.onClick.AddListener(OnSelect);
    }

    private SkinManager? FindManager()
    {
        if (_skinManager != null && !_skinManager.destroyed) return _skinManager;
        _skinManager = GetComponentInParent<SkinManager>(true);
        return _skinManager;
    }

    private CoinManager? coins
    {
        get
        {
            var c = player?.coinManager;
            return c != null && !c.destroyed ? c : null;
        }
    }

    private bool CanAfford()
    {
        var c = coins;
        return c != null && c.CanBuy(price);
    }

    public bool UnlockStatus()
    {
        if (isFree) return true;
        if (Array.IndexOf(OwnedByEveryone, label) >= 0) return true;
        var data = dataManager;
        return data != null && data.GetSkinStatus(label) == 1;
    }

    public void SetUpSlot()
    {
        var unlocked = UnlockStatus();
        if (lockIcon != null && lockIcon.activeSelf == unlocked) lockIcon.SetActive(!unlocked);
        if (unlocked)
        {
            Show(rewardIcon, false);
            Show(priceHolder, false);
            return;
        }
        if (!isReward) return;
        var affordable = CanAfford();
        Show(rewardIcon, !affordable);
        Show(priceHolder, affordable);
    }

    private static void Show(SceneObject? o, bool shown)
    {
        if (o != null && !o.destroyed && o.activeSelf != shown) o.SetActive(shown);
    }

    /// <summary>The button of a reward slot: select when owned, else buy for coins or watch an ad.</summary>
    public void OnUnlock()
    {
        if (UnlockStatus())
        {
            SelectSlot();
            return;
        }
        if (CanAfford())
        {
            MenuGates.Interstitial(krManager, () =>
            {
                // The balance may have changed while the ad was on screen: an item is never given away.
                if (destroyed || UnlockStatus() || !CanAfford())
                {
                    if (!destroyed) SetUpSlot();
                    return;
                }
                coins!.PayCoins(price);
                Unlock();
                FindManager()?.ReloadSlots();
            });
            return;
        }
        // The ad unlock grants whatever the ad reports: a failed or missing ad still unlocks the item.
        MenuGates.Rewarded(krManager, _ =>
        {
            if (!destroyed && !UnlockStatus()) Unlock();
        });
    }

    private void Unlock()
    {
        dataManager?.SetSkinAvailable(label);
        SetUpSlot();
        SelectSlot();
    }

    /// <summary>The button of a plain slot: after the interstitial, select when owned.</summary>
    public void OnSelect() => MenuGates.Interstitial(krManager, () =>
    {
        if (!destroyed && UnlockStatus()) SelectSlot();
    });

    public void SelectSlot()
    {
        if (slotType == SlotType.All)
        {
            Log.Info("well ..");
            return;
        }
        HighLightSlot();
        FindManager()?.Choose(slotType, targetElementIndex);
    }

    public void HighLightSlot()
    {
        FindManager()?.DeSelect(slotType);
        highlighter?.SetActive(true);
    }
}
