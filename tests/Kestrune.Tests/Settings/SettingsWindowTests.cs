/*
 * Drives the settings window as a player would, through its toggles, sliders and buttons, and
 * checks the managers and the store behind it. Each test starts a SettingsKit with just an English
 * table, changes a widget, and reads the result from the sound, data or settings manager. Tests
 * about remembered settings run two kits in turn on one MemoryStore, and the first must be
 * disposed before the second starts.
 */
using Kestrune.Engine;
using Kestrune.Plinth;

namespace Kestrune.Tests.Settings;

[Collection(SettingsCollection.Name)]
public class SettingsWindowTests
{
    private const string En = """{"SETTINGS":"SETTINGS"}""";

    [Fact]
    public void The_window_is_made_once_hidden_and_shows_on_its_main_page()
    {
        using var kit = new SettingsKit().Table("I18n/EN", En).Start();
        var w = kit.window;
        // The window already exists, hidden, under the setting manager once the kit has started;
        // Show only reveals it.
        Assert.Same(w.sceneObject.transform.parent, kit.root.settingManager!.transform);
        Assert.False(w.isShown);
        kit.root.settingManager.Show();
        Assert.True(w.isShown);
        Assert.True(w.buttonsParent!.activeSelf);
        Assert.False(w.langsContent!.sceneObject.activeSelf);
        w.bCloseBlackBG!.onClick.Invoke();
        Assert.False(w.isShown);
    }

    /// <summary>
    /// Runs the same steps for music and for effects, with the flag picking the toggle, slider,
    /// getters and store key of one channel.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_sound_switch_sets_its_volume_to_full_or_nothing_and_the_slider_switches_it_back(bool music)
    {
        using var kit = new SettingsKit().Table("I18n/EN", En).Start();
        var w = kit.window;
        var sound = kit.root.soundManager!;
        var toggle = music ? w.bSoundMusic! : w.bSoundEffect!;
        var slider = music ? w.sSoundMusic! : w.sSoundEffect!;
        bool Enabled() => music ? sound.IsMusicEnabled() : sound.AreEffectsEnabled();
        float Volume() => music ? sound.GetMusicVolume() : sound.GetEffectsVolume();
        Assert.True(toggle.isOn);
        Assert.Equal(10f, slider.value);

        // Toggle and slider drive each other: switching off moves the slider to 0, and moving the
        // slider above 0 switches the toggle on. Neither may bounce the other's change back, or
        // the values checked below would not hold.
        toggle.isOn = false;
        Assert.Equal(0f, slider.value);
        Assert.False(Enabled());
        Assert.Equal(0f, Volume());
        // The fallback passed is true, so a false result shows that the setting was really
        // written.
        Assert.False(ADataManager.GetBool(music ? KRDataManager.SOUNDMUSIC : KRDataManager.SOUNDEFFECT, true));

        // Position 4 of 10 becomes a volume of 0.4, compared to four decimals because it is a
        // float.
        slider.value = 4f;
        Assert.True(toggle.isOn);
        Assert.True(Enabled());
        Assert.Equal(0.4f, Volume(), 4);

        // The slider stood at 4 before this pair. Switching back on gives 10 and not 4, so the
        // earlier volume is not restored.
        toggle.isOn = false;
        toggle.isOn = true;
        Assert.Equal(10f, slider.value);
        Assert.Equal(1f, Volume());
    }

    [Fact]
    public void The_window_opens_on_the_stored_settings()
    {
        var store = new MemoryStore();
        using (var first = new SettingsKit(store: store).Table("I18n/EN", En).Start())
        {
            // Music is set through its slider and effects through their toggle, so both ways of
            // changing a sound are shown to be stored. In the second kit 3 keeps the music toggle
            // on, and the switched-off effects come back with their slider at 0.
            first.window.sSoundMusic!.value = 3f;
            first.window.bSoundEffect!.isOn = false;
        }
        using var kit = new SettingsKit(store: store).Table("I18n/EN", En).Start();
        Assert.Equal(3f, kit.window.sSoundMusic!.value);
        Assert.True(kit.window.bSoundMusic!.isOn);
        Assert.False(kit.window.bSoundEffect!.isOn);
        Assert.Equal(0f, kit.window.sSoundEffect!.value);
    }

    [Fact]
    public void The_vibration_switch_stores_the_setting_and_taps_only_when_switched_on()
    {
        using var kit = new SettingsKit().Table("I18n/EN", En).Start();
        var v = kit.window.bVibration!;
        Assert.True(v.isOn);
        v.isOn = false;
        Assert.False(kit.root.dataManager!.GetVibration());
        // Switching off must stay silent, so the single tap found at the end can only come from
        // switching on.
        Assert.Equal(0, kit.haptics.count);
        v.isOn = true;
        Assert.True(kit.root.dataManager.GetVibration());
        Assert.Equal(HapticPreset.LightImpact, Assert.Single(kit.haptics.recent).preset);
    }

    [Fact]
    public void Rows_the_game_switched_off_are_hidden_and_the_panel_with_them()
    {
        var config = new KRConfig { Vibration = false, SoundEffect = false, SoundMusic = false };
        using var kit = new SettingsKit(config: config).Table("I18n/EN", En).Start();
        var w = kit.window;
        Assert.False(w.soundEffectsParent!.activeSelf);
        Assert.False(w.soundMusicParent!.activeSelf);
        Assert.False(w.bVibration!.sceneObject.activeSelf);
        // With the three rows off the panel that holds them is hidden too, although the language
        // button also lives in it; only one table is registered, so that button has nothing to
        // offer.
        Assert.False(w.panelBts!.activeSelf);
    }

    [Fact]
    public void The_version_line_names_the_app_the_kit_and_the_sample()
    {
        var store = new MemoryStore();
        using (var first = new SettingsKit(store: store).Table("I18n/EN", En).Start())
        {
            Assert.Equal("v" + SettingsWindow.applicationVersion + "  sdk" + KRConfig.VERSION, first.window.tVersion!.text);
            // The sample is set after the first window has made its text, so it is the next start
            // on the same store that shows it in brackets.
            first.root.dataManager!.SetPlayerSample("1-B");
        }
        using var kit = new SettingsKit(store: store).Table("I18n/EN", En).Start();
        Assert.EndsWith("  sdk" + KRConfig.VERSION + " (1-B)", kit.window.tVersion!.text, StringComparison.Ordinal);
    }

    /// <summary>
    /// At a sixtieth of a second per frame, 12 frames are 0.2 seconds and open the panel, while 30
    /// frames are 0.5 seconds and don't. The limit for a double tap lies between the two.
    /// </summary>
    [Theory]
    [InlineData(12, true)]
    [InlineData(30, false)]
    public void Two_quick_taps_on_the_version_line_open_the_tester_panel(int framesApart, bool opens)
    {
        using var kit = new SettingsKit().Table("I18n/EN", En).Start();
        kit.root.settingManager!.Show();
        kit.Step();
        var tap = kit.window.bVersion!;
        tap.onClick.Invoke();
        // A single tap must not open the panel, whatever follows it.
        Assert.False(kit.debug.sceneObject.activeSelf);
        kit.Step(framesApart);
        tap.onClick.Invoke();
        Assert.Equal(opens, kit.debug.sceneObject.activeSelf);
    }
}
