/*
 * Checks how resources are loaded as a numbered series, as a whole folder and as JSON records,
 * along with the log lines each way gives. RegisterSeries supplies the entries under one test
 * folder, and Kit adds a world, a log capture and a manager whose categories decide whether load
 * messages appear.
 */
using Kestrune.Engine;
using Kestrune.Plinth;

namespace Kestrune.Tests.Levels;

public class AResourcesManagerTests
{
    public sealed class Record
    {
        public int count;
        public string? title;
    }

    private const string Folder = "LevelsTest/ARes/";

    private static void RegisterSeries()
    {
        // Wave3 is left out on purpose: the series must stop there, while a folder load must still
        // find Wave4.
        foreach (var n in new[] { "Wave0", "Wave1", "Wave2", "Wave4" })
        {
            var name = n;
            Resources.Register(Folder + name, () => SceneObject.CreateTemplate(name));
        }
        // The trailing comma is deliberate, since the loader has to accept it. The next entry
        // breaks off in the middle and cannot be parsed.
        Resources.RegisterText(Folder + "Record", "{ \"count\": 3, \"title\": \"Ok\", }");
        Resources.RegisterText(Folder + "Broken", "{ \"count\": ");
    }

    /// <summary>
    /// Capturing starts before the manager is created, so its messages are caught too. The caller
    /// owns the returned capture and must dispose it.
    /// </summary>
    private static (World world, Log.LogCapture log) Kit(bool resourceLogs)
    {
        var world = new World();
        RegisterSeries();
        var log = Log.Capture();
        var kit = new SceneObject("KRManager").AddComponent<KRManager>();
        kit.krConfig.activeLogs = resourceLogs ? KRConfig.KRLogCategories.KitResourceLoad : KRConfig.KRLogCategories.None;
        return (world, log);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_numbered_series_stops_at_the_first_gap_and_says_so_under_its_log_category(bool resourceLogs)
    {
        var (world, log) = Kit(resourceLogs);
        using var _ = log;
        var waves = AResourcesManager.LoadIterator<SceneObject>(Folder + "Wave", 0);
        Assert.Equal(["Wave0", "Wave1", "Wave2"], waves.Select(w => w.name));
        // Starting at 2 finds only Wave2 before the gap. Its count of one keeps it from matching
        // the line for three below.
        Assert.Single(AResourcesManager.LoadIterator<SceneObject>(Folder + "Wave", 2));

        const string line = "[Plinth - Ressource Loader] [" + Folder + "Wave] : 3 SceneObject load !";
        Assert.Equal(resourceLogs ? 1 : 0, log.Count(line));

        var byName = AResourcesManager.LoadDictionary<SceneObject>(Folder);
        // A folder load takes no notice of numbering, and the two text records are not among its
        // templates.
        Assert.Equal(["Wave0", "Wave1", "Wave2", "Wave4"], byName.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(resourceLogs ? 1 : 0, log.Count("[Plinth - Ressource Loader] [" + Folder + "] : 4 SceneObject load !"));
        world.Clear();
    }

    [Fact]
    public void Json_records_load_and_a_missing_or_broken_one_gives_an_empty_record()
    {
        _ = new World();
        RegisterSeries();
        using var log = Log.Capture();
        var ok = AResourcesManager.LoadJson<Record>(Folder + "Record");
        Assert.Equal((3, "Ok"), (ok.count, ok.title));

        var missing = AResourcesManager.LoadJson<Record>(Folder + "Nothing");
        Assert.Equal((0, null), (missing.count, missing.title));
        Assert.Equal(1, log.Count("[JSON]: " + Folder + "Nothing not found !"));

        var broken = AResourcesManager.LoadJson<Record>(Folder + "Broken");
        // A text that cannot be parsed gives a default record and a log line, and no exception
        // reaches the caller.
        Assert.Equal(0, broken.count);
        Assert.True(log.Any(l => l.StartsWith("[JSON]: " + Folder + "Broken", StringComparison.Ordinal)));
    }
}
