using Kestrune.Engine;
using Kestrune.Engine.Tweening;

namespace Kestrune;

/// <summary>
/// The crafting-ground coin menu: the upgrade, buy and coins buttons that slide in from the side of the
/// screen while the player stands at a displayer, and the pop-ups they open.
/// </summary>
public partial class CoinManager : IDisplayerMenu
{
    /// <summary>Seconds one button takes to slide.</summary>
    public const float SLIDE_DURATION = 0.2f;

    /// <summary>Seconds between two buttons of the group starting to slide.</summary>
    public const float SLIDE_STAGGER = 0.1f;

    /// <summary>The permanent add-coins button (optional).</summary>
    public Button? bAddCoins;

    public SceneObject? addCoinsPopUp;
    public SceneObject? buyPopUp;
    public SceneObject? upgradePopUp;

    /// <summary>The sliding group; each button moves together with its parent object.</summary>
    public Button? bBuy;
    public Button? bUpgrade;
    public Button? bCoins;

    /// <summary>The gift pop-up, shown by the home menu.</summary>
    public SceneObject? giftPopUp;

    /// <summary>Markers whose horizontal positions are the group's hidden and shown positions.</summary>
    public Transform? offScreenPos;
    public Transform? onScreenPos;

    /// <summary>The add-coins pop-up was opened from the sliding coins button (closing it brings the group back).</summary>
    public bool coinMenuOpenedFromSlider;

    [NotCopied] private Action? _addCoins, _buy, _buyAfterAd, _upgrade, _coins, _refuse;

    protected override void Start()
    {
        EconomyLinks.SetShown(addCoinsPopUp, false);
        EconomyLinks.SetShown(buyPopUp, false);
        EconomyLinks.SetShown(upgradePopUp, false);

        bAddCoins?.onClick.AddListener(_addCoins ??= OnAddCoins);
        bBuy?.onClick.AddListener(_buy ??= OnBuy);
        bBuy?.onRefused.AddListener(_refuse ??= RefuseBuy);
        bUpgrade?.onClick.AddListener(_upgrade ??= OnUpgrade);
        bCoins?.onClick.AddListener(_coins ??= OnCoins);

        if (offScreenPos != null)
        {
            SetAbuttonInitPos(bBuy, offScreenPos);
            SetAbuttonInitPos(bUpgrade, offScreenPos);
            SetAbuttonInitPos(bCoins, offScreenPos);
        }
    }

    /// <summary>Slides the group in (upgrade, then buy, then coins) and sets what the current displayer allows.</summary>
    public void ShowDisplayerMenu()
    {
        var displayer = EconomyLinks.CurrentDisplayer(this);
        var locked = displayer != null && displayer.isLocked;
        var affordable = displayer != null && CanBuy(displayer.price);

        if (onScreenPos != null)
        {
            AnimateButton(bUpgrade, onScreenPos, Ease.OutBack, 0f);
            AnimateButton(bBuy, onScreenPos, Ease.OutBack, SLIDE_STAGGER);
        }
        if (bCoins != null) Group(bCoins)?.sceneObject.SetActive(locked && !affordable);
        if (onScreenPos != null) AnimateButton(bCoins, onScreenPos, Ease.OutBack, 2f * SLIDE_STAGGER);
        // Buying applies only to a locked part and upgrading only to an owned one: the other is not shown.
        Group(bBuy)?.sceneObject.SetActive(locked);
        Group(bUpgrade)?.sceneObject.SetActive(displayer != null && !locked);
        if (bBuy != null) bBuy.interactable = locked && affordable;
        // Without a displayer there is nothing to upgrade either.
        if (bUpgrade != null) bUpgrade.interactable = displayer != null && !locked;
    }

    /// <summary>Seconds of the head-shake a greyed buy button gives when pressed.</summary>
    public const float REFUSE_DURATION = 0.4f;

    /// <summary>The greyed buy button was pressed (coins are short): it shakes its head and says so.</summary>
    public void RefuseBuy()
    {
        if (bBuy == null || bBuy.destroyed) return;
        var t = bBuy.transform;
        Tweens.Kill(t, true);
        t.PunchPosition(new System.Numerics.Vector3(40f, 0f, 0f), REFUSE_DURATION, 8, 0.6f);
        EconomyLinks.Sound(this, "Refuse");
        var hud = Group(bCoins);
        if (hud != null && hud.sceneObject.activeSelf) hud.PunchScale(new System.Numerics.Vector3(0.12f, 0.12f, 0f), REFUSE_DURATION, 6);
    }

    /// <summary>Slides the group out (coins, then buy, then upgrade).</summary>
    public void HideDiplayerMenu()
    {
        if (offScreenPos == null) return;
        AnimateButton(bCoins, offScreenPos, Ease.InBack, 0f);
        AnimateButton(bBuy, offScreenPos, Ease.InBack, SLIDE_STAGGER);
        AnimateButton(bUpgrade, offScreenPos, Ease.InBack, 2f * SLIDE_STAGGER);
    }

    /// <summary>Moves the button's parent to the horizontal position of <paramref name="pos"/>, keeping its height and depth.</summary>
    public void AnimateButton(Button? b, Transform pos, Ease ease, float delay)
    {
        var group = Group(b);
        if (group == null || pos.destroyed) return;
        group.KillTweens();
        group.MoveX(pos.position.X, SLIDE_DURATION).SetEase(ease).SetDelay(delay);
    }

    /// <summary>Places the button's parent at the horizontal position of <paramref name="pos"/> at once.</summary>
    public void SetAbuttonInitPos(Button? b, Transform pos)
    {
        var group = Group(b);
        if (group == null || pos.destroyed) return;
        group.KillTweens();
        var p = group.position;
        p.X = pos.position.X;
        group.position = p;
    }

    /// <summary>Shows the add-coins pop-up (also used by the add-coins zone of the crafting ground).</summary>
    public void ShowAddCoinsPopUp() => EconomyLinks.SetShown(addCoinsPopUp, true);

    /// <summary>Asks for an interstitial, then runs <paramref name="onDone"/> (at once when none shows).</summary>
    protected virtual void RequestInterstitial(Action onDone) => EconomyLinks.Interstitial(this, onDone);

    private static Transform? Group(Button? b)
    {
        if (b == null || b.destroyed) return null;
        return b.transform.parent ?? b.transform;
    }

    private void OnAddCoins()
    {
        EconomyLinks.Sound(this, "SelectButtonWinLose");
        ShowAddCoinsPopUp();
    }

    private void OnBuy() => RequestInterstitial(_buyAfterAd ??= OpenBuy);

    private void OpenBuy()
    {
        EconomyLinks.Sound(this, "SelectButtonWinLose");
        EconomyLinks.SetShown(buyPopUp, true);
    }

    private void OnUpgrade()
    {
        EconomyLinks.Sound(this, "SelectButtonWinLose");
        EconomyLinks.SetShown(upgradePopUp, true);
    }

    private void OnCoins()
    {
        EconomyLinks.Sound(this, "SelectButtonWinLose");
        ShowAddCoinsPopUp();
        coinMenuOpenedFromSlider = true;
    }
}
