using System.Numerics;
using Kestrune.Engine;

namespace Kestrune;

/// <summary>The waypoints the duel opponent wanders between; never the same one twice in a row.</summary>
public class PosGenerator : KRBehaviour
{
    public List<Transform> positions = [];

    [NotCopied] private readonly List<Transform> _choices = [];

    /// <summary>
    /// A uniformly drawn waypoint other than <paramref name="currentPos"/> (any waypoint when it is null).
    /// Null, with an error logged, when nothing is left to choose from.
    /// </summary>
    public Transform? GetRandomPos(Transform? currentPos)
    {
        _choices.Clear();
        foreach (var p in positions)
            if (p != null && !p.destroyed && p != currentPos) _choices.Add(p);
        if (_choices.Count == 0)
        {
            Log.Error($"PosGenerator '{name}': no waypoint to go to (needs two or more).");
            return null;
        }
        var random = sceneObject.world?.random ?? World.Current?.random ?? new GameRandom(0);
        return _choices[random.Range(0, _choices.Count)];
    }

    /// <summary>Moves the whole set of waypoints so that its centre sits on <paramref name="centre"/>.</summary>
    /// <remarks>The set lives with the level flow, while each map puts its duel spawn elsewhere.</remarks>
    public void CentreOn(Vector3 centre) => transform.position = centre;
}
