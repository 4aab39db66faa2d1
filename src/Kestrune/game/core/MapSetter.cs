using Kestrune.Engine;

namespace Kestrune;

/// <summary>
/// Authoring tool for map templates: replaces the enemies placed under <see cref="enemiesParent"/> with
/// copies of another enemy template in the same spots, wearing <see cref="skin"/>. The running game never
/// calls it.
/// </summary>
public class MapSetter : KRBehaviour
{
    public Transform? enemiesParent;
    public List<Enemy> oldEnemies = [];
    public SceneObject? enemyTemplate;
    public AiSkin skin;

    /// <summary>Refills <see cref="oldEnemies"/> with the active enemies under the enemies node.</summary>
    public void GetOldEnemies()
    {
        oldEnemies.Clear();
        if (enemiesParent != null) enemiesParent.sceneObject.GetComponentsInChildren(false, oldEnemies);
    }

    /// <summary>A copy of the enemy template, named "NewAI", in place of each old enemy.</summary>
    public void SetUpMap()
    {
        if (enemyTemplate == null || enemiesParent == null) return;
        foreach (var old in oldEnemies)
        {
            if (old == null || old.destroyed) continue;
            var t = old.transform;
            var copy = Instantiate(enemyTemplate, t.position, t.rotation, enemiesParent);
            copy.transform.localScale = t.localScale;
            copy.name = "NewAI";
            var enemySkin = copy.GetComponent<EnemySkin>();
            if (enemySkin != null) enemySkin.aiskin = skin;
        }
    }

    /// <summary>Destroys the old enemies at once.</summary>
    public void DeleteOld()
    {
        foreach (var old in oldEnemies)
        {
            if (old == null || old.destroyed) continue;
            Log.Info("Deleting !! ");
            SceneObject.DestroyImmediate(old.sceneObject);
        }
    }
}
