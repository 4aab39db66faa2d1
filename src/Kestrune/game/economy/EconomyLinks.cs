using System.Numerics;
using Kestrune.Engine;

namespace Kestrune;

// What the coin menu and the pop-ups reach outside themselves (ads, sounds, the effects catalogue,
// the level flow), kept in one place so that each call tolerates a scene without it (small fixtures).
internal static class EconomyLinks
{
    /// <summary>An interstitial, then <paramref name="onDone"/>; at once when there is no ads manager or no ad.</summary>
    public static void Interstitial(KRBehaviour from, Action onDone)
    {
        var ads = from.krManager?.adsManager;
        if (ads != null && !ads.destroyed) ads.ShowInterstitial(onDone);
        else onDone();
    }

    /// <summary>A rewarded ad; <paramref name="onResult"/> hears whether it was watched (false when none could show).</summary>
    public static void Rewarded(KRBehaviour from, Action<bool> onResult)
    {
        var ads = from.krManager?.adsManager;
        if (ads != null && !ads.destroyed) ads.ShowRewarded(onResult);
        else onResult(false);
    }

    /// <summary>The running play counts of the world's game, or null in a fixture without one.</summary>
    public static PlayTally? Tally(KRBehaviour from) => from.game is { destroyed: false } g ? g.tally : null;

    public static void Sound(KRBehaviour from, string name) => SoundAt(from, name, 1f);

    /// <summary>A sound with a pitch drawn uniformly from [0.8, 1.2].</summary>
    public static void SoundVaried(KRBehaviour from, string name)
    {
        var random = World.Current?.random;
        SoundAt(from, name, random != null ? random.Range(0.8f, 1.2f) : 1f);
    }

    private static void SoundAt(KRBehaviour from, string name, float pitch)
    {
        var sound = from.krManager?.soundManager;
        if (sound == null || sound.destroyed) return;
        sound.PlayEffect(name, 1f, pitch, "", Plinth.SoundManager.DEFAULT_DELTA);
    }

    public static Sprite? Sprite(KRBehaviour from, string name)
    {
        var vfx = from.game?.vfxManager;
        return vfx != null && !vfx.destroyed ? vfx.GetSprite(name) : null;
    }

    public static void Vfx(KRBehaviour from, string name, Vector3 at, float size)
    {
        var vfx = from.game?.vfxManager;
        if (vfx != null && !vfx.destroyed) vfx.GetNPlayVfx(name, at, Quaternion.Identity, size);
    }

    public static FullGameController? Flow(KRBehaviour from)
    {
        var flow = from.game?.fullGameController;
        return flow != null && !flow.destroyed ? flow : null;
    }

    /// <summary>Every displayer recomputes its lock, stars and price tint.</summary>
    public static void ResetAllDisplayers(KRBehaviour from) => Flow(from)?.ResetAllDisplayers();

    public static Displayer? CurrentDisplayer(KRBehaviour from)
    {
        var d = from.player?.currentDisplayer;
        return d != null && !d.destroyed ? d : null;
    }

    public static CoinManager? Coins(KRBehaviour from)
    {
        var c = from.player?.coinManager;
        return c != null && !c.destroyed ? c : null;
    }

    public static void SetShown(SceneObject? o, bool shown)
    {
        if (o != null && !o.destroyed) o.SetActive(shown);
    }

    public static void SetShown(Component? c, bool shown)
    {
        if (c != null && !c.destroyed) c.sceneObject.SetActive(shown);
    }

    public static void SetSprite(Image? image, Sprite? sprite)
    {
        if (image != null && !image.destroyed) image.sprite = sprite;
    }
}
