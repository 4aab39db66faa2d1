using System.Globalization;
using System.Numerics;
using System.Text;
using Kestrune.Engine;

namespace Kestrune.Content.Maps;

/// <summary>
/// The shipped maps as resources: "Maps/Map0" … "Maps/Map{Count-1}" load as map templates.
/// </summary>
/// <remarks>
/// <para>The JSON texts are read straight from this assembly's embedded files ("assets/Maps/MapN.json"); they are
/// not registered as text assets, so "Maps/MapN" always means the built template. (If something also registers
/// the embedded texts with <see cref="Resources.RegisterEmbeddedTexts"/>, <c>Resources.Load&lt;SceneObject&gt;</c>
/// still returns the template: a builder wins over a text of the same path.)</para>
/// <para>Hooks: set <see cref="Catalog"/> changes (replace a kind, <see cref="KindCatalog.AfterBuild(string, Action{SceneObject, KindContext})"/>)
/// and <see cref="RootHook"/> before the first map is loaded; each template is built once, on first load.</para>
/// <para>A missing file, invalid JSON or a bad value never reaches the game: the problem is logged as one error
/// naming the file and the place, and that level gets Map0's layout instead (or, when Map0 itself is broken,
/// a small built-in map that always loads).</para>
/// </remarks>
public static class MapLibrary
{
    /// <summary>Resource folder of the templates, as the game's resources manager addresses them.</summary>
    public const string Folder = "Maps/";

    /// <summary>Suggested lowest map index drawn at random once the levels run past the last map.</summary>
    public const int IgnoreFirstMapRandom = 5;

    private const string EmbeddedPrefix = "assets/Maps/";

    private static Func<int, string?> _source = EmbeddedText;
    private static Func<int, string> _fileName = i => EmbeddedPrefix + "Map" + I(i) + ".json";

    /// <summary>The kinds used to build maps; replace builders or add hooks here before loading.</summary>
    public static KindCatalog Catalog { get; set; } = KindCatalog.CreateDefault();

    /// <summary>Runs on every built map root with its data (the game adds its <c>Map</c> component here).</summary>
    public static Action<SceneObject, MapData>? RootHook { get; set; }

    /// <summary>The number of consecutive map files (Map0, Map1, … up to the first missing index), set by <see cref="Register()"/>.</summary>
    public static int Count { get; private set; }

    /// <summary>Resource path of map <paramref name="index"/>: "Maps/Map3".</summary>
    public static string PathOf(int index) => Folder + "Map" + I(index);

    /// <summary>A boss arena in play: level index + 1 is a multiple of 4.</summary>
    public static bool IsBossIndex(int index) => ((index + 1) & 3) == 0;

    /// <summary>
    /// Counts the shipped map files and registers a template builder for each path "Maps/MapN". Returns
    /// <see cref="Count"/>. Registering again forgets the templates already built.
    /// </summary>
    public static int Register() => Register(EmbeddedText, i => EmbeddedPrefix + "Map" + I(i) + ".json");

    /// <summary>
    /// Same as <see cref="Register()"/> with another source of texts: <paramref name="source"/> gives the JSON of
    /// map N or null when there is no such file; <paramref name="fileName"/> names it in messages.
    /// </summary>
    public static int Register(Func<int, string?> source, Func<int, string> fileName)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(fileName);
        // Forget the previous set, so that a shorter one leaves no stale paths behind.
        for (var i = 0; i < Count; i++) Resources.Unregister(PathOf(i));
        _source = source;
        _fileName = fileName;
        var n = 0;
        while (n < 10_000 && source(n) != null) n++;
        Count = n;
        for (var i = 0; i < n; i++)
        {
            var index = i;
            Resources.Register(PathOf(index), () => BuildTemplate(index));
        }
        return n;
    }

    /// <summary>The number of consecutive shipped map files, without registering anything.</summary>
    public static int CountFiles()
    {
        var n = 0;
        while (n < 10_000 && EmbeddedText(n) != null) n++;
        return n;
    }

    /// <summary>Forgets the registered paths (and their built templates); <see cref="Count"/> becomes 0.</summary>
    public static void Unregister()
    {
        for (var i = 0; i < Count; i++) Resources.Unregister(PathOf(i));
        Count = 0;
        _source = EmbeddedText;
        _fileName = i => EmbeddedPrefix + "Map" + I(i) + ".json";
    }

    /// <summary>
    /// Builds the template of map <paramref name="index"/>, falling back as described on the class (one error
    /// logged per broken file). Never throws for bad content.
    /// </summary>
    public static SceneObject BuildTemplate(int index)
    {
        var name = "Map" + I(index);
        var loader = new MapLoader(Catalog, RootHook);
        if (TryLoad(loader, index, name, out var template, out var error)) return template!;
        if (index != 0)
        {
            Log.Error($"[Maps] {LogText.Outside(error, 500)} — using Map0 instead");
            if (TryLoad(loader, 0, name, out template, out var error0)) return template!;
            Log.Error($"[Maps] {LogText.Outside(error0, 500)} — using the built-in map instead");
        }
        else Log.Error($"[Maps] {LogText.Outside(error, 500)} — using the built-in map instead");
        return loader.Build(FallbackMap(), name);
    }

    /// <summary>Every problem of every shipped map (empty when all are good); for tests and the debug panel.</summary>
    public static List<MapError> ValidateAll(KindCatalog? catalog = null)
    {
        var errors = new List<MapError>();
        for (var i = 0; i < Count; i++)
        {
            var file = _fileName(i);
            var text = _source(i);
            if (text == null)
            {
                errors.Add(new MapError(file, "$", 0, "file not found"));
                continue;
            }
            try
            {
                errors.AddRange(MapValidator.Validate(MapJson.Parse(text, file), catalog ?? Catalog, IsBossIndex(i)));
            }
            catch (MapFormatException e)
            {
                errors.AddRange(e.errors);
            }
        }
        return errors;
    }

    /// <summary>The parsed data of map <paramref name="index"/>, or null when missing or unreadable.</summary>
    public static MapData? LoadData(int index)
    {
        var text = index >= 0 ? _source(index) : null;
        if (text == null) return null;
        try
        {
            return MapJson.Parse(text, _fileName(index)).map;
        }
        catch (MapFormatException)
        {
            return null;
        }
    }

    private static bool TryLoad(MapLoader loader, int index, string name, out SceneObject? template, out string error)
    {
        template = null;
        var file = _fileName(index);
        var text = _source(index);
        if (text == null)
        {
            error = new MapError(file, "$", 0, "file not found").ToString();
            return false;
        }
        try
        {
            template = loader.Load(text, file, name, IsBossIndex(index));
            error = "";
            return true;
        }
        catch (MapFormatException e)
        {
            error = e.Message;
            return false;
        }
    }

    /// <summary>A plain meadow lane with two slow enemies, a coin box and the finish line in sight: always loads.</summary>
    public static MapData FallbackMap()
    {
        var green = DefaultKinds.Hex("#7CC95A");
        return new MapData
        {
            name = "Fallback",
            title = "Meadow",
            start = 14f,
            length = 60f,
            width = 22f,
            theme = new MapTheme { ground = green, wall = DefaultKinds.Hex("#8A6B4A"), sky = DefaultKinds.Hex("#9ED8F5"), ambient = Color.white, water = DefaultKinds.Hex("#3FA9F5C8") },
            ground = [new BoxData { position = new Vector3(0f, -0.25f, 49f), size = new Vector3(30f, 0.5f, 74f) }],
            walls =
            [
                new BoxData { position = new Vector3(-11.5f, 0.6f, 49f), size = new Vector3(1f, 1.2f, 74f) },
                new BoxData { position = new Vector3(11.5f, 0.6f, 49f), size = new Vector3(1f, 1.2f, 74f) },
            ],
            enemies =
            [
                new EnemyData { position = new Vector3(-3f, 0f, 40f), kind = "Bubble", costume = "None" },
                new EnemyData { position = new Vector3(3f, 0f, 52f), kind = "Bubble", costume = "Helmet" },
            ],
            coinBoxes = [new CoinBoxData { position = new Vector3(5f, 0f, 30f) }],
            finish = new FinishData { position = new Vector3(0f, 0f, 74f), width = 22f },
            decor =
            [
                new DecorData { kind = "Tree", position = new Vector3(-13.5f, 0f, 30f) },
                new DecorData { kind = "Tree", position = new Vector3(13.5f, 0f, 55f) },
            ],
            bossSpawn = new Vector3(0f, 0f, 50f),
        };
    }

    private static string? EmbeddedText(int index)
    {
        var asm = typeof(MapLibrary).Assembly;
        using var stream = asm.GetManifestResourceStream(EmbeddedPrefix + "Map" + I(index) + ".json");
        if (stream == null) return null;
        using var reader = new StreamReader(stream, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    private static string I(int i) => i.ToString(CultureInfo.InvariantCulture);
}
