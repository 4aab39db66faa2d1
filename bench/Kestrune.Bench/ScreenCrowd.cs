using System.Globalization;
using Kestrune.Engine;

namespace Kestrune.Bench;

/// <summary>
/// How many creatures a player sees during a level's drive: every tick with the tank under control, the
/// live enemies of the map whose feet project inside the 450 × 975 picture of the main camera. One row
/// per finished level (the ticks since the previous one): mean, median and busiest count, the mean of
/// those ahead of the tank (coming at it, rather than chasing it), and the share of the drive with nobody
/// on screen. The game's <c>--view</c> option.
/// </summary>
public sealed class ScreenCrowd
{
    /// <summary>One level's drive.</summary>
    public readonly record struct Row(int level, string map, string kind, double driveSeconds, double mean, int median, int most, double aheadMean, double emptyShare);

    private readonly List<int> _counts = new(1 << 14);
    private long _ahead;
    private readonly List<Row> _rows = [];
    private Player? _player;

    public IReadOnlyList<Row> rows => _rows;

    /// <summary>Counts this tick's creatures on screen, when the tank is being driven.</summary>
    public void Tick(World world, Game? game)
    {
        if (game == null || game.state != Game.States.Playing || game.fullGameController is not { canControlTank: true }) return;
        var map = game.map;
        var camera = RenderRegistry.For(world).mainCamera;
        if (map == null || camera == null) return;
        if (_player is null or { destroyed: true }) _player = world.FindObjectOfType<Player>();
        var aheadOf = _player?.transform.position.Z ?? float.NegativeInfinity;
        _counts.Add(OnScreen(map, camera, world.screenWidth, world.screenHeight, aheadOf, out var ahead));
        _ahead += ahead;
    }

    /// <summary>Closes the level that just ended into a row and starts the next.</summary>
    public void LevelEnded(LevelRecord record)
    {
        var sorted = _counts.ToArray();
        Array.Sort(sorted);
        int n = sorted.Length;
        double mean = n == 0 ? 0 : sorted.Average();
        int empty = 0;
        foreach (var c in sorted) if (c == 0) empty++;
        _rows.Add(new Row(record.level, record.map, record.kind, n / 60.0, mean, n == 0 ? 0 : sorted[n / 2], n == 0 ? 0 : sorted[^1],
            n == 0 ? 0 : _ahead / (double)n, n == 0 ? 0 : empty / (double)n));
        _counts.Clear();
        _ahead = 0;
    }

    /// <summary>
    /// Live, shown enemies of <paramref name="map"/> whose position lies inside the picture, and in
    /// <paramref name="ahead"/> those of them further down the lane than <paramref name="aheadOf"/>.
    /// </summary>
    public static int OnScreen(Map map, Camera camera, float width, float height, float aheadOf, out int ahead)
    {
        int n = 0;
        ahead = 0;
        foreach (var e in map.allEnemies)
        {
            if (e == null || e.destroyed || e.isDead || !e.sceneObject.activeInHierarchy) continue;
            var p = camera.WorldToScreenPoint(e.transform.position, width, height);
            if (!(p.Z > 0f && p.X >= 0f && p.X <= width && p.Y >= 0f && p.Y <= height)) continue;
            n++;
            if (e.transform.position.Z > aheadOf) ahead++;
        }
        return n;
    }

    public void Print()
    {
        Console.WriteLine();
        Console.WriteLine("| level | map | kind | drive s | on screen: mean | median | most | ahead of the tank: mean | none on screen |");
        Console.WriteLine("|---:|---|---|---:|---:|---:|---:|---:|---:|");
        foreach (var r in _rows)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {r.level} | {r.map} | {r.kind} | {r.driveSeconds:0.0} | {r.mean:0.0} | {r.median} | {r.most} | {r.aheadMean:0.0} | {r.emptyShare:P0} |"));
        var normal = _rows.Where(r => r.kind == "normal" && r.driveSeconds > 0).ToList();
        if (normal.Count == 0) return;
        var medians = normal.Select(r => (double)r.median).OrderBy(v => v).ToList();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"normal levels {normal.Count}: on screen mean of means {normal.Average(r => r.mean):0.0}, median of medians {medians[medians.Count / 2]:0}, ahead of the tank {normal.Average(r => r.aheadMean):0.0}, none on screen {normal.Average(r => r.emptyShare):P0} of the drive"));
    }
}
