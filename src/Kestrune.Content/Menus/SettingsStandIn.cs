/*
 * Builds a hidden window with two switch buttons and a close button, and keeps the switch texts in
 * step with the stored sound settings. Build fills the component's fields and returns the root
 * inactive; activating it opens the window. Opening and toggling both end in Refresh, which reads
 * the settings back from the data manager, so the window holds no copy of them. The switch texts
 * are looked up once, in Build, and keep that language.
 */
using System.Numerics;
using Kestrune.Engine;
using Kestrune.Plinth;
using static Kestrune.Content.Menus.MenuWidgets;

namespace Kestrune.Content.Menus;

/// <summary>
/// A small settings pop-up for the home menu's settings button until the kit's own window exists:
/// sound effects and music switches over the persisted kit settings, and a close button.
/// </summary>
public sealed class SettingsStandIn : KRBehaviour
{
    public Button? bClose;
    public Button? bCloseBlackBG;
    public Button? bSound;
    public Button? bMusic;
    public Text? tSound;
    public Text? tMusic;
    public string soundFormat = "SOUND: {0}";
    public string musicFormat = "MUSIC: {0}";
    public string on = "ON";
    public string off = "OFF";

    /// <summary>
    /// Handlers are attached here rather than in OnEnable, which runs again at each reopening and
    /// would add them twice.
    /// </summary>
    protected override void Start()
    {
        bClose?.onClick.AddListener(Close);
        bCloseBlackBG?.onClick.AddListener(Close);
        bSound?.onClick.AddListener(ToggleSound);
        bMusic?.onClick.AddListener(ToggleMusic);
    }

    protected override void OnEnable() => Refresh();

    private void Close()
    {
        krManager?.soundManager?.PlayEffect("SelectButton", 1f);
        sceneObject.SetActive(false);
    }

    private void ToggleSound()
    {
        krManager?.dataManager?.ToggleSoundEffect();
        krManager?.soundManager?.PlayEffect("SelectButton", 1f);
        Refresh();
    }

    /// <summary>
    /// CheckStartStopMusic comes after the toggle, so the new setting is already stored when
    /// playback is reconsidered.
    /// </summary>
    private void ToggleMusic()
    {
        krManager?.dataManager?.ToggleSoundMusic();
        krManager?.soundManager?.CheckStartStopMusic();
        krManager?.soundManager?.PlayEffect("SelectButton", 1f);
        Refresh();
    }

    /// <summary>
    /// Without a data manager the labels keep their present text. With the format "SOUND: {0}" and
    /// effects on, the label reads "SOUND: ON".
    /// </summary>
    private void Refresh()
    {
        var data = krManager?.dataManager;
        if (data == null) return;
        if (tSound != null) tSound.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, soundFormat, data.GetSoundEffect() ? on : off);
        if (tMusic != null) tMusic.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, musicFormat, data.GetSoundMusic() ? on : off);
    }

    public static SceneObject Build(RectTransform canvas, string? language = null)
    {
        string T(string key) => MenuStrings.Get(key, language);
        var rt = Fill(canvas.transform, "SettingsWindow");
        var window = rt.sceneObject.AddComponent<SettingsStandIn>();
        // The veil is added before the card and so lies beneath it: a tap beside the card closes
        // the window, while the card's raycasting face stops taps on itself.
        var veil = Veil(rt.transform);
        window.bCloseBlackBG = veil.sceneObject.AddComponent<Button>();
        window.bCloseBlackBG.transition = Transition.None;

        var card = Node(rt.transform, "Card", new Vector2(0.5f, 0.5f), new Vector2(980f, 980f), new Vector2(0f, 80f));
        Paint(Node(card.transform, "Rim", new Vector2(0.5f, 0.5f), new Vector2(980f, 980f), new Vector2(0f, -16f)), new Color(0.75f, 0.7f, 0.6f, 1f), Rounded("CardRim", 70f));
        Paint(Fill(card.transform, "Face"), Card, Rounded("Card", 70f), raycast: true);
        var title = Label(card.transform, "tTitle", T("SETTINGS"), 96, Ink, 0f);
        title.rectTransform.anchorMin = title.rectTransform.anchorMax = new Vector2(0.5f, 1f);
        title.rectTransform.anchoredPosition = new Vector2(0f, -130f);

        window.bSound = ChunkyButton(card.transform, "bSound", "", new Vector2(0.5f, 0.5f), new Vector2(720f, 200f), new Vector2(0f, 110f), Blue, BlueDark, Color.white);
        // ChunkyButton adds no label for an empty caption, so LabelOf returns null and the label
        // is made here. Its empty text is no table key, so no binding competes with Refresh.
        window.tSound = LabelOf(window.bSound) ?? Label(window.bSound.transform.Find("Face")!, "tLabel", "", 80, Color.white);
        window.bMusic = ChunkyButton(card.transform, "bMusic", "", new Vector2(0.5f, 0.5f), new Vector2(720f, 200f), new Vector2(0f, -160f), Blue, BlueDark, Color.white);
        window.tMusic = LabelOf(window.bMusic) ?? Label(window.bMusic.transform.Find("Face")!, "tLabel", "", 80, Color.white);
        foreach (var t in new[] { window.tSound, window.tMusic })
        {
            // Label makes its box 1100 wide; stretched to the 720-wide face, a long text shrinks
            // to fit the button.
            t.rectTransform.Stretch();
            t.fontSize = 80;
        }
        window.soundFormat = T("SOUND") + ": {0}";
        window.musicFormat = T("MUSIC") + ": {0}";
        window.on = T("ON");
        window.off = T("OFF");

        window.bClose = ChunkyButton(card.transform, "bClose", "×", new Vector2(1f, 1f), new Vector2(180f, 180f), new Vector2(-40f, -40f), Red, RedDark, Color.white, 120);
        rt.sceneObject.SetActive(false);
        return rt.sceneObject;
    }
}
