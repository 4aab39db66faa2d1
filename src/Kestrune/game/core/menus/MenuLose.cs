using Kestrune.Engine;

namespace Kestrune;

/// <summary>The lose menu: retry the same level, or skip it by watching a rewarded ad.</summary>
public class MenuLose : AMenu
{
    public Button? bRetry;
    public Button? bSkip;

    /// <summary>Raised when a skip request came back without a reward (the content shakes the button).</summary>
    public event Action? onSkipRefused;

    protected override void Start()
    {
        bRetry?.onClick.AddListener(OnRetry);
        bSkip?.onClick.AddListener(OnSkip);
    }

    public void OnRetry() => MenuGates.Interstitial(krManager, () =>
    {
        var g = game;
        if (g == null || g.state != Game.States.Lose) return;
        MenuGates.Sound(krManager, "SelectButtonWinLose");
        g.state = Game.States.Home;
    });

    /// <summary>
    /// Skips the lost level, but only for a watched ad: a closed-early or missing ad leaves the loss
    /// as it is, so the button cannot be used as a free win.
    /// </summary>
    public void OnSkip() => MenuGates.Rewarded(krManager, SkipAnswered);

    private void SkipAnswered(bool success)
    {
        var g = game;
        if (!success || g == null || g.state != Game.States.Lose)
        {
            if (!success) onSkipRefused?.Invoke();
            return;
        }
        MenuGates.Sound(krManager, "SelectButtonWinLose");
        var tank = player?.dockManager?.theTank;
        if (tank != null && !tank.destroyed) tank.DeActivate();
        g.Win(Game.LevelEnd.Skip);
    }
}
