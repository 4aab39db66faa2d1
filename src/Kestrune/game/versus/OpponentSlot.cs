using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.Tweening;

namespace Kestrune;

/// <summary>
/// One row of the duel menu: a random opponent, a bar that grows in when the row shows, and the
/// challenge button that pops in after it and opens the versus screen.
/// </summary>
public class OpponentSlot : KRBehaviour
{
    public const float BAR_DURATION = 1f;
    public const float BUTTON_DURATION = 0.25f;

    public Button? bChallange;
    public RectTransform? characterBg;

    /// <summary>Width added to the bar beyond the slot's own width.</summary>
    public float threshhold;

    public PlayerMulti? playerMulti;

    [NotCopied] public PlayerMultiInfo? _playerMultiInfo;

    [NotCopied] private Action? _popButton;

    protected override void Start() => bChallange?.onClick.AddListener(Challenge);

    protected override void OnEnable()
    {
        SetOpponentInfo();
        AnimateSlot();
    }

    protected override void Update()
    {
        var input = sceneObject.world?.input;
        if (input != null && input.GetKeyDown(Key.Space)) AnimateSlot();
    }

    /// <summary>Draws a new opponent (flag, then nickname) and shows it.</summary>
    public void SetOpponentInfo()
    {
        var roster = MultiplayerInfo.Instance;
        var info = new PlayerMultiInfo();
        if (roster != null)
        {
            info.flag = roster.GetRandomFlag();
            info.pseudo = roster.GetRandomPseudo();
        }
        else
        {
            Log.Error("OpponentSlot: no opponent roster in the scene.");
        }
        _playerMultiInfo = info;
        playerMulti?.Show(info);
    }

    /// <summary>The bar grows to the slot's width plus <see cref="threshhold"/> in 1 s, then the button pops in.</summary>
    public void AnimateSlot()
    {
        var width = GetComponent<RectTransform>()?.rect.width ?? 0f;
        ZeroSlotGUI();
        if (characterBg == null)
        {
            PopButton();
            return;
        }
        var size = new Vector2(width + threshhold, characterBg.sizeDelta.Y);
        characterBg.SizeTo(size, BAR_DURATION).SetEase(Ease.Linear).OnComplete(_popButton ??= PopButton);
    }

    /// <summary>Challenge button at scale 0 and an empty bar (its height kept).</summary>
    public void ZeroSlotGUI()
    {
        if (bChallange != null)
        {
            bChallange.transform.KillTweens();
            bChallange.transform.localScale = Vector3.Zero;
        }
        if (characterBg != null)
        {
            Tweens.Kill(characterBg);
            characterBg.sizeDelta = new Vector2(0f, characterBg.sizeDelta.Y);
        }
    }

    private void PopButton()
    {
        if (bChallange == null || bChallange.destroyed) return;
        bChallange.transform.ScaleTo(Vector3.One, BUTTON_DURATION).SetEase(Ease.OutBack);
    }

    /// <summary>The challenge: an interstitial, then the versus screen with this slot's opponent.</summary>
    public void Challenge() => MenuGates.Interstitial(krManager, OpenVersus);

    private void OpenVersus()
    {
        var versus = VersusMenu.Of(this);
        if (versus == null)
        {
            Log.Error("OpponentSlot: no versus screen to open.");
            return;
        }
        MenuGates.Sound(krManager, "SelectButton");
        versus.sceneObject.SetActive(true);
        versus.ZeroVersusMenu();
        var info = _playerMultiInfo ?? new PlayerMultiInfo();
        versus.SetOpponentInfo(info.pseudo, info.flag);
        versus.SetVersusMenu();
    }
}
