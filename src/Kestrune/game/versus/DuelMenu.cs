using Kestrune.Engine;

namespace Kestrune;

/// <summary>
/// The duel menu: a searching pause with a loading indicator, then the opponent slots appear one after
/// the other. Hiding the menu drops whatever is still pending; showing it again starts over.
/// </summary>
public class DuelMenu : KRBehaviour
{
    /// <summary>Seconds between one slot appearing and the next.</summary>
    public const float SLOT_INTERVAL = 1f / 9f;

    public List<OpponentSlot> opponentList = [];
    public Transform? opponentsParent;
    public SceneObject? loadingIndicator;

    /// <summary>Length of the searching pause, in seconds.</summary>
    public float timer = 4f;

    public Button? bClose;

    /// <summary>The versus screen the slots open (the level flow's own in the full scene).</summary>
    public VersusMenu? versusMenu;

    [NotCopied] private bool _collected;

    protected override void Start()
    {
        _collected = false;
        Collect();
        HideSlots();
        bClose?.onClick.AddListener(CloseMenu);
    }

    protected override void OnEnable()
    {
        // Shown before its first frame the list is not collected yet; the slots must hide all the same.
        Collect();
        HideSlots();
        loadingIndicator?.SetActive(true);
        InvokeCallback(timer, ShowList);
    }

    /// <summary>Ends the search: the indicator goes and the slots show, the first at once, then one every 1/9 s.</summary>
    public void ShowList()
    {
        loadingIndicator?.SetActive(false);
        for (var i = 0; i < opponentList.Count; i++)
        {
            var slot = opponentList[i];
            if (i == 0) Show(slot);
            else InvokeCallback(i * SLOT_INTERVAL, () => Show(slot));
        }
    }

    public void CloseMenu()
    {
        MenuGates.Sound(krManager, "SelectButton");
        sceneObject.SetActive(false);
    }

    private void Collect()
    {
        if (_collected) return;
        _collected = true;
        opponentList.Clear();
        sceneObject.GetComponentsInChildren(true, opponentList);
    }

    private void HideSlots()
    {
        foreach (var s in opponentList)
            if (s != null && !s.destroyed) s.sceneObject.SetActive(false);
    }

    private static void Show(OpponentSlot slot)
    {
        if (slot != null && !slot.destroyed) slot.sceneObject.SetActive(true);
    }
}
