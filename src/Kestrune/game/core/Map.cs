namespace Kestrune;

/// <summary>The component at the root of every map template.</summary>
public class Map : KRBehaviour
{
    /// <summary>True when the current level is a boss level (every fourth level).</summary>
    public bool isBossMap;

    /// <summary>True after the map was turned into a duel arena.</summary>
    public bool isDuelMap;

    protected override void Start() => CheckMapBoss();

    public void CheckMapBoss()
    {
        var level = dataManager?.GetLevel() ?? DataManager.DEFAULT_LEVEL;
        isBossMap = (level & 3) == 0;
    }
}
