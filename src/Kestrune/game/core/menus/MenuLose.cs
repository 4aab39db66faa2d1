using Kestrune.Engine;

namespace Kestrune;

/// <summary>The lose menu: retry the same level, or skip it through a rewarded ad.</summary>
public class MenuLose : AMenu
{
    public Button? bRetry;
    public Button? bSkip;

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
    /// Skips the lost level once the rewarded ad reports back, whatever it reports: this grant is of
    /// the generous kind, so a player whose ad fails to load is not stuck on the level.
    /// </summary>
    public void OnSkip() => MenuGates.Rewarded(krManager, SkipAnswered);

    private void SkipAnswered(bool success)
    {
        var g = game;
        // A second answer (or one after the player already retried) changes nothing.
        if (g == null || g.state != Game.States.Lose) return;
        MenuGates.Sound(krManager, "SelectButtonWinLose");
        var tank = player?.dockManager?.theTank;
        if (tank != null && !tank.destroyed) tank.DeActivate();
        g.Win(Game.LevelEnd.Skip);
    }
}
