using Kestrune.Plinth;
using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.Tweening;

namespace Kestrune;

/// <summary>The win menu: slides its panel in with the win sound; next goes on to the next level.</summary>
public class MenuWin : AMenu
{
    public Button? bNext;

    /// <summary>The panel that slides in from above each time the menu shows.</summary>
    public RectTransform? panel;
    public float slideDistance = 1600f;
    public float slideDuration = 0.55f;

    /// <summary>The level just won, written through the table key <see cref="titleKey"/> ({0} is the level).</summary>
    public Text? tTitle;
    public string titleKey = "LEVEL_COMPLETE";

    private Vector2 _panelHome;
    private bool _homeTaken;

    protected override void Start() => bNext?.onClick.AddListener(OnNext);

    public override void Display()
    {
        base.Display();
        MenuGates.Sound(krManager, "Win", 0.3f, sceneObject.world?.random.Range(1f, 1.1f) ?? 1.05f);
        // The saved level has already moved on when the menu shows.
        var won = Math.Max(DataManager.DEFAULT_LEVEL, MenuGates.SavedLevel(dataManager) - 1);
        if (tTitle != null) I18nElement.Bind(tTitle, titleKey, won);
        SlideIn();
    }

    public override void Hide()
    {
        if (panel != null && !panel.destroyed && _homeTaken)
        {
            Tweens.Kill(panel);
            panel.anchoredPosition = _panelHome;
        }
        base.Hide();
    }

    private void SlideIn()
    {
        if (panel == null || panel.destroyed) return;
        if (!_homeTaken)
        {
            _panelHome = panel.anchoredPosition;
            _homeTaken = true;
        }
        Tweens.Kill(panel);
        // From the left, level with its place: coming down from above, it crossed the top bar's coin balance.
        panel.anchoredPosition = _panelHome + new Vector2(-slideDistance, 0f);
        // Real time: the slide must play even if game time is held.
        panel.AnchorPosTo(_panelHome, slideDuration).SetEase(Ease.OutBack).SetUpdate(true);
    }

    public void OnNext() => MenuGates.Interstitial(krManager, () =>
    {
        var g = game;
        if (g == null || g.state != Game.States.Win) return;
        MenuGates.Sound(krManager, "SelectButtonWinLose");
        g.state = Game.States.Home;
    });
}
