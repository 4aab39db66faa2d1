using Kestrune.Plinth;
using Kestrune.Engine;

namespace Kestrune;

/// <summary>
/// The home menu: play, settings, and the doors to the skins, duel and missions panels, with the
/// saved level on top. Its middle stays clear so the crafting ground shows through.
/// </summary>
public class MenuHome : AMenu
{
    public Button? bPlay;
    public Button? bSetting;
    public Button? bSkins;
    public Button? bDuel;
    public Button? bMission;

    public SceneObject? skinsMenu;
    public SceneObject? duelMenu;
    public SceneObject? misssionMenu;

    /// <summary>The gift pop-up, shown at the first gift level and when the free gifts run out.</summary>
    public SceneObject? giftPopUp;

    /// <summary>Asks whether to quit when Escape or the pad's B finds no way back on the home screen.</summary>
    public PopUpQuit? quitPopUp;

    private EventSystem? _events;


    /// <summary>The saved level, written through the table key <see cref="levelKey"/> ({0} is the level).</summary>
    public Text? tLevel;
    public string levelKey = "LEVEL";

    /// <summary>Shown while the level built behind the menu is a boss level.</summary>
    public SceneObject? bossBadge;

    private bool _bossShown;

    protected override void Start()
    {
        // A door with nothing behind it would be a dead button: its row shows once its panel exists.
        MenuGates.ShowRow(sceneObject, bSkins, skinsMenu != null);
        MenuGates.ShowRow(sceneObject, bDuel, duelMenu != null);
        MenuGates.ShowRow(sceneObject, bMission, misssionMenu != null);
        bPlay?.onClick.AddListener(OnPlay);
        bSetting?.onClick.AddListener(OnSetting);
        bSkins?.onClick.AddListener(OnSkins);
        bDuel?.onClick.AddListener(OnDuel);
        bMission?.onClick.AddListener(OnMission);
        _events = EventSystem.current;
        if (_events != null) _events.backUnhandled += OnBackUnhandled;
    }

    protected override void OnDestroy()
    {
        if (_events != null) _events.backUnhandled -= OnBackUnhandled;
    }

    private void OnBackUnhandled()
    {
        if (quitPopUp == null || !isActiveAndEnabled || game?.state != Game.States.Home) return;
        quitPopUp.Open();
    }

    public override void Display()
    {
        base.Display();
        quitPopUp?.Close();
        if (bSkins != null && skinsMenu != null) bSkins.sceneObject.SetActive(true);
        if (bPlay != null) bPlay.sceneObject.SetActive(true);
        var level = MenuGates.SavedLevel(dataManager);
        if (tLevel != null) I18nElement.Bind(tLevel, levelKey, level);
        RefreshBossBadge();
        var flow = game?.fullGameController;
        if (flow != null && giftPopUp != null && (level == flow.lvlToStartGift || level == flow.lvlToStartGift + 3))
            giftPopUp.SetActive(true);
    }

    // The level is rebuilt after the menu shows and learns it is a boss level on its first frame.
    protected override void Update() => RefreshBossBadge();

    private void RefreshBossBadge()
    {
        if (bossBadge == null) return;
        var map = game?.map;
        var boss = map != null && !map.destroyed && map.isBossMap;
        if (boss == _bossShown && bossBadge.activeSelf == boss) return;
        _bossShown = boss;
        bossBadge.SetActive(boss);
    }

    /// <summary>The play button's action: interstitial, then Playing.</summary>
    public void OnPlay() => MenuGates.Interstitial(krManager, Play);

    private void Play()
    {
        var g = game;
        // The ad may close after something else already left Home.
        if (g == null || g.state != Game.States.Home) return;
        MenuGates.Sound(krManager, "SelectButton");
        if (MenuGates.SavedLevel(dataManager) == 1) krManager?.analyticsManager?.AddCustomEvent(4, 1);
        g.state = Game.States.Playing;
    }

    public void OnSetting()
    {
        MenuGates.Sound(krManager, "SelectButton");
        krManager?.settingManager?.Show();
    }

    public void OnSkins()
    {
        MenuGates.ShowRow(sceneObject, bDuel, false);
        MenuGates.Interstitial(krManager, () =>
        {
            MenuGates.Sound(krManager, "SelectButtonWinLose");
            skinsMenu?.SetActive(true);
            cam?.SetCamSkin();
            MenuGates.ShowRow(sceneObject, bSkins, false);
            bPlay?.sceneObject.SetActive(false);
        });
    }

    public void OnDuel() => MenuGates.Interstitial(krManager, () =>
    {
        duelMenu?.SetActive(true);
        MenuGates.Sound(krManager, "SelectButtonWinLose");
    });

    public void OnMission() => MenuGates.Interstitial(krManager, () =>
    {
        misssionMenu?.SetActive(true);
        MenuGates.Sound(krManager, "SelectButtonWinLose");
    });
}
