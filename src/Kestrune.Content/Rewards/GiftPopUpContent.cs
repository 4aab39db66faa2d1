/*
 * Builds the gift pop-up as a hidden tree under the canvas and hands its parts to a GiftPopUp
 * component. The card holds three stacked groups, each with its own CanvasGroup: the heading, the
 * boosts and the actions. Boost and Keep place their items at the same three x positions, so each
 * keep button stands under its boost. The pop-up starts in its free-period state, with the keep
 * buttons and the close button inactive.
 */
using System.Numerics;
using Kestrune.Engine;
using static Kestrune.Content.Menus.MenuWidgets;

namespace Kestrune.Content.Rewards;

/// <summary>
/// The gift pop-up: a title, the three boosts as big icons (speed, double coins, skin) and either
/// the acknowledge button of the free period or a keep button under each boost once it is over.
/// </summary>
public static class GiftPopUpContent
{
    public static GiftPopUp Build(RectTransform canvas)
    {
        var root = Fill(canvas.transform, "GiftPopUp");
        // Hidden before anything is added, so the half-built pop-up is never shown.
        root.sceneObject.SetActive(false);
        Veil(root.transform);
        var card = RewardsContent.Panel(root.transform, "Card", new Vector2(1100f, 1200f), new Vector2(0f, 60f), Card, GoldDark);
        var popUp = root.sceneObject.AddComponent<GiftPopUp>();

        // Measured from the card's centre, the groups span 270 to 570, -190 to 230 and -530 to
        // -270, so they do not overlap.
        var head = Group(card, "Head", new Vector2(0f, 420f), new Vector2(1000f, 300f));
        popUp.tTitle = Label(head.transform, "tTitle", "GIFT_TITLE", 104, Gold, 8f);
        popUp.tTitle.rectTransform.anchoredPosition = new Vector2(0f, 72f);
        // Clear of the close button the offer shows in the corner; the longer "gift expired" line
        // takes two lines rather than shrinking away.
        popUp.tTitle.rectTransform.sizeDelta = new Vector2(800f, 170f);
        popUp.tTitle.wrap = true;
        popUp.tTitle.lineSpacing = 0.9f;
        // The label starts empty so that Label binds no key; Translate then binds it with 3 as the
        // slot value, which Label cannot pass.
        popUp.tInstructions = Translate(Label(head.transform, "tInstructions", "", 58, Ink, 0f), "GIFT_FREE_LEVELS", 3);
        popUp.tInstructions.rectTransform.anchoredPosition = new Vector2(0f, -78f);
        popUp.tInstructions.rectTransform.sizeDelta = new Vector2(960f, 90f);

        var icons = Group(card, "Boosts", new Vector2(0f, 20f), new Vector2(1000f, 420f));
        Boost(icons, "Speed", "GIFT_SPEED", Blue, -330f);
        Boost(icons, "Double", "GIFT_DOUBLE", Gold, 0f);
        Boost(icons, "Skin", "GIFT_SKIN", Red, 330f);

        var actions = Group(card, "Actions", new Vector2(0f, -400f), new Vector2(1000f, 260f));
        // At 560 wide and centred, this button reaches into the space of all three keep buttons,
        // so it must not be shown together with them.
        popUp.bGetFree = ChunkyButton(actions.transform, "bGetFree", "GIFT_GREAT", new Vector2(0.5f, 0.5f), new Vector2(560f, 200f), Vector2.Zero,
            Green, GreenDark, Color.white, 90, pulse: true);
        popUp.bSpeed = Keep(actions, "bSpeed", -330f, out popUp.tbSpeed);
        popUp.bDouble = Keep(actions, "bDouble", 0f, out popUp.tbDouble);
        popUp.bSkin = Keep(actions, "bSkin", 330f, out popUp.tbSkin);

        // Group puts a CanvasGroup on each node, so these lookups find one. The order runs from
        // top to bottom.
        popUp.elements = [head.sceneObject.GetComponent<CanvasGroup>()!, icons.sceneObject.GetComponent<CanvasGroup>()!, actions.sceneObject.GetComponent<CanvasGroup>()!];
        popUp.bClose = LuckyWheelContent.CloseButton(card.transform);
        // The free period has nothing to refuse: its only way out is the acknowledge button.
        popUp.bClose.sceneObject.SetActive(false);
        return popUp;
    }

    private static RectTransform Group(RectTransform card, string name, Vector2 position, Vector2 size)
    {
        var rt = Node(card.transform, name, new Vector2(0.5f, 0.5f), size, position);
        rt.sceneObject.AddComponent<CanvasGroup>();
        return rt;
    }

    /// <summary>
    /// The name also picks the icon, so it must be one RewardIcons.Gift knows. The caption is 320
    /// wide against a spacing of 330, so neighbours stay 10 apart.
    /// </summary>
    private static void Boost(RectTransform parent, string name, string caption, Color color, float x)
    {
        var disc = Node(parent.transform, name, new Vector2(0.5f, 0.5f), new Vector2(260f), new Vector2(x, 50f));
        Paint(disc, Color.Lerp(color, Color.black, 0.3f), Circle("GiftRim"));
        // Raised by 6, the 220 face leaves 14 of the 260 rim showing above and 26 below.
        Paint(Node(disc.transform, "Face", new Vector2(0.5f, 0.5f), new Vector2(220f), new Vector2(0f, 6f)), color, Circle("GiftFace"));
        Paint(Node(disc.transform, "Icon", new Vector2(0.5f, 0.5f), new Vector2(170f), new Vector2(0f, 6f)), Color.white, RewardIcons.Gift(name));
        var label = Label(parent.transform, "t" + name, caption, 52, Ink, 0f);
        label.rectTransform.anchoredPosition = new Vector2(x, -140f);
        label.rectTransform.sizeDelta = new Vector2(320f, 80f);
    }

    private static Button Keep(RectTransform parent, string name, float x, out StyledText? label)
    {
        var b = ChunkyButton(parent.transform, name, "", new Vector2(0.5f, 0.5f), new Vector2(290f, 170f), new Vector2(x, 0f), Blue, BlueDark, Color.white);
        var t = Label(b.transform.Find("Face")!, "tLabel", GiftPopUp.GET, 64, Color.white, 6f);
        t.rectTransform.Stretch();
        // The margin is 170 × 0.32 = 54.4, which leaves the text 235.6 of the 290 width.
        t.rectTransform.sizeDelta = new Vector2(-ButtonMargin(new Vector2(290f, 170f)), 0f);
        label = t;
        b.sceneObject.SetActive(false);
        return b;
    }
}
