namespace Kestrune;

/// <summary>
/// Running counts of one world's play, only ever growing; whoever wants a per-level figure keeps the
/// value at the level's start and subtracts (the play report does).
/// </summary>
public sealed class PlayTally
{
    /// <summary>Enemies, bosses and duel opponents killed.</summary>
    public int kills;

    /// <summary>Coins added to the balance, from any source.</summary>
    public long coinsEarned;

    /// <summary>Parts bought on the crafting ground.</summary>
    public int partsBought;

    /// <summary>Part upgrades made on the crafting ground (paid or after an ad).</summary>
    public int partsUpgraded;

    public void PartBought() => partsBought++;

    public void PartUpgraded() => partsUpgraded++;
}
