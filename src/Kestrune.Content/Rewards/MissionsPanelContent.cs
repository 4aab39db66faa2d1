using System.Numerics;
using Kestrune.Engine;
using static Kestrune.Content.Menus.MenuWidgets;

namespace Kestrune.Content.Rewards;

/// <summary>The missions panel: one card per mission with its progress bar, coin reward and claim button.</summary>
public static class MissionsPanelContent
{
    /// <summary>A mission as the panel shows it: <paramref name="title"/> is a table key whose "{0}" is the target.</summary>
    public readonly record struct MissionDef(string label, int target, int gold, string title);

    public static readonly MissionDef[] Missions =
    [
        new(MissionSlot.BUBBLE_KILLS, 25, 300, "MISSION_KILLS"),
        new(MissionSlot.TANK_PARTS, 3, 400, "MISSION_PARTS"),
        new(MissionSlot.OPPONENT_DEFEATED, 3, 600, "MISSION_DUELS"),
        new(MissionSlot.BOSSES_DEFEATED, 1, 800, "MISSION_BOSSES"),
        new(MissionSlot.BUBBLE_KILLS, 150, 1500, "MISSION_KILLS"),
    ];

    public const float ROW_HEIGHT = 250f;

    public static MenuMission Build(RectTransform canvas)
    {
        var root = Fill(canvas.transform, "MenuMission");
        root.sceneObject.SetActive(false);
        Veil(root.transform);
        var height = 330f + Missions.Length * (ROW_HEIGHT + 30f);
        var card = RewardsContent.Panel(root.transform, "Card", new Vector2(1120f, height), new Vector2(0f, 40f), Card, GoldDark);
        var title = Label(card.transform, "tTitle", "MISSIONS", 110, Gold, 8f);
        title.rectTransform.anchorMin = title.rectTransform.anchorMax = new Vector2(0.5f, 1f);
        title.rectTransform.anchoredPosition = new Vector2(0f, -130f);
        // Clear of the close button in the corner: a longer title shrinks instead.
        title.rectTransform.sizeDelta = new Vector2(800f, 165f);

        var menu = root.sceneObject.AddComponent<MenuMission>();
        menu.bClose = LuckyWheelContent.CloseButton(card.transform);
        var list = Node(card.transform, "List", new Vector2(0.5f, 1f), new Vector2(1040f, height - 280f), new Vector2(0f, -260f - (height - 280f) * 0.5f));
        for (var i = 0; i < Missions.Length; i++) menu.allMission.Add(Slot(list, Missions[i], i));
        return menu;
    }

    private static MissionSlot Slot(RectTransform list, MissionDef def, int row)
    {
        var rt = Node(list.transform, "Mission" + row, new Vector2(0.5f, 1f), new Vector2(1040f, ROW_HEIGHT), new Vector2(0f, -ROW_HEIGHT * 0.5f - row * (ROW_HEIGHT + 30f)));
        rt.sceneObject.SetActive(false);
        Paint(Node(rt.transform, "Rim", new Vector2(0.5f, 0.5f), new Vector2(1040f, ROW_HEIGHT), new Vector2(0f, -10f)), new Color(0.78f, 0.74f, 0.66f, 1f), Rounded("MissionRim", 50f));
        Paint(Fill(rt.transform, "Face"), Color.white, Rounded("MissionFace", 50f));
        var slot = rt.sceneObject.AddComponent<MissionSlot>();
        slot.label = def.label;
        slot.amountToComplete = def.target;
        slot.goldAmount = def.gold;

        var name = Translate(Label(rt.transform, "tTitle", "", 56, Ink, 0f), def.title, def.target);
        name.alignment = TextAnchor.MiddleLeft;
        name.rectTransform.anchorMin = name.rectTransform.anchorMax = new Vector2(0f, 1f);
        name.rectTransform.pivot = new Vector2(0f, 0.5f);
        // Ends short of the reward's coin, so a long title shrinks rather than touching it.
        name.rectTransform.sizeDelta = new Vector2(610f, 80f);
        name.rectTransform.anchoredPosition = new Vector2(50f, -62f);

        // The progress bar: a dark trough and a green fill the slider stretches.
        var bar = Node(rt.transform, "Slider", new Vector2(0f, 0f), new Vector2(560f, 64f), new Vector2(330f, 72f));
        Paint(bar, new Color(0.2f, 0.2f, 0.28f, 1f), Rounded("MissionBar", 32f));
        var fillArea = Fill(bar.transform, "FillArea");
        fillArea.offsetMin = new Vector2(8f, 8f);
        fillArea.offsetMax = new Vector2(-8f, -8f);
        var fill = Fill(fillArea.transform, "Fill");
        Paint(fill, Green, Rounded("MissionFill", 24f));
        var slider = bar.sceneObject.AddComponent<Slider>();
        slider.fillRect = fill;
        slider.interactable = false;
        slot.slider = slider;
        slot.tSlider = Label(bar.transform, "tSlider", "0 / 0", 46, Color.white, 5f);
        InPill(slot.tSlider);

        var coin = Coin(rt.transform, "Coin", new Vector2(1f, 1f), 70f, new Vector2(-300f, -62f));
        // A deep gold-brown: the palette's dark gold is too light for text on the white card.
        slot.tAmout = Label(rt.transform, "tAmout", def.gold.ToString(System.Globalization.CultureInfo.InvariantCulture), 60, new Color(0.55f, 0.33f, 0.02f, 1f), 0f);
        slot.tAmout.alignment = TextAnchor.MiddleLeft;
        slot.tAmout.rectTransform.anchorMin = slot.tAmout.rectTransform.anchorMax = new Vector2(1f, 1f);
        slot.tAmout.rectTransform.pivot = new Vector2(0f, 0.5f);
        slot.tAmout.rectTransform.sizeDelta = new Vector2(215f, 80f);
        slot.tAmout.rectTransform.anchoredPosition = new Vector2(-250f, -62f);
        _ = coin;

        slot.bClaim = ChunkyButton(rt.transform, "bClaim", "CLAIM", new Vector2(1f, 0f), new Vector2(300f, 120f), new Vector2(-190f, 82f),
            Green, GreenDark, Color.white, 56, pulse: true);

        // The marker: a gold star that waits at the end of the bar and jumps onto the claim button.
        slot.rewardtoClaimPos = Node(rt.transform, "ToClaimPos", new Vector2(0f, 0f), new Vector2(10f), new Vector2(660f, 72f)).transform;
        slot.rewardClaimPos = Node(rt.transform, "ClaimPos", new Vector2(1f, 0f), new Vector2(10f), new Vector2(-385f, 82f)).transform;
        var marker = Node(rt.transform, "Marker", new Vector2(0f, 0f), new Vector2(90f), new Vector2(660f, 72f));
        Paint(marker, GoldDark, Circle("MissionMarkerRim"));
        var star = Node(marker.transform, "Star", new Vector2(0.5f, 0.5f), new Vector2(64f), Vector2.Zero);
        Paint(star, Gold, Circle("MissionMarker"));
        slot.getGm = marker.sceneObject;
        rt.sceneObject.SetActive(true);
        return slot;
    }
}
