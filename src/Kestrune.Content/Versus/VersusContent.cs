using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Content.Versus;

/// <summary>
/// Versus mode in the main scene: the opponent roster with its flags, the duel menu behind the home
/// menu's duel button, the versus screen, and the waypoints the opponent wanders between.
/// </summary>
public static class VersusContent
{
    /// <summary>
    /// Waypoints round the opponent's spawn point (the set is moved onto each map's spawn when the duel
    /// is set up): a loose ring across the lane, so the opponent weaves side to side and back and forth.
    /// </summary>
    public static readonly IReadOnlyList<Vector3> Waypoints =
    [
        new(-6.5f, 0f, 4f), new(0f, 0f, 7f), new(6.5f, 0f, 4f), new(7f, 0f, -3f),
        new(2.5f, 0f, -7f), new(-3f, 0f, -6f), new(-7f, 0f, -1f), new(0f, 0f, 0f),
    ];

    public sealed record Installed(MultiplayerInfo roster, DuelMenu duelMenu, VersusMenu versusMenu, PosGenerator waypoints);

    /// <summary>
    /// Builds versus mode into the scene and gives the home menu its duel menu. Call after the menus
    /// are installed and before the game object is switched on.
    /// </summary>
    public static Installed Install(Game game, RectTransform canvas, FullGameController flow)
    {
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(flow);

        var roster = new SceneObject("MultiplayerInfo", game.transform).AddComponent<MultiplayerInfo>();
        roster._sprites = FlagPainter.All();

        var waypoints = BuildWaypoints(flow.transform);
        // The versus screen first: the duel menu's slots open it.
        var versus = VersusWidgets.BuildVersusMenu(game.transform);
        var duel = VersusWidgets.BuildDuelMenu(canvas, versus);
        flow.versusMenu = versus;
        flow.posGenerator = waypoints;
        if (game.menuHome is MenuHome home) home.duelMenu = duel.sceneObject;
        else Log.Error("[Versus] no home menu to hold the duel menu");
        return new Installed(roster, duel, versus, waypoints);
    }

    /// <summary>The waypoint picker under the level flow, its waypoints as children.</summary>
    public static PosGenerator BuildWaypoints(Transform flow)
    {
        var o = new SceneObject("PosGenerator", flow);
        var gen = o.AddComponent<PosGenerator>();
        for (var i = 0; i < Waypoints.Count; i++)
        {
            var p = new SceneObject("Waypoint" + i, o.transform);
            p.transform.localPosition = Waypoints[i];
            gen.positions.Add(p.transform);
        }
        return gen;
    }
}
