/*
 * Collects faults in parsed map data as a list of errors, so a caller can report them together
 * instead of stopping at the first. Validate makes a fresh Run, whose Check walks the map list by
 * list; ground comes first because later position checks test against the footprints it leaves in
 * _grounds. Boxes are reduced to turned rectangles on the X/Z plane, and height plays no part in
 * placement or driving. Once the data is free of errors, a map without enemies must also pass
 * IsFinishReachable, a grid flood fill from the start to the finish line.
 */
using System.Globalization;
using System.Numerics;

namespace Kestrune.Content.Maps;

/// <summary>
/// Checks a parsed map before it is built: required fields, finite numbers, positive sizes, known kinds and
/// costumes, everything standing on the ground, a boss spawn point, an enemies node name, and a finish line the
/// tank can reach (or enemies to clear). Boss arenas (every fourth level) must keep open space around the boss.
/// </summary>
public static class MapValidator
{
    /// <summary>Room the tank needs on each side of its path.</summary>
    public const float TankClearance = 1.2f;

    /// <summary>Radius kept free of walls, water and decor around the boss spawn point in a boss arena.</summary>
    public const float BossArenaRadius = 7f;

    /// <summary>
    /// Grid step of the path search, in world units. The cell count grows with the inverse square:
    /// halving the step makes four times as many cells, which counts against the search's cell
    /// limit.
    /// </summary>
    private const float Cell = 0.5f;

    /// <summary>Most entries a map may list, per list: beyond these a file is a mistake, not a level.</summary>
    public const int MaxEnemies = 2000, MaxBarrels = 1000, MaxCoinBoxes = 1000, MaxDecor = 5000, MaxBoxes = 1000;

    /// <summary>Names the loader gives the map's own nodes; the enemies node must not take one of them.</summary>
    public static readonly IReadOnlyList<string> NodeNames = ["Ground", "Walls", "Water", "Barrels", "CoinBoxes", "Finish", "Decor", "BossSpawnPoint"];

    /// <summary>Every problem found, in file order; empty when the map is good.</summary>
    public static List<MapError> Validate(MapJson.Parsed parsed, KindCatalog catalog, bool bossArena = false)
    {
        ArgumentNullException.ThrowIfNull(parsed);
        ArgumentNullException.ThrowIfNull(catalog);
        // A new Run for each call keeps the error list and ground footprints from leaking between
        // maps.
        var v = new Run(parsed, catalog);
        v.Check(bossArena);
        return v.errors;
    }

    /// <summary>True when a tank starting at (0, start) can drive to the finish line without meeting walls or water.</summary>
    public static bool IsFinishReachable(MapData map)
    {
        ArgumentNullException.ThrowIfNull(map);
        // Without a finish position or ground there is nothing to search, so the answer is false
        // rather than an exception.
        if (map.finish?.position is not { } fp || map.ground == null) return false;
        var grounds = Rects(map.ground);
        var blocks = Rects(map.walls);
        blocks.AddRange(Rects(map.water));
        if (grounds.Count == 0) return false;

        // Starting from the opposite extremes lets the first footprint set both corners. The grid
        // then spans the ground's bounds, which is enough because a free cell must stand on
        // ground.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var g in grounds)
        {
            var (lo, hi) = g.Aabb();
            min = Vector2.Min(min, lo);
            max = Vector2.Max(max, hi);
        }
        // The extra one counts the grid line at the far edge: ground from X -10 to 10 gives 20 /
        // 0.5 + 1 = 41 columns, with column 20 at X 0.
        var nx = (int)MathF.Ceiling((max.X - min.X) / Cell) + 1;
        var nz = (int)MathF.Ceiling((max.Y - min.Y) / Cell) + 1;
        // Huge coordinates can push the cast or the + 1 past int range and leave a count that is
        // not positive, and the long product keeps the multiplication itself from wrapping. A grid
        // over the limit counts as unreachable, so such a map passes Check only if it has enemies.
        if (nx <= 0 || nz <= 0 || (long)nx * nz > 4_000_000) return false;

        // Which cells are free, laid out once: each piece marks only the cells under its own bounds, so the
        // search below is linear in the cells rather than in cells times pieces. Bits 0-4: the footprint's
        // centre and its four edge points stand on some ground piece; bit 5: a wall or pool is too close.
        var marks = new byte[nx * nz];
        ReadOnlySpan<Vector2> samples = [Vector2.Zero, new(TankClearance, 0f), new(-TankClearance, 0f), new(0f, TankClearance), new(0f, -TankClearance)];
        // Each sample gets its own bit, so the five points may stand on different ground pieces
        // and the tank can cross the seam between two that touch. The 0.01 margin bridges hairline
        // gaps left by rounding.
        for (var k = 0; k < samples.Length; k++)
            foreach (var g in grounds) Mark(g, 0.01f, samples[k], (byte)(1 << k));
        // The wall is grown by the clearance instead of sampling the tank's edges. It grows as a
        // rectangle, so a point 1.2 out on both axes from a corner is blocked although it is about
        // 1.7 away.
        foreach (var b in blocks) Mark(b, TankClearance, Vector2.Zero, 32);
        // 31 is bits 0 to 4 all set with bit 5 clear. The comparison is for equality, so a cell
        // fully on ground but near a wall holds 63 and is not free.
        const byte free = 31;

        void Mark(Rect r, float margin, Vector2 offset, byte bit)
        {
            // The cells whose sample point (cell + offset) may lie in the rect grown by the margin.
            var (lo, hi) = r.Aabb(margin);
            // The sample is cell + offset, so the offset is taken off the bounds to get back to
            // the cell; taking off min makes them relative to the grid's corner.
            lo -= offset + min;
            hi -= offset + min;
            // One spare cell on each side absorbs rounding, and Contains makes the exact decision.
            // The clamps keep the indexes inside the array for walls that reach beyond the ground.
            var x0 = Math.Max(0, (int)MathF.Floor(lo.X / Cell) - 1);
            var x1 = Math.Min(nx - 1, (int)MathF.Ceiling(hi.X / Cell) + 1);
            var z0 = Math.Max(0, (int)MathF.Floor(lo.Y / Cell) - 1);
            var z1 = Math.Min(nz - 1, (int)MathF.Ceiling(hi.Y / Cell) + 1);
            for (var iz = z0; iz <= z1; iz++)
                for (var ix = x0; ix <= x1; ix++)
                {
                    var i = iz * nx + ix;
                    // Overlapping pieces often cover the same cell; once the bit is set, the
                    // costlier Contains test can be skipped.
                    if ((marks[i] & bit) != 0) continue;
                    var p = new Vector2(min.X + ix * Cell, min.Y + iz * Cell);
                    if (r.Contains(p + offset, margin)) marks[i] |= bit;
                }
        }

        bool Free(int ix, int iz) => marks[iz * nx + ix] == free;

        int Ix(float x) => (int)MathF.Round((x - min.X) / Cell);
        int Iz(float z) => (int)MathF.Round((z - min.Y) / Cell);

        var seen = new bool[nx * nz];
        var queue = new Queue<(int x, int z)>();
        var sx = Ix(0f);
        var sz = Iz(map.start);
        // Bounds are tested before Free because an X outside the grid could otherwise index a cell
        // of a neighbouring row. A start too near a wall or an edge also ends the search here.
        if (sx < 0 || sx >= nx || sz < 0 || sz >= nz || !Free(sx, sz)) return false;
        seen[sz * nx + sx] = true;
        queue.Enqueue((sx, sz));

        var halfWidth = map.finish.width * 0.5f;
        while (queue.Count > 0)
        {
            var (x, z) = queue.Dequeue();
            var wx = min.X + x * Cell;
            var wz = min.Y + z * Cell;
            // The line runs along X. Its 0.75 tolerance in Z is one and a half cells, so rows on
            // the grid cannot step over it. Cell centres must stay 1.2 inside the ground: if it
            // ends at Z 100, the last free cell is at most at 98.81 and reaches lines up to Z
            // 99.56.
            if (MathF.Abs(wz - fp.Z) <= 0.75f && MathF.Abs(wx - fp.X) <= halfWidth) return true;
            // Only straight neighbours are visited, so the path cannot slip diagonally between two
            // blocked cells.
            Visit(x + 1, z);
            Visit(x - 1, z);
            Visit(x, z + 1);
            Visit(x, z - 1);
        }
        return false;

        void Visit(int x, int z)
        {
            if (x < 0 || x >= nx || z < 0 || z >= nz) return;
            var i = z * nx + x;
            if (seen[i]) return;
            // Marked before the Free test, so blocked cells are not examined again and no cell
            // enters the queue twice.
            seen[i] = true;
            if (Free(x, z)) queue.Enqueue((x, z));
        }
    }

    /// <summary>
    /// The slack matches the one used for the search grid, so a point exactly on a ground edge
    /// counts as standing on it.
    /// </summary>
    private static bool OnAny(List<Rect> grounds, Vector2 p)
    {
        foreach (var g in grounds)
            if (g.Contains(p, 0.01f)) return true;
        return false;
    }

    private static List<Rect> Rects(List<BoxData>? boxes)
    {
        var list = new List<Rect>();
        if (boxes == null) return list;
        // Boxes without a usable footprint are left out, so the geometry below works with finite
        // centres and positive half sizes. CheckBox is what reports them.
        foreach (var b in boxes)
            if (b.position is { } p && b.size is { } s && IsFinite(p) && IsFinite(s) && s.X > 0f && s.Z > 0f)
                list.Add(new Rect(new Vector2(p.X, p.Z), new Vector2(s.X, s.Z) * 0.5f, b.rotation));
        return list;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>A box's footprint on the ground plane, turned by its heading.</summary>
    private readonly struct Rect(Vector2 center, Vector2 half, float headingDegrees)
    {
        /// <summary>
        /// Computed once per rectangle because Contains runs for many grid cells.
        /// </summary>
        private readonly float _cos = MathF.Cos(headingDegrees * MathF.PI / 180f);
        private readonly float _sin = MathF.Sin(headingDegrees * MathF.PI / 180f);

        public bool Contains(Vector2 p, float margin)
        {
            var d = p - center;
            // Into the box's frame (a heading turns +Z toward +X).
            var lx = d.X * _cos - d.Y * _sin;
            // At heading 90 the cosine is 0 and the sine 1, so a point 1 unit along world X comes
            // out as lz = 1: the box's own Z axis now points along X.
            var lz = d.X * _sin + d.Y * _cos;
            return MathF.Abs(lx) <= half.X + margin && MathF.Abs(lz) <= half.Y + margin;
        }

        public float Distance(Vector2 p)
        {
            var d = p - center;
            // How far the point lies beyond each side, negative when within it. Clamping at zero
            // makes the result 0 inside the box. With half sizes 2 and 1, an offset of (5, 5) at
            // heading 0 gives 3 and 4, so the distance is 5.
            var lx = MathF.Abs(d.X * _cos - d.Y * _sin) - half.X;
            var lz = MathF.Abs(d.X * _sin + d.Y * _cos) - half.Y;
            return new Vector2(MathF.Max(lx, 0f), MathF.Max(lz, 0f)).Length();
        }

        /// <summary>World bounds of the footprint grown by <paramref name="margin"/> on each side in its own frame.</summary>
        public (Vector2 lo, Vector2 hi) Aabb(float margin = 0f)
        {
            var hx = half.X + margin;
            var hz = half.Y + margin;
            // Each world axis receives the projection of both half sizes. Half sizes 2 and 1 at
            // heading 90 swap to 1 and 2; at 45 degrees both become about 2.12.
            var ex = MathF.Abs(_cos) * hx + MathF.Abs(_sin) * hz;
            var ez = MathF.Abs(_sin) * hx + MathF.Abs(_cos) * hz;
            return (center - new Vector2(ex, ez), center + new Vector2(ex, ez));
        }
    }

    private sealed class Run(MapJson.Parsed parsed, KindCatalog catalog)
    {
        public readonly List<MapError> errors = [];
        private readonly MapData _map = parsed.map;
        /// <summary>
        /// Empty until Check has gone through the ground list; while it is empty, Placed skips its
        /// ground test.
        /// </summary>
        private List<Rect> _grounds = [];

        private void Error(string path, string message) =>
            errors.Add(new MapError(parsed.file, path, parsed.LineOf(path), message));

        /// <summary>
        /// Builds paths such as "$.walls[3]", the form also handed to the line lookup in Error.
        /// </summary>
        private static string At(string list, int i) => list + "[" + i.ToString(CultureInfo.InvariantCulture) + "]";

        /// <summary>
        /// Runs in a fixed order: counts, ground, everything placed on it, then reachability. The
        /// last step waits for an empty error list because the search relies on finite, well-formed
        /// data.
        /// </summary>
        public void Check(bool bossArena)
        {
            var m = _map;
            // Absurd counts stop the check here: listing every fault of 100,000 entries helps nobody.
            var tooMany = TooMany("$.ground", m.ground?.Count, MaxBoxes, "ground pieces") | TooMany("$.walls", m.walls?.Count, MaxBoxes, "walls")
                | TooMany("$.water", m.water?.Count, MaxBoxes, "pools") | TooMany("$.enemies", m.enemies?.Count, MaxEnemies, "enemies")
                | TooMany("$.barrels", m.barrels?.Count, MaxBarrels, "barrels") | TooMany("$.coinBoxes", m.coinBoxes?.Count, MaxCoinBoxes, "coin boxes")
                | TooMany("$.decor", m.decor?.Count, MaxDecor, "decor pieces");
            if (tooMany) return;
            if (string.IsNullOrWhiteSpace(m.name)) Error("$.name", "required field missing");
            if (m.theme == null) Error("$.theme", "required field missing");
            else if (!float.IsFinite(m.theme.ambientIntensity) || m.theme.ambientIntensity < 0f || m.theme.ambientIntensity > 1f)
                Error("$.theme.ambientIntensity", "must be between 0 and 1");
            Positive("$.length", m.length);
            Positive("$.width", m.width);
            Positive("$.enemySpeed", m.enemySpeed);
            if (!float.IsFinite(m.start)) Error("$.start", "must be a finite number");

            if (m.ground == null || m.ground.Count == 0) Error("$.ground", "at least one ground piece is required");
            else
            {
                for (var i = 0; i < m.ground.Count; i++) CheckBox(At("$.ground", i), m.ground[i], false);
                // Must be set before the walls and everything after them are checked. If no piece
                // has a usable footprint it stays empty, and the ground faults are not followed by
                // an "off the ground" error for each placed thing.
                _grounds = Rects(m.ground);
            }
            if (m.walls != null)
                for (var i = 0; i < m.walls.Count; i++) CheckBox(At("$.walls", i), m.walls[i], true);
            if (m.water != null)
                for (var i = 0; i < m.water.Count; i++) CheckBox(At("$.water", i), m.water[i], true);

            if (m.enemies != null)
                for (var i = 0; i < m.enemies.Count; i++)
                {
                    var e = m.enemies[i];
                    var p = At("$.enemies", i);
                    if (e == null) { Error(p, "empty entry"); continue; }
                    Placed(p, e.position);
                    Heading(p + ".rotation", e.rotation);
                    Kind(p + ".kind", e.kind, KindCategory.Enemy, "enemy kind");
                    Kind(p + ".costume", e.costume, KindCategory.Costume, "costume");
                }
            if (m.barrels != null)
                for (var i = 0; i < m.barrels.Count; i++)
                {
                    var b = m.barrels[i];
                    var p = At("$.barrels", i);
                    if (b == null) { Error(p, "empty entry"); continue; }
                    Placed(p, b.position);
                    Heading(p + ".rotation", b.rotation);
                    Kind(p + ".kind", b.kind, KindCategory.Barrel, "barrel kind");
                }
            if (m.coinBoxes != null)
                for (var i = 0; i < m.coinBoxes.Count; i++)
                {
                    var b = m.coinBoxes[i];
                    var p = At("$.coinBoxes", i);
                    if (b == null) { Error(p, "empty entry"); continue; }
                    Placed(p, b.position);
                    Heading(p + ".rotation", b.rotation);
                    Kind(p + ".kind", b.kind, KindCategory.CoinBox, "coin box kind");
                    if (b.coins < 0) Error(p + ".coins", "must not be negative");
                    Positive(p + ".health", b.health);
                }
            if (m.decor != null)
                for (var i = 0; i < m.decor.Count; i++)
                {
                    var d = m.decor[i];
                    var p = At("$.decor", i);
                    if (d == null) { Error(p, "empty entry"); continue; }
                    Kind(p + ".kind", d.kind, KindCategory.Decor, "decor kind");
                    Placed(p, d.position);
                    Heading(p + ".rotation", d.rotation);
                    // Written as a negated "all positive" so that NaN, which fails every
                    // comparison, is rejected too. A null scale is allowed and leaves the built
                    // object's scale alone.
                    if (d.scale is { } s && !(s.X > 0f && s.Y > 0f && s.Z > 0f && IsFinite(s))) Error(p + ".scale", "must be positive");
                }

            if (m.finish == null) Error("$.finish", "required field missing");
            else
            {
                Kind("$.finish.kind", m.finish.kind, KindCategory.Finish, "finish kind");
                Positive("$.finish.width", m.finish.width);
                // Placed comes first so that its own errors are reported whatever the width. The
                // rest tests only the two ends: a line at X 0 with width 10 needs ground at X -5
                // and 5.
                if (Placed("$.finish", m.finish.position) && m.finish.width > 0f && _grounds.Count > 0)
                {
                    var c = m.finish.position!.Value;
                    var half = m.finish.width * 0.5f;
                    if (!OnAny(_grounds, new Vector2(c.X - half, c.Z)) || !OnAny(_grounds, new Vector2(c.X + half, c.Z)))
                        Error("$.finish.width", "the finish line sticks out of the ground");
                }
            }

            // The spawn is a bare vector, so the exact path keeps ".position" off its errors. A
            // missing or misplaced spawn is reported on every map; the open space only matters in
            // a boss arena.
            if (Placed("$.bossSpawn", m.bossSpawn, "$.bossSpawn") && bossArena) CheckArena(m.bossSpawn!.Value);

            if (string.IsNullOrWhiteSpace(m.enemiesNode)) Error("$.enemiesNode", "must name the enemies node");
            else if (NodeNames.Contains(m.enemiesNode)) Error("$.enemiesNode", $"'{m.enemiesNode}' is already the name of another node of the map");

            // Winnable: the finish can be reached, or the map can be cleared.
            if (errors.Count == 0 && !IsFinishReachable(m) && (m.enemies == null || m.enemies.Count == 0))
                Error("$.finish", "the tank cannot reach the finish line from the start and there are no enemies to clear");
        }

        private bool TooMany(string path, int? count, int max, string what)
        {
            // An absent list has a null count and passes. 2,001 enemies is one too many, while
            // exactly 2,000 is accepted.
            if (count is not int n || n <= max) return false;
            Error(path, string.Create(CultureInfo.InvariantCulture, $"{n:N0} {what}; a map may have at most {max:N0}"));
            return true;
        }

        private void CheckArena(Vector3 spawn)
        {
            var c = new Vector2(spawn.X, spawn.Z);
            void Near(string list, List<BoxData>? boxes)
            {
                if (boxes == null) return;
                var rects = Rects(boxes);
                // Boxes are measured from their nearest edge, so a long wall counts even when its
                // centre is far off. Exactly 7 units away is accepted.
                for (var i = 0; i < rects.Count; i++)
                    if (rects[i].Distance(c) < BossArenaRadius)
                        Error(At(list, i), $"a boss arena needs {BossArenaRadius} units of open space around the boss spawn point");
            }
            Near("$.walls", _map.walls);
            Near("$.water", _map.water);
            if (_map.decor == null) return;
            // Decor has no footprint here, so the distance is taken from its position alone.
            for (var i = 0; i < _map.decor.Count; i++)
                if (_map.decor[i]?.position is { } p && Vector2.Distance(new Vector2(p.X, p.Z), c) < BossArenaRadius)
                    Error(At("$.decor", i), $"a boss arena needs {BossArenaRadius} units of open space around the boss spawn point");
        }

        /// <summary>
        /// Ground pieces pass false for onGround, since they are what other things stand on and
        /// _grounds is not filled yet. Walls and water pass true, which tests their centre only.
        /// </summary>
        private void CheckBox(string path, BoxData? b, bool onGround)
        {
            if (b == null) { Error(path, "empty entry"); return; }
            if (b.size is not { } s) Error(path + ".size", "required field missing");
            else if (!IsFinite(s)) Error(path + ".size", "must be finite numbers");
            else if (!(s.X > 0f && s.Y > 0f && s.Z > 0f)) Error(path + ".size", $"every size must be positive, got [{s.X.ToString(CultureInfo.InvariantCulture)}, {s.Y.ToString(CultureInfo.InvariantCulture)}, {s.Z.ToString(CultureInfo.InvariantCulture)}]");
            Heading(path + ".rotation", b.rotation);
            if (onGround) Placed(path, b.position);
            else if (b.position is not { } p) Error(path + ".position", "required field missing");
            else if (!IsFinite(p)) Error(path + ".position", "must be finite numbers");
        }

        // A placed thing: has a finite position that stands on the ground.
        private bool Placed(string path, Vector3? position, string? exactPath = null)
        {
            var at = exactPath ?? path + ".position";
            if (position is not { } p) { Error(at, "required field missing"); return false; }
            if (!IsFinite(p)) { Error(at, "must be finite numbers"); return false; }
            // Only X and Z are compared, so a thing may float above the ground or sink into it.
            if (_grounds.Count > 0 && !OnAny(_grounds, new Vector2(p.X, p.Z)))
            {
                Error(at, string.Create(CultureInfo.InvariantCulture, $"({p.X}, {p.Z}) is off the ground"));
                return false;
            }
            return true;
        }

        private void Kind(string path, string? kind, KindCategory category, string what)
        {
            // Null is reported apart from an unknown name, which gets the list of valid names for
            // its category.
            if (kind == null) { Error(path, "required field missing"); return; }
            if (!catalog.Has(kind, category))
                Error(path, $"unknown {what} '{kind}' (known: {string.Join(", ", catalog.Names(category))})");
        }

        private void Positive(string path, float value)
        {
            // The finite test is needed because NaN <= 0 is false and infinity is positive, so
            // both would pass the comparison alone.
            if (!float.IsFinite(value) || value <= 0f) Error(path, $"must be a positive number, got {value.ToString(CultureInfo.InvariantCulture)}");
        }

        private void Heading(string path, float value)
        {
            if (!float.IsFinite(value)) Error(path, "must be a finite number");
        }
    }
}
