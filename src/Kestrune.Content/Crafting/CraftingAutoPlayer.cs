using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Content.Crafting;

/// <summary>
/// The built-in player bot (<c>--autoplay</c>): from Home it presses play (after every fifth level it
/// first takes a duel from the home screen), buys the cheapest locked part it can afford or else
/// upgrades its cannon, walks to the best unlocked displayer of each kind the tank still lacks,
/// carries the part to the dock, boards, and once the door has let the tank out drives it down the
/// level, steering round walls and water; a boss or a duel opponent it approaches to firing range and
/// holds there. After a win or a loss it goes on to the next try. It only touches the input, like a
/// person: the stick, and taps on the menus' buttons.
/// </summary>
/// <remarks>Call <see cref="Tick"/> once per frame before the world steps.</remarks>
public sealed class CraftingAutoPlayer : IAutoPlayer
{
    private const float Arrive = 0.35f;
    private const float LaneX = 2f;

    /// <summary>The bot takes a duel from the home screen after every this many levels.</summary>
    public const int DuelEvery = 5;

    // Held distances to a boss (its level gives the tank a range of 25) and to a duel opponent.
    private const float BossHold = 15f, DuelHold = 16f;

    private Game? _game;
    private float _wait;
    private int _duelledAfter;
    private readonly LevelSteering _steering = new();
    private readonly CraftingShopper _shopper = new();

    /// <summary>A bot for the game of the world it is ticked with (found on the first tick).</summary>
    public CraftingAutoPlayer()
    {
    }

    public CraftingAutoPlayer(Game game) => _game = game ?? throw new ArgumentNullException(nameof(game));

    /// <summary>What the bot is doing, for logs and tests.</summary>
    public string phase { get; private set; } = "";

    public void Tick(World world, float deltaTime)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (_game == null || _game.destroyed) _game = world.FindObjectOfType<Game>();
        if (_game == null) return;
        var input = world.input;
        switch (_game.state)
        {
            case Game.States.Home:
                input.SetStick(Vector2.Zero);
                _shopper.NewLevel();
                if (GiftButton() is { } gift)
                {
                    // The gift pop-up covers the home screen: take the free boosts, or close the offer.
                    Press(gift, deltaTime, 0.6f);
                    phase = "gift";
                    return;
                }
                if (WantsDuel())
                {
                    Duel(deltaTime);
                    return;
                }
                if (VersusBusy()) return;
                Press((_game.menuHome as MenuHome)?.bPlay, deltaTime, 0.6f);
                phase = "home";
                return;
            case Game.States.Win:
                input.SetStick(Vector2.Zero);
                Press((_game.menuWin as MenuWin)?.bNext, deltaTime, 1.5f);
                phase = "won";
                return;
            case Game.States.Lose:
                input.SetStick(Vector2.Zero);
                Press((_game.menuLose as MenuLose)?.bRetry, deltaTime, 1.5f);
                phase = "lost";
                return;
            case Game.States.Playing:
                if (CloseStrayPanel(deltaTime))
                {
                    input.SetStick(Vector2.Zero);
                    return;
                }
                _wait = 0f;
                input.SetStick(Unstuck(Play(), deltaTime));
                return;
            default:
                input.SetStick(Vector2.Zero);
                return;
        }
    }

    // After every fifth won level, once: the level just won is the saved level minus one.
    private bool WantsDuel()
    {
        var won = (_game!.dataManager?.GetLevel() ?? 1) - 1;
        return won > 0 && won % DuelEvery == 0 && _duelledAfter != won;
    }

    private void Duel(float dt)
    {
        var home = _game!.menuHome as MenuHome;
        var list = home?.duelMenu;
        if (list == null || list.destroyed)
        {
            _duelledAfter = (_game.dataManager?.GetLevel() ?? 1) - 1;
            return;
        }
        if (!list.activeInHierarchy)
        {
            phase = "duel list";
            Press(home!.bDuel, dt, 0.6f);
            return;
        }
        phase = "duel pick";
        foreach (var slot in list.GetComponentsInChildren<OpponentSlot>())
        {
            var b = slot.bChallange;
            if (b == null || b.destroyed || !b.sceneObject.activeInHierarchy || !b.IsInteractable()) continue;
            _wait += dt;
            if (_wait < 0.6f) return;
            _wait = 0f;
            BotFinger.Tap(b);
            _duelledAfter = (_game.dataManager?.GetLevel() ?? 1) - 1;
            return;
        }
    }

    // Walking past a floor pad opens the add-coins offer or the skins panel; the bot closes them again,
    // as a person who stepped on one by chance does. A pop-up the shopper opened is its own business.
    private bool CloseStrayPanel(float dt)
    {
        var flow = _game!.fullGameController;
        var skins = flow?.skinManager;
        var home = _game.menuHome as MenuHome;
        if (home?.skinsMenu is { destroyed: false } panel && panel.activeInHierarchy && skins != null)
        {
            phase = "close skins";
            Press(skins.bHome, dt, 0.4f);
            return true;
        }
        var offer = flow?.dockManager is { } dock ? FindPlayer(dock)?.coinManager?.addCoinsPopUp : null;
        if (offer is { destroyed: false } && offer.activeInHierarchy && offer.GetComponent<PopUpAddCoins>() is { } add)
        {
            phase = "close offer";
            Press(add.bClose, dt, 0.4f);
            return true;
        }
        return false;
    }

    private Button? GiftButton()
    {
        var pop = _game!.sceneObject.world?.FindObjectOfType<GiftPopUp>();
        if (pop == null) return null;
        if (pop.bGetFree is { } free && free.sceneObject.activeInHierarchy) return free;
        return pop.bClose is { } close && close.sceneObject.activeInHierarchy ? close : null;
    }

    private bool VersusBusy()
    {
        var versus = _game?.fullGameController?.versusMenu;
        if (versus == null || versus.destroyed || !versus.sequenceRunning) return false;
        phase = "versus";
        return true;
    }

    // Held in place while pushing (a corner, a crowd): a person wiggles free. After a while without
    // progress the stick goes sideways and back for a moment, each time to the other side.
    private const float StuckAfter = 2.5f, WiggleFor = 1.2f;
    private Vector3 _stuckFrom;
    private float _stuckFor, _wiggle;
    private int _wiggleSide = 1;

    private Vector2 Unstuck(Vector2 stick, float dt)
    {
        var player = _game!.fullGameController?.dockManager is { } dock ? FindPlayer(dock) : null;
        if (player == null) return stick;
        var here = player.transform.position;
        if (_wiggle > 0f)
        {
            _wiggle -= dt;
            phase = "wiggle";
            return Vector2.Normalize(new Vector2(_wiggleSide, -0.6f));
        }
        if (stick.LengthSquared() < 0.25f || Vector3.DistanceSquared(here, _stuckFrom) > 1f)
        {
            _stuckFrom = here;
            _stuckFor = 0f;
            return stick;
        }
        _stuckFor += dt;
        if (_stuckFor < StuckAfter) return stick;
        _stuckFor = 0f;
        _wiggle = WiggleFor;
        _wiggleSide = -_wiggleSide;
        return stick;
    }

    private void Press(Button? button, float dt, float delay)
    {
        // A menu binds its buttons when it starts; pressing a moment after it shows is also what people do.
        _wait += dt;
        if (_wait < delay) return;
        _wait = 0f;
        BotFinger.Tap(button);
    }

    private Vector2 Play()
    {
        var flow = _game!.fullGameController;
        var dock = flow?.dockManager;
        var player = dock != null ? FindPlayer(dock) : null;
        if (flow == null || dock == null || player == null) return Vector2.Zero;

        if (player.onTank)
        {
            if (!flow.canControlTank)
            {
                phase = "door";
                return Vector2.Zero;
            }
            return Drive(player, flow);
        }
        if (player.isBoarding) return Vector2.Zero;

        // Shopping first, like a player who has just come back with coins.
        var coins = player.coinManager;
        if (coins != null && _shopper.Shop(flow, player, coins, out var shopTo, out var shopPhase))
        {
            phase = shopPhase;
            return shopTo is { } at ? Route(player, at) : Vector2.Zero;
        }

        if (dock.CheckTankFinished() && BestMounted(flow, dock))
        {
            if (player.CheckDistanceToEnter())
            {
                phase = "board";
                var enter = (_game.menuGame as MenuGame)?.bEnterTank;
                BotFinger.Tap(enter);
                return Vector2.Zero;
            }
            phase = "to dock";
            return Route(player, dock.transform.position);
        }

        // Walking past a displayer swaps the carried part for its own: only the best of each kind is
        // taken to the dock, and a lesser one that got there is replaced.
        var carried = player.CarriedPart();
        if (carried != null && Wanted(flow, dock, carried))
        {
            phase = "carry " + carried.tankPartType;
            return Route(player, dock.transform.position);
        }

        for (var type = 0; type < 3; type++)
        {
            var t = (TankPartType)type;
            var d = CraftingShopper.BestUnlocked(flow, t);
            if (d == null) continue;
            if (Mounted(dock, t) is { } on && (on.label == d.label || carried?.label == d.label)) continue;
            phase = "fetch " + t;
            return Route(player, d.transform.position);
        }
        phase = "idle";
        return Vector2.Zero;
    }

    // The carried part is worth mounting: its kind is missing, or it is the best of its kind and not mounted yet.
    private static bool Wanted(FullGameController flow, DockManager2 dock, TankParts carried)
    {
        var on = Mounted(dock, carried.tankPartType);
        if (on == null) return true;
        var best = CraftingShopper.BestUnlocked(flow, carried.tankPartType);
        return best != null && carried.label == best.label && on.label != best.label;
    }

    // The part of that kind on the tank (the newest, when a replaced one is still going).
    private static TankParts? Mounted(DockManager2 dock, TankPartType type)
    {
        var point = dock.PointFor(type);
        if (point == null || point.destroyed) return null;
        for (var i = point.childCount - 1; i >= 0; i--)
        {
            var c = point.GetChild(i);
            if (!c.sceneObject.destroyed) return c.GetComponentInChildren<TankParts>(true);
        }
        return null;
    }

    // Every kind mounted with the best part of it the bot owns.
    private static bool BestMounted(FullGameController flow, DockManager2 dock)
    {
        for (var type = 0; type < 3; type++)
        {
            var t = (TankPartType)type;
            var best = CraftingShopper.BestUnlocked(flow, t);
            var on = Mounted(dock, t);
            if (on == null || (best != null && on.label != best.label)) return false;
        }
        return true;
    }

    private static Player? FindPlayer(DockManager2 dock)
    {
        var world = dock.sceneObject.world;
        return world?.FindObjectOfType<Player>();
    }

    // Through the clear middle lane: leave a row sideways first, go along the lane, then cut across.
    // The stick eases off on the last two units so that a quick figure (the speed gift) stops on the
    // spot instead of running past it.
    private static Vector2 Route(Player player, Vector3 target)
    {
        var p = player.transform.position;
        var sameRow = MathF.Abs(p.Z - target.Z) < 1.2f;
        if (!sameRow && MathF.Abs(p.X) > LaneX + Arrive) return Steer(player, new Vector3(MathF.Sign(p.X) * LaneX * 0.5f, 0f, p.Z));
        if (!sameRow && MathF.Abs(target.X) > LaneX) return Steer(player, new Vector3(MathF.Sign(target.X) * LaneX * 0.5f, 0f, target.Z));
        var d = target - p;
        return Steer(player, target) * MathF.Min(1f, MathF.Max(0.35f, new Vector2(d.X, d.Z).Length() / 2f));
    }

    // Down the level round walls and water; a boss or an opponent is approached to firing range and held.
    private Vector2 Drive(Player player, FullGameController flow)
    {
        var map = _game!.map;
        var here = player.transform.position;
        _steering.Use(map);
        Vector3? foe = null;
        var hold = 0f;
        if (map != null && map.isDuelMap && flow.currentAi is { destroyed: false, isDead: false } ai && ai.sceneObject.activeInHierarchy)
        {
            foe = ai.transform.position;
            hold = DuelHold;
        }
        else if (map != null && map.isBossMap && BossOf(map) is { } boss)
        {
            foe = boss.transform.position;
            hold = BossHold;
        }
        if (foe is { } f)
        {
            // A flame thrower reaches a few units: drive up to the foe and burn what comes near.
            var flame = FlameHead(flow);
            if (flame) hold = FlameHold;
            // A minion close by: drive away from it for a moment, while the cannon, which aims by itself,
            // deals with it; minions walk slower than the tank drives. Away means down the level or across
            // the arena, never back out through the door nor into the boss; backed against either end,
            // sideways, to the side with more room.
            // A boulder coming down where the tank stands: out of its circle, once a person would have
            // seen the mark.
            if (map!.isBossMap && BossOf(map)?.GetComponent<BossSlam>() is { isAiming: true } slam
                && slam.sinceThrow >= SlamReaction && Flat(here - slam.aimPoint).Length() < slam.radius + 0.5f
                && SeesThrow(slam))
            {
                _evadeFor = EvadeTime;
                var away = Flat(here - slam.aimPoint);
                _evadeAway = away.LengthSquared() > 1e-4f ? Vector2.Normalize(away) : new Vector2(1f, 0f);
            }
            else if (!flame && NearestMinion(player, here) is { } minion)
            {
                _evadeFor = EvadeTime;
                var away = new Vector2(here.X - minion.X, here.Z - minion.Z);
                _evadeAway = away.LengthSquared() > 1e-4f ? Vector2.Normalize(away) : new Vector2(0f, -1f);
            }
            if (_evadeFor > 0f)
            {
                _evadeFor -= Time.deltaTime;
                phase = "evade";
                return Steer(player, _steering.Next(here, EvadeGoal(here, f)));
            }
            var gap = Vector2.Distance(new Vector2(here.X, here.Z), new Vector2(f.X, f.Z));
            // Held only where the shots reach it: a wall in between means going round first.
            if (!_steering.Clear(here, f)) gap = hold + 3f;
            if (gap < hold + 2f && gap > hold - 3f)
            {
                phase = "hold";
                return Vector2.Zero;
            }
            phase = gap < hold ? "back off" : "close in";
            // Backing off: the way the tank came, which is clear.
            var goal = gap < hold ? here + Vector3.Normalize(new Vector3(here.X - f.X, 0f, here.Z - f.Z)) * 6f : f;
            return Steer(player, _steering.Next(here, goal));
        }
        phase = "drive";
        // Straight ahead down the level, leaning back toward the middle.
        return Steer(player, _steering.Next(here, here + new Vector3(-here.X * 0.6f, 0f, 14f)));
    }

    // Seconds from a boulder's mark appearing to the bot driving out of it.
    private const float SlamReaction = 0.7f;

    // Like a person busy aiming, the bot overlooks some marks: each throw is noticed with this chance,
    // drawn once per throw from its own generator, so the world's draws (and a replay of the run) are
    // the same as a person's.
    private const float SlamNoticed = 0.6f;
    private readonly GameRandom _attention = new(11);
    private int _slamJudged = -1;
    private bool _slamSeen;

    private bool SeesThrow(BossSlam slam)
    {
        if (_slamJudged != slam.throws)
        {
            _slamJudged = slam.throws;
            _slamSeen = _attention.value < SlamNoticed;
        }
        return _slamSeen;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    // Held distance to the foe's centre with a flame thrower: against its body.
    private const float FlameHold = 5f;

    private static bool FlameHead(FullGameController flow)
    {
        var head = flow.dockManager?.theTank?.GetComponentInChildren<CanonPart>();
        if (head == null) return false;
        foreach (var t in head.turrets)
            if (t != null && t.isFlameThrower) return true;
        return false;
    }

    // Creatures within this of the tank on a boss or duel level are dodged.
    private const float EvadeRadius = 3.5f, EvadeTime = 0.6f;

    // The level's ground starts just past the door (z 12): backing off stops short of it. Nor does the
    // tank go farther from the foe than this, or nearer than the second.
    private const float EvadeFloorZ = 22f, EvadeFarthest = 22f, EvadeNearest = 7f;
    private float _evadeFor;
    private Vector2 _evadeAway;

    // A few units along the way away from the minion, kept inside the arena; when an end of it leaves
    // no room that way, across to the side with more room.
    private Vector3 EvadeGoal(Vector3 here, Vector3 foe)
    {
        var margin = MathF.Max(1f, _steering.laneHalf - 2.5f);
        var lo = MathF.Max(EvadeFloorZ, foe.Z - EvadeFarthest);
        var hi = MathF.Max(lo, foe.Z - EvadeNearest);
        var goal = new Vector2(here.X, here.Z) + _evadeAway * 6f;
        goal = new Vector2(Math.Clamp(goal.X, -margin, margin), Math.Clamp(goal.Y, lo, hi));
        if (Vector2.Distance(goal, new Vector2(here.X, here.Z)) < 2.5f)
        {
            var side = here.X > 0f ? -1f : 1f;
            goal = new Vector2(Math.Clamp(here.X + side * 6f, -margin, margin), Math.Clamp(here.Z, lo, hi));
        }
        return new Vector3(goal.X, here.Y, goal.Y);
    }
    private readonly List<Collider> _near = [];

    private Vector3? NearestMinion(Player player, Vector3 here)
    {
        var world = player.sceneObject.world;
        if (world == null) return null;
        _near.Clear();
        world.physics.OverlapSphere(here, EvadeRadius, _near);
        Vector3? best = null;
        var bestD = float.MaxValue;
        foreach (var c in _near)
        {
            if (c == null || c.destroyed || !c.CompareTag("Enemy")) continue;
            var e = c.GetComponentInParent<Enemy>();
            if (e == null || e.isBoss || e.isDead) continue;
            var p = e.transform.position;
            var d = Vector3.DistanceSquared(p, here);
            if (d < bestD) { bestD = d; best = p; }
        }
        _near.Clear();
        return best;
    }

    private static Enemy? BossOf(Map map)
    {
        foreach (var e in map.allEnemies)
            if (e != null && !e.destroyed && e.isBoss && !e.isDead) return e;
        return null;
    }

    private static Vector2 Steer(Player player, Vector3 target)
    {
        var d = target - player.transform.position;
        var flat = new Vector2(d.X, d.Z);
        if (flat.Length() < Arrive) return Vector2.Zero;
        flat = Vector2.Normalize(flat);
        // The stick is read relative to the camera's heading: undo its yaw.
        var cam = Camera.main;
        if (cam != null)
        {
            var f = cam.transform.forward;
            var yaw = MathF.Atan2(f.X, f.Z);
            var c = MathF.Cos(yaw);
            var s = MathF.Sin(yaw);
            flat = new Vector2(flat.X * c - flat.Y * s, flat.X * s + flat.Y * c);
        }
        return flat;
    }
}
