/*
 * Builds the whole settings window in code as a template and hands its widgets to the
 * SettingsWindow component through that component's fields. The root holds the veil, the card in
 * its band and, last, the tester panel, and this order decides what covers what. On the card, the
 * main page and the language page share the same space, and the language page starts switched off.
 * Rows are put together from RowCard, RowLabel, Switch and VolumeSlider. What the widgets do when
 * used is not set here.
 */
using System.Numerics;
using Kestrune.Content.Menus;
using Kestrune.Engine;
using Kestrune.Plinth;
using static Kestrune.Content.Menus.MenuWidgets;

namespace Kestrune.Content.Settings;

/// <summary>
/// The kit's settings window template: a card over a dimmed backdrop with the sound, music and
/// vibration rows, the language row and page, the privacy button and the version line, plus the
/// hidden tester panel. Texts carry their key and translate themselves.
/// </summary>
public static class SettingsWindowTemplate
{
    /// <summary>Above the menus, under the ad overlays.</summary>
    public const int SORTING_ORDER = 20000;

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Color Row = new(0.93f, 0.9f, 0.82f, 1f);
    private static readonly Color Track = new(0.82f, 0.79f, 0.72f, 1f);
    private static readonly Color Grey = new(0.55f, 0.55f, 0.6f, 1f);
    private static readonly Color GreyDark = new(0.36f, 0.36f, 0.4f, 1f);

    /// <summary>
    /// SettingsContent.Install registers this method under DEFAULT_TEMPLATE_NAME, the same name the
    /// root carries. A widget added here reaches the window's logic only if it is also stored in a
    /// field of w.
    /// </summary>
    public static SceneObject Build()
    {
        var root = SceneObject.CreateTemplate(SettingManager.DEFAULT_TEMPLATE_NAME);
        var rootRt = root.AddComponent<RectTransform>();
        rootRt.Stretch();
        root.AddComponent<Canvas>().sortingOrder = SORTING_ORDER;
        var w = root.AddComponent<SettingsWindow>();

        // First child of the root, so everything else draws over it. The button on it has no
        // transition, which keeps the backdrop from changing shade when pressed.
        var veil = Veil(rootRt.transform);
        w.bCloseBlackBG = veil.sceneObject.AddComponent<Button>();
        w.bCloseBlackBG.transition = Transition.None;

        // In a band that keeps the card between the top bar and the ad banner on short windows.
        var band = Fill(rootRt.transform, "CardBand");
        // Comes to 1840: the card's 1720, twice the 40 by which the card sits off the band's
        // centre, and 40 more. A change to the card's height or offset has to be made here too.
        band.sceneObject.AddComponent<Menus.FitInBand>().contentHeight = 1720f + 2f * 40f + 40f;
        var card = Node(band.transform, "Card", Centre, new Vector2(1060f, 1720f), new Vector2(0f, 40f));
        // As large as the card but 18 lower and painted before the face, so only a strip along the
        // bottom shows, like the card's thickness.
        Paint(Node(card.transform, "Rim", Centre, new Vector2(1060f, 1720f), new Vector2(0f, -18f)), new Color(0.75f, 0.7f, 0.6f, 1f), Rounded("SettingsRim", 70f));
        // The face takes pointer hits, so a press on an empty part of the card doesn't fall
        // through to the veil and its button.
        Paint(Fill(card.transform, "Face"), MenuWidgets.Card, Rounded("SettingsCard", 70f), raycast: true);
        var title = Translated(Label(card.transform, "tTitle", "SETTINGS", 100, Ink, 0f));
        title.rectTransform.anchorMin = title.rectTransform.anchorMax = new Vector2(0.5f, 1f);
        title.rectTransform.anchoredPosition = new Vector2(0f, -130f);
        // Clear of the close button in the corner: a longer title shrinks instead.
        title.rectTransform.sizeDelta = new Vector2(740f, 150f);

        // A child of the card rather than of a page, so it stays in place whichever page is
        // showing.
        w.bClose = ChunkyButton(card.transform, "bClose", "×", new Vector2(1f, 1f), new Vector2(170f, 170f), new Vector2(-50f, -50f), Red, RedDark, Color.white, 120);

        // The main page.
        var page = Fill(card.transform, "ButtonsParent");
        // Two levels that can be hidden separately: PanelBts holds only the four rows, while the
        // privacy button and the version line sit directly on ButtonsParent.
        w.buttonsParent = page.sceneObject;
        var panel = Fill(page.transform, "PanelBts");
        w.panelBts = panel.sceneObject;

        (w.soundEffectsParent, w.bSoundEffect, w.sSoundEffect) = SoundRow(panel, "SoundEffects", "SOUND", 520f, Speaker);
        (w.soundMusicParent, w.bSoundMusic, w.sSoundMusic) = SoundRow(panel, "SoundMusic", "MUSIC", 220f, Note);

        var vib = RowCard(panel, "bVibration", -40f, 160f);
        Translated(RowLabel(vib, "VIBRATION"));
        // The row itself is the holder, so the whole row works as the switch. There is no mute
        // icon here, so the last result is dropped.
        w.bVibration = Switch(vib.sceneObject, vib, out _);

        var lang = RowCard(panel, "bLang", -240f, 160f);
        Translated(RowLabel(lang, "LANGUAGE"));
        w.bLang = lang.sceneObject.AddComponent<Button>();
        // RowCard has already painted an Image on the row; the button reuses it, so the whole row
        // is pressable.
        w.bLang.targetGraphic = lang.sceneObject.GetComponent<Image>();
        w.bLang.AttachTint();
        var flag = Node(lang.transform, "iLang", new Vector2(1f, 0.5f), new Vector2(150f, 100f), new Vector2(-130f, 0f));
        w.iLang = Paint(flag, Color.white);

        w.bDataPrivacy = ChunkyButton(page.transform, "bDataPrivacy", "PRIVACY", Centre, new Vector2(820f, 150f), new Vector2(0f, -480f), Blue, BlueDark, Color.white, 64);
        Translated(LabelOf(w.bDataPrivacy)!);

        var version = Node(page.transform, "Version", new Vector2(0.5f, 0f), new Vector2(900f, 90f), new Vector2(0f, 90f));
        w.tVersion = Label(version.transform, "tVersion", "", 44, new Color(0.45f, 0.42f, 0.36f, 1f), 0f);
        w.tVersion.rectTransform.Stretch();
        w.tVersion.bold = false;
        // Fully transparent, yet it takes pointer hits: it makes the whole 900 by 90 strip
        // pressable, not just the letters. With no transition, nothing shows that it is a button.
        var versionHit = Paint(version, new Color(1f, 1f, 1f, 0f), raycast: true);
        w.bVersion = version.sceneObject.AddComponent<Button>();
        w.bVersion.targetGraphic = versionHit;
        w.bVersion.transition = Transition.None;

        // The language page: one flag button per loaded table, laid out in a grid.
        var langs = Node(card.transform, "LangsContent", Centre, new Vector2(920f, 1300f), new Vector2(0f, -60f));
        var grid = langs.sceneObject.AddComponent<GridLayoutGroup>();
        // Two cells and one gap fill the node's width exactly: 440 + 40 + 440 = 920. Change the
        // cell, the gap and the node together, and LangButton's own size with them.
        grid.cellSize = new Vector2(440f, 190f);
        grid.spacing = new Vector2(40f, 40f);
        grid.constraint = GridConstraint.FixedColumnCount;
        grid.constraintCount = 2;
        grid.childAlignment = TextAnchor.UpperCenter;
        w.langsContent = langs.transform;
        // Only one selector is made here, with an empty name and a plain white icon; it is both a
        // child of the grid and the first entry of the list.
        w.langSelectors.Add(LangButton(langs));
        langs.sceneObject.SetActive(false);

        // Under the root and after the card, so the tester panel covers the whole window and not
        // just the card.
        w.debugWindow = DebugWindowTemplate.Build(rootRt);
        return root;
    }

    /// <summary>
    /// Makes a row with icon, label and switch on its upper line and the volume slider below. The
    /// names derive from one stem: "SoundMusic" gives SoundMusicParent, bSoundMusic and
    /// sSoundMusic.
    /// </summary>
    private static (SceneObject row, Toggle toggle, Slider slider) SoundRow(RectTransform panel, string name, string key, float y, Action<Transform> icon)
    {
        var row = RowCard(panel, name + "Parent", y, 270f);
        var iconNode = Node(row.transform, "Icon", new Vector2(0f, 1f), new Vector2(100f, 100f), new Vector2(80f, -70f));
        icon(iconNode.transform);
        var label = Translated(RowLabel(row, key));
        // Moves the label right to clear the icon and up to its line: the icon and the switch sit
        // 70 below the top of a 270 high row, which is 135 - 70 = 65 above its middle.
        label.rectTransform.anchoredPosition = new Vector2(170f, 65f);
        // Here the switch has a node of its own, so only the switch reacts to presses and the
        // slider in the same row stays free for dragging.
        var toggle = Switch(Node(row.transform, "b" + name, new Vector2(1f, 1f), new Vector2(220f, 100f), new Vector2(-150f, -70f)).sceneObject, row, out var knobHolder);
        // A red slash across the icon while the sound is off.
        var slash = Node(iconNode.transform, "Muted", Centre, new Vector2(120f, 18f), Vector2.Zero);
        slash.transform.localRotation = Rotations.Euler(0f, 0f, -40f);
        var inverted = knobHolder.AddComponent<KRInvertedToggle>();
        inverted.toggle = toggle;
        // Painted after the icon's shapes, so the slash lies over them.
        inverted.checkGraphic = Paint(slash, Red, Rounded("MutedSlash", 9f));
        var slider = VolumeSlider(row, "s" + name);
        return (row.sceneObject, toggle, slider);
    }

    /// <summary>
    /// The background takes pointer hits and is the Image that Switch and the language button fetch
    /// as their target graphic, so it has to be painted on the row node itself.
    /// </summary>
    private static RectTransform RowCard(RectTransform panel, string name, float y, float height)
    {
        var row = Node(panel.transform, name, Centre, new Vector2(900f, height), new Vector2(0f, y));
        Paint(row, Row, Rounded(name + "Row", 44f), raycast: true);
        return row;
    }

    private static StyledText RowLabel(RectTransform row, string key)
    {
        var label = Label(row.transform, "tLabel", key, 64, Ink, 0f);
        label.alignment = TextAnchor.MiddleLeft;
        label.rectTransform.anchorMin = label.rectTransform.anchorMax = new Vector2(0f, 0.5f);
        // With anchor and pivot both at the left edge, the x position is simply the left margin:
        // the label runs from 60 to 580 in a 900 wide row.
        label.rectTransform.pivot = new Vector2(0f, 0.5f);
        label.rectTransform.sizeDelta = new Vector2(520f, 100f);
        label.rectTransform.anchoredPosition = new Vector2(60f, 0f);
        return label;
    }

    /// <summary>A switch on <paramref name="holder"/>: a pill track and a round knob; for a row, the switch sits at its right.</summary>
    private static Toggle Switch(SceneObject holder, RectTransform row, out SceneObject knobHolder)
    {
        var rt = holder.GetComponent<RectTransform>()!;
        // Two cases. If the holder is the row, a separate track node is added at its right and the
        // row's background takes the hits; otherwise the holder is the track, which then has to
        // take them itself. The holder needs a RectTransform beforehand in both.
        RectTransform trackRt = rt == row ? Node(row.transform, "Switch", new Vector2(1f, 0.5f), new Vector2(220f, 100f), new Vector2(-150f, 0f)) : rt;
        var trackImg = rt == row ? Paint(trackRt, Grey, Rounded("SwitchTrack", 50f)) : Paint(trackRt, Grey, Rounded("SwitchTrack", 50f), raycast: true);
        var knob = Node(trackRt.transform, "Knob", Centre, new Vector2(84f, 84f), Vector2.Zero);
        Paint(knob, Color.white, Circle("SwitchKnob"));
        var toggle = holder.AddComponent<Toggle>();
        toggle.targetGraphic = rt == row ? holder.GetComponent<Image>() : trackImg;
        toggle.transition = Transition.None;
        var look = holder.AddComponent<SwitchLook>();
        look.toggle = toggle;
        look.track = trackImg;
        look.knob = knob;
        // Shifted 60 from the middle, the knob keeps 8 to the end of the track (110 - 42 - 60),
        // the same as above and below it ((100 - 84) / 2). Track, knob and travel belong together.
        look.travel = 60f;
        // This is the object with the Toggle, not the knob; SoundRow adds its KRInvertedToggle to
        // it.
        knobHolder = holder;
        return toggle;
    }

    /// <summary>
    /// A slider with eleven whole steps, 0 to 10. Only the track is painted to take pointer hits;
    /// fill and handle are there for show.
    /// </summary>
    private static Slider VolumeSlider(RectTransform row, string name)
    {
        var rt = Node(row.transform, name, new Vector2(0.5f, 0f), new Vector2(760f, 56f), new Vector2(0f, 70f));
        var track = Paint(rt, Track, Rounded("VolumeTrack", 28f), raycast: true);
        var fillArea = Fill(rt.transform, "FillArea");
        var fill = Fill(fillArea.transform, "Fill");
        Paint(fill, Blue, Rounded("VolumeFill", 28f));
        var handleArea = Fill(rt.transform, "HandleArea");
        var handle = Node(handleArea.transform, "Handle", Centre, new Vector2(90f, 90f), Vector2.Zero);
        handle.Stretch();
        // After Stretch the height is added to the track's: 56 + 34 = 90. The slider sets the
        // handle's horizontal anchors from its value, so there 90 is the plain width, and the
        // handle comes out round.
        handle.sizeDelta = new Vector2(90f, 34f);
        Paint(handle, Color.white, Circle("VolumeHandle"));
        Paint(Node(handle.transform, "Dot", Centre, new Vector2(40f, 40f), Vector2.Zero), BlueDark, Circle("VolumeDot"));
        var slider = rt.sceneObject.AddComponent<Slider>();
        slider.targetGraphic = track;
        slider.transition = Transition.None;
        slider.minValue = 0f;
        slider.maxValue = 10f;
        slider.wholeNumbers = true;
        slider.fillRect = fill;
        slider.handleRect = handle;
        // Set after the limits, since a value is held within the range in force at the time, and
        // without notice so that building the template raises no change event.
        slider.SetValueWithoutNotify(10f);
        return slider;
    }

    /// <summary>
    /// The grid decides the button's place, so its position is left at zero. Icon and name hang on
    /// the child called "Face" that ChunkyButton makes; if that child is renamed, the lookup here
    /// fails.
    /// </summary>
    private static LangSelector LangButton(RectTransform parent)
    {
        var b = ChunkyButton(parent.transform, "LangSelector", "", Centre, new Vector2(440f, 190f), Vector2.Zero, Gold, GoldDark, Ink);
        var face = b.transform.Find("Face")!;
        var flag = Node(face, "Icon", new Vector2(0f, 0.5f), new Vector2(150f, 100f), new Vector2(105f, 0f));
        var name = Label(face, "tName", "", 46, Ink, 0f);
        name.alignment = TextAnchor.MiddleLeft;
        name.rectTransform.anchorMin = name.rectTransform.anchorMax = new Vector2(0f, 0.5f);
        name.rectTransform.pivot = new Vector2(0f, 0.5f);
        name.rectTransform.sizeDelta = new Vector2(220f, 100f);
        // The name runs from 195 to 415 on the 440 wide button, to the right of the flag.
        name.rectTransform.anchoredPosition = new Vector2(195f, 0f);
        var selector = b.sceneObject.AddComponent<LangSelector>();
        selector.bLang = b;
        selector.icon = Paint(flag, Color.white);
        selector.tName = name;
        return selector;
    }

    // A speaker: a box, a cone and two sound arcs.
    private static void Speaker(Transform t)
    {
        Paint(Node(t, "Box", Centre, new Vector2(30f, 40f), new Vector2(-24f, 0f)), Ink, Rounded("SpeakerBox", 6f));
        var cone = Node(t, "Cone", Centre, new Vector2(44f, 44f), new Vector2(-6f, 0f));
        // A square on its corner: its left part merges with the box in the same ink, and the point
        // sticking out on the right reads as the cone.
        cone.transform.localRotation = Rotations.Euler(0f, 0f, 45f);
        Paint(cone, Ink, Rounded("SpeakerCone", 6f));
        Paint(Node(t, "Wave", Centre, new Vector2(14f, 50f), new Vector2(30f, 0f)), Ink, Rounded("SpeakerWave", 7f));
        Paint(Node(t, "Wave2", Centre, new Vector2(12f, 76f), new Vector2(50f, 0f)), Ink, Rounded("SpeakerWave2", 6f));
    }

    // A quaver: a round head and a stem with a flag.
    private static void Note(Transform t)
    {
        Paint(Node(t, "Head", Centre, new Vector2(44f, 36f), new Vector2(-14f, -26f)), Ink, Circle("NoteHead"));
        Paint(Node(t, "Stem", Centre, new Vector2(12f, 76f), new Vector2(4f, 10f)), Ink, Rounded("NoteStem", 4f));
        var flag = Node(t, "Flag", Centre, new Vector2(34f, 12f), new Vector2(18f, 40f));
        // Tilted so that its left end, near (4, 50), meets the top of the stem at (4, 48) and the
        // rest slopes down to the right.
        flag.transform.localRotation = Rotations.Euler(0f, 0f, -35f);
        Paint(flag, Ink, Rounded("NoteFlag", 5f));
    }

    /// <summary>Makes a label translate itself: its current text is its key.</summary>
    public static T Translated<T>(T text) where T : Text
    {
        // The check makes a second call harmless: by then the text may already be translated and
        // would no longer serve as a key. Call it while the label still holds its key.
        if (text.sceneObject.GetComponent<I18nElement>() == null) MenuWidgets.Translate(text, text.text);
        return text;
    }
}
