/*
 * Builds the tester panel as one hidden child of the settings window and fills in the fields of
 * its SettingsDebugWindow. Each of the four pages comes from Page, which returns the card to put
 * widgets on; the page itself is that card's parent. Entry, Input and OkCancel make the widgets
 * the pages share. Pages are made in drawing order, so the A/B page and the value editor lie over
 * the panel of entries.
 */
using System.Numerics;
using Kestrune.Engine;
using Kestrune.Plinth;
using static Kestrune.Content.Menus.MenuWidgets;

namespace Kestrune.Content.Settings;

/// <summary>
/// The tester panel of the settings window: the access page, the panel of entries, the A/B page and
/// the value editor, each a card over its own dark backdrop. Testers only, so English only.
/// </summary>
public static class DebugWindowTemplate
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Color Slate = new(0.16f, 0.18f, 0.24f, 1f);
    private static readonly Color Field = new(1f, 1f, 1f, 1f);

    /// <summary>
    /// Called by SettingsWindowTemplate.Build as its last step. The four pages are left active and
    /// only the root is switched off, so whatever opens the panel also has to pick which page
    /// shows.
    /// </summary>
    public static SettingsDebugWindow Build(RectTransform windowRoot)
    {
        var rt = Fill(windowRoot.transform, "DebugWindow");
        var d = rt.sceneObject.AddComponent<SettingsDebugWindow>();
        // Covers the whole window and takes pointer hits, so that presses beside a card don't
        // reach the settings behind it.
        Paint(rt, new Color(0.02f, 0.03f, 0.08f, 0.8f), raycast: true);

        // Access page.
        var pwd = Page(rt, "PwdPopup", "DEBUG_TESTER_ACCESS", 700f);
        // The page, not the card: switching it off hides the card together with its full-size
        // backdrop, if it has one. The other three pages are stored the same way.
        d.pwdPopup = pwd.transform.parent!.sceneObject;
        d.pwdInput = Input(pwd, "pwdInput", "DEBUG_GAME_KEY", new Vector2(0f, 40f));
        (d.bPwdCancel, d.bPwdOk) = OkCancel(pwd, -200f);

        // The panel itself.
        var cheats = Page(rt, "CheatsWindow", "DEBUG_TITLE", 1500f);
        d.cheatsWindow = cheats.transform.parent!.sceneObject;
        d.bClose = ChunkyButton(cheats.transform, "bClose", "×", new Vector2(1f, 1f), new Vector2(150f, 150f), new Vector2(-40f, -40f), Red, RedDark, Color.white, 100);
        d.bMaxDebugger = Entry(cheats.transform, "bMaxDebugger", "DEBUG_MEDIATION", new Vector2(0f, 460f));
        // Entries are 140 high and stand 180 apart (460, then 280), which leaves a gap of 40.
        d.bChooseAB = Entry(cheats.transform, "bChooseAB", "DEBUG_CHOOSE_AB", new Vector2(0f, 280f));
        var content = Node(cheats.transform, "CheatsContent", Centre, new Vector2(860f, 700f), new Vector2(0f, -260f));
        var list = content.sceneObject.AddComponent<VerticalLayoutGroup>();
        list.spacing = 30f;
        list.childAlignment = TextAnchor.UpperCenter;
        d.cheatsContent = content.transform;
        // Hangs on the card rather than on CheatsContent, so the list's layout gives it no place,
        // and is switched off so it doesn't show in the middle of the card.
        d.pfDebugButton = Entry(cheats.transform, "pfDebugButton", "DEBUG_ENTRY", Vector2.Zero);
        d.pfDebugButton.sceneObject.SetActive(false);

        // A/B page.
        var ab = Page(rt, "AbInputWindow", "DEBUG_AB_SAMPLE", 800f, backdrop: true);
        d.abInputWindow = ab.transform.parent!.sceneObject;
        var ddRt = Node(ab.transform, "abDropdown", Centre, new Vector2(700f, 130f), new Vector2(0f, 60f));
        var ddFace = Paint(ddRt, Field, Rounded("AbDropdown", 30f), raycast: true);
        d.abDropdown = ddRt.sceneObject.AddComponent<Dropdown>();
        // The painted face takes the pointer hits for the dropdown, as it does for the input
        // fields.
        d.abDropdown.targetGraphic = ddFace;
        d.abDropdown.itemHeight = 120f;
        d.abDropdown.itemFontSize = 56;
        var caption = Label(ddRt.transform, "Caption", "", 60, Ink, 0f);
        Inside(caption);
        d.abDropdown.captionText = caption;
        Label(ab.transform, "Warning", "DEBUG_AB_WARNING", 40, new Color(1f, 0.6f, 0.5f, 1f), 0f)
            .rectTransform.anchoredPosition = new Vector2(0f, -80f);
        (d.bAbCancel, d.bAbOk) = OkCancel(ab, -250f);

        // Value editor.
        var custom = Page(rt, "CustomInputWindow", "DEBUG_VALUE", 700f, backdrop: true);
        d.customInputWindow = custom.transform.parent!.sceneObject;
        d.customInput = Input(custom, "customInput", "DEBUG_VALUE_HINT", new Vector2(0f, 40f));
        (d.bInputCancel, d.bInputOk) = OkCancel(custom, -200f);

        rt.sceneObject.SetActive(false);
        return d;
    }

    // Over the whole field, less a margin at each end so typed text stays off its rounded sides.
    private static void Inside(Text t)
    {
        // Stretch first, then the margin: on a stretched rect sizeDelta is added to the parent's
        // size, so -40 takes 20 off each side. A 760 wide field leaves 720 for its text.
        t.rectTransform.Stretch();
        t.rectTransform.sizeDelta = new Vector2(-40f, 0f);
    }

    /// <summary>
    /// Makes a full-size page with a centred card of the given height and returns the card. Callers
    /// reach the page through the card's parent, so the card must stay its direct child.
    /// </summary>
    private static RectTransform Page(RectTransform parent, string name, string title, float height, bool backdrop = false)
    {
        var page = Fill(parent.transform, name);
        // The pop-ups over the panel dim it, so that only one card reads at a time.
        if (backdrop) Paint(page, new Color(0.02f, 0.03f, 0.08f, 0.7f), raycast: true);
        var card = Node(page.transform, "Card", Centre, new Vector2(1000f, height), Vector2.Zero);
        Paint(card, Slate, Rounded(name + "Card", 60f), raycast: true);
        var t = Label(card.transform, "tTitle", title, 80, Color.white, 0f);
        // Hung from the top edge, so the title keeps its distance from the top on cards from 700
        // to 1500 high.
        t.rectTransform.anchorMin = t.rectTransform.anchorMax = new Vector2(0.5f, 1f);
        t.rectTransform.anchoredPosition = new Vector2(0f, -100f);
        return card;
    }

    private static Button Entry(Transform parent, string name, string title, Vector2 position) =>
        ChunkyButton(parent, name, title, Centre, new Vector2(820f, 140f), position, Blue, BlueDark, Color.white, 56, punch: false);

    /// <summary>
    /// Text and placeholder are two labels over the same area; the paler, lighter hint is told
    /// apart from typed text by its colour and weight.
    /// </summary>
    private static InputField Input(RectTransform card, string name, string placeholder, Vector2 position)
    {
        var rt = Node(card.transform, name, Centre, new Vector2(760f, 140f), position);
        var face = Paint(rt, Field, Rounded(name + "Face", 30f), raycast: true);
        var text = Label(rt.transform, "Text", "", 64, Ink, 0f);
        Inside(text);
        var hint = Label(rt.transform, "Placeholder", placeholder, 56, new Color(0.6f, 0.6f, 0.65f, 1f), 0f);
        Inside(hint);
        hint.bold = false;
        var field = rt.sceneObject.AddComponent<InputField>();
        field.targetGraphic = face;
        field.textComponent = text;
        field.placeholder = hint;
        return field;
    }

    /// <summary>
    /// The button centres are 420 apart and each is 380 wide, so 40 stays free between them. The y
    /// is measured from the card's centre and has to suit the card's height: -200 on the 700 high
    /// cards, -250 on the 800 high one.
    /// </summary>
    private static (Button cancel, Button ok) OkCancel(RectTransform card, float y)
    {
        var cancel = ChunkyButton(card.transform, "bCancel", "CANCEL", Centre, new Vector2(380f, 140f), new Vector2(-210f, y), Red, RedDark, Color.white, 56);
        var ok = ChunkyButton(card.transform, "bOk", "OK", Centre, new Vector2(380f, 140f), new Vector2(210f, y), Green, GreenDark, Color.white, 64);
        return (cancel, ok);
    }
}
