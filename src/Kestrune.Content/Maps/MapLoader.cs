using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Content.Maps;

/// <summary>
/// Turns map data into a map template: an inactive <see cref="SceneObject"/> tree named after the map with the
/// children "Ground", "Walls", "Water", the enemies node (<see cref="MapData.enemiesNode"/>, "Enemies" by default),
/// "Barrels", "CoinBoxes", "Finish", "Decor" and "BossSpawnPoint", in that order, and a <see cref="MapAtmosphere"/>
/// on the root. Each entry is built by its kind's builder in <see cref="catalog"/>.
/// </summary>
/// <remarks>
/// <see cref="rootHook"/> runs last, on the finished root with the map data: the game attaches its map component
/// there (<c>(root, data) =&gt; root.AddComponent&lt;Map&gt;()...</c>, finding the nodes by name).
/// </remarks>
public sealed class MapLoader(KindCatalog catalog, Action<SceneObject, MapData>? rootHook = null)
{
    public KindCatalog catalog { get; } = catalog ?? throw new ArgumentNullException(nameof(catalog));

    public Action<SceneObject, MapData>? rootHook { get; } = rootHook;

    /// <summary>Parses, validates and builds; a bad file throws <see cref="MapFormatException"/> listing every problem.</summary>
    /// <param name="text">The JSON text.</param>
    /// <param name="file">The file name used in error messages ("assets/Maps/Map3.json").</param>
    /// <param name="templateName">Name of the root; the map's own name when null.</param>
    /// <param name="bossArena">Apply the boss-arena rules (every fourth level).</param>
    public SceneObject Load(string text, string file, string? templateName = null, bool bossArena = false)
    {
        var parsed = MapJson.Parse(text, file);
        var errors = MapValidator.Validate(parsed, catalog, bossArena);
        if (errors.Count > 0) throw new MapFormatException(errors);
        try
        {
            return Build(parsed.map, templateName ?? parsed.map.name!);
        }
        catch (Exception e) when (e is not MapFormatException)
        {
            // A builder failing on good data is still this file's failure, reported like the others.
            throw new MapFormatException([new MapError(file, "$", 0, "building failed: " + e.Message)]);
        }
    }

    /// <summary>Builds a template from map data that passed <see cref="MapValidator"/>.</summary>
    public SceneObject Build(MapData map, string templateName)
    {
        ArgumentNullException.ThrowIfNull(map);
        var theme = map.theme ?? new MapTheme();
        var root = SceneObject.CreateTemplate(templateName);

        var groundNode = Node(root, "Ground");
        var wallsNode = Node(root, "Walls");
        var waterNode = Node(root, "Water");
        var enemiesNode = Node(root, map.enemiesNode);
        var barrelsNode = Node(root, "Barrels");
        var boxesNode = Node(root, "CoinBoxes");
        var finishNode = Node(root, "Finish");
        var decorNode = Node(root, "Decor");
        var spawn = Node(root, "BossSpawnPoint");
        spawn.transform.localPosition = map.bossSpawn ?? Vector3.Zero;
        spawn.transform.localRotation = Rotations.Euler(0f, 180f, 0f);

        foreach (var b in map.ground ?? []) PlaceBox(map, groundNode, "Ground", b, b.color ?? theme.ground);
        foreach (var b in map.walls ?? []) PlaceBox(map, wallsNode, "Wall", b, b.color ?? theme.wall);
        foreach (var b in map.water ?? []) PlaceBox(map, waterNode, "Water", b, b.color ?? theme.water);

        foreach (var e in map.enemies ?? [])
            Place(enemiesNode, new KindContext
            {
                kind = e.kind!, category = KindCategory.Enemy, catalog = catalog, map = map, data = e, requestedColor = e.color, costume = e.costume,
            }, e.position, e.rotation);
        foreach (var b in map.barrels ?? [])
            Place(barrelsNode, Context(map, b.kind, KindCategory.Barrel, b), b.position, b.rotation);
        foreach (var c in map.coinBoxes ?? [])
            Place(boxesNode, new KindContext
            {
                kind = c.kind, category = KindCategory.CoinBox, catalog = catalog, map = map, data = c, coins = c.coins, health = c.health,
            }, c.position, c.rotation);
        if (map.finish is { } f)
            Place(finishNode, new KindContext
            {
                kind = f.kind, category = KindCategory.Finish, catalog = catalog, map = map, data = f, size = new Vector3(f.width, 0f, 0f),
            }, f.position, 0f);
        foreach (var d in map.decor ?? [])
        {
            var o = Place(decorNode, new KindContext
            {
                kind = d.kind!, category = KindCategory.Decor, catalog = catalog, map = map, data = d, requestedColor = d.color,
            }, d.position, d.rotation);
            if (d.scale is { } s) o.transform.localScale *= s;
        }

        var atmosphere = root.AddComponent<MapAtmosphere>();
        atmosphere.skyColor = theme.sky ?? atmosphere.skyColor;
        atmosphere.ambientColor = theme.ambient ?? atmosphere.ambientColor;
        atmosphere.ambientIntensity = theme.ambientIntensity;

        rootHook?.Invoke(root, map);
        return root;
    }

    private KindContext Context(MapData map, string kind, KindCategory category, object data) =>
        new() { kind = kind, category = category, catalog = catalog, map = map, data = data };

    private void PlaceBox(MapData map, SceneObject parent, string kind, BoxData b, Color? color)
    {
        var ctx = new KindContext
        {
            kind = kind, category = KindCategory.Structure, catalog = catalog, map = map, data = b,
            requestedColor = color, size = b.size ?? Vector3.One,
        };
        Place(parent, ctx, b.position, b.rotation);
    }

    private SceneObject Place(SceneObject parent, KindContext ctx, Vector3? position, float heading)
    {
        var o = catalog.Build(ctx);
        o.transform.SetParent(parent.transform, false);
        o.transform.localPosition = position ?? Vector3.Zero;
        o.transform.localRotation = Rotations.Euler(0f, heading, 0f);
        return o;
    }

    private static SceneObject Node(SceneObject root, string name) => new(name, root.transform);
}
