using System.Numerics;

namespace Kestrune.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>Passes of position correction per step; each pass sees the moves of the one before.</summary>
    public const int SolidIterations = 4;

    /// <summary>Overlap left alone, so resting contacts do not jitter.</summary>
    private const float Slop = 1e-4f;

    /// <summary>A fast body moves in sub-steps of at most this share of its thinnest solid volume.</summary>
    private const float SweepFraction = 0.5f;

    private const int MaxSweepSteps = 64;

    private int _solveStamp;
    private Rigidbody[] _solveBodies = new Rigidbody[16];
    private int _solveBodyCount;
    // Active indices of the moving solid colliders, grouped by body: body slot s owns
    // _bodyColliders[_bodyStart[s] .. _bodyStart[s + 1]).
    private int[] _movers = new int[64];
    private int _moverCount;
    private int[] _bodyColliders = new int[64];
    private int[] _bodyStart = new int[17];
    private int[] _bodyFill = new int[16];
    private bool _solidMoved;
    private int _pass;
    private int[] _pushedInPass = new int[16];
    private int[] _visitedInPass = new int[16];

    /// <summary>
    /// Solid contacts, by position correction: a non-trigger collider of an enabled body is pushed
    /// out of the non-trigger colliders without a body (walls, props, edges) and out of other bodies'
    /// ones, the push shared by inverse mass (kinematic bodies included). A body whose integration
    /// this step went further than half its thinnest solid volume first moves in sub-steps against
    /// the static colliders, so it cannot jump through a thin wall. Only the component of a
    /// non-kinematic body's velocity going into the obstacle is removed; the rest keeps it sliding.
    /// Triggers take no part, so trigger messages are exactly those of the corrected positions.
    /// </summary>
    /// <returns>Whether any body moved.</returns>
    private bool SolveSolids()
    {
        if (!GatherMovers()) return false;
        _solidMoved = false;
        _pass = -1; // sweeps come before the passes
        for (int s = 0; s < _solveBodyCount; s++)
        {
            var d = _solveBodies[s]._stepDelta;
            if (d == Vector3.Zero) continue;
            float thin = Thinnest(s);
            float len = d.Length();
            if (len > thin * SweepFraction) Sweep(s, d, len, thin * SweepFraction);
        }
        // After the first pass only the bodies pushed in the pass before are looked at again.
        for (_pass = 0; _pass < SolidIterations; _pass++)
        {
            bool any = false;
            for (int k = 0; k < _moverCount; k++)
            {
                int i = _movers[k];
                int slot = _boxes[i].body;
                if (_pass > 0 && _pushedInPass[slot] != _pass - 1) continue;
                _visitedInPass[slot] = _pass;
                any |= Correct(i, false);
            }
            if (!any) break;
        }
        if (!_solidMoved) return false;
        ApplyOffsets();
        return true;
    }

    /// <summary>
    /// Moves the pushed bodies' transforms by their corrections. The corrections are whole-body
    /// translations, so the colliders below a pushed body are translated by the same amount (its solid
    /// ones already were, while solving) and moved in the grid, rather than recomputed from their transforms.
    /// </summary>
    private void ApplyOffsets()
    {
        // Colliders queued before the bodies move (none in a plain step) are recomputed as usual.
        int queuedBefore = _dirty.Count;
        for (int s = 0; s < _solveBodyCount; s++)
        {
            var b = _solveBodies[s];
            if (b._solveOffset == Vector3.Zero) continue;
            b.transform.position += b._solveOffset;
        }
        for (int s = 0; s < _solveBodyCount; s++)
        {
            var b = _solveBodies[s];
            if (b._solveOffset != Vector3.Zero) TranslateBelow(b.transform, b._solveOffset, s);
        }
        for (int k = queuedBefore; k < _dirty.Count; k++)
        {
            var c = _dirty[k];
            c._queued = false;
            if (!c._registered || c._physics != this) continue;
            if (c._valid) Relocate(c);
            else UpdateShape(c, c._transform!);
        }
        _dirty.RemoveRange(queuedBefore, _dirty.Count - queuedBefore);
    }

    /// <summary>Translates the shapes of the colliders at and below <paramref name="t"/>, except the solid ones of body <paramref name="slot"/>, which moved while solving.</summary>
    private void TranslateBelow(Transform t, Vector3 d, int slot)
    {
        var cs = t._colliders;
        if (cs != null)
        {
            for (int i = 0; i < cs.Count; i++)
            {
                var c = cs[i];
                int a = c._activeIndex;
                if (a >= 0 && a < _activeCount && _active[a] == c && _boxes[a].body == slot) continue;
                c._shape.Translate(d);
            }
        }
        var children = t._children;
        for (int i = 0; i < children.Count; i++) TranslateBelow(children[i], d, slot);
    }

    /// <summary>Finds the solid colliders on bodies and groups them by body; false when there are none.</summary>
    private bool GatherMovers()
    {
        _solveStamp++;
        _solveBodyCount = 0;
        _moverCount = 0;
        for (int i = 0; i < _activeCount; i++)
        {
            ref var box = ref _boxes[i];
            box.body = -1;
            if (box.trigger) continue;
            var b = _active[i]._rb;
            if (b == null || !b.isActiveAndEnabled) continue;
            if (b._solveStamp != _solveStamp)
            {
                b._solveStamp = _solveStamp;
                b._solveSlot = _solveBodyCount;
                b._solveOffset = default;
                if (_solveBodyCount == _solveBodies.Length) Array.Resize(ref _solveBodies, _solveBodyCount * 2);
                _solveBodies[_solveBodyCount++] = b;
            }
            box.body = b._solveSlot;
            if (_moverCount == _movers.Length) Array.Resize(ref _movers, _moverCount * 2);
            _movers[_moverCount++] = i;
        }
        if (_moverCount == 0) return false;
        if (_bodyStart.Length < _solveBodyCount + 1)
        {
            _bodyStart = new int[_solveBodyCount * 2 + 1];
            _bodyFill = new int[_solveBodyCount * 2];
            _pushedInPass = new int[_solveBodyCount * 2];
            _visitedInPass = new int[_solveBodyCount * 2];
        }
        Array.Fill(_pushedInPass, -1, 0, _solveBodyCount);
        Array.Fill(_visitedInPass, -1, 0, _solveBodyCount);
        if (_bodyColliders.Length < _moverCount) _bodyColliders = new int[_movers.Length];
        Array.Clear(_bodyStart, 0, _solveBodyCount + 1);
        for (int k = 0; k < _moverCount; k++) _bodyStart[_boxes[_movers[k]].body + 1]++;
        for (int s = 0; s < _solveBodyCount; s++)
        {
            _bodyStart[s + 1] += _bodyStart[s];
            _bodyFill[s] = _bodyStart[s];
        }
        for (int k = 0; k < _moverCount; k++)
        {
            int i = _movers[k];
            _bodyColliders[_bodyFill[_boxes[i].body]++] = i;
        }
        return true;
    }

    private float Thinnest(int slot)
    {
        float thin = float.PositiveInfinity;
        for (int k = _bodyStart[slot]; k < _bodyStart[slot + 1]; k++)
        {
            ref readonly var s = ref _active[_bodyColliders[k]]._shape;
            float t = s.kind == ShapeKind.Box ? MathF.Min(s.half.X, MathF.Min(s.half.Y, s.half.Z)) : s.radius;
            if (t < thin) thin = t;
        }
        return thin;
    }

    /// <summary>Replays this step's move of body <paramref name="slot"/> in short sub-steps, each corrected against static colliders.</summary>
    private void Sweep(int slot, Vector3 delta, float length, float maxStep)
    {
        if (!StaticSolidAlong(slot, delta)) return;
        int steps = maxStep > 0f ? (int)MathF.Min(MathF.Ceiling(length / maxStep), MaxSweepSteps) : MaxSweepSteps;
        Shift(slot, -delta);
        var step = delta / steps;
        for (int n = 0; n < steps; n++)
        {
            Shift(slot, step);
            for (int pass = 0; pass < 2; pass++)
            {
                bool any = false;
                for (int k = _bodyStart[slot]; k < _bodyStart[slot + 1]; k++) any |= Correct(_bodyColliders[k], true);
                if (!any) break;
            }
        }
    }

    /// <summary>Whether any static solid collider meets the boxes swept by body <paramref name="slot"/> over this step's move.</summary>
    private bool StaticSolidAlong(int slot, Vector3 delta)
    {
        for (int k = _bodyStart[slot]; k < _bodyStart[slot + 1]; k++)
        {
            ref readonly var a = ref _boxes[_bodyColliders[k]];
            var lo = Vector3.Min(a.min, a.min - delta);
            var hi = Vector3.Max(a.max, a.max - delta);
            int chains = _layerMasks[a.layer] & _usedLayers;
            for (int o = 0; o < _oversizeCount; o++)
            {
                ref readonly var b = ref _boxes[_oversize[o]];
                if (IsStaticSolidIn(b, chains, lo, hi)) return true;
            }
            int x0 = _grid.CellOf(lo.X), y0 = _grid.CellOfY(lo.Y), z0 = _grid.CellOf(lo.Z);
            int x1 = _grid.CellOf(hi.X), y1 = _grid.CellOfY(hi.Y), z1 = _grid.CellOf(hi.Z);
            if ((long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1) > MaxQueryCells) return true; // too long to look: sweep
            for (int x = x0; x <= x1; x++)
            for (int y = y0; y <= y1; y++)
            for (int z = z0; z <= z1; z++)
            {
                for (int ls = chains; ls != 0; ls &= ls - 1)
                {
                    for (int e = _grid.Head(x, y, z, BitOperations.TrailingZeroCount(ls)); e >= 0; e = _grid.Next(e))
                    {
                        if (IsStaticSolidIn(_boxes[_grid.Item(e)], chains, lo, hi)) return true;
                    }
                }
            }
        }
        return false;
    }

    private static bool IsStaticSolidIn(in ActiveBox b, int chains, Vector3 lo, Vector3 hi) =>
        !b.trigger && b.body < 0 && (chains & (1 << b.layer)) != 0
        && b.min.X <= hi.X && lo.X <= b.max.X && b.min.Y <= hi.Y && lo.Y <= b.max.Y && b.min.Z <= hi.Z && lo.Z <= b.max.Z;

    /// <summary>Corrects moving solid collider <paramref name="i"/> against what it overlaps; true when anything moved.</summary>
    private bool Correct(int i, bool staticOnly)
    {
        ref readonly var a = ref _boxes[i];
        if (a.oversize)
        {
            bool moved = false;
            for (int j = 0; j < _activeCount; j++) moved |= TrySolid(i, j, staticOnly);
            return moved;
        }
        int chains = _layerMasks[a.layer] & _usedLayers;
        int x0 = _grid.CellOf(a.min.X), y0 = _grid.CellOfY(a.min.Y), z0 = _grid.CellOf(a.min.Z);
        int x1 = _grid.CellOf(a.max.X), y1 = _grid.CellOfY(a.max.Y), z1 = _grid.CellOf(a.max.Z);
        bool any = false;
        for (int x = x0; x <= x1; x++)
        for (int y = y0; y <= y1; y++)
        for (int z = z0; z <= z1; z++)
        {
            for (int ls = chains; ls != 0; ls &= ls - 1)
            {
                for (int e = _grid.Head(x, y, z, BitOperations.TrailingZeroCount(ls)); e >= 0; e = _grid.Next(e))
                {
                    int j = _grid.Item(e);
                    ref readonly var b = ref _boxes[j];
                    if (b.trigger || j == i || !_boxes[i].Intersects(b)) continue;
                    // A pair spanning several cells is handled from the cell of its overlap's low corner.
                    var m = Vector3.Max(_boxes[i].min, b.min);
                    if (_grid.CellOf(m.X) != x || _grid.CellOfY(m.Y) != y || _grid.CellOf(m.Z) != z) continue;
                    any |= TrySolid(i, j, staticOnly);
                }
            }
        }
        for (int k = 0; k < _oversizeCount; k++) any |= TrySolid(i, _oversize[k], staticOnly);
        return any;
    }

    private bool TrySolid(int i, int j, bool staticOnly)
    {
        if (i == j) return false;
        ref readonly var a = ref _boxes[i];
        ref readonly var b = ref _boxes[j];
        if (b.trigger || b.body == a.body || (_layerMasks[a.layer] & (1 << b.layer)) == 0) return false;
        // Two bodies: handled once, from the lower index unless that one sits this pass out.
        if (b.body >= 0 && (staticOnly || (j < i && _visitedInPass[b.body] == _pass))) return false;
        if (!a.Intersects(b)) return false;
        if (!Penetration.Of(_active[i]._shape, _active[j]._shape, out var n, out var depth) || depth <= Slop) return false;
        var ba = _solveBodies[a.body];
        float wa = 1f / ba.mass, wb = 0f;
        Rigidbody? bb = null;
        if (b.body >= 0)
        {
            bb = _solveBodies[b.body];
            wb = 1f / bb.mass;
        }
        float share = depth / (wa + wb);
        bool moved = Push(a.body, ba, n * (-share * wa));
        if (bb != null) moved |= Push(b.body, bb, n * (share * wb));
        return moved;
    }

    /// <summary>Moves a body by a correction: its solid shapes at once, its transform when the solve ends.</summary>
    private bool Push(int slot, Rigidbody body, Vector3 d)
    {
        var c = body.constraints;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) d.X = 0f;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) d.Y = 0f;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) d.Z = 0f;
        float len2 = d.LengthSquared();
        if (len2 < 1e-14f) return false;
        Shift(slot, d);
        body._solveOffset += d;
        _solidMoved = true;
        _pushedInPass[slot] = _pass;
        if (!body.isKinematic)
        {
            var dir = d / MathF.Sqrt(len2);
            var v = body.velocity;
            float into = Vector3.Dot(v, dir);
            if (into < 0f) body.velocity = v - dir * into;
        }
        return true;
    }

    private void Shift(int slot, Vector3 d)
    {
        for (int k = _bodyStart[slot]; k < _bodyStart[slot + 1]; k++)
        {
            int i = _bodyColliders[k];
            _active[i]._shape.Translate(d);
            ref var box = ref _boxes[i];
            box.min += d;
            box.max += d;
        }
    }
}
