using Kestrune.Plinth;
using Kestrune.Engine;

namespace Kestrune;

/// <summary>
/// The in-game menu: the back button, the joystick, the enter-tank button and its drive text, the
/// boss indicator, the tutorial hint, the level progress bar, the double-coins indicator and the
/// level number. Apart from the two buttons its widgets are driven by the player, the map and the
/// level flow.
/// </summary>
public class MenuGame : AMenu
{
    public Button? bBack;
    public DynamicJoystick? joystick;
    public Button? bEnterTank;
    public SceneObject? driveTankText;
    public SceneObject? bossindicator;
    public SceneObject? tuto;

    /// <summary>The level progress bar, with its fill and its percentage text.</summary>
    public SceneObject? progressBar;
    public Image? progressFill;
    public Text? tProgress;

    /// <summary>Shown while the double-coins gift is in force.</summary>
    public SceneObject? bonusCoins;

    /// <summary>The saved level, written through the table key <see cref="levelKey"/> ({0} is the level).</summary>
    public Text? tLevel;
    public string levelKey = "LEVEL";

    protected override void Start()
    {
        tuto?.SetActive(false);
        bBack?.onClick.AddListener(OnBack);
        bEnterTank?.onClick.AddListener(OnEnterTank);
    }

    public override void Display()
    {
        base.Display();
        var flow = game?.fullGameController;
        bonusCoins?.SetActive(flow != null && !flow.destroyed && flow.OnGiftBoost("Double"));
        if (tLevel != null) I18nElement.Bind(tLevel, levelKey, MenuGates.SavedLevel(dataManager));
    }

    /// <summary>The bar's own component, which animates the fill and punches the text.</summary>
    public ProgressBar? levelProgress =>
        progressBar != null && !progressBar.destroyed && progressBar.GetComponent<ProgressBar>() is { destroyed: false } bar ? bar : null;

    /// <summary>Empties the progress bar ("0%").</summary>
    public void ResetProgressBar() => levelProgress?.ResetBar();

    public void OnBack() => MenuGates.Interstitial(krManager, () =>
    {
        var g = game;
        if (g == null || g.state != Game.States.Playing) return;
        MenuGates.Sound(krManager, "SelectButton");
        g.state = Game.States.Home;
    });

    public void OnEnterTank() => MenuGates.Interstitial(krManager, () =>
    {
        var g = game;
        if (g == null || g.state != Game.States.Playing) return;
        if (MenuGates.SavedLevel(dataManager) == 1) krManager?.analyticsManager?.AddCustomEvent(5, 1);
        player?.EnterTank();
    });
}
