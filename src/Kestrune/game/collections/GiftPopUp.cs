using System.Numerics;
using Kestrune.Engine;
using Kestrune.Plinth;
using Kestrune.Engine.Tweening;

namespace Kestrune;

/// <summary>
/// The gift pop-up of the home menu. At the first gift level it announces the free boosts ("Speed",
/// "Double", "Skin") for three levels; when they run out it offers to keep each one for good for a
/// rewarded ad.
/// </summary>
public class GiftPopUp : KRBehaviour
{
    public static readonly string[] GIFTS = ["Speed", "Double", "Skin"];
    public const string OWNED = "GIFT_OWNED";
    public const string GET = "GIFT_GET";
    public const float FADE_DURATION = 0.5f;

    /// <summary>The first gift level when the scene has no level flow controller.</summary>
    public const int DEFAULT_START_LEVEL = 3;

    public Button? bClose;
    public Button? bGetFree;

    /// <summary>The parts of the pop-up that fade in one after another (at least three).</summary>
    public CanvasGroup[] elements = [];
    public Button? bSpeed;
    public Button? bDouble;
    public Button? bSkin;
    public StyledText? tTitle;
    public StyledText? tInstructions;
    public StyledText? tbSpeed;
    public StyledText? tbDouble;
    public StyledText? tbSkin;

    /// <summary>True while the expired-gifts offer shows (false: the free-period announcement).</summary>
    public bool showingRewards { get; private set; }

    protected override void Start()
    {
        bGetFree?.onClick.AddListener(Hide);
        bClose?.onClick.AddListener(Hide);
        bSpeed?.onClick.AddListener(() => Keep("Speed"));
        bDouble?.onClick.AddListener(() => Keep("Double"));
        bSkin?.onClick.AddListener(() => Keep("Skin"));
    }

    protected override void OnEnable() => DisplayContent();

    public void Hide() => sceneObject.SetActive(false);

    // The boost is granted whatever the ad reports, also when none could show.
    private void Keep(string label) => MenuGates.Rewarded(krManager, _ =>
    {
        if (destroyed) return;
        dataManager?.SetGiftAvailable(label);
        if (dataManager == null) Plinth.ADataManager.SetInt(label, 1);
        DisplayRewardsMenu();
    });

    public void DisplayContent()
    {
        var flow = game?.fullGameController;
        var start = flow != null && !flow.destroyed ? flow.lvlToStartGift : DEFAULT_START_LEVEL;
        if (MenuGates.SavedLevel(dataManager) == start + 3) DisplayRewardsMenu();
        else DisplayFreeMenu();
    }

    public void DisplayFreeMenu()
    {
        showingRewards = false;
        ActivateRewardsButtons(false);
        if (bGetFree == null) return;
        var t = bGetFree.transform;
        t.KillTweens();
        t.localScale = Vector3.Zero;
        var last = FadeIn();
        if (last != null) last.OnComplete(ShowGetFree);
        else ShowGetFree();
    }

    private void ShowGetFree()
    {
        if (bGetFree == null || bGetFree.destroyed) return;
        bGetFree.transform.ScaleTo(Vector3.One, 0.5f).SetEase(Ease.OutBack);
    }

    public void DisplayRewardsMenu()
    {
        showingRewards = true;
        ActivateRewardsButtons(true);
        bClose?.sceneObject.SetActive(true);
        if (tTitle != null) I18nElement.Bind(tTitle, "GIFT_EXPIRED");
        if (tInstructions != null) I18nElement.Bind(tInstructions, "GIFT_BUY_NOW");
        FadeIn();
        CheckAllButtons();
        // A boost just kept takes effect on the ground waiting behind the menu.
        var flow = game?.fullGameController;
        if (flow != null && !flow.destroyed) flow.Reset();
    }

    /// <summary>True: the three boost buttons; false: the acknowledge button.</summary>
    public void ActivateRewardsButtons(bool state)
    {
        bGetFree?.sceneObject.SetActive(!state);
        bSpeed?.sceneObject.SetActive(state);
        bDouble?.sceneObject.SetActive(state);
        bSkin?.sceneObject.SetActive(state);
    }

    public void CheckAllButtons()
    {
        CheckButtons(bSpeed, "Speed", tbSpeed);
        CheckButtons(bDouble, "Double", tbDouble);
        CheckButtons(bSkin, "Skin", tbSkin);
    }

    public void CheckButtons(Button? bt, string label, StyledText? t)
    {
        var owned = (dataManager?.GetGiftStatus(label) ?? Plinth.ADataManager.GetInt(label, 0)) == 1;
        if (bt != null) bt.interactable = !owned;
        if (t != null) I18nElement.Bind(t, owned ? OWNED : GET);
    }

    // Returns the fade of the third element, the one the free menu waits for.
    private Tween? FadeIn()
    {
        Tween? third = null;
        for (var i = 0; i < elements.Length; i++)
        {
            var e = elements[i];
            if (e == null || e.destroyed) continue;
            Tweens.Kill(e);
            e.alpha = 0f;
            var fade = e.FadeTo(1f, FADE_DURATION).SetEase(Ease.Linear).SetDelay(FADE_DURATION * i);
            if (i == 2) third = fade;
        }
        return third;
    }
}
