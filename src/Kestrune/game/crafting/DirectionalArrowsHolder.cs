using System.Numerics;
using Kestrune.Engine;

namespace Kestrune;

/// <summary>
/// The node on the player under which the guidance arrows live. It also knows the part targets, so
/// that each frame only the nearest available one of each part type is pointed at.
/// </summary>
public class DirectionalArrowsHolder : KRBehaviour
{
    [NotCopied] private List<DirectionalArrowTarget>? _targets;
    // Created on first use: copies are made without running constructors.
    [NotCopied] private DirectionalArrowTarget?[]? _nearest;
    [NotCopied] private long _nearestFrame;
    [NotCopied] private bool _nearestValid;

    public void Register(DirectionalArrowTarget target)
    {
        _targets ??= new List<DirectionalArrowTarget>();
        if (!_targets.Contains(target)) _targets.Add(target);
        _nearestValid = false;
    }

    public void Unregister(DirectionalArrowTarget target)
    {
        _targets?.Remove(target);
        _nearestValid = false;
    }

    /// <summary>True when <paramref name="target"/> is the nearest available part target of its type this frame.</summary>
    public bool IsNearest(DirectionalArrowTarget target) => NearestOf(target.tankPartType) == target;

    /// <summary>The nearest available part target of <paramref name="type"/> (computed once per frame), or null.</summary>
    public DirectionalArrowTarget? NearestOf(TankPartType type)
    {
        var index = (int)type;
        if ((uint)index >= 3u) return null;
        var frame = sceneObject.world?.frameCount ?? 0;
        if (!_nearestValid || frame != _nearestFrame || _nearest == null)
        {
            _nearestFrame = frame;
            _nearestValid = true;
            FindNearest();
        }
        return _nearest![index];
    }

    private void FindNearest()
    {
        _nearest ??= new DirectionalArrowTarget?[3];
        Array.Clear(_nearest);
        if (_targets == null) return;
        Span<float> best = [float.MaxValue, float.MaxValue, float.MaxValue];
        var from = transform.position;
        foreach (var t in _targets)
        {
            if (t == null || t.isUnique || !t.IsAvailable()) continue;
            var i = (int)t.tankPartType;
            if ((uint)i >= 3u) continue;
            var d = t.transform.position - from;
            var d2 = d.X * d.X + d.Z * d.Z;
            if (d2 >= best[i]) continue;
            best[i] = d2;
            _nearest[i] = t;
        }
    }

    /// <summary>Destroys every arrow under the holder.</summary>
    public void Reset()
    {
        var t = transform;
        for (var i = t.childCount - 1; i >= 0; i--)
        {
            var child = t.GetChild(i).sceneObject;
            if (child.GetComponent<DirectionalArrow>() != null) Destroy(child);
        }
    }
}
