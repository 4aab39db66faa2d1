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

    public static void PlaySound(KRBehaviour from, string name, float volume) =>
        EnemyLinks.PlaySound(from, name, volume, 0.9f, 1.1f);
}
