/*
 * Builds the runes shop as a hidden tree of nodes under the home canvas and hands it back through
 * its RunesShop component. The Runes table drives the inventory: Build lays out the card, then
 * calls Rune once per entry, and TypeColor and RewardIcons turn the entry's type into a colour and
 * a glyph. Nothing here reacts to input; the code only creates nodes and stores references to them
 * in RunesHandler, RuneHolder and Rune components. RewardsContent.Install calls Build, gives the
 * shop to the RUNES door and closes it when the game leaves Home.
 */
using System.Numerics;
using Kestrune.Engine;
using static Kestrune.Content.Menus.MenuWidgets;

namespace Kestrune.Content.Rewards;

/// <summary>
/// The runes shop: a row of three holders on top, the selected rune's type and percentage, the
/// unlock button, and the inventory of runes below. Runes are dragged from the inventory into holders.
/// </summary>
public static class RunesPanelContent
{
    /// <summary>
    /// The index names the tile's node and is copied to the component, so keep it unique. The
    /// caption shows percent while bonus is stored separately, so a change to one must be repeated
    /// in the other if they are to agree.
    /// </summary>
    public readonly record struct RuneDef(string index, RuneType type, float percent, float bonus, bool free);

    /// <summary>
    /// Order is layout: entries fill rows of three from the top left. Six fill the inventory; a
    /// seventh would be centred 610 below the top of a box 500 high, so it needs a taller Content.
    /// </summary>
    public static readonly RuneDef[] Runes =
    [
        new("RuneDamage5", RuneType.Damage, 5f, 5f, true),
        new("RuneHealth5", RuneType.Health, 5f, 5f, true),
        new("RuneSpeed5", RuneType.Speed, 5f, 5f, false),
        new("RuneDamage10", RuneType.Damage, 10f, 10f, false),
        new("RuneHealth10", RuneType.Health, 10f, 10f, false),
        new("RuneSpeed7", RuneType.Speed, 7.5f, 7.5f, false),
    ];

    public const float RUNE_SIZE = 190f;

    /// <summary>
    /// A type without its own arm falls to blue, just as RewardIcons.Rune falls to the speed bolt,
    /// so a new type needs an arm in both.
    /// </summary>
    public static Color TypeColor(RuneType t) => t switch
    {
        RuneType.Damage => Red,
        RuneType.Health => Green,
        _ => Blue,
    };

    /// <summary>
    /// The root is switched off before anything is added and stays off on return, so the shop
    /// remains hidden until a caller activates its scene object.
    /// </summary>
    public static RunesShop Build(RectTransform canvas)
    {
        var root = Fill(canvas.transform, "RunesShop");
        root.sceneObject.SetActive(false);
        Veil(root.transform);
        var card = RewardsContent.Panel(root.transform, "Card", new Vector2(1120f, 1700f), new Vector2(0f, 40f), new Color(0.16f, 0.17f, 0.3f, 1f), BlueDark);
        var shop = root.sceneObject.AddComponent<RunesShop>();
        var handler = root.sceneObject.AddComponent<RunesHandler>();
        shop.runesHandler = handler;
        var title = Label(card.transform, "tTitle", "RUNES", 110, Gold, 8f);
        title.rectTransform.anchorMin = title.rectTransform.anchorMax = new Vector2(0.5f, 1f);
        title.rectTransform.anchoredPosition = new Vector2(0f, -130f);
        // Clear of the close button in the corner: a longer title shrinks instead.
        title.rectTransform.sizeDelta = new Vector2(800f, 165f);

        var holders = new RuneHolder[3];
        for (var i = 0; i < holders.Length; i++)
        {
            // Centres fall at x -300, 0 and 300, which leaves gaps of 50 between plates 250 wide.
            var h = Node(card.transform, "Holder" + i, new Vector2(0.5f, 1f), new Vector2(250f), new Vector2(-300f + 300f * i, -400f));
            // The holder's own plate takes the pointer while a rune is dragged over it.
            Paint(h, new Color(0.2f, 0.22f, 0.32f, 1f), Rounded("RuneHolder", 60f), raycast: true);
            var empty = Node(h.transform, "Empty", new Vector2(0.5f, 0.5f), new Vector2(200f), Vector2.Zero);
            Paint(empty, new Color(1f, 1f, 1f, 0.12f), Rounded("RuneHolderEmpty", 48f));
            var plus = Label(empty.transform, "tPlus", "+", 110, new Color(1f, 1f, 1f, 0.4f), 0f);
            plus.rectTransform.Stretch();
            var full = Node(h.transform, "Full", new Vector2(0.5f, 0.5f), new Vector2(270f), Vector2.Zero);
            Paint(full, Gold.WithAlpha(0.55f), Rounded("RuneHolderFull", 66f));
            full.sceneObject.SetActive(false);
            // Moved to first sibling so the glow, 10 wider than the plate on each side, draws
            // before the Empty mark instead of over it.
            full.transform.SetSiblingIndex(0);
            var holder = h.sceneObject.AddComponent<RuneHolder>();
            holder.focusEmpty = empty.sceneObject;
            holder.focusFull = full.sceneObject;
            holders[i] = holder;
        }
        handler.runeHolders = holders;

        handler.tRuneType = Label(card.transform, "tRuneType", "RUNE_TAP", 70, Color.white, 6f);
        handler.tRuneType.rectTransform.anchorMin = handler.tRuneType.rectTransform.anchorMax = new Vector2(0.5f, 1f);
        handler.tRuneType.rectTransform.anchoredPosition = new Vector2(-150f, -640f);
        handler.tRunePourcentage = Label(card.transform, "tRunePourcentage", "", 70, Color.white, 6f);
        handler.tRunePourcentage.rectTransform.anchorMin = handler.tRunePourcentage.rectTransform.anchorMax = new Vector2(0.5f, 1f);
        handler.tRunePourcentage.rectTransform.anchoredPosition = new Vector2(200f, -640f);

        // The button's own label is left empty because a narrower one is added below, leaving room
        // for the icon.
        handler.bBuyInShop = ChunkyButton(card.transform, "bBuyInShop", "", new Vector2(0.5f, 0f), new Vector2(560f, 170f), new Vector2(0f, 150f),
            Gold, GoldDark, Ink, 64);
        var buyFace = handler.bBuyInShop.transform.Find("Face")!;
        var icon = Node(buyFace, "ShopIcon", new Vector2(0f, 0.5f), new Vector2(90f, 64f), new Vector2(90f, 0f));
        Paint(icon, Night, Rounded("AdIcon", 14f));
        Paint(Node(icon.transform, "Play", new Vector2(0.5f, 0.5f), new Vector2(64f), Vector2.Zero), Color.white, RewardIcons.Play);
        handler.shopIcon = icon.transform;
        var buyLabel = Label(buyFace, "tLabel", "UNLOCK", 64, Ink, 0f);
        // From the icon to the face's right corner.
        buyLabel.rectTransform.sizeDelta = new Vector2(350f, 130f);
        // On a face 560 wide the label spans -100 to 250 from the centre, while the icon ends at
        // -145.
        buyLabel.rectTransform.anchoredPosition = new Vector2(75f, 0f);
        // No rune is selected yet, so the button starts hidden, like the focus frames.
        handler.bBuyInShop.sceneObject.SetActive(false);

        // Spans 280 to 780 above the card's bottom edge, clear of the unlock button, whose top is
        // at 235.
        var content = Node(card.transform, "Content", new Vector2(0.5f, 0f), new Vector2(960f, 500f), new Vector2(0f, 530f));
        Paint(content, new Color(1f, 1f, 1f, 0.06f), Rounded("RuneInventory", 50f));
        handler.content = content.transform;
        for (var i = 0; i < Runes.Length; i++) Rune(content, Runes[i], i);

        // Last, so a dragged rune draws over everything else on the card.
        var free = Fill(root.transform, "FreeSpace");
        handler.freeSpace = free.transform;

        // Added after FreeSpace but inside the card, an earlier sibling, so a dragged rune still
        // draws over it.
        shop.bClose = LuckyWheelContent.CloseButton(card.transform);
        return shop;
    }

    private static void Rune(RectTransform content, RuneDef def, int i)
    {
        var col = i % 3;
        var row = i / 3;
        // For i = 4, col 1 and row 1 give (0, -370); the caption then ends at -499, just inside
        // the 500-high box.
        var rt = Node(content.transform, def.index, new Vector2(0.5f, 1f), new Vector2(RUNE_SIZE), new Vector2(-280f + 280f * col, -130f - 240f * row));
        var color = TypeColor(def.type);
        var focus = Node(rt.transform, "Focus", new Vector2(0.5f, 0.5f), new Vector2(RUNE_SIZE + 40f), Vector2.Zero);
        var focusImage = Paint(focus, Gold.WithAlpha(0.8f), Rounded("RuneFocus", 56f));
        focus.sceneObject.SetActive(false);
        var frame = Paint(rt, Color.Lerp(color, Color.black, 0.35f), Rounded("RuneFrame", 46f), raycast: true);
        var iconNode = Node(rt.transform, "Icon", new Vector2(0.5f, 0.5f), new Vector2(RUNE_SIZE - 40f), new Vector2(0f, 4f));
        var icon = Paint(iconNode, color, Circle("RuneIcon"));
        Paint(Node(iconNode.transform, "Glyph", new Vector2(0.5f, 0.5f), new Vector2(RUNE_SIZE - 90f), Vector2.Zero), Color.white, RewardIcons.Rune(def.type));

        // Built after the icon so the veil covers it, and built for free runes too; the component
        // receives both isFree and this node.
        var locks = Node(rt.transform, "Lock", new Vector2(0.5f, 0.5f), new Vector2(RUNE_SIZE), Vector2.Zero);
        Paint(locks, new Color(0.3f, 0.32f, 0.38f, 0.78f), Rounded("RuneLockVeil", 46f));
        var shackle = Node(locks.transform, "Shackle", new Vector2(0.5f, 0.5f), new Vector2(70f, 80f), new Vector2(0f, 30f));
        Paint(shackle, new Color(0.85f, 0.86f, 0.9f, 1f), Rounded("RuneShackle", 34f));
        // Opaque in the veil's own tint, so the shackle reads as a ring; the body, painted next,
        // covers its lower end.
        Paint(Node(shackle.transform, "Hole", new Vector2(0.5f, 0.5f), new Vector2(38f, 50f), new Vector2(0f, -4f)), new Color(0.3f, 0.32f, 0.38f, 1f), Rounded("RuneShackleHole", 18f));
        Paint(Node(locks.transform, "Body", new Vector2(0.5f, 0.5f), new Vector2(100f, 76f), new Vector2(0f, -22f)), new Color(0.85f, 0.86f, 0.9f, 1f), Rounded("RuneLockBody", 16f));

        // As a type argument, Rune means the component, not this method.
        var rune = rt.sceneObject.AddComponent<Rune>();
        rune.focus = focusImage;
        rune.icon = icon;
        rune.frame = frame;
        rune.runeType = def.type;
        rune.fakePourcentage = def.percent;
        rune.bonus = def.bonus;
        rune.isFree = def.free;
        rune.index = def.index;
        rune.locksHolder = locks.sceneObject;
        // Its percentage under it, so the inventory reads at a glance.
        var pct = Translate(Label(rt.transform, "tPercent", "", 44, Color.white, 5f), "RUNE_PERCENT", def.percent);
        // Centred 99 below the tile's centre, so it overlaps the lower edge and stops 16 short of
        // the next row.
        pct.rectTransform.anchoredPosition = new Vector2(0f, -RUNE_SIZE * 0.5f - 4f);
        pct.rectTransform.sizeDelta = new Vector2(RUNE_SIZE - 30f, 60f);
    }
}
