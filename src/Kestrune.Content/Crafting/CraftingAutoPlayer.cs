using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Content.Crafting;

/// <summary>
/// The built-in player bot (<c>--autoplay</c>): from Home it presses play, walks to an unlocked
/// displayer of each kind the tank still lacks, carries the part to the dock, boards, and once the
/// door has let the tank out drives it down the level, keeping to the middle; after a win or a loss it
/// goes on to the next try. It only touches the input, like a person: the stick, and taps on the menus' buttons.
/// </summary>
/// <remarks>Call <see cref="Tick"/> once per frame before the world steps.</remarks>
public sealed class CraftingAutoPlayer : IAutoPlayer
{
    private const float Arrive = 0.35f;
    private const float LaneX = 2f;

    private Game? _game;
    private float _wait;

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
                _wait = 0f;
                input.SetStick(Play());
                return;
            default:
                input.SetStick(Vector2.Zero);
                return;
        }
    }

    private void Press(Button? button, float dt, float delay)
    {
        // A menu binds its buttons when it starts; pressing a moment after it shows is also what people do.
        _wait += dt;
        if (_wait < delay) return;
        _wait = 0f;
        Tap(button);
    }

    /// <summary>
    /// Taps a button the way a finger does, through the input: down and up at its centre, read in the
    /// next snapshot. So a recorded bot run holds every press, and a replay needs no bot. A button
    /// covered by something else is not tapped (the bot tries again later).
    /// </summary>
    private static void Tap(Button? button)
    {
        if (button == null || button.destroyed || !button.sceneObject.activeInHierarchy || !button.IsInteractable()) return;
        var world = button.sceneObject.world;
        var rect = button.sceneObject.GetComponent<RectTransform>();
        if (world == null || rect == null) return;
        var r = rect.GetScreenRect();
        var centre = new Vector2(r.x + r.width * 0.5f, r.y + r.height * 0.5f);
        var hit = EventSystem.current?.Raycast(centre);
        if (hit == null || !hit.transform.IsChildOf(button.transform)) return;
        world.input.SetPointer(centre, true);
        world.input.SetPointer(centre, false);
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
            phase = "drive";
            // Straight ahead down the level, leaning back toward the middle.
            var x = player.transform.position.X;
            return Steer(player, player.transform.position + new Vector3(-x * 0.6f, 0f, 6f));
        }
        if (player.isBoarding) return Vector2.Zero;

        if (dock.CheckTankFinished())
        {
            if (player.CheckDistanceToEnter())
            {
                phase = "board";
                var enter = (_game.menuGame as MenuGame)?.bEnterTank;
                Tap(enter);
                return Vector2.Zero;
            }
            phase = "to dock";
            return Route(player, dock.transform.position);
        }

        var carried = player.CarriedPart();
        if (carried != null && MissingOrWanted(dock, carried.tankPartType))
        {
            phase = "carry " + carried.tankPartType;
            return Route(player, dock.transform.position);
        }

        for (var type = 0; type < 3; type++)
        {
            var t = (TankPartType)type;
            if (dock.PointFor(t) is { } point && point.childCount > 0) continue;
            var d = NearestUnlocked(flow, player, t);
            if (d == null) continue;
            phase = "fetch " + t;
            return Route(player, d.transform.position);
        }
        phase = "idle";
        return Vector2.Zero;
    }

    private static bool MissingOrWanted(DockManager2 dock, TankPartType type) =>
        dock.PointFor(type) is not { } point || point.childCount == 0;

    private static Player? FindPlayer(DockManager2 dock)
    {
        var world = dock.sceneObject.world;
        return world?.FindObjectOfType<Player>();
    }

    private static Displayer? NearestUnlocked(FullGameController flow, Player player, TankPartType type)
    {
        if (flow.displayersParent == null) return null;
        Displayer? best = null;
        var bestD = float.MaxValue;
        foreach (var d in flow.displayersParent.sceneObject.GetComponentsInChildren<Displayer>())
        {
            if (d.isLocked || (int)d.displayerType != (int)type) continue;
            var dist = Vector3.DistanceSquared(d.transform.position, player.transform.position);
            if (dist < bestD) { bestD = dist; best = d; }
        }
        return best;
    }

    // Through the clear middle lane: leave a row sideways first, go along the lane, then cut across.
    private static Vector2 Route(Player player, Vector3 target)
    {
        var p = player.transform.position;
        var sameRow = MathF.Abs(p.Z - target.Z) < 1.2f;
        if (!sameRow && MathF.Abs(p.X) > LaneX + Arrive) return Steer(player, new Vector3(MathF.Sign(p.X) * LaneX * 0.5f, 0f, p.Z));
        if (!sameRow && MathF.Abs(target.X) > LaneX) return Steer(player, new Vector3(MathF.Sign(target.X) * LaneX * 0.5f, 0f, target.Z));
        return Steer(player, target);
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
