using System.Globalization;
using Kestrune.Engine;

namespace Kestrune;

/// <summary>Chooses and caches the map template of each level.</summary>
public class ResourcesManager : KRBehaviour
{
    public static string PATH_MAP = "Maps/";

    /// <summary>Lowest map index drawn once the level number has passed the last map.</summary>
    public int ignoreFirstMapRandom;

    /// <summary>Number of map templates (Maps/Map0 to Maps/Map{n-1}); set when the scene is built.</summary>
    public int numberMaps = 1;

    private SceneObject?[] _maps = [];

    /// <summary>The template chosen for the current level; cleared by a win.</summary>
    public SceneObject? mapLast { get; set; }

    protected override void Awake()
    {
        base.Awake();
        resourcesManager = this;
        _maps = new SceneObject?[Math.Max(1, numberMaps)];
    }

    /// <summary>The map template of the saved level: maps in order, then random ones past the last.</summary>
    public SceneObject? GetMap()
    {
        if (mapLast != null) return mapLast;
        var n = (dataManager?.GetLevel() ?? DataManager.DEFAULT_LEVEL) - 1;
        var count = _maps.Length;
        if (n >= count) n = (World.Current?.random ?? new GameRandom(0)).Range(ignoreFirstMapRandom, count);
        mapLast = _GetMap(n);
        return mapLast;
    }

    /// <summary>The template of map <paramref name="num"/> modulo the number of maps, loaded on first use.</summary>
    public SceneObject? _GetMap(int num)
    {
        var count = _maps.Length;
        var index = ((num % count) + count) % count;
        return _maps[index] ??= Resources.Load<SceneObject>(PATH_MAP + "Map" + index.ToString(CultureInfo.InvariantCulture));
    }
}
