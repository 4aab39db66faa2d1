using System.Globalization;
using System.Numerics;
using Kestrune.Engine;
using Kestrune.Plinth;
using Kestrune.Engine.Tweening;

namespace Kestrune;

/// <summary>The three kinds of rune.</summary>
public enum RuneType
{
    Damage = 0,
    Health = 1,
    Speed = 2,
}

/// <summary>
/// A collectible rune in the runes menu: tapped to read its type and percentage, dragged into a
/// holder once unlocked (or free), unlocked for a rewarded ad through its handler.
/// </summary>
public class Rune : KRBehaviour, IPointerDownHandler, IDragHandler, IEndDragHandler
{
    public const float HELD_SCALE = 1.4f;

    public Image? focus;
    public Image? icon;

    /// <summary>Catches the pointer; switched off while dragging so the holder under the pointer gets it.</summary>
    public Image? frame;
    public RuneType runeType;
    public float fakePourcentage;
    public float bonus;
    public bool isFree;
    public bool isInteractable;
    public bool unlocked;

    /// <summary>The key of the rune's unlock flag.</summary>
    public string index = "";
    public SceneObject? locksHolder;

    [NotCopied] public RunesHandler? _runeHandler;
    public Color _focusColor = Color.white;
    public Color _textColor = Color.white;

    /// <summary>The holder this rune sits in, or null while in the inventory or dragged.</summary>
    [NotCopied] public RuneHolder? heldBy;

    // Where the rune sits in the inventory, so it goes back to its own place there.
    [NotCopied] private bool _hasHome;
    [NotCopied] private Vector2 _homeAnchorMin, _homeAnchorMax, _homePosition;
    [NotCopied] private int _homeSibling;

    protected override void Start()
    {
        _runeHandler = FindHandler();
        RememberHome();
        if (focus != null) _focusColor = focus.color;
        SetTextColor();
        RefreshLockStatus();
    }

    private RunesHandler? FindHandler()
    {
        for (var t = transform.parent; t != null; t = t.parent)
        {
            var h = t.sceneObject.GetComponent<RunesHandler>();
            if (h != null) return h;
        }
        return null;
    }

    /// <summary>The handler, found again when the rune was tapped before its first frame.</summary>
    public RunesHandler? handler => _runeHandler ??= FindHandler();

    public void SetTextColor()
    {
        // Light tints of the type colours: the panel is navy, and pure blue on it could not be read.
        _textColor = runeType switch
        {
            RuneType.Damage => new Color(1f, 0.5f, 0.47f, 1f),
            RuneType.Health => new Color(0.45f, 0.95f, 0.45f, 1f),
            RuneType.Speed => new Color(0.55f, 0.75f, 1f, 1f),
            _ => _textColor,
        };
    }

    public void RefreshLockStatus()
    {
        if (isFree)
        {
            isInteractable = true;
            locksHolder?.SetActive(false);
            return;
        }
        unlocked = GetUnlockedStatus();
        locksHolder?.SetActive(!unlocked);
        isInteractable = unlocked;
    }

    public bool GetUnlockedStatus() => dataManager?.GetRuneLockStatus(index) ?? Plinth.ADataManager.GetBool(index, false);

    public void SetRuneUnlocked()
    {
        if (dataManager != null) dataManager.SetRuneUnlocked(index);
        else Plinth.ADataManager.SetBool(index, true);
        RefreshLockStatus();
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        SetUpRuneText();
        var h = handler;
        h?.UnHighlightAllRunes();
        if (h != null) h.currentSelectedRune = this;
        HighLightRune();
        SetBuyInShopButton();
    }

    public void SetUpRuneText()
    {
        var h = handler;
        if (h == null) return;
        if (h.tRunePourcentage != null)
        {
            I18nElement.Bind(h.tRunePourcentage, "RUNE_PERCENT", fakePourcentage);
            h.tRunePourcentage.color = _textColor;
        }
        if (h.tRuneType != null)
        {
            I18nElement.Bind(h.tRuneType, "RUNE_" + runeType.ToString().ToUpperInvariant());
            h.tRuneType.color = _textColor;
        }
    }

    public void HighLightRune()
    {
        if (focus == null) return;
        focus.sceneObject.SetActive(true);
        Tweens.Kill(focus, true);
        focus.color = _focusColor;
        focus.ColorTo(_focusColor.WithAlpha(0f), 0.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
    }

    public void UnHighlightRune()
    {
        if (focus == null) return;
        Tweens.Kill(focus);
        focus.sceneObject.SetActive(false);
    }

    public void SetBuyInShopButton()
    {
        var h = handler;
        var buy = h?.bBuyInShop;
        if (buy == null) return;
        buy.sceneObject.SetActive(false);
        if (isFree || unlocked) return;
        buy.sceneObject.SetActive(true);
        h!.AnimateShopIcon();
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!isInteractable) return;
        Log.Info("Dragging " + name);
        var h = handler;
        LeaveHolder();
        if (h?.freeSpace != null && transform.parent != h.freeSpace) transform.SetParent(h.freeSpace, true);
        if (frame != null) frame.enabled = false;
        var rt = sceneObject.GetComponent<RectTransform>();
        var parent = rt?.parentRect;
        if (rt != null && parent != null && parent.ScreenToLocal(eventData.position, out var local))
        {
            rt.SetPivotPosition(local);
        }
        UnHighlightRune();
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (!isInteractable) return;
        var h = handler;
        var holder = h?.currentRuneHolder;
        if (holder != null && !holder.destroyed)
        {
            var old = holder.runeHeld;
            if (old != null && old != this && !old.destroyed) old.ReturnToInventory();
            PositionRune();
        }
        else
        {
            ReturnToInventory();
        }
        UnHighlightRune();
    }

    /// <summary>Back under the handler's inventory list, at scale 1 and with its frame on.</summary>
    public void ReturnToInventory()
    {
        var content = handler?.content;
        LeaveHolder();
        transform.KillTweens();
        if (content != null && transform.parent != content)
        {
            transform.SetParent(content, false);
            if (_hasHome) transform.SetSiblingIndex(Math.Min(_homeSibling, content.childCount - 1));
        }
        var rt = sceneObject.GetComponent<RectTransform>();
        if (rt != null && _hasHome)
        {
            rt.anchorMin = _homeAnchorMin;
            rt.anchorMax = _homeAnchorMax;
            rt.anchoredPosition = _homePosition;
        }
        transform.localScale = Vector3.One;
        if (frame != null) frame.enabled = true;
    }

    public void PositionRune()
    {
        var holder = handler?.currentRuneHolder;
        if (holder == null) return;
        LeaveHolder();
        holder.runeHeld = this;
        heldBy = holder;
        holder.SetFull();
        transform.SetParent(holder.transform, false);
        var rt = sceneObject.GetComponent<RectTransform>();
        if (rt != null)
        {
            rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
            rt.anchoredPosition = Vector2.Zero;
        }
        else
        {
            transform.localPosition = Vector3.Zero;
        }
        transform.KillTweens();
        transform.ScaleTo(HELD_SCALE, 0.2f).SetEase(Ease.OutBack);
    }

    private void RememberHome()
    {
        var rt = sceneObject.GetComponent<RectTransform>();
        var content = handler?.content;
        if (rt == null || content == null || transform.parent != content) return;
        _hasHome = true;
        _homeAnchorMin = rt.anchorMin;
        _homeAnchorMax = rt.anchorMax;
        _homePosition = rt.anchoredPosition;
        _homeSibling = transform.GetSiblingIndex();
    }

    // A holder left by its rune is empty again, so it no longer counts the rune's bonus.
    private void LeaveHolder()
    {
        var old = heldBy;
        heldBy = null;
        if (old != null && !old.destroyed && old.runeHeld == this) old.SetEmpty();
    }
}
