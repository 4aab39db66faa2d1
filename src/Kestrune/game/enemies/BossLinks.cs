using Kestrune.Engine;

namespace Kestrune;

// What both boss kinds share outside their own logic: the health bar and the sounds, tolerant of a
// scene without them.
internal static class BossLinks
{
    /// <summary>Shows the bar once the boss is in play (bars are built hidden).</summary>
    public static void ShowBar(HpBar? bar)
    {
        if (bar == null || bar.destroyed || bar.sceneObject.activeSelf) return;
        bar.sceneObject.SetActive(true);
    }

    public static void UpdateBar(HpBar? bar, float baseHealth, float health)
    {
        if (bar == null || bar.destroyed) return;
        bar.UpdateBar(baseHealth, health);
    }

    /// <summary>
    /// Makes a freshly created boss <paramref name="toughness"/> times as tough as its template, attacking
    /// <paramref name="fury"/> times as often, with minions that walk <paramref name="fury"/> times as fast
    /// (a boulder thrower throws <paramref name="fury"/> times as seldom).
    /// </summary>
    public static void Toughen(SceneObject? boss, float toughness, float fury)
    {
        if (boss == null || boss.destroyed) return;
        var enemy = boss.GetComponent<Enemy>();
        if (enemy == null) return;
        if (float.IsFinite(toughness) && toughness > 0f) enemy.health *= toughness;
        if (!float.IsFinite(fury) || fury <= 0f) return;
        if (enemy is Boss2 boss2)
        {
            boss2.attackRate /= fury;
            boss2.minionHaste = fury;
        }
        else if (enemy is Boss boss1)
        {
            boss1.attackRate /= fury;
            if (boss.GetComponentInChildren<WaveFormation>(true) is { } wave) wave.minionHaste = fury;
            // Its waves carry a later golem's fight, so it throws less often between them, not more.
            if (boss.GetComponent<BossSlam>() is { } slam) slam.throwRate *= fury;
        }
    }

    /// <summary>A freshly summoned minion walking <paramref name="haste"/> times its template's speed.</summary>
    public static void Hasten(SceneObject? minion, float haste)
    {
        if (minion == null || minion.destroyed || !float.IsFinite(haste) || haste <= 0f) return;
        if (minion.GetComponent<Enemy>() is { } enemy) enemy.aiSpeed *= haste;
    }

    public static void PlaySound(KRBehaviour from, string name, float volume) =>
        EnemyLinks.PlaySound(from, name, volume, 0.9f, 1.1f);
}
