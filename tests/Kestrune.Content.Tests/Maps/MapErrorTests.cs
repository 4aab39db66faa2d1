/*
 * Checks that a faulty map file is refused with its file name, JSON path and line, and that the
 * library still delivers a playable template. Good is a small valid map; Break swaps one piece of
 * it, and each case compares the first reported error with the place that was broken. Further
 * tests load variants directly through MapLoader to check the rules on finish and boss arena, or
 * register a set of texts with MapLibrary and follow the fallback from a broken slot to Map0 and
 * on to the built-in map. The expected line numbers depend on the layout of Good, so moving a line
 * there means updating the cases.
 */
using Kestrune.Content.Maps;
using Kestrune.Engine;

namespace Kestrune.Content.Tests.Maps;

[Collection("Maps")]
public class MapErrorTests
{
    // One field per line, so that a case can name the line it breaks.
    internal const string Good = """
        {
          "name": "Tiny",
          "theme": { "ground": "#7CC95A", "wall": "#8A6B4A", "sky": "#9ED8F5" },
          "length": 40,
          "width": 20,
          "ground": [ { "position": [0, -0.25, 36], "size": [24, 0.5, 50] } ],
          "walls": [ { "position": [-10.5, 0.6, 36], "size": [1, 1.2, 50] } ],
          "water": [ { "position": [6, 0, 30], "size": [3, 0.3, 3] } ],
          "enemies": [
            { "position": [0, 0, 30], "kind": "Bubble", "costume": "Helmet" },
            { "position": [2, 0, 32], "kind": "BubbleFast" }
          ],
          "barrels": [ { "position": [1, 0, 28] } ],
          "coinBoxes": [ { "position": [-4, 0, 24], "coins": 12 } ],
          "finish": { "position": [0, 0, 54], "width": 18 },
          "decor": [ { "kind": "Tree", "position": [-11, 0, 20], "scale": 1.5 } ],
          "bossSpawn": [0, 0, 38]
        }
        """;

    /// <summary>
    /// Returns Good with one piece replaced. Replace swaps every match, so the text in from should
    /// occur just once.
    /// </summary>
    private static string Break(string from, string to)
    {
        // Replace leaves the text unchanged when nothing matches; this check makes an outdated
        // pattern fail here instead of passing a valid map on as a broken one.
        Assert.Contains(from, Good);
        return Good.Replace(from, to);
    }

    public static TheoryData<string, string, string, int, string> Cases() => new()
    {
        { "invalid JSON", Break("\"width\": 20,", "\"width\": 20,,"), "$", 5, "" },
        { "wrong type", Break("\"length\": 40", "\"length\": \"long\""), "$.length", 4, "" },
        { "bad colour", Break("\"sky\": \"#9ED8F5\"", "\"sky\": \"skyish\""), "$.theme.sky", 3, "skyish" },
        { "short vector", Break("[1, 0, 28]", "[1, 0]"), "$.barrels[0].position", 13, "3 numbers" },
        { "unknown field", Break("\"coins\": 12", "\"coinz\": 12"), "$.coinBoxes[0].coinz", 14, "coinz" },
        { "unknown enemy kind", Break("\"kind\": \"BubbleFast\"", "\"kind\": \"Bubbel\""), "$.enemies[1].kind", 11, "Bubbel" },
        { "unknown costume", Break("\"costume\": \"Helmet\"", "\"costume\": \"Tophat\""), "$.enemies[0].costume", 10, "Tophat" },
        { "unknown decor", Break("\"kind\": \"Tree\"", "\"kind\": \"Palmtree\""), "$.decor[0].kind", 16, "Palmtree" },
        { "negative size", Break("[3, 0.3, 3]", "[3, -0.3, 3]"), "$.water[0].size", 8, "positive" },
        { "zero scale", Break("\"scale\": 1.5", "\"scale\": 0"), "$.decor[0].scale", 16, "positive" },
        { "missing kind", Break(", \"kind\": \"BubbleFast\"", ""), "$.enemies[1].kind", 11, "missing" },
        { "missing finish", Break("\"finish\": { \"position\": [0, 0, 54], \"width\": 18 },", ""), "$.finish", 1, "missing" },
        { "off the ground", Break("[-4, 0, 24]", "[-40, 0, 24]"), "$.coinBoxes[0].position", 14, "off the ground" },
        { "negative width", Break("\"width\": 18", "\"width\": -18"), "$.finish.width", 15, "positive" },
        { "overflowing number", Break("\"length\": 40", "\"length\": 1e39"), "$.length", 4, "" },
        { "absurd count", Break("\"enemies\": [", "\"enemies\": [" + string.Concat(Enumerable.Repeat("{ \"position\": [0, 0, 30], \"kind\": \"Bubble\" },", MapValidator.MaxEnemies - 1))),
            "$.enemies", 9, "2,001 enemies; a map may have at most 2,000" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_bad_file_is_reported_with_its_name_path_and_line(string what, string json, string path, int line, string detail)
    {
        var ex = Assert.Throws<MapFormatException>(() => new MapLoader(KindCatalog.CreateDefault()).Load(json, "assets/Maps/Map7.json"));
        // Only the first error is compared, so the intended fault has to be reported ahead of any
        // that follow from it.
        var error = ex.errors[0];
        Assert.True(error.file == "assets/Maps/Map7.json" && error.path == path && error.line == line,
            $"{what}: got {error}");
        Assert.Contains(detail, error.message);
        // The exception's own text opens with file, path and line, so logging the message alone is
        // enough to find the fault.
        Assert.StartsWith($"assets/Maps/Map7.json: {path} (line {line}): ", ex.Message);
    }

    [Fact]
    public void The_fixture_itself_is_good_and_builds()
    {
        var t = new MapLoader(KindCatalog.CreateDefault()).Load(Good, "tiny.json");
        Assert.Equal("Tiny", t.name);
        Assert.Equal(2, t.transform.Find("Enemies")!.childCount);
    }

    [Fact]
    public void Blocked_finish_without_enemies_is_an_error_and_boss_arenas_need_room()
    {
        var loader = new MapLoader(KindCatalog.CreateDefault());
        // At 24 units this wall is as wide as the ground, and it stands at z 45, between the start
        // of the lane and the finish at z 54, leaving no way round.
        var wall = "{ \"position\": [0, 0.6, 45], \"size\": [24, 1.2, 1] }";
        var blocked = Break("\"walls\": [ ", "\"walls\": [ " + wall + ", ");
        Assert.False(MapValidator.IsFinishReachable(MapJson.Parse(blocked, "b.json").map));
        loader.Load(blocked, "b.json"); // enemies to clear: still winnable

        // The first pattern includes the comma after the entry, so removing both entries leaves a
        // valid empty list and not a JSON error.
        var noEnemies = blocked.Replace("""{ "position": [0, 0, 30], "kind": "Bubble", "costume": "Helmet" },""", "")
            .Replace("""{ "position": [2, 0, 32], "kind": "BubbleFast" }""", "");
        var ex = Assert.Throws<MapFormatException>(() => loader.Load(noEnemies, "b.json"));
        Assert.Equal("$.finish", ex.errors[0].path);

        // A wall within the open circle around the boss spawn point is fine on a normal level only.
        var crowded = Break("\"bossSpawn\": [0, 0, 38]", "\"bossSpawn\": [-6, 0, 38]");
        loader.Load(crowded, "c.json");
        ex = Assert.Throws<MapFormatException>(() => loader.Load(crowded, "c.json", bossArena: true));
        Assert.Equal("$.walls[0]", ex.errors[0].path);
    }

    [Fact]
    public void Broken_maps_log_one_error_and_fall_back_to_map0_then_to_the_built_in_map()
    {
        var texts = new Dictionary<int, string>
        {
            [0] = Good,
            [1] = Break("\"kind\": \"BubbleFast\"", "\"kind\": \"Bubbel\""),
            [2] = "{ not json",
            // 3 missing: reported by name, and only that level falls back; 4 still counts.
            [4] = Good,
        };
        try
        {
            using (var log = Log.Capture())
            {
                // The count is one more than the highest filled slot, 4, and not the number of
                // texts, so the gap at slot 3 keeps its place and Map4 stays level 5.
                Assert.Equal(5, MapLibrary.Register(i => texts.GetValueOrDefault(i), i => $"test/Map{i}.json"));
                var gap = Assert.Single(log.Entries);
                Assert.Contains("Map3.json is missing", gap.Message);
                Assert.Contains("level 4 will use Map0", gap.Message);
                Assert.Equal([gap.Message], MapLibrary.Problems);
            }
            Assert.True(Resources.Exists("Maps/Map3"));
            Assert.Equal(2, Resources.Load<SceneObject>("Maps/Map3")!.transform.Find("Enemies")!.childCount); // Map0's layout
            Assert.Equal(2, Resources.Load<SceneObject>("Maps/Map4")!.transform.Find("Enemies")!.childCount);

            using (var log = Log.Capture())
            {
                var t = Resources.Load<SceneObject>("Maps/Map1")!;
                // The template takes its name from the slot that was asked for, although its
                // contents come from Map0.
                Assert.Equal("Map1", t.name);
                Assert.Equal(2, t.transform.Find("Enemies")!.childCount); // Map0's layout
                // One broken file gives one log line, which names both the fault and the
                // replacement used.
                var line = Assert.Single(log.Entries);
                Assert.Equal(LogLevel.Error, line.Level);
                Assert.Contains("test/Map1.json: $.enemies[1].kind (line 11): unknown enemy kind 'Bubbel'", line.Message);
                Assert.Contains("Map0", line.Message);
            }

            // Map0 now has a two-number vector, so the fallback is broken as well and only the
            // built-in map is left.
            texts[0] = Break("[0, -0.25, 36]", "[0, -0.25]");
            // Registered outside the capture below, so the message about the missing Map3 doesn't
            // count towards its single entry.
            MapLibrary.Register(i => texts.GetValueOrDefault(i), i => $"test/Map{i}.json");
            using (var log = Log.Capture())
            {
                var t = Resources.Load<SceneObject>("Maps/Map0")!;
                Assert.Equal("Map0", t.name);
                Assert.Equal(MapLibrary.FallbackMap().enemies!.Count, t.transform.Find("Enemies")!.childCount);
                var line = Assert.Single(log.Entries);
                Assert.Contains("test/Map0.json: $.ground[0].position (line 6)", line.Message);
                Assert.Contains("built-in", line.Message);

                // Without this the line about Map0 would still be there, and the count below would
                // be three instead of two.
                log.Clear();
                Assert.NotNull(Resources.Load<SceneObject>("Maps/Map2"));
                Assert.Equal(2, log.Entries.Count); // Map2 broken, then Map0 broken: each named once
                Assert.Contains("test/Map2.json", log.Entries[0].Message);
            }
        }
        finally
        {
            // The library would otherwise go on using this test's texts in the tests that follow.
            MapLibrary.Unregister();
        }
    }

    [Fact]
    public void The_built_in_fallback_map_is_valid()
    {
        // Serializing and parsing again sends the built-in map through the same path as a file,
        // which also proves that it can be written as valid JSON.
        var json = MapJson.Serialize(MapLibrary.FallbackMap());
        var parsed = MapJson.Parse(json, "fallback");
        // Validated as a boss arena because that adds the demand for open room around the spawn
        // point, so the map can stand in on either sort of level.
        Assert.Empty(MapValidator.Validate(parsed, KindCatalog.CreateDefault(), bossArena: true));
        Assert.True(MapValidator.IsFinishReachable(parsed.map));
    }
}
