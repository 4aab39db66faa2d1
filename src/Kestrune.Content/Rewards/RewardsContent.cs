using System.Numerics;
using Kestrune.Content.Menus;
using Kestrune.Engine;
using static Kestrune.Content.Menus.MenuWidgets;

namespace Kestrune.Content.Rewards;

/// <summary>
/// The reward panels of the home menu: the lucky wheel, the gift pop-up, the missions and the runes
/// shop, with the home menu's doors to them.
/// </summary>
public static class RewardsContent
{
    /// <summary>What <see cref="Install"/> built.</summary>
    public sealed record Built(LuckySpin luckySpin, Button bLuckySpin, GiftPopUp giftPopUp, MenuMission missions, RunesShop runesShop, MenuRunes menuRunes);

    /// <summary>
    /// Builds the panels on <paramref name="canvas"/> and wires them to the game's home menu: its
    /// missions door and gift pop-up, and two round doors on its left edge for the wheel and the runes.
    /// Call after the menus are installed, so the panels draw over them.
    /// </summary>
    public static Built Install(Game game, RectTransform canvas)
    {
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(canvas);
        var home = game.menuHome as MenuHome ?? throw new InvalidOperationException("RewardsContent.Install needs the game's home menu installed first");

        var spin = LuckyWheelContent.Build(canvas);
        var missions = MissionsPanelContent.Build(canvas);
        var runesShop = RunesPanelContent.Build(canvas);
        var gift = GiftPopUpContent.Build(canvas);
        home.misssionMenu = missions.sceneObject;
        home.giftPopUp = gift.sceneObject;

        var bSpin = Door(home.transform, "bLuckySpin", "SPIN", Gold, GoldDark, 0f);
        WheelGlyph(bSpin.transform.Find("Face")!);
        bSpin.onClick.AddListener(() =>
        {
            KRBehaviourSound("SelectButtonWinLose");
            spin.sceneObject.SetActive(true);
        });

        var doorRunesRect = Fill(home.transform, "RunesDoor");
        var doorRunes = doorRunesRect.sceneObject;
        doorRunes.SetActive(false);
        var bRunes = Door(doorRunes.transform, "bRunes", "RUNES", Blue, BlueDark, 1f);
        var runeGlyph = Node(bRunes.transform.Find("Face")!, "Glyph", new Vector2(0.5f, 0.5f), new Vector2(92f), new Vector2(0f, 24f));
        runeGlyph.transform.localRotation = Rotations.Euler(0f, 0f, 45f);
        Paint(runeGlyph, Color.white, Rounded("RuneGlyph", 18f));
        Paint(Node(runeGlyph.transform, "Core", new Vector2(0.5f, 0.5f), new Vector2(46f), Vector2.Zero), Red, Rounded("RuneGlyphCore", 10f));
        var menuRunes = doorRunes.AddComponent<MenuRunes>();
        menuRunes.bRunes = bRunes;
        menuRunes.runes = runesShop;
        doorRunes.SetActive(true);

        // The panels belong to Home: leaving it (play, a duel) closes whichever is open.
        SceneObject[] panels = [spin.sceneObject, missions.sceneObject, runesShop.sceneObject, gift.sceneObject];
        game.onStateChanged += state =>
        {
            if (state == Game.States.Home) return;
            foreach (var p in panels)
            {
                if (!p.destroyed && p.activeSelf) p.SetActive(false);
            }
        };

        return new Built(spin, bSpin, gift, missions, runesShop, menuRunes);
    }

    /// <summary>A rounded card with a darker rim under it, the base of every reward panel.</summary>
    public static RectTransform Panel(Transform parent, string name, Vector2 size, Vector2 position, Color face, Color rim)
    {
        // In a band that keeps the card between the top bar and the ad banner on short windows.
        var band = Fill(parent, name + "Band");
        band.sceneObject.AddComponent<FitInBand>().contentHeight = size.Y + 2f * MathF.Abs(position.Y) + 40f;
        var rt = Node(band.transform, name, new Vector2(0.5f, 0.5f), size, position);
        Paint(Node(rt.transform, "Rim", new Vector2(0.5f, 0.5f), size, new Vector2(0f, -16f)), rim, Rounded("RewardPanelRim", 90f));
        Paint(Fill(rt.transform, "Face"), face, Rounded("RewardPanelFace", 90f));
        return rt;
    }

    private static void KRBehaviourSound(string name)
    {
        var sound = Plinth.KRManager.instance?.soundManager;
        if (sound != null && !sound.destroyed) sound.PlayEffect(name, 1f);
    }

    // A square door in a top corner of the home menu (side 0 left, under the settings button; 1 right,
    // under the coin balance), clear of the middle of the screen where the crafting ground shows.
    private static Button Door(Transform parent, string name, string label, Color face, Color rim, float side)
    {
        var b = ChunkyButton(parent, name, "", new Vector2(side, 1f), new Vector2(190f, 190f), new Vector2(side == 0f ? 145f : -145f, -400f), face, rim, Ink);
        var caption = Label(b.transform.Find("Face")!, "tLabel", label, 40, Color.white, 6f);
        caption.rectTransform.anchoredPosition = new Vector2(0f, -62f);
        // Low on the face, where its round corners bite: a longer word shrinks instead of running past them.
        caption.rectTransform.sizeDelta = new Vector2(150f, 60f);
        return b;
    }

    // A small wheel for the door: coloured quarters around a hub.
    private static void WheelGlyph(Transform face)
    {
        var glyph = Node(face, "Glyph", new Vector2(0.5f, 0.5f), new Vector2(110f), new Vector2(0f, 22f));
        Paint(glyph, Color.white, Circle("WheelGlyphRim"));
        Color[] colors = [Blue, Red, Green, Color.white];
        for (var i = 0; i < 4; i++)
        {
            var spoke = Node(glyph.transform, "Spoke" + i, new Vector2(0.5f, 0.5f), new Vector2(22f, 92f), Vector2.Zero);
            spoke.transform.localRotation = Rotations.Euler(0f, 0f, i * 45f);
            Paint(spoke, colors[i % 3], Rounded("WheelGlyphSpoke", 8f));
        }
        Paint(Node(glyph.transform, "Hub", new Vector2(0.5f, 0.5f), new Vector2(36f), Vector2.Zero), GoldDark, Circle("WheelGlyphHub"));
    }
}
