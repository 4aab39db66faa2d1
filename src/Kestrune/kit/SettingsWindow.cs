using System.Globalization;
using Kestrune.Engine;

namespace Kestrune.Plinth;

/// <summary>
/// The kit's settings window: sound effects, music and vibration switches with their volumes, the
/// language page, the privacy button, and the version line whose quick double tap opens the
/// tester panel. Its widgets are set by the template it is copied from.
/// </summary>
public class SettingsWindow : Behaviour
{
    /// <summary>Two taps on the version line closer than this (real seconds) open the tester panel.</summary>
    public const float DOUBLE_TAP = 0.3f;

    /// <summary>The application version shown on the version line.</summary>
    public static string applicationVersion = DefaultVersion();

    public Button? bClose, bCloseBlackBG, bDataPrivacy;
    public SceneObject? buttonsParent, panelBts;
    public SceneObject? soundEffectsParent;
    public Toggle? bSoundEffect;
    public Slider? sSoundEffect;
    public SceneObject? soundMusicParent;
    public Toggle? bSoundMusic;
    public Slider? sSoundMusic;
    public Toggle? bVibration;
    public Button? bLang;
    public Image? iLang;
    public Transform? langsContent;
    public List<LangSelector> langSelectors = [];
    public StyledText? tVersion;
    public Button? bVersion;
    public SettingsDebugWindow? debugWindow;

    public float _versionLastClick = float.NegativeInfinity;
    public KRManager? krManager;

    protected override void Awake()
    {
        krManager = BaseManager.krManager;
        sceneObject.SetActive(false);
    }

    private SoundManager? sound => krManager?.soundManager;
    private KRDataManager? data => krManager?.dataManager;
    private I18nManager? i18n => krManager?.i18nManager;

    public virtual void Init()
    {
        krManager ??= BaseManager.krManager;
        var config = krManager?.krConfig ?? new KRConfig();

        var canvas = GetComponent<Canvas>();
        var world = sceneObject.world;
        if (canvas != null && world != null) canvas.matchWidthOrHeight = canvas.screenSize.X > canvas.screenSize.Y ? 0.69f : 0f;

        InitLanguages();

        bClose?.onClick.AddListener(Hide);
        bCloseBlackBG?.onClick.AddListener(Hide);
        bDataPrivacy?.onClick.AddListener(() => krManager?.adsManager?.DisplayGDPR());

        if (bVibration != null)
        {
            bVibration.sceneObject.SetActive(config.Vibration);
            if (config.Vibration)
            {
                bVibration.SetIsOnWithoutNotify(data?.GetVibration() ?? KRDataManager.DEFAULT_VIBRATION);
                bVibration.onValueChanged.AddListener(on =>
                {
                    data?.SetVibration(on);
                    // The vibration manager checks the stored setting, so switching off gives no tap.
                    krManager?.vibrationManager?.LightImpact(0.03f, "");
                });
            }
        }

        soundEffectsParent?.SetActive(config.SoundEffect);
        if (config.SoundEffect && bSoundEffect != null && sSoundEffect != null)
        {
            bSoundEffect.SetIsOnWithoutNotify(sound?.AreEffectsEnabled() ?? true);
            sSoundEffect.SetValueWithoutNotify((sound?.GetEffectsVolume() ?? 1f) * 10f);
            Link(bSoundEffect, sSoundEffect, on => sound?.EnableEffects(on), v => sound?.SetEffectsVolume(v / 10f));
        }
        soundMusicParent?.SetActive(config.SoundMusic);
        if (config.SoundMusic && bSoundMusic != null && sSoundMusic != null)
        {
            bSoundMusic.SetIsOnWithoutNotify(sound?.IsMusicEnabled() ?? true);
            sSoundMusic.SetValueWithoutNotify((sound?.GetMusicVolume() ?? 1f) * 10f);
            Link(bSoundMusic, sSoundMusic, on =>
            {
                sound?.EnableMusic(on);
                sound?.CheckStartStopMusic();
            }, v => sound?.SetMusicVolume(v / 10f));
        }

        // The version line is data, the same in every language.
        if (tVersion != null) I18nElement.Bind(tVersion, "", VersionText(config));
        bVersion?.onClick.AddListener(OnVersionTap);

        panelBts?.SetActive(ShownInPanel(bSoundEffect) || ShownInPanel(bSoundMusic) || ShownInPanel(bVibration) || ShownInPanel(bLang));

        debugWindow?.Init();
    }

    // A switch counts when it and its row (everything up to the panel) are shown: a switch whose row
    // the game turned off leaves nothing to see on the panel.
    private bool ShownInPanel(Component? c)
    {
        if (c == null) return false;
        for (var t = c.transform; t != null && t.sceneObject != panelBts; t = t.parent)
            if (!t.sceneObject.activeSelf) return false;
        return true;
    }

    private void InitLanguages()
    {
        var manager = i18n;
        var tables = manager?.resources.i18ns;
        if (bLang != null) bLang.sceneObject.SetActive(tables != null && tables.Count > 1);
        if (manager == null || tables == null) return;
        if (iLang != null) iLang.sprite = manager.GetCurrentSprite();
        bLang?.onClick.AddListener(ShowLanguages);
        var template = langSelectors.Count > 0 ? langSelectors[0] : null;
        if (template == null) return;
        foreach (var code in tables.Keys)
        {
            LangSelector selector;
            if (code == I18nManager.DEFAULT_LANGUAGE) selector = template;
            else
            {
                var copy = Instantiate(template.sceneObject, langsContent ?? template.transform.parent);
                selector = copy.GetComponent<LangSelector>()!;
                langSelectors.Add(selector);
            }
            selector.Init(code, OnLanguageChosen);
        }
    }

    private void OnLanguageChosen()
    {
        if (iLang != null) iLang.sprite = i18n?.GetCurrentSprite();
        buttonsParent?.SetActive(true);
        langsContent?.sceneObject.SetActive(false);
    }

    private void ShowLanguages()
    {
        buttonsParent?.SetActive(false);
        langsContent?.sceneObject.SetActive(true);
    }

    /// <summary>
    /// Ties a switch to its volume slider: switching sets the volume to full or nothing, and moving the
    /// slider switches on exactly when it leaves 0.
    /// </summary>
    public static void Link(Toggle toggle, Slider slider, Action<bool> onToggle, Action<float> onSlider)
    {
        toggle.onValueChanged.AddListener(on =>
        {
            onToggle(on);
            slider.value = on ? slider.maxValue : slider.minValue;
        });
        slider.onValueChanged.AddListener(v =>
        {
            toggle.isOn = v != 0f;
            onSlider(v);
        });
    }

    public string VersionText(KRConfig config)
    {
        var text = "v" + applicationVersion + "  sdk" + KRConfig.VERSION;
        // The A/B manager's answer, so a forced sample in a test build shows here as analytics sees it.
        var sample = krManager?.abTestingManager?.GetPlayerSample() ?? data?.GetPlayerSample() ?? "";
        if (sample != "") text += " (" + sample + ")";
        return text;
    }

    private void OnVersionTap()
    {
        var now = sceneObject.world?.unscaledTime ?? 0f;
        if (now - _versionLastClick < DOUBLE_TAP) OpenDebugWindow();
        _versionLastClick = now;
    }

    /// <summary>Opens the tester panel (its access page until it was unlocked once).</summary>
    public void OpenDebugWindow()
    {
        if (debugWindow == null) return;
        debugWindow.sceneObject.SetActive(true);
        debugWindow.Reset();
    }

    public void Show()
    {
        sceneObject.SetActive(true);
        buttonsParent?.SetActive(true);
        langsContent?.sceneObject.SetActive(false);
    }

    public void Hide()
    {
        krManager?.soundManager?.PlayEffect("SelectButton", 1f);
        sceneObject.SetActive(false);
    }

    public bool isShown => sceneObject.activeSelf;

    private static string DefaultVersion()
    {
        var v = typeof(SettingsWindow).Assembly.GetName().Version;
        return v == null ? "1.0.0" : string.Create(CultureInfo.InvariantCulture, $"{v.Major}.{v.Minor}.{Math.Max(0, v.Build)}");
    }
}
