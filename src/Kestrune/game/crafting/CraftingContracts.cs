namespace Kestrune;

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
