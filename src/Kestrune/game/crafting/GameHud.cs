using Kestrune.Engine;

namespace Kestrune;

/// <summary>
/// Retiring: a copy of the in-game menu's widget references. The crafting ground, the dock and the map
/// read <see cref="MenuGame"/> itself now; this stays only until the enemies' progress bar and the
/// economy content read the menu too, then it goes with <see cref="FullGameController.gameHud"/>.
/// </summary>
public class GameHud : KRBehaviour
{
    public DynamicJoystick? joystick;
    public Button? bEnterTank;
    public SceneObject? driveTankText;
    public SceneObject? bossindicator;
    public SceneObject? tuto;

    /// <summary>The level progress bar, with its fill and its percentage text.</summary>
    public SceneObject? progressBar;
    public Image? progressFill;
    public Text? tProgress;

    /// <summary>Empties the progress bar ("0%").</summary>
    public void ResetProgressBar()
    {
        if (progressFill != null && !progressFill.destroyed) progressFill.fillAmount = 0f;
        if (tProgress != null && !tProgress.destroyed) tProgress.text = "0%";
    }
}
