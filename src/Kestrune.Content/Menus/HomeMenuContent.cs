using System.Numerics;
using Kestrune.Engine;
using static Kestrune.Content.Menus.MenuWidgets;

namespace Kestrune.Content.Menus;

/// <summary>
/// The home menu's widgets: settings top left, the level top centre (the coin balance owns the top
/// right), the side doors above a big pulsing play button at the bottom. The middle stays empty so the
/// crafting ground of the coming level shows.
/// </summary>
public static class HomeMenuContent
{
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);

    public static MenuHome Build(RectTransform canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);

        var rt = Fill(canvas.transform, "MenuHome");
        var menu = rt.sceneObject.AddComponent<MenuHome>();

        menu.bSetting = ChunkyButton(rt.transform, "bSetting", "", new Vector2(0f, 1f), new Vector2(190f, 190f), new Vector2(145f, -160f),
            Blue, BlueDark, Color.white);
        var face = menu.bSetting.transform.Find("Face")!;
        var gear = Node(face, "Gear", new Vector2(0.5f, 0.5f), new Vector2(120f, 120f), Vector2.Zero);
        Gear(gear.transform, 120f, Color.white, Blue);

        var levelPill = Pill(rt.transform, "LevelPill", Top, HudLayout.TitlePillSize, HudLayout.TitlePillPosition, Night.WithAlpha(0.75f), new Color(0f, 0f, 0f, 0.35f));
        menu.tLevel = InPill(Label(levelPill.transform, "tLevel", "", 84, Color.white, 0f));

        var boss = Pill(rt.transform, "BossBadge", Top, new Vector2(460f, 120f), new Vector2(0f, -330f), Red, RedDark);
        InPill(Label(boss.transform, "tBoss", "BOSS_LEVEL", 64, Color.white, 5f));
        boss.sceneObject.SetActive(false);
        menu.bossBadge = boss.sceneObject;

        // The side doors, each in a row of its own; a row shows once its panel exists.
        menu.bSkins = SideDoor(rt, "Skins", "SKINS", -380f);
        menu.bDuel = SideDoor(rt, "Duel", "DUEL", 0f);
        menu.bMission = SideDoor(rt, "Mission", "MISSIONS", 380f);
        // The row's three words share one size.
        var rowWords = new object();
        foreach (var door in new[] { menu.bSkins, menu.bDuel, menu.bMission })
            if (LabelOf(door) is { } word) word.sizeGroup = rowWords;

        menu.bPlay = ChunkyButton(rt.transform, "bPlay", "PLAY", Bottom, new Vector2(760f, 250f), new Vector2(0f, 330f),
            Green, GreenDark, Color.white, 128, pulse: true);
        menu.quitPopUp = QuitPopUp(rt);

        rt.sceneObject.SetActive(false);
        return menu;
    }

    // Over everything on the home screen: a veil and a small card; stay is the default and a way back.
    private static PopUpQuit QuitPopUp(RectTransform menu)
    {
        var rt = Fill(menu.transform, "PopUpQuit");
        var popUp = rt.sceneObject.AddComponent<PopUpQuit>();
        Veil(rt.transform).sceneObject.AddComponent<FadeIn>();
        var card = Node(rt.transform, "Card", new Vector2(0.5f, 0.5f), new Vector2(960f, 620f), Vector2.Zero);
        Paint(Node(card.transform, "Rim", new Vector2(0.5f, 0.5f), new Vector2(960f, 620f), new Vector2(0f, -20f)), new Color(0.72f, 0.66f, 0.56f, 1f), Rounded("QuitRim", 80f));
        Paint(Fill(card.transform, "Face"), Card, Rounded("QuitCard", 80f), raycast: true);
        card.sceneObject.AddComponent<PopIn>();
        var title = Label(card.transform, "tTitle", "QUIT_GAME", 84, Ink, 0f);
        title.rectTransform.anchoredPosition = new Vector2(0f, 140f);
        title.rectTransform.sizeDelta = new Vector2(880f, 160f);
        popUp.bQuit = ChunkyButton(card.transform, "bQuit", "QUIT", new Vector2(0.5f, 0.5f), new Vector2(380f, 180f), new Vector2(-210f, -120f),
            Red, RedDark, Color.white, 72);
        popUp.bStay = ChunkyButton(card.transform, "bStay", "STAY", new Vector2(0.5f, 0.5f), new Vector2(380f, 180f), new Vector2(210f, -120f),
            Green, GreenDark, Color.white, 72);
        popUp.bStay.navigationRole = NavigationRole.Default | NavigationRole.Back;
        rt.sceneObject.SetActive(false);
        return popUp;
    }

    private static Button SideDoor(RectTransform menu, string name, string label, float x)
    {
        var row = Node(menu.transform, "Row" + name, Bottom, new Vector2(340f, 200f), new Vector2(x, 640f));
        var b = ChunkyButton(row.transform, "b" + name, label, new Vector2(0.5f, 0.5f), new Vector2(340f, 190f), Vector2.Zero,
            Gold, GoldDark, Ink, 60);
        return b;
    }
}
