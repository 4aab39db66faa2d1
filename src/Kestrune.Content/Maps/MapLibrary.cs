using System.Globalization;
using System.Numerics;
using System.Text;
using Kestrune.Engine;

namespace Kestrune.Content.Maps;

/// <summary>
/// The maps as resources: "Maps/Map0" … "Maps/Map{Count-1}" load as map templates, built from the shipped files and
/// from the <c>MapN.json</c> files of <see cref="Folders"/>, which replace or add to them.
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

    // The registered set is kept per thread, like the worlds and their resources: worlds booted on
    // other threads (tests in parallel) each have their own maps, hooks and problems.
    [ThreadStatic] private static Func<int, string?>? _sourceSet;
    [ThreadStatic] private static Func<int, string>? _fileNameSet;
    [ThreadStatic] private static KindCatalog? _catalog;
    [ThreadStatic] private static Action<SceneObject, MapData>? _rootHook;
    [ThreadStatic] private static int _count;
    [ThreadStatic] private static IReadOnlyList<string>? _folders;
    [ThreadStatic] private static List<string>? _problemList;
    [ThreadStatic] private static Action<string>? _problemReported;

    private static Func<int, string?> _source => _sourceSet ?? EmbeddedText;
    private static Func<int, string> _fileName => _fileNameSet ?? EmbeddedFileName;
    private static List<string> _problems => _problemList ??= [];

    private static string EmbeddedFileName(int i) => EmbeddedPrefix + "Map" + I(i) + ".json";

    /// <summary>The kinds used to build maps; replace builders or add hooks here before loading.</summary>
    public static KindCatalog Catalog
    {
        get => _catalog ??= KindCatalog.CreateDefault();
        set => _catalog = value;
    }

    /// <summary>Runs on every built map root with its data (the game adds its <c>Map</c> component here).</summary>
    public static Action<SceneObject, MapData>? RootHook
    {
        get => _rootHook;
        set => _rootHook = value;
    }

    /// <summary>The number of map slots (one more than the highest map number found), set by <see cref="Register()"/>; at least 1.</summary>
    public static int Count
    {
        get => _count;
        private set => _count = value;
    }

    /// <summary>The highest map number looked for; files past it are reported and ignored.</summary>
    public const int MaxMaps = 1000;

    /// <summary>
    /// Folders whose <c>MapN.json</c> files add to or replace the shipped maps, the first folder winning;
    /// read by <see cref="Register()"/>. Empty by default (only the shipped maps).
    /// </summary>
    public static IReadOnlyList<string> Folders
    {
        get => _folders ?? [];
        set => _folders = value;
    }

    /// <summary>Every map problem reported since the last registration (gaps, broken files), in order.</summary>
    public static IReadOnlyList<string> Problems => _problems;

    /// <summary>Raised with each map problem as it is reported (the game shows them on screen).</summary>
    public static event Action<string>? ProblemReported
    {
        add => _problemReported += value;
        remove => _problemReported -= value;
    }


    /// <summary>Resource path of map <paramref name="index"/>: "Maps/Map3".</summary>
    public static string PathOf(int index) => Folder + "Map" + I(index);

    /// <summary>A boss arena in play: level index + 1 is a multiple of 4.</summary>
    public static bool IsBossIndex(int index) => ((index + 1) & 3) == 0;

    /// <summary>
    /// Finds the map files by name — the shipped ones and those in <see cref="Folders"/> — and registers a
    /// template builder for each path "Maps/Map0" … up to the highest number found. A missing number in
    /// between is reported by name and its level falls back like a broken file. Returns <see cref="Count"/>.
    /// Registering again forgets the templates already built.
    /// </summary>
    public static int Register()
    {
        var found = new SortedDictionary<int, string>();
        foreach (var name in typeof(MapLibrary).Assembly.GetManifestResourceNames())
            if (name.StartsWith(EmbeddedPrefix, StringComparison.Ordinal) && IndexOfFile(name[EmbeddedPrefix.Length..]) is int i)
                found[i] = name;
        var overrides = new Dictionary<int, string>();
        for (var f = Folders.Count - 1; f >= 0; f--)
        {
            var folder = Folders[f];
            if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder)) continue;
            foreach (var file in Directory.EnumerateFiles(folder, "Map*.json"))
                if (IndexOfFile(Path.GetFileName(file)) is int i)
                {
                    overrides[i] = file;
                    found[i] = file;
                }
        }
        return Register(found.Keys, i => overrides.TryGetValue(i, out var file) ? FileText(file) : EmbeddedText(i),
            i => overrides.TryGetValue(i, out var file) ? file : EmbeddedPrefix + "Map" + I(i) + ".json");
    }

    /// <summary>
    /// Same as <see cref="Register()"/> with another source of texts: <paramref name="source"/> gives the JSON of
    /// map N or null when there is no such file; <paramref name="fileName"/> names it in messages. Every number
    /// up to <see cref="MaxMaps"/> is asked for.
    /// </summary>
    public static int Register(Func<int, string?> source, Func<int, string> fileName)
    {
        ArgumentNullException.ThrowIfNull(source);
        var present = new List<int>();
        for (var i = 0; i < MaxMaps; i++)
            if (source(i) != null) present.Add(i);
        return Register(present, source, fileName);
    }

    private static int Register(IEnumerable<int> present, Func<int, string?> source, Func<int, string> fileName)
    {
        ArgumentNullException.ThrowIfNull(fileName);
        // Forget the previous set, so that a shorter one leaves no stale paths behind.
        for (var i = 0; i < Count; i++) Resources.Unregister(PathOf(i));
        _problems.Clear();
        _sourceSet = source;
        _fileNameSet = fileName;
        var have = new HashSet<int>();
        foreach (var i in present)
        {
            if (i < MaxMaps) have.Add(i);
            else Report($"[Maps] {fileName(i)}: map numbers stop at {MaxMaps - 1}; this file is ignored");
        }
        // Map0 always exists as a slot: without its file it is the built-in map, never a level without ground.
        var n = have.Count == 0 ? 1 : have.Max() + 1;
        Count = n;
        for (var i = 0; i < n; i++)
        {
            if (!have.Contains(i))
                Report($"[Maps] Map{I(i)}.json is missing (maps run to Map{I(n - 1)}); level {I(i + 1)} will use {(i == 0 ? "the built-in map" : "Map0")} instead");
            var index = i;
            Resources.Register(PathOf(index), () => BuildTemplate(index));
        }
        return n;
    }

    /// <summary>The number of shipped map slots (highest shipped map number + 1), without registering anything.</summary>
    public static int CountFiles()
    {
        var n = 0;
        foreach (var name in typeof(MapLibrary).Assembly.GetManifestResourceNames())
            if (name.StartsWith(EmbeddedPrefix, StringComparison.Ordinal) && IndexOfFile(name[EmbeddedPrefix.Length..]) is int i)
                n = Math.Max(n, i + 1);
        return n;
    }

    /// <summary>Forgets the registered paths (and their built templates); <see cref="Count"/> becomes 0.</summary>
    public static void Unregister()
    {
        for (var i = 0; i < Count; i++) Resources.Unregister(PathOf(i));
        Count = 0;
        _problems.Clear();
        _sourceSet = null;
        _fileNameSet = null;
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
            Report($"[Maps] {LogText.Outside(error, 500)} — using Map0 instead");
            if (TryLoad(loader, 0, name, out template, out var error0)) return template!;
            Report($"[Maps] {LogText.Outside(error0, 500)} — using the built-in map instead");
        }
        else Report($"[Maps] {LogText.Outside(error, 500)} — using the built-in map instead");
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
                errors.Add(new MapError(file, "$", 0, "file not found or unreadable"));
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
            error = new MapError(file, "$", 0, "file not found or unreadable").ToString();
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

    // One error in the log, kept for the on-screen notice, and raised to whoever shows it.
    private static void Report(string message)
    {
        Log.Error(message);
        _problems.Add(message);
        try
        {
            _problemReported?.Invoke(message);
        }
        catch (Exception e)
        {
            // Showing a problem must never stop the map from falling back.
            Log.Warning($"[Maps] the map problem could not be shown: {e.Message}");
        }
    }

    // "Map12.json" → 12; anything else (Map.json, Map01.json, map3.json, Map3.json.bak) → null.
    private static int? IndexOfFile(string fileName)
    {
        if (!fileName.StartsWith("Map", StringComparison.Ordinal) || !fileName.EndsWith(".json", StringComparison.Ordinal)) return null;
        var digits = fileName.AsSpan(3, fileName.Length - 8);
        if (digits.Length == 0 || digits.Length > 9 || (digits.Length > 1 && digits[0] == '0')) return null;
        foreach (var c in digits)
            if (!char.IsAsciiDigit(c)) return null;
        return int.Parse(digits, NumberStyles.None, CultureInfo.InvariantCulture);
    }

    /// <summary>Largest map file read; the biggest shipped map is a few tens of kilobytes.</summary>
    public const long MaxFileBytes = 16L << 20;

    private static string? FileText(string path)
    {
        try
        {
            var length = new FileInfo(path).Length;
            if (length > MaxFileBytes)
            {
                Log.Error(string.Create(CultureInfo.InvariantCulture, $"[Maps] {LogText.Outside(path, 500)}: {length:N0} bytes, more than a map file may have ({MaxFileBytes:N0})"));
                return null;
            }
            return File.ReadAllText(path, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Maps] {LogText.Outside(path, 500)}: cannot be read ({LogText.Outside(e.Message, 300)})");
            return null;
        }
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
