/*
 * Checks the points where a game can shape maps: replaced builders, hooks after a build, the root
 * hook, and the atmosphere that colours the sky. The small component classes are attached by those
 * hooks, and the tests look for them on the loaded template or on its instance. The first test
 * works on a catalogue of its own, while the others go through the static MapLibrary and
 * unregister it at the end.
 */
using Kestrune.Content.Maps;
using Kestrune.Engine;

namespace Kestrune.Content.Tests.Maps;

/// <summary>Stands in for the game's components added through the hooks.</summary>
public sealed class FakeMapComponent : Behaviour
{
    /// <summary>
    /// Points into the map's own tree, which lets a test see whether instantiation redirects such
    /// references to the copy.
    /// </summary>
    public Transform? enemiesParent;
    public Transform? bossSpawnPoint;
    public string title = "";
    /// <summary>
    /// A counter and not a flag, so that a second Start would be noticed.
    /// </summary>
    public int started;
    protected override void Start() => started++;
}

public sealed class FakeCoinBox : Behaviour
{
    public int bonusCoinsAmount;
}

/// <summary>
/// Holds no data; its presence alone shows that the replaced builder ran.
/// </summary>
public sealed class Marker : Component;

[Collection("Maps")]
public class MapHookTests
{
    [Fact]
    public void A_replaced_builder_and_build_hooks_shape_what_maps_contain()
    {
        var catalog = KindCatalog.CreateDefault();
        // Fetched before the replacement is registered. Looked up inside the new builder, it would
        // return that builder itself and recurse without end.
        var original = catalog.GetBuilder("Bubble")!;
        catalog.Register("Bubble", ctx =>
        {
            var o = original(ctx);
            o.AddComponent<Marker>();
            return o;
        });
        catalog.AfterBuild("CoinBox", (o, ctx) => o.AddComponent<FakeCoinBox>().bonusCoinsAmount = ctx.coins);
        var enemyKinds = new List<string>();
        // Hooked to the category, so it runs for each enemy kind, in file order. An enemy without
        // a costume in the file arrives as "None".
        catalog.AfterBuild(KindCategory.Enemy, (o, ctx) => enemyKinds.Add(ctx.kind + "/" + ctx.costume));

        var t = new MapLoader(catalog).Load(MapErrorTests.Good, "tiny.json");

        var enemies = t.transform.Find("Enemies")!;
        Assert.NotNull(enemies.GetChild(0).sceneObject.GetComponent<Marker>());
        Assert.Null(enemies.GetChild(1).sceneObject.GetComponent<Marker>()); // BubbleFast keeps its own builder
        Assert.Equal(["Bubble/Helmet", "BubbleFast/None"], enemyKinds);
        Assert.Equal("Helmet", enemies.GetChild(0).Find("Costume")!.GetChild(0).name);
        Assert.Equal(12, t.transform.Find("CoinBoxes")!.GetChild(0).sceneObject.GetComponent<FakeCoinBox>()!.bonusCoinsAmount);

        // Without a category only a known kind can be replaced. A new kind needs one, and a known
        // kind can't be moved to another, so a mistyped name fails at once.
        Assert.Throws<KeyNotFoundException>(() => catalog.Register("Dragon", ctx => SceneObject.CreateDetached("Dragon")));
        Assert.Throws<ArgumentException>(() => catalog.Register("Bubble", KindCategory.Decor, ctx => SceneObject.CreateDetached("x")));
        catalog.Register("Dragon", KindCategory.Enemy, ctx => SceneObject.CreateDetached("Dragon"));
        Assert.True(catalog.Has("Dragon", KindCategory.Enemy));
    }

    [Fact]
    public void The_root_hook_attaches_the_map_component_which_survives_instantiation()
    {
        try
        {
            MapLibrary.Catalog = KindCatalog.CreateDefault();
            // Set before the template is loaded, because the hook runs on the template's root and
            // instances merely inherit what it attached.
            MapLibrary.RootHook = (root, data) =>
            {
                var m = root.AddComponent<FakeMapComponent>();
                m.enemiesParent = root.transform.Find(data.enemiesNode);
                m.bossSpawnPoint = root.transform.Find("BossSpawnPoint");
                m.title = data.title ?? "";
            };
            MapLibrary.Register();
            var template = Resources.Load<SceneObject>("Maps/Map0")!;
            Assert.Equal("Green Meadow", template.GetComponent<FakeMapComponent>()!.title);

            var world = new World();
            var map = SceneObject.Instantiate(template);
            // Start runs during a step, not at instantiation, so the counter is read after this.
            world.Step(1f / 60f);
            var c = map.GetComponent<FakeMapComponent>()!;
            Assert.Equal(1, c.started);
            // References inside the tree point into the copy, not the template.
            Assert.Same(map.transform.Find("Enemies"), c.enemiesParent);
            Assert.Same(map.transform.Find("BossSpawnPoint"), c.bossSpawnPoint);
        }
        finally
        {
            MapLibrary.RootHook = null;
            MapLibrary.Unregister();
        }
    }

    [Fact]
    public void The_atmosphere_takes_over_the_sky_while_the_map_is_shown()
    {
        var world = new World();
        var camObj = new SceneObject("Camera") { tag = Camera.MainCameraTag };
        var cam = camObj.AddComponent<Camera>();
        // Remembered so that the end of the test can show that the camera gets its own colour
        // back, not some default.
        var before = cam.backgroundColor;
        MapLibrary.Register();
        var map = SceneObject.Instantiate(Resources.Load<SceneObject>("Maps/Map8")!);
        world.Step(1f / 60f);
        Assert.Equal(MapLibrary.LoadData(8)!.theme!.sky!.Value, cam.backgroundColor);
        SceneObject.Destroy(map);
        // Destroying the map alone isn't relied on to restore the sky; the colour is checked after
        // one more frame.
        world.Step(1f / 60f);
        Assert.Equal(before, cam.backgroundColor);
        MapLibrary.Unregister();
    }
}
