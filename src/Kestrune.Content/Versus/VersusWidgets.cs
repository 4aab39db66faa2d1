using System.Numerics;
using Kestrune.Engine;
using static Kestrune.Content.Menus.MenuWidgets;

namespace Kestrune.Content.Versus;

/// <summary>
/// The duel menu (a card with the searching indicator and the opponent rows) and the versus screen
/// (a blue half for the player, a red half for the opponent, closing like doors over the level).
/// </summary>
public static class VersusWidgets
{
    public const int SlotCount = 5;
    public const float SlotWidth = 880f, SlotHeight = 210f, SlotGap = 40f;

    /// <summary>The bar overhangs each end of its row by half of this.</summary>
    public const float BarOverhang = 40f;

    public const int VersusSortingOrder = 50;

    /// <summary>Gap left between the closed halves, where the separator shows.</summary>
    public const float SeparatorGap = 36f;

    public static DuelMenu BuildDuelMenu(RectTransform canvas, VersusMenu versus)
    {
        var rt = Fill(canvas.transform, "DuelMenu");
        // Built hidden, so that nothing starts before the slots exist.
        rt.sceneObject.SetActive(false);
        Veil(rt.transform);
        // In a band that keeps the card (and its title pill above it) between the top bar and the ad banner.
        var band = Fill(rt.transform, "CardBand");
        band.sceneObject.AddComponent<Menus.FitInBand>().contentHeight = 1720f + 2f * 40f + 170f;
        var card = Node(band.transform, "Card", new Vector2(0.5f, 0.5f), new Vector2(1040f, 1720f), new Vector2(0f, -40f));
        Paint(card, Night.WithAlpha(0.92f), Rounded("DuelCard", 60f));
        var title = Pill(card.transform, "Title", new Vector2(0.5f, 1f), new Vector2(620f, 170f), new Vector2(0f, 0f), Red, RedDark);
        InPill(Label(title.transform, "tTitle", "DUEL", 104, Color.white, 7f));
        var subtitle = Label(card.transform, "tSubtitle", "CHOOSE_RIVAL", 52, Gold, 4f);
        subtitle.rectTransform.anchorMin = subtitle.rectTransform.anchorMax = new Vector2(0.5f, 1f);
        subtitle.rectTransform.anchoredPosition = new Vector2(0f, -170f);
        subtitle.rectTransform.sizeDelta = new Vector2(940f, 80f);

        var menu = rt.sceneObject.AddComponent<DuelMenu>();
        menu.versusMenu = versus;
        menu.bClose = ChunkyButton(card.transform, "bClose", "×", new Vector2(1f, 1f), new Vector2(140f, 140f), new Vector2(-40f, -20f),
            Red, RedDark, Color.white, 80);

        var list = Node(card.transform, "Opponents", new Vector2(0.5f, 0.5f), new Vector2(SlotWidth, SlotCount * (SlotHeight + SlotGap)), new Vector2(0f, -80f));
        menu.opponentsParent = list.transform;
        var top = (SlotCount * (SlotHeight + SlotGap) - SlotGap) * 0.5f - SlotHeight * 0.5f;
        for (var i = 0; i < SlotCount; i++) BuildSlot(list, i, top - i * (SlotHeight + SlotGap));

        menu.loadingIndicator = BuildSearching(card).sceneObject;
        rt.sceneObject.SetActive(false);
        return menu;
    }

    private static OpponentSlot BuildSlot(RectTransform list, int index, float y)
    {
        var rt = Node(list.transform, "Slot" + index, new Vector2(0.5f, 0.5f), new Vector2(SlotWidth, SlotHeight), new Vector2(0f, y));
        var slot = rt.sceneObject.AddComponent<OpponentSlot>();
        slot.threshhold = BarOverhang;

        var bar = RectTransform.Create("CharacterBg", rt.transform);
        bar.anchorMin = bar.anchorMax = new Vector2(0f, 0.5f);
        bar.pivot = new Vector2(0f, 0.5f);
        bar.sizeDelta = new Vector2(SlotWidth + BarOverhang, SlotHeight);
        bar.anchoredPosition = new Vector2(-BarOverhang * 0.5f, 0f);
        Paint(bar, index % 2 == 0 ? BlueDark : new Color(0.16f, 0.3f, 0.62f, 1f), Rounded("SlotBar", SlotHeight * 0.3f));
        slot.characterBg = bar;

        var multi = Node(rt.transform, "PlayerMulti", new Vector2(0f, 0.5f), new Vector2(560f, SlotHeight), new Vector2(300f, 0f));
        slot.playerMulti = BuildIdentity(multi, 54);

        slot.bChallange = ChunkyButton(rt.transform, "bChallange", "FIGHT", new Vector2(1f, 0.5f), new Vector2(250f, 150f), new Vector2(-150f, 8f),
            Red, RedDark, Color.white, 58);
        return slot;
    }

    /// <summary>A flag and a nickname side by side.</summary>
    private static PlayerMulti BuildIdentity(RectTransform rt, int fontSize)
    {
        var multi = rt.sceneObject.AddComponent<PlayerMulti>();
        var flagRim = Node(rt.transform, "FlagRim", new Vector2(0f, 0.5f), new Vector2(156f, 108f), new Vector2(78f, 0f));
        Paint(flagRim, Color.white, Rounded("FlagRim", 14f));
        var flag = Node(flagRim.transform, "Flag", new Vector2(0.5f, 0.5f), new Vector2(144f, 96f), Vector2.Zero);
        multi._flagImage = Paint(flag, Color.white);
        var text = Label(rt.transform, "tPseudo", "", fontSize, Color.white, 5f);
        text.rectTransform.Stretch();
        text.rectTransform.offsetMin = new Vector2(180f, 0f);
        text.alignment = TextAnchor.MiddleLeft;
        multi._pseudoText = text;
        return multi;
    }

    private static RectTransform BuildSearching(RectTransform card)
    {
        var rt = Node(card.transform, "LoadingIndicator", new Vector2(0.5f, 0.5f), new Vector2(900f, 600f), new Vector2(0f, -40f));
        var ring = Node(rt.transform, "Ring", new Vector2(0.5f, 0.5f), new Vector2(220f, 220f), new Vector2(0f, 110f));
        // Eight dots round a circle, fading along it; the whole ring turns.
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.PI / 4f;
            var dot = Node(ring.transform, "Dot" + i, new Vector2(0.5f, 0.5f), new Vector2(46f, 46f), new Vector2(MathF.Cos(a) * 85f, MathF.Sin(a) * 85f));
            Paint(dot, Gold.WithAlpha(0.25f + 0.75f * i / 7f), Circle("SearchDot"));
        }
        var text = Label(rt.transform, "tSearching", "SEARCHING", 64, Color.white, 5f);
        text.rectTransform.anchoredPosition = new Vector2(0f, -120f);
        var spin = rt.sceneObject.AddComponent<SearchingIndicator>();
        spin.ring = ring.transform;
        spin.label = text;
        return rt;
    }

    /// <summary>The versus screen on a canvas of its own under <paramref name="parent"/>, drawn over every menu.</summary>
    public static VersusMenu BuildVersusMenu(Transform parent)
    {
        var canvas = RectTransform.Create("VersusCanvas", parent);
        canvas.sceneObject.AddComponent<Canvas>().sortingOrder = VersusSortingOrder;
        canvas.Stretch();
        var rt = Fill(canvas.transform, "VersusMenu");
        rt.sceneObject.SetActive(false);
        var menu = rt.sceneObject.AddComponent<VersusMenu>();

        // Each half is taller and wider than half the screen, so a wide window is covered as well.
        var size = new Vector2(3000f, 1500f);
        // The separator sits under the halves and shows in the gap they leave between them.
        var sep = Node(rt.transform, "Separator", new Vector2(0.5f, 0.5f), new Vector2(2700f, SeparatorGap + 16f), Vector2.Zero);
        Paint(sep, Gold);
        menu.separator = sep.transform;
        var blue = Half(rt, "BlueSide", size, Blue, BlueDark, top: true);
        var red = Half(rt, "RedSide", size, Red, RedDark, top: false);
        menu.blueSide = blue.transform;
        menu.redSide = red.transform;

        var you = Node(blue.transform, "Player", new Vector2(0.5f, 0.5f), new Vector2(760f, 260f), new Vector2(-90f, -220f));
        var youId = BuildIdentity(you, 110);
        menu.iPlayerFlag = youId._flagImage;
        menu.tPlayerPseudo = youId._pseudoText;
        var them = Node(red.transform, "Opponent", new Vector2(0.5f, 0.5f), new Vector2(760f, 260f), new Vector2(-90f, 220f));
        var themId = BuildIdentity(them, 90);
        menu.iOpponentFlag = themId._flagImage;
        menu.tOpponentPseudo = themId._pseudoText;

        // The VS badge rides on the red half's top edge (the half drawn last), so the separator's squash leaves it round.
        var badge = Node(red.transform, "VSBadge", new Vector2(0.5f, 1f), new Vector2(260f, 260f), new Vector2(0f, SeparatorGap * 0.5f));
        Paint(badge, GoldDark, Circle("VSRim"));
        var badgeFace = Node(badge.transform, "Face", new Vector2(0.5f, 0.5f), new Vector2(228f, 228f), new Vector2(0f, 6f));
        Paint(badgeFace, Gold, Circle("VSFace"));
        var vsText = Label(badgeFace.transform, "tVS", "VS", 120, Color.white, 8f);
        vsText.rectTransform.Stretch();

        // Marker positions, in the halves' own parent space: open is off screen, closed meets in the middle.
        var h = size.Y * 0.5f + SeparatorGap * 0.5f;
        menu.blueOpen = Marker(rt, "BlueOpen", new Vector3(0f, 2 * h + 1400f, 0f));
        menu.blueClosed = Marker(rt, "BlueClosed", new Vector3(0f, h, 0f));
        menu.redOpen = Marker(rt, "RedOpen", new Vector3(0f, -2 * h - 1400f, 0f));
        menu.redClosed = Marker(rt, "RedClosed", new Vector3(0f, -h, 0f));
        menu.Register();
        menu.ZeroVersusMenu();
        rt.sceneObject.SetActive(false);
        return menu;
    }

    private static RectTransform Half(RectTransform parent, string name, Vector2 size, Color face, Color edge, bool top)
    {
        var rt = Node(parent.transform, name, new Vector2(0.5f, 0.5f), size, Vector2.Zero);
        Paint(rt, face, raycast: true);
        // A darker band along the meeting edge, and soft diagonal stripes for movement.
        var band = Node(rt.transform, "Edge", new Vector2(0.5f, top ? 0f : 1f), new Vector2(size.X, 70f), new Vector2(0f, top ? 35f : -35f));
        Paint(band, edge);
        for (var i = -6; i <= 6; i++)
        {
            var stripe = Node(rt.transform, "Stripe" + (i + 6), new Vector2(0.5f, 0.5f), new Vector2(90f, size.Y * 1.3f), new Vector2(i * 260f, 0f));
            Paint(stripe, Color.white.WithAlpha(0.07f));
            stripe.transform.localRotation = Rotations.Euler(0f, 0f, 25f);
        }
        return rt;
    }

    private static Transform Marker(RectTransform parent, string name, Vector3 local)
    {
        var o = new SceneObject(name, parent.transform);
        o.transform.localPosition = local;
        return o.transform;
    }
}

/// <summary>The searching indicator's motion: the ring turns and the label's dots count up.</summary>
public sealed class SearchingIndicator : Behaviour
{
    private static readonly string[] Frames = ["", ".", "..", "..."];

    public Transform? ring;
    public StyledText? label;
    public float degreesPerSecond = 240f;

    private float _time;
    private int _frame = -1;

    protected override void OnEnable() => _time = 0f;

    protected override void Update()
    {
        var dt = sceneObject.world?.deltaTime ?? 0f;
        _time += dt;
        if (ring != null) ring.localRotation = Rotations.Euler(0f, 0f, -_time * degreesPerSecond);
        var frame = (int)(_time * 3f) % Frames.Length;
        if (frame == _frame || label == null) return;
        _frame = frame;
        Plinth.I18nElement.Bind(label, "SEARCHING", Frames[frame]);
    }
}
