using System.Globalization;
using Kestrune.Engine;
using Kestrune.Plinth;

namespace Kestrune;

/// <summary>
/// Chooses the map template of each level and caches it, hands out the boss templates in rotation and
/// the skill being unlocked.
/// </summary>
public class ResourcesManager : KRBehaviour
{
    public static string PATH_MAP = "Maps/";

    /// <summary>Skills that can be unlocked, in order.</summary>
    public List<KRBehaviour> unlockableSkills = [];

    /// <summary>Index of the skill being unlocked; read from the store when the component is created.</summary>
    public int currentUnlockingIndex;

    /// <summary>Boss templates, in rotation order.</summary>
    public List<SceneObject> bosses = [];

    /// <summary>Authoring aid: the map shown while editing. The running game ignores it.</summary>
    public SceneObject? forceMap;

    /// <summary>Lowest map index drawn once the level number has passed the last map.</summary>
    public int ignoreFirstMapRandom;

    /// <summary>Number of map templates (Maps/Map0 to Maps/Map{n-1}); set when the scene is built.</summary>
    public int numberMaps = 1;

    [NotCopied] private SceneObject?[] _maps = [];

    // Slot of the template in mapLast, so a win can let it go.
    [NotCopied] private int _lastSlot = -1;

    /// <summary>The template chosen for the current level; cleared by a win.</summary>
    public SceneObject? mapLast { get; set; }

    protected override void Awake()
    {
        base.Awake();
        _maps = new SceneObject?[Math.Max(1, numberMaps)];
        resourcesManager = this;
        SetupUnlockSkillIndex();
    }

    /// <summary>
    /// The map template of the saved level: levels 1 to N play the maps in order, later ones a map drawn
    /// from [<see cref="ignoreFirstMapRandom"/>, N). The choice is kept until a win clears it, so a retry
    /// rebuilds the same map.
    /// </summary>
    /// <remarks>
    /// A template that cannot be loaded is logged and the first map that loads stands in for it, so a
    /// broken or missing map never leaves a level without ground.
    /// </remarks>
    public SceneObject? GetMap()
    {
        if (mapLast != null) return mapLast;
        var n = (dataManager?.GetLevel() ?? DataManager.DEFAULT_LEVEL) - 1;
        var count = _maps.Length;
        if (n >= count)
        {
            var lowest = Math.Clamp(ignoreFirstMapRandom, 0, count - 1);
            n = Random().Range(lowest, count);
        }
        var slot = Index(n);
        var map = _GetMap(slot);
        if (map == null)
        {
            Log.Error($"ResourcesManager: map template '{PathOf(slot)}' could not be loaded; using another map.");
            for (slot = 0; slot < count && (map = _GetMap(slot)) == null; slot++) { }
        }
        _lastSlot = map != null ? slot : -1;
        mapLast = map;
        return mapLast;
    }

    /// <summary>
    /// After a win: the next level chooses its map afresh, and the template just played is let go
    /// (built again from its file if a later level draws it). Kept, every template played would stay
    /// in the oldest generation for the whole session and each full collection would walk them all.
    /// </summary>
    public void ReleaseLastMap()
    {
        mapLast = null;
        if (_lastSlot < 0 || _lastSlot >= _maps.Length) return;
        _maps[_lastSlot] = null;
        Resources.Unload(PathOf(_lastSlot));
        _lastSlot = -1;
    }

    /// <summary>The template of map <paramref name="num"/> modulo the number of maps, loaded on first use.</summary>
    public SceneObject? _GetMap(int num)
    {
        var index = Index(num);
        return _maps[index] ??= AResourcesManager.Load<SceneObject>(PathOf(index));
    }

    /// <summary>
    /// The boss of the next boss map: the entry at the stored boss index, or, when the index is past
    /// the end of the list, the first one (the stored index starts over at 0).
    /// </summary>
    public SceneObject? GetBoss()
    {
        var i = dataManager?.GetBossIndex() ?? 0;
        if (i >= 0 && i < bosses.Count) return bosses[i];
        dataManager?.SetBossIndex(0);
        if (bosses.Count == 0)
        {
            Log.Error("ResourcesManager: no boss templates.");
            return null;
        }
        return bosses[0];
    }

    /// <summary>The skill being unlocked, or null once every skill is unlocked.</summary>
    public KRBehaviour? GetSkillToload()
    {
        var stored = dataManager?.GetSkillIndex() ?? 0;
        if (stored >= unlockableSkills.Count) return null;
        return currentUnlockingIndex >= 0 && currentUnlockingIndex < unlockableSkills.Count ? unlockableSkills[currentUnlockingIndex] : null;
    }

    public void SetupUnlockSkillIndex() => currentUnlockingIndex = ADataManager.GetInt(DataManager.SKILLINDEX, 0);

    /// <summary>
    /// Authoring tool: <see cref="GetCount(string, string, string)"/> in the content's asset folder of the
    /// source tree this build came from ("src/Kestrune.Content/assets"); 0 when there is none.
    /// </summary>
    public static int GetCount(string path, string exp)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var root = Path.Combine(dir.FullName, "src", "Kestrune.Content", "assets");
            if (Directory.Exists(root)) return GetCount(path, exp, root);
        }
        return 0;
    }

    /// <summary>
    /// Authoring tool: in the folder <paramref name="path"/> under <paramref name="root"/> (subfolders
    /// included), how many consecutive file names <paramref name="exp"/> with "*" replaced by 0, 1, 2, …
    /// exist, stopping at the first missing one.
    /// </summary>
    public static int GetCount(string path, string exp, string root)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(exp);
        ArgumentNullException.ThrowIfNull(root);
        var folder = Path.Combine(root, path);
        if (!Directory.Exists(folder)) return 0;
        var present = new HashSet<string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)) present.Add(Path.GetFileName(file));
        var n = 0;
        while (present.Contains(exp.Replace("*", n.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal))) n++;
        return n;
    }

    private int Index(int num)
    {
        var count = _maps.Length;
        return ((num % count) + count) % count;
    }

    private static string PathOf(int index) => PATH_MAP + "Map" + index.ToString(CultureInfo.InvariantCulture);

    private static GameRandom Random() => World.Current?.random ?? new GameRandom(0);
}
