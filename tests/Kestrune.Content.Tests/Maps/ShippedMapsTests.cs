/*
 * Checks the JSON maps under the content project's assets in two forms: the parsed data from
 * MapLibrary.LoadData, and the template objects that Resources.Load returns for MapLibrary.PathOf.
 * The constructor registers the maps before each test case and Dispose takes them out again,
 * because MapLibrary keeps its catalogue and map set in static state. Theories get one row per map
 * index from Indices. The data tests cover layout, decor spacing and the rise in difficulty, and
 * the template tests compare the built objects with that same data. The last test copies a
 * template into a running world.
 */
using Kestrune.Content.Maps;
using Kestrune.Engine;

namespace Kestrune.Content.Tests.Maps;

/// <summary>
/// MapLibrary is static, so two tests registering and unregistering at once would pull the maps
/// from under each other. Any other class that touches it has to join this collection too.
/// </summary>
[CollectionDefinition("Maps", DisableParallelization = true)]
public sealed class MapsCollection;

[Collection("Maps")]
public class ShippedMapsTests : IDisposable
{
    // Maps register into this world's resources.
    private readonly World _world = new();

    /// <summary>
    /// xUnit builds a new instance for each test case, so each theory row gets its own world and
    /// its own registration.
    /// </summary>
    public ShippedMapsTests()
    {
        // Both statics are set before Register, so a catalogue or hook left by an earlier test is
        // not in force when the maps are registered.
        MapLibrary.Catalog = KindCatalog.CreateDefault();
        MapLibrary.RootHook = null;
        MapLibrary.Register();
    }

    // The map library's set is shared by the collection: leave no map paths behind.
    public void Dispose()
    {
        MapLibrary.Unregister();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// xUnit reads this static member without running the constructor, so it uses CountFiles and
    /// does not depend on Register. The count test below asserts that both numbers agree. Twelve
    /// files give the rows 0 to 11.
    /// </summary>
    public static TheoryData<int> Indices()
    {
        var data = new TheoryData<int>();
        for (var i = 0; i < MapLibrary.CountFiles(); i++) data.Add(i);
        return data;
    }

    /// <summary>
    /// Climbs from the test's output folder towards the drive root until the assets folder appears
    /// below an ancestor, so the depth of the build output does not matter. Running out of parents
    /// throws instead of returning an empty result.
    /// </summary>
    private static string AssetsFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "Kestrune.Content", "assets", "Maps");
            if (Directory.Exists(candidate)) return candidate;
        }
        throw new DirectoryNotFoundException("assets/Maps not found above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void Count_is_the_number_of_consecutive_files_and_there_are_at_least_twelve()
    {
        var files = Directory.GetFiles(AssetsFolder(), "Map*.json");
        Assert.Equal(files.Length, MapLibrary.Count);
        Assert.Equal(files.Length, MapLibrary.CountFiles());
        Assert.True(MapLibrary.Count >= 12, $"only {MapLibrary.Count} maps");
        // Equal counts alone could hide a gap in the numbering, so each index must also exist and
        // load under its own name.
        for (var i = 0; i < MapLibrary.Count; i++)
        {
            Assert.True(Resources.Exists(MapLibrary.PathOf(i)), MapLibrary.PathOf(i));
            Assert.Equal("Map" + i, MapLibrary.LoadData(i)!.name);
        }
        // Both ends are allowed: at least 1, and at most the index of the last map.
        Assert.InRange(MapLibrary.IgnoreFirstMapRandom, 1, MapLibrary.Count - 1);
    }

    [Fact]
    public void Every_shipped_map_passes_the_validator() => Assert.Empty(MapLibrary.ValidateAll());

    [Theory]
    [MemberData(nameof(Indices))]
    public void Map_has_the_agreed_layout(int index)
    {
        var map = MapLibrary.LoadData(index)!;
        Assert.True(MapValidator.IsFinishReachable(map), "finish line not reachable");
        var finishZ = map.finish!.position!.Value.Z;
        Assert.InRange(map.start, 13f, 16f);
        // The length runs from the start line, not from zero: a start at 14 and a finish at 84
        // give 70, the shortest allowed.
        Assert.InRange(finishZ - map.start, 70f, 500f);
        Assert.InRange(map.width, 14f, 30f);
        Assert.NotEmpty(map.enemies!);
        Assert.NotEmpty(map.coinBoxes!);
        Assert.True(map.decor!.Count >= 10, "a bare map");
        // On the lane only flat ground detail: the tank must never drive through a tree.
        var half = map.width / 2f;
        // Only the centre of the decor counts, and strictly: at width 20, X = 9.9 is on the lane
        // and X = 10 is not.
        Assert.All(map.decor.Where(d => MathF.Abs(d.position!.Value.X) < half), d => Assert.Contains(d.kind, DefaultKinds.GroundDetailKinds));
        // Both walls are lined close enough for the follow camera to show it, with no long bare stretch.
        foreach (var side in new[] { -1f, 1f })
        {
            // Multiplying by side mirrors the left wall onto the right, so one test serves both.
            // At width 20, X = -12 with side -1 becomes 12, which lies between 10 and 15 and is
            // kept.
            var along = map.decor.Select(d => d.position!.Value).Where(p => side * p.X > half && side * p.X < half + 5f).Select(p => p.Z).Order().ToList();
            Assert.NotEmpty(along);
            // Distances between neighbours, plus the stretch before the first and after the last.
            // Start 14, decor at 20 and 30 and finish 40 give 10, 6 and 10, so the largest is 10
            // and passes. The list must be sorted and not empty for this to work.
            var gaps = along.Zip(along.Skip(1), (a, b) => b - a).Append(along[0] - map.start).Append(finishZ - along[^1]);
            Assert.True(gaps.Max() < 12f, $"a stretch of {gaps.Max():0} units without decor by the {(side < 0 ? "left" : "right")} wall");
        }
        // The boss spawn point sits about 60% along the map, centred.
        var spawn = map.bossSpawn!.Value;
        Assert.Equal(0f, spawn.X);
        // The spawn point as a fraction of the run: start 14, finish 114 and spawn 74 give 0.6.
        Assert.InRange((spawn.Z - map.start) / (finishZ - map.start), 0.5f, 0.7f);
    }

    [Theory]
    [MemberData(nameof(Indices))]
    public void Template_has_the_nodes_tags_and_volumes_the_game_expects(int index)
    {
        // Capture starts before the loads, so a warning raised while the template is built fails
        // the test.
        using var log = Log.Capture();
        var data = MapLibrary.LoadData(index)!;
        var t = Resources.Load<SceneObject>(MapLibrary.PathOf(index))!;
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);

        Assert.True(t.isTemplate);
        Assert.Equal("Map" + index, t.name);
        // Compares the order of the children as well as their names, so a new or moved group node
        // has to be entered here.
        Assert.Equal(["Ground", "Walls", "Water", "Enemies", "Barrels", "CoinBoxes", "Finish", "Decor", "BossSpawnPoint"],
            t.transform.children.Select(c => c.name));
        Assert.NotNull(t.GetComponent<MapAtmosphere>());

        var enemies = Node(t, "Enemies");
        Assert.Equal(data.enemies!.Count, enemies.childCount);
        // Enemies carry a sphere collider and a body of their own, so they are checked here and
        // not by AllTagged, which wants a box.
        foreach (var e in enemies.children)
        {
            Assert.Equal("Enemy", e.tag);
            Assert.True(e.sceneObject.GetComponent<SphereCollider>()!.isTrigger);
            Assert.True(e.sceneObject.GetComponent<Rigidbody>()!.isKinematic);
            Assert.NotNull(e.Find("Body")!.sceneObject.GetComponent<SkinnedMeshRenderer>());
            Assert.Equal(1, e.Find("Costume")!.childCount);
        }
        AllTagged(Node(t, "Barrels"), "TNT", data.barrels!.Count, trigger: true);
        AllTagged(Node(t, "CoinBoxes"), "CoinBox", data.coinBoxes!.Count, trigger: true);
        // Walls are the one group here that must be solid; the others are triggers.
        AllTagged(Node(t, "Walls"), "Wall", data.walls!.Count, trigger: false);
        AllTagged(Node(t, "Water"), "Water", data.water!.Count, trigger: true);
        AllTagged(Node(t, "Finish"), "End", 1, trigger: true);
        Assert.Equal(data.decor!.Count, Node(t, "Decor").childCount);
        Assert.Equal(data.bossSpawn!.Value, Node(t, "BossSpawnPoint").localPosition);
    }

    /// <summary>
    /// Takes its rows from the same set that the lane check in the layout test allows, so a kind
    /// added there is tested here as well.
    /// </summary>
    public static TheoryData<string> GroundDetail() => [.. DefaultKinds.GroundDetailKinds];

    // Scattered over the lane under the tank and the crowds: it must never look like, or act as, an obstacle.
    [Theory]
    [MemberData(nameof(GroundDetail))]
    public void Ground_detail_lies_flat_blocks_nothing_and_casts_no_shadow(string kind)
    {
        var catalog = KindCatalog.CreateDefault();
        // Built straight from the catalogue with an empty map, so the kind is tested even if no
        // shipped map uses it.
        var o = catalog.Build(new KindContext { kind = kind, category = KindCategory.Decor, catalog = catalog, map = new MapData() });
        Assert.Empty(o.GetComponentsInChildren<Collider>(true));
        var renderers = o.GetComponentsInChildren<MeshRenderer>(true);
        // Assert.All passes on an empty list, so there must be at least one renderer first.
        Assert.NotEmpty(renderers);
        Assert.All(renderers, r =>
        {
            Assert.False(r.castShadow);
            var b = r.sharedMesh!.bounds;
            // The top of the mesh in its own space: a centre at 0.1 with a half height of 0.1
            // gives 0.2, within the limit.
            Assert.InRange(b.center.Y + b.extents.Y, 0f, 0.3f);
        });
    }

    private static Transform Node(SceneObject root, string name) => root.transform.Find(name)!;

    /// <summary>
    /// The child count must match the data exactly. A count of zero passes with an empty node, as
    /// on a map without water.
    /// </summary>
    private static void AllTagged(Transform node, string tag, int count, bool trigger)
    {
        Assert.Equal(count, node.childCount);
        foreach (var c in node.children)
        {
            Assert.Equal(tag, c.tag);
            var box = c.sceneObject.GetComponent<BoxCollider>();
            Assert.NotNull(box);
            Assert.Equal(trigger, box.isTrigger);
        }
    }

    [Fact]
    public void Difficulty_grows_and_themes_differ()
    {
        var maps = Enumerable.Range(0, MapLibrary.Count).Select(i => MapLibrary.LoadData(i)!).ToList();
        // The position in the list equals the map index because the range starts at 0, so boss
        // maps must be filtered out before anything reorders or drops entries.
        var ordinary = maps.Where((_, i) => !MapLibrary.IsBossIndex(i)).ToList();
        // Every kind but the plain Bubble counts as hard, BubbleBig included.
        static int Hard(MapData m) => m.enemies!.Count(e => e.kind != "Bubble");

        Assert.True(ordinary[0].enemies!.Count <= 8, "the first map should teach with a few enemies");
        Assert.Equal(0, Hard(ordinary[0]));
        Assert.Empty(ordinary[0].water!);
        // Integer division leaves the middle out: 11 ordinary maps give the first 3 and the last
        // 3.
        var firstThird = ordinary.Take(ordinary.Count / 3).ToList();
        var lastThird = ordinary.Skip(ordinary.Count - ordinary.Count / 3).ToList();
        // The weakest late map must beat the strongest early one. Length is compared by average
        // only, so a single long early map is allowed.
        Assert.True(lastThird.Min(m => m.enemies!.Count) > firstThird.Max(m => m.enemies!.Count));
        Assert.True(lastThird.Min(Hard) > firstThird.Max(Hard));
        Assert.True(lastThird.Average(m => m.finish!.position!.Value.Z) > firstThird.Average(m => m.finish!.position!.Value.Z));
        Assert.Contains(maps, m => m.water!.Count > 0);
        Assert.Contains(maps, m => m.enemies!.Any(e => e.kind == "BubbleBig"));

        Assert.Equal(maps.Count, maps.Select(m => m.theme!.sky!.Value.ToHtml()).Distinct().Count());
        Assert.Equal(maps.Count, maps.Select(m => m.title).Distinct().Count());
        // Skies and titles must all differ, but ground colours may repeat a little: 12 maps need
        // at least 10.
        Assert.True(maps.Select(m => m.theme!.ground!.Value.ToHtml()).Distinct().Count() >= maps.Count - 2);
    }

    [Fact]
    public void Instances_run_in_a_world_with_active_tagged_objects_and_shared_materials()
    {
        var world = _world;
        using var log = Log.Capture();
        var template = Resources.Load<SceneObject>(MapLibrary.PathOf(2))!;
        var map = SceneObject.Instantiate(template);
        // Stepping before the checks lets the log also catch warnings from the running copy, not
        // just from loading.
        world.Step(1f / 60f);
        world.Step(1f / 60f);

        Assert.True(map.activeInHierarchy);
        Assert.False(template.activeSelf);
        var enemies = map.transform.Find("Enemies")!;
        Assert.All(enemies.children, e => Assert.True(e.sceneObject.activeInHierarchy && e.CompareTag("Enemy")));
        Assert.All(map.GetComponentsInChildren<Collider>(), c => Assert.True(c.isActiveAndEnabled));
        Assert.Contains(map.GetComponentsInChildren<Collider>(), c => c.CompareTag("End"));
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);

        // Same colour, same material: across copies and across maps.
        var other = Resources.Load<SceneObject>(MapLibrary.PathOf(3))!;
        Assert.Same(BarrelMaterial(template), BarrelMaterial(other));
        Assert.Same(BarrelMaterial(template), BarrelMaterial(map));
    }

    /// <summary>
    /// Looks at the first barrel only, so maps 2 and 3 each need at least one, and their first
    /// barrels must share a colour.
    /// </summary>
    private static Material? BarrelMaterial(SceneObject map) =>
        map.transform.Find("Barrels")!.GetChild(0).sceneObject.GetComponent<MeshRenderer>()!.sharedMaterial;
}
