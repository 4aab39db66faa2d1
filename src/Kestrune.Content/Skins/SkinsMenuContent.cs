using Kestrune.Content.Effects;
using System.Numerics;
using Kestrune.Content.Menus;
using Kestrune.Engine;
using static Kestrune.Content.Menus.MenuWidgets;

namespace Kestrune.Content.Skins;

/// <summary>
/// The skins menu's widgets: a home button and the title at the top, the upper half left clear for
/// the dummy, and a bottom sheet with six filter tabs over the grid of items. Each item card shows
/// its picture, a price with a coin or a video badge, a padlock while locked, and a green frame when
/// selected.
/// </summary>
public static class SkinsMenuContent
{
    public const int Columns = 7;
    public static readonly Vector2 CellSize = new(158f, 150f);
    public static readonly Vector2 CellSpacing = new(12f, 12f);
    public const float SheetHeight = 1400f;

    /// <summary>Kept clear at the bottom of the sheet for the banner ad.</summary>
    public const float BannerRoom = 200f;

    public static readonly Color SheetColour = new(0.13f, 0.14f, 0.22f, 0.92f);
    public static readonly Color FrameGreen = new(0.3f, 0.95f, 0.35f, 1f);
    public static readonly Color LockGrey = Looks.Hex("#8D939C");
    public static readonly Color AdRed = new(0.78f, 0.16f, 0.13f, 1f);

    private static readonly (SlotType type, string label)[] Tabs =
    [
        (SlotType.All, "ALL"), (SlotType.HairSlot, "HAIR"), (SlotType.FaceSlot, "FACE"),
        (SlotType.AccessorySlot, "EXTRA"), (SlotType.BodySlot, "BODY"), (SlotType.LegsSlot, "LEGS"),
    ];

    /// <summary>Builds the hidden menu under <paramref name="canvas"/> with one slot per catalogue item.</summary>
    public static SkinManager Build(RectTransform canvas, SkinCatalog catalog)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(catalog);
        var rt = Fill(canvas.transform, "MenuSkins");
        // Built hidden, so the manager starts (and binds) when the menu first shows.
        rt.sceneObject.SetActive(false);
        var manager = rt.sceneObject.AddComponent<SkinManager>();
        catalog.Fill(manager);

        manager.bHome = ChunkyButton(rt.transform, "bHome", "", new Vector2(0f, 1f), new Vector2(190f, 190f), new Vector2(145f, -160f),
            Blue, BlueDark, Color.white);
        House(manager.bHome.transform.Find("Face")!);

        var title = Pill(rt.transform, "TitlePill", new Vector2(0.5f, 1f), HudLayout.TitlePillSize, HudLayout.TitlePillPosition, Night, new Color(0f, 0f, 0f, 0.35f));
        InPill(Label(title.transform, "tTitle", "SKINS", 84, Color.white, 0f));

        var sheet = Node(rt.transform, "Sheet", new Vector2(0.5f, 0f), new Vector2(1248f, SheetHeight), new Vector2(0f, SheetHeight / 2f));
        // The sheet takes the touches over it, so the world behind stays still.
        Paint(sheet, SheetColour, Rounded("SkinsSheet", 70f), raycast: true);

        var buttons = new Button[Tabs.Length];
        // The tabs' words share one size: the longest word's, rather than each its own.
        var tabWords = new object();
        for (var i = 0; i < Tabs.Length; i++)
        {
            var x = (i - (Tabs.Length - 1) / 2f) * 198f;
            buttons[i] = ChunkyButton(sheet.transform, "filter" + Tabs[i].label, Tabs[i].label, new Vector2(0.5f, 1f), new Vector2(186f, 110f),
                new Vector2(x, -95f), Color.white, new Color(0.55f, 0.58f, 0.66f, 1f), Ink, 44, punch: false);
            if (LabelOf(buttons[i]) is { } word) word.sizeGroup = tabWords;
        }
        manager.filterAll = buttons[0];
        manager.filterByHair = buttons[1];
        manager.filterByFace = buttons[2];
        manager.filterByAccessory = buttons[3];
        manager.filterByBody = buttons[4];
        manager.filterByLegs = buttons[5];
        // The grid opens on every item, so "all" starts pressed.
        buttons[0].targetGraphic!.color = SkinManager.FilterOn;

        // The grid scrolls (drag or wheel) inside a window that clips it, so the whole catalogue fits.
        var gridWidth = Columns * CellSize.X + (Columns - 1) * CellSpacing.X;
        var windowHeight = SheetHeight - 200f - BannerRoom;
        var window = Node(sheet.transform, "GridWindow", new Vector2(0.5f, 1f), new Vector2(gridWidth + 24f, windowHeight), new Vector2(0f, -200f - windowHeight / 2f));
        // Clear but a raycast target, so a drag between two cards still scrolls.
        Paint(window, new Color(0f, 0f, 0f, 0f), Rounded("GridWindow", 10f), raycast: true);
        window.sceneObject.AddComponent<RectMask>();
        var scroll = window.sceneObject.AddComponent<ScrollRect>();
        var rows = (catalog.items.Count + Columns - 1) / Columns;
        var gridHeight = rows * CellSize.Y + (rows - 1) * CellSpacing.Y + 24f;
        var grid = Node(window.transform, "Grid", new Vector2(0.5f, 1f), new Vector2(gridWidth, gridHeight), Vector2.Zero);
        grid.pivot = new Vector2(0.5f, 1f);
        grid.anchoredPosition = Vector2.Zero;
        scroll.content = grid;
        var layout = grid.sceneObject.AddComponent<GridLayoutGroup>();
        layout.padding = new RectOffset(0, 0, 12, 12);
        layout.childAlignment = TextAnchor.UpperCenter;
        layout.cellSize = CellSize;
        layout.spacing = CellSpacing;
        layout.constraint = GridConstraint.FixedColumnCount;
        layout.constraintCount = Columns;
        manager.slotParent = grid.transform;
        foreach (var item in catalog.items) BuildSlot(grid.transform, item);
        manager.CollectSlots();
        return manager;
    }

    /// <summary>One item card.</summary>
    public static Slot BuildSlot(Transform grid, SkinItem item)
    {
        var rt = RectTransform.Create("Slot" + item.label, grid);
        rt.sizeDelta = CellSize;
        var slot = rt.sceneObject.AddComponent<Slot>();
        slot.label = item.label;
        slot.slotType = item.kind;
        slot.targetElementIndex = item.index;
        slot.price = item.price;
        slot.isFree = item.isFree;
        slot.isReward = item.isReward;

        var frame = Node(rt.transform, "Highlighter", new Vector2(0.5f, 0.5f), CellSize + new Vector2(16f, 16f), Vector2.Zero);
        Paint(frame, FrameGreen, Rounded("SlotFrame", 34f));
        frame.sceneObject.SetActive(false);
        slot.highlighter = frame.sceneObject;

        var card = Node(rt.transform, "Card", new Vector2(0.5f, 0.5f), CellSize, Vector2.Zero);
        var cardImage = Paint(card, Card, Rounded("SlotCard", 28f), raycast: true);
        var button = rt.sceneObject.AddComponent<Button>();
        button.targetGraphic = cardImage;
        var colors = ColorBlock.defaultColorBlock;
        colors.pressedColor = new Color(0.8f, 0.8f, 0.8f, 1f);
        button.colors = colors;
        button.AttachTint();
        slot.bAction = button;

        var icon = Node(card.transform, "Icon", new Vector2(0.5f, 1f), new Vector2(92f, 92f), new Vector2(0f, -54f));
        slot.itemICon = Paint(icon, Color.white);
        icon.sceneObject.AddComponent<PaintOnShow>().sprite = new Lazy<Sprite>(() => SkinIcons.For(item));

        var price = Pill(card.transform, "PriceHolder", new Vector2(0.5f, 0f), new Vector2(140f, 40f), new Vector2(0f, 27f), Night, Ink);
        Coin(price.transform, "Coin", new Vector2(0f, 0.5f), 40f, new Vector2(24f, 2f));
        var tPrice = Label(price.transform, "tPrice", "", 34, Color.white, 0f);
        tPrice.rectTransform.anchorMin = tPrice.rectTransform.anchorMax = new Vector2(0.5f, 0.5f);
        tPrice.rectTransform.sizeDelta = new Vector2(96f, 40f);
        tPrice.rectTransform.anchoredPosition = new Vector2(18f, 2f);
        slot.tPrice = tPrice;
        slot.priceHolder = price.sceneObject;
        price.sceneObject.SetActive(false);

        // The video mark alone, white on a deeper red than the palette's: a word would not fit the
        // card in every language ("PUBBLICITÀ", "WERBUNG") at a size that still reads.
        var ad = Pill(card.transform, "RewardIcon", new Vector2(0.5f, 0f), new Vector2(110f, 40f), new Vector2(0f, 27f), AdRed, RedDark);
        var play = Node(ad.transform, "Play", new Vector2(0.5f, 0.5f), new Vector2(32f, 32f), new Vector2(3f, 1f));
        Paint(play, Color.white, Rewards.RewardIcons.Play);
        slot.rewardIcon = ad.sceneObject;
        ad.sceneObject.SetActive(false);

        var lockBadge = Node(card.transform, "Lock", new Vector2(1f, 1f), new Vector2(44f, 44f), new Vector2(-30f, -30f));
        Paint(lockBadge, LockGrey, Circle("LockBadge"));
        Paint(Node(lockBadge.transform, "Shackle", new Vector2(0.5f, 0.5f), new Vector2(20f, 22f), new Vector2(0f, 6f)), Color.white, Rounded("LockShackle", 9f));
        Paint(Node(lockBadge.transform, "Body", new Vector2(0.5f, 0.5f), new Vector2(26f, 18f), new Vector2(0f, -5f)), Color.white, Rounded("LockBody", 4f));
        slot.lockIcon = lockBadge.sceneObject;
        return slot;
    }

    // A little house for the home button: a roof over a block with a door.
    private static void House(Transform face)
    {
        var roof = Node(face, "Roof", new Vector2(0.5f, 0.5f), new Vector2(78f, 78f), new Vector2(0f, 18f));
        roof.transform.localRotation = Rotations.Euler(0f, 0f, 45f);
        Paint(roof, Color.white, Rounded("HouseRoof", 8f));
        Paint(Node(face, "Walls", new Vector2(0.5f, 0.5f), new Vector2(84f, 62f), new Vector2(0f, -20f)), Color.white, Rounded("HouseWalls", 6f));
        Paint(Node(face, "Door", new Vector2(0.5f, 0.5f), new Vector2(24f, 38f), new Vector2(0f, -32f)), Blue, Rounded("HouseDoor", 5f));
    }
}
