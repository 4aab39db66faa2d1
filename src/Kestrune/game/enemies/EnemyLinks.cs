using System.Numerics;
using Kestrune.Engine;

namespace Kestrune;

// The places where an enemy reaches into the effects catalogue, the sound player, the coins and the
// in-game bar, kept together so that the enemy's own logic tolerates a scene without them (small test
// fixtures, a level being torn down).
internal static class EnemyLinks
{
    /// <summary>True while a level is being played; enemies, bosses and their shots act only then.</summary>
    public static bool InPlay(Game? game) => game != null && !game.destroyed && game.state == Game.States.Playing;

    /// <summary>The engine's random generator, or a fixed one outside a world.</summary>
    public static GameRandom Random() => World.Current?.random ?? new GameRandom(0);

    /// <summary>A "Splash" tinted with <paramref name="color"/>, unrotated, under the trash container.</summary>
    public static void Splash(KRBehaviour from, Vector3 at, float size, Color color) =>
        Tinted(from, "Splash", at, Quaternion.Identity, size, color);

    /// <summary>A "Puddle" lying flat (90° about X) at <paramref name="at"/>, size 1, tinted.</summary>
    public static void Puddle(KRBehaviour from, Vector3 at, Color color) =>
        Tinted(from, "Puddle", at, Rotations.Euler(90f, 0f, 0f), 1f, color);

    public static void Vfx(KRBehaviour from, string name, Vector3 at, Quaternion rotation, float size)
    {
        var vfx = Catalogue(from);
        vfx?.GetNPlayVfx(name, at, rotation, size);
    }

    /// <summary>The rising "+ amount" above the enemy: size 0.5, altitude 3.</summary>
    public static void FloatingCoins(KRBehaviour from, int amount)
    {
        var vfx = Catalogue(from);
        vfx?.CreateFloatingGui(from.transform, amount, 0.5f, 3);
    }

    /// <summary>Pays <paramref name="amount"/> coins into the player's balance.</summary>
    public static void AddCoins(Player? player, int amount)
    {
        if (player == null || player.destroyed) return;
        var coins = player.coinManager;
        if (coins != null && !coins.destroyed) coins.AddCoins(amount);
    }

    /// <summary>The in-level bar: (max − current) / max, animated, with its percentage punched.</summary>
    public static void UpdateProgressBar(Game? game, float maxValue, float currentValue)
    {
        var hud = game?.menuGame as MenuGame;
        if (hud == null || hud.destroyed) return;
        hud.levelProgress?.UpdateBar(maxValue, currentValue);
    }

    /// <summary>A sound effect through the kit with a pitch drawn uniformly from [pitchMin, pitchMax].</summary>
    public static void PlaySound(KRBehaviour from, string name, float volume, float pitchMin, float pitchMax)
    {
        var pitch = Random().Range(pitchMin, pitchMax);
        from.krManager?.soundManager?.PlayEffect(name, volume, pitch, "", Plinth.SoundManager.DEFAULT_DELTA);
    }

    private static void Tinted(KRBehaviour from, string name, Vector3 at, Quaternion rotation, float size, Color color)
    {
        var vfx = Catalogue(from);
        if (vfx == null) return;
        var trash = from.game?.trash;
        vfx.PlayVfxWithColor(vfx.GetTemplate(name), at, rotation, size, color, trash != null && !trash.destroyed ? trash : null);
    }

    private static VfxManager? Catalogue(KRBehaviour from)
    {
        var vfx = from.game?.vfxManager;
        return vfx != null && !vfx.destroyed ? vfx : null;
    }
}
