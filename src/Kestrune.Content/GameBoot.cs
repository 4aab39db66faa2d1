using Kestrune.Content.Kit;
using Kestrune.Content.Scenes;
using Kestrune.Engine;
using Kestrune.Plinth;

namespace Kestrune.Content;

/// <summary>
/// Starting the game on a world: the content's resources, the kit root (before the scene, as the
/// start-up hook does it), then the main game scene. The desktop app and the whole-game tests both
/// start the game through here.
/// </summary>
public static class GameBoot
{
    /// <summary>Registers the content's resources: the embedded assets, the kit root template and the sounds.</summary>
    public static void RegisterResources()
    {
        Resources.RegisterEmbeddedTexts(typeof(GameBoot).Assembly);
        KRManagerTemplate.Register();
        Settings.SettingsContent.Install();
        LevelObjects.LevelObjectsContent.Register();
        Sounds.SoundLibrary.Register();
        // Synthesised in the background; the sound catalogue waits only for clips not ready yet.
        _ = Sounds.SoundLibrary.Prewarm();
    }

    /// <summary>
    /// Boots the game into <paramref name="world"/> with <paramref name="store"/> as the persisted
    /// store. The first <see cref="World.Step"/> then counts the launch and enters Home.
    /// </summary>
    public static Game Start(World world, IKeyValueStore store)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(store);
        World.Current = world;
        ADataManager.store = store;
        Collision.GameLayers.Configure(world.physics);
        RegisterResources();
        KRBootstrapper.ExecuteKRManager();
        return GameScene.Build(world);
    }

    /// <summary>
    /// The language asked for on the command line ("ru", "pt-BR", "JA"): chosen when a table exists for
    /// it, otherwise a warning lists the languages there are and the current one stays. Returns the
    /// code chosen, or null.
    /// </summary>
    public static string? ChooseLanguage(string requested)
    {
        var i18n = KRManager.instance?.i18nManager;
        if (i18n == null || string.IsNullOrWhiteSpace(requested)) return null;
        var trimmed = requested.Trim();
        var code = (trimmed.Length >= 2 ? trimmed[..2] : trimmed).ToUpperInvariant();
        if (i18n.resources.GetStrings(code) == null)
        {
            Log.Warning($"--lang {trimmed}: there is no string table for \"{code}\"; the languages are {string.Join(", ", i18n.codes)}. Keeping {i18n.GetLanguage()}.");
            return null;
        }
        i18n.SetLanguage(code);
        return code;
    }

    /// <summary>
    /// Starts the run at <paramref name="level"/> (at least 1): sets the saved level. Call after <see cref="Start"/>
    /// and before the first step, so the first level built is that one.
    /// </summary>
    public static void SetLevel(int level) => ADataManager.SetInt(DataManager.LEVEL, Math.Max(DataManager.DEFAULT_LEVEL, level));

    /// <summary>The built-in player bot for <c>--autoplay</c>, or null while the game has none.</summary>
    public static IAutoPlayer? CreateAutoPlayer() => new Crafting.CraftingAutoPlayer();

    /// <summary>The application quits: the quit steps run (they raise the save moments), then the store is written.</summary>
    public static void Quit(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Quit();
        ADataManager.ForceSave();
    }
}
