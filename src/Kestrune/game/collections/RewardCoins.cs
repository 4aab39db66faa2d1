using Kestrune.Engine;
using Kestrune.Plinth;

namespace Kestrune;

/// <summary>Pays reward coins through the coin manager, so the cached balance and its display follow.</summary>
internal static class RewardCoins
{
    public static void Add(KRBehaviour from, int amount)
    {
        var coins = from.player?.coinManager;
        if (coins == null || coins.destroyed) coins = FindCoinManager(from.sceneObject.world);
        if (coins != null)
        {
            coins.AddCoins(amount);
            return;
        }
        // No coin manager in the scene (a bare menu): the stored balance still must not lose the reward.
        var stored = ADataManager.GetInt(DataManager.PLAYERCOINS, 0);
        ADataManager.SetInt(DataManager.PLAYERCOINS, (int)Math.Clamp((long)stored + amount, int.MinValue, int.MaxValue));
    }

    private static CoinManager? FindCoinManager(World? world)
    {
        if (world == null) return null;
        foreach (var root in world.roots)
        {
            var c = root.GetComponentInChildren<CoinManager>(true);
            if (c != null && !c.destroyed) return c;
        }
        return null;
    }
}
