using System.Globalization;
using Kestrune.Engine;

namespace Kestrune.Plinth;

/// <summary>
/// The tester panel inside the settings window. The first opening asks for the game's key; once it
/// was given the panel opens directly. It offers the mediation debugger, a forced A/B sample and
/// value editors (the kit adds the interstitial delay and the time scale; games may add more).
/// </summary>
public class SettingsDebugWindow : Behaviour
{
    /// <summary>Returns the current value of an edited setting, as text.</summary>
    public delegate string CurrentValueSetter();

    [ThreadStatic] private static SettingsDebugWindow? _instance;

    /// <summary>
    /// Ends the application after a forced A/B sample. The desktop app sets it; by default the world
    /// runs its quit steps.
    /// </summary>
    [ThreadStatic] public static Action? quitApplication;

    public SceneObject? pwdPopup;
    public InputField? pwdInput;
    public Button? bPwdCancel, bPwdOk;
    public SceneObject? cheatsWindow;
    public Button? bClose;
    public Button? pfDebugButton;
    public Transform? cheatsContent;
    public Button? bMaxDebugger;
    public Button? bChooseAB;
    public SceneObject? abInputWindow;
    public Dropdown? abDropdown;
    public Button? bAbCancel, bAbOk;
    public SceneObject? customInputWindow;
    public InputField? customInput;
    public Button? bInputCancel, bInputOk;

    public Action<string>? _currentInputAction;

    private readonly List<Button> _entries = [];

    /// <summary>The panel entries, in creation order.</summary>
    public IReadOnlyList<Button> entries => _entries;

    private static KRManager? root => BaseManager.krManager;

    protected override void OnEnable() => Reset();

    /// <summary>Access page until unlocked, the panel after; the A/B page and the value editor closed.</summary>
    public void Reset()
    {
        var opened = root?.dataManager?.GetDebugWindowOpened() ?? false;
        pwdPopup?.SetActive(!opened);
        cheatsWindow?.SetActive(opened);
        abInputWindow?.SetActive(false);
        customInputWindow?.SetActive(false);
    }

    public void Init()
    {
        _instance = this;
        var config = root?.krConfig ?? new KRConfig();

        bClose?.onClick.AddListener(Hide);

        bPwdCancel?.onClick.AddListener(Hide);
        pwdInput?.onValueChanged.AddListener(_ => Paint(pwdInput, new Color(0f, 0f, 0f, 1f)));
        bPwdOk?.onClick.AddListener(() =>
        {
            if (IsPasswordValid())
            {
                root?.dataManager?.SetDebugWindowOpened(true);
                pwdPopup?.SetActive(false);
                cheatsWindow?.SetActive(true);
            }
            else Paint(pwdInput, new Color(1f, 0f, 0f, 1f));
        });

        bMaxDebugger?.onClick.AddListener(() => Log.Info("[Plinth - Ads] The test ad network has no mediation debugger."));

        if (bChooseAB != null) bChooseAB.interactable = config.ABSamples.Length > 0;
        if (abDropdown != null)
        {
            abDropdown.options.Clear();
            var names = new List<string>(config.ABSamples.Length + 1) { "control" };
            names.AddRange(config.ABSamples);
            abDropdown.AddOptions(names);
        }
        bChooseAB?.onClick.AddListener(() =>
        {
            if (bChooseAB.IsInteractable()) abInputWindow?.SetActive(true);
        });
        bAbCancel?.onClick.AddListener(() => abInputWindow?.SetActive(false));
        bAbOk?.onClick.AddListener(() => ForceSample(SelectedSample()));

        bInputCancel?.onClick.AddListener(() => customInputWindow?.SetActive(false));
        bInputOk?.onClick.AddListener(() =>
        {
            var action = _currentInputAction;
            var text = customInput?.text ?? "";
            // Text that is not a number keeps the editor open for another try.
            if (action != null && !TryApply(action, text)) return;
            customInputWindow?.SetActive(false);
        });

        AddInputCustomDebug("DEBUG_INTERSTITIAL_DELAY", text =>
        {
            var ads = root?.adsManager;
            if (ads != null) ads.delayInterstitialOverride = ParseDecimal(text);
        }, () =>
        {
            var ads = root?.adsManager;
            var delay = ads != null && ads.delayInterstitialOverride >= 0f ? ads.delayInterstitialOverride : config.InterstitialInterval;
            return delay.ToString(CultureInfo.CurrentCulture);
        });
        AddInputCustomDebug("DEBUG_TIMESCALE", text => Time.timeScale = ParseDecimal(text),
            () => Time.timeScale.ToString(CultureInfo.CurrentCulture));
    }

    // Applies the editor's text; false when it is not a decimal number in the current culture.
    private static bool TryApply(Action<string> action, string text)
    {
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.CurrentCulture, out _)) return false;
        action(text);
        return true;
    }

    private static float ParseDecimal(string text) => float.Parse(text, NumberStyles.Float, CultureInfo.CurrentCulture);

    private string SelectedSample()
    {
        if (abDropdown == null || abDropdown.options.Count == 0) return "control";
        var i = Math.Clamp(abDropdown.value, 0, abDropdown.options.Count - 1);
        return abDropdown.options[i].text;
    }

    /// <summary>Forgets every stored value, keeps <paramref name="sample"/> as the player's sample and quits.</summary>
    public void ForceSample(string sample)
    {
        var config = root?.krConfig ?? new KRConfig();
        ADataManager.DeleteAll(true);
        var converted = config.ABVersion.ToString(CultureInfo.InvariantCulture) + "-" + (sample ?? "").Trim();
        if (root?.dataManager != null) root.dataManager.SetPlayerSample(converted);
        else ADataManager.SetString(KRDataManager.AB_PLAYER_SAMPLE, converted);
        ADataManager.ForceSave();
        Log.Info("[Plinth] A/B sample forced to " + converted + "; quitting.");
        if (quitApplication != null) quitApplication();
        else sceneObject.world?.Quit();
    }

    public bool IsPasswordValid()
    {
        var key = root?.krConfig.gameKrId;
        return !string.IsNullOrEmpty(key) && pwdInput != null && pwdInput.text == key;
    }

    public void Hide() => sceneObject.SetActive(false);

    private static void Paint(InputField? field, Color color)
    {
        var t = field?.textComponent;
        if (t != null) t.color = color;
    }

    /// <summary>A panel entry that opens the value editor on <paramref name="currentValue"/> and applies <paramref name="onValidate"/>.</summary>
    public static Button? AddInputCustomDebug(string buttonTitle, Action<string> onValidate, CurrentValueSetter? currentValue)
    {
        var w = _instance;
        if (w == null || w.destroyed) return null;
        var b = w.CreateButton(buttonTitle);
        if (b != null) w.SetupCustomWindow(b, onValidate, currentValue);
        return b;
    }

    /// <summary>A panel entry that calls <paramref name="onClick"/>.</summary>
    public static Button? AddDirectCustomDebug(string buttonTitle, Action onClick)
    {
        var w = _instance;
        if (w == null || w.destroyed) return null;
        var b = w.CreateButton(buttonTitle);
        if (b != null && onClick != null) b.onClick.AddListener(onClick);
        return b;
    }

    public Button? CreateButton(string buttonTitle)
    {
        if (pfDebugButton == null)
        {
            Log.Error("[Plinth] The debug window has no entry template.");
            return null;
        }
        var copy = Instantiate(pfDebugButton.sceneObject, cheatsContent ?? pfDebugButton.transform.parent);
        copy.name = buttonTitle;
        copy.SetActive(true);
        var b = copy.GetComponent<Button>()!;
        b.onClick.RemoveAllListeners();
        var title = copy.GetComponentInChildren<StyledText>(true);
        // The title is a table key, so the entry follows the language like every other text.
        if (title != null) I18nElement.Bind(title, buttonTitle);
        _entries.Add(b);
        return b;
    }

    public void SetupCustomWindow(Button button, Action<string> onValidate, CurrentValueSetter? currentValue)
    {
        button.onClick.AddListener(() =>
        {
            customInputWindow?.SetActive(true);
            customInput?.SetTextWithoutNotify(currentValue?.Invoke() ?? "");
            _currentInputAction = onValidate;
        });
    }
}
