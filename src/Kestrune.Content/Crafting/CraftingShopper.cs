using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Content.Crafting;

/// <summary>
/// The bot's shopping on the crafting ground, done as a player does it: walk onto a displayer, stand
/// still until the coin buttons slide in, press BUY (or UPGRADE) and confirm in the pop-up. Each level
/// it buys the cheapest locked part it can afford, one at a time, and otherwise upgrades the cannon
/// head it uses (then the base, then the armour) while coins allow.
/// </summary>
public sealed class CraftingShopper
{
    // A purchase that has not gone through by then is given up for this level (a gate or a pop-up refused).
    private const float GiveUpAfter = 10f;

    private Displayer? _target;
    private bool _upgrade;
    private float _busy;
    private float _press;
    private readonly HashSet<Displayer> _tried = [];

    /// <summary>Forgets what was tried: a new level's crafting ground.</summary>
    public void NewLevel()
    {
        _target = null;
        _tried.Clear();
        _busy = 0f;
    }

    /// <summary>
    /// True while shopping; <paramref name="walkTo"/> is where to go (null: stand still), <paramref name="phase"/>
    /// what is being done.
    /// </summary>
    public bool Shop(FullGameController flow, Player player, CoinManager coins, out Vector3? walkTo, out string phase)
    {
        walkTo = null;
        phase = "";
        if (player.onTank) return false;
        if (_target == null || _target.destroyed || !Wanted(_target, coins))
        {
            _target = Choose(flow, coins, out _upgrade);
            _busy = 0f;
            if (_target == null) return CloseLeftOpen(coins);
        }
        _busy += Time.unscaledDeltaTime;
        if (_busy > GiveUpAfter)
        {
            _tried.Add(_target);
            _target = null;
            return CloseLeftOpen(coins);
        }
        phase = (_upgrade ? "upgrade " : "buy ") + _target.label;
        var at = _target.transform.position;
        var here = player.transform.position;
        // In its zone (the pedestal itself is solid): stand still there.
        var inZone = ReferenceEquals(player.currentDisplayer, _target);
        if (!inZone && Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(here.X, here.Z)) > 0.5f)
        {
            walkTo = at;
            return true;
        }
        // Standing on it: the slider fills, the buttons come in; then the pop-up's own button.
        _press += Time.unscaledDeltaTime;
        if (_press < 0.4f) return true;
        _press = 0f;
        if (_upgrade)
        {
            var pop = coins.upgradePopUp?.GetComponent<PopUpUpgrade>();
            if (pop != null && pop.sceneObject.activeInHierarchy) Click(pop.bUpgradeWithMoney);
            else Click(coins.bUpgrade);
        }
        else
        {
            var pop = coins.buyPopUp?.GetComponent<PopUpBuy>();
            if (pop != null && pop.sceneObject.activeInHierarchy) Click(pop.bBuy);
            else Click(coins.bBuy);
        }
        return true;
    }

    /// <summary>The unlocked displayer of <paramref name="type"/> with the dearest part: the best one owned.</summary>
    public static Displayer? BestUnlocked(FullGameController flow, TankPartType type)
    {
        Displayer? best = null;
        foreach (var d in Displayers(flow))
        {
            if (d.isLocked || (int)d.displayerType != (int)type) continue;
            if (best == null || d.price > best.price) best = d;
        }
        return best;
    }

    private bool Wanted(Displayer d, CoinManager coins) =>
        !_tried.Contains(d) && (_upgrade ? !d.isLocked && Level(d) < DataManager.MAX_PART_LEVEL && coins.CanBuy(UpgradePrice(coins)) : d.isLocked && coins.CanBuy(d.price));

    private Displayer? Choose(FullGameController flow, CoinManager coins, out bool upgrade)
    {
        upgrade = false;
        // A cannon still at its first levels is raised before anything new is bought: it is what wins
        // the boss fights.
        var head = BestUnlocked(flow, TankPartType.headCanonPart);
        if (head != null && Level(head) < FirstCannonLevels && !_tried.Contains(head) && coins.CanBuy(UpgradePrice(coins)))
        {
            upgrade = true;
            return head;
        }
        Displayer? cheapest = null;
        foreach (var d in Displayers(flow))
            if (d.isLocked && !_tried.Contains(d) && coins.CanBuy(d.price) && (cheapest == null || d.price < cheapest.price)) cheapest = d;
        if (cheapest != null) return cheapest;

        if (!coins.CanBuy(UpgradePrice(coins))) return null;
        upgrade = true;
        foreach (var type in UpgradeOrder)
        {
            var d = BestUnlocked(flow, type);
            if (d != null && !_tried.Contains(d) && Level(d) < DataManager.MAX_PART_LEVEL) return d;
        }
        return null;
    }

    // The cannon level the bot reaches before it buys new parts.
    private const int FirstCannonLevels = 3;

    private static readonly TankPartType[] UpgradeOrder = [TankPartType.headCanonPart, TankPartType.baseWheelsPart, TankPartType.armorPart];

    private static int UpgradePrice(CoinManager coins) => coins.upgradePopUp?.GetComponent<PopUpUpgrade>()?.price ?? int.MaxValue;

    private static int Level(Displayer d) => d.dataManager?.GetPartLevel(d.label) ?? 1;

    private static IEnumerable<Displayer> Displayers(FullGameController flow) =>
        flow.displayersParent == null ? [] : flow.displayersParent.sceneObject.GetComponentsInChildren<Displayer>();

    private static void Click(Button? b) => BotFinger.Tap(b);

    // Done shopping: a pop-up still open would cover the screen (ENTER TANK among it), so close it as a person would.
    private static bool CloseLeftOpen(CoinManager coins)
    {
        var buy = coins.buyPopUp?.GetComponent<PopUpBuy>();
        if (buy != null && buy.sceneObject.activeInHierarchy) Click(buy.bClose);
        var upgrade = coins.upgradePopUp?.GetComponent<PopUpUpgrade>();
        if (upgrade != null && upgrade.sceneObject.activeInHierarchy) Click(upgrade.bClose);
        return false;
    }
}
