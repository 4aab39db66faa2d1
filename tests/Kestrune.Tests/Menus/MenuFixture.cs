using Kestrune.Engine;
using Kestrune.Plinth;

namespace Kestrune.Tests.Menus;

/// <summary>
/// The game core with the four real menus (bare widgets, no artwork) and a kit whose ads come from
/// a <see cref="ScriptedAdNetwork"/>: ads are always loaded and stay on screen until the test closes
/// them. <see cref="Ready"/> also spends the run's first interstitial request, which never shows an
/// ad, so the next request does.
/// </summary>
internal sealed class MenuFixture : IDisposable
{
    public readonly KitWorld kit;
    public readonly ScriptedAdNetwork ads = new();
    public readonly KRManager root;
    public readonly Game game;
    public readonly MenuHome home;
    public readonly MenuGame inGame;
    public readonly MenuLose lose;
    public readonly MenuWin win;

    public MenuFixture(int level = 1)
    {
        kit = new KitWorld();
        if (level != 1) ADataManager.SetInt(DataManager.LEVEL, level);
        AdMediation.factory = _ => ads;
        var config = new KRConfig { AndroidInterstitial = "inter", AndroidRewarded = "rewarded", UseBanners = false };
        root = KRBootstrapper.ExecuteKRManager(KitWorld.RootTemplate(config)) ?? throw new InvalidOperationException("no kit root");
        root.adsManager!.delayInterstitialOverride = 0f;

        game = kit.BuildGame();
        var parent = game.transform;
        foreach (var m in new AMenu?[] { game.menuHome, game.menuGame, game.menuLose, game.menuWin })
            if (m != null) SceneObject.Destroy(m.sceneObject);

        home = Menu<MenuHome>(parent, "MenuHome");
        home.bPlay = ButtonIn(home, "bPlay");
        home.bSetting = ButtonIn(home, "bSetting");
        home.tLevel = new SceneObject("tLevel", home.transform).AddComponent<Text>();
        inGame = Menu<MenuGame>(parent, "MenuGame");
        inGame.bBack = ButtonIn(inGame, "bBack");
        inGame.bEnterTank = ButtonIn(inGame, "bEnterTank");
        inGame.tuto = new SceneObject("Tuto", inGame.transform);
        inGame.bonusCoins = new SceneObject("BonusCoins", inGame.transform);
        inGame.tLevel = new SceneObject("tLevel", inGame.transform).AddComponent<Text>();
        lose = Menu<MenuLose>(parent, "MenuLose");
        lose.bRetry = ButtonIn(lose, "bRetry");
        lose.bSkip = ButtonIn(lose, "bSkip");
        win = Menu<MenuWin>(parent, "MenuWin");
        win.bNext = ButtonIn(win, "bNext");
        win.tTitle = new SceneObject("tTitle", win.transform).AddComponent<Text>();
        win.panel = RectTransform.Create("Panel", win.transform);
        win.panel.anchoredPosition = new System.Numerics.Vector2(0f, 60f);
        game.menuHome = home;
        game.menuGame = inGame;
        game.menuLose = lose;
        game.menuWin = win;
    }

    public AdsManager adsManager => root.adsManager!;

    /// <summary>Enters Home, lets the ads load and spends the first (never shown) interstitial request.</summary>
    public MenuFixture Ready()
    {
        kit.Step(2);
        Assert.True(adsManager.IsInterstitialAdReady(), "the scripted interstitial is not ready");
        Assert.False(adsManager.ShowInterstitial());
        return this;
    }

    /// <summary>Puts the game in <paramref name="state"/> the way play does it, one frame per step so each menu has started.</summary>
    public void Reach(Game.States state)
    {
        if (state == Game.States.Home) return;
        game.state = Game.States.Playing;
        kit.Step();
        if (state == Game.States.Playing) return;
        if (state == Game.States.Win) game.Win();
        else game.Lose();
        kit.Step();
    }

    /// <summary>Presses a menu button as a click does.</summary>
    public static void Press(Button? button)
    {
        Assert.NotNull(button);
        Assert.True(button.sceneObject.activeInHierarchy, button.name + " is not shown");
        button.onClick.Invoke();
    }

    public int CustomEvent(int key)
    {
        root.analyticsManager!.events.TryGetValue("custom_event_" + key, out var n);
        return n;
    }

    private static T Menu<T>(Transform parent, string name) where T : AMenu, new()
    {
        var o = new SceneObject(name, parent);
        o.SetActive(false);
        return o.AddComponent<T>();
    }

    private static Button ButtonIn(AMenu menu, string name) =>
        new SceneObject(name, menu.transform).AddComponent<Button>();

    public void Dispose()
    {
        AdMediation.Reset();
        kit.Dispose();
    }
}
