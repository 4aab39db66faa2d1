using System.Globalization;
using System.Numerics;
using Kestrune.Engine;
using Kestrune.Plinth;

namespace Kestrune;

/// <summary>
/// One mission: progress of a counter towards <see cref="amountToComplete"/>, and a coin reward paid
/// once when claimed, after which the slot stays hidden for good.
/// </summary>
public class MissionSlot : KRBehaviour
{
    /// <summary>The counters the game keeps.</summary>
    public const string OPPONENT_DEFEATED = "OpponentDefeated";
    public const string BOSSES_DEFEATED = "BossesDefeated";
    public const string BUBBLE_KILLS = "BubbleKills";
    public const string TANK_PARTS = "TankParts";

    public string label = "";
    public int amountToComplete = 1;
    public int goldAmount;
    public Button? bClaim;
    public StyledText? tAmout;
    public Slider? slider;
    public StyledText? tSlider;
    public SceneObject? getGm;
    public Transform? rewardClaimPos;
    public Transform? rewardtoClaimPos;

    /// <summary>The label with the slot's sibling position, so two slots on one counter claim apart.</summary>
    public string _claimLabel = "";

    [NotCopied] private bool _started;

    protected override void Start()
    {
        _claimLabel = label + transform.GetSiblingIndex().ToString(CultureInfo.InvariantCulture);
        _started = true;
        SetSlot();
        bClaim?.onClick.AddListener(Claim);
    }

    protected override void OnEnable()
    {
        if (_started) SetSlot();
    }

    private void Claim()
    {
        // A slot already paid (a second click the same frame) pays nothing more.
        if (IsClaimed() || Progress() < amountToComplete) return;
        GiveReward();
        SetClaimed();
        SetSlot();
    }

    public void GiveReward() => RewardCoins.Add(this, goldAmount);

    public void SetSlot()
    {
        if (tAmout != null) I18nElement.BindNumber(tAmout, goldAmount);
        if (IsClaimed())
        {
            sceneObject.SetActive(false);
            return;
        }
        // Not done means progress < target, so the target is positive wherever it divides.
        var target = amountToComplete;
        var progress = Progress();
        var done = progress >= amountToComplete;
        var shown = done ? target : progress;
        if (tSlider != null) tSlider.text = shown.ToString(CultureInfo.InvariantCulture) + " / " + target.ToString(CultureInfo.InvariantCulture);
        if (slider != null) slider.value = done ? 1f : (float)progress / target;
        var to = done ? rewardClaimPos : rewardtoClaimPos;
        if (getGm != null && to != null) MoveMarker(getGm, to);
        bClaim?.sceneObject.SetActive(done);
    }

    // On a canvas the marker follows the layout of its target; elsewhere it takes its position.
    private static void MoveMarker(SceneObject marker, Transform to)
    {
        var m = marker.GetComponent<RectTransform>();
        var t = to.sceneObject.GetComponent<RectTransform>();
        if (m == null || t == null)
        {
            marker.transform.position = to.position;
            return;
        }
        if (m.transform.parent == t.transform.parent)
        {
            m.anchorMin = t.anchorMin;
            m.anchorMax = t.anchorMax;
            m.anchoredPosition = t.anchoredPosition;
            return;
        }
        var parent = m.parentRect;
        if (parent != null && parent.ScreenToLocal(t.screenPivot, out var local)) m.SetPivotPosition(local);
    }

    public int Progress() => dataManager?.GetMissionProgress(label) ?? Plinth.ADataManager.GetInt("Mission_Progress_" + label, 0);

    public bool IsClaimed() => (dataManager?.GetMissionClaimedStatus(_claimLabel) ?? Plinth.ADataManager.GetInt("Mission_" + _claimLabel, 0)) == 1;

    private void SetClaimed()
    {
        if (dataManager != null) dataManager.SetMissionClaimed(_claimLabel);
        else Plinth.ADataManager.SetInt("Mission_" + _claimLabel, 1);
    }
}

/// <summary>The missions menu: its slots, and a close button.</summary>
public class MenuMission : KRBehaviour
{
    public Button? bClose;
    public List<MissionSlot> allMission = [];

    protected override void Start() => bClose?.onClick.AddListener(CloseMenu);

    public void CloseMenu()
    {
        MenuGates.Sound(krManager, "SelectButton");
        sceneObject.SetActive(false);
    }
}
