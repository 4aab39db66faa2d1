using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.Tweening;

namespace Kestrune;

/// <summary>
/// The runes panel's logic: the inventory, the holder row, the selected rune's texts and the button
/// that unlocks the selected rune for a watched rewarded ad.
/// </summary>
public class RunesHandler : KRBehaviour
{
    public Rune[] runes = [];
    public Transform? freeSpace;
    public Transform? content;
    [NotCopied] public RuneHolder? currentRuneHolder;
    [NotCopied] public Rune? currentSelectedRune;
    public RuneHolder[] runeHolders = [];
    public StyledText? tRunePourcentage;
    public StyledText? tRuneType;
    public Button? bBuyInShop;
    public Transform? shopIcon;

    [NotCopied] private readonly List<Rune> _found = [];

    protected override void Start()
    {
        _found.Clear();
        sceneObject.GetComponentsInChildren(false, _found);
        runes = _found.ToArray();
        bBuyInShop?.onClick.AddListener(BuyRune);
    }

    protected override void OnEnable() => bBuyInShop?.sceneObject.SetActive(false);

    private void BuyRune()
    {
        MenuGates.Rewarded(krManager, success =>
        {
            if (!success || destroyed) return;
            var rune = currentSelectedRune;
            if (rune == null || rune.destroyed) return;
            rune.SetRuneUnlocked();
            rune.SetBuyInShopButton();
        });
        Log.Info("Buying rune ! ");
    }

    public void UnHighlightAllRunes()
    {
        foreach (var r in runes)
        {
            if (r != null && !r.destroyed) r.UnHighlightRune();
        }
    }

    public void AnimateShopIcon()
    {
        if (shopIcon == null) return;
        shopIcon.KillTweens();
        shopIcon.localScale = Vector3.One;
        shopIcon.ScaleTo(1.4f, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
    }

    /// <summary>Refreshes the lock state of every rune.</summary>
    public void OnUnlockRune()
    {
        foreach (var r in runes)
        {
            if (r != null && !r.destroyed) r.RefreshLockStatus();
        }
    }
}

/// <summary>The runes shop window: a close button over the runes panel.</summary>
public class RunesShop : AMenu
{
    public Button? bClose;
    public RunesHandler? runesHandler;

    protected override void Awake()
    {
        base.Awake();
        bClose?.onClick.AddListener(Hide);
    }
}

/// <summary>Opens the runes shop and totals the bonuses of the runes placed in its holders.</summary>
public class MenuRunes : AMenu
{
    public Button? bRunes;
    public RunesShop? runes;
    [NotCopied] public RuneHolder[] _runeHolders = [];

    protected override void Awake()
    {
        base.Awake();
        _runeHolders = runes?.runesHandler?.runeHolders ?? [];
        bRunes?.onClick.AddListener(OpenShop);
    }

    public void OpenShop() => runes?.Display();

    /// <summary>(damage, speed, health): the bonus sums of the held runes of each type.</summary>
    public Vector3 CalculateRunesBoost()
    {
        var boost = Vector3.Zero;
        foreach (var holder in _runeHolders)
        {
            var rune = holder?.runeHeld;
            if (rune == null || rune.destroyed) continue;
            switch (rune.runeType)
            {
                case RuneType.Damage: boost.X += rune.bonus; break;
                case RuneType.Speed: boost.Y += rune.bonus; break;
                case RuneType.Health: boost.Z += rune.bonus; break;
            }
        }
        return boost;
    }
}

/// <summary>A row of images standing for the rune holders outside the runes menu.</summary>
public class RuneDisplay : KRBehaviour
{
    public Image[] diplayHolders = [];

    protected override void OnEnable() => SetDisplayHoldersVisibility(true);

    public void SetDisplayHoldersVisibility(bool state)
    {
        foreach (var i in diplayHolders)
        {
            if (i != null && !i.destroyed) i.sceneObject.SetActive(state);
        }
    }

    public void SetRunesDisplay()
    {
    }
}

/// <summary>An unlockable skill's data: its picture, label, amount and colour.</summary>
public class Skill : KRBehaviour
{
    public Sprite? sprite;
    public string label = "";
    public float addAmout;
    public Color color = Color.white;
}
