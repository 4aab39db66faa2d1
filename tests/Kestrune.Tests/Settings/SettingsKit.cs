/*
 * Boots a complete kit for one settings test and takes it down again. The constructor sets up the
 * world, the haptics recorder and the device language; Table registers string tables; Start builds
 * the root template with its managers and window and runs the bootstrapper on it. The properties
 * then reach through the started root, so they are usable only after Start. Dispose undoes the
 * registrations, which lets a test run two kits in turn on one store to imitate an app restart.
 */
using Kestrune.Engine;
using Kestrune.Plinth;

namespace Kestrune.Tests.Settings;

/// <summary>
/// A kit root with the managers the settings window talks to, a bare window template and string
/// tables registered for the test. The tables are process-wide resources, so every test that needs
/// them runs in the one collection below and the fixture removes them afterwards.
/// </summary>
internal sealed class SettingsKit : IDisposable
{
    private readonly KitWorld _kit;
    /// <summary>
    /// Paths registered through Table, remembered so that Dispose can unregister exactly those.
    /// </summary>
    private readonly List<string> _paths = [];
    /// <summary>
    /// Handle for the device language override, held for the life of the kit and disposed with it.
    /// </summary>
    private readonly IDisposable _language;

    /// <summary>
    /// Passing the same store to two kits, one after the other, makes the second start with what
    /// the first saved. The device language matters only when the store holds no choice yet.
    /// </summary>
    public SettingsKit(string systemLanguage = "en", KRConfig? config = null, IKeyValueStore? store = null)
    {
        _kit = new KitWorld(store);
        haptics = new RecordingHapticsService();
        KitServices.haptics = haptics;
        _language = I18nManager.UseSystemLanguage(systemLanguage);
        // By default the vibration, effects and music rows are on; a test that wants them hidden
        // passes its own config.
        this.config = config ?? new KRConfig { Vibration = true, SoundEffect = true, SoundMusic = true, gameKrId = "secret-key" };
    }

    public KRConfig config { get; }
    public RecordingHapticsService haptics { get; }
    public World world => _kit.world;
    public IKeyValueStore store => _kit.store;
    public Log.LogCapture log => _kit.log;
    /// <summary>
    /// Null until Start has run, despite the non-nullable type, so window, debug and i18n throw if
    /// read earlier.
    /// </summary>
    public KRManager root { get; private set; } = null!;
    public SettingsWindow window => root.settingManager!.settingsWindow!;
    public SettingsDebugWindow debug => window.debugWindow!;
    public I18nManager i18n => root.i18nManager!;

    /// <summary>
    /// Returns the kit so that calls chain between the constructor and Start. Startup looks tables
    /// up by path, so one added later is missed by the initial language choice.
    /// </summary>
    public SettingsKit Table(string path, string json)
    {
        Resources.RegisterText(path, json);
        _paths.Add(path);
        return this;
    }

    /// <summary>
    /// The default step is a sixtieth of a second, so 12 frames pass 0.2 seconds and 30 frames half
    /// a second.
    /// </summary>
    public void Step(int frames = 1, float dt = 1f / 60f) => _kit.Step(frames, dt);

    public SettingsKit Start()
    {
        // Builds the root with the config assigned before the managers are added, and each manager
        // as a child object of that root. The window template goes to SettingManager, which makes
        // the real window from it.
        SceneObject Template()
        {
            var t = SceneObject.CreateTemplate(KRManager.TEMPLATE_NAME);
            t.AddComponent<KRManager>().krConfig = config;
            Add<KRDataManager>(t);
            Add<AdsManager>(t);
            Add<SoundManager>(t);
            Add<VibrationManager>(t);
            Add<I18nManager>(t);
            Add<SettingManager>(t).defaultSettingsWindowTemplate = WindowTemplate();
            return t;
        }
        // The bootstrapper can return null; throwing here stops the test at the cause and not at a
        // later null property.
        root = KRBootstrapper.ExecuteKRManager(Template()) ?? throw new InvalidOperationException("no kit root");
        return this;
    }

    private static T Add<T>(SceneObject root) where T : BaseManager, new() =>
        new SceneObject(typeof(T).Name, root.transform).AddComponent<T>();

    /// <summary>The window with every widget the kit wires, and no looks.</summary>
    public static SceneObject WindowTemplate()
    {
        var t = SceneObject.CreateTemplate("TestSettingsWindow");
        t.AddComponent<RectTransform>();
        t.AddComponent<Canvas>();
        var w = t.AddComponent<SettingsWindow>();
        var tr = t.transform;
        w.bClose = Widget<Button>(tr, "bClose");
        w.bCloseBlackBG = Widget<Button>(tr, "bCloseBlackBG");
        w.bDataPrivacy = Widget<Button>(tr, "bDataPrivacy");
        w.buttonsParent = Node(tr, "ButtonsParent");
        w.panelBts = Node(w.buttonsParent.transform, "PanelBts");
        var panel = w.panelBts.transform;
        w.soundEffectsParent = Node(panel, "SoundEffects");
        w.bSoundEffect = Widget<Toggle>(w.soundEffectsParent.transform, "bSoundEffect");
        w.sSoundEffect = VolumeSlider(w.soundEffectsParent.transform, "sSoundEffect");
        w.soundMusicParent = Node(panel, "SoundMusic");
        w.bSoundMusic = Widget<Toggle>(w.soundMusicParent.transform, "bSoundMusic");
        w.sSoundMusic = VolumeSlider(w.soundMusicParent.transform, "sSoundMusic");
        w.bVibration = Widget<Toggle>(panel, "bVibration");
        w.bLang = Widget<Button>(panel, "bLang");
        w.iLang = Widget<Image>(w.bLang.transform, "iLang");
        w.langsContent = Node(tr, "LangsContent").transform;
        // The one selector placed by hand is the pattern for the others and also the first entry
        // in langSelectors, so a started window shows EN on it.
        var selector = Widget<LangSelector>(w.langsContent, "LangSelector");
        selector.bLang = selector.sceneObject.AddComponent<Button>();
        selector.icon = selector.sceneObject.AddComponent<Image>();
        w.langSelectors.Add(selector);
        // The window starts with the button page active and the language page inactive; opening
        // the language page swaps the two.
        w.langsContent.sceneObject.SetActive(false);
        w.tVersion = Widget<StyledText>(w.buttonsParent.transform, "tVersion");
        // The button sits on the version text's own object, so tapping the version line is what
        // clicks it.
        w.bVersion = w.tVersion.sceneObject.AddComponent<Button>();
        var title = Widget<StyledText>(tr, "tTitle");
        // The text is the translation key and must be set before I18nElement is added, since the
        // element takes its key from the text.
        title.text = "SETTINGS";
        title.sceneObject.AddComponent<I18nElement>();

        var d = Widget<SettingsDebugWindow>(tr, "DebugWindow");
        var dt = d.transform;
        d.pwdPopup = Node(dt, "PwdPopup");
        d.pwdInput = Input(d.pwdPopup.transform, "pwdInput");
        d.bPwdCancel = Widget<Button>(d.pwdPopup.transform, "bPwdCancel");
        d.bPwdOk = Widget<Button>(d.pwdPopup.transform, "bPwdOk");
        d.cheatsWindow = Node(dt, "CheatsWindow");
        d.bClose = Widget<Button>(d.cheatsWindow.transform, "bClose");
        d.bMaxDebugger = Widget<Button>(d.cheatsWindow.transform, "bMaxDebugger");
        d.bChooseAB = Widget<Button>(d.cheatsWindow.transform, "bChooseAB");
        d.cheatsContent = Node(d.cheatsWindow.transform, "CheatsContent").transform;
        d.pfDebugButton = Widget<Button>(dt, "pfDebugButton");
        Widget<StyledText>(d.pfDebugButton.transform, "tTitle");
        // Inactive because it serves as a pattern for debug buttons and should not show up as a
        // button itself.
        d.pfDebugButton.sceneObject.SetActive(false);
        d.abInputWindow = Node(dt, "AbInputWindow");
        d.abDropdown = Widget<Dropdown>(d.abInputWindow.transform, "abDropdown");
        d.bAbCancel = Widget<Button>(d.abInputWindow.transform, "bAbCancel");
        d.bAbOk = Widget<Button>(d.abInputWindow.transform, "bAbOk");
        d.customInputWindow = Node(dt, "CustomInputWindow");
        d.customInput = Input(d.customInputWindow.transform, "customInput");
        d.bInputCancel = Widget<Button>(d.customInputWindow.transform, "bInputCancel");
        d.bInputOk = Widget<Button>(d.customInputWindow.transform, "bInputOk");
        // The tester panel stays closed until the version line is tapped twice in quick
        // succession.
        d.sceneObject.SetActive(false);
        w.debugWindow = d;
        return t;
    }

    private static SceneObject Node(Transform parent, string name) => RectTransform.Create(name, parent).sceneObject;

    private static T Widget<T>(Transform parent, string name) where T : Component, new() => Node(parent, name).AddComponent<T>();

    /// <summary>
    /// Sliders move in whole steps from 0 to 10, ten times the volume the sound manager holds:
    /// position 4 is a volume of 0.4. Changing the range here breaks the numbers the window tests
    /// expect.
    /// </summary>
    private static Slider VolumeSlider(Transform parent, string name)
    {
        var s = Widget<Slider>(parent, name);
        s.minValue = 0f;
        s.maxValue = 10f;
        s.wholeNumbers = true;
        return s;
    }

    /// <summary>
    /// The field shows its content through a separate Text child, which has to be assigned by hand.
    /// </summary>
    private static InputField Input(Transform parent, string name)
    {
        var f = Widget<InputField>(parent, name);
        f.textComponent = Widget<Text>(f.transform, "Text");
        return f;
    }

    public void Dispose()
    {
        // Registered resources and the language override go first and the world last. Skipping the
        // tables would leave them visible to the next test, where an extra language would change
        // the selector list.
        foreach (var p in _paths) Resources.Unregister(p);
        Resources.Unregister(KRManager.TEMPLATE_NAME);
        _language.Dispose();
        _kit.Dispose();
    }
}

/// <summary>
/// Parallel running is off for this collection, so its tests don't overlap with tests of other
/// collections while process-wide tables are registered.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SettingsCollection
{
    /// <summary>
    /// Shared by the definition and the test classes' Collection attributes, so the names can't
    /// drift apart and split the group.
    /// </summary>
    public const string Name = "Settings resources";
}
