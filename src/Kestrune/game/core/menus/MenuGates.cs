using Kestrune.Engine;
using Kestrune.Plinth;

namespace Kestrune;

/// <summary>
/// The ad gates and click sounds the menus share. Without an ads manager (tests, a kit without ads)
/// a gate behaves as the kit does when no ad can show: interstitial continuations run at once and a
/// rewarded request reports no reward.
/// </summary>
internal static class MenuGates
{
    public static void Interstitial(KRManager? kr, Action then)
    {
        var ads = kr?.adsManager;
        if (ads == null || ads.destroyed)
        {
            then();
            return;
        }
        // The kit runs the continuation when the ad closes, or already did when none shows.
        ads.ShowInterstitial(then);
    }

    public static void Rewarded(KRManager? kr, Action<bool> then)
    {
        var ads = kr?.adsManager;
        if (ads == null || ads.destroyed)
        {
            then(false);
            return;
        }
        ads.ShowRewarded(then);
    }

    public static void Sound(KRManager? kr, string name, float volume = 1f)
    {
        var sound = kr?.soundManager;
        if (sound != null && !sound.destroyed) sound.PlayEffect(name, volume);
    }

    public static void Sound(KRManager? kr, string name, float volume, float pitch)
    {
        var sound = kr?.soundManager;
        if (sound != null && !sound.destroyed) sound.PlayEffect(name, volume, pitch);
    }

    public static int SavedLevel(DataManager? data) => data != null && !data.destroyed ? data.GetLevel() : DataManager.DEFAULT_LEVEL;

    /// <summary>
    /// Shows or hides the row object a menu button sits in (its parent), or the button itself when
    /// it sits straight in the menu.
    /// </summary>
    public static void ShowRow(SceneObject menu, Button? button, bool shown)
    {
        if (button == null || button.destroyed) return;
        var row = button.transform.parent;
        var target = row != null && row.sceneObject != menu ? row.sceneObject : button.sceneObject;
        if (target.activeSelf != shown) target.SetActive(shown);
    }
}
