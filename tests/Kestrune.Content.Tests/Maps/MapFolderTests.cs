/*
 * Checks how maps found in a folder on disk replace and extend the shipped ones, and how gaps and
 * broken files reach the log and the screen. Folder gives a test its own temporary directory; the
 * test writes files there, points MapLibrary.Folders at it, and then registers the maps or boots
 * the game. Disposing Folder clears that static setting and registers the shipped maps again. One
 * test uses a source function instead of a folder, to cover a set without Map0.
 */
using Kestrune.Content.Maps;
using Kestrune.Engine;

namespace Kestrune.Content.Tests.Maps;

[Collection("Maps")]
public class MapFolderTests
{
    private const float Dt = 1f / 60f;

    private static string Shipped(int index)
    {
        using var s = typeof(MapLibrary).Assembly.GetManifestResourceStream("assets/Maps/Map" + index + ".json")!;
        return new StreamReader(s).ReadToEnd();
    }

    private sealed class Folder : IDisposable
    {
        /// <summary>
        /// A fresh directory for each test, so files left by one can't show up as maps in another.
        /// </summary>
        public readonly string path = Directory.CreateTempSubdirectory("kestrune-maps-").FullName;

        public void Write(string name, string text) => File.WriteAllText(Path.Combine(path, name), text);

        public void Dispose()
        {
            // The folder list is emptied before registering, so that Register finds the shipped
            // maps alone, and the directory is deleted last, when the library no longer points to
            // it.
            MapLibrary.Folders = [];
            MapLibrary.Register();
            World.Current = null;
            Directory.Delete(path, true);
        }
    }

    [Fact]
    public void A_folder_overrides_and_adds_maps_by_name_and_a_gap_is_reported_not_cut()
    {
        using var folder = new Folder();
        var shipped = MapLibrary.CountFiles();
        // Map0 replaced by a copy of Map2, and one map past a gap.
        folder.Write("Map0.json", Shipped(2));
        // With 20 shipped maps, Map0 to Map19, this writes Map21 and leaves Map20 as the gap. The
        // count is then 22, and level 21 is the one that falls back.
        folder.Write($"Map{shipped + 1}.json", Shipped(1));
        // The count and the single problem expected below hold only if this name and notes.txt are
        // both passed over.
        folder.Write("Map01.json", "not a map name");
        folder.Write("notes.txt", "ignored");
        // Far too big to be a map: refused before it is read (a sparse file, so the test writes nothing).
        using (var big = File.Create(Path.Combine(folder.path, "Map3.json"))) big.SetLength(MapLibrary.MaxFileBytes + 1);
        MapLibrary.Folders = [folder.path];
        using var log = Log.Capture();
        Assert.Equal(shipped + 2, MapLibrary.Register());
        // The oversized Map3 is not listed here, because its slot does have a file; it is reported
        // in the log instead.
        var gap = Assert.Single(MapLibrary.Problems);
        Assert.Contains($"Map{shipped}.json is missing", gap);
        Assert.Contains($"level {shipped + 1} will use Map0", gap);

        Assert.Equal(MapLibrary.LoadData(2)!.name, MapLibrary.LoadData(0)!.name);
        Assert.Equal(Shipped(1).Length, File.ReadAllText(Path.Combine(folder.path, $"Map{shipped + 1}.json")).Length);
        Assert.NotNull(MapLibrary.LoadData(shipped + 1));
        Assert.Null(MapLibrary.LoadData(shipped));
        // The refused file still hides the shipped Map3: the slot gives no data instead of
        // returning to the shipped map.
        Assert.Null(MapLibrary.LoadData(3));
        Assert.Contains(log.Entries, e => e.Message.Contains("Map3.json: 16,777,217 bytes, more than a map file may have", StringComparison.Ordinal));
        // The gap's slot still loads: the replaced Map0, named after its own slot.
        Assert.Equal("Map" + shipped, Resources.Load<SceneObject>(MapLibrary.PathOf(shipped))!.name);
    }

    [Fact]
    public void Without_any_Map0_the_first_level_is_the_built_in_map_with_ground()
    {
        try
        {
            // Slot 1 alone is filled, yet the count is 2, because the missing slot 0 keeps its
            // number.
            Assert.Equal(2, MapLibrary.Register(i => i == 1 ? Shipped(1) : null, i => $"test/Map{i}.json"));
            Assert.Contains("Map0.json is missing", MapLibrary.Problems[0]);
            Assert.Contains("the built-in map", MapLibrary.Problems[0]);
            using var log = Log.Capture();
            var t = Resources.Load<SceneObject>("Maps/Map0")!;
            Assert.True(t.transform.Find("Ground")!.childCount > 0);
            Assert.Equal(MapLibrary.FallbackMap().enemies!.Count, t.transform.Find("Enemies")!.childCount);
        }
        finally
        {
            MapLibrary.Register();
        }
    }

    [Fact]
    public void A_broken_map_in_the_data_folder_is_shown_on_screen_for_a_few_seconds_and_the_level_falls_back()
    {
        using var folder = new Folder();
        folder.Write("Map1.json", Shipped(1).Replace("\"kind\": \"Bubble\"", "\"kind\": \"Dragon\"", StringComparison.Ordinal));
        // Register isn't called here, so the test also proves that booting picks up the folder by
        // itself.
        MapLibrary.Folders = [folder.path];
        var world = new World();
        using var log = Log.Capture();
        try
        {
            GameBoot.Start(world, new MemoryStore());
            // Level 2 plays Map1, the file broken above.
            GameBoot.SetLevel(2);
            var notice = world.FindObjectOfType<MapProblemNotice>()!;
            world.Step(Dt);
            var game = world.FindObjectOfType<Game>()!;
            Assert.Equal(Game.States.Home, game.state);
            Assert.NotNull(game.map);
            var shown = notice.shownText;
            Assert.Contains(Path.Combine(folder.path, "Map1.json"), shown);
            Assert.Contains("$.enemies[", shown);
            Assert.Contains("(line ", shown);
            Assert.Contains("Dragon", shown);
            Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Dragon", StringComparison.Ordinal));
            // Steps through the whole display time at 60 frames a second, with ten frames to spare
            // for rounding.
            for (var i = 0; i < (int)(MapProblemNotice.ShowSeconds / Dt) + 10; i++) world.Step(Dt);
            Assert.Equal("", notice.shownText);
        }
        finally
        {
            // Runs before Folder is disposed, which then resets World.Current and deletes the
            // files.
            world.Clear();
        }
    }
}
