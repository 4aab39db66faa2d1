using Kestrune.Engine;

namespace Kestrune;

/// <summary>
/// The widgets of the in-game menu that the crafting ground drives from outside: the joystick, the
/// enter-tank button and its drive text, the boss indicator, the tutorial hint and the level progress
/// bar. The level flow controller holds it; the player reads it through the controller.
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

/// <summary>The displayer's buy/upgrade menu as the crafting ground sees it (opened by the zone timer).</summary>
public interface IDisplayerMenu
{
    void ShowDisplayerMenu();
    void HideDiplayerMenu();
}

/// <summary>What the player's finish-line contact needs of the finish line: its confetti.</summary>
public interface IFinishConfetti
{
    void ActivateConfetti();
}
