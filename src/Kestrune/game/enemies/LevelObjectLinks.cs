using System.Numerics;
using Kestrune.Engine;

namespace Kestrune;

// The places where the level objects reach into the effects catalogue, the sound player, the camera,
// the gifts and the coins, kept together so that the objects themselves work in a scene without them
// (small test fixtures, a level being torn down).
internal static class LevelObjectLinks
{
    private static readonly GameRandom Fallback = new(0);

    public static GameRandom Random() => World.Current?.random ?? Fallback;

    public static void Vfx(KRBehaviour from, string name, Vector3 at, Quaternion rotation, float size)
    {
        var vfx = from.game?.vfxManager;
        if (vfx != null && !vfx.destroyed) vfx.GetNPlayVfx(name, at, rotation, size);
    }

    public static void FloatingCoins(KRBehaviour from, int amount, float size, int altitude)
    {
        var vfx = from.game?.vfxManager;
        if (vfx != null && !vfx.destroyed) vfx.CreateFloatingGui(from.transform, amount, size, altitude);
    }

    /// <summary>A kit sound with a pitch drawn uniformly from [pitchMin, pitchMax], no key, the default delta.</summary>
    public static void PlaySound(KRBehaviour from, string name, float volume, float pitchMin, float pitchMax)
    {
        var pitch = Random().Range(pitchMin, pitchMax);
        from.krManager?.soundManager?.PlayEffect(name, volume, pitch, "", Plinth.SoundManager.DEFAULT_DELTA);
    }

    public static void ShakeCamera(KRBehaviour from)
    {
        var cam = from.cam;
        if (cam != null && !cam.destroyed) cam.ShakeCam();
    }

    public static bool GiftActive(KRBehaviour from, string gift)
    {
        var flow = from.game?.fullGameController;
        return flow != null && !flow.destroyed && flow.OnGiftBoost(gift);
    }

    /// <summary>Pays <paramref name="amount"/> coins into the player's balance.</summary>
    public static void AddCoins(Player? player, int amount) => EnemyLinks.AddCoins(player, amount);
}
